/*
 * Arms the helicopter and its enemies. The gun controller supplies the inherited firing code with
 * impulses, input state and ammunition texts, while rounds and missiles override Hit to react by
 * tag. A missile goes through stages: Launched resets its timer, a fixed step at least 0.1 s later
 * arms it, and from then a homing missile is steered on each fixed step until it is spent. Arming
 * also sets the release time, so a missile that strikes nothing still goes away.
 */
using System.Numerics;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace Rotavel;

/// <summary>The helicopter's machine gun and missiles.</summary>
public sealed class GunController : KitGun
{
    public static GunController? Instance;
    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }

    protected override float MachinegunImpulse => 100f;
    protected override float MissileImpulse => 90f;
    protected override bool KeyboardMouse => HelicopterSystemManager.Instance?.controllerType == ControllerType.KeyboardMouse;
    protected override int FireState => GameCanvas.Instance?.isFiringUpdate ?? 0;
    protected override UiText? MachinegunText => GameCanvas.Instance?.Text_Ammo_Machinegun;
    protected override UiText? MissileText => GameCanvas.Instance?.Text_Ammo_Missile;
}

/// <summary>A machine-gun round: sparks and damage on what it strikes, gone after 3 s.</summary>
public sealed class BulletScript : KitShot
{
    protected override float Lifetime => 3f;

    protected override void Hit(Collider hit)
    {
        if (!Is(hit, "Ground") && !Is(hit, "Enemy") && !Is(hit, "Distractable")) return;
        Effect(explosionPrefab, Transform.Position, MathX.Euler(-90, 0, 0));
        var body = hit.AttachedRigidbody;
        // A Distractable without a rigidbody gets only the effect; either way the round is spent
        // below.
        if (Is(hit, "Distractable")) { if (body != null) Loosen(body, 10, Transform.Position, 1, 1); }
        else if (Is(hit, "Enemy")) hit.GetComponent<KitEnemy>()?.GetDamage(DamagePower);
        Spend();
    }
}

/// <summary>A missile, the player's (homing when the mode asks for it) or an enemy's.</summary>
public sealed class MissileScript : KitShot
{
    public Transform? particle_following;
    public bool isEnemyMissile;
    public Collider? Misslecollider;
    public float detectionRange = 80f;
    public float maxAutoAimingAngle = 45f;
    public float rotationSpeedForAutoAiming = 5f;
    public Rigidbody? RigidbodyMissle;

    /// <summary>
    /// Shared by all missiles to avoid an allocation per search. It caps a search at 128 colliders,
    /// and those of other objects take up places too.
    /// </summary>
    static readonly Collider[] near = new Collider[128];

    public MissileScript() { DamagePower = 25; }

    [NotCopied] float armAt;
    [NotCopied] bool armed;
    [NotCopied] ParticleSystem? trail;

    // no lifetime until it is armed, 0.1 s after it leaves
    protected override float Lifetime => 0;

    protected override void Launched()
    {
        // Launched at 12.0 s, the missile arms on the first fixed step at or after 12.1 s.
        armAt = Time.SinceStart + 0.1f;
        // Must be reset on each launch: if it stayed true on a reused missile, Arm would be
        // skipped and no release would be scheduled.
        armed = false;
        trail ??= particle_following?.SceneObject.GetComponent<ParticleSystem>();
        trail?.Play();
    }

    /// <summary>
    /// Switches the collider on, finds the body that Home steers and schedules the release, counted
    /// from arming rather than from launch. Homing missiles lose gravity and get 6 s; the others,
    /// and those without a rigidbody, get 4 s.
    /// </summary>
    void Arm()
    {
        armed = true;
        Misslecollider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);
        if (Misslecollider != null) Misslecollider.Enabled = true;
        RigidbodyMissle = GetComponent<Rigidbody>() ?? GetComponentInChildren<Rigidbody>(true);
        if (Homing && RigidbodyMissle != null)
        {
            RigidbodyMissle.UseGravity = false;
            Pooled.Release(SceneObject, 6f);
        }
        else Pooled.Release(SceneObject, 4f);
    }

    /// <summary>
    /// Read afresh on each use, so steering follows a change of mode in flight, while gravity and
    /// release time stay as Arm set them.
    /// </summary>
    bool Homing => !isEnemyMissile && HelicopterSystemManager.Instance != null && HelicopterSystemManager.Instance.MissilesAutoAim;

    public override void OnFixedUpdate()
    {
        // The spent test keeps a missile that struck before its arming time from being armed
        // afterwards.
        if (!armed && !spent && Time.SinceStart >= armAt) Arm();
        Home();
        base.OnFixedUpdate();
    }

    void Home()
    {
        var body = RigidbodyMissle;
        if (!Homing || body == null || spent) return;
        var target = PickTarget(Transform.Position, Transform.Forward, detectionRange, maxAutoAimingAngle);
        if (target != null)
        {
            var dir = (target.Bounds.Center - Transform.Position).Normalized();
            // Turns by a share of the remaining angle: with a 0.02 s step, 5 * 0.02 = 0.1, a tenth
            // per step. A zero direction has no heading to look along and is skipped.
            if (dir != Vector3.Zero)
                body.Rotation = MathX.Slerp(body.Rotation, MathX.LookRotation(dir), rotationSpeedForAutoAiming * Time.FixedDeltaTime);
        }
        // Set on every step, with or without a target, so it replaces the launch speed and the
        // missile flies straight on at 120 when nothing is in view.
        body.Velocity = Transform.Forward * 120f;
    }

    /// <summary>The enemy collider within range whose direction is closest to the nose, under the widest angle.</summary>
    public static Collider? PickTarget(Vector3 from, Vector3 forward, float range, float maxAngle)
    {
        int n = Physics.OverlapSphereNonAlloc(from, range, near, -1, QueryTriggers.Collide);
        Collider? best = null;
        float bestAngle = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = near[i];
            // Emptied as it is read, so the static array does not keep colliders alive after the
            // search.
            near[i] = null!;
            if (!c.SceneObject.CompareTag("Enemy")) continue;
            // towards the middle of the collider, not its object's origin (often at its base)
            var dir = (c.Bounds.Center - from).Normalized();
            // A collider centred exactly on the missile has no direction and counts as dead ahead.
            float angle = dir == Vector3.Zero ? 0 : MathX.Angle(forward, dir);
            // Distance plays no part: with a limit of 45, enemies at 30 and then 10 degrees give
            // the one at 10, and one at 50 is never taken. On a tie the first found stays.
            if (angle < bestAngle && angle < maxAngle) { bestAngle = angle; best = c; }
        }
        return best;
    }

    protected override void Hit(Collider hit)
    {
        if (isEnemyMissile)
        {
            bool player = Is(hit, "Helicopter");
            // Anything but the helicopter or the ground is passed through without effect.
            if (!player && !Is(hit, "Ground")) return;
            Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
            if (player) HelicopterController.Instance?.GetDamage(DamagePower);
            Spend(trail);
            return;
        }
        if (Is(hit, "Ground") || Is(hit, "Enemy"))
        {
            Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
            // Damage comes only from this blast, so a ground strike near enemies counts; the
            // boat's missile passes 5 here.
            BlastEnemies(Transform.Position, 15f);
            Spend(trail);
        }
        else if (Is(hit, "Distractable"))
        {
            Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
            ShatterProps(Transform.Position, 10f, 100f, 3f);
            // the trail goes with it here
            trail?.Stop(true);
            Spend();
        }
    }
}
