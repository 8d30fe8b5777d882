using System.Numerics;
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

public class DemoShowcaseTests
{
    [Fact]
    public void TheGateOpensTheWalkersCrossRoundTheCrateAndTheExplosionsComeAndGo()
    {
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Demo));
        host.Engine.Draw = () => host.Engine.RunGuiHandlers();
        var door = SceneObject.Find("Gate")!.Transform.Find("Door")!;
        var a = SceneObject.Find("Walker A")!.GetComponent<Platform.Navigation.PathAgent>()!;
        var b = SceneObject.Find("Walker B")!.GetComponent<Platform.Navigation.PathAgent>()!;
        var startA = a.Transform.Position;
        float nearest = float.MaxValue;
        bool sawExplosion = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Tick();
            foreach (var w in new[] { a, b })
            {
                var p = w.Transform.Position - DemoShowcase.CrateAt;
                nearest = MathF.Min(nearest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - 0.8f);
            }
            sawExplosion |= SceneObject.Find("Explosion") != null;
        }
        Assert.Equal(255f, door.LocalRotation.ToEuler().Y, 0); // turned 105 degrees back
        Assert.True(Vector3.Distance(a.Transform.Position, startA) > 3f, $"A went from {startA} to {a.Transform.Position}, {a.RemainingDistance} m left of {a.Corners.Count} corners, arrived {a.HasArrived}");
        Assert.True(nearest > 0.3f, $"a walker came within {nearest} m of the crate");
        Assert.True(sawExplosion);
        var labels = Platform.Rendering.GuiLayer.Of(host.Engine).LastFrame.Select(l => l.Text).ToArray();
        Assert.Contains("Gate: opening", labels);
        Assert.Contains("A", labels);
        host.TickSeconds(4.5f); // the gate closes at 7 s
        Assert.Equal(0f, door.LocalRotation.ToEuler().Y, 0);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
