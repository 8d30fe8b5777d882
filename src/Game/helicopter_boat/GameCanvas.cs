/*
 * Holds the helicopter's on-screen controls and passes their input on. A throttle change goes
 * through Propeller_Height_Update to HelicopterController.MotorUpdate, while Gasoline and the
 * controller reach the gauge, slider and panels through the static Instance. The camera switch
 * swaps the two camera objects held by HelicopterSystemManager and moves the cockpit panel to
 * match. Scene references may be missing, so most steps check them first.
 */
using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.Ui;


namespace Rotavel;

/// <summary>
/// The helicopter control canvas: throttle, fuel gauge, ammunition counts, fire and camera buttons, the cockpit,
/// radar and fuel panels.
/// </summary>
public class GameCanvas : Component
{
    public static GameCanvas? Instance;

    public Button? button_Missile;
    public Button? button_Machinegun;
    public SceneObject? joystick;
    public Button? button_CameraChange;
    /// <summary>Which fire button is down: gun 1, missiles -1, none 0.</summary>
    public int isFiringUpdate;
    /// <summary>The throttle.</summary>
    public Slider? slider_Propeller;
    public Slider? Slider_CurrentFuel;
    public UiText? Text_CurrentFuel;
    public UiText? Text_Ammo_Machinegun;
    public UiText? Text_Ammo_Missile;
    public SceneObject? GameUI;
    public SceneObject? CockpitUI;
    public SceneObject? RadarUI;
    public SceneObject? GasolineUI;

    public override void OnCreate() => Instance = this;
    /// <summary>
    /// Cleared only if it still points here, so removing an old canvas does not wipe a newer one's
    /// claim.
    /// </summary>
    public override void OnRemove() { if (Instance == this) Instance = null; }

    public override void OnStart()
    {
        // labelled at the start too (the craft are started while the scene starts), so a boarding changes nothing
        cameraLabel.Apply(button_CameraChange);
        var m = HelicopterSystemManager.Instance;
        if (m == null) return;
        if (CockpitUI.Exists()) CockpitUI.SetActive(m.ShowCockpit);
        if (RadarUI.Exists()) RadarUI.SetActive(m.ShowRadar);
    }

    public override void OnUpdate()
    {
        // With no manager the comparison is false and the key does nothing.
        if (OpenCity.GameInput.Up(OpenCity.GameInput.CraftCamera) && HelicopterSystemManager.Instance?.controllerType == ControllerType.KeyboardMouse)
            Click_Button_CameraSwitch();
    }

    public void Configure_For_Mobile()
    {
        if (!joystick.Exists()) return;
        joystick.SetActive(true);
        // The stick is active only until the end of this frame; Propeller_Height_Update brings it
        // back at the next throttle change.
        StartSequence(HideStickAtEndOfFrame());
    }

    IEnumerator HideStickAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        // Checked again because the joystick can be destroyed during the wait.
        if (joystick.Exists()) joystick.SetActive(false);
    }

    public void Configure_For_PCConsole()
    {
        if (joystick.Exists()) joystick.SetActive(false);
        cameraLabel.Apply(button_CameraChange);
    }

    [NotCopied] readonly OpenCity.HelicopterBoat.CameraButtonLabel cameraLabel = new();

    /// <summary>The throttle slider's change handler.</summary>
    public void Propeller_Height_Update()
    {
        var heli = HelicopterController.Instance;
        if (heli != null && slider_Propeller != null) heli.MotorUpdate(slider_Propeller.Value);
        // the stick only belongs on a touch screen
        if (joystick.Exists() && HelicopterSystemManager.Instance?.controllerType != ControllerType.KeyboardMouse) joystick.SetActive(true);
    }

    /// <summary>
    /// Setting Value runs the slider's change handler, unlike the SetValueWithoutNotify that
    /// HelicopterController uses for a dry tank.
    /// </summary>
    public void UpdateMotorSlider(float value) { if (slider_Propeller != null) slider_Propeller.Value = value; }

    public void Click_Button_CameraSwitch()
    {
        // The keyboard shortcut comes through here too, so a disabled button also blocks the key.
        if (button_CameraChange == null || !button_CameraChange.Interactable) return;
        var m = HelicopterSystemManager.Instance;
        if (m == null) return;
        // The first-person camera's own active flag decides the direction. Leaving it puts the
        // cockpit panel at y 150, entering it at y -50.
        if (m.cameraFPS.Exists() && m.cameraFPS.ActiveSelf)
        {
            m.cameraFPS.SetActive(false);
            if (m.cameraTPS.Exists()) m.cameraTPS.SetActive(true);
            PlaceCockpit(new Vector2(0, 150));
        }
        else if (m.cameraTPS.Exists())
        {
            if (m.cameraFPS.Exists()) m.cameraFPS.SetActive(true);
            m.cameraTPS.SetActive(false);
            PlaceCockpit(new Vector2(0, -50));
        }
    }

    /// <summary>Puts the cockpit panel at an anchored position.</summary>
    public void PlaceCockpit(Vector2 at)
    {
        var r = CockpitUI?.GetComponent<UiRect>();
        if (r != null) r.AnchoredPosition = at;
    }

    public void Hide_GameUI() { if (GameUI.Exists()) GameUI.SetActive(false); }

    public void Click_Button_MachineGun_Down() => isFiringUpdate = 1;
    /// <summary>
    /// Shared by both fire buttons: one number holds the state, so gun and missiles cannot be held
    /// together and the latest event wins.
    /// </summary>
    public void Click_Button_Guns_Up() => isFiringUpdate = 0;
    public void Click_Button_Missle_Down() => isFiringUpdate = -1;
}
