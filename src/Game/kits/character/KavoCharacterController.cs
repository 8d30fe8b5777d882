using System.Numerics;
using OpenCity;
using Platform.Animation;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;

namespace KavoTPS;

/// <summary>
/// The on-foot character of the character controller kit, in its simplest form: walks and runs relative to the
/// follow camera, turns towards where it walks, jumps, and stands on the ground (the city floor at Y = 0, or what a
/// downward ray finds once physics answers). It moves its transform itself (kinematic style), so it works with or
/// without the physics world. It also carries the kit's mode flags the game switches: flying, swimming, driving.
/// </summary>
public class KavoCharacterController : Component
{
    /// <summary>The character moved by the keyboard this frame (the last one enabled).</summary>
    public static KavoCharacterController? Player { get; private set; }

    public float walkSpeed = 3f;
    public float runSpeed = 6.5f;
    public float flySpeed = 10.7f;
    public float turnSpeed = 720f;
    public float jumpSpeed = 5.5f;
    public float gravity = 20f;
    /// <summary>Layers the ground ray may hit: not the characters' own layer, nor what ignores rays.</summary>
    public int groundMask = ~((1 << Layers.IgnoreRaycast) | (1 << OpenCity.GameLayers.Character));
    /// <summary>Walls, parked vehicles and other solids stop the character (it slides along them).</summary>
    public bool collide = true;
    /// <summary>Radius of the body for the collision test, metres.</summary>
    public float bodyRadius = 0.3f;
    /// <summary>Height of the body; solids are tested from <see cref="stepHeight"/> up to this.</summary>
    public float bodyHeight = 1.7f;
    /// <summary>Lower edges (kerbs, steps) are walked over: the ground ray lifts the character onto them.</summary>
    public float stepHeight = 0.45f;
    /// <summary>Layers that stop the character: not the characters' own layer, nor what ignores rays.</summary>
    public int collisionMask = ~((1 << Layers.IgnoreRaycast) | (1 << OpenCity.GameLayers.Character));
    /// <summary>Read the keyboard (off for characters moved by code).</summary>
    public bool useInput = true;

    public bool isFlying;
    public bool isSwimming;
    /// <summary>The kit's own driving state: true while the character sits in one of the kit's vehicles.</summary>
    public bool isDriving;
    public bool isRunning;
    public bool isGrounded = true;

    [NotCopied] float verticalSpeed;
    [NotCopied] float walkPhase;
    [NotCopied] Rigidbody? body;
    [NotCopied] Animator? animator;
    [NotCopied] Transform? lUpLeg, rUpLeg, lLowLeg, rLowLeg, lUpArm, rUpArm;

    public float VerticalSpeed => verticalSpeed;
    /// <summary>Horizontal speed of the last frame, m/s (animation and tests).</summary>
    public float CurrentSpeed { get; private set; }

    public override void OnCreate()
    {
        body = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        var rig = animator?.Rig;
        if (rig != null)
        {
            lUpLeg = rig.Bone(HumanBone.LeftUpperLeg); rUpLeg = rig.Bone(HumanBone.RightUpperLeg);
            lLowLeg = rig.Bone(HumanBone.LeftLowerLeg); rLowLeg = rig.Bone(HumanBone.RightLowerLeg);
            lUpArm = rig.Bone(HumanBone.LeftUpperArm); rUpArm = rig.Bone(HumanBone.RightUpperArm);
            OpenCity.Scenes.DanceClips.AddTo(animator!);
        }
    }

    public override void OnEnable() => Player = this;
    public override void OnDisable() { if (Player == this) Player = null; }
    public override void OnRemove() { if (Player == this) Player = null; }

    public void StartFlying()
    {
        if (isFlying) return;
        isFlying = true;
        verticalSpeed = 0;
        if (body != null) body.UseGravity = false;
        Log.Info("Flying started");
        animator?.SetBool("flyidle", true);
    }

    public void StopFlying()
    {
        if (!isFlying) return;
        isFlying = false;
        if (body != null) body.UseGravity = true;
        Log.Info("Flying stopped");
        animator?.SetBool("flyidle", false);
        animator?.SetBool("fly", false);
        walkSpeed = 3f;
    }

    public void StartSwimming()
    {
        if (isSwimming) return;
        isSwimming = true;
        if (body != null) body.UseGravity = false;
        Log.Info("Swimming started");
    }

