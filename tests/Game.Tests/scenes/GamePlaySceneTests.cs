/*
 * Drives the real gameplay scene through a headless host: on foot, in and out of parked vehicles,
 * through the pause, complete and advert panels, and in the in-game menu. A test builds the scene
 * with Load, acts by key presses, clicks on named buttons or direct calls to trigger handlers, and
 * ticks the host where the game needs frames to react. The game's singletons are static and
 * outlive a host, so the constructor and Dispose both clear them. A test that needs music calls
 * WithSoundManager before Load.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

public sealed class GamePlaySceneTests : IDisposable
{
    readonly HeadlessHost host;
    /// <summary>
    /// Null unless the test called WithSoundManager, in which case the scene plays its music
    /// through it.
    /// </summary>
    SoundsManager? sound;

    public GamePlaySceneTests()
    {
        // Cleared before the host exists, so that a manager left by an earlier test is not taken
        // for one of this scene's own.
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
    }

    public void Dispose()
    {
        // The switch is static: left off by a sound manager, it would silence the log for the
        // tests that follow.
        Log.Enabled = true;
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        host.Dispose();
    }

    /// <summary>The sound manager the start-up scenes would have made (it survives the load).</summary>
    void WithSoundManager()
    {
        var o = new SceneObject("SoundsManager");
        sound = o.AddComponent<SoundsManager>();
        sound.BG_Musics = o.AddComponent<AudioSource>();
        sound.BG_Musics.Loop = true;
        sound.Other_Musics = o.AddComponent<AudioSource>();
        // This tick lets the sound manager run its start-up code, so the log has to be switched on
        // after it, not before.
        host.Tick();
        Log.Enabled = true; // the sound manager switches the log off; these tests read it
    }

    /// <summary>
    /// Loads the scene at once, then ticks three times so that its objects get their first frames
    /// before a test looks at them. The result belongs to that one load: after a restart it is
    /// destroyed, and the new one must be read from Game_Manager._Instance.
    /// </summary>
    Game_Manager Load()
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        return Game_Manager._Instance!;
    }

    /// <summary>
    /// Finds a parked vehicle's entry zone by its fixed child path. Renaming Triggers or GetInZone
    /// under a vehicle used here makes the lookup fail on a null.
    /// </summary>
    static Collider Zone(string parked) => SceneObject.Find(parked)!.Transform.Find("Triggers/GetInZone")!.SceneObject.GetComponent<Collider>()!;

    [Fact]
    public void TheSceneStartsOnFootAtTheLevelsStartPointWithoutErrors()
    {
        var gm = Load();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(20, gm.Levels.Count);
        Assert.Equal(20, gm.Starting_point.Count);
        Assert.Equal(20, gm.Total_Points.Count);
        Assert.True(gm.ChrectersGP.Count >= 3);
        var c = gm.Chrecter_Selected!;
        Assert.Same(gm.ChrectersGP[0], c);
        // The character sits under the on-foot root, so switching that root off on entering a
        // vehicle takes the character out of play with it.
        Assert.True(c.Transform.IsChildOf(gm.TPS_AllObj!.Transform));
        var start = gm.Starting_point[0]!;
        Assert.True(Vector3.Distance(start.Position, c.Transform.Position) < 0.01f);
        Assert.True(c.ActiveInHierarchy);
        Assert.False(gm.ChrectersGP[1]!.ActiveSelf);
        Assert.True(gm.Levels[0]!.ActiveSelf);
        Assert.False(gm.Levels[1]!.ActiveSelf);
        Assert.Equal(VehicleType.TPS, gm.CurrentVehicleType);
        Assert.True(gm.AllVehiclesModelsObj!.ActiveSelf);
        Assert.Same(gm.TpsCamera!.GetComponent<Camera>(), Camera.Main);
        Assert.Same(c.GetComponent<KavoCharacterController>(), gm.KavoScopeSystemUIScrpt!.PlayerCharacter);
        foreach (var root in new[] { gm.DravoAllObj, gm.HelicopterAllObj, gm.TankAllObj, gm.BoatControllerObj }) Assert.False(root!.ActiveSelf);
        // the accessory mounts the menu's dressing uses
        foreach (var mount in new[] { "Masks", "Caps", "Glasses", "FacialHair" }) Assert.NotNull(c.Transform.FindDeep(mount));
        // started directly: no music and no error
        Assert.Null(SoundsManager.instance);

        // the character walks
        var before = c.Transform.Position;
        host.Input.Hold(Key.W);
        host.TickSeconds(1);
        host.Input.Release(Key.W);
        Assert.True(Vector3.Distance(before, c.Transform.Position) > 2f);
        // Walking must not lift or sink the character. The height is compared after rounding to
        // three decimals, so 0.0004 passes and 0.0006 fails.
        Assert.Equal(0f, c.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Follows one complete swap and its reverse. Vehicle type, active root, main camera and music
    /// must change together on the way in and change back on the way out, so a step missed in
    /// either direction shows up here.
    /// </summary>
    [Fact]
    public void GettingIntoTheParkedTankAndOutAgainSwitchesEverything()
    {
        WithSoundManager();
        var gm = Load();
        var c = gm.Chrecter_Selected!;
        Assert.Same(GameAudio.TpsMusic, sound!.BG_Musics!.Clip);
        var tps = c.GetComponent<TPS_Collision>()!;
        var zone = Zone("Tank_Parked");
        Assert.False(SceneObject.Find("CarInButton").Exists());
        // The handlers are called directly, enter before stay as physics would report them, so the
        // character need not walk to the tank.
        tps.OnTriggerEnter(zone);
        tps.OnTriggerStay(zone);
        Assert.True(SceneObject.Find("CarInButton").Exists());

        Assert.True(host.ClickUi("CarInButton"));
        Assert.Equal(VehicleType.Tank, gm.CurrentVehicleType);
        Assert.True(gm.IsTankOn);
        Assert.True(gm.TankAllObj!.ActiveSelf);
        Assert.False(gm.TPS_AllObj!.ActiveSelf);
        Assert.Same(gm.TankCmaera!.GetComponent<Camera>(), Camera.Main);
        Assert.Same(GameAudio.TankMusic, sound.BG_Musics.Clip);
        Assert.False(SceneObject.Find("Tank_Parked").Exists());
        Assert.True(SceneObject.Find("CarOutButton").Exists());
        Assert.True(SceneObject.Find("TankCanvas").Exists());
        Assert.Equal("Tank_Drive", gm.Vehicle_Selected!.Name);

        // drive the tank's body forward, then get out with the keyboard
        var body = gm.Vehicle_Selected.Transform.GetChild(0);
        var from = body.Position;
        host.Input.Hold(Key.W);
        host.TickSeconds(2);
        host.Input.Release(Key.W);
        // The tank gets 30 ticks without the key to slow down, because the exit point read next
        // must still hold within 0.05 after the two ticks that follow the key press.
        host.Tick(30);
        Assert.True(Vector3.Distance(from, body.Position) > 3f);
        // The exit point and the body's place are both read before getting out, because
        // Vehicle_Selected then points to the display copy and no longer to the driven tank.
        var exit = body.Find("Position")!.Position;
        var bodyAt = body.Position;

        host.Input.Press(Key.F);
        host.Tick(2);
        Assert.Equal(VehicleType.TPS, gm.CurrentVehicleType);
        Assert.True(gm.TPS_AllObj.ActiveSelf);
        Assert.False(gm.TankAllObj.ActiveSelf);
        Assert.Same(GameAudio.TpsMusic, sound.BG_Musics.Clip);
        Assert.True(Vector3.Distance(exit, c.Transform.Position) < 0.05f, $"exit {exit} character {c.Transform.Position}");
        var display = gm.Vehicle_Selected!;
        Assert.Equal("Tank_Display", display.Name);
        // the parked look stands where the body was, on the ground under it
        var shown = display.Transform.Position;
        // Only X and Z are compared here. Height has its own check, as the body's origin sits
        // above the copy's: a body at 0.5 over a copy at 0 passes, while a gap of 0 or 1 fails.
        Assert.True(Vector2.Distance(new Vector2(bodyAt.X, bodyAt.Z), new Vector2(shown.X, shown.Z)) < 0.01f, $"left at {bodyAt}, shown at {shown}");
        Assert.InRange(bodyAt.Y - shown.Y, 0.3f, 0.7f);
        Assert.Same(gm.TpsCamera!.GetComponent<Camera>(), Camera.Main);
        // The follower has to return to the on-foot camera as well; otherwise it would go on
        // tracking a vehicle nobody is driving.
        Assert.Same(gm.TpsCamera.Transform, SceneObject.FindObjectOfType<FollowTarget>()!.target);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Covers the vehicles other than the tank, with the means swapped round: the F key gets in and
    /// the button gets out, where the tank test clicks to enter and presses F to leave.
    /// </summary>
    [Theory]
    [InlineData("Car_Parked", VehicleType.Dravo, "DravoAllObj")]
    [InlineData("Helicopter_Parked", VehicleType.Helicopter, "HelicopterAllObj")]
    [InlineData("Boat_Parked", VehicleType.Boat, "BoatControllerObj")]
    public void EveryParkedVehicleCanBeEnteredAndLeft(string parked, VehicleType type, string rootName)
    {
        var gm = Load();
        var tps = gm.Chrecter_Selected!.GetComponent<TPS_Collision>()!;
        tps.OnTriggerEnter(Zone(parked));
        tps.OnTriggerStay(Zone(parked));
        host.Input.Press(Key.F);
        host.Tick(2);
        Assert.Equal(type, gm.CurrentVehicleType);
        Assert.True(SceneObject.Find(rootName).Exists());
        // Both sides are true for the boat and false for the others, so the minimap must be hidden
        // in the boat and shown in the car and the helicopter.
        Assert.Equal(type == VehicleType.Boat, !gm.MinimapAllObj!.ActiveSelf);
        host.Input.Hold(Key.W);
        host.TickSeconds(1);
        host.Input.Release(Key.W);
        Assert.True(host.ClickUi("CarOutButton"));
        Assert.Equal(VehicleType.TPS, gm.CurrentVehicleType);
        Assert.True(gm.MinimapAllObj.ActiveSelf);
        Assert.NotNull(gm.Vehicle_Selected);
        if (type == VehicleType.Helicopter) Assert.Equal(200f, gm.Vehicle_Selected!.GetComponent<Rigidbody>()!.Mass);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        // the copy left behind stays where it was left, resting on the ground or the water, for the 30 s it stays
        var left = gm.Vehicle_Selected!;
        var leftAt = left.Transform.Position;
        host.TickSeconds(5);
        Assert.True(left.Exists());
        // Only the height is compared, so a copy that bobs or settles by less than 1.5 passes,
        // while one that sinks or drops through the ground fails.
        Assert.True(MathF.Abs(left.Transform.Position.Y - leftAt.Y) < 1.5f, $"{left.Name} moved from {leftAt} to {left.Transform.Position}");
    }

    [Fact]
    public void PauseResumeRestartAndHomeFromTheirButtons()
    {
        var gm = Load();
        Assert.True(host.ClickUi("PauseButton"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.Pause_Panel!.ActiveSelf);
        Assert.True(host.ClickUi("PauseResumeButton"));
        // Time scale is global, so a resume that closed the panel without restoring it would leave
        // the game frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.Pause_Panel.ActiveSelf);

        // Escape pauses and Escape resumes
        host.Input.Press(Key.Escape); host.Tick(2);
        Assert.True(gm.Pause_Panel.ActiveSelf);
        host.Input.Press(Key.G); host.Tick(2); // the on-foot keys rest while paused
        Assert.False(gm.Chrecter_Selected!.GetComponent<KavoCharacterController>()!.isFlying);
        host.Input.Press(Key.Escape); host.Tick(2);
        Assert.False(gm.Pause_Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(host.ClickUi("PauseButton"));
        Assert.True(host.ClickUi("PauseRestartButton"));
        host.Tick(2);
        Assert.Equal(GameScenes.GamePlay, host.Engine.Scenes.ActiveName);
        // A restart ends on the same scene name, so the name alone cannot prove a reload. A
        // different manager and the old one's destruction do.
        Assert.NotSame(gm, Game_Manager._Instance);
        Assert.True(gm.IsDestroyed);
        gm = Game_Manager._Instance!;
        Assert.Equal(1f, Time.TimeScale);

        // Called directly to bring up the failed panel, whose home button is clicked next.
        gm.Faild_Fun();
        host.Tick();
        Assert.True(host.ClickUi("FailedHomeButton"));
        host.TickSeconds(0.6f);
        Assert.Equal(GameScenes.MainMenu, host.Engine.Scenes.ActiveName);
        // The first recorded event is skipped and the next two must be the pause and resume clicks
        // in that order. Later events are only looked up by name, so their position is free.
        Assert.Equal(new[] { "user_clicked_pause_button", "user_clicked_resume_button" }, host.Analytics.Events.Skip(1).Take(2));
        Assert.Contains("user_clicked_restart_button", host.Analytics.Events);
        Assert.Contains("user_clicked_home_button", host.Analytics.Events);
    }

    [Fact]
    public void TheCompletePanelNextButtonAndTheAdvertPanel()
    {
        var gm = Load();
        var finish = SceneObject.Find("Finish_1")!.GetComponent<Collider>()!;
        finish.GetComponent<FinishZone>()!.RequireMissions = false; // the gate of the level's missions is the mission tests' business
        // Hands the finish collider to the character's own handler, which completes the level
        // without a walk to the finish.
        gm.Chrecter_Selected!.GetComponent<Vehicle_collision>()!.OnTriggerEnter(finish);
        host.Tick();
        Assert.True(gm.Complete_Panel!.ActiveSelf);
        Assert.Equal("100", gm.points_text!.Text);
        Assert.True(host.ClickUi("CompleteNextButton"));
        Assert.False(gm.Complete_Panel.ActiveSelf);

        host.TickSeconds(46);
        Assert.True(gm.ShowInterGamePlayPanel!.ActiveSelf);
        // Counted just before the click, so that the growth checked below comes from the button
        // and not from a request made during the wait.
        int ads = host.Ads.Requests.Count;
        Assert.True(host.ClickUi("AdvertWatchButton"));
        Assert.False(gm.ShowInterGamePlayPanel.ActiveSelf);
        Assert.Equal("Interstitial", host.Ads.Requests[^1]);
        Assert.True(host.Ads.Requests.Count > ads);
    }

    [Fact]
    public void TheInGameMenuOrdersAVehicleAndFlyingShowsTheAltitudeSlider()
    {
        var gm = Load();
        Assert.False(SceneObject.Find("InGameMenu").Exists());
        Assert.True(host.ClickUi("MenuButton"));
        Assert.True(SceneObject.Find("MenuMainPanel").Exists());
        // Opens the tanks panel by its number key, so the menu is tested with both keyboard and
        // clicks.
        host.Input.Press(Key.Alpha3); host.Tick(2);
        Assert.True(SceneObject.Find("TanksPanel").Exists());
        Assert.False(SceneObject.Find("MenuMainPanel").Exists());
        Assert.True(host.ClickUi("TanksOrderButton"));
        Assert.False(SceneObject.Find("InGameMenu").Exists());
        Assert.True(gm.GiftPlanesAll[0]!.ActiveSelf);
        Assert.Equal("Tank_Display", gm.GiftPlanesVehicle!.Name);
        // the plane flies over the character and drops the gift box
        Assert.True(host.TickUntil(() => SceneObject.Find("GiftBox").Exists(), 600));
        var box = SceneObject.Find("GiftBox")!;
        Assert.Equal("gft", box.Tag);
        Assert.NotNull(box.Transform.Find("Position"));
        // the plane's flight hides the on-foot buttons until the box has landed (or for 12 s)
        Assert.False(gm.Tps_Convas!.ActiveSelf);
        Assert.True(host.TickUntil(() => gm.Tps_Convas.ActiveSelf, 900));

        // the menu opens again on its main panel; Tab closes it
        Assert.True(host.ClickUi("MenuButton"));
        Assert.True(SceneObject.Find("MenuMainPanel").Exists());
        host.Input.Press(Key.Tab); host.Tick(3);
        Assert.False(SceneObject.Find("InGameMenu").Exists());

        // fly, climb with the slider keys
        Assert.False(SceneObject.Find("AltitudeSlider").Exists());
        Assert.True(host.ClickUi("FlyButton"));
        var ctrl = gm.Chrecter_Selected!.GetComponent<KavoCharacterController>()!;
        Assert.True(ctrl.isFlying);
        // The hook must be unavailable in flight, so its button is checked as soon as flying
        // starts.
        Assert.False(gm.HookButton!.Interactable);
        host.Tick(2);
        Assert.True(SceneObject.Find("AltitudeSlider").Exists());
        host.Input.Hold(Key.U);
        host.TickSeconds(1);
        host.Input.Release(Key.U);
        host.TickSeconds(2);
        // The height is read two seconds after the key is released, so the climb must also hold
        // without it.
        Assert.True(gm.Chrecter_Selected.Transform.Position.Y > 5f);
        host.Input.Press(Key.G); host.Tick(2);
        Assert.False(ctrl.isFlying);
        host.TickSeconds(3); // falls back to the ground
        Assert.Equal(0f, gm.Chrecter_Selected.Transform.Position.Y, 2);
    }

    /// <summary>
    /// ClickUi picks a button by name alone, so two buttons sharing a name would make the clicks in
    /// these tests ambiguous. Inactive buttons are included, since most panels are closed when the
    /// scene starts.
    /// </summary>
    [Fact]
    public void EveryButtonHasAUniqueName()
    {
        Load();
        var names = SceneObject.FindObjectsOfType<Platform.Ui.Button>(includeInactive: true).Select(b => b.SceneObject.Name).ToList();
        // Guards the checks below, which an empty or nearly empty list would pass without proving
        // anything.
        Assert.True(names.Count > 30);
        // Distinct drops repeats: 40 buttons with one shared name would give 40 against 39 and
        // fail.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(SceneObject.FindObjectsOfType<Platform.Ui.Button>(includeInactive: true), b => Assert.NotNull(b.GetComponent<Platform.Ui.KeyShortcut>()));
    }
}
