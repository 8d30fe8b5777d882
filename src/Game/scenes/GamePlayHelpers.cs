using System.Numerics;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Presses its button when a key goes down (the desktop's shortcut for an on-screen control).</summary>
public sealed class KeyShortcut : Component
{
    public Key key;
    public Key altKey;
    /// <summary>The shortcut is off while any of these is shown (a panel that covers the control).</summary>
    public List<SceneObject?> skipWhileActive = new();
    /// <summary>Whether the key works while the game stands still (the buttons of the pause and end panels).</summary>
    public bool worksWhilePaused;
    /// <summary>While this object is shown, only the shortcuts inside it act: a panel over the game (the save panel)
    /// takes the keyboard, so a key it shares with the HUD (Escape) is not also taken by the HUD. Set by
    /// <see cref="ModalKeys"/>.</summary>
    public static SceneObject? Modal;

    [NotCopied] Button? button;
    // one control per key and frame: the first shortcut that acts takes the key
    static readonly int[] usedFrame = new int[(int)Key.Count];
    static GameEngine? usedIn;

    public override void OnCreate() => button = GetComponent<Button>();

    public override void OnUpdate()
    {
        if (button == null) return;
        Key hit = Input.GetKeyDown(key) ? key : altKey != Key.None && Input.GetKeyDown(altKey) ? altKey : Key.None;
        if (hit == Key.None || (Time.TimeScale == 0 && !worksWhilePaused)) return;
        var modal = Modal;
        if (modal.Exists() && modal!.ActiveInHierarchy && !Transform.IsChildOf(modal.Transform)) return;
        if (usedIn != GameEngine.Current) { Array.Clear(usedFrame); usedIn = GameEngine.Current; }
        int frame = Time.FrameCount + 1;
        if (usedFrame[(int)hit] == frame) return;
        for (int i = 0; i < skipWhileActive.Count; i++)
            if (skipWhileActive[i].Exists() && skipWhileActive[i]!.ActiveInHierarchy) return;
        if (!button.IsActiveAndEnabled || !button.IsInteractable()) return;
        usedFrame[(int)hit] = frame;
        button.Press();
    }
}

/// <summary>Makes its object the keyboard's owner while it is shown (see <see cref="KeyShortcut.Modal"/>).</summary>
public sealed class ModalKeys : Component
{
    public override void OnEnable() => KeyShortcut.Modal = SceneObject;
    public override void OnDisable() { if (KeyShortcut.Modal == SceneObject) KeyShortcut.Modal = null; }
    public override void OnRemove() { if (KeyShortcut.Modal == SceneObject) KeyShortcut.Modal = null; }
}

/// <summary>Closes its object when its animation player is told to play "off" (the closing animation of a menu).</summary>
public sealed class CloseOnOffState : Component
{
    [NotCopied] Animator? animator;
    public override void OnCreate() => animator = GetComponent<Animator>();
    // opening again plays the opening state, so an "off" left from the last closing does not close it at once
    public override void OnEnable() { if (animator != null && animator.IsInState("off")) animator.Play("on"); }
    public override void OnUpdate()
    {
        if (animator == null || !animator.IsInState("off")) return;
        animator.Play("");
        SceneObject.SetActive(false);
    }
}

/// <summary>Spins a part (rotors, propellers) about one of its own axes.</summary>
public sealed class Spin : Component
{
    public Vector3 degreesPerSecond = new(0, 720, 0);
    public override void OnUpdate() => Transform.Rotate(degreesPerSecond * Time.DeltaTime, Space.Self);
}

/// <summary>
/// The camera of a vehicle mode: follows the vehicle the player drives (<see cref="Game_Manager.Vehicle_Selected"/>;
/// for a tank its moving body) from behind and above.
/// </summary>
public sealed class VehicleFollowCamera : Component
{
    public float distance = 9f;
    public float height = 3.5f;
    public float lookHeight = 1.2f;
    public float sharpness = 6f;

    [NotCopied] SceneObject? lastVehicle;
    [NotCopied] Transform? follow;
    [NotCopied] bool placed;

    public override void OnEnable() => placed = false;

    public override void OnLateUpdate()
    {
        var gm = Game_Manager._Instance;
        var v = gm?.Vehicle_Selected;
        if (!v.Exists() || !v.ActiveInHierarchy) return;
        if (v != lastVehicle)
        {
            lastVehicle = v;
            var id = v.GetComponent<Dravo_Vehicle_Int>();
            follow = id != null && id.vehicleType == VehicleType.Tank && v.Transform.ChildCount > 0 ? v.Transform.GetChild(0) : v.Transform;
        }
        var t = follow!;
        var fwd = t.Forward; fwd.Y = 0; fwd = fwd.Normalized();
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        var wanted = t.Position - fwd * distance + new Vector3(0, height, 0);
        Transform.Position = placed ? Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(sharpness * Time.UnscaledDeltaTime)) : wanted;
        placed = true;
        Transform.LookAt(t.Position + new Vector3(0, lookHeight, 0));
    }
}

/// <summary>
/// The gift plane's flight in its simplest form: it appears behind the character, flies over it and drops the gift
/// box (which falls onto the character); then it flies on and lands out of sight.
/// </summary>
public sealed class GiftPlaneFlight : Component
{
    public SceneObject? giftBoxTemplate;
    public float speed = 25f;
    public float altitude = 28f;
    public float startDistance = 120f;

    [NotCopied] bool dropped;
    [NotCopied] float flown;

    public override void OnEnable()
    {
        dropped = false; flown = 0;
        var character = Game_Manager._Instance?.Chrecter_Selected;
        var at = character.Exists() ? character.Transform.Position : Vector3.Zero;
        var dir = character.Exists() ? character.Transform.Forward : Vector3.UnitZ;
        dir.Y = 0; dir = dir.Normalized(); if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        Transform.SetPositionAndRotation(at - dir * startDistance + new Vector3(0, altitude, 0), MathX.LookRotation(dir, Vector3.UnitY));
    }

    public override void OnUpdate()
    {
        float step = speed * Time.DeltaTime;
        Transform.Position += Transform.Forward * step;
        flown += step;
        if (!dropped && flown >= startDistance)
        {
            dropped = true;
            if (giftBoxTemplate != null)
            {
                var box = Instantiate(giftBoxTemplate, Transform.Position - new Vector3(0, 2, 0), Quaternion.Identity);
                box.Name = "GiftBox";
                box.SetActive(true);
            }
        }
        if (flown > startDistance * 2.5f) SceneObject.SetActive(false);
    }
}

/// <summary>Shows the car control scheme on the control-scheme button.</summary>
public sealed class ControlSchemeLabel : Component
{
    public UiText? label;
    [NotCopied] Platform.Kits.Car.DravoMobileController shown = (Platform.Kits.Car.DravoMobileController)(-1);
    public override void OnUpdate()
    {
        var s = Game_Manager._Instance?.dravo_settingss;
        if (s == null || label == null || s.mobileController == shown) return;
        shown = s.mobileController;
        label.Text = shown switch
        {
            Platform.Kits.Car.DravoMobileController.SteeringWheel => "Steering wheel [C]",
            Platform.Kits.Car.DravoMobileController.Gyro => "Tilt [C]",
            _ => "Touch pad [C]",
        };
    }
}
