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
    /// <summary>Per layer, the bits of the layers it does not collide with (read by the broad phase).</summary>
    internal static readonly int[] ignoreMask = new int[32];
    // a short record of matrix changes, so each world drops the contacts of the layers concerned
    internal const int ChangeRing = 64;
    internal static int matrixVersion;
    internal static readonly int[] changeMasks = new int[ChangeRing];

    /// <summary>Turns collisions between two layers off (or back on). Takes effect at the next physics step, also for
    /// bodies already resting on each other.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Warning($"IgnoreLayerCollision: layer out of range ({a}, {b})."); return; }
        if (ignore[a, b] == ignoreIt) return;
        ignore[a, b] = ignore[b, a] = ignoreIt;
        if (ignoreIt) { ignoreMask[a] |= 1 << b; ignoreMask[b] |= 1 << a; }
        else { ignoreMask[a] &= ~(1 << b); ignoreMask[b] &= ~(1 << a); }
        matrixVersion++;
        changeMasks[matrixVersion % ChangeRing] = (1 << a) | (1 << b);
    }
    public static bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && ignore[a, b];

    /// <summary>Whether two layers collide (the matrix's view).</summary>
    public static bool LayersCollide(int a, int b) => !GetIgnoreLayerCollision(a, b);

    /// <summary>Collides every pair of layers again (tests and scene resets).</summary>
    public static void ResetLayerCollisions()
    {
        for (int a = 0; a < 32; a++) for (int b = 0; b < 32; b++) if (ignore[a, b]) IgnoreLayerCollision(a, b, false);
    }
}
