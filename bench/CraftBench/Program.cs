/*
 * Builds the scene in a callback registered as "Fight", which fills the variables declared above
 * it, so nothing may use them before LoadNow. Frame is the single step of both the warm-up and the
 * measured loop: it drains sounds, sets the triggers, refills ammunition, health and fuel, then
 * ticks the host once. Between the two loops the heap is collected and the counters are read, and
 * Shots samples the live shots. The exit code is 0 only when the measured frames allocated
 * nothing.
 */
using System.Diagnostics;
using System.Numerics;
using OpenCity.HelicopterBoat;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

// A headless fight over the harbour: the player's helicopter hovering and the player's boat afloat, both firing their
// machine guns and missiles without pause, four enemy helicopters and four enemy boats in range firing back.
// Reports the time and the managed bytes allocated per frame once warmed up (the target is 0 bytes). The pools of
// shots and effects, and the particle lists, reach their size over the first two minutes of fighting.
//   dotnet run -c Release --project bench/CraftBench [-- --frames 3000 --warmup 7200 --fire all|none|gun|missile|enemies]

int frames = 3000, warmup = 7200;
string fire = "all"; // all | none | gun | missile | enemies: who shoots
// Stopping at Length - 1 guarantees a value behind the option being read, so a trailing option
// without one is ignored. The ++i in a case consumes the value, and unknown words are stepped over
// silently.
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--warmup": warmup = int.Parse(args[++i]); break;
        case "--fire": fire = args[++i]; break;
    }
}

using var host = new HeadlessHost(1f / 60f);
CraftModes.Heli heli = null!;
CraftModes.Boat boatMode = null!;
Rotavel.HelicopterController player = null!;
Marevik.BoatController boat = null!;
var enemies = new List<KitEnemy>();
host.Engine.Scenes.Register("Fight", () =>
{
    var t = CraftTemplates.Build();
    Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), "Ground", 0, 0.6f);
    var water = new SceneObject("Water") { Tag = "Water", Layer = Layers.Water };
    var trig = water.AddComponent<BoxCollider>();
    // The trigger spans y -8.5 to 0.5 and so reaches half a metre above the solid sea, whose top
    // lies at 0 like the ground's. The ground ends at z 200, where both water boxes begin.
    trig.IsTrigger = true; trig.Center = new Vector3(0, -4, 400); trig.Size = new Vector3(400, 9, 400);
    var sea = Solid("SeaSurface", new Vector3(0, -1, 400), new Vector3(400, 2, 400), "Water", CraftLayers.SeaSurface, 0);
    sea.AddComponent<Marevik.WaterEffect>().splashParticle = t.Splash;

    var gm = new SceneObject("Game_Manager").AddComponent<Game_Manager>();
    var heliRoot = new SceneObject("HelicopterAllObj");
    var heliCanvas = Canvas("HelicopterCanvas", heliRoot.Transform);
    heli = CraftModes.BuildHelicopter(heliRoot, heliCanvas);
    var boatRoot = new SceneObject("BoatControllerObj");
    var boatCanvas = Canvas("BoatCanvas", boatRoot.Transform);
    boatMode = CraftModes.BuildBoat(boatRoot, boatCanvas);
    gm.HelicopterAllObj = heliRoot; gm.BoatControllerObj = boatRoot;
    gm.HelicopterEnemyPrefeb = t.EnemyHelicopter; gm.BoatEnemyPrefeb = t.EnemyBoat;

    var h = new SceneObject("PlayerHelicopter");
    VehicleModels.Helicopter(h.Transform, new Color(0.95f, 0.7f, 0.1f));
    h.AddComponent<BoxCollider>();
    player = CraftRigs.EquipHelicopter(h, t, null);
    h.Transform.Position = new Vector3(0, 0.6f, 0);
    var b = new SceneObject("PlayerBoat");
    VehicleModels.Boat(b.Transform, Color.White);
    b.AddComponent<BoxCollider>();
    boat = CraftRigs.EquipBoat(b, t, null);
    b.Transform.Position = new Vector3(0, 0.5f, 300);

    // x runs -90, -30, 30, 90. The helicopters hang at height 75, and the boats lie 80 units
    // beyond the player's boat at z 300.
    for (int i = 0; i < 4; i++)
    {
        var e = SceneObject.Instantiate(t.EnemyHelicopter, new Vector3(-90 + 60 * i, 75, 120), Quaternion.Identity, heliRoot.Transform);
        enemies.Add(e.GetComponent<KitEnemy>()!);
        var eb = SceneObject.Instantiate(t.EnemyBoat, new Vector3(-90 + 60 * i, -0.5f, 380), Quaternion.Identity, boatRoot.Transform);
        enemies.Add(eb.GetComponent<KitEnemy>()!);
    }
});
host.Engine.Scenes.LoadNow("Fight");
host.Tick(2);
heli.Canvas.slider_Propeller!.Value = 100;
boat.useInput = false;
// The huge health keeps the enemies alive through the run, so the number of shooters stays
// constant. An interval of 1e9 silences them: the default 10,200 frames are only 170 simulated
// seconds.
foreach (var e in enemies) { e.Health = int.MaxValue / 2; e.Firing_Interval = fire is "all" or "enemies" ? 1.5f : 1e9f; }
heli.Canvas.isFiringUpdate = 1;
boatMode.Canvas.isFiringUpdate = 1;
var heliGun = Rotavel.GunController.Instance!;
var boatGun = Marevik.GunController.Instance!;
heliGun.Missile_Firing_Interval = 0.5f; boatGun.Missile_Firing_Interval = 0.5f;

