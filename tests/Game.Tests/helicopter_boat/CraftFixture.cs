/*
 * Builds a fresh scene for each fixture and cleans up the static state that outlives it. The
 * constructor clears the static instances, creates the host, registers Build as a scene, loads it
 * and ticks three times, so components have started when a test gets the fixture. Build makes
 * templates, ground, sea and navigation graphs first, then both mode roots, the controller that
 * refers to them, and last the player's craft. Tests then use Spawn, Seconds and Live to add
 * objects, pass time and find shots. Dispose clears the statics again.
 */
using System.Numerics;
using OpenCity.HelicopterBoat;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>
/// A small scene for the helicopter and boat tests: ground tagged "Ground" with a raised helipad, a stretch of sea
/// (a "Water" trigger volume and the solid surface the craft float on), a scene controller with the two mode roots
/// filled by the real mode builders, and the player's helicopter on the pad or the boat on the water.
/// </summary>
public sealed class CraftFixture : IDisposable
{
    /// <summary>
    /// SeaX is the near edge of the sea, not its middle: the water runs from x = 100 to 400.
    /// </summary>
    public const float PadTop = 0.5f, SeaLevel = 0f, SeaX = 100f;

    public readonly HeadlessHost Host;
    /// <summary>
    /// These are filled by Build while the scene loads. Heli and Boat stay null unless their option
    /// is on.
    /// </summary>
    public Game_Manager GM = null!;
    public CraftTemplates T = null!;
    public CraftModes.Heli HeliMode = null!;
    public CraftModes.Boat BoatMode = null!;
    public Rotavel.HelicopterController? Heli;
    public Marevik.BoatController? Boat;
    public SceneObject Sea = null!, SeaSurface = null!;

    public sealed class Options
    {
        public bool Helicopter = true;
        public bool Boat;
        public Vector3 BoatAt = new(SeaX + 60, SeaLevel + 0.5f, 0);
        /// <summary>
        /// Runs at the end of Build, when everything exists but nothing has ticked, for changes
        /// that must precede start-up.
        /// </summary>
        public Action<CraftFixture>? Tweak;
    }

    public CraftFixture(Options? o = null)
    {
        o ??= new Options();
        Reset();
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Craft", () => Build(o));
        // LoadNow runs Build before it returns, so the ticks below already work on the finished
        // scene.
        Assert.True(Host.Engine.Scenes.LoadNow("Craft"));
        Host.Tick(3);
    }

    /// <summary>
    /// Static instances survive a host, so one left by an earlier test would refer to a scene that
    /// is gone. A new singleton in the game needs a line here.
    /// </summary>
    static void Reset()
    {
        Game_Manager._Instance = null;
        Rotavel.HelicopterController.Instance = null; Rotavel.Gasoline.Instance = null; Rotavel.GunController.Instance = null;
        Rotavel.GameCanvas.Instance = null; Rotavel.HelicopterSystemManager.Instance = null; Rotavel.RadarSystem.Instance = null;
        Rotavel.SimpleJoystick.Instance = null; Rotavel.FollowTargetCamera.instance = null;
        Marevik.BoatController.Instance = null; Marevik.Gasoline.Instance = null; Marevik.GunController.Instance = null;
        Marevik.BoatCanvas.Instance = null; Marevik.BoatSystemManager.Instance = null; Marevik.RadarSystem.Instance = null;
        Marevik.SimpleJoystick.Instance = null;
        Cursor.LockState = CursorLock.None; Cursor.Visible = true;
    }

