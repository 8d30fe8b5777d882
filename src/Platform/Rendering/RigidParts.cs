using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The parts of a model that never move against each other (a car's body with its panels, glass and lamps), built as
/// few meshes as their looks allow instead of one object each: plain coloured parts become one mesh that carries
/// their colours in its vertices; parts with a look of their own (glow, texture, transparency, unlit, a pattern)
/// share one mesh per material. The meshes hang under the object the parts are placed in, which is what moves them.
/// </summary>
public sealed class RigidParts
{
    readonly struct Part
    {
        public readonly Mesh Mesh;
        public readonly Matrix4x4 ToSpace;
        public readonly Material? Material;
        public Part(Mesh mesh, Matrix4x4 toSpace, Material? material) { Mesh = mesh; ToSpace = toSpace; Material = material; }
    }

    /// <summary>One built mesh and the material it is drawn with.</summary>
    public readonly record struct Piece(string Suffix, Mesh Mesh, Material Material);

    readonly Transform space;
    readonly List<Part> parts = new(16);

    /// <summary>The material of the vertex-coloured meshes: white, so the colours in the vertices show as they are.</summary>
    public static readonly Material VertexColoured = new(Color.White, "Vertex colours");

    // meshes built once and shared by every model that asks with the same key (a hundred cars of a few paints)
    static readonly Dictionary<string, Piece[]> shared = new(StringComparer.Ordinal);

    public RigidParts(Transform space) { this.space = space; }

    public int Count => parts.Count;

    /// <summary>A shared primitive placed in the space of the object the parts hang under, like <see cref="Shapes.Add(Transform?, string, PrimitiveType, Vector3, Vector3, Material, Quaternion?, bool)"/>.</summary>
    public RigidParts Add(PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material, Quaternion? localRotation = null) =>
        Add(Mesh.Primitive(type), Place(localPosition, scale, localRotation), material);

    /// <summary>A mesh with its matrix into the space the parts hang under.</summary>
    public RigidParts Add(Mesh mesh, Matrix4x4 toSpace, Material? material)
    {
        if (mesh != null) parts.Add(new Part(mesh, toSpace, material));
        return this;
    }

    /// <summary>The matrix of a child object with that local place, scale and rotation.</summary>
    public static Matrix4x4 Place(Vector3 localPosition, Vector3 scale, Quaternion? localRotation = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(localRotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Whether a part of this material can have its colour baked into the vertices and look the same.</summary>
    public static bool Plain(Material? m) =>
        m == null || (m.Texture == null && !m.Transparent && !m.Unlit && m.Pattern == null && m.Emission.R + m.Emission.G + m.Emission.B == 0);

    /// <summary>
    /// Builds the meshes and an object with a renderer for each under the space: "<paramref name="name"/>" for the
    /// plain parts, "<paramref name="name"/> material" for the others. With a <paramref name="shareKey"/>, the meshes
    /// made for the first model with that key are reused by the next ones (the key must name everything that
    /// changes the parts: their colours, sizes and places).
    /// </summary>
    public List<MeshRenderer> Build(string name, string? shareKey = null)
    {
        Piece[] pieces;
        if (shareKey == null) pieces = Bake(name);
        else
            lock (shared)
                if (!shared.TryGetValue(shareKey, out pieces!)) { pieces = Bake(name); shared[shareKey] = pieces; }
        var list = new List<MeshRenderer>(pieces.Length);
        foreach (var p in pieces)
        {
            var o = new SceneObject(name + p.Suffix, space);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.SharedMaterial = p.Material;
            list.Add(r);
        }
        return list;
    }

    /// <summary>The meshes alone, without objects: the plain parts first, then one per material in the order met.</summary>
    public Piece[] Bake(string name = "Parts")
    {
        var looks = new List<Material?>(4) { null };
        foreach (var p in parts)
            if (!Plain(p.Material) && !looks.Contains(p.Material)) looks.Add(p.Material);
        var result = new List<Piece>(looks.Count);
        var b = new MeshBuilder();
        foreach (var look in looks)
        {
            b.Clear();
            foreach (var p in parts)
            {
                bool plain = Plain(p.Material);
                if (look == null ? !plain : !ReferenceEquals(look, p.Material)) continue;
                AppendPart(b, p.Mesh, p.ToSpace, plain ? p.Material?.Color ?? Color.White : Color.White);
            }
            if (b.VertexCount == 0) continue;
            var suffix = look == null ? "" : " " + look.Name;
            result.Add(new Piece(suffix, b.Build(name + suffix), look ?? VertexColoured));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Appends a mesh as a renderer would draw it with that matrix: normals by the inverse transpose (right under
    /// uneven scale), the triangles turned round when the matrix mirrors, the colour multiplied in.
    /// </summary>
    static void AppendPart(MeshBuilder b, Mesh m, Matrix4x4 toSpace, Color tint)
    {
        Matrix4x4.Invert(toSpace, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = toSpace.GetDeterminant() < 0;
        // a mesh wound against its normals is drawn turned round by the hosts: bake it the way it shows
        bool turn = mirrored != m.WoundAgainstNormals;
        int start = b.VertexCount;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY, normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var uv = m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero;
            var c = m.Colors.Length > i ? m.Colors[i] * tint : tint;
            b.AddVertex(Vector3.Transform(m.Vertices[i], toSpace), n, uv, c);
        }
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int x = idx[i], y = idx[i + 1], z = idx[i + 2];
            if ((uint)x >= m.Vertices.Length || (uint)y >= m.Vertices.Length || (uint)z >= m.Vertices.Length) continue;
            if (turn) b.AddTriangle(start + x, start + z, start + y);
            else b.AddTriangle(start + x, start + y, start + z);
        }
    }
}
