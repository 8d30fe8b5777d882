using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>A place in the world: position and rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose At(float x, float y, float z, float yaw = 0) => new(new Vector3(x, y, z), MathX.Euler(0, yaw, 0));
}

/// <summary>A box-shaped area of the world (an indoor zone, the water...).</summary>
public readonly record struct Area(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
    /// <summary>Whether the point lies inside (edges included).</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>Whether the point lies inside the footprint, grown by <paramref name="margin"/> on every side, ignoring height.</summary>
    public bool ContainsFlat(Vector3 p, float margin = 0) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Z - margin && p.Z <= Max.Z + margin;
}

/// <summary>Where things are in the built city, for the scene builders to place gameplay objects.</summary>
public sealed class CityMap
{
    /// <summary>Start point of the character per level (20).</summary>
    public readonly List<Pose> StartPoints = new();
    /// <summary>Parking spots for the parked display vehicles.</summary>
    public Pose CarSpot, TankSpot, HelicopterSpot, BoatSpot;
    /// <summary>Extra spots along streets (parked cars, traffic, pickups): the middle of each inner lane, facing the way traffic drives.</summary>
    public readonly List<Pose> StreetSpots = new();
    public readonly List<Pose> SavePointSpots = new();
    public readonly List<Pose> FinishSpots = new();
    public readonly List<Pose> HazardSpots = new();
    public readonly List<Area> IndoorZones = new();
    /// <summary>The lake or harbour: its area; the water surface is at Center.Y + Size.Y / 2.</summary>
    public Area Water;
    /// <summary>Spots for attractions: 0 Ferris wheel, 1 roller coaster, 2 club dance floor, 3 club bar, 4 club seats.</summary>
    public readonly List<Pose> AttractionSpots = new();
    /// <summary>Half the city's extent in X and Z, metres.</summary>
    public float HalfSize = 300;

    // ---- added by the city builder ----
    /// <summary>Height of the water surface.</summary>
    public float WaterLevel => Water.Center.Y + Water.Size.Y / 2;
    /// <summary>The water object (tag "Water", layer Water): its renderer and a trigger box covering <see cref="Water"/>.</summary>
    public SceneObject? WaterObject;
    /// <summary>A child of the water tagged "WaterTrigger" with a trigger box over the same volume.</summary>
    public SceneObject? WaterTriggerObject;
    /// <summary>Named attraction spots (the same poses as in <see cref="AttractionSpots"/>).</summary>
    public Pose FerrisWheelSpot, RollerCoasterSpot, ClubSpot, ClubBarSpot, ClubSeatSpot;
    /// <summary>Free ground around the ride spots, metres (nothing of the city stands within it).</summary>
    public float RideClearRadius = 16;
    /// <summary>Every solid collider box of the city (axis-aligned bounds), for placement checks.</summary>
    public readonly List<Area> Solids = new();
    /// <summary>Names of the indoor zones, in the order of <see cref="IndoorZones"/>.</summary>
    public readonly List<string> IndoorNames = new();
    /// <summary>Lines of the street grid: X of the streets that run along Z, and Z of the streets that run along X.</summary>
    public float[] StreetXs = Array.Empty<float>(), StreetZs = Array.Empty<float>();
    /// <summary>The path agents' graphs: streets and pavements, the harbour's water, the air above the roofs.</summary>
    public Platform.Navigation.NavGraph? StreetGraph, WaterGraph, AirGraph;
    /// <summary>Counts from the last build.</summary>
    public int RendererCount, VertexCount, ColliderCount;

    /// <summary>Whether a point (at any height) stands inside a solid box grown by <paramref name="margin"/>.</summary>
    public bool IsInsideSolid(Vector3 p, float margin = 0)
    {
        foreach (var s in Solids)
            if (p.Y >= s.Min.Y - margin && p.Y <= s.Max.Y + margin && s.ContainsFlat(p, margin)) return true;
        return false;
    }
}

/// <summary>Builds the city in code: ground, streets, blocks of buildings, a park, the harbour.</summary>
public static class CityBuilder
{
    /// <summary>Builds the city under <paramref name="root"/> and says where things are.</summary>
    public static CityMap Build(Transform root)
    {
        var map = new CityMap();
        foreach (var _ in BuildStaged(root, map)) { }
        return map;
    }

