/*
 * Draws small street props out of boxes, cones and balls, with a shared palette for their colours.
 * Each prop method asks the city's cells for a mesh builder at its x and z, adds its shapes to it,
 * and puts glowing parts in a separate glow builder. All props except benches can also register a
 * simple collision box, usually smaller or plainer than what is drawn. The methods keep no state
 * of their own, but trees and parked cars take random choices from the city context, and callers
 * check for reserved ground before placing anything.
 */
using System.Numerics;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>The city's colours.</summary>
internal static class CityColors
{
    public static readonly Color Asphalt = Color.FromHex(0x45484F);
    public static readonly Color Pavement = Color.FromHex(0xB9B4AA);
    public static readonly Color Kerb = Color.FromHex(0xD8D5CF);
    public static readonly Color Grass = Color.FromHex(0x6DB359);
    public static readonly Color GrassDark = Color.FromHex(0x58A048);
    public static readonly Color Path = Color.FromHex(0xD9C7A0);
    public static readonly Color Dirt = Color.FromHex(0xA68A64);
    public static readonly Color Concrete = Color.FromHex(0x9A9A96);
    public static readonly Color White = Color.FromHex(0xF2F2F2);
    public static readonly Color Yellow = Color.FromHex(0xF2C230);
    public static readonly Color Roof = Color.FromHex(0x6E6A66);
    public static readonly Color RoofLight = Color.FromHex(0x8C8780);
    /// <summary>
    /// Glass, WindowLit and WindowCool must stay above Windows. Static initialisers run in textual
    /// order, so Windows would otherwise read fields that are not set yet.
    /// </summary>
    public static readonly Color Glass = Color.FromHex(0x34506E);
    public static readonly Color GlassTower = Color.FromHex(0x4C8DB3);
    public static readonly Color WindowLit = Color.FromHex(0xFFE7A3);
    public static readonly Color WindowCool = Color.FromHex(0xCFEAFF);
    /// <summary>
    /// The facades' windows, drawn by the renderer on the wall quads: dark glass, warm or cool lit panes, and large
    /// or small windows in a bay of 3.2 m by a floor of 3.2 m.
    /// </summary>
    public static readonly GridPattern Windows = new()
    {
        Off = Glass,
        On = WindowLit,
        OnAlt = WindowCool,
        Large = new(1.6f / 3.2f, 1.7f / 3.2f),
        Small = new(1.2f / 3.2f, 1.3f / 3.2f),
    };
    public static readonly Color Door = Color.FromHex(0x3B2F2A);
    public static readonly Color Metal = Color.FromHex(0x5A5E66);
    public static readonly Color DarkMetal = Color.FromHex(0x33363C);
    public static readonly Color Trunk = Color.FromHex(0x7A5534);
    public static readonly Color Wood = Color.FromHex(0x9C6B3F);
    public static readonly Color Leaves = Color.FromHex(0x3F9B45);
    public static readonly Color LeavesLight = Color.FromHex(0x67B84A);
    public static readonly Color Pine = Color.FromHex(0x2E7D4F);
    public static readonly Color Sand = Color.FromHex(0xD8C48E);
    public static readonly Color Seabed = Color.FromHex(0x6C7F6A);
    public static readonly Color Rock = Color.FromHex(0x7D7A74);
    public static readonly Color Lamp = Color.FromHex(0xFFF1C4);
    public static readonly Color Red = Color.FromHex(0xE0463C);
    public static readonly Color Amber = Color.FromHex(0xF5A623);
    public static readonly Color GreenLight = Color.FromHex(0x3FD46A);
    public static readonly Color WaterLight = Color.FromHex(0x7FD3F0);

