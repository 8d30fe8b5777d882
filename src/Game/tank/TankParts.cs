using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>An armour plate: struck only by shells, which it passes on to the tank's damage with its multiplier.</summary>
public class Armor_Collider_CS : Component
{
    public float damageMultiplier = 1f;

    public override void OnStart()
    {
        SceneObject.Layer = Layer_Settings_CS.Armor_Collider_Layer;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Enabled = false;
        var col = GetComponent<Collider>();
        if (col != null) col.IsTrigger = false;
    }
}

/// <summary>A collider that only meets other extra colliders.</summary>
public class Extra_Collider_CS : Component
{
    public override void OnStart()
    {
        SceneObject.Layer = Layer_Settings_CS.Extra_Collider_Layer;
        Destroy(this);
    }
}

/// <summary>Puts the main body on its layer (and would set the solver's iterations where the engine has them).</summary>
public class MainBody_Settings_CS : Component
{
    public int solverIterationCount = 7;

    public override void OnStart()
    {
        // the physics world uses one iteration count for every body, so the value is kept but not applied
        SceneObject.Layer = Layer_Settings_CS.Body_Layer;
        Destroy(this);
    }
}

/// <summary>Removes its object a while after it appears (muzzle flashes, impact effects).</summary>
public class Delete_Timer_CS : Component
{
    public float lifeTime = 2f;

    public override void OnCreate() => Destroy(SceneObject, lifeTime);
}

/// <summary>The engine sound: pitch and volume follow the drive's speed, or the turning rate on the spot.</summary>
public class SE_Control_CS : Component
{
    public float minPitch = 1f, maxPitch = 2f;
    public float minVolume = 0.1f, maxVolume = 0.3f;
    public float pivotTurningDenominator = 4.5f;
    public float standardSpeed = 12f;

    AudioSource? thisAudioSource;
    Wheel_Control_CS? wheelControlScript;
    float currentRate, soundVelocity;

    public float CurrentRate => currentRate;

    public override void OnStart()
    {
        var id = GetComponentInParent<ID_Control_CS>();
        wheelControlScript = id?.wheelControlScript;
        thisAudioSource = GetComponent<AudioSource>();
        if (thisAudioSource == null)
        {
            Log.Error("AudioSource is not attached to" + SceneObject.Name);
            Destroy(this);
            return;
        }
        thisAudioSource.Loop = true;
        thisAudioSource.Volume = 0f;
        thisAudioSource.Play();
    }

    public override void OnUpdate()
    {
        if (!wheelControlScript.Exists() || thisAudioSource == null) return;
        var w = wheelControlScript;
        float target = w.moveAxis.Y != 0
            ? w.currentVelocityMag / w.maxSpeed
            : w.currentAngularVelocityMag / (pivotTurningDenominator * w.maxSpeed / standardSpeed);
        target = MathX.Clamp(target, 0f, 1f);
        if (!float.IsFinite(target)) target = 0f;
        float dt = Time.DeltaTime;
        if (dt > 0) currentRate = MathX.SmoothDamp(currentRate, target, ref soundVelocity, 2f * dt, dt, 2f);
        float r = MathX.Clamp01(currentRate);
        thisAudioSource.Pitch = minPitch + r * (maxPitch - minPitch);
        thisAudioSource.Volume = minVolume + r * (maxVolume - minVolume);
    }

    public void Pause(bool isPaused)
    {
        Enabled = !isPaused;
        if (thisAudioSource == null) return;
        if (isPaused) thisAudioSource.Stop(); else thisAudioSource.Play();
    }

    public void Destroyed_Linkage() => Destroy(SceneObject);
}
