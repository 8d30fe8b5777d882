/*
 * Tests two helpers that put things at screen positions: the labels a component draws in OnGui,
 * and an interface marker placed over a world point. The label test connects RunGuiHandlers to the
 * engine's Draw, so each Tick runs the handler and leaves its labels in LastFrame. The marker test
 * compares ScreenPoints.PlaceAt with the camera's own projection on a 1280x720 screen.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests;

public class ScreenHelperTests
{
    /// <summary>
    /// Makes three label calls of which two count while Text is set: the one with an empty string
    /// is not listed.
    /// </summary>
    sealed class Hud : Component
    {
        public string? Text = "Score 10";
        public override void OnGui()
        {
            Gui.Label(new Vector2(20, 30), Text, Color.White, 24);
            Gui.Label(new Rect(0, 0, 200, 40), "", Color.White); // empty: nothing
            Gui.Label(new Vector2(640, 10), "Centre", new Color(1, 0.8f, 0.2f), float.NaN, LabelAlign.Center);
        }
    }

    [Fact]
    public void LabelsOfTheGuiHandlerAreListedForTheHostFrameByFrame()
    {
        using var host = new HeadlessHost();
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        // Without this the handlers would not be run by the drawing step, and there would be no
        // labels to read after a Tick.
        host.Engine.Draw = () => host.Engine.RunGuiHandlers();
        host.Tick();
        var labels = GuiLayer.Of(host.Engine).LastFrame;
        Assert.Equal(2, labels.Count);
        Assert.Equal(("Score 10", 20f, 24f, LabelAlign.Left), (labels[0].Text, labels[0].Box.X, labels[0].Size, labels[0].Align));
        Assert.Equal((640f, Gui.DefaultSize), (labels[1].Box.Center.X, labels[1].Size)); // a bad size falls back
        // A null text is dropped like an empty one, so only the centred label remains in the next
        // frame.
        hud.Text = null;
        host.Tick();
        Assert.Single(GuiLayer.Of(host.Engine).LastFrame);
        Assert.Empty(GuiLayer.Of(host.Engine).Labels); // nothing piles up between frames
    }

    [Fact]
    public void AMarkerFollowsAWorldPointOnTheInterface()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>(); // 1920x1080 reference on a 1280x720 screen: two thirds
        var marker = new SceneObject("Marker", canvas.Transform).AddComponent<UiRect>();
        marker.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));

        // straight ahead: the middle of the screen
        Assert.True(ScreenPoints.PlaceAt(marker, new Vector3(0, 0, 10)));
        Assert.Equal(new Vector2(640, 360), marker.ScreenRect.Center);
        // up and to the right: the marker's middle lands where the camera sees the point
        var world = new Vector3(3, 2, 10);
        Assert.True(ScreenPoints.PlaceAt(marker, world));
        var expect = cam.GetComponent<Camera>()!.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(new Vector2(expect.X, expect.Y), marker.ScreenRect.Center) < 0.01f);
        // Screen Y grows downwards, so a point above the view axis has a Y below 360.
        Assert.True(expect.X > 640 && expect.Y < 360);
        // behind the camera: the marker is left where it was
        var before = marker.AnchoredPosition;
        Assert.False(ScreenPoints.PlaceAt(marker, new Vector3(0, 0, -10)));
        Assert.Equal(before, marker.AnchoredPosition);
        // With a 60 degree field of view the picture reaches about 1.03 to each side at depth 1,
        // so x = 100 is far outside. At depth 10 it reaches about 10.3 sideways and 5.8 up, which
        // holds the point (3, 2).
        Assert.False(ScreenPoints.IsOnScreen(new Vector3(100, 0, 1)));
        Assert.True(ScreenPoints.IsOnScreen(world));
    }
}
