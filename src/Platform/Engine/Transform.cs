using System.Numerics;

namespace Platform.Engine;

public enum Space { World, Self }

/// <summary>Something that follows transforms (see <see cref="Transform.Watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform t);
}

/// <summary>Place of a scene object: local position, rotation and scale under an optional parent, with cached world values.</summary>
public sealed class Transform : EngineObject
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    // cached world values
    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>
    /// Changes on every change of this transform or one above it; followers (physics, renderers) compare it. Worked
    /// out on reading from the stamps up the chain, so a change never has to walk the subtree to count.
    /// </summary>
    public int Version
    {
        get
        {
            int v = stamp;
            for (var p = parent; p != null; p = p.parent) if (p.stamp > v) v = p.stamp;
            return v;
        }
    }
    int stamp;
    /// <summary>Hands out rising stamps to the changes of every transform.</summary>
    static int clock;

    /// <summary>Told about every change of this transform or one above it (the physics world follows static
    /// colliders this way instead of polling thousands of them each step).</summary>
    internal ITransformWatcher? Watcher;

    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public Transform? Parent { get => parent; set => SetParent(value, true); }
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // ---- local values ----
    public Vector3 LocalPosition { get => localPosition; set { if (!Valid(value)) return; localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotation; set { if (!Valid(value)) return; localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { if (!Valid(value)) return; localScale = value; Invalidate(); } }
    public Vector3 LocalEulerAngles { get => localRotation.ToEuler(); set => LocalRotation = MathX.Euler(value); }

    // ---- world values ----
    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (!Valid(value)) return;
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (!Valid(value)) return;
            value = Quaternion.Normalize(value);
            localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            Invalidate();
        }
    }

    public Vector3 EulerAngles { get => Rotation.ToEuler(); set => Rotation = MathX.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = MathX.FromToRotation(Vector3.UnitY, value); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = MathX.FromToRotation(Vector3.UnitX, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>
    /// Puts the object at a world pose whose values are known to be finite (the physics step's write-back): one
    /// change stamp and one walk of the subtree instead of two.
    /// </summary>
    internal void SetWorldPoseTrusted(Vector3 position, Quaternion rotation)
    {
        // normalised again like the rotation setter does, so the result is the same to the last bit
        if (parent == null) { localPosition = position; localRotation = Quaternion.Normalize(rotation); }
        else
        {
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            localPosition = parent.InverseTransformPoint(position);
        }
        Invalidate();
    }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { LocalPosition = position; LocalRotation = rotation; }

    // ---- conversions ----
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    // ---- movement ----
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) { Log.Warning($"Cannot parent '{Name}' under its own child."); return; }
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Invalidate();
        SceneObject.ParentChanged();
    }

    internal void SetParentSilently(Transform p)
    {
        parent = p;
        p.children.Add(this);
        Invalidate();
    }

    internal void SetParentSilentlyForCopy(Transform p) => SetParentSilently(p);

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.RootIndex();
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Turret"), including inactive ones.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    // ---- caching ----
    // A clean transform has clean parents (reading refreshes the chain upwards), so a dirty one has a dirty subtree:
    // marking stops there, and a transform set many times before it is read costs one walk of its subtree.
    void Invalidate()
    {
        stamp = Interlocked.Increment(ref clock);
        Watcher?.TransformChanged(this);
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        Watcher?.TransformChanged(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local; worldPosition = localPosition; worldRotation = localRotation; lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldPosition = localToWorld.Translation;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }
        dirty = false;
    }

    static bool Valid(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Valid(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
