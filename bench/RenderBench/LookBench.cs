using System.Diagnostics;
using OpenCity.Desktop;
using Platform.Engine;

namespace OpenCity.Bench;

/// <summary>
/// What a look feature costs (the contact shadows, the edge smoothing): the gameplay scene runs its own frames with it
/// on and off in turns, frame by frame, so both sides see the same machine load; frame time and world drawing time
/// for each side, and the shadow spots drawn.
/// </summary>
public static class LookBench
{
    public static int Run(GameEngine engine, DesktopHost host, int frames, string feature, Action<bool> set)
    {
        for (int i = 0; i < 120; i++) Frame(engine, host);
        var on = new double[frames]; var off = new double[frames]; var onWorld = new double[frames]; var offWorld = new double[frames];
        int spots = 0;
        for (int i = 0; i < frames; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool enabled = (i + side) % 2 == 0;
                set(enabled);
                long t = Stopwatch.GetTimestamp();
                Frame(engine, host);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (enabled) { on[i] = ms; onWorld[i] = host.WorldMs; spots = Math.Max(spots, host.World.ShadowSpots.Count); }
                else { off[i] = ms; offWorld[i] = host.WorldMs; }
            }
        }
        set(true);
        Console.WriteLine($"{feature}:");
        Console.WriteLine($"{"",-9} {"frame ms",9} {"p95",7} {"world ms",9}");
        Console.WriteLine($"{"on",-9} {Median(on),9:0.00} {P95(on),7:0.00} {Median(onWorld),9:0.00}");
        Console.WriteLine($"{"off",-9} {Median(off),9:0.00} {P95(off),7:0.00} {Median(offWorld),9:0.00}");
        Console.WriteLine($"{feature}: {Median(on) - Median(off):0.00} ms per frame (ratio {Median(on) / Median(off):0.000}), world drawing {Median(onWorld) - Median(offWorld):0.00} ms; up to {spots} spots");
        return 0;
    }

    static void Frame(GameEngine engine, DesktopHost host)
    {
        host.BeforeTick();
        engine.Tick(1f / 60f);
    }

    static double Median(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s.Length == 0 ? 0 : s[s.Length / 2]; }
    static double P95(double[] a) { var s = (double[])a.Clone(); Array.Sort(s); return s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))]; }
}