    public void StopSwimming()
    {
        if (!isSwimming) return;
        isSwimming = false;
        if (body != null) body.UseGravity = true;
        Log.Info("Swimming stopped");
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || isDriving) return;
        float h = 0, v = 0;
        if (useInput)
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
            isRunning = GameInput.Held(GameInput.Run);
        }
        Move(h, v, useInput && GameInput.Down(GameInput.Jump), dt);
    }

    /// <summary>One step of movement from an input pair (each -1..1) and a jump press.</summary>
    public void Move(float h, float v, bool jump, float dt)
    {
        var cam = KavoCameraController.Instance;
        Vector3 fwd = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.Normalized();
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var dir = fwd * MathX.Clamp(v, -1, 1) + right * MathX.Clamp(h, -1, 1);
        float len = dir.Length();
        if (len > 1) { dir /= len; len = 1; }
        float speed = isFlying ? flySpeed * (isRunning ? 2f : 1f) : isRunning ? runSpeed : walkSpeed;
        var step = dir * speed * dt;
        if (collide && len > 0.01f) step = Slide(Transform.Position, step);
        var pos = Transform.Position + step;
        CurrentSpeed = len * speed;

        if (len > 0.01f)
        {
            var want = MathX.LookRotation(dir, Vector3.UnitY);
            float angle = MathX.Angle(Transform.Rotation, want);
            float t = angle > 0.01f ? MathX.Clamp01(turnSpeed * dt / angle) : 1f;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, t);
            if (animator != null && animator.CurrentState().StartsWith("dance", StringComparison.Ordinal)) animator.Play("Locomotion");
        }

        if (!isFlying && !isSwimming)
        {
            float ground = GroundHeight(pos);
            if (jump && isGrounded) { verticalSpeed = jumpSpeed; isGrounded = false; }
            verticalSpeed -= gravity * dt;
            pos.Y += verticalSpeed * dt;
            if (pos.Y <= ground) { pos.Y = ground; verticalSpeed = 0; isGrounded = true; }
            else isGrounded = false;
        }
        Transform.Position = pos;
        Pose(dt, len);
    }

    const float Skin = 0.04f;

    /// <summary>
    /// The part of a horizontal step the body can take: it moves up to the first solid in the way and slides along
    /// it with the rest (twice at most, for corners). A solid the body already stands in does not hold it.
    /// </summary>
    public Vector3 Slide(Vector3 from, Vector3 step)
    {
        var moved = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float dist = step.Length();
            if (dist < 1e-5f) break;
            var d = step / dist;
            if (!CastBody(from + moved, d, dist + Skin, out var hit))
            {
                moved += step;
                break;
            }
            float free = MathF.Max(0, hit.Distance - Skin);
            if (free > dist) free = dist;
            moved += d * free;
            if (i == 2) break;
            var rest = step - d * free;
            var n = hit.Normal; n.Y = 0;
            if (n.LengthSquared() < 1e-6f) break;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, d) > 0) n = -n;
            step = rest - n * Vector3.Dot(rest, n);
        }
        return moved;
    }

    bool CastBody(Vector3 feet, Vector3 dir, float distance, out RaycastHit nearest)
    {
        nearest = default;
        bool any = false;
        float low = stepHeight + bodyRadius, high = MathF.Max(low, bodyHeight - bodyRadius);
        for (int k = 0; k < 2; k++)
        {
            var origin = feet + new Vector3(0, k == 0 ? low : high, 0);
            if (Physics.SphereCast(origin, bodyRadius, dir, out var hit, distance, collisionMask, QueryTriggers.Ignore)
                && hit.Collider != null && !hit.Collider.Transform.IsChildOf(Transform)
                && (!any || hit.Distance < nearest.Distance))
            {
                nearest = hit; any = true;
            }
            if (high <= low) break;
        }
        return any;
    }

    /// <summary>The height of the ground under a point: the city floor (0), or the top of what a ray finds.</summary>
    public float GroundHeight(Vector3 at)
    {
        float ground = 0;
        if (Physics.Raycast(at + new Vector3(0, 1.2f, 0), -Vector3.UnitY, out var hit, 60f, groundMask, QueryTriggers.Ignore)
            && hit.Collider != null && !hit.Collider.Transform.IsChildOf(Transform))
            ground = hit.Point.Y;
        return ground;
    }

    void Pose(float dt, float amount)
    {
        if (lUpLeg == null || rUpLeg == null) return;
        if (animator != null && animator.CurrentState().StartsWith("dance", StringComparison.Ordinal)) return;
        float swing;
        if (isFlying) { swing = 0; SetBones(-15, -15, 20, 20, 0, 0); return; }
        walkPhase += dt * (isRunning ? 11f : 7f) * amount;
        swing = MathF.Sin(walkPhase) * (isRunning ? 45f : 30f) * amount;
        float knee = MathF.Max(0, -MathF.Cos(walkPhase)) * 35f * amount;
        SetBones(swing, -swing, knee, knee, -swing * 0.8f, swing * 0.8f);
    }

    void SetBones(float lLeg, float rLeg, float lKnee, float rKnee, float lArm, float rArm)
    {
        lUpLeg!.LocalRotation = MathX.Euler(lLeg, 0, 0);
        rUpLeg!.LocalRotation = MathX.Euler(rLeg, 0, 0);
        if (lLowLeg != null) lLowLeg.LocalRotation = MathX.Euler(lKnee, 0, 0);
        if (rLowLeg != null) rLowLeg.LocalRotation = MathX.Euler(rKnee, 0, 0);
        if (lUpArm != null) lUpArm.LocalRotation = MathX.Euler(lArm, 0, 0);
        if (rUpArm != null) rUpArm.LocalRotation = MathX.Euler(rArm, 0, 0);
    }
}
