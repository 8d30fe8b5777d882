using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace OpenCity.EndToEnd;

/// <summary>What a finished run of the desktop build left behind.</summary>
public sealed class RunResult
{
    public int ExitCode;
    public string Stdout = "", Stderr = "";
    public bool TimedOut;
    /// <summary>The --state file written at exit (null when none was written).</summary>
    public GameState? State;
    /// <summary>Screenshots that exist after the run, in the order they were asked for.</summary>
    public List<string> Screenshots = new();
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>The --state JSON: scene, frame count and "name=text" of the active UI texts.</summary>
public sealed class GameState
{
    public string Scene = "";
    public int Frames;
    public List<string> Texts = new();
    public string Advert = "";
    /// <summary>The messages shown to the player at that moment.</summary>
    public List<string> Notices = new();
    /// <summary>The game's named values (see Platform.Engine.StateReport).</summary>
    public Dictionary<string, string?> Values = new();

    public string? Value(string key) => Values.TryGetValue(key, out var v) ? v : null;

    public string? Text(string name)
    {
        foreach (var t in Texts) if (t.StartsWith(name + "=", StringComparison.Ordinal)) return t[(name.Length + 1)..];
        return null;
    }

    public static GameState? Read(string path)
    {
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        var s = new GameState
        {
            Scene = r.TryGetProperty("scene", out var sc) ? sc.GetString() ?? "" : "",
            Frames = r.TryGetProperty("frames", out var f) ? f.GetInt32() : 0,
            Advert = r.TryGetProperty("advert", out var a) ? a.GetString() ?? "" : "",
        };
        if (r.TryGetProperty("texts", out var texts)) foreach (var t in texts.EnumerateArray()) s.Texts.Add(t.GetString() ?? "");
        if (r.TryGetProperty("notices", out var notices)) foreach (var t in notices.EnumerateArray()) s.Notices.Add(t.GetString() ?? "");
        if (r.TryGetProperty("values", out var values))
            foreach (var p in values.EnumerateObject()) s.Values[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.ToString();
        return s;
    }
}

/// <summary>
/// Starts the real desktop build (Desktop.dll of the same configuration) on its own Xvfb display, optionally with an
/// input script, and collects exit code, output, state JSON and screenshots. Artifacts go to
/// tests/EndToEnd/artifacts/NAME/. Also runs xdotool against the same display for real X input.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    /// <summary>Script lines from the start point in the city up to the parked car (turn, run, step right, run on),
    /// used by the runs that get into it.</summary>
    public const string WalkToParkedCar = """
        hold E
        wait 45
        release E
        hold Shift
        hold W
        wait 90
        release W
        hold D
        wait 30
        release D
        hold W
        wait 60
        release W
        release Shift
        wait 25
        """;

    public static string DesktopDll => Meta("DesktopDll");
    public static string ArtifactsRoot => Path.Combine(Meta("ProjectDir"), "artifacts");
    /// <summary>Why end-to-end tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => OnPath("xvfb-run") == null || OnPath("Xvfb") == null
        ? "xvfb-run/Xvfb is not installed (apt-get install xvfb xauth): the end-to-end tests need an X server."
        : null;

    public string Name { get; }
    public string ArtifactDir { get; }
    public string DataDir { get; }
    public string StatePath => Path.Combine(ArtifactDir, "state.json");
    public string Display => display ?? throw new InvalidOperationException("Not started.");
    public int Width = 1280, Height = 720;
    /// <summary>The advert style passed when the arguments name none.</summary>
    public string AdvertStyle = "full";
    /// <summary>Extra environment for the game process.</summary>
    public readonly Dictionary<string, string> Environment = new();
    /// <summary>Xvfb keeps its screen in a file in the artifact folder, so a test can read what the window shows (<see cref="ShownScreen"/>).</summary>
    public bool ScreenFile;
    /// <summary>A program and its arguments the game is started through (e.g. to drop privileges); empty for none.</summary>
    public readonly List<string> Wrapper = new();

    Process? xvfb, game;
    string? display;
    readonly StringBuilder stdout = new(), stderr = new();
    readonly List<string> screenshots = new();

    readonly bool ownsDataDir;

