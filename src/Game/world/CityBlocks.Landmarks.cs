/*
 * Builds the scenery of six special city blocks: a park, a plaza with a tower, a stadium, a tank
 * yard, a helipad and a fairground. Each block method lays its ground, then adds visible shapes
 * through builders fetched from city.Cells (Solid for ordinary surfaces, Glow for lit ones) and,
 * separately, colliders to city.Solids. Shape and collider are mostly given by separate numbers,
 * so moving or resizing one means changing the other by hand. The hedge and fence helpers split a
 * straight side into runs with openings and add both mesh and collider for each run. Spots to be
 * kept free must be known to city.IsReserved before the park and fairground are built, since both
 * ask it where they may place things.
 */
using System.Numerics;
using Platform.Rendering;
using static OpenCity.Scenes.CityLayout;
using static OpenCity.Scenes.CityBuildings;

namespace OpenCity.Scenes;

internal static partial class CityBlocks
{
    // ---- park ----

    static void Park(CityContext city)
    {
        // The park takes two block columns and the street width between them: it runs from the
        // west edge of block 1 to the east edge of block 2, in row 3.
        float x0 = BlockX(1) - LotHalf, x1 = BlockX(2) + LotHalf, z0 = BlockZ(3) - LotHalf, z1 = BlockZ(3) + LotHalf;
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2; // (-90, 45)
        Lot(city, x0, z0, x1, z1, CityColors.Grass);
        var b = city.Cells.Solid(cx, cz, 2000);
        // Paths lie 0.01 above the grass and the ring another 0.005 above them, because flat faces
        // at the same height would flicker. The crossing paths can share one height since they
        // have one colour.
        float py = LotY + 0.01f;
        // paths: one along the park, three across it, a ring round the fountain
        b.Flat(x0, cz - 2, x1, cz + 2, py, CityColors.Path);
        float[] cross = { cx - 50, cx, cx + 50 };
        foreach (float x in cross) b.Flat(x - 2, z0, x + 2, z1, py, CityColors.Path);
        b.Ring(new Vector3(cx, py + 0.005f, cz), 9, 12.5f, 16, CityColors.Path);

        // fountain
        var f = new Vector3(cx, PavementY, cz);
        b.Cylinder(f, 6.5f, 0.7f, CityColors.Kerb);
        // An inner radius of 0 turns the ring into a full disc. The water lies 0.02 above the
        // basin's 0.7 top, and its 6.1 radius leaves a 0.4 rim of kerb showing.
        city.Cells.Glow(cx, cz, 200).Ring(f + new Vector3(0, 0.72f, 0), 0, 6.1f, 8, CityColors.WaterLight);
        b.Cylinder(f, 0.6f, 2.6f, CityColors.Kerb);
        b.Cylinder(f + new Vector3(0, 2.2f, 0), 2.1f, 0.35f, CityColors.Kerb);
        city.Cells.Glow(cx, cz, 200).Sphere(f + new Vector3(0, 3.1f, 0), new Vector3(0.9f, 1.4f, 0.9f), CityColors.WaterLight);
        // Round shapes get box colliders here. This one reaches 5.5 along each axis against a
        // basin radius of 6.5, a compromise that limits how far the corners stick out (5.5 × 1.41
        // is about 7.8).
        city.Solids.Add("Fountain", new Vector3(cx - 5.5f, 0, cz - 5.5f), new Vector3(cx + 5.5f, 0.8f, cz + 5.5f), "Ground");
        city.Solids.Add("FountainColumn", new Vector3(cx - 0.6f, 0, cz - 0.6f), new Vector3(cx + 0.6f, 2.9f, cz + 0.6f), "Ground");

        // hedges round the park, with gaps where the paths come out
        var hedge = CityColors.Pine.Scaled(1.2f);
        // The hedge gaps reuse the centres of the crossing paths, so moving a path moves its
        // opening too. They must stay in ascending order for HedgeAlongX.
        float[] gapsX = { cross[0], cross[1], cross[2] };
        HedgeAlongX(city, x0, x1, z0 + 0.5f, gapsX, hedge);
        HedgeAlongX(city, x0, x1, z1 - 0.5f, gapsX, hedge);
        HedgeAlongZ(city, z0, z1, x0 + 0.5f, new[] { cz }, hedge);
        HedgeAlongZ(city, z0, z1, x1 - 0.5f, new[] { cz }, hedge);

        // benches along the main path, facing it
        for (float x = x0 + 12; x < x1 - 8; x += 16)
        {
            // Leaves the middle free for the fountain and its ring. Only the first bench of the
            // pair is tested; the second stands 6 further east, so it stays at least 10 from cx.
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
            // Sine goes to X and cosine to Z, so post 0 stands on the +Z side and the rest follow
            // every 60 degrees. Posts start on the 0.3 floor and are 2.7 tall, ending at 3 where
            // the roof cone begins.
            b.Cylinder(gz + new Vector3(MathF.Sin(a) * 3.5f, 0.3f, MathF.Cos(a) * 3.5f), 0.15f, 2.7f, CityColors.White);
        }
        b.Cone(gz + new Vector3(0, 3, 0), 4.6f, 2.2f, CityColors.Red);
        // Only the roof gets a collider, from 3 to 5.2 above the pavement, so the space between
        // the posts stays open to walk through.
        city.Solids.Add("GazeboRoof", gz + new Vector3(-3.3f, 3, -3.3f), gz + new Vector3(3.3f, 5.2f, 3.3f), "Ground");

        // trees on the lawns, clear of paths, the fountain and each other
        var placed = new List<Vector2>();
        // Random spots are drawn and rejected until 70 trees stand. The cap of 400 draws ends the
        // loop even when the lawns have no room left, so fewer than 70 is a valid result.
        for (int k = 0; k < 400 && placed.Count < 70; k++)
        {
            float x = city.Range(x0 + 3, x1 - 3), z = city.Range(z0 + 3, z1 - 3);
            // The paths reach 2 from their centre lines, so a limit of 5 leaves trunks at least 3
            // from the edge. The same limit is used for the crossing paths below.
            if (MathF.Abs(z - cz) < 5) continue;
            bool onPath = false;
            foreach (float px in cross) if (MathF.Abs(x - px) < 5) onPath = true;
            if (onPath || Vector2.Distance(new(x, z), new(cx, cz)) < 16 || Vector2.Distance(new(x, z), new(gz.X, gz.Z)) < 8) continue;
            if (city.IsReserved(x, z, 2)) continue;
            bool near = false;
            // Compares squared distances to save a root: 36 means trees stand at least 6 apart.
            foreach (var p in placed) if (Vector2.DistanceSquared(p, new(x, z)) < 36) { near = true; break; }
            if (near) continue;
            // Recorded before the kind is chosen, so pines and other trees keep their distance
            // from each other as well.
            placed.Add(new(x, z));
            if (city.Chance(0.35f)) CityProps.Pine(city, x, z, city.Range(1, 1.6f));
            else CityProps.Tree(city, x, z, city.Range(1, 1.5f));
        }
        CityProps.LampPost(city, cx - 14, cz - 2.8f, Vector3.UnitZ);
        CityProps.LampPost(city, cx + 14, cz + 2.8f, -Vector3.UnitZ);
    }

