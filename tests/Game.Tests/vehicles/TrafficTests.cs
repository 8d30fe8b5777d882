/*
 * Checks the AI traffic at three scales: one car on one street, many cars meeting at a crossing,
 * and the full city scene. The first two build a TrafficNetwork by hand, set the spawner's
 * carCount to zero and put cars from AiCar on chosen lanes with Place. The scene test lets the
 * spawner fill the streets itself and then moves the player away. Cars report their state through
 * Lane, Crossing, Holding and InTraffic, which the checks read after each stretch of ticks.
 */
using System.Numerics;
using OpenCity.Kits.Traffic;
using OpenCity.Scenes;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

public class TrafficTests
{
    /// <summary>
    /// Builds a physical traffic car and lists it with the spawner, but leaves it inactive. It has
    /// no lane yet, so the caller must give it one with Place before ticking.
    /// </summary>
    static TrafficCar AiCar(TrafficSpawner spawner, int i)
    {
        var o = new SceneObject("TrafficCar_" + i);
        var model = VehicleModels.Car(o.Transform, Color.White);
        WheeledVehicles.EquipCar(o, model, new Vector3(2f, 1.6f, 4.4f), kinematic: false);
        var t = o.AddComponent<TrafficCar>();
        t.spawner = spawner;
        spawner.Cars.Add(t);
        o.SetActive(false);
        return t;
    }

    [Fact]
    public void CarsKeepToTheirLaneWaitAtTheJunctionAndStopForThePlayersCar()
    {
        using var f = new VehicleFixture();
        var gm = new SceneObject("GM").AddComponent<Game_Manager>();
        Game_Manager._Instance = gm;
        try
        {
            // one street of two blocks along z, with a junction in the middle
            var net = TrafficNetwork.FromStreets(new[] { 0f }, new[] { 0f, 90f, 180f }, (_, _) => false);
            var spawner = new SceneObject("Spawner").AddComponent<TrafficSpawner>();
            spawner.Network = net;
            spawner.carCount = 0; // placed by hand here
            var car = AiCar(spawner, 0);
            // Picks the lane that runs towards +Z from the start of the street, so the junction at
            // z = 90 lies ahead of the car.
            int north = net.Lanes.FindIndex(l => l.Direction.Z > 0.9f && l.Start.Z < 20);
            car.Place(net, north, 5f);
            float maxOff = 0;
            bool waited = false;
            // The && binds tighter than the ||: the loop runs up to 25 s on the first lane, and
            // goes on for as long as the car is crossing, so it does not stop halfway through the
            // junction. The break below caps the whole wait at about 40 s.
            for (int i = 0; i < 50 * 25 && car.Lane == north || car.Crossing; i++)
            {
                f.Host.Tick();
                // The lane's centre is 1.75 m from the street's centre line at x = 0. Ticks inside
                // the junction are left out, because a car that turns there has to leave that
                // line.
                if (!car.Crossing) maxOff = MathF.Max(maxOff, MathF.Abs(car.Transform.Position.X - 1.75f));
                // Holding reads 2 for a stop at the junction line and, further down, 1 for a stop
                // behind a car.
                waited |= car.Holding == 2 && MathF.Abs(car.Vehicle!.ForwardSpeed) < 0.5f;
                if (i > 50 * 40) break;
            }
            Assert.True(waited, "never stopped at the junction's stop line");
            Assert.NotEqual(north, car.Lane);
            Assert.True(maxOff < 1.2f, $"left its lane by {maxOff} m");

            // the player's car standing in the lane ahead
            var player = f.Car(Vector3.Zero, kinematic: true);
            var l = net.Lanes[car.Lane];
            var at = car.Transform.Position + l.Direction * 25f;
            // Puts the player's car 25 m ahead on the lane's own line. For a lane along Z the X
            // term is multiplied by zero, which drops the AI car's sideways offset, while Z keeps
            // the full distance. This works for lanes that run along an axis.
            player.Transform.SetPositionAndRotation(new Vector3(l.Start.X + (at - l.Start).X * MathF.Abs(l.Direction.X), 0.05f, l.Start.Z + (at - l.Start).Z * MathF.Abs(l.Direction.Z)), car.Transform.Rotation);
            gm.Vehicle_Selected = player.SceneObject;
            f.Host.TickSeconds(12);
            float gap = Vector3.Distance(car.Transform.Position, player.Transform.Position);
            // The gap is measured between centres. Both cars are 4.4 m long, so 4.4 m would mean
            // touching bumpers.
            Assert.True(gap > 4.4f && gap < 12f, $"stopped {gap} m from the player's car");
            Assert.Equal(1, car.Holding);
            Assert.True(MathF.Abs(car.Vehicle!.ForwardSpeed) < 0.5f);
        }
        finally { Game_Manager._Instance = null; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a barrier across the middle of the crossing, as the city has in some
    public void CarsMeetingAtACrossingFromEveryWayAllKeepGoingFor120Seconds(bool barrier)
    {
        using var f = new VehicleFixture();
        Game_Manager._Instance = null;
        // three streets each way: the middle junction is a crossing of four lanes in and four out
        var net = TrafficNetwork.FromStreets(new[] { 0f, 60f, 120f }, new[] { 0f, 60f, 120f }, (_, _) => false);
        var spawner = new SceneObject("Spawner").AddComponent<TrafficSpawner>();
        spawner.Transform.Position = new Vector3(60, 0, 60);
        spawner.Network = net;
        spawner.carCount = 0;
        int centre = net.Junctions.FindIndex(j => j == new Vector3(60, 0, 60));
        if (barrier)
        {
            var wall = new SceneObject("Barrier");
            wall.Transform.Position = new Vector3(60, 0.6f, 60);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1.2f, 1);
            // The network is told of the barrier separately from the collider. The segment from x
            // = 58 to 62 with 0.5 to each side matches the 4 by 1 m box around (60, 60).
            net.AddObstacle(new Vector3(58, 0, 60), new Vector3(62, 0, 60), 0.5f);
        }
        var cars = new List<TrafficCar>();
        // two cars queued in every lane into the crossing, arriving together, and a few elsewhere
        for (int i = 0; i < net.Lanes.Count; i++)
        {
            var l = net.Lanes[i];
            // Lanes into the middle junction get two cars, lanes out of it get one if their index
            // is even, and all others stay empty.
            int n = l.ToJunction == centre ? 2 : l.FromJunction == centre && i % 2 == 0 ? 1 : 0;
            for (int k = 0; k < n; k++)
            {
                var c = AiCar(spawner, cars.Count);
                // The first car stands 4 m before the end of its lane and the second 13 m before
                // it. The 9 m step leaves 4.6 m between 4.4 m cars.
                c.Place(net, i, l.Length - 4f - k * 9f);
                cars.Add(c);
            }
        }
        var still = new float[cars.Count];
        var longest = new float[cars.Count];
        for (int t = 0; t < 120 * 50; t++)
        {
            f.Host.Tick();
            for (int i = 0; i < cars.Count; i++)
            {
                // Counts seconds of unbroken standing: one tick at 0.5 m/s or more sets the count
                // back to zero, and the longest stretch is kept for each car.
                still[i] = MathF.Abs(cars[i].Vehicle!.ForwardSpeed) < 0.5f ? still[i] + VehicleFixture.Dt : 0;
                longest[i] = MathF.Max(longest[i], still[i]);
            }
        }
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            // A car removed from traffic would also stop blocking the others, so the crossing only
            // passes if every car is still driving at the end.
            Assert.True(c.InTraffic, $"{c.Name} was taken away as stuck");
            Assert.True(longest[i] < 30f, $"{c.Name} stood {longest[i]:0} s in a row (lane {c.Lane}, holding {c.Holding})");
            Assert.True(c.LanesDone >= 3, $"{c.Name} drove only {c.LanesDone} lanes");
            Assert.True(c.Transform.Up.Y > 0.9f, $"{c.Name} tipped");
        }
    }

