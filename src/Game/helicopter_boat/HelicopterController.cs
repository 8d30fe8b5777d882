/*
 * Flies the player's helicopter from stick and throttle. Each physics step reads input, sets
 * height, applies thrust and turning, eases the tilt and then burns fuel. The throttle arrives
 * separately through MotorUpdate, which sets the engine force and ceiling the next step uses.
 * Damage does not destroy the craft directly: it empties the tank, and the next contact triggers
 * ExplodeHelicopter, then FailedGame five seconds later.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

using Keys = Platform.Input.Input;

namespace Rotavel;

/// <summary>
/// The player's helicopter: throttle and stick become lift, thrust, a turning torque and a visible tilt; it burns
/// fuel, takes damage, and blows up at the first contact once the tank is empty, which fails the level.
/// </summary>
public sealed class HelicopterController : Component
{
    public static HelicopterController? Instance;

    /// <summary>The helicopter flown now: the last one started while it is switched on, else a search.</summary>
    public static HelicopterController? Flown => Instance is { } h && h.SceneObject.ActiveInHierarchy ? h : SceneObject.FindObjectOfType<HelicopterController>();

    public float Health = 100;
    public float TotalHealth = 100;
    public AudioSource? audioSource;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public int GroundMaskLayer = 1;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 200f;
    public float Speed = 20f;
    public float turnTiltForcePercent = 1.5f;
    [Copied] float _engineForce;
    public ParticleSystem? Particle_Motor_Left, Particle_Motor_Right;
    [NotCopied] float distanceToGround;
    [NotCopied] Vector3 pointToGround;
    [NotCopied] public Vector2 hMove;
    [NotCopied] public Vector2 hTilt;
    [NotCopied] public float hTurn;
    [NotCopied] public bool IsOnGround;
    public SceneObject? HelicopterExplosionParticle;

    [NotCopied] bool exploded;
    /// <summary>
    /// Reused each step so the ground probe allocates nothing; at most eight hits are seen.
    /// </summary>
    [NotCopied] readonly RaycastHit[] probeHits = new RaycastHit[8];

    public float DistanceToGround => distanceToGround;
    public Vector3 PointToGround => pointToGround;
    public bool Exploded => exploded;

    public float EngineForce
    {
        get => _engineForce;
        // Go through this setter, not the field, so rotors and sound follow. A force of 20 gives
        // rotor speeds of 1600 and 800 and a pitch of 0.5. The main rotor reaches its 3000 limit
        // at 37.5, and pitch stops rising at 48.
        set
        {
            if (MainRotorController != null) MainRotorController.RotarSpeed = 80 * value;
            if (SubRotorController != null) SubRotorController.RotarSpeed = 40 * value;
            if (audioSource != null) audioSource.Pitch = MathX.Clamp(value / 40f, 0, 1.2f);
            _engineForce = value;
        }
    }

    public override void OnCreate() { Instance = this; TotalHealth = Health; }
    public override void OnRemove() { if (Instance == this) Instance = null; }

    public override void OnStart()
    {
        // Speed replaces whatever ForwardForce was set to, so tune Speed.
        ForwardForce = Speed;
        // The first rotor found among the children, inactive ones included, wins over an assigned
        // one.
        MainRotorController = GetComponentInChildren<HeliRotorController>(true) ?? MainRotorController;
        HelicopterModel ??= GetComponent<Rigidbody>();
    }

    public override void OnFixedUpdate()
    {
        var body = HelicopterModel;
        if (body == null) return;
        float dt = Time.DeltaTime;
        ReadInput();
        Lift(body);
        Move(body, dt);
        Tilt(body, dt);
        BurnFuel(body, dt);
    }

    void ReadInput()
    {
        var manager = HelicopterSystemManager.Instance;
        bool keyboard = manager == null || manager.controllerType == ControllerType.KeyboardMouse;
        if (!keyboard)
        {
            var stick = SimpleJoystick.Instance;
            hMove = IsOnGround || stick == null ? Vector2.Zero : new Vector2(stick.HorizontalValue, stick.VerticalValue);
            return;
        }
        if (!IsOnGround) hMove = new Vector2(Keys.GetAxis("Horizontal"), Keys.GetAxis("Vertical"));
        var slider = GameCanvas.Instance?.slider_Propeller;
        if (slider == null) return;
        // Changing the slider runs its handler and so MotorUpdate, giving keys and slider one
        // path. Down is twice as fast as up, and up wins if both are held.
        if (OpenCity.GameInput.Held(OpenCity.GameInput.ThrottleUp)) slider.Value += 1;
        else if (OpenCity.GameInput.Held(OpenCity.GameInput.ThrottleDown)) slider.Value -= 2;
    }

    void Lift(Rigidbody body)
    {
        // The probe follows the craft's own down axis, so a tilted helicopter measures a slanted
        // distance. If nothing is hit, the last distance and point remain.
        var down = -Transform.Up;
        int n = Physics.RaycastNonAlloc(Transform.Position, down, probeHits, 300f, GroundMaskLayer, QueryTriggers.Ignore);
        // The nearest hit is searched for, so the order of the buffer does not matter.
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // the ray starts inside the helicopter's own colliders
            if (probeHits[i].Collider.AttachedRigidbody == body || probeHits[i].Distance >= best) continue;
            best = probeHits[i].Distance;
            distanceToGround = best;
            pointToGround = probeHits[i].Point;
        }
        // Lift fades linearly to nothing at EffectiveHeight; zero is handled apart to avoid
        // dividing by it. With a ceiling of 200, height 50 gives 0.75.
        float f = EffectiveHeight == 0 ? 0 : 1 - MathX.Clamp01(body.Transform.Position.Y / EffectiveHeight);
        float upForce = body.Mass * EngineForce * f;
        var manager = HelicopterSystemManager.Instance;
        // A missing manager counts as Arcade, which sets the height directly instead of adding a
        // force.
        if (manager != null && manager.gameType != HelicopterGameType.Arcade)
        {
            body.AddRelativeForce(new Vector3(0, upForce, 0));
            return;
        }
        float targetHeight;
        if (upForce < 6) { body.UseGravity = true; targetHeight = 0; }
        else { body.UseGravity = false; targetHeight = 3 * upForce; }
        var p = body.Transform.Position;
        // Closes 0.5% of the gap each step. With mass 1, engine 20 and factor 0.75, the lift is 15
        // and the target 45, so height 50 becomes 49.975.
        float y = p.Y + (targetHeight - p.Y) * 0.005f;
        // resting on the ground, the pull towards height 0 would only press the body into it
        if (IsOnGround && y < p.Y) return;
        if (MathF.Abs(y - p.Y) > 1e-5f) body.Position = new Vector3(p.X, y, p.Z);
    }

    void Move(Rigidbody body, float dt)
    {
        // Flying forward weakens the turn: with the defaults and the stick fully right, the target
        // is 3 when hovering but 1.5 at full forward. Pulling back does not weaken it.
        float target = TurnForce * MathX.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathX.Clamp01(hMove.Y));
        hTurn = MathX.Lerp(hTurn, target, MathX.Clamp01(dt * TurnForce));
        body.AddRelativeTorque(new Vector3(0, hTurn * body.Mass, 0));
        // The floor of 0 means that pulling back gives no reverse thrust, only tilt.
        body.AddRelativeForce(Vector3.UnitZ * MathF.Max(ForwardForce * hMove.Y * body.Mass, 0));
    }

    void Tilt(Rigidbody body, float dt)
    {
        hTilt.X = MathX.Lerp(hTilt.X, hMove.X * TurnTiltForce, MathX.Clamp01(dt));
        hTilt.Y = MathX.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, MathX.Clamp01(dt));
        var t = body.Transform;
        // Pitch and roll come from the eased tilt, while the current heading is kept so the
        // turning torque still steers.
        var wanted = MathX.Euler(hTilt.Y, t.LocalEulerAngles.Y, -hTilt.X);
        if (MathX.Angle(t.LocalRotation, wanted) < 0.01f) return;
        // Without a parent, local and world rotation are the same. Under a parent the local one is
        // set first, and the resulting world rotation is handed to the body.
        if (t.Parent == null) body.Rotation = wanted; else { t.LocalRotation = wanted; body.Rotation = t.Rotation; }
    }

    void BurnFuel(Rigidbody body, float dt)
    {
        var fuel = Gasoline.Instance;
        if (fuel == null) return;
        // At the default rate an engine force of 20 burns 1 unit a second, so 100 units last 100
        // s. Drag is 1 under power, 0.5 when idling with fuel and 0 when dry.
        if (fuel.CurrentFuel > 0 && EngineForce > 5)
        {
            fuel.CurrentFuel -= EngineForce * dt * fuel.FuelConsumptionRate;
            body.Drag = 1;
        }
        else if (fuel.CurrentFuel > 0) body.Drag = 0.5f;
        else
        {
            // A dry engine winds down by 2.5% a step; the slider is moved without running its
            // change handler.
            EngineForce += (0 - EngineForce) * 0.025f;
            GameCanvas.Instance?.slider_Propeller?.SetValueWithoutNotify(EngineForce);
            body.Drag = 0;
        }
    }

    /// <summary>The throttle (the canvas's slider handler calls it).</summary>
    public void MotorUpdate(float value)
    {
        var fuel = Gasoline.Instance;
        if (fuel == null) { NoFuelStore(); return; }
        // Checked before anything changes, so an empty tank leaves the throttle dead until it is
        // refilled.
        if (fuel.CurrentFuel <= 0) return;
        float was = EffectiveHeight;
        // The slider value is used twice: as the ceiling and, divided by ten, as engine force. A
        // value of 150 gives ceiling 150 and force 15.
        EffectiveHeight = value;
        if (value <= 0 && was < 200) EffectiveHeight = 0;
        EngineForce = value / 10f;
        Particle_Motor_Left?.Play();
        Particle_Motor_Right?.Play();
    }

    [NotCopied] bool saidNoFuel;
    void NoFuelStore()
    {
        // Reported once per craft, as the slider can call this on each change.
        if (saidNoFuel) return;
        saidNoFuel = true;
        Log.Warning($"HelicopterController '{Name}': no fuel store (Gasoline) in the scene; the throttle does nothing.");
    }

    public void GetDamage(int damage)
    {
        Health -= damage;
        if (Health > 0) return;
        if (Gasoline.Instance != null) Gasoline.Instance.CurrentFuel = 0;
        var gasUi = GameCanvas.Instance?.GasolineUI;
        if (gasUi.Exists()) gasUi.SetActive(false);
    }

    public override void OnContactEnter(Contact contact)
    {
        if (contact.Collider.CompareTag("Ground")) IsOnGround = true;
        // Comparing with exactly 0 works because GetDamage stores 0 and FuelStore raises negative
        // fuel to 0.
        if (Gasoline.Instance != null && Gasoline.Instance.CurrentFuel == 0) ExplodeHelicopter();
    }

    public override void OnContactExit(Contact contact) => IsOnGround = false;

    public void ExplodeHelicopter()
    {
        // Several contacts may arrive after the tank is empty; the flag keeps the effect and the
        // failure to one run.
        if (exploded) return;
        exploded = true;
        var m = HelicopterSystemManager.Instance;
        if (m != null && m.cameraFPS.Exists() && m.cameraFPS.ActiveInHierarchy)
        {
            m.cameraFPS.SetActive(false);
            if (m.cameraTPS.Exists()) m.cameraTPS.SetActive(true);
        }
        if (HelicopterExplosionParticle != null) OpenCity.HelicopterBoat.CraftPool.Take(HelicopterExplosionParticle, Transform.Position, Quaternion.Identity);
        GameCanvas.Instance?.Hide_GameUI();
        // Only switched off here, not destroyed, because the scheduled FailedGame still belongs to
        // this component.
        SceneObject.SetActive(false);
        Schedule(nameof(FailedGame), 5f);
    }

    /// <summary>Fails the level and removes the wreck.</summary>
    public void FailedGame()
    {
        // Drops the pending call, so running this early by hand does not fail the level a second
        // time.
        CancelScheduled(nameof(FailedGame));
        Game_Manager._Instance?.Faild_Fun();
        Destroy(SceneObject, 0.1f);
    }
}
