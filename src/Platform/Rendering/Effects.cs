using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

public enum EffectKind { Explosion, WaterSplash, MuzzleFlash, SmokeTrail, Sparks, Dust }

/// <summary>
/// Removes its effect object once every particle system under it has finished and its particles have faded (or
/// after <see cref="MaxLifetime"/> at the latest). A looping effect (a smoke trail) ends when told to
/// <see cref="Finish"/>: it stops emitting, stays where it is, and goes once the last puff has faded.
/// </summary>
public sealed class EffectLifetime : Component
{
    public float MaxLifetime = 12f;
    [NotCopied] readonly List<ParticleSystem> systems = new(4);
    [NotCopied] float age;
    [NotCopied] bool finishing;
    [NotCopied] float setLifetime = -1;
    /// <summary>The size its particle systems were last scaled to (a pooled copy comes back at another size).</summary>
    [NotCopied] internal float scaled = 1f;

    internal List<ParticleSystem> Systems
    {
        get { if (systems.Count == 0) SceneObject.CollectInChildren(systems, includeInactive: true); return systems; }
    }

    public override void OnStart() { if (systems.Count == 0) SceneObject.CollectInChildren(systems, includeInactive: true); }

    // a copy from the pool starts its life again
    public override void OnEnable()
    {
        if (setLifetime < 0) setLifetime = MaxLifetime;
        MaxLifetime = setLifetime;
        age = 0;
        finishing = false;
    }

    /// <summary>Stops the emitters and leaves the effect where it is (off any parent) to fade out.</summary>
    public void Finish()
    {
        if (finishing) return;
        finishing = true;
        if (systems.Count == 0) SceneObject.CollectInChildren(systems, includeInactive: true);
        if (Transform.Parent != null) Transform.SetParent(null, true);
        for (int i = 0; i < systems.Count; i++) systems[i].Stop();
        // the last puffs get a few seconds at most
        MaxLifetime = MathF.Min(MaxLifetime, age + 5f);
    }

    public override void OnUpdate()
    {
        age += Time.DeltaTime;
        bool done = true;
        for (int i = 0; i < systems.Count && done; i++) if (!systems[i].IsDone) done = false;
        if (done || age >= MaxLifetime) CopyPool.Release(SceneObject);
    }
}

/// <summary>
/// The game's particle effects, built in code once per engine as templates and copied where they happen. Each copy
/// goes back to the engine's copy pool when done and is handed out again for the next effect of its kind.
/// </summary>
public sealed class EffectLibrary : IEngineModule
{
    readonly Dictionary<EffectKind, SceneObject> templates = new();
    public static EffectLibrary Of(GameEngine e) => e.GetOrAddModule(static () => new EffectLibrary());

    public SceneObject Template(EffectKind kind)
    {
        if (!templates.TryGetValue(kind, out var t)) templates[kind] = t = Build(kind);
        return t;
    }

    /// <summary>An effect at a point, facing <paramref name="rotation"/> (muzzle flashes and sparks spray forward),
    /// <paramref name="scale"/> times its usual size, under an optional parent (a trail follows it).</summary>
    public SceneObject Spawn(EffectKind kind, Vector3 position, Quaternion rotation, float scale = 1f, Transform? parent = null)
    {
        var o = CopyPool.Take(Template(kind), position, rotation, parent);
        o.Name = Names[(int)kind];
        if (!(float.IsFinite(scale) && scale > 0)) scale = 1f;
        var life = o.GetComponent<EffectLifetime>();
        float was = life?.scaled ?? 1f;
        if (life != null && scale != was)
        {
            // from the size it had last to the size asked for
            float k = scale / was;
            var list = life.Systems;
            for (int i = 0; i < list.Count; i++)
            {
                var ps = list[i];
                ps.StartSize *= k; if (ps.EndSize > 0) ps.EndSize *= k;
                ps.StartSpeed *= k; ps.EmitRadius *= k;
            }
            life.scaled = scale;
        }
        return o;
    }

    static readonly string[] Names = Enum.GetNames<EffectKind>();

