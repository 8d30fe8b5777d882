/*
 * Builds the camera rig, on-screen controls and radar that the helicopter and boat modes need,
 * then returns them in a small holder object. Each builder adds its kit's manager to the mode's
 * root, hangs the chase camera beneath it, fills the given canvas and connects buttons and sliders
 * to that canvas's handlers. The private helpers make the panels, fire buttons and radar for both
 * modes, with a name prefix keeping the objects apart. Two small components then run each frame:
 * one fits the radar disc to the window scale, the other turns the boat's speed into a bar.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.HelicopterBoat.CraftUi;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// What the helicopter and boat modes hold under their roots: the kit manager, the chase rig, the control
/// canvas and the radar. Object names here are used by tests and input scripts.
/// </summary>
public static class CraftModes
{
    /// <summary>
    /// These names go straight into the scene objects the builders create, so a lookup by name only
    /// works while both sides use the same constant.
    /// </summary>
    public const string HeliRig = "HelicopterCameraRig", HeliCanvas = "HelicopterCanvas", HeliRadar = "HelicopterRadarCamera";
    public const string ThrottleSlider = "ThrottleSlider", HeliFireGun = "HeliMachineGunButton", HeliFireMissile = "HeliMissileButton", HeliCamera = "HeliCameraButton";
    public const string BoatRig = "BoatCameraRig", BoatCanvasName = "BoatCanvas", BoatRadar = "BoatRadarCamera";
    public const string BoatFireGun = "BoatMachineGunButton", BoatFireMissile = "BoatMissileButton", BoatCamera = "BoatCameraButton";

    /// <summary>
    /// Orange marks throttle, fuel and the speed bar, Green the hull, Red the fire buttons and Blue
    /// the camera buttons, so a change here shows in both modes.
    /// </summary>
    static readonly Color Orange = new(1f, 0.65f, 0.15f), Green = new(0.2f, 0.85f, 0.35f), Red = new(0.85f, 0.22f, 0.18f), Blue = new(0.16f, 0.5f, 0.95f), Grey = new(0.3f, 0.33f, 0.38f);

    /// <summary>
    /// The handles BuildHelicopter gives its caller. The fields are declared non-null but start out
    /// null; the builder fills them all before it returns.
    /// </summary>
    public sealed class Heli
    {
        public Rotavel.HelicopterSystemManager Manager = null!;
        public Rotavel.FollowTargetCamera Rig = null!;
        public Rotavel.GameCanvas Canvas = null!;
        public Rotavel.RadarSystem Radar = null!;
        public Rotavel.SimpleJoystick Stick = null!;
    }

    /// <summary>
    /// The boat's counterpart of Heli. Its types come from the other kit, which is why the two
    /// holders share no fields.
    /// </summary>
    public sealed class Boat
    {
        public Marevik.BoatSystemManager Manager = null!;
        public Marevik.FollowTargetCamera Rig = null!;
        public Marevik.BoatCanvas Canvas = null!;
        public Marevik.RadarSystem Radar = null!;
        public Marevik.SimpleJoystick Stick = null!;
    }

    /// <summary>Fills the helicopter mode's root; <paramref name="canvasObj"/> is the mode's screen canvas.</summary>
    public static Heli BuildHelicopter(SceneObject root, SceneObject canvasObj)
    {
        var h = new Heli();
        h.Manager = root.AddComponent<Rotavel.HelicopterSystemManager>();
        h.Manager.cameraType = Rotavel.CameraType.Outdoor_TPS;
        // The control scheme is picked once, while the mode is built, from the platform the game
        // runs on.
        h.Manager.controllerType = App.IsMobilePlatform ? Rotavel.ControllerType.Mobile : Rotavel.ControllerType.KeyboardMouse;
        h.Manager.MissilesAutoAim = true;

        var rig = new SceneObject(HeliRig, root.Transform);
        var camObj = new SceneObject("HelicopterChaseCamera", rig.Transform) { Tag = "MainCamera" };
        // The pose is relative to the rig: 15 units behind it and 4.5 above, tipped by 9 degrees,
        // so the view follows when the rig moves.
        camObj.Transform.LocalPosition = new Vector3(0, 4.5f, -15f);
        camObj.Transform.LocalRotation = MathX.Euler(9, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 62;
        camObj.AddComponent<AudioListener>();
        h.Rig = rig.AddComponent<Rotavel.FollowTargetCamera>();
        h.Rig.mainCamera = cam;
        h.Rig.offset = 3f;
        // The manager is given the whole rig object, not the camera inside it, so the camera and
        // its listener go with whatever is done to the rig.
        h.Manager.cameraTPS = rig;

        var ct = canvasObj.Transform;
        var gc = h.Canvas = canvasObj.AddComponent<Rotavel.GameCanvas>();
        // The rest of the HUD hangs under this one stretched object, so the canvas can reach it
        // all through GameUI.
        var game = Stretch("HeliGameUI", ct);
        gc.GameUI = game;
        var g = game.Transform;

        // cockpit: an instrument strip along the bottom; tucked mostly away with the chase camera
        var cockpit = Rect("HeliCockpit", g, BottomCenter, new Vector2(0, -50), new Vector2(900, 190), new Vector2(0.5f, 1));
        var dash = cockpit.AddComponent<Image>();
        // The strip is decoration, so it is kept out of pointer hits and cannot swallow a press
        // meant for a control.
        dash.Color = new Color(0.12f, 0.13f, 0.15f, 0.85f); dash.CornerRadius = 40; dash.RaycastTarget = false;
        for (int i = -2; i <= 2; i++)
        {
            // i runs from -2 to 2, giving HeliDial1 to HeliDial5 at x = -320, -160, 0, 160 and
            // 320. The outer edges reach 375 from the middle, inside the strip's half width of
            // 450. A corner radius of 55 on a 110 square makes a circle.
            var dial = Box("HeliDial" + (i + 3), cockpit.Transform, TopCenter, new Vector2(i * 160, 75), new Vector2(110, 110), new Color(0.03f, 0.04f, 0.05f, 0.95f), 55);
            dial.OutlineColor = new Color(0.75f, 0.8f, 0.85f, 0.9f); dial.OutlineWidth = 3;
            // Only the middle dial, i == 0, gets an orange hand.
            Box("HeliDialHand" + (i + 3), dial.Transform, Center, new Vector2(0, -18), new Vector2(6, 40), i == 0 ? Orange : new Color(0.9f, 0.95f, 1f), 3);
        }
        gc.CockpitUI = cockpit;

        // The slider's range ends at CraftRigs.ThrottleMax, so the control and the craft share one
        // limit. Unlike the fuel and hull gauges it can be dragged.
        gc.slider_Propeller = Gauge(ThrottleSlider, g, MidLeft, new Vector2(600, 20), new Vector2(80, 360), Orange, vertical: true, CraftRigs.ThrottleMax, interactable: true);
        Text("ThrottleLabel", g, $"Throttle\n{K(GameInput.ThrottleUp)} / {K(GameInput.ThrottleDown)}", MidLeft, new Vector2(520, -220), new Vector2(240, 80), 24);
        // The listener drops the slider's new value because Propeller_Height_Update takes no
        // argument.
        gc.slider_Propeller.OnValueChanged.AddListener(_ => gc.Propeller_Height_Update());

        (gc.Slider_CurrentFuel, gc.Text_CurrentFuel, var fuel) = GaugePanel("HeliFuel", "FUEL", g, 20, Orange);
        // GasolineUI gets the whole fuel panel, so its label, bar and number are handled as one
        // object.
        gc.GasolineUI = fuel.SceneObject;
        (gc.Text_Ammo_Machinegun, gc.Text_Ammo_Missile) = AmmoPanel("Heli", g, 110);
        (gc.button_Machinegun, gc.button_Missile) = FireButtons(HeliFireGun, HeliFireMissile, g,
            gc.Click_Button_MachineGun_Down, gc.Click_Button_Missle_Down, gc.Click_Button_Guns_Up);
        gc.button_CameraChange = Button(HeliCamera, g, "Camera", TopRight, new Vector2(-290, 40), new Vector2(220, 90), Blue);
        gc.button_CameraChange.OnClick.AddListener(gc.Click_Button_CameraSwitch);

        // The holder keeps the typed joystick for the caller, while the canvas below receives only
        // its scene object.
        h.Stick = Stick<Rotavel.SimpleJoystick>("HeliJoystick", g, BottomRight, new Vector2(-620, -200), 260);
        gc.joystick = h.Stick.SceneObject;
        // The key names are read as the mode is built, so this text is fixed from then on. LMB and
        // RMB are plain words and do not follow the bindings.
        OpenCity.Scenes.UiKit.Hint(g, "HeliHint", $"{K(GameInput.MoveForward)}/{K(GameInput.MoveBack)}: forward   {K(GameInput.MoveLeft)}/{K(GameInput.MoveRight)}: turn   {K(GameInput.ThrottleUp)} / {K(GameInput.ThrottleDown)}: throttle   LMB: gun   RMB: missile   {K(GameInput.CraftCamera)}: camera   {K(GameInput.GetInOut)}: get out",
            BottomCenter, new Vector2(0, -20), new Vector2(1300, 50), fontSize: 22);

        var radar = RadarPanel("HeliRadar", g, out var bg, out var iconRoot, out var view, out var point);
        gc.RadarUI = radar;
        // The radar camera hangs under the mode's root, not the canvas, because it films the
        // world; only the panel around its picture belongs to the interface.
        var radarCam = new SceneObject(HeliRadar, root.Transform);
        var rc = RadarCamera(radarCam);
        h.Radar = radarCam.AddComponent<Rotavel.RadarSystem>();
        // The colours in Wire go by argument position: rock, building, ammo, gas, enemy. The
        // closing null means no natural category, so this radar lists five kinds.
        Wire(h.Radar, bg, iconRoot, view, point, Rotavel.RadarTargetType.Rock, Rotavel.RadarTargetType.Building,
            Rotavel.RadarTargetType.Collactable_Ammo, Rotavel.RadarTargetType.Collactable_Gas, Rotavel.RadarTargetType.Enemy, null);
        _ = rc;
        return h;
    }

    /// <summary>Fills the boat mode's root; <paramref name="canvasObj"/> is the mode's screen canvas.</summary>
    public static Boat BuildBoat(SceneObject root, SceneObject canvasObj)
    {
        var b = new Boat();
        b.Manager = root.AddComponent<Marevik.BoatSystemManager>();
        b.Manager.cameraType = Marevik.CameraType.Outdoor_TPS;
        b.Manager.controllerType = App.IsMobilePlatform ? Marevik.ControllerType.Mobile : Marevik.ControllerType.KeyboardMouse;

        var rig = new SceneObject(BoatRig, root.Transform);
        var camObj = new SceneObject("BoatChaseCamera", rig.Transform) { Tag = "MainCamera" };
        // Nearer than the helicopter's camera, 11.5 units back and 4.2 up, and tipped more steeply
        // at 12 degrees.
        camObj.Transform.LocalPosition = new Vector3(0, 4.2f, -11.5f);
        camObj.Transform.LocalRotation = MathX.Euler(12, 0, 0);
        camObj.AddComponent<Camera>().FieldOfView = 62;
        camObj.AddComponent<AudioListener>();
        b.Rig = rig.AddComponent<Marevik.FollowTargetCamera>();
        b.Manager.cameraTPS = rig;

        var ct = canvasObj.Transform;
        var bc = b.Canvas = canvasObj.AddComponent<Marevik.BoatCanvas>();
        var game = Stretch("BoatGameUI", ct);
        bc.GameUI = game;
        var g = game.Transform;

        // A radius of 130 on a 260 square draws the dial as a full circle.
        var dial = Box("BoatSpeedDial", g, BottomRight, new Vector2(-40, -30), new Vector2(260, 260), Panel, 130, BottomRight);
        var arc = Rect("BoatSpeedNeedle", dial.Transform, BottomCenter, new Vector2(0, -38), new Vector2(170, 16)).AddComponent<Image>();
        // The bar is filled from one side and begins empty; SpeedArc sets the fill afterwards.
        arc.Color = Orange; arc.Type = ImageType.Filled; arc.FillMethod = FillMethod.Horizontal; arc.FillAmount = 0; arc.RaycastTarget = false; arc.CornerRadius = 6;
        arc.SceneObject.AddComponent<Marevik.SpeedometerScript>();
        // SpeedArc does nothing until its image is set, so the two belong together.
        arc.SceneObject.AddComponent<SpeedArc>().image = arc;
        bc.Text_Speed = Text("BoatSpeedText", dial.Transform, "0", Center, new Vector2(0, -12), new Vector2(160, 70), 56);
        Text("BoatSpeedUnit", dial.Transform, "km/h", Center, new Vector2(0, 40), new Vector2(160, 40), 24, false);

        (bc.Slider_Health, bc.Text_Health, _) = GaugePanel("BoatHealth", "HULL", g, 20, Green);
        (bc.Slider_CurrentFuel, bc.Text_CurrentFuel, var fuel) = GaugePanel("BoatFuel", "FUEL", g, 110, Orange);
        bc.GasolineUI = fuel.SceneObject;
        (bc.Text_Ammo_Machinegun, bc.Text_Ammo_Missile) = AmmoPanel("Boat", g, 200);
        (bc.button_Machinegun, bc.button_Missile) = FireButtons(BoatFireGun, BoatFireMissile, g,
            bc.Click_Button_MachineGun_Down, bc.Click_Button_Missle_Down, bc.Click_Button_Guns_Up);
        bc.button_CameraChange = Button(BoatCamera, g, "Camera", TopRight, new Vector2(-290, 40), new Vector2(220, 90), Blue);
        bc.button_CameraChange.OnClick.AddListener(bc.Click_Button_CameraSwitch);

        b.Stick = Stick<Marevik.SimpleJoystick>("BoatJoystick", g, BottomRight, new Vector2(-620, -200), 260);
        bc.joystick = b.Stick.SceneObject;
        OpenCity.Scenes.UiKit.Hint(g, "BoatHint", $"{K(GameInput.MoveForward)}/{K(GameInput.MoveBack)}: throttle   {K(GameInput.MoveLeft)}/{K(GameInput.MoveRight)}: steer   LMB: gun   RMB: missile   {K(GameInput.CraftCamera)}: camera   {K(GameInput.GetInOut)}: get out",
            BottomCenter, new Vector2(0, -20), new Vector2(1200, 50), fontSize: 22);

        var radar = RadarPanel("BoatRadar", g, out var bg, out var iconRoot, out var view, out var point);
        bc.RadarUI = radar;
        var radarCam = new SceneObject(BoatRadar, root.Transform);
        RadarCamera(radarCam);
        b.Radar = radarCam.AddComponent<Marevik.RadarSystem>();
        // The boat passes a natural category as well, so its radar lists six kinds.
        Wire(b.Radar, bg, iconRoot, view, point, Marevik.RadarTargetType.Rock, Marevik.RadarTargetType.Building,
            Marevik.RadarTargetType.Collactable_Ammo, Marevik.RadarTargetType.Collactable_Gas, Marevik.RadarTargetType.Enemy, Marevik.RadarTargetType.Natural);
        return b;
    }

    /// <summary>
    /// Short name for the key lookup, to keep the long hint strings readable.
    /// </summary>
    static string K(string action) => GameInput.KeyOf(action);

    // the craft HUD's pieces, the same in both modes: named after the mode's prefix, stacked down the top left

    /// <summary>A labelled bar with its number (fuel, hull) at a height down the top left.</summary>
    static (Slider Gauge, UiText Number, Image Panel) GaugePanel(string prefix, string label, Transform g, float y, Color fill)
    {
        // y is the distance down from the top. Panels are 80 high and the callers step by 90 (20,
        // 110, 200), which leaves a gap of 10; a new panel should keep that step.
        var panel = Box(prefix + "Panel", g, TopLeft, new Vector2(40, y), new Vector2(420, 80), Panel, 20);
        Text(prefix + "Label", panel.Transform, label, MidLeft, new Vector2(60, 0), new Vector2(100, 60), 28);
        // The bar runs to 100 and only displays: the player cannot drag it.
        var gauge = Gauge(prefix + "Gauge", panel.Transform, MidLeft, new Vector2(230, 0), new Vector2(200, 40), fill, vertical: false, 100, interactable: false);
        // "100" is just the starting text; the caller passes this element to the canvas as the
        // number to show.
        var number = Text(prefix + "Text", panel.Transform, "100", MidRight, new Vector2(-40, 0), new Vector2(80, 60), 30);
        return (gauge, number, panel);
    }

    /// <summary>The gun's and the missiles' counts, one above the other.</summary>
    static (UiText Gun, UiText Missile) AmmoPanel(string prefix, Transform g, float y)
    {
        // The two rows sit 19 above and 19 below the panel's middle, so both 36 high lines fit in
        // its 80.
        var ammo = Box(prefix + "AmmoPanel", g, TopLeft, new Vector2(40, y), new Vector2(330, 80), Panel, 20);
        Text(prefix + "GunAmmoLabel", ammo.Transform, "GUN", MidLeft, new Vector2(50, -19), new Vector2(100, 36), 24);
        // The 240 here and the 20 below are literal starting texts, not read from the gun.
        var gun = Text(prefix + "GunAmmoText", ammo.Transform, "240", MidLeft, new Vector2(140, -19), new Vector2(120, 36), 28);
        Text(prefix + "MissileAmmoLabel", ammo.Transform, "MSL", MidLeft, new Vector2(50, 19), new Vector2(100, 36), 24);
        var missile = Text(prefix + "MissileAmmoText", ammo.Transform, "20", MidLeft, new Vector2(140, 19), new Vector2(120, 36), 28);
        return (gun, missile);
    }

    /// <summary>The hold-to-fire gun and missile buttons, bottom right.</summary>
    static (Button Gun, Button Missile) FireButtons(string gunName, string missileName, Transform g, Action gunDown, Action missileDown, Action up)
    {
        var gun = Button(gunName, g, $"Gun (LMB / {GameInput.KeyOf(GameInput.Fire)})", BottomRight, new Vector2(-330, -440), new Vector2(240, 110), Red, GameInput.Fire);
        var missile = Button(missileName, g, $"Missile (RMB / {GameInput.KeyOf(GameInput.CraftMissile)})", BottomRight, new Vector2(-70, -440), new Vector2(250, 110), Red, GameInput.CraftMissile);
        // Both buttons share one release action, so letting go of either calls the same handler.
        Hold(gun.SceneObject, gunDown, up);
        Hold(missile.SceneObject, missileDown, up);
        return (gun, missile);
    }

    /// <summary>
    /// Firing has to last as long as the button is held, so it hangs on separate press and release
    /// events instead of a click. The handlers go on a HoldButton added to the same object.
    /// </summary>
    static void Hold(SceneObject button, Action down, Action up)
    {
        var h = button.AddComponent<HoldButton>();
        h.Down.AddListener(down); h.Up.AddListener(up);
    }

    /// <summary>
    /// Sets up the camera whose picture fills the radar disc. Its place and direction are not set
    /// here.
    /// </summary>
    static Camera RadarCamera(SceneObject o)
    {
        // The depth of 5 below puts this picture over cameras with a lower depth.
        var cam = o.AddComponent<Camera>();
        // the range edge (about a third of the height) falls on the disc's rim
        cam.FieldOfView = 36; cam.Depth = 5; cam.NearClip = 1; cam.FarClip = 600;
        cam.ClearFlags = CameraClear.SolidColor; cam.BackgroundColor = new Color(0.04f, 0.12f, 0.08f);
        // The viewport is given in fractions of a 1280 by 720 frame. With a PixelSize of 200 it is
        // 200/1280 = 0.156 wide and 200/720 = 0.278 high, and starts 0.722 down the screen, which
        // puts it in the bottom left corner under the panel.
        cam.Viewport = new Rect(0, 1 - KitRadar.PixelSize / 720f, KitRadar.PixelSize / 1280f, KitRadar.PixelSize / 720f);
        return cam;
    }

    /// <summary>
    /// Builds the ring and markers laid over the radar picture. The out values are the pieces Wire
    /// needs.
    /// </summary>
    static SceneObject RadarPanel(string name, Transform parent, out Image background, out Transform iconRoot, out Transform view, out UiRect point)
    {
        var panel = Rect(name + "Panel", parent, BottomLeft, Vector2.Zero, new Vector2(300, 300), new Vector2(0, 1));
        // The 300 by 300 size above is only a start: RadarFrame resizes the panel to match the
        // camera's square.
        panel.AddComponent<RadarFrame>();
        background = panel.AddComponent<Image>();
        // The fill is fully transparent so the radar camera's picture shows through, leaving only
        // the green outline.
        background.Color = new Color(0, 0, 0, 0); background.OutlineColor = new Color(0.3f, 1f, 0.5f, 0.9f); background.OutlineWidth = 4;
        background.CornerRadius = 150; background.RaycastTarget = false;
        // A zero-sized root at the centre lets icons placed under it be offset from the middle of
        // the disc.
        iconRoot = Rect(name + "Icons", panel.Transform, Center, Vector2.Zero, Vector2.Zero).Transform;
        view = Box(name + "PlayerView", panel.Transform, Center, Vector2.Zero, new Vector2(18, 18), new Color(1f, 1f, 1f, 0.95f), 9).Transform;
        var p = Box(name + "Point", panel.Transform, Center, Vector2.Zero, new Vector2(14, 14), Color.White, 7);
        // The point starts hidden; the radar receives it as RadarPoint.
        p.SceneObject.SetActive(false);
        point = p.Rect!;
        return panel;
    }

    /// <summary>
    /// Each kit has its own target enum, so the method is generic and stores the values as
    /// integers, which the shared KitRadar can hold. A null natural simply adds no entry. It
    /// appends to the list, so a second call on one radar would repeat the entries.
    /// </summary>
    static void Wire<T>(KitRadar radar, Image bg, Transform icons, Transform view, UiRect point, T rock, T building, T ammo, T gas, T enemy, T? natural) where T : struct, Enum
    {
        radar.Background = bg; radar.Root = icons; radar.PlayerView = view; radar.RadarPoint = point; radar.RadarDistance = 250;
        radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(rock), new Color(0.65f, 0.6f, 0.55f)));
        radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(building), new Color(0.7f, 0.75f, 0.85f)));
        radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(ammo), new Color(0.2f, 0.9f, 0.3f)));
        radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(gas), new Color(1f, 0.8f, 0.1f)));
        radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(enemy), new Color(1f, 0.15f, 0.1f)));
        if (natural != null) radar.RadarTypeInfo.Add(new RadarTypeInfo(Convert.ToInt32(natural.Value), new Color(0.55f, 0.5f, 0.45f)));
    }
}

/// <summary>Keeps the radar's disc exactly over the radar camera's 200-pixel square, whatever the window size.</summary>
public sealed class RadarFrame : Component
{
    /// <summary>
    /// Interface units are multiplied by the scale to give pixels, so the size is divided by it: at
    /// scale 2 a 200 pixel square needs 100 units.
    /// </summary>
    public override void OnLateUpdate()
    {
        var r = GetComponent<UiRect>();
        if (r == null) return;
        float scale = UiSystem.ScaleOf(this);
        // The floor of 0.01 prevents division by zero while the scale is still 0.
        float size = KitRadar.PixelSize / MathF.Max(0.01f, scale);
        // The size is written only when it changes. The corner radius must follow at half the
        // size, or the ring stops being a circle.
        if (r.SizeDelta.X != size) { r.SizeDelta = new Vector2(size, size); var img = GetComponent<Image>(); if (img != null) img.CornerRadius = size / 2; }
    }
}

/// <summary>Shows the boat's speed as a bar under the number (the interface does not draw the needle's turn).</summary>
public sealed class SpeedArc : Component
{
    /// <summary>
    /// Set by BuildBoat right after the component is added; while it is null the update does
    /// nothing.
    /// </summary>
    public Image? image;
    public override void OnUpdate()
    {
        // Without a boat the bar keeps its last fill.
        var boat = Marevik.BoatController.Instance;
        if (image == null || boat == null) return;
        // At speed 35 of 70 the bar is half full. Negative speeds clamp to 0, and a top speed of 0
        // gives an empty bar instead of a division by zero.
        image.FillAmount = boat.MaxSpeed > 0 ? MathX.Clamp01(boat.CurrentSpeed / boat.MaxSpeed) : 0;
    }
}
