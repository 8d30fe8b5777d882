using System.Globalization;

namespace OpenCity.EndToEnd;

/// <summary>
/// The mini-map, the targets, the full map, a Ferris wheel ride, a dance in the club and a vehicle ordered by air,
/// in the real window. The state files and screenshots stay in artifacts/NAME/.
/// </summary>
public class MapAndAttractionsTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(360); // about 4000 frames: the ride and the dance run their full times

    static float Num(string? s) => float.Parse(s ?? "nan", CultureInfo.InvariantCulture);
    static float Turn(float a, float b) { float d = MathF.Abs(a - b) % 360; return d > 180 ? 360 - d : d; }

    // the mini-map's picture at 1280x720: the streets' light grey, the buildings' dark grey
    static bool Street(byte r, byte g, byte b) => r > 180 && g > 180 && b > 170 && r < 215 && b < 205 && Math.Abs(r - g) < 12;
    // the objective's icon: a magenta diamond (the club's pink neon has less blue)
    static bool Objective(byte r, byte g, byte b) => r > 200 && g < 90 && b > 185;
    static bool Building(byte r, byte g, byte b) => r is > 65 and < 100 && g is > 60 and < 95 && b is > 75 and < 110 && b > g;

    [DesktopFact]
    public void The_map_turns_with_the_player_a_target_is_picked_up_rides_dance_and_a_plane_delivers()
    {
        using var run = new DesktopRun("map-attractions");
        var r = run.Run("""
            wait 60
            screenshot map-1-start.png
            state map-1-start.json
            hold E
            wait 45
            release E
            hold W
            wait 60
            release W
            wait 30
            screenshot map-2-turned.png
            state map-2-turned.json
            teleport Target_1 0 0
            wait 20
            state map-3-reached.json
            wait 260
            state map-4-replaced.json
            key T
            wait 20
            screenshot map-5-full.png
            state map-5-full.json
            mousedown 640 420
            wait 2
            move 700 420
            wait 2
            move 800 420
            wait 2
            move 900 420
            wait 2
            mouseup
            wait 40
            screenshot map-5b-orbited.png
            state map-5b-orbited.json
            key T
            wait 10
            closead
            wait 10
            state map-6-closed.json
            teleport FerrisWheelZone 0 0
            wait 60
            screenshot ride-1.png
            state ride-1.json
            clickui RideCameraButton
            wait 40
            screenshot ride-2.png
            state ride-2.json
            wait 1200
            closead
            wait 10
            state ride-3-over.json
            teleport ClubDanceSpot 0 0
            wait 40
            screenshot club-1.png
            state club-1.json
            wait 900
            closead
            wait 10
            state club-2-over.json
            teleport FerrisWheel 10 0
            wait 30
            clickui AdvertCloseButton
            wait 10
            clickui MenuButton
            wait 10
            clickui MenuTanksButton
            wait 10
            clickui TanksOrderButton
            wait 10
            closead
            wait 60
            screenshot plane-1.png
            state plane-1.json
            wait 600
            state plane-2.json
            screenshot plane-2.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        // the mini-map shows the streets and buildings round the player, and turns when the player turns
        var start = S("map-1-start");
        Assert.Equal("TpsCamera", start.Value("minimapTarget"));
        Assert.Contains("Target 1@", start.Value("targets"));
        var pic = Png.Load(run.Artifact("map-1-start.png"));
        Assert.True(pic.Count(1075, 115, 1245, 285, Street) > 2500, "no streets on the mini-map");
        Assert.True(pic.Count(1075, 115, 1245, 285, Building) > 300, "no buildings on the mini-map");
        // the current mission's objective on the mini-map and on the compass bar
        Assert.Equal("map compass", start.Value("objectiveIcons"));
        Assert.True(pic.Count(1075, 115, 1245, 285, Objective) > 40, "no objective on the mini-map");
        Assert.True(pic.Count(370, 108, 910, 150, Objective) > 25, "no objective on the compass bar");
        var turned = S("map-2-turned");
        Assert.True(Turn(Num(start.Value("minimapHeading")), Num(turned.Value("minimapHeading"))) > 30,
            $"the map did not turn: {start.Value("minimapHeading")} -> {turned.Value("minimapHeading")}");

        // the target is found, rises and is replaced by the next one
        Assert.Contains("Target 1@", S("map-3-reached").Value("targets"));
        Assert.Contains("visited", S("map-3-reached").Value("targets"));
        var replaced = S("map-4-replaced").Value("targets")!;
        Assert.DoesNotContain("Target 1@", replaced);
        Assert.Contains("Target 4@", replaced);

        // the full map opens over the game and closes again
        Assert.Equal("open", S("map-5-full").Value("fullMap"));
        var fullPic = Png.Load(run.Artifact("map-5-full.png"));
        Assert.True(fullPic.Count(200, 150, 1080, 600, Street) > 20000, "no streets on the full map");
        Assert.Contains("map", S("map-5-full").Value("objectiveIcons"));
        Assert.True(fullPic.Count(110, 60, 1170, 660, Objective) > 40, "no objective on the full map");
        // a drag across the full map orbits it round its centre, and makes no target
        var orbited = S("map-5b-orbited");
        Assert.True(Turn(Num(S("map-5-full").Value("fullMapHeading")), Num(orbited.Value("fullMapHeading"))) > 60,
            $"the full map did not orbit: {S("map-5-full").Value("fullMapHeading")} -> {orbited.Value("fullMapHeading")}");
        Assert.Equal(S("map-5-full").Value("targetsMade"), orbited.Value("targetsMade"));
        Assert.Equal("open", orbited.Value("fullMap"));
        Assert.Equal("closed", S("map-6-closed").Value("fullMap"));

        // the Ferris wheel: the on-foot mode is hidden, the ride cameras cycle, and it ends after its time
        var ride = S("ride-1");
        Assert.Equal("FerrisWheelCamera_1", ride.Value("rideCamera"));
        Assert.DoesNotContain("TpsCanvas", ride.Value("canvases"));
        Assert.Equal("FerrisWheelCamera_2", S("ride-2").Value("rideCamera"));
        var over = S("ride-3-over");
        Assert.Null(over.Value("rideCamera"));
        Assert.Contains("TpsCanvas", over.Value("canvases"));

        // the club's dance floor
        var club = S("club-1");
        Assert.Equal("ClubDanceSpot dance2", club.Value("clubSpot"));
        Assert.Equal("ClubDanceSpotCamera", club.Value("camera"));
        Assert.Contains("TpsCanvas", S("club-2-over").Value("canvases"));

        // a tank ordered from the menu comes by plane: its camera first, then the box and the vehicle
        var plane = S("plane-1");
        Assert.Equal("GiftPlane_1", plane.Value("giftPlane"));
        Assert.Equal("PlaneCamera", plane.Value("camera"));
        var landed = S("plane-2");
        Assert.Null(landed.Value("giftPlane"));
        Assert.Equal("TpsCamera", landed.Value("camera"));
        Assert.Contains("TpsCanvas", landed.Value("canvases"));
        Assert.Contains("Tank_Display", landed.Value("vehicles"));
    }
}
