using System.Diagnostics;
using OpenCity.Desktop;
using OpenCity.Kits.CompassMinimap;
using Platform.Engine;

namespace OpenCity.Bench;

/// <summary>
/// The mini-map's cost: the gameplay scene runs its own frames (the player standing at the start, the map following)
/// in blocks with the mini-map shown and hidden by turns, so both sides see the same machine load; frame time,
/// world drawing time and managed bytes per frame for each side.
/// </summary>
public static class MinimapBench
{
    public static int Run(GameEngine engine, DesktopHost host, int frames)
    {
        var nav = CompassMiniMap.Instance;
        if (nav == null) { Console.Error.WriteLine("no mini-map in this scene (use --scene Game_Play)"); return 2; }
        for (int i = 0; i < 120; i++) Frame(engine, host);
        const int blocks = 6;
        int per = Math.Max(30, frames / blocks);
        var on = new List<double>(); var off = new List<double>(); var onWorld = new List<double>(); var offWorld = new List<double>();
        var onUi = new List<double>(); var offUi = new List<double>(); var onPresent = new List<double>(); var offPresent = new List<double>();
        long bytesOn = 0, bytesOff = 0; int nOn = 0, nOff = 0;
        for (int b = 0; b < blocks * 2; b++)
        {
            bool shown = b % 2 == 0;
            nav.MiniMapVisible = shown;
            for (int i = 0; i < 10; i++) Frame(engine, host);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < per; i++)
            {
                long t = Stopwatch.GetTimestamp();
                Frame(engine, host);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                (shown ? on : off).Add(ms);
                (shown ? onWorld : offWorld).Add(host.WorldMs);
                (shown ? onUi : offUi).Add(host.UiMs);
                (shown ? onPresent : offPresent).Add(host.PresentMs);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (shown) { bytesOn += bytes; nOn += per; } else { bytesOff += bytes; nOff += per; }
        }
        nav.MiniMapVisible = true;
        Console.WriteLine($"{"mini-map",-9} {"frame ms",9} {"p95",7} {"world ms",9} {"ui ms",7} {"present",8} {"B/frame",8}");
        Console.WriteLine($"{"shown",-9} {Median(on),9:0.00} {P95(on),7:0.00} {Median(onWorld),9:0.00} {Median(onUi),7:0.00} {Median(onPresent),8:0.00} {(double)bytesOn / nOn,8:0}");
        Console.WriteLine($"{"hidden",-9} {Median(off),9:0.00} {P95(off),7:0.00} {Median(offWorld),9:0.00} {Median(offUi),7:0.00} {Median(offPresent),8:0.00} {(double)bytesOff / nOff,8:0}");
        // the drawing the map adds (its camera's pass and its panel); the whole frame's median moves with the machine's load
        double cost = Median(onWorld) + Median(onUi) - Median(offWorld) - Median(offUi);
        Console.WriteLine($"mini-map cost: {cost:0.00} ms per frame drawing (world + interface), {Median(on) - Median(off):0.00} ms whole frame (median), " +
            $"{(double)(bytesOn - bytesOff) / Math.Max(1, nOn):0} B/frame more; target <= 2 ms: {(cost <= 2 ? "met" : "NOT met")}");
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
