using System.Numerics;
using OpenCity.Core;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using Rotavel;

namespace OpenCity.HelicopterBoat;

/// <summary>The helicopter's and the boat's part of the gameplay scene: the two mode roots, the helicopter's control
/// canvas with its throttle slider.</summary>
public static class HelicopterBoatContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        gm.HelicopterAllObj = ModeRoot.Build("HelicopterAllObj", "HelicopterCamera", "HelicopterCanvas", "W/S: forward and back   A/D: turn   Space / C: climb and sink   F: get out", 14, 5, out var hcam, out var hcanvas);
        gm.HelicopterCmaera = hcam;
        gm.HelicopterConvas = hcanvas;
        var gc = hcanvas.AddComponent<GameCanvas>();
        var throttle = new SceneObject("ThrottleSlider", hcanvas.Transform);
        throttle.AddComponent<UiRect>().At(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(70, 460));
        var trackImg = throttle.AddComponent<Image>();
        trackImg.Color = new Color(0.1f, 0.12f, 0.16f, 0.7f);
        trackImg.CornerRadius = 28;
        var ts = throttle.AddComponent<Slider>();
        ts.Direction = SliderDirection.BottomToTop;
        ts.MinValue = 0; ts.MaxValue = 1;
        var fillObj = new SceneObject("ThrottleFill", throttle.Transform);
        fillObj.AddComponent<UiRect>().Stretch(8);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = new Color(1f, 0.7f, 0.2f); fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Vertical; fill.RaycastTarget = false;
        ts.Fill = fill;
        gc.slider_Propeller = ts;

        gm.BoatControllerObj = ModeRoot.Build("BoatControllerObj", "BoatCamera", "BoatCanvas", "W/S: throttle   A/D: steer   F: get out", 10, 4, out var bcam, out _);
        gm.BoatCamera = bcam;
    }
}
