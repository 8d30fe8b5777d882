using Platform.Engine;
using Platform.Testing;
using Platform.Ui;
using OpenCity.Scenes;

namespace Game.Tests;

public class DemoSceneTests
{
    [Fact]
    public void ClickingTheDemoButtonChangesTheText()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Demo));
        host.Tick(2);
        Assert.True(host.ClickUi("DemoButton"));
        var label = SceneObject.Find("Label")!.GetComponent<UiText>()!;
        Assert.Equal("Button pressed 1 time", label.Text);
    }
}
