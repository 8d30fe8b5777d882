/*
 * Checks how the game controller handles completed, failed and paused levels, its buttons and
 * adverts, the start of the scene and gaps in its wiring. Each test builds a CoreFixture, which
 * has already loaded and ticked the scene, calls the controller's methods directly and then reads
 * panels, Time.TimeScale, Prefs and the recorded analytics events and advert requests. Those
 * records grow during a test, so a check that a request is absent must come before the step that
 * makes it. Where a delay matters, the host is ticked to just before and just after the expected
 * moment.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Storage;

namespace Game.Tests;

public class CoreGameManagerTests
{
    /// <summary>
    /// Level 3 raises Mode1 and level 12 raises Mode2, while levels 9 and 19, each the last of its
    /// ten, raise neither. Points add up per completion: level 3 done twice gives 2 * 103 = 206.
    /// </summary>
    [Theory]
    // level, completions, Mode1 after, Mode2 after (both start at 1)
    [InlineData(3, 2, 3, 1)]
    [InlineData(9, 1, 1, 1)]
    [InlineData(19, 1, 1, 1)]
    [InlineData(12, 1, 1, 2)]
    public void CompletingALevelAddsItsPointsAndOpensTheNextLevelOfItsMode(int level, int times, int mode1, int mode2)
    {
        using var f = new CoreFixture(new() { SceneLevel = level });
        // Written after the scene has started, so both counters are 1 here whatever the start did
        // to them.
        Prefs.SetInt("Mode1", 1); Prefs.SetInt("Mode2", 1);
        for (int i = 0; i < times; i++) f.GM.Complete_Fun();
        Assert.Equal(mode1, Prefs.GetInt("Mode1"));
        Assert.Equal(mode2, Prefs.GetInt("Mode2"));
        Assert.Equal((100 + level) * times, Prefs.GetInt("Points"));
        Assert.True(f.GM.Complete_Panel!.ActiveSelf);
        // Unlike failing and pausing, completing leaves the clock running.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(times, f.Host.Analytics.Events.Count(e => e == "level_complete_function_called"));
        Assert.Contains("Interstitial", f.Host.Ads.Requests);
    }

    /// <summary>
    /// The fixture's lists hold indices 0 to 19, so 25 lies past the end and -1 before the start.
    /// The scene is also started with this level, so the start has to survive it too, not just
    /// Complete_Fun.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(-1)]
    public void ALevelOutsideThePointsListLogsTheWarningAndAddsNothing(int level)
    {
        using var f = new CoreFixture(new() { SceneLevel = level });
        Prefs.SetInt("Mode1", 1); Prefs.SetInt("Mode2", 1);
        f.GM.Complete_Fun();
        Assert.True(f.Host.Log.Contains("Level_Number is out of range in Total_Points array."));
        Assert.Equal(0, Prefs.GetInt("Points"));
        Assert.Equal(1, Prefs.GetInt("Mode1"));
        Assert.Equal(1, Prefs.GetInt("Mode2"));
        // no level root was shown and the character kept its place: the start point list has no such entry
        Assert.All(f.GM.Levels, l => Assert.False(l!.ActiveSelf));
    }

    [Fact]
    public void FailingAndPausingStopTheGameAndTheButtonsStartItAgain()
    {
        using var f = new CoreFixture();
        f.GM.Faild_Fun();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.GM.Failed_Panel!.ActiveSelf);
        f.GM.Complete_Fun();
        // The failure above had stopped the clock; once Next has closed the complete panel, time
        // must be running again.
        f.GM.GP_Buttons_Fun("Next");
        Assert.False(f.GM.Complete_Panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        f.GM.Paused_Fun();
        Assert.True(f.GM.Pause_Panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.GM.GP_Buttons_Fun("resume"); // texts are compared exactly
        Assert.Equal(0f, Time.TimeScale);
        f.GM.GP_Buttons_Fun("Resume");
        Assert.False(f.GM.Pause_Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // The whole sequence is compared, which also proves that the rejected "resume" sent no
        // event. The entry event is filtered out because the scene start sends it, not the calls
        // above.
        Assert.Equal(new[] { "level_failed_function_called", "level_complete_function_called", "user_clicked_next_button", "user_clicked_pause_button", "user_clicked_resume_button" },
            f.Host.Analytics.Events.Where(e => e != "user_entered_in_gameplay"));
        Assert.Equal("ShowBanner 1", f.Host.Ads.Requests[^1]);
    }

    [Fact]
    public void TheAdvertPanelTimerStandsStillWhilePausedButTheWayHomeRunsInRealTime()
    {
        using var f = new CoreFixture();
        var panel = f.GM.ShowInterGamePlayPanel!;
        // The panel opens at about 45 s of game time: 30 + 14 = 44 s is too early and 46 s is
        // enough, while the 60 s spent paused add nothing.
        f.Host.TickSeconds(30);
        Assert.False(panel.ActiveSelf);
        f.GM.Paused_Fun();
        f.Host.TickSeconds(60);
        Assert.False(panel.ActiveSelf); // 30 s of game time so far
        f.GM.GP_Buttons_Fun("Resume");
        f.Host.TickSeconds(14);
        Assert.False(panel.ActiveSelf);
        f.Host.TickSeconds(2);
        Assert.True(panel.ActiveSelf);

        // Pausing first stops game time before Home is pressed. The menu has not loaded after 0.4
        // s and has after 0.6 s.
        f.GM.Paused_Fun();
        f.GM.GP_Buttons_Fun("Home");
        Assert.Equal("Interstitial", f.Host.Ads.Requests[^1]);
        f.Host.TickSeconds(0.4f);
        Assert.Equal("Fixture", f.Host.Engine.Scenes.ActiveName);
        f.Host.TickSeconds(0.2f);
        Assert.Equal("Main_Menu", f.Host.Engine.Scenes.ActiveName);
        Assert.Contains("user_clicked_home_button", f.Host.Analytics.Events);
    }

    [Fact]
    public void RestartLoadsTheActiveSceneAgain()
    {
        using var f = new CoreFixture();
        // Kept aside because the reload runs the fixture's Build again and overwrites f.GM.
        var first = f.GM;
        f.GM.Faild_Fun();
        f.GM.GP_Buttons_Fun("Restart");
        // Gives the reload time to happen and the new scene time to start.
        f.Host.Tick(2);
        Assert.Equal("Fixture", f.Host.Engine.Scenes.ActiveName);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Game_Manager._Instance);
        Assert.Equal(1f, Time.TimeScale); // a new gameplay scene starts the clock again
    }

    [Fact]
    public void StartedDirectlyTheSceneKeepsItsLevelAndCharacterAndPlaysNoMusic()
    {
        // A stored level of 7 is planted to show that it is ignored: level 4 stays in use, whose
        // start point lies at x = 4 * 10 = 40.
        using var f = new CoreFixture(new() { SceneLevel = 4, Characters = 2, SceneCharacter = 1, Tweak = _ => Prefs.SetInt("LevelNo", 7) });
        Assert.False(f.GM.Is_From_Main_Menu);
        Assert.Equal(4, f.GM.Level_Number);
        Assert.Same(f.GM.ChrectersGP[1], f.GM.Chrecter_Selected);
        Assert.Equal(new Vector3(40, 0, 5), f.GM.Chrecter_Selected!.Transform.Position);
        Assert.True(f.GM.Levels[4]!.ActiveSelf);
        Assert.False(f.GM.Levels[0]!.ActiveSelf);
        Assert.False(f.GM.ChrectersGP[0]!.ActiveSelf);
        Assert.Equal(VehicleType.TPS, f.GM.CurrentVehicleType);
        Assert.True(f.GM.AllVehiclesModelsObj!.ActiveSelf);
        Assert.Equal(OpenCity.Kits.Car.DravoControlType.Keyboard, f.GM.dravo_settingss!.controlType);
        // The full list is compared, so a start that asked for a further advert would fail here.
        Assert.Equal(new[] { "HideAllBanners", "ShowBanner 1" }, f.Host.Ads.Requests);
        Assert.Contains("user_entered_in_gameplay", f.Host.Analytics.Events);
    }

    [Fact]
    public void ThroughTheMenuTheStoredLevelAndCharacterAreUsedAndTheOnFootMusicPlays()
    {
        // the menu's choice is in the store before the scene is built
        using var f = new CoreFixture(new() { WithSoundManager = true, Characters = 2, Tweak = _ => { Prefs.SetInt("LevelNo", 12); Prefs.SetInt("VehicleNo", 1); } });
        // SceneLevel and SceneCharacter were left at 0, so 12 and 1 can only come from the stored
        // LevelNo and VehicleNo. Level 12 starts at x = 120.
        Assert.True(f.GM.Is_From_Main_Menu);
        Assert.Equal(12, f.GM.Level_Number);
        Assert.Equal(1, f.GM.ChrecterNumber);
        Assert.Equal(new Vector3(120, 0, 5), f.GM.Chrecter_Selected!.Transform.Position);
        Assert.True(f.GM.Levels[12]!.ActiveSelf);
        Assert.Same(f.TpsMusic, f.Sound!.BG_Musics!.Clip);
        Assert.True(f.Sound.BG_Musics.IsPlaying);
    }

    [Fact]
    public void ACharacterNumberOutsideTheListLeavesNoCharacterAndRaisesNothing()
    {
        // The fixture makes one character, so index 9 selects none and the three calls below have
        // to cope with a null character.
        using var f = new CoreFixture(new() { SceneCharacter = 9 });
        Assert.Null(f.GM.Chrecter_Selected);
        f.GM.ToggleFlyingFun();
        f.GM.PlayAnimationsFun(1);
        f.GM.CallPlaneForGftFun();
        Assert.True(f.Host.Log.Contains("No gameplay character 9"));
        // The missing character may be logged, but not at error level.
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASecondControllerRemovesItself()
    {
        using var f = new CoreFixture();
        var extra = new SceneObject("Second");
        var second = extra.AddComponent<Game_Manager>();
        // The duplicate is gone within one tick, and its whole object with it, not just the
        // component.
        f.Host.Tick();
        Assert.True(extra.IsDestroyed);
        Assert.Same(f.GM, Game_Manager._Instance);
    }

    [Fact]
    public void TheKitHealthFailsTheLevelFourSecondsAfterDeath()
    {
        using var f = new CoreFixture();
        var health = f.Character.AddComponent<KavoTPS.KavoHealth>();
        health.DeathDelayFun();
        // The checks at 3.9 s and 4.1 s bracket the four-second delay.
        f.Host.TickSeconds(3.9f);
        Assert.False(f.GM.Failed_Panel!.ActiveSelf);
        f.Host.TickSeconds(0.2f);
        Assert.True(f.GM.Failed_Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void DancesPlayAtOnceWhenUnlockedAndAfterTheAdvertOtherwise()
    {
        using var f = new CoreFixture();
        var anim = f.Character.GetComponent<Platform.Animation.Animator>()!;
        // The unlock is stored per character and per dance, in a key that begins with the
        // character's name.
        Prefs.SetInt(f.Character.Name + "Animations2Unlocked", 1);
        f.GM.PlayAnimationsFun(2);
        Assert.Equal("dance2", anim.CurrentState());
        Assert.DoesNotContain("Rewarded", f.Host.Ads.Requests);
        f.GM.PlayAnimationsFun(3);
        // No tick passes between the request and these checks, so the headless advert has to pay
        // its reward inside the call.
        Assert.Contains("Rewarded", f.Host.Ads.Requests);
        Assert.Equal("dance3", anim.CurrentState());
        Assert.Equal(1, Prefs.GetInt(f.Character.Name + "Animations3Unlocked"));
    }

    [Fact]
    public void MissingPanelsTextsAndRootsAreSkipped()
    {
        using var f = new CoreFixture(new()
        {
            Tweak = gm =>
            {
                // Blanked out after Build has wired them, and so already missing when the scene
                // first ticks.
                gm.Complete_Panel = null; gm.Failed_Panel = null; gm.Pause_Panel = null; gm.ShowInterGamePlayPanel = null;
                gm.MinimapAllObj = null; gm.BoatControllerObj = null; gm.dravo_settingss = null; gm.HookButton = null;
            },
        });
        f.GM.Complete_Fun();
        f.GM.GP_Buttons_Fun("Next");
        f.GM.Faild_Fun();
        f.GM.Paused_Fun();
        f.GM.GP_Buttons_Fun("Resume");
        f.GM.Control_Change_GP();
        f.GM.ToggleFlyingFun();
        f.StandAt(f.Parked[VehicleType.Boat]);
        // The boat's mode root is null here, yet getting in must still set the boat state.
        f.GM.CarInFun();
        Assert.True(f.GM.IsBoatOn);
        f.GM.CarOutFun();
        // Resume has put the clock back to normal speed, so 50 s takes the game past the moment
        // when the advert panel would open and tries that missing panel too.
        f.Host.TickSeconds(50);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