    public static SceneObject Solid(string name, Vector3 center, Vector3 size, string tag = "Ground", int layer = 0, float friction = 0.6f)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = center;
        // the friction is taken when the collider joins the world
        o.SetActive(false);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size; c.Friction = friction;
        o.SetActive(true);
        return o;
    }

    void Build(Options o)
    {
        T = CraftTemplates.Build();
        Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        // Centred at half its height, so the pad stands on the ground at 0 and its top is at
        // PadTop.
        Solid("Helipad", new Vector3(0, PadTop / 2, 0), new Vector3(16, PadTop, 16));
        Sea = new SceneObject("Water") { Tag = "Water", Layer = Layers.Water };
        var trig = Sea.AddComponent<BoxCollider>();
        // Centre -4 and height 9 make the trigger reach from -8.5 to 0.5. It stands half a metre
        // above the surface, so a floating hull overlaps it.
        trig.IsTrigger = true; trig.Center = new Vector3(SeaX + 150, SeaLevel - 4, 0); trig.Size = new Vector3(300, 9, 300);
        // Its top is at sea level: centre -1 plus half of height 2. Zero friction lets hulls
        // glide, and its own layer sets it apart from the trigger.
        SeaSurface = Solid("SeaSurface", new Vector3(SeaX + 150, SeaLevel - 1, 0), new Vector3(300, 2, 300), "Water", CraftLayers.SeaSurface, friction: 0);
        SeaSurface.AddComponent<Marevik.WaterEffect>().splashParticle = T.Splash;

        // the enemies' graphs: the sky at 40 m, the sea at its surface
        var nav = Platform.Navigation.NavSystem.Of(GameEngine.Current);
        nav.Register(Grid("air", -400, -400, 400, 800, 20, 40, Platform.Navigation.NavArea.Air));
        // The water grid keeps 10 metres inside the edges of the sea, so paths do not lead along
        // the rim.
        nav.Register(Grid("water", SeaX + 10, -140, SeaX + 290, 140, 20, SeaLevel, Platform.Navigation.NavArea.Water));

        var gmObj = new SceneObject("Game_Manager");
        var canvasRoot = new SceneObject("Hud");
        canvasRoot.AddComponent<UiRect>().Stretch();
        canvasRoot.AddComponent<Canvas>();
        var heliRoot = new SceneObject("HelicopterAllObj");
        var heliCanvas = Canvas("HelicopterCanvas", heliRoot.Transform);
        HeliMode = CraftModes.BuildHelicopter(heliRoot, heliCanvas);
        var boatRoot = new SceneObject("BoatControllerObj");
        var boatCanvas = Canvas("BoatCanvas", boatRoot.Transform);
        BoatMode = CraftModes.BuildBoat(boatRoot, boatCanvas);
        // Both modes are built in each case, because the controller below refers to both; only the
        // chosen one is left active.
        heliRoot.SetActive(o.Helicopter);
        boatRoot.SetActive(o.Boat);

        var gm = GM = gmObj.AddComponent<Game_Manager>();
        gm.HelicopterAllObj = heliRoot; gm.HelicopterConvas = heliCanvas; gm.HelicopterCmaera = HeliMode.Rig.SceneObject;
        gm.BoatControllerObj = boatRoot; gm.BoatCamera = BoatMode.Rig.SceneObject;
        gm.HelicopterEnemyPrefeb = T.EnemyHelicopter; gm.BoatEnemyPrefeb = T.EnemyBoat;
        gm.Failed_Panel = new SceneObject("FailedPanel", canvasRoot.Transform);
        gm.Failed_Panel.AddComponent<UiRect>().Stretch();
        // Starts hidden, so that its active state tells a test whether the level has failed.
        gm.Failed_Panel.SetActive(false);
        gm.Pause_Panel = new SceneObject("PausePanel", canvasRoot.Transform);
        gm.Pause_Panel.AddComponent<UiRect>().Stretch();
        gm.Pause_Panel.SetActive(false);

        if (o.Helicopter)
        {
            var h = new SceneObject("PlayerHelicopter");
            VehicleModels.Helicopter(h.Transform, new Color(0.95f, 0.7f, 0.1f));
            h.AddComponent<BoxCollider>();
            // The rig is fitted after the model and the collider are in place on the object.
            Heli = CraftRigs.EquipHelicopter(h, T, null);
            h.Transform.Position = new Vector3(0, PadTop + 0.02f, 0);
        }
        if (o.Boat)
        {
            var b = new SceneObject("PlayerBoat");
            VehicleModels.Boat(b.Transform, Color.White);
            b.AddComponent<BoxCollider>();
            Boat = CraftRigs.EquipBoat(b, T, null);
            b.Transform.Position = o.BoatAt;
        }
        o.Tweak?.Invoke(this);
    }

    /// <summary>
    /// Builds a flat grid graph with both end columns and rows included. The air grid from -400 to
    /// 400 by 20 gives 41 columns, and -400 to 800 gives 61 rows.
    /// </summary>
    static Platform.Navigation.NavGraph Grid(string name, float x0, float z0, float x1, float z1, float step, float y, Platform.Navigation.NavArea area)
    {
        var g = new Platform.Navigation.NavGraph(name) { SnapDistance = 400 };
        int nx = (int)((x1 - x0) / step) + 1, nz = (int)((z1 - z0) / step) + 1;
        var id = new int[nx, nz];
        for (int i = 0; i < nx; i++) for (int j = 0; j < nz; j++) id[i, j] = g.AddNode(new Vector3(x0 + i * step, y, z0 + j * step));
        // A second pass is needed because links point to the next column and row, whose nodes must
        // already have ids. The bounds checks keep the last column and row from linking outside.
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                if (i + 1 < nx) g.Connect(id[i, j], id[i + 1, j], area);
                if (j + 1 < nz) g.Connect(id[i, j], id[i, j + 1], area);
                if (i + 1 < nx && j + 1 < nz) g.Connect(id[i, j], id[i + 1, j + 1], area);
            }
        // Comes after the last node and link have been added.
        g.Build();
        return g;
    }

    static SceneObject Canvas(string name, Transform parent)
    {
        var c = new SceneObject(name, parent);
        c.AddComponent<UiRect>().Stretch();
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// Only for fixtures with a helicopter; in a boat fixture Heli is null and this throws.
    /// </summary>
    public Rigidbody HeliBody => Heli!.HelicopterModel!;
    public Platform.Ui.Slider Throttle => HeliMode.Canvas.slider_Propeller!;

    public SceneObject Spawn(SceneObject template, Vector3 at, Transform? parent = null)
    {
        // Makes this host's engine the current one first, so the copy is created in this scene and
        // no other.
        Host.Engine.MakeCurrent();
        return SceneObject.Instantiate(template, at, Quaternion.Identity, parent);
    }

    public void Seconds(float s) => Host.TickSeconds(s);

    /// <summary>Whether a shot or effect is done: removed, or back in the pool.</summary>
    public static bool Gone(SceneObject o) => o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Pooled>() is { IsParked: true } || o.GetComponent<KitShot>() is { IsSpent: true };

    /// <summary>The first shot or effect of that name now in play (the pool's parked copies are not).</summary>
    public static SceneObject? Live(string name)
    {
        // The name must match exactly, so a copy is looked up with its "(Clone)" ending. Null
        // means that none is in play.
        foreach (var p in SceneObject.FindObjectsOfType<Pooled>())
            if (p.SceneObject.Name == name && !Gone(p.SceneObject)) return p.SceneObject;
        return null;
    }

    public void Dispose()
    {
        // Statics and time scale are shared by later tests, so they are restored here along with
        // the host.
        Reset();
        Time.TimeScale = 1;
        Host.Dispose();
    }
}
