using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum QueryTriggers { UseGlobal, Ignore, Collide }

/// <summary>
/// A simulated body. Its colliders are those at or below its object (up to another body). Mass, drag and angular
/// drag use the per-step forms (v *= 1 / (1 + drag * dt)). Invalid values (not finite, zero or negative mass) are
/// refused with a log line and the last valid state is kept.
/// </summary>
public sealed partial class Rigidbody : Component
{
    [Copied] float mass = 1f;
    [Copied] float drag, angularDrag = 0.05f;
    [Copied] bool useGravity = true, isKinematic;
    [Copied] RigidbodyConstraints constraints;
    [Copied] Vector3 centerOfMass;
    [Copied] bool hasCustomCenterOfMass;
    [Copied] float maxAngularVelocity = 7f;
    /// <summary>Smooth the drawn pose between physics steps.</summary>
    public bool Interpolate = true;

    public float Mass { get => mass; set { if (!float.IsFinite(value) || value <= 0) { Log.Warning($"Rigidbody '{Name}': refused mass {value}."); return; } mass = value; PropertiesChanged(); } }
    public float Drag { get => drag; set { if (float.IsNaN(value) || value < 0) { Log.Warning($"Rigidbody '{Name}': refused drag {value}."); return; } drag = value; } }
    public float AngularDrag { get => angularDrag; set { if (float.IsNaN(value) || value < 0) { Log.Warning($"Rigidbody '{Name}': refused angular drag {value}."); return; } angularDrag = value; PropertiesChanged(); } }
    public bool UseGravity { get => useGravity; set { useGravity = value; PropertiesChanged(); } }
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; PropertiesChanged(); } }
    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; PropertiesChanged(); } }
    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass { get => centerOfMass; set { if (!Collider.Finite(value)) { Log.Warning($"Rigidbody '{Name}': refused centre of mass."); return; } centerOfMass = value; hasCustomCenterOfMass = true; PropertiesChanged(); } }
    public float MaxAngularVelocity { get => maxAngularVelocity; set { if (float.IsNaN(value) || value < 0) { Log.Warning($"Rigidbody '{Name}': refused maximum angular velocity {value}."); return; } maxAngularVelocity = value; } }
    public bool HasCustomCenterOfMass => hasCustomCenterOfMass;

    // ---- registration with the physics world ----
    public override void OnEnable() => PhysicsWorld.Of(GameEngine.Current).AddBody(this);
    public override void OnDisable() => world?.RemoveBody(this, keep: true);
    public override void OnRemove() { world?.RemoveBody(this, keep: false); keptIn?.DropKept(this); }
}
