/*
 * Checks which trigger and contact events reach which objects, how often and in what order.
 * Recorder components note each callback as a line of text such as "trigger enter Ball"; the tests
 * move or drop bodies for a set number of ticks, then count those lines and look at the first or
 * last. SelfRemover and Thrower misbehave inside a contact handler to show that the step goes on
 * regardless. The last test switches layer pairs off and on.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

public class PhysicsEventTests
{
    /// <summary>
    /// How the two colliders are brought together: by a body's own velocity, by moving a kinematic
    /// body's transform, or by moving the trigger itself across a box without a body.
    /// </summary>
    public enum Mover { Dynamic, KinematicByTransform, KinematicTriggerOverStatic }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.KinematicByTransform)]
    [InlineData(Mover.KinematicTriggerOverStatic)]
    public void TriggerEnterStayAndExitForEveryKindOfPair(Mover mover)
    {
        using var host = Host();
        SceneObject zone, visitor;
        if (mover == Mover.KinematicTriggerOverStatic)
        {
            // a moving trigger passes over a static box
            visitor = Box("Pillar", new Vector3(0, 0, 0), Vector3.One);
            zone = Box("Zone", new Vector3(-5, 0, 0), new Vector3(2, 2, 2), 1f, trigger: true);
            zone.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        else
        {
            zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
            visitor = Ball("Visitor", new Vector3(-5, 0, 0), 0.25f, 1f);
            var rb = visitor.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.IsKinematic = mover == Mover.KinematicByTransform;
            // Speed 5 equals the 0.1 per step by which the kinematic cases are moved, so all cases
            // share the same expected counts.
            if (mover == Mover.Dynamic) rb.Velocity = new Vector3(5, 0, 0);
        }
        var zoneRec = zone.AddComponent<Recorder>();
        var visitorRec = visitor.AddComponent<Recorder>();
        var moving = mover == Mover.KinematicTriggerOverStatic ? zone : visitor;
        // 100 steps of 0.1 carry the mover from -5 to 5, so it starts and ends clear of the other
        // collider and both enter and exit must occur.
        for (int i = 0; i < 100; i++)
        {
            if (mover != Mover.Dynamic) moving.Transform.Position += new Vector3(0.1f, 0, 0); // 5 m/s
            host.Tick();
        }
        string other = mover == Mover.KinematicTriggerOverStatic ? "Pillar" : "Visitor";
        Assert.Equal(1, zoneRec.Count("trigger enter " + other));
        Assert.Equal(1, zoneRec.Count("trigger exit " + other));
        // about 2.5 m of overlap at 0.1 m per step
        int stays = zoneRec.Count("trigger stay " + other);
        // The ball overlaps for 2 + 0.5 = 2.5, about 25 steps, and the pillar for 2 + 1 = 3, about
        // 30. The step that reports enter is not a stay, so 30 is enough as the upper end.
        Assert.InRange(stays, 18, 30);
        Assert.Equal("trigger enter " + other, zoneRec.Events[0]);
        Assert.Equal("trigger exit " + other, zoneRec.Events[^1]);
        Assert.Equal(1, visitorRec.Count("trigger enter Zone"));
        Assert.Equal(1, visitorRec.Count("trigger exit Zone"));
        Assert.DoesNotContain(zoneRec.Events, e => e.StartsWith("contact"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExitIsDeliveredWhenAColliderIsDisabledOrRemovedWhileInside(bool remove)
    {
        using var host = Host();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = Ball("Ball", Vector3.Zero, 0.5f, 1f);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        // The ball starts inside the zone and does not move, so enter must come from the overlap
        // alone and not from crossing the border.
        host.Tick(3);
        Assert.Equal(1, zoneRec.Count("trigger enter Ball"));
        if (remove) SceneObject.Destroy(ball);
        else ball.GetComponent<SphereCollider>()!.Enabled = false;
        host.Tick(3);
        // The zone must hear of the exit although the other collider is already disabled or
        // destroyed.
        Assert.Equal(1, zoneRec.Count("trigger exit Ball"));
        Assert.Equal("trigger exit Ball", zoneRec.Events[^1]);
        if (!remove)
        {
            ball.GetComponent<SphereCollider>()!.Enabled = true;
            host.Tick(2);
            // Switched on again in the same place, the collider counts as a new arrival, so the
            // total goes from 1 to 2.
            Assert.Equal(2, zoneRec.Count("trigger enter Ball"));
        }
    }

    [Fact]
    public void ABodySleepingInsideATriggerStaysInside()
    {
        using var host = Host();
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var rec = zone.AddComponent<Recorder>();
        var rb = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 2f).GetComponent<Rigidbody>()!;
        Assert.True(host.TickUntil(rb.IsSleeping, 600));
        host.Tick(20);
        // The 20 ticks asleep must not be taken for leaving, although the body no longer moves.
        Assert.Equal(0, rec.Count("trigger exit Crate"));
        Assert.Equal("trigger stay Crate", rec.Events[^1]);
    }

    [Fact]
    public void ContactEventsCarryPointsNormalAndRelativeVelocity()
    {
        using var host = Host();
        Ground();
        var crate = Box("Crate", new Vector3(0, 2, 0), Vector3.One, 2f);
        var rec = crate.AddComponent<Recorder>();
        // The crate's underside falls 1.5 and lands after about 28 ticks, which leaves some 30 for
        // the stay events counted below.
        host.Tick(60);
        Assert.Equal(1, rec.Count("contact enter Ground"));
        Assert.True(rec.Count("contact stay Ground") > 10);
        // the normal points from the other collider to the receiver; points lie on the floor
        Assert.True(rec.FirstNormal.Y > 0.99f, $"normal {rec.FirstNormal}");
        Assert.True(MathF.Abs(rec.FirstPoint.Y) < 0.05f, $"point {rec.FirstPoint}");
        var c = rec.LastContact!;
        Assert.Equal("Crate", c.ThisCollider.Name);
        // Rigidbody is that of the other side, and the ground has none.
        Assert.Null(c.Rigidbody);
        Assert.InRange(c.ContactCount, 1, 16);
        crate.GetComponent<Rigidbody>()!.Position = new Vector3(0, 5, 0);
        host.Tick();
        Assert.Equal("contact exit Ground", rec.Events[^1]);

        // the enter of a falling body reports the speed it hit with
        var ball = Ball("Ball", new Vector3(5, 5, 0), 0.5f, 1f);
        var groundRec = SceneObject.Find("Ground")!.AddComponent<Recorder>();
        Contact? enter = null;
        // Looked at after each tick, so that the contact is picked up in the tick of the enter,
        // before later ones can replace it.
        for (int i = 0; i < 100 && enter == null; i++) { host.Tick(); if (groundRec.Events.Contains("contact enter Ball")) enter = groundRec.LastContact; }
        Assert.NotNull(enter);
        // After a fall of 4.5 the ball hits at about 9.4. The value is negative because the ground
        // sees the ball coming down.
        Assert.True(enter!.RelativeVelocity.Y < -5f, $"relative velocity {enter.RelativeVelocity}");
        Assert.Equal(ball.GetComponent<Rigidbody>(), enter.Rigidbody);
    }

    /// <summary>
    /// Removes its own object during the callback, by destroying it or by switching it off, and
    /// counts how often it was called.
    /// </summary>
    sealed class SelfRemover : Component
    {
        public int Calls;
        public bool Deactivate;
        public override void OnContactEnter(Contact c)
        {
            Calls++;
            if (Deactivate) SceneObject.SetActive(false);
            else Destroy(SceneObject);
        }
    }

    sealed class Thrower : Component
    {
        public override void OnContactEnter(Contact c) => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovingABodyInsideItsOwnContactHandlerIsSafe(bool deactivate)
    {
        using var host = Host();
        var ground = Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var crate = Box("Crate", new Vector3(0, 1, 0), Vector3.One, 2f);
        // Thrower and SelfRemover sit on the same crate, so the exception has to be caught and
        // logged without keeping the remover from its call.
        crate.AddComponent<Thrower>();
        var remover = crate.AddComponent<SelfRemover>();
        remover.Deactivate = deactivate;
        // An unrelated crate that must still land and report its contact, although the first one
        // fails and vanishes in its handler.
        var other = Box("Other", new Vector3(3, 1, 0), Vector3.One, 2f);
        host.Tick(80);
        Assert.Equal(1, remover.Calls);
        Assert.True(host.Log.Contains("InvalidOperationException in Thrower.OnContactEnter"));
        // The ground must get an exit for the crate that was removed during its own enter.
        Assert.Equal(1, groundRec.Count("contact exit Crate"));
        Assert.Equal(1, groundRec.Count("contact enter Other"));
        Assert.True(other.Transform.Position.Y < 0.6f);
    }

    [Fact]
    public void EventsReachTheBodysObjectForAChildCollider()
    {
        using var host = Host();
        Ground();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 2, 0);
        root.AddComponent<Rigidbody>();
        var rootRec = root.AddComponent<Recorder>();
        var child = new SceneObject("Hull", root.Transform);
        child.AddComponent<BoxCollider>();
        var childRec = child.AddComponent<Recorder>();
        host.Tick(60);
        // The collider is on the child and the Rigidbody on the root. Both objects get the event,
        // and each gets it just once.
        Assert.Equal(1, rootRec.Count("contact enter Ground"));
        Assert.Equal(1, childRec.Count("contact enter Ground"));
    }

    [Fact]
    public void TheCollisionMatrixRemovesAPairAlsoForResting()
    {
        using var host = Host();
        Ground();
        var a = Box("A", new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        var b = Box("B", new Vector3(3, 3f, 0), Vector3.One, 1f);
        a.Layer = 10;
        b.Layer = 11;
        // Only layer 11 is cut off from the ground's layer 0, so A on layer 10 serves as the
        // control and has to stay up.
        Phys.IgnoreLayerCollision(11, 0);
        host.Tick(100);
        Assert.True(b.Transform.Position.Y < -5f, "B falls through the ground");
        Assert.True(a.Transform.Position.Y > 0.4f, "A still rests");
        Assert.True(a.GetComponent<Rigidbody>()!.IsSleeping());
        // A is asleep on the ground by now, so the change must also end a resting contact and set
        // the body moving again.
        Phys.IgnoreLayerCollision(10, 0);
        host.Tick(50);
        Assert.True(a.Transform.Position.Y < -1f, "a resting pair goes once the matrix says so");
        // The layers are asked for in the opposite order to the one they were set in, so the
        // matrix must be symmetric.
        Assert.True(Phys.GetIgnoreLayerCollision(0, 10));
        // Passing false lets the two layers collide again.
        Phys.IgnoreLayerCollision(10, 0, false);
        Assert.True(Phys.LayersCollide(0, 10));
    }
}
