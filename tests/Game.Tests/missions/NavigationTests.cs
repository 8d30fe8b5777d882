/*
 * Runs the compass and mini-map in a headless engine, together with the level manager that spawns
 * its targets, the discover areas and the scroll-wheel flag. Each test calls Load first: it makes
 * the host, registers a scene whose builder fills the nav, level and player fields, and loads it.
 * The test then steps time with Tick or TickSeconds, or calls the map's pointer methods directly,
 * and reads the state of nav and the host's log. Dispose closes the host at the end.
 */
using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;
using VantrelDemos;

namespace Game.Tests;

/// <summary>The targets on the compass and mini-map, the map's keys and clicks, the discover areas, and the mini-map following the mode.</summary>
public sealed class NavigationTests : IDisposable
{
    HeadlessHost host = null!;
    CompassMiniMap nav = null!;
    LevelManager level = null!;
    Transform player = null!;

    /// <summary>
    /// The player stands at (500, 0, 500), far outside the -50 to 49 square where targets appear,
    /// so none is visited until a test moves the player. With withLists false, the level's icons
    /// and sound clips are left as the component made them.
    /// </summary>
    void Load(int count = 1, bool withLists = true)
    {
        // A static reference outlasts the host of an earlier test, so it is cleared before the new
        // component is made.
        CompassMiniMap.Instance = null;
        host = new HeadlessHost();
        // The builder runs during LoadNow; until then nav, level and player are still null.
        host.Engine.Scenes.Register("Nav", () =>
        {
            player = new SceneObject("Player").Transform;
            player.Position = new Vector3(500, 0, 500);
            var o = new SceneObject("Navigator");
            nav = o.AddComponent<CompassMiniMap>();
            nav.follow = player;
            nav.compassBar = new SceneObject("Bar");
            nav.miniMap = new SceneObject("Map");
            nav.fullMap = new SceneObject("Full");
            nav.animatedText = new SceneObject("Shout").AddComponent<UiText>();
            level = new SceneObject("Level").AddComponent<LevelManager>();
            level.initialPoiCount = count;
            if (withLists)
            {
                level.icons = new Texture?[] { new Texture(2, 2), new Texture(2, 2) };
                level.soundClips = new[] { Platform.Audio.Synth.Tone("t", 500, 0.1f) };
            }
        });
        Assert.True(host.Engine.Scenes.LoadNow("Nav"));
    }

    /// <summary>
    /// The host is still null if a test fails before Load has made it.
    /// </summary>
    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Keeps the order of the POI list, so comparing the array also checks the order of the
    /// targets.
    /// </summary>
    string[] Titles() => nav.POIs.Select(p => p.title).ToArray();

    [Fact]
    public void ThreeTargetsComeHalfASecondApartAtWholeCoordinatesInRange()
    {
        Load(3);
        int[] expected = { 0, 1, 1, 2, 2, 3, 3 };
        // Each pair of times straddles a half-second mark: none at 0.45, one at 0.55, still one at
        // 0.95, two at 1.05. The last sample, at 3 s, shows that spawning stops at the requested
        // count.
        float[] at = { 0.45f, 0.55f, 0.95f, 1.05f, 1.45f, 1.55f, 3f };
        float t = 0;
        for (int i = 0; i < at.Length; i++)
        {
            // The table holds absolute times, so only the difference is ticked, for example 0.55 -
            // 0.45 = 0.1 s.
            host.TickSeconds(at[i] - t); t = at[i];
            Assert.Equal(expected[i], nav.POIs.Count);
        }
        Assert.Equal(new[] { "Target 1", "Target 2", "Target 3" }, Titles());
        foreach (var p in nav.POIs)
        {
            var q = p.Transform.Position;
            Assert.Equal(1f, q.Y);
            Assert.True(q.X == MathF.Round(q.X) && q.Z == MathF.Round(q.Z) && q.X >= -50 && q.X <= 49 && q.Z >= -50 && q.Z <= 49, q.ToString());
            Assert.True(p.titleAlwaysVisible && p.hideWhenVisited && p.showOnScreenIndicator && p.showOffScreenIndicator);
            Assert.Equal(p.title + " acquired!", p.visitedText);
            Assert.NotNull(p.visitedSound);
            Assert.True(p.miniMapShowCircleAnimation);
            Assert.Equal(1, p.miniMapCircleAnimationRepetitions);
        }
    }

