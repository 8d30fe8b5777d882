using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Services;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// Getting into each vehicle for the first time, in the real gameplay scene after a while on foot: the frames of
/// the entry allocate no more than a couple of kilobytes, as the modes were started while the scene started.
/// </summary>
public sealed class FirstEntryTests : IDisposable
{
    readonly HeadlessHost host;

    public FirstEntryTests()
    {
        host = GamePlayFixture.NewHost();
        host.Ads.Style = AdvertStyle.Quiet;
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        // on foot long enough for the traffic and the gangs to have made their own first copies
        host.Tick(600);
        Log.Enabled = false;
    }

    public void Dispose()
    {
        GamePlayFixture.Close(host);
    }

    [Theory]
    [InlineData("Car_Parked")]
    [InlineData("Bike_Parked")]
    [InlineData("Tank_Parked")]
    [InlineData("Helicopter_Parked")]
    [InlineData("Boat_Parked")]
    public void TheFirstEntryIntoEachVehicleAllocatesAtMostTwoKilobytes(string parked)
    {
        var gm = Game_Manager._Instance!;
        var zone = SceneObject.Find(parked)!.Transform.Find("Triggers/GetInZone")!.SceneObject.GetComponent<Collider>()!;
        var tps = gm.Chrecter_Selected!.GetComponent<TPS_Collision>()!;
        tps.OnTriggerEnter(zone);
        tps.OnTriggerStay(zone);

        var seen = new (string Where, object Who, long Bytes)[64];
        int n = 0;
        host.Engine.AllocationReport = (where, o, bytes) => { if (n < seen.Length) seen[n++] = (where, o, bytes); };
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Input.Press(Key.F);
        host.Tick(3);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Engine.AllocationReport = null;

        Assert.NotEqual(VehicleType.TPS, gm.CurrentVehicleType);
        var who = new List<string>();
        for (int i = 0; i < n; i++)
            who.Add($"{seen[i].Bytes} B in {seen[i].Where} of {seen[i].Who.GetType().Name}{(seen[i].Who is Component c ? $" on '{c.SceneObject?.Name}'" : "")}");
        Assert.True(total <= 2048, $"{parked}: {total} B: {string.Join("; ", who)}");
    }
}
