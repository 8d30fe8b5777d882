using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// Cars and bikes on their wheels in the real window: the character gets on a parked car, drives it through the
/// traffic, turns, brakes and gets off; rides the parked bike; then takes the car mode's car along the street. The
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
            wait 300
            screenshot dravo-1-driving.png
            wait 560
            release W
            state dravo-2-far.json
            hold S
            wait 150
            release S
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
        var from = Vec(inCar.Value("vehiclePosition"));
        var far = S("dravo-2-far");
        var to = Vec(far.Value("vehiclePosition"));
        Assert.True(Flat(from, to) > 200f, $"the car mode's car got from {from} to {to}");
        Assert.InRange(to.Y, -0.1f, 0.1f);
        Assert.True(double.Parse(S("dravo-3-stopped").Value("speed")!, CultureInfo.InvariantCulture) < 3, "still moving after the brake");

        // the pictures: the red car ahead of the camera and the speed on the dashboard below it
        var pic = Png.Load(run.Artifact("dravo-1-driving.png"));
        Assert.True(pic.Count(500, 220, 780, 400, Red) > 8000, "the car is not in front of the camera");
        Assert.True(pic.Count(560, 580, 720, 640, White) > 120, "no speed on the dashboard");
    }
}
