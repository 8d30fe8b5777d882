using System.Numerics;
using Platform.Engine;
using Platform.Navigation;

namespace OpenCity.Scenes;

/// <summary>
/// The three graphs path agents use in the city, made from the street grid and the city map: "streets" (driving
/// lanes two each way, one-way, meeting at junction points, and pavements round every block joined by crossings),
/// "water" (a grid over the harbour at the water's surface) and "air" (a grid above the highest roof).
/// </summary>
public static class CityNavigation
{
    public const string Streets = "streets", Water = "water", Air = "air";
    /// <summary>Lane centres from a street's centre line (inner and outer lane).</summary>
    static readonly float[] LaneOffsets = { 1.75f, 5.25f };
    /// <summary>Pavement walking line from a street's centre line: between the benches and bins by the kerb
    /// (7.6 m) and the lamps at the corners (9.3 m).</summary>
    public const float Walk = 8.45f;
    /// <summary>Where lanes begin and end before a junction's centre.</summary>
    const float StopLine = 9f;
    /// <summary>Height of the air grid above the highest roof.</summary>
    public const float AirClearance = 25f;

    /// <summary>Builds the graphs, puts them on the map and registers them with the engine's path agents.</summary>
    public static void Build(CityMap map)
    {
        map.StreetGraph = BuildStreets(map);
        map.WaterGraph = BuildWater(map);
        map.AirGraph = BuildAir(map);
        if (!GameEngine.HasCurrent) return;
        var nav = NavSystem.Of(GameEngine.Current);
        nav.Register(map.StreetGraph); nav.Register(map.WaterGraph); nav.Register(map.AirGraph);
    }

