using Platform.Engine;
using Platform.Ui;

namespace Marevik;

/// <summary>
/// The boat control canvas: speed, health and fuel readouts, ammunition counts, fire buttons and the stick.
/// </summary>
public sealed class BoatCanvas : Component
{
    public static BoatCanvas? Instance;

    public Button? button_Missile;
    public Button? button_Machinegun;
    public Button? button_CameraChange;
    public SceneObject? joystick;
    /// <summary>Which fire button is down: gun 1, missiles -1, none 0.</summary>
    public int isFiringUpdate;
    public UiText? Text_Speed;
    public UiText? Text_Health;
    public Slider? Slider_Health;
    public Slider? Slider_CurrentFuel;
    public UiText? Text_CurrentFuel;
    public UiText? Text_Ammo_Machinegun;
    public UiText? Text_Ammo_Missile;
    public SceneObject? GameUI;
    public SceneObject? GasolineUI;
    public SceneObject? RadarUI;

    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }

    public override void OnStart()
    {
        // labelled at the start too (the craft are started while the scene starts), so a boarding changes nothing
        cameraLabel.Apply(button_CameraChange);
        var m = BoatSystemManager.Instance;
        if (m != null && RadarUI.Exists()) RadarUI.SetActive(m.ShowRadar);
    }

    public override void OnUpdate()
    {
        if (OpenCity.GameInput.Up(OpenCity.GameInput.CraftCamera) && BoatSystemManager.Instance?.controllerType == ControllerType.KeyboardMouse)
            Click_Button_CameraSwitch();
    }

    /// <summary>Touch: the stick shows.</summary>
    public void Configure_For_Mobile() { if (joystick.Exists()) joystick.SetActive(true); }

    /// <summary>Keyboard and mouse: no stick; the camera button names its key.</summary>
    public void Configure_For_PCConsole()
    {
        if (joystick.Exists()) joystick.SetActive(false);
        cameraLabel.Apply(button_CameraChange);
    }

    [NotCopied] readonly OpenCity.HelicopterBoat.CameraButtonLabel cameraLabel = new();

    public void Hide_GameUI() { if (GameUI.Exists()) GameUI.SetActive(false); }
    public void Hide_FuelUI() { if (GasolineUI.Exists()) GasolineUI.SetActive(false); }

    public void Click_Button_CameraSwitch()
    {
        var m = BoatSystemManager.Instance;
        if (m == null || (button_CameraChange != null && !button_CameraChange.Interactable)) return;
        bool fps = m.cameraFPS.Exists() && m.cameraFPS.ActiveSelf;
        if (m.cameraFPS.Exists()) m.cameraFPS.SetActive(!fps);
        if (m.cameraTPS.Exists()) m.cameraTPS.SetActive(fps);
    }

    public void Click_Button_MachineGun_Down() => isFiringUpdate = 1;
    public void Click_Button_Guns_Up() => isFiringUpdate = 0;
    public void Click_Button_Missle_Down() => isFiringUpdate = -1;

    // speed and health change often; their texts are kept so that showing them makes no garbage
    static readonly string[] numbers = MakeNumbers(400);
    static string[] MakeNumbers(int n) { var a = new string[n]; for (int i = 0; i < n; i++) a[i] = i.ToString(); return a; }
    public static string Number(int n) => n >= 0 && n < numbers.Length ? numbers[n] : n.ToString();
}