int inFlight = 0, peak = 0;
// One list serves all frames, since Clear keeps its array; a new list per frame would show up in
// the bytes being measured.
var shots = new List<(Platform.Audio.AudioClip clip, float volume)>(256);
var audio = Platform.Audio.AudioSystem.Of(host.Engine);
void Frame(int i)
{
    // a window's host takes the one-shot sounds each frame to play them; headless, the benchmark does
    foreach (var src in audio.Sources) src.TakeOneShots(shots);
    shots.Clear();
    // the guns alternate between bullets and missiles every half second; nobody runs dry or dies
    int state = fire switch { "none" or "enemies" => 0, "gun" => 1, "missile" => -1, _ => (i / 30) % 2 == 0 ? 1 : -1 };
    // 1 fires the machine guns, -1 the missiles and 0 neither. Under "all", frames 0 to 29 give 1,
    // frames 30 to 59 give -1, and frame 60 gives 1 again.
    heli.Canvas.isFiringUpdate = state;
    boatMode.Canvas.isFiringUpdate = state;
    // Refilled before the tick, so whatever one frame spends is back before the next and the load
    // does not fade.
    heliGun.Ammo_Machinegun = heliGun.Ammo_Missile = 900;
    boatGun.Ammo_Machinegun = boatGun.Ammo_Missile = 900;
    player.Health = 100;
    boat.Health = 100;
    Rotavel.Gasoline.Instance!.CurrentFuel = 100;
    Marevik.Gasoline.Instance!.CurrentFuel = 100;
    host.Tick();
}

for (int i = 0; i < warmup; i++) Frame(i);
inFlight = Shots();
// The second collection frees what the finalizers released, so garbage from the warm-up weighs
// less on the timed loop.
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();
long before = GC.GetAllocatedBytesForCurrentThread();
long start = Stopwatch.GetTimestamp();
for (int i = 0; i < frames; i++)
{
    // The index runs on from the warm-up, so the rhythm of bullets and missiles is not restarted.
    Frame(warmup + i);
    // Counting shots allocates, so its bytes are added to the baseline and cancel out: if before
    // is 1000 and a count takes 400, before becomes 1400. The peak is the highest of these
    // samples, ten of them in 3000 frames, not of every frame.
    if (i % 300 == 0) { long pause = GC.GetAllocatedBytesForCurrentThread(); peak = Math.Max(peak, Shots()); before += GC.GetAllocatedBytesForCurrentThread() - pause; }
}
long end = Stopwatch.GetTimestamp();
// The counter covers this thread alone; allocations made on other threads do not appear.
long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
double ms = (end - start) * 1000.0 / Stopwatch.Frequency;
Console.WriteLine($"CraftBench: 4 enemy helicopters, 4 enemy boats, the player's helicopter and boat firing; {warmup} warm-up, {frames} measured frames of 1/60 s");
Console.WriteLine($"shots in flight: {inFlight} after warm-up, up to {peak} while measured; player helicopter at {player.Transform.Position.Y:F1} m");
Console.WriteLine($"{ms / frames,8:F3} ms/frame {(double)bytes / frames,12:F1} bytes/frame   ({bytes} bytes in all)");
// Only the first warning or worse is printed, enough to show that the scene did not run quietly.
foreach (var l in host.Log.Lines) if (l.Level >= LogLevel.Warning) { Console.WriteLine($"  log: {l.Message}"); break; }
// Tests the exact total, not the rounded average: 100 bytes over 3000 frames print as 0.0 per
// frame but still return 1.
return bytes == 0 ? 0 : 1;

static int Shots()
{
    int n = 0;
    foreach (var s in SceneObject.FindObjectsOfType<KitShot>()) if (!s.SceneObject.IsDestroyed) n++;
    return n;
}

// The object is inactive while its collider gets its size and friction, so it goes live with the
// final values rather than the defaults.
static SceneObject Solid(string name, Vector3 center, Vector3 size, string tag, int layer, float friction)
{
    var o = new SceneObject(name) { Tag = tag, Layer = layer };
    o.Transform.Position = center;
    o.SetActive(false);
    var c = o.AddComponent<BoxCollider>();
    c.Size = size; c.Friction = friction;
    o.SetActive(true);
    return o;
}

static SceneObject Canvas(string name, Transform parent)
{
    var c = new SceneObject(name, parent);
    c.AddComponent<UiRect>().Stretch();
    c.AddComponent<Canvas>();
    return c;
}
