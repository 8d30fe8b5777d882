using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>
/// Ray, line, sphere and box queries with a layer mask and a trigger rule, the gravity and the layer collision
/// matrix. Zero-length directions and negative distances find nothing.
/// </summary>
public static partial class Physics
{
    public static Vector3 Gravity = new(0, -9.81f, 0);
    /// <summary>Whether queries hit triggers when a query says <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers = true;

    static readonly bool[,] ignore = new bool[32, 32];

    public static void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        ignore[a, b] = ignore[b, a] = ignoreIt;
    }
    public static bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && ignore[a, b];
}
