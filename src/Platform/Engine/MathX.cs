/*
 * Provides stateless maths on floats, vectors and quaternions. Angles enter and leave in degrees
 * and are turned into radians only around the trigonometric and System.Numerics calls. Angle
 * helpers build on Repeat and DeltaAngle to take the short way round, and rotation helpers build
 * on Normalized, which gives zero for tiny vectors. Smoothing keeps nothing between calls, so the
 * caller must store the velocity and pass it back each step.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Scalar, vector and rotation helpers. The world is Y-up with +Z forward and +X right; Euler angles are in
/// degrees and applied Z, then X, then Y (roll, pitch, yaw), so a positive yaw turns +Z towards +X.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Ends closer than Epsilon give 0 instead of a division by zero. Descending ranges work too:
    /// InverseLerp(10, 0, 4) is -6 / -10 = 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < Epsilon ? 0 : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Returns the target itself once it is within reach, so callers can test for arrival with
    /// equality. A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor, unlike %, wraps negative input upwards: Repeat(-30, 360) is -30 + 360 = 330. The
    /// clamp catches rounding that lands just outside the range, so the result can equal length.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0, length);
    /// <summary>
    /// Rises to length and falls back over a period of twice the length: PingPong(7, 5) is 5 - |7 -
    /// 5| = 3.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign gives 0 for it.
    /// </summary>
    public static float Sign(float v) => v >= 0 ? 1f : -1f;
    /// <summary>
    /// The tolerance is relative for magnitudes above 1 and a fixed 1e-6 below that, so values near
    /// zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>
    /// The curve 3t² - 2t³ is flat at both ends, so motion starts and stops gently; t = 0.25 gives
    /// a weight of 0.15625.
    /// </summary>
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }

    /// <summary>Shortest signed difference between two angles in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, Repeat(-340) gives 20. From 10 to 350 it gives 340, which becomes -20.
        // An exact half turn stays +180.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// The target is restated relative to current, so the result is not wrapped: from 350 towards
    /// 10 with a step of 30 it returns 370.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    /// <summary>Wraps an angle in degrees into (-180, 180].</summary>
    public static float WrapAngle(float a) { a = Repeat(a, 360f); return a > 180f ? a - 360f : a; }

    /// <summary>
    /// Follows the target like a critically damped spring, arriving in roughly smoothTime. The
    /// velocity must be the one left by the previous call for the same value, or the motion jerks.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // no time passing (time scale 0) moves nothing; the division at the end would otherwise give NaN
        if (!(deltaTime > 0)) return current;
        // The floor keeps the division for omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Capping the distance caps the speed. The target is then moved to match the capped
        // distance, which is why originalTo keeps the real one for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons run before the ==. It holds when the step passed the real target from
        // either side; the value then lands on the target and the velocity becomes 0.
        if (originalTo - current > 0 == output > originalTo) { output = originalTo; velocity = (output - originalTo) / deltaTime; }
        return output;
    }

    /// <summary>
    /// Each axis is damped on its own, so overshoot is stopped per axis, and no speed limit is
    /// applied.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    // ---- vectors ----
    public static Vector3 Forward => Vector3.UnitZ;
    public static Vector3 Up => Vector3.UnitY;
    public static Vector3 Right => Vector3.UnitX;

    /// <summary>
    /// Vectors of length 1e-5 or less give zero instead of a direction made of rounding noise;
    /// LookRotation relies on this to detect a missing direction.
    /// </summary>
    public static Vector3 Normalized(this Vector3 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; }
    public static Vector2 Normalized(this Vector2 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector2.Zero; }
    public static Vector3 ClampMagnitude(Vector3 v, float max) { float l = v.Length(); return l > max && l > 0 ? v * (max / l) : v; }
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current; float l = d.Length();
        // The Epsilon test prevents dividing by a zero length when the points coincide and
        // maxDelta is negative.
        return l <= maxDelta || l < Epsilon ? target : current + d / l * maxDelta;
    }
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length lets the normal have any usable length: (1,1,0) with
        // normal (0,2,0) loses 2/4 of the normal and becomes (1,0,0).
        return sq < Epsilon ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // A degenerate normal gives zero here but v in ProjectOnPlane, so the two parts still add
        // up to v.
        return sq < Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }
    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the clamp.
        // Vectors too short to have a direction give 0.
        return d < 1e-12f ? 0 : MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1, 1)) * Rad2Deg;
    }
    /// <summary>Signed angle from a to b about an axis, in degrees (positive turns clockwise seen from the axis tip, as a yaw does).</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float ang = Angle(a, b);
        // From Forward to Right about Up, the cross product is +Y, so the result is +90. A zero
        // dot product counts as positive.
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0 ? -ang : ang;
    }
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    // ---- rotations ----
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(axis.Normalized(), degrees * Deg2Rad);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, in the order used by <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // rotation matrix terms for the yaw-pitch-roll convention
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near a pitch of ±90 degrees, yaw and roll turn about the same axis and cannot be told
        // apart. Roll is set to 0 and yaw takes the whole turn.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Norm360(x * Rad2Deg), Norm360(y * Rad2Deg), Norm360(z * Rad2Deg));
    }

    /// <summary>
    /// C#'s % keeps the sign, so -30 needs the added 360 to become 330. Values just under 360 snap
    /// to 0, so a tiny negative rounding error does not read as almost a full turn.
    /// </summary>
    static float Norm360(float a) { a %= 360f; if (a < 0) a += 360f; if (a >= 359.9999f) a = 0; return a; }

    /// <summary>Rotation whose forward (+Z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized();
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        // When up is parallel to forward their cross product vanishes, so another axis stands in:
        // Y, or X when forward is itself close to vertical.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of +X, +Y and +Z:
        // right, up and forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized(); var b = to.Normalized();
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave no cross product to turn about, so any perpendicular axis
            // will do for the half turn. The second try covers a lying along X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // Normalising (a×b, 1 + a·b) halves the angle without trigonometry: at 90 degrees w is
        // 1/√2, the cosine of 45. A zero input vector ends up as the identity.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute value selects the shorter turn and the
        // result stays within 0 to 180.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The cut-off makes rotations less than about 0.16 degrees apart read as 0, and
        // RotateTowards then jumps straight to its goal.
        return d > 0.999999f ? 0 : MathF.Acos(d) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        // The step is a fraction of the whole turn: 30 degrees out of 90 gives t = 1/3. Capping it
        // at 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Applies a rotation to a vector.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
