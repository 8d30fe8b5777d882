using System.Collections;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using Platform.Engine;
using Platform.Services;
using Platform.Ui;

/// <summary>Each time it is enabled, points the mini-map camera on its object at the current mode's character or vehicle, half a second later.</summary>
public class MinimapCameraTarget : Component
{
    Transform? m_CameraTarget;
    static readonly WaitSeconds settle = new(0.5f);

    public Transform? CameraTarget => m_CameraTarget;

    public override void OnEnable()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(Choose());
    }

    IEnumerator Choose()
    {
        yield return settle;
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            if (gm.CurrentVehicleType == VehicleType.TPS)
            {
                if (gm.Chrecter_Selected.Exists()) m_CameraTarget = gm.Chrecter_Selected!.Transform;
            }
            else if (gm.Vehicle_Selected.Exists())
            {
                // a tank's root stays put while its body drives: follow the part that moves
                var d = gm.Vehicle_Selected!.GetComponent<Dravo_Vehicle_Int>();
                m_CameraTarget = d != null ? OpenCity.Scenes.StateProbes.Body(d) : gm.Vehicle_Selected.Transform;
            }
        }
        var cam = GetComponent<MinimapCamera>();
        if (cam != null) cam.objectToFollowRotation = m_CameraTarget;
    }
}

/// <summary>Keeps the start of the mini-map's route on the current mode's camera.</summary>
public class MinimapTargetSet : Component
{
    public MinimapRoute? Scrptroutes;

    public void TargetUpdateTrafficSpwner()
    {
        var gm = Game_Manager._Instance;
        if (gm == null || Scrptroutes == null) return;
        var cam = gm.CameraOf(gm.CurrentVehicleType);
        if (cam.Exists()) Scrptroutes.StartPoint = cam!.Transform;
    }

    public override void OnUpdate() => TargetUpdateTrafficSpwner();
}

/// <summary>When the full-screen map opens, lets its follower catch up with the mode's camera for 0.2 s, then holds it still.</summary>
public class MapSetFullScreen : Component
{
    static readonly WaitSeconds catchUp = new(0.2f);

    public override void OnEnable()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(Follow());
    }

    IEnumerator Follow()
    {
        var f = GetComponent<FollowTarget>();
        if (f == null) yield break;
        f.Enabled = true;
        yield return catchUp;
        f.Enabled = false;
    }
}

namespace OpenCity.Kits.MinimapCamera
{
    public sealed partial class MinimapRenderer
    {
        /// <summary>Shows the map from the mini-map camera on the current mode's camera object.</summary>
        public partial void TargetUpdateTrafficSpwner()
        {
            var gm = Game_Manager._Instance;
            if (gm == null) return;
            var cam = gm.CameraOf(gm.CurrentVehicleType);
            var m = cam.Exists() ? cam!.GetComponent<MinimapCamera>() : null;
            if (m != null) minimapCameraToShow = m;
        }
    }

    public sealed partial class FullscreenMapController
    {
        partial void Closed() => AdService.Instance?.ShowInterstitial();
    }
}

/// <summary>Hands the drags on its screen area to a vehicle orbit camera.</summary>
public class CameraDrag : Component, IDragHandler
{
    public RotateCamWithTouch? cam;

    public void OnDrag(PointerEvent e)
    {
        if (cam.Exists()) cam!.OnDrag(e);
    }
}

/// <summary>
/// The full map's orbit: each opening starts facing north, and a click with another button than the first swings
/// it back (as it brings a moved mini-map back to the player).
/// </summary>
public class MapOrbitKeeper : Component
{
    public RotateCamWithTouch? orbit;
    [NotCopied] CompassMiniMap? nav;
    [NotCopied] Action<bool>? opened;
    [NotCopied] Action<System.Numerics.Vector3, int>? clicked;

    public override void OnStart()
    {
        nav = CompassMiniMap.Instance;
        if (nav == null) return;
        nav.OnFullScreenChanged += opened ??= open => { if (open) Face(); };
        nav.OnMiniMapClick += clicked ??= (_, button) => { if (button != 0 && orbit.Exists()) orbit!.resetOrbitExternally = true; };
    }

    public override void OnRemove()
    {
        if (nav == null) return;
        if (opened != null) nav.OnFullScreenChanged -= opened;
        if (clicked != null) nav.OnMiniMapClick -= clicked;
    }

    /// <summary>Sets the orbit back to north at once.</summary>
    public void Face()
    {
        if (!orbit.Exists()) return;
        var o = orbit!;
        o.orbitX = o.orbitY = o.oldOrbitX = o.oldOrbitY = 0;
        o.orbitRotation = System.Numerics.Quaternion.Identity;
        o.startChangingOrbit = o.resetOrbitExternally = false;
    }
}
