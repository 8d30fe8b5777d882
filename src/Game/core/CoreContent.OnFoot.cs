/*
 * Assembles the on-foot mode: a root object holding the camera, the playable characters and the
 * canvas, plus a gift box template and separate display models that stay outside that root. The
 * objects are handed over through the game manager's fields and the shared context, where later
 * build steps find them. Characters are made in table order, so one index means the same character
 * in both of the manager's lists. The canvas is published to the context before the in-game menu
 * is built on it as the last step.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Core;

public static partial class CoreContent
{
    public const string TpsCanvas = "TpsCanvas", CarInButton = "CarInButton", FlyButton = "FlyButton", HookButton = "HookButton";
    /// <summary>
    /// Dances count from 1, so the buttons are DanceButton_1 to DanceButton_3.
    /// </summary>
    public const string DanceButtonPrefix = "DanceButton_", AltitudeSlider = "AltitudeSlider";
    /// <summary>The gift box template's name in <see cref="GameplayContext.Templates"/>.</summary>
    public const string GiftBoxTemplate = "GiftBox";

    /// <summary>The on-foot key hint, from the input table.</summary>
    static string OnFootHint() =>
        $"{KeysOf(MoveForward, MoveLeft, MoveBack, MoveRight)}: move   {KeyOf(Run)}: run (twice: dash)   {KeyOf(Jump)}: jump   {KeyOf(Crouch)}: crouch   {KeysOf(LookLeft, LookRight)}, right mouse: camera";

    /// <summary>The same hint while the character rides a parked car or bike of the city.</summary>
    static string RidingHint() =>
        $"{KeysOf(MoveForward, MoveBack)}: drive / reverse   {KeysOf(MoveLeft, MoveRight)}: steer   {KeyOf(Handbrake)}: brake   {KeyOf(EnterExitBike)}: get off   {KeysOf(LookLeft, LookRight)}, right mouse: camera";

    // on foot: the characters (one per menu character, with jetpack and wings), their display models and gift
    // planes, the on-foot camera and canvas with its buttons and the altitude slider
    static void BuildOnFoot(GameplayContext ctx)
    {
        var gm = ctx.Manager;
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
        // Child 0 is a part made by the GiftBox call above, so this must stay before or
        // independent of further children; "Position" is added afterwards and takes a later index.
        // The animator starts disabled and plays nothing until it is enabled.
        giftBox.Transform.GetChild(0).SceneObject.AddComponent<Animator>().Enabled = false;
        var dropAt = new SceneObject("Position", giftBox.Transform);
        dropAt.Transform.LocalPosition = new Vector3(0, -1, 6);
        // the gift planes that drop it are built with the attractions
        ctx.Templates[GiftBoxTemplate] = giftBox;

        for (int i = 0; i < Characters.Count; i++)
        {
            var look = Characters.All[i];
            var c = Characters.Build(i, root.Transform);
            c.Layer = GameLayers.Character;
            // Switched off before its components are added and left so: nothing in this method
            // chooses which character is played.
            c.SetActive(false);
            var body = c.AddComponent<Rigidbody>();
            body.Mass = 70;
            // Keeps collisions from tipping the character over; turning is left to code.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            var capsule = c.AddComponent<CapsuleCollider>();
            // The centre is half the height, so the capsule's foot rests at the object's origin.
            // With a look.Height of 1.1 it is 1.98 tall, centred at 0.99.
            capsule.Radius = 0.35f; capsule.Height = 1.8f * look.Height; capsule.Center = new Vector3(0, 0.9f * look.Height, 0);
            var sense = c.AddComponent<CapsuleCollider>();
            // A second, wider capsule that detects overlaps without blocking. It reaches 0.25
            // further out than the solid one and also starts at the origin: at a look.Height of
            // 1.1 it is 2.2 tall, centred at 1.1.
            sense.IsTrigger = true;
            sense.Radius = 0.6f; sense.Height = 2f * look.Height; sense.Center = new Vector3(0, 1f * look.Height, 0);
            c.AddComponent<KavoCharacterController>();
            var tps = c.AddComponent<TPS_Collision>();
            c.AddComponent<Vehicle_collision>();
            c.AddComponent<KavoHealth>();
            // Every character model must contain a part named "Chest". The jet pack and the wings
            // hang from it so that they follow the body's movement, and both start hidden.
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

            // A second build of the same look, with no parent and none of the physics, controllers
            // or dressing given to the playable one. It is added in the same pass, which keeps
            // both lists aligned by index.
            var model = Characters.Build(i, null);
            model.Name = look.Name + "_Model";
            model.SetActive(false);
            gm.ChrectersModelsGp.Add(model);
        }

        var canvas = Canvas(TpsCanvas, 0, root.Transform);
        gm.Tps_Convas = canvas;
        // BuildInGameMenu reads this to place its button and its panels, so it must be set before
        // that call.
        ctx.OnFootCanvas = canvas.Transform;
        var ct = canvas.Transform;
        gm.KavoScopeSystemUIScrpt = new SceneObject("ScopeDisplay", ct).AddComponent<KavoScopeSystemUIScrpt>();
        var hint = UiKit.Hint(ct, "TpsHint", OnFootHint(), BottomLeft, new Vector2(30, -30), new Vector2(1260, 60));
        // The on-foot wording is taken from the hint just built, so the component can put it back
        // after showing the riding text. Both texts are composed once, here.
        var swap = hint.SceneObject.AddComponent<OnFootHintText>();
        swap.Text = hint; swap.OnFoot = hint.Text; swap.Riding = RidingHint();

        // Starts hidden, unlike the fly and hook buttons beside it.
        gm.CarInButtn = Button(ct, CarInButton, WithKey("Get in", GetInOut), BottomRight, new Vector2(-Style.Margin, -300), new Vector2(260, 110), Style.Green,
            WithClick(gm.CarInFun), shortcut: GetInOut, active: false);
        gm.FlyButton = Button(ct, FlyButton, WithKey("Fly", Fly), BottomRight, new Vector2(-Style.Margin, -170), new Vector2(200, 100), Style.Blue,
            WithClick(gm.ToggleFlyingFun), shortcut: Fly);
        // The handler given here only plays the click sound; the button itself is handed to the
        // manager.
        gm.HookButton = Button(ct, HookButton, WithKey("Hook", Hook), BottomRight, new Vector2(-260, -170), new Vector2(200, 100), Style.Blue,
            GameAudio.PlayClick, shortcut: Hook);
        for (int d = 1; d <= 3; d++)
        {
            // Copied because the handler runs after the loop, when d has reached 4. Beyond the
            // margin the X offsets are -380, -190 and 0 for dances 1, 2 and 3, so they read left
            // to right, with 20 between buttons 170 wide.
            int n = d;
            // a lock badge (its second child, after the highlight) shows while the dance is not unlocked
            var dance = Button(ct, DanceButtonPrefix + d, WithKey("Dance " + d, Dance(d)), BottomRight, new Vector2(-Style.Margin - (3 - d) * 190, -40),
                new Vector2(170, 90), Style.Grey, () => gm.PlayAnimationsFun(n), shortcut: Dance(d), withLock: true);
            var badge = dance.SceneObject.AddComponent<RewardedDanceManageAllGameplay>();
            // Counted from 1, whereas the skin badges in the menu count from 0.
            badge.DanceNum = n;
            badge.ScrptGameMangr = gm;
        }

        // altitude slider while flying
        var alt = new SceneObject("AltitudeControl", ct);
        alt.AddComponent<UiRect>().At(MiddleRight, new Vector2(-60, 0), new Vector2(80, 520));
        var slider = Slider(alt.Transform, AltitudeSlider, Centre, Vector2.Zero, new Vector2(80, 520), new Color(0.3f, 0.75f, 1f),
            SliderDirection.BottomToTop, handle: false, fillName: "AltitudeGauge", inset: 8);
        // Makes the slider fill the AltitudeControl rectangle, so the size set on that parent
        // decides.
        slider.GetComponent<UiRect>()!.Stretch();
        // the gauge shows the height over a fixed range (see SliderUpDownChrecter), on top of the value
        var gauge = slider.Fill!;
        gauge.Type = ImageType.Filled; gauge.FillMethod = FillMethod.Vertical;
        Text(slider.Transform, "AltitudeHint", $"Up [{KeyOf(AltitudeUp)}/{KeyOf(Jump)}]\nDown [{KeyOf(AltitudeDown)}/{KeyOf(Crouch)}]", TopCentre, new Vector2(0, -70), new Vector2(160, 70), 22);
        var up = alt.AddComponent<SliderUpDownChrecter>();
        up.UsedSlider = slider; up.FillImage = gauge;
        // The new value is dropped: the component already holds the slider in UsedSlider, assigned
        // just above.
        slider.OnValueChanged.AddListener(_ => up.SliderVlueChgeFun());
        var keys = alt.AddComponent<SliderKeys>();
        keys.slider = slider;
        // while flying, jump and crouch move the altitude too
        keys.upToo = Jump;
        keys.downToo = Crouch;

        // Comes last because the menu needs the canvas set above, and the display templates that
        // Build has BuildVehicles register earlier.
        BuildInGameMenu(ctx);
    }
}
