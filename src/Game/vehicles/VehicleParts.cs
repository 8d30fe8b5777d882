/*
 * Provides the tuning data, wheel handling and physics probes that a vehicle is put together from;
 * nothing here runs by itself, so the owning vehicle has to make the calls. A WheelData sends
 * input to its collider in Apply, reads ground contact back in UpdateData and moves the visible
 * mesh in SyncWheelTransform. The three check classes place a box or ray by the vehicle's own
 * axes, query physics with triggers ignored and leave the answer in a public field. Righting a
 * vehicle uses the flag stored by the last OverturnCheck, so that check has to come before
 * AntiOverturn.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.VehicleSystem;

/// <summary>Engine and brake tuning of a wheeled vehicle.</summary>
[Serializable]
public sealed class EngineSettings
{
    public float MaxForwardSpeed = 30f;
    public float MaxRearSpeed = 20f;
    public float TorqueForce = 600f;
    public float BrakeForce = 1200f;
    public float AutoBrakeForce = 100f;
    /// <summary>
    /// Falls from 1 at input 0 to 0 at input 1.
    /// </summary>
    public AnimationCurve AccelerationCurve = new(new Keyframe(0, 1), new Keyframe(1, 0));
    public Vector3 CenterOfMass = Vector3.Zero;
}

/// <summary>How fast each smoothed input rises and falls, in input units per second.</summary>
[Serializable]
public sealed class PadSmooth
{
    /// <summary>
    /// At 2 units per second a full 0 to 1 change takes half a second; steering at 4 takes a
    /// quarter.
    /// </summary>
    public float RiseRateThrottle = 2f, FallRateThrotte = 2f;
    public float RiseRateSteer = 4f, FallRateSteer = 4f;
    public float RiseRateBrake = 2f, RiseFallBrake = 2f;
}

/// <summary>Where the driver sits and where its hands and feet go.</summary>
[Serializable]
public sealed class IKTargetPositions
{
    public Transform? CharacterPosition, LeftHandPositionIK, RightHandPositionIK, LeftFootPositionIK, RightFootPositionIK;
    /// <summary>
    /// One missing target out of the five is enough to make this false.
    /// </summary>
    public bool Complete => CharacterPosition.Exists() && LeftHandPositionIK.Exists() && RightHandPositionIK.Exists()
        && LeftFootPositionIK.Exists() && RightFootPositionIK.Exists();
}

/// <summary>How strongly the driver's body follows the vehicle.</summary>
[Serializable]
public sealed class DrivingProceduralAnimationWeights
{
    public float FrontalLeanWeight, SideLeanWeight, LookAtDirectionWeight, HintMovementWeight;
    public bool FootPlacement;
}

/// <summary>One wheel: its simulated collider, its visible mesh and its shares of drive, brake and steering.</summary>
[Serializable]
public sealed class WheelData
{
    float _wheelRotationX;
    public WheelCollider? WheelCollider;
    public Transform? WheelMesh;
    public bool JustRotateWheelXAxis;
    public float ThrottleInfluence;
    public float MaxSteerAngle;
    public float BrakeIncluence;

    /// <summary>
    /// Position and rotation are as fresh as the last SyncWheelTransform; forward, grounded and hit
    /// are as fresh as the last UpdateData. Without a collider they keep their initial values.
    /// </summary>
    public Vector3 WheelPosition { get; private set; }
    public Quaternion WheelRotation { get; private set; } = Quaternion.Identity;
    public Vector3 WheelForward { get; private set; } = Vector3.UnitZ;
    public bool IsGrounded { get; private set; }
    public WheelHit WheelHit { get; private set; }
    /// <summary>Spin angle of the mesh, degrees in 0..360.</summary>
    public float SpinAngle => _wheelRotationX;

    public WheelData(WheelCollider? wheelCollider, Transform? wheelMesh, bool justRotateX, float throttleInfluence, float brakeInfluence, float maxSteerAngle)
    {
        WheelCollider = wheelCollider; WheelMesh = wheelMesh; JustRotateWheelXAxis = justRotateX;
        ThrottleInfluence = throttleInfluence; BrakeIncluence = brakeInfluence; MaxSteerAngle = maxSteerAngle;
    }

    public void Apply(float motor, float steer, float brake)
    {
        if (WheelCollider == null) return;
        // Inputs are scaled by this wheel's shares: a MaxSteerAngle of 32 with steer 0.5 gives 16.
        // Motor and steer keep their sign, while a negative brake product is cut to 0.
        WheelCollider.MotorTorque = ThrottleInfluence * motor;
        WheelCollider.SteerAngle = MaxSteerAngle * steer;
        WheelCollider.BrakeTorque = MathF.Max(0, BrakeIncluence * brake);
    }

    public void UpdateData()
    {
        if (WheelCollider == null) return;
        IsGrounded = WheelCollider.GetGroundHit(out var hit);
        // Stored even when there is no contact, so test IsGrounded before using it.
        WheelHit = hit;
        // The steering turn is multiplied on the right, so it happens about the collider's own up
        // axis before the collider's world rotation is applied.
        var rot = WheelCollider.Transform.Rotation * MathX.AngleAxis(WheelCollider.SteerAngle, Vector3.UnitY);
        WheelForward = Vector3.Transform(Vector3.UnitZ, rot);
    }

    public void SyncWheelTransform()
    {
        if (WheelCollider == null) return;
        WheelCollider.GetWorldPose(out var pos, out var rot);
        // Rpm / 60 is turns per second and 360 makes it degrees: 60 rpm over a 0.02 s frame adds
        // 7.2.
        _wheelRotationX += Time.DeltaTime * (WheelCollider.Rpm / 60f * 360f);
        // One turn is added or removed per call, which restores the range while a frame's step
        // stays below 360: 365 becomes 5 and -10 becomes 350.
        if (_wheelRotationX > 360f) _wheelRotationX -= 360f;
        else if (_wheelRotationX < 0f) _wheelRotationX += 360f;
        var parent = WheelMesh?.Parent;
        // The collider's rotation is replaced by the parent's plus the accumulated spin, so the
        // mesh takes no steering from the collider. Its position still comes from the collider.
        if (JustRotateWheelXAxis && WheelMesh != null && parent != null)
            rot = parent.Rotation * MathX.AngleAxis(_wheelRotationX, Vector3.UnitX);
        WheelPosition = pos;
        WheelRotation = rot;
        if (WheelMesh != null && WheelMesh.Exists()) WheelMesh.SetPositionAndRotation(pos, rot);
    }
}

/// <summary>A box on the vehicle's roof that notices the vehicle lying upside down.</summary>
[Serializable]
public sealed class VehicleOverturnCheck
{
    public Vector3 CheckboxPosition = new(0, 1.5f, 0);
    public Vector3 CheckboxScale = new(0.4f, 0.3f, 1.5f);
    public int CheckboxLayerMask = -1;
    public bool EnableAntiOverturn;
    public float AntiOverturnSpeed = 1f;
    public bool IsOverturned;
    RaycastHit GroundHit;
    /// <summary>
    /// Reused by each check so that none allocates an array; the vehicle's own colliders take up
    /// slots too.
    /// </summary>
    readonly Collider[] found = new Collider[8];
    /// <summary>How far below the vehicle the ground is looked for when righting it.</summary>
    public float GroundProbeDistance = 6f;

    public void OverturnCheck(Transform vehicle)
    {
        // The offset follows the vehicle's axes, so the default box is 1.5 above an upright
        // vehicle and 1.5 below one on its roof, where it meets the ground.
        var c = vehicle.Position + vehicle.Right * CheckboxPosition.X + vehicle.Up * CheckboxPosition.Y + vehicle.Forward * CheckboxPosition.Z;
        int n = Physics.OverlapBoxNonAlloc(c, CheckboxScale, found, vehicle.Rotation, CheckboxLayerMask, QueryTriggers.Ignore);
        IsOverturned = false;
        // Colliders under the vehicle's own transform are skipped, otherwise its body could report
        // itself as the ground. One foreign collider settles the answer.
        for (int i = 0; i < n; i++) if (!found[i].Transform.IsChildOf(vehicle)) { IsOverturned = true; break; }
    }

    public void AntiOverturn(Transform vehicle)
    {
        if (!IsOverturned) return;
        // the ground under the vehicle (world down, from a little above it) gives the normal to turn to
        var from = vehicle.Position + Vector3.UnitY * 2f;
        // World up stays the target when the ray finds nothing, finds the vehicle itself or
        // returns a near-zero normal. Starting 2 above the vehicle, the default 6 long ray ends 4
        // below its position.
        var normal = Vector3.UnitY;
        if (Physics.Raycast(from, -Vector3.UnitY, out GroundHit, GroundProbeDistance, CheckboxLayerMask, QueryTriggers.Ignore)
            && !GroundHit.Collider.Transform.IsChildOf(vehicle) && GroundHit.Normal.LengthSquared() > 0.5f)
            normal = GroundHit.Normal;
        // Applies the turn from the current up to the normal on top of the present rotation,
        // rather than building a new one that would lose the heading.
        var target = MathX.FromToRotation(vehicle.Up, normal) * vehicle.Rotation;
        // Each call covers a fraction of the remaining turn, 2% at speed 1 and a 0.02 s step, so
        // the motion eases out; the clamp prevents overshoot on long frames.
        var rot = Quaternion.Normalize(Quaternion.Lerp(vehicle.Rotation, target, MathX.Clamp01(AntiOverturnSpeed * Time.DeltaTime)));
        var rb = vehicle.SceneObject.GetComponent<Rigidbody>();
        if (rb != null) rb.Rotation = rot; else vehicle.Rotation = rot;
    }
}

/// <summary>A box test against the vehicle's surroundings.</summary>
[Serializable]
public sealed class VehicleOverlapBoxCheck
{
    public Vector3 CheckboxPosition = Vector3.Zero;
    public Vector3 CheckboxScale = new(0.4f, 0.4f, 0.4f);
    public int CheckboxLayerMask = -1;
    public bool Collided;
    readonly Collider[] found = new Collider[8];

    public void Check(Transform vehicle)
    {
        var c = vehicle.Position + vehicle.Right * CheckboxPosition.X + vehicle.Up * CheckboxPosition.Y + vehicle.Forward * CheckboxPosition.Z;
        // Unlike OverturnCheck, this has no filter for the vehicle's own colliders, so they count
        // when the box and mask reach them.
        Collided = Physics.OverlapBoxNonAlloc(c, CheckboxScale, found, vehicle.Rotation, CheckboxLayerMask, QueryTriggers.Ignore) > 0;
        if (Collided) Log.Info("collided");
    }
}

/// <summary>A ray from a point on the vehicle.</summary>
[Serializable]
public sealed class VehicleRaycastCheck
{
    public Vector3 OriginPosition = Vector3.Zero;
    public float RayMaxDistance = 1f;
    public int RayLayerMask = -1;
    public bool IsCollided;
    public RaycastHit raycastHit;

    public void Check(Transform vehicle, Vector3 direction)
    {
        // Only the origin follows the vehicle's axes; direction goes to the raycast unchanged.
        // raycastHit is overwritten on each call and describes a hit only while IsCollided is
        // true.
        var o = vehicle.Position + vehicle.Right * OriginPosition.X + vehicle.Up * OriginPosition.Y + vehicle.Forward * OriginPosition.Z;
        IsCollided = Physics.Raycast(o, direction, out raycastHit, RayMaxDistance, RayLayerMask, QueryTriggers.Ignore);
    }
}
