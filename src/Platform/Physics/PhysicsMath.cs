/*
 * Converts vectors and quaternions to and from the physics library's types, tests them for finite
 * components, and derives the spin between two orientations. Vectors are reinterpreted in place
 * while quaternions are rebuilt component by component.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's (same layout, no copies of note).</summary>
internal static class PhysicsMath
{
    /// <summary>
    /// Reads the same memory as the other type, so it holds only while both are three floats in X,
    /// Y, Z order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(JVector v) => Unsafe.As<JVector, Vector3>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        // The turn left over after undoing the first orientation, in world axes: d * from gives
        // to.
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round. W = -0.5 would mean 240 degrees, negated it is 120 the other way.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        // With almost no turn there is no axis to divide out below.
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        // Unit axis times radians per second, so dt must be above zero. A quarter turn in 0.02 s
        // gives 1.571 / 0.02, about 78.5.
        return v / s * (angle / dt);
    }
}
