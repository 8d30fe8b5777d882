using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>Frame times of the recent frames (for the F3 overlay) and, when asked, of the whole run (for the report).</summary>
public sealed class FrameStats
{
    readonly float[] recent = new float[120];
    readonly float[] sorted = new float[120];
    int count, head;
    // the whole run as a running summary: frame times in 0.01 ms bins (the last bin holds everything slower),
    // allocation as a sum and a maximum, so a run of any length is covered in fixed memory
    const float BinMs = 0.01f;
    readonly int[]? bins;
    long summarised, allocSum, allocMax;
    readonly int skip;
    public int Recorded { get; private set; }
    public float Fps, MeanMs, P95Ms;
    public long AllocPerFrame;

    /// <param name="keepAll">Keep the whole-run summary (the frame report).</param>
    /// <param name="skipFrames">Start-up frames left out of the summary.</param>
    public FrameStats(bool keepAll, int skipFrames = 30)
    {
        if (keepAll) bins = new int[100_000 + 1];
        skip = skipFrames;
    }

    public void Add(float ms, long allocated)
    {
        recent[head] = ms; head = (head + 1) % recent.Length; if (count < recent.Length) count++;
        AllocPerFrame = allocated;
        if (bins != null && Recorded >= skip)
        {
            int bin = float.IsFinite(ms) && ms > 0 ? (int)Math.Min(ms / BinMs, bins.Length - 1) : 0;
            bins[bin]++;
            summarised++;
            allocSum += allocated;
            if (allocated > allocMax) allocMax = allocated;
        }
        Recorded++;
        if ((Recorded & 15) == 0 || Recorded < 16) Refresh();
    }

    void Refresh()
    {
        float sum = 0;
        for (int i = 0; i < count; i++) { sorted[i] = recent[i]; sum += recent[i]; }
        Array.Sort(sorted, 0, count);
        MeanMs = count > 0 ? sum / count : 0;
        P95Ms = count > 0 ? sorted[Math.Min(count - 1, (int)(count * 0.95f))] : 0;
        Fps = MeanMs > 0 ? 1000f / MeanMs : 0;
    }

    /// <summary>Median and p95 frame time (to 0.01 ms) and mean and largest allocation per frame, over the whole run after start-up.</summary>
    public (float median, float p95, double allocMean, long allocMax, long frames) Summary()
    {
        if (bins == null || summarised == 0) return (0, 0, 0, 0, 0);
        return (Quantile(0.5), Quantile(0.95), (double)allocSum / summarised, allocMax, summarised);
    }

    double worldSum, uiSum, presentSum, drawCallSum;
    long passes;

    /// <summary>One drawn frame's passes (the world, the interface, presenting) and draw calls, summed over the
    /// frames after start-up for the report.</summary>
    public void AddPasses(double worldMs, double uiMs, double presentMs, int drawCalls)
    {
        if (bins == null || Recorded < skip) return;
        worldSum += worldMs; uiSum += uiMs; presentSum += presentMs; drawCallSum += drawCalls;
        passes++;
    }

    /// <summary>Mean milliseconds of the world, interface and present passes and mean draw calls per drawn frame.</summary>
    public (double world, double ui, double present, double drawCalls) PassMeans() =>
        passes == 0 ? (0, 0, 0, 0) : (worldSum / passes, uiSum / passes, presentSum / passes, drawCallSum / passes);

    float Quantile(double q)
    {
        long rank = Math.Min(summarised - 1, (long)(summarised * q)), seen = 0;
        for (int i = 0; i < bins!.Length; i++)
        {
            seen += bins[i];
            if (seen > rank) return (i + 0.5f) * BinMs;
        }
        return bins.Length * BinMs;
    }
}

/// <summary>The window: draws the engine's frame (world, canvases, adverts, stats), takes screenshots, plays audio,
/// and carries the game's screen and cursor requests to the window.</summary>
public sealed class DesktopHost : IDisposable
{
    public readonly WorldRenderer World;
    public readonly TextRenderer Text;
    public readonly UiPainter Painter;
    public readonly AudioPlayer Audio;
    public readonly DesktopInput Input = new();
    public readonly FrameStats Stats;
    public bool ShowStats;
    /// <summary>Files to write a screenshot of the frame being drawn to.</summary>
    public readonly List<string> ScreenshotRequests = new();
    public int ScreenshotsTaken { get; private set; }
    /// <summary>Screenshots asked for that could not be written (each is reported, on screen too).</summary>
    public int ScreenshotsFailed { get; private set; }
    /// <summary>
    /// Milliseconds of the last frame spent issuing the 3D world, the interface, and presenting (GL finishing a frame
    /// and showing it: with <see cref="LatePresent"/>, the frame before, at the start of this draw).
    /// </summary>
    public double WorldMs, UiMs, PresentMs;
    GameEngine? engine;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    bool vsyncApplied, fullApplied;
    CursorLock lockApplied = CursorLock.None;
    bool cursorVisibleApplied = true;
    int fpsApplied = int.MinValue;

