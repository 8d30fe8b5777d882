using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Testing;
using OpenCity.Scenes;

namespace Game.Tests;

public class CityNavigationTests
{
    static (HeadlessHost host, CityMap map) BuildCity()
    {
        var host = new HeadlessHost(0.1f);
        CityMap? map = null;
        host.Engine.Scenes.Register("CityNav", () => map = CityBuilder.Build(new SceneObject("City").Transform));
        Assert.True(host.Engine.Scenes.LoadNow("CityNav"));
        host.Tick();
        return (host, map!);
    }

    /// <summary>How far a point is from the nearest street centre line, across the street.</summary>
    static float OffStreet(CityMap map, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var x in map.StreetXs) best = MathF.Min(best, MathF.Abs(p.X - x));
        foreach (var z in map.StreetZs) best = MathF.Min(best, MathF.Abs(p.Z - z));
        return best;
    }

    [Fact]
    public void TheCityGivesStreetWaterAndAirGraphsThatPathsKeepTo()
    {
        var (host, map) = BuildCity();
        using var scope = host;
        var nav = NavSystem.Of(host.Engine);
        Assert.Same(map.StreetGraph, nav.GraphNamed(CityNavigation.Streets));
        Assert.Same(map.WaterGraph, nav.GraphNamed(CityNavigation.Water));
        Assert.Same(map.AirGraph, nav.GraphNamed(CityNavigation.Air));
        var corners = new List<Vector3>();
        var streets = map.StreetGraph!;

        // a car from the south-west to the north-east keeps to the lanes, on the right-hand side of the way it goes
        Assert.Equal(PathResult.Complete, streets.FindPath(new Vector3(-268.25f, 0, -200), new Vector3(181.75f, 0, 130), NavArea.Drive, corners));
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i]; var b = corners[i + 1];
            Assert.InRange(OffStreet(map, a), 0, 5.3f);
            if (Vector3.Distance(a, b) > 30)
            {
                // a long leg is a lane: driving +Z it lies east of its street, driving +X it lies south of it
                var d = b - a;
                float off = MathF.Abs(d.X) < 1 ? a.X - Nearest(map.StreetXs, a.X) : a.Z - Nearest(map.StreetZs, a.Z);
                float dir = MathF.Abs(d.X) < 1 ? MathF.Sign(d.Z) : -MathF.Sign(d.X);
                Assert.True(MathF.Sign(off) == dir, $"leg {a} -> {b} is on the wrong side");
            }
        }
        // a walker keeps to the pavements and crossings
        Assert.Equal(PathResult.Complete, streets.FindPath(new Vector3(-278.45f, 0, -261.55f), new Vector3(188.45f, 0, 98.45f), NavArea.Walk, corners));
        Assert.All(corners, c => Assert.Equal(CityNavigation.Walk, OffStreet(map, c), 2));
        // a boat stays on the harbour, an aircraft above every roof
        Assert.Equal(PathResult.Complete, map.WaterGraph!.FindPath(new Vector3(-250, map.WaterLevel, 250), new Vector3(250, map.WaterLevel, 230), NavArea.Water, corners));
        Assert.All(corners, c => Assert.True(c.Z > CityLayout.QuayZ && MathF.Abs(c.Y - map.WaterLevel) < 0.01f));
        float roofs = map.Solids.Max(s => s.Max.Y);
        Assert.Equal(PathResult.Complete, map.AirGraph!.FindPath(new Vector3(-250, roofs + 25, -250), new Vector3(250, roofs + 25, 250), NavArea.Air, corners));
        Assert.All(corners, c => Assert.True(c.Y > roofs + 20));
        // a destination in the middle of a block is off the pavements: the nearest pavement point instead
        Assert.Equal(PathResult.Partial, streets.FindPath(new Vector3(-278.45f, 0, -261.55f), new Vector3(-225, 0, -225), NavArea.Walk, corners));
    }

    static float Nearest(float[] lines, float v) => lines.OrderBy(l => MathF.Abs(l - v)).First();

    [Theory]
    [InlineData(NavArea.Walk, 1.6f)]
    [InlineData(NavArea.Drive, 12f)]
    public void AgentsCrossTheCityToTheirDestinations(NavArea area, float speed)
    {
        var (host, map) = BuildCity();
        using var scope = host;
        var from = area == NavArea.Walk ? new Vector3(-99, 0, -171) : new Vector3(-88.25f, 0, -200);
        var to = area == NavArea.Walk ? new Vector3(-9, 0, -81) : new Vector3(1.75f, 0, -130);
        var agents = new List<PathAgent>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Agent" + i);
            o.Transform.Position = from + new Vector3(0, 0, i * 2.5f);
            var a = o.AddComponent<PathAgent>();
            a.GraphName = CityNavigation.Streets; a.AreaMask = area; a.Speed = speed; a.Acceleration = speed * 2; a.StoppingDistance = 3f;
            Assert.True(a.SetDestination(to));
            agents.Add(a);
        }
        Assert.True(host.TickUntil(() => agents.All(a => a.HasArrived), 2000),
            string.Join("; ", agents.Select(a => $"{a.Name} at {a.Transform.Position}, {a.RemainingDistance:0.00} m left, to {a.SteeringTarget} of {string.Join(" ", a.Corners)} v {a.Velocity}")));
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, to) < 6f));
        Assert.False(host.Log.Contains("off the graph"));
    }
}
