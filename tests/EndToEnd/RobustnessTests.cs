/*
 * Runs the desktop build as a separate process and judges it by its exit code, output, notices,
 * log and state files. RunBare starts it directly for command lines that must be refused, while
 * the other tests go through DesktopRun, which holds the data folder and artifacts of one run. The
 * permission tests lock a path, run the game through a wrapper and unlock the path before
 * asserting. The last test plays MenuScript twice, once with a window and once headless, and
 * compares the states as text.
 */
using System.Diagnostics;

namespace OpenCity.EndToEnd;

/// <summary>
/// The real build against a bad command line, unreadable and misplaced player files, and the same input script
/// with and without a window.
/// </summary>
public class RobustnessTests
{
    /// <summary>
    /// Limit for each DesktopRun run, the 300000-frame one included; RunBare has its own limit of
    /// 60 seconds.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Returns the exit code with stderr first and stdout after it, so a caller can search both at
    /// once. A run stopped for taking too long gives -1, which can't be mistaken for the refusal
    /// code 2.
    /// </summary>
    static (int exit, string err) RunBare(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each argument on as one whole argument, so an empty string or one
        // with spaces needs no quoting here.
        psi.ArgumentList.Add(DesktopRun.DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the environment, so without this it could still reach an X display on
        // the machine running the tests.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Stdout is drained in the background while stderr is read to its end. Reading one after
        // the other could hang both processes once the child filled the pipe nobody was reading.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        // Passing true kills the child processes as well.
        if (!p.WaitForExit(60000)) { p.Kill(true); return (-1, "timed out\n" + err); }
        return (p.ExitCode, err + outTask.Result);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the text the output must contain, then the
    /// arguments. For the scene Nowhere the output must mention Game_Play, so the refusal has to
    /// name a scene that does exist.
    /// </summary>
    [Theory]
    [InlineData("an unknown scene", "Game_Play", "--headless", "--scene", "Nowhere")]
    [InlineData("an empty data folder", "--data-dir", "--headless", "--data-dir", "", "--frames", "2")]
    [InlineData("a screenshot without a window", "--screenshot", "--headless", "--screenshot", "x.png", "--frames", "2")]
    [InlineData("a window larger than any screen", "--width", "--headless", "--width", "100000", "--frames", "2")]
    public void A_bad_command_line_is_refused_with_exit_2_and_a_message(string why, string message, params string[] args)
    {
        // Without a built game the test returns early and counts as passed; the other plain facts
        // here do the same.
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        var (exit, err) = RunBare(args);
        Assert.True(exit == 2, $"{why}: exit {exit}\n{err}");
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_read_protected_preference_file_is_kept_and_the_player_is_told()
    {
        // Unix file modes and setpriv are both needed to set this up, so elsewhere the test ends
        // here without checking anything.
        if (!File.Exists(DesktopRun.DesktopDll) || !File.Exists("/usr/bin/setpriv") || !OperatingSystem.IsLinux()) return;
        using var run = new DesktopRun("prefs-read-protected");
        var prefs = Path.Combine(run.DataDir, "prefs.json");
        var progress = """{"Ints":{"Points":385,"Level":7},"Floats":{},"Strings":{"PlayerName":"Ana"}}""";
        File.WriteAllText(prefs, progress);
        // Mode 000 alone doesn't stop root, whose capabilities override file permissions; the
        // wrapper below takes those capabilities from the game.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // the game runs without the right to read other people's files, as a normal user would (we may be root)
        run.Wrapper.AddRange(new[] { "/usr/bin/setpriv", "--bounding-set", "-all", "--inh-caps", "-all" });
        var r = run.Run(null, Timeout, "--headless", "--scene", "Main_Menu", "--frames", "60");
        // Access comes back before the first assert, because the test has to read the file itself
        // and a failed assert would otherwise leave it locked.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Points and level must survive byte for byte: a game that fell back to defaults and saved
        // them would fail here.
        Assert.Equal(progress, File.ReadAllText(prefs));
        Assert.Contains(r.State!.Notices, n => n.Contains(prefs, StringComparison.Ordinal));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(run.DataDir, "errors.log")));
    }

    [Fact]
    public void A_data_folder_under_a_parent_without_access_leaves_the_game_running_in_memory()
    {
        if (!File.Exists(DesktopRun.DesktopDll) || !File.Exists("/usr/bin/setpriv") || !OperatingSystem.IsLinux()) return;
        using var run = new DesktopRun("data-folder-parent-locked");
        var locked = Path.Combine(run.DataDir, "locked");
        Directory.CreateDirectory(locked);
        // With no execute right on the parent, the game can neither look up nor create anything
        // beneath it.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        var folder = Path.Combine(locked, "opencity");
        run.Wrapper.AddRange(new[] { "/usr/bin/setpriv", "--bounding-set", "-all", "--inh-caps", "-all" });
        var r = run.Run(null, Timeout, "--headless", "--scene", "Main_Menu", "--frames", "60", "--data-dir", folder);
        // Execute is restored too, since a folder needs it to be entered. Directory.Exists also
        // gives false for a path it can't reach, so the last assert would prove nothing while the
        // parent was locked.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains(r.State!.Notices, n => n.StartsWith("Progress cannot be kept", StringComparison.Ordinal) && n.Contains(folder, StringComparison.Ordinal));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_frame_report_covers_the_whole_of_a_long_run()
    {
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        using var run = new DesktopRun("frame-report-long");
        var r = run.Run(null, Timeout, "--headless", "--scene", "Demo", "--frames", "300000", "--frame-report");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Frame report: 300000 frames", r.Stdout);
        // 300000 less 299970 leaves 30 frames counted as start-up. Both numbers must match, so a
        // report that kept only part of a long run would fail.
        Assert.Contains("over the 299970 frames after start-up", r.Stdout);
    }

    [Fact]
    public void A_file_in_place_of_the_data_folder_leaves_the_game_running_and_says_where_it_looked()
    {
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        using var run = new DesktopRun("data-folder-is-a-file");
        // A file stands where the folder should go, so creating the folder fails whatever rights
        // the user has, and no wrapper is needed.
        var blocking = Path.Combine(run.DataDir, "opencity");
        File.WriteAllText(blocking, "a file");
        var r = run.Run(null, Timeout, "--headless", "--scene", "Main_Menu", "--frames", "60", "--data-dir", blocking);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("Main_Menu", r.State!.Scene);
        Assert.Contains(r.State.Notices, n => n.StartsWith("Progress cannot be kept", StringComparison.Ordinal) && n.Contains(blocking, StringComparison.Ordinal));
        // The game must not delete or overwrite the file to make room for its folder.
        Assert.Equal("a file", File.ReadAllText(blocking));
    }

    [DesktopFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var run = new DesktopRun("screenshot-fails");
        var blocked = Path.Combine(run.DataDir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The parent of shot.png is a file, so the write must fail. That gives exit 1, apart from
        // the 2 of a refused command line.
        var r = run.Run(null, Timeout, "--scene", "Demo", "--frames", "5", "--screenshot", Path.Combine(blocked, "shot.png"));
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("screenshot", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Screenshot not written", File.ReadAllText(Path.Combine(run.DataDir, "errors.log")));
    }

    [DesktopFact]
    public void A_window_larger_than_the_screen_is_fitted_to_it()
    {
        using var run = new DesktopRun("window-fitted");
        // Unlike the width of 100000 refused above, 16000 by 12000 is accepted and then reduced.
        // The message may come on either stream.
        var r = run.Run(null, Timeout, "--scene", "Demo", "--frames", "5", "--width", "16000", "--height", "12000");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("does not fit the screen", r.Stdout + r.Stderr);
    }

    // the welcome flow, the main menu, the wardrobe and a rewarded advert watched to its end (it closes by itself)
    const string MenuScript = """
        wait 190
        closead
        wait 20
        clickui WelcomeContinueButton
        wait 12
        clickui NameInputField
        wait 4
        type Alex
        key Enter
        wait 4
        clickui YourDataAcceptButton
        wait 12
        clickui ProfileDoneButton
        wait 40
        state s1.json
        clickui StartButton
        wait 40
        clickui WardrobeViewButton
        wait 40
        clickui CapButton2
        wait 20
        state s2.json
        wait 240
        state s3.json
        quit
        """;

    [DesktopFact]
    public void The_same_script_gives_the_same_states_with_and_without_a_window()
    {
        using var window = new DesktopRun("determinism-window");
        var w = window.Run(MenuScript, Timeout, "--fixed-dt");
        Assert.True(w.ExitCode == 0, w.ToString());
        using var headless = new DesktopRun("determinism-headless");
        // Headless gets no --fixed-dt, yet its states must equal those of the windowed run that
        // does.
        var h = headless.Run(MenuScript, Timeout, "--headless");
        Assert.True(h.ExitCode == 0, h.ToString());
        // The script writes s1 to s3 itself; state.json isn't among its commands but is compared
        // as well.
        foreach (var name in new[] { "s1.json", "s2.json", "s3.json", "state.json" })
        {
            var a = File.ReadAllText(window.Artifact(name));
            var b = File.ReadAllText(headless.Artifact(name));
            Assert.True(a == b, $"{name} differs:\n--- window\n{a}\n--- headless\n{b}");
        }
        // The texts are already known to be equal, so one file from either run speaks for both:
        // the advert is up at s2 and has closed itself by s3, 240 waits later.
        var watching = GameState.Read(window.Artifact("s2.json"))!;
        Assert.Equal("Rewarded", watching.Advert);
        var after = GameState.Read(headless.Artifact("s3.json"))!;
        Assert.Equal("None", after.Advert);
    }
}
