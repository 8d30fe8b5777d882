/*
 * Limits and counts the shots of a craft's two weapons, while the derived class supplies the
 * impulses, the control mode, the fire state and the texts. Requests come by two routes, the mouse
 * read every frame and FireState read every physics step, and both end in the same two firing
 * methods. Those methods hold the interval and ammunition checks, so asking again within the
 * interval costs nothing. A shot is taken from CraftPool, turned to its firing point and pushed by
 * an impulse, and ShowCount and Added keep the texts in step with the counters.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

using Keys = Platform.Input.Input;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// A craft's machine gun and missile pair: turns fire requests (mouse buttons, the canvas's fire buttons) into
/// shots at the weapon's interval while ammunition lasts, and keeps the ammunition texts.
/// </summary>
public abstract class KitGun : Component
{
    /// <summary>
    /// ShowCount paints a text red at zero and Added paints it green. Neither restores the earlier
    /// colour, so a refilled count stays green until it runs down to 0.
    /// </summary>
    public static readonly Color AmmoEmpty = new(1, 0, 0, 1), AmmoAdded = new(0, 1, 0, 1);

    public SceneObject? Bullet_Machinegun;
    public Transform? FiringPoint_Machinegun;
    [NotCopied] float LastTime_Machinegun_Fire;
    public float Machinegun_Firing_Interval = 0.1f;
    public AudioClip? AudioClip_Machinegun_Fire;
    public SceneObject? Bullet_Missile;
    public List<Transform?> FiringPoints_Missiles = new();
    [NotCopied] float LastTime_Missile_Fire;
    public float Missile_Firing_Interval = 1f;
    /// <summary>
    /// Grows by one per launch and is not reset at the end of the list. The launch point and the
    /// effect are picked from it by remainder and MissilesLaunched reports it, so a reset would
    /// change all three.
    /// </summary>
    [NotCopied] int Missile_Firing_Point_Index;
    public AudioClip? AudioClip_Missile_Fire;
    public List<ParticleSystem?> Particle_Missile_Firing_Explosion = new();
    public int Ammo_Machinegun = 240;
    public int Ammo_Missile = 20;
    public AudioSource? AudioSource_Gun;

    [NotCopied] bool warnedNoLaunchPoint;

    protected abstract float MachinegunImpulse { get; }
    protected abstract float MissileImpulse { get; }
    protected abstract bool KeyboardMouse { get; }
    /// <summary>
    /// -1 asks for a missile and 1 for the machine gun; other values fire nothing.
    /// </summary>
    protected abstract int FireState { get; }
    protected abstract UiText? MachinegunText { get; }
    protected abstract UiText? MissileText { get; }

    /// <summary>Missiles launched so far.</summary>
    public int MissilesLaunched => Missile_Firing_Point_Index;

    public override void OnStart()
    {
        if (MachinegunText != null) MachinegunText.Text = Ammo_Machinegun.ToString();
        if (MissileText != null) MissileText.Text = Ammo_Missile.ToString();
    }

    public override void OnUpdate()
    {
        if (!KeyboardMouse) return;
        // a press on the interface (the throttle, a panel's button) is not a shot
        if (Platform.Ui.UiSystem.Of(GameEngine.Current).PointerOverUi) return;
        // The gun repeats for as long as its button is held, whereas a missile needs a button
        // release.
        if (Keys.GetMouseButton(0)) Fire_MachineGun();
        else if (Keys.GetMouseButtonUp(1)) Fire_Missile();
    }

    public override void OnFixedUpdate()
    {
        int state = FireState;
        if (state == -1) Fire_Missile();
        else if (state == 1) Fire_MachineGun();
    }

    public void Fire_MachineGun()
    {
        float now = Time.SinceStart;
        // With an interval of 0.1, a shot at 2.0 s lets the next one go only after 2.1 s. Earlier
        // requests are dropped, not queued.
        if (!(now > LastTime_Machinegun_Fire + Machinegun_Firing_Interval) || Ammo_Machinegun <= 0) return;
        LastTime_Machinegun_Fire = now;
        Ammo_Machinegun--;
        ShowCount(MachinegunText, Ammo_Machinegun);
        AudioSource_Gun?.PlayOneShot(AudioClip_Machinegun_Fire);
        // The round is already counted and heard by now, so a missing prefab or firing point stops
        // only the bullet itself.
        if (Bullet_Machinegun == null || FiringPoint_Machinegun == null) return;
        var shot = CraftPool.Take(Bullet_Machinegun, FiringPoint_Machinegun.Position, Quaternion.Identity);
        shot.Transform.Rotation = FiringPoint_Machinegun.Rotation;
        shot.GetComponentInChildren<Rigidbody>()?.AddForce(FiringPoint_Machinegun.Forward * MachinegunImpulse, ForceMode.Impulse);
    }

    public void Fire_Missile()
    {
        float now = Time.SinceStart;
        if (!(now > LastTime_Missile_Fire + Missile_Firing_Interval) || Ammo_Missile <= 0) return;
        int points = FiringPoints_Missiles.Count;
        // Has to come before the counters move: a craft without launch points spends no missiles,
        // and the remainder further down never divides by zero.
        if (points == 0)
        {
            if (!warnedNoLaunchPoint) Log.Warning($"{Name}: no missile launch point is set; missiles are not fired.");
            warnedNoLaunchPoint = true;
            return;
        }
        LastTime_Missile_Fire = now;
        // Raised before it is used, so with two points the first launch takes 1 % 2 = 1, the
        // second entry, and the next takes 2 % 2 = 0.
        Missile_Firing_Point_Index++;
        Ammo_Missile--;
        ShowCount(MissileText, Ammo_Missile);
        AudioSource_Gun?.PlayOneShot(AudioClip_Missile_Fire);
        // the two points take turns; with only one it serves every launch
        var point = FiringPoints_Missiles[Missile_Firing_Point_Index % points];
        if (Bullet_Missile != null && point.Exists())
        {
            var missile = CraftPool.Take(Bullet_Missile, point.Position, Quaternion.Identity);
            missile.Transform.Rotation = point.Rotation;
            missile.GetComponentInChildren<Rigidbody>()?.AddForce(point.Forward * MissileImpulse, ForceMode.Impulse);
        }
        // The effects use their own count for the remainder, so their list may be empty or differ
        // in length from the launch points.
        int effects = Particle_Missile_Firing_Explosion.Count;
        if (effects > 0) Particle_Missile_Firing_Explosion[Missile_Firing_Point_Index % effects]?.Play();
    }

    public void Add_Ammo_MachineGun(int Amount, AudioClip? clip) { Ammo_Machinegun += Amount; Added(MachinegunText, Ammo_Machinegun, clip); }
    public void Add_Ammo_Missile(int Amount, AudioClip? clip) { Ammo_Missile += Amount; Added(MissileText, Ammo_Missile, clip); }

    void Added(UiText? text, int count, AudioClip? clip)
    {
        if (text != null) { text.Text = count.ToString(); text.Color = AmmoAdded; }
        AudioSource_Gun?.PlayOneShot(clip);
    }

    static void ShowCount(UiText? text, int count)
    {
        if (text == null) return;
        text.Text = AmmoText(count);
        if (count == 0) text.Color = AmmoEmpty;
    }

    // counts up to a full belt are kept as strings, so firing makes no garbage
    static readonly string[] counts = MakeCounts(1000);
    static string[] MakeCounts(int n) { var a = new string[n]; for (int i = 0; i < n; i++) a[i] = i.ToString(); return a; }
    /// <summary>
    /// Counts from 0 to 999 come from the table; 1000 and above, or a negative count, fall outside
    /// it and are formatted on the spot.
    /// </summary>
    static string AmmoText(int n) => n >= 0 && n < counts.Length ? counts[n] : n.ToString();
}
