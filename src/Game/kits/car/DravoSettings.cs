using Platform.Engine;

namespace OpenCity.Kits.Car;

/// <summary>How the cars of the car physics kit are controlled.</summary>
public enum DravoControlType { Keyboard = 0, Mobile = 1 }

/// <summary>The touch control scheme of the car physics kit.</summary>
public enum DravoMobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2 }

/// <summary>The car physics kit's settings object: keyboard or touch control, and the touch scheme.</summary>
public sealed class DravoSettings
{
    public DravoControlType controlType = DravoControlType.Keyboard;
    public DravoMobileController mobileController = DravoMobileController.TouchScreen;

    /// <summary>The kit's shared settings.</summary>
    public static DravoSettings Instance { get; set; } = new();

    public void SetMobileController(DravoMobileController scheme)
    {
        if (!Enum.IsDefined(scheme)) { Log.Warning($"Unknown car control scheme {(int)scheme}."); return; }
        mobileController = scheme;
    }
}
