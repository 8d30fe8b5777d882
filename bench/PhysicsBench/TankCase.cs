using System.Diagnostics;
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Physics;
using Platform.Testing;

/// <summary>
/// The tank case: the player's tank (16 hinged road wheels) driving and turning, with three target tanks patrolling,
/// in an open square of the same city, against the same scene without tanks, in the same run. Whole engine frames of
/// one physics step each (the tanks' components included), milliseconds and managed bytes per frame.
/// </summary>
static class TankCase
{
    public static void Run(List<(Vector3 Pos, Vector3 Size)> city, int frames)
    {
        var without = new List<(double Ms, double Bytes)>();
        var with = new List<(double Ms, double Bytes)>();
        for (int round = 0; round < 5; round++)
        {
            if (round % 2 == 0) { without.Add(Measure(city, false, frames)); with.Add(Measure(city, true, frames)); }
            else { with.Add(Measure(city, true, frames)); without.Add(Measure(city, false, frames)); }
        }
        double m0 = Median(without, r => r.Ms), m1 = Median(with, r => r.Ms);
        double b0 = Median(without, r => r.Bytes), b1 = Median(with, r => r.Bytes);
        Console.WriteLine($"tank case, {frames} frames of one 0.02 s step: without tanks {m0:F3} ms/frame ({b0:F1} bytes), " +
            $"with the player's tank and three patrolling targets {m1:F3} ms/frame ({b1:F1} bytes); the tanks add {m1 - m0:F3} ms and {b1 - b0:F1} bytes per frame");
    }

    static double Median(List<(double Ms, double Bytes)> rs, Func<(double Ms, double Bytes), double> f)
    {
        var v = rs.Select(f).OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }

    static (double Ms, double Bytes) Measure(List<(Vector3 Pos, Vector3 Size)> city, bool tanks, int frames)
    {
        Tank_Roster_CS.Instance = null;
        Camera_Manager_CS.instance = null;
        Key_Bindings_CS.Clear();
        using var host = new HeadlessHost(0.02f);
        Log.Enabled = false;
        host.Engine.Scenes.Register("TankBench", () =>
        {
            foreach (var (pos, size) in city)
            {
                // an open square in the middle for the tanks to drive in
                if (MathF.Abs(pos.X) < 45 && MathF.Abs(pos.Z) < 45 && pos.Y > 0) continue;
                var so = new SceneObject("Block");
                so.Transform.Position = pos;
                so.AddComponent<BoxCollider>().Size = size;
            }
            new SceneObject("Tank_Roster").AddComponent<Tank_Roster_CS>();
            if (!tanks) return;
            Place(new TankBuilder.Options { Name = "Player", Id = 0, IsPlayer = true, GunCamera = false }, new Vector3(0, 0, -20), 0);
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f;
                var c = new Vector3(MathF.Cos(a) * 22, 0, MathF.Sin(a) * 22);
                var route = new[] { c + new Vector3(-12, 0, -8), c + new Vector3(12, 0, -8), c + new Vector3(12, 0, 8), c + new Vector3(-12, 0, 8) };
                Place(new TankBuilder.Options { Name = "Target_" + i, Id = i + 1, GunCamera = false, Patrol = route }, c, i * 90);
            }
        });
        host.Engine.Scenes.LoadNow("TankBench");
        host.Tick(300); // settled on their wheels, first contacts made
        long bytes0 = 0;
        double ms = 0;
        var sw = new Stopwatch();
        int measured = 0;
        for (int f = 0; f < frames; f++)
        {
            // the player drives on and swings left and right in turn
            Key_Bindings_CS.IsForwardButtonPressing = true;
            Key_Bindings_CS.IsLeftButtonPressing = f / 150 % 3 == 1;
            Key_Bindings_CS.IsRightButtonPressing = f / 150 % 3 == 2;
            if (f == frames / 2) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Tick();
            sw.Stop();
            if (f >= frames / 2) { ms += sw.Elapsed.TotalMilliseconds; measured++; }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Key_Bindings_CS.Clear();
        return (ms / measured, bytes / (double)measured);
    }

    static void Place(TankBuilder.Options o, Vector3 at, float heading)
    {
        var copy = SceneObject.Instantiate(TankBuilder.Build(o), at, MathX.Euler(0, heading, 0));
        copy.Name = o.Name;
    }
}
