using System.Numerics;

namespace Platform.Physics;

// Query entry points. (Answered by the physics world; until it exists they find nothing.)
public static partial class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    { hit = default; return false; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Array.Empty<RaycastHit>();

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    { hit = default; return false; }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal)
    { hit = default; return false; }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) => Array.Empty<Collider>();

    /// <summary>Fills <paramref name="results"/> and returns how many were found (no allocation).</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) => 0;

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -1, QueryTriggers triggers = QueryTriggers.UseGlobal) => Array.Empty<Collider>();
}
