/*
 * Answers ray, sphere sweep and overlap queries against the simulation's dynamic tree, filtered by
 * layer, trigger rule and, for single rays, an excluded body. Each entry point first calls
 * Prepare, which stores the filter settings in fields because the cached delegates receive only a
 * tree proxy; Accept reads them back for each candidate. Single-hit casts hand those delegates to
 * the tree, while the list queries gather candidates first and run Accept on them themselves. The
 * settings and scratch lists are shared, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Platform.Physics.PhysicsMath;

namespace Platform.Physics;

// Ray, sweep and overlap queries against the world's tree, with a layer mask and a trigger rule.
public sealed partial class PhysicsWorld
{
    int qMask;
    bool qTriggers;
    Rigidbody? qExclude;
    /// <summary>
    /// Made on the first Prepare and reused, so later queries create no delegates.
    /// </summary>
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepPost;
    readonly List<IDynamicTreeProxy> queryList = new(64);
    readonly List<RaycastHit> hitList = new(16);
    readonly List<Collider> overlapList = new(16);

    /// <summary>
    /// Replaces an infinite distance with a finite limit; anything farther than 10,000,000 units is
    /// not reported.
    /// </summary>
    const float Unbounded = 1e7f;

    bool Accept(IDynamicTreeProxy p)
    {
        if (p is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null || !c.registered) return false;
        // Layer 3 tests bit 8. The shift uses only the low five bits, so layers must stay within 0
        // to 31.
        if ((qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !qTriggers) return false;
        // Without the null test, a collider that has no owner would match a null exclude and be
        // dropped.
        if (qExclude != null && c.owner == qExclude) return false;
        return true;
    }

    void Prepare(int mask, bool triggers, Rigidbody? exclude)
    {
        qMask = mask; qTriggers = triggers; qExclude = exclude;
        rayPre ??= Accept;
        // a ray that starts inside a shape does not hit it
        rayPost ??= static r => r.Normal != JVector.Zero;
        sweepPre ??= Accept;
        // A shape met at distance zero is refused, so the sweep can still report one farther
        // along.
        sweepPost ??= static r => r.Lambda > 0;
    }

    /// <summary>
    /// Distance equals lambda only because unitDir has length 1; a longer vector would shrink the
    /// reported distances.
    /// </summary>
    internal bool RayCast(Vector3 origin, Vector3 unitDir, float maxDistance, int mask, bool triggers, Rigidbody? exclude, out RaycastHit hit)
    {
        hit = default;
        Prepare(mask, triggers, exclude);
        float max = float.IsPositiveInfinity(maxDistance) ? Unbounded : maxDistance;
        // the tree's limit is exclusive: a hit exactly at the end counts
        if (!World.DynamicTree.RayCast(J(origin), J(unitDir), max * (1 + 1e-6f) + 1e-6f, rayPre, rayPost, out var proxy, out var normal, out var lambda)) return false;
        // The limit passed above is slightly too long (about 10.00001 for 10), so hits in that
        // extra sliver are removed here.
        if (lambda > max || proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null) return false;
        hit = new RaycastHit { Point = origin + unitDir * lambda, Normal = N(normal), Distance = lambda, Collider = c };
        return true;
    }

    internal RaycastHit[] RayCastAll(Vector3 origin, Vector3 unitDir, float maxDistance, int mask, bool triggers)
    {
        CollectRayHits(origin, unitDir, maxDistance, mask, triggers);
        var result = hitList.ToArray();
        // Emptied so the list does not keep colliders alive between queries.
        hitList.Clear();
        return result;
    }

    internal int RayCastAll(Vector3 origin, Vector3 unitDir, float maxDistance, int mask, bool triggers, RaycastHit[] into)
    {
        CollectRayHits(origin, unitDir, maxDistance, mask, triggers);
        // The hits are sorted, so a short array receives the nearest ones; slots past the returned
        // count keep their old contents.
        int n = Math.Min(into.Length, hitList.Count);
        for (int i = 0; i < n; i++) into[i] = hitList[i];
        hitList.Clear();
        return n;
    }

    /// <summary>
    /// Leaves one hit per collider in hitList, nearest first, for the caller to copy and clear.
    /// </summary>
    void CollectRayHits(Vector3 origin, Vector3 unitDir, float maxDistance, int mask, bool triggers)
    {
        Prepare(mask, triggers, null);
        float max = float.IsPositiveInfinity(maxDistance) ? Unbounded : maxDistance;
        queryList.Clear();
        hitList.Clear();
        var o = J(origin); var d = J(unitDir);
        // This query takes no length, so the distance is checked on each shape's own hit below.
        World.DynamicTree.Query(queryList, o, d);
        foreach (var p in queryList)
        {
            if (!Accept(p)) continue;
            var s = (RigidBodyShape)p;
            if (!s.RayCast(o, d, out var normal, out var lambda)) continue;
            if (lambda > max || normal == JVector.Zero) continue;
            var c = ColliderOf(s)!;
            int existing = -1;
            // A collider may own several shapes: hits at 4 and 2.5 become a single hit at 2.5.
            for (int i = 0; i < hitList.Count; i++) if (hitList[i].Collider == c) { existing = i; break; }
            var h = new RaycastHit { Point = origin + unitDir * lambda, Normal = N(normal), Distance = lambda, Collider = c };
            if (existing < 0) hitList.Add(h);
            else if (lambda < hitList[existing].Distance) hitList[existing] = h;
        }
        queryList.Clear();
        hitList.Sort(byDistance);
    }

    static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 unitDir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        Prepare(mask, triggers, null);
        float max = float.IsPositiveInfinity(maxDistance) ? Unbounded : maxDistance;
        var o = J(origin); var d = J(unitDir);
        if (!World.DynamicTree.SweepCastSphere(radius, o, d, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null) return false;
        // The normal changes sign here, unlike in RayCast.
        hit = new RaycastHit { Point = N(pointB), Normal = -N(normal), Distance = lambda, Collider = c };
        return true;
    }

    internal int OverlapSphere(Vector3 center, float radius, int mask, bool triggers, List<Collider> into)
    {
        Prepare(mask, triggers, null);
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        return CollectOverlaps(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, J(center), box, into);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, bool triggers, List<Collider> into)
    {
        Prepare(mask, triggers, null);
        // Sums the absolute rotated half axes to get the world box: (2, 1, 1) turned 90 degrees
        // about Y gives (1, 1, 2).
        var ex = Vector3.Abs(Vector3.Transform(new Vector3(halfExtents.X, 0, 0), orientation)) + Vector3.Abs(Vector3.Transform(new Vector3(0, halfExtents.Y, 0), orientation)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, halfExtents.Z), orientation));
        var box = new JBoundingBox(J(center - ex), J(center + ex));
        return CollectOverlaps(SupportPrimitives.CreateBox(J(halfExtents)), J(orientation), J(center), box, into);
    }

    /// <summary>Adds every accepted collider in the bounds that the query shape really overlaps; returns how many.</summary>
    int CollectOverlaps<T>(in T shape, JQuaternion orientation, JVector position, JBoundingBox bounds, List<Collider> into) where T : ISupportMappable
    {
        queryList.Clear();
        World.DynamicTree.Query(queryList, bounds);
        int n = 0;
        foreach (var p in queryList)
        {
            if (!Accept(p)) continue;
            var s = (RigidBodyShape)p;
            var c = ColliderOf(s)!;
            // Skips further shapes of a collider already added. Colliders the caller left in the
            // list are neither tested nor counted.
            if (into.Contains(c)) continue;
            var b = s.RigidBody;
            // The tree compared only bounding boxes; this tests the actual shapes, each in its own
            // pose.
            if (!NarrowPhase.Overlap(shape, s, orientation, b.Orientation, position, b.Position)) continue;
            into.Add(c); n++;
        }
        queryList.Clear();
        return n;
    }
}
