using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Storage;

namespace Platform.Testing;

/// <summary>
/// A deterministic headless host for tests and benchmarks: a fresh engine with a fixed frame time and seed, a
/// captured log, analytics and adverts in memory (adverts instant), a scripted input source and a temporary data
/// directory with an empty preference store. Dispose it to dispose the engine and remove the folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameEngine Engine { get; }
    public CaptureLogSink Log { get; } = new();
    public ScriptedInput Input { get; } = new();
    public AdService Ads { get; } = new() { Instant = true };
    public AnalyticsService Analytics { get; } = new();
    public string DataDir { get; }
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 12345, EngineSettings? settings = null, bool instantAds = true)
    {
        FrameTime = frameTime;
        settings ??= new EngineSettings();
        settings.RandomSeed = seed;
        // the engine owns the log, the services, the screen and the preferences set here: a new engine starts clean
        Engine = new GameEngine(settings);
        Platform.Engine.Log.Enabled = true;
        Platform.Engine.Log.ClearSinks();
        Platform.Engine.Log.AddSink(Log);
        Platform.Input.Input.System.Source = Input;
        Ads.Instant = instantAds;
        AdService.Instance = Ads;
        Engine.AddModule(Ads);
        AnalyticsService.Instance = Analytics;
        Network.Reachable = true;
        Notices.Clear();
        Rendering.Screen.Width = 1280; Rendering.Screen.Height = 720;
        DataDir = Path.Combine(Path.GetTempPath(), "opencity-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
        DataDirectory.Override = DataDir;
        Prefs.Store = new PreferenceStore(Path.Combine(DataDir, "prefs.json"));
    }

    /// <summary>Runs frames of <see cref="FrameTime"/>.</summary>
    public HeadlessHost Tick(int frames = 1)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++) Engine.Tick(FrameTime);
        return this;
    }

    /// <summary>Runs whole frames until at least this much real time has passed.</summary>
    public HeadlessHost TickSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        return Tick(Math.Max(frames, 0));
    }

    /// <summary>Ticks until the condition holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool TickUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Clicks the named UI element and runs two frames (press, release).</summary>
    public bool ClickUi(string name)
    {
        Engine.MakeCurrent();
        if (!Platform.Ui.UiScriptExtensions.ClickUi(Input, name)) return false;
        Tick(2);
        return true;
    }

    /// <summary>Disposes the engine (every scene and kept object goes, their removal handlers run) and removes the
    /// data folder.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
