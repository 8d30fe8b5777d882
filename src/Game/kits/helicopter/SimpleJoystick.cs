namespace Rotavel;

/// <summary>The helicopter's on-screen stick; the flight model reads its one instance.</summary>
public sealed class SimpleJoystick : OpenCity.Kits.OnScreenStick
{
    public static SimpleJoystick? Instance;
    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }
}
