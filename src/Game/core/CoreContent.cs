using OpenCity.Kits.Car;
using OpenCity.Scenes;
using Platform.Engine;

namespace OpenCity.Core;

/// <summary>
/// The gameplay core's part of the "Game_Play" scene: the scene controller and the vehicle pool, the levels and
/// zones, the vehicle templates and the parked vehicles, the shared HUD, the on-foot mode with its characters and
/// canvas, and the in-game menu. Every on-screen control has a unique object name and a keyboard shortcut shown on it.
/// </summary>
public static partial class CoreContent
{
    public const int LevelCount = 20;

    public static void Build(GameplayContext ctx)
    {
        var gmObj = new SceneObject("Game_Manager");
        var gm = gmObj.AddComponent<Game_Manager>();
        gm.dravo_settingss = DravoSettings.Instance;
        gm.IsTpsOn = false; // the traffic spawner follows the current mode's camera (a set on-foot flag would pin it to the on-foot camera)
        ctx.Manager = gm;
        vehiclePool = new SceneObject("VehiclePool").AddComponent<VehiclePoolManager>();
        vehiclePool.SceneObject.AddComponent<ModeWarmup>();
        if (SoundsManager.instance.Exists()) GameAudio.Configure(SoundsManager.instance);

        BuildLevels(ctx);
        BuildVehicles(ctx);
        BuildHud(ctx);
        BuildOnFoot(ctx);
    }
}
