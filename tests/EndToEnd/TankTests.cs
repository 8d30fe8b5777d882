using System.Globalization;
using System.Text.RegularExpressions;

namespace OpenCity.EndToEnd;

/// <summary>
/// The tank in the real window: get in at the yard, drive through it, lock on a target tank by pointing at it,
/// fire until it is destroyed, hold the aim for the gun view and let go, get out. The state files and screenshots
/// stay in artifacts/tank-yard/.
/// </summary>
public class TankTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    static float Num(string probe, string key)
    {
        var m = Regex.Match(probe, key + @" (-?[0-9.]+)");
        Assert.True(m.Success, $"no {key} in '{probe}'");
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static string Word(string probe, string key)
    {
        var m = Regex.Match(probe, key + @" (\S+)");
        Assert.True(m.Success, $"no {key} in '{probe}'");
        return m.Groups[1].Value;
    }

    static bool Ink(byte r, byte g, byte b) => r < 40 && g < 40 && b < 40;

    [DesktopFact]
    public void Drive_through_the_yard_lock_a_target_fire_until_it_is_destroyed_gun_view_and_out()
    {
        using var run = new DesktopRun("tank-yard");
        var r = run.Run("""
            wait 30
            closead
            teleport Tank_Parked -4.4 0
            wait 20
            clickui CarInButton
            wait 40
            state 1-in.json
            screenshot 1-in.png
            hold W
            wait 30
            screenshot 2-driving.png
            wait 30
            release W
            hold A
            wait 40
            release A
            hold X
            wait 30
            release X
            wait 10
            state 3-facing.json
            move 565 250
            key L
            wait 100
            state 4-locked.json
            screenshot 4-locked.png
            hold Space
            wait 9
            screenshot 5-blast.png
            wait 1100
            release Space
            wait 30
            state 6-destroyed.json
            screenshot 6-destroyed.png
            hold Q
            wait 40
            state 7-gun-view.json
            screenshot 7-gun-view.png
            release Q
            wait 20
            state 8-main-view.json
            clickui CarOutButton
            wait 30
            state 9-out.json
            screenshot 9-out.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");
        string Tank(string name) => S(name).Value("tankPlayer") ?? throw new Xunit.Sdk.XunitException($"no tank in {name}");

        var inTank = S("1-in");
        Assert.Equal("Tank", inTank.Value("mode"));
        Assert.Equal("TankCamera", inTank.Value("camera"));
        Assert.Contains("TankCanvas", inTank.Value("canvases"));
        Assert.StartsWith("Tank_Drive ", Tank("1-in"));
        Assert.Contains("Target_Tank_1=200/up", inTank.Value("tanks"));

        // driven through the yard and turned towards the first target; the belts' texture has moved on
        var facing = Tank("3-facing");
        Assert.NotEqual(Num(Tank("1-in"), "track"), Num(facing, "track"));
        Assert.InRange(Num(facing, "heading"), 40f, 80f);
        Assert.Equal("none", Word(facing, "lock"));

        // locked by pointing at it: the turret has turned to it and the gun is laid
        var locked = Tank("4-locked");
        Assert.Equal("Target_Tank_1", Word(locked, "lock"));
        Assert.Equal(2f, Num(locked, "mode"));
        Assert.True(MathF.Abs(Num(locked, "turret")) > 3f, locked);

        // fired until it was destroyed: several shots, the target down and its wreck in the yard
        var down = S("6-destroyed");
        var after = down.Value("tankPlayer")!;
        Assert.InRange(Num(after, "shots"), 2f, 6f);
        Assert.Contains("Target_Tank_1=0/destroyed", down.Value("tanks"));
        Assert.True(int.Parse(down.Value("tankWrecks")!, CultureInfo.InvariantCulture) >= 1);
        Assert.Equal("none", Word(after, "lock")); // the dead target was dropped

        // the gun view while the aim is held, and back when it is let go
        var gun = S("7-gun-view");
        Assert.Equal("gun", Word(gun.Value("tankPlayer")!, "view"));
        Assert.Equal("Gun_Camera", gun.Value("camera"));
        var back = S("8-main-view");
        Assert.Equal("main", Word(back.Value("tankPlayer")!, "view"));
        Assert.Equal("TankCamera", back.Value("camera"));

        var outside = S("9-out");
        Assert.Equal("TPS", outside.Value("mode"));
        Assert.Equal("Tank_Display", outside.Value("vehicle"));

        // the pictures: the shell's blast at the target (a burst of fire and smoke where the target stood), the
        // reticle's cross in the gun view
        var blast = Png.Load(run.Artifact("5-blast.png"));
        var before = Png.Load(run.Artifact("4-locked.png"));
        int changed = 0;
        for (int y = 150; y < 340; y++)
            for (int x = 440; x < 720; x++)
            {
                var (r1, g1, b1) = blast[x, y];
                var (r0, g0, b0) = before[x, y];
                if (Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0) > 90) changed++;
            }
        Assert.True(changed > 1500, $"no blast at the target: {changed} pixels changed");
        var sight = Png.Load(run.Artifact("7-gun-view.png"));
        Assert.True(sight.Count(300, 355, 620, 365, Ink) > 600, "no reticle in the gun view");
    }
}
