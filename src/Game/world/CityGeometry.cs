using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>
/// The city's layers of static geometry per square cell of the map (the engine's static batching merges them into
/// its chunks): lit and glowing geometry, and the small things drawn only near the camera. Colours are in the
/// vertices, so the whole city draws from a handful of renderers.
/// </summary>
internal sealed class CityMeshCells
{
    public const float CellSize = 100f;
    /// <summary>
    /// How far small things (street furniture, trees, parked cars, roof clutter, road markings) are drawn: past it
    /// they are a few pixels in the haze, and leaving them out halves what the far city costs to draw.
    /// </summary>
    public const float DetailDistance = 210f;
    /// <summary>How far the smallest things (road markings, benches, roof clutter, container ribs) are drawn.</summary>
    public const float SmallDistance = 140f;
    readonly StaticGeometry geometry;
    readonly int solid, glow, detail, detailGlow, small;

    public CityMeshCells(float halfSize, Material solidMaterial, Material glowMaterial)
    {
        geometry = new StaticGeometry(-halfSize, halfSize * 2, CellSize);
        solid = geometry.AddLayer(solidMaterial);
        glow = geometry.AddLayer(glowMaterial, 0, "_Lights");
        detail = geometry.AddLayer(solidMaterial, DetailDistance, "_Detail");
        detailGlow = geometry.AddLayer(glowMaterial, DetailDistance, "_DetailLights");
        small = geometry.AddLayer(solidMaterial, SmallDistance, "_Small");
    }

    /// <summary>The lit builder of the cell that holds (x, z), with room for about <paramref name="expected"/> more vertices.</summary>
    public MeshBuilder Solid(float x, float z, int expected = 2000) => geometry.Builder(solid, x, z, expected);
    public MeshBuilder Glow(float x, float z, int expected = 2000) => geometry.Builder(glow, x, z, expected);
    /// <summary>Builders for small things, drawn only within <see cref="DetailDistance"/>.</summary>
    public MeshBuilder Detail(float x, float z, int expected = 500) => geometry.Builder(detail, x, z, expected);
    public MeshBuilder DetailGlow(float x, float z, int expected = 200) => geometry.Builder(detailGlow, x, z, expected);
    /// <summary>The builder for the smallest things, drawn only within <see cref="SmallDistance"/>.</summary>
    public MeshBuilder Small(float x, float z, int expected = 500) => geometry.Builder(small, x, z, expected);

    /// <summary>Turns the collected geometry into static renderers under <paramref name="parent"/>.</summary>
    public int Flush(Transform parent) => geometry.Flush(parent);
}

/// <summary>Low-poly shapes appended to a mesh builder in world space.</summary>
internal static class Geo
{
    static Mesh? cyl, cone, sphere, box, trunk;
    /// <summary>
    /// Unit shapes with few sides: cylinder and cone of radius 0.5 and height 1 centred at the origin, sphere of radius
    /// 0.5. They share their vertices wherever the normals agree (no texture seams: the city has no textures), which
    /// keeps the vertex count, the cost that matters on a software renderer, at about half of the general primitives.
    /// </summary>
    public static Mesh UnitCylinder => cyl ??= Round(8, 0.5f, true, true);
    public static Mesh UnitCone => cone ??= Cone8();
    public static Mesh UnitSphere => sphere ??= Ball(8, 5);
    /// <summary>A box of size 1 without its bottom face.</summary>
    public static Mesh UnitBox => box ??= OpenBox();
    /// <summary>A six-sided open tube (a tree trunk: its foot is in the ground, its top in the leaves).</summary>
    public static Mesh UnitTrunk => trunk ??= Round(6, 0.5f, false, false);

