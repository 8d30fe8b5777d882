/*
 * Turns meshes into pixels on the CPU in stages: DrawOne moves vertices into view space, ClipNear
 * cuts what is too close, ToScreen maps corners to pixels and Fill writes colour where the depth
 * test passes. The order of calls matters: pick a view with TopDown or LookAt, Draw the renderers,
 * Mark points on top, then Save. Colour and depth are reset only in the constructor, so one
 * picture holds one view and another view needs a new object.
 */
using System.IO.Compression;
using System.Numerics;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>
/// A tiny software rasteriser for looking at built scenes from tests: draws the triangles of mesh renderers
/// (vertex colour x material colour, simple sun shading, blended transparency) into a PNG, seen from above
/// (orthographic) or through a perspective camera.
/// </summary>
public sealed class CityPicture
{
    readonly int w, h;
    /// <summary>
    /// Nearness of the opaque surface at each pixel, row by row; larger is nearer. It holds minus
    /// the distance in the view from above and 1/distance in perspective.
    /// </summary>
    readonly float[] depth;
    readonly Vector3[] rgb;
    Vector3 cam, fwd, right, up;
    float focal, orthoScale;
    bool ortho;
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, 1f, -0.3f));

    public CityPicture(int width, int height)
    {
        w = width; h = height;
        depth = new float[w * h];
        rgb = new Vector3[w * h];
        // Starting at the lowest float lets any surface win, including the negative values of the
        // view from above, which a start of 0 would reject.
        Array.Fill(depth, float.MinValue);
        Array.Fill(rgb, new Vector3(0.62f, 0.8f, 0.95f));
    }

    /// <summary>Looks straight down at the centre, showing <paramref name="span"/> metres across.</summary>
    public void TopDown(Vector3 centre, float span)
    {
        ortho = true;
        cam = centre + new Vector3(0, 500, 0);
        fwd = -Vector3.UnitY; right = Vector3.UnitX; up = Vector3.UnitZ;
        // Pixels per metre: 1600 pixels over 640 m give 2.5.
        orthoScale = w / span;
    }

    /// <summary>A perspective camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 eye, Vector3 target, float fovDeg = 60)
    {
        ortho = false;
        cam = eye;
        fwd = Vector3.Normalize(target - eye);
        // A view straight up or down would make this cross product zero, so the target must lie to
        // the side of the eye's vertical.
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        up = Vector3.Cross(fwd, right);
        // The angle is the vertical one; pi/360 halves it and turns it into radians. At 60 degrees
        // and 540 pixels high the focal length is 270 / 0.577, about 468 pixels.
        focal = h / 2f / MathF.Tan(fovDeg * MathF.PI / 360);
    }

    const float Near = 0.5f;

    Vector3 ToView(Vector3 p)
    {
        var d = p - cam;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, fwd));
    }

    /// <summary>
    /// Y is subtracted because picture rows run downwards. View depth is kept in Z for the depth
    /// test.
    /// </summary>
    Vector3 ToScreen(Vector3 v) => ortho
        ? new Vector3(w / 2f + v.X * orthoScale, h / 2f - v.Y * orthoScale, v.Z)
        : new Vector3(w / 2f + v.X / v.Z * focal, h / 2f - v.Y / v.Z * focal, v.Z);

    bool Project(Vector3 p, out Vector3 s)
    {
        var v = ToView(p);
        s = default;
        if (!ortho && v.Z < Near) return false;
        s = ToScreen(v);
        return true;
    }

    public void Draw(IEnumerable<MeshRenderer> renderers)
    {
        var list = renderers.ToList();
        // opaque first, then transparent
        foreach (var r in list) if (r.SharedMaterial is not { Transparent: true }) DrawOne(r);
        // Transparent surfaces need the finished opaque colours beneath them to blend with; among
        // themselves they blend in list order, without sorting.
        foreach (var r in list) if (r.SharedMaterial is { Transparent: true }) DrawOne(r);
    }

    void DrawOne(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || !r.IsActiveAndEnabled) return;
        var mat = r.SharedMaterial;
        var mc = mat?.Color ?? Color.White;
        bool unlit = mat?.Unlit ?? false;
        float alpha = mat is { Transparent: true } ? mc.A : 1;
        var m = r.Transform.LocalToWorld;
        var vv = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < vv.Length; i++) vv[i] = ToView(Vector3.Transform(mesh.Vertices[i], m));
        var poly = new List<Vector3>(4);
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The first corner's normal and colour serve the whole triangle, so shading is flat.
            var n = Vector3.TransformNormal(mesh.Normals.Length > a ? mesh.Normals[a] : Vector3.UnitY, m);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var vc = mesh.Colors.Length > a ? mesh.Colors[a] : Color.White;
            var col = new Vector3(vc.R * mc.R, vc.G * mc.G, vc.B * mc.B);
            // Light runs from 0.45 facing away from the sun to 1.05 facing it; Save clamps the
            // excess.
            if (!unlit) col *= 0.45f + 0.6f * MathF.Max(0, Vector3.Dot(n, Sun));
            poly.Clear();
            ClipNear(vv[a], vv[b], vv[c], poly);
            // Cutting can leave four corners, drawn as a fan: 0-1-2 and 0-2-3.
            for (int k = 1; k + 1 < poly.Count; k++)
                Fill(ToScreen(poly[0]), ToScreen(poly[k]), ToScreen(poly[k + 1]), col, alpha);
        }
    }

    /// <summary>Cuts a view-space triangle at the near plane (perspective only).</summary>
    void ClipNear(Vector3 p0, Vector3 p1, Vector3 p2, List<Vector3> outPoly)
    {
        if (ortho) { outPoly.Add(p0); outPoly.Add(p1); outPoly.Add(p2); return; }
        Span<Vector3> pts = stackalloc Vector3[] { p0, p1, p2 };
        for (int i = 0; i < 3; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % 3];
            bool ina = a.Z >= Near, inb = b.Z >= Near;
            if (ina) outPoly.Add(a);
            // Only edges that cross the plane get here, so the divisor isn't zero. Depths 0.1 and
            // 0.9 give (0.5 - 0.1) / 0.8 = 0.5, halfway along.
            if (ina != inb) outPoly.Add(Vector3.Lerp(a, b, (Near - a.Z) / (b.Z - a.Z)));
        }
    }

    void Fill(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 col, float alpha)
    {
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        if (x1 < x0 || y1 < y0 || (long)(x1 - x0) * (y1 - y0) > 4_000_000) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes the weights positive inside for either
                // winding, so both faces of a triangle are drawn.
                float w0 = ((p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px)) / area;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // nearness: 1/z interpolates linearly on screen under perspective
                float z = ortho ? -(w0 * p0.Z + w1 * p1.Z + w2 * p2.Z) : w0 / p0.Z + w1 / p1.Z + w2 / p2.Z;
                int i = y * w + x;
                if (z <= depth[i]) continue;
                // Only opaque pixels record depth, so a transparent surface doesn't hide another
                // one drawn later behind it.
                if (alpha >= 1) { depth[i] = z; rgb[i] = col; }
                else rgb[i] = Vector3.Lerp(rgb[i], col, alpha);
            }
    }

    /// <summary>Writes the picture as an RGB PNG.</summary>
    public void Save(string path)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)w); WriteBE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(fs, "IHDR", ihdr);
        // Each row starts with one extra byte, left at 0: the PNG filter type none. A width of 960
        // makes rows of 2881 bytes.
        var raw = new byte[h * (w * 3 + 1)];
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 3 + 1);
            for (int x = 0; x < w; x++)
            {
                var c = Vector3.Clamp(rgb[y * w + x], Vector3.Zero, Vector3.One) * 255;
                raw[o + 1 + x * 3] = (byte)c.X; raw[o + 2 + x * 3] = (byte)c.Y; raw[o + 3 + x * 3] = (byte)c.Z;
            }
        }
        using var ms = new MemoryStream();
        // The compressor must be closed before ms is read, or its last bytes would be missing;
        // true keeps ms open.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, true)) z.Write(raw);
        Chunk(fs, "IDAT", ms.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    /// <summary>Marks a world point with a small square of colour.</summary>
    public void Mark(Vector3 p, Vector3 col, int size = 3)
    {
        // Depth is not consulted, so marks show through roofs. A size of 3 gives a 7 by 7 square.
        if (!Project(p, out var s)) return;
        for (int y = (int)s.Y - size; y <= (int)s.Y + size; y++)
            for (int x = (int)s.X - size; x <= (int)s.X + size; x++)
                if (x >= 0 && y >= 0 && x < w && y < h) rgb[y * w + x] = col;
    }

    static void WriteBE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; WriteBE(crc, 0, Crc(td)); s.Write(crc);
    }

    static uint[]? crcTable;
    static uint Crc(byte[] data)
    {
        if (crcTable == null)
        {
            crcTable = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                crcTable[n] = c;
            }
        }
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
