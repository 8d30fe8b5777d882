using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// The gameplay scene in the real window with real physics: walking into a parked vehicle's get-in zone, getting in,
/// driving, getting out; the pause panel's buttons. Input is injected by the script; the state files and
/// screenshots stay in artifacts/NAME/.
/// </summary>
public class GamePlayTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // the advert stand-in's card: its close button works one second after the card appears
    const string CloseAdvert = "wait 64\nclick 640 557\nwait 3";

    static Vector3 Vec(string? s)
    {
        Assert.NotNull(s);
        var p = s!.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>"Name@x y z" entries of the vehicles probe.</summary>
    static Dictionary<string, Vector3> Vehicles(GameState s)
    {
        var d = new Dictionary<string, Vector3>();
        foreach (var e in (s.Value("vehicles") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = e.IndexOf('@');
            d[e[..at]] = Vec(e[(at + 1)..]);
        }
        return d;
    }

    static bool Green(byte r, byte g, byte b) => g > 140 && g > r + 60 && g > b + 40;
    static bool Red(byte r, byte g, byte b) => r > 150 && r > g + 80 && r > b + 80;

    [DesktopFact]
    public void Walk_into_the_car_and_the_tank_get_in_drive_and_get_out()
    {
        using var run = new DesktopRun("gameplay-vehicles");
        // Level 1 starts on the pavement north of the parked car, facing east: turn the camera south, run, step
        // sideways into the car's lane and run on until its body stops the character inside the get-in zone.
        // The tank stands in the yard far away: the in-game menu's "Go to the tank" takes the character next to it
        // (then an advert card comes up, as in the game), and the last metres are walked.
        var r = run.Run($"""
            wait 30
            state start.json
            {DesktopRun.WalkToParkedCar}
            screenshot car-1-zone.png
            state car-1-zone.json
            clickui CarInButton
            wait 30
            screenshot car-2-in.png
            state car-2-in.json
            hold W
            wait 150
            release W
            wait 30
            screenshot car-3-driven.png
            state car-3-driven.json
            clickui CarOutButton
            wait 30
            screenshot car-4-out.png
            state car-4-out.json
            clickui MenuButton
            wait 10
            clickui MenuTanksButton
            wait 10
            clickui TanksSpawnButton
            wait 60
            {CloseAdvert}
            state tank-0-arrived.json
            hold E
            wait 45
            release E
            hold W
            wait 50
            release W
            wait 25
            screenshot tank-1-zone.png
            state tank-1-zone.json
            clickui CarInButton
            wait 30
            screenshot tank-2-in.png
            state tank-2-in.json
            hold W
            wait 100
            release W
            wait 30
            screenshot tank-3-driven.png
            state tank-3-driven.json
            clickui CarOutButton
            wait 30
            screenshot tank-4-out.png
            state tank-4-out.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        // at the level's start point, on foot
        var start = S("start");
        Assert.Equal("Game_Play", start.Scene);
        Assert.Equal("TPS", start.Value("mode"));
        Assert.Equal("TpsCamera", start.Value("camera"));
        Assert.Equal("hidden", start.Value("carInButton"));
        Assert.True(Flat(Vec(start.Value("characterPosition")), new Vector3(9, 0, -45)) < 0.1f, start.Value("characterPosition"));
        var car = Vehicles(start)["Car_Parked"];

        // ---- the car
        var zone = S("car-1-zone");
        Assert.Equal("shown", zone.Value("carInButton"));
        Assert.Equal("Car_Parked", zone.Value("vehicle"));
        var standing = Vec(zone.Value("characterPosition"));
        // in the zone, but stopped by the car's body (2 m x 4.4 m, the character's radius 0.3 m), on the ground
        float dx = MathF.Abs(standing.X - car.X), dz = MathF.Abs(standing.Z - car.Z);
        Assert.True(dx < 2.5f && dz < 3.7f && (dx > 1.25f || dz > 2.45f), $"character at {standing}, car at {car}");
        Assert.Equal(0f, standing.Y, 2);

        var inCar = S("car-2-in");
        Assert.Equal("Dravo", inCar.Value("mode"));
        Assert.Equal("DravoCamera", inCar.Value("camera"));
        Assert.Contains("DravoCanvas", inCar.Value("canvases"));
        Assert.DoesNotContain("TpsCanvas", inCar.Value("canvases"));
        Assert.Equal("shown", inCar.Value("carOutButton"));
        Assert.Equal("hidden", inCar.Value("carInButton"));
        Assert.Equal("Car_Drive", inCar.Value("vehicle"));
        Assert.False(Vehicles(inCar).ContainsKey("Car_Parked"));

        var driven = S("car-3-driven");
        var carAt = Vec(driven.Value("vehiclePosition"));
        Assert.True(carAt.Z - car.Z > 10, $"the car only got to {carAt}");
        Assert.InRange(carAt.Y, -0.05f, 0.05f); // on its wheels on the road

        var outCar = S("car-4-out");
        Assert.Equal("TPS", outCar.Value("mode"));
        Assert.Equal("TpsCamera", outCar.Value("camera"));
        Assert.Contains("TpsCanvas", outCar.Value("canvases"));
        Assert.Equal("hidden", outCar.Value("carOutButton"));
        // a display copy stays where the car was left; the character stands at its exit point on the left
        Assert.Equal("Car_Display", outCar.Value("vehicle"));
        var copy = Vehicles(outCar)["Car_Display"];
        Assert.True(Vector3.Distance(copy, carAt) < 0.5f, $"copy at {copy}, car left at {carAt}");
        var exit = Vec(outCar.Value("characterPosition"));
        Assert.True(MathF.Abs(Flat(exit, copy) - 2.3f) < 0.2f && exit.X < copy.X, $"character at {exit}, copy at {copy}");

        // ---- the tank
        var arrived = S("tank-0-arrived");
        Assert.Equal("None", arrived.Advert);
        var tank = Vehicles(arrived)["Tank_Parked"];
        Assert.True(Flat(Vec(arrived.Value("characterPosition")), tank) < 6, arrived.Value("characterPosition"));
        Assert.Equal("hidden", arrived.Value("carInButton"));
        Assert.DoesNotContain(arrived.Texts, t => t.StartsWith("TanksTitle=", StringComparison.Ordinal)); // the menu closed

        var tankZone = S("tank-1-zone");
        Assert.Equal("shown", tankZone.Value("carInButton"));
        Assert.Equal("Tank_Parked", tankZone.Value("vehicle"));

        var inTank = S("tank-2-in");
        Assert.Equal("Tank", inTank.Value("mode"));
        Assert.Equal("TankCamera", inTank.Value("camera"));
        Assert.Contains("TankCanvas", inTank.Value("canvases"));
        Assert.Equal("Tank_Drive", inTank.Value("vehicle"));
        Assert.Equal("shown", inTank.Value("carOutButton"));

        var tankAt = Vec(S("tank-3-driven").Value("vehiclePosition"));
        Assert.True(Flat(tankAt, tank) > 8, $"the tank only got to {tankAt}");

        var outTank = S("tank-4-out");
        Assert.Equal("TPS", outTank.Value("mode"));
        Assert.Equal("Tank_Display", outTank.Value("vehicle"));
        var tankCopy = Vehicles(outTank)["Tank_Display"];
        Assert.True(Flat(tankCopy, tankAt) < 0.5f, $"copy at {tankCopy}, tank left at {tankAt}");
        Assert.True(MathF.Abs(Flat(Vec(outTank.Value("characterPosition")), tankCopy) - 3f) < 0.2f, outTank.Value("characterPosition"));

        // the pictures: the get-in button (green) in the zone, the get-out button (red) while driving, and the
        // red car in the middle of the screen behind it
        Assert.True(Png.Load(run.Artifact("car-1-zone.png")).Count(1080, 447, 1253, 519, Green) > 4000, "no get-in button on screen");
        var drive = Png.Load(run.Artifact("car-3-driven.png"));
        Assert.True(drive.Count(1080, 447, 1253, 519, Red) > 4000, "no get-out button on screen");
        Assert.True(drive.Count(500, 300, 780, 500, Red) > 8000, "the car is not in front of the camera");
        Assert.True(Png.Load(run.Artifact("tank-1-zone.png")).Count(1080, 447, 1253, 519, Green) > 4000, "no get-in button at the tank");
    }

    [DesktopFact]
    public void Pause_resume_restart_and_home_work_from_their_buttons()
    {
        using var run = new DesktopRun("gameplay-pause");
        var r = run.Run($"""
            wait 30
            hold W
            wait 60
            release W
            wait 30
            state walked.json
            clickui PauseButton
            wait 5
            state paused.json
            {CloseAdvert}
            screenshot paused.png
            clickui PauseResumeButton
            wait 10
            state resumed.json
            clickui PauseButton
            {CloseAdvert}
            clickui PauseRestartButton
            wait 40
            screenshot restarted.png
            state restarted.json
            clickui PauseButton
            {CloseAdvert}
            clickui PauseHomeButton
            wait 50
            screenshot home.png
            state home.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        var walked = Vec(S("walked").Value("characterPosition"));
        Assert.True(Flat(walked, new Vector3(9, 0, -45)) > 2, $"the character did not walk: {walked}");

        var paused = S("paused");
        Assert.Equal("0", paused.Value("timeScale"));
        Assert.Equal("shown", paused.Value("pausePanel"));
        Assert.Equal("Interstitial", paused.Advert);
        Assert.Equal("Paused", paused.Text("PauseTitle"));

        var resumed = S("resumed");
        Assert.Equal("1", resumed.Value("timeScale"));
        Assert.Equal("hidden", resumed.Value("pausePanel"));

        // the scene is built anew: the character stands at the start point again, on foot, the game runs
        var restarted = S("restarted");
        Assert.Equal("Game_Play", restarted.Scene);
        Assert.Equal("1", restarted.Value("timeScale"));
        Assert.Equal("TPS", restarted.Value("mode"));
        Assert.Equal("hidden", restarted.Value("pausePanel"));
        Assert.True(Flat(Vec(restarted.Value("characterPosition")), new Vector3(9, 0, -45)) < 0.1f, restarted.Value("characterPosition"));
        Assert.True(restarted.Frames > S("resumed").Frames);

        var home = S("home");
        Assert.Equal("Main_Menu", home.Scene);
    }
}
