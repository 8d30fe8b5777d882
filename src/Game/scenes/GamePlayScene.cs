using System.Numerics;
using KavoTPS;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using OpenCity.Kits.Car;
using OpenCity.Kits.StandIns;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using Rotavel;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the "Game_Play" scene: the city, the 20 levels, the player characters, the five mode roots with their
/// cameras and canvases, the parked vehicles and their drivable counterparts, the panels, the in-game menu and the
/// traffic spawner. Every on-screen control has a unique object name and a keyboard shortcut shown on it.
/// </summary>
public static class GamePlayScene
{
    public const int LevelCount = 20;

    /// <summary>The vehicle templates of the last built scene (tests and tools).</summary>
    public static readonly Dictionary<string, SceneObject> Templates = new();

    public static IEnumerable<float>? Build() => Stages();

    static IEnumerable<float> Stages()
    {
        Templates.Clear();
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.0035f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var cityRoot = new SceneObject("City");
        var map = CityBuilder.Build(cityRoot.Transform);
        yield return 0.3f;

        // save points around the city, with the save panel and the jump list between them
        var savePoints = new SceneObject("SavePoints");
        SavePoints.Build(savePoints.Transform, map.SavePointSpots);

        var gmObj = new SceneObject("Game_Manager");
        var gm = gmObj.AddComponent<Game_Manager>();
        gm.dravo_settingss = DravoSettings.Instance;
        gm.IsTpsOn = false; // the traffic spawner follows the current mode's camera (a set on-foot flag would pin it to the on-foot camera)
        new SceneObject("VehiclePool").AddComponent<VehiclePoolManager>();
        if (SoundsManager.instance.Exists()) GameAudio.Configure(SoundsManager.instance);

        BuildLevels(gm, map);
        var vehicles = BuildVehicles(gm, map);
        yield return 0.55f;

        var hud = BuildHud(gm);
        BuildOnFoot(gm, map, hud, vehicles);
        BuildModes(gm, hud);
        yield return 0.85f;

        var traffic = new SceneObject("TrafficSpawner");
        traffic.AddComponent<TrafficSpawner>();
        traffic.AddComponent<FollowTarget>();
        yield return 1f;
    }

    // ---------------------------------------------------------------- levels, zones
    static void BuildLevels(Game_Manager gm, CityMap map)
    {
        var levels = new SceneObject("Levels");
        var starts = new SceneObject("StartPoints");
        var beacon = new Material(new Color(0.2f, 0.95f, 0.45f, 0.55f), "FinishBeacon") { Emission = new Color(0.1f, 0.7f, 0.3f), Transparent = true };
        for (int i = 0; i < LevelCount; i++)
        {
            var level = new SceneObject("Level_" + (i + 1), levels.Transform);
            gm.Levels.Add(level);
            var pose = i < map.StartPoints.Count ? map.StartPoints[i] : Pose.At(-20 + (i % 5) * 10, 0, -20 + (i / 5) * 10);
            var sp = new SceneObject("StartPoint_" + (i + 1), starts.Transform);
            sp.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            gm.Starting_point.Add(sp.Transform);
            gm.Total_Points.Add(i < 10 ? 100 + 50 * i : 250 + 75 * (i - 10));
            if (map.FinishSpots.Count > 0)
            {
                var spot = map.FinishSpots[i % map.FinishSpots.Count];
                var finish = new SceneObject("Finish_" + (i + 1), level.Transform) { Tag = "Finish" };
                finish.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
                var box = finish.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(6, 4, 6);
                box.Center = new Vector3(0, 2, 0);
                Characters.Part(finish.Transform, PrimitiveType.Cylinder, new Vector3(0, 4, 0), new Vector3(5, 4, 5), beacon, "Beacon");
            }
        }

        var hazards = new SceneObject("Hazards");
        var red = new Material(new Color(0.85f, 0.12f, 0.1f), "Hazard");
        var white = new Material(new Color(0.95f, 0.95f, 0.95f), "HazardStripe");
        for (int i = 0; i < map.HazardSpots.Count; i++)
        {
            var h = new SceneObject("Hazard_" + (i + 1), hazards.Transform) { Tag = "Failed" };
            h.Transform.SetPositionAndRotation(map.HazardSpots[i].Position, map.HazardSpots[i].Rotation);
            var col = h.AddComponent<BoxCollider>();
            col.Size = new Vector3(4, 1.2f, 1); col.Center = new Vector3(0, 0.6f, 0);
            // the barriers never move: the host merges them into the city's chunks
            Characters.Part(h.Transform, PrimitiveType.Box, new Vector3(0, 0.6f, 0), new Vector3(4, 1.2f, 1), red, "Barrier").GetComponent<MeshRenderer>()!.IsStatic = true;
            Characters.Part(h.Transform, PrimitiveType.Box, new Vector3(0, 0.7f, 0), new Vector3(4.02f, 0.25f, 1.02f), white, "Stripe").GetComponent<MeshRenderer>()!.IsStatic = true;
        }

        var indoor = new SceneObject("IndoorZones");
        for (int i = 0; i < map.IndoorZones.Count; i++)
        {
            var a = map.IndoorZones[i];
            var z = new SceneObject("Indoor_" + (i + 1), indoor.Transform) { Tag = "inhouse" };
            z.Transform.Position = a.Center;
            var col = z.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = a.Size;
        }
    }

