/*
 * Drives the game window with a text script per test, then judges the run from the state files and
 * screenshots that script left behind. Each test first plays its whole script through DesktopRun
 * and only afterwards reads anything, so no check can steer the game. State values are plain
 * strings, and the small parsers at the top turn them into positions, named numbers and enemy
 * health. File names link the two halves: a "state" or "screenshot" line in the script must match
 * the name the checks ask for.
 */
using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// The helicopter and the boat in the real window: take off from the helipad, shoot an enemy helicopter down with
/// homing missiles and land again; take the boat from the pier, sink an enemy boat with the machine gun, pick up
/// fuel and come back to the pier. "craft" puts the craft being driven beside a named object (the flights between
/// are not what is tested); "holdui" holds a fire button down. Screenshots stay in artifacts/NAME/.
/// </summary>
public class HelicopterBoatTests
{
    /// <summary>
    /// Limit handed to each script run as a whole, so lengthening a script's waits may mean raising
    /// it too.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Reads the first three space-separated parts and ignores whatever follows; fewer than three
    /// parts throws. The invariant culture keeps "1.5" readable on a machine whose decimal sign is
    /// a comma.
    /// </summary>
    static Vector3 Vec(string s)
    {
        var p = s.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    /// <summary>A value after its name in a probe such as "x y z health 100 fuel 97 ...".</summary>
    static float Field(string? probe, string name)
    {
        Assert.NotNull(probe);
        var p = probe!.Split(' ');
        // Matches a whole word, not a substring, and takes the first one. In "1 2 3 health 100"
        // the name is at index 3, so the value is read from index 4; a missing name gives -1 and
        // fails below with the probe in the message.
        int i = Array.IndexOf(p, name);
        Assert.True(i >= 0 && i + 1 < p.Length, $"no {name} in '{probe}'");
        return float.Parse(p[i + 1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Position of a craft, whose probe starts with its three coordinates before the named fields.
    /// A null probe, as when no such craft is reported, fails here and not inside the split.
    /// </summary>
    static Vector3 Place(string? probe) { Assert.NotNull(probe); var p = probe!.Split(' '); return Vec($"{p[0]} {p[1]} {p[2]}"); }

    /// <summary>The "dead" or health of one enemy in the enemies probe.</summary>
    static string? Enemy(GameState s, string name)
    {
        // The "@" in the prefix stops EnemyBoat_1 from matching an entry for EnemyBoat_10. The
        // result is the text after the last space, so "EnemyBoat_3@5 0 9 40" gives "40".
        foreach (var e in (s.Value("enemies") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (e.StartsWith(name + "@", StringComparison.Ordinal)) return e[(e.LastIndexOf(' ') + 1)..];
        // An enemy that is not listed gives null, which equals neither "dead" nor a health figure,
        // so the callers' comparisons fail.
        return null;
    }

    static bool Red(byte r, byte g, byte b) => r > 180 && g < 90 && b < 90;
    /// <summary>
    /// Asks for red over green over blue with gaps: 255, 160, 40 passes, while grey and pure red
    /// (green not above blue) both fail. The sums are done as int, so they do not wrap at 255.
    /// </summary>
    static bool Fire(byte r, byte g, byte b) => r > 150 && r > g + 50 && g > b + 30;

    [DesktopFact]
    public void Fly_from_the_helipad_shoot_down_an_enemy_helicopter_and_land()
    {
        using var run = new DesktopRun("helicopter-mission");
        // The second "key I" leaves the cockpit view before the landing. The craft is then set 30
        // above the helipad mark, and LeftShift plus the long wait bring it down.
        var r = run.Run("""
            wait 40
            teleport Helicopter_Parked -2.2 0
            wait 5
            clickui CarInButton
            wait 30
            state heli-0-in.json
            screenshot heli-0-in.png
            hold Space
            wait 260
            release Space
            wait 120
            state heli-1-up.json
            screenshot heli-1-up.png
            craft EnemyHelicopter_1 0 0 -55
            wait 10
            screenshot heli-2-target.png
            holdui HeliMissileButton 40
            screenshot heli-3-missiles.png
            holdui HeliMissileButton 30
            screenshot heli-4-hit-1.png
            holdui HeliMissileButton 30
            screenshot heli-4-hit-2.png
            holdui HeliMissileButton 30
            screenshot heli-4-hit-3.png
            holdui HeliMissileButton 30
            screenshot heli-4-hit-4.png
            holdui HeliMissileButton 30
            screenshot heli-4-hit-5.png
            wait 10
            state heli-4-hit.json
            key I
            wait 10
            screenshot heli-5-cockpit.png
            state heli-5-cockpit.json
            key I
            craft RadarMark_Helipad 0 30 -3
            hold LeftShift
            wait 150
            release LeftShift
            wait 420
            screenshot heli-6-landed.png
            state heli-6-landed.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        // Checked before any file is read, so a failed run reports its own output and not a
        // missing state.
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        var inside = S("heli-0-in");
        Assert.Equal("Helicopter", inside.Value("mode"));
        // Compared as one string, so both cameras must be listed, in this order and with no third.
        Assert.Equal("HelicopterChaseCamera;HelicopterRadarCamera", inside.Value("camera"));
        Assert.Equal(1, Field(inside.Value("helicopter"), "ground"));
        Assert.Equal("Locked hidden", inside.Value("cursor"));

        var up = S("heli-1-up");
        var at = Place(up.Value("helicopter"));
        Assert.True(at.Y > 90, $"only climbed to {at}");
        Assert.True(Field(up.Value("helicopter"), "engine") > 5);
        // Full health before the first missile, so the "dead" read later comes from this fight.
        Assert.Equal("100", Enemy(up, "EnemyHelicopter_1"));

        var hit = S("heli-4-hit");
        Assert.Equal("dead", Enemy(hit, "EnemyHelicopter_1"));
        Assert.True(Field(hit.Value("helicopter"), "missiles") <= 16);
        Assert.Equal(0, Field(hit.Value("helicopter"), "exploded"));
        // the explosion's fire in the middle of the picture, the radar in the lower-left corner
        int fire = 0;
        // The blast is brief and its moment can shift, so the best of the five pictures counts;
        // one with over 300 fire pixels is enough.
        for (int i = 1; i <= 5; i++) fire = Math.Max(fire, Png.Load(run.Artifact($"heli-4-hit-{i}.png")).Count(380, 120, 900, 500, Fire));
        Assert.True(fire > 300, "no explosion to be seen");
        var target = Png.Load(run.Artifact("heli-2-target.png"));
        Assert.True(target.Count(0, 520, 200, 720, Red) > 10, "no enemy on the radar");

        var cockpit = S("heli-5-cockpit");
        Assert.Contains("FPSCamera", cockpit.Value("camera"));

        var landed = S("heli-6-landed");
        var pad = Place(landed.Value("helicopter"));
        Assert.Equal(1, Field(landed.Value("helicopter"), "ground"));
        Assert.Equal(0, Field(landed.Value("helicopter"), "exploded"));
        // Measured on the ground plane only; the height has its own range below, which also rules
        // out hovering over the pad.
        Assert.True(Vector2.Distance(new Vector2(pad.X, pad.Z), new Vector2(135, 132)) < 6, $"landed at {pad}");
        Assert.InRange(pad.Y, -0.2f, 0.6f);
    }

    [DesktopFact]
    public void Take_the_boat_from_the_pier_sink_an_enemy_boat_pick_up_fuel_and_return()
    {
        using var run = new DesktopRun("boat-mission");
        // The boat is put back 20 from the enemy before each of the twelve bursts, so drift
        // between them does not add up. The state before the fuel is taken ahead of "hold W",
        // while the pickup is still there.
        var r = run.Run("""
            wait 40
            teleport Boat_Parked -4.2 0
            wait 10
            state boat-0-pier.json
            clickui CarInButton
            wait 30
            state boat-1-in.json
            hold W
            wait 240
            release W
            wait 30
            state boat-2-out.json
            screenshot boat-2-out.png
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            craft EnemyBoat_3 0 0 -20
            wait 3
            holdui BoatMachineGunButton 40
            state boat-3-fight.json
            screenshot boat-3-fight.png
            wait 20
            craft BoatFuel_1 0 0 -20
            wait 5
            state boat-4-before-fuel.json
            hold W
            wait 100
            release W
            wait 20
            state boat-5-fuel.json
            screenshot boat-5-fuel.png
            craft RadarMark_Pier 7 0 -12
            wait 60
            clickui CarOutButton
            wait 30
            state boat-6-back.json
            screenshot boat-6-back.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        // the get-in zone reaches the pier
        var pier = S("boat-0-pier");
        Assert.Equal("shown", pier.Value("carInButton"));
        Assert.Equal("Boat_Parked", pier.Value("vehicle"));
        Assert.Equal("Boat", S("boat-1-in").Value("mode"));

        var driven = S("boat-2-out");
        var boat = Place(driven.Value("boat"));
        // The pier deck checked at the end stops at X 46.5, so this asks for more than 33 m of
        // open water.
        Assert.True(boat.X > 80, $"the boat only got to {boat}");
        Assert.InRange(boat.Y, -0.9f, -0.1f);
        Assert.Equal(1, Field(driven.Value("boat"), "water"));

        var fight = S("boat-3-fight");
        Assert.Equal("dead", Enemy(fight, "EnemyBoat_3"));
        // Fewer than 220 rounds left.
        Assert.True(Field(fight.Value("boat"), "bullets") < 240 - 20);
        // the gun's bullets sank it: no missile was fired
        Assert.True(Field(fight.Value("boat"), "health") > 0);
        Assert.Equal(20, Field(fight.Value("boat"), "missiles"));

        float before = Field(S("boat-4-before-fuel").Value("boat"), "fuel");
        var fuel = S("boat-5-fuel");
        float after = Field(fuel.Value("boat"), "fuel");
        // A nearly full tank has no room to show a gain of half a unit, hence the second
        // condition. It can hold without any gain, so the pickup lists below carry the proof that
        // the fuel was taken.
        Assert.True(after > before + 0.5f || after > 99.5f, $"fuel {before} -> {after}");
        Assert.Contains("BoatFuel_1", S("boat-4-before-fuel").Value("pickups"));
        Assert.DoesNotContain("BoatFuel_1", fuel.Value("pickups"));

        var back = S("boat-6-back");
        Assert.Equal("TPS", back.Value("mode"));
        var stands = Vec(back.Value("characterPosition")!);
        // set down on the pier's deck, not in the water
        Assert.InRange(stands.X, 39.5f, 46.5f);
        Assert.InRange(stands.Y, -0.1f, 0.6f);
    }
}
