using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Services;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// The real gameplay scene, played for a while in each mode (on foot, each vehicle, a fight with the plaza gang),
/// then watched for a few hundred frames more: none of those frames may allocate on the engine's thread. A guard
/// against garbage coming back into the frame, not a measure of speed.
/// </summary>
public sealed class SteadyPlayTests : IDisposable
{
    readonly HeadlessHost host;

    public SteadyPlayTests()
    {
        host = GamePlayFixture.NewHost();
        host.Ads.Style = AdvertStyle.Quiet; // the desktop's adverts: no panel stopping the play
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(120);
        Log.Enabled = false; // the log itself writes lines; what is measured is the game
    }

    public void Dispose()
    {
        GamePlayFixture.Close(host);
    }

    readonly (string Where, object Who, long Bytes)[] seen = new (string, object, long)[256];
    int seenCount;

    /// <summary>
    /// Plays the frames and returns the bytes allocated (the engine names every handler
    /// and module that allocated; what no handler owns counts too), with a description of all that allocated.
    /// </summary>
    (long Bytes, string Who) Watch(int frames, Action<int>? each = null)
    {
        long total = 0;
        seenCount = 0;
        // kept in a ready array, so the watching itself allocates nothing
        host.Engine.AllocationReport = (where, o, bytes) => { if (seenCount < seen.Length) seen[seenCount++] = (where, o, bytes); };
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(f);
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Tick();
            total += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        host.Engine.AllocationReport = null;
        var who = new List<string>();
        for (int i = 0; i < seenCount; i++)
        {
            var (where, o, bytes) = seen[i];
            who.Add($"{bytes} B in {where} of {o.GetType().Name}{(o is Component c ? $" on '{c.SceneObject?.Name}'" : "")}");
        }
        return (total, $"{total} B in all: " + string.Join("; ", who.Distinct().Take(8)));
    }

    static Collider Zone(string parked) => SceneObject.Find(parked)!.Transform.Find("Triggers/GetInZone")!.SceneObject.GetComponent<Collider>()!;

    // the helicopter's enemies fire more missiles at once the longer the fight goes, and the pools of their
    // missiles and explosions take a while to reach their size; the tank circles to the left, as its right-hand
    // circle grazes the yard's minefield and the smallest change in the scene's start can lose the tank there
    [Theory]
    [InlineData(null, 1500, Key.D)]
    [InlineData("Car_Parked", 1500, Key.D)]
    [InlineData("Tank_Parked", 1500, Key.A)]
    [InlineData("Helicopter_Parked", 4200, Key.D)]
    [InlineData("Boat_Parked", 1500, Key.D)]
    public void DrivingRoundInEachModeAllocatesNothingOnceWarm(string? parked, int warm, Key turn)
    {
        var gm = Game_Manager._Instance!;
        if (parked != null)
        {
            var tps = gm.Chrecter_Selected!.GetComponent<TPS_Collision>()!;
            tps.OnTriggerEnter(Zone(parked));
            tps.OnTriggerStay(Zone(parked));
            host.Input.Press(Key.F);
            host.Tick(3);
            Assert.NotEqual(VehicleType.TPS, gm.CurrentVehicleType);
        }
        if (parked == "Helicopter_Parked") { host.Input.Hold(Key.Space); host.TickSeconds(3); host.Input.Release(Key.Space); }
        // round and round: traffic comes and goes, enemy craft fire and their shots are handed out again
        host.Input.Hold(Key.W);
        host.Input.Hold(turn);
        host.Tick(warm);
        var (bytes, who) = Watch(400);
        Assert.True(bytes == 0, $"{parked ?? "on foot"}: {bytes} B over 400 frames; {who}");
    }

    [Fact]
    public void AStreetFightAllocatesNothingOnceWarm()
    {
        var gm = Game_Manager._Instance!;
        var player = gm.Chrecter_Selected!;
        var home = DamageGang();
        player.Transform.Position = home + new Vector3(0, 0, -6);
        var health = player.GetComponent<KavoHealth>()!;
        void Round(int f)
        {
            // blows both ways; nobody dies, so the fight goes on
            if (f % 20 == 0) host.Input.Press(f % 40 == 0 ? Key.Alpha1 : Key.Alpha2);
            health.health = health.maxHealth;
            var all = NpcController.All;
            for (int i = 0; i < all.Count; i++) if (all[i].Health < all[i].MaxHealth) all[i].Health = all[i].MaxHealth;
        }
        // long enough for the blows' copies to come back round: each stays out for the skills' five seconds
        Watch(1200, Round);
        Assert.Contains(NpcController.All, n => n.Target != null);
        var (bytes, who) = Watch(400, Round);
        Assert.True(bytes == 0, $"the fight: {bytes} B over 400 frames; {who}");
    }

    [Fact]
    public void TheTrafficFillsTheStreetsWithoutMakingNewObjects()
    {
        var spawner = SceneObject.FindObjectOfType<OpenCity.Kits.Traffic.TrafficSpawner>()!;
        Assert.InRange(spawner.ActiveCount, 1, spawner.carCount - 4); // still filling two cars a check
        Watch(360);
        Assert.Equal(spawner.carCount, spawner.ActiveCount);
        long traffic = 0;
        var who = new List<string>();
        for (int i = 0; i < seenCount; i++)
        {
            var (where, o, bytes) = seen[i];
            if (o is not (OpenCity.Kits.Traffic.TrafficSpawner or OpenCity.Kits.Traffic.TrafficCar or KavoTPS.VehicleSystem.Vehicle or OpenCity.Missions.MapBlips)) continue;
            traffic += bytes;
            who.Add($"{bytes} B in {where} of {o.GetType().Name}");
        }
        Assert.True(traffic == 0, $"the traffic's fill allocated {traffic} B: " + string.Join("; ", who.Distinct().Take(8)));
    }

    static Vector3 DamageGang() => OpenCity.Damage.DamageContent.Gangs[0].Home;
}