    /// <summary>Cheerful wall colours.</summary>
    public static readonly Color[] Walls =
    {
        Color.FromHex(0xE8D5B7), Color.FromHex(0xF2A65A), Color.FromHex(0x6FB1D6), Color.FromHex(0xD96C6C),
        Color.FromHex(0x8FC98F), Color.FromHex(0xF5E27A), Color.FromHex(0xB9A3D9), Color.FromHex(0xEDEDED),
        Color.FromHex(0x9DB4C0), Color.FromHex(0xC97B4A), Color.FromHex(0xF4B6C2), Color.FromHex(0x7FC8B8),
    };
    /// <summary>Colours for tall office towers.</summary>
    public static readonly Color[] Towers =
    {
        Color.FromHex(0xD9DDE2), Color.FromHex(0xB8C4CF), Color.FromHex(0xE6D8C3), Color.FromHex(0x9FB7C9),
        Color.FromHex(0xC9C2D6), Color.FromHex(0xA7C4B5),
    };
    /// <summary>
    /// Parked cars pick from these at random, but the harbour also takes index 1 for a moored
    /// boat's hull, so reordering the list repaints that boat.
    /// </summary>
    public static readonly Color[] Cars =
    {
        Color.FromHex(0xD7263D), Color.FromHex(0x1B98E0), Color.FromHex(0xF4D35E), Color.FromHex(0xEEEEEE),
        Color.FromHex(0x2E2E2E), Color.FromHex(0x3BB273), Color.FromHex(0xF49D37), Color.FromHex(0x7768AE),
    };
    public static readonly Color[] HouseRoofs =
    {
        Color.FromHex(0xB5523B), Color.FromHex(0x8C3B2E), Color.FromHex(0x4F5D75), Color.FromHex(0x6B4F3A),
    };
}

/// <summary>Small things of the street: trees, lamps, traffic lights, benches, parked cars.</summary>
internal static class CityProps
{
    /// <summary>A round tree: trunk and two leafy balls; a box collider on the trunk.</summary>
    public static void Tree(CityContext city, float x, float z, float scale = 1, bool collider = true)
    {
        var b = city.Cells.Detail(x, z, 200);
        float y = CityLayout.PavementY;
        float h = 2.2f * scale;
        // The trunk runs 0.6 × scale past h so that its top ends inside the lower ball, whose
        // centre is at h + 1.2 × scale, and no gap shows.
        b.Trunk(new Vector3(x, y, z), 0.18f * scale, h + 0.6f * scale, CityColors.Trunk);
        // One draw per tree, so both balls share a hue; the upper one is only brightened by 8 %.
        var leaf = city.Chance(0.5f) ? CityColors.Leaves : CityColors.LeavesLight;
        b.Sphere(new Vector3(x, y + h + 1.2f * scale, z), new Vector3(3.2f, 2.8f, 3.2f) * scale, leaf);
        b.Sphere(new Vector3(x + 0.5f * scale, y + h + 2.3f * scale, z - 0.3f * scale), new Vector3(2.2f, 2f, 2.2f) * scale, leaf.Scaled(1.08f));
        // The box is 0.5 m wide at every scale and stops near the trunk's top, so the crown does
        // not block anything. It starts at 0, below the pavement's surface, to leave no gap
        // underneath.
        if (collider) city.Solids.Add("Tree", new Vector3(x - 0.25f, 0, z - 0.25f), new Vector3(x + 0.25f, h + 0.6f, z + 0.25f), "Ground");
    }

    /// <summary>A pine: trunk and two stacked cones.</summary>
    public static void Pine(CityContext city, float x, float z, float scale = 1, bool collider = true)
    {
        var b = city.Cells.Detail(x, z, 200);
        float y = CityLayout.PavementY;
        b.Trunk(new Vector3(x, y, z), 0.2f * scale, 1.4f * scale, CityColors.Trunk);
        // At scale 1 the lower cone spans 1.2 to 4.6 m and the upper one 3.0 to 5.8 m above the
        // pavement. The trunk is 1.4 m high, so it reaches 0.2 m into the lower cone.
        b.Cone(new Vector3(x, y + 1.2f * scale, z), 1.8f * scale, 3.4f * scale, CityColors.Pine);
        b.Cone(new Vector3(x, y + 3f * scale, z), 1.3f * scale, 2.8f * scale, CityColors.Pine.Scaled(1.12f));
        if (collider) city.Solids.Add("Tree", new Vector3(x - 0.25f, 0, z - 0.25f), new Vector3(x + 0.25f, 1.5f * scale, z + 0.25f), "Ground");
    }

