using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;
using Platform.Physics;
using Platform.Testing;

// 300 dynamic bodies falling into a city of 3000 static boxes: milliseconds and managed bytes per physics step of
// the engine's physics layer, against a bare World.Step of the same bodies in the same run.
//   dotnet run -c Release --project bench/PhysicsBench [-- steps] [fair]   (fair: only the overhead by size)
// Then the tank case (TankCase.cs): the tanks' cost per frame against the same scene without them.

int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1500;
bool fairOnly = args.Contains("fair");
const float Dt = 0.02f;
const int Statics = 3000;
int Dynamics = 300;

var city = BuildCity();
var drops = BuildDrops(Dynamics);
if (fairOnly) { FairBySize(); return; }
Console.WriteLine($"City of {Statics} static boxes, {Dynamics} dynamic bodies, {steps} steps of {Dt} s, single-threaded, deterministic.");

// alternate the order so neither side always runs on a warmer machine
var ours = new List<Result>();
var bare = new List<Result>();
var heard = new List<Result>();
for (int round = 0; round < 5; round++)
{
    if (round % 2 == 0) { ours.Add(RunEngine(false)); bare.Add(RunBare()); heard.Add(RunEngine(true)); }
    else { bare.Add(RunBare()); heard.Add(RunEngine(true)); ours.Add(RunEngine(false)); }
}
Report("engine layer", ours);
Report("bare Jitter2", bare);
Report("with events", heard);
double o = Median(ours, r => r.MeanMs), b = Median(bare, r => r.MeanMs), h = Median(heard, r => r.MeanMs);
Console.WriteLine($"median ms/step over the run: engine {o:F3}, bare {b:F3}, engine with a contact listener on every body {h:F3}");
Console.WriteLine($"overhead of the engine layer: {(o / b - 1) * 100:F1} % (with contact events delivered to 300 listeners: {(h / b - 1) * 100:F1} %)");
double os = Median(ours, r => r.SettledMs), bs = Median(bare, r => r.SettledMs);
Console.WriteLine($"overhead, last third of the run (piled and settling): {(os / bs - 1) * 100:F1} %");
Console.WriteLine($"bytes per step over the last third: engine {Median(ours, r => r.SettledBytes):F1}, bare {Median(bare, r => r.SettledBytes):F1}, with events {Median(heard, r => r.SettledBytes):F1}");

FairBySize();
QueryCost();
TankCase.Run(city, Math.Max(600, steps));

// the engine layer against bare Jitter2 running the same bodies with the same friction and bounciness, at three
// sizes; both must end in the same state (every body within a few centimetres of its twin). Both worlds are built
// side by side and stepped in turns, one step each (the order swapped every step), so a burst of load on the shared
// machine lands on both alike and each starts its step with the other's data in the caches, as a game's step starts
// after the frame's other work. Bytes are counted on all threads, around the steps only.
void FairBySize()
{
    int fairSteps = Math.Min(steps, 600);
    Console.WriteLine($"fair overhead by size ({fairSteps} steps, the two worlds stepped in turns, 5 rounds):");
    // warm both sides first, so the first size does not pay for compiling either
    drops = BuildDrops(300);
    Interleaved(100);
    foreach (int n in new[] { 300, 1000, 3000 })
    {
        drops = BuildDrops(n);
        var e = new List<double[]>(); var b = new List<double[]>();
        long bytesE = 0, bytesB = 0;
        Vector3[]? endE = null, endB = null;
        for (int round = 0; round < 5; round++)
        {
            var r = Interleaved(fairSteps);
            e.Add(r.Engine); b.Add(r.Bare);
            endE = r.EndEngine; endB = r.EndBare;
            bytesE += r.BytesEngine; bytesB += r.BytesBare;
        }
        // the mean of each side over all rounds, and the best time of each step over the rounds
        double me = e.Average(x => x.Average()), mb = b.Average(x => x.Average());
        double be = BestOf(e), bb = BestOf(b);
        float worst = 0, sumE = 0, sumB = 0;
        for (int i = 0; i < n; i++) { worst = MathF.Max(worst, Vector3.Distance(endE![i], endB![i])); sumE += endE[i].Y; sumB += endB[i].Y; }
        double stepsDone = 5.0 * (fairSteps / 3);
        Console.WriteLine($"  {n,5} bodies: engine {me:F3} ms/step, bare {mb:F3} ms/step, overhead {(me / mb - 1) * 100:F1} % (best of each step: {(be / bb - 1) * 100:F1} %); " +
            $"end state: mean height {sumE / n:F3} / {sumB / n:F3} m, largest gap between twins {worst:F3} m; bytes/step over the last third {bytesE / stepsDone:F1} / {bytesB / stepsDone:F1}");
    }
}

