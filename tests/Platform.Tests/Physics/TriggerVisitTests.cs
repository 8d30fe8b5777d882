/*
 * Runs bodies with two colliders into trigger zones through stepped physics and checks that a
 * visit is counted per body, not per collider. Each test makes the host first, then the scene,
 * then moves or switches something and ticks, because the events come from the steps. Recorder
 * components keep the events as text in order of arrival, so counts run over the whole test and
 * positions in the list give the sequence.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

/// <summary>A body with several colliders reaches a trigger once, through real physics steps.</summary>
public class TriggerVisitTests
{
    /// <summary>
    /// Runs once with the visitor driven by its velocity and once moved by hand. The sensing
    /// capsule meets the zone's face at x = -1 when the visitor is at -1.6, the body capsule only
    /// at -1.3, so counting per collider would give two enters.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyWithTwoCollidersReachesATriggerOnce(bool kinematic)
    {
        using var host = Host();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneRec = zone.AddComponent<Recorder>();
        // a body capsule and a wider sensing trigger, like the character's
        var visitor = new SceneObject("Visitor");
        visitor.Transform.Position = new Vector3(-5, 0, 0);
        var rb = visitor.AddComponent<Rigidbody>();
        // Without gravity the dynamic visitor stays at the zone's height while it crosses.
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        visitor.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var sense = visitor.AddComponent<CapsuleCollider>();
        sense.Radius = 0.6f; sense.IsTrigger = true;
        var visitorRec = visitor.AddComponent<Recorder>();
        if (!kinematic) rb.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            if (kinematic) visitor.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Tick();
            // By hand the visitor is now at -5 + 51 × 0.1 = 0.1, inside the zone with both
            // capsules.
            if (i == 50) Assert.Equal(0, zoneRec.Count("trigger exit Visitor"));
        }
        Assert.Equal(1, zoneRec.Count("trigger enter Visitor"));
        Assert.Equal(1, zoneRec.Count("trigger exit Visitor"));
        Assert.Equal(1, visitorRec.Count("trigger enter Zone"));
        Assert.Equal(1, visitorRec.Count("trigger exit Zone"));
        // one stay per step, not one per collider
        int steps = zoneRec.Events.FindLastIndex(e => e.StartsWith("trigger stay")) - zoneRec.Events.IndexOf("trigger enter Visitor");
        // With the enter at index 0 and stays at 1 to n the difference is n; any other event in
        // between would make it larger than the count.
        Assert.Equal(steps, zoneRec.Count("trigger stay Visitor"));
    }

    [Fact]
    public void AVisitEndsWhenItsLastColliderIsSwitchedOff()
    {
        using var host = Host();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneRec = zone.AddComponent<Recorder>();
        var visitor = new SceneObject("Visitor");
        var rb = visitor.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var body = visitor.AddComponent<CapsuleCollider>();
        var sense = visitor.AddComponent<SphereCollider>();
        sense.Radius = 0.8f; sense.IsTrigger = true;
        host.Tick(3);
        Assert.Equal(1, zoneRec.Count("trigger enter Visitor"));
        // The body capsule is still inside, so the visit must go on with stays and no exit.
        sense.Enabled = false;
        host.Tick(3);
        Assert.Equal(0, zoneRec.Count("trigger exit Visitor"));
        Assert.Equal("trigger stay Visitor", zoneRec.Events[^1]);
        body.Enabled = false;
        host.Tick(2);
        Assert.Equal(1, zoneRec.Count("trigger exit Visitor"));
        // The sensing trigger alone is enough to start a new visit, hence a second enter in the
        // running count.
        sense.Enabled = true;
        host.Tick(2);
        Assert.Equal(2, zoneRec.Count("trigger enter Visitor"));
    }
    [Fact]
    public void AZoneOnAChildObjectOfABodyIsToldApartFromTheBodysSolidPart()
    {
        // Events carry the name of the collider's own object, so the child zone and the solid box
        // are two separate visits although they share one body.
        using var host = Host();
        // a parked car: a solid box on the body's object, a wider get-in zone on a child object
        var car = Box("Car", Vector3.Zero, new Vector3(2, 1.5f, 4), 1000f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var zoneObject = new SceneObject("Zone", car.Transform);
        var zone = zoneObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true; zone.Size = new Vector3(5, 2.5f, 7);
        // a walker: a body capsule and a wider sensing trigger on one object
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(-6, 0, 0);
        var wb = walker.AddComponent<Rigidbody>();
        wb.IsKinematic = true;
        walker.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var sense = walker.AddComponent<CapsuleCollider>();
        sense.Radius = 0.6f; sense.IsTrigger = true;
        var rec = walker.AddComponent<Recorder>();
        // up to the car's side (its solid stops a real walker; here the sensing capsule reaches the box) and back
        for (int i = 0; i < 45; i++) { walker.Transform.Position += new Vector3(0.1f, 0, 0); host.Tick(); }
        // The walker turns at -6 + 4.5 = -1.5, where the sensing capsule reaches -0.9, just past
        // the car's side at -1, while the body capsule stops at -1.2.
        for (int i = 0; i < 45; i++) { walker.Transform.Position -= new Vector3(0.1f, 0, 0); host.Tick(); }
        Assert.Equal(1, rec.Count("trigger enter Zone"));
        Assert.Equal(1, rec.Count("trigger exit Zone"));
        Assert.Equal(1, rec.Count("trigger enter Car"));
        Assert.Equal(1, rec.Count("trigger exit Car"));
        // The zone's side is at -2.5 and is reached from -3.1, well before the box at -1.6.
        Assert.True(rec.Events.IndexOf("trigger enter Zone") < rec.Events.IndexOf("trigger enter Car"));
    }
}
