/*
 * Builds four blocks whose ground floor can be entered: a mall, a parking garage, a warehouse and
 * a night club. Each builder takes the block's centre, lays the lot, puts up walls with openings
 * under a slab, then fits out the inside and registers the room through AddIndoor. Drawn geometry
 * goes into mesh builders taken from city.Cells, which become renderers only when
 * CityContext.Finish flushes them, while collision boxes go separately into city.Solids. Random
 * choices come from the one seeded generator in CityContext, so adding, removing or reordering a
 * draw changes what is built afterwards, in later blocks too. Club also writes the attraction
 * spots and needs PlanSpots to have run first.
 */
using System.Numerics;
using Platform.Rendering;
using static OpenCity.Scenes.CityLayout;
using static OpenCity.Scenes.CityBuildings;

namespace OpenCity.Scenes;

internal static partial class CityBlocks
{
    // ---- buildings one can walk into ----

    static void AddIndoor(CityContext city, string name, float x0, float z0, float x1, float z1, float h)
    {
        // Turns two corners and a height into the centre and size that Area wants, with the floor
        // at y = 0. Callers pass the inner faces of the walls, so the mall's 60 by 44 m shell with
        // 0.5 m walls gives a zone of 59 by 6 by 43 m.
        city.Map.IndoorZones.Add(new Area(new Vector3((x0 + x1) / 2, h / 2, (z0 + z1) / 2), new Vector3(x1 - x0, h, z1 - z0)));
        // Names are matched to zones by index, so both lists must grow together, once per call.
        city.Map.IndoorNames.Add(name);
    }