    [Fact]
    public void TheGameplaySceneKeepsTrafficAroundTheCameraOutOfViewAndDropsItFarAway()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.TickSeconds(8);
        var spawner = SceneObject.FindObjectOfType<TrafficSpawner>()!;
        Assert.InRange(spawner.ActiveCount, 20, 40);
        var centre = spawner.Transform.Position;
        var cam = Camera.Main!;
        foreach (var c in spawner.Cars)
        {
            if (!c.InTraffic) continue;
            var p = c.Transform.Position;
            // The 35 m beyond the radius leaves room for cars that have driven outwards since they
            // appeared.
            Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(centre.X, 0, centre.Z)) < spawner.radius + 35f);
            Assert.True(c.Transform.Up.Y > 0.9f, $"{c.Name} tipped");
            // in a lane: 1.75 m off a street's centre line
            float offX = MathF.Abs(p.X - Nearest(p.X, CityLayout.StreetX, CityLayout.StreetXCount));
            float offZ = MathF.Abs(p.Z - Nearest(p.Z, CityLayout.StreetZ, CityLayout.StreetZCount));
            // A car passes if it is 0.25 to 3.25 m from the centre line of a street in either
            // direction, or within 9 m of both centre lines, which means it is inside a crossing.
            Assert.True(MathF.Abs(offX - 1.75f) < 1.5f || MathF.Abs(offZ - 1.75f) < 1.5f || offX < 9 && offZ < 9, $"{c.Name} at {p} is not in a lane");
        }
        Assert.True(spawner.Cars.TrueForAll(c => !c.InTraffic || Vector3.Distance(c.Transform.Position, cam.Transform.Position) > 30f),
            "a car appeared next to the camera");

        // the player goes far away: the cars left behind are taken away
        var gm = Game_Manager._Instance!;
        // Only the character is moved; the camera follows it and the spawner follows the camera,
        // which the distance check below confirms.
        gm.Chrecter_Selected!.Transform.Position = new Vector3(-250, 0, 180);
        host.TickSeconds(6);
        var far = spawner.Transform.Position;
        Assert.True(Vector3.Distance(far, centre) > 200, "the spawner follows the camera");
        // The list also holds cars that are out of traffic at the moment, so those are skipped and
        // their old positions do not matter.
        foreach (var c in spawner.Cars)
            if (c.InTraffic)
                Assert.True(Vector3.Distance(c.Transform.Position, far) < spawner.radius + 60f, $"{c.Name} left behind at {c.Transform.Position}");
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
    }

    /// <summary>
    /// Returns the street line closest to v by trying each index, so the lines need no order. With
    /// lines at 0, 60 and 120, a v of 62 gives 60. On a tie the lower index wins, and line(0) must
    /// exist.
    /// </summary>
    static float Nearest(float v, Func<int, float> line, int count)
    {
        float best = line(0);
        for (int i = 1; i < count; i++) if (MathF.Abs(line(i) - v) < MathF.Abs(best - v)) best = line(i);
        return best;
    }
}
