using System.Numerics;
using OpenCity.Core;
using OpenCity.Kits.StandIns;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;

namespace OpenCity.Vehicles;

/// <summary>The ground vehicles' part of the gameplay scene: the car mode (camera, canvas, control-scheme button) and
/// the traffic spawner that follows the current mode's camera.</summary>
public static class VehiclesContent
{
    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var hint = $"{KeysOf(MoveForward, MoveBack)} or arrows: drive and brake   {KeysOf(MoveLeft, MoveRight)}: steer   {KeyOf(GetInOut)}: get out";
        gm.DravoAllObj = ModeRoot.Build("DravoAllObj", "DravoCamera", "DravoCanvas", hint, 8, 3, out var dcam, out var dcanvas);
        gm.Dravo_camera = dcam;
        var scheme = Button(dcanvas.Transform, "ControlSchemeButton", WithKey("Touch pad", ControlScheme), TopLeft, new Vector2(UiStyle.Margin, UiStyle.Margin),
            new Vector2(320, 90), UiStyle.Blue, CoreContent.WithClick(gm.Control_Change_GP), shortcut: ControlScheme);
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
