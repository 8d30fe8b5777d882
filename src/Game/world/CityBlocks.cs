/*
 * Fills one city block at a time with ground, buildings, cars and trees. BuildBlock looks up the
 * kind of the block at a column and row and hands its centre to the matching builder. Buildings
 * and Houses both lay a ground quad over the lot, cut it with Splits into a grid of plots, and
 * then fill the plots one by one. Sizes, styles and colours come from the random draws of the
 * shared city context, so adding, removing or reordering a draw changes what is built after it.
 */
using System.Numerics;
using Platform.Rendering;
using static OpenCity.Scenes.CityLayout;
using static OpenCity.Scenes.CityBuildings;

namespace OpenCity.Scenes;

/// <summary>The contents of each block: buildings, the park, the plaza and tower, the stadium, the yard, the rooms one can enter.</summary>
internal static partial class CityBlocks
{
    /// <summary>
    /// Lifts the ground quads 1 cm off the pavement so the two surfaces do not flicker; surfaces
    /// laid over a lot add a few millimetres more for the same reason.
    /// </summary>
    const float LotY = PavementY + 0.01f;

    public static void BuildBlock(CityContext city, int c, int r)
    {
        float cx = BlockX(c), cz = BlockZ(r);
        switch (KindOf(c, r))
        {
            // The park is built once, from column 1, and takes no centre; a park cell in another
            // column adds nothing here.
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

    /// <summary>
    /// The quad goes to the mesh cell that holds its midpoint, and it adds no collider.
    /// </summary>
    static void Lot(CityContext city, float x0, float z0, float x1, float z1, Color col, float y = LotY) =>
        city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 8).Flat(x0, z0, x1, z1, y, col);

    /// <summary>Split positions of a span into <paramref name="n"/> parts of jittered size.</summary>
    static float[] Splits(CityContext city, float a, float b, int n)
    {
        var s = new float[n + 1];
        s[0] = a; s[n] = b;
        float step = (b - a) / n;
        // The ends stay exact and inner cuts move by at most a fifth of a step, so cuts stay in
        // order. A 60 m span in 3 has cuts at 20±4 and 40±4, which leaves a middle part of 12 to
        // 28 m.
        for (int i = 1; i < n; i++) s[i] = a + step * i + city.Range(-step * 0.2f, step * 0.2f);
        return s;
    }

    // ---- ordinary blocks ----

    static void Buildings(CityContext city, float cx, float cz, bool downtown)
    {
        float L = LotHalf;
        Lot(city, cx - L, cz - L, cx + L, cz + L, downtown ? CityColors.Pavement.Scaled(0.92f) : CityColors.Concrete.Scaled(1.1f));
        // The upper bound of Next is exclusive, so these give 2 or 3 plots a side.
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
                    // Heights up to 34 are always Block; above that, about 60% become Tower.
                    var style = h > 34 && city.Chance(0.6f) ? Style.Tower : Style.Block;
                    var col = style == Style.Tower ? city.Pick(CityColors.Towers) : city.Pick(CityColors.Walls);
                    // tall towers step back above a podium now and then
                    if (style == Style.Block && h > 36 && city.Chance(0.5f))
                    {
                        float pod = city.Range(9, 14);
                        Building(city, bx0, bz0, bx1, bz1, pod, Style.Block, col);
                        // The upper part loses 18% on each side, so a 20 m wide podium carries one
                        // 12.8 m wide. Building starts at the ground, so its lower storeys stand
                        // inside the podium and both parts add a collider.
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
            // The chance is drawn first, so each bay uses one draw even where no car fits. A car
            // stands 1.4 m past its line, in the middle of the 2.8 m bay.
            if (city.Chance(0.45f) && x + 2.8f < x1 - 1) CityProps.ParkedCar(city, x + 1.4f, z0 + 4, 0, PavementY);
        }
    }

    static void PocketGarden(CityContext city, float x0, float z0, float x1, float z1)
    {
        Lot(city, x0 + 1, z0 + 1, x1 - 1, z1 - 1, CityColors.Grass, LotY + 0.005f);
        // Trees and bench sit at fixed distances from the middle, whatever the plot's size.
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
            // The centre is half the post's 0.9 m height above the pavement, so its foot rests on
            // it. These posts are mesh only and do not block movement.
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
                // Taking 6 m off the plot keeps 3 m free on both sides, which the position ranges
                // below rely on.
                float w = city.Range(8, MathF.Min(13, px1 - px0 - 6)), d = city.Range(7, MathF.Min(11, pz1 - pz0 - 6));
                float hx = city.Range(px0 + 3, px1 - 3 - w), hz = city.Range(pz0 + 3, pz1 - 3 - d);
                float h = city.Chance(0.5f) ? 3.2f : 6.2f;
                Building(city, hx, hz, hx + w, hz + d, h, Style.House, city.Pick(CityColors.Walls));
                // a garden tree in the larger leftover corner
                float tx = hx - px0 > px1 - (hx + w) ? (px0 + hx) / 2 : (hx + w + px1) / 2;
                float tz = (pz0 + pz1) / 2;
                // The tree stands midway between house and plot edge, so this asks for a strip
                // over 5 m wide: a 6 m strip puts it 3 m from the wall and passes, a 4 m strip
                // gets none.
                if (MathF.Abs(tx - hx) > 2.5f && MathF.Abs(tx - (hx + w)) > 2.5f) CityProps.Tree(city, tx, tz, city.Range(0.8f, 1.2f));
            }
    }
}
