using System.Diagnostics;
using System.Numerics;
using OpenCity.Desktop;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using Camera = Platform.Rendering.Camera;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;

namespace OpenCity.Bench;

/// <summary>
/// The living-city scenario (run under Xvfb): the gameplay scene seen down the long street at 1280x720 with N cars
/// and M characters driving and walking in view, a mini-map camera on or off, K particles in S systems and, when
/// asked, one static object moved every second. Every case is run in blocks of frames, round after round, so a load
/// on the machine hits all of them alike; the table gives median, mean, p95 and worst frame and bytes per frame.
/// The mini-map camera is the scene's own render-texture camera when the scene has one, otherwise a top-down camera
/// drawing into a 256 px texture is made here.
/// --own-map 1 uses the bench's camera (every layer drawn) even when the scene has a mini-map.
/// Usage: SceneBench [--cars N] [--characters M] [--particles K] [--rounds R] [--block F] [--minimap PX] [--view street|rooftop]
///        [--cases "full (100, 0);lod (0, 60)"] (only the cases whose names start so, separated by semicolons)
///        [--batching on|off|both] (small moving objects in batches, one by one, or each case both ways in turn)
///        [--flush on|off|both] (hand the chunks to the rasteriser before the objects are sent, or not, or both in turn)
///        [--world-shader on|off|both] (batches drawn with the world-space vertex stage, or with the object shader)
///        [--keep-still on|off|both] (objects that did not move keep their batch vertices, or all are written again)
///        [--chunk-size METRES] (the side of the static chunks' cells; 40 in the game)
///        [--present on|off|both] (a frame shown when the next one starts drawing, or at once as its draw ends)
///        [--parked N] (of the cars, the first N stand still)
///        [--alloc-types 1] (name the types allocated in the measured frames, sampled about every 100 KB)
/// </summary>
public static class Program
{
    sealed class Case
    {
        public string Name = "";
        public int Cars, Characters, Particles;
        public bool MiniMap, StaticChange, Lods, Batched = true, Flush = true, WorldShader = true, KeepStill = true, LatePresent = true;
        public Case Copy(string suffix) => new() { Name = Name + suffix, Cars = Cars, Characters = Characters, Particles = Particles, MiniMap = MiniMap, StaticChange = StaticChange, Lods = Lods, Batched = Batched, Flush = Flush, WorldShader = WorldShader, KeepStill = KeepStill, LatePresent = LatePresent };
        public readonly List<double> Times = new(), Gather = new(), Opaque = new(), World = new(), Present = new();
        public long Bytes, Draws, ModelVertices, Pages; public int Counted;
    }

