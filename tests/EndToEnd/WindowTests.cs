using System.Diagnostics;

namespace OpenCity.EndToEnd;

/// <summary>What the window does for a desktop player: full screen at the screen's size with the interface laid
/// out and clicked there, the game standing still while another window has the focus, F12 screenshots.</summary>
public class WindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [DesktopFact]
    public void F11_fills_a_1920x1080_screen_and_a_click_lands_on_the_scaled_button()
    {
        using var run = new DesktopRun("full-screen") { Width = 1920, Height = 1080, AdvertStyle = "quiet" };
        // smooth edges chosen, whatever this machine's default (off with few drawing threads)
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), """{"Ints":{"Settings.AntiAliasing":1},"Floats":{},"Strings":{}}""");
        // the welcome card's LET'S GO button: centre of the screen across, 0.8 down a 620 high card in the middle
        // (1080 reference pixels): at 1920x1080 that is (960, 726); in the 1280x720 window it was (640, 484)
        var r = run.Run("""
            waitui WelcomeContinueButton
            wait 5
            state windowed.json
            key F11
            wait 20
            state full.json
            screenshot full.png
            click 960 726
            wait 10
            state clicked.json
            quit
            """, Timeout, "--fixed-dt", "--width", "1280", "--height", "720");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r}");
        Assert.Equal("1280x720", State("windowed").Value("screen"));
        Assert.Equal("1920x1080 full", State("full").Value("screen"));
        // the smoothed picture is drawn at the window's size, before and after
        Assert.Equal(("1280x720", "1920x1080"), (State("windowed").Value("edgeSmoothing"), State("full").Value("edgeSmoothing")));
        var shot = Png.Load(run.Artifact("full.png"));
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // the click went to the button: the profile form is open
        Assert.Contains(State("clicked").Texts, t => t.Contains("CREATE YOUR PROFILE", StringComparison.Ordinal));
    }

    [DesktopFact(UsesXdotool = true)]
    public void Another_window_taking_the_focus_pauses_the_game_until_it_comes_back()
    {
        using var run = new DesktopRun("focus-pause") { AdvertStyle = "quiet" };
        run.Start("""
            wait 60
            state playing.json
            waitfile away
            wait 20
            state away.json
            waitfile back
            wait 20
            state back.json
            quit
            """, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(run.WaitForFile(run.Artifact("playing.json"), Timeout), "the game never got going");
        // a second window on the same display takes the keyboard focus, then the game's window gets it back
        var other = Process.Start(new ProcessStartInfo("xmessage", "-geometry 200x100+10+10 elsewhere") { UseShellExecute = false, Environment = { ["DISPLAY"] = run.Display } })!;
        try
        {
            Thread.Sleep(800);
            run.Xdotool("search", "--name", "xmessage", "windowfocus");
            Thread.Sleep(500);
            File.WriteAllText(run.Artifact("away"), "");
            Assert.True(run.WaitForFile(run.Artifact("away.json"), Timeout));
            run.Xdotool("search", "--name", "Open City", "windowfocus");
            Thread.Sleep(500);
            File.WriteAllText(run.Artifact("back"), "");
            var r = run.WaitForExit(Timeout);
            Assert.True(r.ExitCode == 0, r.ToString());
        }
        finally { try { other.Kill(); } catch (InvalidOperationException) { } other.Dispose(); }
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json"))!;
        Assert.Equal(("no", "1"), (State("playing").Value("pausedForFocus"), State("playing").Value("timeScale")));
        Assert.Equal(("yes", "0"), (State("away").Value("pausedForFocus"), State("away").Value("timeScale")));
        Assert.Equal(("no", "1"), (State("back").Value("pausedForFocus"), State("back").Value("timeScale")));
    }

    [DesktopFact]
    public void F12_writes_a_screenshot_into_the_data_folder()
    {
        using var run = new DesktopRun("f12-screenshot");
        var r = run.Run("""
            wait 30
            key F12
            wait 10
            quit
            """, Timeout, "--fixed-dt", "--scene", "Demo");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        var shots = Directory.GetFiles(Path.Combine(run.DataDir, "screenshots"), "opencity-*.png");
        var one = Assert.Single(shots);
        var png = Png.Load(one);
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }
}
