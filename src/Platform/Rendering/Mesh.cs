using System.Numerics;

namespace Platform.Rendering;

public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Plane, Cone, Quad }

/// <summary>How finely a shared primitive is divided.</summary>
public enum PrimitiveDetail { Full, Low }

/// <summary>Triangle mesh data: positions, normals, texture coordinates, vertex colours and indices.</summary>
public sealed class Mesh
{
    public string Name = "Mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, or empty for white.</summary>
    public Color[] Colors = Array.Empty<Color>();
    public int[] Indices = Array.Empty<int>();
    /// <summary>Grows on every change so the host re-uploads.</summary>
    public int Version { get; private set; }
    Vector3 boundsMin, boundsMax;

    public Vector3 BoundsMin => boundsMin;
    public Vector3 BoundsMax => boundsMax;
    public Vector3 BoundsCenter => (boundsMin + boundsMax) * 0.5f;
    public Vector3 BoundsSize => boundsMax - boundsMin;

    /// <summary>Call after changing the arrays.</summary>
    public void Apply()
    {
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    int windingVersion = -1;
    bool backwards;

    /// <summary>
    /// True when the triangles turn the other way round from the normals (counter-clockwise seen from outside): hosts
    /// reverse such triangles, so one culling rule fits every mesh. Worked out again after each change.
    /// </summary>
    public bool WoundAgainstNormals
    {
        get
        {
            if (windingVersion == Version) return backwards;
            windingVersion = Version;
            var v = Vertices; var n = Normals; var idx = Indices;
            double sum = 0;
            if (n.Length == v.Length)
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                    if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
                    var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                    sum += Vector3.Dot(face, n[a] + n[b] + n[c]);
                }
            backwards = sum < 0;
            return backwards;
        }
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        boundsMin = boundsMax = Vertices[0];
        foreach (var v in Vertices) { boundsMin = Vector3.Min(boundsMin, v); boundsMax = Vector3.Max(boundsMax, v); }
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // a triangle naming a vertex that is not there is left out (the hosts skip it too)
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    static readonly Dictionary<(PrimitiveType, PrimitiveDetail), Mesh> primitives = new();

    /// <summary>Shared unit primitives (size 1, centred at the origin; plane 10x10 like a floor tile, quad 1x1 facing -Z).</summary>
    public static Mesh Primitive(PrimitiveType type) => Primitive(type, PrimitiveDetail.Full);

    /// <summary>
    /// A shared unit primitive at a resolution: <see cref="PrimitiveDetail.Low"/> gives the round shapes six or eight
    /// sides and one or two rings, for models seen from the middle distance (the box, plane and quad are the same
    /// at both).
    /// </summary>
    public static Mesh Primitive(PrimitiveType type, PrimitiveDetail detail)
    {
        if (detail == PrimitiveDetail.Low && type is PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad) detail = PrimitiveDetail.Full;
        lock (primitives)
        {
            if (primitives.TryGetValue((type, detail), out var m)) return m;
            m = detail == PrimitiveDetail.Low ? type switch
            {
                PrimitiveType.Sphere => MeshBuilder.LowSphere(0.5f, 6, 4),
                PrimitiveType.Cylinder => MeshBuilder.CompactCylinder(0.5f, 2f, 8),
                PrimitiveType.Capsule => MeshBuilder.LowCapsule(0.5f, 2f, 6, 2),
                _ => MeshBuilder.Cone(0.5f, 1f, 8),
            } : type switch
            {
                PrimitiveType.Box => MeshBuilder.Box(Vector3.One),
                // modest resolutions: characters and vehicles are built of dozens of these, and every vertex
                // costs on a software renderer
                PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, 12, 8),
                PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, 12),
                PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, 12, 4),
                PrimitiveType.Plane => MeshBuilder.Plane(10f, 10f),
                PrimitiveType.Cone => MeshBuilder.Cone(0.5f, 1f, 16),
                _ => MeshBuilder.Quad(1f, 1f),
            };
            m.Name = detail == PrimitiveDetail.Low ? type + " low" : type.ToString();
            primitives[(type, detail)] = m;
            return m;
        }
    }
}

