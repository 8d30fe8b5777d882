using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;

namespace KavoTPS;

/// <summary>The kit's gravity points: a radial push or pull on the bodies around a centre, and the turning of the
/// kit's characters so that they stand on it.</summary>
public static class KavoGravity
{
    /// <summary>
    /// One frame of a gravity point: every body with a collider within <paramref name="radius"/> is pushed along the
    /// line through the centre (away for a positive force) and, outside <paramref name="distanceToStopAligning"/>,
    /// turned to stand on it. Fills <paramref name="found"/> with the colliders in range (its length is the most
    /// looked at) and returns how many there are. A body at the centre, or a radius of 0, is left alone.
    /// </summary>
    public static int GravityPoint(Vector3 centre, Collider[] found, float radius, float force, bool alignBodies,
        float distanceToStopAligning, float alignForce, string[]? ignoredTags = null)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || found.Length == 0) return 0;
        int n = Phys.OverlapSphereNonAlloc(centre, radius, found, -1, QueryTriggers.Ignore);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            var rb = c?.AttachedRigidbody;
            if (rb == null || rb.IsKinematic || Ignored(rb.SceneObject, ignoredTags)) continue;
            if (IsFirstColliderOf(found, i, rb)) Push(rb, centre, radius, force, alignBodies, distanceToStopAligning, alignForce, dt);
        }
        return n;
    }

    /// <summary>A body with several colliders in range is pushed once.</summary>
    static bool IsFirstColliderOf(Collider[] found, int index, Rigidbody rb)
    {
        for (int j = 0; j < index; j++) if (found[j]?.AttachedRigidbody == rb) return false;
        return true;
    }

    static bool Ignored(SceneObject o, string[]? tags)
    {
        if (tags == null) return false;
        foreach (var t in tags) if (o.CompareTag(t)) return true;
        return false;
    }

    /// <summary>The push and turn of one body; false when it is skipped (at the centre, or no radius).</summary>
    public static bool Push(Rigidbody rb, Vector3 centre, float radius, float force, bool align, float distanceToStopAligning, float alignForce, float dt)
    {
        var d = rb.Transform.Position - centre;
        float dist = d.Length();
        if (dist <= 0.00001f || !(radius > 0)) return false;
        var dir = d / dist;
        float k = rb.Mass / (dist * radius);
        rb.AddForce(dir * k * force * 100f * dt);
        if (align && dist > distanceToStopAligning && rb.GetComponent<KavoCharacterController>() == null)
        {
            var rot = rb.Transform.Rotation;
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // turned through its spin, so that the solver keeps its contacts (setting the rotation by hand drops them);
            // the step ends at the same rotation
            if (Vector3.Dot(up, dir) < 0.99996f)
            {
                var target = Quaternion.Slerp(rot, MathX.FromToRotation(up, dir) * rot, MathX.Clamp01(k * alignForce * dt));
                rb.AngularVelocity = AngularVelocityTowards(rot, target, Time.FixedDeltaTime);
            }
            else if (rb.AngularVelocity.LengthSquared() > 0) rb.AngularVelocity = Vector3.Zero;
        }
        return true;
    }

    /// <summary>The spin that turns <paramref name="from"/> into <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float time)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-6f || time <= 0) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / time);
    }

    /// <summary>Turns the kit's characters among <paramref name="colliders"/> to stand on the centre, outside the given distance.</summary>
    public static void AlignCharacters(Vector3 centre, Collider[] colliders, int count, float distanceToStopAligning)
    {
        for (int i = 0; i < count && i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c == null || c.IsTrigger) continue;
            var controller = c.AttachedRigidbody?.SceneObject.GetComponent<KavoCharacterController>();
            controller?.AlignToGravityPoint(centre, distanceToStopAligning);
        }
    }
}