    [Fact]
    public void AVisitedTargetRisesShrinksAndIsReplaced()
    {
        Load(1);
        // Just past the half-second mark, so exactly one target exists.
        host.TickSeconds(0.6f);
        var first = nav.POIs[0];
        // Held separately because the visited target leaves the POI list while its object is still
        // animating.
        var target = first.SceneObject;
        player.Position = target.Transform.Position with { Y = 0 };
        host.Tick(2);
        Assert.True(host.Log.Contains("Target 1 has been reached."));
        Assert.Equal("Target 1 acquired!", nav.animatedText!.Text);
        // Moves the player away again, so the replacement target cannot be visited as well.
        player.Position = new Vector3(500, 0, 500);
        host.TickSeconds(2f);
        Assert.True(target.Exists());
        // The target started at height 1 and gains about one unit per second, so it is near 3
        // after two seconds.
        Assert.InRange(target.Transform.Position.Y, 2.8f, 3.2f);
        Assert.True(target.Transform.LocalScale.X < 0.01f); // shrinks per frame, not per second
        host.TickSeconds(2.2f);
        Assert.False(target.Exists());
        Assert.Equal(new[] { "Target 2" }, Titles());
    }

    [Fact]
    public void MapAndIconClicksByButton()
    {
        Load(1);
        host.TickSeconds(0.6f);
        var cam = new SceneObject("MapCam").AddComponent<Camera>();
        cam.Orthographic = true; cam.OrthographicSize = 50; cam.TargetTexture = new RenderTexture(100, 100);
        // Looks straight down from above (10, 20). With size 50 and a square texture the view is
        // 100 units wide, and its centre falls on x = 10, z = 20.
        cam.Transform.SetPositionAndRotation(new Vector3(10, 100, 20), MathX.Euler(90, 0, 0));
        var area = new SceneObject("Area").AddComponent<UiRect>();
        area.At(Vector2.Zero, Vector2.Zero, new Vector2(Screen.Width, Screen.Height), Vector2.Zero);
        // Makes an offset that is not zero, so that the recentring below has something to clear.
        nav.MapDrag(new Vector2(40, 0), cam, area);
        Assert.NotEqual(Vector2.Zero, nav.DragOffset);

        // the secondary button only recentres
        nav.MapClick(area.ScreenRect.Center, 1, cam, area);
        Assert.Equal(Vector2.Zero, nav.DragOffset);
        Assert.Single(nav.POIs);
        // the primary button makes a target at height 1 under the point
        nav.MapClick(area.ScreenRect.Center, 0, cam, area);
        host.Tick();
        Assert.True(host.Log.Contains("User clicked on mini-map. Creating a POI at world position: (10.00, 0.00, 20.00)"));
        // The name goes on from the spawned Target 1, so the clicked target shares the same
        // numbering.
        var made = nav.POIs.Single(p => p.title == "Target 2");
        Assert.Equal(new Vector3(10, 1, 20), made.Transform.Position);

        // icons: primary logs, secondary removes without replacement
        nav.IconClick(made, 0);
        Assert.True(host.Log.Contains("Target 2 has been clicked on minimap."));
        nav.IconClick(made, 1);
        host.Tick(2);
        Assert.True(host.Log.Contains("Removing POI..."));
        Assert.Equal(new[] { "Target 1" }, Titles());
    }

