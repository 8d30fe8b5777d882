using System.Diagnostics;
using OpenCity.Desktop;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using OpenCity.Missions;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Bench;

/// <summary>
/// The mini-map's cost: the gameplay scene runs its own frames (the player standing at the start, the map following,
/// the traffic and the enemies about) in blocks by turns, so every side sees the same machine load: the mini-map
/// hidden; shown as the game draws it (the city's plan with flat marks for the cars and enemies); and shown drawing
/// the real models from above instead (its camera lifted over the city, every layer). Frame time, world drawing
/// time and managed bytes per frame for each side.
/// </summary>
public static class MinimapBench
{
    sealed class Side
    {
        public string Name = "";
        public readonly List<double> Frame = new(), World = new(), Ui = new(), Present = new();
        public long Bytes; public int Frames;
    }

    public static int Run(GameEngine engine, DesktopHost host, int frames)
    {
        var nav = CompassMiniMap.Instance;
        if (nav == null) { Console.Error.WriteLine("no mini-map in this scene (use --scene Game_Play)"); return 2; }
        var mapObj = SceneObject.Find(MissionsContent.MapCameraName);
        var cam = mapObj?.GetComponent<Camera>();
        var renderer = mapObj?.GetComponent<MinimapRenderer>();
        if (cam == null || renderer == null) { Console.Error.WriteLine("the scene's mini-map has no camera"); return 2; }
        int mask = cam.CullingMask; float height = renderer.height, far = cam.FarClip;
        void Models(bool on)
        {
            cam.CullingMask = on ? ~0 : mask;
            renderer.height = on ? 200f : height;
            cam.FarClip = on ? 400f : far;
        }
        for (int i = 0; i < 120; i++) Frame(engine, host);
        var sides = new[] { new Side { Name = "hidden" }, new Side { Name = "marks" }, new Side { Name = "models" } };
        const int rounds = 6;
        int per = Math.Max(30, frames / rounds);
        for (int b = 0; b < rounds * sides.Length; b++)
        {
            var side = sides[b % sides.Length];
            nav.MiniMapVisible = side.Name != "hidden";
            Models(side.Name == "models");
            for (int i = 0; i < 10; i++) Frame(engine, host);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < per; i++)
            {
                long t = Stopwatch.GetTimestamp();
                Frame(engine, host);
                side.Frame.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                side.World.Add(host.WorldMs); side.Ui.Add(host.UiMs); side.Present.Add(host.PresentMs);
            }
            side.Bytes += GC.GetAllocatedBytesForCurrentThread() - a0; side.Frames += per;
        }
        nav.MiniMapVisible = true;
        Models(false);
        var blips = SceneObject.Find(MissionsContent.MapBlipsName)?.GetComponent<MapBlips>();
        Console.WriteLine($"on the map: {blips?.CarsShown ?? 0} cars and {blips?.EnemiesShown ?? 0} enemies as marks");
        // the map draws on some frames only: means carry its cost, medians show the frames between
        Console.WriteLine($"{"mini-map",-9} {"frame ms",9} {"mean",7} {"p95",7} {"world ms",9} {"mean",7} {"ui ms",7} {"present",8} {"B/frame",8}");
        foreach (var s in sides)
            Console.WriteLine($"{s.Name,-9} {Median(s.Frame),9:0.00} {s.Frame.Average(),7:0.00} {P95(s.Frame),7:0.00} {Median(s.World),9:0.00} {s.World.Average(),7:0.00} {Median(s.Ui),7:0.00} {Median(s.Present),8:0.00} {(double)s.Bytes / Math.Max(1, s.Frames),8:0}");
        // the drawing the map adds (its camera's pass and its panel) over the frames, against the hidden map
        double Cost(Side s) => s.World.Average() + s.Ui.Average() - sides[0].World.Average() - sides[0].Ui.Average();
        double marks = Cost(sides[1]), models = Cost(sides[2]);
        Console.WriteLine($"mini-map cost with marks: {marks:0.00} ms per frame drawing (world + interface, mean), {sides[1].Frame.Average() - sides[0].Frame.Average():0.00} ms whole frame (mean), " +
            $"{(double)(sides[1].Bytes - sides[0].Bytes) / Math.Max(1, sides[1].Frames):0} B/frame more; target <= 2 ms: {(marks <= 2 ? "met" : "NOT met")}");
        Console.WriteLine($"mini-map cost drawing the models: {models:0.00} ms drawing, {sides[2].Frame.Average() - sides[0].Frame.Average():0.00} ms whole frame (mean); " +
            $"world drawing ratio with marks / with models {(sides[1].World.Average() / sides[2].World.Average()):0.00}");
        return 0;
    }

    static void Frame(GameEngine engine, DesktopHost host)
    {
        host.BeforeTick();
        engine.Tick(1f / 60f);
    }

    static double Median(List<double> a) { var s = a.ToArray(); Array.Sort(s); return s.Length == 0 ? 0 : s[s.Length / 2]; }
    static double P95(List<double> a) { var s = a.ToArray(); Array.Sort(s); return s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))]; }
}
