/*
 * Plays the demo scene on a headless host and checks what a visitor would see. One test presses
 * the button and reads the label; the other runs about half a minute of frames and watches the
 * gate, the two walkers and the explosions. That second test takes its measurements inside its
 * Step helper, so frames ticked any other way would go unnoticed.
 */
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
        // Runs the GUI handlers as the draw step, so that there are labels to read from the GUI
        // layer below.
        host.Engine.Draw = () => host.Engine.RunGuiHandlers();
        var door = SceneObject.Find("Gate")!.Transform.Find("Door")!;
        var a = SceneObject.Find("Walker A")!.GetComponent<Platform.Navigation.PathAgent>()!;
        var b = SceneObject.Find("Walker B")!.GetComponent<Platform.Navigation.PathAgent>()!;
        var startA = a.Transform.Position;
        float nearest = float.MaxValue, apart = float.MaxValue;
        bool sawExplosion = false;
        int arrivals = 0; bool wasThere = false;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Tick();
                foreach (var w in new[] { a, b })
                {
                    var p = w.Transform.Position - DemoShowcase.CrateAt;
                    // The larger offset less 0.8 is the gap to a square reaching 0.8 each way from
                    // CrateAt: offsets of 1.5 and 0.4 leave 0.7.
                    nearest = MathF.Min(nearest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - 0.8f);
                }
                apart = MathF.Min(apart, Vector3.Distance(a.Transform.Position, b.Transform.Position));
                // Counts only the change to arrived, so a walker resting at its goal for many
                // frames adds one.
                if (a.HasArrived && !wasThere) arrivals++;
                wasThere = a.HasArrived;
                // Explosions come and go, so one sighting in any frame is kept.
                sawExplosion |= SceneObject.Find("Explosion") != null;
            }
        }
        Step(60 * 4);
        // Euler angles come back as 0 to 360 here: -105 reads as 255, compared to the whole
        // degree.
        Assert.Equal(255f, door.LocalRotation.ToEuler().Y, 0); // turned 105 degrees back
        Assert.True(Vector3.Distance(a.Transform.Position, startA) > 3f, $"A went from {startA} to {a.Transform.Position}");
        Assert.True(sawExplosion);
        var labels = Platform.Rendering.GuiLayer.Of(host.Engine).LastFrame.Select(l => l.Text).ToArray();
        Assert.Contains("Gate: opening", labels);
        Assert.Contains("A", labels);
        // Brings the total to 8.5 seconds.
        Step(60 * 4 + 30); // the gate closes at 7 s
        Assert.Equal(0f, door.LocalRotation.ToEuler().Y, 0);
        // the two keep walking to and fro, round the crate and past each other, and never get stuck
        Step(60 * 20);
        Assert.True(arrivals >= 3, $"A arrived {arrivals} times");
        Assert.True(nearest > 0.3f, $"a walker came within {nearest} m of the crate");
        Assert.True(apart > 0.6f, $"the walkers came within {apart} m of each other");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
