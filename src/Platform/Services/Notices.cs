using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// Short messages for the player about things that went wrong where they acted (a save that failed, a screenshot
/// not written, settings not kept). The game posts them; the window draws the ones still showing over everything,
/// and the state report lists them, so a run without a window sees the same list.
/// </summary>
public static class Notices
{
    public const float DefaultSeconds = 8f;
    static readonly List<(string Text, double Until)> shown = new();
    static readonly List<string> current = new();

    static double Now => GameEngine.HasCurrent ? Time.RealSinceStart : 0;

    /// <summary>Shows a message for a while; the same text shown again only extends its time.</summary>
    public static void Show(string text, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        double until = Now + seconds;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].Text == text) { shown[i] = (text, Math.Max(until, shown[i].Until)); return; }
        shown.Add((text, until));
        if (shown.Count > 4) shown.RemoveAt(0);
    }

    /// <summary>The messages showing now, oldest first (the list is reused).</summary>
    public static IReadOnlyList<string> Current
    {
        get
        {
            double now = Now;
            for (int i = shown.Count - 1; i >= 0; i--) if (shown[i].Until < now) shown.RemoveAt(i);
            if (current.Count != shown.Count || !Same()) { current.Clear(); foreach (var s in shown) current.Add(s.Text); }
            return current;
        }
    }

    static bool Same()
    {
        for (int i = 0; i < shown.Count; i++) if (!ReferenceEquals(current[i], shown[i].Text)) return false;
        return true;
    }

    /// <summary>Forgets every message (a new run, a test).</summary>
    public static void Clear() { shown.Clear(); current.Clear(); }
}
