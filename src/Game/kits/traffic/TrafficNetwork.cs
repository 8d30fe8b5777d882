using System.Numerics;

namespace OpenCity.Kits.Traffic;

/// <summary>One driving lane: from the stop line after a junction to the stop line before the next.</summary>
public readonly record struct TrafficLane(Vector3 Start, Vector3 End, int FromJunction, int ToJunction)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}

/// <summary>The lanes of the city's streets the traffic drives in, and which lanes leave each junction.</summary>
public sealed class TrafficNetwork
{
    public readonly List<TrafficLane> Lanes = new();
    public readonly List<Vector3> Junctions = new();
    readonly List<List<int>> leaving = new();

    public IReadOnlyList<int> LanesFrom(int junction) => leaving[junction];

    public int AddJunction(Vector3 p) { Junctions.Add(p); leaving.Add(new List<int>()); inside.Add(new TrafficCar?[MaxInside]); return Junctions.Count - 1; }

    // things standing in a junction (a barrier across its middle): the ways through that would touch them are closed
    readonly List<(int Junction, Vector2 A, Vector2 B, float HalfWidth)> obstacles = new();
    const float CarHalfWidth = 1.05f;

    /// <summary>Something fixed in the junction nearest <paramref name="from"/>: the wall from <paramref name="from"/>
    /// to <paramref name="to"/>, <paramref name="halfWidth"/> thick each side. Nothing happens when no junction is
    /// within <paramref name="reach"/> metres.</summary>
    public void AddObstacle(Vector3 from, Vector3 to, float halfWidth, float reach = 8f)
    {
        var mid = (Flat(from) + Flat(to)) * 0.5f;
        int best = -1;
        float bestD = reach;
        for (int j = 0; j < Junctions.Count; j++)
        {
            float d = Vector2.Distance(Flat(Junctions[j]), mid);
            if (d < bestD) { bestD = d; best = j; }
        }
        if (best >= 0) obstacles.Add((best, Flat(from), Flat(to), halfWidth));
    }

    /// <summary>Whether a car can drive from the lane in to the lane out without touching what stands in the junction.</summary>
    public bool Passable(int from, int to)
    {
        int j = Lanes[from].ToJunction;
        if (obstacles.Count == 0 || Lanes[to].FromJunction != j) return true;
        Way(from, to, out var p0, out var p1, out var p2);
        foreach (var o in obstacles)
        {
            if (o.Junction != j) continue;
            float clear = o.HalfWidth + CarHalfWidth;
            if (SegmentDistance(p0, p1, o.A, o.B) < clear || SegmentDistance(p1, p2, o.A, o.B) < clear) return false;
        }
        return true;
    }

    // the cars in each junction now; a car goes in only when its way through crosses none of theirs
    const int MaxInside = 4;
    readonly List<TrafficCar?[]> inside = new();
    int tickets;

    /// <summary>How many cars are crossing the junction now.</summary>
    public int CrossingCount(int junction)
    {
        int n = 0;
        foreach (var c in inside[junction]) if (c != null && c.IsCrossing(junction)) n++;
        return n;
    }

    /// <summary>Lets the car into the junction, from lane <paramref name="from"/> to lane <paramref name="to"/>, when
    /// no car inside is on a way that crosses or merges with it.</summary>
    public bool TryEnter(int junction, TrafficCar car, int from, int to)
    {
        var slots = inside[junction];
        int free = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i];
            if (c != null && !c.IsCrossing(junction)) slots[i] = c = null;
            if (c == null) { if (free < 0) free = i; continue; }
            if (c == car) return true;
            if (!Compatible(c.Lane, c.NextLane, from, to)) return false;
        }
        if (free < 0) return false;
        slots[free] = car;
        return true;
    }

    public void Leave(int junction, TrafficCar car)
    {
        if (junction < 0 || junction >= inside.Count) return;
        var slots = inside[junction];
        for (int i = 0; i < slots.Length; i++) if (slots[i] == car) slots[i] = null;
    }

    /// <summary>
    /// Whether two ways through the same junction keep a car's width apart (the ways as drawn lines: along the lane in
    /// to the corner where it meets the lane out, then along the lane out). Two ways into the same lane never do.
    /// </summary>
    public bool Compatible(int inA, int outA, int inB, int outB)
    {
        if (outA < 0 || outB < 0 || inA < 0 || inB < 0) return false;
        if (outA == outB || inA == inB) return false;
        Way(inA, outA, out var a0, out var a1, out var a2);
        Way(inB, outB, out var b0, out var b1, out var b2);
        const float apart = 3f;
        return SegmentDistance(a0, a1, b0, b1) >= apart && SegmentDistance(a0, a1, b1, b2) >= apart
            && SegmentDistance(a1, a2, b0, b1) >= apart && SegmentDistance(a1, a2, b1, b2) >= apart;
    }

    void Way(int from, int to, out Vector2 p0, out Vector2 p1, out Vector2 p2)
    {
        var a = Lanes[from]; var b = Lanes[to];
        p0 = Flat(a.End); p2 = Flat(b.Start);
        var da = Flat(a.Direction); var db = Flat(b.Direction);
        float cross = da.X * db.Y - da.Y * db.X;
        if (MathF.Abs(cross) < 0.3f) { p1 = (p0 + p2) * 0.5f; return; }
        var d = p2 - p0;
        p1 = p0 + da * ((d.X * db.Y - d.Y * db.X) / cross);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Intersect(a, b, c, d)) return 0;
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return (d1 > 0) != (d2 > 0) && (d3 > 0) != (d4 > 0) && d1 != 0 && d2 != 0 && d3 != 0 && d4 != 0;
    }

    /// <summary>A number that grows with every arrival at a stop line: the earlier arrival goes first.</summary>
    public int TakeTicket() => ++tickets;

    public void AddLane(Vector3 start, Vector3 end, int from, int to)
    {
        Lanes.Add(new TrafficLane(start, end, from, to));
        leaving[from].Add(Lanes.Count - 1);
    }

    /// <summary>The inner lane each way of every street (the outer lanes are kept for parking).</summary>
    public static TrafficNetwork FromStreets(float[] xs, float[] zs, Func<int, int, bool> removedAlongZ, float laneOffset = 1.75f, float stopLine = 9f)
    {
        var n = new TrafficNetwork();
        var id = new int[xs.Length, zs.Length];
        for (int i = 0; i < xs.Length; i++) for (int j = 0; j < zs.Length; j++) id[i, j] = n.AddJunction(new Vector3(xs[i], 0, zs[j]));
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                if (removedAlongZ(i, j)) continue;
                float x = xs[i], z0 = zs[j], z1 = zs[j + 1];
                n.AddLane(new Vector3(x + laneOffset, 0, z0 + stopLine), new Vector3(x + laneOffset, 0, z1 - stopLine), id[i, j], id[i, j + 1]);
                n.AddLane(new Vector3(x - laneOffset, 0, z1 - stopLine), new Vector3(x - laneOffset, 0, z0 + stopLine), id[i, j + 1], id[i, j]);
            }
        for (int j = 0; j < zs.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float z = zs[j], x0 = xs[i], x1 = xs[i + 1];
                n.AddLane(new Vector3(x0 + stopLine, 0, z - laneOffset), new Vector3(x1 - stopLine, 0, z - laneOffset), id[i, j], id[i + 1, j]);
                n.AddLane(new Vector3(x1 - stopLine, 0, z + laneOffset), new Vector3(x0 + stopLine, 0, z + laneOffset), id[i + 1, j], id[i, j]);
            }
        return n;
    }
}
