using System.Diagnostics;
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Navigation;
using Platform.Testing;

namespace OpenCity.Bench;

/// <summary>
/// Path agent benchmark: the city with its three graphs and 200 agents (people on the pavements and cars in the
/// lanes) crossing it between random points; each agent that arrives plans to a new random point. It reports the
/// milliseconds per frame of the whole engine tick with the agents and without them (the difference is planning and
/// steering), how many paths were planned, and the managed bytes allocated per frame after the warm-up.
/// Usage: NavBench [--agents N] [--frames N] [--cars SHARE]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int count = 200, frames = 6000; float carShare = 0.3f;
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--agents": count = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--cars": carShare = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }

        using var host = new HeadlessHost(1f / 60f);
        Log.Enabled = false;
        CityMap? map = null;
        host.Engine.Scenes.Register("NavBench", () => map = CityBuilder.Build(new SceneObject("City").Transform));
        host.Engine.Scenes.LoadNow("NavBench");
        host.Tick(30);
        var g = map!.StreetGraph!;
        var walk = new List<Vector3>(); var drive = new List<Vector3>();
        for (int i = 0; i < g.NodeCount; i++)
        {
            if (g.NodeKind(i) == NavNodeKind.Pavement) walk.Add(g.NodePosition(i));
            else if (g.NodeKind(i) == NavNodeKind.Lane) drive.Add(g.NodePosition(i));
        }

        double baseline = Measure(host, frames / 2, out double baseBytes);

        var rng = new Random(7);
        var agents = new List<Roamer>();
        for (int i = 0; i < count; i++)
        {
            bool car = i < count * carShare;
            var points = car ? drive : walk;
            var o = new SceneObject((car ? "Car" : "Walker") + i);
            o.Transform.Position = points[rng.Next(points.Count)];
            var a = o.AddComponent<PathAgent>();
            a.Graph = g;
            a.AreaMask = car ? NavArea.Drive : NavArea.Walk;
            a.Speed = car ? 12f : 1.5f; a.Acceleration = car ? 6f : 4f; a.Radius = car ? 1.2f : 0.4f; a.StoppingDistance = car ? 3f : 0.5f;
            var r = o.AddComponent<Roamer>();
            r.Points = points; r.Rng = new Random(100 + i);
            agents.Add(r);
        }
        host.Tick(300); // warm-up: every list has grown, every path buffer has its size
        int before = Roamer.Plans;
        double with = Measure(host, frames, out double bytes);
        int planned = Roamer.Plans - before;
        int arrived = 0, carArrivals = 0, still = 0;
        foreach (var r in agents)
        {
            arrived += r.Arrivals;
            var a = r.GetComponent<PathAgent>()!;
            if (a.AreaMask == NavArea.Drive) carArrivals += r.Arrivals;
            if (!a.HasArrived && a.Velocity.Length() < 0.05f)
            {
                still++;
                if (Environment.GetEnvironmentVariable("NAVBENCH_VERBOSE") != null)
                {
                    Console.WriteLine($"  still: {a.Name} at {a.Transform.Position} heading for {a.SteeringTarget}, {a.RemainingDistance:0} m left, stopped {a.IsStopped}");
                    foreach (var ob in g.Obstacles)
                        if (Vector3.Distance(new Vector3(ob.Center.X, 0, ob.Center.Z), a.Transform.Position) < ob.Size.Length() + 3)
                            Console.WriteLine($"     near obstacle at {ob.Center} half {ob.Size}");
                }
            }
        }
        Console.WriteLine($"graph '{g.Name}': {g.NodeCount} nodes, {g.EdgeCount} edges, {g.Obstacles.Count} obstacles");
        Console.WriteLine($"{count} agents ({(int)(count * carShare)} cars), {frames} frames at 1/60 s");
        Console.WriteLine($"tick without agents: {baseline:0.000} ms/frame");
        Console.WriteLine($"tick with agents:    {with:0.000} ms/frame (planning and steering: {with - baseline:0.000} ms/frame)");
        Console.WriteLine($"paths planned while measuring: {planned} ({planned / (double)frames:0.00} per frame), arrivals so far: {arrived} ({carArrivals} by cars), standing still short of their goal now: {still}");
        Console.WriteLine($"managed bytes allocated per frame after warm-up: {bytes:0.0} (without agents: {baseBytes:0.0})");
        // planning alone: random pairs of pavement points and of lane points
        var corners = new List<Vector3>(64);
        for (int i = 0; i < 200; i++) g.FindPath(walk[rng.Next(walk.Count)], walk[rng.Next(walk.Count)], NavArea.Walk, corners);
        long p0 = Stopwatch.GetTimestamp(), pb = GC.GetAllocatedBytesForCurrentThread();
        const int pairs = 2000;
        for (int i = 0; i < pairs; i++)
        {
            bool car = (i & 1) == 0;
            var pts = car ? drive : walk;
            g.FindPath(pts[rng.Next(pts.Count)], pts[rng.Next(pts.Count)], car ? NavArea.Drive : NavArea.Walk, corners);
        }
        double us = Stopwatch.GetElapsedTime(p0).TotalMilliseconds * 1000 / pairs;
        Console.WriteLine($"one path across the city: {us:0.0} us, {(GC.GetAllocatedBytesForCurrentThread() - pb) / (double)pairs:0.0} bytes");
        return 0;
    }

    static double Measure(HeadlessHost host, int frames, out double bytesPerFrame)
    {
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Tick(frames);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        bytesPerFrame = (b1 - b0) / (double)frames;
        return ms;
    }

    /// <summary>Sends its agent to a random point of its kind, and again each time it gets there.</summary>
    sealed class Roamer : Component
    {
        public static int Plans;
        public List<Vector3> Points = null!;
        public Random Rng = null!;
        public int Arrivals;
        [NotCopied] PathAgent? agent;
        public override void OnStart() { agent = GetComponent<PathAgent>(); Next(); }
        public override void OnUpdate()
        {
            if (agent != null && agent.HasArrived) { Arrivals++; Next(); }
        }
        void Next() { agent!.SetDestination(Points[Rng.Next(Points.Count)]); Plans++; }
    }
}
