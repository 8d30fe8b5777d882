/*
 * Assembles the abilities of the gameplay scene once the manager, the on-foot canvas and the
 * characters exist. Build creates the shared screen pieces first, because Equip hands the stamina
 * bar to each character, then the hook, the water behaviour, the gravity spheres, the probes and
 * two script commands. Objects that other code switches on later are stored on the manager and
 * start inactive. The script commands find the manager and camera again on each call and return 1
 * when carried out, 0 when skipped.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Abilities;

/// <summary>
/// The gameplay scene's character abilities: the stamina bar, the swimming picture and the speed lines, the hook,
/// the dash, the water volumes of the harbour, the NPC kit's player bridge and the gravity spheres in the park.
/// </summary>
public static partial class AbilitiesContent
{
    public const string StaminaBarName = "StaminaBar", StaminaFillName = "StaminaFill", SwimmingImageName = "SwimingImage";
    public const string SpeedParticlesName = "TpsSpeedParticles", HookName = "Hook", GravitySphereName = "GravitySphere_";

    public static void Build(GameplayContext ctx)
    {
        // Skills are built before the check below, so they are there even when a missing canvas or
        // manager ends this method early, with no probes or script commands registered.
        SkillsContent.Build(ctx);
        var gm = ctx.Manager;
        var canvas = ctx.OnFootCanvas;
        if (canvas == null || gm == null) return;

        var (bar, fill) = StaminaBar(canvas);
        var swim = new SceneObject(SwimmingImageName, canvas);
        swim.AddComponent<UiRect>().Stretch();
        var tint = swim.AddComponent<Image>();
        tint.Color = new Color(0.1f, 0.35f, 0.6f, 0.28f);
        // The picture covers the whole canvas; as a raycast target it would take the presses meant
        // for the buttons under it.
        tint.RaycastTarget = false;
        swim.SetActive(false);
        gm.SwimingImage = swim;
        gm.TpsSpeedParticles = SpeedLines(gm.TpsCamera);

        var shootPoints = new List<Transform?>();
        foreach (var c in ctx.Characters)
        {
            // A missing character still takes a slot: the hook picks its shoot point by the
            // manager's character number, so skipping one would shift the later characters onto
            // the wrong hand.
            if (!c.Exists()) { shootPoints.Add(null); continue; }
            Equip(c!, bar, fill);
            shootPoints.Add(c!.Transform.FindDeep("RightHand"));
        }

        var hook = new SceneObject(HookName, gm.TPS_AllObj.Exists() ? gm.TPS_AllObj.Transform : null);
        var line = hook.AddComponent<LineRenderer>();
        line.StartColor = line.EndColor = new Color(0.15f, 0.15f, 0.15f);
        var hm = hook.AddComponent<HookMangmentScrpt>();
        // The hook's OnStart checks these references and leaves the button unwired if one is
        // missing, so they have to be set before it runs.
        hm.hookButton = gm.HookButton;
        hm.webShootPoint = shootPoints;
        hm.playerCamera = gm.TpsCamera.Exists() ? gm.TpsCamera.GetComponent<Camera>() : null;

        var water = ctx.Map.WaterObject;
        if (water.Exists()) water.AddComponent<WaterSwimingManage>();
        else Log.Warning("No water volume in the city: swimming is off.");

        new SceneObject("PlayerBridge").AddComponent<TestPlayerBridge>();
        GravitySpheres(ctx);
        RegisterProbes(ctx);
        Platform.Testing.ScriptCommands.Register("campitch", CameraPitchCommand);
        Platform.Testing.ScriptCommands.Register("teleportabove", TeleportAboveCommand);
    }

    /// <summary>The input script's "teleportabove NAME DY": the character DY metres over the named object, facing north.</summary>
    static int TeleportAboveCommand(int line, string arg)
    {
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var gm = Game_Manager._Instance;
        // The number is parsed with the invariant culture, so "2.5" reads the same on every
        // machine. The name cannot contain a space, since exactly two parts are accepted.
        if (parts.Length != 2 || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float dy)
            || SceneObject.Find(parts[0]) is not { } target || gm == null || !gm.Chrecter_Selected.Exists())
        {
            Log.Warning($"Script line {line}: 'teleportabove {arg}' not understood, skipped.");
            return 0;
        }
        var who = gm.Chrecter_Selected!.Transform;
        // With "teleportabove GravitySphere_1 10" the sphere at (-125, 9, 66) puts the character
        // at (-125, 19, 66).
        who.SetPositionAndRotation(target.Transform.Position + new Vector3(0, dy, 0), Quaternion.Identity);
        // The camera is placed anew after the move, as its old position belongs to where the
        // character stood before.
        KavoCameraController.Instance?.PlaceBehind();
        return 1;
    }

    /// <summary>The input script's "campitch DEGREES": the follow camera eases to that pitch (negative looks up).</summary>
    static int CameraPitchCommand(int line, string arg)
    {
        var cam = KavoCameraController.Instance;
        if (cam == null || !float.TryParse(arg, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float pitch))
        {
            Log.Warning($"Script line {line}: 'campitch {arg}' not understood, skipped.");
            return 0;
        }
        // Passing the current yaw back in changes the pitch alone.
        cam.EaseTo(cam.Yaw, pitch);
        return 1;
    }

    /// <summary>
    /// Returns the bar and its fill separately: the controller holds the bar as the object to show
    /// or hide, and the fill as the amount to draw. The bar starts full and hidden.
    /// </summary>
    static (SceneObject bar, Image fill) StaminaBar(Transform canvas)
    {
        var bar = new SceneObject(StaminaBarName, canvas);
        bar.AddComponent<UiRect>().At(TopCentre, new Vector2(0, 135), new Vector2(420, 34), Centre);
        var fill = LoadingBar(bar.Transform, "Stamina", Centre, Vector2.Zero, new Vector2(420, 34), Style.Gold, 5);
        fill.FillAmount = 1;
        Text(bar.Transform, "StaminaLabel", "STAMINA", Centre, Vector2.Zero, new Vector2(400, 30), 20, bold: true, color: new Color(0.1f, 0.1f, 0.1f), pivot: Centre);
        bar.SetActive(false);
        return (bar, fill);
    }

    /// <summary>Speed lines in front of the on-foot camera while running.</summary>
    static ParticleSystem? SpeedLines(SceneObject? camera)
    {
        if (!camera.Exists()) return null;
        var o = new SceneObject(SpeedParticlesName, camera.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0, 6);
        // Half a turn makes the emitter, six units ahead, face back towards the camera.
        o.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.EmissionRate = 45;
        p.StartLifetime = 0.35f;
        p.StartSpeed = 16;
        p.StartSize = 0.06f;
        p.SpreadAngle = 55;
        // At 45 particles a second living 0.35 s, about 16 are alive at once, so the cap is not
        // reached at these settings.
        p.MaxParticles = 40;
        p.StartColor = new Color(1, 1, 1, 0.8f);
        p.EndColor = new Color(1, 1, 1, 0);
        o.SetActive(false);
        return p;
    }

    /// <summary>The kit's parts the abilities need on one character.</summary>
    static void Equip(SceneObject c, SceneObject bar, Image fill)
    {
        var k = c.GetComponent<KavoCharacterController>();
        if (k == null) return;
        // All characters share this one bar and fill.
        k.staminaUI = bar;
        k.staminaFill = fill;
        // Each part is added only when absent, so a character that already carries one keeps it
        // with its settings.
        if (c.GetComponent<KavoPlayMotion>() == null) c.AddComponent<KavoPlayMotion>();
        if (c.GetComponent<KavoRagdoll>() == null) c.AddComponent<KavoRagdoll>();
        if (c.GetComponent<DriveVehicles>() == null) c.AddComponent<DriveVehicles>();
        if (c.GetComponent<KavoDashSkill>() == null) c.AddComponent<KavoDashSkill>();

        var animator = c.GetComponent<Animator>();
        if (animator != null) AbilityClips.AddTo(animator);

        // a splash where the character meets the water (the water's event volume is tagged for it)
        var events = c.AddComponent<TriggerEventSystem>();
        // The listener holds the transform, not a position, so the splash appears where the
        // character is at the moment of contact.
        var at = c.Transform;
        events.OnEnterTrigger.AddListener(() => Effects.Spawn(EffectKind.WaterSplash, at.Position));
    }

    /// <summary>
    /// One crate per entry on each sphere. The lengths do not matter, as each is normalized before
    /// use, but a zero vector would have no direction to normalize.
    /// </summary>
    static readonly Vector3[] CrateDirections =
    {
        new(1, 0.3f, 0), new(-1, 0.3f, 0.2f), new(0.2f, 0.2f, 1), new(-0.1f, 0.4f, -1), new(0.5f, 1, 0.4f), new(-0.4f, -1, -0.3f),
    };

    /// <summary>Two floating spheres in the park that hold loose crates (and a character who comes close) on their surface.</summary>
    static void GravitySpheres(GameplayContext ctx)
    {
        var rock = new Material(new Color(0.45f, 0.4f, 0.6f), "GravitySphere");
        var crateLook = new Material(new Color(0.62f, 0.45f, 0.25f), "Crate");
        (Vector3 at, float radius)[] spheres = { (new Vector3(-125, 9, 66), 3f), (new Vector3(-60, 8, 24), 2.5f), (new Vector3(-122, 8, 22), 2.2f) };
        // The fixed seed gives the same crates on each build. Every crate draws twice, size and
        // then turn, so adding or reordering draws changes all the crates after it.
        var rng = new Random(7);
        for (int s = 0; s < spheres.Length; s++)
        {
            var (at, r) = spheres[s];
            var o = new SceneObject(GravitySphereName + (s + 1), ctx.CityRoot);
            o.Transform.Position = at;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
            mr.SharedMaterial = rock;
            o.Transform.LocalScale = new Vector3(2 * r);
            // The collider's radius is local and grows with the scale: for r = 3 the scale is 6,
            // and 0.5 * 6 gives 3, matching the visible sphere.
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            var g = o.AddComponent<GravitySphere>();
            // The reach counts from the centre, so it extends 4.5 beyond the surface: 7.5 for the
            // sphere of radius 3.
            g.Radious = r + 4.5f;
            g.Force = -250f;
            g.AlignRigidbodies = true;
            g.DistanceToStopAligning = 0.5f;
            for (int i = 0; i < CrateDirections.Length; i++)
            {
                // resting on the surface from the start, turned to stand on it, apart from each other
                var dir = Vector3.Normalize(CrateDirections[i]);
                float size = 0.6f + (float)rng.NextDouble() * 0.3f;
                var crate = new SceneObject($"Crate_{s + 1}_{i + 1}", ctx.CityRoot);
                // Half the crate's size puts its face on the surface and 0.01 keeps the two from
                // overlapping at the start. For r = 3 and size 0.8 the crate's centre lies 3.41
                // from the sphere's.
                crate.Transform.Position = at + dir * (r + size / 2 + 0.01f);
                // The right-hand turn applies first: the crate spins about its own upright axis,
                // then is tilted so that axis points away from the sphere.
                crate.Transform.Rotation = MathX.FromToRotation(Vector3.UnitY, dir) * MathX.Euler(0, (float)rng.NextDouble() * 90, 0);
                var cm = crate.AddComponent<MeshRenderer>();
                cm.Mesh = Mesh.Primitive(PrimitiveType.Box);
                cm.SharedMaterial = crateLook;
                crate.Transform.LocalScale = new Vector3(size);
                crate.AddComponent<BoxCollider>().Size = Vector3.One;
                crate.AddComponent<Rigidbody>().Mass = 20f;
            }
        }
    }
}