    [Fact]
    public void TheMapKeysAllWorkInOneFrame()
    {
        Load(1);
        host.TickSeconds(0.6f);
        nav.MiniMapZoomLevel = 2f;
        // All four keys go down before a single tick, so each needs its own check; an else-if
        // chain would handle only one of them.
        host.Input.Press(Key.C); host.Input.Press(Key.M); host.Input.Press(Key.T); host.Input.Press(Key.B);
        host.Tick();
        Assert.False(nav.CompassBarVisible);
        Assert.False(nav.MiniMapVisible);
        Assert.True(nav.MiniMapFullScreen);
        Assert.Equal(1, nav.BeaconsShown);
        // The beacon shown by the B key must have ended by itself within this time.
        host.TickSeconds(5.2f);
        Assert.Equal(0, nav.BeaconsShown);

        host.Input.Hold(Key.Z);
        host.TickSeconds(0.5f);
        host.Input.Release(Key.Z);
        // Half a second of Z takes the zoom from 2 to about 1.5, a rate of one per second.
        Assert.InRange(nav.MiniMapZoomLevel, 1.45f, 1.55f);
        // Z and X held together cancel out, so the zoom stays near 1.5.
        host.Input.Hold(Key.Z); host.Input.Hold(Key.X);
        host.TickSeconds(0.5f);
        host.Input.Release(Key.Z); host.Input.Release(Key.X);
        Assert.InRange(nav.MiniMapZoomLevel, 1.45f, 1.55f);

        var p = nav.POIs[0];
        // Switched off first, so that only the H key can explain its being on again; the small
        // circle time shows that the animation restarted.
        p.miniMapShowCircleAnimation = false;
        host.Input.Press(Key.H);
        host.Tick();
        Assert.True(p.miniMapShowCircleAnimation);
        Assert.True(p.miniMapCircleTime < 0.05f);
    }

    [Fact]
    public void EmptyIconAndSoundListsAndABodilessHeartbeatAreSafe()
    {
        Load(1, withLists: false);
        host.TickSeconds(0.6f);
        var p = Assert.Single(nav.POIs);
        Assert.Null(p.iconNonVisited);
        Assert.Null(p.visitedSound);
        // a heartbeat on a target without a body, and an animator on an object without a target
        p.SceneObject.AddComponent<POIHeartbeatAnimator>();
        var stray = new SceneObject("Stray").AddComponent<POIHeartbeatAnimator>();
        host.TickSeconds(4f);
        Assert.True(p.Exists());
        // An animator with no target beside it removes itself, while the target with an animator
        // stays.
        Assert.False(stray.Exists());
        Assert.False(host.Log.Contains("Exception"));
    }

    /// <summary>
    /// The tag must match exactly, including case: "maincamera" discovers nothing.
    /// </summary>
    [Theory]
    [InlineData("MainCamera", true)]
    [InlineData("Untagged", false)]
    [InlineData("maincamera", false)]
    public void AnAreaIsDiscoveredOnceAndOnlyByTheMainCamera(string tag, bool discovered)
    {
        Load(0);
        var area = new SceneObject("Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Size = new Vector3(4, 4, 4);
        area.AddComponent<DiscoverArea>();
        var eye = new SceneObject("Eye") { Tag = tag };
        // The box reaches 2 units from the origin, so the eye starts well outside, and the later
        // move to the origin is a real entry.
        eye.Transform.Position = new Vector3(20, 0, 0);
        var body = eye.AddComponent<Rigidbody>(); body.IsKinematic = true; body.UseGravity = false;
        eye.AddComponent<SphereCollider>().IsTrigger = true;
        host.Tick(3);
        eye.Transform.Position = Vector3.Zero;
        host.Tick(5);
        // A discovered area switches its own object off, which keeps it from being discovered
        // again.
        Assert.Equal(!discovered, area.ActiveSelf);
        Assert.Equal(discovered ? "Area Discovered!" : "", nav.animatedText!.Text);
    }

    [Fact]
    public void LeavingTheMapStopsWheelZoomAtOnce()
    {
        Load(0);
        var wheel = new SceneObject("Wheel").AddComponent<MiniMapScrollWheel>();
        host.Tick();
        nav.MapPointerEnter(Vector2.Zero);
        Assert.True(wheel.CanScrollWheel);
        // No tick follows before the check, so the flag has to drop inside this very call.
        nav.MapPointerExit(Vector2.Zero);
        Assert.False(wheel.CanScrollWheel);
    }
}
