namespace Platform.Engine;

/// <summary>The current engine's clock.</summary>
public static class Time
{
    static GameEngine E => GameEngine.Current;

    /// <summary>Scaled duration of this frame; inside a physics step it is the step.</summary>
    public static float DeltaTime => E.inFixedStep ? E.fixedDeltaTime : E.deltaTime;
    public static float UnscaledDeltaTime => E.unscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => E.fixedDeltaTime;
        set { if (float.IsFinite(value) && value > 0) E.fixedDeltaTime = value; else Log.Warning($"Refused fixed step {value}."); }
    }
    /// <summary>Global time scale; 0 stops game time, physics and per-step handlers.</summary>
    public static float TimeScale
    {
        get => E.timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Log.Warning($"Refused time scale {value}."); return; }
            // while a panel holds time at 0 the new scale waits underneath
            var keeper = E.GetModule<TimeKeeper>();
            if (keeper != null) keeper.SetWanted(value); else E.timeScale = value;
        }
    }
    /// <summary>Scaled seconds since start.</summary>
    public static float SinceStart => (float)E.time;
    /// <summary>Real seconds since start.</summary>
    public static float RealSinceStart => (float)E.realTime;
    public static float FixedTime => (float)E.fixedTime;
    public static int FrameCount => E.frameCount;
    public static bool InFixedStep => E.inFixedStep;
}

/// <summary>Application-wide switches: quitting, platform, screen sleep.</summary>
public static class App
{
    /// <summary>True on a touch platform; the desktop build is not one.</summary>
    public static bool IsMobilePlatform { get => GameEngine.State.IsMobilePlatform; set => GameEngine.State.IsMobilePlatform = value; }
    public const int NeverSleep = -1;
    public static int SleepTimeout { get => GameEngine.State.SleepTimeout; set => GameEngine.State.SleepTimeout = value; }
    public static int TargetFrameRate { get => GameEngine.State.TargetFrameRate; set => GameEngine.State.TargetFrameRate = value; }
    /// <summary>Asks the host to close the game at the end of the frame.</summary>
    public static void Quit() { if (GameEngine.HasCurrent) GameEngine.Current.QuitRequested = true; }
}
