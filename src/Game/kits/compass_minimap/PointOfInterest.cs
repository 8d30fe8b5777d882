using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Kits.CompassMinimap;

/// <summary>
/// A place the compass bar and the mini-map point at. It registers with the navigator while it is enabled; the
/// navigator tests the visit and the circle, keeps its icons and beats its heart.
/// </summary>
public sealed class PointOfInterest : Component
{
    public string title = "";
    /// <summary>The title shows over the target all the time, not only when the player looks at it.</summary>
    public bool titleAlwaysVisible;
    public string visitedText = "";
    public Texture? iconNonVisited, iconVisited;
    public bool showOnScreenIndicator = true, showOffScreenIndicator = true;
    public bool hideWhenVisited;
    public AudioClip? visitedSound;
    public bool miniMapShowCircleAnimation;
    public int miniMapCircleAnimationRepetitions = 1;
    /// <summary>Seconds the mini-map circle has been visible; set it to 0 to play the circle again.</summary>
    public float miniMapCircleTime;
    /// <summary>Flat distance at which the player counts as arrived, metres.</summary>
    public float visitDistance = 2.5f;
    /// <summary>Radius of the circle drawn round the target, metres.</summary>
    public float circleRadius = 10f;
    public float heartbeatInterval = 1.5f;
    public bool isVisited;

    /// <summary>Raised by the navigator on every beat while the target waits to be visited.</summary>
    public event Action? OnHeartbeat;

    // the navigator's working state and widgets
    [NotCopied] internal bool playerInCircle;
    [NotCopied] internal float heartbeatClock;
    [NotCopied] internal Image? mapIcon, mapCircle, compassIcon, screenIcon;
    [NotCopied] internal UiText? screenTitle;
    [NotCopied] internal Rect lastIconRect;

    internal void Beat() => OnHeartbeat?.Invoke();
    internal bool HasHeartbeatListeners => OnHeartbeat != null;

    public override void OnEnable() => CompassMiniMap.Instance?.Register(this);
    public override void OnDisable() => CompassMiniMap.Instance?.Unregister(this);
    public override void OnRemove() => CompassMiniMap.Instance?.Unregister(this);
}
