/*
 * Loads the real menu scene and follows the start panel by name, from hidden to open to hidden
 * again.
 */
using OpenCity.Scenes;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

public class MenuStoryTests
{
    [Fact]
    public void StoryButtonOpensTheStartMenuAndBackClosesIt()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.MainMenu));
        host.Tick(3);
        // Single also fails on a duplicate name, and the registry is used because the panel is
        // inactive at this point.
        var panel = host.Engine.Registry.AllNamed(StartMenu.PanelName).Single();
        Assert.False(panel.ActiveInHierarchy);
        host.Engine.Registry.AllNamed("StoryButton").Single().GetComponent<Button>()!.OnClick.Invoke();
        host.Tick();
        Assert.True(panel.ActiveInHierarchy);
        host.Engine.Registry.AllNamed(StartMenu.BackButton).Single().GetComponent<Button>()!.Press();
        host.Tick();
        Assert.False(panel.ActiveInHierarchy);
    }
}
