using OpenCity.Core;
using OpenCity.Scenes;

using static OpenCity.GameInput;

namespace OpenCity.Tank;

/// <summary>The tank's part of the gameplay scene: the tank mode root with its camera and canvas.</summary>
public static class TankContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var hint = $"{KeysOf(TankForward, TankBack)}: drive   {KeysOf(TankLeft, TankRight)}: turn the hull   {KeyOf(TankStop)}: stop   {KeyOf(GetInOut)}: get out";
        gm.TankAllObj = ModeRoot.Build("TankAllObj", "TankCamera", "TankCanvas", hint, 11, 5, out var tcam, out _);
        gm.TankCmaera = tcam;
    }
}
