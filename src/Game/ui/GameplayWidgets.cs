/*
 * Builds gameplay interface objects in code: each builder creates a SceneObject, places it with a
 * UiRect and then adds the components that draw it or react to input. Btn ties the most together,
 * joining an image, a label, a click handler and a KeyShortcut that presses the button from the
 * keyboard. The class holds only constants, so callers keep whatever reference they need from the
 * return value.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Builders for the gameplay scene's interface: canvases, panels, labels and buttons with a keyboard
/// shortcut, in the gameplay palette.</summary>
public static class GameplayWidgets
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.82f);
    public static readonly Color ButtonBlue = new(0.16f, 0.5f, 0.95f);
    public static readonly Color ButtonGreen = new(0.15f, 0.7f, 0.35f);
    public static readonly Color ButtonRed = new(0.85f, 0.25f, 0.2f);
    public static readonly Color ButtonGrey = new(0.3f, 0.33f, 0.38f);

    public static SceneObject CanvasRoot(string name, Transform? parent, int sortOrder)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static SceneObject Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 22;
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Starts hidden unless asked otherwise, the opposite default to Panel, so the caller has to
    /// activate it to dim the screen.
    /// </summary>
    public static SceneObject FullPanel(string name, Transform parent, bool active = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        if (!active) o.SetActive(false);
        return o;
    }

    public static UiText Label(string name, Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 40, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var t = o.AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Bold = bold;
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
        return t;
    }

    public static Button Btn(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Key key, Action? onClick, bool active = true, Key alt = Key.None, params SceneObject?[] skipWhile)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 18;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = new SceneObject(name + "_Label", o.Transform);
        text.AddComponent<UiRect>().Stretch(6);
        var t = text.AddComponent<UiText>();
        // Only heights above 90 get the larger text: 90 gives 28, 91 gives 34.
        t.Text = label; t.FontSize = size.Y > 90 ? 34 : 28; t.Bold = true;
        // KeyShortcut looks for the Button on its own object, so both must sit here. Its
        // worksWhilePaused stays false, so at a time scale of 0 the key does nothing until the
        // caller sets it.
        var k = o.AddComponent<KeyShortcut>();
        k.key = key; k.altKey = alt;
        // Null entries are accepted, because KeyShortcut checks that each one exists before asking
        // whether it is active.
        foreach (var s in skipWhile) k.skipWhileActive.Add(s);
        if (!active) o.SetActive(false);
        return b;
    }

    /// <summary>
    /// Fractions of the parent with y running down, so (0, 0) is top left and (0, 1) bottom left.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f), TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1), TopCenter = new(0.5f, 0), BottomCenter = new(0.5f, 1);

    /// <summary>
    /// The click sound comes first, then the action, which must not be null; Btn itself takes null
    /// for no handler.
    /// </summary>
    public static Action WithClick(Action a) => () => { GameAudio.PlayClick(); a(); };
}