    /// <summary>A street lamp with its arm reaching along <paramref name="armDir"/> (towards the road).</summary>
    public static void LampPost(CityContext city, float x, float z, Vector3 armDir, bool collider = true)
    {
        var b = city.Cells.Detail(x, z, 100);
        float y = CityLayout.PavementY;
        b.BoxAt(new Vector3(x, y + 3, z), new Vector3(0.16f, 6, 0.16f), CityColors.DarkMetal);
        var arm = new Vector3(x, y + 5.9f, z) + armDir * 0.8f;
        // The box is not rotated, so armDir has to be a unit vector along X or Z; a diagonal would
        // give a wide slab. Abs keeps the size positive for directions such as -UnitX. The arm is
        // 1.62 m long and centred 0.8 m out, so it starts at the pole's middle.
        b.BoxAt(arm, new Vector3(0.12f + MathF.Abs(armDir.X) * 1.5f, 0.12f, 0.12f + MathF.Abs(armDir.Z) * 1.5f), CityColors.DarkMetal);
        // The head's top (5.75 + 0.09) meets the arm's underside (5.9 - 0.06) at 5.84 m, so the
        // lamp hangs right under the arm's outer end.
        var head = new Vector3(x, y + 5.75f, z) + armDir * 1.45f;
        city.Cells.DetailGlow(x, z, 40).BoxAt(head, new Vector3(0.5f, 0.18f, 0.5f), CityColors.Lamp);
        if (collider) city.Solids.Add("LampPost", new Vector3(x - 0.12f, 0, z - 0.12f), new Vector3(x + 0.12f, 6.1f, z + 0.12f), "Ground");
    }

    /// <summary>A traffic light: pole and a head with red, amber and green lamps on two faces.</summary>
    public static void TrafficLight(CityContext city, float x, float z, bool collider = true)
    {
        var b = city.Cells.Detail(x, z, 120);
        float y = CityLayout.PavementY;
        b.BoxAt(new Vector3(x, y + 2, z), new Vector3(0.18f, 4, 0.18f), CityColors.DarkMetal);
        // The head spans 3.9 to 5.3 m, overlapping the top 0.1 m of the pole.
        b.BoxAt(new Vector3(x, y + 4.6f, z), new Vector3(0.5f, 1.4f, 0.5f), CityColors.DarkMetal, CityColors.Yellow);
        var g = city.Cells.DetailGlow(x, z, 60);
        Color[] lamps = { CityColors.Red, CityColors.Amber, CityColors.GreenLight };
        for (int i = 0; i < 3; i++)
        {
            // Red, amber and green sit at 5.05, 4.6 and 4.15 m. Each lamp is 0.56 m wide against
            // the head's 0.5 m, so it stands out 0.03 m per side; at equal width the faces would
            // flicker.
            float ly = y + 5.05f - i * 0.45f;
            // one lamp box showing on all four faces of the head
            g.BoxAt(new Vector3(x, ly, z), new Vector3(0.56f, 0.28f, 0.56f), lamps[i]);
        }
        if (collider) city.Solids.Add("TrafficLight", new Vector3(x - 0.15f, 0, z - 0.15f), new Vector3(x + 0.15f, 5.4f, z + 0.15f), "Ground");
    }

