using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Kits.MinimapCamera;

/// <summary>
/// Moves a top-down orthographic camera (drawing into a texture) over the place that <see cref="minimapCameraToShow"/>
/// centres on, turned with its heading, at the navigator's zoom and drag offset. The picture is drawn only every
/// <see cref="frameInterval"/>-th frame: the map moves slowly and the texture keeps the last picture in between.
/// </summary>
public sealed partial class MinimapRenderer : Component
{
    public MinimapCamera? minimapCameraToShow;
    /// <summary>Set on the full-screen map's renderer: it keeps the camera the scene gave it.</summary>
    public bool IsFullMapTarget;
    /// <summary>The top-down camera; found on this object when empty.</summary>
    public Camera? mapCamera;
    /// <summary>Half the height of the shown area at zoom 1, metres.</summary>
    public float baseSize = 70f;
    /// <summary>World height the camera looks down from (the plan it draws lies below it).</summary>
    public float height = 150f;
    public bool rotateWithTarget = true;
    /// <summary>The full map turns with this object's heading (its orbit rig); empty: north stays up.</summary>
    public Transform? turnWith;
    public int frameInterval = 2;

    [NotCopied] int frameCount;

    public override void OnStart()
    {
        mapCamera ??= GetComponent<Camera>();
    }

    public override void OnLateUpdate()
    {
        if (!IsFullMapTarget) TargetUpdateTrafficSpwner();
        var cam = mapCamera;
        if (cam == null) return;
        var nav = CompassMiniMap.Instance;
        float zoom = nav != null ? nav.MiniMapZoomLevel : 1f;
        cam.Orthographic = true;
        cam.OrthographicSize = baseSize / MathF.Max(0.01f, zoom);
        var shown = minimapCameraToShow;
        if (shown.Exists() && !IsFullMapTarget)
        {
            var c = shown!.Centre.Position;
            var drag = nav != null ? nav.DragOffset : Vector2.Zero;
            float yaw = rotateWithTarget ? shown.Heading : 0f;
            cam.Transform.SetPositionAndRotation(new Vector3(c.X + drag.X, height, c.Z + drag.Y), MathX.Euler(90, yaw, 0));
        }
        else if (IsFullMapTarget)
        {
            var p = Transform.Position;
            float yaw = turnWith.Exists() ? MinimapCamera.HeadingOf(turnWith!) : 0f;
            cam.Transform.SetPositionAndRotation(new Vector3(p.X, height, p.Z), MathX.Euler(90, yaw, 0));
        }
        // draw on some frames only (the texture shows the last picture in between), and not at all while the
        // mini-map is hidden
        frameCount++;
        bool draw = (frameInterval <= 1 || frameCount % frameInterval == 0) && (IsFullMapTarget || nav == null || nav.MiniMapOnScreen);
        if (cam.Enabled != draw) cam.Enabled = draw;
    }

    /// <summary>Aims the renderer at the mode's camera. The gameplay fills this in.</summary>
    public partial void TargetUpdateTrafficSpwner();
}
