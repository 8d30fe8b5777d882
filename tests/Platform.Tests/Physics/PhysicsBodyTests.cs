/*
 * Checks rigid bodies against known mechanics: forces, drag, constraints, sleep, teleports,
 * kinematic motion, interpolation, centre of mass and refused input. Each test opens its own host,
 * builds bodies with the PhysicsFixture helpers, acts on them and ticks whole physics steps before
 * comparing with a value worked out by hand. FreeBall supplies a body on which little but the
 * applied push acts; tests that need ground contact or gravity build their own objects. Some
 * checks come before the next tick on purpose, because the change must show at once.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

public class PhysicsBodyTests
{
    static Rigidbody FreeBall(float mass, float radius = 0.5f)
    {
        var o = Ball("Ball", new Vector3(0, 10, 0), radius, mass);
        var rb = o.GetComponent<Rigidbody>()!;
        // Gravity, angular drag and a low spin cap would each blur the expected numbers, so they
        // are taken out here. Tests about drag or the cap set their own values afterwards.
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.MaxAngularVelocity = 1000;
        return rb;
    }

    [Theory]
    // mode, force x, mass, expected velocity change after one 0.02 s step
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // F dt / m
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]   // a dt
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]  // dv
    public void ForceModesChangeVelocityByTheKnownAmount(ForceMode mode, float f, float mass, float expected)
    {
        using var host = Host();
        var rb = FreeBall(mass);
        rb.AddForce(new Vector3(f, 0, 0), mode);
        host.Tick();
        Assert.Equal(expected, rb.Velocity.X, 4);
        // relative (local) force on a turned body lands along the body's axis
        rb.Velocity = Vector3.Zero;
        rb.Rotation = MathX.Euler(0, 90, 0);
        rb.AddRelativeForce(new Vector3(f, 0, 0), mode);
        host.Tick();
        // The direction is read back from the body, so the check does not depend on which way a
        // positive yaw turns.
        var along = rb.Transform.TransformDirection(Vector3.UnitX);
        Assert.Equal(expected, Vector3.Dot(rb.Velocity, along), 3);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 1e-4f);
    }

    [Theory]
    // torque modes on a solid sphere of radius 0.5 and mass 2: inertia 2/5 m r^2 = 0.2
    [InlineData(ForceMode.Force, 1f, 0.1f)]          // T dt / I
    [InlineData(ForceMode.Acceleration, 1f, 0.02f)]  // a dt
    [InlineData(ForceMode.Impulse, 1f, 5f)]          // L / I
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]   // dw
    public void TorqueModesChangeSpinByTheKnownAmount(ForceMode mode, float t, float expected)
    {
        using var host = Host();
        var rb = FreeBall(2f);
        rb.AddTorque(new Vector3(0, t, 0), mode);
        host.Tick();
        // Force and Impulse are divided by the inertia of 0.2, giving 1 * 0.02 / 0.2 = 0.1 and 1 /
        // 0.2 = 5. The other two modes ignore it.
        Assert.Equal(expected, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void DragFollowsThePerStepFormula()
    {
        using var host = Host();
        var rb = FreeBall(1f);
        rb.Drag = 0.5f;
        rb.AngularDrag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);
        host.Tick(50);
        // Each step divides the speed by 1 + drag * Dt. With a step of 0.02 that is 1.01 for the
        // linear part, so 10 falls to about 6.08 in 50 steps; the spin is divided by 1.04 and
        // falls from 5 to about 0.70.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 0.5f * Dt), 50), rb.Velocity.X, 3);
        Assert.Equal(5f * MathF.Pow(1f / (1f + 2f * Dt), 50), rb.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    [InlineData((RigidbodyConstraints)42)] // position X and Z, rotation Y
    public void EveryFreezeBitHoldsUnderAPush(RigidbodyConstraints bits)
    {
        using var host = Host();
        Ground();
        var o = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Constraints = bits;
        // Two baselines are kept: this one for X and Z, and pos1 after five ticks for Y, so that a
        // small settling on the ground does not count as movement.
        var pos0 = rb.Position;
        host.Tick(5);
        var pos1 = rb.Position;
        var rot1 = rb.Rotation;
        // The upward 400 beats the crate's weight of about 98, so the crate is not merely held by
        // ground friction while X and Z are tested.
        for (int i = 0; i < 40; i++)
        {
            // a push off-centre plus a twist, on every axis
            rb.AddForceAtPosition(new Vector3(300, 400, 250), rb.Position + new Vector3(0.3f, 0.5f, -0.4f));
            rb.AddTorque(new Vector3(30, 30, 30));
            host.Tick();
        }
        var p = rb.Position;
        var e = rb.AngularVelocity;
        // An axis that is not frozen must have moved, or a body that is stuck altogether would
        // pass.
        if ((bits & RigidbodyConstraints.FreezePositionX) != 0) Assert.Equal(pos0.X, p.X, 4); else Assert.NotEqual(pos1.X, p.X, 2);
        if ((bits & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(pos1.Y, p.Y, 3);
        if ((bits & RigidbodyConstraints.FreezePositionZ) != 0) Assert.Equal(pos0.Z, p.Z, 4); else Assert.NotEqual(pos1.Z, p.Z, 2);
        if ((bits & RigidbodyConstraints.FreezeRotationX) != 0) Assert.Equal(0f, e.X, 4);
        if ((bits & RigidbodyConstraints.FreezeRotationY) != 0) Assert.Equal(0f, e.Y, 4);
        if ((bits & RigidbodyConstraints.FreezeRotationZ) != 0) Assert.Equal(0f, e.Z, 4);
        if ((bits & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) Assert.True(Quaternion.Dot(rot1, rb.Rotation) > 0.99999f);
    }

    [Fact]
    public void AngularVelocityIsClampedAfterTheStep()
    {
        using var host = Host();
        var rb = FreeBall(1f);
        rb.MaxAngularVelocity = 7f;
        // The inertia is 2/5 * 1 * 0.25 = 0.1, so one step of this torque adds about 22 to the
        // spin, and the cap of 7 is met from the first step on.
        for (int i = 0; i < 20; i++) { rb.AddTorque(new Vector3(0, 100, 50)); host.Tick(); }
        Assert.True(rb.AngularVelocity.Length() <= 7.001f, $"spin {rb.AngularVelocity.Length()}");
        // The lower bound shows that the spin is cut to the cap, not reset or damped well below
        // it.
        Assert.True(rb.AngularVelocity.Length() > 6.9f);
    }

    [Fact]
    public void InfiniteAngularDragLocksAFreeBodyAndAHingedWheel()
    {
        using var host = Host();
        var free = FreeBall(1f);
        // By the per-step formula the factor 1 / (1 + infinity) is 0, so no spin outlives a step.
        // Infinity is therefore a valid drag, although it is refused as a mass.
        free.AngularDrag = float.PositiveInfinity;
        var rot = free.Rotation;
        for (int i = 0; i < 20; i++) { free.AddTorque(new Vector3(5, 5, 5)); host.Tick(); }
        // The dot product is the cosine of half the angle between the poses, so this allows a turn
        // of about half a degree.
        Assert.True(Quaternion.Dot(rot, free.Rotation) > 0.99999f);

        // a wheel hinged to a held hull keeps still against its drive torque while the drag is infinite
        var hull = Box("Hull", new Vector3(0, 5, 10), new Vector3(2, 1, 4), 100f);
        // Being kinematic, the hull does not give way to the wheel's weight or torque and serves
        // as a fixed anchor.
        hull.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The wheel's near side is at 1.6 - 0.5 = 1.1 and the hull ends at 1.0, which leaves 0.1
        // between them.
        var wheel = Ball("Wheel", new Vector3(1.6f, 5, 10), 0.5f, 10f);
        var wrb = wheel.GetComponent<Rigidbody>()!;
        wrb.MaxAngularVelocity = 100;
        wrb.AngularDrag = 0;
        var hinge = wheel.AddComponent<HingeJoint>();
        hinge.ConnectedBody = hull.GetComponent<Rigidbody>();
        hinge.Axis = Vector3.UnitX;
        // The wheel's inertia is 2/5 * 10 * 0.25 = 1, so half a second at torque 20 would give a
        // spin of about 10 without losses. This proves that the hinge lets it turn before the lock
        // is tried.
        for (int i = 0; i < 25; i++) { wrb.AddTorque(new Vector3(20, 0, 0)); host.Tick(); }
        Assert.True(wrb.AngularVelocity.X > 5f, $"spins freely first: {wrb.AngularVelocity.X}");
        // Set while the wheel is turning, so the lock has to stop the present spin as well as
        // resist new torque.
        wrb.AngularDrag = float.PositiveInfinity;
        for (int i = 0; i < 25; i++) { wrb.AddTorque(new Vector3(20, 0, 0)); host.Tick(); }
        Assert.True(MathF.Abs(wrb.AngularVelocity.X) < 0.05f, $"locked: {wrb.AngularVelocity.X}");
        // Gravity was left alone on the wheel, so the hinge must still carry it while the drag
        // locks its spin.
        Assert.True(Vector3.Distance(wheel.Transform.Position, new Vector3(1.6f, 5, 10)) < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadMassIsRefusedWithALogLine(float mass)
    {
        using var host = Host();
        var rb = FreeBall(2f);
        rb.Mass = mass;
        Assert.Equal(2f, rb.Mass);
        Assert.True(host.Log.Contains("refused mass"));
        // An impulse of 2 on the kept mass of 2 gives a speed of 1, so the solver, and not just
        // the property, still uses the old mass.
        rb.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        host.Tick();
        Assert.Equal(1f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void BadForcesVelocitiesAndPositionsKeepTheLastValidState()
    {
        using var host = Host();
        var rb = FreeBall(1f);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Tick();
        var p = rb.Position;
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        // Four bad calls here and four on the next line should each log a refusal, which makes the
        // 8 counted below. The last one has a valid force but a bad point.
        rb.AddForce(nan); rb.AddForce(inf, ForceMode.Impulse); rb.AddTorque(nan); rb.AddForceAtPosition(Vector3.UnitX, nan);
        rb.Velocity = nan; rb.AngularVelocity = inf; rb.Position = nan; rb.MovePosition(inf);
        // Compared before the tick, so the bad values must be turned away on entry and not cleaned
        // up by the step.
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        Assert.Equal(p, rb.Position);
        host.Tick();
        Assert.Equal(p.X + 1f * Dt, rb.Position.X, 4);
        Assert.True(Collider.Finite(rb.Position));
        Assert.True(host.Log.Count("refused") >= 8);
    }

    [Fact]
    public void GravitySwitchAndKinematicFlagWorkAtRunTime()
    {
        using var host = Host();
        var o = Ball("Ball", new Vector3(0, 10, 0), 0.5f, 1f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        host.Tick(10);
        Assert.Equal(10f, rb.Position.Y, 4);
        rb.UseGravity = true;
        host.Tick(10);
        // Ten steps are 0.2 s, a fall of about 0.2 from rest, so 9.9 is passed with room to spare.
        Assert.True(rb.Position.Y < 9.9f);
        rb.IsKinematic = true;
        float y = rb.Position.Y;
        host.Tick(10);
        // The body was falling when it became kinematic, and that speed must not carry it on.
        Assert.Equal(y, rb.Position.Y, 4);
        rb.IsKinematic = false;
        host.Tick(10);
        Assert.True(rb.Position.Y < y - 0.01f);
    }

    [Fact]
    public void RestingBodySleepsAndAPushWakesIt()
    {
        using var host = Host();
        Ground();
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rec = crate.AddComponent<Recorder>();
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(host.TickUntil(rb.IsSleeping, 600));
        // a sleeping contact is still a contact
        host.Tick(10);
        Assert.Equal("contact stay Ground", rec.Events[^1]);
        Assert.Equal(0, rec.Count("contact exit Ground"));
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        // The push has to wake the body at once, before any step has run.
        Assert.False(rb.IsSleeping());
        host.Tick();
        // Friction may take part of the 5 during the step, so only a clear remainder is asked for.
        Assert.True(rb.Velocity.Z > 1f);
    }

    [Fact]
    public void TeleportWakesTheBodyAndDropsItsOldContacts()
    {
        using var host = Host();
        Ground();
        var o = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        var rec = o.AddComponent<Recorder>();
        var rb = o.GetComponent<Rigidbody>()!;
        Assert.True(host.TickUntil(rb.IsSleeping, 600));
        rb.Position = new Vector3(20, 5, 0);
        Assert.False(rb.IsSleeping());
        host.Tick();
        Assert.Equal(20f, rb.Position.X, 3);
        // One step of gravity from rest drops the body by about 0.004. Being just under 5 shows
        // that it was simulated and not only placed.
        Assert.True(rb.Position.Y < 5f && rb.Position.Y > 4.9f);
        Assert.Equal("contact exit Ground", rec.Events[^1]);
        // moving the transform of a sleeping dynamic body does the same
        host.TickUntil(rb.IsSleeping, 600);
        // This goes through the transform instead of Rigidbody.Position, so the physics side has
        // to notice the move by itself.
        o.Transform.Position = new Vector3(-20, 0.5f, 0);
        host.Tick(5);
        Assert.Equal(-20f, rb.Position.X, 2);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.5f, "no explosion from stale contacts");
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformPushesADynamicOne()
    {
        using var host = Host();
        Ground();
        var pusher = Box("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3), 100f);
        pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        // 150 steps of 0.04 take the pusher from -3 to 3 and its front face to 3.5, so a crate
        // that is pushed along ends well past 2.5.
        for (int i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            host.Tick();
        }
        float gap = crate.Transform.Position.X - pusher.Transform.Position.X;
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position.X}");
        // Both are 1 wide along X, so their centres are 1.0 apart when they touch; 0.9 allows 0.1
        // of overlap.
        Assert.True(gap > 0.9f, $"no deep overlap: gap {gap}");
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var host = Host();
        host.FrameTime = 0.01f; // two frames per physics step
        var rb = FreeBall(1f);
        rb.Velocity = new Vector3(10, 0, 0);
        host.Tick(2); // one step done, fraction 0
        float x0 = rb.Transform.Position.X;
        host.Tick(2);
        float x1 = rb.Transform.Position.X;
        // drawn one step behind: right after a step the previous pose, then sliding to the current one
        Assert.Equal(x0, rb.InterpolatedPosition.X, 4);
        host.Tick(1); // half way to the next step
        Assert.Equal(0.5f, host.Engine.FixedStepFraction, 3);
        // At speed 10 a step covers 0.2, so x0 is 0.2, x1 is 0.4 and the pose half way is 0.3. The
        // transform itself stays at the last step's 0.4, as the next check shows.
        Assert.Equal((x0 + x1) / 2, rb.InterpolatedPosition.X, 4);
        Assert.Equal(x1, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void ChildCollidersMoveWithTheBodyAndCentreOfMassShiftsTheSpin()
    {
        using var host = Host();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 10, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var child = new SceneObject("Bumper", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var c = child.AddComponent<BoxCollider>();
        Assert.Equal(rb, c.AttachedRigidbody);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Tick(50);
        // After 50 steps at speed 1 the box spans X from 0.5 to 1.5. A collider left behind at the
        // start would end at 0.5, and this ray at X = 1 would miss it.
        Assert.True(Phys.Raycast(new Vector3(1, 20, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(c, hit.Collider);
        Assert.Equal(rb, hit.Rigidbody);
        // disabling the body leaves the collider static where it is
        rb.Enabled = false;
        // Checked before the tick: the link to the body must go as soon as the body is disabled.
        Assert.Null(c.AttachedRigidbody);
        host.Tick(5);
        Assert.True(Phys.Raycast(new Vector3(1, 20, 2), -Vector3.UnitY, out hit));
        Assert.Equal(c, hit.Collider);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void CentreOfMassIsWhereAPushDoesNotTurnTheBody()
    {
        using var host = Host();
        var rb = FreeBall(1f);
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        // The body has not turned yet, so the local offset can simply be added to its position.
        Assert.Equal(rb.Position + new Vector3(0, -0.3f, 0), rb.WorldCenterOfMass);
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.WorldCenterOfMass, ForceMode.Impulse);
        host.Tick();
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // This push passes 0.3 above the centre of mass, so it has a lever arm and spins the body
        // about Z.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.Position, ForceMode.Impulse);
        host.Tick();
        Assert.True(MathF.Abs(rb.AngularVelocity.Z) > 1f, $"spin {rb.AngularVelocity}");
        // the body turns about its centre of mass, not its origin
        var com = rb.WorldCenterOfMass;
        host.Tick(10);
        // Only the height is compared, because the pushes keep the body moving along X. Turning
        // about the origin would swing this point up and down.
        Assert.True(MathF.Abs(rb.WorldCenterOfMass.Y - com.Y) < 1e-3f);
    }

    [Fact]
    public void CopiesAndReactivatedObjectsSimulateAgain()
    {
        using var host = Host();
        Ground();
        var template = SceneObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 3f;
        var copy = SceneObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, rb.Mass);
        host.Tick(100);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        // pooled: switched off and on again somewhere else
        copy.SetActive(false);
        // The ray may still hit the ground, so only a hit on the crate fails the check.
        Assert.False(Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.Collider.Name.StartsWith("Crate"));
        // Moved while inactive, so on return the body must take its start from the transform and
        // not from the pose it had when switched off.
        copy.Transform.Position = new Vector3(10, 3, 0);
        copy.SetActive(true);
        host.Tick(100);
        // X staying at 10 shows that no old pose or sideways speed came back with the body.
        Assert.Equal(10f, copy.Transform.Position.X, 2);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        Assert.True(Phys.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(copy, hit.Collider.SceneObject);
    }
}
