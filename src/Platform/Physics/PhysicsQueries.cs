/*
 * Checks the arguments of ray, line, sphere and box queries, settles the trigger rule to a plain
 * yes or no, and hands the work to the current PhysicsWorld. Ray-like queries pass through
 * ValidRay, which also makes the direction unit length, so distances count in world units. Overlap
 * queries gather into one shared list and copy out of it, so one must finish before the next
 * begins.
 */
using System.Numerics;

namespace Platform.Physics;

// Query entry points, answered by the current engine's physics world (nothing is found while none exists).
// A zero-length or invalid direction, a negative or invalid distance or radius finds nothing.
public static partial class Physics
{
    /// <summary>
    /// Shared by the overlap queries and reused, so its capacity stays. Each clears it before use,
    /// and again after so that the static list does not keep colliders alive.
    /// </summary>
    static readonly List<Collider> overlapResults = new(16);

    /// <summary>
    /// UseGlobal is looked up at the moment of the call; a value other than these two leaves
    /// triggers out.
    /// </summary>
    static bool HitsTriggers(QueryTriggers t) => t == QueryTriggers.Collide || (t == QueryTriggers.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Normalizes the direction in the calling query's own parameter, not in the user's variable. A
    /// direction of (0, 0, 5) with a distance of 10 becomes (0, 0, 1) and reaches 10 units, not 50.
    /// </summary>
    static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        // NaN needs its own test because NaN < 0 is false. Zero and positive infinity are
        // accepted.
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        direction /= len;
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // On an early return the hit has no collider: its Rigidbody reads as null, but its
        // Transform must not be read.
        hit = default;
        var w = PhysicsWorld.Current;
        if (w == null || !ValidRay(origin, ref direction, maxDistance)) return false;
        return w.RayCast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), null, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        // No hits is an empty array, never null, so callers can loop over the result directly.
        if (w == null || !ValidRay(origin, ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        return w.RayCastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers));
    }

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many (no allocation).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        // A null array counts as nothing found rather than an error.
        if (w == null || results == null || !ValidRay(origin, ref direction, maxDistance)) return 0;
        return w.RayCastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), results);
    }

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // The undivided difference serves as direction and its length as reach: (0, 0, 0) to (0,
        // 3, 4) casts 5 units. Equal end points give length zero, which ValidRay turns down.
        var d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        var w = PhysicsWorld.Current;
        // A radius of zero is refused here, whereas the sphere overlaps accept it.
        if (w == null || !ValidRay(origin, ref direction, maxDistance) || !float.IsFinite(radius) || radius <= 0) return false;
        return w.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w == null || !Collider.Finite(center) || !float.IsFinite(radius) || radius < 0) return Array.Empty<Collider>();
        overlapResults.Clear();
        w.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), overlapResults);
        // The caller gets its own array, which the clearing below does not touch.
        var r = overlapResults.ToArray();
        overlapResults.Clear();
        return r;
    }

    /// <summary>Fills <paramref name="results"/> and returns how many were found (no allocation).</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w == null || results == null || !Collider.Finite(center) || !float.IsFinite(radius) || radius < 0) return 0;
        overlapResults.Clear();
        w.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), overlapResults);
        // Colliders beyond the array's length are dropped: 10 found with room for 4 returns 4. A
        // return equal to the length may therefore mean there were more, and slots past the
        // returned count keep their old contents.
        int n = Math.Min(results.Length, overlapResults.Count);
        for (int i = 0; i < n; i++) results[i] = overlapResults[i];
        overlapResults.Clear();
        return n;
    }

    /// <summary>Fills <paramref name="results"/> and returns how many were found (no allocation).</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        // Zero half extents pass, so a flat or point-like box is still asked for. NaN is already
        // caught by Finite, which leaves the sign tests only real numbers.
        if (w == null || results == null || !Collider.Finite(center) || !Collider.Finite(halfExtents) || halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0) return 0;
        // Written as a negated "greater than" so that a NaN length also ends up as identity. A
        // default quaternion has length zero and would normalize to NaN; it is taken as an
        // unrotated box instead.
        if (!(orientation.LengthSquared() > 1e-12f) || !float.IsFinite(orientation.W)) orientation = Quaternion.Identity;
        overlapResults.Clear();
        // Callers may pass an orientation of another length: (0, 0, 0, 2) becomes (0, 0, 0, 1).
        w.OverlapBox(center, halfExtents, Quaternion.Normalize(orientation), layerMask, HitsTriggers(triggers), overlapResults);
        int n = Math.Min(results.Length, overlapResults.Count);
        for (int i = 0; i < n; i++) results[i] = overlapResults[i];
        overlapResults.Clear();
        return n;
    }

    /// <summary>
    /// Applies the same checks and orientation fallback as OverlapBoxNonAlloc, but returns all that
    /// the world collected in a new array, so nothing is cut off.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w == null || !Collider.Finite(center) || !Collider.Finite(halfExtents) || halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0) return Array.Empty<Collider>();
        if (!(orientation.LengthSquared() > 1e-12f) || !float.IsFinite(orientation.W)) orientation = Quaternion.Identity;
        overlapResults.Clear();
        w.OverlapBox(center, halfExtents, Quaternion.Normalize(orientation), layerMask, HitsTriggers(triggers), overlapResults);
        var r = overlapResults.ToArray();
        overlapResults.Clear();
        return r;
    }
}
