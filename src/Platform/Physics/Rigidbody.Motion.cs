using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;
using static Platform.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// Motion state and forces. While the body is in a physics world the simulated body holds the state; before that
// (a dormant object in a scene being built) the values wait here and are handed over on registration.
public sealed partial class Rigidbody
{
    [NotCopied] Vector3 velocity, angularVelocity;
    [NotCopied] internal Vector3 pendingForce, pendingTorque, pendingAngularAcceleration;
    [NotCopied] bool sleeping;

    // ---- world link (internal) ----
    [NotCopied] internal JBody? body;
    /// <summary>The simulated body kept (shapeless, asleep) while this one is switched off, taken again when it
    /// comes back, so pooled and parked objects build nothing anew.</summary>
    [NotCopied] internal JBody? keptBody;
    [NotCopied] internal PhysicsWorld? keptIn;
    [NotCopied] internal bool wakeAfterStep;
    /// <summary>The body's number in its world (shared with the colliders' numbers).</summary>
    [NotCopied] internal int physicsId;
    /// <summary>The step in which this kinematic body measures its own contacts (-1: not this step).</summary>
    [NotCopied] internal int kinematicQueryStep = -1, kinematicTouchStep = -2;
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal readonly List<Collider> attached = new(2);
    /// <summary>The one collider on the body, or null when it has none or several (kept with <see cref="attached"/>).</summary>
    [NotCopied] internal Collider? soleCollider;
    [NotCopied] internal readonly List<Joint> joints = new(1);
    [NotCopied] internal int syncedVersion = -1;
    [NotCopied] internal int depth;
    [NotCopied] internal Vector3 previousPosition, currentPosition;
    [NotCopied] internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    [NotCopied] internal Vector3 lastValidPosition;
    [NotCopied] internal Quaternion lastValidRotation = Quaternion.Identity;
    [NotCopied] internal bool teleported;
    /// <summary>Woken since the last step (the simulation wakes it at the next one).</summary>
    [NotCopied] internal bool wakePending;
    /// <summary>Its transform was set by someone else since the last step (told by the transform itself).</summary>
    [NotCopied] internal bool moved;
    /// <summary>Under another transform (polled every step: a parent's move does not always tell the child) or kinematic
    /// (it follows its transform every step).</summary>
    [NotCopied] internal bool nested, kinematicNow;
    /// <summary>Lay asleep after the last step and has not been woken through us since: the next step's forces
    /// pass leaves it alone.</summary>
    [NotCopied] internal bool rested;
    /// <summary>Velocity at the start of the last step (contacts report the speed they were hit with).</summary>
    [NotCopied] internal Vector3 stepStartVelocity;
    // whether anything listens to this body's contacts, as of a listener stamp (-1 when its colliders changed)
    [NotCopied] internal int wantsStamp = -1;
    [NotCopied] internal bool wants;