static double BestOf(List<double[]> rounds)
{
    double sum = 0;
    for (int i = 0; i < rounds[0].Length; i++) { double m = double.MaxValue; foreach (var r in rounds) m = Math.Min(m, r[i]); sum += m; }
    return sum;
}

(double[] Engine, double[] Bare, Vector3[] EndEngine, Vector3[] EndBare, long BytesEngine, long BytesBare) Interleaved(int stepCount)
{
    using var engine = new EngineSide(city, drops, listeners: false);
    using var bare = new BareSide(city, drops);
    var te = new double[stepCount]; var tb = new double[stepCount];
    // bytes over the last third: the first steps fill both libraries' tables as the bodies land
    long bytesE = 0, bytesB = 0, skipE = 0, skipB = 0;
    for (int i = 0; i < stepCount; i++)
    {
        bool counted = i >= stepCount - stepCount / 3;
        ref long be = ref counted ? ref bytesE : ref skipE;
        ref long bb = ref counted ? ref bytesB : ref skipB;
        if (i % 2 == 0) { te[i] = Timed(engine.Step, ref be); tb[i] = Timed(bare.Step, ref bb); }
        else { tb[i] = Timed(bare.Step, ref bb); te[i] = Timed(engine.Step, ref be); }
    }
    return (te, tb, engine.End(), bare.End(), bytesE, bytesB);
}

static double Timed(Action step, ref long bytes)
{
    long a0 = GC.GetTotalAllocatedBytes(true);
    long t0 = Stopwatch.GetTimestamp();
    step();
    long t1 = Stopwatch.GetTimestamp();
    bytes += GC.GetTotalAllocatedBytes(true) - a0;
    return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
}

void QueryCost()
{
    using var host = new HeadlessHost(Dt);
    Log.Enabled = false;
    foreach (var (pos, size) in city)
    {
        var so = new SceneObject("Block");
        so.Transform.Position = pos;
        so.AddComponent<BoxCollider>().Size = size;
    }
    host.Tick(2);
    var rand = new Random(3);
    const int n = 20000;
    var origins = new Vector3[n];
    var dirs = new Vector3[n];
    for (int i = 0; i < n; i++)
    {
        origins[i] = new Vector3(rand.NextSingle() * 300 - 150, 1.5f, rand.NextSingle() * 300 - 150);
        float a = rand.NextSingle() * MathF.PI * 2;
        dirs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
    var results = new Collider[16];
    int hits = 0;
    for (int i = 0; i < 2000; i++) if (Platform.Physics.Physics.Raycast(origins[i], dirs[i], 200f)) hits++; // warm up
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) if (Platform.Physics.Physics.Raycast(origins[i], dirs[i], out _, 200f)) hits++;
    sw.Stop();
    long rayBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
    double rayUs = sw.Elapsed.TotalMilliseconds * 1000 / n;
    a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    int found = 0;
    for (int i = 0; i < n; i++) found += Platform.Physics.Physics.OverlapSphereNonAlloc(origins[i], 3f, results);
    sw.Stop();
    long ovBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
    Console.WriteLine($"queries in the city: ray up to 200 m {rayUs:F2} us ({rayBytes / (double)n:F1} bytes), overlap sphere r 3 {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} us ({ovBytes / (double)n:F1} bytes); {hits} hits, {found} found");
    Log.Enabled = true;
}

Result RunEngine(bool listeners, int stepCount = 0)
{
    if (stepCount == 0) stepCount = steps;
    using var side = new EngineSide(city, drops, listeners);
    return Measure(stepCount, side.Step);
}

Result RunBare(int stepCount = 0)
{
    if (stepCount == 0) stepCount = steps;
    using var side = new BareSide(city, drops);
    return Measure(stepCount, side.Step);
}

