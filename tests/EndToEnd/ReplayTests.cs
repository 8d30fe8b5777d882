using System.Globalization;
using System.Text.RegularExpressions;

namespace OpenCity.EndToEnd;

/// <summary>--record and --replay: a short drive recorded at the window's own frame times, then played back on the
/// same data to the same place; a cut-short file and one from another version are refused and the game starts as
/// without them.</summary>
public class ReplayTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [DesktopFact]
    public void A_recorded_drive_replays_to_the_same_end_position()
    {
        using var rec = new DesktopRun("replay-record") { AdvertStyle = "quiet" };
        var file = rec.Artifact("drive.ocr");
        // the walk to the parked car is timed for 1/60 s frames; the recording keeps whatever frame times ran
        var r1 = rec.Run($"""
            wait 30
            {DesktopRun.WalkToParkedCar}
            clickui CarInButton
            wait 30
            hold W
            wait 100
            hold A
            wait 30
            release A
            release W
            wait 30
            quit
            """, Timeout, "--scene", "Game_Play", "--fixed-dt", "--record", file);
        Assert.True(r1.ExitCode == 0 && !r1.TimedOut, r1.ToString());
        var m = Regex.Match(r1.Stdout, @"Recorded (\d+) frames");
        Assert.True(m.Success, r1.ToString());
        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var recorded = r1.State!;

        // the same start: a fresh data folder again (the recording run kept no save)
        using var play = new DesktopRun("replay-play") { AdvertStyle = "quiet" };
        var r2 = play.Run(null, Timeout, "--replay", file, "--frames", frames.ToString(CultureInfo.InvariantCulture));
        Assert.True(r2.ExitCode == 0 && !r2.TimedOut, r2.ToString());
        var replayed = r2.State!;
        Assert.Equal("Game_Play", replayed.Scene);
        Assert.Equal("Dravo", recorded.Value("mode")); // a drive: the character got into the car
        Assert.Equal(recorded.Value("mode"), replayed.Value("mode"));
        Assert.Equal(recorded.Value("characterPosition"), replayed.Value("characterPosition"));
        Assert.Equal(recorded.Value("vehiclePosition"), replayed.Value("vehiclePosition"));
        Assert.NotNull(recorded.Value("vehiclePosition"));
    }

    [DesktopTheory]
    [InlineData("cut", "cut short")]
    [InlineData("foreign", "version 0.0.0.1")]
    public void A_cut_short_or_foreign_replay_is_refused_and_the_game_starts_normally(string kind, string why)
    {
        using var run = new DesktopRun("replay-refused-" + kind);
        var file = run.Artifact(kind + ".ocr");
        using (var w = new BinaryWriter(File.Create(file)))
        {
            w.Write("OCREPLAY"u8.ToArray());
            w.Write(1);
            if (kind == "cut")
            {
                // a header and the first bytes of a frame: the recording ended without its footer
                w.Write(System.Reflection.AssemblyName.GetAssemblyName(Path.Combine(Path.GetDirectoryName(DesktopRun.DesktopDll)!, "Game.dll")).Version!.ToString()); w.Write("Demo"); w.Write(0.016f);
            }
            else
            {
                w.Write("0.0.0.1"); w.Write("Demo"); w.Write(0x444E4521u); w.Write(0);
            }
        }
        var r = run.Run(null, Timeout, "--replay", file, "--frames", "30", "--fixed-dt");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("refused", r.Stderr);
        Assert.Contains(why, r.Stderr);
        // the normal start, not the recording's scene
        Assert.Contains(r.State!.Scene, new[] { "Bootstrap", "Splash", "Main_Menu" });
        Assert.Contains(r.State.Notices, n => n.Contains("Replay not played", StringComparison.Ordinal));
    }
}
