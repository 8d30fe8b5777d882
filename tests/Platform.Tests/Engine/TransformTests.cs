/*
 * Checks the transform hierarchy: world and local places under reparenting, searches by path, and
 * the Version number that changes when a transform's place in the world may have changed. The
 * first class covers the visible rules, including the changes that are refused and leave the old
 * value in place. The second covers reads that come after many writes, where a change to a parent
 * must still reach descendants that were not read in between.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Places go through rotations in float arithmetic, so they are compared by distance and not
    /// for equality.
    /// </summary>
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

        // SetParent keeps the world place by working out a new local one. The offset from the
        // parent is (5,0,0) - (1,2,3) = (4,-2,-3); undoing the yaw of 90 gives (3,-2,4), and
        // dividing by the scale of 2 gives a local position of (1.5,-1,2).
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

        // The old parent now hangs under the child, so the next call would close a loop. It is
        // refused with a log line and the child stays a root.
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
        // Find follows a path from direct child to direct child, so a grandchild's bare name finds
        // nothing, while FindDeep searches all levels.
        Assert.Null(root.Transform.Find("Turret"));
        Assert.Null(root.Transform.Find("Body/Nope"));
        Assert.True(turret.Transform.IsChildOf(root.Transform));
        Assert.Same(root.Transform, turret.Transform.Root);

        root.Transform.Position = new Vector3(float.NaN, 0, 0); // refused
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }
}

public class TransformChangeTests
{
    [Fact]
    public void ASubtreeMovedManyTimesBeforeItIsReadIsRightAndItsVersionsMove()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Reading the position brings the leaf up to date, so that the changes below have to reach
        // it anew and move its version.
        _ = leaf.Transform.Position;
        int seen = leaf.Transform.Version;

        // Nothing is read between these writes. Only the last position (10,0,0) counts: the leaf's
        // offset from the root is (0,1,2), the yaw turns it to (2,1,0), and the sum is (12,1,0).
        for (int i = 1; i <= 10; i++) root.Transform.Position = new Vector3(i, 0, 0);
        root.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), leaf.Transform.Position) < 1e-4f, leaf.Transform.Position.ToString());

        // the leaf was read, so the next change reaches it again; a change below it leaves the parent alone
        seen = leaf.Transform.Version;
        int midSeen = mid.Transform.Version;
        leaf.Transform.LocalPosition = new Vector3(0, 0, 3);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Assert.Equal(midSeen, mid.Transform.Version);
        seen = leaf.Transform.Version;
        // The middle object now adds a height of 2 and the leaf a depth of 3, which the root's yaw
        // turns to +X: (10,0,0) + (3,2,0) = (13,2,0).
        mid.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Assert.True(Vector3.Distance(new Vector3(13, 2, 0), leaf.Transform.Position) < 1e-4f, leaf.Transform.Position.ToString());

        // moved to another parent: its place in the world stays, its version moves
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-5, 0, 0);
        seen = leaf.Transform.Version;
        leaf.Transform.SetParent(other.Transform);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Assert.True(Vector3.Distance(new Vector3(13, 2, 0), leaf.Transform.Position) < 1e-4f);
    }
}