    static Mesh OpenBox()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.5f), new Vector3(0.5f), Color.White);
        return b.Build("CityBox");
    }

    /// <summary>An upright cylinder with smooth sides shared between facets and optional flat caps.</summary>
    static Mesh Round(int sides, float r, bool top, bool bottom)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < sides; s++)
        {
            var d = Dir(s, sides);
            b.AddVertex(d * r + new Vector3(0, -0.5f, 0), d, Vector2.Zero, Color.White);
            b.AddVertex(d * r + new Vector3(0, 0.5f, 0), d, Vector2.Zero, Color.White);
        }
        for (int s = 0; s < sides; s++)
        {
            int a = s * 2, n = (s + 1) % sides * 2;
            b.AddTriangle(a, n + 1, a + 1); b.AddTriangle(a, n, n + 1);
        }
        if (top) Cap(b, sides, r, 0.5f, true);
        if (bottom) Cap(b, sides, r, -0.5f, false);
        return b.Build("CityCylinder");
    }

    static void Cap(MeshBuilder b, int sides, float r, float y, bool up)
    {
        var nrm = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(new Vector3(0, y, 0), nrm, Vector2.Zero, Color.White);
        for (int s = 0; s < sides; s++) b.AddVertex(Dir(s, sides) * r + new Vector3(0, y, 0), nrm, Vector2.Zero, Color.White);
        for (int s = 0; s < sides; s++)
        {
            int a = c + 1 + s, n = c + 1 + (s + 1) % sides;
            if (up) b.AddTriangle(c, a, n); else b.AddTriangle(c, n, a);
        }
    }

    /// <summary>An eight-sided cone: a tip vertex per facet (so each keeps its slope's light), a shared base ring and a base.</summary>
    static Mesh Cone8()
    {
        const int sides = 8;
        const float r = 0.5f, slope = 0.5f; // radius over height
        var b = new MeshBuilder();
        for (int s = 0; s < sides; s++)
        {
            var d = Dir(s, sides);
            b.AddVertex(d * r + new Vector3(0, -0.5f, 0), Vector3.Normalize(d + new Vector3(0, slope, 0)), Vector2.Zero, Color.White);
        }
        for (int s = 0; s < sides; s++)
        {
            var mid = Dir(s + 0.5f, sides);
            b.AddVertex(new Vector3(0, 0.5f, 0), Vector3.Normalize(mid + new Vector3(0, slope, 0)), Vector2.Zero, Color.White);
        }
        for (int s = 0; s < sides; s++) b.AddTriangle(s, (s + 1) % sides, sides + s);
        Cap(b, sides, r, -0.5f, false);
        return b.Build("CityCone");
    }

    /// <summary>A sphere of radius 0.5 with one vertex at each pole and none doubled along a seam.</summary>
    static Mesh Ball(int segments, int rings)
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector2.Zero, Color.White);
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.AddVertex(n * 0.5f, n, Vector2.Zero, Color.White);
            }
        }
        int bottom = b.AddVertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector2.Zero, Color.White);
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        for (int s = 0; s < segments; s++) b.AddTriangle(0, Ring(1, s), Ring(1, s + 1));
        for (int r = 1; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                b.AddTriangle(Ring(r, s), Ring(r + 1, s + 1), Ring(r, s + 1));
                b.AddTriangle(Ring(r, s), Ring(r + 1, s), Ring(r + 1, s + 1));
            }
        for (int s = 0; s < segments; s++) b.AddTriangle(bottom, Ring(rings - 1, s + 1), Ring(rings - 1, s));
        return b.Build("CitySphere");
    }

    static Vector3 Dir(float s, int sides)
    {
        float a = MathF.Tau * s / sides;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>A quad with corners given clockwise as seen from its front.</summary>
    public static void Quad(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = b.AddVertex(p0, n, new Vector2(0, 1), c);
        int i1 = b.AddVertex(p1, n, new Vector2(0, 0), c);
        int i2 = b.AddVertex(p2, n, new Vector2(1, 0), c);
        int i3 = b.AddVertex(p3, n, new Vector2(1, 1), c);
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3);
    }

    /// <summary>A flat horizontal rectangle facing up at height y.</summary>
    public static void Flat(this MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color c) =>
        b.Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), c);

    /// <summary>An axis-aligned box from min to max; the bottom face is left out (nothing sees it).</summary>
    public static void Box(this MeshBuilder b, Vector3 min, Vector3 max, Color side, Color? top = null, bool bottom = false)
    {
        var t = top ?? side;
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), side); // -Z
        b.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), side); // +Z
        b.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), side.Scaled(0.9f)); // -X
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), side.Scaled(0.9f)); // +X
        b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), t); // top
        if (bottom) b.Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), side);
    }

    /// <summary>The four sides of a box, without top or bottom (light bands round buildings).</summary>
    public static void Band(this MeshBuilder b, Vector3 min, Vector3 max, Color c)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), c);
        b.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), c);
        b.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), c);
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), c);
    }

    public static void BoxAt(this MeshBuilder b, Vector3 center, Vector3 size, Color c, Color? top = null) =>
        b.Box(center - size / 2, center + size / 2, c, top);

    static Matrix4x4 Place(Vector3 center, Vector3 scale, float yawDeg) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDeg * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(center);

    /// <summary>A box turned about the vertical axis.</summary>
    public static void BoxYaw(this MeshBuilder b, Vector3 center, Vector3 size, float yawDeg, Color c) =>
        b.Append(UnitBox, Place(center, size, yawDeg), c);

    /// <summary>An upright cylinder standing on <paramref name="basePoint"/>.</summary>
    public static void Cylinder(this MeshBuilder b, Vector3 basePoint, float radius, float height, Color c) =>
        b.Append(UnitCylinder, Place(basePoint + new Vector3(0, height / 2, 0), new Vector3(radius * 2, height, radius * 2), 0), c);

    /// <summary>A tree trunk standing on <paramref name="basePoint"/> (no caps: both ends are hidden).</summary>
    public static void Trunk(this MeshBuilder b, Vector3 basePoint, float radius, float height, Color c) =>
        b.Append(UnitTrunk, Place(basePoint + new Vector3(0, height / 2, 0), new Vector3(radius * 2, height, radius * 2), 0), c);

    /// <summary>An upright cone standing on <paramref name="basePoint"/>.</summary>
    public static void Cone(this MeshBuilder b, Vector3 basePoint, float radius, float height, Color c) =>
        b.Append(UnitCone, Place(basePoint + new Vector3(0, height / 2, 0), new Vector3(radius * 2, height, radius * 2), 0), c);

    public static void Sphere(this MeshBuilder b, Vector3 center, Vector3 size, Color c) =>
        b.Append(UnitSphere, Place(center, size, 0), c);

    /// <summary>A flat ring (or disc when inner is 0) facing up.</summary>
    public static void Ring(this MeshBuilder b, Vector3 center, float inner, float outer, int segments, Color c)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.Quad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner, c);
        }
    }
}