    /// <summary>Builds the city in stages, yielding progress from 0 to 1 between them (for a loading bar).</summary>
    public static IEnumerable<float> BuildStaged(Transform root, CityMap map)
    {
        var city = new CityContext(root, map);
        city.PlanSpots();
        yield return 0.05f;
        CityStreets.BuildGround(city);
        yield return 0.15f;
        CityStreets.BuildStreets(city);
        yield return 0.3f;
        for (int r = 0; r < CityLayout.Rows; r++)
        {
            for (int c = 0; c < CityLayout.Columns; c++) CityBlocks.BuildBlock(city, c, r);
            yield return 0.3f + 0.4f * (r + 1) / CityLayout.Rows;
        }
        CityStreets.BuildStreetProps(city);
        CityStreets.BuildHarbour(city);
        yield return 0.85f;
        city.Finish();
        CityNavigation.Build(map);
        yield return 1f;
    }
}

/// <summary>The street grid and where the special blocks are.</summary>
internal static class CityLayout
{
    public const float Extent = 300;
    public const float Pitch = 90;
    public const int Columns = 6, Rows = 5;
    /// <summary>Half the asphalt width (two lanes each way, 3.5 m each).</summary>
    public const float RoadHalf = 7;
    /// <summary>Distance from a street's centre line to the inner edge of its pavement.</summary>
    public const float PavementEdge = 11;
    /// <summary>Half the buildable lot of a block.</summary>
    public const float LotHalf = Pitch / 2 - PavementEdge;
    /// <summary>Distance from a block centre to its kerb.</summary>
    public const float KerbHalf = Pitch / 2 - RoadHalf;
    public const float PavementY = 0.12f;
    public const float QuayZ = 196;
    public const float WaterY = -0.5f;
    public const float SeabedY = -6f;
    public const float SeaEnd = 300;

    public static float StreetX(int i) => -270 + Pitch * i;   // 0..6
    public static float StreetZ(int j) => -270 + Pitch * j;   // 0..5 (the last one runs along the harbour)
    public const int StreetXCount = 7, StreetZCount = 6;
    public static float BlockX(int c) => -225 + Pitch * c;
    public static float BlockZ(int r) => -225 + Pitch * r;

    public enum Kind { Buildings, Downtown, Houses, Park, Plaza, Stadium, TankYard, Mall, Garage, Helipad, Fair, Club, Warehouse }

    // rows from south (r = 0) to the harbour (r = 4), columns from west (c = 0) to east
    static readonly Kind[,] kinds =
    {
        { Kind.TankYard, Kind.Houses, Kind.Buildings, Kind.Buildings, Kind.Houses, Kind.Stadium },
        { Kind.Buildings, Kind.Buildings, Kind.Mall, Kind.Downtown, Kind.Garage, Kind.Buildings },
        { Kind.Buildings, Kind.Buildings, Kind.Downtown, Kind.Plaza, Kind.Downtown, Kind.Buildings },
        { Kind.Houses, Kind.Park, Kind.Park, Kind.Downtown, Kind.Club, Kind.Buildings },
        { Kind.Houses, Kind.Fair, Kind.Buildings, Kind.Buildings, Kind.Helipad, Kind.Warehouse },
    };
    public static Kind KindOf(int c, int r) => kinds[r, c];

    /// <summary>The street running along Z at x = -90 is left out between z = 0 and z = 90: the park spans both blocks.</summary>
    public static bool IsRemovedSegmentAlongZ(int streetXIndex, int fromZIndex) => streetXIndex == 2 && fromZIndex == 3;
}

/// <summary>Working state of one city build.</summary>
internal sealed class CityContext
{
    public readonly CityMap Map;
    public readonly Transform Root;
    public readonly Random Rng = new(20240611);
    public readonly CityMeshCells Cells;
    public readonly CitySolids Solids;
    public readonly Transform SolidRoot;
    /// <summary>Spots kept free of props: centre on the ground and radius.</summary>
    public readonly List<(Vector2 at, float radius)> Reserved = new();
    public readonly Material SolidMaterial, GlowMaterial, WaterMaterial;