    /// <summary>
    /// Lays hedge from x0 to x1, leaving an opening 6 wide centred on each gap. Gaps must be
    /// ascending, because each run starts where the previous opening ended. With x from 0 to 40 and
    /// one gap at 20, the runs are 0 to 17 and 23 to 40.
    /// </summary>
    static void HedgeAlongX(CityContext city, float x0, float x1, float z, float[] gaps, Color c)
    {
        float s = x0;
        // The extra gap at x1 + 3 is a sentinel: less 3 it gives exactly x1, so the last run is
        // closed by the same loop body. An empty gap list therefore yields one unbroken hedge.
        foreach (float g in gaps.Append(x1 + 3))
        {
            float e = MathF.Min(g - 3, x1);
            // A gap at the very start, or two gaps 6 or less apart, leaves no length between them,
            // and that run is skipped rather than built inside out.
            if (e > s) Hedge(city, new Vector3(s, 0, z - 0.45f), new Vector3(e, PavementY + 1, z + 0.45f), c);
            s = g + 3;
        }
    }

    /// <summary>
    /// The same walk as HedgeAlongX with the axes swapped: runs go along Z at a fixed x, and the
    /// gaps are Z positions in ascending order.
    /// </summary>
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

    /// <summary>
    /// Uses one box for both the mesh and the collider, so the two can't drift apart. The builder
    /// is fetched at the middle of the run, not at the park's centre.
    /// </summary>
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
        // The count is cut to a whole number, so the tiles fill the plaza exactly only when its
        // width is a multiple of 4.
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
        // The window band is 0.05 wider than the podium; at the same radius the two walls would
        // coincide and flicker. The pod's windows at 10.05 use the same trick.
        city.Cells.Glow(cx, cz, 200).Cylinder(p + new Vector3(0, 1, 0), 9.05f, 2.6f, CityColors.WindowCool);
        // The shaft runs from 5 to 83, ending 1 inside the pod floor, so no gap shows at the
        // joint. From there each part starts where the one below ends: 82, 84, 87.5, 89 and 93, so
        // a change of height must be carried upwards.
        b.Cylinder(p + new Vector3(0, 5, 0), 3.5f, 78, CityColors.White);
        // Gives bands at 20, 40 and 60; the limit excludes 80, where the collar starts.
        for (float y = 20; y < 80; y += 20) b.Cylinder(p + new Vector3(0, y, 0), 3.7f, 0.8f, CityColors.Red);
        b.Cylinder(p + new Vector3(0, 80, 0), 6, 2, CityColors.Kerb);
        b.Cylinder(p + new Vector3(0, 82, 0), 10, 2, CityColors.White);
        city.Cells.Glow(cx, cz, 200).Cylinder(p + new Vector3(0, 84, 0), 10.05f, 3.5f, CityColors.WindowLit);
        b.Cylinder(p + new Vector3(0, 87.5f, 0), 10, 1.5f, CityColors.White);
        b.Cone(p + new Vector3(0, 89, 0), 9, 4, CityColors.Red);
        b.Cylinder(p + new Vector3(0, 93, 0), 0.6f, 22, CityColors.Metal);
        city.Cells.Glow(cx, cz, 100).Sphere(p + new Vector3(0, 115.5f, 0), new Vector3(1.2f), CityColors.Red);
        city.Solids.Add("TowerPodium", new Vector3(cx - 8.5f, 0, cz - 8.5f), new Vector3(cx + 8.5f, 5.1f, cz + 8.5f), "Ground");
        // Runs on up to 93 through the pod, so it also covers the core of the roof cone. Collider
        // heights are absolute, while the meshes start from PavementY.
        city.Solids.Add("TowerShaft", new Vector3(cx - 3.5f, 5, cz - 3.5f), new Vector3(cx + 3.5f, 93, cz + 3.5f), "Ground");
        city.Solids.Add("TowerPod", new Vector3(cx - 9.5f, 82, cz - 9.5f), new Vector3(cx + 9.5f, 89, cz + 9.5f), "Ground");