    /// <summary>World velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => body != null ? N(body.Velocity) : velocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused velocity {value}."); return; }
            value *= LinearMask;
            velocity = value; sleeping = false; wakePending = true;
            if (body != null && body.MotionType == MotionType.Dynamic) body.Velocity = J(value);
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? N(body.AngularVelocity) : angularVelocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused angular velocity {value}."); return; }
            value *= AngularMask;
            angularVelocity = value; sleeping = false; wakePending = true;
            if (body != null && body.MotionType == MotionType.Dynamic) body.AngularVelocity = J(value);
        }
    }

    /// <summary>World position of the body (its object's position). Setting it teleports the body and wakes it.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused position {value}."); return; }
            Transform.Position = value; sleeping = false;
            world?.SyncBodyFromTransform(this, teleport: true);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!Finite(value) || value.LengthSquared() < 1e-12f) { Log.Warning($"Rigidbody '{Name}': refused rotation."); return; }
            Transform.Rotation = value; sleeping = false;
            world?.SyncBodyFromTransform(this, teleport: true);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass * Transform.LossyScale, Transform.Rotation);

    /// <summary>The pose to draw: between the last two physics steps by the engine's step fraction.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            if (body == null || !Interpolate) return Transform.Position;
            return Vector3.Lerp(previousPosition, currentPosition, GameEngine.Current.FixedStepFraction);
        }
    }

    public Quaternion InterpolatedRotation
    {
        get
        {
            if (body == null || !Interpolate) return Transform.Rotation;
            return Quaternion.Slerp(previousRotation, currentRotation, GameEngine.Current.FixedStepFraction);
        }
    }

    public bool IsSleeping() => body != null ? !body.IsActive && !wakePending : sleeping;
    public void WakeUp() { sleeping = false; wakePending = true; body?.SetActivationState(true); }
    public void Sleep()
    {
        sleeping = true; wakePending = false; velocity = angularVelocity = Vector3.Zero;
        if (body != null && body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) { Log.Warning($"Rigidbody '{Name}': refused force {force}."); return; }
        if (IsKinematic || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / Mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) { Log.Warning($"Rigidbody '{Name}': refused torque {torque}."); return; }
        if (IsKinematic || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            // angular acceleration and velocity change ignore the inertia, as for forces they ignore the mass
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) { Log.Warning($"Rigidbody '{Name}': refused force at position."); return; }
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        // an acceleration at a point is a force scaled by the mass; its torque goes through the inertia
        if (mode == ForceMode.Acceleration) AddTorque(torque * Mass, ForceMode.Force);
        else if (mode == ForceMode.VelocityChange) AddTorque(torque * Mass, ForceMode.Impulse);
        else AddTorque(torque, mode);
    }

    public void AddExplosionForce(float force, Vector3 center, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !Finite(center) || !float.IsFinite(radius) || !float.IsFinite(upwards)) { Log.Warning($"Rigidbody '{Name}': refused explosion force."); return; }
        var d = WorldCenterOfMass - center;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = (dist > 1e-4f ? d / dist : Vector3.UnitY) + new Vector3(0, upwards, 0);
        float k = radius > 0 ? 1 - dist / radius : 1;
        AddForce(Vector3.Normalize(dir) * force * k, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var c = body != null ? N(body.Position) : WorldCenterOfMass;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - c);
    }

    /// <summary>Moves a kinematic body to a pose over the next step (pushing what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) { Log.Warning($"Rigidbody '{Name}': refused position {position}."); return; }
        Transform.Position = position;
        if (!IsKinematic) world?.SyncBodyFromTransform(this, teleport: true);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(rotation) || rotation.LengthSquared() < 1e-12f) { Log.Warning($"Rigidbody '{Name}': refused rotation."); return; }
        Transform.Rotation = rotation;
        if (!IsKinematic) world?.SyncBodyFromTransform(this, teleport: true);
    }

    // ---- internals ----
    internal Vector3 LinearMask => new((constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1, (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);
    internal Vector3 AngularMask => float.IsPositiveInfinity(angularDrag) && joints.Count == 0 ? Vector3.Zero :
        new((constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1, (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    internal MotionAxes AllowedAxes
    {
        get
        {
            var a = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
            // infinite angular drag locks a free body's rotation (a jointed wheel is held by its joint's brake)
            if (float.IsPositiveInfinity(angularDrag) && joints.Count == 0) a &= ~MotionAxes.Angular;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
            return a;
        }
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return torque / Mass;
        var t = J(torque);
        return N(JVector.Transform(t, body.Data.InverseInertiaWorld));
    }

    /// <summary>Hands the state kept here to the simulated body (on registration).</summary>
    internal void PushStateToBody()
    {
        if (body == null) return;
        if (body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = J(velocity * LinearMask);
            body.AngularVelocity = J(angularVelocity * AngularMask);
            if (sleeping) body.SetActivationState(false);
        }
    }

    internal bool IsSleepingRequested => sleeping;

    /// <summary>Keeps the last state here when the body leaves the world.</summary>
    internal void PullStateFromBody()
    {
        if (body == null) return;
        // a body that comes back (a pooled object switched on again) starts awake
        velocity = N(body.Velocity); angularVelocity = N(body.AngularVelocity); sleeping = false;
    }

    void PropertiesChanged() => world?.BodyPropertiesChanged(this);
}
