using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;
using NativeJoint = Jitter2.Dynamics.Constraints.Joint;
using NativeHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Limits of a hinge in degrees.</summary>
public struct JointLimits
{
    public float Min, Max;
    public JointLimits(float min, float max) { Min = min; Max = max; }
}

/// <summary>A hinge motor: drives the relative spin to <see cref="TargetVelocity"/> (degrees per second) with at most
/// <see cref="Force"/> (newton metres).</summary>
public struct JointMotor
{
    public float TargetVelocity, Force;
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; }
}

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none).
/// The anchor is in this object's local space. Bodies joined together do not collide unless asked.
/// </summary>
public abstract class Joint : Component
{
    public Rigidbody? ConnectedBody;
    public Vector3 Anchor;
    public bool EnableCollision;

    [NotCopied] internal Rigidbody? Body;
    [NotCopied] internal NativeJoint? native;
    [NotCopied] Rigidbody? nativeConnected;
    [NotCopied] PhysicsWorld? world;

    /// <summary>Whether the joint is live in the physics world.</summary>
    public bool IsConnected => native != null;

    public override void OnEnable() { world = PhysicsWorld.Of(GameEngine.Current); world.AddJoint(this); }
    // (the joint itself is made at the next physics step)
    public override void OnDisable() => world?.RemoveJoint(this, keep: true);
    public override void OnRemove() => world?.RemoveJoint(this, keep: false);

    // A joint switched off with its bodies is kept in the library, disabled, with the pose of one body seen from
    // the other: switched on again with the same simulated bodies in the same pose (a pooled vehicle taken out
    // again, moved as a whole), it is only enabled, instead of made anew (a few hundred bytes a joint).
    [NotCopied] NativeJoint? kept;
    [NotCopied] JBody? keptOwn, keptOther;
    [NotCopied] JVector keptOffset;
    [NotCopied] JQuaternion keptTurn;
    const float KeptSlack = 5e-3f, KeptTurnSlack = 1e-5f;

    internal void TryCreateNative(PhysicsWorld w)
    {
        if (native != null) return;
        var own = GetComponent<Rigidbody>();
        if (own == null || own.body == null) return;
        var other = ConnectedBody.Exists() ? ConnectedBody : null;
        if (other != null && other.body == null) return;
        if (other == own) { Log.Warning($"Joint on '{Name}' is connected to its own body; ignored."); return; }
        if (kept != null && !TakeKept(w, own, other)) DropKept();
        native ??= CreateNative(w, own, other, Transform.TransformPoint(Anchor));
        Body = own; nativeConnected = other;
        own.joints.Add(this);
        other?.joints.Add(this);
        own.body.AllowedMotion = own.AllowedAxes;
        own.body.SetActivationState(true);
        other?.body!.SetActivationState(true);
        w.ReserveIsland(own.body);
    }

    /// <summary>Takes the joint out of the step; <paramref name="keep"/> disables it in the library for a
    /// switch-on to come, otherwise it is removed there.</summary>
    internal void DestroyNative(bool keep = false)
    {
        if (!keep) DropKept();
        if (native == null) return;
        var ownBody = Body?.body;
        if (keep && ownBody != null && Alive(native))
        {
            var otherBody = nativeConnected?.body ?? ownBody.World.NullBody;
            (keptOffset, keptTurn) = Relative(ownBody, otherBody);
            keptOwn = ownBody; keptOther = otherBody;
            try { native.Disable(); kept = native; }
            catch (Exception ex) { Log.Warning($"Joint on '{Name}': disabling failed: {ex.Message}"); Remove(native); }
        }
        else Remove(native);
        native = null;
        Body?.joints.Remove(this);
        nativeConnected?.joints.Remove(this);
        if (Body?.body != null) Body.body.AllowedMotion = Body.AllowedAxes;
        Body = null; nativeConnected = null;
    }

    void Remove(NativeJoint j)
    {
        try { if (Alive(j)) j.Remove(); } catch (Exception ex) { Log.Warning($"Joint on '{Name}': removing failed: {ex.Message}"); }
    }

    void DropKept()
    {
        if (kept != null) Remove(kept);
        kept = null; keptOwn = keptOther = null;
    }

    /// <summary>The kept joint becomes the live one if nothing it was built from has changed.</summary>
    bool TakeKept(PhysicsWorld w, Rigidbody own, Rigidbody? other)
    {
        var otherBody = other?.body ?? w.World.NullBody;
        if (own.body != keptOwn || otherBody != keptOther || Anchor != builtAnchor || AxisChanged() || !Alive(kept!)) return false;
        var (offset, turn) = Relative(own.body!, otherBody);
        if ((offset - keptOffset).LengthSquared() > KeptSlack * KeptSlack) return false;
        float dot = MathF.Abs(JQuaternion.Dot(turn, keptTurn));
        if (1f - dot > KeptTurnSlack) return false;
        kept!.Enable();
        native = kept;
        kept = null; keptOwn = keptOther = null;
        return true;
    }

    static bool Alive(NativeJoint j)
    {
        foreach (var c in j.Constraints) if (!c.IsValid) return false;
        return true;
    }

    /// <summary>Where one body lies and how it is turned, seen from the other.</summary>
    static (JVector, JQuaternion) Relative(JBody own, JBody other)
    {
        var inverse = JQuaternion.Conjugate(other.Orientation);
        return (JVector.Transform(own.Position - other.Position, inverse), inverse * own.Orientation);
    }

