using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

// Motion state and forces. (The simulation behind them lives in the physics world.)
public sealed partial class Rigidbody
{
    [NotCopied] Vector3 velocity, angularVelocity;
    [NotCopied] Vector3 pendingForce, pendingTorque;
    [NotCopied] bool sleeping;

    /// <summary>World velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { if (!Collider.Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused velocity."); return; } velocity = value; sleeping = false; }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { if (!Collider.Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused angular velocity."); return; } angularVelocity = value; sleeping = false; }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position { get => Transform.Position; set { if (!Collider.Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused position."); return; } Transform.Position = value; sleeping = false; } }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    public bool IsSleeping() => sleeping;
    public void WakeUp() => sleeping = false;
    public void Sleep() { sleeping = true; velocity = angularVelocity = Vector3.Zero; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(force)) { Log.Warning($"Rigidbody '{Name}': refused force."); return; }
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * Mass; break;
            case ForceMode.Impulse: velocity += force / Mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        if (force != Vector3.Zero) sleeping = false;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(torque)) { Log.Warning($"Rigidbody '{Name}': refused torque."); return; }
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * Mass; break;
            case ForceMode.Impulse: angularVelocity += torque / Mass; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        if (torque != Vector3.Zero) sleeping = false;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    public void AddExplosionForce(float force, Vector3 center, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        var d = WorldCenterOfMass - center;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = (dist > 1e-4f ? d / dist : Vector3.UnitY) + new Vector3(0, upwards, 0);
        float k = radius > 0 ? 1 - dist / radius : 1;
        AddForce(Vector3.Normalize(dir) * force * k, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to a pose over the next step (pushing what it meets).</summary>
    public void MovePosition(Vector3 position) => Position = position;
    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    void PropertiesChanged() { }
}