    public CityContext(Transform root, CityMap map)
    {
        Root = root; Map = map;
        map.HalfSize = CityLayout.Extent;
        SolidRoot = new SceneObject("CityColliders", root).Transform;
        Solids = new CitySolids(SolidRoot, map.Solids);
        // the windows of the window grids on the facades
        SolidMaterial = new Material(Color.White, "CityVertexColour") { Pattern = CityColors.Windows };
        GlowMaterial = new Material(Color.White, "CityLights") { Unlit = true };
        WaterMaterial = new Material(new Color(0.2f, 0.55f, 0.8f, 0.7f), "CityWater") { Transparent = true };
        Cells = new CityMeshCells(CityLayout.Extent, SolidMaterial, GlowMaterial);
        map.StreetXs = new float[CityLayout.StreetXCount];
        map.StreetZs = new float[CityLayout.StreetZCount];
        for (int i = 0; i < CityLayout.StreetXCount; i++) map.StreetXs[i] = CityLayout.StreetX(i);
        for (int j = 0; j < CityLayout.StreetZCount; j++) map.StreetZs[j] = CityLayout.StreetZ(j);
    }

    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
    public bool Chance(float p) => Rng.NextDouble() < p;
    public T Pick<T>(T[] items) => items[Rng.Next(items.Length)];

    public void Reserve(Vector3 p, float radius) => Reserved.Add((new Vector2(p.X, p.Z), radius));
    public bool IsReserved(float x, float z, float pad = 0)
    {
        var q = new Vector2(x, z);
        foreach (var (at, r) in Reserved) if (Vector2.DistanceSquared(at, q) < (r + pad) * (r + pad)) return true;
        return false;
    }

    /// <summary>A point on the pavement of block (c, r): side 0 south, 1 north, 2 west, 3 east; <paramref name="along"/> runs along the side.</summary>
    public static Vector3 PavementPoint(int c, int r, int side, float along, float inset = 36f)
    {
        float cx = CityLayout.BlockX(c), cz = CityLayout.BlockZ(r);
        return side switch
        {
            0 => new Vector3(cx + along, 0, cz - inset),
            1 => new Vector3(cx + along, 0, cz + inset),
            2 => new Vector3(cx - inset, 0, cz + along),
            _ => new Vector3(cx + inset, 0, cz + along),
        };
    }

    static Pose Face(Vector3 p, float yaw) => new(p, MathX.Euler(0, yaw, 0));

