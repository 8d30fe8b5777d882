using Platform.Engine;

/// <summary>
/// On a level's finish: it completes the level once, and only after the level's missions are done (its beacon
/// shows from then on). A second visit does nothing.
/// </summary>
public class FinishZone : Component
{
    /// <summary>Whether the level's missions must be done first.</summary>
    public bool RequireMissions = true;
    /// <summary>The glowing marker shown while the finish is open.</summary>
    public SceneObject? Beacon;
    public bool Completed { get; private set; }

    /// <summary>The finish of the level being played (the one last enabled).</summary>
    public static FinishZone? Current;

    public override void OnEnable() => Current = this;
    public override void OnDisable() { if (ReferenceEquals(Current, this)) Current = null; }

    public bool IsOpen
    {
        get
        {
            if (Completed) return false;
            if (!RequireMissions) return true;
            var mm = MissionManager.Instance;
            return !mm.Exists() || mm.AllMissionsDone;
        }
    }

    /// <summary>Claims the completion: true the first time the finish is reached while open.</summary>
    public bool TryComplete()
    {
        if (!IsOpen) return false;
        Completed = true;
        if (Beacon.Exists()) Beacon.SetActive(false);
        return true;
    }

    public override void OnUpdate()
    {
        if (!Beacon.Exists()) return;
        bool open = IsOpen;
        if (Beacon.ActiveSelf != open) Beacon.SetActive(open);
    }
}
