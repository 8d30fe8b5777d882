/*
 * Checks the smaller parts of the front end one at a time, each in a host of its own. RealMenu
 * loads the actual menu scene for the tests on accessories, locks, stored volumes and the network
 * panel; the others build just the component they need. Choices, unlocks and volumes pass through
 * the preference store, so a test writes its keys before the code that reads them runs and looks
 * at the same keys afterwards. Objects whose component reads its fields on waking are built
 * inactive and switched on when complete.
 */
using OpenCity.Frontend;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>Accessories, dressing, lock badges, the typing text, sound settings and the start-up scenes.</summary>
public class FrontendItemsTests
{
    /// <summary>
    /// Loads the menu scene directly, so neither the bootstrap nor the splash runs before it.
    /// </summary>
    static Main_Menu RealMenu(HeadlessHost host)
    {
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        host.Tick(2);
        return SceneObject.FindObjectOfType<Main_Menu>()!;
    }

    [Fact]
    public void MasksAndGlassesExcludeEachOtherAndACapHidesTheFacialHair()
    {
        using var host = new HeadlessHost();
        var menu = RealMenu(host);
        menu.Main_Menu_Buttons("start");
        var props = menu.Chrecters[0].GetComponent<Chrecter_PropsAll>()!;
        // A worn kind is hidden through the parent of its pieces, so the tests look at the group
        // as well as at the single piece.
        var maskGroup = props.MaskAll[1].Transform.Parent!.SceneObject;
        var glassesGroup = props.GlasesAll[1].Transform.Parent!.SceneObject;
        // Writing the unlock keys by hand keeps adverts out of the mask and glasses steps.
        Prefs.SetInt("RyderMask1Unlocked", 1);
        Prefs.SetInt("RyderGlases2Unlocked", 1);

        menu.MaskSelectFun(1);
        Assert.True(props.MaskAll[1].ActiveInHierarchy);
        Assert.Equal(1, Prefs.GetInt("MaskSelectedNum"));
        menu.GlasesSelectFun(2);
        Assert.True(props.GlasesAll[2].ActiveInHierarchy);
        Assert.False(maskGroup.ActiveSelf);
        // The key is removed, not set to 0, so the store never names a mask and glasses at the
        // same time.
        Assert.False(Prefs.HasKey("MaskSelectedNum"));
        menu.MaskSelectFun(1); // back to the mask: it goes on (it was hidden, not worn)
        Assert.True(props.MaskAll[1].ActiveInHierarchy);
        Assert.False(glassesGroup.ActiveSelf);
        Assert.False(Prefs.HasKey("GlasesSelectedNum"));
        menu.MaskSelectFun(1); // pressing the worn mask takes it off
        Assert.False(props.MaskAll[1].ActiveInHierarchy);
        Assert.False(Prefs.HasKey("MaskSelectedNum"));

        // caps: the rewarded advert unlocks cap 2 (instant adverts), then it replaces the beard
        Assert.NotNull(props.FaceHairs);
        menu.CapsSelectFun(2);
        Assert.Equal(1, Prefs.GetInt("RyderCaps2Unlocked"));
        Assert.True(props.CapsAll[2].ActiveSelf);
        Assert.False(props.FaceHairs!.ActiveSelf);
        // Cap 2 is worn now, so the same call takes it off, brings the beard back and drops the
        // stored number.
        menu.CapsSelectFun(2);
        Assert.False(props.CapsAll[2].ActiveSelf);
        Assert.True(props.FaceHairs.ActiveSelf);
        Assert.False(Prefs.HasKey("CapSelectedNum"));
    }

    [Fact]
    public void WithoutTheAdServiceALockedItemStaysLocked()
    {
        using var host = new HeadlessHost();
        var menu = RealMenu(host);
        // Without an instance no advert can grant the reward, so the two locked choices below must
        // change nothing.
        AdService.Instance = null;
        var props = menu.Chrecters[0].GetComponent<Chrecter_PropsAll>()!;
        menu.MaskSelectFun(2);
        menu.SkinSelectFun(3);
        Assert.False(props.MaskAll[2].ActiveSelf);
        Assert.False(Prefs.HasKey("RyderSkin3Unlocked"));
        // Texture 0 is the free skin; the refused skin 3 must not reach the body material.
        Assert.Same(props.AllTextures[0], props.ChrecterBodyMateriel!.Texture);
        menu.SkinSelectFun(0); // free
        Assert.Same(props.AllTextures[0], props.ChrecterBodyMateriel.Texture);
    }

    [Fact]
    public void AFreshInstallationShowsLocksOnEveryItemButSkinZero()
    {
        using var host = new HeadlessHost();
        RealMenu(host);
        SceneObject.Find("StartButton")!.GetComponent<Button>()!.Press();
        SceneObject.Find("WardrobeViewButton")!.GetComponent<Button>()!.Press();
        host.Tick(3);
        // The order of a button's children matters: child 0 is the highlight, child 1 the lock
        // badge.
        bool Locked(string button) => SceneObject.Find(button)!.Transform.GetChild(1).SceneObject.ActiveSelf;
        Assert.False(Locked("SkinButton0"));
        foreach (var b in new[] { "SkinButton1", "SkinButton3", "MaskButton1", "CapButton3", "GlassesButton2" }) Assert.True(Locked(b), b);
        // Nothing was unlocked beforehand, so this click has to unlock the skin by itself and also
        // select it.
        Assert.True(host.ClickUi("SkinButton2"));
        host.Tick(2);
        Assert.False(Locked("SkinButton2"));
        Assert.True(SceneObject.Find("SkinButton2")!.Transform.GetChild(0).SceneObject.ActiveSelf); // highlight moved there
    }