    /// <summary>Decides every gameplay spot first, so props keep clear of them.</summary>
    public void PlanSpots()
    {
        var m = Map;
        // level start points, on pavements around the interesting places (yaw: 0 north, 90 east, 180 south, 270 west)
        (int c, int r, int side, float along, float yaw)[] starts =
        {
            (3, 2, 2, 0, 90),     // plaza and the tower
            (1, 3, 0, 45, 0),     // park, south side
            (2, 4, 1, 45, 0),     // harbour front (x = 0)
            (3, 4, 1, -15, 0),    // by the pier
            (1, 4, 0, 0, 0),      // fairground
            (4, 4, 2, 0, 90),     // helipad
            (5, 0, 1, 0, 180),    // stadium
            (0, 0, 3, 0, 270),    // tank yard
            (2, 1, 1, 0, 180),    // mall entrance
            (4, 1, 2, 0, 90),     // car park
            (4, 3, 0, -10, 0),    // night club
            (5, 4, 2, 0, 90),     // warehouse
            (3, 3, 1, 0, 0),      // downtown north
            (0, 3, 1, 0, 0),      // houses by the harbour
            (1, 0, 1, 0, 180),    // houses south
            (4, 0, 3, 0, 90),     // houses south-east
            (5, 2, 2, 0, 270),    // east side
            (0, 2, 0, 0, 0),      // west side
            (2, 0, 1, 0, 0),      // south, by the mall
            (5, 3, 1, 0, 0),      // north-east
        };
        foreach (var s in starts)
        {
            var p = PavementPoint(s.c, s.r, s.side, s.along);
            if (s.r == 4 && s.side == 1) p.Z = 191.5f; // on the harbour promenade
            m.StartPoints.Add(Face(p, s.yaw));
            Reserve(p, 3);
        }

        m.CarSpot = Pose.At(5.25f, 0, -62, 0);                       // outer northbound lane of the street x = 0
        m.TankSpot = Pose.At(-225, 0, -225, 90);                      // middle of the tank yard
        m.HelicopterSpot = Pose.At(135, 0, 135, 180);                 // on the helipad
        m.BoatSpot = Pose.At(49.6f, CityLayout.WaterY, 226, 90);      // moored alongside the pier, bow to the open harbour
        Reserve(m.CarSpot.Position, 8); Reserve(m.TankSpot.Position, 12); Reserve(m.HelicopterSpot.Position, 14);

        // inner lanes of every street segment, both ways
        for (int i = 0; i < CityLayout.StreetXCount; i++)
            for (int j = 0; j + 1 < CityLayout.StreetZCount; j++)
            {
                if (CityLayout.IsRemovedSegmentAlongZ(i, j)) continue;
                float x = CityLayout.StreetX(i), mz = (CityLayout.StreetZ(j) + CityLayout.StreetZ(j + 1)) / 2;
                m.StreetSpots.Add(Pose.At(x + 1.75f, 0, mz, 0));
                m.StreetSpots.Add(Pose.At(x - 1.75f, 0, mz, 180));
            }
        for (int j = 0; j < CityLayout.StreetZCount; j++)
            for (int i = 0; i + 1 < CityLayout.StreetXCount; i++)
            {
                float z = CityLayout.StreetZ(j), mx = (CityLayout.StreetX(i) + CityLayout.StreetX(i + 1)) / 2;
                m.StreetSpots.Add(Pose.At(mx, 0, z - 1.75f, 90));
                m.StreetSpots.Add(Pose.At(mx, 0, z + 1.75f, 270));
            }

        m.SavePointSpots.Add(Pose.At(45, 0, -72, 0));        // plaza, south of the tower
        m.SavePointSpots.Add(Pose.At(-90, 0, 28, 0));        // park, on the path south of the fountain
        m.SavePointSpots.Add(Pose.At(-100, 0, 191.5f, 90));  // harbour promenade, facing along it (a jump lands 5 m ahead: not in the water)
        m.SavePointSpots.Add(Pose.At(-163, 0, 108, 45));     // fairground corner
        m.SavePointSpots.Add(Pose.At(112, 0, 112, 45));      // helipad lot corner
        m.SavePointSpots.Add(Pose.At(-30, 0, -106, 180));    // mall forecourt
        foreach (var s in m.SavePointSpots) Reserve(s.Position, 3);

        m.FinishSpots.Add(Pose.At(225, 0, -225, 90));        // stadium pitch
        m.FinishSpots.Add(Pose.At(250, 0, 191.5f, 90));      // east end of the promenade
        m.FinishSpots.Add(Pose.At(-25, 0, 45, 90));          // park, east lawn
        m.FinishSpots.Add(Pose.At(45, 0, -22, 0));           // plaza, north of the tower
        m.FinishSpots.Add(Pose.At(-240, 0, -240, 45));       // tank yard corner
        m.FinishSpots.Add(Pose.At(0, CityLayout.WaterY, 268, 0)); // open water, for the boat
        foreach (var s in m.FinishSpots) Reserve(s.Position, 4);

        // hazards in the middle of crossroads, where vehicles can steer round them
        (int i, int j)[] hazards = { (1, 1), (3, 1), (5, 1), (2, 2), (4, 3), (1, 4), (5, 4), (3, 5) };
        foreach (var (i, j) in hazards)
        {
            var p = new Vector3(CityLayout.StreetX(i), 0, CityLayout.StreetZ(j));
            m.HazardSpots.Add(Pose.At(p.X, 0, p.Z, 0));
            Reserve(p, 6);
        }

        m.FerrisWheelSpot = Pose.At(-150, 0, 150, 180);
        m.RollerCoasterSpot = Pose.At(-118, 0, 118, 0);
        Reserve(m.FerrisWheelSpot.Position, m.RideClearRadius); Reserve(m.RollerCoasterSpot.Position, m.RideClearRadius);
    }

    /// <summary>Merges the meshes into renderers and records the counts.</summary>
    public void Finish()
    {
        var meshRoot = new SceneObject("CityMeshes", Root).Transform;
        int made = Cells.Flush(meshRoot);
        Map.RendererCount += made;
        Map.ColliderCount += Solids.Count;
        foreach (var r in meshRoot.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            Map.VertexCount += r.Mesh?.Vertices.Length ?? 0;
    }
}
