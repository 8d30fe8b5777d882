using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// Keeps the copies of shots and effects once they are done and hands them out again, so a long fight makes no
/// garbage. A template that carries <see cref="Pooled"/> is pooled; any other is copied and removed as usual.
/// A copy with a body is parked out of the world (unseen, still, far below) rather than switched off, since a body
/// switched on again is built anew.
/// </summary>
public sealed class CraftPool : IEngineModule
{
    // keyed by a name the copies keep (a reference to the template itself would be turned into the copy); one
    // pool per engine, so nothing outlives its scene's engine
    readonly Dictionary<string, Stack<Pooled>> stacks = new();
    static Dictionary<string, Stack<Pooled>> free => GameEngine.Current.GetOrAddModule(static () => new CraftPool()).stacks;
    internal static readonly Vector3 ParkingLot = new(0, -5000, 0);

    // the copies of an unloaded scene are gone: their stacks would keep them (and every template key of that
    // scene's build) for the engine's whole life, one more set on every visit to the game
    void IEngineModule.SceneUnloaded(Scene scene)
    {
        List<string>? empty = null;
        foreach (var (key, stack) in stacks)
        {
            if (stack.Count == 0 || AllLive(stack)) continue;
            var live = stack.Where(p => p.Exists() && !p.SceneObject.IsDestroyed).Reverse().ToArray();
            stack.Clear();
            foreach (var p in live) stack.Push(p);
            if (stack.Count == 0) (empty ??= new()).Add(key);
        }
        if (empty != null) foreach (var k in empty) stacks.Remove(k);
    }

    static bool AllLive(Stack<Pooled> stack)
    {
        foreach (var p in stack) if (!p.Exists() || p.SceneObject.IsDestroyed) return false;
        return true;
    }

    /// <summary>A copy of the template at a place, taken from the pool when one is free.</summary>
    public static SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var key = template.GetComponent<Pooled>()?.poolKey;
        if (key != null && free.TryGetValue(key, out var stack))
        {
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                if (!p.Exists() || p.SceneObject.IsDestroyed) continue;
                p.Unpark(position, rotation);
                Reused++;
                return p.SceneObject;
            }
        }
        Created++;
        var copy = SceneObject.Instantiate(template, position, rotation);
        // its parts and its pool's stack are made now, beside the copy's own garbage, not on its first return
        copy.GetComponent<Pooled>()?.Look();
        if (key != null && !free.ContainsKey(key)) free[key] = new Stack<Pooled>(32);
        return copy;
    }

    /// <summary>Makes copies of a pooled template ahead of play and parks them, so the first shots of a fight
    /// are handed out rather than copied. Does nothing for a template that is not pooled.</summary>
    public static void Prewarm(SceneObject? template, int count)
    {
        if (template?.GetComponent<Pooled>()?.poolKey == null || count <= 0) return;
        var made = new SceneObject[count];
        for (int i = 0; i < count; i++) made[i] = Take(template, ParkingLot, Quaternion.Identity);
        foreach (var o in made) Give(o);
    }

    /// <summary>Copies handed out again and copies made (tests and the benchmark).</summary>
    public static long Reused, Created;

    /// <summary>Puts a copy back, or removes it when it is not a pooled one.</summary>
    public static void Give(SceneObject o)
    {
        if (!o.Exists()) return;
        var p = o.GetComponent<Pooled>();
        if (p?.poolKey == null) { SceneObject.Destroy(o); return; }
        if (p.IsParked) return;
        p.Park();
        if (!free.TryGetValue(p.poolKey, out var stack)) free[p.poolKey] = stack = new Stack<Pooled>(32);
        stack.Push(p);
    }

    /// <summary>Free copies of a template (tests).</summary>
    public static int FreeCount(SceneObject template) => template.GetComponent<Pooled>()?.poolKey is { } k && free.TryGetValue(k, out var s) ? s.Count : 0;
}

/// <summary>Marks a pooled template and its copies; a copy goes back to the pool at its time.</summary>
public sealed class Pooled : Component
{
    /// <summary>Which pool the object belongs to (set on the template; its copies keep it).</summary>
    public string? poolKey;
    static int keys;
    [NotCopied] float giveAt = -1;
    [NotCopied] int slot = -1;
    static int slots;
    [NotCopied] bool parked, looked;
    [NotCopied] Renderer[] looks = Array.Empty<Renderer>();
    [NotCopied] ParticleSystem[] effects = Array.Empty<ParticleSystem>();
    [NotCopied] AudioSourceList sounds;
    [NotCopied] Rigidbody? body;
    [NotCopied] KitShot? shot;

    struct AudioSourceList { public Platform.Audio.AudioSource[] All; }

    public bool IsParked => parked;

    /// <summary>Returns the object to the pool this many seconds from now (a later call replaces the time).</summary>
    public void GiveBackIn(float seconds) => giveAt = Time.SinceStart + MathF.Max(0, seconds);

    public override void OnUpdate()
    {
        if (giveAt >= 0 && Time.SinceStart >= giveAt) { giveAt = -1; CraftPool.Give(SceneObject); }
    }

    internal void Look()
    {
        if (looked) return;
        looked = true;
        looks = GetComponentsInChildren<Renderer>(true);
        effects = GetComponentsInChildren<ParticleSystem>(true);
        sounds.All = GetComponentsInChildren<Platform.Audio.AudioSource>(true);
        body = GetComponent<Rigidbody>();
        shot = GetComponent<KitShot>();
    }

    internal void Park()
    {
        Look();
        giveAt = -1;
        parked = true;
        shot?.Parked();
        if (body == null) { SceneObject.SetActive(false); return; }
        foreach (var r in looks) r.Enabled = false;
        foreach (var e in effects) e.Enabled = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        // each copy has its own spot, so the parked ones do not lie on top of each other
        if (slot < 0) slot = slots++;
        body.Position = CraftPool.ParkingLot + new Vector3(slot % 100 * 6, 0, slot / 100 * 6);
    }

    internal void Unpark(Vector3 position, Quaternion rotation)
    {
        Look();
        parked = false;
        Transform.LocalScale = Vector3.One;
        if (body == null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            SceneObject.SetActive(true);
            return;
        }
        body.Position = position;
        body.Rotation = rotation;
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        foreach (var r in looks) r.Enabled = true;
        foreach (var e in effects) e.Enabled = true;
        foreach (var s in sounds.All) if (s.PlayOnAwake) s.Play();
        shot?.Launch();
    }

    /// <summary>Gives the object back at once or after a while; a copy that is not pooled is removed instead.</summary>
    public static void Release(SceneObject o, float after = 0)
    {
        var p = o.GetComponent<Pooled>();
        if (p?.poolKey == null) { SceneObject.Destroy(o, after); return; }
        if (after <= 0) CraftPool.Give(o); else p.GiveBackIn(after);
    }

    /// <summary>Puts the component on a template so that its copies are pooled.</summary>
    public static void Mark(SceneObject template) => template.AddComponent<Pooled>().poolKey = template.Name + "#" + Interlocked.Increment(ref keys);
}
