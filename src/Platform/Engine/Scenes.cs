/*
 * Keeps a table of scene builders and replaces the active scene with a newly built one. Load and
 * LoadAsync only queue a request, which the per-frame Advance carries out, while LoadNow goes
 * straight to Switch. Builders create objects through engine.BuildTarget, which points at a scene
 * that is not live yet, so those objects stay inactive. Switch then destroys the old roots, marks
 * the new scene live, syncs its objects with the registry and activates them. A background load
 * spreads its building over several Advance calls and ends in the same Switch.
 */
namespace Platform.Engine;

/// <summary>A loaded (or loading) scene: its root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal readonly List<SceneObject> roots = new();
    /// <summary>
    /// SceneObject.RefreshActive requires this flag, so nothing in the scene can become active
    /// before Switch sets it.
    /// </summary>
    internal bool live;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsLoaded => live;
    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A background scene load: progress, held activation, done flag.</summary>
public sealed class SceneLoadOperation
{
    internal readonly SceneManager.Entry entry;
    internal IEnumerator<float>? build;
    internal Scene? scene;
    internal bool built;

    internal SceneLoadOperation(SceneManager.Entry entry) { this.entry = entry; }

    /// <summary>0 to 0.9 while building, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public string SceneName => entry.Name;
    public event Action<SceneLoadOperation>? Completed;
    internal void FireCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by name and build index; synchronous and background loading.</summary>
public sealed class SceneManager
{
    /// <summary>
    /// Build returns null when the scene was built within the call itself. Registering a name again
    /// replaces the entry, so a queued load keeps the builder it was resolved with.
    /// </summary>
    internal sealed record Entry(string Name, int Index, Func<IEnumerable<float>?> Build);

    readonly GameEngine engine;
    readonly List<Entry> entries = new();
    readonly List<SceneLoadOperation> pendingAsync = new();
    /// <summary>
    /// A single slot: a second Load before the next Advance replaces the first.
    /// </summary>
    Entry? pendingSync;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Active = new Scene("Untitled", -1) { live = true };
        KeptScene = new Scene("KeptAcrossLoads", -1) { live = true };
    }

