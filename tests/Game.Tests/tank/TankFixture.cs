/*
 * Builds and tears down a headless scene in which tank tests run. The constructor clears the
 * static singletons and key flags, makes a host that steps 1/50 second, registers Build as a
 * scene, loads it and runs one tick. Tests then describe a tank with Opt, which hands over the
 * templates made by Build, place it with Spawn and move time on with Tick or Seconds. Spawn
 * returns a TankHandle, which looks its parts up afresh on each access. Dispose clears the statics
 * again so the next fixture starts without them.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests.Tank;

/// <summary>
/// A small tank scene: flat ground, the tank roster, optionally the camera rig with its pivot and main camera, the
/// aim marker, the texts canvas and the reticle, a bare scene controller, and the shell, flash, wreck and label
/// templates. Tanks are copies of <see cref="TankBuilder"/> templates placed with <see cref="Spawn"/>.
/// </summary>
public sealed class TankFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// The null! fields are filled by Build, which runs inside the constructor's LoadNow call, so
    /// they are set by the time a test gets the fixture. The nullable ones stay null when their
    /// option is off.
    /// </summary>
    public Tank_Roster_CS Roster = null!;
    public Camera_Manager_CS? Rig;
    public Camera_Rotate_CS? Pivot;
    public Camera? MainCamera;
    public AimMarker_Control_CS? Marker;
    public Image? Reticle;
    public Game_Manager GM = null!;
    public SceneObject Shell = null!, Flash = null!, Wreck = null!;
    public SceneObject? Label;

    /// <summary>
    /// Switching a flag off leaves that object out of the scene, which is how tests reach the code
    /// for a missing part.
    /// </summary>
    public sealed class Options
    {
        public bool Rig = true;
        public bool Marker = true;
        public bool TextsCanvas = true;
        public bool Reticle = true;
        public bool Label = true;
        public bool Ground = true;
        /// <summary>
        /// Runs as the last step of Build, when the ground, the singletons and the templates
        /// already exist, so it can add obstacles or managers to the scene.
        /// </summary>
        public Action? Extra;
    }

    /// <summary>
    /// Read once, when the ground is built. A test has to set it before it makes the fixture, and
    /// the value carries over to later fixtures because Reset leaves it alone.
    /// </summary>
    public static float GroundFriction = 0.6f;

    public TankFixture(Options? options = null)
    {
        options ??= new Options();
        // Comes before the scene is built, so that the new components do not meet instances left
        // by an earlier fixture.
        Reset();
        Host = new HeadlessHost(1f / 50f);
        Host.Engine.Scenes.Register("TankFixture", () => Build(options));
        Assert.True(Host.Engine.Scenes.LoadNow("TankFixture"));
        Host.Tick(1);
    }

    static void Reset()
    {
        Tank_Roster_CS.Instance = null;
        Camera_Manager_CS.instance = null;
        Camera_Rotate_CS.instance = null;
        AimMarker_Control_CS.instance = null;
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        Key_Bindings_CS.Clear();
    }

    void Build(Options o)
    {
        if (o.Ground)
        {
            var g = new SceneObject("Ground") { Tag = "Ground" };
            var c = g.AddComponent<BoxCollider>();
            // A box 1 high centred at -0.5 puts the ground's surface at exactly y = 0, the level
            // that wheel and height checks count from.
            c.Size = new Vector3(1000, 1, 1000); c.Center = new Vector3(0, -0.5f, 0); c.Friction = GroundFriction;
        }
        Roster = new SceneObject("Tank_Roster").AddComponent<Tank_Roster_CS>();
        GM = new SceneObject("Game_Manager").AddComponent<Game_Manager>();
        if (o.Rig)
        {
            var rig = new SceneObject("Camera_Rig");
            var pivot = new SceneObject("Camera_Pivot", rig.Transform);
            pivot.Transform.LocalRotation = MathX.Euler(12, 0, 0);
            var cam = new SceneObject("Tank_MainCamera", pivot.Transform) { Tag = "MainCamera" };
            cam.Transform.LocalPosition = new Vector3(0, 1.5f, -11f);
            MainCamera = cam.AddComponent<Camera>();
            cam.AddComponent<Camera_Zoom_Control_CS>();
            cam.AddComponent<Camera_Obstacle_Avoider_CS>();
            Pivot = pivot.AddComponent<Camera_Rotate_CS>();
            // Added last, when the pivot and the camera below it are in place; a rig that lacks
            // Camera_Rotate_CS is reported in the log.
            Rig = rig.AddComponent<Camera_Manager_CS>();
        }
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();
        if (o.Marker)
        {
            var m = new SceneObject("Aim_Marker", canvas.Transform);
            m.AddComponent<UiRect>().At(Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
            m.AddComponent<Image>();
            Marker = m.AddComponent<AimMarker_Control_CS>();
        }
        if (o.Reticle)
        {
            var r = new SceneObject("Reticle", canvas.Transform);
            r.AddComponent<UiRect>().Stretch();
            Reticle = r.AddComponent<Image>();
            // Only the image is switched off. The object stays active, so the reticle is present
            // in the scene but not drawn.
            Reticle.Enabled = false;
        }
        if (o.TextsCanvas)
        {
            var texts = new SceneObject("Canvas_Texts");
            texts.AddComponent<UiRect>().Stretch();
            texts.AddComponent<Canvas>();
        }
        Flash = TankEffects.MuzzleFlash();
        Shell = TankEffects.Shell();
        Wreck = TankBuilder.Wreck();
        if (o.Label)
        {
            Label = SceneObject.CreateTemplate("Durability_Label");
            Label.AddComponent<UiRect>().At(Vector2.Zero, Vector2.Zero, new Vector2(120, 24));
            var lbl = Label.AddComponent<Durability_Label_CS>();
            var t = new SceneObject("Text", Label.Transform);
            t.AddComponent<UiRect>().Stretch();
            // The label component gets its text by direct assignment, so the child has to be made
            // before the template is used.
            lbl.text = t.AddComponent<UiText>();
        }
        o.Extra?.Invoke();
    }

    /// <summary>
    /// Reads the template fields, so it works only after Build. With the Label option off it passes
    /// null. Id 1 without the player flag gives the name "Target_Tank_1".
    /// </summary>
    public TankBuilder.Options Opt(int id, bool player = false, float durability = 300f) => new()
    {
        Name = player ? "Player_Tank" : "Target_Tank_" + id,
        Id = id,
        IsPlayer = player,
        Durability = durability,
        Shell = Shell,
        MuzzleFlash = Flash,
        Wreck = Wreck,
        Label = Label,
        EngineClip = Platform.Audio.Synth.Engine("TankEngine", 38f),
    };

    /// <summary>A copy of a tank template standing at <paramref name="at"/>, facing <paramref name="heading"/> degrees.</summary>
    public TankHandle Spawn(TankBuilder.Options options, Vector3 at, float heading = 0f)
    {
        // A new template is built for each call, so tanks in one scene can differ in their
        // options. The copy is renamed so that it bears the name from the options.
        var template = TankBuilder.Build(options);
        var copy = SceneObject.Instantiate(template, at, MathX.Euler(0, heading, 0));
        copy.Name = options.Name;
        return new TankHandle(copy);
    }

    public void Tick(int frames = 1) => Host.Tick(frames);
    public void Seconds(float s) => Host.TickSeconds(s);

    public void Dispose()
    {
        Key_Bindings_CS.Clear();
        // The time scale is set through a static, and two hosts can be alive at once, so this
        // engine is made current first. Reset comes after the host is gone and drops whatever the
        // teardown left in the statics.
        Host.Engine.MakeCurrent();
        Time.TimeScale = 1f;
        Host.Dispose();
        Reset();
    }
}

/// <summary>The parts of one tank the tests look at.</summary>
public sealed class TankHandle(SceneObject root)
{
    public readonly SceneObject Root = root;
    public ID_Control_CS Id => Root.GetComponent<ID_Control_CS>()!;
    public Damage_Control_CS Damage => Root.GetComponent<Damage_Control_CS>()!;
    /// <summary>
    /// The body is taken by position as the root's first child, so a template that puts another
    /// child first would break Rb, Drive, Aim, Position and Heading.
    /// </summary>
    public Transform Body => Root.Transform.GetChild(0);
    public Rigidbody Rb => Body.SceneObject.GetComponent<Rigidbody>()!;
    public Wheel_Control_CS? Drive => Body.SceneObject.GetComponent<Wheel_Control_CS>();
    public Wheel_Control_Input_02_Mobile_CS? DriveInput => Body.SceneObject.GetComponent<Wheel_Control_Input_02_Mobile_CS>();
    public Aiming_Control_CS? Aim => Body.SceneObject.GetComponent<Aiming_Control_CS>();
    /// <summary>
    /// Passing true includes inactive objects, which is needed because a destroyed tank's root is
    /// switched off. The result is null once the component has been removed.
    /// </summary>
    public Turret_Control_CS? Turret => Root.GetComponentInChildren<Turret_Control_CS>(true);
    public Cannon_Control_CS? Cannon => Root.GetComponentInChildren<Cannon_Control_CS>(true);
    public Fire_Control_CS? Fire => Root.GetComponentInChildren<Fire_Control_CS>(true);
    public Fire_Spawn_CS? Spawn => Root.GetComponentInChildren<Fire_Spawn_CS>(true);
    public GunCamera_Control_CS? GunCamera => Root.GetComponentInChildren<GunCamera_Control_CS>(true);
    public Rigidbody[] Wheels => Root.GetComponentsInChildren<Wheel_Rotate_CS>(true).Select(w => w.GetComponent<Rigidbody>()!).ToArray();
    public Vector3 Position => Body.Position;
    /// <summary>
    /// Degrees from -180 to 180, with 0 along +Z and 90 along +X: a forward of (1, 0, 0) gives
    /// Atan2(1, 0), which is 90. Sums of turns have to allow for the jump at 180.
    /// </summary>
    public float Heading => MathF.Atan2(Body.Forward.X, Body.Forward.Z) * 180f / MathF.PI;
}
