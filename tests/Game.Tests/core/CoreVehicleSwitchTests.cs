/*
 * Checks the switch between walking and driving through the GM's CarInFun and CarOutFun. StandAt
 * puts the character at a vehicle and makes it the selection; CarInFun then hides that vehicle and
 * brings out a drivable one, and CarOutFun swaps the drivable for a display copy.
 * GM.Vehicle_Selected is the shared state to watch, as it points in turn to the parked, the
 * drivable and the display object, so the tests save it in a local after each step. Other tests
 * cover the control scheme, the traffic spawner's camera, flying, and switches that must end
 * without effect.
 */
using System.Numerics;
using KavoTPS;
using Platform.Engine;
using OpenCity.Kits.Car;
using OpenCity.Kits.Traffic;
using Platform.Physics;

namespace Game.Tests;

public class CoreVehicleSwitchTests
{
    [Fact]
    public void GettingIntoATankSwitchesModeAndLeavingPutsTheCharacterAtTheBodysExitPoint()
    {
        using var f = new CoreFixture(new() { WithSoundManager = true });
        var parked = f.Parked[VehicleType.Tank];
        // Has to come before CarInFun, which works on the vehicle selected here.
        f.StandAt(parked);
        Assert.True(f.GM.CarInButtn!.SceneObject.ActiveSelf);
        f.GM.CarInFun();

        Assert.Equal(VehicleType.Tank, f.GM.CurrentVehicleType);
        Assert.True(f.GM.IsTankOn);
        Assert.False(f.GM.IsDravoOn || f.GM.IsHelicoptrOn || f.GM.IsBoatOn);
        Assert.True(f.GM.TankAllObj!.ActiveSelf);
        Assert.False(f.GM.TPS_AllObj!.ActiveSelf);
        Assert.False(parked.ActiveSelf);
        Assert.Same(f.TankMusic, f.Sound!.BG_Musics!.Clip);
        Assert.True(f.GM.CarOutButtn!.SceneObject.ActiveSelf);
        Assert.False(f.GM.CarInButtn.SceneObject.ActiveSelf);
        // The selection has changed hands: it is now the drivable, placed where the hidden parked
        // tank stood.
        var drivable = f.GM.Vehicle_Selected!;
        Assert.Equal("TankDrive", drivable.Name);
        Assert.Equal(parked.Transform.Position, drivable.Transform.Position);

        // the tank's body drives away from its root
        var body = drivable.Transform.GetChild(0);
        // Only the child moves and the root stays behind, so an exit point or display copy placed
        // by the root would end up in the wrong spot.
        body.Position = new Vector3(70, 0, 45);
        body.Rotation = MathX.Euler(0, 90, 0);
        // Kept so that the check below can tell a restart of the music from a mere change of clip.
        int playsBefore = f.Sound.BG_Musics.PlayVersion;
        f.GM.CarOutFun();

        Assert.Equal(VehicleType.TPS, f.GM.CurrentVehicleType);
        Assert.True(f.GM.TPS_AllObj.ActiveSelf);
        Assert.False(f.GM.TankAllObj.ActiveSelf);
        Assert.False(f.GM.IsTankOn);
        Assert.Same(f.TpsMusic, f.Sound.BG_Musics.Clip);
        Assert.Equal(playsBefore + 1, f.Sound.BG_Musics.PlayVersion); // started from its beginning
        Assert.Equal(0f, f.Sound.BG_Musics.Time);
        // Looked up under the moved body, so its world position already includes the drive and the
        // turn.
        var exit = body.Find("Position")!;
        Assert.True(Vector3.Distance(exit.Position, f.Character.Transform.Position) < 1e-4f);
        Assert.False(drivable.ActiveSelf);
        // The selection has changed again, now to the display copy standing at the body's place
        // with the body's rotation.
        var display = f.GM.Vehicle_Selected!;
        Assert.Equal("TankDisplay", display.Name);
        Assert.Equal(new Vector3(70, 0, 45), display.Transform.Position);
        Assert.True(MathX.Angle(display.Transform.Rotation, MathX.Euler(0, 90, 0)) < 0.01f);
        Assert.False(f.GM.CarOutButtn.SceneObject.ActiveSelf);
        // Filtered by prefix because other events may be logged too; the comparison also fixes the
        // order, in before out.
        Assert.Equal(new[] { "user_clicked_vehiclein_button", "user_clicked_vehicleout_button" },
            f.Host.Analytics.Events.Where(e => e.StartsWith("user_clicked_vehicle")));

        // The display copy lasts 30 s: still there at 29.5 s, gone at 30.5 s.
        f.Host.TickSeconds(29.5f);
        Assert.False(display.IsDestroyed);
        f.Host.TickSeconds(1f);
        Assert.True(display.IsDestroyed);
    }

