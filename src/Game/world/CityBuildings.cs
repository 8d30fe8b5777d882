using System.Numerics;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>Buildings: walls with rows of windows, roofs with tanks, antennas and machinery, and walls with doors for interiors.</summary>
internal static class CityBuildings
{
    public enum Style { Block, Tower, House }

    const float Floor = 3.2f, Bay = 3.2f, Out = 0.06f;

    /// <summary>A building on the footprint [x0,x1] x [z0,z1], <paramref name="h"/> metres tall, with one collider box.</summary>
    public static void Building(CityContext city, float x0, float z0, float x1, float z1, float h, Style style, Color wall)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        float w = x1 - x0, d = z1 - z0;
        int floors = Math.Max(1, (int)((h - 1) / Floor));
        int est = 400 + (int)((w + d) * 2 / Bay + 2) * (style == Style.Tower ? 2 + floors / 2 : floors) * 4;
        var b = city.Cells.Solid(cx, cz, est);
        var g = city.Cells.Glow(cx, cz, est / 2);
        var roof = style == Style.Tower ? CityColors.RoofLight : CityColors.Roof;
        b.Box(new Vector3(x0, 0, z0), new Vector3(x1, h, z1), wall, roof);
        WallColour = wall;
        bool shops = style == Style.Block && h > 7;
        if (style == Style.Tower) TowerFacades(city, b, g, x0, z0, x1, z1, h, wall);
        else Windows(city, b, g, x0, z0, x1, z1, h, shops ? 4.4f : 1.1f, style == Style.House);
        // a plinth and a cornice band
        b.Box(new Vector3(x0 - 0.08f, 0, z0 - 0.08f), new Vector3(x1 + 0.08f, 0.6f, z1 + 0.08f), wall.Scaled(0.7f));
        if (style != Style.House) b.Box(new Vector3(x0 - 0.25f, h - 0.5f, z0 - 0.25f), new Vector3(x1 + 0.25f, h + 0.2f, z1 + 0.25f), wall.Scaled(0.82f), roof);
        if (shops) Shopfronts(city, b, g, x0, z0, x1, z1, wall);
        Door(b, x0, z0, x1, z1);

