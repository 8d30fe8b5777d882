using Platform.Engine;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Shows the car control scheme on the control-scheme button.</summary>
public sealed class ControlSchemeLabel : Component
{
    public UiText? label;
    [NotCopied] OpenCity.Kits.Car.DravoMobileController shown = (OpenCity.Kits.Car.DravoMobileController)(-1);
    // filled at the start (the mode is started while the scene starts), not on the first frame in the car
    public override void OnStart() => OnUpdate();

    public override void OnUpdate()
    {
        var s = Game_Manager._Instance?.dravo_settingss;
        if (s == null || label == null || s.mobileController == shown) return;
        shown = s.mobileController;
        label.Text = shown switch
        {
            OpenCity.Kits.Car.DravoMobileController.SteeringWheel => GameInput.WithKey("Steering wheel", GameInput.ControlScheme),
            OpenCity.Kits.Car.DravoMobileController.Gyro => GameInput.WithKey("Tilt", GameInput.ControlScheme),
            _ => GameInput.WithKey("Touch pad", GameInput.ControlScheme),
        };
    }
}
