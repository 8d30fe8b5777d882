/*
 * Keeps the map's root object and the navigator's full-screen flag in step from either side: the
 * navigator's event leads to the open and close methods, and these write the flag back only when
 * it differs, so the two do not call each other endlessly.
 */
using OpenCity.Kits.CompassMinimap;
using Platform.Engine;

namespace OpenCity.Kits.MinimapCamera;

/// <summary>Opens and closes the full-screen map (its root object) when the navigator's full-screen state changes.</summary>
public sealed partial class FullscreenMapController : Component
{
    public SceneObject? fullMapRoot;
    [NotCopied] CompassMiniMap? nav;
    [NotCopied] Action<bool>? onChange;

    public override void OnStart()
    {
        nav = CompassMiniMap.Instance;
        if (nav != null) nav.OnFullScreenChanged += onChange ??= Changed;
    }

    public override void OnRemove()
    {
        if (nav != null && onChange != null) nav.OnFullScreenChanged -= onChange;
    }

    void Changed(bool open)
    {
        if (open) OpenFullscreenMap(); else CloseFullscreenMap();
    }

    [NotCopied] bool open;
    public bool IsOpen => open;

    public void OpenFullscreenMap()
    {
        open = true;
        if (fullMapRoot.Exists()) fullMapRoot!.SetActive(true);
        if (nav != null && !nav.MiniMapFullScreen) nav.MiniMapFullScreen = true;
    }

    public void CloseFullscreenMap()
    {
        // Read before the field is cleared: if writing the navigator's flag below re-enters this
        // method through Changed, the inner call finds the map already closed, so Closed runs once
        // per closing.
        bool wasOpen = open;
        open = false;
        if (fullMapRoot.Exists()) fullMapRoot!.SetActive(false);
        if (nav != null && nav.MiniMapFullScreen) nav.MiniMapFullScreen = false;
        if (wasOpen) Closed();
    }

    /// <summary>Runs after the map has closed. The gameplay fills this in.</summary>
    partial void Closed();
}
