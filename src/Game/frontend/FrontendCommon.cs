using System.Globalization;
using Platform.Engine;
using Platform.Services;
using Platform.Ui;

namespace OpenCity.Frontend;

/// <summary>Small shared steps of the front end: the click sound, analytics, unlock keys, safe list access.</summary>
public static class FrontendCommon
{
    /// <summary>Plays the button click when the sound manager exists.</summary>
    public static void Click()
    {
        var sm = SoundsManager.instance;
        if (sm.Exists()) sm.playClick();
    }

    public static void Event(string name) => AnalyticsService.Instance?.LogEvent(name);

    /// <summary>name + word + n + "Unlocked", the number in plain decimal digits.</summary>
    public static string UnlockKey(string name, string word, int n) =>
        name + word + n.ToString(CultureInfo.InvariantCulture) + "Unlocked";

    /// <summary>The list entry at i, or null (with a log line) when i points past the list.</summary>
    public static T? At<T>(IReadOnlyList<T>? list, int i, string what) where T : class
    {
        if (list == null || i < 0 || i >= list.Count)
        {
            Log.Warning($"{what}: index {i} is outside the list ({list?.Count ?? 0} entries); skipped.");
            return null;
        }
        return list[i];
    }

    public static bool InRange<T>(IReadOnlyList<T>? list, int i, string what)
    {
        if (list != null && i >= 0 && i < list.Count) return true;
        Log.Warning($"{what}: index {i} is outside the list ({list?.Count ?? 0} entries); skipped.");
        return false;
    }

    public static void SetActive(SceneObject? o, bool on)
    {
        if (o.Exists()) o.SetActive(on);
    }

    public static void SetActive(Component? c, bool on)
    {
        if (c.Exists()) c.SceneObject.SetActive(on);
    }

    /// <summary>The first child of a button (its selection highlight), if there is one.</summary>
    public static void Highlight(Button? button, bool on)
    {
        if (!button.Exists() || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).SceneObject.SetActive(on);
    }

    /// <summary>The button the event system reports as pressed last, or null.</summary>
    public static Button? LastPressedButton()
    {
        var pressed = UiSystem.Of(GameEngine.Current).LastPressed;
        return pressed.Exists() ? pressed.GetComponent<Button>() : null;
    }
}