    /// <summary>
    /// The hall is 60 by 44 m on a lot of 68 by 68 m, which leaves 4 m beside it and forecourts 12
    /// m deep before the north and south entrances.
    /// </summary>
    static void Mall(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Pavement.Scaled(0.95f));
        float x0 = cx - 30, x1 = cx + 30, z0 = cz - 22, z1 = cz + 22;
        const float t = 0.5f, gh = 6, top = 15;
        var wall = Color.FromHex(0xF0E2C8);
        // ground floor: walls with a big entrance north and south, one east
        WallAlongX(city, x0, x1, z0 + t / 2, t, gh, wall, new Opening(cx, 8, 4));
        WallAlongX(city, x0, x1, z1 - t / 2, t, gh, wall, new Opening(cx, 8, 4));
        // The walls along Z stop one thickness short at both ends because the walls along X
        // already fill the corners; full-length walls would overlap there.
        WallAlongZ(city, z0 + t, z1 - t, x0 + t / 2, t, gh, wall);
        WallAlongZ(city, z0 + t, z1 - t, x1 - t / 2, t, gh, wall, new Opening(cz, 5, 3.5f));
        // upper storeys, one solid block whose underside is the hall's ceiling
        Slab(city, x0, z0, x1, z1, gh, top, wall.Scaled(0.95f), CityColors.Roof);
        UpperWindows(city, x0, z0, x1, z1, gh, top);
        // Boxes put into these builders are only drawn. Whatever must also block movement needs a
        // matching city.Solids box, as the columns and kiosks below have.
        var b = city.Cells.Solid(cx, cz, 6000);
        var g = city.Cells.Glow(cx, cz, 3000);
        // signs over the entrances, floor tiles, lit shop fronts on the inner walls, ceiling lights
        g.Box(new Vector3(cx - 7, 4.4f, z0 - 0.3f), new Vector3(cx + 7, 5.6f, z0 - 0.05f), Color.FromHex(0xFF5E7E));
        g.Box(new Vector3(cx - 7, 4.4f, z1 + 0.05f), new Vector3(cx + 7, 5.6f, z1 + 0.3f), Color.FromHex(0xFF5E7E));
        // Tiles are 6 m, and the Min calls below cut the last ones at the inner wall faces: the
        // tenth column is 5 m wide and the eighth row 1 m deep. The 0.1 m in the loop limits keeps
        // rounding from adding a sliver at the wall.
        for (float x = x0 + t; x < x1 - t - 0.1f; x += 6)
            for (float z = z0 + t; z < z1 - t - 0.1f; z += 6)
            {
                // True where column and row add up to an even number, so the corner tile (0 + 0)
                // is white and its neighbours take the kerb colour. Starting at t keeps the
                // quotients off whole numbers (0.5 / 6, 6.5 / 6), so the truncation is not upset
                // by rounding.
                bool odd = ((int)((x - x0) / 6) + (int)((z - z0) / 6)) % 2 == 0;
                b.Flat(x, z, MathF.Min(x + 6, x1 - t), MathF.Min(z + 6, z1 - t), LotY + 0.01f, odd ? CityColors.White : CityColors.Kerb);
            }
        Color[] shops = { Color.FromHex(0xFFD166), Color.FromHex(0x06D6A0), Color.FromHex(0x118AB2), Color.FromHex(0xEF476F), Color.FromHex(0xF78C6B) };
        for (int k = 0; k < 5; k++)
        {
            float sx = x0 + 4 + k * 11;
            // Shop centres lie at -22.5, -11.5, -0.5, 10.5 and 21.5 m from cx. Only the middle one
            // is within 6 m, and it would cover the entrance, so four remain on each wall.
            if (MathF.Abs(sx + 3.5f - cx) < 6) continue;
            var sc = shops[k % shops.Length];
            // The two quads list their corners in opposite directions so that each faces into the
            // hall, and both stand 0.02 m off the wall so the surfaces don't flicker against each
            // other.
            g.Quad(new(sx + 7, 0.3f, z0 + t + 0.02f), new(sx + 7, 3.6f, z0 + t + 0.02f), new(sx, 3.6f, z0 + t + 0.02f), new(sx, 0.3f, z0 + t + 0.02f), sc);
            g.Quad(new(sx, 0.3f, z1 - t - 0.02f), new(sx, 3.6f, z1 - t - 0.02f), new(sx + 7, 3.6f, z1 - t - 0.02f), new(sx + 7, 0.3f, z1 - t - 0.02f), shops[(k + 2) % shops.Length]);
        }
        for (float x = x0 + 6; x < x1 - 4; x += 10)
            for (float z = z0 + 6; z < z1 - 4; z += 10)
                CeilingLight(g, x - 1.5f, z - 1.5f, x + 1.5f, z + 1.5f, gh - 0.02f, CityColors.Lamp);
        // columns and two kiosks in the hall
        foreach (float x in new[] { cx - 15, cx + 15 })
            foreach (float z in new[] { cz - 10, cz + 10 })
            {
                // The drawn box and the solid box share their corners; move or resize them
                // together.
                b.Box(new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, gh, z + 0.5f), CityColors.White);
                city.Solids.Add("Column", new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, gh, z + 0.5f), "Ground");
            }
        // The kiosks span 6 to 10 m either side of cx, which keeps the straight way between the
        // two 8 m entrances open.
        foreach (float x in new[] { cx - 8, cx + 8 })
        {
            b.Box(new Vector3(x - 2, 0, cz - 1), new Vector3(x + 2, 1.2f, cz + 1), CityColors.Wood, CityColors.White);
            city.Solids.Add("Kiosk", new Vector3(x - 2, 0, cz - 1), new Vector3(x + 2, 1.2f, cz + 1), "Ground");
        }
        var rb = city.Cells.Solid(cx, cz, 300);
        rb.Box(new Vector3(x0 + 4, top, z0 + 4), new Vector3(x0 + 12, top + 2.5f, z0 + 10), CityColors.RoofLight);
        rb.Box(new Vector3(x1 - 14, top, z1 - 10), new Vector3(x1 - 4, top + 1.5f, z1 - 4), CityColors.Kerb);
        AddIndoor(city, "Mall", x0 + t, z0 + t, x1 - t, z1 - t, gh);
        // trees and benches in the forecourts
        foreach (float x in new[] { cx - 20, cx + 20 })
        {
            CityProps.Tree(city, x, z1 + 6, 1);
            CityProps.Tree(city, x, z0 - 6, 1);
        }
    }

    /// <summary>
    /// Only the ground floor has walls; the decks above are open behind parapets. Storeys repeat
    /// every 4 m: 3.6 m clear height plus a 0.4 m deck.
    /// </summary>
    static void Garage(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Concrete);
        float x0 = cx - 23, x1 = cx + 23, z0 = cz - 23, z1 = cz + 23;
        const float t = 0.4f, lh = 3.6f;
        var wall = Color.FromHex(0xB8B2A7);
        // ground floor: closed walls with a wide vehicle entrance on the west side and a door on the north
        WallAlongZ(city, z0, z1, x0 + t / 2, t, lh, wall, new Opening(cz, 12, lh));
        WallAlongZ(city, z0, z1, x1 - t / 2, t, lh, wall);
        WallAlongX(city, x0 + t, x1 - t, z0 + t / 2, t, lh, wall);
        WallAlongX(city, x0 + t, x1 - t, z1 - t / 2, t, lh, wall, new Opening(cx, 3, 2.6f));
        var b = city.Cells.Solid(cx, cz, 8000);
        var g = city.Cells.Glow(cx, cz, 2000);
        // decks with parapets, open between them; columns; parked cars upstairs
        for (int level = 1; level <= 3; level++)
        {
            // Underside of the deck: 3.6, 7.6 and 11.6 m for levels 1 to 3. The first equals lh,
            // so that deck rests on the ground-floor walls, and cars stand on the top face at y +
            // 0.4.
            float y = level * (lh + 0.4f) - 0.4f;
            Slab(city, x0, z0, x1, z1, y, y + 0.4f, CityColors.Kerb, level == 3 ? CityColors.Roof : CityColors.Concrete);
            {
                float py = y + 0.4f;
                ParapetX(city, b, x0, x1, z0 + 0.15f, py);
                ParapetX(city, b, x0, x1, z1 - 0.15f, py);
                ParapetZ(city, b, z0, z1, x0 + 0.15f, py);
                ParapetZ(city, b, z0, z1, x1 - 0.15f, py);
                // The light strip sticks out 0.05 m beyond the parapets' outer faces, otherwise it
                // would be hidden inside them, and ends just below their 1.1 m top.
                g.Band(new Vector3(x0 - 0.05f, py + 0.9f, z0 - 0.05f), new Vector3(x1 + 0.05f, py + 1.05f, z1 + 0.05f), level % 2 == 0 ? CityColors.Amber : CityColors.WindowCool);
            }
            // The third deck is the roof and stays empty. The other two have 11 places along each
            // long side, 3 m apart, each filled with a chance of one half.
            if (level < 3)
            {
                for (float x = x0 + 7; x < x1 - 6; x += 3)
                    if (city.Chance(0.5f)) CityProps.ParkedCar(city, x, z0 + 4, 0, y + 0.4f);
                for (float x = x0 + 7; x < x1 - 6; x += 3)
                    if (city.Chance(0.5f)) CityProps.ParkedCar(city, x, z1 - 4, 180, y + 0.4f);
            }
        }
        for (float x = x0 + 8; x < x1 - 4; x += 10)
            for (float z = z0 + 10; z < z1 - 4; z += 13)
            {
                // One box runs up to 3 * 4 - 0.4 = 11.6 m, the underside of the top deck, passing
                // through the two decks between.
                b.Box(new Vector3(x - 0.35f, 0, z - 0.35f), new Vector3(x + 0.35f, 3 * (lh + 0.4f) - 0.4f, z + 0.35f), CityColors.Kerb);
                city.Solids.Add("Column", new Vector3(x - 0.35f, 0, z - 0.35f), new Vector3(x + 0.35f, lh, z + 0.35f), "Ground");
                CeilingLight(g, x + 2, z - 1, x + 5, z + 1, lh - 0.02f, CityColors.Lamp);
            }
        // floor markings and a few cars on the ground floor
        for (float x = x0 + 6; x < x1 - 4; x += 3)
        {
            b.Flat(x, z0 + 1, x + 0.12f, z0 + 6.5f, LotY + 0.01f, CityColors.White);
            b.Flat(x, z1 - 6.5f, x + 0.12f, z1 - 1, LotY + 0.01f, CityColors.White);
        }
        for (float x = x0 + 10; x < x1 - 6; x += 9) CityProps.ParkedCar(city, x + 1.5f, z1 - 3.8f, 180, PavementY);
        // the stair tower outside the north-east corner
        b.Box(new Vector3(x1, 0, z1 - 6), new Vector3(x1 + 4, 14, z1), CityColors.Red.Scaled(0.9f), CityColors.Roof);
        city.Solids.Add("StairTower", new Vector3(x1, 0, z1 - 6), new Vector3(x1 + 4, 14, z1), "Ground");
        g.BoxAt(new Vector3(x0 - 0.1f, 2.7f, cz - 8), new Vector3(0.15f, 1.2f, 3), Color.FromHex(0x2E86AB));
        // The zone is only as high as the ground floor, so the open decks don't count as indoors.
        AddIndoor(city, "CarPark", x0 + t, z0 + t, x1 - t, z1 - t, lh);
    }

    /// <summary>
    /// Here z is the centre line of a wall 0.3 m thick and y the top of the deck. Callers move it
    /// in by 0.15 m from the edge, which puts the outer face flush with the deck.
    /// </summary>
    static void ParapetX(CityContext city, MeshBuilder b, float x0, float x1, float z, float y)
    {
        b.Box(new Vector3(x0, y, z - 0.15f), new Vector3(x1, y + 1.1f, z + 0.15f), CityColors.Kerb);
        city.Solids.Add("Parapet", new Vector3(x0, y, z - 0.15f), new Vector3(x1, y + 1.1f, z + 0.15f), "Ground");
    }

    static void ParapetZ(CityContext city, MeshBuilder b, float z0, float z1, float x, float y)
    {
        b.Box(new Vector3(x - 0.15f, y, z0), new Vector3(x + 0.15f, y + 1.1f, z1), CityColors.Kerb);
        city.Solids.Add("Parapet", new Vector3(x - 0.15f, y, z0), new Vector3(x + 0.15f, y + 1.1f, z1), "Ground");
    }

    /// <summary>
    /// One hall of 50 by 34 m, 10 m high, with the vehicle entrance on the west side. The north
    /// part of the lot stays free for the containers.
    /// </summary>
    static void Warehouse(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Concrete);
        float x0 = cx - 25, x1 = cx + 25, z0 = cz - 17, z1 = cz + 17;
        const float t = 0.5f, h = 10;
        var wall = Color.FromHex(0x8FA9BF);
        WallAlongZ(city, z0, z1, x0 + t / 2, t, h, wall, new Opening(cz, 12, 7));
        WallAlongZ(city, z0, z1, x1 - t / 2, t, h, wall);
        WallAlongX(city, x0 + t, x1 - t, z0 + t / 2, t, h, wall, new Opening(cx, 4, 3));
        WallAlongX(city, x0 + t, x1 - t, z1 - t / 2, t, h, wall);
        Slab(city, x0 - 0.3f, z0 - 0.3f, x1 + 0.3f, z1 + 0.3f, h, h + 0.5f, wall.Scaled(0.8f), CityColors.Roof);
        var b = city.Cells.Solid(cx, cz, 6000);
        var g = city.Cells.Glow(cx, cz, 2000);
        // ribs on the long walls, a door frame, skylights
        for (float x = x0 + 1; x < x1; x += 2.5f)
        {
            // Leaves out the ribs at -1.5 and +1 m from cx, which would stand in the 4 m south
            // door. The test covers both walls, so the north wall has the same gap.
            if (MathF.Abs(x - cx) < 2.6f) continue;
            b.BoxAt(new Vector3(x, h / 2, z0 - 0.05f), new Vector3(0.2f, h, 0.12f), wall.Scaled(0.85f));
            b.BoxAt(new Vector3(x, h / 2, z1 + 0.05f), new Vector3(0.2f, h, 0.12f), wall.Scaled(0.85f));
        }
        b.Box(new Vector3(x0 - 0.3f, 7, cz - 6.4f), new Vector3(x0 + 0.1f, 7.5f, cz + 6.4f), CityColors.Yellow);
        for (float x = x0 + 6; x < x1 - 4; x += 10)
        {
            // The skylight lies 0.02 m above the roof's top face at h + 0.5, and the ceiling light
            // below shares its x range, so the two look like one window through the roof.
            g.Flat(x, z0 + 4, x + 3, z1 - 4, h + 0.52f, CityColors.WindowCool);
            CeilingLight(g, x, z0 + 6, x + 3, z1 - 6, h - 0.02f, CityColors.Lamp);
        }
        g.Box(new Vector3(x0 - 0.2f, 8, cz + 7), new Vector3(x0 - 0.05f, 9.2f, cz + 14), Color.FromHex(0xF6AE2D));
        // crates inside, against the east wall, and a forklift
        for (int k = 0; k < 6; k++)
        {
            float z = z0 + 3 + k * 4.5f, x = x1 - 3.5f;
            // Next excludes its upper bound, so a stack is 1, 2 or 3 crates high: 1.2, 2.4 or 3.6
            // m.
            float ch = 1.2f * city.Rng.Next(1, 4);
            b.Box(new Vector3(x - 1.2f, 0, z - 1.2f), new Vector3(x + 1.2f, ch, z + 1.2f), CityColors.Wood, CityColors.Wood.Scaled(1.1f));
            city.Solids.Add("Crates", new Vector3(x - 1.2f, 0, z - 1.2f), new Vector3(x + 1.2f, ch, z + 1.2f), "Ground");
        }
        var fk = new Vector3(cx + 8, 0, cz - 8);
        b.Box(fk + new Vector3(-0.8f, 0.3f, -1.2f), fk + new Vector3(0.8f, 1.6f, 1.2f), CityColors.Amber);
        b.Box(fk + new Vector3(-0.7f, 1.6f, -0.6f), fk + new Vector3(0.7f, 2.4f, 0.8f), CityColors.DarkMetal);
        b.Box(fk + new Vector3(-0.6f, 0.1f, 1.2f), fk + new Vector3(0.6f, 2.8f, 1.4f), CityColors.DarkMetal);
        // One collider wraps body, cab and mast and reaches down to y = 0, although the drawn
        // parts start above the ground.
        city.Solids.Add("Forklift", fk + new Vector3(-0.8f, 0, -1.2f), fk + new Vector3(0.8f, 2.8f, 1.4f), "Ground");
        AddIndoor(city, "Warehouse", x0 + t, z0 + t, x1 - t, z1 - t, h);
        // containers in the yard along the north edge
        Color[] cols = { Color.FromHex(0xC0392B), Color.FromHex(0x2471A3), Color.FromHex(0x239B56), Color.FromHex(0xD68910) };
        for (int k = 0; k < 4; k++)
        {
            CityProps.Container(city, cx - 20 + k * 13.5f, PavementY, cz + L - 4, 90, city.Pick(cols));
            // The upper container sits 2.6 m higher on the one below; the second stack stays
            // single. Each container draws its own colour.
            if (k != 1) CityProps.Container(city, cx - 20 + k * 13.5f, PavementY + 2.6f, cz + L - 4, 90, city.Pick(cols));
        }
    }

    static void Club(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Pavement.Scaled(0.9f));
        // the club: x 110..150, z 15..45 (block centre 135, 45)
        float x0 = cx - 25, x1 = cx + 15, z0 = cz - 30, z1 = cz;
        const float t = 0.5f, h = 7;
        var wall = Color.FromHex(0x3D2C5E);
        // The middle of the south wall, (x0 + x1) / 2, not the block's centre, because the club is
        // set off to the west. The sign and canopy follow it.
        float door = cx - 5;
        WallAlongX(city, x0, x1, z0 + t / 2, t, h, wall, new Opening(door, 8, 3.5f));
        WallAlongX(city, x0, x1, z1 - t / 2, t, h, wall);
        WallAlongZ(city, z0 + t, z1 - t, x0 + t / 2, t, h, wall);
        WallAlongZ(city, z0 + t, z1 - t, x1 - t / 2, t, h, wall);
        Slab(city, x0, z0, x1, z1, h, h + 0.4f, wall.Scaled(0.8f), CityColors.Roof);
        var b = city.Cells.Solid(cx, cz, 4000);
        var g = city.Cells.Glow(cx, cz, 4000);
        var pink = Color.FromHex(0xFF3CAC); var cyan = Color.FromHex(0x2BD2FF); var violet = Color.FromHex(0x9D4EDD);
        // neon: the roof outline and a sign over the door
        g.Box(new Vector3(x0 - 0.1f, h + 0.4f, z0 - 0.1f), new Vector3(x1 + 0.1f, h + 0.6f, z0 + 0.1f), pink);
        g.Box(new Vector3(x0 - 0.1f, h + 0.4f, z1 - 0.1f), new Vector3(x1 + 0.1f, h + 0.6f, z1 + 0.1f), pink);
        g.Box(new Vector3(x0 - 0.1f, h + 0.4f, z0), new Vector3(x0 + 0.1f, h + 0.6f, z1), cyan);
        g.Box(new Vector3(x1 - 0.1f, h + 0.4f, z0), new Vector3(x1 + 0.1f, h + 0.6f, z1), cyan);
        g.Box(new Vector3(door - 6, 4.2f, z0 - 0.35f), new Vector3(door + 6, 6.2f, z0 - 0.05f), violet);
        g.Box(new Vector3(door - 5, 4.6f, z0 - 0.45f), new Vector3(door + 5, 5.8f, z0 - 0.35f), pink);
        b.Box(new Vector3(door - 5, 3.5f, z0 - 2.5f), new Vector3(door + 5, 3.8f, z0), CityColors.DarkMetal);
        // inside: a lit dance floor, a bar along the back wall, sofas on the east wall, a DJ booth, a mirror ball
        var df = new Vector3(cx - 10, 0, cz - 16);
        Color[] tiles = { pink, cyan, violet, CityColors.Yellow };
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
            {
                float x = df.X - 6 + i * 2, z = df.Z - 6 + j * 2;
                // Stepping by 3 among 4 colours never gives tiles that share an edge the same one:
                // (0,0) is pink, (1,0) cyan, (0,1) yellow, and (1,1) is 4 % 4 = 0, pink again, so
                // the colours run in diagonals.
                g.Flat(x, z, x + 2, z + 2, LotY + 0.02f, tiles[(i + j * 3) % tiles.Length]);
            }
        // Leaves 1.1 m between the bar and the back wall.
        b.Box(new Vector3(x0 + 6, 0, z1 - 3), new Vector3(x1 - 6, 1.1f, z1 - 1.6f), CityColors.Wood, CityColors.DarkMetal);
        city.Solids.Add("Bar", new Vector3(x0 + 6, 0, z1 - 3), new Vector3(x1 - 6, 1.1f, z1 - 1.6f), "Ground");
        g.Box(new Vector3(x0 + 6, 2.2f, z1 - t - 0.1f), new Vector3(x1 - 6, 2.4f, z1 - t), cyan);
        b.Box(new Vector3(x1 - 3.5f, 0, z0 + 5), new Vector3(x1 - t, 0.9f, z0 + 21), Color.FromHex(0xB23A48));
        city.Solids.Add("Sofas", new Vector3(x1 - 3.5f, 0, z0 + 5), new Vector3(x1 - t, 0.9f, z0 + 21), "Ground");
        b.Box(new Vector3(x0 + t, 0, df.Z - 4), new Vector3(x0 + 3, 1.3f, df.Z + 4), CityColors.DarkMetal);
        city.Solids.Add("DjBooth", new Vector3(x0 + t, 0, df.Z - 4), new Vector3(x0 + 3, 1.3f, df.Z + 4), "Ground");
        g.Sphere(df + new Vector3(0, 5.6f, 0), new Vector3(1.2f), CityColors.White);
        for (int k = 0; k < 6; k++) CeilingLight(g, x0 + 3 + k * 6, z0 + 3, x0 + 4 + k * 6, z1 - 3, h - 0.02f, tiles[k % tiles.Length]);
        AddIndoor(city, "NightClub", x0 + t, z0 + t, x1 - t, z1 - t, h);

        var m = city.Map;
        // These spots depend on the furniture above: the bar spot is 1.2 m in front of the counter
        // and faces it, the seat spot is 1.1 m in front of the middle of the sofas and faces west
        // into the room. Move them along with it.
        m.ClubSpot = Pose.At(df.X, 0, df.Z, 0);
        m.ClubBarSpot = Pose.At(cx - 5, 0, z1 - 4.2f, 0);
        m.ClubSeatSpot = Pose.At(x1 - 4.6f, 0, z0 + 13, 270);
        // The order is the index meaning given at CityMap.AttractionSpots. Pose is a value type,
        // so the entries are copies: the ride spots must already be planned and the club spots set
        // above, and later changes to the fields don't reach the list. Clearing first prevents
        // duplicates.
        m.AttractionSpots.Clear();
        m.AttractionSpots.Add(m.FerrisWheelSpot);
        m.AttractionSpots.Add(m.RollerCoasterSpot);
        m.AttractionSpots.Add(m.ClubSpot);
        m.AttractionSpots.Add(m.ClubBarSpot);
        m.AttractionSpots.Add(m.ClubSeatSpot);

        // the rest of the block: two buildings behind the club, one beside it
        Building(city, cx - L + 2, cz + 4, cx - 2, cz + L - 2, city.Range(12, 22), Style.Block, city.Pick(CityColors.Walls));
        Building(city, cx + 2, cz + 4, cx + L - 2, cz + L - 2, city.Range(18, 30), Style.Block, city.Pick(CityColors.Walls));
        Building(city, x1 + 3, cz - L + 2, cx + L - 2, cz - 4, city.Range(8, 16), Style.Block, city.Pick(CityColors.Walls));
    }
}
