using System.Diagnostics;
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;

// A long headless game with random input across every mode: on foot, then into the car, the bike, the tank, the
// helicopter and the boat and out again, with trips to the main menu and back in between. Runs far faster than
// real time in a temporary data folder and reports exceptions, the heap floor after full collections at the start
// and at the end, and frame time at the start and at the end.
//   dotnet run -c Release --project bench/SoakBench [-- --minutes 30 --seed 7]

float minutes = 30; int seed = 7;
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes": minutes = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
    }
}

var soak = new Soak(seed);
return soak.Run(minutes);

sealed class Soak
{
    const float Dt = 1f / 60f;
    static readonly string[] Vehicles = { "Car", "Bike", "Tank", "Helicopter", "Boat" };
    static readonly Key[] FootKeys = { Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Space, Key.Q, Key.E, Key.H, Key.Alpha7, Key.Alpha8, Key.Alpha9 };
    static readonly Key[] DriveKeys = { Key.W, Key.A, Key.S, Key.D, Key.Space, Key.C, Key.X, Key.LeftShift };

    readonly Random rnd;
    readonly HeadlessHost host;
    long frames, thrown;
    int loads, entered;
    readonly List<double> frameMs = new();
    readonly Dictionary<string, int> errors = new();

    readonly int seed;
    int pausedFrames;

    double GameMinutes => frames * Dt / 60;

    public Soak(int seed)
    {
        this.seed = seed;
        rnd = new Random(seed);
        host = new HeadlessHost(Dt, seed);
        OpenCity.GameSetup.Register(host.Engine);
    }

    public int Run(float minutes)
    {
        var wall = Stopwatch.StartNew();
        double target = minutes * 60;
        Console.WriteLine($"SoakBench: {minutes} min of game time at 1/60 s frames, random input, seed {seed}; data in {host.DataDir}");
        double floorStart = -1, floorEnd = 0, msStart = 0, msEnd = 0;
        int round = 0;
        while (frames * Dt < target)
        {
            frameMs.Clear();
            double floor = Round();
            round++;
            double median = Median(frameMs);
            // the first round warms everything up; the floor is taken from the second one on
            if (round == 2) { floorStart = floor; msStart = median; }
            floorEnd = floor; msEnd = median;
            Console.WriteLine($"round {round,3}: game time {GameMinutes:0.0} min, heap floor {floor:0.0} MB, median frame {median:0.00} ms, " +
                              $"{loads} scene loads, {entered} vehicle entries, exceptions {Exceptions}");
        }
        host.Input.ReleaseAll();
        Console.WriteLine($"done: {frames} frames, {GameMinutes:0.0} min of game time ({Time.SinceStart / 60:0.0} min unpaused) in {wall.Elapsed.TotalMinutes:0.0} min, {loads} scene loads, {entered} vehicle entries");
        Console.WriteLine($"exceptions: {Exceptions} (target 0)");
        foreach (var kv in errors.OrderByDescending(k => k.Value).Take(10)) Console.WriteLine($"  {kv.Value} x {kv.Key}");
        double growth = floorStart > 0 ? (floorEnd - floorStart) / floorStart * 100 : 0;
        Console.WriteLine($"heap floor after full collections: start {floorStart:0.0} MB, end {floorEnd:0.0} MB ({growth:+0.0;-0.0} %, target within 10 %)");
        Console.WriteLine($"median frame time: start {msStart:0.00} ms, end {msEnd:0.00} ms");
        host.Dispose();
        return Exceptions == 0 && Math.Abs(growth) <= 10 ? 0 : 1;
    }

    long Exceptions => thrown + errors.Values.Sum();

    /// <summary>
    /// On foot, every vehicle in turn, a restart of the scene and a trip to the menu. Returns the heap floor taken in
    /// the freshly loaded gameplay scene: earlier gameplay scenes still reachable would show in it.
    /// </summary>
    double Round()
    {
        Load(GameScenes.GamePlay);
        Play(20, FootKeys);
        foreach (var kind in Vehicles)
        {
            if (GetIn(kind))
            {
                Play(30, DriveKeys);
                var gm = Game_Manager._Instance;
                if (gm.Exists() && gm!.CurrentVehicleType != VehicleType.TPS) gm.CarOutFun();
            }
            Play(8, FootKeys);
        }
        Load(GameScenes.GamePlay);
        double floor = HeapFloorMb();
        Play(10, FootKeys);
        Load(GameScenes.MainMenu);
        Play(5, Array.Empty<Key>());
        return floor;
    }

