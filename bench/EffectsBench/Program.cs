using System.Diagnostics;
using System.Numerics;
using OpenCity.Desktop;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using static Raylib_cs.Raylib;

namespace OpenCity.Bench;

/// <summary>
/// Effects benchmark (run under Xvfb): the demo scene in the window at 1280x720 from its own camera, first as it is,
/// then with 50 explosions burning at once (each one that removes itself is replaced at once, spread over a ring
/// in view). Reports the median and p95 frame time of both, the particles drawn, and the managed bytes per frame.
/// BENCH_SHOTS=DIR writes a screenshot of the busy view.
/// Usage: EffectsBench [--count N] [--frames N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int count = 50, frames = 600;
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--count": count = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        if (DesktopHost.DisplayProblem() is string why) { Console.Error.WriteLine(why); return 3; }
        Screen.VSync = false;
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.Demo);
        using var host = new DesktopHost(1280, 720, false, false, audio: false, title: "EffectsBench");
        host.Attach(engine);
        SetTargetFPS(0);

        var quiet = Run(engine, host, frames, null, out double quietBytes, out int quietParticles);
        var keeper = new SceneObject("Explosions").AddComponent<ExplosionKeeper>();
        keeper.Count = count;
        var busy = Run(engine, host, frames, keeper, out double busyBytes, out int busyParticles);
        string? shots = Environment.GetEnvironmentVariable("BENCH_SHOTS");
        if (!string.IsNullOrEmpty(shots)) { host.ScreenshotRequests.Add(Path.Combine(shots, "bench_explosions.png")); host.BeforeTick(); engine.Tick(1f / 60f); }

        Console.WriteLine($"{"scene",-22} {"median ms",10} {"p95 ms",8} {"particles",10} {"B/frame",8}");
        Console.WriteLine($"{"demo",-22} {Median(quiet),10:0.00} {P95(quiet),8:0.00} {quietParticles,10} {quietBytes,8:0}");
        Console.WriteLine($"{"demo + " + count + " explosions",-22} {Median(busy),10:0.00} {P95(busy),8:0.00} {busyParticles,10} {busyBytes,8:0}");
        Console.WriteLine($"explosions live at the end: {keeper.Live}, spawned: {keeper.Spawned}");
        return 0;
    }

    static double[] Run(GameEngine engine, DesktopHost host, int frames, ExplosionKeeper? keeper, out double bytes, out int particles)
    {
        for (int i = 0; i < 120; i++) { host.BeforeTick(); engine.Tick(1f / 60f); }
        var times = new double[frames];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        particles = 0;
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.BeforeTick();
            engine.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            int n = 0;
            foreach (var ps in RenderRegistry.Of(engine).Particles) n += ps.ParticleCount;
            particles = Math.Max(particles, n);
        }
        bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
        return times;
    }

    static double Median(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s[s.Length / 2]; }
    static double P95(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s[(int)(s.Length * 0.95)]; }

    /// <summary>Keeps <see cref="Count"/> explosions going, started at staggered times over a ring in view.</summary>
    sealed class ExplosionKeeper : Component
    {
        public int Count = 50;
        public int Spawned, Live;
        [NotCopied] readonly List<SceneObject> live = new();
        public override void OnUpdate()
        {
            for (int i = live.Count - 1; i >= 0; i--) if (live[i].IsDestroyed) live.RemoveAt(i);
            // at most a few new ones a frame, so their ages spread
            for (int k = 0; k < 4 && live.Count < Count; k++)
            {
                float a = Spawned * 2.399f;
                var at = new Vector3(MathF.Sin(a) * (3 + Spawned % 7), 1 + Spawned % 3, 6 + MathF.Cos(a) * 4 + Spawned % 5);
                live.Add(Effects.Spawn(EffectKind.Explosion, at));
                Spawned++;
            }
            Live = live.Count;
        }
    }
}