        // benches round the tower, planters with trees at the corners, flags
        for (int i = 0; i < 8; i++)
        {
            // The half step puts the benches at 22.5, 67.5 degrees and so on, which keeps the four
            // axis directions open. The same angle in degrees is the bench's yaw.
            float a = (i + 0.5f) * MathF.Tau / 8;
            CityProps.Bench(city, cx + MathF.Sin(a) * 13, cz + MathF.Cos(a) * 13, a * 180 / MathF.PI);
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            for (int k = 0; k < 2; k++)
            {
                // k swaps the two insets, so each corner gets a pair mirrored about its diagonal:
                // (L - 6, L - 14) and (L - 14, L - 6) from the centre.
                float x = cx + sx * (L - 6 - k * 8), z = cz + sz * (L - 6 - (1 - k) * 8);
                b.Box(new Vector3(x - 1.6f, PavementY, z - 1.6f), new Vector3(x + 1.6f, PavementY + 0.6f, z + 1.6f), CityColors.Kerb, CityColors.GrassDark);
                CityProps.Tree(city, x, z, 1.1f, false);
                city.Solids.Add("Planter", new Vector3(x - 1.6f, 0, z - 1.6f), new Vector3(x + 1.6f, PavementY + 0.6f, z + 1.6f), "Ground");
            }
        // Index 7 needs CityColors.Cars to hold at least eight colours; a shorter palette would
        // throw here.
        Color[] flags = { CityColors.Red, CityColors.Yellow, CityColors.Cars[1], CityColors.GreenLight, CityColors.Cars[7] };
        for (int i = 0; i < flags.Length; i++)
        {
            float x = cx - 16 + i * 8, z = cz + L - 2;
            b.Cylinder(new Vector3(x, PavementY, z), 0.08f, 9, CityColors.Kerb);
            // The cloth is 2 wide and centred 1 from the pole, so one edge meets the pole. Its top
            // at 8.85 stays just under the pole's 9.
            b.BoxAt(new Vector3(x + 1, PavementY + 8.2f, z), new Vector3(2, 1.3f, 0.04f), flags[i]);
        }
    }

