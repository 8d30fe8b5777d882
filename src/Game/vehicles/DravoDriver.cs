using KavoTPS;
using KavoTPS.FX;
using KavoTPS.VehicleSystem;
using OpenCity.Scenes;
using Platform.Engine;

namespace OpenCity.Vehicles;

/// <summary>
/// The figure at the wheel of a car-mode vehicle: the chosen character, seated by the kit's driving action and posed
/// by the driving animation while the vehicle is driven. Made the first time the copy is driven.
/// </summary>
public sealed class DravoDriver : Component
{
    [NotCopied] SceneObject? figure;
    [NotCopied] int figureOf = -1;
    public SceneObject? Figure => figure;

    public override void OnEnable()
    {
        var v = GetComponent<Vehicle>();
        var seat = v?.InverseKinematicTargetPositions.CharacterPosition;
        if (v == null || seat == null) return;
        int who = Game_Manager._Instance?.ChrecterNumber ?? 0;
        if (figure == null || figureOf != who)
        {
            if (figure != null) Destroy(figure);
            figure = Characters.Build(who, seat);
            figure.Name = "Driver";
            figure.Tag = "Untagged";
            figure.Layer = Layers.IgnoreRaycast;
            figure.AddComponent<DriveVehicles>().useInput = false;
            figure.AddComponent<ProceduralDrivingAnimation>().FootPlacer = true;
            figureOf = who;
        }
        figure.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        figure.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        figure.SetActive(true);
        figure.GetComponent<DriveVehicles>()!.EnterVehicle(v);
    }

    public override void OnDisable()
    {
        if (figure == null) return;
        figure.GetComponent<DriveVehicles>()?.ExitVehicle();
        figure.SetActive(false);
    }
}