    /// <summary>
    /// The first seconds of the gameplay scene as played: every frame's time from the first one on, the median, the
    /// worst frame between 1.5 and 3 s (where the runtime swaps in its optimised code) and the frames over twice
    /// the median. Run it with and without DOTNET_TieredPGO=0, alternating, to compare.
    /// </summary>
    static int Hitches(GameEngine engine, DesktopHost host, float seconds)
    {
        var times = new List<double>(4096); var at = new List<double>(4096);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long ts = Stopwatch.GetTimestamp();
            host.BeforeTick();
            engine.Tick(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(ts).TotalMilliseconds); at.Add(clock.Elapsed.TotalSeconds);
        }
        var s = times.Skip(1).ToArray(); Array.Sort(s);
        double med = s[s.Length / 2];
        double worstWindow = 0; int over = 0;
        for (int i = 1; i < times.Count; i++)
        {
            if (at[i] >= 1.5 && at[i] <= 3) worstWindow = Math.Max(worstWindow, times[i]);
            if (at[i] > 0.5 && times[i] > 2 * med) over++;
        }
        string pgo = Environment.GetEnvironmentVariable("DOTNET_TieredPGO") ?? "default";
        Console.WriteLine($"hitches (TieredPGO {pgo}): first frame {times[0]:0.0} ms, median {med:0.00} ms, worst 1.5-3 s {worstWindow:0.00} ms, frames over 2x median after 0.5 s: {over} of {times.Count}");
        return 0;
    }

    public static int Main(string[] args)
    {
        int cars = 100, chars = 60, particles = 20000, rounds = 8, block = 30, mapPx = 256, width = 1280, height = 720;
        string view = "street";
        float hitches = 0;
        string? shots = null;
        string[]? only = null;
        bool ownMap = false;
        string batching = "on", flush = "on", worldShader = "on", keepStill = "on", present = "on";
        int parked = 0;
        AllocTypes? allocTypes = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--cars": cars = int.Parse(args[i + 1]); break;
                case "--characters": chars = int.Parse(args[i + 1]); break;
                case "--particles": particles = int.Parse(args[i + 1]); break;
                case "--rounds": rounds = int.Parse(args[i + 1]); break;
                case "--block": block = int.Parse(args[i + 1]); break;
                case "--minimap": mapPx = int.Parse(args[i + 1]); break;
                case "--view": view = args[i + 1]; break;
                case "--shots": shots = args[i + 1]; break;
                case "--own-map": ownMap = args[i + 1] == "1"; break;
                case "--batching": batching = args[i + 1]; break;
                case "--flush": flush = args[i + 1]; break;
                case "--world-shader": worldShader = args[i + 1]; break;
                case "--keep-still": keepStill = args[i + 1]; break;
                case "--parked": parked = int.Parse(args[i + 1]); break;
                case "--alloc-types": if (args[i + 1] == "1") allocTypes = new AllocTypes(); break;
                case "--present": present = args[i + 1]; break;
                case "--chunk-size": WorldRenderer.ChunkSize = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                // (semicolons: the case names have commas in them)
                case "--cases": only = args[i + 1].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries); break;
                case "--hitches": hitches = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (DesktopHost.DisplayProblem() is string why) { Console.Error.WriteLine(why); return 3; }

        Log.AddSink(new ConsoleLogSink());
        Screen.VSync = false;
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow("Game_Play");
        using var host = new DesktopHost(width, height, false, false, audio: false, title: "SceneBench");
        host.Attach(engine);
        SetTargetFPS(0);
        if (hitches > 0) return Hitches(engine, host, hitches);
        var cam = Camera.Main!;
        var (eye, look) = view == "rooftop"
            ? (new Vector3(-40, 70, -190), new Vector3(30, 0, 60))
            : (new Vector3(4, 3.2f, -250), new Vector3(4, 2.5f, 0));
        engine.Draw = () => { cam.Transform.Position = eye; cam.Transform.LookAt(look); host.DrawFrame(); };

        var carRoot = new SceneObject("Bench Cars");
        var carList = new List<Transform>(cars);
        var rnd = new Random(12);
        for (int i = 0; i < cars; i++)
        {
            var o = new SceneObject("Bench Car " + i, carRoot.Transform);
            VehicleModels.Car(o.Transform, new PColor((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble()));
            int lane = i % 4;
            o.Transform.Position = new Vector3(-5 + lane * 3.5f, 0, -238 + (i / 4) * 5.2f);
            carList.Add(o.Transform);
        }
        var charRoot = new SceneObject("Bench Characters");
        var charList = new List<Transform>(chars);
        for (int i = 0; i < chars; i++)
        {
            var o = Characters.Build(i % Characters.Count, charRoot.Transform);
            o.Tag = "Untagged";
            o.Transform.Position = new Vector3(i % 2 == 0 ? -9.5f : 17.5f, 0, -240 + (i / 2) * 4f);
            charList.Add(o.Transform);
        }
        var fxRoot = new SceneObject("Bench Particles");
        int systems = Math.Max(1, particles / 1000);
        for (int i = 0; i < systems && particles > 0; i++)
        {
            var o = new SceneObject("Bench Smoke " + i, fxRoot.Transform);
            o.Transform.Position = new Vector3(-8 + (i % 5) * 5, 1, -225 + (i / 5) * 12);
            var ps = o.AddComponent<ParticleSystem>();
            ps.MaxParticles = particles / systems; ps.StartLifetime = 2f; ps.EmissionRate = ps.MaxParticles; ps.StartSpeed = 1.5f;
            ps.StartColor = new PColor(0.7f, 0.7f, 0.7f, 0.6f); ps.EndColor = new PColor(0.7f, 0.7f, 0.7f, 0);
        }
        // the scene's own mini-map camera when it has one, otherwise ours
        Camera? map = null;
        var reg = RenderRegistry.Of(engine);
        // (the smallest picture: the mini-map, not the full map)
        for (int i = 0; i < reg.Cameras.Count && !ownMap; i++)
            if (reg.Cameras[i].TargetTexture is { } tt && (map == null || tt.Width * tt.Height < map.TargetTexture!.Width * map.TargetTexture.Height)) map = reg.Cameras[i];
        string mapKind = map != null ? $"the scene's ({map.SceneObject.Name}, {map.TargetTexture!.Width} px)" : $"bench top-down camera, {mapPx} px";
        if (map == null)
        {
            var mo = new SceneObject("Bench MiniMap Camera");
            map = mo.AddComponent<Camera>();
            map.TargetTexture = new Platform.Rendering.RenderTexture(mapPx, mapPx);
            map.Orthographic = true; map.OrthographicSize = 90; map.Depth = -5; map.FarClip = 400;
            map.ClearFlags = CameraClear.SolidColor;
            mo.Transform.Position = new Vector3(eye.X, 200, eye.Z + 80);
            mo.Transform.Rotation = MathX.Euler(90, 0, 0);
        }
        var mapObj = map.SceneObject;
        // the static object moved once a second: a kiosk by the street, merged into its chunk like the city around it
        var kiosk = new SceneObject("Bench Kiosk");
        kiosk.Transform.Position = new Vector3(-9, 1.2f, -200);
        kiosk.Transform.LocalScale = new Vector3(2, 2.4f, 2);
        var kr = kiosk.AddComponent<MeshRenderer>();
        kr.Mesh = Mesh.Primitive(PrimitiveType.Box); kr.SharedMaterial = new Material(new PColor(0.6f, 0.3f, 0.2f)); kr.IsStatic = true;

        var cases = new List<Case>();
        // "full": every part of every model and the whole city in the map each frame; "lod": levels of detail, the
        // map drawing the plain layer and the moving things' outlines every second frame
        foreach (var lods in new[] { false, true })
        {
            string tag = lods ? "lod" : "full";
            foreach (var mm in new[] { false, true })
                foreach (var (c, m) in new[] { (0, 0), (cars, 0), (0, chars), (cars, chars) })
                    cases.Add(new Case { Name = $"{tag} ({c}, {m}){(mm ? " + mini-map" : "")}", Cars = c, Characters = m, MiniMap = mm, Lods = lods });
            cases.Add(new Case { Name = $"{tag} (0, 0) + static change/s", StaticChange = true, Lods = lods });
            cases.Add(new Case { Name = $"{tag} ({cars}, {chars}) + mini-map + static/s", Cars = cars, Characters = chars, MiniMap = true, StaticChange = true, Lods = lods });
            if (particles > 0)
                cases.Add(new Case { Name = $"{tag} ({cars}, {chars}) + mini-map + {particles} particles", Cars = cars, Characters = chars, MiniMap = true, Particles = particles, Lods = lods });
        }
        if (particles > 0) cases.Add(new Case { Name = $"full (0, 0) + {particles} particles", Particles = particles });
        if (only != null) cases.RemoveAll(c => !only.Any(o => c.Name.StartsWith(o, StringComparison.Ordinal)));
        // "both": every case also the other way, in the same rounds (moving objects one by one, no early hand-over of
        // the chunks, batches through the object shader)
        void Ways(string mode, string suffix, Action<Case> other)
        {
            if (mode == "off") foreach (var c in cases) { other(c); c.Name += suffix; }
            else if (mode == "both")
                for (int i = cases.Count - 1; i >= 0; i--) { var c = cases[i].Copy(suffix); other(c); cases.Insert(i + 1, c); }
        }
        Ways(batching, " one by one", c => c.Batched = false);
        Ways(flush, " no flush", c => c.Flush = false);
        Ways(worldShader, " object shader", c => c.WorldShader = false);
        Ways(keepStill, " all written", c => c.KeepStill = false);
        Ways(present, " shown at once", c => c.LatePresent = false);
        var lodGroups = new List<LodGroup>();
        foreach (var g in carRoot.GetComponentsInChildren<LodGroup>(true)) lodGroups.Add(g);
        foreach (var g in charRoot.GetComponentsInChildren<LodGroup>(true)) lodGroups.Add(g);
        Console.WriteLine($"SceneBench: view {view}, {width}x{height}, mini-map: {mapKind}, {rounds} rounds of {block} frames per case, {systems} particle systems");

        int frame = 0;
        float t = 0;
        void Move(Case c)
        {
            t += 1f / 60f;
            for (int i = parked; i < c.Cars && i < carList.Count; i++)
            {
                var p = carList[i].Position;
                p.Z += 8f / 60f; if (p.Z > -108) p.Z -= 130;
                carList[i].Position = p;
            }
            for (int i = 0; i < c.Characters && i < charList.Count; i++)
            {
                var p = charList[i].Position;
                p.Z += (i % 2 == 0 ? 1.4f : -1.4f) / 60f; if (p.Z > -120) p.Z -= 120; if (p.Z < -240) p.Z += 120;
                charList[i].Position = p;
                charList[i].Rotation = MathX.Euler(0, i % 2 == 0 ? 0 : 180, 0);
            }
        }
        void Setup(Case c)
        {
            for (int i = 0; i < carList.Count; i++) carList[i].SceneObject.SetActive(i < c.Cars);
            for (int i = 0; i < charList.Count; i++) charList[i].SceneObject.SetActive(i < c.Characters);
            fxRoot.SetActive(c.Particles > 0);
            mapObj.SetActive(c.MiniMap);
            for (int i = 0; i < lodGroups.Count; i++) lodGroups[i].Enabled = c.Lods;
            map.DrawSimplified = c.Lods;
            map.RenderInterval = c.Lods ? 2 : 1;
            DynamicBatches.Enabled = c.Batched;
            WorldRenderer.FlushAfterChunks = c.Flush;
            WorldRenderer.WorldSpaceBatches = c.WorldShader;
            DynamicBatch.KeepStill = c.KeepStill;
            // a frame still waiting is shown before the way of showing changes
            if (DesktopHost.LatePresent != c.LatePresent) { host.PresentPending(); DesktopHost.LatePresent = c.LatePresent; }
        }
        // warm every case once (JIT, uploads, particle buffers)
        foreach (var c in cases) { Setup(c); for (int i = 0; i < 45; i++) Step(c, false); }
        if (shots != null)
        {
            // the full and the LOD pictures of the busiest case from the street and from a rooftop, side by side
            Directory.CreateDirectory(shots);
            foreach (var (vn, e, l) in new[] { ("street", new Vector3(4, 3.2f, -250), new Vector3(4, 2.5f, 0)), ("rooftop", new Vector3(-40, 70, -190), new Vector3(30, 0, 60)) })
                foreach (var c in cases.Where(c => c.MiniMap && c.Cars > 0 && c.Characters > 0 && !c.StaticChange && c.Particles == 0))
                {
                    eye = e; look = l; Setup(c);
                    for (int i = 0; i < 10; i++) Step(c, false);
                    host.ScreenshotRequests.Add(Path.Combine(shots, $"scene_{vn}_{(c.Lods ? "lod" : "full")}.png"));
                    Step(c, false); Step(c, false);
                }
            // close up: the first car and the first character, from beside and a little above
            var busy = cases.FirstOrDefault(c => c.Cars > 0 && c.Characters > 0 && !c.Lods && !c.StaticChange && c.Particles == 0);
            if (busy != null)
            {
                Setup(busy);
                foreach (var (name, target, from, at) in new[] { ("car", carList[0], new Vector3(3.2f, 1.9f, 4.2f), new Vector3(0, 0.7f, 0)), ("character", charList[0], new Vector3(1.1f, 1.5f, 1.8f), new Vector3(0, 1.1f, 0)) })
                {
                    for (int i = 0; i < 3; i++) { eye = target.Position + from; look = target.Position + at; Step(busy, false); }
                    host.ScreenshotRequests.Add(Path.Combine(shots, $"closeup_{name}.png"));
                    Step(busy, false); Step(busy, false);
                }
            }
            // the same car and character just past where each coarser level takes over, with and without the
            // levels: what changes between each pair is what pops at that distance
            var lodBusy = cases.FirstOrDefault(c => c.Cars > 0 && c.Characters > 0 && c.Lods && !c.StaticChange && c.Particles == 0);
            if (busy != null && lodBusy != null)
                foreach (var (name, target, at, metres) in new[] { ("car", carList[0], new Vector3(0, 0.7f, 0), new[] { 21f, 51f }), ("character", charList[0], new Vector3(0, 1f, 0), new[] { 15f, 50f }) })
                    foreach (var d in metres)
                        foreach (var c in new[] { busy, lodBusy })
                        {
                            Setup(c);
                            var from = Vector3.Normalize(new Vector3(0.3f, 0.45f, 0.8f)) * d;
                            for (int i = 0; i < 3; i++) { eye = target.Position + from; look = target.Position + at; Step(c, false); }
                            host.ScreenshotRequests.Add(Path.Combine(shots, $"level_{name}_{d:0}m_{(c.Lods ? "lod" : "full")}.png"));
                            Step(c, false); Step(c, false);
                        }
            return 0;
        }
        var clock = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var c in cases)
            {
                Setup(c);
                for (int i = 0; i < 5; i++) Step(c, false);
                for (int i = 0; i < block; i++) Step(c, true);
            }

        void Step(Case c, bool count)
        {
            Move(c);
            frame++;
            if (c.StaticChange && frame % 60 == 0)
            {
                var p = kiosk.Transform.Position;
                kiosk.Transform.Position = new Vector3(p.X, p.Y, p.Z > -200 ? -200 : -199.5f);
            }
            if (allocTypes != null) allocTypes.Case = count ? c.Name : null;
            int pages0 = host.World.BatchPagesMade;
            long a0 = GC.GetTotalAllocatedBytes(true);
            long ts = Stopwatch.GetTimestamp();
            host.BeforeTick();
            engine.Tick(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(ts).TotalMilliseconds;
            if (!count) return;
            c.Bytes += GC.GetTotalAllocatedBytes(true) - a0; c.Counted++;
            c.Pages += host.World.BatchPagesMade - pages0;
            c.Draws += host.World.DrawCalls;
            c.ModelVertices += ModelVerticesInView(c.Lods);
            c.Times.Add(ms);
            c.Gather.Add(host.World.GatherTicks * 1000.0 / Stopwatch.Frequency);
            c.World.Add(host.WorldMs); c.Present.Add(host.PresentMs);
            c.Opaque.Add(host.World.OpaqueDrawTicks * 1000.0 / Stopwatch.Frequency);

        }
        // the vertices of the moving models in front of the street camera at the levels it picks for them (the
        // renderer's single-threaded vertex stage is what they cost)
        long ModelVerticesInView(bool lods)
        {
            long sum = 0;
            var fwd = Vector3.Normalize(look - eye);
            float cosHalf = MathF.Cos(50f * MathF.PI / 180f);
            for (int i = 0; i < lodGroups.Count; i++)
            {
                var g = lodGroups[i];
                if (!g.SceneObject.ActiveInHierarchy || g.Levels.Count == 0) continue;
                var to = g.Transform.Position - eye;
                float d = to.Length();
                if (d < 0.5f || Vector3.Dot(to / d, fwd) < cosHalf) continue;
                int level = lods ? g.LevelFor(LodGroup.PerspectiveShare(g.Size, d, cam.FieldOfView)) : 0;
                if (level >= g.Levels.Count) continue;
                var rs = g.Levels[level].Renderers;
                for (int k = 0; k < rs.Length; k++) if (rs[k] is MeshRenderer mr && mr.Enabled && mr.Mesh != null) sum += mr.Mesh.Vertices.Length;
            }
            return sum;
        }
        static double MedianOf(List<double> l) { var a = l.ToArray(); Array.Sort(a); return a.Length == 0 ? 0 : a[a.Length / 2]; }

        Console.WriteLine($"{"case",-58} {"median",7} {"mean",7} {"p95",7} {"worst",7} {"FPS",6} {"B/frame",8} {"draws",6} {"sort ms",8} {"opaque ms",9} {"world ms",9} {"present",8} {"model kv",8} {"pages",5}");
        foreach (var c in cases)
        {
            if (c.Times.Count == 0) continue;
            var s = c.Times.ToArray(); Array.Sort(s);
            double med = s[s.Length / 2], mean = s.Average(), p95 = s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))];
            Console.WriteLine($"{c.Name,-58} {med,7:0.00} {mean,7:0.00} {p95,7:0.00} {s[^1],7:0.00} {1000 / med,6:0.0} {(double)c.Bytes / Math.Max(1, c.Counted),8:0} {(double)c.Draws / Math.Max(1, c.Counted),6:0} {MedianOf(c.Gather),8:0.00} {MedianOf(c.Opaque),9:0.00} {MedianOf(c.World),9:0.00} {MedianOf(c.Present),8:0.00} {c.ModelVertices / 1000.0 / Math.Max(1, c.Counted),8:0.0} {c.Pages,5}");
        }
        allocTypes?.Print();
        Console.WriteLine($"batch pages made: {host.World.BatchPagesMade} ({host.World.BatchPagesMade * 1024L * BatchVertex.Size / 1048576.0:0.0} MB of vertices)");
        Console.WriteLine($"ratios are what to compare (load on the machine swings absolute times); total {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }
}

/// <summary>The runtime's allocation samples (one about every 100 KB allocated) by case and type, for the measured frames.</summary>
sealed class AllocTypes : System.Diagnostics.Tracing.EventListener
{
    public volatile string? Case;
    readonly Dictionary<string, long> seen = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // the GC keyword at verbose level carries the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        var c = Case;
        if (c == null || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        string key = c + ": " + (t >= 0 ? e.Payload![t] : "?");
        long amount = a >= 0 ? Convert.ToInt64(e.Payload![a]) : 0;
        lock (seen) seen[key] = seen.GetValueOrDefault(key) + amount;
    }

    public void Print()
    {
        lock (seen)
            foreach (var kv in seen.OrderBy(k => k.Key)) Console.WriteLine($"allocated (sampled) {kv.Key}: {kv.Value / 1024} KB");
    }
}
