/*
 * Checks what rays, sphere casts, line casts and overlap queries report about colliders placed at
 * known spots, so that expected distances follow from simple sums. A test creates a host, builds
 * its objects, ticks so that a physics world exists, then asks through the static Phys class. Once
 * that world exists, new colliders and changes to size, layer or the enabled flag are queried
 * without another tick, while transform moves and scale changes are followed by one. Vec3Tolerance
 * lets a hit point be compared within a small distance.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void RayReportsPointNormalDistanceColliderAndBody()
    {
        using var host = Host();
        var wall = Box("Wall", new Vector3(0, 1, 10), new Vector3(4, 2, 1));
        var ball = Ball("Ball", new Vector3(0, 1, 5), 0.5f, 3f);
        // Without gravity the ball stays centred on the ray at y = 1 through the tick.
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        host.Tick();
        // The direction has length 2, yet the distance expected below is 4.5 and not 2.25:
        // distances are in world units whatever the length of the direction.
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 2), out var hit, 100f));
        Assert.Equal("Ball", hit.Collider.Name);
        // The ball's near side is at 5 - 0.5 = 4.5; the wall's near face, used further down, is at
        // 10 - 0.5 = 9.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.5f), hit.Point, new Vec3Tolerance(1e-3f));
        Assert.True(hit.Normal.Z < -0.999f);
        Assert.Equal(ball.GetComponent<Rigidbody>(), hit.Rigidbody);

        var all = Phys.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f);
        // The order matters here: hits are expected nearest first.
        Assert.Equal(new[] { "Ball", "Wall" }, all.Select(h => h.Collider.Name));
        Assert.Equal(9.5f, all[1].Distance, 3);
        Assert.Null(all[1].Rigidbody);
        // With room for one hit out of two, the count is 1 and the nearer collider is the one
        // kept.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Phys.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitZ, buffer, 100f));
        Assert.Equal("Ball", buffer[0].Collider.Name);

        // the distance limit, a line, and a ray that starts inside a shape
        Assert.False(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4.4f));
        // The limit is inclusive: 4.4 stops short of the ball, while 4.5 just reaches it.
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4.5f));
        // The line starts at z = 7, past the ball's far side at 5.5, so it meets the wall after
        // 9.5 - 7 = 2.5.
        Assert.True(Phys.Linecast(new Vector3(0, 1, 7), new Vector3(0, 1, 12), out hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        // This ray starts at the ball's centre; the shape around the origin is not reported and
        // the wall behind it is.
        Assert.True(Phys.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void LayerMaskAndTriggerRuleChooseWhatARayHits()
    {
        using var host = Host();
        // The three boxes stand in a row on the ray, with near faces at 2.5, 5.5 and 8.5, so
        // taking one out of the query reveals the next.
        var zone = Box("Zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var near = Box("Near", new Vector3(0, 0, 6), Vector3.One);
        near.Layer = 9;
        Box("Far", new Vector3(0, 0, 9), Vector3.One);
        host.Tick();
        // Returns the name of the nearest collider the mask and trigger rule let through, or
        // "none". A mask of -1 has all bits set and so admits every layer.
        string First(int mask, QueryTriggers t) => Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 50f, mask, t) ? h.Collider.Name : "none";
        Assert.Equal("Zone", First(-1, QueryTriggers.Collide));
        Assert.Equal("Near", First(-1, QueryTriggers.Ignore));
        Assert.Equal("Zone", First(-1, QueryTriggers.UseGlobal));
        // UseGlobal takes its answer from this flag, so the same ray now passes through Zone and
        // stops at Near.
        Phys.QueriesHitTriggers = false;
        Assert.Equal("Near", First(-1, QueryTriggers.UseGlobal));
        Phys.QueriesHitTriggers = true;
        // Clearing bit 9 removes Near and Ignore removes Zone, which leaves Far. The next line
        // does the reverse: only bit 9 is set, so Zone is passed over even though triggers may be
        // hit.
        Assert.Equal("Far", First(~(1 << 9), QueryTriggers.Ignore));
        Assert.Equal("Near", First(1 << 9, QueryTriggers.Collide));
        Assert.Equal("none", First(1 << 20, QueryTriggers.Collide));
        // "every layer except Character", with a layer the game names at start
        Layers.SetName(8, "Character");
        // No tick follows, so the query has to see the new layer at once. GetMask gives a bit mask
        // rather than an index, which is why it can be inverted directly.
        near.Layer = 8;
        Assert.Equal("Far", First(~Layers.GetMask("Character"), QueryTriggers.Ignore));
    }

    [Fact]
    public void BadQueriesFindNothing()
    {
        using var host = Host();
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ)); // no world yet
        Assert.Empty(Phys.OverlapSphere(Vector3.Zero, 5));
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        host.Tick();
        // The control case: a valid ray does hit the wall, so the misses along +Z below come from
        // their bad arguments and not from an empty scene.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN));
        Assert.False(Phys.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.Empty(Phys.RaycastAll(Vector3.Zero, Vector3.Zero));
        Assert.False(Phys.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _));
        Assert.False(Phys.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
        Assert.False(Phys.Linecast(Vector3.Zero, Vector3.Zero, out _));
        // Both overlaps are centred inside the wall, so only the negative radius or extent can
        // make them empty.
        Assert.Empty(Phys.OverlapSphere(new Vector3(0, 0, 5), -1f));
        Assert.Empty(Phys.OverlapBox(new Vector3(0, 0, 5), new Vector3(-1, 1, 1), Quaternion.Identity));
    }

    [Fact]
    public void SphereCastFindsTheFirstShapeInItsPath()
    {
        using var host = Host();
        Box("Low", new Vector3(0.8f, 0, 5), Vector3.One); // missed by a ray along Z, touched by a 0.5 m sphere
        Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        host.Tick();
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var rh));
        Assert.Equal("Wall", rh.Collider.Name);
        Assert.True(Phys.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Low", hit.Collider.Name);
        // Low's nearest edge is at x = 0.3, z = 4.5. A sphere of radius 0.5 moving along x = 0
        // touches it when its centre is sqrt(0.25 - 0.09) = 0.4 short of that face, at a distance
        // of 4.1.
        Assert.InRange(hit.Distance, 4.0f, 4.6f);
        Assert.True(hit.Normal.Z < -0.5f || hit.Normal.X > 0.5f, $"normal {hit.Normal}");
    }

    [Fact]
    public void OverlapSphereFindsEveryColliderInRangeAndNoneOutside()
    {
        using var host = Host();
        // The fixed seed gives the same spots on every run, so a failure can be repeated.
        var rand = new Random(7);
        var spots = new List<(string Name, Vector3 Pos)>();
        for (int i = 0; i < 120; i++)
        {
            var p = new Vector3(rand.NextSingle() * 20 - 10, rand.NextSingle() * 20 - 10, rand.NextSingle() * 20 - 10);
            Ball("S" + i, p, 0.25f);
            spots.Add(("S" + i, p));
        }
        var moving = Ball("Mover", new Vector3(0, 0, 0), 0.25f, 1f);
        moving.GetComponent<Rigidbody>()!.UseGravity = false;
        var trigger = Ball("T", new Vector3(0.5f, 0, 0), 0.25f, trigger: true);
        host.Tick();
        var centre = new Vector3(1, 2, -1);
        const float r = 6f;
        var found = Phys.OverlapSphere(centre, r, -1, QueryTriggers.Ignore).Select(c => c.Name).ToHashSet();
        foreach (var (name, pos) in spots)
        {
            float d = Vector3.Distance(pos, centre);
            // A ball overlaps when its centre is nearer than 6 + 0.25. Balls within 1 mm of that
            // border are left unchecked, as rounding could put them on either side.
            if (d < r + 0.25f - 1e-3f) Assert.Contains(name, found);
            else if (d > r + 0.25f + 1e-3f) Assert.DoesNotContain(name, found);
        }
        Assert.Contains("Mover", found);
        Assert.DoesNotContain("T", found);
        Assert.Contains("T", Phys.OverlapSphere(centre, r).Select(c => c.Name));
        var buffer = new Collider[4];
        // The count is the number written, so it stops at the buffer's length.
        Assert.Equal(4, Phys.OverlapSphereNonAlloc(centre, r, buffer));

        // a turned box
        var inBox = Phys.OverlapBox(Vector3.Zero, new Vector3(3, 0.5f, 0.5f), MathX.Euler(0, 0, 90), -1, QueryTriggers.Collide).Select(c => c.Name).ToHashSet();
        Assert.Contains("Mover", inBox);
        Assert.Contains("T", inBox); // 0.5 m along X touches a box 0.5 m thick in X
        // The box takes half extents, and the turn about Z swaps X and Y, so it reaches 0.5, 3 and
        // 0.5; adding the ball radius gives 0.75, 3.25 and 0.75. Only misses are asserted, because
        // a ball near a corner can pass all three axis tests and still not touch.
        foreach (var (name, pos) in spots)
            if (MathF.Abs(pos.X) > 0.75f + 1e-3f || MathF.Abs(pos.Z) > 0.75f + 1e-3f || MathF.Abs(pos.Y) > 3.25f + 1e-3f) Assert.DoesNotContain(name, inBox);
    }

    [Fact]
    public void MovingAStaticCollidersObjectMovesIt()
    {
        using var host = Host();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        host.Tick();
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.Transform.Position = new Vector3(10, 0, 5);
        host.Tick();
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // a scale change rebuilds the shape
        wall.Transform.LocalScale = new Vector3(1, 1, 3);
        host.Tick();
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit));
        // Scaling Z by 3 makes the half depth 1.5, so the near face moves from 4.5 to 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        // so does a size change, and a disabled collider is gone
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 1f / 3f);
        // Size and scale multiply: 1/3 times 3 is a depth of 1 again. There is no tick in between,
        // so the query itself must see the new size.
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Phys.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void EveryColliderShapeCollidesAndAnswersRays()
    {
        using var host = Host();
        Ground();
        var capsule = new SceneObject("Capsule"); capsule.Transform.Position = new Vector3(0, 3, 0);
        capsule.AddComponent<CapsuleCollider>(); capsule.AddComponent<Rigidbody>();
        var cylinder = new SceneObject("Cylinder"); cylinder.Transform.Position = new Vector3(3, 3, 0);
        cylinder.AddComponent<CylinderCollider>(); cylinder.AddComponent<Rigidbody>();
        var hull = new SceneObject("Hull"); hull.Transform.Position = new Vector3(6, 3, 0);
        // This mesh is convex and gets a Rigidbody; the ramp below leaves Convex alone and has no
        // body.
        var mc = hull.AddComponent<MeshCollider>(); mc.Convex = true; mc.Mesh = Rendering.MeshBuilder.Box(Vector3.One);
        hull.AddComponent<Rigidbody>();
        // a static triangle mesh ramp
        var ramp = new SceneObject("Ramp"); ramp.Transform.Position = new Vector3(0, 1, 10);
        var rm = ramp.AddComponent<MeshCollider>(); rm.Mesh = Rendering.MeshBuilder.Plane(10, 10);
        // 150 frames are 3 s, ample for drops of 2 to 2.5 m that take about 0.7 s, plus time to
        // settle.
        host.Tick(150);
        Assert.Equal(1f, capsule.Transform.Position.Y, 1);   // 2 m tall, standing
        Assert.Equal(1f, cylinder.Transform.Position.Y, 1);
        Assert.Equal(0.5f, hull.Transform.Position.Y, 1);
        Assert.True(Phys.Raycast(new Vector3(1.3f, 5, 11.7f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ramp", hit.Collider.Name);
        // The mesh lies flat at y = 1, so the ray from 5 travels 4. Had it gone through, it would
        // have reported Ground at 5.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.True(Phys.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Cylinder", hit.Collider.Name);
        // a centre moves the shape; a turned capsule lies down
        var post = new SceneObject("Post"); post.Transform.Position = new Vector3(20, 0, 0);
        post.AddComponent<SphereCollider>().Center = new Vector3(0, 3, 0);
        Assert.True(Phys.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out hit));
        // The shape's centre is 3 above the object and its radius 0.5, so its top is at 3.5 and 10
        // - 3.5 = 6.5.
        Assert.Equal(6.5f, hit.Distance, 2);
        var log = new SceneObject("Log"); log.Transform.Position = new Vector3(30, 0.5f, 0);
        var lc = log.AddComponent<CapsuleCollider>(); lc.Radius = 0.5f; lc.Height = 4; lc.Direction = 0;
        Assert.True(Phys.Raycast(new Vector3(31.8f, 5, 0), -Vector3.UnitY));
        // Direction 0 lays the capsule along X, from 28 to 32, and only 0.5 wide in Z. The 4.6
        // limit ends this ray at y = 0.4, above the ground, which would otherwise be hit.
        Assert.False(Phys.Raycast(new Vector3(30, 5, 1.8f), -Vector3.UnitY, 4.6f));
        var b = capsule.GetComponent<CapsuleCollider>()!.Bounds;
        Assert.True(b.Contains(capsule.Transform.Position));
    }
}

sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    readonly float tol;
    public Vec3Tolerance(float tol) { this.tol = tol; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    /// <summary>
    /// Vectors within the tolerance must share a hash code, and no rounding scheme ensures that for
    /// every close pair, so all of them get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
