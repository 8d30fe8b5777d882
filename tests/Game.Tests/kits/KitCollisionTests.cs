using System.Numerics;
using KavoTPS;
using Platform.Engine;
using OpenCity;
using OpenCity.Kits.StandIns;
using Platform.Physics;
using Platform.Testing;
using Phys = Platform.Physics.Physics;

namespace Game.Tests;

/// <summary>The on-foot character and the stand-in vehicle drive against solids of the physics world.</summary>
public class KitCollisionTests
{
    const float Dt = 0.02f;

    // a fresh engine: default gravity and layer matrix, and no follow camera to turn the walking direction
    static HeadlessHost Host() => new(Dt);

    static void Ground()
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    static void Box(string name, Vector3 pos, Vector3 size, float mass = 0f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (mass > 0) o.AddComponent<Rigidbody>().Mass = mass;
    }

    static KavoCharacterController Walker(Vector3 at)
    {
        var c = new SceneObject("Walker") { Layer = GameLayers.Character };
        c.Transform.Position = at;
        var capsule = c.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
        c.AddComponent<Rigidbody>().IsKinematic = true;
        var k = c.AddComponent<KavoCharacterController>();
        k.useInput = false;
        return k;
    }

    [Fact]
    public void The_character_stops_at_a_wall_slides_along_it_and_steps_onto_a_kerb()
    {
        using var host = Host();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 5.5f), new Vector3(20, 3, 1));     // near face at z = 5
        Box("Kerb", new Vector3(-8, 0.1f, 0), new Vector3(2, 0.2f, 20));     // 0.2 m high, x -9..-7
        Box("Zone", new Vector3(0, 1, 3), new Vector3(4, 2, 2), trigger: true); // a trigger never stops it
        var k = Walker(Vector3.Zero);
        host.Tick(2);

        for (int i = 0; i < 150; i++) { k.Move(0, 1, false, Dt); host.Tick(); }
        Assert.InRange(k.Transform.Position.Z, 4.5f, 5f - k.bodyRadius + 0.01f);

        // pushing into the wall at a slant slides along it
        float x0 = k.Transform.Position.X;
        for (int i = 0; i < 50; i++) { k.Move(1, 1, false, Dt); host.Tick(); }
        Assert.True(k.Transform.Position.X - x0 > 1.5f, $"no slide: {k.Transform.Position}");
        Assert.True(k.Transform.Position.Z < 5f - k.bodyRadius + 0.01f);

        // the kerb is lower than a step: walked onto, not stopped at
        k.Transform.Position = new Vector3(-4, 0, 0);
        for (int i = 0; i < 70; i++) { k.Move(-1, 0, false, Dt); host.Tick(); }
        Assert.True(k.Transform.Position.X < -7.5f, $"stopped at the kerb: {k.Transform.Position}");
        Assert.Equal(0.2f, k.Transform.Position.Y, 2);

        // switched off, it walks through
        k.collide = false;
        k.Transform.Position = new Vector3(0, 0, 4);
        for (int i = 0; i < 50; i++) { k.Move(0, 1, false, Dt); host.Tick(); }
        Assert.True(k.Transform.Position.Z > 6.5f);
    }

    [Fact]
    public void A_driven_vehicle_stops_at_an_obstacle_above_kerb_height_and_backs_away()
    {
        using var host = Host();
        Ground();
        Box("Kerb", new Vector3(0, 0.1f, 8), new Vector3(10, 0.2f, 1));
        Box("ParkedCar", new Vector3(0.5f, 0.8f, 20.2f), new Vector3(2, 1.6f, 4.4f), mass: 1300);
        var car = new SceneObject("Car");
        var solid = car.AddComponent<BoxCollider>();
        solid.Size = new Vector3(2, 1.6f, 4.4f); solid.Center = new Vector3(0, 0.8f, 0);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var drive = car.AddComponent<SimpleVehicleDrive>();
        drive.useInput = false;
        host.Tick(2);
        drive.Enabled = false; // stepped by hand below (its own update would let go of the throttle)

        for (int i = 0; i < 200; i++) { drive.Drive(1, 0, 0, Dt); host.Tick(); }
        // the parked car's rear is at z = 18; ours is 2.2 m long ahead of its middle
        Assert.InRange(car.Transform.Position.Z, 15.5f, 18f - 2.2f + 0.01f);
        Assert.True(drive.Blocked);
        Assert.Equal(0f, drive.Speed);

        for (int i = 0; i < 30; i++) { drive.Drive(-1, 0, 0, Dt); host.Tick(); }
        Assert.True(car.Transform.Position.Z < 15f);
        Assert.False(drive.Blocked);
    }
}
