/*
 * Runs whole vehicles and joints through many steps and checks that they move as expected and stay
 * stable. Tank is built from separate bodies: sphere wheels hinged to a hull and turned by torques
 * that the test applies before each tick. Car is a single body with four WheelCollider children,
 * whose motor, steering and brake settings stay in force until changed. The last test covers a
 * hinge's motor and limits and a fixed joint without a vehicle. Both vehicle tests let the machine
 * settle first and use that ride height as their reference.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

public class PhysicsVehicleTests
{
    /// <summary>A 20 t hull on 8 hinged 100 kg sphere road wheels per side, driven by torque about the axles.</summary>
    sealed class Tank
    {
        public Rigidbody Hull = null!;
        public readonly List<Rigidbody> Left = new(), Right = new();
        const float WheelRadius = 0.4f;

        public static Tank Build()
        {
            var t = new Tank();
            var hull = Box("Hull", new Vector3(0, 0.95f, 0), new Vector3(3, 1, 7), 20000f);
            t.Hull = hull.GetComponent<Rigidbody>()!;
            t.Hull.AngularDrag = 0.05f;
            for (int side = -1; side <= 1; side += 2)
            {
                for (int i = 0; i < 8; i++)
                {
                    // Eight wheels run from z = -3 to 3 in steps of 6/7, about 0.857, which leaves
                    // a gap of some 0.06 between wheels 0.8 across. Their centres are one radius
                    // up, so they start touching the ground at y = 0.
                    var pos = new Vector3(side * 1.9f, WheelRadius, -3f + i * (6f / 7f));
                    var w = Ball("Wheel", pos, WheelRadius, 100f);
                    w.Layer = 9; // the tank kit's wheel layer
                    w.GetComponent<SphereCollider>()!.Friction = 1f;
                    var rb = w.GetComponent<Rigidbody>()!;
                    // The spin cap also limits speed: 25 rad/s times a radius of 0.4 is 10 m/s
                    // when rolling without slip.
                    rb.MaxAngularVelocity = 25f;
                    rb.AngularDrag = 0f;
                    var hinge = w.AddComponent<HingeJoint>();
                    hinge.ConnectedBody = t.Hull;
                    hinge.Axis = Vector3.UnitX;
                    (side < 0 ? t.Left : t.Right).Add(rb);
                }
            }
            return t;
        }

        /// <summary>Torque about each wheel's axle (the hull's right axis) with the reaction on the hull.</summary>
        public void Drive(float left, float right)
        {
            // Read anew on each call, so the torque follows the hull as it turns. Callers repeat
            // Drive before every tick to keep the tank powered.
            var axle = Hull.Transform.Right;
            // What a wheel receives is taken from the hull, so the pair adds no net torque to the
            // tank as a whole; it moves only by the wheels' grip on the ground.
            foreach (var w in Left) { w.AddTorque(axle * left); Hull.AddTorque(-axle * left); }
            foreach (var w in Right) { w.AddTorque(axle * right); Hull.AddTorque(-axle * right); }
        }

        /// <summary>
        /// Degrees from +Z, positive towards +X: a forward of (0.5, 0, 0.866) gives 30. The result
        /// lies between -180 and 180.
        /// </summary>
        public float Heading => MathF.Atan2(Hull.Transform.Forward.X, Hull.Transform.Forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void TankDrivesStraightTurnsOnDifferentialSpeedsAndStaysStableForAMinute()
    {
        using var host = Host();
        Ground(0, 2000);
        var tank = Tank.Build();
        host.Tick(50); // settle
        float h0 = tank.Hull.Position.Y;
        var start = tank.Hull.Position;

        // straight: 20 s of equal torque
        for (int i = 0; i < 1000; i++) { tank.Drive(2000, 2000); host.Tick(); }
        var d = tank.Hull.Position - start;
        Assert.True(d.Z > 60f, $"distance {d.Z}");
        // The allowed drift grows with the distance: 1.2 m sideways after 60 m.
        Assert.True(MathF.Abs(d.X) < 0.02f * d.Z, $"drift {d.X} over {d.Z}");
        Assert.True(MathF.Abs(tank.Heading) < 3f, $"heading {tank.Heading}");
        Assert.True(MathF.Abs(tank.Hull.Position.Y - h0) < 0.05f, $"ride height {tank.Hull.Position.Y} vs {h0}");

        // differential: the left side slower turns left
        float heading0 = tank.Heading;
        // For 10 s the left wheels are driven backwards and the right ones forwards, which swings
        // the nose towards -X, so the heading change is negative.
        for (int i = 0; i < 500; i++) { tank.Drive(-1500, 2000); host.Tick(); }
        float turned = tank.Heading - heading0;
        Assert.True(turned < -30f, $"turned {turned}");

        // the rest of the minute: turning, straight, reversing; never flips, never explodes
        for (int i = 0; i < 1500; i++)
        {
            // Integer division makes blocks of 250 steps, or 5 s, and the remainder picks the
            // manoeuvre: step 700 gives 2, reversing. Over 1500 steps each manoeuvre comes up
            // twice.
            int phase = i / 250 % 3;
            if (phase == 0) tank.Drive(2000, -1500);
            else if (phase == 1) tank.Drive(2000, 2000);
            else tank.Drive(-2000, -2000);
            host.Tick();
            // An up component of 0.9 allows a tilt of about 26 degrees. It is checked every step,
            // so a brief roll that rights itself also fails.
            Assert.True(tank.Hull.Transform.Up.Y > 0.9f, $"tilted at step {i}");
        }
        Assert.InRange(tank.Hull.Position.Y, h0 - 0.1f, h0 + 0.1f);
        Assert.True(Collider.Finite(tank.Hull.Velocity));
        // The corner wheels start about 3.6 from the hull's centre, so 4.2 leaves roughly 0.6
        // before a wheel counts as torn off.
        foreach (var w in tank.Left.Concat(tank.Right))
            Assert.True(Vector3.Distance(w.Position, tank.Hull.Position) < 4.2f, "wheels stay on their hinges");
    }

    static (Rigidbody Body, WheelCollider[] Wheels) Car()
    {
        var car = Box("Car", new Vector3(0, 1.2f, 0), new Vector3(1.8f, 0.6f, 4f), 1500f);
        var rb = car.GetComponent<Rigidbody>()!;
        var wheels = new WheelCollider[4];
        int k = 0;
        // The order of the loops fixes the array, which the test indexes: 0 and 1 are the front
        // wheels at x = -0.8 and 0.8, 2 and 3 the rear ones.
        foreach (var z in new[] { 1.4f, -1.4f })
            foreach (var x in new[] { -0.8f, 0.8f })
            {
                var w = new SceneObject(z > 0 ? "Front" : "Rear", car.Transform);
                w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.35f;
                wc.SuspensionDistance = 0.3f;
                // The target 0.5 of a 0.3 travel puts the spring's rest at 0.15. A quarter of the
                // car's weight, 1500 * 9.81 / 4 or about 3679 N, over a stiffness of 35000 gives
                // the 0.105 sag the test counts on.
                wc.Spring = new SuspensionSpring(35000, 4500, 0.5f);
                wheels[k++] = wc;
            }
        return (rb, wheels);
    }

    [Fact]
    public void FourWheelCarHoldsItsRideHeightAcceleratesSteersAndBrakesToAStop()
    {
        using var host = Host();
        Ground(0, 2000);
        var (body, wheels) = Car();
        host.TickSeconds(3);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // The expected height is 0.35 + 0.1 + (0.15 - 0.105) = 0.495, near the middle of the range
        // below.
        float h = body.Position.Y;
        // rest: 0.15 m spring rest minus a 0.105 m sag, 0.1 m attach offset, 0.35 m radius
        Assert.InRange(h, 0.45f, 0.55f);
        host.TickSeconds(2);
        Assert.True(MathF.Abs(body.Position.Y - h) < 0.005f, $"ride height {body.Position.Y} vs {h}");
        Assert.True(wheels[0].GetGroundHit(out var gh));
        Assert.Equal("Ground", gh.Collider.Name);
        Assert.InRange(gh.Force, 3000f, 4400f); // a quarter of the weight
        wheels[0].GetWorldPose(out var wp, out _);
        // A wheel standing on ground at y = 0 has its centre one radius up, at 0.35.
        Assert.InRange(wp.Y, 0.33f, 0.37f);

        // accelerate on the rear wheels
        foreach (var w in wheels) if (w.Name == "Rear") w.MotorTorque = 800;
        host.TickSeconds(3);
        float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        // Two wheels at 800 over a radius of 0.35 push with about 4571 N, some 3 m/s² for 1500 kg.
        // That is at most about 9 m/s after 3 s, so 5 leaves room for losses.
        Assert.True(speed > 5f, $"speed {speed}");
        Assert.True(MathF.Abs(body.Position.X) < 0.1f, $"drift {body.Position.X}");
        // Wheel 2 is a driven one. At 5 m/s a 0.35 wheel rolls at about 136 rpm, so 100 is a loose
        // lower bound.
        Assert.True(wheels[2].Rpm > 100f, $"rpm {wheels[2].Rpm}");

        // steer right
        foreach (var w in wheels) if (w.Name == "Front") w.SteerAngle = 20;
        host.TickSeconds(2);
        float heading = MathF.Atan2(body.Transform.Forward.X, body.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.True(heading > 20f, $"heading {heading}");
        Assert.True(body.Transform.Up.Y > 0.95f, "stays upright in the turn");

        // brake to a stop
        foreach (var w in wheels) { w.SteerAngle = 0; w.MotorTorque = 0; w.BrakeTorque = 3000; }
        // TickUntil gives up after 300 frames, 6 s, and then returns false. The brakes stay on
        // afterwards, so the next check also shows that they hold the car.
        Assert.True(host.TickUntil(() => body.Velocity.Length() < 0.05f, 300), $"still at {body.Velocity.Length()}");
        var stopped = body.Position;
        host.TickSeconds(2);
        Assert.True(Vector3.Distance(stopped, body.Position) < 0.05f, "stays stopped");
        Assert.True(MathF.Abs(body.Position.Y - h) < 0.02f);
    }

    [Fact]
    public void HingeMotorLimitsAndFixedJoint()
    {
        using var host = Host();
        // a door on a hinge to the world, driven by its motor into its limit
        var door = Box("Door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), 10f);
        var drb = door.GetComponent<Rigidbody>()!;
        drb.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this local point is its edge, at (0, 1, 0)
        // in the world. The check at the end of the door part expects it still there.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 500f);
        // The motor turns at 90 degrees per second, or 1.571 rad/s. Ten frames are 0.2 s, at most
        // about 18 degrees, so the door is still inside the limits when they are switched on.
        host.Tick(10);
        Assert.True(hinge.IsConnected);
        Assert.InRange(hinge.Velocity, 80f, 100f);
        Assert.InRange(drb.AngularVelocity.Y, 1.4f, 1.75f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f);
        // Two more seconds at that speed would add 180 degrees, so an angle near 30 shows the
        // limit stopping a motor that is still running.
        host.Tick(100);
        Assert.InRange(MathF.Abs(hinge.Angle), 27f, 33f);
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0, 1, 0)) < 0.01f);

        // a crate welded to a kinematic platform rides along
        var platform = Box("Platform", new Vector3(5, 1, 0), new Vector3(2, 0.2f, 2), 50f);
        platform.GetComponent<Rigidbody>()!.IsKinematic = true;
        var crate = Box("Crate", new Vector3(5, 1.6f, 0), Vector3.One, 5f);
        crate.AddComponent<FixedJoint>().ConnectedBody = platform.GetComponent<Rigidbody>();
        // The platform is moved through its transform by 1 up and 2 along Z in total. The crate
        // has no support but the joint and gravity acts on it, so keeping the starting offset of
        // 1.6 - 1 = 0.6 depends on the weld.
        for (int i = 0; i < 100; i++) { platform.Transform.Position += new Vector3(0, 0.01f, 0.02f); host.Tick(); }
        var rel = crate.Transform.Position - platform.Transform.Position;
        Assert.True(Vector3.Distance(rel, new Vector3(0, 0.6f, 0)) < 0.02f, $"offset {rel}");
    }
}