        float top = h;
        if (style == Style.House) top = PitchedRoof(city, b, x0, z0, x1, z1, h);
        else RoofDetails(city, b, g, x0, z0, x1, z1, h, style);
        city.Solids.Add("Building", new Vector3(x0, 0, z0), new Vector3(x1, top, z1), "Ground");
    }

    /// <summary>Each face: origin corner at its left as seen from outside, the direction to its right, its outward normal and width.</summary>
    static (Vector3 o, Vector3 right, Vector3 n, float w)[] Faces(float x0, float z0, float x1, float z1) => new[]
    {
        (new Vector3(x0, 0, z0), Vector3.UnitX, -Vector3.UnitZ, x1 - x0),
        (new Vector3(x1, 0, z1), -Vector3.UnitX, Vector3.UnitZ, x1 - x0),
        (new Vector3(x0, 0, z1), -Vector3.UnitZ, -Vector3.UnitX, z1 - z0),
        (new Vector3(x1, 0, z0), Vector3.UnitZ, Vector3.UnitX, z1 - z0),
    };

    /// <summary>An upright rectangle on a face: from a0 to a1 along it, y0 to y1 up, pushed out by <paramref name="outBy"/>.</summary>
    static void FacePanel(MeshBuilder b, Vector3 o, Vector3 right, Vector3 n, float a0, float a1, float y0, float y1, float outBy, Color c)
    {
        var p = o + n * outBy;
        b.Quad(p + right * a0 + new Vector3(0, y0, 0), p + right * a0 + new Vector3(0, y1, 0), p + right * a1 + new Vector3(0, y1, 0), p + right * a1 + new Vector3(0, y0, 0), c);
    }

    /// <summary>
    /// A window per bay and floor; some are lit, the rest dark glass. Each face's windows are one window-grid quad
    /// (the shader draws the windows), in the wall's colour between them.
    /// </summary>
    static void Windows(CityContext city, MeshBuilder b, MeshBuilder g, float x0, float z0, float x1, float z1, float h, float firstSill, bool house)
    {
        float wh = house ? 1.3f : 1.7f;
        float litShare = city.Range(0.2f, 0.55f);
        bool cool = !city.Chance(0.7f);
        var wall = WallColour;
        foreach (var (o, right, n, w) in Faces(x0, z0, x1, z1))
        {
            int bays = (int)(w / Bay);
            if (bays < 1) continue;
            float margin = (w - bays * Bay) / 2;
            int rows = 0;
            for (float y = firstSill; y + wh < h - 0.9f; y += Floor)
            {
                rows++;
                // the same random draws as a window at a time took, so the rest of the city stays as it was
                for (int i = 0; i < bays; i++) city.Chance(litShare);
            }
            if (rows == 0) continue;
            GridPanel(b, o, right, n, margin, bays, firstSill, rows, wh, PatternSeed(o), litShare, house, cool, n.X != 0 ? wall.Scaled(0.9f) : wall);
        }
    }

    /// <summary>A window pattern per face, from where it stands (the city's random sequence is left alone).</summary>
    static int PatternSeed(Vector3 o) => ((int)MathF.Floor(o.X * 0.37f) * 7 + (int)MathF.Floor(o.Z * 0.53f) * 13) & 15;

    /// <summary>The wall colour of the building being built (window grids are drawn in it between the windows).</summary>
    [ThreadStatic] static Color WallColour;

    /// <summary>One window-grid quad on a face: <paramref name="bays"/> across from <paramref name="a0"/>, <paramref name="rows"/> floors up from <paramref name="y0"/>.</summary>
    static void GridPanel(MeshBuilder b, Vector3 o, Vector3 right, Vector3 n, float a0, int bays, float y0, int rows, float wh, int seed, float litShare, bool small, bool cool, Color wall)
    {
        var p = o + n * Out;
        float a1 = a0 + bays * Bay, y1 = y0 + (rows - 1) * Floor + wh;
        float top = (y1 - y0) / Floor;
        var c0 = p + right * a0 + new Vector3(0, y0, 0);
        var c1 = p + right * a0 + new Vector3(0, y1, 0);
        var c2 = p + right * a1 + new Vector3(0, y1, 0);
        var c3 = p + right * a1 + new Vector3(0, y0, 0);
        int i0 = b.AddVertex(c0, n, GridPattern.Uv(0, 0, seed, litShare, small, cool), wall);
        int i1 = b.AddVertex(c1, n, GridPattern.Uv(0, top, seed, litShare, small, cool), wall);
        int i2 = b.AddVertex(c2, n, GridPattern.Uv(bays, top, seed, litShare, small, cool), wall);
        int i3 = b.AddVertex(c3, n, GridPattern.Uv(bays, 0, seed, litShare, small, cool), wall);
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3);
    }

    /// <summary>Glass towers: a strip of glass per bay from bottom to top, with floor bands across, and a few lit panes.</summary>
    static void TowerFacades(CityContext city, MeshBuilder b, MeshBuilder g, float x0, float z0, float x1, float z1, float h, Color wall)
    {
        var glass = city.Chance(0.5f) ? CityColors.GlassTower : CityColors.Glass;
        foreach (var (o, right, n, w) in Faces(x0, z0, x1, z1))
        {
            int bays = (int)(w / Bay);
            if (bays < 1) continue;
            float margin = (w - bays * Bay) / 2;
            for (int i = 0; i < bays; i++)
            {
                float a = margin + Bay * (i + 0.5f);
                FacePanel(b, o, right, n, a - 1.2f, a + 1.2f, 4.2f, h - 1.2f, Out, glass);
            }
            for (float y = 4.2f + Floor; y < h - 1.5f; y += Floor)
                FacePanel(b, o, right, n, margin, w - margin, y - 0.3f, y + 0.3f, Out * 2, wall);
            // lit panes here and there
            int panes = (int)(bays * (h / Floor) * 0.12f);
            for (int k = 0; k < panes; k++)
            {
                float a = margin + Bay * (city.Rng.Next(bays) + 0.5f);
                float y = 4.2f + Floor * city.Rng.Next(Math.Max(1, (int)((h - 6) / Floor)));
                FacePanel(g, o, right, n, a - 1.2f, a + 1.2f, y + 0.35f, y + Floor - 0.35f, Out * 1.5f, CityColors.WindowLit);
            }
            // lobby glass on the ground floor
            FacePanel(g, o, right, n, margin + 0.5f, w - margin - 0.5f, 0.6f, 3.6f, Out, CityColors.WindowCool);
        }
    }

    static readonly Color[] awnings = { Color.FromHex(0xE94F37), Color.FromHex(0x2E86AB), Color.FromHex(0x3BB273), Color.FromHex(0xF6AE2D), Color.FromHex(0x8E5572) };

    /// <summary>Lit shop windows and an awning on the ground floor of larger buildings.</summary>
    static void Shopfronts(CityContext city, MeshBuilder b, MeshBuilder g, float x0, float z0, float x1, float z1, Color wall)
    {
        var aw = city.Pick(awnings);
        foreach (var (o, right, n, w) in Faces(x0, z0, x1, z1))
        {
            if (w < 6) continue;
            FacePanel(g, o, right, n, 1.2f, w - 1.2f, 0.7f, 3.0f, Out, CityColors.WindowLit.Scaled(0.95f));
            // awning: a slab sticking out over the shop windows
            var p0 = o + right * 1f + n * 0.02f + new Vector3(0, 3.2f, 0);
            var p1 = o + right * (w - 1f) + n * 1.4f + new Vector3(0, 3.45f, 0);
            b.Box(Vector3.Min(p0, p1), Vector3.Max(p0, p1), aw);
            FacePanel(g, o, right, n, w * 0.3f, w * 0.7f, 3.6f, 4.1f, Out, city.Pick(awnings).Scaled(1.2f));
        }
    }

    static void Door(MeshBuilder b, float x0, float z0, float x1, float z1)
    {
        // on the south face, in the middle
        float cx = (x0 + x1) / 2;
        FacePanel(b, new Vector3(x0, 0, z0), Vector3.UnitX, -Vector3.UnitZ, cx - x0 - 0.8f, cx - x0 + 0.8f, 0.1f, 2.4f, Out * 2.5f, CityColors.Door);
    }

    /// <summary>A gable roof with its ridge along the longer side; returns the ridge height.</summary>
    static float PitchedRoof(CityContext city, MeshBuilder b, float x0, float z0, float x1, float z1, float h)
    {
        var col = city.Pick(CityColors.HouseRoofs);
        const float o = 0.35f;
        bool ridgeX = x1 - x0 >= z1 - z0;
        float rh = (ridgeX ? z1 - z0 : x1 - x0) * 0.35f;
        float top = h + rh;
        if (ridgeX)
        {
            float zc = (z0 + z1) / 2;
            b.Quad(new(x0 - o, h, z0 - o), new(x0 - o, top, zc), new(x1 + o, top, zc), new(x1 + o, h, z0 - o), col);
            b.Quad(new(x1 + o, h, z1 + o), new(x1 + o, top, zc), new(x0 - o, top, zc), new(x0 - o, h, z1 + o), col.Scaled(0.85f));
            b.Quad(new(x0, h, z1), new(x0, top, zc), new(x0, h, z0), new(x0, h, z0), CityColors.Kerb);
            b.Quad(new(x1, h, z0), new(x1, top, zc), new(x1, h, z1), new(x1, h, z1), CityColors.Kerb);
        }
        else
        {
            float xc = (x0 + x1) / 2;
            b.Quad(new(x0 - o, h, z1 + o), new(xc, top, z1 + o), new(xc, top, z0 - o), new(x0 - o, h, z0 - o), col);
            b.Quad(new(x1 + o, h, z0 - o), new(xc, top, z0 - o), new(xc, top, z1 + o), new(x1 + o, h, z1 + o), col.Scaled(0.85f));
            b.Quad(new(x0, h, z0), new(xc, top, z0), new(x1, h, z0), new(x1, h, z0), CityColors.Kerb);
            b.Quad(new(x1, h, z1), new(xc, top, z1), new(x0, h, z1), new(x0, h, z1), CityColors.Kerb);
        }
        // chimney
        float chx = x0 + (x1 - x0) * 0.3f, chz = z0 + (z1 - z0) * 0.3f;
        b.Box(new Vector3(chx - 0.4f, h, chz - 0.4f), new Vector3(chx + 0.4f, top + 0.6f, chz + 0.4f), CityColors.Rock);
        return top;
    }

    /// <summary>Things on flat roofs: machinery boxes, a lift housing, water tanks, antennas, a crown on towers.</summary>
    static void RoofDetails(CityContext city, MeshBuilder b, MeshBuilder g, float x0, float z0, float x1, float z1, float h, Style style)
    {
        float w = x1 - x0, d = z1 - z0;
        float y = h + 0.2f;
        // machinery, tanks and antennas are small: drawn near by only; towers keep their crowns and spires
        var big = b;
        b = city.Cells.Small((x0 + x1) / 2, (z0 + z1) / 2, 300);
        g = city.Cells.DetailGlow((x0 + x1) / 2, (z0 + z1) / 2, 40);
        int units = city.Rng.Next(1, 4);
        for (int i = 0; i < units; i++)
        {
            float ux = city.Range(x0 + 1.5f, x1 - 1.5f), uz = city.Range(z0 + 1.5f, z1 - 1.5f);
            b.BoxAt(new Vector3(ux, y + 0.5f, uz), new Vector3(1.6f, 1, 1.2f), CityColors.Kerb, CityColors.Metal);
        }
        if (w > 8 && d > 8) b.Box(new Vector3(x0 + 1.5f, y, z1 - 4.5f), new Vector3(x0 + 4.5f, y + 2.6f, z1 - 1.5f), CityColors.RoofLight);
        if (style == Style.Block && city.Chance(0.45f) && w > 7 && d > 7)
        {
            // a wooden water tank on legs
            var c = new Vector3(x1 - 3, y, z0 + 3);
            var tank = city.Cells.Detail(c.X, c.Z, 200); // a landmark on the skyline: drawn as far as the trees
            for (int i = 0; i < 4; i++)
                tank.BoxAt(c + new Vector3((i % 2 == 0 ? -0.8f : 0.8f), 0.75f, (i < 2 ? -0.8f : 0.8f)), new Vector3(0.15f, 1.5f, 0.15f), CityColors.DarkMetal);
            tank.Cylinder(c + new Vector3(0, 1.5f, 0), 1.3f, 2.3f, CityColors.Wood);
            tank.Cone(c + new Vector3(0, 3.8f, 0), 1.4f, 0.8f, CityColors.Trunk);
        }
        if (style == Style.Tower)
        {
            // a stepped crown and a spire with a red light
            float inset = MathF.Min(w, d) * 0.2f;
            float crownH = city.Range(3, 6);
            big.Box(new Vector3(x0 + inset, y, z0 + inset), new Vector3(x1 - inset, y + crownH, z1 - inset), CityColors.RoofLight, CityColors.Roof);
            city.Cells.Glow((x0 + x1) / 2, (z0 + z1) / 2, 40).Band(new Vector3(x0 + inset - 0.05f, y + crownH - 0.6f, z0 + inset - 0.05f), new Vector3(x1 - inset + 0.05f, y + crownH - 0.3f, z1 - inset + 0.05f), CityColors.WindowCool);
            if (city.Chance(0.6f))
            {
                var c = new Vector3((x0 + x1) / 2, y + crownH, (z0 + z1) / 2);
                float sh = city.Range(6, 14);
                big.Cylinder(c, 0.15f, sh, CityColors.Metal);
                city.Cells.Glow(c.X, c.Z, 40).Sphere(c + new Vector3(0, sh, 0), new Vector3(0.6f), CityColors.Red);
            }
        }
        else if (city.Chance(0.35f))
        {
            var c = new Vector3(x0 + 2, y, z0 + 2);
            float sh = city.Range(3, 7);
            b.Cylinder(c, 0.08f, sh, CityColors.Metal);
            b.BoxAt(c + new Vector3(0, sh * 0.7f, 0), new Vector3(1.4f, 0.06f, 0.06f), CityColors.Metal);
            g.Sphere(c + new Vector3(0, sh, 0), new Vector3(0.35f), CityColors.Red);
        }
    }

    // ---- walls with doors, for the buildings one can walk into ----

    public readonly record struct Opening(float At, float Width, float Height);

    /// <summary>A wall running along X at z, from x0 to x1, with openings; each piece gets a collider.</summary>
    public static void WallAlongX(CityContext city, float x0, float x1, float z, float thick, float h, Color c, params Opening[] doors)
    {
        float s = x0;
        foreach (var dr in doors.OrderBy(o => o.At))
        {
            float a = dr.At - dr.Width / 2, e = dr.At + dr.Width / 2;
            if (a > s) Piece(city, new Vector3(s, 0, z - thick / 2), new Vector3(a, h, z + thick / 2), c);
            if (dr.Height < h) Piece(city, new Vector3(a, dr.Height, z - thick / 2), new Vector3(e, h, z + thick / 2), c);
            s = e;
        }
        if (x1 > s) Piece(city, new Vector3(s, 0, z - thick / 2), new Vector3(x1, h, z + thick / 2), c);
    }

    /// <summary>A wall running along Z at x, from z0 to z1, with openings.</summary>
    public static void WallAlongZ(CityContext city, float z0, float z1, float x, float thick, float h, Color c, params Opening[] doors)
    {
        float s = z0;
        foreach (var dr in doors.OrderBy(o => o.At))
        {
            float a = dr.At - dr.Width / 2, e = dr.At + dr.Width / 2;
            if (a > s) Piece(city, new Vector3(x - thick / 2, 0, s), new Vector3(x + thick / 2, h, a), c);
            if (dr.Height < h) Piece(city, new Vector3(x - thick / 2, dr.Height, a), new Vector3(x + thick / 2, h, e), c);
            s = e;
        }
        if (z1 > s) Piece(city, new Vector3(x - thick / 2, 0, s), new Vector3(x + thick / 2, h, z1), c);
    }

    static void Piece(CityContext city, Vector3 min, Vector3 max, Color c)
    {
        city.Cells.Solid((min.X + max.X) / 2, (min.Z + max.Z) / 2, 30).Box(min, max, c, c.Scaled(0.8f), bottom: min.Y > 0.01f);
        city.Solids.Add("Wall", min, max, "Ground");
    }

    /// <summary>A ceiling light panel facing down.</summary>
    public static void CeilingLight(MeshBuilder g, float x0, float z0, float x1, float z1, float y, Color c) =>
        g.Quad(new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), new(x0, y, z0), c);

    /// <summary>A solid slab over a room, seen from below as its ceiling; with a collider.</summary>
    public static void Slab(CityContext city, float x0, float z0, float x1, float z1, float y0, float y1, Color side, Color top)
    {
        city.Cells.Solid((x0 + x1) / 2, (z0 + z1) / 2, 30).Box(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), side, top, bottom: true);
        city.Solids.Add("Slab", new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), "Ground");
    }

    /// <summary>Windows on the outside of an upper storey (between y0 and y1) of a footprint.</summary>
    public static void UpperWindows(CityContext city, float x0, float z0, float x1, float z1, float y0, float y1)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        var b = city.Cells.Solid(cx, cz, 2000);
        var g = city.Cells.Glow(cx, cz, 1000);
        foreach (var (o, right, n, w) in Faces(x0, z0, x1, z1))
        {
            int bays = (int)(w / Bay);
            float margin = (w - bays * Bay) / 2;
            for (float y = y0 + 0.9f; y + 1.7f < y1 - 0.5f; y += Floor)
                for (int i = 0; i < bays; i++)
                {
                    float a = margin + Bay * (i + 0.5f);
                    bool on = city.Chance(0.4f);
                    FacePanel(on ? g : b, o, right, n, a - 0.8f, a + 0.8f, y, y + 1.7f, Out, on ? CityColors.WindowLit : CityColors.Glass);
                }
        }
    }
}
