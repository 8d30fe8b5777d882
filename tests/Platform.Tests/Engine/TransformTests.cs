using System.Numerics;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ReparentingKeepsTheWorldPlaceAndChildrenFollowTheirParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(5, 0, 0);
        var turn = MathX.Euler(10, 20, 0);
        child.Transform.Rotation = turn;

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Assert.True(MathX.Angle(turn, child.Transform.Rotation) < 0.01f);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        Assert.DoesNotContain(child, host.Engine.Scenes.Active.Roots);

        parent.Transform.Position += new Vector3(0, 10, 0);
        Near(new Vector3(5, 10, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward); // a yaw of 90 turns +Z to +X

        child.Transform.SetParent(null);
        Near(new Vector3(5, 10, 0), child.Transform.Position);
        Assert.Contains(child, host.Engine.Scenes.Active.Roots);

        parent.Transform.SetParent(child.Transform);
        child.Transform.SetParent(parent.Transform); // under its own child: refused
        Assert.Null(child.Transform.Parent);
        Assert.True(host.Log.Contains("under its own child"));
    }

    [Fact]
    public void PathsAndDeepSearchFindDescendants()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Tank");
        var body = new SceneObject("Body", root.Transform);
        var turret = new SceneObject("Turret", body.Transform);
        turret.SetActive(false);
        Assert.Same(turret.Transform, root.Transform.Find("Body/Turret")); // inactive ones too
        Assert.Same(turret.Transform, root.Transform.FindDeep("Turret"));
        Assert.Null(root.Transform.Find("Turret"));
        Assert.Null(root.Transform.Find("Body/Nope"));
        Assert.True(turret.Transform.IsChildOf(root.Transform));
        Assert.Same(root.Transform, turret.Transform.Root);

        root.Transform.Position = new Vector3(float.NaN, 0, 0); // refused
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }
}
