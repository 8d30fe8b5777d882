/*
 * Checks how the engine swaps scenes, with a HeadlessHost driving the frames. Host() registers two
 * builders and logs each Loaded event; the tests then use LoadNow, which switches inside the call,
 * Load, which switches during the next Tick, and LoadAsync, which builds over several ticks and
 * can be held back. Build indexes follow the order of the Register calls, so First is 0, Second is
 * 1 and a scene added later is 2. A test must tick the host before it looks for the result of Load
 * or LoadAsync.
 */
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class SceneTests
{
    public SceneTests() => Journal.Clear();

    sealed class Wired : Component
    {
        public int Setting;
        /// <summary>
        /// Starts at -1 so that a test can tell an OnCreate that has not run from one that ran
        /// while Setting was still 0.
        /// </summary>
        public int SettingAtCreate = -1;
        public Rec? FoundInChildren;
        public override void OnCreate() => SettingAtCreate = Setting;
    }

    /// <summary>
    /// The out list is the same object the Loaded handler writes to, so a test may clear it and go
    /// on reading it.
    /// </summary>
    static HeadlessHost Host(out List<(string Name, int Index, string Active)> loaded)
    {
        var host = new HeadlessHost();
        var log = new List<(string, int, string)>();
        loaded = log;
        var scenes = host.Engine.Scenes;
        scenes.Register("First", () => { new SceneObject("FirstThing"); });
        scenes.Register("Second", () =>
        {
            var o = new SceneObject("SecondThing");
            var w = o.AddComponent<Wired>();
            new SceneObject("Part", o.Transform).AddComponent<Rec>();
            w.Setting = 7; // set after AddComponent: the object is dormant until the scene is built
            w.FoundInChildren = o.GetComponentInChildren<Rec>();
        });
        // The active name and index are read inside the event: an entry such as First/0 shows that
        // the switch is finished before listeners are told.
        scenes.Loaded += s => log.Add((s.Name, s.BuildIndex, scenes.ActiveName + "/" + scenes.ActiveIndex));
        return host;
    }

    [Fact]
    public void ASyncLoadSwitchesNextFrameAndKeepsMarkedObjects()
    {
        using var host = Host(out var loaded);
        var scenes = host.Engine.Scenes;
        Assert.True(scenes.LoadNow("First"));
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();
        var first = SceneObject.Find("FirstThing")!;

        scenes.Load("Second");
        Assert.Equal("First", scenes.ActiveName);
        Assert.True(first.Exists());
        host.Tick();
        Assert.Equal(("Second", 1), (scenes.ActiveName, scenes.ActiveIndex));
        Assert.False(first.Exists());
        Assert.True(kept.Exists());
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal(new[] { ("First", 0, "First/0"), ("Second", 1, "Second/1") }, loaded);

        var w = SceneObject.Find("SecondThing")!.GetComponent<Wired>()!;
        // 7 rather than 0 means OnCreate ran after the assignment, although AddComponent came
        // before it in the builder.
        Assert.Equal(7, w.SettingAtCreate);
        Assert.NotNull(w.FoundInChildren);

        scenes.Load(0);
        host.Tick();
        Assert.Equal("First", scenes.ActiveName);
        Assert.False(w.Exists());
        Assert.True(kept.Exists());
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("negative index")]
    public void AnUnknownSceneLogsAndLoadsNothing(string how)
    {
        using var host = Host(out var loaded);
        var scenes = host.Engine.Scenes;
        scenes.LoadNow("First");
        loaded.Clear();
        switch (how)
        {
            case "name": scenes.Load("Nowhere"); Assert.False(scenes.LoadNow("Nowhere")); Assert.Null(scenes.LoadAsync("Nowhere")); break;
            case "index": scenes.Load(9); Assert.False(scenes.LoadNow(9)); Assert.Null(scenes.LoadAsync(9)); break;
            default: scenes.Load(-1); Assert.False(scenes.LoadNow(-1)); break;
        }
        // Two frames pass so that a load queued by mistake would have time to switch scenes and
        // show up in the log.
        host.Tick(2);
        Assert.Equal("First", scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("FirstThing"));
        Assert.Empty(loaded);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && (l.Message.Contains("'Nowhere'") || l.Message.Contains("build index")));
    }

    /// <summary>
    /// Each yielded value is the share of the build that is done, and each tick runs one stage.
    /// What has been built stays hidden from Find until the switch.
    /// </summary>
    static IEnumerable<float> Staged()
    {
        new SceneObject("Stage1");
        yield return 0.25f;
        var o = new SceneObject("Stage2");
        var w = o.AddComponent<Wired>();
        o.KeepAcrossLoads(); // inside a builder: it stays dormant until the scene switches in
        w.Setting = 3;
        yield return 0.5f;
        new SceneObject("Stage3");
        yield return 1f;
    }

    [Fact]
    public void ABackgroundLoadReportsRealProgressAndHoldsAtNinetyPercent()
    {
        using var host = Host(out var loaded);
        var scenes = host.Engine.Scenes;
        scenes.Register("Staged", Staged);
        scenes.LoadNow("First");
        var op = scenes.LoadAsync("Staged")!;
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        // Until activation, progress is the yielded share times 0.9: 0.25 gives 0.225, 0.5 gives
        // 0.45 and 1 gives 0.9. The last three ticks stay at 0.9 because activation is not allowed
        // yet.
        for (int i = 0; i < 6; i++) { host.Tick(); progress.Add(op.Progress); }
        Assert.Equal(new[] { 0.225f, 0.45f, 0.9f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.False(op.IsDone);
        Assert.Equal("First", scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("FirstThing"));
        Assert.Null(SceneObject.Find("Stage1")); // built but not live
        Assert.Null(SceneObject.Find("Stage2"));

        op.AllowSceneActivation = true;
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Staged", scenes.ActiveName);
        Assert.Null(SceneObject.Find("FirstThing"));
        Assert.NotNull(SceneObject.Find("Stage1"));
        var stage2 = SceneObject.Find("Stage2")!;
        Assert.Equal(3, stage2.GetComponent<Wired>()!.SettingAtCreate);
        Assert.Equal(("Staged", 2, "Staged/2"), loaded[^1]);

        scenes.Load("First");
        host.Tick();
        Assert.True(stage2.Exists()); // kept across loads
        Assert.False(SceneObject.Find("Stage1").Exists());
    }

    [Fact]
    public void AFailingBuilderOrListenerIsLogged()
    {
        using var host = Host(out _);
        var scenes = host.Engine.Scenes;
        // The builder throws after making one object, yet the load still counts: LoadNow returns
        // true and Broken becomes the active scene. Both exceptions go to the log instead of
        // reaching the caller.
        scenes.Register("Broken", () => { new SceneObject("Half"); throw new InvalidOperationException("builder boom"); });
        scenes.Loaded += _ => throw new InvalidOperationException("listener boom");
        Assert.True(scenes.LoadNow("Broken"));
        Assert.True(host.Log.Contains("builder boom"));
        Assert.True(host.Log.Contains("listener boom"));
        Assert.Equal("Broken", scenes.ActiveName);
        host.Tick();
    }
}
