/*
 * Drives one boat from input through physics to its destruction. Each fixed step reads throttle
 * and steering, and HandleMotor turns them into forces, fuel use and a spin written to the body.
 * OnLateUpdate refreshes the speed text and stores a roll correction that the next fixed step
 * consumes. The water triggers set onWater, which together with fuel gates both thrust and
 * levelling. Damage runs through GetDamage to ExplodeBoat, which hides the boat and schedules
 * FailedGame to report the loss and destroy the object.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

using Keys = Platform.Input.Input;

namespace Marevik;

/// <summary>
/// The player's boat: thrust along the hull below the top speed, a drag that keeps it tracking straight, steering
/// that only bites while it moves, roll levelling on the water, fuel, health and the explosion.
/// </summary>
public sealed class BoatController : Component
{
    public static BoatController? Instance;

    public float moveForce = 10f;
    public float rotateTorque = 10f;
    public Transform? BoatBody;
    [NotCopied] Rigidbody? rb;
    public SceneObject? ExplosionParticle;
    public Vector3 drag = new(6, 4, 0.2f);
    [NotCopied] float rotationX;
    public float Health = 100;
    [NotCopied] float moveInput, rotateInput;
    public float MaxSpeed = 60f;
    public bool onWater = true;
    public SceneObject? splashParticle;
    public ParticleSystem? waterTouchingParticle;
    public float rotationSpeed = 1f;

    // turning is handed to the body as a spin for one step (a turned pose would tear it off the water)
    [NotCopied] Vector3 spinGiven;
    /// <summary>
    /// World-space roll correction gathered by OnLateUpdate since the last fixed step; identity
    /// means nothing is waiting.
    /// </summary>
    [NotCopied] Quaternion levelPending = Quaternion.Identity;
    [NotCopied] bool exploded;
    [NotCopied] int shownSpeed = -1;
    [NotCopied] bool saidNoFuel;

    /// <summary>
    /// MaxSpeed is compared with this scaled figure, so a limit of 60 is reached at a body velocity
    /// of about 16.7.
    /// </summary>
    public float CurrentSpeed => rb == null ? 0 : rb.Velocity.Length() * 3.6f;
    public float MoveInput => moveInput;
    public float RotationX => rotationX;
    public Rigidbody? Body => rb;

    public override void OnCreate() => Instance = this;
    /// <summary>
    /// The check matters when a newer boat has already taken Instance: removing the old one must
    /// not clear it.
    /// </summary>
    public override void OnRemove() { if (Instance == this) Instance = null; }

    public override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        ShowHealth();
    }

    /// <summary>Steering and throttle, -1 to 1, for a caller that drives the boat itself (tests, replays).</summary>
    public bool useInput = true;
    /// <summary>
    /// Values set here last only while useInput is false; otherwise the next fixed step overwrites
    /// them.
    /// </summary>
    public void SetInput(float throttle, float steer) { moveInput = MathX.Clamp(throttle, -1, 1); rotateInput = MathX.Clamp(steer, -1, 1); }

    public override void OnFixedUpdate()
    {
        if (useInput)
        {
            if (BoatSystemManager.Instance == null || BoatSystemManager.Instance.controllerType == ControllerType.KeyboardMouse)
            { moveInput = Keys.GetAxis("Vertical"); rotateInput = Keys.GetAxis("Horizontal"); }
            else
            {
                var stick = SimpleJoystick.Instance;
                moveInput = stick?.VerticalValue ?? 0; rotateInput = stick?.HorizontalValue ?? 0;
            }
        }
        HandleMotor();
    }

    void HandleMotor()
    {
        if (rb == null) return;
        float dt = Time.DeltaTime;
        // last step's commanded spin is taken back first; what the collisions added stays
        var spin = rb.AngularVelocity - spinGiven / (1 + rb.AngularDrag * dt);
        // The division above allows for damping during the step: with AngularDrag 5 and dt 0.02, a
        // commanded 1.1 is taken back as 1.0. Cleared here because steering and levelling add to
        // it below.
        spinGiven = Vector3.Zero;
        var fuel = Gasoline.Instance;
        if (fuel == null && !saidNoFuel)
        {
            saidNoFuel = true;
            Log.Warning($"BoatController '{Name}': no fuel store (Gasoline) in the scene; the motor does nothing.");
        }
        bool fuelled = fuel != null && fuel.CurrentFuel > 0;
        if (fuelled && onWater)
        {
            var thrust = Transform.Forward * moveInput * moveForce;
            if (CurrentSpeed < MaxSpeed) rb.AddForce(thrust);
            // Drag works in hull axes: with the default values, sliding sideways at 2 is opposed
            // by 12, moving forward at 2 by only 0.4.
            var v = Transform.InverseTransformDirection(rb.Velocity);
            rb.AddForce(Transform.TransformDirection(new Vector3(-v.X * drag.X, -v.Y * drag.Y, -v.Z * drag.Z)));
            var vel = rb.Velocity;
            if (MathF.Abs(vel.X) > 0.1f || MathF.Abs(vel.Y) > 0.1f || MathF.Abs(vel.Z) > 0.1f)
                spinGiven += Transform.Up * (rotateInput * rotateTorque * MathX.Deg2Rad);
            // With no throttle the hull tilt loses 5% per step; with throttle it builds by dt * 5,
            // so at dt 0.02 full throttle takes 40 steps from 0 to the limit of 4.
            if (moveInput == 0) rotationX += (0 - rotationX) * 0.05f;
            rotationX = MathX.Clamp(rotationX + moveInput * dt * 5, -4, 4);
            if (BoatBody != null)
            {
                var e = BoatBody.LocalEulerAngles;
                BoatBody.LocalEulerAngles = new Vector3(-rotationX, e.Y, e.Z);
            }
            fuel!.CurrentFuel -= MathF.Abs(moveInput * moveForce) * dt * fuel.FuelConsumptionRate;
            // An empty tank locks rotation until Gasoline.Refilled resets the constraints.
            if (fuel.CurrentFuel <= 0) rb.Constraints |= RigidbodyConstraints.FreezeRotation;
        }
        if (levelPending != Quaternion.Identity && onWater && fuelled)
        {
            spinGiven += SpinFor(levelPending, dt);
        }
        // Dropped even when unused, so corrections gathered before fuel ran out or the boat left
        // the water can't fire later as one large spin.
        levelPending = Quaternion.Identity;
        if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) spinGiven = Vector3.Zero;
        rb.AngularVelocity = spin + spinGiven;
    }

    static Vector3 SpinFor(Quaternion delta, float dt)
    {
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round.
        if (delta.W < 0) delta = -delta;
        float angle = 2 * MathF.Acos(MathX.Clamp(delta.W, -1, 1));
        // This is the sine of half the angle, and the length of the vector part, so dividing by it
        // gives a unit axis. A turn of 2 degrees in 0.02 s yields about 1.75 rad/s; a near-zero
        // turn returns early to avoid dividing by zero.
        float s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        if (s < 1e-6f || dt <= 0) return Vector3.Zero;
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    public override void OnLateUpdate()
    {
        var canvas = BoatCanvas.Instance;
        int speed = (int)Math.Round(CurrentSpeed, MidpointRounding.ToEven);
        if (canvas?.Text_Speed != null && speed != shownSpeed) { canvas.Text_Speed.Text = BoatCanvas.Number(speed); shownSpeed = speed; }
        var fuel = Gasoline.Instance;
        if (!onWater || fuel == null || fuel.CurrentFuel <= 0) return;
        var r = Transform.Rotation;
        var e = r.ToEuler();
        var level = MathX.Euler(e.X, e.Y, 0);
        // Keeps pitch and yaw and moves only part of the way to zero roll: rotationSpeed 1 and a
        // 0.02 s frame give 2%.
        var toward = Quaternion.Normalize(Quaternion.Lerp(r, level, MathX.Clamp01(rotationSpeed * Time.DeltaTime)));
        // applied as a spin over the next step, see above
        levelPending = Quaternion.Normalize(toward * Quaternion.Inverse(r)) * levelPending;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Water")) return;
        onWater = true;
        if (waterTouchingParticle != null && !waterTouchingParticle.IsPlaying) waterTouchingParticle.Play();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Water")) return;
        onWater = false;
        if (waterTouchingParticle != null && waterTouchingParticle.IsPlaying) waterTouchingParticle.Stop();
    }

    public override void OnContactEnter(Contact contact)
    {
        if (!contact.Collider.CompareTag("Water") || contact.RelativeVelocity.Length() <= 10f || splashParticle == null) return;
        var at = contact.ContactCount > 0 ? contact.GetContact(0).Point : Transform.Position;
        OpenCity.HelicopterBoat.CraftPool.Take(splashParticle, at, Quaternion.Identity);
    }

    public void GetDamage(int Damage)
    {
        // Later hits are ignored, so the explosion and the scheduled failure start only once.
        if (exploded) return;
        Health -= Damage;
        if (Health <= 0)
        {
            Health = 0;
            ShowHealth();
            ExplodeBoat();
            BoatCanvas.Instance?.Hide_FuelUI();
        }
        else ShowHealth();
    }

    void ShowHealth()
    {
        var canvas = BoatCanvas.Instance;
        if (canvas == null) return;
        if (canvas.Text_Health != null) canvas.Text_Health.Text = BoatCanvas.Number((int)MathF.Round(Health));
        if (canvas.Slider_Health != null) canvas.Slider_Health.Value = Health;
    }

    void ExplodeBoat()
    {
        exploded = true;
        var m = BoatSystemManager.Instance;
        // The cockpit camera can be a child of the boat, so the view switches to the outside
        // camera before the boat is deactivated.
        if (m != null && m.cameraFPS.Exists() && m.cameraFPS.ActiveInHierarchy)
        {
            m.cameraFPS.SetActive(false);
            if (m.cameraTPS.Exists()) m.cameraTPS.SetActive(true);
        }
        if (ExplosionParticle != null) OpenCity.HelicopterBoat.CraftPool.Take(ExplosionParticle, Transform.Position, Quaternion.Identity);
        SceneObject.SetActive(false);
        BoatCanvas.Instance?.Hide_GameUI();
        Schedule(nameof(FailedGame), 5f);
    }

    public void FailedGame()
    {
        // Drops a pending timer if this public method is called early, so the failure isn't
        // reported again by it.
        CancelScheduled(nameof(FailedGame));
        Game_Manager._Instance?.Faild_Fun();
        Destroy(SceneObject, 0.1f);
    }
}
