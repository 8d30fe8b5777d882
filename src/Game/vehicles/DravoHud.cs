using KavoTPS.VehicleSystem;
using OpenCity.Kits.Car;
using Platform.Engine;
using Platform.Ui;

namespace OpenCity.Vehicles;

/// <summary>The car mode's dashboard: speed in km/h and the direction of travel (D, R or N) of the driven vehicle,
/// and the on-screen pedals shown only while touch control is chosen.</summary>
public sealed class DravoHud : Component
{
    public UiText? speed, gear;
    public SceneObject? touchControls;
    [NotCopied] int shownSpeed = -1;
    [NotCopied] char shownGear;
    static readonly string[] speedTexts = MakeSpeedTexts();

    static string[] MakeSpeedTexts()
    {
        var s = new string[401];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>The driven vehicle's speed, km/h (0 with none).</summary>
    public static float SpeedKmh(Vehicle? v) => v == null || v.RigidBody == null ? 0f : v.RigidBody.Velocity.Length() * 3.6f;

    public static char GearOf(Vehicle? v)
    {
        if (v == null) return 'N';
        if (v.ForwardSpeed > 0.5f || (v.ForwardSpeed > -0.5f && v.Throttle > 0.1f)) return 'D';
        if (v.ForwardSpeed < -0.5f || v.Throttle < -0.1f) return 'R';
        return 'N';
    }

    // the first texts are set at the start (the mode is started while the scene starts), not in the first frame
    // of driving, and the speed texts are made with them
    public override void OnStart() => OnUpdate();

    public override void OnUpdate()
    {
        var gm = Game_Manager._Instance;
        var v = gm != null && gm.Vehicle_Selected.Exists() ? gm.Vehicle_Selected!.GetComponent<Vehicle>() : null;
        int kmh = Math.Clamp((int)MathF.Round(SpeedKmh(v)), 0, speedTexts.Length - 1);
        if (speed != null && kmh != shownSpeed) { shownSpeed = kmh; speed.Text = speedTexts[kmh]; }
        char g = GearOf(v);
        if (gear != null && g != shownGear) { shownGear = g; gear.Text = g == 'D' ? "D" : g == 'R' ? "R" : "N"; }
        bool touch = (gm?.dravo_settingss ?? DravoSettings.Instance).controlType == DravoControlType.Mobile;
        if (touchControls != null && touchControls.ActiveSelf != touch) touchControls.SetActive(touch);
    }
}

/// <summary>Holds a touch flag while the pointer is down on its control.</summary>
public sealed class HoldFlag : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Action<bool>? set;
    public void OnPointerDown(PointerEvent e) => set?.Invoke(true);
    public void OnPointerUp(PointerEvent e) => set?.Invoke(false);
    public void OnPointerExit(PointerEvent e) => set?.Invoke(false);
    public override void OnDisable() => set?.Invoke(false);
}