    static SceneObject Build(EffectKind kind)
    {
        var root = SceneObject.CreateTemplate(kind.ToString());
        root.AddComponent<EffectLifetime>();
        switch (kind)
        {
            case EffectKind.Explosion:
                Part(root, "Flash", p => { Burst(p, 3, 0.18f, 0f, 5f, 9f, new Color(1f, 0.97f, 0.8f), new Color(1f, 0.8f, 0.4f, 0f)); p.Additive = true; });
                Part(root, "Fireball", p => { Burst(p, 40, 0.7f, 4.5f, 1.2f, 2.6f, new Color(1f, 0.62f, 0.18f), new Color(0.55f, 0.12f, 0.04f, 0f)); p.Additive = true; p.EmitInSphere = true; p.Drag = 3f; p.GravityModifier = -0.15f; p.EmitRadius = 0.6f; });
                Part(root, "Smoke", p => { Burst(p, 26, 2.6f, 2.2f, 1.4f, 4.2f, new Color(0.25f, 0.23f, 0.22f, 0.85f), new Color(0.45f, 0.44f, 0.43f, 0f)); p.EmitInSphere = true; p.Drag = 1.2f; p.GravityModifier = -0.12f; p.EmitRadius = 0.8f; });
                Part(root, "Debris", p => { Burst(p, 18, 1.6f, 10f, 0.22f, 0.16f, new Color(0.18f, 0.15f, 0.13f), new Color(0.1f, 0.09f, 0.08f, 0.6f)); p.EmitInSphere = true; p.GravityModifier = 1.6f; });
                break;
            case EffectKind.WaterSplash:
                Part(root, "Spray", p => { Burst(p, 36, 1.1f, 6f, 0.35f, 0.15f, new Color(0.85f, 0.93f, 1f, 0.9f), new Color(0.7f, 0.85f, 1f, 0f)); p.SpreadAngle = 35f; p.GravityModifier = 1.2f; }, up: true);
                Part(root, "Foam", p => { Burst(p, 12, 1.4f, 1.5f, 0.8f, 2.2f, new Color(0.95f, 0.98f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f)); p.SpreadAngle = 80f; p.Drag = 2f; }, up: true);
                break;
            case EffectKind.MuzzleFlash:
                Part(root, "Flash", p => { Burst(p, 6, 0.06f, 6f, 0.35f, 0.1f, new Color(1f, 0.9f, 0.55f), new Color(1f, 0.55f, 0.15f, 0f)); p.Additive = true; p.SpreadAngle = 12f; });
                Part(root, "Puff", p => { Burst(p, 4, 0.5f, 1.5f, 0.2f, 0.6f, new Color(0.6f, 0.6f, 0.6f, 0.5f), new Color(0.7f, 0.7f, 0.7f, 0f)); p.SpreadAngle = 20f; p.Drag = 3f; });
                break;
            case EffectKind.SmokeTrail:
                Part(root, "Trail", p =>
                {
                    Burst(p, 0, 1.6f, 0.4f, 0.3f, 1.4f, new Color(0.72f, 0.72f, 0.72f, 0.7f), new Color(0.8f, 0.8f, 0.8f, 0f));
                    p.Loop = true; p.EmissionRate = 40f; p.MaxParticles = 120; p.EmitInSphere = true; p.Drag = 1f;
                });
                root.GetComponent<EffectLifetime>()!.MaxLifetime = float.PositiveInfinity;
                break;
            case EffectKind.Sparks:
                Part(root, "Sparks", p => { Burst(p, 24, 0.45f, 7f, 0.09f, 0.02f, new Color(1f, 0.92f, 0.5f), new Color(1f, 0.45f, 0.1f, 0f)); p.Additive = true; p.SpreadAngle = 50f; p.GravityModifier = 1f; });
                break;
            case EffectKind.Dust:
                Part(root, "Dust", p => { Burst(p, 14, 1.3f, 1.2f, 0.5f, 1.8f, new Color(0.62f, 0.55f, 0.44f, 0.6f), new Color(0.7f, 0.64f, 0.55f, 0f)); p.SpreadAngle = 70f; p.Drag = 2f; p.EmitRadius = 0.4f; }, up: true);
                break;
        }
        return root;
    }

    static void Part(SceneObject root, string name, Action<ParticleSystem> setUp, bool up = false)
    {
        var o = new SceneObject(name, root.Transform);
        if (up) o.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var p = o.AddComponent<ParticleSystem>();
        setUp(p);
    }

    /// <summary>A one-time burst: count, life, speed, start and end size, start and end colour.</summary>
    static void Burst(ParticleSystem p, int count, float life, float speed, float size, float endSize, Color from, Color to)
    {
        p.Loop = false; p.Duration = 0f; p.EmissionRate = 0f; p.PlayOnAwake = true;
        p.BurstCount = count; p.MaxParticles = Math.Max(count, 8);
        p.StartLifetime = life; p.StartSpeed = speed; p.StartSize = size; p.EndSize = endSize;
        p.StartColor = from; p.EndColor = to; p.Jitter = 0.35f;
    }
}

/// <summary>The current engine's effects (see <see cref="EffectLibrary"/>).</summary>
public static class Effects
{
    public static SceneObject Spawn(EffectKind kind, Vector3 position, Quaternion rotation, float scale = 1f, Transform? parent = null) =>
        EffectLibrary.Of(GameEngine.Current).Spawn(kind, position, rotation, scale, parent);
    public static SceneObject Spawn(EffectKind kind, Vector3 position) => Spawn(kind, position, Quaternion.Identity);
}
