using System.Numerics;

namespace Platform.Navigation;

/// <summary>The outcome of planning: where the path ends and whether that is the asked destination.</summary>
public enum PathResult { None, Complete, Partial }

public sealed partial class NavGraph
{
    // A* state, kept between searches (a stamp marks what belongs to the current one, so nothing is cleared)
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>(), stamp = Array.Empty<int>(), closed = Array.Empty<int>();
    int search;
    int[] heapNode = new int[64];
    float[] heapKey = new float[64];
    int heapCount;

    void EnsureSearchArrays()
    {
        int n = nodes.Count;
        if (g.Length >= n) return;
        g = new float[n]; parent = new int[n]; stamp = new int[n]; closed = new int[n];
        search = 0;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> over the edges of the mask and writes the corners
    /// into <paramref name="corners"/> (the last is where the path ends). A destination farther than
    /// <see cref="SnapDistance"/> from the graph, or not reachable from the start, gives a partial path to the
    /// nearest reachable point. Allocates nothing once the graph is built.
    /// </summary>
    public PathResult FindPath(Vector3 from, Vector3 to, NavArea mask, List<Vector3> corners)
    {
        corners.Clear();
        Build();
        if (!NearestPoint(from, mask, out var ps, out int es)) return PathResult.None;
        int part = PartsFor(mask)[edges[es].A];
        if (!NearestPoint(to, mask, out var pg, out int eg, part)) return PathResult.None;
        bool onGraph = Vector3.Distance(pg, to) <= SnapDistance;
        var end = onGraph ? to : pg;
        if (Vector3.DistanceSquared(from, ps) > 0.01f) corners.Add(ps);
        var se = edges[es]; var ge = edges[eg];
        if (es == eg && (!se.OneWay || Vector3.Dot(pg - ps, nodes[se.B] - nodes[se.A]) >= 0))
        {
            corners.Add(end);
            return onGraph ? PathResult.Complete : PathResult.Partial;
        }
        if (++search == int.MaxValue) { Array.Clear(stamp); Array.Clear(closed); search = 1; }
        heapCount = 0;
        float factorS = se.Cost / MathF.Max(1e-5f, Vector3.Distance(nodes[se.A], nodes[se.B]));
        Seed(se.B, Vector3.Distance(ps, nodes[se.B]) * factorS, pg);
        if (!se.OneWay) Seed(se.A, Vector3.Distance(ps, nodes[se.A]) * factorS, pg);
        float factorG = ge.Cost / MathF.Max(1e-5f, Vector3.Distance(nodes[ge.A], nodes[ge.B]));
        int goalA = ge.A, goalB = ge.OneWay ? -1 : ge.B;
        float best = float.MaxValue; int bestNode = -1;
        while (heapCount > 0)
        {
            Pop(out int u, out float f);
            if (f >= best) break;
            if (closed[u] == search) continue;
            closed[u] = search;
            if (u == goalA || u == goalB)
            {
                float total = g[u] + Vector3.Distance(nodes[u], pg) * factorG;
                if (total < best) { best = total; bestNode = u; }
            }
            for (int k = adjStart[u]; k < adjStart[u + 1]; k++)
            {
                if ((adjArea[k] & mask) == 0) continue;
                int v = adjTo[k];
                if (closed[v] == search) continue;
                float gv = g[u] + adjCost[k];
                if (stamp[v] == search && gv >= g[v]) continue;
                stamp[v] = search; g[v] = gv; parent[v] = u;
                Push(v, gv + Vector3.Distance(nodes[v], pg));
            }
        }
        if (bestNode < 0)
        {
            // not reachable along the edges' directions: head for the start's nearest node at least
            corners.Add(ps);
            return PathResult.Partial;
        }
        int first = corners.Count;
        for (int n = bestNode; n >= 0; n = parent[n]) corners.Add(nodes[n]);
        corners.Reverse(first, corners.Count - first);
        corners.Add(end);
        return onGraph ? PathResult.Complete : PathResult.Partial;
    }

    void Seed(int node, float cost, Vector3 goal)
    {
        if (stamp[node] == search && cost >= g[node]) return;
        stamp[node] = search; g[node] = cost; parent[node] = -1;
        Push(node, cost + Vector3.Distance(nodes[node], goal));
    }

    void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node; heapKey[i] = key;
    }

    void Pop(out int node, out float key)
    {
        node = heapNode[0]; key = heapKey[0];
        int last = --heapCount;
        if (last == 0) return;
        int n = heapNode[last]; float k = heapKey[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= k) break;
            heapNode[i] = heapNode[c]; heapKey[i] = heapKey[c];
            i = c;
        }
        heapNode[i] = n; heapKey[i] = k;
    }
}
