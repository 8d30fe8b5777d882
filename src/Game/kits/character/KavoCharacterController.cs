using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace KavoTPS;

/// <summary>
/// The kit's on-foot character: a dynamic capsule that does not turn by itself, moved by setting its velocity
/// (walk, run, jump, crouch, kerbs, moving ground) and otherwise left to gravity and contacts, so walls stop it and
/// explosions throw it. The game's additions: a stamina pool with its bar, and flying, gliding and swimming.
/// </summary>
public partial class KavoCharacterController : Component
{
    /// <summary>The character moved by the keyboard this frame (the last one enabled).</summary>
    public static KavoCharacterController? Player { get; private set; }

    // ---- the game's additions (stamina and the three modes) ----
    public SceneObject? staminaUI;
    public Image? staminaFill;
    public float maxStamina = 100f;
    public float stamina;
    public float staminaConsumptionRate = 10f;
    public float staminaRegenRate = 5f;
    public SceneObject? JetPack;
    public SceneObject? Wings;
    public bool isGliding;
    public float glideDescentSpeed = 0.7f;
    public float glideStaminaConsumptionRate = 10f;
    public bool isFlying;
    public float FlyingDescentSpeed = 10.7f;
    public bool isSwimming;
    public float swimSpeed = 2f;
    public float swimAscendSpeed = 1f;
    public float swimDescendSpeed = 1f;
    public float swimStaminaConsumptionRate = 10f;
    public float accelerationFactor = 2f;
    public float rotationSmoothness = 5f;

    // ---- the kit's own state ----
    /// <summary>The kit's walking speed value, m/s (3 walking, 5 while running on stamina).</summary>
    public float walkSpeed = 3f;
    /// <summary>Running goes this much faster than the walking speed value.</summary>
    public float runFactor = 1.3f;
    public float crouchFactor = 0.5f;
    public float jumpSpeed = 5.5f;
    /// <summary>Horizontal speed change per second on the ground and in the air.</summary>
    public float groundAcceleration = 40f, airAcceleration = 6f;
    /// <summary>Speed of a glide's steering, m/s.</summary>
    public float glideSpeed = 6f;
    public float turnSpeed = 720f;
    /// <summary>Lower edges (kerbs, steps) are walked onto: the capsule floats this high over the feet.</summary>
    public float stepHeight = 0.45f;
    /// <summary>Height of the body; its radius comes from its capsule.</summary>
    public float bodyHeight = 1.7f;
    public float bodyRadius = 0.3f;
    /// <summary>Layers the feet stand on and the camera keeps out of (the character's own layer is left out).</summary>
    public int groundMask = ~((1 << Layers.IgnoreRaycast) | (1 << OpenCity.GameLayers.Character));
    /// <summary>Read the keyboard (off for characters moved by code, which set <see cref="Buttons"/>).</summary>
    public bool useInput { get => Buttons.FromKeyboard; set => Buttons.FromKeyboard = value; }

    public bool isDriving;
    public bool isRunning;
    public bool isCrouching;
    public bool isGrounded = true;
    public bool isDead;
    /// <summary>The kit's pause flag: nothing of the character runs while it is set.</summary>
    public bool isPaused;
    /// <summary>Something else moves the body for now (a hook's pull): the feet neither walk nor hold the ground.</summary>
    public bool MovedFromOutside;
    /// <summary>The kit's hand and foot inverse kinematics.</summary>
    public bool EnableIK = true;
    /// <summary>The reference whose rotation the character takes when an action turns it to where it is steered.</summary>
    public Transform? DesiredDirection;

    public KavoButtons Buttons { get; } = new() { FromKeyboard = true };
    /// <summary>The movement input pair (horizontal, vertical), each -1..1.</summary>
    public Vector2 MoveInput;

    [NotCopied] Rigidbody? body;
    [NotCopied] Animator? animator;
    [NotCopied] KavoPlayMotion? playMotion;
    [NotCopied] KavoRagdoll? ragdoll;
    [NotCopied] float movementDisabledFor = -1f;
    [NotCopied] bool fogBeforeSwim;

    public Rigidbody? Body => body;
    public Animator? Animator => animator;
    public float VerticalSpeed => body?.Velocity.Y ?? 0f;
    /// <summary>Horizontal speed of the last physics step, m/s (animation and tests).</summary>
    public float CurrentSpeed { get; private set; }
    public bool MovementDisabled => movementDisabledFor >= 0;

    public override void OnCreate()
    {
        body = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        if (animator != null && animator.LayerCount < 10) animator.LayerCount = 10;
        SetUpBody();
        SetUpPose();
    }

