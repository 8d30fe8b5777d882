using System.Globalization;
using System.Text.RegularExpressions;

namespace OpenCity.EndToEnd;

/// <summary>
/// How a drawn frame reaches the window. By default a frame is shown when the next one starts drawing (so the software
/// rasteriser works while the game updates); OPENCITY_PRESENT=immediate shows it as its draw ends. Either way the window
/// must show what was drawn, and the frame cap the player chose must hold.
/// </summary>
public class PresentTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [DesktopTheory]
    [InlineData("late")]
    [InlineData("immediate")]
    public void The_window_shows_the_frame_the_game_drew(string present)
    {
        using var run = new DesktopRun("present-shown-" + present) { AdvertStyle = "quiet", ScreenFile = true };
        run.Environment["OPENCITY_PRESENT"] = present;
        var done = run.Artifact("read.done");
        // paused, so every frame after the screenshot draws the same picture
        run.Start($"""
            wait 40
            clickui PauseButton
            wait 20
            screenshot drawn.png
            wait 5
            waitfile {done}
            quit
            """, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(run.WaitForFile(run.Artifact("drawn.png"), TimeSpan.FromSeconds(90)), "no screenshot was taken");
        Thread.Sleep(700);
        var shown = run.ShownScreen();
        File.WriteAllText(done, "");
        var r = run.WaitForExit(Timeout);
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        var drawn = Png.Load(run.Artifact("drawn.png"));
        Assert.Equal((drawn.Width, drawn.Height), (shown.Width, shown.Height));
        int off = 0;
        for (int y = 0; y < drawn.Height; y++)
            for (int x = 0; x < drawn.Width; x++)
            {
                var (r1, g1, b1) = drawn[x, y];
                var (r2, g2, b2) = shown[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 24) off++;
            }
        double share = off / (double)(drawn.Width * drawn.Height);
        // (a blinking caret or a pulsing button may differ; a frame never shown differs everywhere)
        Assert.True(share < 0.02, $"{share:P1} of the window differs from the frame drawn ({present} present)");
    }

    [DesktopTheory]
    [InlineData("late")]
    [InlineData("immediate")]
    public void The_frame_cap_holds_however_the_frame_is_shown(string present)
    {
        using var run = new DesktopRun("present-cap-" + present) { AdvertStyle = "quiet" };
        run.Environment["OPENCITY_PRESENT"] = present;
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), """{"Ints":{"Settings.FrameCap":30,"Settings.VSync":0},"Floats":{},"Strings":{}}""");
        var r = run.Run("""
            wait 120
            quit
            """, Timeout, "--scene", "Game_Play", "--frame-report");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        var m = Regex.Match(r.Stdout, @"Frame report: \d+ frames; median ([0-9.]+) ms");
        Assert.True(m.Success, r.ToString());
        double median = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // 30 frames a second is 33.3 ms a frame; an uncapped frame here takes about half that
        Assert.True(median >= 30, $"frames took {median} ms with a cap of 30 a second ({present} present)");
    }
}
