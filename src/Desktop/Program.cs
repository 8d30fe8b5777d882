/*
 * Starts the game, runs it frame by frame and cleans up after it. Main checks the command line and
 * the display, then Run sets up logging, the engine, the services and the input chain, loads the
 * first scene and hands over to Loop. Loop ticks the engine until something ends the run, and
 * Run's finally block then writes the state and closes what was opened. Input passes through a
 * chain of sources ending in the advert filter, where a script, a recorder or a replay may sit in
 * between. The order of the set-up steps matters, since later ones read what earlier ones
 * registered or opened.
 */
using System.Diagnostics;
using System.Text.Json;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;

namespace OpenCity.Desktop;

public static class Program
{
    /// <summary>
    /// Also the first frame's time in a run without a replay, as there is no earlier frame to
    /// measure.
    /// </summary>
    const float FixedFrame = 1f / 60f;
    /// <summary>ALLOC_DEBUG set: print every frame that allocated managed memory (hunting per-frame allocations).</summary>
    static readonly bool AllocDebug = Environment.GetEnvironmentVariable("ALLOC_DEBUG") != null;

    /// <summary>
    /// Help is tested before errors, so "--help --bogus" prints the text and returns 0. The display
    /// is checked before Run, so a missing one ends the program with nothing opened yet.
    /// </summary>
    public static int Main(string[] args)
    {
        // Started before parsing, so the "first frame done" figure in the frame report includes
        // the set-up.
        var started = Stopwatch.StartNew();
        var o = Options.Parse(args);
        if (o.Help) { Console.WriteLine(Options.HelpText); return 0; }
        if (o.Errors.Count > 0)
        {
            foreach (var e in o.Errors) Console.Error.WriteLine("Desktop: " + e);
            Console.Error.WriteLine("Desktop: --help lists the options.");
            return 2;
        }
        if (!o.Headless)
        {
            var problem = DesktopHost.DisplayProblem();
            if (problem != null) { Console.Error.WriteLine(problem); return 3; }
        }
        // Run's finally block has finished by the time the handler prints, so the state file and
        // preferences are handled even after a crash in the loop.
        try { return Run(o, started); }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Desktop: fatal error: {ex}");
            return 1;
        }
    }

    static int Run(Options o, Stopwatch started)
    {
        // Kept back until the notices have been cleared further down; reported at once, it would
        // be wiped before the player could see it.
        string? pendingNotice = null;
        Log.Enabled = true;
        Log.AddSink(new ConsoleLogSink());
        FileLogSink? fileLog = null;
        if (o.LogFile != null)
        {
            // A log file that cannot be opened does not stop the game: fileLog stays null and the
            // console sink carries on alone.
            try { fileLog = new FileLogSink(o.LogFile); Log.AddSink(fileLog); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Log file not opened: {ex.Message}"); }
        }

        InputScript? script = null;
        if (o.Script != null)
        {
            // Unlike the log file, an unreadable script ends the run with 2, since a test without
            // its input would prove nothing. Malformed lines do not fail here; they are logged
            // when their turn comes.
            try { script = InputScript.Parse(File.ReadAllText(o.Script)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Desktop: input script '{o.Script}' not read: {ex.Message}");
                return 2;
            }
        }

        // Set before the preferences are opened and the usable folder is asked for below.
        if (o.DataDir != null) DataDirectory.Override = o.DataDir;
        var engine = new GameEngine();
        OpenCity.GameSetup.Register(engine);
        // Zero is passed on as a real choice; -1 leaves the game's own number.
        if (o.Traffic >= 0) OpenCity.GameSetup.TrafficCars = o.Traffic;
        ReplayPlayer? replay = null;
        if (o.Replay != null)
        {
            replay = ReplayPlayer.Load(o.Replay, out var why);
            if (replay == null)
            {
                // the game starts as without the option; the player reads why on the screen and in the log
                Console.Error.WriteLine($"Desktop: replay '{o.Replay}' refused: {why}. The game starts normally.");
                pendingNotice = $"Replay not played: {why}.";
            }
            else Log.Info($"Replaying '{o.Replay}': {replay.Count} frames from scene '{replay.Scene}'.");
        }
        // The order of choice is --scene, then the replay's scene if this game has it, then the
        // default. An unknown recorded scene falls through quietly, while an unknown --scene is
        // refused just below with the list of names.
        string start = o.Scene ?? (replay != null && engine.Scenes.Has(replay.Scene) ? replay.Scene : OpenCity.GameSetup.StartScene);
        if (!engine.Scenes.Has(start))
        {
            var names = new List<string>();
            for (int i = 0; i < engine.Scenes.Count; i++) names.Add(engine.Scenes.NameOf(i)!);
            Console.Error.WriteLine($"Desktop: there is no scene '{start}'. Scenes: {string.Join(", ", names)}.");
            return 2;
        }
        Notices.Clear();
        if (pendingNotice != null) FailureLog.Report(pendingNotice, tellPlayer: true, playerText: pendingNotice);
        // smooth edges for a player who never chose only where the rasteriser has the threads for them
        OpenCity.Persistence.GameSettings.SmoothEdgesByDefault = OpenCity.Persistence.GameSettings.SmoothEdgesFit(Environment.ProcessorCount, Environment.GetEnvironmentVariable("LP_NUM_THREADS"));
        if (!OpenCity.Persistence.GameSettings.SmoothEdgesByDefault) Log.Info("Few drawing threads: smooth edges stay off unless chosen in the settings.");
        Prefs.OpenDefault();
        var ads = new AdService();
        // The command line wins in both directions: "--adverts quiet" gives Quiet even if the
        // stored setting is 1. The setting is read when the option is absent, so the preferences
        // must be open by now.
        ads.Style = o.Adverts == "full" || (o.Adverts == null && Prefs.Store.GetInt(AdService.FullStylePref, 0) == 1) ? AdvertStyle.Full : AdvertStyle.Quiet;
        AdService.Instance = ads;
        engine.AddModule(ads);
        var folder = DataDirectory.Usable;
        // Without a usable folder the service gets null in place of a path.
        AnalyticsService.Instance = new AnalyticsService(folder != null ? Path.Combine(folder, "analytics.log") : null);

        DesktopHost? host = null;
        ReplayRecorder? recorder = null;
        int exit = 0;
        // From here on the finally block does the cleaning up, so host and recorder are declared
        // outside and may still be null when it runs.
        try
        {
            if (!o.Headless)
            {
                host = new DesktopHost(o.Width, o.Height, o.FullScreen, o.FrameReport);
                host.Attach(engine);

            }
            else
            {
                // No window sets these in a headless run, yet a script's closead command works out
                // its click position from them.
                Platform.Rendering.Screen.Width = o.Width; Platform.Rendering.Screen.Height = o.Height;
            }
            // the same values with and without a window, so the two runs of one script compare
            var h = host;
            StateReport.Set("screen", () => $"{Platform.Rendering.Screen.Width}x{Platform.Rendering.Screen.Height}{(Platform.Rendering.Screen.FullScreen ? " full" : "")}");
            StateReport.Set("pausedForFocus", () => h != null && h.PausedForFocus ? "yes" : "no");
            // without a window: the size the window would smooth at
            StateReport.Set("edgeSmoothing", () => h != null ? h.World.Smoothing.LastFrame
                : Platform.Rendering.RenderSettings.EdgeSmoothing ? $"{Platform.Rendering.Screen.Width}x{Platform.Rendering.Screen.Height}" : "off");
            StateReport.Set("shadowSpots", () => h != null ? h.World.ShadowSpots.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0");
            var filter = new AdInputFilter();
            IInputSource? real = host != null ? host.Input : null;
            // Four cases: window and script are combined, a script without a window feeds the game
            // alone, a window without a script gives the real input, and with neither the inner
            // source is null.
            filter.Inner = script != null ? (real != null ? new CombinedInput(real, script.Input, script.UsesMouse) : script.Input) : real;
            // a recording keeps what reaches the advert filter, so the replayed clicks close the same cards
            if (replay != null)
            {
                // Replaces the source chosen above, script input included. The script's commands
                // still run each frame, so its waits, state files and screenshots keep working,
                // but its keys and clicks do not reach the game.
                filter.Inner = replay;
                if (host != null) host.FocusOverride = () => replay.NextFocused;
            }
            else if (o.Record != null)
            {
                // The recorder wraps the current source and takes its place just after its
                // constructor has succeeded. If the file cannot be opened, the filter keeps the
                // unrecorded source and the game goes on.
                try { recorder = new ReplayRecorder(o.Record, start) { Inner = filter.Inner }; filter.Inner = recorder; Log.Info($"Recording the input to '{o.Record}'."); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    FailureLog.Report($"Recording not started ({o.Record}): {ex.Message}", tellPlayer: true, playerText: $"Recording not started: {ex.Message}");
                }
            }
            Input.System.Source = filter;

            Log.Info($"Starting scene '{start}'.");
            engine.Scenes.LoadNow(start);
            // A failed load is logged and the loop still starts with whatever scene is active.
            if (engine.Scenes.ActiveName != start) Log.Warning($"Scene '{start}' did not load (active: '{engine.Scenes.ActiveName}').");

            exit = Loop(o, engine, host, script, started, replay, recorder);
            // A failed screenshot turns success into 1, but does not replace another exit code.
            if (exit == 0 && host != null && host.ScreenshotsFailed > 0)
            {
                Console.Error.WriteLine($"Desktop: {host.ScreenshotsFailed} screenshot(s) could not be written (see the log above).");
                exit = 1;
            }
        }
        finally
        {
            // The state is written first, while the engine and window still exist. The log file
            // goes last so that messages from the steps before it are still written to it.
            if (o.State != null) WriteState(engine, o.State);
            if (recorder != null) { recorder.Dispose(); Log.Info($"Recorded {recorder.Frames} frames to '{o.Record}'."); }
            Prefs.Save(); // a failure is reported by the store itself
            host?.Dispose();
            // Taken off the log before it is closed, so no later message is sent to a closed file.
            if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
        }
        return exit;
    }

    /// <summary>
    /// One pass runs the script, passes on its requests, picks the frame time, ticks the engine,
    /// writes state files and then tests the reasons to stop. Returns 0 for each of those; failures
    /// come out as exceptions or as the host's count of failed screenshots.
    /// </summary>
    static int Loop(Options o, GameEngine engine, DesktopHost? host, InputScript? script, Stopwatch started, ReplayPlayer? replay, ReplayRecorder? recorder)
    {
        bool replayDone = false;
        // Shares the host's statistics when there is a window, so the pass times and the tick
        // times end up in one report.
        var stats = host?.Stats ?? new FrameStats(o.FrameReport);
        var frameClock = Stopwatch.StartNew();
        double firstFrameMs = -1;
        int frames = 0;
        float dt = FixedFrame;
        // Means that the screenshot was asked for, not that it was written; the host counts the
        // failures.
        bool screenshotTaken = false;
        // with ALLOC_DEBUG the engine also names the handlers and modules inside such a frame that allocated
        if (AllocDebug)
            engine.AllocationReport = static (where, who, bytes) =>
                Console.WriteLine($"ALLOC   {bytes} B in {where} of {who.GetType().Name}{(who is Component c ? $" on '{c.SceneObject?.Name}'" : "")}");
        while (true)
        {
            if (host != null && Raylib_cs.Raylib.WindowShouldClose()) { Log.Info("Window closed."); break; }
            // Has to come before the tick, so that a key or click queued now is there for this
            // frame to read.
            script?.BeforeFrame(engine);
            // Known ahead of the tick because a screenshot must be requested before its frame is
            // drawn. With --frames 5 this turns true when four frames are done.
            bool last = o.Frames > 0 && frames + 1 >= o.Frames;
            if (host != null)
            {
                host.BeforeTick();
                // Requests are moved, not copied: left in the script's list, they would be asked
                // for again every frame.
                if (script != null) { host.ScreenshotRequests.AddRange(script.ScreenshotRequests); script.ScreenshotRequests.Clear(); }
                if (last && o.Screenshot != null) { host.ScreenshotRequests.Add(o.Screenshot); screenshotTaken = true; }
            }
            else if (script != null && script.ScreenshotRequests.Count > 0)
            {
                foreach (var s in script.ScreenshotRequests) Log.Warning($"No screenshot in headless mode: {s}");
                script.ScreenshotRequests.Clear();
            }

            if (replay != null)
            {
                // Overrides the time measured at the end of the previous pass, so the game steps
                // exactly as recorded. Once the replay is finished the measured or fixed time is
                // used again, and the flag keeps the message to a single line.
                if (!replay.Finished) dt = replay.NextDt;
                else if (!replayDone) { replayDone = true; Log.Info("Replay finished: the game goes on with live input."); host?.ClearFocusOverride(); }
            }
            // Both belong to the frame about to run, so they are set before the tick. Without a
            // window the game counts as focused.
            if (recorder != null) { recorder.NextDt = dt; recorder.NextFocused = host?.WindowFocused ?? true; }
            // These two readings enclose the tick alone, leaving the script, the requests and the
            // state files out of the statistics. The byte count covers this thread and no other.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(dt);
            frames++;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stats.Add((float)ms, GC.GetAllocatedBytesForCurrentThread() - a0);
            if (AllocDebug && GC.GetAllocatedBytesForCurrentThread() - a0 > 0) Console.WriteLine($"ALLOC frame {frames}: {GC.GetAllocatedBytesForCurrentThread() - a0} B");
            if (firstFrameMs < 0) firstFrameMs = started.Elapsed.TotalMilliseconds;

            // Written after the tick, so a state file shows the result of the frame in which the
            // script asked for it.
            if (script != null && script.StateRequests.Count > 0)
            {
                foreach (var s in script.StateRequests) WriteState(engine, s);
                script.StateRequests.Clear();
            }
            if (engine.QuitRequested) { Log.Info("The game asked to quit."); break; }
            // Tested after the tick, so the frame in which the script says quit is still played.
            if (script != null && script.QuitRequested) { Log.Info("The input script asked to quit."); break; }
            if (o.Frames > 0 && frames >= o.Frames) break;
            // Without a window or a frame limit nobody could end the run once the script is
            // through. With a window the game stays open for the player, and with --frames the
            // limit decides.
            if (o.Headless && o.Frames <= 0 && script != null && script.Finished) { Log.Info("Input script finished."); break; }

            // Covers the whole pass since the last restart, not just the tick, and is used for the
            // next frame: a pass of 20 ms makes the next step 0.02 s.
            float real = (float)frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            dt = o.FixedDt || o.Headless ? FixedFrame : real;
        }

        // the run ended before its last frame (quit, window closed): draw one more frame for the screenshot
        if (host != null && o.Screenshot != null && !screenshotTaken)
        {
            host.ScreenshotRequests.Add(o.Screenshot);
            host.DrawFrame();
        }

        if (o.FrameReport)
        {
            // The count n can be smaller than the number of frames, because start-up frames are
            // left out of the median and p95.
            var (median, p95, alloc, allocMax, n) = stats.Summary();
            Console.WriteLine($"Frame report: {frames} frames; median {median:0.00} ms, p95 {p95:0.00} ms over the {n} frames after start-up; " +
                              $"managed allocation {alloc:0.#} B/frame on average (max {allocMax} B); first frame done {firstFrameMs:0} ms after start.");
            if (host != null)
                Console.WriteLine($"Last frame: {host.World.DrawCalls} draw calls, {host.World.ChunksDrawn} chunks, {host.World.VerticesDrawn} vertices ({host.World.ObjectVerticesDrawn} of objects); " +
                                  $"world {host.WorldMs:0.00} ms, interface {host.UiMs:0.00} ms, present {host.PresentMs:0.00} ms.");
            if (host != null)
                Console.WriteLine($"Batches: {host.World.BatchedObjects} objects in {host.World.BatchDraws} draws in the last frame; {host.World.BatchPagesMade} pages made, {host.World.BatchPagesAtLoad} of them while loading.");
            if (host != null)
            {
                var (world, ui, present, calls) = stats.PassMeans();
                Console.WriteLine($"On average after start-up: {calls:0} draw calls; world {world:0.00} ms, interface {ui:0.00} ms, present {present:0.00} ms.");
            }
        }
        return 0;
    }

    /// <summary>A small JSON of the game's state for end-to-end tests.</summary>
    public static void WriteState(GameEngine engine, string path)
    {
        // Failures to write are reported and not thrown. Run calls this first in its finally
        // block, where an exception would skip saving the preferences and closing the rest.
        try
        {
            engine.MakeCurrent();
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The JSON is built in memory and written in one go, so an error halfway leaves no
            // partial file behind.
            using var ms = new MemoryStream();
            // The inner block closes the writer, which flushes it into the stream; reading the
            // bytes before that could lose the end of the text.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("scene", engine.Scenes.ActiveName);
                w.WriteNumber("frames", Time.FrameCount);
                w.WriteNumber("time", Time.SinceStart);
                w.WriteStartArray("texts");
                foreach (var t in engine.Registry.FindAllOfType<UiText>(false))
                    if (t.IsActiveAndEnabled) w.WriteStringValue($"{t.SceneObject.Name}={t.Shown}");
                w.WriteEndArray();
                var ads = AdService.Instance;
                // Left out altogether when there is no advert service, so a reader of the file
                // must allow for the missing key.
                if (ads != null) w.WriteString("advert", ads.Overlay.ToString());
                w.WriteStartArray("notices");
                foreach (var n in Notices.Current) w.WriteStringValue(n);
                w.WriteEndArray();
                w.WriteStartObject("values");
                foreach (var kv in StateReport.Snapshot())
                    if (kv.Value == null) w.WriteNull(kv.Key); else w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            DataDirectory.WriteAtomically(full, ms.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailureLog.Report($"State file not written to {path}: {ex.Message}");
        }
    }
}

/// <summary>Real input first, then the script on top: keys from both; the mouse is the script's when it uses it.</summary>
sealed class CombinedInput : IInputSource
{
    readonly IInputSource real, script;
    readonly bool scriptMouse;
    /// <summary>
    /// Scratch space kept between frames, so that Fill allocates nothing.
    /// </summary>
    readonly bool[] buttons = new bool[3];
    public CombinedInput(IInputSource real, IInputSource script, bool scriptMouse) { this.real = real; this.script = script; this.scriptMouse = scriptMouse; }
    /// <summary>
    /// The script fills the same frame after the real input, so the real mouse is saved first. If
    /// the script does not use the mouse, the position and buttons are put back and the real wheel
    /// is added to what the script left; otherwise the script's values stand. Keys are left as the
    /// two calls made them.
    /// </summary>
    public void Fill(InputFrame f)
    {
        real.Fill(f);
        var pos = f.MousePosition; float wheel = f.Wheel;
        Array.Copy(f.MouseButtons, buttons, 3);
        script.Fill(f);
        if (!scriptMouse) { f.MousePosition = pos; f.Wheel += wheel; Array.Copy(buttons, f.MouseButtons, 3); }
    }
}
