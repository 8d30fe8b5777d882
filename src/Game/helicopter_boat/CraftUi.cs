using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.HelicopterBoat;

/// <summary>A button that reports being pressed and let go (the fire buttons fire while held).</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent Down = new(), Up = new();
    [NotCopied] bool held;
    public bool Held => held;
    public void OnPointerDown(PointerEvent e) { held = true; Down.Invoke(); }
    public void OnPointerUp(PointerEvent e) { if (!held) return; held = false; Up.Invoke(); }
    public override void OnDisable() { if (held) { held = false; Up.Invoke(); } }
}

/// <summary>
/// The camera button's label of a craft canvas, naming the key the camera action really has (C belongs to the
/// map's compass here). The text is made again only when that key was changed: it is put on at every boarding.
/// </summary>
public sealed class CameraButtonLabel
{
    string? key, text;
    readonly List<UiText> texts = new();

    public void Apply(Button? button)
    {
        if (button == null) return;
        var now = GameInput.KeyOf(GameInput.CraftCamera);
        if (now != key) { key = now; text = $"Camera ({now})"; }
        texts.Clear();
        button.SceneObject.CollectInChildren(texts, true);
        foreach (var t in texts) t.Text = text!;
    }
}

/// <summary>
/// Small builders for the craft canvases: panels, texts, sliders, buttons.
/// </summary>
public static class CraftUi
{
    public static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1),
        TopCenter = new(0.5f, 0), BottomCenter = new(0.5f, 1), Center = new(0.5f, 0.5f), MidLeft = new(0, 0.5f), MidRight = new(1, 0.5f);
    public static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.72f);

    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size, pivot);
        return o;
    }

    public static SceneObject Stretch(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float corner = 16, Vector2? pivot = null)
    {
        var img = Rect(name, parent, anchor, pos, size, pivot).AddComponent<Image>();
        img.Color = color; img.CornerRadius = corner; img.RaycastTarget = false;
        return img;
    }

    public static UiText Text(string name, Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 34, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Rect(name, parent, anchor, pos, size).AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Bold = bold; t.Alignment = align;
        t.ShadowColor = new Color(0, 0, 0, 0.7f);
        return t;
    }

    public static Slider Gauge(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fillColor, bool vertical, float max, bool interactable)
    {
        var o = Rect(name, parent, anchor, pos, size);
        var track = o.AddComponent<Image>();
        track.Color = new Color(0.1f, 0.12f, 0.16f, 0.75f); track.CornerRadius = MathF.Min(size.X, size.Y) / 2.5f;
        track.RaycastTarget = interactable;
        var s = o.AddComponent<Slider>();
        s.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        s.MinValue = 0; s.MaxValue = max; s.Interactable = interactable; s.TargetGraphic = track;
        var fill = new SceneObject(name + "Fill", o.Transform);
        fill.AddComponent<UiRect>().Stretch(6);
        var img = fill.AddComponent<Image>();
        img.Color = fillColor; img.Type = ImageType.Filled; img.FillMethod = vertical ? FillMethod.Vertical : FillMethod.Horizontal; img.RaycastTarget = false;
        s.Fill = img;
        return s;
    }

    /// <summary>A button; <paramref name="shortcut"/> names the input action that holds it from the keyboard (none:
    /// its key is read by the craft itself, as the camera's C on release).</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string shortcut = "")
    {
        var o = Rect(name, parent, anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color; img.CornerRadius = 18;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        var t = new SceneObject(name + "_Label", o.Transform);
        t.AddComponent<UiRect>().Stretch(6);
        var text = t.AddComponent<UiText>();
        text.Text = label; text.FontSize = 28; text.Bold = true;
        OpenCity.GameInput.Install();
        o.AddComponent<KeyShortcut>().Action = shortcut;
        return b;
    }

    /// <summary>An on-screen stick: a disc with a knob.</summary>
    public static T Stick<T>(string name, Transform parent, Vector2 anchor, Vector2 pos, float size) where T : OpenCity.Kits.OnScreenStick, new()
    {
        var o = Rect(name, parent, anchor, pos, new Vector2(size, size));
        var disc = o.AddComponent<Image>();
        disc.Color = new Color(1, 1, 1, 0.18f); disc.CornerRadius = size / 2; disc.OutlineColor = new Color(1, 1, 1, 0.5f); disc.OutlineWidth = 3;
        var knob = Box(name + "Knob", o.Transform, Center, Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f), new Color(1, 1, 1, 0.6f), size * 0.21f);
        var stick = o.AddComponent<T>();
        stick.knob = knob.Rect;
        return stick;
    }
}
