using System.Diagnostics;
using System.Numerics;
using OpenCity.Desktop;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using Mesh = Platform.Rendering.Mesh;
using Material = Platform.Rendering.Material;
using Camera = Platform.Rendering.Camera;

namespace OpenCity.Bench;

/// <summary>
/// Render benchmark (run under Xvfb): a scene seen from three fixed views at 1280x720, timed through the engine and
/// the desktop renderer, next to a bare raylib loop drawing the same merged meshes with the same shader in the same
/// run. Without --scene it builds a generated city of about 3000 static boxes through the engine.
/// Usage: RenderBench [--scene NAME] [--frames N] [--width W] [--height H]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? scene = null; int frames = 300, width = 1280, height = 720;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--scene": scene = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--width": width = int.Parse(args[i + 1]); break;
                case "--height": height = int.Parse(args[i + 1]); break;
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

        using var host = new DesktopHost(width, height, false, false, audio: false, title: "RenderBench");
        host.Attach(engine);
        SetTargetFPS(0);
        var cam = Camera.Main;
        if (cam == null)
        {
            var o = new SceneObject("Bench Camera");
            cam = o.AddComponent<Camera>();
        }
        cam.FarClip = MathF.Max(cam.FarClip, 1500);
        // the scene's own controllers must not move the camera while it is timed
        var views = new (string name, Vector3 pos, Vector3 target)[]
        {
            ("overview", new Vector3(0, 260, -420), new Vector3(0, 0, 0)),
            ("street", new Vector3(6, 2, -300), new Vector3(6, 6, 0)),
            ("oblique", new Vector3(-380, 90, -380), new Vector3(0, 0, 0)),
        };
        Console.WriteLine($"{"view",-10} {"engine ms",10} {"bare ms",10} {"engine FPS",11} {"bare FPS",9} {"ratio",6} {"chunks",7} {"draws",6}");
        bool ok = true;
        foreach (var (name, pos, target) in views)
        {
            cam.Transform.Position = pos;
            cam.Transform.LookAt(target);
            var times = new double[frames];
            for (int i = 0; i < 30; i++) Frame(engine, host, cam, pos, target);
            for (int i = 0; i < frames; i++) { long t = Stopwatch.GetTimestamp(); Frame(engine, host, cam, pos, target); times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds; }
            double eng = Median(times);
            int chunksDrawn = host.World.ChunksDrawn, draws = host.World.DrawCalls;
            for (int i = 0; i < 30; i++) Bare(host, cam, pos, target);
            for (int i = 0; i < frames; i++) { long t = Stopwatch.GetTimestamp(); Bare(host, cam, pos, target); times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds; }
            double bare = Median(times);
            double ratio = bare / eng;
            ok &= ratio >= 0.8 && 1000 / eng >= 60;
            Console.WriteLine($"{name,-10} {eng,10:0.00} {bare,10:0.00} {1000 / eng,11:0.0} {1000 / bare,9:0.0} {ratio,6:0.00} {chunksDrawn,7} {draws,6}");
        }
        Console.WriteLine(ok ? "target met: engine frame rate >= 0.8 of the bare loop and >= 60 FPS in every view" : "target NOT met in every view");
        return 0;
    }

    static void Frame(GameEngine engine, DesktopHost host, Camera cam, Vector3 pos, Vector3 target)
    {
        host.BeforeTick();
        engine.Tick(1f / 60f);
        cam.Transform.Position = pos; cam.Transform.LookAt(target);
    }

    /// <summary>The same merged meshes, same shader, no engine: raylib's own 3D mode (mirrored Z keeps the image).</summary>
    static void Bare(DesktopHost host, Camera cam, Vector3 pos, Vector3 target)
    {
        var c3 = new Camera3D(new Vector3(pos.X, pos.Y, -pos.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(190, 210, 235, 255));
        BeginMode3D(c3);
        Rlgl.DisableBackfaceCulling();
        var mirror = Matrix4x4.Transpose(Matrix4x4.CreateScale(1, 1, -1));
        var mat = host.World.LitMaterial;
        var chunks = host.World.Chunks;
        for (int i = 0; i < chunks.Count; i++) DrawMesh(chunks[i].Mesh, mat, mirror);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndDrawing();
    }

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
