/*
 * Puts punch, ice and tornado effects at the character's marker points and moves the character by
 * teleport. The four attack methods only choose an effect, a marker and log texts; Cast does the
 * checking, copying and timed release. Teleport tries a jump straight ahead, then one more beside
 * a found enemy or in a random direction, and both kinds of jump pass IsPositionValid before
 * MoveTo. SkillsContent.Equip fills the effects, markers, distance and layer masks, which have to
 * be set before the skills are used.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Ui;

/// <summary>
/// The on-foot character's effect attacks (two punches, ice, tornado) and its two-step teleport. Each call puts a
/// copy of an effect where the character's marker points are (copies come back through the engine's copy pool);
/// what an effect does to others is the effect's own business.
/// </summary>
public class Skills : Component
{
    public SceneObject? PunchEffectRight, PunchEffectLeft, IceEffect, TornadoEffect;
    public float effectLifetime = 5f;
    public SceneObject? teleportEffect;
    public Transform? tpEffectPosition;
    public float distance = 6f;
    public UiEvent? OnTeleport;
    public Transform? PunchPositionRight, PunchPositionLeft, IcePosition, TorndoPosition;
    public int enemyLayer;
    public float enemyDetectionRadius = 10f;
    public int obstacleLayer;
    public bool canTeleportToEnemies = true;

    /// <summary>
    /// One buffer serves every Skills instance, so its contents count only within a single Teleport
    /// call. It also caps a search at 32 colliders.
    /// </summary>
    static readonly Collider[] found = new Collider[32];

    public override void OnStart() => OnTeleport ??= new UiEvent();

    public void PunchRight() => Cast(PunchEffectRight, PunchPositionRight, "Effet ou position de la compétence 1 non assigné.", "Compétence 1 activée !", true);
    public void PunchLeft() => Cast(PunchEffectLeft, PunchPositionLeft, "Effet ou position de la compétence non assigné.", "Compétence 1 activée ! Punch Right", true);
    public void Ice() => Cast(IceEffect, IcePosition, "Effet ou position de la compétence Ice non assigné.", "Compétence activée ! Ice", true);
    public void Tornado() => Cast(TornadoEffect, TorndoPosition, "Effet ou position de la compétence Tornado non assigné.", "Compétence activée ! Tornado", true);

    /// <summary>Copies an effect at a marker (position and rotation), removed after <see cref="effectLifetime"/>
    /// when <paramref name="timed"/>.</summary>
    internal SceneObject? Cast(SceneObject? effect, Transform? at, string unset, string done, bool timed)
    {
        // An unset effect or marker ends in a warning and a null result, so the caller must be
        // ready for null.
        if (!effect.Exists() || !at.Exists())
        {
            Log.Warning(unset);
            return null;
        }
        var copy = CopyPool.Take(effect!, at!.Position, at.Rotation);
        Log.Info(done);
        if (timed) CopyPool.Release(copy, effectLifetime);
        return copy;
    }

    public void NonTeleportEnemy() => canTeleportToEnemies = false;

    public void Teleport()
    {
        // The first flash has to come before any move, since its marker travels with the character
        // and shows the place being left.
        Flash();
        var forward = Transform.Position + Transform.Forward * distance;
        if (IsPositionValid(forward))
        {
            MoveTo(forward);
            Flash();
        }
        if (canTeleportToEnemies)
        {
            // The search is centred on the position after the forward jump, if that one succeeded,
            // so the second jump adds to the first.
            int n = Physics.OverlapSphereNonAlloc(Transform.Position, enemyDetectionRadius, found, enemyLayer);
            if (n > 0)
            {
                var enemy = found[Rand.Range(0, n)].Transform;
                var d = enemy.Position - Transform.Position;
                // An enemy on the same spot gives no direction; zero replaces the NaN that
                // normalizing would produce.
                d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
                // Stops short of the enemy on the line between them. With distance 5 and an enemy
                // 8 away the character advances 3; with one 3 away it ends 2 behind where it
                // stood.
                var spot = enemy.Position - d * distance;
                if (IsPositionValid(spot)) MoveTo(spot);
            }
            else TeleportToRandomPosition();
            // Drops the collider references so the static buffer doesn't hold on to them between
            // teleports.
            Array.Clear(found, 0, n);
        }
        else TeleportToRandomPosition();
        (OnTeleport ??= new UiEvent()).Invoke();
    }

    void Flash()
    {
        if (teleportEffect.Exists() && tpEffectPosition.Exists()) CopyPool.Take(teleportEffect!, tpEffectPosition!.Position, tpEffectPosition.Rotation);
    }

    void TeleportToRandomPosition()
    {
        float x = Rand.Range(-1f, 1f);
        float z = Rand.Range(-1f, 1f);
        var d = new Vector3(x, 0, z);
        d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var spot = Transform.Position + d * distance;
        // There is one attempt only: a blocked random spot leaves the character where it is.
        if (IsPositionValid(spot)) MoveTo(spot);
    }

    /// <summary>Ground under the spot (not a trigger volume) and nothing of the obstacle layers between.</summary>
    bool IsPositionValid(Vector3 position)
    {
        // The ray starts half a unit above the spot so that ground level with it is still hit.
        // Triggers are included on purpose: a trigger volume met first rejects the spot.
        if (!Physics.Raycast(position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, float.PositiveInfinity, -1, QueryTriggers.Collide)
            || hit.Collider == null || hit.Collider.IsTrigger)
            return false;
        // Measured from the current position, so the check must run before MoveTo.
        return !Physics.Linecast(Transform.Position, position, obstacleLayer);
    }

    void MoveTo(Vector3 spot)
    {
        Transform.Position = spot;
        var body = GetComponent<Rigidbody>();
        // Stops speed gained before the jump from carrying the character on from the new spot.
        if (body != null && !body.IsKinematic) body.Velocity = Vector3.Zero;
    }
}