    // ---------------------------------------------------------------- vehicles
    sealed class Kind(string name, VehicleType type, Color paint, SimpleDriveKind drive, Vector3 size, float exitSide)
    {
        public string Name = name; public VehicleType Type = type; public Color Paint = paint; public SimpleDriveKind Drive = drive;
        public Vector3 Size = size; public float ExitSide = exitSide;
        public SceneObject Display = null!, Drivable = null!;
    }

    static Transform Model(Kind k, Transform root) => k.Name switch
    {
        "Car" => VehicleModels.Car(root, k.Paint),
        "Bike" => VehicleModels.Bike(root, k.Paint),
        "Tank" => VehicleModels.Tank(root, k.Paint),
        "Helicopter" => VehicleModels.Helicopter(root, k.Paint),
        _ => VehicleModels.Boat(root, k.Paint),
    };

    static void MakeTemplates(Kind k)
    {
        k.Display = SceneObject.CreateTemplate(k.Name + "_Display");
        k.Drivable = SceneObject.CreateTemplate(k.Name + "_Drive");
        foreach (var t in new[] { k.Display, k.Drivable })
        {
            bool drive = t == k.Drivable;
            var id = t.AddComponent<Dravo_Vehicle_Int>();
            id.vehicleType = k.Type;
            var model = Model(k, t.Transform);
            // the tank's moving body carries its collider, exit point and (when driven) its drive
            var holder = k.Type == VehicleType.Tank ? model : t.Transform;
            var exit = new SceneObject("Position", holder);
            exit.Transform.LocalPosition = new Vector3(-(k.Size.X / 2 + 1.3f) * k.ExitSide, 0, 0);
            var solid = holder.SceneObject.AddComponent<BoxCollider>();
            solid.Size = k.Size; solid.Center = new Vector3(0, k.Size.Y / 2, 0);
            if (drive || k.Type != VehicleType.Helicopter)
            {
                var body = holder.SceneObject.AddComponent<Rigidbody>();
                body.Mass = k.Type == VehicleType.Tank ? 40000 : k.Name == "Bike" ? 250 : 1300;
                body.IsKinematic = true;
            }
            var spin = model.FindDeep("MainRotor");
            if (drive)
            {
                var d = t.AddComponent<SimpleVehicleDrive>();
                d.kind = k.Drive;
                d.body = holder == t.Transform ? null : holder;
                if (k.Type == VehicleType.Tank) { d.maxSpeed = 9; d.turnSpeed = 40; }
                if (k.Type == VehicleType.Helicopter) { d.maxSpeed = 30; d.turnSpeed = 60; }
                holder.SceneObject.AddComponent<Vehicle_collision>();
                var hum = t.AddComponent<AudioSource>();
                hum.Clip = EngineHum(k.Type);
                hum.Loop = true; hum.PlayOnAwake = true; hum.Volume = 0.25f; hum.SpatialBlend = 1;
                if (spin != null) spin.SceneObject.AddComponent<Spin>();
                var tail = model.FindDeep("TailRotor");
                if (tail != null) tail.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(1440, 0, 0);
            }
            else
            {
                var triggers = new SceneObject("Triggers", t.Transform);
                var zone = new SceneObject("GetInZone", triggers.Transform) { Tag = "DravoInOut" };
                var z = zone.AddComponent<BoxCollider>();
                z.IsTrigger = true;
                z.Size = k.Size + new Vector3(3, 1, 3);
                z.Center = new Vector3(0, k.Size.Y / 2, 0);
            }
        }
        k.Display.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = k.Drivable;
        k.Drivable.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = k.Display;
        Templates[k.Display.Name] = k.Display;
        Templates[k.Drivable.Name] = k.Drivable;
    }

    static readonly Dictionary<VehicleType, AudioClip> hums = new();
    static AudioClip EngineHum(VehicleType t)
    {
        if (!hums.TryGetValue(t, out var c))
            hums[t] = c = Synth.Engine("Engine" + t, t switch { VehicleType.Tank => 38f, VehicleType.Helicopter => 24f, VehicleType.Boat => 55f, _ => 70f });
        return c;
    }