    public override void OnStart()
    {
        // the game adds these after the character is made
        playMotion = GetComponent<KavoPlayMotion>();
        ragdoll = GetComponent<KavoRagdoll>();
        if (staminaUI.Exists())
        {
            stamina = maxStamina;
            staminaUI.SetActive(false);
        }
        var tps = GetComponent<TPS_Collision>();
        if (tps != null)
        {
            JetPack = tps.JetPackModel;
            if (JetPack.Exists()) JetPack.SetActive(false);
            Wings = tps.WingsModel;
            if (Wings.Exists()) Wings.SetActive(false);
        }
    }

    public override void OnEnable() => Player = this;
    public override void OnDisable() { if (Player == this) Player = null; }
    public override void OnRemove() { if (Player == this) Player = null; }

    /// <summary>Stops the character's own movement for a while (0: until <see cref="EnableMovement"/>).</summary>
    public void DisableMovement(float duration = 0f) => movementDisabledFor = duration > 0 ? duration : float.PositiveInfinity;
    public void EnableMovement() => movementDisabledFor = -1f;

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        Buttons.BeginFrame();
        if (movementDisabledFor > 0 && !float.IsPositiveInfinity(movementDisabledFor))
        {
            movementDisabledFor -= dt;
            if (movementDisabledFor <= 0) movementDisabledFor = -1f;
        }
        if (isPaused || isDead || isDriving || MovementDisabled || dt <= 0) return;
        ProbeGround();
        HandleInput(dt);
        if (isGliding) ApplyGliding();
        var gm = Game_Manager._Instance;
        if (isSwimming) SwimMovement();
        else
        {
            if (gm != null && gm.SwimingImage.Exists()) gm.SwimingImage.SetActive(false);
            RegenIfResting();
            UpdateStaminaUI();
        }
        if (isFlying) FlyMovement();
        else
        {
            RegenIfResting();
            UpdateStaminaUI();
        }
        Pose(dt);
    }

    void RegenIfResting()
    {
        if (stamina < maxStamina && !isGliding && !isSwimming && !Buttons.Held(KavoInput.Run)) RegenStep();
    }

    void RegenStep() => stamina = MathF.Min(stamina + staminaRegenRate * Time.DeltaTime, maxStamina);

    /// <summary>The kit's input handling with the game's running and stamina rules.</summary>
    void HandleInput(float dt)
    {
        float h = MathX.Clamp(Buttons.Horizontal, -1, 1), v = MathX.Clamp(Buttons.Vertical, -1, 1);
        MoveInput = new Vector2(h, v);
        if (isGliding)
        {
            if (Buttons.Down(KavoInput.Crouch)) StopGliding();
            return;
        }
        if (!isFlying && !isSwimming)
        {
            if (Buttons.Down(KavoInput.Jump)) RequestJump();
            if (Buttons.Down(KavoInput.Crouch)) isCrouching = !isCrouching;
        }
        var particles = Game_Manager._Instance?.TpsSpeedParticles;
        bool run = Buttons.Held(KavoInput.Run);
        isRunning = run;
        if (run && stamina > 0)
        {
            stamina = MathF.Max(stamina - staminaConsumptionRate * dt, 0);
            if (staminaUI.Exists())
            {
                // the bar comes up while running draws on it (it hides again once the pool is full)
                if (!staminaUI.ActiveSelf) staminaUI.SetActive(true);
                if (staminaFill.Exists()) staminaFill.FillAmount = stamina / maxStamina;
            }
            if (particles.Exists())
            {
                if (!particles.SceneObject.ActiveSelf) particles.SceneObject.SetActive(true);
                if (!particles.IsPlaying) particles.Play();
            }
            walkSpeed = 5f;
            isCrouching = false;
            return;
        }
        isRunning = false;
        StopSpeedParticles(particles);
        if (!run && !isGliding && !isSwimming && stamina < maxStamina) RegenStep();
        if (!run && staminaUI.Exists())
        {
            if (stamina < maxStamina) { if (staminaFill.Exists()) staminaFill.FillAmount = stamina / maxStamina; }
            else if (staminaUI.ActiveSelf && !isSwimming) staminaUI.SetActive(false);
        }
        walkSpeed = 3f;
    }

    static void StopSpeedParticles(ParticleSystem? particles)
    {
        if (!particles.Exists()) return;
        if (particles.IsPlaying) particles.Stop();
        if (particles.SceneObject.ActiveSelf) particles.SceneObject.SetActive(false);
    }

    public void UpdateStaminaUI()
    {
        if (staminaUI.Exists() && staminaFill.Exists()) staminaFill.FillAmount = stamina / maxStamina;
    }
}
