namespace Platform.Engine;

/// <summary>
/// Who owns the time scale. Panels that stop the game (pause, level complete, level failed) hold it at 0 for as
/// long as they are up, each by its own hold; the scale the game asks for otherwise (<see cref="Time.TimeScale"/>)
/// is kept underneath and comes back when the last hold goes. A slow motion sets the scale for some seconds of
/// real time and at its end puts back what was there before, but only if the scale is still the one it set.
/// </summary>
public sealed class TimeKeeper : IEngineModule
{
    readonly GameEngine engine;
    readonly List<object> holders = new(4);
    float wanted;
    bool slow;
    float slowScale, slowBefore, slowLeft;

    TimeKeeper(GameEngine e) { engine = e; wanted = e.timeScale; }
    public static TimeKeeper Of(GameEngine e) => e.GetOrAddModule(() => new TimeKeeper(e));

    /// <summary>The scale the game asked for, under any hold.</summary>
    public float Wanted => wanted;
    public bool IsHeld => holders.Count > 0;
    public bool IsHeldBy(object owner) => holders.Contains(owner);
    public bool InSlowMotion => slow;

    /// <summary>Stops time until <see cref="Release"/> with the same owner (holding twice is one hold).</summary>
    public void Hold(object owner)
    {
        if (owner == null || holders.Contains(owner)) return;
        holders.Add(owner);
        Apply();
    }

    public void Release(object owner)
    {
        if (owner != null && holders.Remove(owner)) Apply();
    }

    /// <summary>Runs the game at <paramref name="scale"/> for <paramref name="realSeconds"/>, then restores the scale
    /// it found unless someone changed it meanwhile. A second slow motion while one runs extends it.</summary>
    public void SlowMotion(float scale, float realSeconds)
    {
        if (!float.IsFinite(scale) || scale < 0 || !float.IsFinite(realSeconds) || realSeconds <= 0)
        {
            Log.Warning($"A slow motion of scale {scale} for {realSeconds} s was refused.");
            return;
        }
        if (!slow) slowBefore = wanted;
        slow = true; slowScale = scale; slowLeft = realSeconds;
        wanted = scale;
        Apply();
    }

    internal void SetWanted(float v)
    {
        wanted = v;
        Apply();
    }

    void Apply() => engine.timeScale = holders.Count > 0 ? 0f : wanted;

    void IEngineModule.BeginFrame()
    {
        if (!slow) return;
        slowLeft -= engine.unscaledDeltaTime;
        if (slowLeft > 0) return;
        slow = false;
        if (wanted == slowScale) wanted = slowBefore;
        Apply();
    }
}

/// <summary>The current engine's time owners (see <see cref="TimeKeeper"/>).</summary>
public static class TimeControl
{
    static TimeKeeper K => TimeKeeper.Of(GameEngine.Current);
    public static void Hold(object owner) => K.Hold(owner);
    public static void Release(object owner) => K.Release(owner);
    public static bool IsHeld => K.IsHeld;
    public static void SlowMotion(float scale, float realSeconds) => K.SlowMotion(scale, realSeconds);
}
