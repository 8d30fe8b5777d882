/*
 * Runs the game from the bootstrap scene into the menu with a name already stored, then opens the
 * welcome flow and confirms the name field by simulated clicks and keys.
 */
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The welcome flow's name field across runs.</summary>
public class FrontendProfileTests
{
    [Fact]
    public void TheNameFieldStartsWithTheStoredNameAndConfirmingKeepsIt()
    {
        using var host = new HeadlessHost();
        // Must be stored before the scenes load, since the field and the name text are expected to
        // show it without any typing.
        Prefs.SetString("NameSet", "Ann");
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Bootstrap));
        Assert.True(host.TickUntil(() => host.Engine.Scenes.ActiveName == GameScenes.MainMenu, 600));
        host.Tick(2);
        Log.Enabled = true;
        Assert.True(host.ClickUi(MenuScreens.WelcomeContinueButton));
        var field = SceneObject.Find(MenuScreens.NameInputField)!.GetComponent<InputField>()!;
        Assert.Equal("Ann", field.Text);
        Assert.Equal("Ann", SceneObject.Find(MenuScreens.NameText)!.GetComponent<UiText>()!.Text);

        // focus the field and confirm it untouched: the name stays
        Assert.True(host.ClickUi(MenuScreens.NameInputField));
        // Enter without typing still submits the field, so a field that started empty would
        // overwrite the stored name here.
        host.Input.Press(Key.Enter);
        host.Tick(2);
        Assert.Equal("Ann", Prefs.GetString("NameSet"));
    }
}
