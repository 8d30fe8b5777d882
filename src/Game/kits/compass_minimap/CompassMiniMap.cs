using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Kits.CompassMinimap;

/// <summary>
/// The navigator: a compass bar with bearings and target icons, a mini-map (a top-down camera's picture with icons
/// laid over it) with zoom, drag offset and a full-screen state, target indicators over the 3D view, beacons, animated
/// titles, and the events the gameplay listens to. One per scene, reached through <see cref="Instance"/>; the
/// gameplay builds its widgets and hands them over in the fields.
/// </summary>
public sealed partial class CompassMiniMap : Component
{
    public static CompassMiniMap? Instance;

    // widgets, set by the builder
    public SceneObject? compassBar, miniMap, fullMap;
    public Transform? compassIconLayer, miniMapIconLayer, fullMapIconLayer, screenLayer;
    /// <summary>The bearing labels N, NE, E ... NW on the compass bar, in that order.</summary>
    public UiText?[] compassLabels = Array.Empty<UiText?>();
    public UiText? animatedText;
    /// <summary>The cameras whose pictures the mini-map and the full map show (used to place the icons).</summary>
    public Camera? miniMapCamera, fullMapCamera;
    /// <summary>The player: the visit and circle tests measure from it.</summary>
    public Transform? follow;
    public AudioSource? audioSource;
    public Color iconTint = new(1f, 0.85f, 0.2f), visitedTint = new(0.45f, 0.9f, 0.45f), circleTint = new(1f, 0.85f, 0.2f, 0.8f);
    public float iconSize = 26f;
    /// <summary>Degrees either side of the heading the compass bar shows.</summary>
    public float compassHalfAngle = 90f;
    public float animatedTextSeconds = 3f;

    /// <summary>Every registered point of interest.</summary>
    public readonly List<PointOfInterest> POIs = new(16);

    public event Action<PointOfInterest>? OnPOIVisited, OnPOIHover, OnPOIExit, OnPOIEnterCircle, OnPOIExitCircle;
    public event Action<PointOfInterest, int>? OnPOIClick;
    /// <summary>A click on the map: the world point under the pointer and the mouse button.</summary>
    public event Action<Vector3, int>? OnMiniMapClick;
    public event Action<Vector2>? OnMiniMapPointerEnter, OnMiniMapPointerExit;
    public event Action<bool>? OnFullScreenChanged;

    float zoom = 1f;
    bool fullScreen;
    [NotCopied] float textClock = -1f;
    [NotCopied] Vector2 dragOffset;

    public const float MinZoom = 0.25f, MaxZoom = 4f;

    /// <summary>The mini-map's zoom: 1 shows the standard area, 2 half as far.</summary>
    public float MiniMapZoomLevel
    {
        get => zoom;
        set { if (float.IsFinite(value)) zoom = Math.Clamp(value, MinZoom, MaxZoom); }
    }

    /// <summary>Zooms by a signed amount (a wheel notch times a speed).</summary>
    public void MiniMapZoomIn(float speed) => MiniMapZoomLevel = zoom + speed * 0.002f;

    /// <summary>The map's drag offset in metres (x, z), added to the followed place.</summary>
    public Vector2 DragOffset => dragOffset;
    public void ResetDragOffset() => dragOffset = Vector2.Zero;

    public bool CompassBarVisible
    {
        get => compassBar.Exists() && compassBar!.ActiveSelf;
        set { if (compassBar.Exists()) compassBar!.SetActive(value); }
    }

    public bool MiniMapVisible
    {
        get => miniMap.Exists() && miniMap!.ActiveSelf;
        set { if (miniMap.Exists()) miniMap!.SetActive(value); }
    }

    /// <summary>Whether the mini-map is on the screen now (shown, and its canvas too).</summary>
    public bool MiniMapOnScreen => miniMap.Exists() && miniMap!.ActiveInHierarchy;

    public bool MiniMapFullScreen
    {
        get => fullScreen;
        set
        {
            if (value == fullScreen) return;
            fullScreen = value;
            if (fullMap.Exists()) fullMap!.SetActive(value);
            OnFullScreenChanged?.Invoke(value);
        }
    }

    public override void OnCreate()
    {
        if (Instance.Exists() && Instance != this) { Destroy(SceneObject); return; }
        Instance = this;
        if (fullMap.Exists()) fullMap!.SetActive(false);
        if (animatedText != null) animatedText.SceneObject.SetActive(false);
    }

    public override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a text animated on the compass bar.</summary>
    public void ShowAnimatedText(string text)
    {
        if (animatedText == null) return;
        animatedText.Text = text ?? "";
        animatedText.SceneObject.SetActive(true);
        textClock = 0f;
    }

    /// <summary>Makes the object a target: a point of interest with compass, map and screen indicators.</summary>
    public PointOfInterest AddPOI(SceneObject target) => target.GetComponent<PointOfInterest>() ?? target.AddComponent<PointOfInterest>();

    internal void Register(PointOfInterest p)
    {
        if (POIs.Contains(p)) return;
        POIs.Add(p);
        MakeWidgets(p);
    }

    internal void Unregister(PointOfInterest p)
    {
        if (!POIs.Remove(p)) return;
        p.playerInCircle = false;
        DropWidgets(p);
    }

