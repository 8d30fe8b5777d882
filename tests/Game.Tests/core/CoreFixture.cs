/*
 * Builds the gameplay scene that the core tests run in, inside a headless engine, and hands its
 * objects out through public fields. The constructor clears static instances, registers the scene
 * with Build as its loader, loads it and ticks twice so that the components start up. Build
 * creates the objects, has MakeVehicle add the vehicles, wires the controller and lets the test's
 * Tweak change the result before the first tick. Loading the scene again runs Build again, so the
 * fields then refer to the new objects. Dispose clears shared state for the next test.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using OpenCity.Kits.Car;
using Platform.Physics;
using Platform.Testing;
using Platform.Ui;
using Rotavel;

namespace Game.Tests;

/// <summary>
/// A small gameplay scene for the core tests: a controller with its mode roots, cameras, panels and buttons,
/// one character, 20 levels with start points, and a parked vehicle of each kind with its drivable template.
/// </summary>
public sealed class CoreFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Assigned on each load of the scene, so a test that restarts the scene must keep the old
    /// controller itself if it wants to compare the two.
    /// </summary>
    public Game_Manager GM = null!;
    public VehiclePoolManager Pool = null!;
    /// <summary>
    /// Character 0 of the list, which is not the selected one when SceneCharacter is another
    /// number.
    /// </summary>
    public SceneObject Character = null!;
    public KavoCharacterController Controller = null!;
    /// <summary>
    /// Null until StandAt has been called.
    /// </summary>
    public TPS_Collision Tps = null!;
    public SoundsManager? Sound;
    public AudioClip TpsMusic = Synth.Tone("tps", 300, 0.2f), CarMusic = Synth.Tone("car", 400, 0.2f),
        HeliMusic = Synth.Tone("heli", 500, 0.2f), TankMusic = Synth.Tone("tank", 600, 0.2f), BoatMusic = Synth.Tone("boat", 700, 0.2f);
    /// <summary>
    /// Filled through the indexer, so a second Build replaces the entries where Add would throw on
    /// the duplicate key.
    /// </summary>
    public readonly Dictionary<VehicleType, SceneObject> Parked = new();
    public readonly Dictionary<VehicleType, SceneObject> DisplayTemplates = new();
    public readonly Dictionary<VehicleType, SceneObject> DriveTemplates = new();
    /// <summary>
    /// Stays null unless both helicopter options are on, because the slider sits on the helicopter
    /// canvas.
    /// </summary>
    public Slider Propeller = null!;

    public sealed class Options
    {
        /// <summary>
        /// With a sound manager in the scene the controller counts as entered from the menu and
        /// takes level and character from Prefs; without one it keeps SceneLevel and
        /// SceneCharacter.
        /// </summary>
        public bool WithSoundManager;
        public int SceneLevel;
        public int SceneCharacter;
        public bool WithHelicopterCanvas = true;
        public bool WithPropellerSlider = true;
        /// <summary>
        /// Must be at least 1: with none, Character would be null and StandAt would throw.
        /// </summary>
        public int Characters = 1;
        /// <summary>
        /// Runs at the end of Build, so it can blank out wired fields or write Prefs before the
        /// scene's first tick. It runs again when the scene is reloaded.
        /// </summary>
        public Action<Game_Manager>? Tweak;
    }

    public CoreFixture(Options? options = null)
    {
        options ??= new Options();
        // These statics outlive a host. A leftover controller matters because a second
        // Game_Manager destroys its own object when another is already registered.
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        GameCanvas.Instance = null;
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Fixture", () => Build(options));
        Host.Engine.Scenes.Register("Main_Menu", () => { new SceneObject("MenuMarker"); });
        // Build runs as part of this load, so GM, Character and the other fields are filled before
        // the ticks.
        Assert.True(Host.Engine.Scenes.LoadNow("Fixture"));
        Host.Tick(2);
        if (Sound != null) Log.Enabled = true; // the sound manager switches the log off; the tests read it
    }

    public static SceneObject Obj(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        if (!active) o.SetActive(false);
        return o;
    }

    public static Button MakeButton(string name, Transform parent, bool active = true)
    {
        var o = Obj(name, parent, active);
        o.AddComponent<UiRect>();
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    void Build(Options opt)
    {
        if (opt.WithSoundManager)
        {
            var so = Obj("Sounds");
            Sound = so.AddComponent<SoundsManager>();
            Sound.BG_Musics = so.AddComponent<AudioSource>();
            Sound.Other_Musics = so.AddComponent<AudioSource>();
            Sound.Btn_Click = Synth.Click();
            Sound.TPSMusic = TpsMusic; Sound.CarMusic = CarMusic; Sound.HelicopterMusic = HeliMusic; Sound.TankMusic = TankMusic; Sound.BoatMusic = BoatMusic;
        }
        var gmObj = Obj("Game_Manager");
        var canvas = Obj("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();

        var tpsRoot = Obj("TPS_AllObj");
        var tpsCam = Obj("TpsCamera", tpsRoot.Transform);
        tpsCam.AddComponent<KavoCameraController>();
        SceneObject? first = null;
        var characters = new List<SceneObject?>();
        for (int i = 0; i < opt.Characters; i++)
        {
            var c = Characters.Build(i, tpsRoot.Transform);
            // The characters start inactive, so which of them is shown is left to the controller.
            c.SetActive(false);
            var ctrl = c.AddComponent<KavoCharacterController>();
            ctrl.useInput = false;
            c.AddComponent<TPS_Collision>();
            c.AddComponent<ChrecterAssestsMangeGamePlay>();
            characters.Add(c);
            first ??= c;
        }
        Character = first!;

        SceneObject Mode(string root, string cam)
        {
            var r = Obj(root, null, false);
            // The camera must stay the first child: Build reads it back with GetChild(0) when it
            // wires the controller, after the helicopter canvas has joined the same root.
            Obj(cam, r.Transform);
            return r;
        }
        var dravo = Mode("DravoAllObj", "DravoCamera");
        var heli = Mode("HelicopterAllObj", "HelicopterCamera");
        var tank = Mode("TankAllObj", "TankCamera");
        var boat = Mode("BoatControllerObj", "BoatCamera");
        SceneObject? heliCanvas = null;
        if (opt.WithHelicopterCanvas)
        {
            heliCanvas = Obj("HelicopterCanvas", heli.Transform);
            var gc = heliCanvas.AddComponent<GameCanvas>();
            if (opt.WithPropellerSlider)
            {
                var s = Obj("Throttle", heliCanvas.Transform);
                s.AddComponent<UiRect>();
                Propeller = s.AddComponent<Slider>();
                // The maximum is set before the value, so that 60 lies inside the range when it is
                // assigned.
                Propeller.MaxValue = 100;
                Propeller.Value = 60;
                gc.slider_Propeller = Propeller;
            }
        }
        var minimap = Obj("MinimapAllObj");
        var levelsRoot = Obj("Levels");
        var levels = new List<SceneObject?>();
        var starts = new List<Transform?>();
        var points = new List<int>();
        // The numbers follow from the index, so a test can tell which level was used: level 12
        // starts at (120, 0, 5), turned by 120 degrees, and is worth 112 points.
        for (int i = 0; i < 20; i++)
        {
            levels.Add(Obj("Level_" + i, levelsRoot.Transform));
            var sp = Obj("Start_" + i, levelsRoot.Transform);
            sp.Transform.SetPositionAndRotation(new Vector3(i * 10, 0, 5), MathX.Euler(0, i * 10, 0));
            starts.Add(sp.Transform);
            points.Add(100 + i);
        }
        // Inactive here; the tests expect the controller to switch it on.
        var vehicles = Obj("AllVehiclesModelsObj", null, false);
        var poolObj = Obj("Pool");
        Pool = poolObj.AddComponent<VehiclePoolManager>();

        MakeVehicle(VehicleType.Dravo, new Vector3(20, 0, 20), vehicles.Transform);
        MakeVehicle(VehicleType.Helicopter, new Vector3(40, 0, 20), vehicles.Transform);
        MakeVehicle(VehicleType.Tank, new Vector3(60, 0, 20), vehicles.Transform);
        MakeVehicle(VehicleType.Boat, new Vector3(80, 0, 20), vehicles.Transform);

        // The component is added first and wired afterwards, so the controller must not rely on
        // these fields while it is being added.
        var gm = GM = gmObj.AddComponent<Game_Manager>();
        gm.Level_Number = opt.SceneLevel;
        gm.ChrecterNumber = opt.SceneCharacter;
        gm.ChrectersGP = characters;
        gm.Levels = levels;
        gm.Starting_point = starts;
        gm.Total_Points = points;
        gm.TPS_AllObj = tpsRoot; gm.TpsCamera = tpsCam;
        gm.DravoAllObj = dravo; gm.Dravo_camera = dravo.Transform.GetChild(0).SceneObject;
        gm.HelicopterAllObj = heli; gm.HelicopterCmaera = heli.Transform.GetChild(0).SceneObject; gm.HelicopterConvas = heliCanvas;
        gm.TankAllObj = tank; gm.TankCmaera = tank.Transform.GetChild(0).SceneObject;
        gm.BoatControllerObj = boat; gm.BoatCamera = boat.Transform.GetChild(0).SceneObject;
        gm.MinimapAllObj = minimap;
        gm.AllVehiclesModelsObj = vehicles;
        gm.Complete_Panel = Obj("CompletePanel", canvas.Transform, false);
        gm.Failed_Panel = Obj("FailedPanel", canvas.Transform, false);
        gm.Pause_Panel = Obj("PausePanel", canvas.Transform, false);
        gm.ShowInterGamePlayPanel = Obj("AdvertPanel", canvas.Transform, false);
        gm.CarInButtn = MakeButton("CarInButton", canvas.Transform, false);
        gm.CarOutButtn = MakeButton("CarOutButton", canvas.Transform, false);
        gm.FlyButton = MakeButton("FlyButton", canvas.Transform);
        gm.HookButton = MakeButton("HookButton", canvas.Transform);
        gm.dravo_settingss = new DravoSettings();
        opt.Tweak?.Invoke(gm);
    }

    /// <summary>A display template, a drivable template and a parked copy (trigger two levels down, "Position" exit point).</summary>
    void MakeVehicle(VehicleType type, Vector3 at, Transform parkedParent)
    {
        string name = type.ToString();
        var display = SceneObject.CreateTemplate(name + "Display");
        var drive = SceneObject.CreateTemplate(name + "Drive");
        foreach (var t in new[] { display, drive })
        {
            var id = t.AddComponent<Dravo_Vehicle_Int>();
            id.vehicleType = type;
            var holder = t.Transform;
            // On a tank the exit point sits one level deeper, under Body, so code that looks for
            // it has to cope with both depths.
            if (type == VehicleType.Tank)
            {
                var body = Obj("Body", t.Transform);
                holder = body.Transform;
            }
            var exit = Obj("Position", holder);
            exit.Transform.LocalPosition = new Vector3(-3, 0, 0);
            var zoneParent = Obj("Triggers", t.Transform);
            var zone = Obj("GetIn", zoneParent.Transform);
            zone.Tag = "DravoInOut";
            zone.AddComponent<BoxCollider>().IsTrigger = true;
        }
        // The two templates point at each other, so either form of a vehicle leads to its
        // counterpart. This has to wait until the loop has prepared both, and it comes before
        // Instantiate so that the parked copy is made from a finished template.
        display.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = drive;
        drive.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = display;
        DisplayTemplates[type] = display;
        DriveTemplates[type] = drive;
        var parked = SceneObject.Instantiate(display, at, Quaternion.Identity, parkedParent);
        parked.Name = name + "Parked";
        Parked[type] = parked;
    }

    /// <summary>
    /// Works for templates and their copies alike, since they share this path; a vehicle without
    /// the zone makes it throw.
    /// </summary>
    public Collider ZoneOf(SceneObject vehicle) => vehicle.Transform.Find("Triggers/GetIn")!.SceneObject.GetComponent<Collider>()!;

    /// <summary>Walks up to a vehicle's get-in zone (the trigger events the physics world would send).</summary>
    public void StandAt(SceneObject vehicle)
    {
        // Looked up on each call, because a reloaded scene has a new Character.
        Tps = Character.GetComponent<TPS_Collision>()!;
        var zone = ZoneOf(vehicle);
        // Enter comes before Stay, the order in which physics would report them. The character
        // itself is not moved, so its position says nothing about the vehicle.
        Tps.OnTriggerEnter(zone);
        Tps.OnTriggerStay(zone);
    }

    public void Dispose()
    {
        // The log switch is global as well, so it goes back on for whichever test runs next.
        Log.Enabled = true;
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        Host.Dispose();
    }
}
