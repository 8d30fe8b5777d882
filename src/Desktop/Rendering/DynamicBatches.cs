using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;

namespace OpenCity.Desktop;

/// <summary>One vertex of a dynamic batch as the GPU reads it: world position, world normal, texture coordinates, colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct BatchVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    /// <summary>Red, green, blue, alpha bytes in that order in memory.</summary>
    public uint Color;
    public const int Size = 36;
}

/// <summary>
/// What the objects of one batch share, because the shader takes it once per draw: the texture, the glow and the
/// unlit switch. The material colour and the texture placement go into the vertices, so they may differ.
/// </summary>
public readonly struct BatchLook : IEquatable<BatchLook>
{
    public readonly Platform.Rendering.Texture? Texture;
    public readonly Vector3 Emission;
    public readonly bool Unlit;
    public BatchLook(Platform.Rendering.Texture? texture, Vector3 emission, bool unlit) { Texture = texture; Emission = emission; Unlit = unlit; }
    public static BatchLook Of(Material? m) => m == null ? default : new BatchLook(m.Texture, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Unlit);
    public bool Equals(BatchLook o) => ReferenceEquals(Texture, o.Texture) && Emission == o.Emission && Unlit == o.Unlit;
    public override bool Equals(object? obj) => obj is BatchLook o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Texture, Emission, Unlit);
}

/// <summary>
/// Small moving objects of one look, put into world space on the CPU and drawn with one call. The arrays are kept
/// from frame to frame and only grow; when the same meshes come in the same order as last time (the usual case:
/// the same cars and people in view) only positions and normals are written again, and the indices stay as they are.
/// </summary>
public sealed class DynamicBatch
{
    /// <summary>16-bit indices: a batch holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    struct Slot
    {
        public Mesh Mesh;
        public int Version, Indices;
        public uint Tint;
        public Vector4 Placement;
        public bool Turn;
        public Matrix4x4 Model;
    }

    public BatchLook Look { get; internal set; }
    /// <summary>The vertices and indices, over pages shared by the batches of the camera.</summary>
    public readonly PagedArray<BatchVertex> Vertices;
    public readonly PagedArray<ushort> Indices;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>Objects in the batch this frame.</summary>
    public int Objects => slotCount;
    /// <summary>Whether the indices (and the colours and texture coordinates) differ from the last frame's.</summary>
    public bool IndicesChanged { get; private set; }
    /// <summary>
    /// The vertices written this frame, [<see cref="ChangedFrom"/>, <see cref="ChangedTo"/>): an object that
    /// stands still in the same place of the batch keeps last frame's; nothing changed when the range is empty.
    /// </summary>
    public int ChangedFrom { get; private set; }
    public int ChangedTo { get; private set; }
    /// <summary>Whether objects that did not move since the last frame keep their vertices as they are (the benchmark compares).</summary>
    public static bool KeepStill = true;

    Slot[] slots = new Slot[64];
    int slotCount, lastSlotCount;
    bool same;

    /// <summary>The GPU side, owned by the renderer: vertex array, buffers and what they hold room for.</summary>
    public uint Vao, Vbo, Ebo;
    public int VertexCapacity, IndexCapacity;

    internal DynamicBatch(PagePool<BatchVertex> vertexPages, PagePool<ushort> indexPages)
    {
        Vertices = new PagedArray<BatchVertex>(vertexPages);
        Indices = new PagedArray<ushort>(indexPages);
    }

    internal void Begin(BatchLook look)
    {
        Look = look;
        lastSlotCount = slotCount;
        slotCount = 0; VertexCount = 0; IndexCount = 0;
        ChangedFrom = int.MaxValue; ChangedTo = 0;
        same = true;
    }

    internal void End()
    {
        IndicesChanged = !same;
        if (ChangedFrom > ChangedTo) ChangedFrom = ChangedTo = 0;
        // the pages past what this frame filled go back to the camera's pool
        Vertices.Trim(VertexCount);
        Indices.Trim(IndexCount);
    }

    /// <summary>Empties a batch no look used this frame and gives back all its pages (it starts afresh when used again).</summary>
    internal void Release()
    {
        slotCount = 0; VertexCount = 0; IndexCount = 0;
        Vertices.Trim(0);
        Indices.Trim(0);
    }

    internal bool Fits(int vertices) => VertexCount + vertices <= MaxVertices;

