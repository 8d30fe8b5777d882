using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

/// <summary>Contacts of bodies moved kinematically and trigger visits of bodies with several colliders, through
/// real physics steps.</summary>
public class KinematicContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicBodyMovedIntoAnotherGetsEnterStayAndExit(bool dynamicOther)
    {
        using var host = Host();
        var wall = Box("Wall", Vector3.Zero, Vector3.One, dynamicOther ? 5f : 0f);
        if (dynamicOther) wall.GetComponent<Rigidbody>()!.UseGravity = false;
        var mover = Box("Mover", new Vector3(-3, 0, 0), Vector3.One, 1f);
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        var rec = mover.AddComponent<Recorder>();
        var wallRec = wall.AddComponent<Recorder>();
        // 2.5 m/s towards the wall for 1.2 s: about 1 m of it pressing on the wall
        for (int i = 0; i < 60; i++) { mover.Transform.Position += new Vector3(0.05f, 0, 0); host.Tick(); }
        Assert.Equal(1, rec.Count("contact enter Wall"));
        Assert.Equal(1, wallRec.Count("contact enter Mover"));
        Assert.True(rec.Count("contact stay Wall") > 5, string.Join(", ", rec.Events));
        // seen by the receiver, the normal points from the other collider towards it
        Assert.True(rec.FirstNormal.X < -0.9f, $"mover's normal {rec.FirstNormal}");
        Assert.True(wallRec.FirstNormal.X > 0.9f, $"wall's normal {wallRec.FirstNormal}");
        Assert.Equal(mover.GetComponent<Rigidbody>(), wallRec.LastContact!.Rigidbody);
        if (dynamicOther) Assert.True(wall.Transform.Position.X > 0.5f, "the kinematic body still pushes a dynamic one");

        // back away: one exit on each side
        for (int i = 0; i < 40; i++) { mover.Transform.Position -= new Vector3(0.1f, 0, 0); host.Tick(); }
        Assert.Equal(1, rec.Count("contact exit Wall"));
        Assert.Equal(1, wallRec.Count("contact exit Mover"));
        Assert.Equal("contact exit Wall", rec.Events[^1]);
    }

    [Fact]
    public void AKinematicBodyStoppedJustShortOfAWallTouchesIt()
    {
        // a character controller halts a few centimetres before what it walks into
        using var host = Host();
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        var wallRec = wall.AddComponent<Recorder>();
        var mover = Box("Mover", new Vector3(-2f, 0, 0), Vector3.One, 1f);
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        // walks up to the wall and halts 3 cm before it; it listens to nothing itself
        for (int i = 0; i < 97; i++) { mover.Transform.Position += new Vector3(0.01f, 0, 0); host.Tick(); }
        Assert.Equal(-1.03f, mover.Transform.Position.X, 3);
        Assert.Equal(1, wallRec.Count("contact enter Mover"));
        host.Tick(20);
        Assert.Equal(0, wallRec.Count("contact exit Mover"));
        Assert.Equal("contact stay Mover", wallRec.Events[^1]);
        mover.Transform.Position = new Vector3(-1.5f, 0, 0);
        host.Tick(3);
        Assert.Equal(1, wallRec.Count("contact exit Mover"));
    }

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
            if (i == 50) Assert.Equal(0, zoneRec.Count("trigger exit Visitor"));
        }
        Assert.Equal(1, zoneRec.Count("trigger enter Visitor"));
        Assert.Equal(1, zoneRec.Count("trigger exit Visitor"));
        Assert.Equal(1, visitorRec.Count("trigger enter Zone"));
        Assert.Equal(1, visitorRec.Count("trigger exit Zone"));
        // one stay per step, not one per collider
        int steps = zoneRec.Events.FindLastIndex(e => e.StartsWith("trigger stay")) - zoneRec.Events.IndexOf("trigger enter Visitor");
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
        sense.Enabled = false;
        host.Tick(3);
        Assert.Equal(0, zoneRec.Count("trigger exit Visitor"));
        Assert.Equal("trigger stay Visitor", zoneRec.Events[^1]);
        body.Enabled = false;
        host.Tick(2);
        Assert.Equal(1, zoneRec.Count("trigger exit Visitor"));
        sense.Enabled = true;
        host.Tick(2);
        Assert.Equal(2, zoneRec.Count("trigger enter Visitor"));
    }
}
