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
    /// <summary>The current engine's gravity.</summary>
    public static Vector3 Gravity { get => GameEngine.State.Gravity; set => GameEngine.State.Gravity = value; }
    /// <summary>Whether queries hit triggers when a query says <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers { get => GameEngine.State.QueriesHitTriggers; set => GameEngine.State.QueriesHitTriggers = value; }

    /// <summary>Turns collisions between two layers off (or back on). Takes effect at the next physics step, also for
    /// bodies already resting on each other.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Warning($"IgnoreLayerCollision: layer out of range ({a}, {b})."); return; }
        var m = GameEngine.State.Matrix;
        if (m.Ignore[a, b] == ignoreIt) return;
        m.Ignore[a, b] = m.Ignore[b, a] = ignoreIt;
        if (ignoreIt) { m.IgnoreMask[a] |= 1 << b; m.IgnoreMask[b] |= 1 << a; }
        else { m.IgnoreMask[a] &= ~(1 << b); m.IgnoreMask[b] &= ~(1 << a); }
        m.Version++;
        m.ChangeMasks[m.Version % LayerMatrix.ChangeRing] = (1 << a) | (1 << b);
    }
    public static bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && GameEngine.State.Matrix.Ignore[a, b];

    /// <summary>Whether two layers collide (the matrix's view).</summary>
    public static bool LayersCollide(int a, int b) => !GetIgnoreLayerCollision(a, b);

    /// <summary>Collides every pair of layers again (tests and scene resets).</summary>
    public static void ResetLayerCollisions()
    {
        var m = GameEngine.State.Matrix;
        for (int a = 0; a < 32; a++) for (int b = 0; b < 32; b++) if (m.Ignore[a, b]) IgnoreLayerCollision(a, b, false);
    }
}
