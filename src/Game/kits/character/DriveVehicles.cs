using System.Numerics;
using KavoTPS.VehicleSystem;
using OpenCity;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS;

/// <summary>
/// The character kit's driving action: gets the character on a parked car or bike standing near it, seats it on the
/// vehicle's seat (the vehicle drives from the player's keys), and gets it off again at the vehicle's exit place.
/// </summary>
public class DriveVehicles : Component
{
    /// <summary>The vehicle being driven (none while on foot).</summary>
    public Vehicle? VehicleToDrive;
    /// <summary>How near a vehicle's seat must be for the character to get on, metres.</summary>
    public float EnterDistance = 3.2f;
    /// <summary>What the exit rays test against (not the character itself).</summary>
    public int ExitLayerMask = ~((1 << Layers.IgnoreRaycast) | (1 << 8));
    /// <summary>Read the enter-or-leave key (off for a driver the game seats itself).</summary>
    public bool useInput = true;

    public bool IsDriving { get; private set; }
    /// <summary>The object of the vehicle being driven (none on foot).</summary>
    public SceneObject? CurrentVehicle => VehicleToDrive != null && VehicleToDrive.Exists() ? VehicleToDrive.SceneObject : null;

    public override void OnUpdate()
    {
        if (!useInput || !GameInput.Down(GameInput.EnterExitBike)) return;
        if (IsDriving) ExitVehicle();
        else { var v = Nearest(); if (v != null) EnterVehicle(v); }
    }

    public override void OnLateUpdate()
    {
        // the character rides on the seat
        if (!IsDriving || VehicleToDrive == null) return;
        var seat = VehicleToDrive.InverseKinematicTargetPositions.CharacterPosition;
        var t = seat ?? VehicleToDrive.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }

    public Vehicle? Nearest()
    {
        Vehicle? best = null;
        float bestD = EnterDistance * EnterDistance;
        var p = Transform.Position;
        // looked up on the key press only
        foreach (var e in SceneObject.FindObjectsOfType<EnterableVehicle>())
        {
            var v = e.GetComponent<Vehicle>();
            if (v == null || !v.SceneObject.ActiveInHierarchy || v.IsOn) continue;
            float d = Vector3.DistanceSquared(p, v.Transform.Position);
            if (d < bestD) { bestD = d; best = v; }
        }
        return best;
    }

    public bool EnterVehicle(Vehicle v)
    {
        if (IsDriving || v == null || !v.Exists()) return false;
        VehicleToDrive = v;
        IsDriving = true;
        var controller = GetComponent<KavoCharacterController>();
        if (controller != null) controller.isDriving = true;
        var body = GetComponent<Rigidbody>();
        if (body != null) { wasKinematic = body.IsKinematic; body.Velocity = Vector3.Zero; body.IsKinematic = true; }
        foreach (var c in GetComponents<Collider>()) if (!c.IsTrigger) c.Enabled = false;
        v.IsOn = true;
        v.UseDefaultInputs = useInput;
        if (v.RigidBody != null) v.RigidBody.IsKinematic = false;
        HideFlightGear();
        OnLateUpdate();
        return true;
    }

    public void ExitVehicle()
    {
        if (!IsDriving) return;
        var v = VehicleToDrive;
        IsDriving = false;
        VehicleToDrive = null;
        var controller = GetComponent<KavoCharacterController>();
        if (controller != null) controller.isDriving = false;
        foreach (var c in GetComponents<Collider>()) if (!c.IsTrigger) c.Enabled = true;
        var body = GetComponent<Rigidbody>();
        if (v != null && v.Exists())
        {
            v.IsOn = false;
            v.Throttle = v.Steer = 0;
            var at = v.GetSafeExitPosition(ExitLayerMask);
            var fwd = v.Transform.Forward; fwd.Y = 0;
            Transform.SetPositionAndRotation(at, MathX.LookRotation(fwd == Vector3.Zero ? Vector3.UnitZ : fwd.Normalized()));
            HideFlightGear();
            v.GetComponent<RepostionVehicles>()?.RepositionFun();
        }
        if (body != null) { body.IsKinematic = wasKinematic; body.Velocity = Vector3.Zero; }
    }

    [NotCopied] bool wasKinematic;

    /// <summary>Leaves the vehicle because the character came into water.</summary>
    public void ExitVehcileInWater() => ExitVehicle();

    static void HideFlightGear()
    {
        var tps = Game_Manager._Instance?.Chrecter_Selected?.GetComponent<TPS_Collision>();
        if (tps == null) return;
        if (tps.WingsModel.Exists()) tps.WingsModel!.SetActive(false);
        if (tps.JetPackModel.Exists()) tps.JetPackModel!.SetActive(false);
    }
}

/// <summary>Marks a parked vehicle the character can get on with the driving action.</summary>
public sealed class EnterableVehicle : Component { }
