/*
 * Drives each kit vehicle through a full ride in the real gameplay scene: walk up, get on, drive,
 * get off. The constructor clears the static managers, loads the scene and lets it start, so a
 * test can rely on the manager and its selected character. xUnit builds the class anew for each
 * case, which gives the car and the bike a freshly loaded scene each. All riding goes through
 * keys, and the results are read from the driver, the vehicle and the on-screen hint.
 */
using System.Numerics;
using KavoTPS;
using KavoTPS.VehicleSystem;
using OpenCity.Scenes;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The character kit's cars and bikes parked in the city, got on and off on foot.</summary>
public sealed class KitDriveTests : IDisposable
{
    readonly HeadlessHost host;

    public KitDriveTests()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
    }

    public void Dispose()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        host.Dispose();
    }

    [Theory]
    [InlineData(VehiclesContent.KitCar)]
    [InlineData(VehiclesContent.KitBike)]
    public void TheCharacterGetsOnDrivesAndGetsOffBeside(string parked)
    {
        var gm = Game_Manager._Instance!;
        var who = gm.Chrecter_Selected!;
        var v = SceneObject.Find(parked)!.GetComponent<Vehicle>()!;
        // The character is put 2.2 m to the vehicle's left, near enough for the get-on key to
        // choose this vehicle.
        who.Transform.Position = v.Transform.Position - v.Transform.Right * 2.2f;
        host.Tick(2);
        host.Input.Press(Key.K);
        host.Tick(2);
        var drive = who.GetComponent<DriveVehicles>()!;
        Assert.Same(v, drive.VehicleToDrive);
        Assert.True(v.IsOn);
        // the key hint names the riding keys while on, the on-foot keys once off
        var hint = SceneObject.Find("TpsHint")!.GetComponent<Platform.Ui.UiText>()!;
        Assert.Contains("K: get off", hint.Text);
        // no flying off the seat
        gm.ToggleFlyingFun();
        Assert.False(who.GetComponent<KavoCharacterController>()!.isFlying);
        var start = v.Transform.Position;
        host.Input.Hold(Key.W);
        host.TickSeconds(4);
        host.Input.Release(Key.W);
        Assert.True(Vector3.Distance(start, v.Transform.Position) > 15f, $"{parked} only got to {v.Transform.Position}");
        // This is checked after the drive, so the character must have been carried along with the
        // seat and not only placed on it at the start.
        Assert.True(Vector3.Distance(who.Transform.Position, v.InverseKinematicTargetPositions.CharacterPosition!.Position) < 0.05f, "the driver rides on the seat");
        Assert.True(who.GetComponent<KavoTPS.FX.ProceduralDrivingAnimation>()!.Posed);
        host.Input.Press(Key.K);
        host.Tick(2);
        Assert.Null(drive.VehicleToDrive);
        Assert.False(v.IsOn);
        Assert.Contains("run (twice: dash)", hint.Text);
        var off = who.Transform.Position;
        // Heights are dropped, so only the distance on the ground counts. It is taken from where
        // the vehicle now stands, over 15 m from its parking place: at least 0.8 m to be off it,
        // at most 4 m to be beside it.
        float d = Vector3.Distance(new Vector3(off.X, 0, off.Z), new Vector3(v.Transform.Position.X, 0, v.Transform.Position.Z));
        Assert.InRange(d, 0.8f, 4f);

    }
}
