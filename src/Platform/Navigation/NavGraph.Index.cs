/*
 * Turns the graph's nodes, edges and obstacles into packed lookup tables and answers spatial
 * questions from them. Build makes per-node edge lists for the path search and the flood fill,
 * then a ground-plane grid that NearestPoint and ObstaclesNear walk instead of scanning
 * everything. Queries call Build themselves, and it returns at once unless dirty is set, so
 * whatever changes the graph must set that flag. Queries also write to shared scratch state (seen,
 * seenStamp, probe, the cached parts), so two of them must not run on the same graph at once.
 */
using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavGraph
{
    /// <summary>
    /// Starts true so that the first query builds the tables.
    /// </summary>
    internal bool dirty = true;
    // directed adjacency, packed per node
    internal int[] adjStart = Array.Empty<int>(), adjTo = Array.Empty<int>();
    /// <summary>
    /// Runs parallel to adjTo, as adjArea does: index k in all three describes the same directed
    /// step.
    /// </summary>
    internal float[] adjCost = Array.Empty<float>();
    internal NavArea[] adjArea = Array.Empty<NavArea>();
    // the edges touching each node, packed per node (for connected parts)
    int[] incStart = Array.Empty<int>(), incEdge = Array.Empty<int>();
    // a grid over the ground plane: per cell the edges and obstacles touching it
    float cell = 8f, minX, minZ;
    /// <summary>
    /// Grid size in cells along X and Z; cell (cx, cz) is stored at cz * gw + cx.
    /// </summary>
    int gw = 1, gh = 1;
    int[] edgeCellStart = new int[2], edgeCellItems = Array.Empty<int>();
    int[] obsCellStart = new int[2], obsCellItems = Array.Empty<int>();
    // connected parts per area mask (edges taken both ways)
    readonly Dictionary<int, int[]> parts = new();
    /// <summary>
    /// Holds, per edge, the stamp of the last NearestPoint call that looked at it, so raising
    /// seenStamp forgets all marks without clearing.
    /// </summary>
    int[] seen = Array.Empty<int>();
    int seenStamp;

    /// <summary>Builds the lookup tables again when the graph has changed (set-up work, not per frame).</summary>
    public void Build()
    {
        if (!dirty) return;
        dirty = false;
        // Part numbers are indexed by node and depend on the edges, so a rebuild makes them
        // worthless.
        parts.Clear();
        int n = nodes.Count;
        var count = new int[n + 1];
        // A two-way edge takes a slot at both ends, a one-way edge only at A.
        foreach (var e in edges) { count[e.A]++; if (!e.OneWay) count[e.B]++; }
        adjStart = new int[n + 1];
        // Running sums turn counts into ranges: node i owns slots adjStart[i] up to, not
        // including, adjStart[i + 1]. With edges 0 to 1 one-way and 1 to 2 two-way, the counts 1,
        // 1, 1 give starts 0, 1, 2, 3.
        for (int i = 0; i < n; i++) adjStart[i + 1] = adjStart[i] + count[i];
        int total = adjStart[n];
        adjTo = new int[total]; adjCost = new float[total]; adjArea = new NavArea[total];
        var fill = new int[n];
        foreach (var e in edges)
        {
            int k = adjStart[e.A] + fill[e.A]++; adjTo[k] = e.B; adjCost[k] = e.Cost; adjArea[k] = e.Area;
            if (e.OneWay) continue;
            k = adjStart[e.B] + fill[e.B]++; adjTo[k] = e.A; adjCost[k] = e.Cost; adjArea[k] = e.Area;
        }
        incStart = new int[n + 1];
        var inc = new int[n + 1];
        // Unlike the adjacency above, both ends count even for a one-way edge, because connected
        // parts ignore direction.
        foreach (var e in edges) { inc[e.A]++; inc[e.B]++; }
        for (int i = 0; i < n; i++) incStart[i + 1] = incStart[i] + inc[i];
        incEdge = new int[incStart[n]];
        Array.Clear(fill);
        for (int i = 0; i < edges.Count; i++)
        {
            incEdge[incStart[edges[i].A] + fill[edges[i].A]++] = i;
            incEdge[incStart[edges[i].B] + fill[edges[i].B]++] = i;
        }
        BuildGrid();
        EnsureSearchArrays();
    }

    void BuildGrid()
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var p in nodes) { x0 = MathF.Min(x0, p.X); z0 = MathF.Min(z0, p.Z); x1 = MathF.Max(x1, p.X); z1 = MathF.Max(z1, p.Z); }
        foreach (var o in obstacles)
        {
            float r = o.IsBox ? 0 : o.Size.X;
            var h = o.IsBox ? o.Size : new Vector3(r, 0, r);
            x0 = MathF.Min(x0, o.Center.X - h.X); z0 = MathF.Min(z0, o.Center.Z - h.Z);
            x1 = MathF.Max(x1, o.Center.X + h.X); z1 = MathF.Max(z1, o.Center.Z + h.Z);
        }
        // With no nodes and no obstacles the minimum is still above the maximum; a unit square
        // keeps the sizes below finite.
        if (x0 > x1) { x0 = z0 = 0; x1 = z1 = 1; }
        float area = MathF.Max(1, (x1 - x0) * (z1 - z0));
        // Aims at cells of about 1.5 times the spacing of evenly spread edges, kept within 4 to
        // 64. A 100 by 100 area with 25 edges gives sqrt(400) * 1.5 = 30.
        cell = Math.Clamp(MathF.Sqrt(area / MathF.Max(1, edges.Count)) * 1.5f, 4f, 64f);
        minX = x0 - cell; minZ = z0 - cell;
        gw = Math.Max(1, (int)((x1 - minX) / cell) + 2);
        gh = Math.Max(1, (int)((z1 - minZ) / cell) + 2);
        (edgeCellStart, edgeCellItems) = Bucket(edges.Count, i =>
        {
            // The bounding box may put a slanted edge into cells it does not cross; that costs an
            // extra test but misses nothing.
            var a = nodes[edges[i].A]; var b = nodes[edges[i].B];
            return (MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        });
        (obsCellStart, obsCellItems) = Bucket(obstacles.Count, i =>
        {
            var o = obstacles[i];
            var h = o.IsBox ? o.Size : new Vector3(o.Size.X, 0, o.Size.X);
            return (o.Center.X - h.X, o.Center.Z - h.Z, o.Center.X + h.X, o.Center.Z + h.Z);
        });
    }

    (int[] start, int[] items) Bucket(int count, Func<int, (float x0, float z0, float x1, float z1)> bounds)
    {
        // The first pass counts into the slot after each cell, so the running sum leaves per[c] as
        // the start of cell c and the last entry as the total: counts 2, 0, 3 become 0, 2, 2, 5.
        // The second pass then fills the items, repeating an item in each cell its bounds touch.
        var per = new int[gw * gh + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[per[^1]] : null;
            var fill = pass == 1 ? new int[gw * gh] : null;
            for (int i = 0; i < count; i++)
            {
                var (x0, z0, x1, z1) = bounds(i);
                int cx0 = CellX(x0), cx1 = CellX(x1), cz0 = CellZ(z0), cz1 = CellZ(z1);
                for (int cz = cz0; cz <= cz1; cz++)
                    for (int cx = cx0; cx <= cx1; cx++)
                    {
                        int c = cz * gw + cx;
                        if (pass == 0) per[c + 1]++;
                        else items![per[c] + fill![c]++] = i;
                    }
            }
            if (pass == 0) for (int c = 0; c < gw * gh; c++) per[c + 1] += per[c];
            else return (per, items!);
        }
        return (per, Array.Empty<int>());
    }

    /// <summary>
    /// Clamping sends a position outside the grid to a border cell, so queries from anywhere get a
    /// valid index.
    /// </summary>
    int CellX(float x) => Math.Clamp((int)((x - minX) / cell), 0, gw - 1);
    int CellZ(float z) => Math.Clamp((int)((z - minZ) / cell), 0, gh - 1);

    /// <summary>The connected part of each node for an area mask (-1: the node has no edge of that area).</summary>
    internal int[] PartsFor(NavArea mask)
    {
        // The cached array itself is handed out, so callers must only read it.
        if (parts.TryGetValue((int)mask, out var p)) return p;
        Build();
        int n = nodes.Count;
        p = new int[n];
        Array.Fill(p, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (p[s] >= 0) continue;
            bool any = false;
            stack.Push(s);
            p[s] = next;
            while (stack.Count > 0)
            {
                int u = stack.Pop();
                for (int k = incStart[u]; k < incStart[u + 1]; k++)
                {
                    var e = edges[incEdge[k]];
                    if ((e.Area & mask) == 0) continue;
                    int v = e.A == u ? e.B : e.B == u ? e.A : -1;
                    if (v < 0) continue;
                    any = true;
                    if (p[v] < 0) { p[v] = next; stack.Push(v); }
                }
            }
            // A node without a usable edge goes back to -1 and its number is reused. If 0 and 1
            // are joined, 2 is alone and 3 and 4 are joined, the result is 0, 0, -1, 1, 1.
            if (!any) p[s] = -1; else next++;
        }
        parts[(int)mask] = p;
        return p;
    }

    /// <summary>The nearest point on an edge usable with the mask (and in the given connected part, unless -1).</summary>
    public bool NearestPoint(Vector3 p, NavArea mask, out Vector3 point, out int edge, int part = -1)
    {
        Build();
        point = default; edge = -1;
        if (edges.Count == 0) return false;
        int[]? partOf = part >= 0 ? PartsFor(mask) : null;
        float best = float.MaxValue;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        int maxRing = Math.Max(gw, gh);
        // Stamps start at 1, so the zeros of a cleared or new array never count as seen.
        if (++seenStamp == int.MaxValue) { Array.Clear(seen); seenStamp = 1; }
        if (seen.Length < edges.Count) seen = new int[edges.Count];
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // every cell of this ring is at least (ring - 1) cells away on the ground
            float ringDist = (ring - 1) * cell;
            // best is a squared distance, hence the square here. With cells of 8, ring 3 is at
            // least 16 away, so a best of 100 ends the search before 256. Height only adds to the
            // distance, so the ground bound still holds.
            if (ring > 0 && ringDist > 0 && ringDist * ringDist > best) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= gh) continue;
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (x < 0 || x >= gw) continue;
                    // Visits only the border of the square; its inside was covered by the smaller
                    // rings.
                    if (ring > 0 && z != cz - ring && z != cz + ring && x != cx - ring && x != cx + ring) continue;
                    int c = z * gw + x;
                    for (int k = edgeCellStart[c]; k < edgeCellStart[c + 1]; k++)
                    {
                        int ei = edgeCellItems[k];
                        if (seen[ei] == seenStamp) continue;
                        seen[ei] = seenStamp;
                        var e = edges[ei];
                        if ((e.Area & mask) == 0) continue;
                        // Testing one end is enough: an edge that passes the mask has both ends in
                        // the same part.
                        if (partOf != null && partOf[e.A] != part) continue;
                        var q = ClosestOnSegment(p, nodes[e.A], nodes[e.B]);
                        float d = Vector3.DistanceSquared(p, q);
                        if (d < best) { best = d; point = q; edge = ei; }
                    }
                }
            }
        }
        return edge >= 0;
    }

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Ends that coincide would make the division below blow up, so either end serves as the
        // answer.
        if (l2 < 1e-10f) return a;
        // Clamping keeps the result between the ends: from (0,0,0) to (10,0,0), a point at x = 13
        // gives 1.3, cut to 1, which is b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    readonly List<int> probe = new(8);

    /// <summary>Is a disc of this radius at the point overlapping an obstacle? If so, <paramref name="free"/> is the
    /// nearest spot beside it.</summary>
    public bool IsBlocked(Vector3 p, float radius, out Vector3 free)
    {
        free = p;
        if (obstacles.Count == 0) return false;
        ObstaclesNear(p, radius + 1f, probe);
        bool blocked = false;
        for (int k = 0; k < probe.Count; k++)
        {
            // Measures from free, not p, so each obstacle sees the spot as already pushed by the
            // ones before it.
            float d = DistanceTo(probe[k], free, out var closest);
            if (d >= radius) continue;
            blocked = true;
            var n = new Vector3(free.X - closest.X, 0, free.Z - closest.Z);
            float l = n.Length();
            // Directly over the closest point there is no direction to normalize, so X is used.
            n = l > 1e-5f ? n / l : Vector3.UnitX;
            if (d < 0) n = -n;
            // Keeps the height and lands 0.05 beyond the radius, so the new spot does not count as
            // touching. With radius 0.5, closest x = 0 and free x = 0.2, it moves to 0.55, or to
            // -0.55 when the distance is negative.
            free = new Vector3(closest.X, free.Y, closest.Z) + n * (radius + 0.05f);
        }
        return blocked;
    }

    /// <summary>The obstacles near a point (their indexes go into <paramref name="into"/>).</summary>
    internal void ObstaclesNear(Vector3 p, float range, List<int> into)
    {
        into.Clear();
        if (obstacles.Count == 0) return;
        Build();
        // Whole cells are taken, so the list can hold obstacles beyond the range; callers measure
        // the distance themselves.
        int x0 = CellX(p.X - range), x1 = CellX(p.X + range), z0 = CellZ(p.Z - range), z1 = CellZ(p.Z + range);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * gw + x;
                for (int k = obsCellStart[c]; k < obsCellStart[c + 1]; k++)
                {
                    int oi = obsCellItems[k];
                    // An obstacle spanning several cells turns up in each of them but is listed
                    // once.
                    if (!into.Contains(oi)) into.Add(oi);
                }
            }
    }
}
