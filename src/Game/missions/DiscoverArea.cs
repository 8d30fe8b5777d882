using OpenCity.Kits.CompassMinimap;
using Platform.Engine;
using Platform.Physics;

namespace VantrelDemos;

/// <summary>A trigger volume that announces "Area Discovered!" when the on-foot camera first enters it.</summary>
public class DiscoverArea : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("MainCamera")) return;
        SceneObject.SetActive(false);
        CompassMiniMap.Instance?.ShowAnimatedText("Area Discovered!");
    }
}

/// <summary>Makes a target with a rigid body hop on each heartbeat of its point of interest.</summary>
public class POIHeartbeatAnimator : Component
{
    PointOfInterest? poi;
    Rigidbody? rb;
    Action? beat;

    public override void OnStart()
    {
        poi = GetComponent<PointOfInterest>();
        if (poi == null)
        {
            Destroy(this);
            return;
        }
        poi.OnHeartbeat += beat ??= OnHeartbeatHandler;
        rb = GetComponent<Rigidbody>();
    }

    public override void OnRemove()
    {
        if (poi != null && beat != null) poi.OnHeartbeat -= beat;
    }

    public override void OnUpdate()
    {
        // once found the target is lifted away by hand: its body must not fall back meanwhile
        if (rb != null && rb.Exists() && poi != null && poi.isVisited && !rb.IsKinematic) rb.IsKinematic = true;
    }

    void OnHeartbeatHandler()
    {
        // a target without a body has nothing to kick
        if (rb == null || !rb.Exists() || !rb.IsSleeping()) return;
        rb.AddForce(System.Numerics.Vector3.UnitY * (Rand.Value * 100f + 100f), ForceMode.Force);
        rb.AddTorque(Rand.OnUnitSphere * 10f, ForceMode.Force);
    }
}

/// <summary>Zooms the mini-map with the mouse wheel while the pointer is over it.</summary>
public class MiniMapScrollWheel : Component
{
    public float zoomSpeed = 100f;
    CompassMiniMap? compass;
    bool canScrollWheel;
    Action<System.Numerics.Vector2>? enter, exit;

    public bool CanScrollWheel => canScrollWheel;

    public override void OnStart()
    {
        compass = CompassMiniMap.Instance;
        if (compass == null) return;
        compass.OnMiniMapPointerEnter += enter ??= _ => canScrollWheel = true;
        compass.OnMiniMapPointerExit += exit ??= _ => canScrollWheel = false;
    }

    public override void OnRemove()
    {
        if (compass == null) return;
        if (enter != null) compass.OnMiniMapPointerEnter -= enter;
        if (exit != null) compass.OnMiniMapPointerExit -= exit;
    }

    public override void OnUpdate()
    {
        if (!canScrollWheel || compass == null) return;
        float axis = Platform.Input.Input.GetAxis("Mouse ScrollWheel");
        if (axis != 0) compass.MiniMapZoomIn(axis * zoomSpeed);
    }
}
