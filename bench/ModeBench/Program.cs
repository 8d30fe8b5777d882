using System.Diagnostics;
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Testing;

namespace OpenCity.Bench;

/// <summary>
/// The gameplay scene headless, played in each mode in turn: on foot, the car, the tank, the helicopter, the boat
/// and a street fight with the plaza gang. For each it reports the managed bytes of getting in and out (the first
/// time, and again into the vehicle left standing), the bytes
/// per frame after a warm-up, how many frames allocated at all, and the milliseconds per frame. Bytes are counted
/// on the engine's thread around each tick only, so the bench's own bookkeeping is left out.
/// Usage: ModeBench [--modes foot,car,tank,heli,boat,fight] [--warm N] [--frames N] [--list N] [--settle N]
///   --settle N plays N more frames on foot after the scene starts, before the first mode (the first entry then
///   meets a warm scene: traffic and gangs have made their own first-time copies already)
///   --list N prints the first N frames that allocated in each mode (frame number and bytes)
///   --trace 1 names the handlers and modules that allocated while measuring (their own bytes, summed)
///   --sets 1 names the physics library's per-body sets that grew in each allocating frame
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string modes = "foot,car,tank,heli,boat,fight";
        int warm = 600, frames = 1200, list = 0, settle = 0;
        bool trace = false, dissect = false;
        Sets? sets = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--modes": modes = args[i + 1]; break;
                case "--warm": warm = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--list": list = int.Parse(args[i + 1]); break;
                case "--trace": trace = args[i + 1] == "1"; break;
                case "--dissect": dissect = args[i + 1] == "1"; break;
                case "--settle": settle = int.Parse(args[i + 1]); break;
                case "--sets": if (args[i + 1] == "1") sets = new Sets(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }

        using var host = new HeadlessHost(1f / 60f);
        host.Ads.Style = Platform.Services.AdvertStyle.Quiet; // as on the desktop: no advert panels stopping the play
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        host.Tick(120 + settle);
        Log.Enabled = false;
        var gm = Game_Manager._Instance!;
        var player = gm.Chrecter_Selected!;
        var home = player.Transform.Position;
        Console.WriteLine($"{"mode",-6} {"in B",8} {"out B",8} {"in 2 B",8} {"out 2 B",8} {"B/frame",9} {"alloc frames",13} {"ms/frame",9}");
        foreach (var mode in modes.Split(','))
        {
            long inBytes = 0, outBytes = 0;
            string? parked = mode switch { "car" => "Car_Parked", "tank" => "Tank_Parked", "heli" => "Helicopter_Parked", "boat" => "Boat_Parked", _ => null };
            Key[] held = mode switch
            {
                "heli" => new[] { Key.W, Key.D },
                "fight" => Array.Empty<Key>(),
                "foot" => new[] { Key.W, Key.D },
                _ => new[] { Key.W, Key.D },
            };
            if (parked != null)
            {
                var zone = FindZone(parked);
                if (zone == null) { Console.WriteLine($"{mode,-6} no parked vehicle"); continue; }
                var tps = player.GetComponent<TPS_Collision>()!;
                tps.OnTriggerEnter(zone);
                tps.OnTriggerStay(zone);
                if (dissect) DissectEntry(gm, mode);
                var whoIn = new Dictionary<string, long>();
                if (trace) host.Engine.AllocationReport = (where, o, bytes) =>
                {
                    string key = $"{where} {o.GetType().Name}" + (o is Component c ? $" on '{c.SceneObject?.Name}'" : "");
                    whoIn[key] = whoIn.GetValueOrDefault(key) + bytes;
                };
                inBytes = Frames(host, () => host.Input.Press(Key.F), 3);
                host.Engine.AllocationReport = null;
                foreach (var (k, v) in whoIn.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"   in   {v,8} B  {k}");
                if (gm.CurrentVehicleType == VehicleType.TPS) { Console.WriteLine($"{mode,-6} did not get in"); continue; }
            }
            if (mode == "fight")
            {
                player.Transform.Position = new Vector3(24, 0.13f, -70);
                host.Tick(2);
            }
            if (mode == "heli") { host.Input.Hold(Key.Space); host.TickSeconds(3); host.Input.Release(Key.Space); }
            foreach (var k in held) host.Input.Hold(k);
            var counts = new Counter();
            Play(host, mode, warm, null);
            var who = new Dictionary<string, long>();
            if (trace) host.Engine.AllocationReport = (where, o, bytes) =>
            {
                string key = $"{where} {o.GetType().Name}" + (o is Component c ? $" on '{c.SceneObject?.Name}'" : "");
                who[key] = who.GetValueOrDefault(key) + bytes;
            };
            var sw = Stopwatch.StartNew();
            Play(host, mode, frames, counts, sets);
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            host.Engine.AllocationReport = null;
            foreach (var k in held) host.Input.Release(k);
            host.Tick(10);
            if (parked != null) outBytes = Frames(host, () => host.Input.Press(Key.F), 3);
            long in2 = -1, out2 = -1;
            if (parked != null && gm.CurrentVehicleType == VehicleType.TPS && gm.Vehicle_Selected?.Transform.Find("Triggers/GetInZone")?.SceneObject.GetComponent<Collider>() is { } left)
            {
                // once more, into the vehicle left standing: what getting in and out costs after the first time
                var tps = player.GetComponent<TPS_Collision>()!;
                tps.OnTriggerEnter(left);
                tps.OnTriggerStay(left);
                var whoIn2 = new Dictionary<string, long>();
                if (trace) host.Engine.AllocationReport = (where, o, bytes) =>
                {
                    string key = $"{where} {o.GetType().Name}" + (o is Component c ? $" on '{c.SceneObject?.Name}'" : "");
                    whoIn2[key] = whoIn2.GetValueOrDefault(key) + bytes;
                };
                in2 = Frames(host, () => host.Input.Press(Key.F), 3);
                host.Engine.AllocationReport = null;
                foreach (var (k, v) in whoIn2.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"   in 2  {v,8} B  {k}");
                host.Tick(30);
                var whoOut = new Dictionary<string, long>();
                if (trace) host.Engine.AllocationReport = (where, o, bytes) =>
                {
                    string key = $"{where} {o.GetType().Name}" + (o is Component c ? $" on '{c.SceneObject?.Name}'" : "");
                    whoOut[key] = whoOut.GetValueOrDefault(key) + bytes;
                };
                out2 = Frames(host, () => host.Input.Press(Key.F), 3);
                host.Engine.AllocationReport = null;
                foreach (var (k, v) in whoOut.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"   out 2 {v,8} B  {k}");
            }
            if (gm.CurrentVehicleType != VehicleType.TPS) Console.WriteLine($"{mode,-6} did not get out: {gm.CurrentVehicleType} button {gm.CarOutButtn?.SceneObject.ActiveInHierarchy} at {gm.Vehicle_Selected?.Transform.Position} paused {Time.TimeScale} owner {Platform.Ui.UiSystem.Of(host.Engine).KeyboardOwner?.Name}");
            Console.WriteLine($"{mode,-6} {inBytes,8} {outBytes,8} {in2,8} {out2,8} {counts.Bytes / (double)frames,9:0.0} {counts.Frames,13} {ms,9:0.000}");
            for (int i = 0; i < Math.Min(list, counts.List.Count); i++) Console.WriteLine($"        frame {counts.List[i].Frame}: {counts.List[i].Bytes} B");
            foreach (var (k, v) in who.OrderByDescending(p => p.Value)) Console.WriteLine($"        {v,8} B  {k}");
            // back on foot at the start for the next mode
            player.Transform.Position = home;
            host.Tick(30);
        }
        return 0;
    }

    // switches the mode's objects on once ahead of the entry, naming what their first switching on costs
    static void DissectEntry(Game_Manager gm, string mode)
    {
        var root = mode switch { "car" => gm.DravoAllObj, "tank" => gm.TankAllObj, "heli" => gm.HelicopterAllObj, _ => gm.BoatControllerObj };
        if (root == null) return;
        Dissect.Activate(root, root.Name);
        root.SetActive(false);
        var pool = VehiclePoolManager.Instance;
        string drive = mode switch { "car" => "Car_Drive", "tank" => "Tank_Drive", "heli" => "Helicopter_Drive", _ => "Boat_Drive" };
        if (pool != null && pool.poolDictionary.TryGetValue(drive, out var q) && q.Count > 0)
        {
            var copy = q.Peek();
            Dissect.Activate(copy, copy.Name);
            copy.SetActive(false);
        }
        else Console.WriteLine($"   no pooled {drive}: {string.Join(",", pool?.poolDictionary.Keys ?? Enumerable.Empty<string>())}");
    }

    sealed class Counter
    {
        public long Bytes; public int Frames;
        public readonly List<(int Frame, long Bytes)> List = new();
    }

    static Collider? FindZone(string parked) => SceneObject.Find(parked)?.Transform.Find("Triggers/GetInZone")?.SceneObject.GetComponent<Collider>();

    /// <summary>Bytes allocated by an action and the frames after it.</summary>
    static long Frames(HeadlessHost host, Action act, int n)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        act();
        host.Tick(n);
        return GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    static void Play(HeadlessHost host, string mode, int frames, Counter? c, Sets? sets = null)
    {
        var input = host.Input;
        for (int f = 0; f < frames; f++)
        {
            if (mode == "fight")
            {
                // punch every few frames, keep everyone alive so the fight goes on
                if (f % 20 == 0) input.Press(f % 40 == 0 ? Key.Alpha1 : Key.Alpha2);
                KeepAlive();
            }
            var module = sets != null ? PhysicsWorld.Of(host.Engine) : null;
            var world = module?.World;
            if (world != null) sets!.Take(world, module!);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Tick();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (world != null && d > 0) sets!.Report(world, module!, f, d);
            if (c == null || d == 0) continue;
            c.Bytes += d; c.Frames++;
            if (c.List.Count < 1000) c.List.Add((f, d));
        }
    }

    static void KeepAlive()
    {
        var gm = Game_Manager._Instance!;
        var h = gm.Chrecter_Selected!.GetComponent<KavoHealth>();
        if (h != null) h.health = h.maxHealth;
        var all = NpcController.All;
        for (int i = 0; i < all.Count; i++) if (all[i].Health < all[i].MaxHealth) all[i].Health = all[i].MaxHealth;
    }
}