    static Dictionary<string, Kind> BuildVehicles(Game_Manager gm, CityMap map)
    {
        var kinds = new Dictionary<string, Kind>
        {
            ["Car"] = new("Car", VehicleType.Dravo, new Color(0.85f, 0.15f, 0.12f), SimpleDriveKind.Ground, new Vector3(2f, 1.6f, 4.4f), 1),
            ["Bike"] = new("Bike", VehicleType.Dravo, new Color(0.1f, 0.35f, 0.85f), SimpleDriveKind.Ground, new Vector3(0.8f, 1.3f, 2.2f), 1),
            ["Tank"] = new("Tank", VehicleType.Tank, new Color(0.36f, 0.42f, 0.25f), SimpleDriveKind.Ground, new Vector3(3.4f, 2.4f, 6.2f), 1),
            ["Helicopter"] = new("Helicopter", VehicleType.Helicopter, new Color(0.95f, 0.7f, 0.1f), SimpleDriveKind.Air, new Vector3(2.4f, 3f, 7f), 1),
            ["Boat"] = new("Boat", VehicleType.Boat, new Color(0.95f, 0.95f, 0.95f), SimpleDriveKind.Water, new Vector3(2.4f, 1.6f, 6.2f), 1),
        };
        foreach (var k in kinds.Values) MakeTemplates(k);

        var parked = new SceneObject("AllVehiclesModelsObj");
        parked.SetActive(false); // shown one frame after the start
        gm.AllVehiclesModelsObj = parked;
        void Park(Kind k, Pose at, string name)
        {
            var copy = SceneObject.Instantiate(k.Display, at.Position, at.Rotation, parked.Transform);
            copy.Name = name;
        }
        Park(kinds["Car"], map.CarSpot, "Car_Parked");
        Park(kinds["Bike"], new Pose(map.CarSpot.Position + Vector3.Transform(new Vector3(4, 0, 0), map.CarSpot.Rotation), map.CarSpot.Rotation), "Bike_Parked");
        Park(kinds["Tank"], map.TankSpot, "Tank_Parked");
        Park(kinds["Helicopter"], map.HelicopterSpot, "Helicopter_Parked");
        var waterY = map.Water.Center.Y + map.Water.Size.Y / 2;
        var boatAt = map.BoatSpot;
        Park(kinds["Boat"], new Pose(new Vector3(boatAt.Position.X, MathF.Max(boatAt.Position.Y, waterY), boatAt.Position.Z), boatAt.Rotation), "Boat_Parked");
        for (int i = 0; i < Math.Min(3, map.StreetSpots.Count); i++) Park(kinds["Car"], map.StreetSpots[i], "Car_Parked_" + (i + 2));
        return kinds;
    }

