/*
 * Trails the selected vehicle from behind and above, moving in late update and then turning to
 * look slightly above its origin. Enabling clears the placed flag, so the next placement jumps
 * straight there and later ones glide. Without an active vehicle the camera stays where it is.
 */
using System.Numerics;
using Platform.Engine;

namespace OpenCity.Scenes;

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
        // The followed transform is looked up only when the vehicle changes; placed stays set, so
        // the camera glides across to the new one.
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
        // At sharpness 6 and a 1/60 s frame, this closes a tenth of the gap; the clamp prevents
        // overshoot on long frames.
        Transform.Position = placed ? Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(sharpness * Time.UnscaledDeltaTime)) : wanted;
        placed = true;
        Transform.LookAt(t.Position + new Vector3(0, lookHeight, 0));
    }
}
