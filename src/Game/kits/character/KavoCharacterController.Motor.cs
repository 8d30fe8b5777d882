using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Phys = Platform.Physics.Physics;

namespace KavoTPS;

// The body: a capsule floating a step's height over the feet, which a downward probe holds on the ground. Kerbs
// lower than the step pass under the capsule and lift the feet; walls meet the capsule and stop it by contact.
public partial class KavoCharacterController
{
    /// <summary>Fastest rise of the feet onto a kerb, m/s (faster is a throw: the feet leave the ground).</summary>
    const float MaxStepUpSpeed = 4f;
    const float GroundSnap = 0.12f;

    [NotCopied] float jumpHold;
    [NotCopied] bool jumpRequested;
    [NotCopied] Vector3 groundVelocity;
    [NotCopied] Vector3 up = Vector3.UnitY;
    [NotCopied] Vector3 alignCentre;
    [NotCopied] int alignFrame = -10;
    [NotCopied] float fallSpeed;
    [NotCopied] CapsuleCollider? capsule;
    [NotCopied] float groundDistance;
    [NotCopied] readonly Vector3[] walls = new Vector3[6];
    [NotCopied] readonly int[] wallAge = new int[6];
    [NotCopied] int wallCount;

    /// <summary>The way up for the feet: world up, or away from a gravity sphere that holds the character.</summary>
    public Vector3 Up => up;
    [NotCopied] int landedFrame = -10;
    /// <summary>A landing after a fall faster than 4 m/s, in this frame or the last.</summary>
    public bool JustLanded => Time.FrameCount - landedFrame <= 1;

    void SetUpBody()
    {
        foreach (var c in GetComponents<CapsuleCollider>())
            if (!c.IsTrigger) { capsule = c; break; }
        if (capsule != null)
        {
            // the body keeps its head where it was and leaves the lowest step's height free under it
            float top = capsule.Center.Y + capsule.Height / 2;
            bodyHeight = top;
            bodyRadius = capsule.Radius;
            float bottom = MathF.Min(stepHeight, MathF.Max(0, top - 2 * capsule.Radius - 0.05f));
            capsule.Friction = 0f;
            capsule.Height = top - bottom;
            capsule.Center = new Vector3(capsule.Center.X, bottom + capsule.Height / 2, capsule.Center.Z);
        }
        if (body == null) return;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.UseGravity = true;
        body.Drag = 0f;
        if (body.Mass <= 1f) body.Mass = 70f;
    }

    /// <summary>The kit's character-alignment step: a gravity point holds the character this frame.</summary>
    public void AlignToGravityPoint(Vector3 centre, float distanceToStopAligning)
    {
        var d = Transform.Position - centre;
        float dist = d.Length();
        if (dist <= 0.00001f || dist <= distanceToStopAligning) return;
        alignCentre = centre;
        alignFrame = Time.FrameCount;
        var want = d / dist;
        var rot = Transform.Rotation;
        var fromTo = MathX.FromToRotation(Vector3.Transform(Vector3.UnitY, rot), want);
        Transform.Rotation = Quaternion.Slerp(rot, fromTo * rot, MathX.Clamp01(10f * Time.DeltaTime));
    }

    bool Aligned => Time.FrameCount - alignFrame <= 1;

    void RequestJump()
    {
        if (isGrounded && !isCrouching) jumpRequested = true;
        else if (isCrouching) isCrouching = false;
    }

    /// <summary>One step of movement from an input pair (each -1..1) and a jump press, for characters moved by code.</summary>
    public void Move(float h, float v, bool jump)
    {
        Buttons.Horizontal = h; Buttons.Vertical = v;
        MoveInput = new Vector2(MathX.Clamp(h, -1, 1), MathX.Clamp(v, -1, 1));
        if (jump) RequestJump();
    }

    /// <summary>The same, for callers that step by frames: the body moves on the physics steps whatever the frame time.</summary>
    public void Move(float h, float v, bool jump, float frameTime) => Move(h, v, jump);

    /// <summary>Looks for the ground under the feet along the way down.</summary>
    public void ProbeGround()
    {
        up = Aligned ? SafeNormal(Transform.Position - alignCentre) : Vector3.UnitY;
        var feet = Transform.Position;
        float r = MathF.Max(0.05f, bodyRadius * 0.8f);
        var origin = feet + up * (stepHeight + r);
        groundVelocity = Vector3.Zero;
        groundDistance = float.PositiveInfinity;
        bool moving = body != null && Vector3.Dot(body.Velocity - groundVelocity, up) > MaxStepUpSpeed + 0.5f;
        if (Phys.SphereCast(origin, r, -up, out var hit, stepHeight + GroundSnap + 0.5f, groundMask, QueryTriggers.Ignore)
            && hit.Collider != null && !hit.Collider.Transform.IsChildOf(Transform))
        {
            // the probe's sphere touches where the feet would stand (its centre is one radius over the point)
            groundDistance = hit.Distance - stepHeight;
            var gb = hit.Rigidbody;
            if (gb != null) groundVelocity = gb.GetPointVelocity(hit.Point);
        }
        bool near = groundDistance <= GroundSnap;
        bool was = isGrounded;
        isGrounded = near && jumpHold <= 0 && !moving;
        if (body != null && !was && isGrounded)
        {
            if (fallSpeed > 4f)
            {
                landedFrame = Time.FrameCount;
                animator?.SetTrigger("Land");
                if (fallSpeed > 7f) Effects.Spawn(EffectKind.Dust, feet); // a hard landing raises dust
            }
        }
        if (body != null) fallSpeed = MathF.Max(0, -Vector3.Dot(body.Velocity, up));
    }