    static NavGraph BuildStreets(CityMap map)
    {
        var g = new NavGraph(Streets) { SnapDistance = 6f };
        int nx = map.StreetXs.Length, nz = map.StreetZs.Length;
        var junction = new int[nx, nz];
        var corner = new int[nx, nz, 4]; // pavement corners: 0 south-west, 1 south-east, 2 north-west, 3 north-east
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x = map.StreetXs[i], z = map.StreetZs[j];
                junction[i, j] = g.AddNode(new Vector3(x, 0, z), NavNodeKind.Junction);
                for (int k = 0; k < 4; k++)
                    corner[i, j, k] = g.AddNode(new Vector3(x + (k % 2 == 0 ? -Walk : Walk), 0, z + (k < 2 ? -Walk : Walk)), NavNodeKind.Pavement);
                // crossings: over the street along Z (south and north of the junction) and along X (west and east)
                g.Connect(corner[i, j, 0], corner[i, j, 1], NavArea.Walk, costFactor: 1.5f);
                g.Connect(corner[i, j, 2], corner[i, j, 3], NavArea.Walk, costFactor: 1.5f);
                g.Connect(corner[i, j, 0], corner[i, j, 2], NavArea.Walk, costFactor: 1.5f);
                g.Connect(corner[i, j, 1], corner[i, j, 3], NavArea.Walk, costFactor: 1.5f);
            }
        // streets along Z (northbound lanes east of the centre line, southbound west of it)
        for (int i = 0; i < nx; i++)
            for (int j = 0; j + 1 < nz; j++)
            {
                float x = map.StreetXs[i], z0 = map.StreetZs[j], z1 = map.StreetZs[j + 1];
                g.Connect(corner[i, j, 2], corner[i, j + 1, 0], NavArea.Walk);
                g.Connect(corner[i, j, 3], corner[i, j + 1, 1], NavArea.Walk);
                if (CityLayout.IsRemovedSegmentAlongZ(i, j)) continue;
                foreach (var off in LaneOffsets)
                {
                    Lane(g, junction[i, j], new Vector3(x + off, 0, z0 + StopLine), new Vector3(x + off, 0, z1 - StopLine), junction[i, j + 1]);
                    Lane(g, junction[i, j + 1], new Vector3(x - off, 0, z1 - StopLine), new Vector3(x - off, 0, z0 + StopLine), junction[i, j]);
                }
            }
        // streets along X (eastbound lanes south of the centre line, westbound north of it)
        for (int j = 0; j < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                float z = map.StreetZs[j], x0 = map.StreetXs[i], x1 = map.StreetXs[i + 1];
                g.Connect(corner[i, j, 1], corner[i + 1, j, 0], NavArea.Walk);
                g.Connect(corner[i, j, 3], corner[i + 1, j, 2], NavArea.Walk);
                foreach (var off in LaneOffsets)
                {
                    Lane(g, junction[i, j], new Vector3(x0 + StopLine, 0, z - off), new Vector3(x1 - StopLine, 0, z - off), junction[i + 1, j]);
                    Lane(g, junction[i + 1, j], new Vector3(x1 - StopLine, 0, z + off), new Vector3(x0 + StopLine, 0, z + off), junction[i, j]);
                }
            }
        // what stands at walking height in the streets and on the pavements (lamps, benches, bins, kiosks) is
        // steered round; the fences and walls of the lots behind the pavements are left to the lots
        foreach (var s in map.Solids)
        {
            if (s.Min.Y > 2f || s.Max.Y < 0.5f) continue;
            var half = s.Size / 2;
            if (half.X > 60 || half.Z > 60) continue;
            if (!InStreetCorridor(map, s)) continue;
            g.AddBoxObstacle(s.Center, half);
        }
        g.Build();
        return g;
    }

    /// <summary>Does a box reach into a street or its pavements (nearer a street's centre line than the lots)?</summary>
    static bool InStreetCorridor(CityMap map, Area box)
    {
        const float corridor = CityLayout.PavementEdge - 0.3f;
        var min = box.Min; var max = box.Max;
        foreach (var x in map.StreetXs) if (max.X > x - corridor && min.X < x + corridor) return true;
        foreach (var z in map.StreetZs) if (max.Z > z - corridor && min.Z < z + corridor) return true;
        return false;
    }

    /// <summary>A one-way lane from a junction, along the street, into the next junction.</summary>
    static void Lane(NavGraph g, int fromJunction, Vector3 start, Vector3 end, int toJunction)
    {
        int a = g.AddNode(start, NavNodeKind.Lane), b = g.AddNode(end, NavNodeKind.Lane);
        g.Connect(fromJunction, a, NavArea.Drive, oneWay: true);
        g.Connect(a, b, NavArea.Drive, oneWay: true);
        g.Connect(b, toJunction, NavArea.Drive, oneWay: true);
    }

    static NavGraph BuildWater(CityMap map)
    {
        var g = new NavGraph(Water) { SnapDistance = 12f };
        var w = map.Water;
        const float step = 20f, margin = 8f;
        float y = map.WaterLevel;
        Grid(g, w.Min.X + margin, w.Min.Z + margin, w.Max.X - margin, w.Max.Z - margin, step, y, NavNodeKind.Water, NavArea.Water,
            p => !map.IsInsideSolid(new Vector3(p.X, y + 0.5f, p.Z), 4f));
        g.Build();
        return g;
    }

    static NavGraph BuildAir(CityMap map)
    {
        var g = new NavGraph(Air) { SnapDistance = 400f };
        float top = 0;
        foreach (var s in map.Solids) top = MathF.Max(top, s.Max.Y);
        float h = map.HalfSize - 10f;
        Grid(g, -h, -h, h, h, 30f, top + AirClearance, NavNodeKind.Air, NavArea.Air, null);
        g.Build();
        return g;
    }

    /// <summary>A grid of points joined to their eight neighbours (where both ends are kept).</summary>
    static void Grid(NavGraph g, float x0, float z0, float x1, float z1, float step, float y, NavNodeKind kind, NavArea area, Func<Vector3, bool>? keep)
    {
        int nx = Math.Max(1, (int)((x1 - x0) / step) + 1), nz = Math.Max(1, (int)((z1 - z0) / step) + 1);
        var id = new int[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var p = new Vector3(x0 + i * step, y, z0 + j * step);
                id[i, j] = keep == null || keep(p) ? g.AddNode(p, kind) : -1;
            }
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                if (id[i, j] < 0) continue;
                if (i + 1 < nx && id[i + 1, j] >= 0) g.Connect(id[i, j], id[i + 1, j], area);
                if (j + 1 < nz && id[i, j + 1] >= 0) g.Connect(id[i, j], id[i, j + 1], area);
                if (i + 1 < nx && j + 1 < nz && id[i + 1, j + 1] >= 0) g.Connect(id[i, j], id[i + 1, j + 1], area);
                if (i > 0 && j + 1 < nz && id[i - 1, j + 1] >= 0) g.Connect(id[i, j], id[i - 1, j + 1], area);
            }
    }
}
