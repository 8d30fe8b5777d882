using System.Numerics;
using KavoTPS;
using Platform.Engine;
using OpenCity;
using OpenCity.Kits.StandIns;
using Platform.Physics;
using Platform.Testing;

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
        c.AddComponent<Rigidbody>().IsKinematic = true; // the controller makes it a dynamic body
        var k = c.AddComponent<KavoCharacterController>();
        k.useInput = false;
        return k;
    }

    static void Walk(HeadlessHost host, KavoCharacterController k, float h, float v, int frames)
    {
        for (int i = 0; i < frames; i++) { k.Move(h, v, false); host.Tick(); }
    }

    [Fact]
    public void The_character_is_a_dynamic_upright_body_that_stops_at_a_wall_slides_along_it_and_steps_onto_a_kerb()
    {
        using var host = Host();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 5.5f), new Vector3(20, 3, 1));     // near face at z = 5
        Box("Kerb", new Vector3(-8, 0.1f, 0), new Vector3(2, 0.2f, 20));     // 0.2 m high, x -9..-7
        Box("Zone", new Vector3(0, 1, 3), new Vector3(4, 2, 2), trigger: true); // a trigger never stops it
        var k = Walker(Vector3.Zero);
        host.Tick(2);
        var body = k.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);

        Walk(host, k, 0, 1, 150);
        Assert.InRange(k.Transform.Position.Z, 4.5f, 5f - 0.35f + 0.02f);
        Assert.Equal(0f, k.Transform.Position.Y, 2);

        // pushing into the wall at a slant slides along it
        float x0 = k.Transform.Position.X;
        Walk(host, k, 1, 1, 50);
        Assert.True(k.Transform.Position.X - x0 > 1.5f, $"no slide: {k.Transform.Position}");
        Assert.True(k.Transform.Position.Z < 5f - 0.35f + 0.02f);

        // the kerb is lower than a step: walked onto, not stopped at
        body.Position = new Vector3(-4, 0, 0);
        Walk(host, k, -1, 0, 70);
        Assert.True(k.Transform.Position.X < -7.5f, $"stopped at the kerb: {k.Transform.Position}");
        Assert.Equal(0.2f, k.Transform.Position.Y, 2);
        // upright all along
        Assert.True(Vector3.Dot(k.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void The_character_jumps_and_lands_rides_a_moving_platform_and_is_thrown_by_an_explosion()
    {
        using var host = Host();
        Ground();
        var k = Walker(new Vector3(0, 0, 0));
        host.Tick(3);
        var body = k.GetComponent<Rigidbody>()!;

        k.Move(0, 0, true);
        float top = 0;
        bool landed = false;
        for (int i = 0; i < 80; i++) { host.Tick(); top = MathF.Max(top, k.Transform.Position.Y); landed |= k.JustLanded; }
        // v^2 / 2g at 5.5 m/s
        Assert.InRange(top, 1.4f, 1.65f);
        Assert.True(landed);
        Assert.True(k.isGrounded);
        Assert.Equal(0f, k.Transform.Position.Y, 2);

        // a kinematic platform moving along X carries the character standing on it
        var deck = new SceneObject("Deck");
        deck.Transform.Position = new Vector3(10, 0.5f, 0);
        deck.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        deck.AddComponent<Rigidbody>().IsKinematic = true;
        body.Position = new Vector3(10, 1, 0);
        host.Tick(20);
        Assert.Equal(1f, k.Transform.Position.Y, 2);
        for (int i = 0; i < 50; i++) { deck.Transform.Position += new Vector3(2f * Dt, 0, 0); host.Tick(); }
        Assert.InRange(k.Transform.Position.X - deck.Transform.Position.X, -0.3f, 0.3f);

        // an explosion beside it throws it up and away, and it comes down again
        body.Position = new Vector3(-10, 0, 0);
        host.Tick(5);
        body.AddExplosionForce(900f, new Vector3(-11, 0, 0), 5f, 1f, ForceMode.Impulse);
        host.Tick(3);
        Assert.False(k.isGrounded);
        Assert.True(body.Velocity.X > 2f, $"velocity {body.Velocity}");
        host.Tick(150);
        Assert.True(k.Transform.Position.X > -9f, $"at {k.Transform.Position}");
        Assert.Equal(0f, k.Transform.Position.Y, 2);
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
