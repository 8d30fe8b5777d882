using System.Diagnostics;

namespace OpenCity.EndToEnd;

/// <summary>The real desktop build on the demo scene: drawing, injected and real clicks, the state file, exit codes.</summary>
public class DemoSceneTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    static bool Blue(byte r, byte g, byte b) => b > 150 && b > r + 80 && b > g + 40;

    [DesktopFact]
    public void Scripted_click_on_the_demo_button_changes_the_label_and_the_picture()
    {
        using var run = new DesktopRun("demo-clickui");
        var result = run.Run("""
            wait 30
            screenshot before.png
            clickui DemoButton
            wait 10
            screenshot after.png
            clickui DemoButton
            wait 5
            quit
            """, Timeout, "--fixed-dt", "--scene", "Demo");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.NotNull(result.State);
        Assert.Equal("Demo", result.State!.Scene);
        Assert.Equal("Button pressed 2 times", result.State.Text("Label"));
        Assert.Equal("Press me", result.State.Text("Text"));
        Assert.Equal(2, result.Screenshots.Count);

        var before = Png.Load(run.Artifact("before.png"));
        var after = Png.Load(run.Artifact("after.png"));
        Assert.Equal((1280, 720), (before.Width, before.Height));
        // the label sits in the title card at the top: its pixels changed with the text
        int changed = 0;
        for (int y = 60; y < 130; y++)
            for (int x = 330; x < 950; x++)
                if (before[x, y] != after[x, y]) changed++;
        Assert.True(changed > 500, $"only {changed} label pixels changed");
    }

    [DesktopFact(UsesXdotool = true)]
    public void Real_x_click_through_xdotool_reaches_the_button()
    {
        using var run = new DesktopRun("demo-xdotool");
        var ready = run.Artifact("ready.json");
        var go = run.Artifact("go");
        run.Start("""
            wait 20
            state ready.json
            waitfile go
            wait 10
            screenshot clicked.png
            quit
            """, "--fixed-dt", "--scene", "Demo");
        Assert.True(run.WaitForFile(ready, Timeout), "the game never got ready");
        // the button's centre: bottom middle of a 1280x720 window (the window sits at 0,0 without a window manager)
        run.RealClick(640, 646);
        Thread.Sleep(300);
        File.WriteAllText(go, "");
        var result = run.WaitForExit(Timeout);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal("Button pressed 1 time", result.State!.Text("Label"));
    }

    [DesktopFact]
    public void The_lit_scene_and_its_ui_are_drawn_with_plus_x_on_the_right()
    {
        using var run = new DesktopRun("demo-frames");
        var shot = run.Artifact("shot.png");
        var result = run.Run(null, Timeout, "--scene", "Demo", "--frames", "90", "--fixed-dt", "--screenshot", shot, "--frame-report");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Frame report:", result.Stdout);
        Assert.Equal(90, result.State!.Frames);
        var png = Png.Load(shot);
        // the blue ball stands at +X: it must show on the right half, not the left
        int right = png.Count(640, 220, 1280, 480, Blue), left = png.Count(0, 220, 640, 480, Blue);
        Assert.True(right > 2000 && left < right / 10, $"blue pixels: left {left}, right {right}");
        // the ground is lit green below the objects, the sky is above
        var (gr, gg, gb) = png[200, 560];
        Assert.True(gg > gr && gg > gb, $"ground colour {gr},{gg},{gb}");
        var (sr, sg, sb) = png[20, 20];
        Assert.True(sb > 180 && sb > sr, $"sky colour {sr},{sg},{sb}");
        // the button is drawn: its blue face around the centre of its label
        Assert.True(png.Count(540, 620, 740, 672, Blue) > 1500, "button not drawn");
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_non_zero()
    {
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopRun.DesktopDll);
        psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("5");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60000);
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("No display", err);
    }

    [Fact]
    public void Headless_runs_the_engine_loop_and_replays_a_script()
    {
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        using var run = new DesktopRun("demo-headless");
        var r = run.Run("""
            wait 5
            bogus command
            clickui DemoButton
            wait 3
            """, Timeout, "--headless", "--scene", "Demo", "--frames", "40");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(40, r.State!.Frames);
        Assert.Equal("Button pressed 1 time", r.State.Text("Label"));
        Assert.Contains("unknown command 'bogus'", r.Stderr);
    }

    [Fact]
    public void Bad_command_line_is_refused_with_help()
    {
        if (!File.Exists(DesktopRun.DesktopDll)) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopRun.DesktopDll);
        psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("many");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60000);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--frames", err);
    }
}

/// <summary>The advert stand-in's overlay: drawn over the game, it takes the clicks until it is closed.</summary>
public class AdvertOverlayTests
{
    [DesktopFact]
    public void Interstitial_swallows_clicks_until_closed_and_rewarded_pays_when_watched()
    {
        using var run = new DesktopRun("advert-overlay");
        // close button of the card on a 1280x720 window: centre x 640, y about 557
        var r = run.Run("""
            wait 10
            key I
            wait 5
            clickui DemoButton
            wait 5
            screenshot interstitial.png
            state blocked.json
            wait 70
            click 640 557
            wait 5
            clickui DemoButton
            wait 5
            state after-close.json
            key R
            wait 200
            screenshot after-reward.png
            quit
            """, TimeSpan.FromSeconds(90), "--fixed-dt", "--scene", "Demo");
        Assert.True(r.ExitCode == 0, r.ToString());
        var blocked = GameState.Read(run.Artifact("blocked.json"))!;
        Assert.Equal("Interstitial", blocked.Advert);
        Assert.Equal("Hello from the engine", blocked.Text("Label"));
        // after the close, the click reached the button; then the rewarded advert ran to its end and paid
        Assert.Equal("Button pressed 1 time", GameState.Read(run.Artifact("after-close.json"))!.Text("Label"));
        Assert.Equal("None", r.State!.Advert);
        Assert.Equal("Reward granted", r.State.Text("Label"));
    }
}