    // ---- stadium ----

    static void Stadium(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, CityColors.Concrete);
        var b = city.Cells.Solid(cx, cz, 8000);
        // Track, grass and lines are stacked at 0.005, 0.01 and 0.02 above LotY, so each covers
        // the layer beneath without flicker. Keep that order when adding markings.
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
        // ia and ib are the half-axes of the inner oval along X and Z, and depth is added to both,
        // so the outer oval is 32 by 25.
        const float ia = 22, ib = 15, depth = 10;
        Color[] tiers = { Color.FromHex(0x2E86AB), CityColors.White, Color.FromHex(0x2E86AB) };
        for (int i = 0; i < N; i++)
        {
            // Segments 0 and 14 are centred on the +X and -X ends; leaving them out makes the
            // entrances, and 26 segments remain.
            if (i == 0 || i == N / 2) continue;
            float a0 = MathF.Tau * (i - 0.5f) / N, a1 = MathF.Tau * (i + 0.5f) / N, am = MathF.Tau * i / N;
            for (int t = 0; t < 3; t++)
            {
                float f0 = depth * t / 3, f1 = depth * (t + 1) / 3, fm = (f0 + f1) / 2;
                // pa and pb are the ends of the tier's outer edge, so each block is as long as its
                // longest side and neighbours overlap further in. The extra 0.4 in length closes
                // the joints at the outside.
                var pa = new Vector2((ia + f1) * MathF.Cos(a0), (ib + f1) * MathF.Sin(a0));
                var pb = new Vector2((ia + f1) * MathF.Cos(a1), (ib + f1) * MathF.Sin(a1));
                var mid = new Vector2((ia + fm) * MathF.Cos(am), (ib + fm) * MathF.Sin(am));
                var tan = pb - pa;
                // Taking X before Z in Atan2 gives the yaw that turns a box's Z side along the
                // edge, which is why the length goes into the size's Z and the depth into its X.
                float yaw = MathF.Atan2(tan.X, tan.Y) * 180 / MathF.PI;
                // Tiers are 3, 6 and 9 high, and each block stands at height 0 with its centre at
                // half its height, so the rows form steps without hollows.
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
            // Both half-axes grow by the same depth, so this comes to 10 for every angle. The
            // collider is as tall as the top tier, 9, and doesn't follow the steps.
            float radial = (outer - inner).Length();
            city.Solids.AddYaw("Stand", new Vector3(cx + cc.X, 4.5f, cz + cc.Y), new Vector3(radial, 9, tn.Length()), wy, "Ground");
        }
        // floodlight masts outside the corners
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            float x = cx + sx * 31, z = cz + sz * 30;
            b.BoxAt(new Vector3(x, 12, z), new Vector3(0.7f, 24, 0.7f), CityColors.Metal);
            // The lamp head is moved 0.6 towards the pitch on both axes; subtracting the sign does
            // this for all four corners.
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
        // The last argument is the gate's centre along the fence, or null for a closed side. Here
        // the gate is in the middle of the +Z side, and the +X side below has the other.
        FenceAlongX(city, b, cx - L, cx + L, cz + L, cx);
        FenceAlongZ(city, b, cz - L, cz + L, cx - L, null);
        FenceAlongZ(city, b, cz - L, cz + L, cx + L, cz);
        // containers along the west and south fences, some stacked
        Color[] cols = { Color.FromHex(0xC0392B), Color.FromHex(0x2471A3), Color.FromHex(0x239B56), Color.FromHex(0xD68910), Color.FromHex(0x7D3C98) };
        for (int k = 0; k < 4; k++)
        {
            float z = cz - 24 + k * 13;
            CityProps.Container(city, cx - L + 3, PavementY, z, 0, city.Pick(cols));
            // Even k gets a second container 2.6 higher, so the stacks are the first and third of
            // the row.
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
            // Remainder and whole division lay six barrels out in two rows of three: k = 4 gives
            // column 1, row 1. The single collider below encloses the group and must grow if
            // barrels are added.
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
        // Subtracting PavementY brings the collider down to height 0. It fills the whole
        // footprint, so nobody can pass between the legs.
        city.Solids.Add("Watchtower", wt + new Vector3(-1.7f, -PavementY, -1.7f), wt + new Vector3(1.7f, 10.5f, 1.7f), "Ground");
    }

    /// <summary>
    /// Without a gate this makes one run from x0 to x1. With one it leaves 12 open around it: from
    /// -30 to 30 with a gate at 0, the runs are -30 to -6 and 6 to 30.
    /// </summary>
    static void FenceAlongX(CityContext city, MeshBuilder b, float x0, float x1, float z, float? gate)
    {
        float s = x0;
        foreach (float e in gate is float g ? new[] { g - 6, x1 } : new[] { x1 })
        {
            FenceRun(city, b, new Vector3(s, 0, z), new Vector3(e, 0, z));
            // Stepping 12 past the end of the first run reaches the far side of the gate. After
            // the last run the value isn't used.
            s = e + 12;
        }
    }

    /// <summary>
    /// Works as FenceAlongX does, with the run along Z and x fixed.
    /// </summary>
    static void FenceAlongZ(CityContext city, MeshBuilder b, float z0, float z1, float x, float? gate)
    {
        float s = z0;
        foreach (float e in gate is float g ? new[] { g - 6, z1 } : new[] { z1 })
        {
            FenceRun(city, b, new Vector3(x, 0, s), new Vector3(x, 0, e));
            s = e + 12;
        }
    }

    /// <summary>
    /// Builds one unbroken run from a to e: posts, two rails, a panel and a collider. The run must
    /// follow X or Z, because the sizes below come from an unrotated box.
    /// </summary>
    static void FenceRun(CityContext city, MeshBuilder b, Vector3 a, Vector3 e)
    {
        var dir = e - a;
        float len = dir.Length();
        // Drops runs too short to matter and also keeps the division by len away from zero.
        if (len < 0.5f) return;
        dir /= len;
        float y = PavementY;
        // Posts stand every 3 from the start, so the far end gets one only when the length is a
        // multiple of 3.
        for (float s = 0; s <= len; s += 3)
            b.BoxAt(a + dir * s + new Vector3(0, y + 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), CityColors.Metal);
        var mid = (a + e) / 2;
        var size = new Vector3(MathF.Abs(dir.X) * len + 0.06f, 0.08f, MathF.Abs(dir.Z) * len + 0.06f);
        b.BoxAt(mid + new Vector3(0, y + 2.1f, 0), size, CityColors.Metal);
        b.BoxAt(mid + new Vector3(0, y + 1.1f, 0), size, CityColors.Metal);
        // The panel is 1.98 tall and 0.04 thinner than the rails across the run, 0.02 against
        // 0.06, so the rails stand out on both faces.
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
        // Pad, yellow ring and letter lie 0.005 apart in height. The crossbar ends at 1.6, exactly
        // where the uprights begin, so no white faces overlap.
        float hy = pc.Y + 0.01f;
        b.Flat(cx - 2.8f, cz - 3.5f, cx - 1.6f, cz + 3.5f, hy, CityColors.White);
        b.Flat(cx + 1.6f, cz - 3.5f, cx + 2.8f, cz + 3.5f, hy, CityColors.White);
        b.Flat(cx - 1.6f, cz - 0.6f, cx + 1.6f, cz + 0.6f, hy, CityColors.White);
        var g = city.Cells.Glow(cx, cz, 300);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // The lights stand at 11.6, just outside the pad's 11. An even count is needed for the
            // two colours to alternate all the way round.
            g.BoxAt(pc + new Vector3(MathF.Sin(a) * 11.6f, 0.1f, MathF.Cos(a) * 11.6f), new Vector3(0.3f, 0.2f, 0.3f), i % 2 == 0 ? CityColors.GreenLight : CityColors.Lamp);
        }
        // terminal with a control cab, in the north-east corner
        Building(city, cx + 14, cz + 16, cx + L - 2, cz + L - 2, 6, Style.Block, CityColors.White);
        // The control tower starts at 6.2 above the terminal, not at the ground, so its base has
        // to follow any change to the building's height.
        var tw = new Vector3(cx + 25, 6.2f, cz + 25);
        b.Cylinder(tw, 1.6f, 6, CityColors.White);
        b.Cylinder(tw + new Vector3(0, 6, 0), 2.8f, 2.6f, CityColors.Glass);
        b.Cylinder(tw + new Vector3(0, 8.6f, 0), 3.1f, 0.5f, CityColors.Red);
        city.Solids.Add("ControlTower", tw + new Vector3(-2.8f, 0, -2.8f), tw + new Vector3(2.8f, 9.1f, 2.8f), "Ground");
        // windsock
        var ws = new Vector3(cx - L + 3, PavementY, cz - L + 3);
        b.Cylinder(ws, 0.08f, 6, CityColors.White);
        // The box is 2.4 long and turned 45 degrees; its centre lies about 1.27 out along that
        // diagonal, so the near end just meets the pole.
        b.BoxYaw(ws + new Vector3(0.9f, 5.6f, 0.9f), new Vector3(0.6f, 0.6f, 2.4f), 45, CityColors.Amber);
    }

    // ---- fairground (the rides are placed by the gameplay scene at the attraction spots) ----

    static void Fair(CityContext city, float cx, float cz)
    {
        float L = LotHalf;
        var b = city.Cells.Solid(cx, cz, 4000);
        var c0 = Color.FromHex(0xE8C07D); var c1 = Color.FromHex(0xE58F65);
        // Eight tiles of 8.5 make 68, a fixed width that has to match twice LotHalf. Unlike the
        // plaza, the count isn't worked out from the lot.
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
            // A kiosk on a reserved spot is left out, not moved, so the fair may have fewer than
            // the nine listed.
            if (city.IsReserved(x, z, 3)) continue;
            var col = city.Pick(CityColors.Walls);
            b.Box(new Vector3(x - 1.5f, 0, z - 1.5f), new Vector3(x + 1.5f, 2.6f, z + 1.5f), col, CityColors.Roof);
            // White is among the choices, and then the awning is plain, as every second strip is
            // white anyway. The four strips of 0.85 span 3.4, which overhangs the 3-wide kiosk by
            // 0.2 on each side.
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
}
