using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One merged piece of static geometry, ready to upload: world-space vertices with the colours baked in (R, G, B, A
/// bytes, R lowest), 16-bit indices, its world box and the draw distance and pattern its geometry shares. A chunk
/// never changes once made: a rebuild makes new ones and drops the old (see <see cref="StaticBatcher.Added"/>).
/// </summary>
public sealed class StaticChunk
{
    public readonly Vector3[] Positions, Normals;
    public readonly Vector2[] Uvs;
    public readonly uint[] Colors;
    public readonly ushort[] Indices;
    public Vector3 Min, Max;
    public float DrawDistance;
    public GridPattern? Pattern;
    /// <summary>The grid cell (in <see cref="StaticBatcher.ChunkSize"/> steps) the chunk's triangles have their centres in.</summary>
    public int CellX, CellZ;
    /// <summary>Holds geometry of a scene still loading: uploaded, but not drawn until it is shown.</summary>
    public bool Hidden { get; internal set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    internal StaticChunk(int vertices, int indices)
    {
        Positions = new Vector3[vertices]; Normals = new Vector3[vertices]; Uvs = new Vector2[vertices];
        Colors = new uint[vertices]; Indices = new ushort[indices];
    }
}

/// <summary>
/// Merges static geometry into chunks by square cells of the ground: each triangle goes to the cell of its centre,
/// apart by draw distance and pattern, so the view can skip what it does not see and big sources are cut into
/// pieces. Glowing (unlit) geometry shares the chunks with a zero normal. A source added, moved or removed rebuilds
/// only the cells it touches; the scratch space is kept, so the only garbage of a rebuild is the old chunks' buffers.
/// Runs without a display: the host uploads <see cref="Added"/> and frees <see cref="Dropped"/> after each
/// <see cref="Flush"/>.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Vertices per chunk at most (16-bit indices).</summary>
    public const int MaxVertices = 65000;
    /// <summary>Side of the square cells, metres.</summary>
    public readonly float ChunkSize;

    sealed class Source
    {
        public Mesh Mesh = null!;
        public Matrix4x4 World;
        public Color Tint;
        public bool Unlit, Flip, Hidden;
        public int Class;
        /// <summary>Triangle numbers ordered by cell, and the runs of one cell each.</summary>
        public int[] Triangles = Array.Empty<int>();
        public readonly List<(long cell, int start, int count)> Runs = new(4);
    }

    sealed class Cell
    {
        public readonly List<Source> Sources = new(4);
        public readonly List<StaticChunk> Chunks = new(1);
        public bool Dirty;
        public int HiddenSources;
        public int X, Z, Class;
    }

    readonly Dictionary<object, Source> sources = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, Cell> cells = new();
    readonly List<Cell> dirty = new(64);
    readonly List<(float distance, GridPattern? pattern)> classes = new(4);
    readonly List<StaticChunk> chunks = new(256);
    readonly List<StaticChunk> added = new(64), dropped = new(64);
    readonly List<object> sweep = new(16);

    // scratch, kept between rebuilds
    long[] keys = Array.Empty<long>();
    int[] remap = Array.Empty<int>(), remapStamp = Array.Empty<int>();
    int remapGeneration;
    Vector3[] pos = new Vector3[1024], nrm = new Vector3[1024];
    Vector2[] uv = new Vector2[1024];
    uint[] col = new uint[1024];
    ushort[] idx = new ushort[3072];
    int vCount, iCount;
    Vector3 min, max;

    public StaticBatcher(float chunkSize = 40f) { ChunkSize = chunkSize > 0.01f ? chunkSize : 40f; }

    /// <summary>Every chunk there is now.</summary>
    public IReadOnlyList<StaticChunk> Chunks => chunks;
    /// <summary>Chunks made since the host last called <see cref="AcceptChanges"/> (to upload).</summary>
    public IReadOnlyList<StaticChunk> Added => added;
    /// <summary>Chunks it had taken that were replaced or emptied since (to free).</summary>
    public IReadOnlyList<StaticChunk> Dropped => dropped;
    /// <summary>The host has uploaded <see cref="Added"/> and freed <see cref="Dropped"/>.</summary>
    public void AcceptChanges() { added.Clear(); dropped.Clear(); }
    public int SourceCount => sources.Count;
    /// <summary>Cells rebuilt since the start.</summary>
    public int CellRebuilds { get; private set; }
    /// <summary>Vertices in all chunks.</summary>
    public int VertexCount { get; private set; }
    public bool Contains(object owner) => sources.ContainsKey(owner);
    public bool HasChanges => dirty.Count > 0;

    /// <summary>
    /// Adds the geometry of <paramref name="owner"/> (or replaces what it had): a mesh placed by a matrix, tinted,
    /// glowing or lit, drawn up to a distance (0: no limit), with an optional pattern. Takes effect at the next
    /// <see cref="Flush"/>.
    /// </summary>
    public void Set(object owner, Mesh mesh, in Matrix4x4 world, Color tint, bool unlit = false, float drawDistance = 0, GridPattern? pattern = null, bool hidden = false)
    {
        if (!sources.TryGetValue(owner, out var s)) { s = new Source(); sources[owner] = s; }
        else Detach(s);
        s.Mesh = mesh; s.World = world; s.Tint = tint; s.Unlit = unlit; s.Hidden = hidden;
        s.Class = ClassOf(MathF.Max(0, drawDistance), pattern);
        // a mirroring matrix turns the triangles round, and so does a mesh wound against its normals
        s.Flip = (world.GetDeterminant() < 0) != mesh.WoundAgainstNormals;
        Assign(s);
    }

    /// <summary>
    /// Shows what <paramref name="owner"/> added hidden (its scene has been switched in): the chunks of its cells are
    /// drawn once nothing hidden is left in them, without a rebuild.
    /// </summary>
    public void Reveal(object owner)
    {
        if (!sources.TryGetValue(owner, out var s) || !s.Hidden) return;
        s.Hidden = false;
        for (int i = 0; i < s.Runs.Count; i++)
            if (cells.TryGetValue(s.Runs[i].cell, out var cell) && --cell.HiddenSources == 0)
                for (int k = 0; k < cell.Chunks.Count; k++) cell.Chunks[k].Hidden = false;
    }

    /// <summary>Removes what <paramref name="owner"/> added; false if it had nothing here.</summary>
    public bool Remove(object owner)
    {
        if (!sources.Remove(owner, out var s)) return false;
        Detach(s);
        return true;
    }

    /// <summary>Removes everything (the chunks go to <see cref="Dropped"/> at the next flush).</summary>
    public void Clear()
    {
        sweep.Clear();
        foreach (var k in sources.Keys) sweep.Add(k);
        for (int i = 0; i < sweep.Count; i++) Remove(sweep[i]);
        sweep.Clear();
    }

    /// <summary>
    /// The class of a draw distance and pattern. Geometry without a pattern joins any class of its distance (it
    /// never asks for the pattern), so patterned walls and plain geometry beside them share their chunks.
    /// </summary>
    int ClassOf(float distance, GridPattern? pattern)
    {
        for (int i = 0; i < classes.Count; i++)
        {
            var (d, p) = classes[i];
            if (d != distance) continue;
            if (pattern == null || p == pattern) return i;
            if (p == null) { classes[i] = (d, pattern); return i; }
        }
        if (classes.Count < 256) { classes.Add((distance, pattern)); return classes.Count - 1; }
        // out of room (256 looks): share a class of the same distance, or the first one
        for (int i = 0; i < classes.Count; i++) if (classes[i].distance == distance) return i;
        return 0;
    }

    // a cell is packed in 32 bits: 12 each for x and z (offset, so +-2048 cells), 8 for the class; a sort key puts it
    // above the triangle's number (24 bits), so sorting keeps the triangles of a cell in their order
    const int Offset = 1 << 11;
    static long CellKey(int x, int z, int cls) =>
        ((long)(Math.Clamp(x, -Offset, Offset - 1) + Offset) << 20) | ((long)(Math.Clamp(z, -Offset, Offset - 1) + Offset) << 8) | (uint)(cls & 0xFF);

    void Assign(Source s)
    {
        var mesh = s.Mesh;
        var v = mesh.Vertices; var ix = mesh.Indices;
        int tris = Math.Min(ix.Length / 3, 1 << 24);
        if (keys.Length < tris) keys = new long[Math.Max(tris, keys.Length * 2)];
        int n = 0;
        float inv = 1f / ChunkSize;
        var m = s.World;
        for (int t = 0; t < tris; t++)
        {
            int a = ix[t * 3], b = ix[t * 3 + 1], c = ix[t * 3 + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var centre = Vector3.Transform((v[a] + v[b] + v[c]) / 3f, m);
            long cell = CellKey((int)MathF.Floor(centre.X * inv), (int)MathF.Floor(centre.Z * inv), s.Class);
            keys[n++] = (cell << 24) | (uint)t;
        }
        Array.Sort(keys, 0, n);
        if (s.Triangles.Length != n) s.Triangles = new int[n];
        s.Runs.Clear();
        for (int i = 0; i < n; i++)
        {
            long cell = keys[i] >> 24;
            s.Triangles[i] = (int)(keys[i] & 0xFFFFFF);
            if (s.Runs.Count == 0 || s.Runs[^1].cell != cell) s.Runs.Add((cell, i, 1));
            else { var r = s.Runs[^1]; s.Runs[^1] = (cell, r.start, r.count + 1); }
        }
        for (int i = 0; i < s.Runs.Count; i++)
        {
            long key = s.Runs[i].cell;
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = new Cell { X = (int)(key >> 20) - Offset, Z = (int)((key >> 8) & 0xFFF) - Offset, Class = (int)(key & 0xFF) };
                cells[key] = cell;
            }
            cell.Sources.Add(s);
            if (s.Hidden) cell.HiddenSources++;
            MarkDirty(cell);
        }
    }

    void Detach(Source s)
    {
        for (int i = 0; i < s.Runs.Count; i++)
            if (cells.TryGetValue(s.Runs[i].cell, out var cell))
            {
                cell.Sources.Remove(s);
                if (s.Hidden) cell.HiddenSources--;
                MarkDirty(cell);
            }
        s.Runs.Clear();
    }

    void MarkDirty(Cell c) { if (!c.Dirty) { c.Dirty = true; dirty.Add(c); } }

    /// <summary>
    /// Rebuilds the cells changed since the last flush. <see cref="Added"/> and <see cref="Dropped"/> then list what
    /// the host has to upload and free. Returns whether anything changed.
    /// </summary>
    public bool Flush()
    {
        if (dirty.Count == 0) return false;
        for (int i = 0; i < dirty.Count; i++)
        {
            var cell = dirty[i];
            cell.Dirty = false;
            for (int k = 0; k < cell.Chunks.Count; k++)
            {
                var old = cell.Chunks[k];
                // one the host never took needs no freeing
                if (!added.Remove(old)) dropped.Add(old);
                chunks.Remove(old);
                VertexCount -= old.VertexCount;
            }
            cell.Chunks.Clear();
            Rebuild(cell);
            CellRebuilds++;
            if (cell.Sources.Count == 0) cells.Remove(CellKey(cell.X, cell.Z, cell.Class));
        }
        dirty.Clear();
        return true;
    }

    void Rebuild(Cell cell)
    {
        long key = CellKey(cell.X, cell.Z, cell.Class);
        Begin();
        for (int si = 0; si < cell.Sources.Count; si++)
        {
            var s = cell.Sources[si];
            int start = 0, count = 0;
            for (int r = 0; r < s.Runs.Count; r++) if (s.Runs[r].cell == key) { start = s.Runs[r].start; count = s.Runs[r].count; break; }
            if (count == 0) continue;
            var mesh = s.Mesh;
            int nv = mesh.Vertices.Length;
            if (remap.Length < nv) { remap = new int[nv]; remapStamp = new int[nv]; remapGeneration = 0; }
            remapGeneration++;
            for (int t = start; t < start + count; t++)
            {
                if (vCount + 3 > MaxVertices) { Finish(cell); Begin(); remapGeneration++; }
                int tri = s.Triangles[t] * 3;
                var ix = mesh.Indices;
                int a = ix[tri], b = ix[s.Flip ? tri + 2 : tri + 1], c = ix[s.Flip ? tri + 1 : tri + 2];
                Grow(iCount + 3, vCount + 3);
                idx[iCount++] = Vertex(s, a); idx[iCount++] = Vertex(s, b); idx[iCount++] = Vertex(s, c);
            }
        }
        Finish(cell);
    }

    void Begin() { vCount = 0; iCount = 0; min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }

    void Grow(int indices, int vertices)
    {
        if (idx.Length < indices) Array.Resize(ref idx, Math.Max(indices, idx.Length * 2));
        if (pos.Length < vertices)
        {
            int n = Math.Max(vertices, pos.Length * 2);
            Array.Resize(ref pos, n); Array.Resize(ref nrm, n); Array.Resize(ref uv, n); Array.Resize(ref col, n);
        }
    }

    ushort Vertex(Source s, int i)
    {
        if (remapStamp[i] == remapGeneration) return (ushort)remap[i];
        var mesh = s.Mesh;
        var p = Vector3.Transform(mesh.Vertices[i], s.World);
        var n = Vector3.TransformNormal(mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY, s.World);
        n = s.Unlit ? Vector3.Zero : n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int at = vCount++;
        pos[at] = p; nrm[at] = n;
        uv[at] = mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero;
        col[at] = Pack(mesh.Colors.Length > i ? mesh.Colors[i] * s.Tint : s.Tint);
        min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        remapStamp[i] = remapGeneration; remap[i] = at;
        return (ushort)at;
    }

    /// <summary>A colour as R, G, B, A bytes, R in the lowest.</summary>
    public static uint Pack(Color c) => c.ToRgba32();

    void Finish(Cell cell)
    {
        if (vCount == 0) return;
        var c = new StaticChunk(vCount, iCount)
        {
            Min = min,
            Max = max,
            CellX = cell.X,
            CellZ = cell.Z,
            Hidden = cell.HiddenSources > 0,
            DrawDistance = classes[cell.Class].distance,
            Pattern = classes[cell.Class].pattern,
        };
        Array.Copy(pos, c.Positions, vCount); Array.Copy(nrm, c.Normals, vCount);
        Array.Copy(uv, c.Uvs, vCount); Array.Copy(col, c.Colors, vCount);
        // the triangles go in reverse: builders lay the base first and what sits on it after (markings on the road,
        // windows on the wall), so the top layer is drawn first and the depth test spares the pixels below
        int tri = iCount / 3;
        for (int t = 0; t < tri; t++)
        {
            int from = (tri - 1 - t) * 3;
            c.Indices[t * 3] = idx[from]; c.Indices[t * 3 + 1] = idx[from + 1]; c.Indices[t * 3 + 2] = idx[from + 2];
        }
        cell.Chunks.Add(c);
        chunks.Add(c);
        added.Add(c);
        VertexCount += vCount;
    }
}
