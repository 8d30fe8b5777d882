using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using static OpenCity.Scenes.CityLayout;
using static OpenCity.Scenes.CityBuildings;

namespace OpenCity.Scenes;

/// <summary>The contents of each block: buildings, the park, the plaza and tower, the stadium, the yard, the rooms one can enter.</summary>
internal static class CityBlocks
{
    const float LotY = PavementY + 0.01f;

    public static void BuildBlock(CityContext city, int c, int r)
    {
        float cx = BlockX(c), cz = BlockZ(r);
        switch (KindOf(c, r))
        {
            case Kind.Park: if (c == 1) Park(city); break;
            case Kind.Plaza: Plaza(city, cx, cz); break;
            case Kind.Stadium: Stadium(city, cx, cz); break;
            case Kind.TankYard: TankYard(city, cx, cz); break;
            case Kind.Mall: Mall(city, cx, cz); break;
            case Kind.Garage: Garage(city, cx, cz); break;
            case Kind.Helipad: Helipad(city, cx, cz); break;
            case Kind.Fair: Fair(city, cx, cz); break;
            case Kind.Club: Club(city, cx, cz); break;
            case Kind.Warehouse: Warehouse(city, cx, cz); break;
            case Kind.Houses: Houses(city, cx, cz); break;
            default: Buildings(city, cx, cz, KindOf(c, r) == Kind.Downtown); break;
        }
    }

