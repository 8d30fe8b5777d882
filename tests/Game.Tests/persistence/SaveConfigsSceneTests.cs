/*
 * Drives the set-up scene headlessly through one long test whose steps build on each other. Clicks
 * are checked against the process-wide Screen settings and slider moves against stored
 * preferences, then the scene is loaded a second time to see that the stored music volume returns.
 */
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The new-game set-up scene reached from the start menu.</summary>
public class SaveConfigsSceneTests
{
    [Fact]
    public void SettingsApplyAndContinueGoesIntoTheGame()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        // Known starting values give the two toggles below one right outcome each: a single click
        // must turn full screen on and vertical sync off.
        Screen.FullScreen = false;
        Screen.VSync = true;
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Configs));
        host.Tick();

        Assert.True(host.ClickUi(ConfigsScene.SizePrefix + "1600x900"));
        Assert.Equal((1600, 900), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.True(host.ClickUi(ConfigsScene.FullScreenToggle));
        Assert.True(Screen.FullScreen);
        // Going full screen must keep the size picked before it.
        Assert.Equal(1600, Screen.RequestedWidth);
        Assert.True(host.ClickUi(ConfigsScene.VSyncToggle));
        Assert.False(Screen.VSync);

        // both volumes start at 1 on a fresh installation and are stored as they move
        var music = SceneObject.Find(ConfigsScene.MusicSlider)!.GetComponent<Slider>()!;
        var effects = SceneObject.Find(ConfigsScene.EffectsSlider)!.GetComponent<Slider>()!;
        Assert.Equal(1f, music.Value);
        music.Value = 0.25f;
        Assert.Equal(0.25f, Prefs.GetFloat(ConfigsScene.BackgroundPref));

        Assert.True(host.ClickUi(ConfigsScene.ContinueButton));
        Assert.Equal(GameScenes.GamePlay, host.Engine.Scenes.ActiveName);
        // The effects slider is never moved here, yet its preference must read 1 once Continue has
        // been clicked.
        Assert.Equal(1f, Prefs.GetFloat(ConfigsScene.SoundEffectPref));
        Assert.Equal(effects.Value, Prefs.GetFloat(ConfigsScene.SoundEffectPref));

        // the stored volumes come back next time
        host.Engine.Scenes.LoadNow(GameScenes.Configs);
        host.Tick();
        Assert.Equal(0.25f, SceneObject.Find(ConfigsScene.MusicSlider)!.GetComponent<Slider>()!.Value);
        // Rows are numbered from 1 and only 1 to 20 are probed, so a key table longer than 20
        // would fail here even with every row built.
        Assert.Equal(ConfigsScene.KeyBindings.Length, Enumerable.Range(1, 20).Count(i => SceneObject.Find($"Configs_Binding_{i}") != null));

        // the screen settings are process-wide: leave them as found
        Screen.SetResolution(0, 0, false);
        Screen.VSync = true;
    }
}
