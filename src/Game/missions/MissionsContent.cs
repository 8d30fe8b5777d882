using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using VantrelDemos;
using static OpenCity.Scenes.UiKit;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Missions;

/// <summary>Missions and navigation in the gameplay scene: the compass and mini-map, the full map, the targets and the discover areas.</summary>
public static partial class MissionsContent
{
    public const string MinimapRoot = "MinimapAllObj", MinimapPanel = "MinimapPanel", MinimapImage = "MinimapImage", CompassBar = "CompassBar";
    public const string FullMapRoot = "FullMap", FullMapImage = "FullMapImage", FullMapCloseButton = "FullMapCloseButton", Navigator = "CompassMiniMap", MapCameraName = "MinimapRenderCamera", ObjectivePoint = "ObjectiveMapPoint", FullMapOrbit = "FullMapOrbit", PlazaPrize = "PlazaPrize", FairPrize = "FairPrize", MapBlipsName = "MapBlips";
    /// <summary>Pixels of the mini-map's texture (square) and of the full map's.</summary>
    public const int MiniMapPixels = 256, FullMapWidth = 640, FullMapHeight = 360;

    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var minimap = Canvas(MinimapRoot, 1);
        gm.MinimapAllObj = minimap;

        // the compass bar across the top
        var bar = Panel(minimap.Transform, CompassBar, TopCentre, new Vector2(0, 165), new Vector2(820, 56), new Color(0.05f, 0.07f, 0.12f, 0.7f), 18, pivot: TopCentre);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        string[] names = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };
        var labels = new UiText?[names.Length];
        for (int i = 0; i < names.Length; i++)
            labels[i] = Text(bar.Transform, "Bearing_" + names[i], names[i], Centre, Vector2.Zero, new Vector2(70, 40), i % 2 == 0 ? 30 : 22, bold: i % 2 == 0,
                color: i == 0 ? UiStyle.Red : UiStyle.TextMain);
        Panel(bar.Transform, "CompassNeedle", BottomCentre, new Vector2(0, -2), new Vector2(4, 16), UiStyle.Gold, 2).GetComponent<Image>()!.RaycastTarget = false;
        var barIcons = Layer(bar.Transform, "CompassIcons");
        var shout = Text(minimap.Transform, "AnimatedTitle", "", TopCentre, new Vector2(0, 290), new Vector2(900, 60), 40, bold: true, color: UiStyle.Gold, pivot: TopCentre);

        // the mini-map: the top-down camera's picture with the target icons over it, and the player's arrow in the middle
        var panel = Panel(minimap.Transform, MinimapPanel, TopRight, new Vector2(-40, 160), new Vector2(280, 280), new Color(0.1f, 0.18f, 0.14f, 0.85f), 22, pivot: TopRight);
        var texture = new RenderTexture(MiniMapPixels, MiniMapPixels);
        var image = Panel(panel.Transform, MinimapImage, Centre, Vector2.Zero, new Vector2(260, 260), Color.White, 18).GetComponent<Image>()!;
        image.RenderTexture = texture;
        var icons = Layer(image.Transform, "MinimapIcons");
        var arrow = Panel(image.Transform, "PlayerArrow", Centre, Vector2.Zero, new Vector2(18, 18), UiStyle.Accent, 9, UiStyle.TextMain);
        arrow.GetComponent<Image>()!.RaycastTarget = false;
        Text(panel.Transform, "MinimapLabel", "MAP", TopCentre, new Vector2(0, 6), new Vector2(200, 30), UiStyle.SmallSize, bold: true);
        var screenLayer = Layer(minimap.Transform, "TargetIndicators");
        screenLayer.Transform.SetAsFirstSibling();

        var mapCam = MapCamera(MapCameraName, texture, 0);
        var area = image.SceneObject.AddComponent<MiniMapArea>();
        area.mapCamera = mapCam;
        var renderer = mapCam.SceneObject.AddComponent<MinimapRenderer>();
        renderer.mapCamera = mapCam; renderer.height = MapCameraHeight; renderer.frameInterval = 3;

        // the full map: a second camera over a wider area, opened with the full-screen state
        var full = Fill(minimap.Transform, FullMapRoot, new Color(0.02f, 0.03f, 0.06f, 0.9f));
        full.AddComponent<FocusScope>();
        var fullTexture = new RenderTexture(FullMapWidth, FullMapHeight);
        var fullImage = Panel(full.Transform, FullMapImage, Centre, Vector2.Zero, new Vector2(1600, 900), Color.White, 20).GetComponent<Image>()!;
        fullImage.RenderTexture = fullTexture;
        var fullIcons = Layer(fullImage.Transform, "FullMapIcons");
        Text(full.Transform, "FullMapTitle", "City map", TopCentre, new Vector2(0, 40), new Vector2(700, 50), UiStyle.HeadingSize, bold: true);
        // the full map owns the keyboard while open: its close button takes the full-screen key; it stands left of
        // the HUD's pause button, which is drawn above this canvas
        Button(full.Transform, FullMapCloseButton, GameInput.WithKey("Close", GameInput.MapFullScreen), TopRight, new Vector2(-290, 35), new Vector2(240, 85), UiStyle.Grey,
            () => { if (CompassMiniMap.Instance is { } n) n.MiniMapFullScreen = false; }, shortcut: GameInput.MapFullScreen);
        var follower = new SceneObject("FullMapFollower");
        var fullCam = MapCamera("FullMapRenderCamera", fullTexture, 1, follower.Transform);
        fullCam.Transform.LocalPosition = Vector3.Zero;
        var f = follower.AddComponent<FollowTarget>();
        f.moveSpeed = 20f; f.Enabled = false;
        follower.AddComponent<MapSetFullScreen>();
        var fullRenderer = fullCam.SceneObject.AddComponent<MinimapRenderer>();
        fullRenderer.IsFullMapTarget = true; fullRenderer.mapCamera = fullCam; fullRenderer.baseSize = 160f; fullRenderer.frameInterval = 1;
        fullRenderer.height = MapCameraHeight;
        var fullArea = fullImage.SceneObject.AddComponent<MiniMapArea>();
        fullArea.mapCamera = fullCam;
        // a drag on the full map orbits it round its centre: the chase camera's orbit, turning only, on a rig that
        // follows the map's follower while the map is open
        var orbitRig = new SceneObject(FullMapOrbit);
        var orbit = orbitRig.AddComponent<RotateCamWithTouch>();
        orbit.dragWithMouse = false;
        orbit.ChangeDravoCamCustom(1);
        orbit.minOrbitY = orbit.maxOrbitY = 0;
        orbit.orbitXSpeed = 400f;
        orbit.TPSOffset = Vector3.Zero; // aimed at the centre itself, or the map would lean off north
        orbit.playerCar = f;
        var keeper = orbitRig.AddComponent<MapOrbitKeeper>();
        keeper.orbit = orbit;
        keeper.Face();
        fullRenderer.turnWith = orbitRig.Transform;
        var drag = fullImage.SceneObject.AddComponent<CameraDrag>();
        drag.cam = orbit;
        fullArea.passDragsTo = drag;
        follower.SetActive(false);

        // the navigator and its controllers
        var navObj = new SceneObject(Navigator);
        var nav = navObj.AddComponent<CompassMiniMap>();
        nav.compassBar = bar; nav.miniMap = panel; nav.fullMap = full;
        nav.compassIconLayer = barIcons.Transform; nav.miniMapIconLayer = icons.Transform; nav.fullMapIconLayer = fullIcons.Transform;
        nav.screenLayer = screenLayer.Transform; nav.compassLabels = labels; nav.animatedText = shout;
        nav.miniMapCamera = mapCam; nav.fullMapCamera = fullCam;
        nav.audioSource = navObj.AddComponent<AudioSource>();
        navObj.AddComponent<PlayerFollow>();
        var controller = navObj.AddComponent<FullscreenMapController>();
        controller.fullMapRoot = full;
        full.SetActive(false);
        navObj.AddComponent<FullMapFollowerSwitch>().follower = follower;
        navObj.AddComponent<MiniMapScrollWheel>();

        var route = mapCam.SceneObject.AddComponent<MinimapRoute>();
        route.line = RouteLine(mapCam.SceneObject);
        route.lift = MapPlanHeight + 1.5f;

        // what the map cameras draw: the city's plan, and markers riding with the player and the vehicles
        BuildMapPlan(ctx.Map);
        foreach (var c in ctx.Characters) if (c.Exists()) MapMarker(c!.Transform, UiStyle.Accent, 4f);
        foreach (var (name, template) in ctx.Templates)
            if (template.Exists() && template.GetComponent<Dravo_Vehicle_Int>() is { } d)
                MapMarker(Body(d), name.Contains("Display") ? new Color(0.55f, 0.55f, 0.6f) : UiStyle.Orange, 5f);
        new SceneObject(MapBlipsName).AddComponent<MapBlips>();
        var targetSet = navObj.AddComponent<MinimapTargetSet>();
        targetSet.Scrptroutes = route;
        var onMap = navObj.AddComponent<ObjectiveOnMap>();
        onMap.route = route; onMap.point = new SceneObject(ObjectivePoint).Transform;
        nav.objectiveIcon = ObjectiveIcon();

        // every mode's camera can carry the map: a mini-map camera and the target chooser beside it
        foreach (var cam in new[] { gm.TpsCamera, gm.Dravo_camera, gm.HelicopterCmaera, gm.TankCmaera, gm.BoatCamera })
        {
            if (!cam.Exists()) continue;
            cam!.AddComponent<MinimapCamera>();
            cam.AddComponent<MinimapCameraTarget>();
            var view = cam.GetComponent<Camera>();
            if (view != null) view.CullingMask &= ~(1 << GameLayers.Minimap);
        }
        // the on-foot camera discovers areas: a small sensing body tagged like the camera
        if (gm.TpsCamera.Exists())
        {
            var body = gm.TpsCamera!.GetComponent<Rigidbody>() ?? gm.TpsCamera.AddComponent<Rigidbody>();
            body.IsKinematic = true; body.UseGravity = false;
            var s = gm.TpsCamera.AddComponent<SphereCollider>();
            s.IsTrigger = true; s.Radius = 0.4f;
        }

        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        level.initialPoiCount = 3;
        level.sphereMaterial = new Material(new Color(1f, 0.8f, 0.15f), "TargetSphere") { Emission = new Color(0.6f, 0.45f, 0.05f) };
        level.icons = TargetIcons();
        level.soundClips = new AudioClip?[] { Synth.Tone("TargetReached", 880f, 0.25f), Synth.Tone("TargetReached2", 660f, 0.3f) };
        Prizes(ctx, level.sphereMaterial);
        DiscoverAreas(ctx);
        BuildLevels(ctx, BuildUi(ctx));
        RegisterMapProbes();
    }

    static Camera MapCamera(string name, RenderTexture texture, int depth, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true; cam.OrthographicSize = 70f;
        cam.TargetTexture = texture;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = PlanGround;
        cam.NearClip = 1f; cam.FarClip = 100f;
        cam.Depth = -10 + depth;
        cam.CullingMask = 1 << GameLayers.Minimap;
        o.Transform.Position = new Vector3(0, MapCameraHeight, 0);
        o.Transform.Rotation = MathX.Euler(90, 0, 0);
        return cam;
    }

    static LineRenderer RouteLine(SceneObject owner)
    {
        var o = new SceneObject("MinimapRouteLine", owner.Transform) { Layer = GameLayers.Minimap };
        var line = o.AddComponent<LineRenderer>();
        line.Width = 2.5f;
        line.StartColor = line.EndColor = new Color(0.3f, 0.75f, 1f);
        line.Enabled = false;
        return line;
    }

    /// <summary>Target icons in pairs: before the visit (a ring with a dot), after it (a tick on green).</summary>
    static Texture?[] TargetIcons()
    {
        Texture Icon(Color ring, Color mid, bool tick)
        {
            var t = new Texture(32, 32) { Name = tick ? "TargetDone" : "Target" };
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f));
                    var c = d > 15 ? Color.Clear : d > 11 ? ring : d < 5 ? mid : new Color(0, 0, 0, 0.35f);
                    if (tick && d <= 11 && (MathF.Abs(y - (x + 4)) < 2 && x < 14 || MathF.Abs(y - (30 - x)) < 2 && x >= 12 && x < 26)) c = Color.White;
                    t.SetPixel(x, y, c);
                }
            t.Apply();
            return t;
        }
        return new Texture?[]
        {
            Icon(Color.White, new Color(1f, 0.8f, 0.15f), false), Icon(new Color(0.4f, 0.9f, 0.4f), new Color(0.4f, 0.9f, 0.4f), true),
            Icon(Color.White, new Color(1f, 0.4f, 0.2f), false), Icon(new Color(0.4f, 0.9f, 0.4f), new Color(0.4f, 0.9f, 0.4f), true),
        };
    }

    /// <summary>The objective's icon: a light diamond with a dark rim, tinted by the navigator's objective colour.</summary>
    static Texture ObjectiveIcon()
    {
        var t = new Texture(32, 32) { Name = "Objective" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float d = MathF.Abs(x - 15.5f) + MathF.Abs(y - 15.5f);
                t.SetPixel(x, y, d > 16 ? Color.Clear : d > 12 ? new Color(0.1f, 0.1f, 0.1f, 0.9f) : d < 4 ? new Color(1, 1, 1) : new Color(0.95f, 0.95f, 0.95f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Prizes standing in the city from the start: boxes with a body that hop while they wait to be found, picked up
    /// like the targets (and replaced by one) when the player reaches them.
    /// </summary>
    static void Prizes(GameplayContext ctx, Material? look)
    {
        var map = ctx.Map;
        var root = new SceneObject("Prizes");
        void Prize(string name, string title, Vector3 near)
        {
            var at = FreeSpot(map, near) + new Vector3(0, 0.45f, 0);
            var box = Shapes.Add(root.Transform, name, PrimitiveType.Box, at, new Vector3(0.9f), look ?? new Material(UiStyle.Gold, name));
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<Rigidbody>();
            body.Mass = 1f;
            var poi = box.AddComponent<PointOfInterest>();
            poi.title = title; poi.titleAlwaysVisible = true; poi.visitedText = title + " found!";
            poi.hideWhenVisited = true; poi.miniMapShowCircleAnimation = true;
            box.AddComponent<POIHeartbeatAnimator>();
        }
        if (map.StartPoints.Count > 0) Prize(PlazaPrize, "Plaza prize", map.StartPoints[0].Position + Vector3.Transform(new Vector3(3, 0, 14), map.StartPoints[0].Rotation));
        Prize(FairPrize, "Fair prize", map.FerrisWheelSpot.Position + new Vector3(0, 0, -13));
    }

    /// <summary>The nearest point to <paramref name="near"/>, on a growing ring, that no solid of the city covers.</summary>
    static Vector3 FreeSpot(CityMap map, Vector3 near)
    {
        bool Free(Vector3 p)
        {
            foreach (var s in map.Solids)
                if (p.X > s.Min.X - 1 && p.X < s.Max.X + 1 && p.Z > s.Min.Z - 1 && p.Z < s.Max.Z + 1 && s.Max.Y > 0.2f) return false;
            return true;
        }
        var at = near with { Y = 0 };
        for (int ring = 0; ring < 8; ring++)
            for (int k = 0; k < Math.Max(1, ring * 6); k++)
            {
                float a = k * MathF.Tau / Math.Max(1, ring * 6);
                var p = at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ring * 2f;
                if (Free(p)) return p;
            }
        return at;
    }

    // areas that say "Area Discovered!" the first time the on-foot camera comes in
    static void DiscoverAreas(GameplayContext ctx)
    {
        var root = new SceneObject("DiscoverAreas");
        var map = ctx.Map;
        void Area(string name, Vector3 at, float size)
        {
            var o = new SceneObject(name, root.Transform);
            o.Transform.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true; box.Size = new Vector3(size, 30, size); box.Center = new Vector3(0, 15, 0);
            o.AddComponent<DiscoverArea>();
        }
        Area("Fairground", (map.FerrisWheelSpot.Position + map.RollerCoasterSpot.Position) / 2, 70);
        Area("NightClubArea", map.ClubSpot.Position, 40);
        if (map.Water.Size.X > 0) Area("Harbour", map.Water.Center with { Y = 0 }, MathF.Min(map.Water.Size.X, map.Water.Size.Z));
    }
}