    void Load(string scene)
    {
        host.Input.ReleaseAll();
        host.Engine.MakeCurrent();
        if (!host.Engine.Scenes.LoadNow(scene)) throw new InvalidOperationException($"no scene {scene}");
        loads++;
        Tick(30);
        if (loads == 1) Console.WriteLine($"  {scene}: {host.Engine.Registry.FindAllOfType<Platform.Physics.Collider>(true).Length} colliders, {host.Engine.Registry.FindAllOfType<Platform.Physics.Rigidbody>(true).Length} bodies");
    }

    /// <summary>Puts the character in the vehicle's get-in zone and takes the vehicle over when the game offers it.</summary>
    bool GetIn(string kind)
    {
        // a random click may have gone Home: back into the game
        if (host.Engine.Scenes.ActiveName != GameScenes.GamePlay) Load(GameScenes.GamePlay);
        var gm = Game_Manager._Instance;
        bool debug = Environment.GetEnvironmentVariable("SOAK_DEBUG") != null;
        if (!gm.Exists() || !gm!.Chrecter_Selected.Exists()) { if (debug) Console.WriteLine($"  no character for the {kind} in {host.Engine.Scenes.ActiveName}"); return false; }
        var parked = SceneObject.Find(kind + "_Parked");
        if (!parked.Exists()) { if (debug) Console.WriteLine($"  no parked {kind}"); return false; }
        var zone = FindChild(parked!.Transform, "GetInZone");
        if (zone == null) return false;
        host.Input.ReleaseAll();
        gm.Chrecter_Selected!.Transform.Position = new Vector3(zone.Position.X, parked.Transform.Position.Y + 0.1f, zone.Position.Z);
        Tick(10);
        if (gm.CarInButtn == null || !gm.CarInButtn.SceneObject.ActiveInHierarchy)
        {
            if (debug) Console.WriteLine($"  no way into the {kind}: mode {gm.CurrentVehicleType}, at {gm.Chrecter_Selected.Transform.Position}, zone {zone.Position}");
            return false;
        }
        gm.CarInFun();
        entered++;
        Tick(2);
        return true;
    }

    static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            var deeper = FindChild(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Random keys held for random stretches and random mouse moves and clicks, for this many seconds.</summary>
    void Play(float seconds, Key[] keys)
    {
        int n = (int)(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            if (keys.Length > 0 && rnd.Next(20) == 0)
            {
                var k = keys[rnd.Next(keys.Length)];
                if (rnd.Next(2) == 0) host.Input.Hold(k); else host.Input.Release(k);
            }
            if (rnd.Next(30) == 0) host.Input.Move(new Vector2(rnd.Next(1280), rnd.Next(720)));
            if (rnd.Next(240) == 0) host.Input.Click(new Vector2(rnd.Next(1280), rnd.Next(720)));
            if (rnd.Next(600) == 0) host.Input.Press(Key.Escape);
            // paused (by a key or a random click): resume after a while, as a player would
            pausedFrames = Time.TimeScale == 0 ? pausedFrames + 1 : 0;
            if (pausedFrames > 180) { host.Input.Press(Key.Escape); pausedFrames = 0; }
            Tick(1);
        }
    }

    void Tick(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // the sound manager switches the engine log off; the soak counts the errors it would hide
            Log.Enabled = true;
            long t0 = Stopwatch.GetTimestamp();
            try { host.Tick(); }
            catch (Exception ex) { thrown++; Count($"{ex.GetType().Name} out of the frame: {ex.Message}"); }
            frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frames++;
            if (host.Log.Lines.Count > 0)
            {
                foreach (var (level, message) in host.Log.Lines)
                    if (level == LogLevel.Error && message.Contains("Exception in ", StringComparison.Ordinal)) Count(message.Split('\n')[0]);
                host.Log.Clear();
            }
        }
    }

    void Count(string what) => errors[what] = errors.TryGetValue(what, out int c) ? c + 1 : 1;

    static double HeapFloorMb()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }

    static double Median(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
