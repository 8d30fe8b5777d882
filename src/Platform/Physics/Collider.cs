using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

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
    public Rigidbody? AttachedRigidbody => owner ?? FindBody(null);

    /// <summary>World bounds of the shape.</summary>
    public virtual Bounds Bounds => new(Transform.TransformPoint(center), Vector3.Zero);

    /// <summary>Called when a shape property changes (the physics layer rebuilds its shape).</summary>
    public virtual void ShapeChanged() => world?.ColliderShapeChanged(this);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- registration with the physics world ----
    public override void OnEnable() => PhysicsWorld.Of(GameEngine.Current).AddCollider(this);
    public override void OnDisable() => world?.RemoveCollider(this, keep: true);
    public override void OnRemove() => world?.RemoveCollider(this, keep: false);

    [NotCopied] internal PhysicsWorld? world;
    /// <summary>The body carrying the shapes, or null when the collider has its own static body.</summary>
    [NotCopied] internal Rigidbody? owner;
    [NotCopied] internal JBody? staticBody;
    [NotCopied] internal RigidBodyShape[] shapes = Array.Empty<RigidBodyShape>();
    [NotCopied] internal int physicsId;
    [NotCopied] internal int syncedVersion = -1;
    [NotCopied] internal Vector3 syncedScale;
    [NotCopied] internal bool registered;
    [NotCopied] internal int staticIndex = -1;
    [NotCopied] internal bool staticMoved;
    // the last placed shape and where it sat on its body, used again when the collider comes back unchanged (a
    // pooled object switched on again); a static collider also keeps its shapeless body while switched off
    [NotCopied] internal RigidBodyShape? keptPlaced;
    [NotCopied] internal RigidBodyShape[] keptArray = Array.Empty<RigidBodyShape>();
    [NotCopied] internal Vector3 keptScale, keptOffset;
    [NotCopied] internal Quaternion keptRotation;
    [NotCopied] internal JBody? keptStatic;
    /// <summary>The object's layer, kept here so the pair filter reads one object per side.</summary>
    [NotCopied] internal int layer;
    /// <summary>Counted among the world's triggers (as registered; follows <see cref="IsTrigger"/>).</summary>
    [NotCopied] internal bool countedTrigger;
    // whether anything listens to this collider's contacts, as of a listener stamp and the body it was on
    [NotCopied] internal int wantsStamp = -1;
    [NotCopied] internal Rigidbody? wantsOwner;
    [NotCopied] internal bool wants;

    /// <summary>The nearest active and enabled rigid body at or above this object, skipping <paramref name="except"/>.</summary>
    internal Rigidbody? FindBody(Rigidbody? except)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb != except && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>A triangle mesh: only ever static.</summary>
    internal virtual bool IsStaticMesh => false;

    /// <summary>The convex shape in the collider's own frame (centre not applied), scaled by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Triangles of a static mesh in the collider's frame (scaled, centre applied).</summary>
    internal virtual List<RigidBodyShape>? CreateMeshShapes(Vector3 scale) => null;

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class BoxCollider : Collider
{
    [Copied] Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { if (!Finite(value) || value == size) return; size = Vector3.Abs(value); ShapeChanged(); } }
    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(size * Vector3.Abs(scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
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
    internal override RigidBodyShape? CreateShape(Vector3 scale) => new SphereShape(MathF.Max(radius * MaxAbs(scale), 1e-3f));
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
    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float k = MaxAbs(scale);
        float r = MathF.Max(radius * k, 1e-3f);
        float length = MathF.Max(height * k - 2 * r, 0f);
        var cap = new CapsuleShape(r, length);
        if (direction == 1) return cap;
        // the library's capsule runs along Y: turn it onto X or Z
        var m = direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2) : JMatrix.CreateRotationX(MathF.PI / 2);
        return new TransformedShape(cap, JVector.Zero, m);
    }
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
    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new CylinderShape(MathF.Max(height * a.Y, 1e-3f), MathF.Max(radius * MathF.Max(a.X, a.Z), 1e-3f));
    }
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

    // what the current shape was built from: the world rebuilds it when the mesh, its contents or the flag change
    [NotCopied] internal Rendering.Mesh? builtMesh;
    [NotCopied] internal int builtVersion;
    [NotCopied] internal bool builtConvex;
    internal bool Stale => builtMesh != Mesh || builtConvex != Convex || (Mesh != null && Mesh.Version != builtVersion);
    internal void MarkBuilt() { builtMesh = Mesh; builtConvex = Convex; builtVersion = Mesh?.Version ?? 0; }

    /// <summary>A non-convex mesh is a static triangle mesh even under a rigid body (it never moves with one).</summary>
    internal override bool IsStaticMesh => !Convex;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (Mesh == null || Mesh.Vertices.Length < 4) return null;
        var pts = new JVector[Mesh.Vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = J(Mesh.Vertices[i] * scale);
        var hull = new PointCloudShape(pts);
        // the point cloud is moved so its centre sits at the origin: put it back where the mesh has it
        var shift = hull.Shift;
        return shift == JVector.Zero ? hull : new TransformedShape(hull, shift);
    }

    internal override List<RigidBodyShape>? CreateMeshShapes(Vector3 scale)
    {
        if (Mesh == null || Mesh.Indices.Length < 3) return null;
        var v = Mesh.Vertices;
        var pts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) pts[i] = J(v[i] * scale + Center * scale);
        var idx = Mesh.Indices;
        int n = idx.Length / 3 * 3;
        var tris = new List<JTriangle>(n / 3);
        for (int i = 0; i < n; i += 3)
        {
            if ((uint)idx[i] >= (uint)pts.Length || (uint)idx[i + 1] >= (uint)pts.Length || (uint)idx[i + 2] >= (uint)pts.Length) continue;
            var a = pts[idx[i]]; var b = pts[idx[i + 1]]; var c = pts[idx[i + 2]];
            var cr = JVector.Cross(b - a, c - a);
            if (cr.LengthSquared() < 1e-12f) continue; // degenerate
            tris.Add(new JTriangle(a, b, c));
        }
        if (tris.Count == 0) return null;
        var mesh = new TriangleMesh(tris);
        var list = new List<RigidBodyShape>(tris.Count);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) list.Add(t);
        return list;
    }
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
