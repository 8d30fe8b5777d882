using Platform.Engine;

namespace KavoTPS;

/// <summary>The kit's vehicle driving on the character: while it drives one of the kit's vehicles the character
/// is marked driving; leaving puts it back on foot.</summary>
public class DriveVehicles : Component
{
    public SceneObject? CurrentVehicle;

    [NotCopied] KavoCharacterController? controller;

    public bool IsDriving => controller != null && controller.isDriving;

    public override void OnCreate() => controller = GetComponent<KavoCharacterController>();

    public void EnterVehicle(SceneObject vehicle)
    {
        CurrentVehicle = vehicle;
        if (controller != null) controller.isDriving = true;
    }

    /// <summary>Leaves the kit's vehicle as the kit's own exit does (nothing when not driving one).</summary>
    public void ExitVehicle()
    {
        if (controller == null || !controller.isDriving) return;
        controller.isDriving = false;
        if (CurrentVehicle.Exists())
        {
            var exit = CurrentVehicle.Transform.Find("Position");
            if (exit != null) Transform.SetPositionAndRotation(exit.Position, exit.Rotation);
        }
        CurrentVehicle = null;
    }

    /// <summary>The water took the vehicle: the character gets out.</summary>
    public void ExitVehcileInWater() => ExitVehicle();
}
