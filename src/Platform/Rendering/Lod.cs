using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Levels of detail for one model. Each level names the renderers it shows and the least share of the view's height
/// the model must cover to use it, finest first; below the last level the model is not drawn. The host that draws
/// picks a level for every camera before drawing it. Until then, and while the group is switched off, the finest
/// level is shown; a model without LODs (no group, or a group without levels) is drawn in full.
/// </summary>
public sealed class LodGroup : Component
{
    // serializable so that a copy of the model gets its own levels, naming the copy's renderers
    [Serializable]
    public sealed class Level
    {
        public float MinScreenShare;
        public Renderer[] Renderers = Array.Empty<Renderer>();
    }

    public readonly List<Level> Levels = new(3);
    /// <summary>The model's size across, metres (what the screen share is measured from).</summary>
    public float Size = 1f;
    /// <summary>The level shown now; <see cref="Levels"/>.Count when none, -1 while there are no levels.</summary>
    public int Current { get; private set; } = -1;

    sealed class Mount
    {
        public Transform Point = null!;
        public int LastLevel;
    }

    readonly List<Mount> mounts = new(4);
    int mountsVersion = -1;

    /// <summary>
    /// A place where parts are hung on the model later (a character's cap or glasses): whatever hangs under
    /// <paramref name="point"/> shows up to level <paramref name="lastLevel"/> and is hidden from the coarser ones.
    /// </summary>
    public LodGroup AddMount(Transform point, int lastLevel)
    {
        if (point != null) mounts.Add(new Mount { Point = point, LastLevel = lastLevel });
        mountsVersion = -1;
        return this;
    }

    public LodGroup AddLevel(float minScreenShare, params Renderer[] renderers)
    {
        Levels.Add(new Level { MinScreenShare = minScreenShare, Renderers = renderers ?? Array.Empty<Renderer>() });
        Show(0);
        return this;
    }

    /// <summary>
    /// The level for a share of the view's height (the model's size over the height the view spans at its
    /// distance), chosen without touching the renderers.
    /// </summary>
    public int LevelFor(float screenShare)
    {
        for (int i = 0; i < Levels.Count; i++) if (screenShare >= Levels[i].MinScreenShare) return i;
        return Levels.Count;
    }

    /// <summary>Shows the level for <paramref name="screenShare"/> and hides the others' renderers.</summary>
    public int Select(float screenShare)
    {
        if (Levels.Count == 0) return -1;
        int pick = LevelFor(screenShare);
        if (pick != Current) Show(pick);
        else if (mounts.Count > 0) HideMounted(false);
        return pick;
    }

    /// <summary>The coarsest level that draws something (views that want only an outline of moving things).</summary>
    public int SelectCoarsest()
    {
        if (Levels.Count == 0) return -1;
        if (Current != Levels.Count - 1) Show(Levels.Count - 1);
        else if (mounts.Count > 0) HideMounted(false);
        return Current;
    }

    void Show(int level)
    {
        for (int i = 0; i < Levels.Count; i++) SetHidden(Levels[i].Renderers, true);
        if (level < Levels.Count) SetHidden(Levels[level].Renderers, false);
        Current = level;
        if (mounts.Count > 0) HideMounted(true);
    }

    /// <summary>
    /// Hides or shows what hangs on the mounts for the current level: walked again when the level changed or when
    /// renderers came or went anywhere (something may have been hung on, or taken off).
    /// </summary>
    void HideMounted(bool levelChanged)
    {
        int v = registry?.Version ?? 0;
        if (!levelChanged && v == mountsVersion) return;
        mountsVersion = v;
        for (int i = 0; i < mounts.Count; i++)
        {
            var m = mounts[i];
            if (m.Point == null || m.Point.IsDestroyed) continue;
            HideUnder(m.Point, Current > m.LastLevel);
        }
    }

    static void HideUnder(Transform t, bool hidden)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Renderer r) r.LodHidden = hidden;
        for (int i = 0; i < t.ChildCount; i++) HideUnder(t.GetChild(i), hidden);
    }

    /// <summary>The share of a perspective view's height a model of <paramref name="size"/> covers at <paramref name="distance"/>.</summary>
    public static float PerspectiveShare(float size, float distance, float fieldOfViewDegrees) =>
        size / (2f * MathF.Max(0.01f, distance) * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));

    /// <summary>The share of an orthographic view's height (half height <paramref name="orthographicSize"/>) a model covers.</summary>
    public static float OrthographicShare(float size, float orthographicSize) => size / (2f * MathF.Max(0.01f, orthographicSize));

    RenderRegistry? registry;

    public override void OnEnable()
    {
        registry = RenderRegistry.Of(GameEngine.Current);
        registry.LodGroups.Add(this);
        mountsVersion = -1;
    }

    public override void OnDisable()
    {
        RenderRegistry.Of(GameEngine.Current).LodGroups.Remove(this);
        if (Levels.Count > 0) Show(0);
        for (int i = 0; i < mounts.Count; i++) if (mounts[i].Point != null && !mounts[i].Point.IsDestroyed) HideUnder(mounts[i].Point, false);
    }

    static void SetHidden(Renderer[] list, bool hidden)
    {
        for (int i = 0; i < list.Length; i++) if (list[i] != null) list[i].LodHidden = hidden;
    }
}