    [Fact]
    public void GameplayDressingPrefersGlassesOverAMaskAndSkipsBadIndices()
    {
        using var host = new HeadlessHost();
        // The choices are stored before the character is dressed, as Dress reads them. Glasses and
        // mask are both set to force a decision, and cap 9 lies beyond the list.
        Prefs.SetInt("GlasesSelectedNum", 2);
        Prefs.SetInt("MaskSelectedNum", 1);
        Prefs.SetInt("CapSelectedNum", 9);
        var rig = Characters.Build(0);
        var dress = GameplayDressing.Dress(rig, 0);
        host.Tick();
        Assert.True(dress.GlasesAll[2].ActiveInHierarchy);
        Assert.False(dress.ThisMaskAll[1].ActiveInHierarchy);
        // The bad index leaves every cap off and is reported in the log instead of throwing.
        Assert.False(dress.CapsAll.Exists(c => c.ActiveSelf));
        Assert.False(dress.FaceHairs!.ActiveSelf); // a cap number above 0 is stored
        Assert.True(host.Log.Contains("index 9 is outside"));
    }

    /// <summary>
    /// Returns the object still inactive: the caller sets the level and any sound source, then
    /// activates it to start the typing.
    /// </summary>
    static (SceneObject obj, UiText text, AutoTypeText typer) Typer(string shown, params string[] instructions)
    {
        // built inactive so the fields are set before it is created, as a scene builder would
        var o = new SceneObject("Brief");
        o.SetActive(false);
        var text = o.AddComponent<UiText>();
        text.Text = shown;
        var typer = o.AddComponent<AutoTypeText>();
        typer.IsSoundPlay = true;
        typer.Instructions.AddRange(instructions);
        return (o, text, typer);
    }

    [Fact]
    public void TheTypingTextTypesOneLetterPerStepWithoutAllocatingAndSilentlyWithoutASource()
    {
        // With frames of 0.01 s a letter step of 0.1 s is ten ticks, which makes the counts below
        // easy to follow.
        using var host = new HeadlessHost(frameTime: 0.01f);
        Prefs.SetInt("LevelNo", 1);
        // LevelNo counts from zero, so level 1 picks the second instruction, which has 20 letters.
        var (o, text, _) = Typer("", "zero", "twenty letters here!");
        o.SetActive(true);
        // On activation the whole text is there; it is hidden only with the first tick.
        Assert.Equal("twenty letters here!", text.Shown);
        host.Tick();
        Assert.Equal("", text.Shown);
        float start = Time.SinceStart;
        Assert.True(host.TickUntil(() => text.ShownSpan.Length > 0));
        Assert.Equal("t", text.Shown);
        // The first letter also waits one full step; the range allows about one frame either way.
        Assert.InRange(Time.SinceStart - start, 0.099f, 0.111f);
        // the letters that follow come without a new string each
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 105 ticks are 1.05 s, so ten more letters follow the first and 11 are shown. The odd
        // five ticks put the check in the middle of a step, away from its edge.
        for (int i = 0; i < 105; i++) host.Tick();
        // Taken before Shown is read again, so a string built for the check is not counted.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("twenty lett", text.Shown);
        Assert.Equal(0, used);
        Assert.True(host.TickUntil(() => text.Shown == "twenty letters here!", 400));
        // 20 letters at 0.1 s each make 2.0 s, measured from the same start as the first letter.
        Assert.InRange(Time.SinceStart - start, 1.999f, 2.011f);
        // The value -1 stands for no limit: the text is left whole once typing ends.
        Assert.Equal(-1, text.VisibleLength);
        // IsSoundPlay is on but no source was given; that must pass without a log line.
        Assert.Empty(host.Log.Lines);
        o.SetActive(false);
        Assert.Equal("", text.Shown);
    }

    [Fact]
    public void TheTypingSoundPlaysWhileTypingAndALevelWithoutTextIsLogged()
    {
        using var host = new HeadlessHost();
        // There is a single instruction, so level 5 has none, and the label's own text is typed
        // instead.
        Prefs.SetInt("LevelNo", 5);
        var (o, text, typer) = Typer("fallback", "only one");
        var source = o.AddComponent<AudioSource>();
        typer.TypingSource = source;
        typer.Typing_Sound = Synth.Tone("typing", 600, 5f);
        o.SetActive(true);
        host.Tick();
        Assert.True(source.IsPlaying);
        // The eight letters of the fallback take 0.8 s, so typing is over after one second. The
        // clip lasts 5 s, so the pause comes from the component and not from the end of the clip.
        host.TickSeconds(1f);
        Assert.Equal("fallback", text.Text);
        Assert.True(source.IsPaused);
        Assert.True(host.Log.Contains("no instruction for level 5"));
    }