    /// <summary>Adds a mesh drawn with <paramref name="model"/> (row vectors) and a material colour, as the object shader would place it.</summary>
    internal void Append(Mesh mesh, in Matrix4x4 model, uint tint, Vector4 placement)
    {
        var src = mesh.Vertices;
        int vc = src.Length;
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        // the host draws meshes wound against their normals turned round, and a mirroring matrix turns them again
        bool turn = (model.GetDeterminant() < 0) != mesh.WoundAgainstNormals;
        ref var slot = ref slots[slotCount];
        bool keep = same && slotCount < lastSlotCount && ReferenceEquals(slot.Mesh, mesh) && slot.Version == mesh.Version
            && slot.Tint == tint && slot.Placement == placement && slot.Turn == turn;
        if (!keep)
        {
            same = false; slot.Mesh = mesh; slot.Version = mesh.Version; slot.Tint = tint; slot.Placement = placement; slot.Turn = turn;
            // nothing past here is kept from last frame: the pages beyond go back at once, for other batches to take
            Vertices.Trim(VertexCount);
            Indices.Trim(IndexCount);
        }
        Vertices.Ensure(VertexCount + vc);
        slotCount++;
        if (keep && KeepStill && slot.Model == model)
        {
            IndexCount += slot.Indices;
            VertexCount += vc;
            return;
        }
        slot.Model = model;
        ChangedFrom = Math.Min(ChangedFrom, VertexCount); ChangedTo = VertexCount + vc;

        // normals go through the inverse transpose (right under uneven scale); the shader normalises them
        var normalMatrix = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var normals = mesh.Normals;
        // page by page (an object may run over into the next one)
        for (int done = 0; done < vc;)
        {
            var dst = Vertices.Run(VertexCount + done, vc - done);
            for (int i = 0, k = done; i < dst.Length; i++, k++)
            {
                ref var v = ref dst[i];
                v.Position = Vector3.Transform(src[k], model);
                v.Normal = Vector3.TransformNormal(k < normals.Length ? normals[k] : Vector3.UnitY, normalMatrix);
            }
            done += dst.Length;
        }
        if (!keep)
        {
            var uvs = mesh.Uvs; var colors = mesh.Colors;
            var st = new Vector2(placement.Z, placement.W); var offset = new Vector2(placement.X, placement.Y);
            for (int done = 0; done < vc;)
            {
                var dst = Vertices.Run(VertexCount + done, vc - done);
                for (int i = 0, k = done; i < dst.Length; i++, k++)
                {
                    dst[i].Uv = (k < uvs.Length ? uvs[k] : Vector2.Zero) * st + offset;
                    dst[i].Color = k < colors.Length ? Multiply(Pack(colors[k]), tint) : tint;
                }
                done += dst.Length;
            }
            slot.Indices = AppendIndices(mesh.Indices, vc, turn);
        }
        else IndexCount += slot.Indices;
        VertexCount += vc;
    }

    int AppendIndices(int[] idx, int vc, bool turn)
    {
        Indices.Ensure(IndexCount + idx.Length);
        int start = VertexCount, n = IndexCount;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // a triangle naming a vertex that is not there is left out
            if ((uint)a >= (uint)vc || (uint)b >= (uint)vc || (uint)c >= (uint)vc) continue;
            Indices[n] = (ushort)(start + a);
            Indices[n + 1] = (ushort)(start + (turn ? c : b));
            Indices[n + 2] = (ushort)(start + (turn ? b : c));
            n += 3;
        }
        int added = n - IndexCount;
        IndexCount = n;
        return added;
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>A colour as the bytes the GPU reads (red first).</summary>
    public static uint Pack(Color c) => B(c.R) | (uint)B(c.G) << 8 | (uint)B(c.B) << 16 | (uint)B(c.A) << 24;

    static uint Multiply(uint a, uint b)
    {
        uint r = 0;
        for (int s = 0; s < 32; s += 8) r |= (((a >> s) & 0xFF) * ((b >> s) & 0xFF) + 127) / 255 << s;
        return r;
    }
}

/// <summary>
/// The dynamic batches of one camera: opaque meshes of up to <see cref="MaxObjectVertices"/> vertices, grouped by
/// look. Kept between frames (per camera, so each keeps its own order of objects); the batches take their room
/// from the camera's pages, so nothing is allocated once there are pages enough for the busiest view.
/// </summary>
public sealed class DynamicBatches
{
    /// <summary>
    /// Bigger meshes are drawn one by one: moving a vertex on the CPU costs a little, a draw call about as much as a
    /// few hundred vertices on the software renderer.
    /// </summary>
    public static int MaxObjectVertices = 600;
    /// <summary>Whether dynamic batching is used at all (the benchmark compares with and without).</summary>
    public static bool Enabled = true;

