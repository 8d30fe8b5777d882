using System.Numerics;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

/// <summary>Contacts of bodies moved kinematically, through real physics steps.</summary>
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
}