static Result Measure(int steps, Action step)
{
    var times = new double[steps];
    long[] bytes = new long[steps];
    var sw = new Stopwatch();
    for (int i = 0; i < steps; i++)
    {
        long a0 = GC.GetTotalAllocatedBytes(true);
        sw.Restart();
        step();
        sw.Stop();
        bytes[i] = GC.GetTotalAllocatedBytes(true) - a0;
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    int third = steps / 3;
    return new Result(
        times.Average(), times.Skip(steps - third).Average(), times.Max(),
        bytes.Average(), bytes.Skip(steps - third).Average(), bytes.Skip(steps - third).Max(), times);
}

static void Report(string name, List<Result> rs)
{
    foreach (var r in rs)
        Console.WriteLine($"{name,-13} mean {r.MeanMs,6:F3} ms/step, last third {r.SettledMs,6:F3} ms, worst {r.MaxMs,6:F2} ms | bytes/step mean {r.MeanBytes,8:F0}, last third mean {r.SettledBytes,6:F0} max {r.SettledMaxBytes}");
}

static double Median(List<Result> rs, Func<Result, double> f)
{
    var v = rs.Select(f).OrderBy(x => x).ToArray();
    return v[v.Length / 2];
}

static List<(Vector3 Pos, Vector3 Size)> BuildCity()
{
    var rand = new Random(1);
    var list = new List<(Vector3, Vector3)>(Statics);
    list.Add((new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600))); // the ground
    int side = 55; // 55 x 55 blocks of 8 m with 4 m streets
    for (int i = 0; list.Count < Statics; i++)
    {
        int x = i % side, z = i / side;
        float h = 4 + rand.NextSingle() * 30;
        var size = new Vector3(8, h, 8);
        var pos = new Vector3((x - side / 2) * 12f, h / 2, (z - side / 2) * 12f);
        list.Add((pos, size));
    }
    return list;
}

static List<(Vector3 Pos, bool Sphere)> BuildDrops(int count)
{
    var rand = new Random(2);
    var list = new List<(Vector3, bool)>(count);
    // the same crowding at every size: the area grows with the count
    float span = 60f * MathF.Sqrt(count / 300f);
    for (int i = 0; i < count; i++)
    {
        // over the middle of the city, some over roofs, some over streets, stacked in height so they meet
        var p = new Vector3(rand.NextSingle() * span - span / 2, 40 + i * 0.25f * 300f / count, rand.NextSingle() * span - span / 2);
        list.Add((p, i % 2 == 0));
    }
    return list;
}

/// <summary>The city and the drops as engine objects: colliders, rigidbodies, the engine's physics module.</summary>
sealed class EngineSide : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<Transform> bodies;
    readonly IEngineModule module;
    public readonly Action Step;

    public EngineSide(List<(Vector3 Pos, Vector3 Size)> city, List<(Vector3 Pos, bool Sphere)> drops, bool listeners)
    {
        Log.Enabled = false;
        foreach (var (pos, size) in city)
        {
            var so = new SceneObject("Block");
            so.Transform.Position = pos;
            so.AddComponent<BoxCollider>().Size = size;
        }
        bodies = new List<Transform>(drops.Count);
        foreach (var (pos, sphere) in drops)
        {
            var so = new SceneObject("Drop");
            so.Transform.Position = pos;
            if (sphere) so.AddComponent<SphereCollider>().Radius = 0.5f;
            else so.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = so.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            rb.AngularDrag = 0f; // the bare world has no damping either: the same simulation on both sides
            rb.MaxAngularVelocity = 1000f;
            if (listeners) so.AddComponent<ContactCounter>();
            bodies.Add(so.Transform);
        }
        module = PhysicsWorld.Of(host.Engine);
        Step = () => module.PhysicsStep(0.02f);
    }

    public Vector3[] End() => bodies.Select(t => t.Position).ToArray();

    public void Dispose() { host.Dispose(); Log.Enabled = true; }
}

/// <summary>The same city and drops straight in a bare Jitter2 world.</summary>
sealed class BareSide : IDisposable
{
    readonly World world = new() { SolveMode = SolveMode.Deterministic };
    readonly List<RigidBody> list;
    public readonly Action Step;

    public BareSide(List<(Vector3 Pos, Vector3 Size)> city, List<(Vector3 Pos, bool Sphere)> drops)
    {
        // the engine's default material: friction 0.6, no bounce
        const float friction = 0.6f, bounce = 0f;
        world.Gravity = new JVector(0, -9.81f, 0);
        foreach (var (pos, size) in city)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.Friction = friction; b.Restitution = bounce;
        }
        list = new List<RigidBody>(drops.Count);
        foreach (var (pos, sphere) in drops)
        {
            var b = world.CreateRigidBody();
            b.Damping = (0f, 0f);
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.AddShape(sphere ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(10f);
            b.Friction = friction; b.Restitution = bounce;
            list.Add(b);
        }
        Step = () => world.Step(0.02f, false);
    }

    public Vector3[] End() => list.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z)).ToArray();

    public void Dispose() => world.Dispose();
}

readonly record struct Result(double MeanMs, double SettledMs, double MaxMs, double MeanBytes, double SettledBytes, long SettledMaxBytes, double[] Steps);

sealed class ContactCounter : Component
{
    public int Enters, Stays, Exits, Points;
    public override void OnContactEnter(Contact c) { Enters++; Points += c.ContactCount; }
    public override void OnContactStay(Contact c) { Stays++; Points += c.ContactCount; }
    public override void OnContactExit(Contact c) => Exits++;
}
