using System.Collections;
using System.Reflection;

namespace Platform.Engine;

/// <summary>A subsystem that hooks into the frame (input, physics, animation, audio...).</summary>
public interface IEngineModule
{
    /// <summary>Frame step 1, before scene loads: read this frame's input.</summary>
    void BeginFrame() { }
    /// <summary>One physics step, after the per-step handlers and the sequences waiting for it.</summary>
    void PhysicsStep(float dt) { }
    /// <summary>Frame step 5, after per-frame handlers and sequences: animation players pose rigs, IK runs.</summary>
    void AfterUpdate(float dt) { }
    /// <summary>Frame step 8, after removals.</summary>
    void EndFrame() { }
    /// <summary>A scene's objects have all been removed.</summary>
    void SceneUnloaded(Scene scene) { }
}

public sealed class EngineSettings
{
    public float FixedDeltaTime = 0.02f;
    /// <summary>Frame time cap so a stall does not explode the physics.</summary>
    public float MaxDeltaTime = 0.1f;
    public int MaxFixedStepsPerFrame = 5;
    public int RandomSeed = 12345;
}

/// <summary>
/// The engine: owns the frame, the lifecycle of components, timed sequences, scheduled calls, removals and scenes.
/// One engine is current at a time (<see cref="Current"/>); the static facades (Time, Rand, Log, Physics, Screen,
/// Prefs, SceneObject.Find...) use it and the state it owns. Disposing it removes every object it holds.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    static GameEngine? current;
    // the front doors' state while no engine is current; the next engine created takes it over
    static EngineState loose = new();
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine has been created.");
    public static bool HasCurrent => current != null;

    /// <summary>The state behind the static front doors: the current engine's, or the loose set.</summary>
    internal static EngineState State => current?.state ?? loose;

    internal readonly EngineState state;
    /// <summary>True once <see cref="Dispose"/> has run: the engine holds no objects and its frames do nothing.</summary>
    public bool IsDisposed { get; private set; }

    public Registry Registry { get; } = new();
    public SceneManager Scenes { get; }
    public EngineSettings Settings { get; }

    internal Scene? BuildTarget;

    // time
    internal double time, realTime, fixedTime;
    internal float deltaTime, unscaledDeltaTime, timeScale = 1f, fixedDeltaTime;
    internal int frameCount;
    // Counts ticks begun (frameCount counts ticks ended). Waits for "the next frame" compare against it, so a wait
    // begun between two ticks (start-up, a host callback, a test) resumes in the very next tick, not one later.
    internal int tick;
    /// <summary>Slack for comparing accumulated time with a due time, so a 0.1 s wait at 0.02 s frames takes 5 frames.</summary>
    internal const double TimeSlack = 1e-6;
    internal bool inFixedStep;
    float accumulator;

    // component work lists (null holes are compacted after each pass)
    readonly List<Component?> updateList = new(256), fixedList = new(64), lateList = new(64), guiList = new(16);
    bool updateHoles, fixedHoles, lateHoles, guiHoles;
    readonly List<Component> pendingStart = new(64);
    readonly List<Sequence> sequences = new(256);
    readonly List<Scheduled> scheduled = new(32);
    readonly List<(EngineObject target, double due)> destroyQueue = new(32);
    readonly List<IEngineModule> modules = new();

    sealed class Scheduled
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Repeat;
        public int Frame;
        public bool Cancelled;
    }

    /// <summary>Set by the host: draws the frame (frame step 7).</summary>
    public Action? Draw { get; set; }
    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; internal set; }

    public GameEngine(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        fixedDeltaTime = Settings.FixedDeltaTime;
        // a new engine starts from what was set while no engine was current (host start-up), else from defaults
        if (current == null) { state = loose; loose = new EngineState(); }
        else state = new EngineState();
        current = this;
        Rand.Seed(Settings.RandomSeed);
        Scenes = new SceneManager(this);
        BuildTarget = Scenes.Active;
        // input first, so every later module sees this frame's input; the UI event system right after it
        modules.Add(new Input.InputSystem());
        modules.Add(new Ui.UiSystem());
    }

    /// <summary>Makes this engine the current one again (tests that keep several).</summary>
    public void MakeCurrent()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameEngine));
        current = this;
    }

    // ---- modules ----
    public void AddModule(IEngineModule m) { if (!modules.Contains(m)) modules.Add(m); }
    public T? GetModule<T>() where T : class, IEngineModule
    {
        for (int i = 0; i < modules.Count; i++) if (modules[i] is T t) return t;
        return null;
    }
    public T GetOrAddModule<T>(Func<T> create) where T : class, IEngineModule
    {
        var m = GetModule<T>();
        if (m == null) { m = create(); modules.Add(m); }
        return m;
    }

    // ---- the frame ----
    /// <summary>Runs one whole frame of the given duration (seconds of real time).</summary>
    public void Tick(float frameTime)
    {
        if (IsDisposed) return;
        current = this;
        tick++;
        if (!float.IsFinite(frameTime) || frameTime < 0) frameTime = 0;
        realTime += frameTime;
        unscaledDeltaTime = MathF.Min(frameTime, Settings.MaxDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;

        for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.BeginFrame(), "BeginFrame");

        Scenes.Advance();

        // fixed steps
        accumulator += deltaTime;
        int steps = 0;
        while (accumulator >= fixedDeltaTime - 1e-7f && steps < Settings.MaxFixedStepsPerFrame && fixedDeltaTime > 0)
        {
            inFixedStep = true;
            FlushStarts();
            RunList(fixedList, ref fixedHoles, 1);
            ResumeSequences(WaitKind.FixedStep);
            for (int i = 0; i < modules.Count; i++)
            {
                long before = AllocationReport != null ? AllocatedHere() : 0;
                try { modules[i].PhysicsStep(fixedDeltaTime); }
                catch (Exception ex) { Log.Error($"{modules[i].GetType().Name} failed in a physics step: {ex}"); }
                if (AllocationReport != null) ReportSince("PhysicsStep", modules[i], before);
            }
            fixedTime += fixedDeltaTime;
            accumulator -= fixedDeltaTime;
            steps++;
            inFixedStep = false;
        }
        if (steps >= Settings.MaxFixedStepsPerFrame && accumulator >= fixedDeltaTime) accumulator = 0;

        // per frame
        FlushStarts();
        RunList(updateList, ref updateHoles, 0);
        RunScheduled();
        ResumeSequences(WaitKind.NextFrame);

        for (int i = 0; i < modules.Count; i++)
        {
            long before = AllocationReport != null ? AllocatedHere() : 0;
            try { modules[i].AfterUpdate(deltaTime); }
            catch (Exception ex) { Log.Error($"{modules[i].GetType().Name} failed after the frame's handlers: {ex}"); }
            if (AllocationReport != null) ReportSince("AfterUpdate", modules[i], before);
        }

        RunList(lateList, ref lateHoles, 2);

        long drawBefore = AllocationReport != null ? AllocatedHere() : 0;
        try { Draw?.Invoke(); }
        catch (Exception ex) { Log.Error($"Drawing failed: {ex}"); }
        if (AllocationReport != null && Draw != null) ReportSince("Draw", Draw, drawBefore);

        EndOfFrame();
    }

    /// <summary>Runs the immediate-mode drawing handlers (the host calls this while drawing).</summary>
    public void RunGuiHandlers() => RunList(guiList, ref guiHoles, 3);

    void EndOfFrame()
    {
        ResumeSequences(WaitKind.EndOfFrame);
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var (target, due) = destroyQueue[i];
                if (due > time + TimeSlack) continue;
                destroyQueue.RemoveAt(i--);
                if (target is SceneObject so) DestroyNow(so);
                else if (target is Component c) DestroyNow(c);
            }
        }
        for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.EndFrame(), "EndFrame");
        frameCount++;
    }

    void Guard(IEngineModule m, Action<IEngineModule> a, string where)
    {
        long before = AllocationReport != null ? AllocatedHere() : 0;
        try { a(m); }
        catch (Exception ex) { Log.Error($"{m.GetType().Name} failed: {ex}"); }
        if (AllocationReport != null) ReportSince(where, m, before);
    }

    void RunList(List<Component?> list, ref bool holes, int which)
    {
        int n = list.Count;
        var report = AllocationReport;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started) continue;
            long before = report != null ? AllocatedHere() : 0;
            try
            {
                switch (which)
                {
                    case 0: c.OnUpdate(); break;
                    case 1: c.OnFixedUpdate(); break;
                    case 2: c.OnLateUpdate(); break;
                    default: c.OnGui(); break;
                }
            }
            catch (Exception ex)
            {
                ReportHandlerError(c, HandlerName(which), ex);
            }
            if (report != null) ReportSince(HandlerName(which), c, before);
        }
        if (holes) { Compact(list, which); holes = false; }
    }

    static void Compact(List<Component?> list, int which)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            switch (which)
            {
                case 0: c.updateIndex = w; break;
                case 1: c.fixedIndex = w; break;
                case 2: c.lateIndex = w; break;
                default: c.guiIndex = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    void FlushStarts()
    {
        if (pendingStart.Count == 0) return;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started || !c.enabledCalled) continue;
            c.started = true;
            if (!c.handlers.Start) continue;
            long before = AllocationReport != null ? AllocatedHere() : 0;
            try { c.OnStart(); }
            catch (Exception ex) { ReportHandlerError(c, "OnStart", ex); }
            if (AllocationReport != null) ReportSince("OnStart", c, before);
        }
        pendingStart.Clear();
    }

    internal static void ReportHandlerError(Component c, string handler, Exception ex)
    {
        string obj = c.SceneObject?.Name ?? "?";
        Log.Error($"{ex.GetType().Name} in {c.GetType().Name}.{handler} on '{obj}': {ex.Message}\n{ex.StackTrace}");
    }

    static void Call(Component c, string what, Action<Component> a)
    {
        try { a(c); }
        catch (Exception ex) { ReportHandlerError(c, what, ex); }
    }

    // ---- lifecycle ----
    internal void ObjectCreated(SceneObject o, bool parentActive)
    {
        Registry.Sync(o);
        o.RefreshActive(parentActive);
    }

    internal void ComponentActivated(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            c.created = true;
            c.engine = this;
            Call(c, "OnCreate", static x => x.OnCreate());
            if (c.destroyed || !c.SceneObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled) EnableNow(c);
    }

    void EnableNow(Component c)
    {
        c.enabledCalled = true;
        Call(c, "OnEnable", static x => x.OnEnable());
        if (!c.enabledCalled || c.destroyed) return;
        var h = c.handlers;
        if (h.Update) Enlist(updateList, c, ref c.updateIndex);
        if (h.FixedUpdate) Enlist(fixedList, c, ref c.fixedIndex);
        if (h.LateUpdate) Enlist(lateList, c, ref c.lateIndex);
        if (h.Gui) Enlist(guiList, c, ref c.guiIndex);
        // every new component passes the start point (running OnStart if it has one) before its first per-frame,
        // per-step or after-frame handler, so one added in the middle of a frame waits for the next
        if (!c.started) pendingStart.Add(c);
    }

    void DisableNow(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Delist(updateList, c, c.updateIndex, ref updateHoles);
        Delist(fixedList, c, c.fixedIndex, ref fixedHoles);
        Delist(lateList, c, c.lateIndex, ref lateHoles);
        Delist(guiList, c, c.guiIndex, ref guiHoles);
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    // A component keeps its slot index after it leaves a work list, and the hole stays until the list is compacted.
    // Re-enabled before that, it takes its old slot back, so a component disabled and enabled again in the middle
    // of a pass keeps its place (and its handler) in that pass instead of losing a frame.
    static void Enlist(List<Component?> list, Component c, ref int index)
    {
        if (index >= 0 && index < list.Count)
        {
            if (list[index] == c) return;
            if (list[index] == null) { list[index] = c; return; }
        }
        index = list.Count;
        list.Add(c);
    }

    static void Delist(List<Component?> list, Component c, int index, ref bool holes)
    {
        if (index >= 0 && index < list.Count && list[index] == c) { list[index] = null; holes = true; }
    }

    internal void ComponentDeactivated(Component c)
    {
        StopAllSequences(c);
        DisableNow(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.enabled) { if (!c.enabledCalled) EnableNow(c); }
        else DisableNow(c);
    }

    // ---- removal ----
    internal void QueueDestroy(EngineObject target, float delay)
    {
        double due = delay > 0 && float.IsFinite(delay) ? time + delay : double.NegativeInfinity;
        destroyQueue.Add((target, due));
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        o.RefreshActive(false);
        RemoveTree(o);
        var t = o.Transform;
        if (t.Parent != null) t.Parent.children.Remove(t);
        o.scene?.roots.Remove(o);
    }

    void RemoveTree(SceneObject o)
    {
        var kids = o.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) RemoveTree(kids[i].SceneObject);
        for (int i = o.components.Count - 1; i >= 0; i--)
        {
            var c = o.components[i];
            if (c.destroyed) continue;
            if (c.created) Call(c, "OnRemove", static x => x.OnRemove());
            c.destroyed = true;
        }
        Registry.Unregister(o);
        o.MarkDestroyed();
        o.Transform.destroyed = true;
    }

    internal void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        StopAllSequences(c);
        DisableNow(c);
        if (c.created) Call(c, "OnRemove", static x => x.OnRemove());
        c.destroyed = true;
        if (c.SceneObject.registered) Registry.RemoveComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    internal void SceneUnloaded(Scene s)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            try { modules[i].SceneUnloaded(s); }
            catch (Exception ex) { Log.Error($"{modules[i].GetType().Name} failed on scene unload: {ex}"); }
        }
    }

    // ---- timed sequences ----
    internal Sequence? StartSequence(Component owner, IEnumerator routine)
    {
        if (routine == null)
        {
            Log.Warning($"A timed sequence could not be started on '{owner.SceneObject?.Name}' because it is null.");
            return null;
        }
        if (owner.destroyed || !owner.SceneObject.activeInHierarchy)
        {
            Log.Warning($"A timed sequence could not be started on '{owner.SceneObject?.Name}' because the object is inactive.");
            return null;
        }
        var s = new Sequence(owner, routine);
        (owner.sequences ??= new List<Sequence>(2)).Add(s);
        sequences.Add(s);
        s.Advance(this);
        return s;
    }

    internal void StopSequence(Sequence s) => s.Stop();

    internal void StopAllSequences(Component c)
    {
        var list = c.sequences;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].Stop();
        list.Clear();
    }

    void ResumeSequences(WaitKind phase)
    {
        int n = sequences.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (s.kind == WaitKind.Done) { anyDone = true; continue; }
            bool ready = phase switch
            {
                WaitKind.FixedStep => s.kind == WaitKind.FixedStep,
                WaitKind.EndOfFrame => s.kind == WaitKind.EndOfFrame,
                _ => s.kind != WaitKind.FixedStep && s.kind != WaitKind.EndOfFrame && s.Ready(this),
            };
            if (!ready) continue;
            long before = AllocationReport != null ? AllocatedHere() : 0;
            s.Advance(this);
            if (AllocationReport != null) ReportSince("sequence", s.owner, before);
            if (s.kind == WaitKind.Done) anyDone = true;
        }
        if (anyDone)
        {
            int w = 0;
            for (int r = 0; r < sequences.Count; r++)
            {
                var s = sequences[r];
                if (s.kind == WaitKind.Done) { s.owner.sequences?.Remove(s); continue; }
                sequences[w++] = s;
            }
            sequences.RemoveRange(w, sequences.Count - w);
        }
    }

    /// <summary>How far the clock is between the last physics step and the next one (0..1): renderers use it to
    /// interpolate bodies' poses.</summary>
    public float FixedStepFraction => fixedDeltaTime > 0 ? Math.Clamp(accumulator / fixedDeltaTime, 0f, 1f) : 0f;

    /// <summary>Number of running timed sequences (diagnostics and tests).</summary>
    public int RunningSequenceCount => sequences.Count;

    // ---- scheduled calls ----
    static readonly Dictionary<(Type, string), MethodInfo?> scheduleLookup = new();

    internal void Schedule(Component owner, string name, float delay, float repeat)
    {
        MethodInfo? m;
        lock (scheduleLookup)
        {
            if (!scheduleLookup.TryGetValue((owner.GetType(), name), out m))
            {
                m = null;
                foreach (var cand in Messages.Receivers(owner.GetType(), name))
                    if (cand.Parameter == null) { m = cand.Method; break; }
                scheduleLookup[(owner.GetType(), name)] = m;
            }
        }
        if (m == null) { Log.Warning($"Scheduled call '{name}' does not exist on {owner.GetType().Name}."); return; }
        scheduled.Add(new Scheduled
        {
            Owner = owner,
            Name = name,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m),
            Due = time + Math.Max(0f, delay),
            Repeat = repeat,
            Frame = tick,
        });
    }

    internal void CancelScheduled(Component owner, string? name)
    {
        foreach (var s in scheduled)
            if (s.Owner == owner && (name == null || s.Name == name)) s.Cancelled = true;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var s in scheduled)
            if (!s.Cancelled && s.Owner == owner && s.Name == name) return true;
        return false;
    }

    void RunScheduled()
    {
        if (scheduled.Count == 0) return;
        int n = scheduled.Count;
        for (int i = 0; i < n; i++)
        {
            var s = scheduled[i];
            if (s.Cancelled || s.Owner.destroyed) { s.Cancelled = true; continue; }
            if (time + TimeSlack < s.Due || tick <= s.Frame) continue;
            long before = AllocationReport != null ? AllocatedHere() : 0;
            try { s.Call(); }
            catch (Exception ex) { ReportHandlerError(s.Owner, s.Name, ex); }
            if (AllocationReport != null) ReportSince(s.Name, s.Owner, before);
            if (s.Repeat > 0 && !s.Cancelled) s.Due += s.Repeat;
            else s.Cancelled = true;
        }
        scheduled.RemoveAll(static s => s.Cancelled);
    }
}
