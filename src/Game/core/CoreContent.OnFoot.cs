using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.GameplayWidgets;

namespace OpenCity.Core;

public static partial class CoreContent
{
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
        ctx.OnFootCanvas = canvas.Transform;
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

        BuildInGameMenu(ctx);
    }
}
