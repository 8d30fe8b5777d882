/*
 * Drives a car and a bike through the simulation and judges the motion that comes out. Each test
 * makes its own VehicleFixture, places a vehicle with Make or Car, sets Throttle, Steer and Brake,
 * and then ticks the host, which is what moves the vehicle. The worst tilt is gathered on every
 * tick, because a vehicle that tips and recovers would pass a check made only at the end.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;

namespace Game.Tests;

/// <summary>The car and the bike on their wheels: speed, stopping, a street corner, a long random drive, righting.</summary>
public class VehiclePhysicsTests
{
    public static IEnumerable<object[]> Kinds => new[] { new object[] { "car" }, new object[] { "bike" } };

    static Vehicle Make(VehicleFixture f, string kind, Vector3 at, float heading = 0) =>
        kind == "car" ? f.Car(at, heading) : f.Bike(at, heading);

    [Theory, MemberData(nameof(Kinds))]
    public void AcceleratesBrakesToAStopAndTakesACornerAt30(string kind)
    {
        using var f = new VehicleFixture();
        var v = Make(f, kind, new Vector3(0, 0.05f, 0));
        f.Host.TickSeconds(1);
        Assert.True(v.IsGrounded);
        v.Throttle = 1;
        f.Host.TickSeconds(4);
        Assert.True(v.ForwardSpeed > 10f, $"{kind} only reached {v.ForwardSpeed} m/s in 4 s");
        Assert.True(MathF.Abs(v.Transform.Position.X) < 1f, $"drifted to {v.Transform.Position.X}");
        v.Throttle = 0; v.Brake = 1;
        Assert.True(f.Host.TickUntil(() => MathF.Abs(v.ForwardSpeed) < 0.1f, 500), $"still at {v.ForwardSpeed}");
        var stopped = v.Transform.Position;
        f.Host.TickSeconds(2);
        Assert.True(Vector3.Distance(stopped, v.Transform.Position) < 0.2f, "stays stopped");

        // a 90-degree right turn at 30 km/h into a 14 m wide street
        var c = Make(f, kind, new Vector3(100, 0.05f, 0));
        f.Host.TickSeconds(1);
        // 8.33 m/s is 30 km/h, set directly so the turn starts at full speed with no run-up.
        c.RigidBody!.Velocity = c.Transform.Forward * 8.33f;
        int frames = 0;
        float minY = 1;
        while (frames++ < 600)
        {
            float h = VehicleFixture.Heading(c.Transform);
            c.Steer = h < 85f ? 1f : 0f;
            // Holds the speed through the corner: each m/s lost adds half throttle, so 7.33 m/s
            // gives 0.5 and 6.33 or less gives 1. Above 8.33 the clamp gives 0, not reverse.
            c.Throttle = MathX.Clamp((8.33f - c.ForwardSpeed) * 0.5f, 0, 1);
            c.Brake = 0;
            f.Host.Tick();
            minY = MathF.Min(minY, c.Transform.Up.Y);
            if (h >= 85f) break;
        }
        var p = c.Transform.Position;
        Assert.True(VehicleFixture.Heading(c.Transform) >= 85f, $"turned only to {VehicleFixture.Heading(c.Transform)}");
        // the turn fits a street corner: inside 14 m from the start line sideways and ahead
        Assert.True(p.X - 100 < 14f && p.Z < 14f, $"{kind} went wide: {p}");
        Assert.True(minY > 0.8f, $"tilted to up.y {minY}");
    }

    [Theory, MemberData(nameof(Kinds))]
    public void StaysUprightFor120SecondsOfRandomInput(string kind)
    {
        using var f = new VehicleFixture();
        var v = Make(f, kind, new Vector3(0, 0.05f, 0));
        // The seed is 3 for the car and 4 for the bike, so every run gets the same inputs.
        var rnd = new Random(kind.Length);
        float minUp = 1;
        for (int s = 0; s < 120 * 2; s++)
        {
            // Ranges from -0.6 to 1.4 and the vehicle clamps it to 1, so the drive leans forward
            // but still reverses now and then.
            v.Throttle = (float)(rnd.NextDouble() * 2 - 0.6);
            v.Steer = (float)(rnd.NextDouble() * 2 - 1);
            v.Brake = rnd.NextDouble() < 0.1 ? 1 : 0;
            // New inputs last 25 ticks; 240 rounds of half a second make the 120 s.
            for (int k = 0; k < 25; k++)
            {
                f.Host.Tick();
                minUp = MathF.Min(minUp, v.Transform.Up.Y);
            }
        }
        Assert.True(minUp > 0.5f, $"{kind} tipped to up.y {minUp}");
        Assert.True(float.IsFinite(v.Transform.Position.X) && v.Transform.Position.Y > -0.5f && v.Transform.Position.Y < 2f, $"{v.Transform.Position}");
    }

    [Fact]
    public void ACarOnItsRoofRightsItself()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0, 1.7f, 0));
        car.Transform.Rotation = MathX.Euler(0, 0, 180);
        car.RigidBody!.Rotation = car.Transform.Rotation;
        bool seen = false;
        // The flag is latched inside the condition, as the car is upright again by the time the
        // wait ends.
        Assert.True(f.Host.TickUntil(() => { seen |= car.OverturnCheck.IsOverturned; return car.Transform.Up.Y > 0.9f; }, 600), $"still at up.y {car.Transform.Up.Y}");
        Assert.True(seen, "the roof box never noticed the car lying on its roof");
        f.Host.TickSeconds(2);
        Assert.True(car.IsGrounded);
    }
}
