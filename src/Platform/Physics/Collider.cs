using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>Axis-aligned world bounds.</summary>
public struct Bounds
{
    public Vector3 Center, Size;
    public Bounds(Vector3 center, Vector3 size) { Center = center; Size = size; }
    public readonly Vector3 Min => Center - Size / 2;
    public readonly Vector3 Max => Center + Size / 2;
    public readonly Vector3 Extents => Size / 2;
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    public readonly bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest rigid body at or above its object, or is static.
/// Trigger colliders report overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    [Copied] bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    [Copied] Vector3 center;
    public float Friction = 0.6f;
    public float Bounciness;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { if (!Finite(value) || center == value) return; center = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>() is { } rb && rb.IsActiveAndEnabled ? rb : null;

    /// <summary>World bounds of the shape.</summary>
    public virtual Bounds Bounds => new(Transform.TransformPoint(center), Vector3.Zero);

    /// <summary>Called when a shape property changes (the physics layer rebuilds its shape).</summary>
    public virtual void ShapeChanged() { }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

public sealed class BoxCollider : Collider
{
    [Copied] Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { if (!Finite(value) || value == size) return; size = Vector3.Abs(value); ShapeChanged(); } }
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = size / 2;
            var c = Vector3.Transform(Center, m);
            var ex = Vector3.Abs(Vector3.TransformNormal(new Vector3(h.X, 0, 0), m)) + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, h.Y, 0), m)) + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, h.Z), m));
            return new Bounds(c, ex * 2);
        }
    }
}

public sealed class SphereCollider : Collider
{
    [Copied] float radius = 0.5f;
    public float Radius { get => radius; set { if (!float.IsFinite(value) || value == radius) return; radius = MathF.Abs(value); ShapeChanged(); } }
    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(Transform.TransformPoint(Center), new Vector3(r * 2));
        }
    }
}

/// <summary>Capsule along an axis of the object (0 X, 1 Y, 2 Z): radius and full height.</summary>
public sealed class CapsuleCollider : Collider
{
    [Copied] float radius = 0.5f, height = 2f;
    [Copied] int direction = 1;
    public float Radius { get => radius; set { if (!float.IsFinite(value)) return; radius = MathF.Abs(value); ShapeChanged(); } }
    public float Height { get => height; set { if (!float.IsFinite(value)) return; height = MathF.Abs(value); ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }
    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float e = MathF.Max(height / 2, radius) * k;
            return new Bounds(Transform.TransformPoint(Center), new Vector3(e * 2));
        }
    }
}

/// <summary>Cylinder along the object's Y axis: radius and full height.</summary>
public sealed class CylinderCollider : Collider
{
    [Copied] float radius = 0.5f, height = 2f;
    public float Radius { get => radius; set { if (!float.IsFinite(value)) return; radius = MathF.Abs(value); ShapeChanged(); } }
    public float Height { get => height; set { if (!float.IsFinite(value)) return; height = MathF.Abs(value); ShapeChanged(); } }
    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float e = MathF.Max(height / 2, radius) * k;
            return new Bounds(Transform.TransformPoint(Center), new Vector3(e * 2));
        }
    }
}

/// <summary>A mesh shape: convex (may move) or a static triangle mesh.</summary>
public sealed class MeshCollider : Collider
{
    public bool Convex;
    public Rendering.Mesh? Mesh;
    public override Bounds Bounds
    {
        get
        {
            if (Mesh == null) return base.Bounds;
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in Mesh.Vertices) { var p = Vector3.Transform(v, m); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return new Bounds((min + max) / 2, max - min);
        }
    }
}

/// <summary>A point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider, OtherCollider;
}

/// <summary>A contact between two colliders as delivered to contact handlers (seen from the receiver).</summary>
public sealed class Contact
{
    /// <summary>The other collider.</summary>
    public Collider Collider = null!;
    /// <summary>The receiver's collider.</summary>
    public Collider ThisCollider = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public readonly List<ContactPoint> Points = new(4);
    /// <summary>Velocity of the other body relative to the receiver's.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>The first contact normal, pointing from the other collider to the receiver.</summary>
    public Vector3 Normal => Points.Count > 0 ? Points[0].Normal : Vector3.UnitY;
    public int ContactCount => Points.Count;
    public ContactPoint GetContact(int i) => Points[i];
    public Vector3 Impulse;
}
