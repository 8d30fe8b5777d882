namespace Marevik;

/// <summary>The boat's on-screen stick; the boat and its engine sound read its one instance.</summary>
public sealed class SimpleJoystick : OpenCity.Kits.OnScreenStick
{
    public static SimpleJoystick? Instance;
    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }
}
