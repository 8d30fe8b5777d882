using System.Diagnostics;
using OpenCity.Kits.Traffic;
using OpenCity.Scenes;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Testing;

namespace OpenCity.Bench;

/// <summary>
/// Traffic benchmark: the gameplay scene headless, first without traffic, then with N AI cars driving on their wheel
/// colliders round the player, in one run. Reports milliseconds per frame of the whole engine tick and the managed
/// bytes allocated per frame after the warm-up, for both.
/// Usage: TrafficBench [--cars N] [--frames N] [--bare] (--bare: the wheel physics alone, no game)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int cars = 40, frames = 3000;
        for (int i = 0; i < args.Length; i += 2)
            switch (args[i])
            {
                case "--bare": i--; break;
                case "--cars": cars = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        if (args.Contains("--bare")) { Bare(cars, frames); return 0; }
        var (baseMs, baseBytes, _) = Run(0, frames);
        var (ms, bytes, active) = Run(cars, frames);
        Console.WriteLine($"gameplay scene headless, {frames} frames at 1/60 s after a 10 s warm-up");
        Console.WriteLine($"without traffic: {baseMs:0.000} ms/frame, {baseBytes:0.0} bytes/frame");
        Console.WriteLine($"with {cars} AI cars ({active} driving at the end): {ms:0.000} ms/frame, {bytes:0.0} bytes/frame (traffic costs {ms - baseMs:0.000} ms/frame, ratio {ms / Math.Max(baseMs, 1e-6):0.00})");
        return 0;
    }

    /// <summary>The same number of four-wheel bodies on the engine's wheel colliders alone, driving in circles on a
    /// plane: what the physics itself costs and allocates.</summary>
    static void Bare(int cars, int frames)
    {
        using var host = new HeadlessHost(1f / 60f);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        ground.AddComponent<Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector3(4000, 1, 4000);
        var wheels = new List<Platform.Physics.WheelCollider>();
        for (int i = 0; i < cars; i++)
        {
            var o = new SceneObject("Bare" + i);
            o.Transform.Position = new System.Numerics.Vector3(i * 12, 0.6f, 0);
            o.AddComponent<Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector3(1.8f, 0.6f, 4f);
            o.AddComponent<Platform.Physics.Rigidbody>().Mass = 1300;
            foreach (var z in new[] { 1.35f, -1.35f })
                foreach (var x in new[] { -0.9f, 0.9f })
                {
                    var w = new SceneObject("W", o.Transform);
                    w.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, z);
                    var wc = w.AddComponent<Platform.Physics.WheelCollider>();
                    wc.Radius = 0.36f;
                    if (z > 0) wc.SteerAngle = 15; else wc.MotorTorque = 300;
                    wheels.Add(wc);
                }
        }
        Log.Enabled = false;
        host.Tick(600);
        long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Tick(frames);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"{cars} bare wheeled bodies: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames:0.000} ms/frame, {(b1 - b0) / (double)frames:0.0} bytes/frame");
        Log.Enabled = true;
    }

    static (double Ms, double Bytes, int Active) Run(int cars, int frames)
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        VehiclesContent.TrafficCars = cars;
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        Log.Enabled = false;
        host.Tick(600); // warm-up: the traffic fills in, every list has its size
        long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Tick(frames);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        var spawner = SceneObject.FindObjectOfType<TrafficSpawner>();
        int active = spawner?.ActiveCount ?? 0;
        Log.Enabled = true;
        return (ms, (b1 - b0) / (double)frames, active);
    }
}
