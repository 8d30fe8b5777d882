using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// The graphs the scene registered and the enabled path agents. After the frame's handlers it steers every agent
/// toward its next corner, away from static obstacles and from the agents near it (found through a hashed grid
/// rebuilt each frame), and moves it. No allocation per frame once the lists have grown.
/// </summary>
public sealed class NavSystem : IEngineModule
{
    readonly List<NavGraph> graphs = new();
    readonly List<PathAgent> agents = new(64);
    // neighbour grid: agents hashed by cell, chained through next[]
    const int Buckets = 4096;
    const float CellSize = 8f;
    readonly int[] head = new int[Buckets];
    int[] next = new int[64];
    Vector3[] pos = new Vector3[64];
    readonly List<int> nearObstacles = new(16);
    /// <summary>How far ahead (seconds) agents look for each other.</summary>
    public float AvoidanceHorizon = 1.5f;

    public static NavSystem Of(GameEngine e) => e.GetOrAddModule(static () => new NavSystem());

    public IReadOnlyList<PathAgent> Agents => agents;
    public IReadOnlyList<NavGraph> Graphs => graphs;

    /// <summary>Adds a graph (one of the same name is replaced).</summary>
    public void Register(NavGraph graph)
    {
        if (graph == null) return;
        graph.owner = GameEngine.HasCurrent ? GameEngine.Current.BuildTarget : null;
        for (int i = 0; i < graphs.Count; i++) if (graphs[i].Name == graph.Name) { graphs[i] = graph; graph.Build(); return; }
        graphs.Add(graph);
        graph.Build();
    }

    public void Unregister(NavGraph graph) => graphs.Remove(graph);

    /// <summary>The graph of that name; an empty name gives the first one.</summary>
    public NavGraph? GraphNamed(string name)
    {
        if (string.IsNullOrEmpty(name)) return graphs.Count > 0 ? graphs[0] : null;
        for (int i = 0; i < graphs.Count; i++) if (graphs[i].Name == name) return graphs[i];
        return null;
    }

    internal void Add(PathAgent a) { if (a.index >= 0) return; a.index = agents.Count; agents.Add(a); }
    internal void Remove(PathAgent a)
    {
        int i = a.index;
        if (i < 0 || i >= agents.Count || agents[i] != a) return;
        int last = agents.Count - 1;
        agents[i] = agents[last]; agents[i].index = i;
        agents.RemoveAt(last);
        a.index = -1;
    }

    // a graph goes with the scene that was being built when it was registered
    void IEngineModule.SceneUnloaded(Scene scene) => graphs.RemoveAll(g => g.owner == scene);

