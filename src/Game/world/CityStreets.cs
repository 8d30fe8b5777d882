using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using static OpenCity.Scenes.CityLayout;

namespace OpenCity.Scenes;

/// <summary>The ground, the street grid with its markings and props, and the harbour.</summary>
internal static class CityStreets
{
    const float MarkY = 0.02f;

    public static void BuildGround(CityContext city)
    {
        // asphalt under the whole land; blocks and pavements are slabs on top of it
        for (float x = -Extent; x < Extent; x += CityMeshCells.CellSize)
            for (float z = -Extent; z < QuayZ; z += CityMeshCells.CellSize)
                city.Cells.Solid(x + 1, z + 1, 8).Flat(x, z, x + CityMeshCells.CellSize, MathF.Min(z + CityMeshCells.CellSize, QuayZ), 0, CityColors.Asphalt);
        city.Solids.AddUntracked("Ground", new Vector3(-Extent, SeabedY - 0.5f, -Extent), new Vector3(Extent, 0, QuayZ), "Ground");

        // pavement slabs of the blocks (kerbs are their sides)
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (KindOf(c, r) == Kind.Park) continue;
                float cx = BlockX(c), cz = BlockZ(r);
                Slab(city, cx - KerbHalf, cz - KerbHalf, cx + KerbHalf, cz + KerbHalf);
            }
        // the park spans two blocks and the street between them
        Slab(city, BlockX(1) - KerbHalf, BlockZ(3) - KerbHalf, BlockX(2) + KerbHalf, BlockZ(3) + KerbHalf);
        // the belt round the ring road and the harbour promenade
        float ring = StreetX(6) + RoadHalf; // 277
        Slab(city, -Extent, -Extent, -ring, QuayZ);
        Slab(city, ring, -Extent, Extent, QuayZ);
        Slab(city, -ring, -Extent, ring, -ring);
        Slab(city, -ring, StreetZ(5) + RoadHalf, ring, QuayZ);
        float grassFrom = ring + 4;
        GrassStrip(city, -Extent, -Extent, -grassFrom, QuayZ - 8);
        GrassStrip(city, grassFrom, -Extent, Extent, QuayZ - 8);
        GrassStrip(city, -grassFrom, -Extent, grassFrom, -grassFrom);
        // pines on the belt and a low stone wall at the edge of the world
        for (float z = -290; z < QuayZ - 12; z += 14)
        {
            CityProps.Pine(city, -291 + city.Range(-2, 2), z + city.Range(-2, 2), city.Range(0.9f, 1.4f));
            CityProps.Pine(city, 291 + city.Range(-2, 2), z + city.Range(-2, 2), city.Range(0.9f, 1.4f));
        }
        for (float x = -276; x < 276; x += 14)
            CityProps.Pine(city, x + city.Range(-2, 2), -291 + city.Range(-2, 2), city.Range(0.9f, 1.4f));
        EdgeWall(city, new Vector3(-Extent, 0, -Extent), new Vector3(-Extent + 0.6f, 1.2f, QuayZ));
        EdgeWall(city, new Vector3(Extent - 0.6f, 0, -Extent), new Vector3(Extent, 1.2f, QuayZ));
        EdgeWall(city, new Vector3(-Extent, 0, -Extent), new Vector3(Extent, 1.2f, -Extent + 0.6f));
        // invisible walls keep everything, flying or floating, inside the map
        city.Solids.AddUntracked("WorldEdgeWest", new Vector3(-Extent - 2, -10, -Extent - 2), new Vector3(-Extent, 250, SeaEnd + 2), "Untagged");
        city.Solids.AddUntracked("WorldEdgeEast", new Vector3(Extent, -10, -Extent - 2), new Vector3(Extent + 2, 250, SeaEnd + 2), "Untagged");
        city.Solids.AddUntracked("WorldEdgeSouth", new Vector3(-Extent - 2, -10, -Extent - 2), new Vector3(Extent + 2, 250, -Extent), "Untagged");
        city.Solids.AddUntracked("WorldEdgeNorth", new Vector3(-Extent - 2, -10, SeaEnd), new Vector3(Extent + 2, 250, SeaEnd + 2), "Untagged");

