using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace Marevik;

/// <summary>The boat's tank; a refill also frees the rotation an empty tank froze.</summary>
public sealed class Gasoline : OpenCity.HelicopterBoat.FuelStore
{
    public static Gasoline? Instance;

    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }

    protected override Slider? Gauge => BoatCanvas.Instance?.Slider_CurrentFuel;
    protected override UiText? GaugeText => BoatCanvas.Instance?.Text_CurrentFuel;

    protected override void Refilled()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }
}

/// <summary>The boat's engine note: rises with throttle, drops astern, falls silent with an empty tank.</summary>
public sealed class BoatEngineSound : Component
{
    public AudioSource? engineSound;
    public float minPitch = 0.5f;
    public float maxPitch = 1.5f;
    public float pitchChangeSpeed = 0.1f;
    [NotCopied] float moveInput;

    public override void OnUpdate()
    {
        if (engineSound == null) return;
        var m = BoatSystemManager.Instance;
        moveInput = m == null || m.controllerType == ControllerType.KeyboardMouse
            ? Platform.Input.Input.GetAxis("Vertical")
            : SimpleJoystick.Instance?.VerticalValue ?? 0;
        var fuel = Gasoline.Instance;
        if (fuel == null || fuel.CurrentFuel <= 0) moveInput = 0;
        float target = moveInput > 0 ? maxPitch : moveInput < 0 ? minPitch : 0;
        engineSound.Pitch = MathX.MoveTowards(engineSound.Pitch, target, pitchChangeSpeed * Time.DeltaTime);
    }
}

/// <summary>
/// The harbour's surface: its texture drifts, and wrecks and loose debris that land on it sink through and are
/// cleared. Living enemy boats ride on it like any other craft.
/// </summary>
public sealed class WaterEffect : Component
{
    public float scrollSpeed = 0.1f;
    public SceneObject? splashParticle;
    [NotCopied] Renderer? rend;

    public override void OnStart() => rend = GetComponent<Renderer>();

    public override void OnUpdate()
    {
        if (rend != null) rend.Material.TextureOffset = new Vector2(Time.SinceStart * scrollSpeed, 0);
    }

    public override void OnContactEnter(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        bool debris = other.CompareTag("Distractable");
        if (!debris && other.CompareTag("Enemy"))
        {
            var enemy = other.GetComponentInParent<OpenCity.HelicopterBoat.KitEnemy>();
            debris = enemy == null || enemy.IsExploded;
        }
        if (!debris) return;
        var first = other.GetComponent<Collider>();
        if (first != null) first.Enabled = false;
        if (splashParticle != null && contact.RelativeVelocity.Length() > 10f)
        {
            var at = contact.ContactCount > 0 ? contact.GetContact(0).Point : other.Transform.Position;
            var fx = OpenCity.HelicopterBoat.CraftPool.Take(splashParticle, at, MathX.Euler(Rand.Range(0, 360), Rand.Range(0, 360), Rand.Range(0, 360)));
            fx.Transform.LocalScale = new Vector3(Rand.Range(0.5f, 1.25f));
        }
        Destroy(other, 3f);
    }
}

/// <summary>Plays one of its splash sounds when it appears.</summary>
public sealed class WaterSplashScript : Component
{
    public List<AudioClip?> audioClip_Splashes = new();
    public AudioSource? audioSource;

    // splashes are used again: each showing plays a sound
    public override void OnEnable()
    {
        if (audioSource == null || audioClip_Splashes.Count == 0) return;
        audioSource.Clip = audioClip_Splashes[Rand.Range(0, audioClip_Splashes.Count)];
        audioSource.Play();
    }
}

/// <summary>The speed dial's needle.</summary>
public sealed class SpeedometerScript : Component
{
    public float minRotation = 45f;
    public float maxRotation = -225f;

    public override void OnFixedUpdate()
    {
        var boat = BoatController.Instance;
        if (boat == null) return;
        float s = boat.MaxSpeed > 0 ? MathX.Clamp01(boat.CurrentSpeed / boat.MaxSpeed) : 0;
        Transform.Rotation = MathX.Euler(0, 0, minRotation + (maxRotation - minRotation) * s);
    }
}
