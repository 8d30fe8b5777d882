using KavoTPS.VehicleSystem;
using Platform.Engine;

namespace OpenCity.Vehicles;

/// <summary>
/// The car mode's photo view: with the car standing, the photo key swaps the chase camera for an orbit round the car
/// (drag to go round it, the wheel to come closer or back off). The key again, or driving off, brings the chase
/// camera back.
/// </summary>
public sealed class CarPhotoView : Component
{
    public RotateCamWithTouch? chase;
    public CameraOrbitFollow? orbit;
    /// <summary>The line of keys shown while the photo view is on.</summary>
    public SceneObject? hint;
    /// <summary>Fastest the car may go (m/s) for the photo view to start; a little faster ends it.</summary>
    public float maxSpeed = 2f;

    [NotCopied] SceneObject? carObject;
    [NotCopied] Vehicle? car;

    public bool IsOn { get; private set; }

    public override void OnUpdate()
    {
        var gm = Game_Manager._Instance;
        var o = gm != null && gm.IsDravoOn && gm.Vehicle_Selected.Exists() && gm.Vehicle_Selected!.ActiveInHierarchy ? gm.Vehicle_Selected : null;
        if (o != carObject) { carObject = o; car = o?.GetComponent<Vehicle>(); }
        float speed = car != null ? MathF.Abs(car.ForwardSpeed) : 0f;
        if (IsOn && (car == null || speed > maxSpeed + 1f)) { Stop(); return; }
        if (!GameInput.Down(GameInput.PhotoView)) return;
        if (IsOn) Stop();
        else if (car != null && speed <= maxSpeed) Begin(car.Transform);
    }

    void Begin(Transform target)
    {
        if (orbit == null || chase == null) { Log.Warning("CarPhotoView: the chase or the orbit camera is not set."); return; }
        IsOn = true;
        chase.Enabled = false;
        orbit.target = target;
        orbit.Enabled = true;
        orbit.BeginFromCurrentView();
        if (hint.Exists()) hint!.SetActive(true);
    }

    public void Stop()
    {
        IsOn = false;
        if (orbit != null) orbit.Enabled = false;
        if (chase != null) chase.Enabled = true;
        if (hint.Exists()) hint!.SetActive(false);
    }

    public override void OnDisable() { if (IsOn) Stop(); }
}