        Scenery(city);
    }

    static void Slab(CityContext city, float x0, float z0, float x1, float z1)
    {
        var b = city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 24);
        b.Box(new Vector3(x0, 0, z0), new Vector3(x1, PavementY, z1), CityColors.Kerb, CityColors.Pavement);
    }

    static void GrassStrip(CityContext city, float x0, float z0, float x1, float z1) =>
        city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 8).Flat(x0, z0, x1, z1, PavementY + 0.01f, CityColors.GrassDark);

    static void EdgeWall(CityContext city, Vector3 min, Vector3 max)
    {
        city.Cells.Solid((min.X + max.X) / 2, (min.Z + max.Z) / 2, 24).Box(min, max, CityColors.Rock, CityColors.RoofLight);
        city.Solids.Add("EdgeWall", min, max, "Ground");
    }

    /// <summary>Low-poly hills round the land and islands on the far sea, seen from the city.</summary>
    static void Scenery(CityContext city)
    {
        var b = city.Cells.Solid(-Extent, -Extent, 100);
        b.Flat(-Extent - 400, -Extent - 400, -Extent, QuayZ, -0.02f, CityColors.GrassDark);
        b = city.Cells.Solid(Extent, -Extent, 100);
        b.Flat(Extent, -Extent - 400, Extent + 400, QuayZ, -0.02f, CityColors.GrassDark);
        b = city.Cells.Solid(0, -Extent, 100);
        b.Flat(-Extent, -Extent - 400, Extent, -Extent, -0.02f, CityColors.GrassDark);
        for (int i = 0; i < 26; i++)
        {
            float t = i / 26f;
            // along the west, south and east sides, 60 to 160 m out
            float side = t * 3;
            float along = (side % 1) * 700 - 350, outward = city.Range(70, 170);
            Vector3 at = side < 1 ? new(-Extent - outward, 0, along - 50) : side < 2 ? new(along, 0, -Extent - outward) : new(Extent + outward, 0, along - 50);
            float rad = city.Range(35, 75), h = city.Range(18, 50);
            var hb = city.Cells.Solid(at.X, at.Z, 200);
            hb.Cone(at - new Vector3(0, 1, 0), rad, h, i % 2 == 0 ? CityColors.Grass : CityColors.Pine);
        }
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-320 + i * 160 + city.Range(-30, 30), WaterY - 1, SeaEnd + city.Range(120, 220));
            var ib = city.Cells.Solid(at.X, at.Z, 200);
            ib.Cone(at, city.Range(40, 70), city.Range(14, 30), CityColors.Grass);
            ib.Cylinder(at - new Vector3(0, 0.5f, 0), 75, 1.2f, CityColors.Sand);
        }
    }

    // ---- streets: markings, crossings, stop lines ----

    public static void BuildStreets(CityContext city)
    {
        for (int j = 0; j < StreetZCount; j++)
            for (int i = 0; i + 1 < StreetXCount; i++)
                Segment(city, false, StreetZ(j), StreetX(i), StreetX(i + 1));
        for (int i = 0; i < StreetXCount; i++)
            for (int j = 0; j + 1 < StreetZCount; j++)
                if (!IsRemovedSegmentAlongZ(i, j)) Segment(city, true, StreetX(i), StreetZ(j), StreetZ(j + 1));
    }

    /// <summary>Markings of one street segment between two crossroads. In (along, across) terms, traffic heading
    /// towards +along keeps to across &lt; 0 (driving on the right) for both directions of street.</summary>
    static void Segment(CityContext city, bool alongZ, float line, float a0, float a1)
    {
        float mid = (a0 + a1) / 2;
        // markings are thin: far away they are less than a pixel wide, so they count as detail
        var b = alongZ ? city.Cells.Small(line, mid, 1500) : city.Cells.Small(mid, line, 1500);
        void Mark(float s0, float s1, float c0, float c1, Color col)
        {
            float x0, x1, z0, z1;
            if (alongZ) { x0 = line - c1; x1 = line - c0; z0 = s0; z1 = s1; }
            else { x0 = s0; x1 = s1; z0 = line + c0; z1 = line + c1; }
            b.Flat(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1), MarkY, col);
        }
        // zebra crossings at both ends
        for (int k = 0; k < 7; k++)
        {
            float c0 = -6.5f + k * 2;
            Mark(a0 + 7.5f, a0 + 10.5f, c0, c0 + 1, CityColors.White);
            Mark(a1 - 10.5f, a1 - 7.5f, c0, c0 + 1, CityColors.White);
        }
        // stop lines before the crossings, on the side of the incoming traffic
        Mark(a1 - 11.5f, a1 - 11.1f, -6.8f, -0.3f, CityColors.White);
        Mark(a0 + 11.1f, a0 + 11.5f, 0.3f, 6.8f, CityColors.White);
        // double yellow centre line and dashed lane lines
        float s0 = a0 + 12, s1 = a1 - 12;
        Mark(s0, s1, -0.28f, -0.12f, CityColors.Yellow);
        Mark(s0, s1, 0.12f, 0.28f, CityColors.Yellow);
        for (float s = s0 + 1; s + 3 <= s1; s += 7)
        {
            Mark(s, s + 3, -3.58f, -3.42f, CityColors.White);
            Mark(s, s + 3, 3.42f, 3.58f, CityColors.White);
        }
    }

    // ---- street furniture ----

    public static void BuildStreetProps(CityContext city)
    {
        const float propInset = KerbHalf - 0.6f; // 0.6 m in from the kerb
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var kind = KindOf(c, r);
                for (int side = 0; side < 4; side++)
                {
                    // the park's inner sides face the left-out street: they are lawn, not pavement
                    if (kind == Kind.Park && ((c == 1 && side == 3) || (c == 2 && side == 2))) continue;
                    var outward = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
                    foreach (float along in new[] { -24f, 24f })
                    {
                        var p = CityContext.PavementPoint(c, r, side, along, propInset);
                        if (!city.IsReserved(p.X, p.Z, 1)) CityProps.LampPost(city, p.X, p.Z, outward);
                    }
                    if (kind is Kind.Park or Kind.Plaza) continue; // they have their own trees
                    foreach (float along in new[] { -11f, 11f })
                    {
                        var p = CityContext.PavementPoint(c, r, side, along, propInset);
                        if (!city.IsReserved(p.X, p.Z, 1.5f)) CityProps.Tree(city, p.X, p.Z, city.Range(0.8f, 1.1f));
                    }
                }
            }
        // lamps on the belt's pavement along the ring road
        float belt = StreetX(6) + RoadHalf + 0.6f;
        for (float s = -225; s <= 135; s += 45)
        {
            CityProps.LampPost(city, -belt, s, Vector3.UnitX);
            CityProps.LampPost(city, belt, s, -Vector3.UnitX);
        }
        for (float s = -225; s <= 225; s += 45) CityProps.LampPost(city, s, -belt, Vector3.UnitZ);

        // traffic lights on two opposite corners of every crossroads
        for (int i = 0; i < StreetXCount; i++)
            for (int j = 0; j < StreetZCount; j++)
            {
                float x = StreetX(i), z = StreetZ(j), o = PavementEdge - 1.7f;
                CityProps.TrafficLight(city, x + o, z + o);
                CityProps.TrafficLight(city, x - o, z - o);
            }

        // parked cars, now and then, up on the pavement against the kerb: the lanes stay free for driving
        for (int j = 0; j < StreetZCount; j++)
            for (int i = 0; i + 1 < StreetXCount; i++)
                ParkedCars(city, false, StreetZ(j), StreetX(i), StreetX(i + 1));
        for (int i = 0; i < StreetXCount; i++)
            for (int j = 0; j + 1 < StreetZCount; j++)
                if (!IsRemovedSegmentAlongZ(i, j)) ParkedCars(city, true, StreetX(i), StreetZ(j), StreetZ(j + 1));
    }

    static void ParkedCars(CityContext city, bool alongZ, float line, float a0, float a1)
    {
        float mid = (a0 + a1) / 2;
        // between the trees (11 m from the middle) and the lamps (24 m)
        foreach (float off in new[] { -20.5f, -15.5f, 15.5f, 20.5f })
            foreach (float across in new[] { -(RoadHalf + 1.35f), RoadHalf + 1.35f })
            {
                if (!city.Chance(0.28f)) continue;
                float s = mid + off;
                float x = alongZ ? line - across : s, z = alongZ ? s : line + across;
                if (city.IsReserved(x, z, 3)) continue;
                bool towardsPlus = across < 0;
                float yaw = alongZ ? (towardsPlus ? 0 : 180) : (towardsPlus ? 90 : 270);
                CityProps.ParkedCar(city, x, z, yaw, PavementY);
            }
    }

    // ---- harbour ----

    public static void BuildHarbour(CityContext city)
    {
        var map = city.Map;
        // quay wall down to the sea bed, with a stone coping
        for (float x = -Extent; x < Extent; x += CityMeshCells.CellSize)
        {
            var b = city.Cells.Solid(x + 1, QuayZ - 1, 200);
            b.Quad(new(x + 100, SeabedY, QuayZ), new(x + 100, PavementY, QuayZ), new(x, PavementY, QuayZ), new(x, SeabedY, QuayZ), CityColors.Rock);
            b.Box(new Vector3(x, PavementY, QuayZ - 0.6f), new Vector3(x + 100, PavementY + 0.15f, QuayZ), CityColors.Kerb);
            // sea bed
            b.Flat(x, QuayZ, x + 100, SeaEnd, SeabedY, CityColors.Seabed);
        }
        city.Solids.AddUntracked("SeaBed", new Vector3(-Extent, SeabedY - 1, QuayZ), new Vector3(Extent, SeabedY, SeaEnd), "Ground");

        // promenade: lamps by the water, benches looking out to sea, bollards
        for (float x = -255; x <= 255; x += 30)
        {
            if (MathF.Abs(x - 43) < 6) continue;
            CityProps.LampPost(city, x, QuayZ - 1.2f, -Vector3.UnitZ);
            if (!city.IsReserved(x + 15, 193, 1)) CityProps.Bench(city, x + 15, 193.6f, 0);
        }
        for (float x = -270; x <= 270; x += 6)
        {
            if (MathF.Abs(x - 43) < 5 || MathF.Abs(x + 34) < 8) continue; // pier and slipway
            city.Cells.Solid(x, QuayZ, 30).Cylinder(new Vector3(x, PavementY, QuayZ - 0.9f), 0.15f, 0.7f, CityColors.DarkMetal);
        }

        // pier, with a T head at the end
        var wood = CityColors.Wood;
        var pb = city.Cells.Solid(43, 230, 3000);
        const float deckTop = 0.15f;
        pb.Box(new Vector3(40, -0.25f, QuayZ - 0.5f), new Vector3(46, deckTop, 256), wood, wood.Scaled(1.1f));
        pb.Box(new Vector3(34, -0.25f, 256), new Vector3(52, deckTop, 263), wood, wood.Scaled(1.1f));
        for (float z = QuayZ + 4; z <= 262; z += 6)
        {
            foreach (float x in z > 255 ? new[] { 34.5f, 40.5f, 45.5f, 51.5f } : new[] { 40.5f, 45.5f })
                pb.Cylinder(new Vector3(x, SeabedY, z), 0.25f, -SeabedY - 0.2f, CityColors.Trunk);
        }
        for (float z = QuayZ + 2; z < 256; z += 3)
        {
            pb.BoxAt(new Vector3(40.1f, deckTop + 0.5f, z), new Vector3(0.1f, 1, 0.1f), CityColors.White);
            pb.BoxAt(new Vector3(45.9f, deckTop + 0.5f, z), new Vector3(0.1f, 1, 0.1f), CityColors.White);
        }
        pb.BoxAt(new Vector3(40.1f, deckTop + 1, 226), new Vector3(0.08f, 0.08f, 60), CityColors.White);
        pb.BoxAt(new Vector3(45.9f, deckTop + 1, 226), new Vector3(0.08f, 0.08f, 60), CityColors.White);
        city.Solids.Add("Pier", new Vector3(40, -0.4f, QuayZ - 0.5f), new Vector3(46, deckTop, 256), "Ground");
        city.Solids.Add("PierHead", new Vector3(34, -0.4f, 256), new Vector3(52, deckTop, 263), "Ground");
        CityProps.LampPost(city, 35, 262, Vector3.UnitX, false);
        CityProps.LampPost(city, 51, 262, -Vector3.UnitX, false);

        // two moored boats on the west side of the pier (the player's boat waits on the east side)
        MooredBoat(city, 35.5f, 212, CityColors.White, CityColors.Red);
        MooredBoat(city, 35.5f, 236, CityColors.Cars[1], CityColors.White);

        // slipway: a ramp out of the water for swimmers and boats
        const float sx0 = -40, sx1 = -28, slopeLen = 22, drop = 3.5f;
        float pitch = MathF.Atan2(drop, slopeLen) * 180 / MathF.PI;
        var sb = city.Cells.Solid(-34, QuayZ + 10, 100);
        sb.Quad(new(sx0, -drop, QuayZ + slopeLen), new(sx0, PavementY, QuayZ), new(sx1, PavementY, QuayZ), new(sx1, -drop, QuayZ + slopeLen), CityColors.Concrete);
        float len = MathF.Sqrt(slopeLen * slopeLen + drop * drop);
        city.Solids.AddRotated("Slipway", new Vector3((sx0 + sx1) / 2, -drop / 2 - 0.25f, QuayZ + slopeLen / 2), new Vector3(sx1 - sx0, 0.5f, len), MathX.Euler(pitch, 0, 0), "Ground");

        // breakwater of rocks at the far edge of the harbour
        for (float x = -Extent; x < Extent; x += 8)
        {
            var rb = city.Cells.Solid(x, SeaEnd - 2, 60);
            rb.BoxYaw(new Vector3(x + city.Range(0, 8), city.Range(-0.5f, 0.5f), SeaEnd - 2 + city.Range(-1, 1)), new Vector3(city.Range(5, 9), city.Range(2.5f, 4), city.Range(3, 5)), city.Range(0, 90), CityColors.Rock.Scaled(city.Range(0.85f, 1.1f)));
        }
        city.Solids.Add("Breakwater", new Vector3(-Extent, SeabedY, SeaEnd - 4), new Vector3(Extent, 1.5f, SeaEnd), "Ground");
        // a lighthouse on the breakwater
        var lh = city.Cells.Solid(200, SeaEnd - 2, 300);
        lh.Cylinder(new Vector3(200, 1.5f, SeaEnd - 2), 1.8f, 12, CityColors.White);
        lh.Cylinder(new Vector3(200, 5, SeaEnd - 2), 1.85f, 2, CityColors.Red);
        lh.Cylinder(new Vector3(200, 9.5f, SeaEnd - 2), 1.85f, 2, CityColors.Red);
        lh.Cone(new Vector3(200, 15.5f, SeaEnd - 2), 1.6f, 2, CityColors.Red);
        city.Cells.Glow(200, SeaEnd - 2, 100).Cylinder(new Vector3(200, 13.5f, SeaEnd - 2), 1.2f, 2, CityColors.Lamp);
        city.Solids.Add("Lighthouse", new Vector3(198.2f, 1.5f, SeaEnd - 3.8f), new Vector3(201.8f, 17.5f, SeaEnd - 0.2f), "Ground");

        // the water: one surface mesh, a trigger over the whole volume, and a second trigger tagged for the water events
        var water = new SceneObject("Water", city.Root) { Tag = "Water", Layer = Layers.Water };
        var mb = new MeshBuilder();
        for (float x = -Extent - 300; x < Extent + 300; x += 100)
            for (float z = QuayZ; z < SeaEnd + 400; z += 100)
                mb.Flat(x, z, x + 100, MathF.Min(z + 100, SeaEnd + 400), WaterY, Color.White);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = mb.Build("WaterSurface");
        wr.SharedMaterial = city.WaterMaterial;
        wr.CastShadows = false;
        // not static: the surface's material offset scrolls while playing
        map.Water = new Area(new Vector3(0, (SeabedY + WaterY) / 2, (QuayZ + SeaEnd - 4) / 2), new Vector3(Extent * 2, WaterY - SeabedY, SeaEnd - 4 - QuayZ));
        var trig = water.AddComponent<BoxCollider>();
        trig.IsTrigger = true; trig.Center = map.Water.Center; trig.Size = map.Water.Size;
        var wt = new SceneObject("WaterTrigger", water.Transform) { Tag = "WaterTrigger", Layer = Layers.Water };
        var trig2 = wt.AddComponent<BoxCollider>();
        trig2.IsTrigger = true; trig2.Center = map.Water.Center; trig2.Size = map.Water.Size;
        map.WaterObject = water;
        map.WaterTriggerObject = wt;
        map.RendererCount++;
        map.VertexCount += wr.Mesh.Vertices.Length;
        map.ColliderCount += 2;
    }

    static void MooredBoat(CityContext city, float x, float z, Color hull, Color stripe)
    {
        var b = city.Cells.Solid(x, z, 200);
        float y = WaterY;
        b.BoxAt(new Vector3(x, y + 0.3f, z), new Vector3(2.6f, 1.2f, 7), hull);
        b.BoxAt(new Vector3(x, y + 0.75f, z), new Vector3(2.65f, 0.25f, 7.05f), stripe);
        b.BoxYaw(new Vector3(x, y + 0.3f, z + 3.9f), new Vector3(1.84f, 1.2f, 1.84f), 45, hull);
        b.BoxAt(new Vector3(x, y + 1.5f, z - 0.8f), new Vector3(2, 1.2f, 2.6f), CityColors.White);
        b.BoxAt(new Vector3(x, y + 1.7f, z + 0.52f), new Vector3(1.8f, 0.6f, 0.05f), CityColors.Glass);
        city.Solids.Add("MooredBoat", new Vector3(x - 1.3f, y - 0.3f, z - 3.5f), new Vector3(x + 1.3f, y + 2.1f, z + 4.8f), "Ground");
    }
}