    readonly List<DynamicBatch> pool = new(8);
    int count;

    /// <summary>Where the batches take their room from (the renderer shares one pair among its cameras).</summary>
    public readonly PagePool<BatchVertex> VertexPages;
    public readonly PagePool<ushort> IndexPages;

    public DynamicBatches(PagePool<BatchVertex>? vertexPages = null, PagePool<ushort>? indexPages = null)
    {
        VertexPages = vertexPages ?? NewVertexPages();
        IndexPages = indexPages ?? NewIndexPages();
    }

    /// <summary>Vertex pages of 1024 (36,864 bytes) and index pages of 2048 (4 KB), about what a batch of a few objects needs.</summary>
    public static PagePool<BatchVertex> NewVertexPages() => new(10);
    public static PagePool<ushort> NewIndexPages() => new(11);

    /// <summary>The batches filled this frame.</summary>
    public int Count => count;
    public DynamicBatch this[int i] => pool[i];
    /// <summary>Every batch ever made for this camera (the renderer frees their buffers).</summary>
    public IReadOnlyList<DynamicBatch> All => pool;

    /// <summary>The renderer's frame number when the camera last drew with these batches.</summary>
    public int LastFrame;

    public void Begin() => count = 0;

    /// <summary>Empties every batch and gives all their pages back (the camera is no longer drawn).</summary>
    public void Release()
    {
        count = 0;
        for (int i = 0; i < pool.Count; i++) pool[i].Release();
    }

    public void End()
    {
        for (int i = 0; i < count; i++) pool[i].End();
        for (int i = count; i < pool.Count; i++) pool[i].Release();
    }

    /// <summary>Makes pages ahead for about this many vertices in view (while loading, so play does not make them).</summary>
    public static void Reserve(PagePool<BatchVertex> vertexPages, PagePool<ushort> indexPages, int vertices)
    {
        vertexPages.Reserve((vertices + vertexPages.PageSize - 1) / vertexPages.PageSize);
        // about one and a half indices a vertex (boxes and cylinders)
        indexPages.Reserve((vertices * 3 / 2 + indexPages.PageSize - 1) / indexPages.PageSize);
    }

    /// <summary>Whether an object of that mesh and material is drawn through a batch.</summary>
    public static bool Accepts(Mesh mesh, Material? mat) =>
        Enabled && (mat == null || !mat.Transparent) && mesh.Vertices.Length <= MaxObjectVertices;

    /// <summary>
    /// Puts an object into the batch of its look; false when it is to be drawn one by one. A mesh with nothing to
    /// draw is taken and adds nothing.
    /// </summary>
    public bool TryAdd(Mesh mesh, in Matrix4x4 model, Material? mat)
    {
        if (!Accepts(mesh, mat)) return false;
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return true;
        var look = BatchLook.Of(mat);
        var b = Open(look, mesh.Vertices.Length);
        uint tint = mat != null ? DynamicBatch.Pack(mat.Color) : 0xFFFFFFFFu;
        var placement = mat != null ? new Vector4(mat.TextureOffset.X, mat.TextureOffset.Y, mat.TextureScale.X, mat.TextureScale.Y) : new Vector4(0, 0, 1, 1);
        b.Append(mesh, model, tint, placement);
        return true;
    }

    /// <summary>The batch of that look with room left, or a new one (preferring one that had the look last frame).</summary>
    DynamicBatch Open(in BatchLook look, int vertices)
    {
        // the last batch of a look is the one with room, if any has
        for (int i = count - 1; i >= 0; i--)
            if (pool[i].Look.Equals(look)) { if (pool[i].Fits(vertices)) return pool[i]; break; }
        int pick = -1;
        for (int i = count; i < pool.Count; i++) if (pool[i].Look.Equals(look)) { pick = i; break; }
        if (pick < 0) { if (count == pool.Count) pool.Add(new DynamicBatch(VertexPages, IndexPages)); pick = count; }
        if (pick != count) (pool[pick], pool[count]) = (pool[count], pool[pick]);
        // what a batch keeps from its last filling depends on its meshes alone, not on its look
        var b = pool[count++];
        b.Begin(look);
        return b;
    }
}
