/*
 * Turns driver input into wheel torque, steering and braking once a frame. OnUpdate measures
 * velocity in the vehicle's own axes, smooths the inputs, applies them to the wheels, then derives
 * grounding and an up direction from the wheels. The order matters: smoothing reads this frame's
 * velocity, and the wheels read the smoothed values. OnFixedUpdate uses the grounding result to
 * right the vehicle in the air. Subclasses supply the wheels through UpdateWheelsData and call the
 * protected helpers themselves.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.VehicleSystem;

/// <summary>
/// The base of every wheeled vehicle: turns the driver's steer, throttle and brake into smoothed values, drives its
/// wheel colliders with them, keeps the visible wheels on the simulated ones and offers the helpers the concrete
/// vehicles use (anti-roll bar, ground alignment, boost, exit place, probes).
/// </summary>
public class Vehicle : Component
{
    float _steer, _throttle, _brake;
    public const float INPUTS_DEATH_ZONE = 0.1f;
    protected WheelData[] WheelsData = Array.Empty<WheelData>();
    protected bool CanTurnToUpInAir;
    public bool UseDefaultInputs = true;
    public Vector3 CharacterExitingPosition = new(-1, 0, 0);
    public EngineSettings Engine = new();
    public PadSmooth DrivePadSmooth = new();
    public AnimationCurve SteerVsSpeed = new(new Keyframe(10, 1), new Keyframe(35, 0.3f));
    public IKTargetPositions InverseKinematicTargetPositions = new();
    public DrivingProceduralAnimationWeights AnimationWeights = new();
    public float RotateToUpInAirSpeed = 1f;
    public bool IsOn;

    public float FinalSteer { get; private set; }
    public float FinalThrottle { get; private set; }
    public float FinalBrake { get; private set; }
    public bool IsGrounded { get; private set; }
    public WheelHit WheelHit { get; private set; }
    public Vector3 LocalVelocity { get; private set; }
    public Vector3 WheelsUpDirection { get; private set; } = Vector3.UnitY;
    public float CurrentSteerVsSpeed { get; private set; }
    public Rigidbody? RigidBody { get; private set; }
    public float ForwardSpeed => LocalVelocity.Z;
    public int WheelsCount => WheelsData.Length;

    public float Throttle { get => _throttle; set => _throttle = Clamp1(value); }
    public float Steer { get => _steer; set => _steer = Clamp1(value); }
    public float Brake { get => _brake; set => _brake = Clamp1(value); }

    /// <summary>
    /// NaN and infinity become 0, because a NaN let into the smoothed values would carry over from
    /// frame to frame.
    /// </summary>
    static float Clamp1(float v) => float.IsFinite(v) ? MathX.Clamp(v, -1f, 1f) : 0f;

    public override void OnCreate()
    {
        // Set before UpdateWheelsData runs, so an override of that method can still switch it off,
        // and can already use RigidBody.
        CanTurnToUpInAir = true;
        RigidBody = GetComponent<Rigidbody>();
        UpdateWheelsData();
    }

    public override void OnStart() => UpdateCenterOfMass();

    public void UpdateCenterOfMass()
    {
        if (RigidBody != null) RigidBody.CenterOfMass = Engine.CenterOfMass;
    }

    /// <summary>Fills <see cref="WheelsData"/>: left and right wheel of each axle in consecutive entries.</summary>
    protected virtual void UpdateWheelsData() { }

    public WheelData? GetWheel(int index)
    {
        if (index < 0 || index >= WheelsData.Length) { Log.Error($"Invalid wheel index: {index}"); return null; }
        return WheelsData[index];
    }

    public override void OnUpdate()
    {
        // Picks up a body added after creation; until there is one, inputs, wheels and grounding
        // all keep their last state.
        RigidBody ??= GetComponent<Rigidbody>();
        if (RigidBody == null) return;
        var rot = Transform.Rotation;
        // The conjugate of a unit rotation is its inverse, so this takes world velocity into the
        // vehicle's axes: Z is positive forwards and negative in reverse.
        LocalVelocity = Vector3.Transform(RigidBody.Velocity, Quaternion.Conjugate(rot));
        // With the default curve, steering is full at a speed of 10 and down to 0.3 of the input
        // at 35, in either direction.
        CurrentSteerVsSpeed = MathX.Clamp01(SteerVsSpeed.Evaluate(MathF.Abs(LocalVelocity.Z)));
        ProcessInputs(Time.DeltaTime);
        UpdateWheels();
        UpdateGrounding();
        UpdateWheelsUp();
    }

    public override void OnFixedUpdate()
    {
        if (!IsGrounded && CanTurnToUpInAir && RigidBody != null && !RigidBody.IsKinematic)
            AlignVehicleToNormal(Vector3.UnitY, RotateToUpInAirSpeed);
    }

    void ProcessInputs(float dt)
    {
        var p = DrivePadSmooth;
        FinalSteer = ProcessInput(_steer, FinalSteer, p.RiseRateSteer, p.FallRateSteer, dt);
        FinalThrottle = ProcessInput(_throttle, FinalThrottle, p.RiseRateThrottle, p.FallRateThrotte, dt);
        float z = LocalVelocity.Z;
        // Throttle against the direction of travel counts as a full brake: throttle -1 while
        // rolling at 5 gives 1 whatever the brake input is. Within 0.1 of standstill the driver's
        // own brake value applies, so the vehicle can pull away.
        float b = (_throttle > 0.1f && z < -0.1f) || (_throttle < -0.1f && z > 0.1f) ? 1f : _brake;
        FinalBrake = ProcessInput(b, FinalBrake, p.RiseRateBrake, p.RiseFallBrake, dt);
    }

    /// <summary>Moves a smoothed value towards its input at the rise rate, or back to rest at the fall rate.</summary>
    protected static float ProcessInput(float target, float current, float rise, float fall, float dt)
    {
        target = Clamp1(target);
        // The dead zone includes its edge, so an input of exactly 0.1 is rest. A non-zero target
        // uses the rise rate even when the value has to come down, as from 1 to 0.5; the fall rate
        // serves only the return to 0. With rise 2 and a step of 0.1, going from 0 to 1 reaches
        // 0.2.
        if (MathF.Abs(target) <= INPUTS_DEATH_ZONE) target = 0;
        if (target != 0) current = MathX.MoveTowards(current, target, rise * dt);
        else
        {
            if (MathF.Abs(current) <= INPUTS_DEATH_ZONE) return 0;
            current = MathX.MoveTowards(current, 0, fall * dt);
        }
        return MathX.Clamp(current, -1f, 1f);
    }

    /// <summary>The brake torque the wheels get this frame.</summary>
    /// <remarks>Without throttle the wheels hold the automatic brake, and a brake input still brakes in full (the
    /// automatic brake alone would leave the brake key without effect until the throttle is touched).</remarks>
    public float BrakeTorqueNow => MathF.Abs(_throttle) < 0.1f ? MathF.Max(Engine.AutoBrakeForce, Engine.BrakeForce * FinalBrake) : Engine.BrakeForce * FinalBrake;

    void UpdateWheels()
    {
        // Taken before the IsOn check, so a vehicle that is off still brakes. With no throttle, an
        // automatic brake of 50 and a full brake of 1000, a smoothed brake of 0.02 gives 50 and
        // one of 0.5 gives 500.
        float brake = BrakeTorqueNow;
        if (!IsOn)
        {
            foreach (var w in WheelsData) { w.Apply(0, 0, brake); w.SyncWheelTransform(); }
            return;
        }
        // s is the share of top speed in the current direction, from 0 to 1, and picks the point
        // on the acceleration curve: 10 of 40 forwards reads it at 0.25. Reverse is measured
        // against its own top speed, and the floors keep a zero limit from dividing by zero.
        float z = LocalVelocity.Z, s;
        if (z > 0) s = MathF.Min(z, Engine.MaxForwardSpeed) / MathF.Max(Engine.MaxForwardSpeed, 1e-3f);
        else s = MathF.Abs(MathF.Max(z, -Engine.MaxRearSpeed)) / MathF.Max(Engine.MaxRearSpeed, 1e-3f);
        float a = Engine.AccelerationCurve.Evaluate(s);
        float motor = Engine.TorqueForce * a * FinalThrottle, steer = FinalSteer * CurrentSteerVsSpeed;
        foreach (var w in WheelsData)
        {
            w.UpdateData();
            w.Apply(motor, steer, brake);
            w.SyncWheelTransform();
        }
    }

    void UpdateGrounding()
    {
        // Cleared first, so in the air the hit stays at its default. On the ground it belongs to
        // the first grounded wheel in array order, not to an average.
        WheelHit = default;
        IsGrounded = false;
        foreach (var w in WheelsData)
        {
            if (w.WheelCollider == null || !w.IsGrounded) continue;
            WheelHit = w.WheelHit;
            IsGrounded = true;
            break;
        }
    }

    void UpdateWheelsUp()
    {
        // Starting from world up gives a valid result with no wheel pairs and damps the tilt: two
        // axles both rolled 30 degrees yield about 20.
        var sum = Vector3.UnitY;
        // Relies on left wheels at even indices and right wheels at the following odd ones; an
        // unpaired last wheel is ignored.
        for (int i = 0; i + 1 < WheelsData.Length; i += 2)
        {
            var l = WheelsData[i]; var r = WheelsData[i + 1];
            if (l.WheelCollider == null || r.WheelCollider == null) continue;
            var dir = r.WheelPosition - l.WheelPosition;
            if (dir.LengthSquared() < 1e-8f) continue;
            // Looking along the axle with world up as the hint gives an up direction at right
            // angles to that axle.
            sum += Vector3.Transform(Vector3.UnitY, MathX.LookRotation(dir, Vector3.UnitY));
        }
        WheelsUpDirection = sum.Normalized();
    }

    /// <summary>Where the driver stands after getting out; the zero vector when both sides are blocked.</summary>
    public Vector3 GetExitPosition(int groundLayer)
    {
        var t = Transform;
        var e = CharacterExitingPosition;
        var o = t.Position + t.Forward * e.Z + t.Up * e.Y;
        float len = MathF.Abs(e.X);
        // Each ray runs from the vehicle's middle as far as the exit offset reaches; a hit on the
        // vehicle's own colliders does not count as blocked.
        bool left = Physics.Raycast(o, -t.Right, out var lh, len, groundLayer, QueryTriggers.Ignore) && !lh.Collider.Transform.IsChildOf(t);
        bool right = Physics.Raycast(o, t.Right, out var rh, len, groundLayer, QueryTriggers.Ignore) && !rh.Collider.Transform.IsChildOf(t);
        // The default X of -1 is the left side, so a blocked left door turns it into +1. A block
        // on the right alone changes nothing.
        if (left && !right) e.X = -e.X;
        else if (left && right) e = Vector3.Zero;
        if (e.LengthSquared() < 1e-10f) return Vector3.Zero;
        return t.TransformPoint(e);
    }

    /// <summary>A spot for the driver when both doors are blocked: the first free one around the vehicle, else on its roof.</summary>
    public Vector3 GetSafeExitPosition(int groundLayer)
    {
        // The zero vector is the signal for no free side, so it must not be used as a position.
        var p = GetExitPosition(groundLayer);
        if (p != Vector3.Zero) return p;
        var t = Transform;
        // With the default offset r is 2: each ray checks 4.5 units and the driver is placed 3
        // away, leaving room beyond the spot. Directions are tried in order: behind, ahead, then
        // the two rear diagonals.
        float r = MathF.Max(2f, MathF.Abs(CharacterExitingPosition.X) + 1f);
        Span<Vector3> dirs = stackalloc Vector3[] { -t.Forward, t.Forward, -t.Right - t.Forward, t.Right - t.Forward };
        var o = t.Position + Vector3.UnitY;
        foreach (var d in dirs)
        {
            // The diagonals are longer than 1 before this, which would stretch the distance below.
            var dir = d.Normalized();
            float len = r + 2.5f;
            if (!Physics.Raycast(o, dir, out var h, len, groundLayer, QueryTriggers.Ignore) || h.Collider.Transform.IsChildOf(t))
                return o + dir * (r + 1f) - Vector3.UnitY;
        }
        return t.Position + t.Up * 2.5f;
    }

    protected void AddForwardAcceleration(float force)
    {
        if (!IsOn || RigidBody == null) return;
        RigidBody.AddForce(Transform.Forward * force, ForceMode.Acceleration);
    }

    protected void SimulateAntiRollBar(float antiRollForce, WheelCollider? leftWheel, WheelCollider? rightWheel)
    {
        if (leftWheel == null || rightWheel == null || RigidBody == null) return;
        bool gl = leftWheel.GetGroundHit(out var hl), gr = rightWheel.GetGroundHit(out var hr);
        if (!gl && !gr) return;
        // An airborne wheel counts as fully extended, but only grounded wheels are pushed.
        float tl = gl ? Travel(leftWheel, hl) : 1f, tr = gr ? Travel(rightWheel, hr) : 1f;
        // Travel 0.2 on the left and 0.8 on the right, with a step of 0.02 and force 1, gives
        // -1200: the compressed left side is pushed up and the right side down by the same amount,
        // which resists the roll.
        float f = Time.FixedDeltaTime * 100000f * antiRollForce * (tl - tr);
        if (gl) RigidBody.AddForceAtPosition(leftWheel.Transform.Up * -f, leftWheel.Transform.Position);
        if (gr) RigidBody.AddForceAtPosition(rightWheel.Transform.Up * f, rightWheel.Transform.Position);
    }

    static float Travel(WheelCollider w, WheelHit hit)
    {
        // Gives 0 for a fully compressed spring and 1 for a fully extended one. Contact 0.4 below
        // the centre with radius 0.3 and suspension 0.2 gives 0.5.
        float y = w.Transform.InverseTransformPoint(hit.Point).Y - w.Center.Y;
        return w.SuspensionDistance > 0 ? MathX.Clamp01((-y - w.Radius) / w.SuspensionDistance) : 0f;
    }

    protected void SimulateGroundAlignment(float alignmentSpeed)
    {
        if (IsGrounded) AlignVehicleToNormal(WheelsUpDirection, alignmentSpeed);
    }

    protected void AlignVehicleToNormal(Vector3 normal, float alignmentSpeed)
    {
        if (normal.LengthSquared() < 1e-6f) return;
        var cur = Transform.Rotation;
        // The shortest turn from the current up to the normal, applied on top of the current
        // rotation, so tilt is corrected without a set heading.
        var target = MathX.FromToRotation(Transform.Up, normal.Normalized()) * cur;
        // Covers only a share of the way per call: speed 1 with a step of 0.02 moves 2 percent,
        // and the clamp stops large steps from overshooting.
        var rot = Quaternion.Normalize(Quaternion.Lerp(cur, target, MathX.Clamp01(Time.DeltaTime * alignmentSpeed)));
        if (RigidBody != null) RigidBody.Rotation = rot; else Transform.Rotation = rot;
    }
}
