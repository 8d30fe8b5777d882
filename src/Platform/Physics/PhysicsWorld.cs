using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The engine's physics module: one simulated world per engine, created when the first body or collider is
/// enabled. Each fixed step it follows moved transforms, applies forces and drag, steps the world
/// (single-threaded, deterministic), writes poses back to transforms and delivers trigger and contact events.
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule, ITransformWatcher
{
    public static PhysicsWorld Of(GameEngine engine)
    {
        var w = engine.GetModule<PhysicsWorld>();
        if (w == null) { w = new PhysicsWorld(engine); engine.AddModule(w); }
        return w;
    }

    /// <summary>The physics world of the current engine, or null when none exists yet.</summary>
    public static PhysicsWorld? Current => GameEngine.HasCurrent ? GameEngine.Current.GetModule<PhysicsWorld>() : null;

    /// <summary>The simulated world (diagnostics and benchmarks).</summary>
    public World World { get; }
    public GameEngine Engine { get; }
    /// <summary>Physics steps run so far.</summary>
    public int StepCount => stepIndex;

    readonly List<Rigidbody> bodies = new(64);
    readonly List<Collider> statics = new(256);
    readonly List<MeshCollider> meshColliders = new(8);
    readonly List<Collider> movedStatics = new(16);
    readonly List<Joint> joints = new(16);
    readonly List<WheelCollider> wheels = new(8);
    readonly Dictionary<ulong, Collider> shapeOwners = new(512);
    readonly List<Collider> tempColliders = new(16);
    int nextId, stepIndex, matrixVersion;
    // the pair filter is only asked when it can turn a pair down: a trigger, a layer pair that does not collide, a joint
    readonly PairFilter pairFilter;
    int triggerColliders;
    bool matrixIgnores;
    // the owning engine's gravity and layer matrix
    readonly EngineState state;
    float stepDt = 0.02f;

    public PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
        state = engine.state;
        World = new World();
        World.SolveMode = SolveMode.Deterministic;
        World.ThreadModel = World.ThreadModelType.Regular;
        World.Gravity = J(state.Gravity);
        pairFilter = new PairFilter(this);
        World.BroadPhaseFilter = pairFilter;
        matrixVersion = state.Matrix.Version;
        matrixIgnores = AnyIgnored(state.Matrix);
        ReserveWorld();
    }

    // ================= registration =================

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null || rb.IsDestroyed) return;
        rb.world = this;
        rb.physicsId = ++nextId;
        bool reused = rb.keptBody != null && rb.keptIn == this;
        var b = reused ? rb.keptBody! : World.CreateRigidBody();
        rb.keptBody = null; rb.keptIn = null;
        ReserveBody(b, moving: true);
        b.Tag = rb;
        b.Damping = (0f, 0f);
        rb.body = b;
        var t = rb.Transform;
        b.Position = J(BodyOrigin(rb));
        b.Orientation = J(t.Rotation);
        rb.depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) rb.depth++;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);

        // colliders at or below the body (up to another body) move onto it
        tempColliders.Clear();
        rb.SceneObject.CollectInChildren(tempColliders);
        foreach (var c in tempColliders)
        {
            if (!c.registered || c.IsStaticMesh || c.FindBody(null) != rb) continue;
            DetachShapes(c);
            AttachShapes(c, rb);
        }
        tempColliders.Clear();
        ApplyProperties(rb);
        rb.wakePending = true;
        rolesDirty = true;
        // a kept body woken now falls asleep again in its first step (the library still counts it as lying
        // still since before it was switched off); woken once more after that step, it stays awake
        if (reused && b.MotionType == MotionType.Dynamic) { b.SetActivationState(true); rb.wakeAfterStep = true; }
        rb.PushStateToBody();
        if (rb.IsSleepingRequested) rb.wakePending = false;
        rb.previousPosition = rb.currentPosition = t.Position;
        rb.previousRotation = rb.currentRotation = t.Rotation;
        rb.lastValidPosition = t.Position; rb.lastValidRotation = t.Rotation;
        rb.syncedVersion = t.Version;
        // a body asleep costs the step nothing: its transform tells us when someone moves it
        t.Watcher = this;
        rb.nested = t.Parent != null;
        rb.moved = false;
        rb.rested = false;
        TopUpPairs();
    }

    /// <summary>Takes a body out of the simulation. Switched off (<paramref name="keep"/>), its simulated body
    /// stays, without shapes and asleep, for when it comes back.</summary>
    internal void RemoveBody(Rigidbody rb, bool keep = false)
    {
        var b = rb.body;
        if (b == null) return;
        rb.PullStateFromBody();
        // (each joint leaves the lists of both its bodies)
        for (int i = rb.joints.Count - 1; i >= 0; i = Math.Min(i, rb.joints.Count) - 1) rb.joints[i].DestroyNative(keep);
        tempColliders.Clear();
        tempColliders.AddRange(rb.attached);
        foreach (var c in tempColliders) DetachShapes(c);
        if (keep) Keep(b); else World.Remove(b);
        if (keep) { rb.keptBody = b; rb.keptIn = this; }
        rb.body = null;
        bodies.Remove(rb);
        rolesDirty = true;
        // its colliders fall to the next body above them, or become static; those going away say goodbye (also
        // those below an object being switched off right now, which still look active until their turn comes)
        foreach (var c in tempColliders)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && !BeingSwitchedOff(c))
            {
                var other = c.FindBody(rb);
                if (other != null) { if (other.body == null) AddBody(other); else AttachShapes(c, other); }
                else CreateStatic(c);
            }
            else
            {
                ForgetPairs(c);
                c.registered = false;
            }
        }
        tempColliders.Clear();
        rb.pendingForce = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        rb.world = null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered || c.IsDestroyed) return;
        c.registered = true;
        c.world = this;
        c.layer = c.SceneObject.Layer;
        CountTrigger(c);
        c.physicsId = ++nextId;
        if (c is MeshCollider mc) meshColliders.Add(mc);
        var rb = c.IsStaticMesh ? null : c.FindBody(null);
        if (rb != null)
        {
            if (rb.body == null) AddBody(rb);
            if (c.owner == null && c.staticBody == null) AttachShapes(c, rb);
        }
        else CreateStatic(c);
        TopUpPairs();
    }

    /// <summary>A body switched off for good (removed): its kept simulated body goes.</summary>
    internal void DropKept(Rigidbody rb)
    {
        if (rb.keptBody == null) return;
        World.Remove(rb.keptBody);
        rb.keptBody = null;
        rb.keptIn = null;
    }

    // without shapes and asleep it meets nothing and costs nothing (a static one, woken later, fell asleep at once)
    static void Keep(JBody b)
    {
        if (b.MotionType == MotionType.Static) return;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.SetActivationState(false);
    }

    /// <summary>Whether an object above the collider (or its own) is being switched off: the flags of the objects
    /// below it are only cleared when the switch reaches them.</summary>
    static bool BeingSwitchedOff(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf || !t.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    internal void RemoveCollider(Collider c, bool keep = false)
    {
        if (!keep && c.keptStatic != null) { World.Remove(c.keptStatic); c.keptStatic = null; }
        if (!c.registered) return;
        ForgetPairs(c);
        DetachShapes(c, keep);
        c.registered = false;
        if (c.countedTrigger) { c.countedTrigger = false; triggerColliders--; }
        if (c is MeshCollider mc) meshColliders.Remove(mc);
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (!c.registered) return;
        CountTrigger(c);
        ForgetPairs(c);
        DetachShapes(c);
        c.keptPlaced = null;
        var rb = c.IsStaticMesh ? null : c.FindBody(null);
        if (rb != null && rb.body == null) AddBody(rb);
        if (c.owner != null || c.staticBody != null) return;
        if (rb != null && rb.body != null) AttachShapes(c, rb);
        else CreateStatic(c);
    }

    void CountTrigger(Collider c)
    {
        if (c.countedTrigger == c.IsTrigger) return;
        c.countedTrigger = c.IsTrigger;
        triggerColliders += c.IsTrigger ? 1 : -1;
    }

    static bool AnyIgnored(LayerMatrix m)
    {
        for (int i = 0; i < m.IgnoreMask.Length; i++) if (m.IgnoreMask[i] != 0) return true;
        return false;
    }

    internal void BodyPropertiesChanged(Rigidbody rb)
    {
        if (rb.body == null) return;
        ApplyProperties(rb);
        rb.body.SetActivationState(true);
        rb.rested = false;
    }

    void ApplyProperties(Rigidbody rb)
    {
        var b = rb.body!;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.kinematicNow = type == MotionType.Kinematic;
        if (b.MotionType != type)
        {
            b.MotionType = type;
            rolesDirty = true;
            if (type == MotionType.Kinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            rb.pendingForce = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        }
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = rb.AllowedAxes;
        UpdateMass(rb);
        if (rb.attached.Count > 0) { b.Friction = Math.Clamp(rb.attached[0].Friction, 0f, 10f); b.Restitution = Math.Clamp(rb.attached[0].Bounciness, 0f, 1f); }
        // moving the centre of mass moves the simulated origin
        var origin = J(BodyOrigin(rb));
        if (b.Position != origin) { RebuildShapes(rb); }
    }

    void UpdateMass(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.MotionType != MotionType.Dynamic && b.Shapes.Count == 0) return;
        if (b.Shapes.Count > 0) b.SetMassInertia(rb.Mass);
        else
        {
            float i = rb.Mass * 0.1f; // a 0.5 m ball's inertia, so a body without shapes still turns sensibly
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            b.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    void RebuildShapes(Rigidbody rb)
    {
        tempColliders.Clear();
        tempColliders.AddRange(rb.attached);
        foreach (var c in tempColliders) DetachShapes(c);
        rb.body!.Position = J(BodyOrigin(rb));
        foreach (var c in tempColliders) AttachShapes(c, rb);
        tempColliders.Clear();
    }

    static Vector3 BodyOrigin(Rigidbody rb)
    {
        var t = rb.Transform;
        var com = rb.CenterOfMass;
        return com == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(com * t.LossyScale, t.Rotation);
    }

    void AttachShapes(Collider c, Rigidbody rb)
    {
        var b = rb.body!;
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var invBody = Quaternion.Inverse(N(b.Orientation));
        var rel = Quaternion.Normalize(invBody * ct.Rotation);
        var worldCentre = ct.Position + Vector3.Transform(c.Center * scale, ct.Rotation);
        var offset = Vector3.Transform(worldCentre - N(b.Position), invBody);
        var placed = KeptShape(c, scale, offset, rel);
        var shape = placed != null ? null : c.CreateShape(scale);
        (c as MeshCollider)?.MarkBuilt();
        c.owner = rb;
        rb.attached.Add(c);
        rb.soleCollider = rb.attached.Count == 1 ? c : null;
        rb.wantsStamp = -1;
        rolesDirty = true;
        c.syncedScale = scale;
        if (placed == null && shape == null) { c.shapes = Array.Empty<RigidBodyShape>(); return; }
        placed ??= KeepShape(c, Place(shape!, offset, rel), scale, offset, rel);
        c.shapes = placed == c.keptPlaced ? c.keptArray : new[] { placed };
        b.AddShape(placed, MassInertiaUpdateMode.Preserve);
        shapeOwners[placed.ShapeId] = c;
        UpdateMass(rb);
        if (rb.attached.Count == 1) { b.Friction = Math.Clamp(c.Friction, 0f, 10f); b.Restitution = Math.Clamp(c.Bounciness, 0f, 1f); }
    }

    /// <summary>The collider's last shape when it is free and would sit where it sat before.</summary>
    static RigidBodyShape? KeptShape(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = c.keptPlaced;
        if (s == null || s.RigidBody != null || c.keptScale != scale) return null;
        var d = Vector3.Abs(c.keptOffset - offset);
        if (MathF.Max(d.X, MathF.Max(d.Y, d.Z)) > 1e-4f || MathF.Abs(Quaternion.Dot(c.keptRotation, rotation)) < 1 - 1e-7f) return null;
        return s;
    }

    static RigidBodyShape KeepShape(Collider c, RigidBodyShape placed, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // a mesh collider's hull follows its mesh, which may change under it: made each time
        if (c is MeshCollider) return placed;
        c.keptPlaced = placed;
        c.keptArray = new[] { placed };
        c.keptScale = scale; c.keptOffset = offset; c.keptRotation = rotation;
        return placed;
    }

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        var m = turned ? JMatrix.CreateFromQuaternion(J(rotation)) : JMatrix.Identity;
        return new TransformedShape(shape, J(offset), m);
    }

    void CreateStatic(Collider c)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        c.syncedScale = scale;
        c.syncedVersion = ct.Version;
        c.owner = null;
        var b = c.keptStatic ?? World.CreateRigidBody();
        c.keptStatic = null;
        b.Tag = c;
        b.MotionType = MotionType.Static;
        b.Position = J(ct.Position);
        b.Orientation = J(ct.Rotation);
        b.Friction = Math.Clamp(c.Friction, 0f, 10f);
        b.Restitution = Math.Clamp(c.Bounciness, 0f, 1f);
        c.staticBody = b;
        (c as MeshCollider)?.MarkBuilt();
        if (c.IsStaticMesh)
        {
            var list = c.CreateMeshShapes(scale);
            if (list != null)
            {
                c.shapes = list.ToArray();
                b.AddShapes(list, MassInertiaUpdateMode.Preserve);
            }
            else c.shapes = Array.Empty<RigidBodyShape>();
        }
        else
        {
            var offset = c.Center * scale;
            var placed = KeptShape(c, scale, offset, Quaternion.Identity);
            var shape = placed != null ? null : c.CreateShape(scale);
            if (placed != null || shape != null)
            {
                placed ??= KeepShape(c, Place(shape!, offset, Quaternion.Identity), scale, offset, Quaternion.Identity);
                c.shapes = placed == c.keptPlaced ? c.keptArray : new[] { placed };
                b.AddShape(placed, MassInertiaUpdateMode.Preserve);
            }
            else c.shapes = Array.Empty<RigidBodyShape>();
        }
        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        ReserveStatic(b);
        c.staticIndex = statics.Count;
        statics.Add(c);
        rolesDirty = true;
        ct.Watcher = this;
    }

    void DetachShapes(Collider c, bool keep = false)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (c.owner != null)
        {
            var rb = c.owner;
            if (rb.body != null)
            {
                foreach (var s in c.shapes) rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                rb.attached.Remove(c);
                UpdateMass(rb);
            }
            else rb.attached.Remove(c);
            rb.soleCollider = rb.attached.Count == 1 ? rb.attached[0] : null;
            rb.wantsStamp = -1;
            rolesDirty = true;
            c.owner = null;
        }
        else if (c.staticBody != null)
        {
            // a plain collider switched off keeps its static body without shapes; a mesh's goes with its triangles
            if (keep && !c.IsStaticMesh)
            {
                foreach (var s in c.shapes) c.staticBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c.keptStatic = c.staticBody;
            }
            else World.Remove(c.staticBody);
            ForgetStatic(c.staticBody);
            c.staticBody = null;
            int i = c.staticIndex;
            if (i >= 0 && i < statics.Count && statics[i] == c)
            {
                var last = statics[^1];
                statics[i] = last; last.staticIndex = i;
                statics.RemoveAt(statics.Count - 1);
            }
            c.staticIndex = -1;
            rolesDirty = true;
            // a collider moving onto a body leaves its transform unwatched: the body's pose is written every step
            if (!HasStatic(c.Transform)) c.Transform.Watcher = null;
        }
        c.shapes = Array.Empty<RigidBodyShape>();
    }

    static bool HasStatic(Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider { staticBody: not null } or Rigidbody { body: not null }) return true;
        return false;
    }

    /// <summary>Puts a body where its transform is (a teleport: wakes it and drops stale contacts).</summary>
    internal void SyncBodyFromTransform(Rigidbody rb, bool teleport)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        if (teleport || b.MotionType != MotionType.Kinematic)
        {
            b.Position = J(BodyOrigin(rb));
            b.Orientation = J(t.Rotation);
            b.ClearContactCache();
            b.SetActivationState(true);
            rb.wakePending = true;
            rb.previousPosition = rb.currentPosition = t.Position;
            rb.previousRotation = rb.currentRotation = t.Rotation;
            rb.lastValidPosition = t.Position; rb.lastValidRotation = t.Rotation;
            rb.syncedVersion = t.Version;
        }
    }

    internal void AddJoint(Joint j) { if (!joints.Contains(j)) joints.Add(j); }
    internal void RemoveJoint(Joint j, bool keep) { j.DestroyNative(keep); joints.Remove(j); }
    internal void AddWheel(WheelCollider w) { if (!wheels.Contains(w)) wheels.Add(w); }
    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);
    internal int CountWheels(Rigidbody rb)
    {
        int n = 0;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].Body == rb) n++;
        return n;
    }

    /// <summary>The collider a shape belongs to.</summary>
    internal static Collider? ColliderOf(RigidBodyShape s)
    {
        var tag = s.RigidBody?.Tag;
        if (tag is Collider c) return c;
        if (tag is Rigidbody rb)
        {
            if (rb.soleCollider != null) return rb.soleCollider;
            var list = rb.attached;
            for (int i = 0; i < list.Count; i++)
            {
                var sh = list[i].shapes;
                for (int k = 0; k < sh.Length; k++) if (sh[k] == s) return list[i];
            }
        }
        return null;
    }

    void IEngineModule.SceneUnloaded(Scene scene) { }
}
