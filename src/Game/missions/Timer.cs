using Platform.Engine;
using Platform.Ui;

/// <summary>The level's countdown: minutes and seconds on screen, and the level fails when it runs out.</summary>
public class Timer : Component
{
    public static Timer? Instance;
    public static bool TimeTicking;

    public float totalTimeSec;
    public UiText? TimeText;
    bool TimeOver;

    public bool IsTimeOver => TimeOver;

    public override void OnStart()
    {
        Instance = this;
        TimeTicking = true;
    }

    public override void OnRemove()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void OnUpdate()
    {
        if (totalTimeSec > 0 && TimeTicking)
        {
            totalTimeSec -= Time.DeltaTime;
            if (TimeText.Exists()) TimeText.Text = Format(totalTimeSec);
        }
        if (totalTimeSec <= 0 && !TimeOver)
        {
            TimeOver = true;
            if (TimeText.Exists()) TimeText.Text = "Time Over";
            var gm = Game_Manager._Instance;
            if (gm.Exists()) gm.Faild_Fun();
        }
    }

    // whole seconds, cut rather than rounded, so 59.6 s left reads 0:59 and never 0:60
    static readonly string[] twoDigits = MakeDigits();
    static string[] MakeDigits()
    {
        var d = new string[60];
        for (int i = 0; i < 60; i++) d[i] = i.ToString("00");
        return d;
    }

    // the last text made, so a frame whose whole second is unchanged allocates nothing
    static int lastShown = -1;
    static string lastText = "";

    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        int whole = (int)MathF.Floor(seconds);
        if (whole == lastShown) return lastText;
        lastShown = whole;
        return lastText = string.Concat((whole / 60).ToString(), ":", twoDigits[whole % 60]);
    }
}