    public Scene Active { get; private set; }
    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }
    public string ActiveName => Active.Name;
    public int ActiveIndex => Active.BuildIndex;
    public int Count => entries.Count;

    /// <summary>Fires after a new scene has been switched in and its objects created.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Registers a scene built in one go; the build index is the registration order.</summary>
    public int Register(string name, Action build) => Register(name, () => { build(); return null; });

    /// <summary>Registers a scene built in stages: the builder yields its progress (0..1) between stages.</summary>
    public int Register(string name, Func<IEnumerable<float>?> build)
    {
        // A name registered again keeps its index. With A=0 and B=1, registering A anew returns 0
        // and B stays 1.
        int existing = entries.FindIndex(e => e.Name == name);
        var entry = new Entry(name, existing >= 0 ? existing : entries.Count, build);
        if (existing >= 0) entries[existing] = entry; else entries.Add(entry);
        return entry.Index;
    }

    public bool Has(string name) => entries.Exists(e => e.Name == name);
    public string? NameOf(int index) => index >= 0 && index < entries.Count ? entries[index].Name : null;

    /// <summary>
    /// An unknown scene is logged and gives null, so the caller leaves any load already pending
    /// untouched.
    /// </summary>
    Entry? Resolve(string name)
    {
        var e = entries.Find(x => x.Name == name);
        if (e == null) Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return e;
    }

    Entry? Resolve(int index)
    {
        if (index < 0 || index >= entries.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it is out of range (0 to {entries.Count - 1}).");
            return null;
        }
        return entries[index];
    }

    /// <summary>Loads a scene at the start of the next frame, replacing the active one.</summary>
    public void Load(string name) { var e = Resolve(name); if (e != null) pendingSync = e; }
    public void Load(int index) { var e = Resolve(index); if (e != null) pendingSync = e; }

    /// <summary>Loads a scene right now (host start-up and tests).</summary>
    public bool LoadNow(string name) { var e = Resolve(name); if (e == null) return false; Switch(e, null); return true; }
    public bool LoadNow(int index) { var e = Resolve(index); if (e == null) return false; Switch(e, null); return true; }

    /// <summary>Builds a scene over the next frames; returns null for an unknown scene.</summary>
    public SceneLoadOperation? LoadAsync(string name) { var e = Resolve(name); return e == null ? null : Queue(e); }
    public SceneLoadOperation? LoadAsync(int index) { var e = Resolve(index); return e == null ? null : Queue(e); }

    SceneLoadOperation Queue(Entry e)
    {
        var op = new SceneLoadOperation(e);
        pendingAsync.Add(op);
        return op;
    }

    internal bool HasPendingLoads => pendingSync != null || pendingAsync.Count > 0;

    /// <summary>Frame step 2: advance pending loads.</summary>
    internal void Advance()
    {
        if (pendingSync != null)
        {
            var e = pendingSync;
            pendingSync = null;
            Switch(e, null);
        }
        if (pendingAsync.Count == 0) return;
        // Only the oldest background load advances; one held by AllowSceneActivation keeps those
        // behind it waiting.
        var op = pendingAsync[0];
        if (!op.built)
        {
            // Created on the first step and reused, so later stages add to the same scene.
            op.scene ??= new Scene(op.entry.Name, op.entry.Index);
            var previous = engine.BuildTarget;
            engine.BuildTarget = op.scene;
            try
            {
                if (op.build == null)
                {
                    var stages = op.entry.Build();
                    if (stages == null) op.built = true;
                    else op.build = stages.GetEnumerator();
                }
                if (op.build != null)
                {
                    // Building fills the first 0.9 of the progress: a yielded 0.5 shows as 0.45,
                    // and a yielded 3 is clamped to 1 and shows as 0.9.
                    if (op.build.MoveNext()) op.Progress = Math.Clamp(op.build.Current, 0f, 1f) * 0.9f;
                    else op.built = true;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Building scene '{op.entry.Name}' failed: {ex}");
                // A builder that throws is not run again; what it had created so far is still
                // switched in.
                op.built = true;
            }
            finally { engine.BuildTarget = previous; }
            if (op.built) op.Progress = 0.9f;
            if (!op.built) return;
        }
        if (!op.AllowSceneActivation) return;
        pendingAsync.RemoveAt(0);
        Switch(op.entry, op.scene);
        op.Progress = 1f;
        // Set before the event, so Completed handlers already see the load as done and its scene
        // as active.
        op.IsDone = true;
        op.FireCompleted();
    }

    void Switch(Entry e, Scene? built)
    {
        var scene = built;
        if (scene == null)
        {
            scene = new Scene(e.Name, e.Index);
            var previous = engine.BuildTarget;
            engine.BuildTarget = scene;
            try
            {
                var stages = e.Build();
                // The loop only drives the builder through its stages; the yielded progress is
                // ignored here.
                if (stages != null) foreach (var _ in stages) { }
            }
            catch (Exception ex) { Log.Error($"Building scene '{e.Name}' failed: {ex}"); }
            finally { engine.BuildTarget = previous; }
        }

        // unload the old scene
        var old = Active;
        // Cleared before the roots go, so RefreshActive cannot turn an old object active during
        // the teardown.
        old.live = false;
        for (int i = old.roots.Count - 1; i >= 0; i--) engine.DestroyNow(old.roots[i]);
        old.roots.Clear();
        foreach (var op in pendingAsync) if (op.scene == old) op.scene = null;
        engine.SceneUnloaded(old);

        // switch the new one in
        Active = scene;
        engine.BuildTarget = scene;
        scene.live = true;
        // A copy, because KeepAcrossLoads takes roots out of the list and activation may create
        // new ones.
        var roots = scene.roots.ToArray();
        // Syncing is a pass of its own, so no component is activated while later roots are still
        // unsynced.
        foreach (var r in roots) RegisterTree(r);
        // KeepAcrossLoads only flags an object while its scene is dormant. Now that the scene is
        // live, the repeated call really moves it to KeptScene, whose roots Switch never destroys.
        foreach (var r in roots)
            if (r.keepWhenLive && !r.destroyed) { r.keepWhenLive = false; r.KeepAcrossLoads(); }
        foreach (var r in roots) if (!r.destroyed) r.RefreshActive(true);
        try { Loaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"A scene-loaded listener failed for '{scene.Name}': {ex}"); }
    }

    /// <summary>Removes the objects of every scene (engine disposal); returns whether there were any.</summary>
    internal bool UnloadAll()
    {
        bool any = false;
        pendingSync = null;
        foreach (var op in pendingAsync)
        {
            if (op.scene == null) continue;
            // The |= operator evaluates its right side even when any is already true, so Clear
            // runs for each scene.
            any |= Clear(op.scene);
            op.scene = null;
        }
        pendingAsync.Clear();
        any |= Clear(Active);
        any |= Clear(KeptScene);
        return any;
    }

    bool Clear(Scene s)
    {
        // An empty scene returns false and skips the SceneUnloaded call.
        if (s.roots.Count == 0) return false;
        for (int i = s.roots.Count - 1; i >= 0; i--)
        {
            // One DestroyNow may shrink the list by several roots. If 4 roots drop to 1 at i = 3,
            // then 2 and 1 are skipped and 0 is still destroyed.
            if (i >= s.roots.Count) continue;
            engine.DestroyNow(s.roots[i]);
        }
        s.roots.Clear();
        engine.SceneUnloaded(s);
        return true;
    }

    /// <summary>
    /// Visits the parent before its children, inactive objects included.
    /// </summary>
    void RegisterTree(SceneObject o)
    {
        engine.Registry.Sync(o);
        foreach (var c in o.Transform.children) RegisterTree(c.SceneObject);
    }
}