    // ---------------------------------------------------------------- UI helpers
    static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.82f);
    static readonly Color ButtonBlue = new(0.16f, 0.5f, 0.95f);
    static readonly Color ButtonGreen = new(0.15f, 0.7f, 0.35f);
    static readonly Color ButtonRed = new(0.85f, 0.25f, 0.2f);
    static readonly Color ButtonGrey = new(0.3f, 0.33f, 0.38f);

    static SceneObject CanvasRoot(string name, Transform? parent, int sortOrder)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    static SceneObject Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 22;
        if (!active) o.SetActive(false);
        return o;
    }

    static SceneObject FullPanel(string name, Transform parent, bool active = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        if (!active) o.SetActive(false);
        return o;
    }

    static UiText Label(string name, Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 40, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var t = o.AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Bold = bold;
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
        return t;
    }

    static Button Btn(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Key key, Action? onClick, bool active = true, Key alt = Key.None, params SceneObject?[] skipWhile)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 18;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = new SceneObject(name + "_Label", o.Transform);
        text.AddComponent<UiRect>().Stretch(6);
        var t = text.AddComponent<UiText>();
        t.Text = label; t.FontSize = size.Y > 90 ? 34 : 28; t.Bold = true;
        var k = o.AddComponent<KeyShortcut>();
        k.key = key; k.altKey = alt;
        foreach (var s in skipWhile) k.skipWhileActive.Add(s);
        if (!active) o.SetActive(false);
        return b;
    }

    static readonly Vector2 Center = new(0.5f, 0.5f), TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1), TopCenter = new(0.5f, 0), BottomCenter = new(0.5f, 1);

    static Action WithClick(Action a) => () => { GameAudio.PlayClick(); a(); };

    // ---------------------------------------------------------------- shared HUD: get-out, pause, panels, advert
    sealed class Hud { public SceneObject Root = null!; }

    static Hud BuildHud(Game_Manager gm)
    {
        var hud = new Hud { Root = CanvasRoot("HudCanvas", null, 10) };
        var t = hud.Root.Transform;

        gm.Complete_Panel = FullPanel("CompletePanel", t);
        gm.Failed_Panel = FullPanel("FailedPanel", t);
        gm.Pause_Panel = FullPanel("PausePanel", t);
        gm.ShowInterGamePlayPanel = FullPanel("AdvertPanel", t);

        gm.CarOutButtn = Btn("CarOutButton", t, "Get out [F]", BottomRight, new Vector2(-40, -300), new Vector2(260, 110), ButtonRed, Key.F, WithClick(gm.CarOutFun), active: false);
        Btn("PauseButton", t, "Pause [Esc]", TopRight, new Vector2(-40, 40), new Vector2(220, 90), ButtonGrey, Key.Escape, gm.Paused_Fun, true, Key.P,
            gm.Pause_Panel, gm.Failed_Panel, gm.Complete_Panel);
        // the panels cover the HUD's own buttons
        foreach (var cover in new[] { gm.Complete_Panel, gm.Failed_Panel, gm.Pause_Panel, gm.ShowInterGamePlayPanel })
            cover.Transform.SetAsLastSibling();

        // complete
        var c = Panel("CompleteCard", gm.Complete_Panel.Transform, Center, Vector2.Zero, new Vector2(900, 560), PanelColor);
        Label("CompleteTitle", c.Transform, "Level complete!", TopCenter, new Vector2(0, 60), new Vector2(800, 90), 64, true);
        Label("CompletePointsCaption", c.Transform, "Points", Center, new Vector2(-160, -60), new Vector2(300, 60), 38);
        gm.points_text = Label("CompletePointsText", c.Transform, "0", Center, new Vector2(160, -60), new Vector2(300, 60), 44, true);
        Label("CompleteTotalCaption", c.Transform, "Coins", Center, new Vector2(-160, 20), new Vector2(300, 60), 38);
        gm.Total_Points_text = Label("CompleteTotalText", c.Transform, "0", Center, new Vector2(160, 20), new Vector2(300, 60), 44, true);
        Btn("CompleteHomeButton", c.Transform, "Home [Backspace]", BottomCenter, new Vector2(-210, -50), new Vector2(360, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));
        Btn("CompleteNextButton", c.Transform, "Next [Enter]", BottomCenter, new Vector2(210, -50), new Vector2(360, 110), ButtonGreen, Key.Enter, () => gm.GP_Buttons_Fun("Next"), true, Key.KeypadEnter);

        // failed
        var f = Panel("FailedCard", gm.Failed_Panel.Transform, Center, Vector2.Zero, new Vector2(900, 460), PanelColor);
        Label("FailedTitle", f.Transform, "Mission failed", TopCenter, new Vector2(0, 70), new Vector2(800, 90), 64, true);
        Btn("FailedHomeButton", f.Transform, "Home [Backspace]", BottomCenter, new Vector2(-210, -60), new Vector2(360, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));
        Btn("FailedRestartButton", f.Transform, "Restart [R]", BottomCenter, new Vector2(210, -60), new Vector2(360, 110), ButtonBlue, Key.R, () => gm.GP_Buttons_Fun("Restart"));

        // pause
        var p = Panel("PauseCard", gm.Pause_Panel.Transform, Center, Vector2.Zero, new Vector2(700, 620), PanelColor);
        Label("PauseTitle", p.Transform, "Paused", TopCenter, new Vector2(0, 60), new Vector2(600, 90), 64, true);
        Btn("PauseResumeButton", p.Transform, "Resume [Esc]", Center, new Vector2(0, -40), new Vector2(420, 110), ButtonGreen, Key.Escape, () => gm.GP_Buttons_Fun("Resume"), true, Key.P);
        Btn("PauseRestartButton", p.Transform, "Restart [R]", Center, new Vector2(0, 90), new Vector2(420, 110), ButtonBlue, Key.R, () => gm.GP_Buttons_Fun("Restart"));
        Btn("PauseHomeButton", p.Transform, "Home [Backspace]", Center, new Vector2(0, 220), new Vector2(420, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));

        // the advert panel shown every 45 s
        var a = Panel("AdvertCard", gm.ShowInterGamePlayPanel.Transform, Center, Vector2.Zero, new Vector2(860, 420), PanelColor);
        Label("AdvertTitle", a.Transform, "A short advert break?", TopCenter, new Vector2(0, 70), new Vector2(780, 90), 52, true);
        var advert = gm.ShowInterGamePlayPanel;
        Btn("AdvertCloseButton", a.Transform, "Not now [N]", BottomCenter, new Vector2(-200, -60), new Vector2(340, 110), ButtonGrey, Key.N, WithClick(() => advert.SetActive(false)));
        Btn("AdvertWatchButton", a.Transform, "Watch [Y]", BottomCenter, new Vector2(200, -60), new Vector2(340, 110), ButtonGreen, Key.Y, WithClick(() => { advert.SetActive(false); gm.ShowIntertialInGameply(); }));
        // the panels' keys work while the game stands still; getting out does not
        foreach (var k in hud.Root.GetComponentsInChildren<KeyShortcut>(includeInactive: true)) k.worksWhilePaused = true;
        gm.CarOutButtn.GetComponent<KeyShortcut>()!.worksWhilePaused = false;
        return hud;
    }

    // ---------------------------------------------------------------- on foot
    static void BuildOnFoot(Game_Manager gm, CityMap map, Hud hud, Dictionary<string, Kind> kinds)
    {
        var root = new SceneObject("TPS_AllObj");
        gm.TPS_AllObj = root;

        var cam = new SceneObject("TpsCamera", root.Transform) { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<KavoCameraController>();
        cam.Transform.Position = new Vector3(0, 3, -6);
        gm.TpsCamera = cam;

        // the gift box the planes drop
        var giftBox = SceneObject.CreateTemplate("GiftBox");
        giftBox.Tag = "gft";
        VehicleModels.GiftBox(giftBox.Transform);
        var boxCol = giftBox.AddComponent<BoxCollider>();
        boxCol.Size = new Vector3(1.3f, 1.2f, 1.3f);
        giftBox.AddComponent<Rigidbody>().Mass = 50;
        giftBox.Transform.GetChild(0).SceneObject.AddComponent<Animator>().Enabled = false;
        var dropAt = new SceneObject("Position", giftBox.Transform);
        dropAt.Transform.LocalPosition = new Vector3(0, -1, 6);

        var planes = new SceneObject("GiftPlanes");
        for (int i = 0; i < Characters.Count; i++)
        {
            var look = Characters.All[i];
            var c = Characters.Build(i, root.Transform);
            c.Layer = Layers.IgnoreRaycast;
            c.SetActive(false);
            var body = c.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = 70;
            var capsule = c.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f; capsule.Height = 1.8f * look.Height; capsule.Center = new Vector3(0, 0.9f * look.Height, 0);
            var sense = c.AddComponent<CapsuleCollider>();
            sense.IsTrigger = true;
            sense.Radius = 0.6f; sense.Height = 2f * look.Height; sense.Center = new Vector3(0, 1f * look.Height, 0);
            c.AddComponent<KavoCharacterController>();
            var tps = c.AddComponent<TPS_Collision>();
            c.AddComponent<Vehicle_collision>();
            c.AddComponent<KavoHealth>();
            var chest = c.Transform.FindDeep("Chest")!;
            var jet = new SceneObject("JetPack", chest);
            jet.SetActive(false);
            var metal = new Material(new Color(0.55f, 0.57f, 0.6f), "JetPack");
            Characters.Part(jet.Transform, PrimitiveType.Cylinder, new Vector3(-0.1f, 0.05f, -0.2f), new Vector3(0.12f, 0.22f, 0.12f), metal);
            Characters.Part(jet.Transform, PrimitiveType.Cylinder, new Vector3(0.1f, 0.05f, -0.2f), new Vector3(0.12f, 0.22f, 0.12f), metal);
            tps.JetPackModel = jet;
            var wings = new SceneObject("Wings", chest);
            wings.SetActive(false);
            Characters.Part(wings.Transform, PrimitiveType.Box, new Vector3(0, 0.1f, -0.18f), new Vector3(2.4f, 0.04f, 0.5f), new Material(new Color(0.9f, 0.9f, 0.95f), "Wings"));
            tps.WingsModel = wings;
            // accessories, skins and the worn mask, cap and glasses chosen in the menu
            OpenCity.Frontend.GameplayDressing.Dress(c, i);
            gm.ChrectersGP.Add(c);

            var model = Characters.Build(i, null);
            model.Name = look.Name + "_Model";
            model.SetActive(false);
            gm.ChrectersModelsGp.Add(model);

            var plane = new SceneObject("GiftPlane_" + (i + 1), planes.Transform);
            plane.SetActive(false);
            var pm = VehicleModels.GiftPlane(plane.Transform, look.Shirt);
            var prop = pm.FindDeep("Propeller");
            if (prop != null) prop.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 1800);
            plane.AddComponent<GiftPlaneFlight>().giftBoxTemplate = giftBox;
            gm.GiftPlanesAll.Add(plane);
        }

        var canvas = CanvasRoot("TpsCanvas", root.Transform, 0);
        gm.Tps_Convas = canvas;
        var ct = canvas.Transform;
        gm.KavoScopeSystemUIScrpt = new SceneObject("ScopeDisplay", ct).AddComponent<KavoScopeSystemUIScrpt>();
        Label("TpsHint", ct, "WASD / arrows: move   Shift: run   Space: jump   Q/E or right mouse: camera", BottomLeft, new Vector2(30, -30), new Vector2(1300, 50), 28).Alignment = TextAnchor.MiddleLeft;

        gm.CarInButtn = Btn("CarInButton", ct, "Get in [F]", BottomRight, new Vector2(-40, -300), new Vector2(260, 110), ButtonGreen, Key.F, WithClick(gm.CarInFun), active: false);
        gm.FlyButton = Btn("FlyButton", ct, "Fly [G]", BottomRight, new Vector2(-40, -170), new Vector2(200, 100), ButtonBlue, Key.G, WithClick(gm.ToggleFlyingFun));
        gm.HookButton = Btn("HookButton", ct, "Hook [H]", BottomRight, new Vector2(-260, -170), new Vector2(200, 100), ButtonBlue, Key.H, GameAudio.PlayClick);
        for (int d = 1; d <= 3; d++)
        {
            int n = d;
            Btn("DanceButton_" + d, ct, $"Dance {d} [{6 + d}]", BottomRight, new Vector2(-40 - (3 - d) * 190, -40), new Vector2(170, 90), ButtonGrey, Key.Alpha6 + d, () => gm.PlayAnimationsFun(n));
        }

        // altitude slider while flying
        var alt = new SceneObject("AltitudeControl", ct);
        alt.AddComponent<UiRect>().At(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(80, 520));
        var sliderObj = new SceneObject("AltitudeSlider", alt.Transform);
        sliderObj.AddComponent<UiRect>().Stretch();
        var track = sliderObj.AddComponent<Image>();
        track.Color = new Color(0.1f, 0.12f, 0.16f, 0.7f);
        track.CornerRadius = 30;
        var slider = sliderObj.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.TargetGraphic = track;
        var gaugeObj = new SceneObject("AltitudeGauge", sliderObj.Transform);
        gaugeObj.AddComponent<UiRect>().Stretch(8);
        var gauge = gaugeObj.AddComponent<Image>();
        gauge.Color = new Color(0.3f, 0.75f, 1f);
        gauge.Type = ImageType.Filled; gauge.FillMethod = FillMethod.Vertical;
        gauge.RaycastTarget = false;
        slider.Fill = gauge;
        Label("AltitudeHint", sliderObj.Transform, "Up [X]\nDown [Z]", TopCenter, new Vector2(0, -70), new Vector2(160, 70), 22);
        var up = alt.AddComponent<SliderUpDownChrecter>();
        up.UsedSlider = slider; up.FillImage = gauge;
        slider.OnValueChanged.AddListener(_ => up.SliderVlueChgeFun());
        alt.AddComponent<SliderKeys>().slider = slider;

        BuildInGameMenu(gm, ct, map, kinds);
    }

    static Texture SkinTexture(int s)
    {
        var tex = new Texture(16, 16) { Name = "Skin" + s, Smooth = false };
        var a = s switch { 0 => Color.White, 1 => new Color(1f, 0.85f, 0.3f), 2 => new Color(0.5f, 1f, 0.6f), _ => new Color(0.7f, 0.7f, 1f) };
        var b = new Color(a.R * 0.55f, a.G * 0.55f, a.B * 0.55f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                tex.SetPixel(x, y, s == 0 ? a : (s == 1 ? (y / 4) % 2 == 0 : s == 2 ? ((x / 4) + (y / 4)) % 2 == 0 : (x / 3) % 2 == 0) ? a : b);
        tex.Apply();
        return tex;
    }

    // ---------------------------------------------------------------- in-game menu
    static void BuildInGameMenu(Game_Manager gm, Transform ct, CityMap map, Dictionary<string, Kind> kinds)
    {
        var menuRoot = new SceneObject("InGameMenu", ct);
        menuRoot.AddComponent<UiRect>().Stretch();
        menuRoot.AddComponent<Animator>();
        menuRoot.AddComponent<CloseOnOffState>();
        var m = menuRoot.AddComponent<MobileGamePlayMange>();
        Btn("MenuButton", ct, "Menu [M]", TopLeft, new Vector2(40, 40), new Vector2(220, 90), ButtonBlue, Key.M, WithClick(() => menuRoot.SetActive(true)), true, Key.None, menuRoot);

        // tall enough for the five buttons and, below them, the close button
        var main = Panel("MenuMainPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 800), PanelColor);
        Label("MenuTitle", main.Transform, "Menu", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 56, true);
        string[] texts = { "cars", "bikes", "tanks", "helicopter", "chrecters" };
        string[] names = { "MenuCarsButton", "MenuBikesButton", "MenuTanksButton", "MenuHelicoptersButton", "MenuSkinsButton" };
        string[] labels = { "Cars [1]", "Bikes [2]", "Tanks [3]", "Helicopters [4]", "Skins [5]" };
        for (int i = 0; i < texts.Length; i++)
        {
            string code = texts[i];
            Btn(names[i], main.Transform, labels[i], TopCenter, new Vector2(0, 150 + i * 105), new Vector2(520, 90), ButtonBlue, Key.Alpha1 + i, () => m.ButtonsAllMobileFun(code));
        }
        Btn("MenuCloseButton", main.Transform, "Close [M]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.M, m.HomeButtonOffMobile);
        m.MainBgPanel = main;

        var spots = new SceneObject("MenuSpots");
        Transform Spot(string name, Pose near, Vector3 offset)
        {
            var s = new SceneObject(name, spots.Transform);
            s.Transform.SetPositionAndRotation(near.Position + Vector3.Transform(offset, near.Rotation), near.Rotation);
            return s.Transform;
        }
        SceneObject VehiclePanel(string panelName, string prefix, string title, Kind k, Transform spot, string back)
        {
            var p = Panel(panelName, menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 560), PanelColor, active: false);
            Label(prefix + "Title", p.Transform, title, TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
            var order = Btn(prefix + "OrderButton", p.Transform, $"Order by air [O]", TopCenter, new Vector2(0, 160), new Vector2(560, 100), ButtonGreen, Key.O, null);
            var ob = order.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            ob.ThisButtonVehiclePrefeb = k.Display;
            var go = Btn(prefix + "SpawnButton", p.Transform, $"Go to the {k.Name.ToLowerInvariant()} [T]", TopCenter, new Vector2(0, 280), new Vector2(560, 100), ButtonBlue, Key.T, null);
            var gb = go.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            gb.UseSpwnPosition = true;
            gb.ObjPostion = spot;
            // the player is taken to the vehicle: the menu closes so the way there is free to see
            var menuAnimator = menuRoot.GetComponent<Animator>()!;
            go.OnClick.AddListener(() => menuAnimator.Play("off"));
            Btn(prefix + "BackButton", p.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun(back));
            return p;
        }
        var bikeSpot = new Pose(map.CarSpot.Position + Vector3.Transform(new Vector3(4, 0, 0), map.CarSpot.Rotation), map.CarSpot.Rotation);
        m.CarsPanel = VehiclePanel("CarsPanel", "Cars", "Cars", kinds["Car"], Spot("CarSpot", map.CarSpot, new Vector3(-3.5f, 0, 0)), "carsback");
        m.BikesPanel = VehiclePanel("BikesPanel", "Bikes", "Bikes", kinds["Bike"], Spot("BikeSpot", bikeSpot, new Vector3(2.5f, 0, 0)), "bikesback");
        m.TanksPanel = VehiclePanel("TanksPanel", "Tanks", "Tanks", kinds["Tank"], Spot("TankSpot", map.TankSpot, new Vector3(-4.5f, 0, 0)), "tanksback");
        m.HelicopetrPanel = VehiclePanel("HelicoptersPanel", "Helicopters", "Helicopters", kinds["Helicopter"], Spot("HelicopterSpot", map.HelicopterSpot, new Vector3(-4f, 0, 0)), "helicopterback");

        var chars = Panel("ChrectersPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 460), PanelColor, active: false);
        Label("ChrectersTitle", chars.Transform, "Character", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
        Btn("ChrectersSkinsButton", chars.Transform, "Skins [K]", TopCenter, new Vector2(0, 180), new Vector2(520, 100), ButtonBlue, Key.K, () => m.ButtonsAllMobileFun("chrectersSkins"));
        Btn("ChrectersBackButton", chars.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun("chrectersback"));
        m.ChrectersPanel = chars;

        var skins = Panel("ChrectersSkinsPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(1000, 520), PanelColor, active: false);
        Label("SkinsTitle", skins.Transform, "Skins", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            var b = Btn("SkinButton_" + i, skins.Transform, $"[{i + 1}]", TopCenter, new Vector2(-345 + i * 230, 170), new Vector2(200, 200), Color.White, Key.Alpha1 + i, () => m.SkinSelectFunGamePlay(n));
            m.SkinButtons.Add(b);
        }
        Btn("SkinsBackButton", skins.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun("chrectersSkinsback"));
        m.ChrectersSkinsPanel = skins;
    }

    // ---------------------------------------------------------------- vehicle modes and the mini-map
    static void BuildModes(Game_Manager gm, Hud hud)
    {
        SceneObject Mode(string rootName, string camName, string canvasName, string hint, float distance, float height, out SceneObject cam, out SceneObject canvas)
        {
            var root = new SceneObject(rootName);
            cam = new SceneObject(camName, root.Transform) { Tag = "MainCamera" };
            cam.AddComponent<Camera>().FieldOfView = 62;
            cam.AddComponent<AudioListener>();
            var follow = cam.AddComponent<VehicleFollowCamera>();
            follow.distance = distance; follow.height = height;
            canvas = CanvasRoot(canvasName, root.Transform, 0);
            Label(canvasName + "Hint", canvas.Transform, hint, BottomLeft, new Vector2(30, -30), new Vector2(1300, 50), 28).Alignment = TextAnchor.MiddleLeft;
            root.SetActive(false);
            return root;
        }

        gm.DravoAllObj = Mode("DravoAllObj", "DravoCamera", "DravoCanvas", "W/S or arrows: drive and brake   A/D: steer   F: get out", 8, 3, out var dcam, out var dcanvas);
        gm.Dravo_camera = dcam;
        var scheme = Btn("ControlSchemeButton", dcanvas.Transform, "Touch pad [C]", TopLeft, new Vector2(40, 40), new Vector2(320, 90), ButtonBlue, Key.C, WithClick(gm.Control_Change_GP));
        scheme.SceneObject.AddComponent<ControlSchemeLabel>().label = scheme.GetComponentInChildren<UiText>();

        gm.HelicopterAllObj = Mode("HelicopterAllObj", "HelicopterCamera", "HelicopterCanvas", "W/S: forward and back   A/D: turn   Space / C: climb and sink   F: get out", 14, 5, out var hcam, out var hcanvas);
        gm.HelicopterCmaera = hcam;
        gm.HelicopterConvas = hcanvas;
        var gc = hcanvas.AddComponent<GameCanvas>();
        var throttle = new SceneObject("ThrottleSlider", hcanvas.Transform);
        throttle.AddComponent<UiRect>().At(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(70, 460));
        var trackImg = throttle.AddComponent<Image>();
        trackImg.Color = new Color(0.1f, 0.12f, 0.16f, 0.7f);
        trackImg.CornerRadius = 28;
        var ts = throttle.AddComponent<Slider>();
        ts.Direction = SliderDirection.BottomToTop;
        ts.MinValue = 0; ts.MaxValue = 1;
        var fillObj = new SceneObject("ThrottleFill", throttle.Transform);
        fillObj.AddComponent<UiRect>().Stretch(8);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = new Color(1f, 0.7f, 0.2f); fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Vertical; fill.RaycastTarget = false;
        ts.Fill = fill;
        gc.slider_Propeller = ts;

        gm.TankAllObj = Mode("TankAllObj", "TankCamera", "TankCanvas", "W/S: drive   A/D: turn the hull   F: get out", 11, 5, out var tcam, out _);
        gm.TankCmaera = tcam;
        gm.BoatControllerObj = Mode("BoatControllerObj", "BoatCamera", "BoatCanvas", "W/S: throttle   A/D: steer   F: get out", 10, 4, out var bcam, out _);
        gm.BoatCamera = bcam;

        var minimap = CanvasRoot("MinimapAllObj", null, 1);
        var mapPanel = Panel("MinimapPanel", minimap.Transform, TopRight, new Vector2(-300, 160), new Vector2(260, 260), new Color(0.1f, 0.18f, 0.14f, 0.75f));
        Label("MinimapLabel", mapPanel.Transform, "MAP", TopCenter, new Vector2(0, 20), new Vector2(200, 40), 26, true);
        gm.MinimapAllObj = minimap;
    }
}

/// <summary>Moves a slider with two keys (the altitude slider on the desktop).</summary>
public sealed class SliderKeys : Component
{
    public Slider? slider;
    public Key up = Key.X, down = Key.Z, altUp = Key.PageUp, altDown = Key.PageDown;
    /// <summary>Share of the slider's range per second.</summary>
    public float rate = 0.35f;

    public override void OnUpdate()
    {
        if (slider == null || !slider.IsActiveAndEnabled || !slider.Interactable) return;
        float dir = 0;
        if (Input.GetKey(up) || Input.GetKey(altUp)) dir += 1;
        if (Input.GetKey(down) || Input.GetKey(altDown)) dir -= 1;
        if (dir != 0) slider.Value += dir * rate * (slider.MaxValue - slider.MinValue) * Time.UnscaledDeltaTime;
    }
}