    void IEngineModule.AfterUpdate(float dt)
    {
        int n = agents.Count;
        if (n == 0 || dt <= 0) return;
        if (next.Length < n) { next = new int[n * 2]; pos = new Vector3[n * 2]; }
        Array.Fill(head, -1);
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].Ground;
            pos[i] = p;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            next[i] = head[b]; head[b] = i;
        }
        for (int i = 0; i < n; i++) Steer(i, dt);
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (Buckets - 1));

    void Steer(int i, float dt)
    {
        var a = agents[i];
        var p = pos[i];
        var want = Vector3.Zero;
        float speed = MathF.Max(0, a.Speed);
        if (a.hasPath && a.corners.Count > 0)
        {
            // pass corners already reached (or overshot along the next leg)
            float reach = MathF.Max(0.25f, MathF.Min(a.Radius, 1f) + speed * dt);
            while (a.corner < a.corners.Count - 1)
            {
                var c = a.corners[a.corner];
                var toC = Flat(c - p);
                var leg = Flat(a.corners[a.corner + 1] - c);
                if (toC.Length() <= reach || (leg.LengthSquared() > 1e-6f && Vector3.Dot(toC, leg) < 0 && toC.Length() < reach * 4)) a.corner++;
                else break;
            }
            var target = a.corners[a.corner];
            var to = target - p;
            a.remaining = to.Length() + a.after[a.corner];
            float stopAt = MathF.Max(a.StoppingDistance, 0.05f);
            if (a.remaining <= stopAt) a.arrived = true;
            // others crowding the same end point: close enough and getting no closer for a second counts as there
            else if (a.remaining <= stopAt + a.Radius * 4 + 0.5f)
            {
                if (a.remaining < a.closest - 0.05f) { a.closest = a.remaining; a.crowded = 0; }
                else if ((a.crowded += dt) > 1f) a.arrived = true;
            }
            else { a.crowded = 0; a.closest = float.MaxValue; }
            if (!a.arrived && !a.stopped)
            {
                // no headway for a while when rounding an obstacle (a gap too narrow on the side it picked): try
                // the other side
                if (a.remaining < a.progressMark - 0.2f) { a.progressMark = a.remaining; a.progressTime = 0; a.retries = 0; }
                else if ((a.progressTime += dt) > 1.5f)
                {
                    if (a.roundSign != 0) a.roundSign = -a.roundSign;
                    a.progressTime = 0; a.progressMark = a.remaining;
                    // still none after several tries: plan again from where it is
                    if (++a.retries >= 3) { a.retries = 0; a.SetDestination(a.destination); return; }
                }
            }
            if (!a.arrived && !a.stopped && to.LengthSquared() > 1e-8f)
            {
                float s = speed;
                if (a.AutoBraking && a.corner == a.corners.Count - 1)
                    s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(0.1f, a.Acceleration) * MathF.Max(0, a.remaining - stopAt)) + 0.05f);
                else if (a.corner < a.corners.Count - 1)
                {
                    // slow for a sharp corner: the sharper the turn, the slower it is taken
                    var leg = Flat(a.corners[a.corner + 1] - target);
                    var now = Flat(to);
                    float ll = leg.Length(), nl = now.Length();
                    if (ll > 1e-3f && nl > 1e-3f)
                    {
                        float turn = Vector3.Dot(leg / ll, now / nl);
                        float vc = speed * MathF.Max(0.3f, (1f + turn) * 0.5f);
                        s = MathF.Min(s, MathF.Sqrt(vc * vc + 2f * MathF.Max(0.1f, a.Acceleration) * nl));
                    }
                }
                want = Vector3.Normalize(to) * s;
            }
        }
        if (want != Vector3.Zero)
        {
            // round the obstacles first, then keep clear of the others along that way (two meeting at a wall
            // each keep to their right instead of pushing at each other)
            want = AvoidObstacles(a, p, want);
            want += AvoidAgents(i, a, p, want);
            float l = want.Length();
            if (l > speed && l > 0) want *= speed / l;
        }
        a.desired = want;
        float acc = MathF.Max(0.1f, a.Acceleration);
        // braking hard is allowed: a stopped or arrived agent halts quickly
        float rate = want == Vector3.Zero ? acc * 2f : acc;
        a.velocity = MathX.MoveTowards(a.velocity, want, rate * dt);
        if (!a.UpdatePosition) return;
        var np = PushOut(a, p, p + a.velocity * dt);
        // blocked by an obstacle the agent goes only as fast as it really moves
        if (dt > 0) a.velocity = (np - p) / dt;
        var off = new Vector3(0, a.BaseOffset, 0);
        a.Transform.Position = np + off;
        var flat = Flat(a.velocity);
        if (a.UpdateRotation && flat.LengthSquared() > 0.01f)
        {
            var look = MathX.LookRotation(flat, Vector3.UnitY);
            a.Transform.Rotation = MathX.RotateTowards(a.Transform.Rotation, look, a.AngularSpeed * dt);
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Predicts near misses with the agents around and steers sideways from them (each keeps to its right
    /// when two meet head-on); agents already touching push apart.</summary>
    Vector3 AvoidAgents(int i, PathAgent a, Vector3 p, Vector3 want)
    {
        var push = Vector3.Zero;
        float speed = want.Length();
        float range = a.Radius * 2 + 1f + speed * AvoidanceHorizon;
        int c0x = Cell(p.X - range), c1x = Cell(p.X + range), c0z = Cell(p.Z - range), c1z = Cell(p.Z + range);
        for (int cz = c0z; cz <= c1z; cz++)
            for (int cx = c0x; cx <= c1x; cx++)
                for (int j = head[Bucket(cx, cz)]; j >= 0; j = next[j])
                {
                    if (j == i) continue;
                    var q = pos[j];
                    if (Cell(q.X) != cx || Cell(q.Z) != cz) continue; // another cell hashed to the same bucket
                    var d = Flat(q - p);
                    if (MathF.Abs(q.Y - p.Y) > a.Radius * 4 + 2) continue;
                    float dist = d.Length();
                    if (dist > range) continue;
                    var b = agents[j];
                    float rsum = a.Radius + b.Radius + 0.15f;
                    if (dist < rsum)
                    {
                        // two on the very same spot part to either side
                        var away = dist > 1e-4f ? -d / dist : Right(want) * (i < j ? 1f : -1f);
                        push += away * (rsum - dist) / rsum * MathF.Max(speed, 1f) * 2f;
                        continue;
                    }
                    var w = Flat(want - b.velocity);
                    float w2 = w.LengthSquared();
                    if (w2 < 1e-6f) continue;
                    float t = Vector3.Dot(d, w) / w2;
                    if (t <= 0 || t > AvoidanceHorizon) continue;
                    var miss = d - w * t; // where the other will be, relative to us, at the closest approach
                    float m = miss.Length();
                    if (m >= rsum) continue;
                    var side = m > 0.05f * rsum ? -miss / m : Right(want);
                    push += side * (rsum - m) / rsum * speed * (1f - t / AvoidanceHorizon) * 1.5f;
                }
        return push;
    }

    static Vector3 Right(Vector3 v)
    {
        var f = Flat(v);
        float l = f.Length();
        return l > 1e-5f ? new Vector3(f.Z, 0, -f.X) / l : Vector3.UnitX;
    }

    /// <summary>Near a static obstacle the part of the velocity going into it turns along its side (toward the side
    /// nearer the way ahead).</summary>
    Vector3 AvoidObstacles(PathAgent a, Vector3 p, Vector3 want)
    {
        var g = a.Graph;
        if (g == null || g.obstacles.Count == 0) return want;
        float speed = want.Length();
        float look = a.Radius + 0.5f + speed * 0.6f;
        g.ObstaclesNear(p, look + 1f, nearObstacles);
        var ahead = a.hasPath ? Flat(a.SteeringTarget - p) : want;
        bool rounding = false;
        for (int k = 0; k < nearObstacles.Count; k++)
        {
            int oi = nearObstacles[k];
            float d = g.DistanceTo(oi, p, out var closest) - a.Radius;
            if (d > look) continue;
            var n = Flat(p - closest);
            float nl = n.Length();
            if (nl < 1e-5f) continue;
            n /= nl;
            if (d < 0) n = -n; // inside: the nearest side is behind the closest point
            float into = -Vector3.Dot(want, n);
            if (into <= 0) continue;
            var tangent = new Vector3(n.Z, 0, -n.X);
            // the side to round it by is chosen once (toward the way ahead, else the side the agent is on) and
            // kept while rounding, so the agent does not waver at a corner
            if (a.roundObstacle != oi || a.roundSign == 0)
            {
                float lean = Vector3.Dot(tangent, ahead);
                a.roundSign = MathF.Abs(lean) > 0.1f * ahead.Length() ? MathF.Sign(lean)
                    : Vector3.Dot(tangent, Flat(p - g.obstacles[oi].Center)) >= 0 ? 1f : -1f;
                a.roundObstacle = oi;
            }
            if (a.roundObstacle == oi) tangent *= a.roundSign;
            else if (Vector3.Dot(tangent, ahead) < 0) tangent = -tangent;
            rounding = true;
            float k01 = MathX.Clamp01(1f - d / look);
            want += n * into * k01 + tangent * into * k01;
        }
        if (!rounding) { a.roundObstacle = -1; a.roundSign = 0; }
        return want;
    }

    /// <summary>Keeps an agent out of the obstacles: a step into one ends at the side it came from (never through a
    /// thin wall to its far side).</summary>
    Vector3 PushOut(PathAgent a, Vector3 from, Vector3 np)
    {
        var g = a.Graph;
        if (g == null || g.obstacles.Count == 0) return np;
        g.ObstaclesNear(np, a.Radius + 1f, nearObstacles);
        for (int k = 0; k < nearObstacles.Count; k++)
        {
            int oi = nearObstacles[k];
            float d = g.DistanceTo(oi, np, out var closest);
            if (d >= a.Radius) continue;
            float before = g.DistanceTo(oi, from, out var closestBefore);
            Vector3 n;
            if (before > 1e-4f)
            {
                // the side it was on: back out along that normal to the radius from the face
                n = Flat(from - closestBefore) / MathF.Max(1e-6f, Flat(from - closestBefore).Length());
                float along = Vector3.Dot(Flat(np - closestBefore), n);
                if (along < a.Radius) np += n * (a.Radius - along);
                continue;
            }
            // it was inside already (put there): out by the nearest side
            n = Flat(np - closest);
            float nl = n.Length();
            if (nl < 1e-5f) continue;
            n /= nl;
            if (d < 0) n = -n;
            np = new Vector3(closest.X, np.Y, closest.Z) + n * a.Radius;
        }
        return np;
    }
}
