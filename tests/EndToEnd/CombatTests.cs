using System.Globalization;

namespace OpenCity.EndToEnd;

/// <summary>
/// A street fight in the real window: walking up to the plaza gang, punching and using skills until the gang is
/// down (hit markers and damage numbers on screen), smashing a crate, then driving the parked car through a bench
/// left in its lane and seeing it back 15 s later. Screenshots and state files stay in artifacts/combat/.
/// </summary>
public class CombatTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    static Dictionary<string, int> Gangs(GameState s)
    {
        var d = new Dictionary<string, int>();
        foreach (var e in (s.Value("gangs") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = e.Split(':');
            d[p[0]] = int.Parse(p[1], CultureInfo.InvariantCulture);
        }
        return d;
    }

    static float F(string? s) => float.Parse(s ?? "nan", CultureInfo.InvariantCulture);

    // one round of blows at what stands in front: both fists, then a skill
    static string Round(string skill) => $"key 2\nwait 14\nkey 1\nwait 14\nkey {skill}\nwait 18";

    [DesktopFact]
    public void Walk_to_a_gang_beat_it_smash_a_crate_and_drive_through_a_bench_that_comes_back()
    {
        using var run = new DesktopRun("combat");
        // level 1 starts on the plaza's west pavement facing east; the gang stands 24 m away to the south-east
        var rounds = string.Join("\n", Enumerable.Range(0, 10).Select(i => Round(i % 3 == 0 ? "F2" : i % 3 == 1 ? "F1" : "F4")));
        var r = run.Run($"""
            wait 30
            state start.json
            hold E
            wait 26
            release E
            hold Shift
            hold W
            wait 150
            release W
            release Shift
            wait 90
            screenshot fight-1-met.png
            state fight-1-met.json
            key 2
            wait 3
            screenshot fight-2-punch.png
            wait 12
            key F2
            wait 3
            screenshot fight-3-skill.png
            {rounds}
            wait 30
            state fight-4-won.json
            screenshot fight-4-won.png
            teleport PlazaGang_Crate1 0 -1.3
            wait 10
            key 2
            wait 20
            screenshot crate-smashed.png
            state crate-smashed.json
            teleport Car_Parked -2.2 0
            wait 20
            clickui CarInButton
            wait 30
            hold W
            wait 270
            release W
            wait 10
            screenshot bench-1-down.png
            state bench-1-down.json
            wait 920
            screenshot bench-2-back.png
            state bench-2-back.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        var start = S("start");
        Assert.Equal(4, Gangs(start)["PlazaGang"]);
        Assert.Equal("100", start.Value("playerHealth"));
        Assert.Null(start.Value("lastHit"));

        // the gang saw the player coming and went for it
        var met = S("fight-1-met");
        Assert.True(int.Parse(met.Value("enemiesChasing")!, CultureInfo.InvariantCulture) >= 3, met.Value("enemiesChasing"));

        // blows landed: a number on screen near the middle, and the marker flashed (white pixels round the centre)
        var punch = Png.Load(run.Artifact("fight-2-punch.png"));
        Assert.True(punch.Count(560, 250, 720, 420, (r, g, b) => r > 235 && g > 235 && b > 235) > 20, "no hit marker or damage number in the middle");
        // enemy health bars (red) show over hurt heads
        var skill = Png.Load(run.Artifact("fight-3-skill.png"));
        Assert.True(skill.Count(300, 120, 1000, 400, (r, g, b) => r > 180 && g < 70 && b < 70) > 30, "no enemy health bar");

        var won = S("fight-4-won");
        Assert.Equal(0, Gangs(won)["PlazaGang"]);
        Assert.Equal(3, Gangs(won)["HarbourGang"]); // the other gangs are far away and untouched
        Assert.True(F(won.Value("lastHit")) > 0);
        Assert.Equal("TPS", won.Value("mode"));
        Assert.True(F(won.Value("playerHealth")) > 0);

        var crate = S("crate-smashed");
        Assert.True(int.Parse(crate.Value("brokenCrates")!, CultureInfo.InvariantCulture) >= 1);

        var down = S("bench-1-down");
        Assert.Equal("Dravo", down.Value("mode"));
        Assert.Equal("hidden", down.Value("roadBench"));
        var back = S("bench-2-back");
        Assert.Equal("shown", back.Value("roadBench"));
        // every prop the car knocked down on the way is back (the car may have rolled into another one since)
        var knocked = (down.Value("streetPropsDownNames") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(knocked);
        var stillDown = (back.Value("streetPropsDownNames") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Empty(knocked.Intersect(stillDown));
    }

    [DesktopFact]
    public void Twenty_enemies_brought_round_the_player_surround_it_and_fight_without_piling_up()
    {
        using var run = new DesktopRun("combat-crowd");
        var r = run.Run("""
            wait 20
            campitch 38
            arena 20 6 endless
            wait 240
            screenshot crowd-1.png
            state crowd-1.json
            key 2
            wait 4
            key F2
            wait 60
            screenshot crowd-2.png
            state crowd-2.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        var s = GameState.Read(run.Artifact("crowd-1.json")) ?? throw new Xunit.Sdk.XunitException("crowd-1.json not written\n" + r);
        Assert.True(int.Parse(s.Value("enemiesChasing")!, CultureInfo.InvariantCulture) >= 20, s.Value("enemiesChasing"));
        // eight punch from their places round the player, the others wait their turn a few steps out
        Assert.Equal("8", s.Value("enemiesInPlace"));
        Assert.Equal("100", s.Value("playerHealth"));
        var after = GameState.Read(run.Artifact("crowd-2.json"))!;
        Assert.True(F(after.Value("lastHit")) > 0, "the player's blows landed in the crowd");
        // the crowd's shirts (the plaza's dark red, the harbour's orange, the park's green) fill the middle of the view
        var shot = Png.Load(run.Artifact("crowd-1.png"));
        Assert.True(shot.Count(340, 150, 940, 560, (r, g, b) => r > 200 && g > 90 && g < 140 && b < 40) > 200, "no orange shirts round the player");
        Assert.True(shot.Count(340, 150, 940, 560, (r, g, b) => g > 80 && r < 60 && b < 60) > 1000, "no green shirts round the player");
    }
}
