using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// Missions in the real window, from the menu: level 1's offer, accepting it, the guide leading to the gang, beating
/// the gang and the coins paid and shown; and level 1 of mode 2 failing when its countdown runs out.
/// </summary>
public class MissionTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    /// <summary>From the start of the game through the first run's welcome and the menu into level
    /// <paramref name="level"/> of a mode.</summary>
    static string IntoLevel(int mode, int level) => $"""
        waitui WelcomeContinueButton 900
        closead
        wait 20
        clickui WelcomeContinueButton
        wait 12
        clickui YourDataAcceptButton
        wait 12
        clickui ProfileDoneButton
        wait 40
        clickui StartButton
        wait 40
        clickui PlayButton
        wait 15
        clickui Mode{mode}Button
        wait 15
        clickui Mode{mode}Level{level}
        wait 30
        closead
        waitscene Game_Play
        wait 30
        closead
        wait 10
        """;

    static Vector3 Vec(string? s)
    {
        Assert.NotNull(s);
        var p = s!.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Share of pixels in the upper two thirds that are the guide column's warm yellow.</summary>
    static double Yellow(string png)
    {
        var img = Png.Load(png);
        int n = 0, all = 0;
        for (int y = 0; y < img.Height * 2 / 3; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b) = img[x, y];
                all++;
                if (r > 200 && g > 150 && b < 120 && r - b > 110) n++;
            }
        return (double)n / all;
    }

    // one round of blows at whoever is in front: both fists, then the tornado
    const string Round = "key 2\nwait 10\nkey 1\nwait 10\nkey F2\nwait 14";

    /// <summary>Up to a member of the gang, then rounds of blows while they come at the player.</summary>
    static string FightAt(string member, int rounds) =>
        $"closead\nteleport {member} 0 -4\nwait 30\n" + string.Join("\n", Enumerable.Repeat(Round, rounds));

    [DesktopFact]
    public void Level_one_offer_accept_follow_the_guide_beat_the_gang_and_get_paid()
    {
        using var run = new DesktopRun("missions-level1");
        var r = run.Run($"""
            {IntoLevel(1, 1)}
            waitui MissionAcceptButton 600
            wait 40
            screenshot 1-offer.png
            state 1-offer.json
            clickui MissionAcceptButton
            wait 10
            closead
            wait 40
            screenshot 2-guide.png
            state 2-guide.json
            teleport KILLENEMIES_Member1 -6 -14
            wait 20
            screenshot 3-gang.png
            state 3-gang.json
            teleport KILLENEMIES_Member1 0 -4
            wait 30
            key 2
            wait 4
            screenshot 4-fight.png
            state 4-fight.json
            {string.Join("\n", Enumerable.Repeat(Round, 5))}
            state 5-during-1.json
            screenshot 5-during-1.png
            {FightAt("KILLENEMIES_Member3", 6)}
            state 5-during-2.json
            screenshot 5-during-2.png
            {FightAt("KILLENEMIES_Member4", 6)}
            state 5-during-3.json
            screenshot 5-during-3.png
            {FightAt("KILLENEMIES_Member2", 4)}
            state 5-during-4.json
            screenshot 5-during-4.png
            wait 150
            screenshot 5-paid.png
            state 5-paid.json
            quit
            """, Timeout, "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        var offer = S("1-offer");
        Assert.Equal("Game_Play", offer.Scene);
        Assert.Equal("0", offer.Value("level"));
        Assert.Equal("shown", offer.Value("missionOffer"));
        Assert.StartsWith("KILLENEMIES offered", offer.Value("mission"));
        Assert.Equal("Clear the plaza", offer.Text("MissionTitleText"));

        var guide = S("2-guide");
        Assert.StartsWith("KILLENEMIES accepted 0/4", guide.Value("mission"));
        Assert.Equal("4", guide.Value("gangStanding"));
        var target = Vec(guide.Value("objective"));
        var me = Vec(guide.Value("characterPosition"));
        float metres = Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(me.X, me.Z));
        Assert.True(metres > 20, $"the gang is {metres} m away");
        var distance = guide.Text("ObjectiveDistanceText");
        Assert.NotNull(distance);
        Assert.EndsWith(" m", distance);
        int shown = int.Parse(distance![2..^2], CultureInfo.InvariantCulture);
        Assert.InRange(shown, metres - 2, metres + 2);
        // the light column over the gang is in sight from where the mission starts
        Assert.True(Yellow(run.Artifact("2-guide.png")) > 0.002, "no guide column on screen");

        // the fight was real: the gang went for the player, blows landed, and the player is still standing
        var fight = S("4-fight");
        Assert.True(int.Parse(fight.Value("enemiesChasing")!, CultureInfo.InvariantCulture) >= 1, fight.Value("enemiesChasing"));

        var paid = S("5-paid");
        Assert.True(float.Parse(paid.Value("lastHit")!, CultureInfo.InvariantCulture) > 0);
        var health = float.Parse(paid.Value("playerHealth")!, CultureInfo.InvariantCulture);
        Assert.True(health > 0, $"player health {health}");
        Assert.Equal("0", paid.Value("gangStanding"));
        Assert.Equal("KILLENEMIES completed 4/4", paid.Value("mission"));
        Assert.Equal("50", paid.Value("coins"));
        // the completion card shows for 6 s, 2 s after the last blow: the gang may fall early in the scripted rounds,
        // so it is looked for in every snapshot taken since (never more than 4 s apart)
        var snapshots = new[] { "5-during-1", "5-during-2", "5-during-3", "5-during-4", "5-paid" };
        var card = snapshots.Select(S).FirstOrDefault(g => g.Value("missionComplete") == "shown");
        Assert.True(card != null, "the completion card never showed");
        Assert.Equal("50", card!.Text("MissionRewardText"));
        Assert.Equal("50", card.Text("MissionTotalText"));
    }

    [DesktopFact]
    public void A_mode_two_level_fails_when_its_countdown_runs_out()
    {
        using var run = new DesktopRun("missions-countdown");
        var r = run.Run($"""
            {IntoLevel(2, 1)}
            wait 30
            screenshot 1-clock.png
            state 1-clock.json
            countdown 3
            wait 240
            screenshot 2-time-over.png
            state 2-time-over.json
            quit
            """, Timeout, "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        var clock = S("1-clock");
        Assert.Equal("10", clock.Value("level"));
        var left = float.Parse(clock.Value("countdown")!, CultureInfo.InvariantCulture);
        Assert.InRange(left, 200, 240);
        Assert.Matches(@"^\d:\d\d$", clock.Text("CountdownText") ?? "");

        var over = S("2-time-over");
        Assert.Equal("Time Over", over.Text("CountdownText"));
        Assert.Equal("0", over.Value("timeScale"));
        Assert.Contains(over.Texts, t => t.StartsWith("FailedTitle=", StringComparison.Ordinal));
    }
}