    /// <summary>A park bench facing <paramref name="yaw"/>.</summary>
    public static void Bench(CityContext city, float x, float z, float yaw)
    {
        // Benches register no collider here.
        var b = city.Cells.Small(x, z, 100);
        float y = CityLayout.PavementY;
        float rad = yaw * MathF.PI / 180;
        // Yaw 0 faces +Z and yaw 90 faces +X. The backrest below is moved against this direction,
        // so it stands behind the sitter.
        var fwd = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var p = new Vector3(x, y, z);
        b.BoxYaw(p + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), yaw, CityColors.Wood);
        b.BoxYaw(p + new Vector3(0, 0.8f, 0) - fwd * 0.25f, new Vector3(1.8f, 0.45f, 0.06f), yaw, CityColors.Wood);
        b.BoxYaw(p + new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.4f), yaw, CityColors.DarkMetal);
    }

    /// <summary>A parked car silhouette along <paramref name="yaw"/>, with one collider.</summary>
    public static void ParkedCar(CityContext city, float x, float z, float yaw, float y = 0)
    {
        // The y argument is the ground under the wheels: street parking passes the pavement's
        // height, while the default of 0 is the road.
        var b = city.Cells.Detail(x, z, 200);
        var col = city.Pick(CityColors.Cars);
        float rad = yaw * MathF.PI / 180;
        var fwd = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        // Right of travel: at yaw 0 it is +X, at yaw 90 it is -Z.
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var p = new Vector3(x, y, z);
        b.BoxYaw(p + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.7f, 4.2f), yaw, col);
        // The cabin sits 0.25 m behind the middle, which leaves a longer bonnet than boot. Its
        // lower edge (1.075 m) sinks into the body, whose top is at 1.1 m.
        b.BoxYaw(p + new Vector3(0, 1.35f, 0) - fwd * 0.25f, new Vector3(1.6f, 0.55f, 2.2f), yaw, CityColors.Glass);
        b.BoxYaw(p + new Vector3(0, 1.64f, 0) - fwd * 0.25f, new Vector3(1.5f, 0.05f, 2.0f), yaw, col);
        // the wheels: one box per axle, reaching out of both sides (the body hides its middle)
        for (int i = 0; i < 2; i++)
            b.BoxYaw(p + fwd * ((i == 0 ? 1 : -1) * 1.35f) + new Vector3(0, 0.35f, 0), new Vector3(2.0f, 0.7f, 0.7f), yaw, CityColors.DarkMetal);
        var g = city.Cells.DetailGlow(x, z, 20);
        // The body is 4.2 m long, so 2.1 m ahead is its front face; half of the lamp's 0.05 m
        // depth shows in front of it.
        g.BoxYaw(p + fwd * 2.1f + right * 0.6f + new Vector3(0, 0.8f, 0), new Vector3(0.35f, 0.18f, 0.05f), yaw, CityColors.Lamp);
        g.BoxYaw(p + fwd * 2.1f - right * 0.6f + new Vector3(0, 0.8f, 0), new Vector3(0.35f, 0.18f, 0.05f), yaw, CityColors.Lamp);
        // One turned box covers body and cabin up to 1.7 m; the wheels stick out 0.1 m beyond it
        // on each side.
        city.Solids.AddYaw("ParkedCar", p + new Vector3(0, 0.85f, 0), new Vector3(1.8f, 1.7f, 4.2f), yaw, "Ground");
    }

    /// <summary>A shipping container (12 x 2.6 x 2.5 m) with ribs, turned by <paramref name="yaw"/> (0 or 90).</summary>
    public static void Container(CityContext city, float x, float y, float z, float yaw, Color col)
    {
        var b = city.Cells.Solid(x, z, 400);
        // Yaw only selects an axis: 90 or 270 gives |sin| = 1 and lies along X, 0 or 180 lies
        // along Z. Angles in between are snapped, not drawn turned, which lets the collider stay
        // axis-aligned.
        bool alongX = MathF.Abs(MathF.Sin(yaw * MathF.PI / 180)) > 0.5f;
        var size = alongX ? new Vector3(12, 2.6f, 2.5f) : new Vector3(2.5f, 2.6f, 12);
        // y is the container's underside, so one stacked on another needs y raised by 2.6.
        var c = new Vector3(x, y + 1.3f, z);
        b.BoxAt(c, size, col);
        // the ribs are only seen near by
        var d = city.Cells.Small(x, z, 250);
        for (int i = -5; i <= 5; i++)
        {
            // Eleven ribs run from -5.25 to 5.25 m, inside the 6 m half length. Each is 0.1 m
            // wider than the container but 0.1 m lower, so it shows 0.05 m on the long sides and
            // stays hidden at top and bottom.
            var rc = c + (alongX ? new Vector3(i * 1.05f, 0, 0) : new Vector3(0, 0, i * 1.05f));
            d.BoxAt(rc, (alongX ? new Vector3(0.12f, 2.5f, 2.6f) : new Vector3(2.6f, 2.5f, 0.12f)), col.Scaled(0.85f));
        }
        city.Solids.Add("Container", c - size / 2, c + size / 2, "Ground");
    }
}
