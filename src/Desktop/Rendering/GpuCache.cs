/*
 * Copies engine-side geometry and pixels into GL objects and hands back their raylib handles.
 * Static chunks are pushed in: SyncChunks must run after a batcher flush, and Chunks then lists
 * what can be drawn. Meshes, textures and render targets are pulled instead, made when first asked
 * for and looked up by object identity afterwards. A mesh or texture is sent again only when its
 * Version differs from the one stored with its copy. Entries in those three tables stay, with
 * their engine objects, until Dispose, which needs the GL context still alive.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using PMesh = Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OpenCity.Desktop;

/// <summary>A static chunk on the GPU, with the box and draw distance of the chunk it came from.</summary>
public struct GpuChunk
{
    public RMesh Mesh;
    /// <summary>
    /// Identity key: SyncChunks finds the entry to free by comparing this reference with the
    /// batcher's dropped chunks.
    /// </summary>
    public StaticChunk Source;
    public Vector3 Min, Max;
    public float DrawDistance;
    public int Vertices;
}

/// <summary>
/// What the renderer keeps on the GPU: meshes per engine mesh and version, textures per engine texture and version,
/// render targets, and the static chunks (uploaded when the batcher makes them, freed when it drops them).
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Valid is true only while Mesh holds buffers to free; an empty mesh keeps an entry with Valid
    /// false.
    /// </summary>
    sealed class GpuMesh { public RMesh Mesh; public int Version; public bool Valid; }
    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Version -1 means no GL texture exists yet, so there is nothing to unload. Staging keeps the
    /// byte copy between uploads, so a texture that changes often allocates no new array while its
    /// size stays the same.
    /// </summary>
    sealed class GpuTexture { public Texture2D Texture; public int Version = -1; public int W, H; public byte[]? Staging; }
    readonly Dictionary<Platform.Rendering.Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Platform.Rendering.RenderTexture, RenderTexture2D> renderTargets = new(ReferenceEqualityComparer.Instance);
    readonly List<GpuChunk> chunks = new(256);

    public readonly Texture2D White;
    /// <summary>Grows with every texture upload (an upload binds its texture, so the draws must bind theirs again).</summary>
    public int TextureUploads { get; private set; }
    public IReadOnlyList<GpuChunk> Chunks => chunks;
    public int ChunkUploads { get; private set; }

    public GpuCache()
    {
        // Wraps the texture raylib makes for itself when the window opens, so the window must
        // exist first. raylib owns it, which is why Dispose leaves it alone.
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // ---------------- static chunks ----------------
    /// <summary>Frees the chunks the batcher dropped and uploads the ones it made in its last flush.</summary>
    public void SyncChunks(StaticBatcher batcher)
    {
        var dropped = batcher.Dropped;
        for (int d = 0; d < dropped.Count; d++)
            for (int i = 0; i < chunks.Count; i++)
                if (ReferenceEquals(chunks[i].Source, dropped[d]))
                {
                    UnloadMesh(chunks[i].Mesh);
                    // The last chunk fills the gap, which avoids shifting the list but changes its
                    // order; indices into Chunks don't survive a sync.
                    chunks[i] = chunks[^1];
                    chunks.RemoveAt(chunks.Count - 1);
                    break;
                }
        var added = batcher.Added;
        // Appended without a lookup, so syncing twice with the same Added list would upload its
        // chunks twice.
        for (int i = 0; i < added.Count; i++) chunks.Add(Upload(added[i]));
    }

    GpuChunk Upload(StaticChunk c)
    {
        var mesh = new RMesh(c.VertexCount, c.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        c.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        c.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        c.Colors.AsSpan().CopyTo(mesh.ColorsAs<uint>());
        c.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // False asks for static buffers, as the data isn't rewritten. The arrays allocated above
        // stay with the mesh until UnloadMesh frees them along with the buffers.
        UploadMesh(ref mesh, false);
        ChunkUploads++;
        return new GpuChunk { Mesh = mesh, Source = c, Min = c.Min, Max = c.Max, DrawDistance = c.DrawDistance, Vertices = c.VertexCount };
    }

    // ---------------- meshes ----------------
    /// <summary>The GPU copy of a mesh, uploaded again after it changed; false for an empty mesh.</summary>
    public bool MeshFor(PMesh m, out RMesh gpu)
    {
        // A version already found empty returns false here without another look; gpu is only
        // meaningful when the result is true.
        if (meshes.TryGetValue(m, out var g) && g.Version == m.Version) { gpu = g.Mesh; return g.Valid; }
        if (g == null) { g = new GpuMesh(); meshes[m] = g; }
        else if (g.Valid) UnloadMesh(g.Mesh);
        // Stored before the empty check, so an empty mesh isn't examined again until its version
        // changes. Valid is cleared because the old buffers are gone by now, and a later unload
        // would free them twice.
        g.Version = m.Version;
        g.Valid = false;
        gpu = default;
        if (m.Vertices.Length == 0 || m.Indices.Length < 3) return false;
        // raylib's indices are 16 bits wide. A larger mesh is unrolled to one vertex per index:
        // 70,000 vertices with 300,000 indices become 300,000 vertices and 100,000 triangles,
        // drawn without an index buffer.
        bool indexed = m.Vertices.Length <= 65535;
        int vc = indexed ? m.Vertices.Length : m.Indices.Length;
        var mesh = new RMesh(vc, m.Indices.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
        bool colors = m.Colors.Length == m.Vertices.Length;
        if (colors) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        var pv = mesh.VerticesAs<Vector3>(); var nv = mesh.NormalsAs<Vector3>(); var tv = mesh.TexCoordsAs<Vector2>();
        var cv = colors ? mesh.ColorsAs<RColor>() : default;
        // meshes wound against their normals go up with their triangles reversed, so one culling rule fits all
        bool back = m.WoundAgainstNormals;
        for (int k = 0; k < vc; k++)
        {
            // Unrolled and reversed, the second and third corners trade places: k = 3, 4, 5 read
            // indices 3, 5, 4. Indexed vertices keep their order, and the loop below swaps the
            // indices instead.
            int i = indexed ? k : m.Indices[back && k % 3 != 0 ? (k % 3 == 1 ? k + 1 : k - 1) : k];
            pv[k] = m.Vertices[i];
            // Missing normals point up and missing texture coordinates are zero, so short arrays
            // are accepted. Colours are all or nothing: they count only when there is one per
            // vertex.
            nv[k] = m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY;
            tv[k] = m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero;
            if (colors) cv[k] = ToRl(m.Colors[i]);
        }
        if (indexed)
        {
            var iv = mesh.IndicesAs<ushort>();
            // Leftover indices that don't fill a triangle are ignored, matching the triangle count
            // above: 7 indices give 2 triangles.
            for (int k = 0; k + 2 < m.Indices.Length; k += 3)
            {
                iv[k] = (ushort)m.Indices[k];
                iv[k + 1] = (ushort)m.Indices[back ? k + 2 : k + 1];
                iv[k + 2] = (ushort)m.Indices[back ? k + 1 : k + 2];
            }
        }
        UploadMesh(ref mesh, false);
        g.Mesh = mesh; g.Valid = true;
        gpu = mesh;
        return true;
    }

    // ---------------- textures and targets ----------------
    public Texture2D TextureFor(Platform.Rendering.Texture t)
    {
        if (textures.TryGetValue(t, out var g) && g.Version == t.Version) return g.Texture;
        if (g == null) { g = new GpuTexture(); textures[t] = g; }
        TextureUploads++;
        int n = t.Width * t.Height * 4;
        if (g.Staging == null || g.Staging.Length != n) g.Staging = new byte[n];
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            g.Staging[i * 4] = B(c.R); g.Staging[i * 4 + 1] = B(c.G); g.Staging[i * 4 + 2] = B(c.B); g.Staging[i * 4 + 3] = B(c.A);
        }
        // UpdateTexture overwrites pixels within the existing size, so a first upload or a new
        // size needs a new GL texture, and the old one is freed first. The array is pinned only
        // for the call, since GL takes its own copy.
        if (g.Version < 0 || g.W != t.Width || g.H != t.Height)
        {
            if (g.Version >= 0) UnloadTexture(g.Texture);
            fixed (byte* p = g.Staging)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = LoadTextureFromImage(img);
            }
            g.W = t.Width; g.H = t.Height;
        }
        else fixed (byte* p = g.Staging) UpdateTexture(g.Texture, p);
        // Set only on upload, so a change to Smooth or Repeat shows once Version changes too.
        SetTextureFilter(g.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        g.Version = t.Version;
        return g.Texture;
    }

    public RenderTexture2D TargetFor(Platform.Rendering.RenderTexture t)
    {
        // The size is read only when the target is made; later calls return that same target.
        if (!renderTargets.TryGetValue(t, out var rt))
        {
            rt = LoadRenderTexture(t.Width, t.Height);
            SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            renderTargets[t] = rt;
        }
        return rt;
    }

    /// <summary>
    /// Never creates a target: false until TargetFor has been called for this one.
    /// </summary>
    public bool TryGetTarget(Platform.Rendering.RenderTexture t, out Texture2D tex)
    {
        if (renderTargets.TryGetValue(t, out var rt)) { tex = rt.Texture; return true; }
        tex = default; return false;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest rather than down: 0.5 gives 127.5 + 0.5 = 128, and 1 gives
    /// 255.5, cut to 255. Values outside 0 to 1 are clamped first, so the byte can't wrap.
    /// </summary>
    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    public static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
        // Valid here and Version below skip entries that own nothing on the GPU. Emptying the
        // tables leaves a second call nothing to free.
        foreach (var g in meshes.Values) if (g.Valid) UnloadMesh(g.Mesh);
        meshes.Clear();
        foreach (var t in textures.Values) if (t.Version >= 0) UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var rt in renderTargets.Values) UnloadRenderTexture(rt);
        renderTargets.Clear();
    }
}
