/*
 * Carries a tank shot from button to shell. Fire_Control_CS polls its input script while the gun
 * is loaded and selected; the input calls Fire, which tells the muzzle to make a flash and a
 * shell, tells the barrel to slide, pushes the hull back and starts the reload. The muzzle, barrel
 * and reload each run as their own sequence over later frames. Rigidbody and muzzle come from the
 * tank's ID_Control_CS.
 */
using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Brenmoor.Tarvik;

/// <summary>On the gun: one shell per shot, then the reload; the recoil pushes the body back at the gun.</summary>
public class Fire_Control_CS : Component
{
    public float reloadTime = 4f;
    public float recoilForce = 5000f;
    public bool isLoaded = true;
    /// <summary>
    /// Seconds since the reload began; it ends at exactly reloadTime, so the ratio of the two can
    /// serve as progress.
    /// </summary>
    public float loadingCount;
    Rigidbody? bodyRigidbody;
    Transform? thisTransform;
    Barrel_Control_CS? barrelScript;
    Fire_Spawn_CS? fireSpawnScript;
    Fire_Control_Input_00_Base_CS? inputScript;
    bool isSelected;

    /// <summary>Shots fired so far (for the interface and tests).</summary>
    public int ShotCount { get; private set; }

    public override void OnStart()
    {
        thisTransform = Transform;
        var parent = Transform.Parent;
        // The search starts at the gun's parent, so the barrel may be a sibling of the gun.
        barrelScript = parent != null ? parent.SceneObject.GetComponentInChildren<Barrel_Control_CS>(true) : null;
        var id = GetComponentInParent<ID_Control_CS>();
        if (id != null)
        {
            // Either reference may still be empty if the identity component has not gathered its
            // parts.
            if (id.bodyRigidbody == null || id.fireSpawnScript == null) id.Store_Components();
            bodyRigidbody = id.bodyRigidbody;
            fireSpawnScript = id.fireSpawnScript;
        }
        Set_Input_Script();
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script() =>
        inputScript = GetComponent<Fire_Control_Input_02_Mobile_CS>() ?? SceneObject.AddComponent<Fire_Control_Input_02_Mobile_CS>();

    public override void OnUpdate()
    {
        // The reload is enforced here, by not reading input while unloaded.
        if (isLoaded && isSelected) inputScript?.Get_Input();
    }

    /// <summary>
    /// Does not test isLoaded itself, so a direct caller must. A missing muzzle, barrel or
    /// rigidbody just leaves out its share of the shot.
    /// </summary>
    public void Fire()
    {
        ShotCount++;
        fireSpawnScript?.Fire_Linkage();
        barrelScript?.Fire_Linkage();
        // The push acts at the gun's position, not the centre of mass, so it can tip the hull as
        // well as shove it backwards.
        if (bodyRigidbody.Exists() && thisTransform != null)
            bodyRigidbody.AddForceAtPosition(-(thisTransform.Forward * recoilForce), thisTransform.Position, ForceMode.Impulse);
        StartSequence(Reload());
    }

    IEnumerator Reload()
    {
        isLoaded = false;
        loadingCount = 0;
        // With a reloadTime of zero or less the loop is skipped and the gun is loaded again at
        // once.
        while (loadingCount < reloadTime)
        {
            loadingCount += Time.DeltaTime;
            yield return null;
        }
        loadingCount = reloadTime;
        isLoaded = true;
    }

    public void Selected(bool selected) => isSelected = selected;

    public void Pause(bool isPaused) => Enabled = !isPaused;

    public void Destroyed_Linkage() => Destroy(this);
}

/// <summary>Reads a tank gun's buttons; this base reads nothing.</summary>
public class Fire_Control_Input_00_Base_CS : Component
{
    protected Fire_Control_CS? fireControlScript;

    public virtual void Prepare(Fire_Control_CS fireControlScript) => this.fireControlScript = fireControlScript;

    public virtual void Get_Input() { }
}

public class Fire_Control_Input_01_Desktop_CS : Fire_Control_Input_00_Base_CS { }

/// <summary>Fires while the fire button is held, and when the aim finger lifts.</summary>
public class Fire_Control_Input_02_Mobile_CS : Fire_Control_Input_00_Base_CS
{
    public bool isAimButtonDown;

