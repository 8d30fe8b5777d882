/*
 * Builds the world attractions of the gameplay scene in code, with Build as the entry point. It
 * makes the HUD button and hands it to the manager, then calls one builder per attraction, and
 * last registers read-only probes. Zone makes trigger volumes, Cam makes cameras that start
 * switched off, and Spot joins the two into a club activity. The builders only wire objects
 * together; what happens later is driven by the attached components, such as ClubMnageScrpt and
 * GiftPlanePath, which read the fields set here.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Attractions;

/// <summary>The gameplay scene's world attractions: the Ferris wheel, the roller coaster, the night club's spots,
/// the gift planes, a gate, and the turning sky.</summary>
public static partial class AttractionsContent
{
    public const string RideCameraButton = "RideCameraButton";
    public const string FerrisWheelZone = "FerrisWheelZone", RollerCoasterZone = "RollerCoasterZone";
    public const string ClubDanceSpot = "ClubDanceSpot", ClubBarSpot = "ClubBarSpot", ClubSeatSpot = "ClubSeatSpot";

    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        // The button starts hidden. FarisWhealRollerCoaster finds it through the manager when a
        // ride begins, shows it, attaches its own click handler and hides it again at the end, so
        // no handler is given here.
        var btn = Button(ctx.Hud, RideCameraButton, WithKey("Ride camera", RideCamera), BottomRight, new Vector2(-Style.Margin, -170), new Vector2(300, 100),
            Style.Purple, shortcut: RideCamera, active: false);
        gm.JholaCameraBtn = btn.SceneObject;

        var root = new SceneObject("Attractions");
        FerrisWheel(root.Transform, map.FerrisWheelSpot);
        RollerCoaster(root.Transform, map.RollerCoasterSpot);
        Club(root.Transform, map);
        GiftPlanes(ctx);
        Gate(root.Transform, map.FerrisWheelSpot);
        HouseProps(map);
        new SceneObject("SkyboxManager", root.Transform).AddComponent<SkyboxManager>();
        RegisterProbes();
    }

    /// <summary>A trigger zone with its glowing marker as first child, under <paramref name="parent"/>.</summary>
    static SceneObject Zone(Transform parent, string name, Vector3 worldPos, Vector3 size, Color marker)
    {
        var z = new SceneObject(name, parent);
        z.Transform.Position = worldPos;
        var box = z.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Raising the centre by half the height stands the box on the zone's origin: a height of 2
        // covers 0 to 2 above it, not -1 to 1.
        box.Size = size; box.Center = new Vector3(0, size.Y / 2, 0);
        // The marker has to stay child 0, because the ride and club components switch off
        // GetChild(0) while they are busy. Anything added to the zone before it would be hidden in
        // its place.
        var m = Shapes.Add(z.Transform, name + "Marker", PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(size.X, 0.05f, size.Z),
            new Material(marker, name + "Marker") { Emission = marker, Transparent = true });
        // The beam hangs under the marker, not the zone, so switching the marker off hides both.
        Shapes.Add(m.Transform, name + "Beam", PrimitiveType.Cylinder, new Vector3(0, 40, 0), new Vector3(0.12f, 40, 0.12f),
            new Material(new Color(marker.R, marker.G, marker.B, 0.35f), name + "Beam") { Unlit = true, Transparent = true });
        return z;
    }

    /// <summary>
    /// Makes a camera aimed from worldPos at lookAt and returns it switched off, leaving its owner
    /// to turn it on. The two points must differ, since normalizing a zero vector gives NaN and a
    /// broken rotation.
    /// </summary>
    static SceneObject Cam(Transform parent, string name, Vector3 worldPos, Vector3 lookAt, float fov = 60)
    {
        var c = new SceneObject(name, parent);
        c.Transform.Position = worldPos;
        c.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(lookAt - worldPos), Vector3.UnitY);
        var cam = c.AddComponent<Camera>();
        cam.FieldOfView = fov;
        // Clears just the minimap layer's bit, so this view leaves out objects on that layer and
        // the other layers stay as they were.
        cam.CullingMask &= ~(1 << GameLayers.Minimap);
        c.SetActive(false);
        return c;
    }

    // the night club: the dance floor, the bar and the sofas, each with its camera; music inside
    static void Club(Transform parent, CityMap map)
    {
        var club = new SceneObject("NightClub", parent);
        // placed before its spots are made: they take world places under it
        club.Transform.Position = map.ClubSpot.Position;
        var pink = new Color(1f, 0.24f, 0.67f);
        // Each callback sets the one flag by which ClubMnageScrpt picks its animation and
        // duration. The last vector is a camera offset in the spot's own axes: here 3.2 up and 6
        // behind the direction the character faces.
        Spot(club.Transform, ClubDanceSpot, map.ClubSpot, pink, s => s.Dancing = true, new Vector3(5, 3.2f, -6));
        Spot(club.Transform, ClubBarSpot, map.ClubBarSpot, new Color(0.17f, 0.82f, 1f), s => s.IsTalking = true, new Vector3(3, 2.4f, -4));
        Spot(club.Transform, ClubSeatSpot, map.ClubSeatSpot, new Color(0.62f, 0.3f, 0.87f), s => s.IsSitting = true, new Vector3(-4, 2.4f, 3));
        // The source sits on the club root, which has the dance spot's position, so the positional
        // sound is centred on the dance floor.
        var music = club.AddComponent<AudioSource>();
        music.Clip = Synth.Music("ClubMusic", 110f, new[] { 0, 0, 3, 5 }, 124, 21, 0.9f);
        music.Loop = true; music.SpatialBlend = 1f; music.MaxDistance = 30f; music.Volume = 0.8f;
        music.PlayOnAwake = true;
    }

    /// <summary>
    /// Builds one activity from three siblings: the trigger zone, the place where the character
    /// copy appears, and the camera. They share a parent but not a pose, so the copy and camera
    /// follow the spot's rotation while the zone's box does not.
    /// </summary>
    static void Spot(Transform parent, string name, Pose at, Color colour, Action<ClubMnageScrpt> kind, Vector3 camOffset)
    {
        // the zone lies a step in front of the place the character copy takes
        var fwd = Vector3.Transform(Vector3.UnitZ, at.Rotation);
        // For an unrotated pose the zone's centre is 1.6 towards -Z from the place. The box is 1.6
        // deep, so its nearer face ends 0.8 short of the place.
        var zone = Zone(parent, name, at.Position - fwd * 1.6f, new Vector3(1.6f, 2f, 1.6f), colour);
        var place = new SceneObject(name + "Place", parent);
        place.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        var s = zone.AddComponent<ClubMnageScrpt>();
        kind(s);
        s.DancePosition = place.Transform;
        var look = at.Position + new Vector3(0, 1.1f, 0);
        // Cam returns its object already inactive, so the view stays off whether or not the
        // component's OnCreate ran before this assignment.
        s.CameraDancing = Cam(parent, name + "Camera", at.Position + Vector3.Transform(camOffset, at.Rotation), look, 55);
    }

    // the gift planes, one per character: the root flies the path, the plane carries the box and drops it
    static void GiftPlanes(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        // A missing template does not stop the build: the planes are still made, with giftBox left
        // at its default.
        ctx.Templates.TryGetValue(OpenCity.Core.CoreContent.GiftBoxTemplate, out var giftBox);
        var planes = new SceneObject("GiftPlanes");
        // Planes are appended in character order, so entry i of GiftPlanesAll belongs to character
        // i as long as the list starts empty.
        for (int i = 0; i < Characters.Count; i++)
        {
            var look = Characters.All[i];
            var root = new SceneObject("GiftPlane_" + (i + 1), planes.Transform);
            // GiftPlanePath lays out its course in OnEnable. The root is switched off before that
            // component is added, so its plane and dropPoint are set by the time the root is first
            // activated.
            root.SetActive(false);
            var plane = new SceneObject("Plane", root.Transform);
            var pm = VehicleModels.GiftPlane(plane.Transform, look.Shirt);
            var prop = pm.FindDeep("Propeller");
            // 1800 degrees a second is five turns a second about the propeller's Z axis. A model
            // without that node simply gets no spin.
            if (prop != null) prop.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 1800);
            var carried = new SceneObject("CarriedBox", plane.Transform);
            carried.Transform.LocalPosition = new Vector3(0, -1.1f, 0);
            Shapes.Add(carried.Transform, "CarriedBoxBody", PrimitiveType.Box, Vector3.Zero, new Vector3(1.1f, 0.9f, 1.1f), new Color(0.9f, 0.2f, 0.35f));
            var body = plane.AddComponent<Rigidbody>();
            // GiftPlanePath moves the plane by writing its position, so gravity and forces must
            // not act on the body as well.
            body.IsKinematic = true; body.UseGravity = false;
            var sense = plane.AddComponent<BoxCollider>();
            sense.IsTrigger = true; sense.Size = new Vector3(4, 3, 8);

            // The drop volume is a sibling of the plane's root, so it has its own active state and
            // is not carried along by the plane. GiftPlanePath places it above the character but
            // does not switch it on.
            var drop = new SceneObject("DropPoint_" + (i + 1), planes.Transform) { Tag = "gft" };
            var dropBox = drop.AddComponent<BoxCollider>();
            // Along the path this box is 3 deep and the plane's is 8 long. At the default speed of
            // 30 they overlap for 11 / 30, about 0.37 seconds.
            dropBox.IsTrigger = true; dropBox.Size = new Vector3(12, 8, 3);
            var release = new SceneObject("Release", drop.Transform);
            release.Transform.LocalPosition = new Vector3(0, -2.2f, 0);
            drop.SetActive(false);

            var cam = new SceneObject("PlaneCamera", plane.Transform);
            cam.Transform.LocalPosition = new Vector3(0, 5, -16);
            cam.Transform.LocalRotation = MathX.Euler(14, 0, 0);
            var view = cam.AddComponent<Camera>();
            view.FieldOfView = 62; view.CullingMask &= ~(1 << GameLayers.Minimap);
            cam.SetActive(false);

            var path = root.AddComponent<GiftPlanePath>();
            path.plane = plane.Transform; path.dropPoint = drop;
            var gft = plane.AddComponent<AirplaneGft>();
            gft.GftPrefeb = giftBox; gft.PlaneTrigger = drop; gft.GftModel = carried; gft.THISCamera = cam;
            gm.GiftPlanesAll.Add(root);
        }
    }

    // a barrier gate on the way to the fairground: it lifts when someone comes near
    static void Gate(Transform parent, Pose ferris)
    {
        var at = ferris.Position + new Vector3(22, 0, -8);
        var gate = new SceneObject("FairGate", parent);
        gate.Transform.Position = at;
        Shapes.Add(gate.Transform, "GatePost", PrimitiveType.Box, new Vector3(-2.6f, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), new Color(0.3f, 0.3f, 0.35f));
        var arm = new SceneObject("GateArm", gate.Transform);
        // The arm's origin is the hinge at the post. The bar is 5 long and centred 2.5 from it, so
        // it turns about its end and not its middle.
        arm.Transform.LocalPosition = new Vector3(-2.6f, 1.1f, 0);
        Shapes.Add(arm.Transform, "GateBar", PrimitiveType.Box, new Vector3(2.5f, 0, 0), new Vector3(5f, 0.18f, 0.18f), new Color(0.9f, 0.15f, 0.15f));
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Size = new Vector3(8, 3, 8); box.Center = new Vector3(0, 1.5f, 0);
        var anim = gate.AddComponent<Animator>();
        // The clips name the arm as a string, which must match the object made above. At 80
        // degrees the bar's far end rises from 1.1 to about 1.1 + 5 × sin 80° = 6.0 above the
        // gate's base.
        anim.AddState("open", AnimationClip.Turn("open", "GateArm", Vector3.Zero, new Vector3(0, 0, 80), 1f));
        anim.AddState("close", AnimationClip.Turn("close", "GateArm", new Vector3(0, 0, 80), Vector3.Zero, 1f));
        gate.AddComponent<GatesOpenClose>();
    }

    /// <summary>
    /// The probes search the scene each time they are called and hold no object references. Each
    /// gives the first match, or null when nothing is going on.
    /// </summary>
    static void RegisterProbes()
    {
        StateReport.Set("rideCamera", () =>
        {
            foreach (var r in SceneObject.FindObjectsOfType<FarisWhealRollerCoaster>())
                foreach (var c in r.FarisWheelCamera) if (c.Exists() && c!.ActiveInHierarchy) return c.Name;
            return null;
        });
        StateReport.Set("clubSpot", () =>
        {
            // The copy exists only during the activity, so a spot that is cooling down is not
            // reported. The text is the spot's name, a space and the animation state, which is
            // blank when the copy has no Animator.
            foreach (var s in SceneObject.FindObjectsOfType<ClubMnageScrpt>()) if (s.PlayerDnc.Exists()) return s.Name + " " + (s.PlayerDnc!.GetComponent<Animator>()?.CurrentState() ?? "");
            return null;
        });
        StateReport.Set("giftPlane", () =>
        {
            var gm = Game_Manager._Instance;
            if (gm == null) return null;
            foreach (var p in gm.GiftPlanesAll) if (p.Exists() && p!.ActiveInHierarchy) return p.Name;
            return null;
        });
    }
}
