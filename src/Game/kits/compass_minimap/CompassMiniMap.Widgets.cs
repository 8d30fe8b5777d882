/*
 * Builds and lays out the navigator's widgets: the compass labels, each target's map, compass and
 * screen icons, its circle on the map, and the light beacons. Register calls MakeWidgets once for
 * a target and Unregister calls DropWidgets; in between, OnLateUpdate runs LayCompass, then LayPoi
 * for each target, then UpdateBeacons. The layers, cameras and full-screen flag come from the
 * navigator's shared fields, and a widget whose layer was not set is skipped. Pointer events go
 * the other way: MiniMapIcon and MiniMapArea pass them to CompassMiniMap.Instance, which raises
 * its events or moves the map.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Kits.CompassMinimap;

public sealed partial class CompassMiniMap
{
    /// <summary>
    /// Left counts down the seconds; at zero or below the entry is dark and free for reuse. Tint
    /// keeps the unfaded colour, so each frame's fade starts from it and does not add up.
    /// </summary>
    sealed class Beacon { public SceneObject Obj = null!; public Material Mat = null!; public float Left, Total; public Color Tint; }
    readonly List<Beacon> beacons = new(8);

    /// <summary>Beacons over every target for a while: a tall shaft of light, <paramref name="horizontalScale"/> wide.</summary>
    public void ShowPOIsBeacon(float duration, float horizontalScale, float intensity, Color tint)
    {
        for (int i = 0; i < POIs.Count; i++)
            if (POIs[i].Exists() && !POIs[i].isVisited) ShowBeacon(POIs[i].Transform.Position, duration, horizontalScale, intensity, tint);
    }

    /// <summary>A beacon at a world position for a while.</summary>
    public void ShowBeacon(Vector3 position, float duration, float horizontalScale, float intensity, Color tint)
    {
        // Written as a negation so that NaN is refused along with zero and negative durations.
        if (!(duration > 0)) return;
        Beacon? b = null;
        // Takes over a burnt-out beacon first, so the list grows only when all its beacons are
        // lit.
        foreach (var x in beacons) if (x.Left <= 0) { b = x; break; }
        if (b == null)
        {
            // Each beacon has its own material because each fades on its own clock.
            var mat = new Material(tint, "Beacon") { Unlit = true, Transparent = true };
            var o = Shapes.Add(null, "Beacon", PrimitiveType.Cylinder, Vector3.Zero, Vector3.One, mat);
            b = new Beacon { Obj = o, Mat = mat };
            beacons.Add(b);
        }
        b.Left = b.Total = duration;
        // Intensity only dims: it is held to 0..1, so an opaque tint at intensity 0.5 gets alpha
        // 0.275. UpdateBeacons puts the colour on the material.
        b.Tint = new Color(tint.R, tint.G, tint.B, MathX.Clamp01(tint.A * 0.55f * MathX.Clamp01(intensity)));
        b.Obj.Transform.Position = position + new Vector3(0, 40, 0);
        // The scale is twice horizontalScale with a floor, so a width of 0 still gives 0.1.
        float w = MathF.Max(0.05f, horizontalScale) * 2f;
        b.Obj.Transform.LocalScale = new Vector3(w, 40, w);
        b.Obj.SetActive(true);
    }

    /// <summary>How many beacons are lit now.</summary>
    public int BeaconsShown { get { int n = 0; foreach (var b in beacons) if (b.Left > 0) n++; return n; } }

    void UpdateBeacons(float dt)
    {
        for (int i = 0; i < beacons.Count; i++)
        {
            var b = beacons[i];
            if (b.Left <= 0) continue;
            b.Left -= dt;
            // A beacon whose object was destroyed elsewhere is passed over, while its time still
            // runs out.
            if (b.Left <= 0 || !b.Obj.Exists()) { if (b.Obj.Exists()) b.Obj.SetActive(false); continue; }
            // fades out over its last second
            var c = b.Tint; c.A *= MathX.Clamp01(b.Left); b.Mat.Color = c;
        }
    }

    /// <summary>
    /// Only a target's map icon is made with raycast on, since it alone carries a pointer handler.
    /// </summary>
    static Image NewImage(Transform parent, string name, Color color, float size, float radius, bool raycast)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = o.AddComponent<Image>();
        img.Color = color; img.CornerRadius = radius; img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Each group is built only if its layer is set at this moment, so the layers must be assigned
    /// before targets register.
    /// </summary>
    void MakeWidgets(PointOfInterest p)
    {
        if (miniMapIconLayer != null)
        {
            // Made before the icon so that it lies beneath it; the fill is clear, leaving just the
            // outline as a ring.
            p.mapCircle = NewImage(miniMapIconLayer, "Circle_" + p.title, Color.Clear, 10, 5, false);
            p.mapCircle.OutlineColor = circleTint; p.mapCircle.OutlineWidth = 3;
            p.mapIcon = NewImage(miniMapIconLayer, "MapIcon_" + p.title, iconTint, iconSize, iconSize / 2, true);
            p.mapIcon.Texture = p.iconNonVisited;
            p.mapIcon.OutlineColor = new Color(0, 0, 0, 0.8f); p.mapIcon.OutlineWidth = 2;
            p.mapIcon.SceneObject.AddComponent<MiniMapIcon>().poi = p;
        }
        if (compassIconLayer != null) p.compassIcon = NewImage(compassIconLayer, "CompassIcon_" + p.title, iconTint, iconSize * 0.9f, iconSize / 2, false);
        if (screenLayer != null)
        {
            p.screenIcon = NewImage(screenLayer, "ScreenIcon_" + p.title, iconTint, iconSize, iconSize / 2, false);
            p.screenIcon.OutlineColor = new Color(0, 0, 0, 0.7f); p.screenIcon.OutlineWidth = 2;
            var t = new SceneObject("ScreenTitle_" + p.title, p.screenIcon.Transform);
            t.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(320, 36), new Vector2(0.5f, 1f));
            p.screenTitle = t.AddComponent<UiText>();
            p.screenTitle.FontSize = 26; p.screenTitle.Bold = true; p.screenTitle.Color = iconTint; p.screenTitle.ShadowColor = new Color(0, 0, 0, 0.6f);
        }
    }

    /// <summary>
    /// The title is a child of the screen icon and goes with it. The fields are cleared so that a
    /// target registered again gets fresh widgets.
    /// </summary>
    static void DropWidgets(PointOfInterest p)
    {
        if (p.mapIcon != null) Destroy(p.mapIcon.SceneObject);
        if (p.mapCircle != null) Destroy(p.mapCircle.SceneObject);
        if (p.compassIcon != null) Destroy(p.compassIcon.SceneObject);
        if (p.screenIcon != null) Destroy(p.screenIcon.SceneObject);
        p.mapIcon = p.mapCircle = p.compassIcon = p.screenIcon = null; p.screenTitle = null;
    }

    /// <summary>
    /// Paired by index with compassLabels, so both must keep the order N, NE, E ... NW.
    /// </summary>
    static readonly float[] labelBearings = { 0, 45, 90, 135, 180, 225, 270, 315 };

    /// <summary>
    /// Turns the signed angle from the heading into pixels from the bar's middle. With heading 350,
    /// N is 10 degrees to the right; on a bar 800 wide showing 90 degrees either side, that is 10 /
    /// 90 * 400, about 44 pixels.
    /// </summary>
    void LayCompass(float heading)
    {
        if (!compassBar.Exists() || !compassBar!.ActiveInHierarchy) return;
        float half = (compassBar.GetComponent<UiRect>()?.SizeDelta.X ?? 800) / 2f;
        for (int i = 0; i < compassLabels.Length && i < labelBearings.Length; i++)
        {
            var l = compassLabels[i];
            if (l == null) continue;
            float d = DeltaAngle(heading, labelBearings[i]);
            bool shown = MathF.Abs(d) <= compassHalfAngle;
            if (l.SceneObject.ActiveSelf != shown) l.SceneObject.SetActive(shown);
            if (shown) l.Rect!.AnchoredPosition = new Vector2(d / compassHalfAngle * half, 0);
        }
    }

    /// <summary>
    /// Runs after TestPlayer in the same frame, so a target just visited already takes its visited
    /// look here.
    /// </summary>
    void LayPoi(PointOfInterest p, Camera? view, float heading)
    {
        bool hidden = p.isVisited && p.hideWhenVisited;
        var pos = p.Transform.Position;
        var icon = p.isVisited ? p.iconVisited : p.iconNonVisited;
        var tint = p.isVisited ? visitedTint : iconTint;

        // the mini-map (or the full map while it is open)
        var cam = fullScreen && fullMapCamera != null ? fullMapCamera : miniMapCamera;
        var layer = fullScreen && fullMapIconLayer != null ? fullMapIconLayer : miniMapIconLayer;
        if (p.mapIcon != null && layer != null)
        {
            // Opening or closing the full map moves both widgets to the other layer; the icon is
            // then put last to stay above its ring.
            if (p.mapIcon.Transform.Parent != layer) { p.mapIcon.Transform.SetParent(layer, false); p.mapCircle?.Transform.SetParent(layer, false); p.mapIcon.Transform.SetAsLastSibling(); }
            bool show = !hidden && cam != null;
            if (p.mapIcon.SceneObject.ActiveSelf != show) p.mapIcon.SceneObject.SetActive(show);
            if (show)
            {
                var r = p.mapIcon.Rect!;
                PlaceOnMap(r, cam!, pos, iconSize, out bool inside);
                p.mapIcon.Texture = icon; p.mapIcon.Color = tint;
                // The ring is laid only while the icon shows, so the branch below has to hide it
                // in the other case.
                LayCircle(p, cam!, r.AnchorMin, inside, layer);
            }
            else if (p.mapCircle != null && p.mapCircle.SceneObject.ActiveSelf) p.mapCircle.SceneObject.SetActive(false);
        }

        // the compass bar
        if (p.compassIcon != null && compassBar.Exists() && compassBar!.ActiveInHierarchy)
        {
            float d = DeltaAngle(heading, Bearing(pos - CompassOrigin()));
            bool show = !hidden && MathF.Abs(d) <= compassHalfAngle;
            if (p.compassIcon.SceneObject.ActiveSelf != show) p.compassIcon.SceneObject.SetActive(show);
            if (show)
            {
                PlaceOnCompass(p.compassIcon.Rect!, d);
                p.compassIcon.Texture = icon; p.compassIcon.Color = tint;
            }
        }

        // over the 3D view: on screen at the target, off screen at the nearest edge
        if (p.screenIcon != null)
        {
            bool show = !hidden && view != null && (p.showOnScreenIndicator || p.showOffScreenIndicator) && !fullScreen;
            Vector2 at = default;
            bool onScreen = false;
            if (show)
            {
                var s = view!.WorldToScreenPoint(pos + new Vector3(0, 1.5f, 0));
                // The floor of 1 avoids dividing by zero when the screen has no size.
                float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
                at = new Vector2(s.X / w, s.Y / h);
                onScreen = s.Z > 0 && at.X >= 0 && at.X <= 1 && at.Y >= 0 && at.Y <= 1;
                if (onScreen) show = p.showOnScreenIndicator;
                else
                {
                    show = p.showOffScreenIndicator;
                    // Behind the camera the projection comes out mirrored, so it is turned about
                    // the middle: (1.4, 0.3) becomes (-0.4, 0.7), which the clamp then holds at
                    // (0.03, 0.7).
                    if (s.Z <= 0) at = new Vector2(1 - at.X, 1 - at.Y);
                    at = new Vector2(Math.Clamp(at.X, 0.03f, 0.97f), Math.Clamp(at.Y, 0.08f, 0.92f));
                }
            }
            if (p.screenIcon.SceneObject.ActiveSelf != show) p.screenIcon.SceneObject.SetActive(show);
            if (show)
            {
                var r = p.screenIcon.Rect!;
                r.AnchorMin = r.AnchorMax = at; r.AnchoredPosition = Vector2.Zero;
                p.screenIcon.Texture = icon; p.screenIcon.Color = tint;
                if (p.screenTitle != null)
                {
                    // Without titleAlwaysVisible, the title shows only near the middle of the
                    // view: between 0.35 and 0.65 of the width.
                    bool title = onScreen && (p.titleAlwaysVisible || MathF.Abs(at.X - 0.5f) < 0.15f);
                    if (p.screenTitle.SceneObject.ActiveSelf != title) p.screenTitle.SceneObject.SetActive(title);
                    // Compares references, not characters, so the text is set only when the title
                    // is another string object.
                    if (title && !ReferenceEquals(p.screenTitle.Text, p.title)) p.screenTitle.Text = p.title;
                }
            }
        }
    }

    void LayCircle(PointOfInterest p, Camera cam, Vector2 at, bool inside, Transform layer)
    {
        var c = p.mapCircle;
        if (c == null) return;
        // One repetition lasts one second, and at least one is played even if the target asks for
        // 0.
        float reps = MathF.Max(1, p.miniMapCircleAnimationRepetitions);
        bool animating = p.miniMapShowCircleAnimation && p.miniMapCircleTime < reps;
        bool show = inside && !p.isVisited;
        if (c.SceneObject.ActiveSelf != show) c.SceneObject.SetActive(show);
        if (!show) return;
        float area = layer.SceneObject.GetComponent<UiRect>()?.SizeDelta.Y ?? 260;
        // The ring's diameter in pixels: its share of the height the camera sees, times the
        // layer's height. A radius of 20 with orthographic size 100 on a layer 260 high gives 40 /
        // 200 * 260 = 52.
        float full = 2f * p.circleRadius / MathF.Max(1f, 2f * cam.OrthographicSize) * area;
        float k = animating ? p.miniMapCircleTime % 1f : 1f;
        // A pulse grows from 0.3 to 2.5 times the full size, so 52 is 72.8 halfway through; the
        // ring is never smaller than the icon.
        float size = MathF.Max(iconSize, full * (animating ? 0.3f + 2.2f * k : 1f));
        var r = c.Rect!;
        r.AnchorMin = r.AnchorMax = at; r.AnchoredPosition = Vector2.Zero; r.SizeDelta = new Vector2(size, size);
        c.CornerRadius = size / 2;
        // A pulse fades out as it grows, while the resting ring stays at half the tint's alpha.
        var col = circleTint; col.A *= animating ? 1 - k : 0.5f; c.OutlineColor = col;
    }
}

/// <summary>A target's mini-map icon: tells the navigator when the pointer enters, leaves or clicks it.</summary>
public sealed class MiniMapIcon : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// Set by MakeWidgets; the handlers check that it still exists because the target can be
    /// destroyed before its icon.
    /// </summary>
    public PointOfInterest? poi;
    public void OnPointerEnter(PointerEvent e) { if (poi.Exists()) CompassMiniMap.Instance?.IconEnter(poi!); }
    public void OnPointerExit(PointerEvent e) { if (poi.Exists()) CompassMiniMap.Instance?.IconExit(poi!); }
    public void OnPointerClick(PointerEvent e) { if (poi.Exists()) CompassMiniMap.Instance?.IconClick(poi!, e.Button); }
}

/// <summary>The map's picture: pointer enter and leave, clicks and drags go to the navigator (drags move the map),
/// or drags go to <see cref="passDragsTo"/> when it is set (a camera the drag turns).</summary>
public sealed class MiniMapArea : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IDragHandler
{
    /// <summary>
    /// Without this camera, or without a UiRect on the same object, the navigator ignores clicks
    /// and drags.
    /// </summary>
    public Camera? mapCamera;
    public IDragHandler? passDragsTo;
    public void OnPointerEnter(PointerEvent e) => CompassMiniMap.Instance?.MapPointerEnter(e.Position);
    public void OnPointerExit(PointerEvent e) => CompassMiniMap.Instance?.MapPointerExit(e.Position);
    /// <summary>
    /// The click that ends a drag is dropped, so moving the map does not also count as picking a
    /// point on it.
    /// </summary>
    public void OnPointerClick(PointerEvent e) { if (!e.Dragging) CompassMiniMap.Instance?.MapClick(e.Position, e.Button, mapCamera, GetComponent<UiRect>()); }
    public void OnDrag(PointerEvent e)
    {
        if (passDragsTo != null) passDragsTo.OnDrag(e);
        else CompassMiniMap.Instance?.MapDrag(e.Delta, mapCamera, GetComponent<UiRect>());
    }
}
