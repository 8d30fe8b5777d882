using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace OpenCity.HelicopterBoat;

/// <summary>What bullets and missiles of both craft share: the impact effects, blasts and the tags they react to.</summary>
public abstract class KitShot : Component
{
    public SceneObject? explosionPrefab;
    public SceneObject? waterSplashPrefab;
    public int DamagePower = 5;

    /// <summary>Radius of the path swept ahead each step.</summary>
    public float sweepRadius = 0.3f;

    [NotCopied] protected bool spent;
    /// <summary>It has struck something (or is back in the pool).</summary>
    public bool IsSpent => spent;
    [NotCopied] protected Rigidbody? body;
    [NotCopied] int sweepMask;
    [NotCopied] Platform.Rendering.Renderer[]? looks;
    [NotCopied] Collider? own;

    static readonly Collider[] overlap = new Collider[128];

    /// <summary>What the shot does when it strikes something (a contact, or the sweep ahead finding it).</summary>
    protected abstract void Hit(Collider hit);

    /// <summary>How long the shot lives after it leaves (0: until it strikes something).</summary>
    protected abstract float Lifetime { get; }

    [NotCopied] bool launched;

    // a copy is used again and again: everything a flight changes is set back each time it leaves
    public override void OnEnable() { if (!launched) Launch(); }

    /// <summary>Sends the shot off: a fresh copy when it is switched on, a pooled one when it is handed out again.</summary>
    internal void Launch()
    {
        launched = true;
        if (body == null)
        {
            body = GetComponent<Rigidbody>() ?? GetComponentInChildren<Rigidbody>();
            own = GetComponent<Collider>();
            looks = GetComponentsInChildren<Platform.Rendering.Renderer>(true);
            for (int l = 0; l < 32; l++) if (Physics.LayersCollide(SceneObject.Layer, l)) sweepMask |= 1 << l;
        }
        if (spent)
        {
            spent = false;
            if (looks != null) foreach (var r in looks) r.Enabled = true;
            if (own != null && !own.Enabled) own.Enabled = true;
            if (body != null) body.IsKinematic = false;
        }
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Launched();
        if (Lifetime > 0) Pooled.Release(SceneObject, Lifetime);
    }

    /// <summary>Back in the pool: nothing more happens until it leaves again.</summary>
    internal void Parked() => spent = true;

    /// <summary>Called each time the shot leaves (a fresh copy or one from the pool).</summary>
    protected virtual void Launched() { }

    public override void OnContactEnter(Contact contact) { if (!spent) Hit(contact.Collider); }

    // A shot covers two metres or more a step: a graze, or a thin thing, can go by between two steps without a
    // contact. The stretch it is about to fly is swept first, against what its layer meets.
    public override void OnFixedUpdate()
    {
        if (spent || body == null) return;
        var v = body.Velocity;
        float reach = v.Length() * Time.FixedDeltaTime;
        if (reach < 1e-3f) return;
        if (Physics.SphereCast(Transform.Position, sweepRadius, v / (reach / Time.FixedDeltaTime), out var hit, reach, sweepMask, QueryTriggers.Ignore))
            Hit(hit.Collider);
    }

    protected static bool Is(Collider c, string tag) => c.SceneObject.CompareTag(tag);

    protected static SceneObject? Effect(SceneObject? template, Vector3 at, Quaternion rotation, float scale = 1f)
    {
        if (template == null) return null;
        var fx = CraftPool.Take(template, at, Quaternion.Identity);
        fx.Transform.Rotation = rotation;
        if (scale != 1f) fx.Transform.LocalScale = new Vector3(scale);
        return fx;
    }

    /// <summary>Takes this shot out of the fight (once): at once, or, with a trail to leave behind, unseen and still
    /// while the trail fades.</summary>
    protected void Spend(Platform.Rendering.ParticleSystem? trail = null)
    {
        if (spent) return;
        spent = true;
        if (trail == null) { Pooled.Release(SceneObject); return; }
        trail.Stop();
        if (looks != null) foreach (var r in looks) r.Enabled = false;
        if (body != null) { body.Velocity = Vector3.Zero; body.IsKinematic = true; }
        Pooled.Release(SceneObject, trail.StartLifetime);
    }

    /// <summary>Knocks a loose prop away and clears it 10 s later.</summary>
    protected static void Loosen(Rigidbody body, float force, Vector3 center, float radius, float upwards)
    {
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddExplosionForce(force, center, radius, upwards);
        Destroy(body.SceneObject, 10f);
    }

    /// <summary>
    /// A blast among loose props: every body within the radius that belongs to a "Distractable" object is knocked
    /// away and cleared later. The player's craft and anything else not tagged so are left alone.
    /// </summary>
    protected static void ShatterProps(Vector3 center, float radius, float force, float upwards)
    {
        int n = Physics.OverlapSphereNonAlloc(center, radius, overlap, -1, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = overlap[i];
            overlap[i] = null!;
            var body = c.AttachedRigidbody;
            if (body == null || body.IsDestroyed || !Is(c, "Distractable") || IsPlayerCraft(body.SceneObject)) continue;
            Loosen(body, force, center, radius, upwards);
        }
    }

    static bool IsPlayerCraft(SceneObject o) => o.CompareTag("Helicopter") || o.CompareTag("Boat") || o.CompareTag("Player");

    /// <summary>Damages every enemy collider within the radius (an enemy with several there is hit once per collider).</summary>
    protected void BlastEnemies(Vector3 center, float radius)
    {
        int n = Physics.OverlapSphereNonAlloc(center, radius, overlap, -1, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = overlap[i];
            overlap[i] = null!;
            if (!Is(c, "Enemy")) continue;
            c.GetComponent<KitEnemy>()?.GetDamage(DamagePower);
        }
    }
}

/// <summary>Hands an effect copy back to the pool after its time (explosions, splashes, sparks). The engine's own
/// effects remove themselves when done; ours are used again, so a long fight makes no garbage.</summary>
public sealed class EffectTimer : Component
{
    public float seconds = 3f;
    public override void OnEnable() => Pooled.Release(SceneObject, seconds);
}
