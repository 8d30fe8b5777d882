using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>Suspension spring of a wheel: stiffness (N/m), damper (N s/m) and the rest point along the travel
/// (1 = fully extended, 0 = fully compressed).</summary>
public struct SuspensionSpring
{
    public float Spring, Damper, TargetPosition;
    public SuspensionSpring(float spring, float damper, float targetPosition) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}

/// <summary>
/// Tyre grip in one direction. The grip coefficient is <see cref="ExtremumValue"/> times <see cref="Stiffness"/>:
/// the tyre cancels slip up to that many times the load on the wheel.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip, ExtremumValue, AsymptoteSlip, AsymptoteValue, Stiffness;
    public readonly float Grip => MathF.Max(0f, ExtremumValue * Stiffness);
    public static WheelFrictionCurve Default => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
}

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point, Normal, ForwardDir, SidewaysDir;
    /// <summary>Suspension load, newtons.</summary>
    public float Force;
    /// <summary>Slip speeds (m/s): along the tyre (spin minus ground speed) and across it.</summary>
    public float ForwardSlip, SidewaysSlip;
    public Collider Collider;
}

/// <summary>
/// A raycast wheel on the nearest rigid body above it: a suspension ray along the body's down axis from the wheel's
/// centre point, spring and damper, motor and brake torque, steering about the body's up axis, and tyre grip that
/// cancels sideways and braking slip up to the grip times the load.
/// </summary>
public sealed class WheelCollider : Component
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    public float Mass = 20f;
    public SuspensionSpring Spring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.Default;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.Default;
    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask = -1;

    [NotCopied] float motorTorque, brakeTorque, steerAngle;
    [NotCopied] PhysicsWorld? world;
    [NotCopied] Rigidbody? body;
    [NotCopied] bool grounded;
    [NotCopied] WheelHit hit;
    [NotCopied] float extension, spin, angle;
    [NotCopied] Vector3 force, forcePoint;
    [NotCopied] internal int shareCount;
    internal Rigidbody? Body => body;

    public float MotorTorque { get => motorTorque; set { if (float.IsFinite(value)) motorTorque = value; else Log.Warning($"WheelCollider '{Name}': refused motor torque {value}."); } }
    public float BrakeTorque { get => brakeTorque; set { if (float.IsFinite(value) && value >= 0) brakeTorque = value; else Log.Warning($"WheelCollider '{Name}': refused brake torque {value}."); } }
    /// <summary>Steering angle in degrees about the body's up axis (positive turns right).</summary>
    public float SteerAngle { get => steerAngle; set { if (float.IsFinite(value)) steerAngle = value; else Log.Warning($"WheelCollider '{Name}': refused steer angle {value}."); } }
    public bool IsGrounded => grounded;
    /// <summary>Wheel spin, revolutions per minute.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);
    public Rigidbody? AttachedRigidbody => body ?? FindBody();

    public override void OnEnable() { world = PhysicsWorld.Of(GameEngine.Current); world.AddWheel(this); body = null; }
    public override void OnDisable() { world?.RemoveWheel(this); grounded = false; }
    public override void OnRemove() => world?.RemoveWheel(this);

    Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    public bool GetGroundHit(out WheelHit wheelHit) { wheelHit = hit; return grounded; }

    /// <summary>The wheel's centre and rotation (steer and spin) for drawing.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rb = AttachedRigidbody;
        var baseRot = rb != null ? rb.Transform.Rotation : Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, baseRot);
        position = Transform.TransformPoint(Center) - up * (grounded ? extension : SuspensionDistance);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        rotation = Quaternion.Normalize(baseRot * steer * roll);
    }

    internal void ComputeForces(PhysicsWorld w, float dt)
    {
        force = Vector3.Zero;
        if (body == null || body.body == null || !body.IsActiveAndEnabled) body = FindBody();
        var rb = body;
        if (rb == null || rb.body == null || rb.IsKinematic || !(Radius > 0) || !(SuspensionDistance >= 0))
        {
            grounded = false;
            return;
        }
        // wheels on the same body share its mass when cancelling slip
        if (shareCount <= 0) shareCount = CountSiblings(rb);
        var bodyRot = rb.Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var top = Transform.TransformPoint(Center);
        float rayLength = SuspensionDistance + Radius;
        if (!w.RayCast(top, -up, rayLength, GroundMask, false, rb, out var rh))
        {
            grounded = false;
            extension = SuspensionDistance;
            float inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
            spin += motorTorque / inertia * dt;
            if (brakeTorque > 0) spin = MoveTowards(spin, 0, brakeTorque / inertia * dt);
            spin *= 1f / (1f + 0.5f * dt);
            return;
        }
        grounded = true;
        extension = MathF.Max(0f, rh.Distance - Radius);
        float rest = Math.Clamp(Spring.TargetPosition, 0f, 1f) * SuspensionDistance;
        var centre = top - up * extension;
        var vPoint = rb.GetPointVelocity(rh.Point);
        var groundBody = rh.Collider.AttachedRigidbody;
        if (groundBody != null) vPoint -= groundBody.GetPointVelocity(rh.Point);
        float compressionSpeed = -Vector3.Dot(vPoint, up);
        float load = Spring.Spring * (rest - extension) + Spring.Damper * compressionSpeed;
        // bottoming out: the tyre itself carries what the spring cannot
        if (rh.Distance < Radius) load += Spring.Spring * 4f * (Radius - rh.Distance);
        load = MathF.Max(0f, load);

        var n = rh.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * (MathF.PI / 180f));
        var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRot), steer);
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Transform(Vector3.UnitZ, bodyRot);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        float vf = Vector3.Dot(vPoint, fwd), vs = Vector3.Dot(vPoint, side);
        float share = rb.Mass / shareCount;

        float lateral = -vs * share / dt;
        float maxLat = SidewaysFriction.Grip * load;
        lateral = Math.Clamp(lateral, -maxLat, maxLat);

        float drive = motorTorque / Radius;
        if (brakeTorque > 0)
        {
            float stop = -vf * share / dt;
            float maxBrake = brakeTorque / Radius;
            drive += Math.Clamp(stop - drive, -maxBrake, maxBrake);
        }
        float maxLong = ForwardFriction.Grip * load;
        drive = Math.Clamp(drive, -maxLong, maxLong);

        // one grip budget for both directions
        float maxAll = MathF.Max(maxLat, maxLong);
        float total = MathF.Sqrt(drive * drive + lateral * lateral);
        if (total > maxAll && total > 0) { drive *= maxAll / total; lateral *= maxAll / total; }

        force = up * load + fwd * drive + side * lateral;
        forcePoint = centre;
        spin = vf / Radius;
        hit = new WheelHit
        {
            Point = rh.Point,
            Normal = n,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = spin * Radius - vf,
            SidewaysSlip = vs,
            Collider = rh.Collider,
        };
    }

    internal void ApplyForces()
    {
        if (force == Vector3.Zero || body == null) return;
        body.AddForceAtPosition(force, forcePoint);
    }

    internal void AfterStep(float dt)
    {
        shareCount = 0;
        angle += spin * dt;
        if (angle > MathF.PI * 2 || angle < -MathF.PI * 2) angle %= MathF.PI * 2;
    }

    static int CountSiblings(Rigidbody rb)
    {
        var w = rb.world;
        return w == null ? 1 : Math.Max(1, w.CountWheels(rb));
    }

    static float MoveTowards(float v, float target, float step) => MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
}