    [Fact]
    public void SoundSettingsStartAtFullVolumeOnTheFirstRunAndReadTheStoreLater()
    {
        using var host = new HeadlessHost();
        // Stands for entering a scene with sound settings; calling it twice gives a first run and
        // a later one on the same store.
        AudioManager_BG Settings(out Slider bg, out Slider fx, out AudioSource music)
        {
            var o = new SceneObject("Settings");
            bg = new SceneObject("Bg", o.Transform).AddComponent<Slider>();
            fx = new SceneObject("Fx", o.Transform).AddComponent<Slider>();
            music = o.AddComponent<AudioSource>();
            var m = o.AddComponent<AudioManager_BG>();
            m.Bg_Slider = bg; m.Sound_Effect_Slider = fx; m.BAckground_Audio.Add(music);
            return m;
        }

        // a scene entered before the settings ever ran plays at volume 0
        var early = new SceneObject("Early");
        // Kept inactive until its source is in the list, so the volume is applied to that source
        // on waking.
        early.SetActive(false);
        var earlySource = early.AddComponent<AudioSource>();
        var control = early.AddComponent<Control_Sound>();
        control.BAckground_Audio.Add(earlySource);
        early.SetActive(true);
        host.Tick();
        // No volume has been stored yet, and a missing value reads as 0.
        Assert.Equal(0f, earlySource.Volume);

        var first = Settings(out var bg, out var fx, out var music);
        host.Tick();
        Assert.Equal(1f, bg.Value);
        Assert.Equal(1f, fx.Value);
        Assert.Equal(-1, Prefs.GetInt("FirstPlay"));
        Assert.Equal(1f, Prefs.GetFloat("Background_Pref"));
        bg.Value = 0.25f;
        // Stores the slider's value and also applies it to the music, which the next two checks
        // confirm separately.
        first.Update_Sound();
        Assert.Equal(0.25f, music.Volume);
        Assert.Equal(0.25f, Prefs.GetFloat("Background_Pref"));

        // FirstPlay is -1 by now, so this one takes 0.25 from the store instead of setting full
        // volume again.
        var later = Settings(out var bg2, out _, out _);
        host.Tick();
        Assert.Equal(0.25f, bg2.Value);
        Assert.Equal(0.25f, later.Background_float);
        // This source was still at 0; continuing reads the store again and brings it to the volume
        // chosen since.
        control.Continue_Sound();
        Assert.Equal(0.25f, earlySource.Volume);
    }

    [Fact]
    public void TheMenuOfALaterRunKeepsBothStoredVolumes()
    {
        using var host = new HeadlessHost();
        // Marks the first run as done; otherwise the menu would set both volumes to full.
        Prefs.SetInt("FirstPlay", -1);
        Prefs.SetFloat("Background_Pref", 0.4f);
        Prefs.SetFloat("Sound_Effect_Pref", 0.7f);
        RealMenu(host);
        // the music slider's change event stores both sliders: it must not store the effects slider before it is read
        Assert.Equal(0.4f, Prefs.GetFloat("Background_Pref"));
        Assert.Equal(0.7f, Prefs.GetFloat("Sound_Effect_Pref"));
        // Single also fails if there is no such slider or more than one, so the value surely comes
        // from the one in the menu.
        Assert.Equal(0.7f, host.Engine.Registry.AllNamed("SoundSlider").Single().GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void TheSplashWithNoDelayLoadsTheMenuOneFrameLater()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        // A splash scene made for this test alone, with a delay of 0; the menu it leads to is the
        // registered one.
        host.Engine.Scenes.Register("Splash", () => { new SceneObject("S").AddComponent<splash>().TimeToNextScene = 0; return null; });
        splash.IsFromSplash = false;
        host.Engine.Scenes.LoadNow("Splash");
        host.Tick();
        // The splash raises the flag before the menu loads. The menu uses it to open the welcome
        // panel and then clears it, as the last check shows.
        Assert.True(splash.IsFromSplash);
        Assert.True(host.TickUntil(() => host.Engine.Scenes.ActiveName == GameScenes.MainMenu, 20));
        host.Tick();
        Assert.True(SceneObject.Find("WelcomePanel") != null);
        Assert.False(splash.IsFromSplash);
    }

    [Fact]
    public void TheNoInternetPanelFollowsTheNetworkWithinTwoSeconds()
    {
        using var host = new HeadlessHost();
        RealMenu(host);
        var panel = SceneObject.FindObjectOfType<InternetChecker>()!.noInternetPanel!;
        Assert.False(panel.ActiveSelf);
        Network.Reachable = false;
        // The connection is looked at in intervals, so the wait is just over two seconds to
        // include one look whatever the phase.
        host.TickSeconds(2.05f);
        Assert.True(panel.ActiveSelf);
        // Tests the way back, and also leaves the static value as it was for later tests.
        Network.Reachable = true;
        host.TickSeconds(2.05f);
        Assert.False(panel.ActiveSelf);
    }
}