    public override void Get_Input()
    {
        var f = fireControlScript;
        if (f == null) return;
        if (!isAimButtonDown)
        {
            // The call that first sees the aim press only notes it, so the fire button is not read
            // until the next one.
            if (Key_Bindings_CS.IsAimButtonPressing) { isAimButtonDown = true; return; }
            if (Key_Bindings_CS.IsFireButtonPressing) f.Fire();
        }
        else
        {
            // Lifting the aim finger is itself the trigger. The else keeps it to one shot per call
            // even if the fire button is down too.
            if (!Key_Bindings_CS.IsAimButtonPressing) { isAimButtonDown = false; f.Fire(); }
            else if (Key_Bindings_CS.IsFireButtonPressing) f.Fire();
        }
    }
}

/// <summary>On the muzzle: the flash and the shell, launched one physics step after it appears.</summary>
public class Fire_Spawn_CS : Component
{
    public SceneObject? bulletPrefab;
    public SceneObject? firePrefab;
    public float attackForce = 100f;
    public float bulletVelocity = 250f;
    public float spawnOffset = 1f;
    Transform? thisTransform;

    /// <summary>The last shell made (tests follow it).</summary>
    public SceneObject? LastBullet { get; private set; }

    public override void OnCreate() => thisTransform = Transform;

    public void Fire_Linkage()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(Generate_Bullet());
    }

    IEnumerator Generate_Bullet()
    {
        var t = thisTransform ?? Transform;
        // The flash is parented to the muzzle and follows it; it appears even when there is no
        // shell prefab.
        if (firePrefab != null) Instantiate(firePrefab, t.Position, t.Rotation, t);
        if (bulletPrefab == null) { Log.Warning("Fire_Spawn_CS on '" + SceneObject.Name + "' has no shell to fire."); yield break; }
        var bullet = Instantiate(bulletPrefab, t.Position + t.Forward * spawnOffset, t.Rotation);
        LastBullet = bullet;
        var flight = bullet.GetComponent<Shell_Flight_CS>();
        // The damage value is handed over before the wait, so the shell has it before it is
        // launched.
        if (flight != null) flight.attackForce = attackForce;
        bullet.Tag = "Finish";
        bullet.Layer = Layer_Settings_CS.Bullet_Layer;
        yield return Wait.FixedStep;
        // The shell may have been destroyed during the step.
        if (!bullet.Exists()) yield break;
        var rb = bullet.GetComponent<Rigidbody>();
        // The direction is the shell's own at launch, so later movement of the muzzle does not
        // bend the shot.
        if (rb != null) rb.Velocity = bullet.Transform.Forward * bulletVelocity;
    }
}

/// <summary>On the visible barrel: slides back on a shot and eases home.</summary>
public class Barrel_Control_CS : Component
{
    public float recoilTime = 0.2f;
    public float returnTime = 1f;
    public float length = 0.3f;
    Transform? thisTransform;
    bool isReady = true;
    Vector3 initialPos, currentPos;

    public const float halfPI = 1.5707964f;

    public bool IsReady => isReady;

    public override void OnCreate()
    {
        thisTransform = Transform;
        initialPos = currentPos = Transform.LocalPosition;
    }

    public void Fire_Linkage()
    {
        // A shot during a slide does not restart it. By default the slide takes 1.2 s against a 4
        // s reload, so it is normally over in time.
        if (!isReady || !SceneObject.ActiveInHierarchy) return;
        isReady = false;
        StartSequence(Recoil_Brake());
    }

    IEnumerator Recoil_Brake()
    {
        var t = thisTransform!;
        float count = 0;
        while (count < recoilTime)
        {
            // The sine runs from 0 to -1, fast at first and slowing at the back. Halfway, at 0.1
            // of 0.2 s, it is -0.707, which puts the barrel 0.212 behind home for a length of 0.3.
            float z = initialPos.Z + MathF.Sin(count / recoilTime * -halfPI) * length;
            t.LocalPosition = new Vector3(currentPos.X, currentPos.Y, z);
            count += Time.DeltaTime;
            yield return null;
        }
        count = 0;
        while (count < returnTime)
        {
            // Here the sine runs from 1 down to 0, so the return starts at full recoil, where the
            // first loop ended: 0.3 back at the start, 0.212 halfway, 0 at the end.
            float z = initialPos.Z - MathF.Sin(count / returnTime * halfPI + halfPI) * length;
            t.LocalPosition = new Vector3(currentPos.X, currentPos.Y, z);
            count += Time.DeltaTime;
            yield return null;
        }
        // The loop stops before its last fraction is drawn, so the exact rest position is set by
        // hand.
        t.LocalPosition = initialPos;
        isReady = true;
    }

    public override void OnDisable()
    {
        // a slide cut short by hiding the tank leaves the barrel home
        if (isReady || thisTransform == null) return;
        thisTransform.LocalPosition = initialPos;
        // Without this, Fire_Linkage would turn away later shots once the tank is back.
        isReady = true;
    }
}