    /// <summary>
    /// Show a drawn frame only when the next one is about to be drawn, so the rasteriser of a software GL fills its
    /// pixels while the game updates (off with OPENCITY_PRESENT=immediate, which swaps at the end of each draw).
    /// </summary>
    public static bool LatePresent = Environment.GetEnvironmentVariable("OPENCITY_PRESENT") != "immediate";
    /// <summary>A frame sent to GL but not shown yet.</summary>
    bool framePending;
    long lastPresent;

    /// <summary>Is there a display to open a window on? Null when yes, else what is wrong.</summary>
    public static string? DisplayProblem()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        var wl = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(d))
            return string.IsNullOrWhiteSpace(wl) ? "No display: DISPLAY is not set. Run under xvfb-run (xvfb-run -a dotnet Desktop.dll ...), or use --headless." : null;
        // a local X server listens on /tmp/.X11-unix/X<n>
        if (d.StartsWith(':'))
        {
            var num = d[1..]; int dot = num.IndexOf('.'); if (dot >= 0) num = num[..dot];
            if (int.TryParse(num, out _) && !File.Exists("/tmp/.X11-unix/X" + num) && !Directory.Exists("/tmp/.X11-unix/X" + num))
                return $"No display: no X server is running for DISPLAY={d}. Run under xvfb-run, or use --headless.";
        }
        return null;
    }

    public DesktopHost(int width, int height, bool fullScreen, bool recordAll, bool audio = true, bool hidden = false, string title = "Open City", bool multisample = false)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Screen.VSync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        // a 4x multisampled window is for the render benchmark's comparison with the smoothing pass: with software
        // GL it costs more than the frame has to spare, so the game itself never asks for one
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        // open at most at a common size, then grow to what was asked within the screen: a window far larger than
        // the screen can kill the display connection
        int initW = Math.Min(width, 1280), initH = Math.Min(height, 720);
        InitWindow(initW, initH, title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3?).");
        if (width > initW || height > initH)
        {
            int m = GetCurrentMonitor();
            int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            int w = mw > 0 ? Math.Min(width, mw) : initW, h = mh > 0 ? Math.Min(height, mh) : initH;
            if (w != width || h != height) Log.Warning($"A {width} x {height} window does not fit the screen ({mw} x {mh}): opening {w} x {h}.");
            SetWindowSize(w, h);
        }
        SetExitKey(KeyboardKey.Null);
        vsyncApplied = Screen.VSync;
        if (fullScreen) { Screen.FullScreen = true; }
        fullApplied = false;
        Screen.Width = GetScreenWidth(); Screen.Height = GetScreenHeight();
        World = new WorldRenderer();
        Text = new TextRenderer();
        Painter = new UiPainter(Text, World);
        Audio = new AudioPlayer(audio);
        Stats = new FrameStats(recordAll);
    }

    public void Attach(GameEngine e) { engine = e; e.Draw = DrawFrame; World.Attach(e); }

    /// <summary>Whether the game stands still because the window lost the focus.</summary>
    public bool PausedForFocus { get; private set; }
    /// <summary>Off when a run must go on without the focus (a benchmark, a replay).</summary>
    public bool PauseWithoutFocus = true;
    /// <summary>When set (a replay), says whether the window has the focus instead of the window.</summary>
    public Func<bool>? FocusOverride;
    public void ClearFocusOverride() => FocusOverride = null;
    /// <summary>Whether the window has the focus now (what a recording keeps).</summary>
    public bool WindowFocused => IsWindowFocused();
    readonly object focusHold = new();

    /// <summary>Before each frame: window size, display and cursor requests.</summary>
    public void BeforeTick()
    {
        // the window is not resized or switched with a frame still waiting to be shown
        if (Screen.RequestedWidth > 0 || Screen.FullScreen != fullApplied || Screen.VSync != vsyncApplied) PresentPending();
        // the game stops while the player is in another window and goes on when they come back; a pause panel
        // the player opened keeps its own hold, so the game stays paused under it
        bool away = PauseWithoutFocus && !(FocusOverride?.Invoke() ?? IsWindowFocused());
        if (away != PausedForFocus && engine != null)
        {
            engine.MakeCurrent();
            if (away) TimeControl.Hold(focusHold); else TimeControl.Release(focusHold);
            PausedForFocus = away;
            Log.Info(away ? "The window lost the focus: the game is paused." : "The window has the focus again.");
        }
        if (Screen.RequestedWidth > 0 && Screen.RequestedHeight > 0)
        {
            if (!Screen.FullScreen) SetWindowSize(Screen.RequestedWidth, Screen.RequestedHeight);
            Screen.RequestedWidth = 0; Screen.RequestedHeight = 0;
        }
        if (Screen.FullScreen != fullApplied)
        {
            ApplyFullScreen(Screen.FullScreen);
            fullApplied = Screen.FullScreen;
        }
        if (Screen.VSync != vsyncApplied)
        {
            if (Screen.VSync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
            vsyncApplied = Screen.VSync;
        }
        int fps = App.TargetFrameRate > 0 ? App.TargetFrameRate : 0;
        if (fps != fpsApplied) { SetTargetFPS(LatePresent ? 0 : fps); fpsApplied = fps; }
        if (Cursor.LockState != lockApplied)
        {
            if (Cursor.LockState == CursorLock.Locked) DisableCursor(); else EnableCursor();
            lockApplied = Cursor.LockState;
            cursorVisibleApplied = true;
        }
        if (Cursor.Visible != cursorVisibleApplied && Cursor.LockState != CursorLock.Locked)
        {
            if (Cursor.Visible) ShowCursor(); else HideCursor();
            cursorVisibleApplied = Cursor.Visible;
        }
        Screen.Width = Math.Max(1, GetScreenWidth()); Screen.Height = Math.Max(1, GetScreenHeight());
        Screen.Dpi = 96f * GetWindowScaleDPI().X;
    }

    int windowedW = 1280, windowedH = 720;
    Vector2 statsPlace = new(-1, -1);
    readonly List<Platform.Ui.Selectable> controls = new(64);

    /// <summary>Where the frame-time overlay covers no control: the first free place of the corners and the middle
    /// of the top and bottom edges (looked up twice a second while it is shown, never otherwise).</summary>
    Vector2 FreeCorner(GameEngine e, int w, int h)
    {
        int bw = UiPainter.StatsWidth, bh = UiPainter.StatsHeight;
        Span<Vector2> places = stackalloc Vector2[] { new(8, 8), new(8, h - bh - 8), new(w - bw - 8, h - bh - 8), new((w - bw) / 2, h - bh - 8), new((w - bw) / 2, 8), new(w - bw - 8, 8) };
        controls.Clear();
        foreach (var c in e.Registry.FindAllOfType<Platform.Ui.Selectable>(false))
            if (c.IsActiveAndEnabled) controls.Add(c);
        foreach (var p in places)
        {
            bool free = true;
            for (int i = 0; i < controls.Count && free; i++)
            {
                var r = controls[i].GetComponent<Platform.Ui.UiRect>()?.ScreenRect;
                if (r is { } rr && rr.X < p.X + bw && rr.XMax > p.X && rr.Y < p.Y + bh && rr.YMax > p.Y) free = false;
            }
            if (free) return p;
        }
        return places[0];
    }

    /// <summary>Full screen at the screen's own resolution (the window grows to the monitor first, so the picture
    /// and the interface are laid out and hit-tested at that size); back to the window's last size after.</summary>
    void ApplyFullScreen(bool on)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (on)
        {
            if (!IsWindowFullscreen()) { windowedW = GetScreenWidth(); windowedH = GetScreenHeight(); }
            if (mw > 0 && mh > 0) SetWindowSize(mw, mh);
            if (!IsWindowFullscreen()) ToggleFullscreen();
            if (mw > 0 && mh > 0 && (GetScreenWidth() != mw || GetScreenHeight() != mh)) SetWindowSize(mw, mh);
            Log.Info($"Full screen at {GetScreenWidth()} x {GetScreenHeight()}.");
        }
        else
        {
            if (IsWindowFullscreen()) ToggleFullscreen();
            SetWindowSize(windowedW, windowedH);
            Log.Info($"Windowed at {windowedW} x {windowedH}.");
        }
    }

    /// <summary>The keys the window itself answers: F3 the frame times, F11 full screen, F12 a screenshot.</summary>
    void WindowKeys()
    {
        var input = Platform.Input.Input.System;
        if (input.RawKeyDown(Key.F3)) ShowStats = !ShowStats;
        if (input.RawKeyDown(Key.F11)) Screen.FullScreen = !Screen.FullScreen;
        if (input.RawKeyDown(Key.F12)) ScreenshotRequests.Add(NextScreenshotPath());
    }

    /// <summary>screenshots/opencity-YYYYMMDD-HHMMSS[-N].png in the data folder (or the working folder without one).</summary>
    public static string NextScreenshotPath()
    {
        var dir = Path.Combine(Platform.Storage.DataDirectory.Usable ?? ".", "screenshots");
        var stem = "opencity-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Draws the whole frame (the engine calls this in its draw step).</summary>
    public void DrawFrame()
    {
        var e = engine ?? GameEngine.Current;
        int w = GetScreenWidth(), h = GetScreenHeight();
        Audio.Update(e);
        WindowKeys();
        PresentPending();
        BeginDrawing();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Smoothing.Enabled = RenderSettings.EdgeSmoothing;
        World.DrawCameras(e, w, h);
        World.Smoothing.Present();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        WorldMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        e.RunGuiHandlers();
        Painter.PaintCanvases(e, (float)clock.Elapsed.TotalSeconds);
        DrawGuiLabels(e);
        var ads = AdService.Instance;
        if (ads != null) Painter.PaintAds(ads, w, h);
        Painter.PaintNotices(Notices.Current, w, h);
        if (ShowStats)
        {
            if ((Stats.Recorded & 31) == 0 || statsPlace.X < 0) statsPlace = FreeCorner(e, w, h);
            Painter.PaintStats(Stats, World.DrawCalls, World.ChunksDrawn, (int)statsPlace.X, (int)statsPlace.Y);
        }
        if (ScreenshotRequests.Count > 0)
        {
            Rlgl.DrawRenderBatchActive(); // what is still batched must be on the screen before it is read back
            for (int i = 0; i < ScreenshotRequests.Count; i++) Screenshot(ScreenshotRequests[i]);
            ScreenshotRequests.Clear();
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        UiMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (LatePresent)
        {
            // everything to GL now, shown at the next draw (or when the window changes); the input of the next
            // update is read here, as raylib's own end of frame does
            Rlgl.DrawRenderBatchActive();
            GlFlush.Submit();
            PollInputEvents();
            framePending = true;
        }
        else
        {
            EndDrawing();
            PresentMs = (System.Diagnostics.Stopwatch.GetTimestamp() - t2) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        Stats.AddPasses(WorldMs, UiMs, PresentMs, World.DrawCalls);
    }

    /// <summary>
    /// Shows the frame drawn last if it still waits (GL finishes it first), then holds to the frame-rate cap. Its
    /// time is the present time of the frame drawn next.
    /// </summary>
    public void PresentPending()
    {
        if (!framePending) return;
        framePending = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SwapScreenBuffer();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        PresentMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (fpsApplied > 0)
        {
            double since = (t1 - lastPresent) / (double)System.Diagnostics.Stopwatch.Frequency, frame = 1.0 / fpsApplied;
            if (lastPresent != 0 && since < frame) WaitTime(frame - since);
            t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        lastPresent = t1;
    }

    /// <summary>The immediate-mode labels of this frame, over the canvases.</summary>
    void DrawGuiLabels(GameEngine e)
    {
        var labels = GuiLayer.Of(e).Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var size = Text.Measure(l.Text, l.Size);
            float x = l.Align switch
            {
                LabelAlign.Center => l.Box.X + (l.Box.Width - size.X) / 2,
                LabelAlign.Right => l.Box.XMax - size.X,
                _ => l.Box.X,
            };
            float y = l.Box.Y + (l.Box.Height - size.Y) / 2;
            var c = l.Color;
            var rc = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));
            Text.Draw(l.Text, new Vector2(x, y), l.Size, rc);
        }
    }

    /// <summary>Writes what has been drawn so far to exactly this path (PNG).</summary>
    public void Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (ok) { ScreenshotsTaken++; Log.Info($"Screenshot written: {full}"); }
            else ScreenshotFailed(path, "the image could not be written there");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailed(path, ex.Message);
        }
    }

    void ScreenshotFailed(string path, string why)
    {
        ScreenshotsFailed++;
        Platform.Storage.FailureLog.Report($"Screenshot not written to {path}: {why}", tellPlayer: true, playerText: $"Screenshot not saved: {why}");
    }

    public void Dispose()
    {
        PresentPending();
        Audio.Dispose();
        Text.Dispose();
        World.Dispose();
        CloseWindow();
    }
}
