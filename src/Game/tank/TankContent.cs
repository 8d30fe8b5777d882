using OpenCity.Core;
using OpenCity.Scenes;

namespace OpenCity.Tank;

/// <summary>The tank's part of the gameplay scene: the tank mode root with its camera and canvas.</summary>
public static class TankContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        gm.TankAllObj = ModeRoot.Build("TankAllObj", "TankCamera", "TankCanvas", "W/S: drive   A/D: turn the hull   F: get out", 11, 5, out var tcam, out _);
        gm.TankCmaera = tcam;
    }
}
