using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>Who may use a part of a graph. An agent plans only over edges sharing a bit with its mask.</summary>
[Flags]
public enum NavArea { None = 0, Walk = 1, Drive = 2, Water = 4, Air = 8, All = ~0 }

/// <summary>What a node is, for the logic that reads paths (traffic slows at junctions, people wait at crossings).</summary>
public enum NavNodeKind : byte { Plain, Junction, Lane, Pavement, Crossing, Water, Air }

/// <summary>
/// A graph that path agents plan over: points joined by edges (one-way or both ways) with an area and a cost
/// factor, and static obstacles (circles and boxes on the ground plane) that agents steer around. The scene builds
/// it in code and registers it (<see cref="NavSystem.Register"/>). Queries are served from a grid of edges, built
/// again only after the graph changes.
/// </summary>
public sealed partial class NavGraph
{
    public readonly string Name;
    /// <summary>A destination farther than this from every usable edge is off the graph.</summary>
    public float SnapDistance = 3f;

    internal readonly List<Vector3> nodes = new();
    internal readonly List<NavNodeKind> kinds = new();
    internal readonly List<Edge> edges = new();
    internal readonly List<Obstacle> obstacles = new();
    internal Scene? owner;

    internal struct Edge { public int A, B; public NavArea Area; public float Cost; public bool OneWay; }

    /// <summary>A circle (Size.X is the radius) or an axis-aligned box (Size is the half extents) on the ground.</summary>
    public struct Obstacle { public Vector3 Center, Size; public bool IsBox; }

    public NavGraph(string name) { Name = name ?? "graph"; }

    public int NodeCount => nodes.Count;
    public int EdgeCount => edges.Count;
    public Vector3 NodePosition(int i) => nodes[i];
    public NavNodeKind NodeKind(int i) => kinds[i];
    public IReadOnlyList<Obstacle> Obstacles => obstacles;

    public int AddNode(Vector3 position, NavNodeKind kind = NavNodeKind.Plain)
    {
        nodes.Add(position); kinds.Add(kind);
        dirty = true;
        return nodes.Count - 1;
    }

    /// <summary>Joins two nodes; a one-way edge is used from <paramref name="a"/> to <paramref name="b"/> only.
    /// The cost of going along it is its length times <paramref name="costFactor"/>.</summary>
    public void Connect(int a, int b, NavArea area = NavArea.All, bool oneWay = false, float costFactor = 1f)
    {
        if (a < 0 || b < 0 || a >= nodes.Count || b >= nodes.Count || a == b)
        {
            Log.Warning($"Graph '{Name}': an edge from {a} to {b} was refused (no such nodes).");
            return;
        }
        float len = Vector3.Distance(nodes[a], nodes[b]);
        edges.Add(new Edge { A = a, B = b, Area = area, OneWay = oneWay, Cost = len * (float.IsFinite(costFactor) && costFactor > 0 ? costFactor : 1f) });
        dirty = true;
    }

    public void AddCircleObstacle(Vector3 center, float radius) => obstacles.Add(new Obstacle { Center = center, Size = new Vector3(MathF.Max(0, radius), 0, 0) });
    public void AddBoxObstacle(Vector3 center, Vector3 halfExtents) => obstacles.Add(new Obstacle { Center = center, Size = Vector3.Abs(halfExtents), IsBox = true });

    /// <summary>The nearest point of an obstacle to <paramref name="p"/> on the ground plane and how far p is
    /// outside it (negative: inside).</summary>
    internal float DistanceTo(int obstacle, Vector3 p, out Vector3 closest)
    {
        var o = obstacles[obstacle];
        if (!o.IsBox)
        {
            var dv = new Vector2(p.X - o.Center.X, p.Z - o.Center.Z);
            float l = dv.Length();
            var n = l > 1e-5f ? dv / l : Vector2.UnitX;
            closest = new Vector3(o.Center.X + n.X * o.Size.X, p.Y, o.Center.Z + n.Y * o.Size.X);
            return l - o.Size.X;
        }
        var q = new Vector3(Math.Clamp(p.X, o.Center.X - o.Size.X, o.Center.X + o.Size.X), p.Y, Math.Clamp(p.Z, o.Center.Z - o.Size.Z, o.Center.Z + o.Size.Z));
        float d = new Vector2(p.X - q.X, p.Z - q.Z).Length();
        if (d > 1e-5f) { closest = q; return d; }
        // inside: the nearest side
        float ix = o.Size.X - MathF.Abs(p.X - o.Center.X), iz = o.Size.Z - MathF.Abs(p.Z - o.Center.Z);
        closest = ix < iz
            ? new Vector3(o.Center.X + (p.X >= o.Center.X ? 1 : -1) * o.Size.X, p.Y, p.Z)
            : new Vector3(p.X, p.Y, o.Center.Z + (p.Z >= o.Center.Z ? 1 : -1) * o.Size.Z);
        return -MathF.Min(ix, iz);
    }

    /// <summary>Removes every node, edge and obstacle.</summary>
    public void Clear() { nodes.Clear(); kinds.Clear(); edges.Clear(); obstacles.Clear(); dirty = true; }
}
