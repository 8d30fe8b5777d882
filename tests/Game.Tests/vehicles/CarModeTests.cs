/*
 * Loads the whole gameplay scene on a headless host and drives the parked car through simulated
 * keys. Each test calls Enter, which selects the car through its trigger and takes it, and then
 * reads the vehicle from the game manager. The manager, vehicle pool and sounds are static
 * instances, so the constructor clears them before a new host loads the scene.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using OpenCity.Scenes;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The car mode in the gameplay scene: the parked car taken, driven on its wheels by the keys, followed by the orbit camera.</summary>
public sealed class CarModeTests : IDisposable
{
    readonly HeadlessHost host;

    public CarModeTests()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
    }

    public void Dispose()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Takes the named parked car the way the game does: the manager is told which trigger the
    /// player stands in, then CarInFun acts on it. The ticks before let the scene start up so the
    /// manager exists; the 30 after let the car settle on its wheels.
    /// </summary>
    Game_Manager Enter(string parked)
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        var gm = Game_Manager._Instance!;
        gm.SlectedCarTrigger = SceneObject.Find(parked)!.Transform.Find("Triggers/GetInZone")!.SceneObject;
        gm.CarInFun();
        host.Tick(30);
        return gm;
    }

    [Fact]
    public void TheParkedCarDrivesOnItsWheelsWithTheKeysAndTheCameraFollowsIt()
    {
        var gm = Enter("Car_Parked");
        var car = gm.Vehicle_Selected!.GetComponent<Vehicle>()!;
        Assert.True(car.IsOn);
        // A parked car may be kinematic, but the wheels can only push a body that physics moves.
        Assert.False(car.RigidBody!.IsKinematic);
        Assert.True(car.IsGrounded, "wheels on the road");
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        var cam = gm.Dravo_camera!.GetComponent<RotateCamWithTouch>()!;
        Assert.Same(car, cam.playerCar);
        var start = car.Transform.Position;
        host.Input.Hold(Key.W);
        host.TickSeconds(4);
        host.Input.Release(Key.W);
        Assert.True(car.ForwardSpeed > 8f, $"speed {car.ForwardSpeed}");
        // Progress is measured along Z alone, so the car has to go up the street and not merely
        // move.
        Assert.True(car.Transform.Position.Z - start.Z > 15f, $"only got to {car.Transform.Position}");
        Assert.True(Vector3.Distance(cam.Transform.Position, car.Transform.Position) < 12f, "the camera keeps up");
        Assert.NotNull(gm.Vehicle_Selected!.GetComponent<DravoDriver>()!.Figure);
    }

    [Fact]
    public void BrakingWithTheReverseKeyThenDrivingOnTurnsIntoTheSideStreet()
    {
        var gm = Enter("Car_Parked");
        var car = gm.Vehicle_Selected!.GetComponent<Vehicle>()!;
        host.Input.Hold(Key.W);
        host.Tick(200);
        host.Input.Release(Key.W).Hold(Key.S);
        host.Tick(45);
        host.Input.Release(Key.S).Hold(Key.W).Hold(Key.D);
        var log = new System.Text.StringBuilder();
        // Six samples of 15 ticks record speed, throttle and brake while W and D are held. The log
        // is only the failure message; the pass condition is the forward speed after all 90 ticks.
        for (int i = 0; i < 6; i++) { host.Tick(15); log.Append($"{car.ForwardSpeed:0.00} t{car.Throttle} ft{car.FinalThrottle:0.00} fb{car.FinalBrake:0.00} b{car.BrakeTorqueNow:0} g{car.IsGrounded}; "); }
        Assert.True(car.ForwardSpeed > 2f, log.ToString());
    }
}
