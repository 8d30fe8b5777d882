using System.Numerics;
using OpenCity.Core;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using Rotavel;
using static OpenCity.GameInput;

namespace OpenCity.HelicopterBoat;

/// <summary>The helicopter's and the boat's part of the gameplay scene: the two mode roots, the helicopter's control
/// canvas with its throttle slider.</summary>
public static class HelicopterBoatContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var air = $"{KeysOf(MoveForward, MoveBack)}: forward and back   {KeysOf(MoveLeft, MoveRight)}: turn   {KeyOf(Climb)} / {KeyOf(Sink)}: climb and sink   {KeyOf(GetInOut)}: get out";
        gm.HelicopterAllObj = ModeRoot.Build("HelicopterAllObj", "HelicopterCamera", "HelicopterCanvas", air, 14, 5, out var hcam, out var hcanvas);
        gm.HelicopterCmaera = hcam;
        gm.HelicopterConvas = hcanvas;
        var gc = hcanvas.AddComponent<GameCanvas>();
        var ts = UiKit.Slider(hcanvas.Transform, "ThrottleSlider", UiKit.MiddleLeft, new Vector2(60, 0), new Vector2(70, 460), new Color(1f, 0.7f, 0.2f),
            SliderDirection.BottomToTop, handle: false, fillName: "ThrottleFill", inset: 8);
        ts.MinValue = 0; ts.MaxValue = 1;
        gc.slider_Propeller = ts;

        var water = $"{KeysOf(MoveForward, MoveBack)}: throttle   {KeysOf(MoveLeft, MoveRight)}: steer   {KeyOf(GetInOut)}: get out";
        gm.BoatControllerObj = ModeRoot.Build("BoatControllerObj", "BoatCamera", "BoatCanvas", water, 10, 4, out var bcam, out _);
        gm.BoatCamera = bcam;
    }
}
