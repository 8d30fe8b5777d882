using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using OpenCity.Scenes;
using Platform.Ui;

/// <summary>
/// Where to go: a tall light column stands over the current objective, and a pointer at the top of the screen
/// slides towards it (an arrow when it is off to the side or behind) with the distance in metres. It also shows
/// what the current mission asks in the message pop-up and short lines from the people met.
/// </summary>
public class MissionGuide : Component
{
    public SceneObject? Column;
    /// <summary>Closer than this to the objective (metres, on the ground) the column is not shown.</summary>
    public float ColumnHideNear = 6f;
    public UiRect? Pointer;
    public UiText? PointerText;
    /// <summary>The strip the pointer slides along (its half width is the travel).</summary>
    public float HalfTravel = 320f;
    public UiText? ObjectiveText;
    public UiText? MessageText;
    public float MessageSeconds = 4f;
    /// <summary>The countdown's panel: shown while a level's countdown runs.</summary>
    public SceneObject? CountdownPanel;

    static MissionGuide? current;
    float messageLeft;
    int shownMetres = -1;
    char shownArrow;
    MissionManager.MissionInstance? shownMission;
    int shownCount = -1;
    bool shownDone;

    /// <summary>Where the column stands now (when it shows).</summary>
    public Vector3 Target { get; private set; }
    public bool HasTarget { get; private set; }

    public override void OnEnable() => current = this;
    public override void OnDisable() { if (ReferenceEquals(current, this)) current = null; }

    /// <summary>Shows a short line (what a person says) under the pointer for a few seconds.</summary>
    public static void Say(string line)
    {
        var g = current;
        if (!g.Exists() || !g.MessageText.Exists()) return;
        g.MessageText.Text = line;
        g.MessageText.SceneObject.SetActive(true);
        g.messageLeft = g.MessageSeconds;
    }

    public override void OnLateUpdate()
    {
        HasTarget = MissionManager.TryGetCurrentObjective(out var target);
        Target = target;
        if (Column.Exists())
        {
            // once the player stands at the objective the light goes, so it does not wash over a fight there
            var from = MissionManager.PlayerPosition();
            bool show = HasTarget && new Vector2(target.X - from.X, target.Z - from.Z).Length() > ColumnHideNear;
            if (Column.ActiveSelf != show) Column.SetActive(show);
            if (show) Column.Transform.Position = new Vector3(target.X, Column.Transform.Position.Y, target.Z);
        }
        UpdatePointer(target);
        UpdateObjectiveText();
        if (CountdownPanel.Exists())
        {
            bool clock = Timer.Instance.Exists() && Timer.Instance!.SceneObject.ActiveInHierarchy;
            if (CountdownPanel.ActiveSelf != clock) CountdownPanel.SetActive(clock);
        }
        if (messageLeft > 0)
        {
            messageLeft -= Time.DeltaTime;
            if (messageLeft <= 0 && MessageText.Exists()) MessageText.SceneObject.SetActive(false);
        }
        // a line someone says takes the objective's place for its few seconds; the two never print over each other
        bool objective = messageLeft <= 0 || !MessageText.Exists();
        if (ObjectiveText.Exists() && ObjectiveText.SceneObject.ActiveSelf != objective) ObjectiveText.SceneObject.SetActive(objective);
    }

    static readonly char[] Arrows = { '↑', '→', '↓', '←' };
    // every distance across the city with each arrow, made once; a farther target makes its text each time
    static readonly NumberTexts pointerTexts = new(4 * 2048, static k => $"{Arrows[k % 4]} {k / 4} m", allNow: true);

    void UpdatePointer(Vector3 target)
    {
        if (!Pointer.Exists()) return;
        var holder = Pointer.Transform.Parent?.SceneObject ?? Pointer.SceneObject;
        if (holder.ActiveSelf != HasTarget) holder.SetActive(HasTarget);
        if (!HasTarget) return;
        var from = MissionManager.PlayerPosition();
        var to = target - from;
        to.Y = 0;
        int metres = (int)MathF.Round(to.Length());
        var cam = Camera.Main;
        var fwd = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        fwd.Y = 0;
        float angle = 0;
        if (fwd.LengthSquared() > 1e-6f && to.LengthSquared() > 1e-6f)
        {
            fwd = Vector3.Normalize(fwd);
            var dir = Vector3.Normalize(to);
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            angle = MathF.Atan2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) * (180f / MathF.PI);
        }
        // ahead within 60 degrees: the pointer slides along the strip; beyond it waits at the end with an arrow
        float x = Math.Clamp(angle / 60f, -1f, 1f) * HalfTravel;
        Pointer.AnchoredPosition = new Vector2(x, Pointer.AnchoredPosition.Y);
        char arrow = MathF.Abs(angle) > 135 ? '↓' : angle > 60 ? '→' : angle < -60 ? '←' : '↑';
        if (metres == shownMetres && arrow == shownArrow) return;
        shownMetres = metres; shownArrow = arrow;
        if (PointerText.Exists()) PointerText.Text = pointerTexts[metres * 4 + Array.IndexOf(Arrows, arrow)];
    }

    void UpdateObjectiveText()
    {
        if (!ObjectiveText.Exists()) return;
        var mm = MissionManager.Instance;
        if (!mm.Exists()) return;
        var m = mm.AllMissionsDone ? null : mm.CurrentMission;
        // the count and the state in one number, so the text is only made again when one of them changes
        int count = m == null ? -1 : m.currentCount * 4 + (m.isAccepted ? 1 : 0) + (m.isCompleted ? 2 : 0);
        bool done = mm.AllMissionsDone;
        if (ReferenceEquals(m, shownMission) && count == shownCount && done == shownDone) return;
        shownMission = m; shownCount = count; shownDone = done;
        if (done) ObjectiveText.Text = "Missions done: head for the finish";
        else if (m == null) ObjectiveText.Text = "A mission is on its way";
        else if (m.isCompleted) ObjectiveText.Text = "Mission complete: the next one is on its way";
        else if (!m.isAccepted) ObjectiveText.Text = "On offer: " + m.data.title;
        else ObjectiveText.Text = m.data.requiredCount > 1 ? $"{m.data.title} ({m.currentCount}/{m.data.requiredCount})" : m.data.title;
    }
}

/// <summary>Slides a panel in while its animation player is in "on" and out while in "off".</summary>
public class PanelSlide : Component
{
    public Vector2 Shown, Hidden;
    public float Speed = 10f;

    [NotCopied] Animator? animator;
    [NotCopied] UiRect? rect;

    public override void OnCreate()
    {
        animator = GetComponent<Animator>();
        rect = GetComponent<UiRect>();
    }

    public override void OnUpdate()
    {
        if (animator == null || rect == null) return;
        var goal = animator.IsInState("off") ? Hidden : Shown;
        float k = MathF.Min(1f, Time.UnscaledDeltaTime * Speed);
        rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, goal, k);
    }
}