/// <summary>Static collider boxes, one scene object each, and the list of solid areas for placement checks.</summary>
internal sealed class CitySolids
{
    readonly Transform parent;
    readonly List<Area> solids;
    public int Count { get; private set; }

    public CitySolids(Transform parent, List<Area> solids) { this.parent = parent; this.solids = solids; }

    /// <summary>An axis-aligned solid box.</summary>
    public BoxCollider Add(string name, Vector3 min, Vector3 max, string? tag = null) => AddYaw(name, (min + max) / 2, max - min, 0, tag);

    /// <summary>A solid box left out of the solid list (the ground, the sea bed, the world's edge).</summary>
    public BoxCollider AddUntracked(string name, Vector3 min, Vector3 max, string? tag = null)
    {
        var col = Make(name, (min + max) / 2, max - min, Quaternion.Identity, tag);
        return col;
    }

    /// <summary>A solid box with any rotation (ramps); its rough bounds go to the solid list.</summary>
    public BoxCollider AddRotated(string name, Vector3 center, Vector3 size, Quaternion rotation, string? tag = null)
    {
        var col = Make(name, center, size, rotation, tag);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size / 2;
        var ext = Vector3.Abs(Vector3.TransformNormal(new Vector3(h.X, 0, 0), m)) + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, h.Y, 0), m)) + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, h.Z), m));
        solids.Add(new Area(center, ext * 2));
        return col;
    }

    BoxCollider Make(string name, Vector3 center, Vector3 size, Quaternion rotation, string? tag)
    {
        var o = new SceneObject(name, parent);
        o.Tag = tag ?? "Ground";
        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = rotation;
        var col = o.AddComponent<BoxCollider>();
        col.Size = size;
        Count++;
        return col;
    }

    /// <summary>A solid box turned about the vertical axis (its axis-aligned bounds go to the solid list).</summary>
    public BoxCollider AddYaw(string name, Vector3 center, Vector3 size, float yawDeg, string? tag = null)
    {
        var col = Make(name, center, size, yawDeg != 0 ? MathX.Euler(0, yawDeg, 0) : Quaternion.Identity, tag);
        float rad = yawDeg * MathX.Deg2Rad, cs = MathF.Abs(MathF.Cos(rad)), sn = MathF.Abs(MathF.Sin(rad));
        solids.Add(new Area(center, new Vector3(size.X * cs + size.Z * sn, size.Y, size.X * sn + size.Z * cs)));
        return col;
    }
}