    /// <summary>The rectangle of a target's mini-map icon in screen pixels, measured from the bottom-left corner.</summary>
    public Rect GetMiniMapIconScreenRect(PointOfInterest p)
    {
        var icon = fullScreen && fullMapIconLayer != null ? p.mapIcon : p.mapIcon;
        var r = icon?.Rect;
        if (r == null || !icon!.SceneObject.ActiveInHierarchy) return p.lastIconRect;
        var s = r.ScreenRect;
        p.lastIconRect = new Rect(s.X, Screen.Height - s.Y - s.Height, s.Width, s.Height);
        return p.lastIconRect;
    }

    // ---- pointer notifications from the map's widgets ----
    public void MapPointerEnter(Vector2 at) => OnMiniMapPointerEnter?.Invoke(at);
    public void MapPointerExit(Vector2 at) => OnMiniMapPointerExit?.Invoke(at);
    internal void MapDrag(Vector2 deltaPixels, Camera? cam, UiRect? area)
    {
        if (cam == null || area == null) return;
        var r = area.ScreenRect;
        if (r.Width < 1) return;
        float metresPerPixel = 2f * cam.OrthographicSize / r.Height;
        // the picture turns with the camera: a drag moves the map along the camera's own axes
        var right = cam.Transform.Right; var up = cam.Transform.Up;
        var move = -(right * deltaPixels.X - up * deltaPixels.Y) * metresPerPixel;
        dragOffset += new Vector2(move.X, move.Z);
    }

    internal void MapClick(Vector2 screen, int button, Camera? cam, UiRect? area)
    {
        if (cam == null || area == null) return;
        var r = area.ScreenRect;
        if (r.Width < 1 || r.Height < 1) return;
        // the point in the picture, then the camera's ray through it down to the ground
        float u = (screen.X - r.X) / r.Width, v = (screen.Y - r.Y) / r.Height;
        var tex = cam.TargetTexture;
        var pixel = tex != null ? new Vector2(u * tex.Width, v * tex.Height) : new Vector2(u * Screen.Width, v * Screen.Height);
        var (o, d) = cam.ScreenPointToRay(pixel);
        var world = MathF.Abs(d.Y) > 1e-4f ? o + d * (-o.Y / d.Y) : new Vector3(o.X, 0, o.Z);
        OnMiniMapClick?.Invoke(world, button);
    }

    internal void IconEnter(PointOfInterest p) => OnPOIHover?.Invoke(p);
    internal void IconExit(PointOfInterest p) => OnPOIExit?.Invoke(p);
    internal void IconClick(PointOfInterest p, int button) => OnPOIClick?.Invoke(p, button);

    // ---- every frame ----
    public override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        var view = Camera.Main;
        float heading = view != null ? Bearing(view.Transform.Forward) : 0f;
        LayCompass(heading);
        for (int i = POIs.Count - 1; i >= 0; i--)
        {
            if (i >= POIs.Count) continue;
            var p = POIs[i];
            if (!p.Exists()) { POIs.RemoveAt(i); continue; }
            TestPlayer(p);
            if (i >= POIs.Count || POIs[i] != p) continue; // a handler removed it
            if (!p.isVisited && p.HasHeartbeatListeners)
            {
                p.heartbeatClock += dt;
                if (p.heartbeatClock >= p.heartbeatInterval) { p.heartbeatClock -= p.heartbeatInterval; p.Beat(); }
            }
            p.miniMapCircleTime += dt;
            LayPoi(p, view, heading);
        }
        LayObjective(heading);
        UpdateBeacons(dt);
        if (textClock >= 0 && animatedText != null)
        {
            textClock += dt;
            float k = textClock / MathF.Max(0.1f, animatedTextSeconds);
            // grows in, holds, fades out
            float a = k < 0.15f ? k / 0.15f : k > 0.7f ? MathX.Clamp01((1 - k) / 0.3f) : 1f;
            var c = animatedText.Color; c.A = a; animatedText.Color = c;
            animatedText.SceneObject.Transform.LocalScale = new Vector3(0.8f + 0.2f * MathX.Clamp01(k / 0.15f));
            if (k >= 1) { animatedText.SceneObject.SetActive(false); textClock = -1; }
        }
    }

    void TestPlayer(PointOfInterest p)
    {
        if (!follow.Exists()) return;
        var a = follow!.Position; var b = p.Transform.Position;
        float d = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        bool inCircle = d <= p.circleRadius;
        if (inCircle != p.playerInCircle)
        {
            p.playerInCircle = inCircle;
            if (inCircle) OnPOIEnterCircle?.Invoke(p); else OnPOIExitCircle?.Invoke(p);
        }
        if (p.isVisited || d > p.visitDistance) return;
        p.isVisited = true;
        if (p.visitedSound != null && audioSource != null) audioSource.PlayOneShot(p.visitedSound);
        if (p.visitedText.Length > 0) ShowAnimatedText(p.visitedText);
        OnPOIVisited?.Invoke(p);
    }

    /// <summary>Compass bearing of a direction, degrees clockwise from north (+Z).</summary>
    public static float Bearing(Vector3 dir) => (MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg + 360f) % 360f;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return d;
    }
}
