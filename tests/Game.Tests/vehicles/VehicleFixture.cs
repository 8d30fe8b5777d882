/*
 * Gives the vehicle tests a small world with a headless host, flat ground and ready-to-drive
 * vehicles. Build the fixture first, as its constructor sets the shared physics settings and
 * creates the engine that new scene objects join. Car and Bike then add vehicles, and the test
 * ticks Host to move time on; disposing the fixture ends the host.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using OpenCity.Scenes;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

/// <summary>A flat road and one car or bike on real wheel physics, stepped at 50 frames a second.</summary>
public sealed class VehicleFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host;
    public SceneObject Ground = null!;

    public VehicleFixture()
    {
        // Layer collisions and gravity are static, so values left by an earlier test would
        // otherwise carry over.
        Physics.ResetLayerCollisions();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        Host = new HeadlessHost(Dt);
        Ground = new SceneObject("Ground");
        // The box is 1 m thick, so a centre at -0.5 puts the road surface at y = 0.
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    public Car Car(Vector3 at, float heading = 0, bool kinematic = false)
    {
        var o = new SceneObject("TestCar");
        var model = VehicleModels.Car(o.Transform, Color.White);
        o.Transform.SetPositionAndRotation(at, MathX.Euler(0, heading, 0));
        var car = WheeledVehicles.EquipCar(o, model, new Vector3(2f, 1.6f, 4.4f), kinematic);
        // With its own key input off, the vehicle keeps the Throttle a test sets.
        car.UseDefaultInputs = false;
        car.IsOn = true;
        return car;
    }

    public Motorcycle Bike(Vector3 at, float heading = 0)
    {
        var o = new SceneObject("TestBike");
        var model = VehicleModels.Bike(o.Transform, Color.White);
        o.Transform.SetPositionAndRotation(at, MathX.Euler(0, heading, 0));
        var bike = WheeledVehicles.EquipBike(o, model, new Vector3(0.8f, 1.3f, 2.2f), false);
        bike.UseDefaultInputs = false;
        bike.IsOn = true;
        return bike;
    }

    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: a forward of +Z gives 0, +X gives 90 and
    /// -X gives -90.
    /// </summary>
    public static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    public void Dispose() => Host.Dispose();
}
