/*
 * Arms the player's boat, and gives enemy boats their missiles. The gun controller tells the
 * inherited firing code which fire button is down, which ammunition texts to use and how hard to
 * launch, reading all but the impulses live from the boat canvas and system manager. Rounds and
 * missiles override Hit, which picks a reaction from the struck collider's tag, shows an effect
 * and then spends the shot. A tag with no branch leaves the shot flying.
 */
using System.Numerics;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace Marevik;

/// <summary>The boat's machine gun and missiles; the boat may carry none.</summary>
public sealed class GunController : KitGun
{
    public static GunController? Instance;
    public SceneObject? Weapon_MachineGun, Weapon_MissileLeft, Weapon_MissileRight;

    public override void OnCreate() => Instance = this;
    /// <summary>
    /// Clears the reference only if it is still this one, so removing an older controller cannot
    /// unregister a newer one.
    /// </summary>
    public override void OnRemove() { if (Instance == this) Instance = null; }

    protected override float MachinegunImpulse => 15f;
    protected override float MissileImpulse => 120f;
    protected override bool KeyboardMouse => BoatSystemManager.Instance?.controllerType == ControllerType.KeyboardMouse;
    /// <summary>
    /// Follows the canvas: 1 for the gun, -1 for missiles, 0 for neither; with no canvas it reads
    /// 0, so nothing fires.
    /// </summary>
    protected override int FireState => BoatCanvas.Instance?.isFiringUpdate ?? 0;
    protected override UiText? MachinegunText => BoatCanvas.Instance?.Text_Ammo_Machinegun;
    protected override UiText? MissileText => BoatCanvas.Instance?.Text_Ammo_Missile;

    /// <summary>Takes the weapons off the boat: buttons, models and the controller.</summary>
    public void DeactivateWeapons()
    {
        var canvas = BoatCanvas.Instance;
        if (canvas?.button_Machinegun != null) canvas.button_Machinegun.SceneObject.SetActive(false);
        if (canvas?.button_Missile != null) canvas.button_Missile.SceneObject.SetActive(false);
        if (Weapon_MachineGun.Exists()) Weapon_MachineGun.SetActive(false);
        if (Weapon_MissileLeft.Exists()) Weapon_MissileLeft.SetActive(false);
        if (Weapon_MissileRight.Exists()) Weapon_MissileRight.SetActive(false);
        // Instance is left set here and cleared only on removal, so ammunition pickups still reach
        // this controller.
        Enabled = false;
    }
}

/// <summary>A machine-gun round of the boat; splashes in the water.</summary>
public sealed class BulletScript : KitShot
{
    protected override float Lifetime => 3f;

    protected override void Hit(Collider hit)
    {
        if (Is(hit, "Ground") || Is(hit, "Enemy") || Is(hit, "Distractable"))
        {
            Effect(explosionPrefab, Transform.Position, MathX.Euler(Rand.Range(-179, 1), 0, 0));
            var body = hit.AttachedRigidbody;
            // Distractable is tested before Enemy; one without a rigidbody gets only the effect,
            // and the round is still spent.
            if (Is(hit, "Distractable")) { if (body != null) Loosen(body, 10, Transform.Position, 1, 1); }
            else if (Is(hit, "Enemy")) hit.GetComponent<KitEnemy>()?.GetDamage(DamagePower);
            Spend();
        }
        else if (Is(hit, "Water"))
        {
            Effect(waterSplashPrefab, Transform.Position + Vector3.UnitY, Quaternion.Identity, 0.15f);
            Spend();
        }
    }
}

/// <summary>A missile of the boat or of an enemy boat; no homing.</summary>
public sealed class MissileScript : KitShot
{
    public Transform? particle_following;
    public bool isEnemyMissile;
    /// <summary>A missile that never strikes anything it reacts to is cleared after this long.</summary>
    public float safetyLifetime = 15f;

    /// <summary>
    /// Found on the first launch that has particle_following set, then reused on later launches.
    /// </summary>
    [NotCopied] ParticleSystem? trail;

    public MissileScript() { DamagePower = 25; }

    protected override float Lifetime => safetyLifetime;

    protected override void Launched()
    {
        trail ??= particle_following?.SceneObject.GetComponent<ParticleSystem>();
        trail?.Play();
    }

    protected override void Hit(Collider hit)
    {
        if (isEnemyMissile)
        {
            // An enemy missile reacts to the boat and the ground, and through the last branch to
            // water; enemies and loose props do not stop it.
            bool player = Is(hit, "Boat");
            if (player || Is(hit, "Ground"))
            {
                Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
                if (player) BoatController.Instance?.GetDamage(DamagePower);
                Spend(trail);
                return;
            }
        }
        else if (Is(hit, "Ground") || Is(hit, "Enemy"))
        {
            Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
            // Enemies are hurt by the blast around the impact point, not by a separate direct hit,
            // so a ground strike close to one counts as well.
            BlastEnemies(Transform.Position, 5f);
            Spend(trail);
            return;
        }
        else if (Is(hit, "Distractable"))
        {
            Effect(explosionPrefab, Transform.Position, Quaternion.Identity);
            ShatterProps(Transform.Position, 10f, 100f, 3f);
            Spend(trail);
            return;
        }
        // Reached by both kinds of missile, because the branches above return only after they have
        // spent the shot.
        if (Is(hit, "Water"))
        {
            Effect(waterSplashPrefab, Transform.Position + Vector3.UnitY, Quaternion.Identity);
            Spend(trail);
        }
    }
}
