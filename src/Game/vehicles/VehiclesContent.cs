using System.Numerics;
using OpenCity.Core;
using OpenCity.Kits.StandIns;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Ui;
using static OpenCity.Scenes.GameplayWidgets;

namespace OpenCity.Vehicles;

/// <summary>The ground vehicles' part of the gameplay scene: the car mode (camera, canvas, control-scheme button) and
/// the traffic spawner that follows the current mode's camera.</summary>
public static class VehiclesContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        gm.DravoAllObj = ModeRoot.Build("DravoAllObj", "DravoCamera", "DravoCanvas", "W/S or arrows: drive and brake   A/D: steer   F: get out", 8, 3, out var dcam, out var dcanvas);
        gm.Dravo_camera = dcam;
        var scheme = Btn("ControlSchemeButton", dcanvas.Transform, "Touch pad [C]", TopLeft, new Vector2(40, 40), new Vector2(320, 90), ButtonBlue, Key.C, WithClick(gm.Control_Change_GP));
        scheme.SceneObject.AddComponent<ControlSchemeLabel>().label = scheme.GetComponentInChildren<UiText>();

        var traffic = new SceneObject("TrafficSpawner");
        traffic.AddComponent<TrafficSpawner>();
        traffic.AddComponent<FollowTarget>();
    }

    public static void RegisterProbes()
    {
        // every vehicle copy standing in the world (parked, left behind or driven), by name with its place
        StateReport.Set("vehicles", () => StateProbes.Join(SceneObject.FindObjectsOfType<Dravo_Vehicle_Int>(), d => d.SceneObject.ActiveInHierarchy,
            d => $"{d.SceneObject.Name}@{StateProbes.V(StateProbes.Body(d).Position)}"));
    }
}