    [Fact]
    public void GettingBackInBeforeTheDisplayCopyVanishesHidesItAndReusesThePooledDrivable()
    {
        using var f = new CoreFixture();
        f.StandAt(f.Parked[VehicleType.Dravo]);
        f.GM.CarInFun();
        var drivable = f.GM.Vehicle_Selected!;
        // Moved from the parking place so that the last assertion shows the drivable coming back
        // where it was left.
        drivable.Transform.Position = new Vector3(5, 0, 50);
        f.GM.CarOutFun();
        var display = f.GM.Vehicle_Selected!;
        // Well inside the copy's 30 s, so it can still be entered.
        f.Host.TickSeconds(10);
        f.StandAt(display);
        f.GM.CarInFun();
        Assert.False(display.ActiveSelf);
        // Leaving had returned this object to the pool, so the same instance comes out again
        // instead of a new copy.
        Assert.Same(drivable, f.GM.Vehicle_Selected);
        Assert.True(drivable.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 50), drivable.Transform.Position);
    }

    [Theory]
    [InlineData(true, true, null)]
    [InlineData(true, false, "GameCanvas or slider_Propeller is not set on HelicopterConvas.")]
    [InlineData(false, false, "HelicopterConvas is not assigned.")]
    public void LeavingAHelicopterGivesTheCopyABodyOfMass200AndZeroesTheThrottle(bool canvas, bool slider, string? warning)
    {
        using var f = new CoreFixture(new() { WithHelicopterCanvas = canvas, WithPropellerSlider = slider });
        f.StandAt(f.Parked[VehicleType.Helicopter]);
        f.GM.CarInFun();
        Assert.True(f.GM.IsHelicoptrOn);
        f.GM.CarOutFun();
        var body = f.GM.Vehicle_Selected!.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(200f, body!.Mass);
        // The throttle can be read only where the slider exists.
        if (slider) Assert.Equal(0f, f.Propeller.Value);
        if (warning != null) Assert.True(f.Host.Log.Contains(warning));
        else Assert.False(f.Host.Log.Contains("HelicopterConvas"));
    }

    [Fact]
    public void TheBoatHidesTheMinimapAndLeavingItShowsItAgain()
    {
        using var f = new CoreFixture();
        f.StandAt(f.Parked[VehicleType.Boat]);
        f.GM.CarInFun();
        Assert.True(f.GM.IsBoatOn);
        Assert.True(f.GM.BoatControllerObj!.ActiveSelf);
        // The minimap is hidden while the boat's controls are up, so leaving has to undo both.
        Assert.False(f.GM.MinimapAllObj!.ActiveSelf);
        f.GM.CarOutFun();
        Assert.True(f.GM.MinimapAllObj.ActiveSelf);
        Assert.False(f.GM.BoatControllerObj.ActiveSelf);
    }

    [Fact]
    public void FourPressesOfTheControlSchemeButtonEndOnTheSteeringWheel()
    {
        using var f = new CoreFixture();
        var seen = new List<DravoMobileController>();
        // The choices repeat after three presses, so the fourth gives the same controller as the
        // first, with Controler_GP at 1. The value is stored after every press to check the whole
        // sequence and not just its end.
        for (int i = 0; i < 4; i++) { f.GM.Control_Change_GP(); seen.Add(f.GM.dravo_settingss!.mobileController); }
        Assert.Equal(new[] { DravoMobileController.SteeringWheel, DravoMobileController.Gyro, DravoMobileController.TouchScreen, DravoMobileController.SteeringWheel }, seen);
        Assert.Equal(1, f.GM.Controler_GP);
    }

    [Theory]
    [InlineData(VehicleType.None)]
    [InlineData(VehicleType.TPS)]
    [InlineData((VehicleType)9)]
    public void AVehicleOfAnotherTypeLogsTheWarningAndStops(VehicleType type)
    {
        using var f = new CoreFixture();
        var parked = f.Parked[VehicleType.Dravo];
        // Overwritten before StandAt, so both the selection and the switch see the changed type.
        parked.GetComponent<Dravo_Vehicle_Int>()!.vehicleType = type;
        f.StandAt(parked);
        f.GM.CarInFun();
        Assert.True(f.Host.Log.Contains("Unsupported vehicle type."));
        // The refusal must come before anything is hidden: the parked vehicle, the walking mode
        // and the minimap all stay as they were.
        Assert.True(parked.ActiveSelf);
        Assert.Equal(VehicleType.TPS, f.GM.CurrentVehicleType);
        Assert.Same(parked, f.GM.Vehicle_Selected);
        Assert.True(f.GM.TPS_AllObj!.ActiveSelf); // the player is not left without a mode
        Assert.True(f.GM.MinimapAllObj!.ActiveSelf);
    }

    [Fact]
    public void MissingPiecesEndTheSwitchQuietly()
    {
        using var f = new CoreFixture();
        // nothing selected yet
        f.GM.CarInFun();
        f.GM.CarOutFun();
        Assert.True(f.GM.TPS_AllObj!.ActiveSelf);

        // a trigger with no vehicle root two levels up
        var loose = new SceneObject("LooseZone");
        loose.Tag = "DravoInOut";
        var col = loose.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        f.Character.GetComponent<TPS_Collision>()!.OnTriggerEnter(col);
        // Enter finds no vehicle above the zone and records nothing, so the next line sets the
        // trigger by hand to take CarInFun down the same dead end.
        Assert.Null(f.GM.SlectedCarTrigger);
        f.GM.SlectedCarTrigger = loose;
        f.GM.CarInFun();
        Assert.True(f.GM.TPS_AllObj.ActiveSelf);

        // a vehicle without an exit point leaves the character where it stands
        var parked = f.Parked[VehicleType.Dravo];
        f.StandAt(parked);
        f.GM.CarInFun();
        var drivable = f.GM.Vehicle_Selected!;
        // Removed from the drivable only after getting in; the tick lets the destruction take
        // effect before CarOutFun looks for the point.
        SceneObject.Destroy(drivable.Transform.Find("Position")!.SceneObject);
        f.Host.Tick();
        var before = f.Character.Transform.Position;
        f.GM.CarOutFun();
        Assert.Equal(before, f.Character.Transform.Position);
        Assert.Equal(VehicleType.TPS, f.GM.CurrentVehicleType);
        // Covers all the cases above at once: none of them may log an error.
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Level == Platform.Engine.LogLevel.Error);
    }

    [Fact]
    public void EnteringStopsSwimmingAndTheTrafficSpawnerFollowsTheModesCamera()
    {
        using var f = new CoreFixture();
        var spawnerObj = new SceneObject("TrafficSpawner");
        spawnerObj.AddComponent<TrafficSpawner>();
        var follow = spawnerObj.AddComponent<FollowTarget>();
        // The spawner's target is filled in during a tick, not when FollowTarget is added, so each
        // change of mode needs one before the check.
        f.Host.Tick();
        Assert.Same(f.GM.TpsCamera!.Transform, follow.target);

        f.Controller = f.Character.GetComponent<KavoCharacterController>()!;
        // Swimming is started before the tank is entered, so the check after CarInFun proves that
        // getting in ended it.
        f.Controller.StartSwimming();
        f.StandAt(f.Parked[VehicleType.Tank]);
        f.GM.CarInFun();
        Assert.False(f.Controller.isSwimming);
        f.Host.Tick();
        Assert.Same(f.GM.TankCmaera!.Transform, follow.target);

        f.GM.TankCmaera.Transform.Position = new Vector3(100, 0, 0);
        spawnerObj.Transform.Position = Vector3.Zero;
        // One frame covers 5/60 of the 100 units, about 8.333, compared to three decimals.
        f.Host.Tick();
        // moves a share of moveSpeed × frame time of the way
        Assert.Equal(100f * 5f / 60f, spawnerObj.Transform.Position.X, 3);
    }

    [Fact]
    public void TheFlyingButtonTogglesFlyingAndTheHookButton()
    {
        using var f = new CoreFixture();
        var c = f.Character.GetComponent<KavoCharacterController>()!;
        f.GM.ToggleFlyingFun();
        Assert.True(c.isFlying);
        // Hook and flying exclude each other: the hook button is disabled in flight and comes back
        // with the second toggle.
        Assert.False(f.GM.HookButton!.Interactable);
        f.GM.ToggleFlyingFun();
        Assert.False(c.isFlying);
        Assert.True(f.GM.HookButton.Interactable);
    }
}
