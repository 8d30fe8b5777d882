using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// Cars and bikes on their wheels in the real window: the character gets on a parked car, drives it through the
/// traffic, turns, brakes and gets off; rides the parked bike; then takes the car mode's car up to the harbour and along it. The
/// screenshots show the driver on the seat, the turning wheels and the traffic in its lanes.
/// </summary>
public class DrivingTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    static Vector3 Vec(string? s)
    {
        Assert.NotNull(s);
        var p = s!.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    // the street grid: centre lines every 90 m from -270, asphalt 7 m each side
    static bool OnStreet(Vector3 p)
    {
        static bool Near(float v) { float m = ((v + 270f) % 90f + 90f) % 90f; return m < 7.5f || m > 82.5f; }
        return Near(p.X) || Near(p.Z);
    }

    static bool White(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;
    static bool Red(byte r, byte g, byte b) => r > 150 && r > g + 80 && r > b + 80;

    [DesktopFact]
    public void Get_on_a_parked_car_drive_turn_brake_get_off_ride_the_bike_and_take_the_car_modes_car_down_the_street()
    {
        using var run = new DesktopRun("driving");
        var r = run.Run("""
            wait 30
            state start.json
            teleport KitCar_Parked -3 0
            wait 10
            key K
            wait 10
            state car-0-on.json
            hold W
            wait 110
            hold D
            wait 70
            release D
            screenshot car-1-driving.png
            state car-1-driving.json
            wait 120
            release W
            state car-2-turned.json
            hold S
            wait 100
            release S
            wait 20
            state car-3-braked.json
            key K
            wait 20
            state car-4-off.json
            teleport KitBike_Parked -2 0
            wait 10
            key K
            wait 10
            hold W
            wait 150
            screenshot bike-1-riding.png
            state bike-1-riding.json
            release W
            hold S
            wait 80
            release S
            key K
            wait 20
            state bike-2-off.json
            teleport Car_Parked -3 0
            wait 20
            clickui CarInButton
            wait 30
            state dravo-0-in.json
            hold W
            wait 100
            state path-01.json
            wait 100
            state path-02.json
            wait 100
            state path-03.json
            screenshot dravo-1-driving.png
            wait 100
            state path-04.json
            wait 100
            state path-05.json
            wait 100
            state path-06.json
            wait 100
            state path-07.json
            wait 100
            state path-08.json
            wait 50
            state path-09.json
            release W
            hold S
            wait 70
            release S
            state path-10.json
            wait 60
            state path-11.json
            hold D
            hold W
            wait 85
            release D
            state path-12.json
            wait 40
            state path-13.json
            wait 40
            state path-14.json
            wait 40
            state path-15.json
            wait 40
            state path-16.json
            wait 40
            state path-17.json
            wait 40
            state path-18.json
            wait 40
            state path-19.json
            wait 40
            state path-20.json
            wait 40
            state path-21.json
            release W
            state dravo-2-far.json
            hold Space
            wait 150
            release Space
            state dravo-3-stopped.json
            screenshot dravo-3-stopped.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");

        // traffic drives round the player from the start
        Assert.InRange(int.Parse(S("car-1-driving").Value("traffic")!, CultureInfo.InvariantCulture), 20, 40);

        // the parked car: on, driven two blocks' worth, turned, braked to a stop, off beside it (never at the origin)
        var on = Vec(S("car-0-on").Value("characterPosition"));
        var driving = Vec(S("car-1-driving").Value("characterPosition"));
        Assert.True(Flat(on, driving) > 8f, $"the car got from {on} to {driving}");
        var turned = Vec(S("car-2-turned").Value("characterPosition"));
        Assert.True(Flat(on, turned) > 25f, $"the car only got to {turned}");
        Assert.True(MathF.Abs(turned.X - on.X) > 8f, $"no turn at the junction: {on} -> {turned}");
        var braked = Vec(S("car-3-braked").Value("characterPosition"));
        var off = S("car-4-off");
        Assert.Equal("TPS", off.Value("mode"));
        var offAt = Vec(off.Value("characterPosition"));
        Assert.InRange(Flat(offAt, braked), 0.8f, 4f);
        Assert.True(offAt.Length() > 20f, $"put at {offAt}");

        // the bike
        var ride = Vec(S("bike-1-riding").Value("characterPosition"));
        var bikeOff = Vec(S("bike-2-off").Value("characterPosition"));
        Assert.True(Flat(ride, bikeOff) < 8f);
        Assert.True(ride.Y > 0.1f || Flat(ride, bikeOff) > 0.5f, $"riding at {ride}");

        // the car mode's car: a long way up the street on its wheels, then stopped
        var inCar = S("dravo-0-in");
        Assert.Equal("Dravo", inCar.Value("mode"));
        Assert.Equal("Car_Drive", inCar.Value("vehicle"));
        Assert.NotNull(inCar.Value("driver"));
        // up the street to the harbour, right at the harbour front and along it: 300 m of street, never off it
        var from = Vec(inCar.Value("vehiclePosition"));
        var prev = from;
        float travelled = 0;
        for (int i = 1; i <= 21; i++)
        {
            var at = Vec(S($"path-{i:00}").Value("vehiclePosition"));
            Assert.True(OnStreet(at), $"the car mode's car left the street at {at} (sample {i})");
            travelled += Flat(prev, at);
            prev = at;
        }
        var to = Vec(S("dravo-2-far").Value("vehiclePosition"));
        travelled += Flat(prev, to);
        Assert.True(travelled > 300f, $"the car mode's car drove {travelled:0} m from {from} to {to}");
        Assert.InRange(to.Y, -0.1f, 0.1f);
        Assert.True(double.Parse(S("dravo-3-stopped").Value("speed")!, CultureInfo.InvariantCulture) < 3, "still moving after the brake");

        // the pictures: the red car ahead of the camera and the speed on the dashboard below it
        var pic = Png.Load(run.Artifact("dravo-1-driving.png"));
        Assert.True(pic.Count(500, 220, 780, 400, Red) > 8000, "the car is not in front of the camera");
        Assert.True(pic.Count(560, 580, 720, 640, White) > 120, "no speed on the dashboard");
    }
}
