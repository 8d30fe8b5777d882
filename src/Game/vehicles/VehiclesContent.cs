using System.Numerics;
using KavoTPS;
using KavoTPS.VehicleSystem;
using OpenCity.Core;
using OpenCity.Kits.Car;
using OpenCity.Kits.Traffic;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;

namespace OpenCity.Vehicles;

/// <summary>The ground vehicles' part of the gameplay scene: the car mode (chase camera, dashboard, control-scheme
/// button), the cars and bikes parked for the character to get on, and the traffic round the player's camera.</summary>
public static partial class VehiclesContent
{
    public const string SpeedText = "DravoSpeed", GearText = "DravoGear", TouchControls = "DravoTouchControls";
    public const string PhotoHint = "DravoPhotoHint";
    public const string KitCar = "KitCar_Parked", KitBike = "KitBike_Parked", Traffic = "TrafficSpawner";
    /// <summary>Cars the traffic keeps around the player.</summary>
    public static int TrafficCars = 30;

    /// <summary>What a car-mode copy needs to be driven: the kit's driver and the figure at the wheel.</summary>
    public static void MakeDrivable(SceneObject template)
    {
        template.AddComponent<DravoCarController>();
        template.AddComponent<DravoDriver>();
    }

    static string Hint() =>
        $"{KeysOf(MoveForward, MoveBack)} or arrows: drive / reverse   {KeysOf(MoveLeft, MoveRight)}: steer   {KeyOf(Handbrake)}: brake   {KeyOf(GetInOut)}: get out   {KeyOf(PhotoView)}: photo   drag: look round";

    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        gm.DravoAllObj = ModeRoot.Build("DravoAllObj", "DravoCamera", "DravoCanvas", Hint(), 8, 3, out var dcam, out var dcanvas, follow: false);
        gm.Dravo_camera = dcam;
        var orbit = dcam.AddComponent<RotateCamWithTouch>();
        orbit.orbitReset = true;
        orbit.TPSDistance = 7.5f;
        orbit.TPSHeight = 2.6f;
        // the photo view: the same camera orbiting the standing car instead of chasing it
        var photo = dcam.AddComponent<CameraOrbitFollow>();
        photo.Enabled = false;
        photo.distance = 8f;
        photo.distanceMin = 3.5f;
        photo.distanceMax = 20f;
        photo.zoomSpeed = 1f;
        // never under the street: the lowest view is a little above the car's middle
        photo.targetOffset = new Vector3(0, 0.9f, 0);
        photo.yMinLimit = 3f;
        photo.yMaxLimit = 75f;
        photo.followSmoothTime = 0.05f;
        var view = dcam.AddComponent<CarPhotoView>();
        view.chase = orbit;
        view.orbit = photo;
        var hint = Text(dcanvas.Transform, PhotoHint, $"Photo view   drag: go round the car   wheel: closer / farther   {KeyOf(PhotoView)}: back",
            BottomCentre, new Vector2(0, -250), new Vector2(900, 44), 28);
        hint.SceneObject.SetActive(false);
        view.hint = hint.SceneObject;
        var scheme = Button(dcanvas.Transform, "ControlSchemeButton", WithKey("Touch pad", ControlScheme), TopLeft, new Vector2(UiStyle.Margin, UiStyle.Margin),
            new Vector2(320, 90), UiStyle.Blue, CoreContent.WithClick(gm.Control_Change_GP), shortcut: ControlScheme);
        scheme.SceneObject.AddComponent<ControlSchemeLabel>().label = scheme.GetComponentInChildren<UiText>();
        BuildDashboard(dcanvas.Transform);

        BuildParkedKitVehicles(ctx);
        foreach (var c in ctx.Characters)
        {
            if (!c.Exists() || c!.GetComponent<DriveVehicles>() != null) continue;
            c.AddComponent<DriveVehicles>();
            c.AddComponent<KavoTPS.FX.ProceduralDrivingAnimation>().FootPlacer = true;
        }