    [NotCopied] Vector3 builtAnchor;
    [NotCopied] internal Vector3 builtAxis;

    internal virtual void BeforeStep(PhysicsWorld w)
    {
        var connected = ConnectedBody.Exists() ? ConnectedBody : null;
        // a joint is built at its first step (fields set right after adding it count) and rebuilt when they change
        if (native != null && (connected != nativeConnected || Anchor != builtAnchor || AxisChanged())) DestroyNative();
        if (native == null) { TryCreateNative(w); builtAnchor = Anchor; }
    }

    internal virtual bool AxisChanged() => false;

    internal abstract NativeJoint CreateNative(PhysicsWorld w, Rigidbody own, Rigidbody? other, Vector3 worldAnchor);
}

/// <summary>A hinge about <see cref="Axis"/> (this object's local space) through the anchor, with optional limits
/// and motor. Infinite angular drag on the hinged body holds it still relative to the connected body (a brake).</summary>
public sealed class HingeJoint : Joint
{
    public Vector3 Axis = Vector3.UnitX;
    public bool UseMotor;
    public JointMotor Motor;
    public bool UseLimits;
    public JointLimits Limits = new(-45, 45);

    /// <summary>Brake torque used for a body with infinite angular drag.</summary>
    const float BrakeTorque = 1e7f;

    NativeHinge? Hinge => native as NativeHinge;

    /// <summary>Hinge angle in degrees.</summary>
    public float Angle => Hinge?.HingeAngle.Angle.Degree ?? 0f;

    /// <summary>Spin of this body relative to the connected one about the axis, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (Body?.body == null) return 0f;
            var axis = Vector3.Normalize(Transform.TransformDirection(Axis));
            var rel = Body.AngularVelocity - (ConnectedBody.Exists() ? ConnectedBody.AngularVelocity : Vector3.Zero);
            return Vector3.Dot(rel, axis) * (180f / MathF.PI);
        }
    }

    internal override bool AxisChanged() => Axis != builtAxis;

    internal override NativeJoint CreateNative(PhysicsWorld w, Rigidbody own, Rigidbody? other, Vector3 worldAnchor)
    {
        builtAxis = Axis;
        var axis = Transform.TransformDirection(Axis);
        if (axis.LengthSquared() < 1e-12f) axis = Transform.Right;
        axis = Vector3.Normalize(axis);
        var limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(Limits.Min, Limits.Max), MathF.Max(Limits.Min, Limits.Max)) : AngularLimit.Full;
        var b2 = other?.body ?? w.World.NullBody;
        var h = new NativeHinge(w.World, own.body!, b2, J(worldAnchor), J(axis), limit, JointDrive.Motor);
        // stiff joints: the default softness lets heavy bodies sag on their wheels
        h.BallSocket.Softness = 0f;
        h.BallSocket.Bias = 0.5f;
        h.HingeAngle.Softness = 0f;
        h.HingeAngle.LimitSoftness = 0f;
        h.Motor!.MaximumTorque = 0f;
        appliedLimits = UseLimits ? (MathF.Min(Limits.Min, Limits.Max), MathF.Max(Limits.Min, Limits.Max)) : (float.NegativeInfinity, float.PositiveInfinity);
        return h;
    }

    internal override void BeforeStep(PhysicsWorld w)
    {
        base.BeforeStep(w);
        var h = Hinge;
        if (h == null || Body == null) return;
        var m = h.Motor!;
        if (float.IsPositiveInfinity(Body.AngularDrag))
        {
            m.TargetVelocity = 0f; m.MaximumTorque = BrakeTorque;
        }
        else if (UseMotor && float.IsFinite(Motor.TargetVelocity) && float.IsFinite(Motor.Force))
        {
            if (Motor.Force > 0 && !Body.body!.IsActive) Body.body.SetActivationState(true); // a motor does not wake its body
            // the motor drives the connected body relative to this one: reverse it so the target is this body's spin
            m.TargetVelocity = -Motor.TargetVelocity * (MathF.PI / 180f);
            m.MaximumTorque = MathF.Max(0f, Motor.Force);
        }
        else m.MaximumTorque = 0f;
        var wanted = UseLimits ? (MathF.Min(Limits.Min, Limits.Max), MathF.Max(Limits.Min, Limits.Max)) : (float.NegativeInfinity, float.PositiveInfinity);
        if (wanted != appliedLimits)
        {
            appliedLimits = wanted;
            h.HingeAngle.Limit = UseLimits ? AngularLimit.FromDegree(wanted.Item1, wanted.Item2) : AngularLimit.Full;
        }
    }

    [NotCopied] (float, float) appliedLimits = (float.NegativeInfinity, float.PositiveInfinity);
}

/// <summary>Holds this body fixed to the connected body (or to the world), keeping their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override NativeJoint CreateNative(PhysicsWorld w, Rigidbody own, Rigidbody? other, Vector3 worldAnchor)
    {
        var b2 = other?.body ?? w.World.NullBody;
        var j = new WeldJoint(w.World, own.body!, b2, J(worldAnchor));
        j.BallSocket.Softness = 0f;
        j.BallSocket.Bias = 0.5f;
        return j;
    }
}
