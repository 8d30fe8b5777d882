/*
 * Gives each registered scene object a hidden icon cloned from RadarPoint and places the icons on
 * every physics step. The step turns the camera to the craft's heading, then moves it above the
 * craft anew for each target, so the range test and the projection both rely on the position just
 * set. Entries whose object or icon is gone are collected during the pass and dropped after it.
 * Derived classes say how to find the craft and its camera. RadarWaitingList stores early objects
 * until Drain hands them to AddTarget.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.HelicopterBoat;

/// <summary>An icon per kind of thing on the radar.</summary>
public sealed class RadarTypeInfo
{
    public int Type;
    public Texture? Icon;
    public Color Tint = Color.White;
    public RadarTypeInfo() { }
    public RadarTypeInfo(int type, Color tint, Texture? icon = null) { Type = type; Tint = tint; Icon = icon; }
}

/// <summary>A registered thing's icon on the radar.</summary>
public sealed class TargetMap { public UiRect? TargetPoint; }

/// <summary>
/// A craft's radar: a camera straight above the player's craft, turning with its heading, drawn in a 200 by 200
/// pixel square in the lower-left corner, with an icon for every registered thing within range.
/// </summary>
public abstract class KitRadar : Component
{
    public const float PixelSize = 200f;

    public Transform? PlayerTarget;
    public Transform? PlayerCamera;
    public float RadarDistance = 250f;
    public Image? Background;
    public Transform? PlayerView;
    public UiRect? RadarPoint;
    public Transform? Root;
    /// <summary>
    /// The first entry doubles as the fallback for a type that is not listed, so its place in the
    /// list matters.
    /// </summary>
    public List<RadarTypeInfo> RadarTypeInfo = new();
    [NotCopied] public readonly Dictionary<SceneObject, TargetMap> TargetList = new();

    [NotCopied] Camera? radarCamera;
    /// <summary>
    /// Filled and emptied within one physics step; kept as a field so that no new list is made each
    /// time.
    /// </summary>
    [NotCopied] readonly List<SceneObject> gone = new();
    [NotCopied] bool warnedNoTypes;

    protected abstract Transform? FindCamera();
    protected abstract Transform? FindPlayer();

    public override void OnStart()
    {
        radarCamera = GetComponent<Camera>();
        // Only empty fields are looked up, so a camera or craft assigned before the start is kept.
        PlayerCamera ??= FindCamera();
        PlayerTarget ??= FindPlayer();
    }

    public void AddTarget(SceneObject? item, int type)
    {
        // A second registration of the same object is ignored, so it keeps the icon of its first
        // type.
        if (!item.Exists() || TargetList.ContainsKey(item) || RadarPoint == null || Root == null) return;
        if (RadarTypeInfo.Count == 0)
        {
            if (!warnedNoTypes) Log.Warning($"{Name}: the radar has no icon types; nothing is shown for '{item.Name}'.");
            warnedNoTypes = true;
            return;
        }
        var info = RadarTypeInfo[0];
        foreach (var i in RadarTypeInfo) if (i.Type == type) { info = i; break; }
        var icon = Instantiate(RadarPoint.SceneObject, Vector3.Zero, Quaternion.Identity, Root);
        icon.Name = "RadarIcon_" + item.Name;
        var rect = icon.GetComponent<UiRect>()!;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = RadarPoint.SizeDelta * 1.5f;
        var img = icon.GetComponent<Image>();
        if (img != null) { img.Texture = info.Icon; img.Color = info.Tint; }
        // Stays hidden until a physics step finds the object in range and gives the icon its
        // place.
        icon.SetActive(false);
        TargetList.Add(item, new TargetMap { TargetPoint = rect });
    }

    public void RemoveTarget(SceneObject? item)
    {
        // A plain reference test, so an object that has been destroyed but is still a key can be
        // taken out too.
        if (item is null || !TargetList.TryGetValue(item, out var map)) return;
        if (map.TargetPoint.Exists()) map.TargetPoint.SceneObject.SetActive(false);
        TargetList.Remove(item);
    }

    /// <summary>Shows the radar and follows a craft.</summary>
    public void SetPlayer(Transform player)
    {
        PlayerTarget = player;
        var parent = Transform.Parent;
        if (parent != null) parent.SceneObject.SetActive(true);
    }

    public void DeletePlayer(Transform player)
    {
        // Cleared only if it is still this craft, so a call for an earlier craft does not drop the
        // one followed now.
        if (PlayerTarget == player) PlayerTarget = null;
        var parent = Transform.Parent;
        if (parent != null) parent.SceneObject.SetActive(false);
    }

    public override void OnFixedUpdate()
    {
        var player = PlayerTarget;
        if (!player.Exists()) return;
        float heading = player.EulerAngles.Y;
        // Pitched 90 degrees to look straight down; using the heading as yaw keeps the craft's
        // forward direction at the top of the picture.
        Transform.Rotation = MathX.Euler(90, heading, 0);
        // Shows where the player looks relative to the craft: a camera yaw of 120 with a heading
        // of 90 gives a turn of 30 degrees.
        if (PlayerView != null && PlayerCamera.Exists())
            PlayerView.LocalRotation = MathX.AngleAxis(PlayerCamera.EulerAngles.Y - heading, new Vector3(0, 0, -1));
        var cam = radarCamera;
        if (cam == null) return;
        // the screen's origin is its top-left corner: the lower-left square starts 200 px above the bottom
        float sw = MathF.Max(1, Screen.Width), sh = MathF.Max(1, Screen.Height);
        // The viewport is in fractions of the screen: at 1600 by 1000 the square is 0.125 wide and
        // 0.2 high and starts at y 0.8.
        cam.Viewport = new Rect(0, 1 - PixelSize / sh, PixelSize / sw, PixelSize / sh);
        // This width scales both axes of the icon positions, so the background is taken to be
        // square.
        float w = Background?.Rect?.SizeDelta.X ?? PixelSize;
        var p = player.Position;
        foreach (var (obj, map) in TargetList)
        {
            var icon = map.TargetPoint;
            if (!obj.Exists() || !icon.Exists()) { gone.Add(obj); continue; }
            var at = obj.Transform.Position;
            // Placing the camera RadarDistance above the target's own height takes height
            // differences out of the range test.
            Transform.Position = new Vector3(p.X, at.Y + RadarDistance, p.Z);
            // The distance includes the camera's height, so the reach over the ground is much
            // shorter than RadarDistance: at 250 the limit is 262.5, which leaves about 80 units
            // sideways.
            bool near = Vector3.Distance(Transform.Position, at) < RadarDistance * 1.05f;
            if (near)
            {
                var s = cam.WorldToScreenPoint(at);
                // from the camera's square to the disc: both have y growing downwards, so nothing is mirrored
                float u = (s.X - cam.Viewport.X * sw) / (cam.Viewport.Width * sw) - 0.5f;
                // Subtracting 0.5 puts zero at the centre: on a screen 1000 high the square starts
                // at 800, so y 850 gives 0.25 - 0.5 = -0.25, or -50 on a disc 200 wide.
                float v = (s.Y - cam.Viewport.Y * sh) / (cam.Viewport.Height * sh) - 0.5f;
                icon.AnchoredPosition = new Vector2(u * w, v * w);
            }
            if (icon.SceneObject.ActiveSelf != near) icon.SceneObject.SetActive(near);
        }
        if (gone.Count == 0) return;
        // Removal waits until the loop above has ended, so the dictionary is not changed while it
        // is being enumerated.
        foreach (var obj in gone)
        {
            if (TargetList.TryGetValue(obj, out var map) && map.TargetPoint.Exists()) Destroy(map.TargetPoint.SceneObject);
            TargetList.Remove(obj);
        }
        gone.Clear();
    }
}

/// <summary>Keeps the things that appeared before their radar did, until it does (one list per kit and engine).</summary>
public sealed class RadarWaitingList : IEngineModule
{
    readonly List<(SceneObject obj, int type)> heli = new(), boat = new();

    static RadarWaitingList Current => GameEngine.Current.GetOrAddModule(static () => new RadarWaitingList());
    public static List<(SceneObject obj, int type)> For(bool boatKit) => boatKit ? Current.boat : Current.heli;

    public static void Hold(List<(SceneObject obj, int type)> list, SceneObject obj, int type)
    {
        // Entries that no longer exist are cleared on each addition, so they do not pile up while
        // no radar comes. Going backwards keeps RemoveAt from shifting an unchecked entry past the
        // index.
        for (int i = list.Count - 1; i >= 0; i--) if (!list[i].obj.Exists()) list.RemoveAt(i);
        list.Add((obj, type));
    }

    public static void Drain(List<(SceneObject obj, int type)> list, KitRadar radar)
    {
        // Objects may have gone while they waited, hence the test. One held twice gets a single
        // icon, because AddTarget ignores repeats.
        foreach (var (obj, type) in list) if (obj.Exists()) radar.AddTarget(obj, type);
        list.Clear();
    }
}
