/*
 * Checks how a vehicle turns raw inputs into smoothed ones and braking, how it copes with odd
 * wheel layouts or none, and where it lets a character out. Many expected values are a rate times
 * the ticked time, so they depend on the host's step as well as on the vehicle's tuning. Odd
 * vehicles and obstacles are built by hand as scene objects, then ticked before the vehicle is
 * asked about them.
 */
using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class VehicleTests
{
    [Fact]
    public void InputsAreClampedAndSmoothedWithTheDeadZone()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0, 0.05f, 0), kinematic: true); // standing still: no motion brakes
        car.Steer = 0.08f;
        car.Throttle = 1.7f;
        Assert.Equal(1f, car.Throttle);
        // 0.3 s at 4 per second is ample to reach 0.08, so a steer of exactly 0 shows that the
        // dead zone swallowed the input.
        f.Host.TickSeconds(0.3f);
        Assert.Equal(0f, car.FinalSteer);
        f.Host.TickSeconds(0.2f);
        Assert.Equal(1f, car.FinalThrottle, 3); // rise 2 per second: full after 0.5 s
        car.Throttle = 0;
        // The throttle falls at 2 per second as well: 1 - 0.44 x 2 leaves 0.12.
        f.Host.TickSeconds(0.44f);
        Assert.InRange(car.FinalThrottle, 0.1f, 0.15f);
        // Two ticks of 0.02 s take off only 0.08, which would leave 0.04; the exact 0 comes from
        // the snap.
        f.Host.Tick(2);
        Assert.Equal(0f, car.FinalThrottle); // snaps to rest inside the dead zone
        // with no throttle the wheels hold the automatic brake even without brake input
        Assert.Equal(car.Engine.AutoBrakeForce, car.BrakeTorqueNow);
        car.Throttle = -1;
        car.Steer = -1;
        f.Host.TickSeconds(0.1f);
        Assert.InRange(car.FinalSteer, -0.45f, -0.35f); // steer rises at 4 per second
        Assert.True(car.FinalThrottle < 0);
    }

    [Fact]
    public void ThrottleAgainstTheMotionBrakesAndSteeringNarrowsWithSpeed()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0, 0.05f, 0));
        f.Host.TickSeconds(1);
        // Rolling backwards with forward throttle makes the vehicle brake without any brake input.
        // After 0.2 s the throttle, rising at 2 per second, is near 0.4, and the brake is expected
        // in the same region.
        car.RigidBody!.Velocity = -car.Transform.Forward * 2f;
        car.Throttle = 1;
        f.Host.TickSeconds(0.2f);
        // The roll must not have ended yet, or the brake checked next could already be letting go.
        Assert.True(car.ForwardSpeed < -0.1f, $"still rolling back: {car.ForwardSpeed}");
        Assert.InRange(car.FinalBrake, 0.3f, 0.5f);
        Assert.True(car.FinalThrottle > 0.3f);
        Assert.Equal(car.Engine.BrakeForce * car.FinalBrake, car.BrakeTorqueNow, 1);

        foreach (var (speed, scale) in new[] { (0f, 1f), (10f, 1f), (35f, 0.3f), (50f, 0.3f) })
            Assert.Equal(scale, Math.Clamp(car.SteerVsSpeed.Evaluate(speed), 0, 1), 3);
        // 22.5 is halfway between 10 and 35, where a straight line would give 0.65; the wide range
        // accepts other falling curves too.
        var mid = car.SteerVsSpeed.Evaluate(22.5f);
        Assert.InRange(mid, 0.31f, 0.99f);
    }

    sealed class ThreeWheeler : Vehicle
    {
        public WheelCollider?[] Wheels = new WheelCollider?[3];
        protected override void UpdateWheelsData()
        {
            WheelsData = new WheelData[3];
            for (int i = 0; i < 3; i++) WheelsData[i] = new WheelData(Wheels[i], null, false, 1, 1, 0);
        }
        /// <summary>
        /// Opens the protected rebuild to the test, which fills Wheels only after the component
        /// exists and must then load them into WheelsData.
        /// </summary>
        public void Refresh() => UpdateWheelsData();
    }

    [Fact]
    public void ThreeWheelsMakeOneAxlePairAndABadIndexIsLogged()
    {
        using var f = new VehicleFixture();
        var o = new SceneObject("Trike");
        o.Transform.Position = new Vector3(0, 0.6f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.4f, 2.5f);
        o.AddComponent<Rigidbody>().Mass = 400;
        var v = o.AddComponent<ThreeWheeler>();
        var at = new[] { new Vector3(-0.7f, 0, 1), new Vector3(0.7f, 0, 1), new Vector3(0, 0, -1) };
        for (int i = 0; i < 3; i++)
        {
            var w = new SceneObject("W" + i, o.Transform);
            w.Transform.LocalPosition = at[i];
            v.Wheels[i] = w.AddComponent<WheelCollider>();
            v.Wheels[i]!.Radius = 0.3f;
        }
        // the third wheel tipped over would tilt a pair made with it; it is left out of the up direction
        v.Wheels[2]!.Transform.LocalPosition = new Vector3(0, 0.8f, -1);
        v.Refresh();
        f.Host.TickSeconds(1);
        Assert.Equal(3, v.WheelsCount);
        // A dot product above 0.99 means within about 8 degrees of the body's up.
        Assert.True(Vector3.Dot(v.WheelsUpDirection, o.Transform.Up) > 0.99f, $"{v.WheelsUpDirection}");
        Assert.Null(v.GetWheel(5));
        Assert.Null(v.GetWheel(-1));
        Assert.True(f.Host.Log.Contains("Invalid wheel index: 5"));
        Assert.NotNull(v.GetWheel(2));
    }

    [Fact]
    public void AVehicleWithoutWheelsOrBodyIsLeftAlone()
    {
        using var f = new VehicleFixture();
        var bare = new SceneObject("Bare").AddComponent<Vehicle>();
        bare.IsOn = true; bare.Throttle = 1;
        var noBody = new SceneObject("Shell");
        noBody.Transform.Position = new Vector3(10, 1, 0);
        var shell = noBody.AddComponent<KavoTPS.VehicleSystem.Car>();
        shell.IsOn = true;
        f.Host.TickSeconds(1);
        Assert.Equal(0, bare.WheelsCount);
        Assert.False(bare.IsGrounded);
        Assert.Null(bare.GetWheel(0));
    }

    [Fact]
    public void ExitOnTheLeftElseTheRightElseAFreeSpotNeverTheOrigin()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(50, 0.05f, 50), kinematic: true);
        f.Host.Tick(2);
        int mask = ~(1 << Layers.IgnoreRaycast);
        var left = car.GetExitPosition(mask);
        Assert.True(Vector3.Distance(left, car.Transform.TransformPoint(car.CharacterExitingPosition)) < 0.01f);
        Assert.True(left.X < 50);

        // Spans X 48.05 to 48.35 and Z 48.5 to 51.5, across the left exit; the later wall at 51.8
        // mirrors it on the right.
        Wall(new Vector3(48.2f, 1, 50));
        f.Host.Tick(2);
        var right = car.GetExitPosition(mask);
        Assert.True(right.X > 51.5f, $"{right}");

        Wall(new Vector3(51.8f, 1, 50));
        f.Host.Tick(2);
        // Vector3.Zero means that neither side is free, not a place, so a caller has to test for
        // it; GetSafeExitPosition goes on to look elsewhere.
        Assert.Equal(Vector3.Zero, car.GetExitPosition(mask));
        var safe = car.GetSafeExitPosition(mask);
        Assert.True(Vector3.Distance(safe, Vector3.Zero) > 10f, $"{safe}");
        Assert.True(MathF.Abs(safe.X - 50) < 1f && MathF.Abs(safe.Z - 50) > 2.5f, $"behind or ahead of the car: {safe}");
    }

    static void Wall(Vector3 at)
    {
        var w = new SceneObject("Wall");
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2, 3);
    }
}
