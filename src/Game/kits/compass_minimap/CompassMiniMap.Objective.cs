using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Kits.CompassMinimap;

public sealed partial class CompassMiniMap
{
    /// <summary>The goal's look on the maps and the compass bar (a plain square in its own colour when empty).</summary>
    public Texture? objectiveIcon;
    public Color objectiveTint = new(1f, 0.2f, 0.85f);
    public float objectiveIconSize = 30f;

    [NotCopied] Image? objectiveMapIcon, objectiveCompassIcon;
    [NotCopied] bool hasObjective;
    [NotCopied] Vector3 objective;

    /// <summary>Whether a goal is shown, and where it is.</summary>
    public bool HasObjective => hasObjective;
    public Vector3 ObjectivePosition => objective;

    /// <summary>Shows the player's goal (a mission's objective) on the mini-map, the full map and the compass bar.
    /// Unlike a point of interest it is never visited: the caller moves or clears it.</summary>
    public void SetObjective(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) { ClearObjective(); return; }
        objective = position;
        hasObjective = true;
        if (objectiveMapIcon == null && miniMapIconLayer != null)
        {
            objectiveMapIcon = NewImage(miniMapIconLayer, "ObjectiveMapIcon", objectiveTint, objectiveIconSize, 4, false);
            objectiveMapIcon.Texture = objectiveIcon;
        }
        if (objectiveCompassIcon == null && compassIconLayer != null)
        {
            objectiveCompassIcon = NewImage(compassIconLayer, "ObjectiveCompassIcon", objectiveTint, objectiveIconSize * 0.8f, 3, false);
            objectiveCompassIcon.Texture = objectiveIcon;
        }
    }

    public void ClearObjective() => hasObjective = false;

    void LayObjective(float heading)
    {
        if (objectiveMapIcon != null)
        {
            var cam = fullScreen && fullMapCamera != null ? fullMapCamera : miniMapCamera;
            var layer = fullScreen && fullMapIconLayer != null ? fullMapIconLayer : miniMapIconLayer;
            bool show = hasObjective && cam != null && layer != null;
            if (objectiveMapIcon.SceneObject.ActiveSelf != show) objectiveMapIcon.SceneObject.SetActive(show);
            if (show)
            {
                // drawn over the targets' icons of whichever map is showing
                if (objectiveMapIcon.Transform.Parent != layer) objectiveMapIcon.Transform.SetParent(layer, false);
                if (layer!.GetChild(layer.ChildCount - 1) != objectiveMapIcon.Transform) objectiveMapIcon.Transform.SetAsLastSibling();
                PlaceOnMap(objectiveMapIcon.Rect!, cam!, objective, objectiveIconSize, out _);
            }
        }
        if (objectiveCompassIcon != null)
        {
            bool bar = compassBar.Exists() && compassBar!.ActiveInHierarchy;
            float d = bar && hasObjective ? DeltaAngle(heading, Bearing(objective - CompassOrigin())) : 0f;
            bool show = bar && hasObjective && MathF.Abs(d) <= compassHalfAngle;
            if (objectiveCompassIcon.SceneObject.ActiveSelf != show) objectiveCompassIcon.SceneObject.SetActive(show);
            if (show) PlaceOnCompass(objectiveCompassIcon.Rect!, d);
        }
    }

    /// <summary>Puts an icon where a world point shows on a map, held inside the map's edge (smaller there).</summary>
    static void PlaceOnMap(UiRect r, Camera cam, Vector3 world, float size, out bool inside)
    {
        var vp = cam.WorldToViewportPoint(world);
        var at = new Vector2(Math.Clamp(vp.X, 0.04f, 0.96f), Math.Clamp(1 - vp.Y, 0.04f, 0.96f));
        inside = at.X == vp.X && at.Y == 1 - vp.Y;
        r.AnchorMin = r.AnchorMax = at;
        r.AnchoredPosition = Vector2.Zero;
        float s = inside ? size : size * 0.7f;
        r.SizeDelta = new Vector2(s, s);
    }

    void PlaceOnCompass(UiRect r, float bearingFromHeading)
    {
        float half = (compassBar!.GetComponent<UiRect>()?.SizeDelta.X ?? 800) / 2f;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(bearingFromHeading / compassHalfAngle * half, 18);
    }

    /// <summary>Where the compass bar's bearings are measured from: the player, else the view.</summary>
    Vector3 CompassOrigin()
    {
        if (follow.Exists()) return follow!.Position;
        var view = Camera.Main;
        return view != null ? view.Transform.Position : Vector3.Zero;
    }
}