    public override void OnFixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (jumpHold > 0) jumpHold -= dt;
        if (body == null || isDriving || isPaused || body.IsKinematic || MovedFromOutside) return;
        if (isDead) { if (ragdoll == null || ragdoll.State != KavoRagdoll.Ragdolled) body.Velocity = new Vector3(0, body.Velocity.Y, 0); return; }
        ProbeGround();
        var v = body.Velocity;

        // the modes move the body themselves, once a frame
        if (isFlying || isSwimming || isGliding)
        {
            if (isGliding) SteerGlide(dt);
            if (isSwimming) ClimbOut();
            return;
        }
        var g = Phys.Gravity;
        if (!Aligned) StandUpright(dt);
        if (Aligned)
        {
            // held by a gravity point: its pull replaces the world's
            v += (-up * g.Length() - (body.UseGravity ? g : Vector3.Zero)) * dt;
        }

        float vUp = Vector3.Dot(v, up);
        var flat = v - up * vUp;
        var groundFlat = groundVelocity - up * Vector3.Dot(groundVelocity, up);
        if (!MovementDisabled)
        {
            var target = MoveDirection() * CurrentMoveSpeed() + groundFlat;
            float accel = isGrounded ? groundAcceleration : airAcceleration;
            target = AlongWalls(target);
            var change = target - flat;
            float max = accel * dt;
            if (change.Length() > max) change = Vector3.Normalize(change) * max;
            flat += change;
        }
        if (jumpRequested && isGrounded)
        {
            vUp = jumpSpeed + Vector3.Dot(groundVelocity, up);
            jumpHold = 0.2f;
            isGrounded = false;
            animator?.SetTrigger("Jump");
        }
        else if (isGrounded)
        {
            // hold the feet on the ground: this step ends exactly there (gravity is added by the step)
            float wantUp = MathX.Clamp(-groundDistance / dt, -20f, MaxStepUpSpeed) + Vector3.Dot(groundVelocity, up);
            vUp = wantUp - (body.UseGravity && !Aligned ? Vector3.Dot(g, up) * dt : 0);
        }
        jumpRequested = false;
        AgeWalls();
        body.Velocity = flat + up * vUp;
        CurrentSpeed = (flat - groundFlat).Length();
    }

    public override void OnContactEnter(Contact contact) => NoteWall(contact);
    public override void OnContactStay(Contact contact) => NoteWall(contact);

    /// <summary>Keeps the normals of the walls touched in the last step (the ground is found by the probe).</summary>
    void NoteWall(Contact contact)
    {
        if (contact == null) return;
        var me = Transform.Position + up * (bodyHeight * 0.5f);
        for (int i = 0; i < contact.Points.Count; i++)
        {
            var p = contact.Points[i];
            var n = p.Normal;
            if (Vector3.Dot(n, me - p.Point) < 0) n = -n;
            n -= up * Vector3.Dot(n, up);
            if (n.LengthSquared() < 0.25f) continue; // floor or ceiling
            n = Vector3.Normalize(n);
            int k = 0;
            while (k < wallCount && Vector3.Dot(walls[k], n) < 0.995f) k++;
            if (k == wallCount)
            {
                if (wallCount == walls.Length) continue;
                wallCount++;
            }
            walls[k] = n;
            wallAge[k] = 0;
        }
    }

    /// <summary>A wall is kept for a few steps after its last contact (contacts are not reported every step).</summary>
    void AgeWalls()
    {
        for (int i = wallCount - 1; i >= 0; i--)
        {
            if (++wallAge[i] <= 10) continue;
            wallCount--;
            walls[i] = walls[wallCount]; wallAge[i] = wallAge[wallCount];
        }
    }

    /// <summary>
    /// A wish to walk into a wall keeps only its part along the wall, so the body does not press on it (friction
    /// would hold it). The walls are those touched lately and those a short cast ahead finds.
    /// </summary>
    Vector3 AlongWalls(Vector3 v)
    {
        for (int i = 0; i < wallCount; i++)
        {
            float into = Vector3.Dot(v, walls[i]);
            if (into < 0) v -= walls[i] * into;
        }
        var centre = Transform.Position + up * (stepHeight + (bodyHeight - stepHeight) * 0.5f);
        float r = bodyRadius * 0.9f;
        for (int k = 0; k < 2; k++)
        {
            float speed = v.Length();
            if (speed < 1e-4f) break;
            var d = v / speed;
            // only what the body touches now: it still walks into contact (and a touch is reported)
            if (!Phys.SphereCast(centre, r, d, out var hit, bodyRadius - r + 0.02f, groundMask, QueryTriggers.Ignore)
                || hit.Collider == null || hit.Collider.Transform.IsChildOf(Transform)) break;
            var n = hit.Normal - up * Vector3.Dot(hit.Normal, up);
            if (n.LengthSquared() < 0.25f) break;
            n = Vector3.Normalize(n);
            float into = Vector3.Dot(v, n);
            if (into >= 0) break;
            v -= n * into;
        }
        return v;
    }

    /// <summary>Most a swimmer climbs onto an edge in front (a quay, a pier), metres over the feet.</summary>
    public float climbOutHeight = 1.4f;

    /// <summary>A swimmer pushing against an edge low enough to reach climbs onto it.</summary>
    void ClimbOut()
    {
        if (MoveInput.LengthSquared() < 0.01f) return;
        var fwd = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-4f) return;
        fwd = Vector3.Normalize(fwd);
        var feet = Transform.Position;
        // something solid just ahead at the waist...
        if (!Phys.Raycast(feet + new Vector3(0, 0.5f, 0), fwd, out var wall, bodyRadius + 0.35f, groundMask, QueryTriggers.Ignore)
            || wall.Collider == null || wall.Collider.Transform.IsChildOf(Transform)) return;
        // ...with a top within reach
        var above = feet + fwd * (bodyRadius + 0.45f) + new Vector3(0, climbOutHeight + 0.2f, 0);
        if (!Phys.Raycast(above, -Vector3.UnitY, out var top, climbOutHeight + 0.2f, groundMask, QueryTriggers.Ignore)
            || top.Collider == null || top.Normal.Y < 0.7f) return;
        float rise = top.Point.Y - feet.Y;
        if (rise <= 0.1f || rise > climbOutHeight) return;
        // room to stand there
        if (Phys.SphereCast(top.Point + new Vector3(0, bodyRadius + 0.05f, 0), bodyRadius * 0.9f, Vector3.UnitY, out _, bodyHeight - 2 * bodyRadius, groundMask, QueryTriggers.Ignore)) return;
        body!.Position = top.Point + fwd * 0.05f;
        body.Velocity = Vector3.Zero;
        animator?.SetTrigger("Climb");
    }

    void SteerGlide(float dt)
    {
        var v = body!.Velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        var target = MoveDirection() * glideSpeed;
        var change = target - flat;
        float max = airAcceleration * dt;
        if (change.Length() > max) change = Vector3.Normalize(change) * max;
        if (MoveInput.LengthSquared() > 0.0001f) body.Velocity = new Vector3(flat.X + change.X, v.Y, flat.Z + change.Z);
    }

    float CurrentMoveSpeed()
    {
        float s = walkSpeed;
        if (isRunning) s *= runFactor;
        else if (isCrouching) s *= crouchFactor;
        return s;
    }

    /// <summary>The way the input pair steers, relative to the follow camera, in the plane of the feet.</summary>
    Vector3 MoveDirection()
    {
        var cam = KavoCameraController.Instance;
        var fwd = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        fwd -= up * Vector3.Dot(fwd, up);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        fwd = SafeNormal(fwd);
        var right = Vector3.Cross(up, fwd);
        var dir = fwd * MoveInput.Y + right * MoveInput.X;
        float len = dir.Length();
        if (len > 1) dir /= len;
        if (len > 0.01f && !isFlying && !isSwimming)
        {
            var want = MathX.LookRotation(dir / MathF.Max(len, 1e-4f), up);
            float angle = MathX.Angle(Transform.Rotation, want);
            // a body turned by hand is put there anew (its contacts are dropped): only while it has turning to do
            if (angle > 0.5f) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathX.Clamp01(turnSpeed * Time.DeltaTime / angle));
            if (animator != null && animator.CurrentState().StartsWith("dance", StringComparison.Ordinal)) animator.Play("Locomotion");
        }
        return dir;
    }

    /// <summary>Back on ordinary ground after a gravity point: the character turns upright again.</summary>
    void StandUpright(float dt)
    {
        var rot = Transform.Rotation;
        var u = Vector3.Transform(Vector3.UnitY, rot);
        if (u.Y > 0.9999f) return;
        var upright = MathX.FromToRotation(u, Vector3.UnitY) * rot;
        Transform.Rotation = u.Y > 0.999f ? upright : Quaternion.Slerp(rot, upright, MathX.Clamp01(8f * dt));
    }

    static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitY;
    }
}