/// <summary>Builds meshes in code and merges many into one (for static geometry).</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> col = new();
    readonly List<int> idx = new();

    public int VertexCount => v.Count;

    public int AddVertex(Vector3 pos, Vector3 normal, Vector2 texcoord, Color color)
    {
        v.Add(pos); n.Add(normal); uv.Add(texcoord); col.Add(color);
        return v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

    /// <summary>
    /// Appends a mesh transformed by a matrix and tinted by a colour. Normals go through the inverse transpose, so
    /// they stay at right angles to the surface under uneven scale; a mirroring matrix turns the triangles round.
    /// </summary>
    public void Append(Mesh m, Matrix4x4 transform, Color tint)
    {
        int start = v.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            v.Add(Vector3.Transform(m.Vertices[i], transform));
            var nn = Vector3.TransformNormal(m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY, normalMatrix);
            n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            uv.Add(m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero);
            col.Add(m.Colors.Length > i ? m.Colors[i] * tint : tint);
        }
        var ind = m.Indices;
        if (transform.GetDeterminant() < 0)
            for (int t = 0; t + 2 < ind.Length; t += 3) { idx.Add(start + ind[t]); idx.Add(start + ind[t + 2]); idx.Add(start + ind[t + 1]); }
        else
            foreach (var i in ind) idx.Add(start + i);
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
        m.Apply();
        return m;
    }

    public void Clear() { v.Clear(); n.Clear(); uv.Clear(); col.Clear(); idx.Clear(); }

    // ---- primitives (triangles wound clockwise seen from outside, in a left-handed Y-up world) ----
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i0 = AddVertex(a, normal, new Vector2(0, 1), color);
        int i1 = AddVertex(b, normal, new Vector2(1, 1), color);
        int i2 = AddVertex(c, normal, new Vector2(1, 0), color);
        int i3 = AddVertex(d, normal, new Vector2(0, 0), color);
        AddTriangle(i0, i1, i2); AddTriangle(i0, i2, i3);
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var w = Color.White;
        // each face: corners seen from outside, bottom-left, bottom-right, top-right, top-left (clockwise)
        b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ, w); // front (-Z)
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ, w);     // back (+Z)
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX, w); // left
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX, w);     // right
        b.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY, w);     // top
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY, w); // bottom
        return b.Build("Box");
    }

    public static Mesh Plane(float sizeX, float sizeZ)
    {
        var b = new MeshBuilder();
        float x = sizeX / 2, z = sizeZ / 2;
        b.Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY, Color.White);
        return b.Build("Plane");
    }

    public static Mesh Quad(float w, float h)
    {
        var b = new MeshBuilder();
        float x = w / 2, y = h / 2;
        b.Quad(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0), -Vector3.UnitZ, Color.White);
        return b.Build("Quad");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var nrm = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.AddVertex(nrm * radius, nrm, new Vector2((float)s / segments, (float)r / rings), Color.White);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        return b.Build("Sphere");
    }

    /// <summary>Cylinder along Y of the given radius and full height, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments) => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>
    /// Cylinder along Y with its vertices shared round the side and across each cap: less than half the vertices
    /// of <see cref="Cylinder"/> for the same sides and the same look (smooth side, flat caps), for moving models,
    /// whose every vertex is worked out again each frame.
    /// </summary>
    public static Mesh CompactCylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        Vector3 Dir(int s) { float a = 2 * MathF.PI * s / segments; return new Vector3(MathF.Sin(a), 0, MathF.Cos(a)); }
        // side: a bottom and a top vertex at every step round (the first repeated at the end for the seam's uvs)
        for (int s = 0; s <= segments; s++)
        {
            var d = Dir(s);
            b.AddVertex(d * radius + new Vector3(0, y0, 0), d, new((float)s / segments, 1), Color.White);
            b.AddVertex(d * radius + new Vector3(0, y1, 0), d, new((float)s / segments, 0), Color.White);
        }
        for (int s = 0; s < segments; s++)
        {
            int i0 = 2 * s, i3 = i0 + 1, i1 = i0 + 2, i2 = i0 + 3;
            b.AddTriangle(i0, i3, i2); b.AddTriangle(i0, i2, i1);
        }
        // caps: a centre and a ring each, turned like the full cylinder's
        int bottom = b.AddVertex(new(0, y0, 0), -Vector3.UnitY, new(0.5f, 0.5f), Color.White);
        for (int s = 0; s < segments; s++) { var d = Dir(s); b.AddVertex(d * radius + new Vector3(0, y0, 0), -Vector3.UnitY, new(0.5f + d.X / 2, 0.5f + d.Z / 2), Color.White); }
        int top = b.AddVertex(new(0, y1, 0), Vector3.UnitY, new(0.5f, 0.5f), Color.White);
        for (int s = 0; s < segments; s++) { var d = Dir(s); b.AddVertex(d * radius + new Vector3(0, y1, 0), Vector3.UnitY, new(0.5f + d.X / 2, 0.5f + d.Z / 2), Color.White); }
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            b.AddTriangle(bottom, bottom + 1 + s, bottom + 1 + n);
            b.AddTriangle(top, top + 1 + n, top + 1 + s);
        }
        return b.Build("Cylinder");
    }

    /// <summary>Cone along Y, base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments) => Frustum(radius, 0.0001f, height, segments, "Cone");

    static Mesh Frustum(float r0, float r1, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float slope = (r0 - r1) / height;
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int i0 = b.AddVertex(d0 * r0 + new Vector3(0, y0, 0), n0, new((float)s / segments, 1), Color.White);
            int i1 = b.AddVertex(d1 * r0 + new Vector3(0, y0, 0), n1, new((float)(s + 1) / segments, 1), Color.White);
            int i2 = b.AddVertex(d1 * r1 + new Vector3(0, y1, 0), n1, new((float)(s + 1) / segments, 0), Color.White);
            int i3 = b.AddVertex(d0 * r1 + new Vector3(0, y1, 0), n0, new((float)s / segments, 0), Color.White);
            b.AddTriangle(i0, i3, i2); b.AddTriangle(i0, i2, i1);
            // caps
            int c0 = b.AddVertex(new(0, y0, 0), -Vector3.UnitY, new(0.5f, 0.5f), Color.White);
            int c1 = b.AddVertex(d0 * r0 + new Vector3(0, y0, 0), -Vector3.UnitY, new(0, 0), Color.White);
            int c2 = b.AddVertex(d1 * r0 + new Vector3(0, y0, 0), -Vector3.UnitY, new(1, 0), Color.White);
            b.AddTriangle(c0, c1, c2);
            if (r1 > 0.001f)
            {
                int t0 = b.AddVertex(new(0, y1, 0), Vector3.UnitY, new(0.5f, 0.5f), Color.White);
                int t1 = b.AddVertex(d0 * r1 + new Vector3(0, y1, 0), Vector3.UnitY, new(0, 0), Color.White);
                int t2 = b.AddVertex(d1 * r1 + new Vector3(0, y1, 0), Vector3.UnitY, new(1, 0), Color.White);
                b.AddTriangle(t0, t2, t1);
            }
        }
        return b.Build(name);
    }

    /// <summary>Capsule along Y: radius and full height (including the caps).</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0, height / 2 - radius);
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi; float yoff;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yoff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yoff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var nrm = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.AddVertex(nrm * radius + new Vector3(0, yoff, 0), nrm, new((float)s / segments, (float)r / rings), Color.White);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        return b.Build("Capsule");
    }

    /// <summary>A sphere like <see cref="Sphere"/> with one vertex at each pole instead of a ring of them.</summary>
    public static Mesh LowSphere(float radius, int segments, int rings)
    {
        var rows = new (float Phi, float Y)[rings - 1];
        for (int r = 1; r < rings; r++) rows[r - 1] = (MathF.PI * r / rings, 0f);
        return Poled(radius, 0f, segments, rows, "Sphere");
    }

    /// <summary>A capsule like <see cref="Capsule"/> with one vertex at each end instead of a ring of them.</summary>
    public static Mesh LowCapsule(float radius, float height, int segments, int capRings)
    {
        float half = MathF.Max(0, height / 2 - radius);
        var rows = new List<(float Phi, float Y)>(capRings * 2);
        for (int r = 1; r <= capRings; r++) rows.Add((MathF.PI / 2 * r / capRings, half));
        for (int r = 0; r < capRings; r++) rows.Add((MathF.PI / 2 + MathF.PI / 2 * r / capRings, -half));
        return Poled(radius, half, segments, rows.ToArray(), "Capsule");
    }

    // a round shape from pole to pole: the rings between (angle from the top, height of their centre), each with
    // the first vertex repeated at the end for the seam's uvs, fanned to a single vertex at either end; wound like
    // the full sphere and capsule
    static Mesh Poled(float radius, float half, int segments, (float Phi, float Y)[] rows, string name)
    {
        var b = new MeshBuilder();
        int top = b.AddVertex(new(0, half + radius, 0), Vector3.UnitY, new(0.5f, 0), Color.White);
        int first = b.VertexCount, stride = segments + 1;
        for (int r = 0; r < rows.Length; r++)
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments, phi = rows[r].Phi;
                var nrm = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.AddVertex(nrm * radius + new Vector3(0, rows[r].Y, 0), nrm, new((float)s / segments, (r + 1f) / (rows.Length + 1)), Color.White);
            }
        int bottom = b.AddVertex(new(0, -half - radius, 0), -Vector3.UnitY, new(0.5f, 1), Color.White);
        int last = first + (rows.Length - 1) * stride;
        for (int s = 0; s < segments; s++)
        {
            b.AddTriangle(top, first + s + 1, first + s);
            b.AddTriangle(last + s, last + s + 1, bottom);
        }
        for (int r = 0; r + 1 < rows.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * stride + s, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        return b.Build(name);
    }
}
