using KavoTPS.VehicleSystem;
using Platform.Engine;

namespace OpenCity.Kits.Car;

/// <summary>The on-screen pedals and steering of the touch schemes (held flags the buttons set).</summary>
public static class DravoTouchInput
{
    public static bool Accelerate, Reverse, Left, Right, HandBrake;
    public static void Clear() { Accelerate = Reverse = Left = Right = HandBrake = false; }
}

/// <summary>
/// The car physics kit's driver for the car mode: while its vehicle is the one taken, it switches the engine on and
/// feeds the vehicle from the keyboard or, with touch control chosen in the kit's settings, from the on-screen
/// controls. The physics is the vehicle's own (wheel colliders).
/// </summary>
public sealed class DravoCarController : Component
{
    [NotCopied] Vehicle? vehicle;
    public Vehicle? Vehicle => vehicle ??= GetComponent<Vehicle>();

    public override void OnEnable()
    {
        var v = Vehicle;
        if (v == null) { Log.Warning($"'{Name}' has no wheeled vehicle to drive."); return; }
        v.UseDefaultInputs = false;
        v.IsOn = true;
        v.Throttle = v.Steer = v.Brake = 0;
        var rb = v.RigidBody ?? GetComponent<Platform.Physics.Rigidbody>();
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        // the car mode's chase camera follows what is driven now
        var gm = Game_Manager._Instance;
        var cam = gm?.Dravo_camera?.GetComponent<RotateCamWithTouch>();
        if (cam != null) cam.playerCar = v;
    }

    public override void OnDisable()
    {
        if (vehicle == null) return;
        vehicle.IsOn = false;
        vehicle.Throttle = vehicle.Steer = vehicle.Brake = 0;
    }

    public override void OnUpdate()
    {
        var v = Vehicle;
        if (v == null) return;
        var gm = Game_Manager._Instance;
        // driven only in the car mode (a copy left standing keeps its engine off)
        if (gm != null && (!gm.IsDravoOn || gm.Vehicle_Selected != SceneObject)) { v.Throttle = v.Steer = 0; v.Brake = 1; return; }
        var settings = gm?.dravo_settingss ?? DravoSettings.Instance;
        if (settings.controlType == DravoControlType.Mobile)
        {
            v.Throttle = (DravoTouchInput.Accelerate ? 1 : 0) - (DravoTouchInput.Reverse ? 1 : 0);
            v.Steer = (DravoTouchInput.Right ? 1 : 0) - (DravoTouchInput.Left ? 1 : 0);
            v.Brake = DravoTouchInput.HandBrake ? 1 : 0;
        }
        else
        {
            VehicleKeys.Read(out var t, out var s, out var b);
            v.Throttle = t; v.Steer = s; v.Brake = b;
        }
    }
}