    /// <summary>A run with its own fresh data directory, or with <paramref name="dataDir"/> (e.g. an earlier run's,
    /// to start the game again on the same saves and preferences; it is then left in place at the end).</summary>
    public DesktopRun(string name, string? dataDir = null)
    {
        Name = name;
        ArtifactDir = Path.Combine(ArtifactsRoot, name);
        if (Directory.Exists(ArtifactDir)) Directory.Delete(ArtifactDir, true);
        Directory.CreateDirectory(ArtifactDir);
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "opencity-e2e-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>A path inside this run's artifact folder.</summary>
    public string Artifact(string file) => Path.Combine(ArtifactDir, file);

    /// <summary>
    /// Starts Xvfb and the game (a --headless run needs no display: it gets none). Options given are passed on;
    /// --data-dir and --state are added.
    /// </summary>
    public void Start(string? script = null, params string[] args)
    {
        if (!File.Exists(DesktopDll)) throw new FileNotFoundException($"Desktop build not found at {DesktopDll}: build src/Desktop first.");
        bool headless = Array.IndexOf(args, "--headless") >= 0;
        if (!headless) StartXvfb();
        var psi = new ProcessStartInfo(Wrapper.Count > 0 ? Wrapper[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = ArtifactDir };
        if (Wrapper.Count > 0) { for (int i = 1; i < Wrapper.Count; i++) psi.ArgumentList.Add(Wrapper[i]); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the runs written before the quiet desktop style test the advert moments: every card, unless a run says otherwise
        if (Array.IndexOf(args, "--adverts") < 0) { psi.ArgumentList.Add("--adverts"); psi.ArgumentList.Add(AdvertStyle); }
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--screenshot") screenshots.Add(Path.GetFullPath(args[i + 1], ArtifactDir));
        if (Array.IndexOf(args, "--data-dir") < 0) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(DataDir); }
        psi.ArgumentList.Add("--state"); psi.ArgumentList.Add(StatePath);
        if (script != null)
        {
            var path = Artifact("input.script");
            File.WriteAllText(path, script);
            psi.ArgumentList.Add("--script"); psi.ArgumentList.Add(path);
            foreach (var line in script.Split('\n'))
            {
                var l = line.Trim();
                if (l.StartsWith("screenshot ", StringComparison.Ordinal)) screenshots.Add(Path.GetFullPath(l[11..].Trim(), ArtifactDir));
            }
        }
        if (headless) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var kv in Environment) psi.Environment[kv.Key] = kv.Value;
        game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    /// <summary>Starts, waits for the exit and collects the result.</summary>
    public RunResult Run(string? script, TimeSpan timeout, params string[] args)
    {
        Start(script, args);
        return WaitForExit(timeout);
    }

    public RunResult WaitForExit(TimeSpan timeout)
    {
        var r = new RunResult();
        if (game == null) throw new InvalidOperationException("Not started.");
        if (!game.WaitForExit((int)timeout.TotalMilliseconds))
        {
            r.TimedOut = true;
            try { game.Kill(true); } catch (InvalidOperationException) { }
            game.WaitForExit(5000);
        }
        game.WaitForExit();
        r.ExitCode = game.HasExited ? game.ExitCode : -1;
        lock (stdout) r.Stdout = stdout.ToString();
        lock (stderr) r.Stderr = stderr.ToString();
        r.State = GameState.Read(StatePath);
        foreach (var s in screenshots) if (File.Exists(s)) r.Screenshots.Add(s);
        File.WriteAllText(Artifact("output.txt"), r.ToString());
        return r;
    }

    /// <summary>Waits until a file appears (e.g. a state the script writes), or the game ends, or the time is up.</summary>
    public bool WaitForFile(string path, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (File.Exists(path)) return true;
            if (game != null && game.HasExited) return File.Exists(path);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>What the X screen shows now (needs <see cref="ScreenFile"/>): the server's own copy, not the game's.</summary>
    public Png ShownScreen() => Png.FromXwd(File.ReadAllBytes(Path.Combine(ArtifactDir, "Xvfb_screen0")));

    /// <summary>Runs xdotool on this run's display, e.g. "mousemove 640 600".</summary>
    public int Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10000);
        return p.HasExited ? p.ExitCode : -1;
    }

    /// <summary>A real click: press, hold a moment, release (a click within one frame would go unseen).</summary>
    public void RealClick(int x, int y)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
    }

    void StartXvfb()
    {
        var rnd = new Random();
        // a wide range: displays left behind by runs that were killed keep their lock files
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int n = 200 + rnd.Next(30000);
            ClearStaleLock(n);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            if (ScreenFile) { psi.ArgumentList.Add("-fbdir"); psi.ArgumentList.Add(ArtifactDir); }
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(25);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb = p; display = $":{n}"; return; }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on a free display.");
    }

    // a server killed outright leaves its lock and socket behind; once its process is gone the display is free again
    static void ClearStaleLock(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockFile)) return;
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // asked to stop (SIGTERM), the server removes its own lock and socket; only one that hangs is killed
    void StopXvfb()
    {
        if (xvfb == null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                kill(xvfb.Id, 15);
                if (!xvfb.WaitForExit(3000)) { xvfb.Kill(); xvfb.WaitForExit(3000); }
            }
        }
        catch (InvalidOperationException) { }
        if (display is { Length: > 1 } d && int.TryParse(d.AsSpan(1), out int n)) ClearStaleLock(n);
        xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static string Meta(string key) =>
        typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!;

    internal static string? OnPath(string exe)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, exe))) return Path.Combine(dir, exe);
        return null;
    }

    public void Dispose()
    {
        try { if (game != null && !game.HasExited) game.Kill(true); } catch (InvalidOperationException) { }
        game?.Dispose();
        StopXvfb();
        if (ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that needs the desktop build under Xvfb: skipped, with the reason, only when Xvfb is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute() { if (DesktopRun.Unavailable is string why) Skip = why; }

    /// <summary>The test also drives real X input through xdotool.</summary>
    public bool UsesXdotool
    {
        get => false;
        set { if (value && Skip == null && DesktopRun.OnPath("xdotool") == null) Skip = "xdotool is not installed (apt-get install xdotool): this test sends real X input."; }
    }
}

/// <summary>A table of cases on the desktop build under Xvfb: skipped, with the reason, only when Xvfb is missing.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute() { if (DesktopRun.Unavailable is string why) Skip = why; }
}
