using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using OpenCity.Missions;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;
using VantrelDemos;

namespace Game.Tests;

/// <summary>The mission's objective on the maps and the compass, the route's end, the full map's orbit, prizes that hop and furniture that comes back.</summary>
public sealed class MapObjectiveTests : IDisposable
{
    readonly HeadlessHost host = new();
    CompassMiniMap nav = null!;
    Transform mini = null!, full = null!, compassIcons = null!;
    Camera view = null!;

    public void Dispose()
    {
        CompassMiniMap.Instance = null;
        MissionManager.Instance = null;
        host.Dispose();
    }

    static Camera TopDown(string name, float size)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Orthographic = true; cam.OrthographicSize = size;
        cam.Transform.SetPositionAndRotation(new Vector3(0, 50, 0), MathX.Euler(90, 0, 0));
        return cam;
    }

    /// <summary>A navigator with both maps' icon layers and cameras, a compass bar 800 wide, the player at the origin and a view facing north.</summary>
    void Navigator()
    {
        CompassMiniMap.Instance = null;
        view = new SceneObject("View").AddComponent<Camera>();
        var o = new SceneObject("Navigator");
        nav = o.AddComponent<CompassMiniMap>();
        nav.follow = new SceneObject("Player").Transform;
        var bar = new SceneObject("Bar");
        bar.AddComponent<UiRect>().SizeDelta = new Vector2(800, 56);
        nav.compassBar = bar;
        compassIcons = new SceneObject("BarIcons", bar.Transform).Transform;
        nav.compassIconLayer = compassIcons;
        nav.miniMap = new SceneObject("Map");
        mini = new SceneObject("MapIcons", nav.miniMap.Transform).Transform;
        nav.miniMapIconLayer = mini;
        nav.fullMap = new SceneObject("Full");
        full = new SceneObject("FullIcons", nav.fullMap.Transform).Transform;
        nav.fullMapIconLayer = full;
        nav.miniMapCamera = TopDown("MiniCam", 70);
        nav.fullMapCamera = TopDown("FullCam", 160);
    }

    [Fact]
    public void TheObjectiveSitsOnTheMapShowingAndOnTheCompassWhileAheadAndTheRouteFallsBackToTheNearestTarget()
    {
        Navigator();
        var route = new SceneObject("Route").AddComponent<MinimapRoute>();
        var onMap = new SceneObject("OnMap").AddComponent<ObjectiveOnMap>();
        onMap.route = route; onMap.point = new SceneObject("Goal").Transform;
        // two targets, the nearer one already reached
        var near = nav.AddPOI(new SceneObject("Near")); near.Transform.Position = new Vector3(5, 0, 0); near.isVisited = true;
        var far = nav.AddPOI(new SceneObject("Far")); far.Transform.Position = new Vector3(0, 0, -40);
        host.Tick();
        // no mission: no objective icons, the route ends at the nearest target still to reach
        Assert.False(nav.HasObjective);
        Assert.Null(SceneObject.Find("ObjectiveMapIcon"));
        Assert.Same(far.Transform, route.Destination);

        // a mission pointing north-east of the player
        var mm = new SceneObject("Missions").AddComponent<MissionManager>();
        var data = MissionFixture.Mission("m1");
        data.guidePoint = new Vector3(20, 0, 20);
        mm.allMissionsToAutoOffer.Add(data);
        host.Tick(2);
        Assert.Same(onMap.point, route.Destination);
        Assert.Equal(data.guidePoint.Value, onMap.point.Position);
        var mapIcon = SceneObject.Find("ObjectiveMapIcon")!;
        var compassIcon = SceneObject.Find("ObjectiveCompassIcon")!;
        Assert.Same(mini, mapIcon.Transform.Parent);
        Assert.Same(mapIcon.Transform, mini.GetChild(mini.ChildCount - 1)); // over the targets' icons
        var at = mapIcon.GetComponent<UiRect>()!.AnchorMin;
        Assert.True(at.X > 0.5f && at.Y < 0.5f, $"north-east of the centre on a north-up map: {at}");
        // 45 degrees right of the view on a bar showing 90 either side, 400 wide each way
        Assert.Equal(200f, compassIcon.GetComponent<UiRect>()!.AnchoredPosition.X, 1);

        // the full map takes the icon while open; facing south the objective is behind and leaves the compass
        nav.MiniMapFullScreen = true;
        view.Transform.Rotation = MathX.Euler(0, 180, 0);
        host.Tick();
        Assert.Same(full, mapIcon.Transform.Parent);
        Assert.True(mapIcon.ActiveSelf);
        Assert.False(compassIcon.ActiveSelf);
        nav.MiniMapFullScreen = false;
        host.Tick();
        Assert.Same(mini, mapIcon.Transform.Parent);

        // the objective gone (nowhere to go) or nonsense: the icons go, the route goes back to the target
        data.guidePoint = null;
        host.Tick();
        Assert.False(mapIcon.ActiveSelf);
        Assert.Same(far.Transform, route.Destination);
        nav.SetObjective(new Vector3(float.NaN, 0, 0));
        Assert.False(nav.HasObjective);
    }

    [Fact]
    public void ADragOnTheFullMapOrbitsItWithoutMovingTheMiniMapAndAnotherButtonSwingsItBack()
    {
        Navigator();
        var follower = new SceneObject("Follower");
        var rig = new SceneObject("Orbit");
        var orbit = rig.AddComponent<RotateCamWithTouch>();
        orbit.dragWithMouse = false; orbit.ChangeDravoCamCustom(1);
        orbit.minOrbitY = orbit.maxOrbitY = 0; orbit.orbitXSpeed = 400; orbit.TPSOffset = Vector3.Zero;
        orbit.playerCar = follower.AddComponent<FollowTarget>();
        var keeper = rig.AddComponent<MapOrbitKeeper>();
        keeper.orbit = orbit;
        keeper.Face();
        var fullCam = nav.fullMapCamera!;
        var renderer = fullCam.SceneObject.AddComponent<MinimapRenderer>();
        renderer.IsFullMapTarget = true; renderer.mapCamera = fullCam; renderer.turnWith = rig.Transform;
        var image = new SceneObject("FullImage");
        image.AddComponent<UiRect>().SizeDelta = new Vector2(1600, 900);
        var area = image.AddComponent<MiniMapArea>();
        area.mapCamera = fullCam;
        var drag = area.SceneObject.AddComponent<CameraDrag>();
        drag.cam = orbit;
        area.passDragsTo = drag;
        host.Tick();
        nav.MiniMapFullScreen = true;
        host.Tick();
        Assert.Equal(0f, CompassMiniMap.Bearing(fullCam.Transform.Up), 1);

        // 250 pixels to the right turn it a hundred degrees, and pan nothing
        area.OnDrag(new PointerEvent { Delta = new Vector2(250, 0), Dragging = true });
        host.TickSeconds(1f);
        Assert.Equal(100f, CompassMiniMap.Bearing(fullCam.Transform.Up), 1);
        Assert.Equal(Vector2.Zero, nav.DragOffset);

        // the second button swings it back to north; the next opening starts from north at once
        area.OnPointerClick(new PointerEvent { Button = 1, Position = Vector2.Zero });
        host.TickSeconds(4f);
        Assert.InRange(orbit.orbitX, -1f, 1f);
        area.OnDrag(new PointerEvent { Delta = new Vector2(-100, 0), Dragging = true });
        host.TickSeconds(1f);
        nav.MiniMapFullScreen = false;
        nav.MiniMapFullScreen = true;
        host.Tick();
        Assert.Equal(0f, orbit.orbitX);

        // the mini-map's own area still pans
        var miniArea = new SceneObject("MiniImage").AddComponent<MiniMapArea>();
        miniArea.SceneObject.AddComponent<UiRect>().SizeDelta = new Vector2(260, 260);
        miniArea.mapCamera = nav.miniMapCamera;
        host.Tick();
        miniArea.OnDrag(new PointerEvent { Delta = new Vector2(30, 0), Dragging = true });
        Assert.NotEqual(Vector2.Zero, nav.DragOffset);
    }

    [Fact]
    public void MovingThingsAreFlatMarksOnTheMapLayerOnlyWhileAMapShows()
    {
        Navigator();
        var blips = new SceneObject("Blips").AddComponent<MapBlips>();
        var car = new SceneObject("Car");
        car.Transform.SetPositionAndRotation(new Vector3(10, 3, -4), MathX.Euler(10, 90, 0));
        var parked = new SceneObject("Parked");
        parked.SetActive(false);
        blips.Track(car.Transform); blips.Track(parked.Transform); blips.Track(car.Transform);
        host.Tick();
        Assert.Equal(1, blips.CarsShown);
        var mark = blips.Transform.GetChild(0);
        Assert.Equal(OpenCity.GameLayers.Minimap, mark.SceneObject.Layer);
        Assert.Equal(new Vector3(10, MissionsContent.MapPlanHeight + 1f, -4), mark.Position);
        Assert.Equal(90f, CompassMiniMap.Bearing(mark.Forward), 1); // flat, along the car
        Assert.Equal(0f, mark.Forward.Y, 3);

        // no map on the screen: nothing laid; the full map alone is enough to lay them again
        nav.MiniMapVisible = false;
        host.Tick();
        Assert.Equal(0, blips.CarsShown);
        Assert.False(mark.SceneObject.ActiveSelf);
        nav.MiniMapFullScreen = true;
        host.Tick();
        Assert.True(mark.SceneObject.ActiveSelf);

        // a car gone from the scene is let go; the pool keeps its mark for the next
        SceneObject.Destroy(car);
        host.Tick(2);
        Assert.Equal(0, blips.CarsShown);
        Assert.Equal(1, blips.Transform.ChildCount);
    }

    [Fact]
    public void APrizeWithABodyHopsOnItsHeartbeatAndIsHeldStillOnceFound()
    {
        Navigator();
        nav.follow!.Position = new Vector3(100, 0, 100);
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var prize = new SceneObject("Prize");
        prize.Transform.Position = new Vector3(0, 0.45f, 0);
        prize.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
        var body = prize.AddComponent<Rigidbody>();
        var poi = nav.AddPOI(prize);
        prize.AddComponent<POIHeartbeatAnimator>();
        float top = 0;
        for (int i = 0; i < 8 * 60; i++) { host.Tick(); top = MathF.Max(top, prize.Transform.Position.Y); }
        Assert.True(top > 0.6f, $"never hopped: highest {top}");

        // found: lifted by hand, so the body stops falling
        poi.isVisited = true;
        host.Tick();
        Assert.True(body.IsKinematic);
        prize.Transform.Position = new Vector3(0, 3, 0);
        host.TickSeconds(0.5f);
        Assert.Equal(3f, prize.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(1200f, 12f, true)]   // a car driven into it
    [InlineData(1200f, 1f, false)]   // a car creeping against it
    [InlineData(2f, 15f, false)]     // a thrown crate piece
    public void FurnitureAHeavyFastBodyKnocksAwayComesBackTwentySecondsLater(float mass, float speed, bool knocked)
    {
        var chair = new SceneObject("Chair");
        var box = chair.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1, 0.5f); box.Center = new Vector3(0, 0.5f, 0);
        chair.AddComponent<KnockOver>();
        chair.AddComponent<ReaxctivteHouseObjs>().TimeToReactivate = OpenCity.Attractions.AttractionsContent.HousePropReturn;
        var hitter = new SceneObject("Hitter");
        hitter.Transform.Position = new Vector3(-4, 0.5f, 0);
        hitter.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var body = hitter.AddComponent<Rigidbody>();
        body.Mass = mass; body.UseGravity = false;
        host.Tick();
        body.Velocity = new Vector3(speed, 0, 0);
        Assert.Equal(knocked, host.TickUntil(() => !chair.ActiveSelf, 4 * 60));
        if (!knocked) return;
        hitter.SetActive(false);
        host.TickSeconds(19.5f);
        Assert.False(chair.ActiveSelf);
        host.TickSeconds(0.7f);
        Assert.True(chair.ActiveSelf);
    }
}
