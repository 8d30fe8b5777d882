/*
 * Runs the core fixture headless and checks how the map components react to the vehicle mode, to
 * being enabled and to the full map opening and closing. Two tests set CurrentVehicleType on the
 * game manager and advance the host before asserting, since the components take up the mode over
 * frames or after a delay. The third builds its own navigator and full map and leaves the mode
 * alone. xUnit constructs the class anew for each test, so every test has its own CoreFixture.
 */
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>The mini-map following the mode: the route's start, the renderer's camera, the rotation target, the full map's follower and its advert.</summary>
public sealed class MinimapFollowTests : IDisposable
{
    readonly CoreFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void TheRouteStartAndTheRenderersCameraFollowTheMode()
    {
        var gm = f.GM;
        var cams = new Dictionary<VehicleType, SceneObject>
        {
            [VehicleType.TPS] = gm.TpsCamera!,
            [VehicleType.Dravo] = gm.Dravo_camera!,
            [VehicleType.Helicopter] = gm.HelicopterCmaera!,
            [VehicleType.Tank] = gm.TankCmaera!,
            [VehicleType.Boat] = gm.BoatCamera!,
            [VehicleType.None] = gm.TpsCamera!,
        };
        // TPS and None share one camera, so the null check keeps the second visit from adding a
        // second MinimapCamera to it.
        foreach (var c in cams.Values) if (c.GetComponent<MinimapCamera>() == null) c.AddComponent<MinimapCamera>();
        var holder = new SceneObject("MapRig");
        var route = holder.AddComponent<MinimapRoute>();
        holder.AddComponent<MinimapTargetSet>().Scrptroutes = route;
        var renderer = holder.AddComponent<MinimapRenderer>();
        renderer.mapCamera = holder.AddComponent<Camera>();
        var fixedOne = new SceneObject("FullMapRig");
        var full = fixedOne.AddComponent<MinimapRenderer>();
        full.IsFullMapTarget = true;
        var given = gm.TpsCamera!.GetComponent<MinimapCamera>();
        full.minimapCameraToShow = given;
        foreach (var (mode, cam) in cams)
        {
            gm.CurrentVehicleType = mode;
            f.Host.Tick();
            Assert.Same(cam.Transform, route.StartPoint);
            Assert.Same(cam.GetComponent<MinimapCamera>(), renderer.minimapCameraToShow);
        }
        // TPS and None both resolve to the camera already given to the full map's renderer. Only a
        // mode with another camera can tell a renderer that keeps its camera from one that follows
        // the mode.
        gm.CurrentVehicleType = VehicleType.Boat;
        f.Host.Tick();
        Assert.Same(given, full.minimapCameraToShow);
    }

    [Fact]
    public void TheRotationTargetIsChosenHalfASecondAfterEnablingAndKeptWithoutAVehicle()
    {
        var gm = f.GM;
        var holder = new SceneObject("MapCam");
        // Kept inactive while it is assembled, so the delay starts at SetActive(true), after the
        // mode is set.
        holder.SetActive(false);
        var mc = holder.AddComponent<MinimapCamera>();
        var target = holder.AddComponent<MinimapCameraTarget>();
        gm.CurrentVehicleType = VehicleType.TPS;
        holder.SetActive(true);
        f.Host.TickSeconds(0.4f);
        Assert.Null(mc.objectToFollowRotation);
        // 0.4 s leaves the target empty and 0.2 s more makes 0.6 s, past the half second.
        f.Host.TickSeconds(0.2f);
        Assert.Same(gm.Chrecter_Selected!.Transform, mc.objectToFollowRotation);

        // driving with no vehicle chosen: the last target stays
        holder.SetActive(false);
        gm.CurrentVehicleType = VehicleType.Dravo;
        gm.Vehicle_Selected = null;
        holder.SetActive(true);
        f.Host.TickSeconds(0.6f);
        Assert.Same(gm.Chrecter_Selected.Transform, mc.objectToFollowRotation);

        // a later change of mode is not followed until the next enabling
        gm.Vehicle_Selected = f.Parked[VehicleType.Dravo];
        f.Host.TickSeconds(1f);
        Assert.Same(gm.Chrecter_Selected.Transform, mc.objectToFollowRotation);
        holder.SetActive(false); holder.SetActive(true);
        f.Host.TickSeconds(0.6f);
        Assert.Same(f.Parked[VehicleType.Dravo].Transform, mc.objectToFollowRotation);
    }

    [Fact]
    public void TheFullMapFollowsForAFifthOfASecondAndClosingItAsksForAnAdvert()
    {
        var navObj = new SceneObject("Nav");
        var nav = navObj.AddComponent<CompassMiniMap>();
        var fullRoot = new SceneObject("Full");
        nav.fullMap = fullRoot;
        var controller = navObj.AddComponent<FullscreenMapController>();
        controller.fullMapRoot = fullRoot;
        var follower = new SceneObject("Follower");
        follower.SetActive(false);
        var ft = follower.AddComponent<FollowTarget>();
        // Starts disabled on an inactive object, so finding it enabled after activation shows that
        // MapSetFullScreen switched it on.
        ft.Enabled = false;
        follower.AddComponent<MapSetFullScreen>();
        f.Host.Tick();

        follower.SetActive(true);
        f.Host.Tick();
        Assert.True(ft.Enabled);
        f.Host.TickSeconds(0.25f);
        Assert.False(ft.Enabled);

        // Cleared so that the single interstitial counted below can only come from closing the
        // map; opening it must ask for none.
        f.Host.Ads.Requests.Clear();
        nav.MiniMapFullScreen = true;
        Assert.True(fullRoot.ActiveSelf);
        Assert.DoesNotContain("Interstitial", f.Host.Ads.Requests);
        nav.MiniMapFullScreen = false;
        Assert.False(fullRoot.ActiveSelf);
        Assert.Single(f.Host.Ads.Requests, r => r == "Interstitial");
        // The instance is static and would otherwise outlive this test's scene.
        CompassMiniMap.Instance = null;
    }
}