    static void Lot(CityContext city, float x0, float z0, float x1, float z1, Color col, float y = LotY) =>
        city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 8).Flat(x0, z0, x1, z1, y, col);

    /// <summary>Split positions of a span into <paramref name="n"/> parts of jittered size.</summary>
    static float[] Splits(CityContext city, float a, float b, int n)
    {
        var s = new float[n + 1];
        s[0] = a; s[n] = b;
        float step = (b - a) / n;
        for (int i = 1; i < n; i++) s[i] = a + step * i + city.Range(-step * 0.2f, step * 0.2f);
        return s;
    }

    // ---- ordinary blocks ----

    static void Buildings(CityContext city, float cx, float cz, bool downtown)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, downtown ? CityColors.Pavement.Scaled(0.92f) : CityColors.Concrete.Scaled(1.1f));
        int nx = downtown ? 2 : city.Rng.Next(2, 4), nz = downtown ? city.Rng.Next(2, 4) : city.Rng.Next(2, 4);
        var xs = Splits(city, cx - L, cx + L, nx);
        var zs = Splits(city, cz - L, cz + L, nz);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float px0 = xs[i], px1 = xs[i + 1], pz0 = zs[j], pz1 = zs[j + 1];
                if (!downtown && city.Chance(0.14f)) { ParkingLot(city, px0, pz0, px1, pz1); continue; }
                if (downtown && city.Chance(0.08f)) { PocketGarden(city, px0, pz0, px1, pz1); continue; }
                float m = city.Range(1.5f, 3f);
                float bx0 = px0 + m, bx1 = px1 - city.Range(1.5f, 3f), bz0 = pz0 + m, bz1 = pz1 - city.Range(1.5f, 3f);
                if (downtown)
                {
                    float h = city.Range(24, 60);
                    var style = h > 34 && city.Chance(0.6f) ? Style.Tower : Style.Block;
                    var col = style == Style.Tower ? city.Pick(CityColors.Towers) : city.Pick(CityColors.Walls);
                    // tall towers step back above a podium now and then
                    if (style == Style.Block && h > 36 && city.Chance(0.5f))
                    {
                        float pod = city.Range(9, 14);
                        Building(city, bx0, bz0, bx1, bz1, pod, Style.Block, col);
                        float ix = (bx1 - bx0) * 0.18f, iz = (bz1 - bz0) * 0.18f;
                        Building(city, bx0 + ix, bz0 + iz, bx1 - ix, bz1 - iz, h, Style.Block, col.Scaled(0.95f));
                    }
                    else Building(city, bx0, bz0, bx1, bz1, h, style, col);
                }
                else
                {
                    float h = city.Chance(0.1f) ? city.Range(28, 36) : city.Range(7, 26);
                    Building(city, bx0, bz0, bx1, bz1, h, Style.Block, city.Pick(CityColors.Walls));
                }
            }
    }

    static void ParkingLot(CityContext city, float x0, float z0, float x1, float z1)
    {
        Lot(city, x0 + 0.5f, z0 + 0.5f, x1 - 0.5f, z1 - 0.5f, CityColors.Asphalt, LotY + 0.005f);
        var b = city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 400);
        for (float x = x0 + 2; x + 2.6f < x1 - 1; x += 2.8f)
        {
            b.Flat(x, z0 + 1.5f, x + 0.12f, z0 + 6.5f, LotY + 0.02f, CityColors.White);
            if (city.Chance(0.45f) && x + 2.8f < x1 - 1) CityProps.ParkedCar(city, x + 1.4f, z0 + 4, 0, PavementY);
        }
    }

    static void PocketGarden(CityContext city, float x0, float z0, float x1, float z1)
    {
        Lot(city, x0 + 1, z0 + 1, x1 - 1, z1 - 1, CityColors.Grass, LotY + 0.005f);
        float mx = (x0 + x1) / 2, mz = (z0 + z1) / 2;
        CityProps.Tree(city, mx - 4, mz - 4, 1.2f);
        CityProps.Tree(city, mx + 4, mz + 3, 1.0f);
        CityProps.Bench(city, mx, mz - 7, 0);
    }

    static void Houses(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Grass);
        var fence = city.Cells.Solid(cx, cz, 3000);
        for (float a = -L; a <= L; a += 2)
        {
            // white picket fence along the lot, with a gap for a gate in the middle of each side
            if (MathF.Abs(a) < 3) continue;
            fence.BoxAt(new Vector3(cx + a, PavementY + 0.45f, cz - L), new Vector3(0.1f, 0.9f, 0.1f), CityColors.White);
            fence.BoxAt(new Vector3(cx + a, PavementY + 0.45f, cz + L), new Vector3(0.1f, 0.9f, 0.1f), CityColors.White);
            fence.BoxAt(new Vector3(cx - L, PavementY + 0.45f, cz + a), new Vector3(0.1f, 0.9f, 0.1f), CityColors.White);
            fence.BoxAt(new Vector3(cx + L, PavementY + 0.45f, cz + a), new Vector3(0.1f, 0.9f, 0.1f), CityColors.White);
        }
        int n = 3;
        var xs = Splits(city, cx - L, cx + L, n);
        var zs = Splits(city, cz - L, cz + L, n);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float px0 = xs[i], px1 = xs[i + 1], pz0 = zs[j], pz1 = zs[j + 1];
                float w = city.Range(8, MathF.Min(13, px1 - px0 - 6)), d = city.Range(7, MathF.Min(11, pz1 - pz0 - 6));
                float hx = city.Range(px0 + 3, px1 - 3 - w), hz = city.Range(pz0 + 3, pz1 - 3 - d);
                float h = city.Chance(0.5f) ? 3.2f : 6.2f;
                Building(city, hx, hz, hx + w, hz + d, h, Style.House, city.Pick(CityColors.Walls));
                // a garden tree in the larger leftover corner
                float tx = hx - px0 > px1 - (hx + w) ? (px0 + hx) / 2 : (hx + w + px1) / 2;
                float tz = (pz0 + pz1) / 2;
                if (MathF.Abs(tx - hx) > 2.5f && MathF.Abs(tx - (hx + w)) > 2.5f) CityProps.Tree(city, tx, tz, city.Range(0.8f, 1.2f));
            }
    }

    // ---- park ----

    static void Park(CityContext city)
    {
        float x0 = BlockX(1) - LotHalf, x1 = BlockX(2) + LotHalf, z0 = BlockZ(3) - LotHalf, z1 = BlockZ(3) + LotHalf;
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2; // (-90, 45)
        Lot(city, x0, z0, x1, z1, CityColors.Grass);
        var b = city.Cells.Solid(cx, cz, 2000);
        float py = LotY + 0.01f;
        // paths: one along the park, three across it, a ring round the fountain
        b.Flat(x0, cz - 2, x1, cz + 2, py, CityColors.Path);
        float[] cross = { cx - 50, cx, cx + 50 };
        foreach (float x in cross) b.Flat(x - 2, z0, x + 2, z1, py, CityColors.Path);
        b.Ring(new Vector3(cx, py + 0.005f, cz), 9, 12.5f, 16, CityColors.Path);

        // fountain
        var f = new Vector3(cx, PavementY, cz);
        b.Cylinder(f, 6.5f, 0.7f, CityColors.Kerb);
        city.Cells.Glow(cx, cz, 200).Ring(f + new Vector3(0, 0.72f, 0), 0, 6.1f, 8, CityColors.WaterLight);
        b.Cylinder(f, 0.6f, 2.6f, CityColors.Kerb);
        b.Cylinder(f + new Vector3(0, 2.2f, 0), 2.1f, 0.35f, CityColors.Kerb);
        city.Cells.Glow(cx, cz, 200).Sphere(f + new Vector3(0, 3.1f, 0), new Vector3(0.9f, 1.4f, 0.9f), CityColors.WaterLight);
        city.Solids.Add("Fountain", new Vector3(cx - 5.5f, 0, cz - 5.5f), new Vector3(cx + 5.5f, 0.8f, cz + 5.5f), "Ground");
        city.Solids.Add("FountainColumn", new Vector3(cx - 0.6f, 0, cz - 0.6f), new Vector3(cx + 0.6f, 2.9f, cz + 0.6f), "Ground");

        // hedges round the park, with gaps where the paths come out
        var hedge = CityColors.Pine.Scaled(1.2f);
        float[] gapsX = { cross[0], cross[1], cross[2] };
        HedgeAlongX(city, x0, x1, z0 + 0.5f, gapsX, hedge);
        HedgeAlongX(city, x0, x1, z1 - 0.5f, gapsX, hedge);
        HedgeAlongZ(city, z0, z1, x0 + 0.5f, new[] { cz }, hedge);
        HedgeAlongZ(city, z0, z1, x1 - 0.5f, new[] { cz }, hedge);

        // benches along the main path, facing it
        for (float x = x0 + 12; x < x1 - 8; x += 16)
        {
            if (MathF.Abs(x - cx) < 16) continue;
            CityProps.Bench(city, x, cz - 3.2f, 0);
            CityProps.Bench(city, x + 6, cz + 3.2f, 180);
        }
        // a gazebo on the east lawn
        var gz = new Vector3(cx + 68, PavementY, cz + 20);
        b.Cylinder(gz, 4, 0.3f, CityColors.Kerb);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            b.Cylinder(gz + new Vector3(MathF.Sin(a) * 3.5f, 0.3f, MathF.Cos(a) * 3.5f), 0.15f, 2.7f, CityColors.White);
        }
        b.Cone(gz + new Vector3(0, 3, 0), 4.6f, 2.2f, CityColors.Red);
        city.Solids.Add("GazeboRoof", gz + new Vector3(-3.3f, 3, -3.3f), gz + new Vector3(3.3f, 5.2f, 3.3f), "Ground");

        // trees on the lawns, clear of paths, the fountain and each other
        var placed = new List<Vector2>();
        for (int k = 0; k < 400 && placed.Count < 70; k++)
        {
            float x = city.Range(x0 + 3, x1 - 3), z = city.Range(z0 + 3, z1 - 3);
            if (MathF.Abs(z - cz) < 5) continue;
            bool onPath = false;
            foreach (float px in cross) if (MathF.Abs(x - px) < 5) onPath = true;
            if (onPath || Vector2.Distance(new(x, z), new(cx, cz)) < 16 || Vector2.Distance(new(x, z), new(gz.X, gz.Z)) < 8) continue;
            if (city.IsReserved(x, z, 2)) continue;
            bool near = false;
            foreach (var p in placed) if (Vector2.DistanceSquared(p, new(x, z)) < 36) { near = true; break; }
            if (near) continue;
            placed.Add(new(x, z));
            if (city.Chance(0.35f)) CityProps.Pine(city, x, z, city.Range(1, 1.6f));
            else CityProps.Tree(city, x, z, city.Range(1, 1.5f));
        }
        CityProps.LampPost(city, cx - 14, cz - 2.8f, Vector3.UnitZ);
        CityProps.LampPost(city, cx + 14, cz + 2.8f, -Vector3.UnitZ);
    }

    static void HedgeAlongX(CityContext city, float x0, float x1, float z, float[] gaps, Color c)
    {
        float s = x0;
        foreach (float g in gaps.Append(x1 + 3))
        {
            float e = MathF.Min(g - 3, x1);
            if (e > s) Hedge(city, new Vector3(s, 0, z - 0.45f), new Vector3(e, PavementY + 1, z + 0.45f), c);
            s = g + 3;
        }
    }

    static void HedgeAlongZ(CityContext city, float z0, float z1, float x, float[] gaps, Color c)
    {
        float s = z0;
        foreach (float g in gaps.Append(z1 + 3))
        {
            float e = MathF.Min(g - 3, z1);
            if (e > s) Hedge(city, new Vector3(x - 0.45f, 0, s), new Vector3(x + 0.45f, PavementY + 1, e), c);
            s = g + 3;
        }
    }

    static void Hedge(CityContext city, Vector3 min, Vector3 max, Color c)
    {
        city.Cells.Solid((min.X + max.X) / 2, (min.Z + max.Z) / 2, 30).Box(min, max, c, c.Scaled(1.1f));
        city.Solids.Add("Hedge", min, max, "Ground");
    }

    // ---- plaza with the tower ----

    static void Plaza(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        var b = city.Cells.Solid(cx, cz, 6000);
        var t0 = CityColors.Pavement.Scaled(1.06f);
        var t1 = Color.FromHex(0xC9A27E);
        const float tile = 4;
        int n = (int)(L * 2 / tile);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = cx - L + i * tile, z = cz - L + j * tile;
                b.Flat(x, z, x + tile, z + tile, LotY, (i + j) % 2 == 0 ? t0 : t1);
            }

        // the tower: podium, shaft, an observation pod with lit windows, and an antenna
        var p = new Vector3(cx, PavementY, cz);
        b.Cylinder(p, 9, 5, CityColors.Kerb);
        city.Cells.Glow(cx, cz, 200).Cylinder(p + new Vector3(0, 1, 0), 9.05f, 2.6f, CityColors.WindowCool);
        b.Cylinder(p + new Vector3(0, 5, 0), 3.5f, 78, CityColors.White);
        for (float y = 20; y < 80; y += 20) b.Cylinder(p + new Vector3(0, y, 0), 3.7f, 0.8f, CityColors.Red);
        b.Cylinder(p + new Vector3(0, 80, 0), 6, 2, CityColors.Kerb);
        b.Cylinder(p + new Vector3(0, 82, 0), 10, 2, CityColors.White);
        city.Cells.Glow(cx, cz, 200).Cylinder(p + new Vector3(0, 84, 0), 10.05f, 3.5f, CityColors.WindowLit);
        b.Cylinder(p + new Vector3(0, 87.5f, 0), 10, 1.5f, CityColors.White);
        b.Cone(p + new Vector3(0, 89, 0), 9, 4, CityColors.Red);
        b.Cylinder(p + new Vector3(0, 93, 0), 0.6f, 22, CityColors.Metal);
        city.Cells.Glow(cx, cz, 100).Sphere(p + new Vector3(0, 115.5f, 0), new Vector3(1.2f), CityColors.Red);
        city.Solids.Add("TowerPodium", new Vector3(cx - 8.5f, 0, cz - 8.5f), new Vector3(cx + 8.5f, 5.1f, cz + 8.5f), "Ground");
        city.Solids.Add("TowerShaft", new Vector3(cx - 3.5f, 5, cz - 3.5f), new Vector3(cx + 3.5f, 93, cz + 3.5f), "Ground");
        city.Solids.Add("TowerPod", new Vector3(cx - 9.5f, 82, cz - 9.5f), new Vector3(cx + 9.5f, 89, cz + 9.5f), "Ground");

        // benches round the tower, planters with trees at the corners, flags
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8;
            CityProps.Bench(city, cx + MathF.Sin(a) * 13, cz + MathF.Cos(a) * 13, a * 180 / MathF.PI);
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            for (int k = 0; k < 2; k++)
            {
                float x = cx + sx * (L - 6 - k * 8), z = cz + sz * (L - 6 - (1 - k) * 8);
                b.Box(new Vector3(x - 1.6f, PavementY, z - 1.6f), new Vector3(x + 1.6f, PavementY + 0.6f, z + 1.6f), CityColors.Kerb, CityColors.GrassDark);
                CityProps.Tree(city, x, z, 1.1f, false);
                city.Solids.Add("Planter", new Vector3(x - 1.6f, 0, z - 1.6f), new Vector3(x + 1.6f, PavementY + 0.6f, z + 1.6f), "Ground");
            }
        Color[] flags = { CityColors.Red, CityColors.Yellow, CityColors.Cars[1], CityColors.GreenLight, CityColors.Cars[7] };
        for (int i = 0; i < flags.Length; i++)
        {
            float x = cx - 16 + i * 8, z = cz + L - 2;
            b.Cylinder(new Vector3(x, PavementY, z), 0.08f, 9, CityColors.Kerb);
            b.BoxAt(new Vector3(x + 1, PavementY + 8.2f, z), new Vector3(2, 1.3f, 0.04f), flags[i]);
        }
    }

    // ---- stadium ----

    static void Stadium(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Concrete);
        var b = city.Cells.Solid(cx, cz, 8000);
        Lot(city, cx - 22, cz - 15, cx + 22, cz + 15, Color.FromHex(0xB5543E), LotY + 0.005f);
        Lot(city, cx - 18, cz - 11.5f, cx + 18, cz + 11.5f, CityColors.Grass, LotY + 0.01f);
        float ly = LotY + 0.02f;
        void Line(float x0, float z0, float x1, float z1) => b.Flat(x0, z0, x1, z1, ly, CityColors.White);
        Line(cx - 17, cz - 10.6f, cx + 17, cz - 10.4f); Line(cx - 17, cz + 10.4f, cx + 17, cz + 10.6f);
        Line(cx - 17, cz - 10.6f, cx - 16.8f, cz + 10.6f); Line(cx + 16.8f, cz - 10.6f, cx + 17, cz + 10.6f);
        Line(cx - 0.1f, cz - 10.6f, cx + 0.1f, cz + 10.6f);
        b.Ring(new Vector3(cx, ly, cz), 3.3f, 3.5f, 16, CityColors.White);

        // stands: an oval of sloping segments in three tiers, open at both ends for the entrances
        const int N = 28;
        const float ia = 22, ib = 15, depth = 10;
        Color[] tiers = { Color.FromHex(0x2E86AB), CityColors.White, Color.FromHex(0x2E86AB) };
        for (int i = 0; i < N; i++)
        {
            if (i == 0 || i == N / 2) continue;
            float a0 = MathF.Tau * (i - 0.5f) / N, a1 = MathF.Tau * (i + 0.5f) / N, am = MathF.Tau * i / N;
            for (int t = 0; t < 3; t++)
            {
                float f0 = depth * t / 3, f1 = depth * (t + 1) / 3, fm = (f0 + f1) / 2;
                var pa = new Vector2((ia + f1) * MathF.Cos(a0), (ib + f1) * MathF.Sin(a0));
                var pb = new Vector2((ia + f1) * MathF.Cos(a1), (ib + f1) * MathF.Sin(a1));
                var mid = new Vector2((ia + fm) * MathF.Cos(am), (ib + fm) * MathF.Sin(am));
                var tan = pb - pa;
                float yaw = MathF.Atan2(tan.X, tan.Y) * 180 / MathF.PI;
                float hgt = 3 + t * 3;
                b.BoxYaw(new Vector3(cx + mid.X, hgt / 2, cz + mid.Y), new Vector3(f1 - f0 + 0.1f, hgt, tan.Length() + 0.4f), yaw, tiers[t]);
            }
            // the back wall, with a red band on top
            var ma = new Vector2((ia + depth) * MathF.Cos(a0), (ib + depth) * MathF.Sin(a0));
            var mb = new Vector2((ia + depth) * MathF.Cos(a1), (ib + depth) * MathF.Sin(a1));
            var mm = (ma + mb) / 2;
            var tn = mb - ma;
            float wy = MathF.Atan2(tn.X, tn.Y) * 180 / MathF.PI;
            b.BoxYaw(new Vector3(cx + mm.X, 6.5f, cz + mm.Y), new Vector3(0.6f, 13, tn.Length() + 0.5f), wy, CityColors.Red);
            // one collider for the whole segment of stands
            var inner = new Vector2(ia * MathF.Cos(am), ib * MathF.Sin(am));
            var outer = new Vector2((ia + depth) * MathF.Cos(am), (ib + depth) * MathF.Sin(am));
            var cc = (inner + outer) / 2;
            float radial = (outer - inner).Length();
            city.Solids.AddYaw("Stand", new Vector3(cx + cc.X, 4.5f, cz + cc.Y), new Vector3(radial, 9, tn.Length()), wy, "Ground");
        }
        // floodlight masts outside the corners
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            float x = cx + sx * 31, z = cz + sz * 30;
            b.BoxAt(new Vector3(x, 12, z), new Vector3(0.7f, 24, 0.7f), CityColors.Metal);
            city.Cells.Glow(x, z, 40).BoxAt(new Vector3(x - sx * 0.6f, 24, z - sz * 0.6f), new Vector3(4, 2.2f, 0.6f), CityColors.Lamp);
            city.Solids.Add("Floodlight", new Vector3(x - 0.4f, 0, z - 0.4f), new Vector3(x + 0.4f, 24, z + 0.4f), "Ground");
        }
    }

    // ---- tank yard ----

    static void TankYard(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Dirt);
        var b = city.Cells.Solid(cx, cz, 6000);
        // fence with gates on the east and north sides
        FenceAlongX(city, b, cx - L, cx + L, cz - L, null);
        FenceAlongX(city, b, cx - L, cx + L, cz + L, cx);
        FenceAlongZ(city, b, cz - L, cz + L, cx - L, null);
        FenceAlongZ(city, b, cz - L, cz + L, cx + L, cz);
        // containers along the west and south fences, some stacked
        Color[] cols = { Color.FromHex(0xC0392B), Color.FromHex(0x2471A3), Color.FromHex(0x239B56), Color.FromHex(0xD68910), Color.FromHex(0x7D3C98) };
        for (int k = 0; k < 4; k++)
        {
            float z = cz - 24 + k * 13;
            CityProps.Container(city, cx - L + 3, PavementY, z, 0, city.Pick(cols));
            if (k % 2 == 0) CityProps.Container(city, cx - L + 3, PavementY + 2.6f, z, 0, city.Pick(cols));
        }
        for (int k = 0; k < 3; k++)
            CityProps.Container(city, cx - 12 + k * 13, PavementY, cz - L + 3, 90, city.Pick(cols));
        // concrete barriers and barrels round the open middle
        for (int k = 0; k < 5; k++)
        {
            float x = cx + 18, z = cz - 20 + k * 5;
            b.BoxAt(new Vector3(x, PavementY + 0.5f, z), new Vector3(0.8f, 1, 3), CityColors.Kerb);
            city.Solids.Add("Barrier", new Vector3(x - 0.4f, 0, z - 1.5f), new Vector3(x + 0.4f, PavementY + 1, z + 1.5f), "Ground");
        }
        for (int k = 0; k < 6; k++)
        {
            float x = cx + 24 + (k % 3) * 1.3f, z = cz + 22 + (k / 3) * 1.3f;
            b.Cylinder(new Vector3(x, PavementY, z), 0.45f, 1.2f, k % 2 == 0 ? CityColors.Red : CityColors.Yellow);
        }
        city.Solids.Add("Barrels", new Vector3(cx + 23.5f, 0, cz + 21.5f), new Vector3(cx + 27.5f, 1.4f, cz + 24.6f), "Ground");
        // watchtower in the north-west corner
        var wt = new Vector3(cx - L + 4, PavementY, cz + L - 4);
        for (int i = 0; i < 4; i++)
            b.BoxAt(wt + new Vector3(i % 2 == 0 ? -1.3f : 1.3f, 3.5f, i < 2 ? -1.3f : 1.3f), new Vector3(0.25f, 7, 0.25f), CityColors.Wood);
        b.BoxAt(wt + new Vector3(0, 8, 0), new Vector3(3.4f, 2, 3.4f), CityColors.Wood, CityColors.Roof);
        b.Cone(wt + new Vector3(0, 9, 0), 2.8f, 1.5f, CityColors.Roof);
        city.Solids.Add("Watchtower", wt + new Vector3(-1.7f, -PavementY, -1.7f), wt + new Vector3(1.7f, 10.5f, 1.7f), "Ground");
    }

    static void FenceAlongX(CityContext city, MeshBuilder b, float x0, float x1, float z, float? gate)
    {
        float s = x0;
        foreach (float e in gate is float g ? new[] { g - 6, x1 } : new[] { x1 })
        {
            FenceRun(city, b, new Vector3(s, 0, z), new Vector3(e, 0, z));
            s = e + 12;
        }
    }

    static void FenceAlongZ(CityContext city, MeshBuilder b, float z0, float z1, float x, float? gate)
    {
        float s = z0;
        foreach (float e in gate is float g ? new[] { g - 6, z1 } : new[] { z1 })
        {
            FenceRun(city, b, new Vector3(x, 0, s), new Vector3(x, 0, e));
            s = e + 12;
        }
    }

    static void FenceRun(CityContext city, MeshBuilder b, Vector3 a, Vector3 e)
    {
        var dir = e - a;
        float len = dir.Length();
        if (len < 0.5f) return;
        dir /= len;
        float y = PavementY;
        for (float s = 0; s <= len; s += 3)
            b.BoxAt(a + dir * s + new Vector3(0, y + 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), CityColors.Metal);
        var mid = (a + e) / 2;
        var size = new Vector3(MathF.Abs(dir.X) * len + 0.06f, 0.08f, MathF.Abs(dir.Z) * len + 0.06f);
        b.BoxAt(mid + new Vector3(0, y + 2.1f, 0), size, CityColors.Metal);
        b.BoxAt(mid + new Vector3(0, y + 1.1f, 0), size, CityColors.Metal);
        b.BoxAt(mid + new Vector3(0, y + 1.1f, 0), size + new Vector3(0, 1.9f, 0) - new Vector3(MathF.Abs(dir.Z) * 0.04f, 0, MathF.Abs(dir.X) * 0.04f), CityColors.Metal.WithAlpha(1).Scaled(1.3f));
        var hs = new Vector3(MathF.Abs(dir.X) * len / 2 + 0.1f, 1.2f, MathF.Abs(dir.Z) * len / 2 + 0.1f);
        city.Solids.Add("Fence", mid - new Vector3(hs.X, 0, hs.Z), mid + new Vector3(hs.X, 2.4f, hs.Z), "Ground");
    }

    // ---- helipad ----

    static void Helipad(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Concrete);
        var b = city.Cells.Solid(cx, cz, 3000);
        var pc = new Vector3(cx, LotY + 0.01f, cz);
        b.Ring(pc, 0, 11, 16, CityColors.Asphalt);
        b.Ring(pc + new Vector3(0, 0.005f, 0), 9, 9.8f, 16, CityColors.Yellow);
        float hy = pc.Y + 0.01f;
        b.Flat(cx - 2.8f, cz - 3.5f, cx - 1.6f, cz + 3.5f, hy, CityColors.White);
        b.Flat(cx + 1.6f, cz - 3.5f, cx + 2.8f, cz + 3.5f, hy, CityColors.White);
        b.Flat(cx - 1.6f, cz - 0.6f, cx + 1.6f, cz + 0.6f, hy, CityColors.White);
        var g = city.Cells.Glow(cx, cz, 300);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            g.BoxAt(pc + new Vector3(MathF.Sin(a) * 11.6f, 0.1f, MathF.Cos(a) * 11.6f), new Vector3(0.3f, 0.2f, 0.3f), i % 2 == 0 ? CityColors.GreenLight : CityColors.Lamp);
        }
        // terminal with a control cab, in the north-east corner
        Building(city, cx + 14, cz + 16, cx + L - 2, cz + L - 2, 6, Style.Block, CityColors.White);
        var tw = new Vector3(cx + 25, 6.2f, cz + 25);
        b.Cylinder(tw, 1.6f, 6, CityColors.White);
        b.Cylinder(tw + new Vector3(0, 6, 0), 2.8f, 2.6f, CityColors.Glass);
        b.Cylinder(tw + new Vector3(0, 8.6f, 0), 3.1f, 0.5f, CityColors.Red);
        city.Solids.Add("ControlTower", tw + new Vector3(-2.8f, 0, -2.8f), tw + new Vector3(2.8f, 9.1f, 2.8f), "Ground");
        // windsock
        var ws = new Vector3(cx - L + 3, PavementY, cz - L + 3);
        b.Cylinder(ws, 0.08f, 6, CityColors.White);
        b.BoxYaw(ws + new Vector3(0.9f, 5.6f, 0.9f), new Vector3(0.6f, 0.6f, 2.4f), 45, CityColors.Amber);
    }

    // ---- fairground (the rides are placed by the gameplay scene at the attraction spots) ----

    static void Fair(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        var b = city.Cells.Solid(cx, cz, 4000);
        var c0 = Color.FromHex(0xE8C07D); var c1 = Color.FromHex(0xE58F65);
        const float tile = 8.5f;
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
            {
                float x = cx - L + i * tile, z = cz - L + j * tile;
                b.Flat(x, z, x + tile, z + tile, LotY, (i + j) % 2 == 0 ? c0 : c1);
            }
        (float x, float z)[] kiosks = { (-20, -30), (-6, -30), (30, -2), (30, 12), (30, 26), (2, 30), (16, 30), (-30, 2), (-30, -12) };
        Color[] stripes = { CityColors.Red, CityColors.White, CityColors.Cars[1], CityColors.Yellow };
        foreach (var (kx, kz) in kiosks)
        {
            float x = cx + kx, z = cz + kz;
            if (city.IsReserved(x, z, 3)) continue;
            var col = city.Pick(CityColors.Walls);
            b.Box(new Vector3(x - 1.5f, 0, z - 1.5f), new Vector3(x + 1.5f, 2.6f, z + 1.5f), col, CityColors.Roof);
            var st = city.Pick(stripes);
            for (int s = 0; s < 4; s++)
                b.Box(new Vector3(x - 1.7f + s * 0.85f, 2.6f, z - 1.9f), new Vector3(x - 0.85f + s * 0.85f, 2.9f, z + 1.9f), s % 2 == 0 ? st : CityColors.White);
            city.Cells.Glow(x, z, 40).BoxAt(new Vector3(x, 3.3f, z), new Vector3(2.2f, 0.6f, 0.15f), city.Pick(stripes));
            city.Solids.Add("Kiosk", new Vector3(x - 1.5f, 0, z - 1.5f), new Vector3(x + 1.5f, 2.9f, z + 1.5f), "Ground");
        }
        // lamp posts with coloured lights along the middle, benches, corner trees
        for (int k = -2; k <= 2; k++)
        {
            float x = cx + k * 12, z = cz + 1;
            if (city.IsReserved(x, z, 2)) continue;
            CityProps.LampPost(city, x, z, Vector3.UnitZ);
        }
        CityProps.Tree(city, cx - L + 3, cz + L - 3, 1.2f);
        CityProps.Tree(city, cx + L - 3, cz - L + 3, 1.2f);
        CityProps.Bench(city, cx + 22, cz - 32, 0);
        CityProps.Bench(city, cx - 32, cz + 18, 90);
    }

    // ---- buildings one can walk into ----

    static void AddIndoor(CityContext city, string name, float x0, float z0, float x1, float z1, float h)
    {
        city.Map.IndoorZones.Add(new Area(new Vector3((x0 + x1) / 2, h / 2, (z0 + z1) / 2), new Vector3(x1 - x0, h, z1 - z0)));
        city.Map.IndoorNames.Add(name);
    }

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
        WallAlongZ(city, z0 + t, z1 - t, x0 + t / 2, t, gh, wall);
        WallAlongZ(city, z0 + t, z1 - t, x1 - t / 2, t, gh, wall, new Opening(cz, 5, 3.5f));
        // upper storeys, one solid block whose underside is the hall's ceiling
        Slab(city, x0, z0, x1, z1, gh, top, wall.Scaled(0.95f), CityColors.Roof);
        UpperWindows(city, x0, z0, x1, z1, gh, top);
        var b = city.Cells.Solid(cx, cz, 6000);
        var g = city.Cells.Glow(cx, cz, 3000);
        // signs over the entrances, floor tiles, lit shop fronts on the inner walls, ceiling lights
        g.Box(new Vector3(cx - 7, 4.4f, z0 - 0.3f), new Vector3(cx + 7, 5.6f, z0 - 0.05f), Color.FromHex(0xFF5E7E));
        g.Box(new Vector3(cx - 7, 4.4f, z1 + 0.05f), new Vector3(cx + 7, 5.6f, z1 + 0.3f), Color.FromHex(0xFF5E7E));
        for (float x = x0 + t; x < x1 - t - 0.1f; x += 6)
            for (float z = z0 + t; z < z1 - t - 0.1f; z += 6)
            {
                bool odd = ((int)((x - x0) / 6) + (int)((z - z0) / 6)) % 2 == 0;
                b.Flat(x, z, MathF.Min(x + 6, x1 - t), MathF.Min(z + 6, z1 - t), LotY + 0.01f, odd ? CityColors.White : CityColors.Kerb);
            }
        Color[] shops = { Color.FromHex(0xFFD166), Color.FromHex(0x06D6A0), Color.FromHex(0x118AB2), Color.FromHex(0xEF476F), Color.FromHex(0xF78C6B) };
        for (int k = 0; k < 5; k++)
        {
            float sx = x0 + 4 + k * 11;
            if (MathF.Abs(sx + 3.5f - cx) < 6) continue;
            var sc = shops[k % shops.Length];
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
                b.Box(new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, gh, z + 0.5f), CityColors.White);
                city.Solids.Add("Column", new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, gh, z + 0.5f), "Ground");
            }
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
            float y = level * (lh + 0.4f) - 0.4f;
            Slab(city, x0, z0, x1, z1, y, y + 0.4f, CityColors.Kerb, level == 3 ? CityColors.Roof : CityColors.Concrete);
            {
                float py = y + 0.4f;
                ParapetX(city, b, x0, x1, z0 + 0.15f, py);
                ParapetX(city, b, x0, x1, z1 - 0.15f, py);
                ParapetZ(city, b, z0, z1, x0 + 0.15f, py);
                ParapetZ(city, b, z0, z1, x1 - 0.15f, py);
                g.Band(new Vector3(x0 - 0.05f, py + 0.9f, z0 - 0.05f), new Vector3(x1 + 0.05f, py + 1.05f, z1 + 0.05f), level % 2 == 0 ? CityColors.Amber : CityColors.WindowCool);
            }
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
        AddIndoor(city, "CarPark", x0 + t, z0 + t, x1 - t, z1 - t, lh);
    }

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
            if (MathF.Abs(x - cx) < 2.6f) continue;
            b.BoxAt(new Vector3(x, h / 2, z0 - 0.05f), new Vector3(0.2f, h, 0.12f), wall.Scaled(0.85f));
            b.BoxAt(new Vector3(x, h / 2, z1 + 0.05f), new Vector3(0.2f, h, 0.12f), wall.Scaled(0.85f));
        }
        b.Box(new Vector3(x0 - 0.3f, 7, cz - 6.4f), new Vector3(x0 + 0.1f, 7.5f, cz + 6.4f), CityColors.Yellow);
        for (float x = x0 + 6; x < x1 - 4; x += 10)
        {
            g.Flat(x, z0 + 4, x + 3, z1 - 4, h + 0.52f, CityColors.WindowCool);
            CeilingLight(g, x, z0 + 6, x + 3, z1 - 6, h - 0.02f, CityColors.Lamp);
        }
        g.Box(new Vector3(x0 - 0.2f, 8, cz + 7), new Vector3(x0 - 0.05f, 9.2f, cz + 14), Color.FromHex(0xF6AE2D));
        // crates inside, against the east wall, and a forklift
        for (int k = 0; k < 6; k++)
        {
            float z = z0 + 3 + k * 4.5f, x = x1 - 3.5f;
            float ch = 1.2f * city.Rng.Next(1, 4);
            b.Box(new Vector3(x - 1.2f, 0, z - 1.2f), new Vector3(x + 1.2f, ch, z + 1.2f), CityColors.Wood, CityColors.Wood.Scaled(1.1f));
            city.Solids.Add("Crates", new Vector3(x - 1.2f, 0, z - 1.2f), new Vector3(x + 1.2f, ch, z + 1.2f), "Ground");
        }
        var fk = new Vector3(cx + 8, 0, cz - 8);
        b.Box(fk + new Vector3(-0.8f, 0.3f, -1.2f), fk + new Vector3(0.8f, 1.6f, 1.2f), CityColors.Amber);
        b.Box(fk + new Vector3(-0.7f, 1.6f, -0.6f), fk + new Vector3(0.7f, 2.4f, 0.8f), CityColors.DarkMetal);
        b.Box(fk + new Vector3(-0.6f, 0.1f, 1.2f), fk + new Vector3(0.6f, 2.8f, 1.4f), CityColors.DarkMetal);
        city.Solids.Add("Forklift", fk + new Vector3(-0.8f, 0, -1.2f), fk + new Vector3(0.8f, 2.8f, 1.4f), "Ground");
        AddIndoor(city, "Warehouse", x0 + t, z0 + t, x1 - t, z1 - t, h);
        // containers in the yard along the north edge
        Color[] cols = { Color.FromHex(0xC0392B), Color.FromHex(0x2471A3), Color.FromHex(0x239B56), Color.FromHex(0xD68910) };
        for (int k = 0; k < 4; k++)
        {
            CityProps.Container(city, cx - 20 + k * 13.5f, PavementY, cz + L - 4, 90, city.Pick(cols));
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
                g.Flat(x, z, x + 2, z + 2, LotY + 0.02f, tiles[(i + j * 3) % tiles.Length]);
            }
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
        m.ClubSpot = Pose.At(df.X, 0, df.Z, 0);
        m.ClubBarSpot = Pose.At(cx - 5, 0, z1 - 4.2f, 0);
        m.ClubSeatSpot = Pose.At(x1 - 4.6f, 0, z0 + 13, 270);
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
