/*
 * Builds the tank's scene content in two passes that share static template fields. MakeTemplates
 * fills those fields through Assets, then registers the drive and display tanks under their names
 * in ctx.Templates. Build reuses the same fields, creates the roster before any yard tank, leaves
 * the mode root hidden and hands it to the manager, then lays out the yard around the map's tank
 * spot. RegisterProbes stands apart from both: its callbacks look up the roster each time they
 * run, so they report the tanks as they are at that moment.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.UiKit;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Tank;

/// <summary>
/// The tank's part of the gameplay scene: the tank roster, the tank mode root (camera rig, screen controls), the
/// drivable tank and its parked look as vehicle templates, and the tank yard with its target tanks and its mined
/// strip that destroys any tank driving onto it.
/// </summary>
public static class TankContent
{
    /// <summary>
    /// Each name serves both as the template object's name and as its key in ctx.Templates, so code
    /// that looks up a template must use these constants.
    /// </summary>
    public const string DriveTemplate = "Tank_Drive", DisplayTemplate = "Tank_Display";
    public static readonly Color PlayerPaint = new(0.36f, 0.42f, 0.25f), TargetPaint = new(0.55f, 0.47f, 0.33f);

    /// <summary>
    /// Filled by Assets and read by Options, so that the player's tank and the yard's targets refer
    /// to the same shell, flash, wreck and label templates.
    /// </summary>
    static SceneObject? flash, shell, wreck, label;
    static AudioClip? engineClip;

    /// <summary>
    /// Makes the four object templates anew on each call, but synthesizes the engine clip only the
    /// first time. Tanks built earlier keep the references they were given.
    /// </summary>
    static void Assets()
    {
        flash = TankEffects.MuzzleFlash();
        shell = TankEffects.Shell();
        wreck = TankBuilder.Wreck();
        label = Durability_Label();
        engineClip ??= Synth.Engine("TankEngine", 38f);
    }

    /// <summary>
    /// Copies the shared fields as they stand at the moment of the call, so Assets must have run
    /// first; otherwise the tank is built with a null shell, flash, wreck, label and clip. The
    /// player flag also decides whether the tank gets a gun camera.
    /// </summary>
    static TankBuilder.Options Options(string name, int id, bool player, Color paint, float durability) => new()
    {
        Name = name,
        Id = id,
        IsPlayer = player,
        Paint = paint,
        Durability = durability,
        Shell = shell,
        MuzzleFlash = flash,
        Wreck = wreck,
        Label = label,
        EngineClip = engineClip,
        GunCamera = player,
    };

    /// <summary>The drivable tank and its parked look, paired for the vehicle pool (called by the core's vehicle
    /// set-up, which parks the tank).</summary>
    public static void MakeTemplates(GameplayContext ctx)
    {
        // Has to come before the first Options call below, which reads the fields it sets.
        Assets();
        var drive = TankBuilder.Build(Options(DriveTemplate, 0, true, PlayerPaint, 400f));
        var did = drive.AddComponent<Dravo_Vehicle_Int>();
        did.vehicleType = VehicleType.Tank;
        // Relies on TankBuilder.Build putting the part that should report collisions first among
        // the root's children; the display tank below depends on the same order.
        drive.Transform.GetChild(0).SceneObject.AddComponent<Vehicle_collision>();

        // The parked look takes fresh options instead of Options(), so it is given no shell,
        // flash, wreck, label or engine clip.
        var display = TankBuilder.Build(new TankBuilder.Options { Name = DisplayTemplate, Paint = PlayerPaint, Display = true });
        var vid = display.AddComponent<Dravo_Vehicle_Int>();
        vid.vehicleType = VehicleType.Tank;
        display.AddComponent<Tank_Display_Snap_CS>();
        var look = display.Transform.GetChild(0).SceneObject;
        var solid = look.AddComponent<BoxCollider>();
        // In the look's own space this box spans 3.4 by 6.8 units on the ground plane and runs
        // from -0.5 to 1.4 in height (0.45 plus or minus half of 1.9).
        solid.Center = new Vector3(0, 0.45f, 0); solid.Size = new Vector3(3.4f, 1.9f, 6.8f);
        // Kinematic, so the parked tank stays where it is put when something runs into it.
        look.AddComponent<Rigidbody>().IsKinematic = true;
        var triggers = new SceneObject("Triggers", display.Transform);
        var zone = new SceneObject("GetInZone", triggers.Transform) { Tag = "DravoInOut" };
        var z = zone.AddComponent<BoxCollider>();
        // The zone is 3 units wider and longer than the solid box, which leaves a margin of 1.5
        // units on each side: (6.4 - 3.4) / 2 and (9.8 - 6.8) / 2. It has to stay larger than the
        // solid box, or nobody could stand inside it.
        z.IsTrigger = true; z.Size = new Vector3(6.4f, 3f, 9.8f); z.Center = new Vector3(0, 1.5f, 0);

        // The two templates point at each other, so either form of the tank can lead to its
        // counterpart. Replacing one template means setting both links again.
        vid.DravoModelThis = drive;
        did.DravoModelThis = display;
        ctx.Templates[DriveTemplate] = drive;
        ctx.Templates[DisplayTemplate] = display;
    }

    static SceneObject Durability_Label()
    {
        var t = SceneObject.CreateTemplate("Durability_Label");
        t.AddComponent<UiRect>().At(TopLeft, Vector2.Zero, new Vector2(150, 30));
        var lbl = t.AddComponent<Durability_Label_CS>();
        var back = new SceneObject("Back", t.Transform);
        back.AddComponent<UiRect>().Stretch();
        var bi = back.AddComponent<Image>();
        bi.Color = new Color(0, 0, 0, 0.55f); bi.CornerRadius = 6; bi.RaycastTarget = false;
        var fill = new SceneObject("Fill", t.Transform);
        fill.AddComponent<UiRect>().Stretch(3);
        var fi = fill.AddComponent<Image>();
        // A filled image can show part of its width, which is what lets the script given this
        // image below draw durability as a bar.
        fi.Color = new Color(0.9f, 0.25f, 0.15f, 0.9f); fi.Type = ImageType.Filled; fi.FillMethod = FillMethod.Horizontal; fi.RaycastTarget = false;
        lbl.fill = fi;
        var text = new SceneObject("Text", t.Transform);
        text.AddComponent<UiRect>().Stretch();
        var tx = text.AddComponent<UiText>();
        tx.FontSize = 20; tx.Bold = true; tx.ShadowColor = new Color(0, 0, 0, 0.8f);
        lbl.text = tx;
        return t;
    }

    /// <summary>
    /// Works with or without an earlier MakeTemplates call. The shell field stands for the whole
    /// set, since Assets fills all the fields together.
    /// </summary>
    public static void Build(GameplayContext ctx)
    {
        if (shell == null) Assets();
        var gm = ctx.Manager;
        // the roster comes before any tank starts; it also sets the tank layers' collisions
        new SceneObject("Tank_Roster").AddComponent<Tank_Roster_CS>();
        Canvas("Canvas_Texts", -1);

        // the mode root: built while hidden, so its parts are made (and find each other) when tank mode begins
        var root = new SceneObject("TankAllObj");
        root.SetActive(false);
        var rig = new SceneObject("TankCameraRig", root.Transform);
        var pivot = new SceneObject("TankCameraPivot", rig.Transform);
        pivot.Transform.LocalRotation = MathX.Euler(10, 0, 0);
        var cam = new SceneObject("TankCamera", pivot.Transform) { Tag = "MainCamera" };
        // The offset belongs to the pivot, so turning the pivot swings the camera around it at a
        // constant distance, 12.2 units from these numbers, until something moves the camera
        // itself.
        cam.Transform.LocalPosition = new Vector3(0, 2.2f, -12f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<Camera_Zoom_Control_CS>();
        cam.AddComponent<Camera_Obstacle_Avoider_CS>();
        pivot.AddComponent<Camera_Rotate_CS>();
        rig.AddComponent<Camera_Manager_CS>();
        TankHud.Build(root.Transform);
        // The manager receives both the root, to show or hide the mode as a whole, and the camera
        // object inside it. The camera is active only while the root is.
        gm.TankAllObj = root;
        gm.TankCmaera = cam;

        BuildYard(ctx);
    }

    /// <summary>The yard round the parked tank: targets standing and patrolling, and the mined strip.</summary>
    static void BuildYard(GameplayContext ctx)
    {
        // Every position in the yard is an offset from this point, so moving the map's tank spot
        // moves targets, lanes, obstacles and mines together.
        var c = ctx.Map.TankSpot.Position;
        var yard = new SceneObject("TankYard");
        // Registers the lanes before any target exists, so no patrolling tank can start without
        // them.
        YardGraph(c);
        // Each entry holds an offset from the centre, a heading in degrees and a patrol route. A
        // null route means a tank that stands still; its offset is repeated as a circle obstacle
        // in YardGraph, so change both places together.
        var targets = new[]
        {
            (new Vector3(22, 0, 12), 250f, (Vector3[]?)null),
            (new Vector3(-14, 0, 16), 150f, null),
            (new Vector3(-22, 0, -4), 0f, new[] { new Vector3(-22, 0, 22), new Vector3(8, 0, 24), new Vector3(8, 0, 4), new Vector3(-22, 0, 2) }),
            (new Vector3(26, 0, -24), 0f, new[] { new Vector3(26, 0, -2), new Vector3(26, 0, -26) }),
        };
        for (int i = 0; i < targets.Length; i++)
        {
            var (at, heading, route) = targets[i];
            // Targets take ids 1 to 4, which leaves 0 to the drivable tank.
            var o = Options("Target_Tank_" + (i + 1), i + 1, false, TargetPaint, 200f);
            // Turns route offsets into world points. With the centre at (100, 0, 50), the offset
            // (-22, 0, 22) becomes (78, 0, 72). Standing tanks skip this and keep the option's
            // default.
            if (route != null) o.Patrol = Array.ConvertAll(route, p => c + p);
            var template = TankBuilder.Build(o);
            var copy = SceneObject.Instantiate(template, c + at, MathX.Euler(0, heading, 0), yard.Transform);
            // Gives the copy the template's exact name, Target_Tank_1 to Target_Tank_4, which the
            // state report prints and sorts by.
            copy.Name = template.Name;
        }

        // a mined strip in the yard's south-west: any tank that drives onto it is lost
        var mines = new SceneObject("TankCollision_Mines", yard.Transform);
        mines.Transform.Position = c + new Vector3(-8, 0, -22);
        var zone = mines.AddComponent<BoxCollider>();
        // Seen from the yard's centre, the trigger covers x from -14 to -2 and z from -26 to -18.
        // Its underside lies 0.3 above the strip's origin (1.3 - 1).
        zone.IsTrigger = true; zone.Size = new Vector3(12, 2, 8); zone.Center = new Vector3(0, 1.3f, 0); // clear of the ground it lies on
        mines.AddComponent<TankCollision>();
        var warn = new Material(new Color(0.95f, 0.8f, 0.1f), "MineWarning");
        var dark = new Material(new Color(0.15f, 0.12f, 0.1f), "MineGround");
        // The same 12 by 8 footprint as the trigger, so the dark ground shows where the danger
        // lies; resize the two together.
        Part(mines.Transform, PrimitiveType.Box, new Vector3(0, 0.13f, 0), new Vector3(12, 0.02f, 8), dark);
        for (int k = 0; k < 6; k++)
        {
            // Six posts 2.4 apart run from x = -6 to x = 6, the full width of the strip, and stand
            // at z = 4.1, just outside its edge at 4.
            var post = Part(mines.Transform, PrimitiveType.Cylinder, new Vector3(-6 + k * 2.4f, 0.6f, 4.1f), new Vector3(0.12f, 0.6f, 0.12f), warn);
            post.Name = "MinePost_" + k;
        }
        Part(mines.Transform, PrimitiveType.Box, new Vector3(0, 1.3f, 4.1f), new Vector3(3, 0.8f, 0.08f), warn).Name = "MineSign";
    }

    /// <summary>The patrols' ground: a ring of lanes round the yard's open middle with two cross lanes, the
    /// barriers, the barrel stack and the standing tanks as obstacles.</summary>
    static void YardGraph(Vector3 c)
    {
        var g = new NavGraph("TankYard") { SnapDistance = 30f };
        var ring = new[] { (-26f, -26f), (0f, -26f), (26f, -26f), (26f, 0f), (26f, 26f), (0f, 26f), (-26f, 26f), (-26f, 0f) };
        // Here -1 means no node yet: the first pass only records where the ring starts, and later
        // passes connect back to the node before. The call after the loop joins the last node to
        // the first.
        int first = -1, prev = -1;
        foreach (var (x, z) in ring)
        {
            int n = g.AddNode(c + new Vector3(x, 0, z));
            if (prev >= 0) g.Connect(prev, n, NavArea.Drive);
            else first = n;
            prev = n;
        }
        g.Connect(prev, first, NavArea.Drive);
        int mid = g.AddNode(c + new Vector3(8, 0, 4));
        // Counts on AddNode handing out consecutive numbers. From the first corner, +1, +3, +5 and
        // +7 are the midpoints of the ring's four sides, so reordering the ring table would send
        // these cross lanes elsewhere.
        g.Connect(mid, first + 1, NavArea.Drive); g.Connect(mid, first + 5, NavArea.Drive);
        g.Connect(mid, first + 3, NavArea.Drive); g.Connect(mid, first + 7, NavArea.Drive);
        g.AddBoxObstacle(c + new Vector3(18, 0, -10), new Vector3(0.6f, 1, 12));
        g.AddBoxObstacle(c + new Vector3(25.5f, 0, 23), new Vector3(2.2f, 1, 1.8f));
        g.AddCircleObstacle(c + new Vector3(22, 0, 12), 4f);
        g.AddCircleObstacle(c + new Vector3(-14, 0, 16), 4f);
        // Keeps patrols off the parked tank. The middle node, at offset (8, 4), lies about 8.9
        // units away and so outside this circle.
        g.AddCircleObstacle(c, 4.5f);
        NavSystem.Of(GameEngine.Current).Register(g);
    }

    /// <summary>
    /// Adds a renderer but no collider, so posts, sign and ground are only seen and never block a
    /// tank.
    /// </summary>
    static SceneObject Part(Transform parent, PrimitiveType type, Vector3 local, Vector3 scale, Material mat)
    {
        var o = new SceneObject(type.ToString(), parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type); r.SharedMaterial = mat;
        return o;
    }

    /// <summary>The tank's values in the state report: the player's tank (drive, turret, gun, lock, shots, view) and
    /// every tank's durability.</summary>
    public static void RegisterProbes()
    {
        // Gives null when there is no roster and "none" when no selected, active tank is found.
        // Otherwise it describes the first match and stops.
        StateReport.Set("tankPlayer", () =>
        {
            var roster = Tank_Roster_CS.Instance;
            if (!roster.Exists()) return null;
            foreach (var id in roster.idScripts)
            {
                if (!id.Exists() || !id.IsSelected || !id.SceneObject.ActiveInHierarchy) continue;
                var w = id.wheelControlScript;
                var aim = id.aimingScript;
                var turret = id.GetComponentInChildren<Turret_Control_CS>();
                var cannon = id.GetComponentInChildren<Cannon_Control_CS>();
                var fire = id.GetComponentInChildren<Fire_Control_CS>();
                var gun = id.GetComponentInChildren<GunCamera_Control_CS>();
                var track = id.GetComponentInChildren<Track_Scroller_CS>();
                // Reports the name of the target's parent, since the aim holds a transform below
                // the tank's root.
                var lockName = aim.Exists() && aim.targetTransform.Exists() ? aim.targetTransform.Parent?.Name : "none";
                var fwd = id.bodyTransform?.Forward ?? Vector3.UnitZ;
                // Heading is measured from +Z towards +X: a forward of (1, 0, 0) gives 90 degrees.
                // Missing parts fall back to 0, and the mode to -1, so a half-built tank still
                // yields a line.
                return $"{id.Name} at {V(id.bodyTransform?.Position ?? Vector3.Zero)} heading {F(MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg)} axis {F(w?.moveAxis.X ?? 0)} {F(w?.moveAxis.Y ?? 0)}"
                    + $" turret {F(turret?.AngleY ?? 0)} gun {F(cannon?.AngleX ?? 0)} mode {aim?.mode ?? -1} lock {lockName}"
                    + $" shots {fire?.ShotCount ?? 0} view {(gun != null && gun.IsGunView ? "gun" : "main")} track {F(track?.Offset ?? 0)}";
            }
            return "none";
        });
        StateReport.Set("tanks", () =>
        {
            var roster = Tank_Roster_CS.Instance;
            if (!roster.Exists()) return null;
            var parts = new List<string>();
            foreach (var id in roster.idScripts)
            {
                if (!id.Exists()) continue;
                var d = id.GetComponent<Damage_Control_CS>();
                // The tag is tested first, so a destroyed tank reads "destroyed" even while its
                // object is inactive.
                string state = id.CompareTag("Finish") ? "destroyed" : id.SceneObject.ActiveInHierarchy ? "up" : "hidden";
                parts.Add($"{id.Name}={F(d?.CurrentDurability ?? 0)}/{state}@{V(id.bodyTransform?.Position ?? Vector3.Zero)}");
            }
            // Ordinal order makes the text independent of roster order and culture, so two reports
            // can be compared directly.
            parts.Sort(StringComparer.Ordinal);
            return string.Join(";", parts);
        });
        StateReport.Set("tankWrecks", () => SceneObject.FindObjectsOfType<Wreck_Turret_CS>().Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