        var traffic = new SceneObject(Traffic);
        var spawner = traffic.AddComponent<TrafficSpawner>();
        traffic.AddComponent<FollowTarget>();
        BuildTraffic(ctx, spawner, TrafficCars);
    }

    static void BuildDashboard(Transform canvas)
    {
        var dash = Panel(canvas, "Dashboard", BottomCentre, new Vector2(0, -90), new Vector2(300, 130), new Color(0, 0, 0, 0.55f), 24, null, new Vector2(0.5f, 1));
        var hud = dash.AddComponent<DravoHud>();
        hud.speed = Text(dash.Transform, SpeedText, "0", TopLeft, new Vector2(20, 10), new Vector2(170, 80), 64, TextAnchor.MiddleRight);
        Text(dash.Transform, "DravoSpeedUnit", "km/h", TopLeft, new Vector2(195, 40), new Vector2(90, 40), 26, TextAnchor.MiddleLeft);
        hud.gear = Text(dash.Transform, GearText, "N", TopLeft, new Vector2(20, 88), new Vector2(260, 36), 28, TextAnchor.MiddleCenter);

        // the on-screen pedals and steering of the touch schemes
        var touch = new SceneObject(TouchControls, canvas);
        touch.AddComponent<UiRect>().Stretch();
        HoldButton(touch.Transform, "DravoLeft", "<", BottomLeft, new Vector2(40, -120), v => DravoTouchInput.Left = v);
        HoldButton(touch.Transform, "DravoRight", ">", BottomLeft, new Vector2(220, -120), v => DravoTouchInput.Right = v);
        HoldButton(touch.Transform, "DravoAccelerate", "Go", BottomRight, new Vector2(-200, -300), v => DravoTouchInput.Accelerate = v);
        HoldButton(touch.Transform, "DravoReverse", "Back", BottomRight, new Vector2(-380, -300), v => DravoTouchInput.Reverse = v);
        HoldButton(touch.Transform, "DravoHandBrake", "Brake", BottomRight, new Vector2(-560, -300), v => DravoTouchInput.HandBrake = v);
        touch.SetActive(false);
        hud.touchControls = touch;
    }

    static void HoldButton(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Action<bool> set)
    {
        // held, not clicked: a pad that reports press and release rather than a button
        var pad = Panel(parent, name, anchor, pos, new Vector2(160, 120), UiStyle.Grey, 30);
        FillText(pad.Transform, "Label", label, 34).RaycastTarget = false;
        pad.AddComponent<HoldFlag>().set = set;
    }

    /// <summary>A car and a bike of the character kit, parked beside the street for the character to get on.</summary>
    static void BuildParkedKitVehicles(GameplayContext ctx)
    {
        var spot = ctx.Map.CarSpot;
        var right = Vector3.Transform(Vector3.UnitX, spot.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, spot.Rotation);
        var car = new SceneObject(KitCar);
        var carModel = VehicleModels.Car(car.Transform, new Color(0.95f, 0.75f, 0.1f));
        var c = WheeledVehicles.EquipCar(car, carModel, new Vector3(2f, 1.6f, 4.4f), kinematic: true);
        // across the street from the car mode's car, facing the other way, the bike ahead of it
        var back = spot.Rotation * MathX.Euler(0, 180, 0);
        car.Transform.SetPositionAndRotation(spot.Position - fwd * 13f - right * 10.5f, back);
        car.AddComponent<EnterableVehicle>();
        var bike = new SceneObject(KitBike);
        var bikeModel = VehicleModels.Bike(bike.Transform, new Color(0.15f, 0.7f, 0.3f));
        var b = WheeledVehicles.EquipBike(bike, bikeModel, new Vector3(0.8f, 1.3f, 2.2f), kinematic: true);
        bike.Transform.SetPositionAndRotation(spot.Position + fwd * 27f - right * 10.5f, back);
        bike.AddComponent<EnterableVehicle>();
    }

    static void BuildTraffic(GameplayContext ctx, TrafficSpawner spawner, int count)
    {
        var map = ctx.Map;
        spawner.Network = TrafficNetwork.FromStreets(map.StreetXs, map.StreetZs, CityLayout.IsRemovedSegmentAlongZ);
        // the barriers standing in some crossings (4 m by 1 m, across the x axis of their spot): the traffic drives round them
        foreach (var h in map.HazardSpots)
        {
            var across = Vector3.Transform(Vector3.UnitX, h.Rotation) * 2f;
            spawner.Network.AddObstacle(h.Position - across, h.Position + across, 0.5f);
        }
        spawner.carCount = Math.Clamp(count, 0, 40);
        var root = new SceneObject("Traffic");
        Color[] paints = { new(0.2f, 0.3f, 0.7f), new(0.85f, 0.85f, 0.8f), new(0.15f, 0.15f, 0.17f), new(0.6f, 0.1f, 0.1f), new(0.3f, 0.55f, 0.3f), new(0.8f, 0.55f, 0.2f) };
        for (int i = 0; i < spawner.carCount; i++)
        {
            var o = new SceneObject("TrafficCar_" + i, root.Transform);
            var model = VehicleModels.Car(o.Transform, paints[i % paints.Length]);
            var car = WheeledVehicles.EquipCar(o, model, new Vector3(2f, 1.6f, 4.4f), kinematic: false);
            car.OverturnCheck.EnableAntiOverturn = true;
            var t = o.AddComponent<TrafficCar>();
            t.spawner = spawner;
            t.cruiseSpeed = 8f + (i % 4);
            spawner.Cars.Add(t);
            o.SetActive(false);
        }
    }

    public static void RegisterProbes()
    {
        // every vehicle copy standing in the world (parked, left behind or driven), by name with its place
        StateReport.Set("vehicles", () => StateProbes.Join(SceneObject.FindObjectsOfType<Dravo_Vehicle_Int>(), d => d.SceneObject.ActiveInHierarchy,
            d => $"{d.SceneObject.Name}@{StateProbes.V(StateProbes.Body(d).Position)}"));
        StateReport.Set("traffic", () => SceneObject.FindObjectOfType<TrafficSpawner>() is { } s ? s.ActiveCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
        StateReport.Set("speed", () =>
        {
            var v = Game_Manager._Instance?.Vehicle_Selected;
            var veh = v.Exists() ? v!.GetComponent<Vehicle>() : null;
            return veh == null ? null : DravoHud.SpeedKmh(veh).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        });
        StateReport.Set("driver", () =>
        {
            var v = Game_Manager._Instance?.Vehicle_Selected;
            var d = v.Exists() ? v!.GetComponent<DravoDriver>() : null;
            var f = d?.Figure;
            return f == null || !f.ActiveInHierarchy ? null : StateProbes.V(f.Transform.Position);
        });
    }
}
