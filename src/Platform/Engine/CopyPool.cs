using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Copies of templates kept when they are done and handed out again, so what comes and goes all through play
/// (effects, blows, shots) allocates nothing once enough copies exist. A copy given back is switched off; taken
/// again, it is put in place and switched on, and its components start afresh in their enable handlers.
/// Objects that did not come from the pool are removed as usual when given back.
/// </summary>
public sealed class CopyPool : IEngineModule
{
    sealed class Entry
    {
        public SceneObject Template = null!;
        public int Use;
        public bool Parked;
    }

    readonly Dictionary<SceneObject, Stack<SceneObject>> free = new();
    readonly Dictionary<SceneObject, Entry> entries = new();
    readonly List<(SceneObject Copy, int Use, double Due)> timed = new(64);
    readonly GameEngine engine;

    CopyPool(GameEngine engine) => this.engine = engine;

    public static CopyPool Of(GameEngine e) => e.GetModule<CopyPool>() ?? AddTo(e);
    static CopyPool AddTo(GameEngine e) { var p = new CopyPool(e); e.AddModule(p); return p; }

    /// <summary>Copies made and copies handed out again (tests and benchmarks).</summary>
    public long Made { get; private set; }
    public long Reused { get; private set; }

    /// <summary>A copy of the template at a place, from the pool when one is free.</summary>
    public static SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Of(GameEngine.Current).TakeCopy(template, position, rotation, parent);

    /// <summary>Gives a copy back now or after a while in game time (a copy not from the pool is removed instead).</summary>
    public static void Release(SceneObject? copy, float after = 0f)
    {
        if (copy == null || copy.IsDestroyed) return;
        Of(GameEngine.Current).Give(copy, after);
    }

    public SceneObject TakeCopy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed || !entries.TryGetValue(o, out var e)) { entries.Remove(o); continue; }
                e.Parked = false;
                e.Use++;
                var t = o.Transform;
                if (t.Parent != parent) t.SetParent(parent, false);
                t.SetPositionAndRotation(position, rotation);
                o.SetActive(true);
                Reused++;
                return o;
            }
        }
        var copy = SceneObject.Instantiate(template, position, rotation, parent);
        entries[copy] = new Entry { Template = template };
        Made++;
        return copy;
    }

    public void Give(SceneObject copy, float after = 0f)
    {
        if (copy.IsDestroyed) return;
        if (!entries.TryGetValue(copy, out var e)) { SceneObject.Destroy(copy, after); return; }
        if (e.Parked) return;
        if (after > 0 && float.IsFinite(after)) { timed.Add((copy, e.Use, engine.time + after)); return; }
        Park(copy, e);
    }

    void Park(SceneObject copy, Entry e)
    {
        e.Parked = true;
        copy.SetActive(false);
        if (!free.TryGetValue(e.Template, out var stack)) free[e.Template] = stack = new Stack<SceneObject>(16);
        stack.Push(copy);
    }

    void IEngineModule.EndFrame()
    {
        double now = engine.time + GameEngine.TimeSlack;
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            var (copy, use, due) = timed[i];
            if (due > now) continue;
            timed[i] = timed[^1];
            timed.RemoveAt(timed.Count - 1);
            // a copy taken again since this was asked keeps its new life
            if (!copy.IsDestroyed && entries.TryGetValue(copy, out var e) && !e.Parked && e.Use == use) Park(copy, e);
        }
    }

    void IEngineModule.SceneUnloaded(Scene scene)
    {
        List<SceneObject>? gone = null;
        foreach (var (o, _) in entries) if (o.IsDestroyed) (gone ??= new()).Add(o);
        if (gone != null) foreach (var o in gone) entries.Remove(o);
        List<SceneObject>? templates = null;
        foreach (var (t, _) in free) if (t.IsDestroyed) (templates ??= new()).Add(t);
        if (templates != null) foreach (var t in templates) free.Remove(t);
        foreach (var (_, stack) in free)
        {
            if (stack.Count == 0) continue;
            var keep = stack.ToArray();
            stack.Clear();
            for (int i = keep.Length - 1; i >= 0; i--) if (!keep[i].IsDestroyed) stack.Push(keep[i]);
        }
        timed.RemoveAll(static t => t.Copy.IsDestroyed);
    }
}
