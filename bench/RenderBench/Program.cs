using System.Diagnostics;
using System.Numerics;
using OpenCity.Desktop;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using Mesh = Platform.Rendering.Mesh;
using Material = Platform.Rendering.Material;
using Camera = Platform.Rendering.Camera;

namespace OpenCity.Bench;

/// <summary>
/// Render benchmark (run under Xvfb): a scene seen from three fixed views at 1280x720, timed through the engine and
/// the desktop renderer, frame by frame against a bare loop that draws the engine's last frame again without the
/// engine: the same chunks with the same shaders, view tests and matrices, the same objects, sky and interface. With --scene Game_Play the views are
/// street level, a rooftop overview and the harbour; without --scene it builds a generated city of about 3000
/// static boxes through the engine. BENCH_SHOTS=DIR writes a screenshot of each view.
/// Usage: RenderBench [--scene NAME] [--frames N] [--width W] [--height H] [--minimap 1]
/// With --minimap 1 (and --scene Game_Play) it times the game's own frames with the mini-map shown and hidden, in turns;
/// --shadows 1 does the same for the contact shadows, --smoothcost 1 for the edge smoothing. --smooth 0 draws both loops
/// without the edge smoothing (on by default, as in the game); --msaa 1 opens the window multisampled (compare two runs in turns).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // the engine's frames and the bare loop's take turns on one window, so both show their frame as it ends
        // (a frame left waiting to be shown would be drawn over by the other loop's)
        DesktopHost.LatePresent = false;
        string? scene = null; int frames = 300, width = 1280, height = 720; bool minimap = false, look = false, msaa = false, smooth = true, smoothCost = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--scene": scene = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--width": width = int.Parse(args[i + 1]); break;
                case "--height": height = int.Parse(args[i + 1]); break;
                case "--minimap": minimap = args[i + 1] != "0"; break;
                case "--shadows": look = args[i + 1] != "0"; break;
                case "--msaa": msaa = args[i + 1] != "0"; break;
                case "--smooth": smooth = args[i + 1] != "0"; break;
                case "--smoothcost": smoothCost = args[i + 1] != "0"; break;
                case "--chunk": WorldRenderer.ChunkSize = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (DesktopHost.DisplayProblem() is string why) { Console.Error.WriteLine(why); return 3; }

        Log.AddSink(new ConsoleLogSink());
        Screen.VSync = false;
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        engine.Scenes.Register("BenchCity", BuildCity);
        var build = Stopwatch.StartNew();
        engine.Scenes.LoadNow(scene ?? "BenchCity");
        Console.WriteLine($"scene '{engine.Scenes.ActiveName}' built in {build.ElapsedMilliseconds} ms, {RenderRegistry.Of(engine).Renderers.Count} renderers");

        using var host = new DesktopHost(width, height, false, false, audio: false, title: "RenderBench", multisample: msaa);
        host.Attach(engine);
        // the scene applied the player's display settings (vsync on by default): the timing needs frames unthrottled
        Screen.VSync = false;
        App.TargetFrameRate = 0;
        SetTargetFPS(0);
        RenderSettings.EdgeSmoothing = smooth && !msaa;
        if (minimap) return MinimapBench.Run(engine, host, frames);
        if (look) return LookBench.Run(engine, host, frames, "contact shadows", on => RenderSettings.ContactShadows = on);
        if (smoothCost) return LookBench.Run(engine, host, frames, "edge smoothing", on => RenderSettings.EdgeSmoothing = on);
        var cam = Camera.Main;
        if (cam == null)
        {
            var o = new SceneObject("Bench Camera");
            cam = o.AddComponent<Camera>();
        }
        if (scene == null) cam.FarClip = MathF.Max(cam.FarClip, 1500);
        // the scene's own controllers must not move the camera while it is timed: the pose is set just before drawing
        Vector3 pos = default, target = default;
        engine.Draw = () => { cam.Transform.Position = pos; cam.Transform.LookAt(target); host.DrawFrame(); };
        var views = scene == null
            ? new (string name, Vector3 pos, Vector3 target)[]
            {
                ("overview", new Vector3(0, 260, -420), new Vector3(0, 0, 0)),
                ("street", new Vector3(6, 2, -300), new Vector3(6, 6, 0)),
                ("oblique", new Vector3(-380, 90, -380), new Vector3(0, 0, 0)),
            }
            : new (string name, Vector3 pos, Vector3 target)[]
            {
                // down the long street x = 0 from the south edge, at eye height behind the player
                ("street", new Vector3(4, 3.2f, -250), new Vector3(4, 2.5f, 0)),
                // from a roof of the downtown blocks over the whole city towards the harbour
                ("rooftop", new Vector3(-40, 70, -190), new Vector3(30, 0, 60)),
                // from above the water by the pier, looking back at the harbour front and the city
                ("harbour", new Vector3(60, 25, 290), new Vector3(0, 10, 120)),
            };
        Console.WriteLine($"{"view",-10} {"engine ms",10} {"p95",7} {"bare ms",8} {"p95",7} {"engine FPS",11} {"bare FPS",9} {"ratio",6} {"chunks",7} {"draws",6} {"vertices",9} {"objects",8} {"B/frame",8} {"CPU ms",7}");
        bool ok = true;
        string? shots = Environment.GetEnvironmentVariable("BENCH_SHOTS");
        host.World.Recording = true;
        var clock = Stopwatch.StartNew();
        foreach (var view in views)
        {
            pos = view.pos; target = view.target;
            var times = new double[frames]; var bareTimes = new double[frames];
            for (int i = 0; i < 30; i++) { Frame(engine, host); Bare(engine, host, clock); }
            var world = new double[frames]; var ui = new double[frames]; var present = new double[frames];
            long allocated = 0;
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            // frame by frame, one of each: a load on the machine hits both alike
            for (int i = 0; i < frames; i++)
            {
                long a0 = GC.GetTotalAllocatedBytes(true);
                long t = Stopwatch.GetTimestamp(); Frame(engine, host); times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                allocated += GC.GetTotalAllocatedBytes(true) - a0;
                world[i] = host.WorldMs; ui[i] = host.UiMs; present[i] = host.PresentMs;
                t = Stopwatch.GetTimestamp(); Bare(engine, host, clock); bareTimes[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames / 2;
            double alloc = (double)allocated / frames;
            Frame(engine, host);
            double eng = Median(times), engP95 = P95(times);
            int chunksDrawn = host.World.ChunksDrawn, draws = host.World.DrawCalls, verts = host.World.VerticesDrawn, objVerts = host.World.ObjectVerticesDrawn;
            if (!string.IsNullOrEmpty(shots))
            {
                host.ScreenshotRequests.Add(Path.Combine(shots, $"bench_{view.name}.png")); Frame(engine, host);
                Bare(engine, host, clock, Path.Combine(shots, $"bench_{view.name}_bare.png"));
            }
            double bare = Median(bareTimes), bareP95 = P95(bareTimes);
            double ratio = bare / eng;
            ok &= ratio >= 0.8 && 1000 / eng >= 60;
            Console.WriteLine($"{"",-10} medians: world {Median(world):0.00} ms, interface {Median(ui):0.00} ms, present {Median(present):0.00} ms");
            Console.WriteLine($"{view.name,-10} {eng,10:0.00} {engP95,7:0.00} {bare,8:0.00} {bareP95,7:0.00} {1000 / eng,11:0.0} {1000 / bare,9:0.0} {ratio,6:0.00} {chunksDrawn,7} {draws,6} {verts,9} {objVerts,8} {alloc,8:0} {cpu,7:0.0}");
        }
        host.World.Recording = false;
        // the floor under every frame: clear and present, nothing drawn
        var empty = new double[frames];
        for (int i = 0; i < frames; i++) { long t = Stopwatch.GetTimestamp(); BeginDrawing(); ClearBackground(new Raylib_cs.Color(190, 210, 235, 255)); EndDrawing(); empty[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds; }
        Console.WriteLine($"empty frame (clear and present): median {Median(empty):0.00} ms, p95 {P95(empty):0.00} ms");
        Console.WriteLine("bare: the engine's last frame drawn again without the engine (same views, chunks, shaders, view tests, matrices, objects, particles and interface); B/frame counts the engine frames on all threads");
        Console.WriteLine(ok ? "target met: engine frame rate >= 0.8 of the bare loop and >= 60 FPS in every view" : "target NOT met in every view");
        return 0;
    }

    static void Frame(GameEngine engine, DesktopHost host)
    {
        host.BeforeTick();
        engine.Tick(1f / 60f);
    }

    /// <summary>
    /// The bare loop's frame: what the engine drew last, drawn again with no engine step (no scene update, physics,
    /// handlers or registry walk): the recorded views with the same chunks, culling, shaders and matrices, the same
    /// objects and particle buffers, and the same interface painted over it.
    /// </summary>
    static void Bare(GameEngine engine, DesktopHost host, Stopwatch clock, string? shot = null)
    {
        BeginDrawing();
        host.World.ReplayLastFrame();
        host.World.Smoothing.Present();
        host.Painter.PaintCanvases(engine, (float)clock.Elapsed.TotalSeconds);
        if (AdService.Instance is AdService ads) host.Painter.PaintAds(ads, GetScreenWidth(), GetScreenHeight());
        if (shot != null) { Rlgl.DrawRenderBatchActive(); host.Screenshot(shot); }
        EndDrawing();
    }

    static double P95(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))]; }
    static double Median(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s[s.Length / 2]; }

    /// <summary>About 3000 static boxes on city blocks, a ground plane, a sun and a camera.</summary>
    static IEnumerable<float>? BuildCity()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FarClip = 1500;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Mesh.Primitive(PrimitiveType.Plane); gr.SharedMaterial = new Material(new PColor(0.35f, 0.4f, 0.35f)); gr.IsStatic = true;
        var rnd = new Random(7);
        var mats = new Material[12];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(new PColor(0.5f + 0.4f * (float)rnd.NextDouble(), 0.5f + 0.4f * (float)rnd.NextDouble(), 0.5f + 0.4f * (float)rnd.NextDouble()));
        var box = Mesh.Primitive(PrimitiveType.Box);
        int n = 0;
        for (int bx = -14; bx < 14; bx++)
            for (int bz = -14; bz < 14; bz++)
                for (int k = 0; k < 4 && n < 3000; k++)
                {
                    var o = new SceneObject("Building");
                    float h = 4 + (float)rnd.NextDouble() * 30;
                    o.Transform.Position = new Vector3(bx * 30 + (k % 2) * 12 + 3, h / 2, bz * 30 + (k / 2) * 12 + 3);
                    o.Transform.LocalScale = new Vector3(9, h, 9);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = box; r.SharedMaterial = mats[rnd.Next(mats.Length)]; r.IsStatic = true;
                    n++;
                }
        return null;
    }
}
