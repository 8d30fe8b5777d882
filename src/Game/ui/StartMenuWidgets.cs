/*
 * Builds the menu controls as small trees of SceneObjects, with Panel and Text as the base pieces
 * that Button, Toggle and Slider assemble. Toggle and Slider each define a local Show function
 * that redraws the control from its state; it is called once during building and then subscribed
 * to the value-changed event, so later changes reach the visuals through that event. Decorative
 * children give up raycasts so that the pointer reaches the graphic carrying the control. Several
 * builders share a name with the component they add; inside AddComponent the name means the
 * component type.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// Small builders for the save panel, the start menu and the set-up screen: rounded panels, readable buttons,
/// toggles and sliders on the 1920x1080 reference canvas, in one consistent look.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color Window = new(0.08f, 0.1f, 0.16f, 0.97f);
    public static readonly Color Card = new(0.13f, 0.16f, 0.24f, 1f);
    public static readonly Color Accent = new(0.26f, 0.6f, 1f);
    public static readonly Color Go = new(0.18f, 0.68f, 0.38f);
    public static readonly Color Neutral = new(0.3f, 0.33f, 0.4f);
    public static readonly Color Danger = new(0.78f, 0.26f, 0.26f);
    public static readonly Color TextMain = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.68f, 0.73f, 0.82f);

    /// <summary>A root screen canvas (1920x1080 reference) filling the window.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>A full-size dark layer that also catches clicks meant for the world behind it.</summary>
    public static SceneObject Fill(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>A rounded rectangle placed by anchor, position and size (y down).</summary>
    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 28, Color? outline = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        // Without an outline argument the image keeps its own outline settings.
        if (outline is { } oc) { img.OutlineColor = oc; img.OutlineWidth = 3; }
        return o;
    }

    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = color ?? TextMain;
        t.ShadowColor = new Color(0, 0, 0, 0.45f);
        return t;
    }

    /// <summary>A rounded push button with a centred label; the object carries <paramref name="name"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float fontSize = 38)
    {
        // The corner radius follows the height until it reaches 22: a button 52 high gets 20, one
        // 64 high would get about 24.6 and is held at 22.
        var o = Panel(parent, name, anchor, pos, size, color, MathF.Min(22, size.Y / 2.6f), new Color(1, 1, 1, 0.12f));
        var b = o.AddComponent<Button>();
        b.TargetGraphic = o.GetComponent<Image>();
        b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        // The label box is centred and smaller than the button, leaving 12 at each side and 4
        // above and below; a 300x80 button gets a 276x72 label.
        var t = Text(o.Transform, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24, 8), fontSize, bold: true);
        t.RaycastTarget = false;
        return b;
    }

    /// <summary>A labelled on/off switch; the checkmark shows while it is on.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, float width, bool isOn)
    {
        var row = new SceneObject(name, parent);
        row.AddComponent<UiRect>().At(anchor, pos, new Vector2(width, 64));
        // This barely visible image spans the whole row, so a click on the caption or the gap
        // works as well as one on the switch.
        var hit = row.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0.04f);
        hit.CornerRadius = 16;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        // The width leaves room for the switch: in a row of 600 the label runs from 20 to 480, and
        // the box starts at 484.
        Text(row.Transform, "Label", label, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(width - 140, 60), 32, TextAnchor.MiddleLeft);
        var box = Panel(row.Transform, "Box", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(96, 48), Neutral, 24);
        box.GetComponent<Image>()!.RaycastTarget = false;
        // Two knobs stand at opposite ends of the box, each inset by 6, and Show displays one at a
        // time, which makes the switch seem to slide.
        var knob = Panel(box.Transform, "Checkmark", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(40, 40), TextMain, 20);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        var off = Panel(box.Transform, "Off", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40), TextDim, 20);
        off.GetComponent<Image>()!.RaycastTarget = false;
        toggle.Checkmark = knob.GetComponent<Image>();
        var boxImg = box.GetComponent<Image>()!;
        void Show(bool on)
        {
            knob.SetActive(on);
            off.SetActive(!on);
            boxImg.Color = on ? Go : Neutral;
        }
        // Setting the state silently raises no event, so Show is called by hand to match the
        // visuals to it. The listener is added last and handles later changes.
        toggle.SetIsOnWithoutNotify(isOn);
        Show(isOn);
        toggle.OnValueChanged.AddListener(Show);
        return toggle;
    }

    /// <summary>A horizontal 0..1 slider with a filled bar, a handle and a percentage readout.</summary>
    public static Slider Slider(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, float width, float value)
    {
        // The row takes the suffix so that the plain name belongs to the bar, the object that
        // carries the Slider component.
        var row = new SceneObject(name + "Row", parent);
        row.AddComponent<UiRect>().At(anchor, pos, new Vector2(width, 110));
        Text(row.Transform, "Label", label, new Vector2(0, 0), new Vector2(20, 0), new Vector2(width - 160, 48), 32, TextAnchor.MiddleLeft);
        var readout = Text(row.Transform, "Value", "", new Vector2(1, 0), new Vector2(-20, 0), new Vector2(140, 48), 32, TextAnchor.MiddleRight, true, TextDim);

        // The bar, the fill and the handle's travel all use this width; if they differed, the
        // handle would drift away from the end of the fill. A row of 600 gives 560.
        float barWidth = width - 40;
        var bar = Panel(row.Transform, name, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(barWidth, 36), Neutral, 18);
        var slider = bar.AddComponent<Slider>();
        slider.TargetGraphic = bar.GetComponent<Image>();
        var fill = Panel(bar.Transform, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(barWidth, 36), Accent, 18).GetComponent<Image>()!;
        fill.RaycastTarget = false;
        // A filled image is revealed by FillAmount, so its rectangle stays at full bar width
        // whatever the value.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var handle = Panel(bar.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(52, 52), TextMain, 26, new Color(0, 0, 0, 0.25f));
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var handleRect = handle.GetComponent<UiRect>()!;
        // Panel places by the anchor point, here the handle's left edge. Moving the pivot to the
        // middle puts the handle's centre on the value instead, 26 further left.
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        slider.Fill = fill;
        slider.Handle = handleRect;
        // The argument is there to fit the event's signature; the position comes from
        // NormalizedValue, the share of the slider's range. At 0.25 in a row of 600, the fill is
        // 0.25, the handle sits at 140 and the readout says 25%.
        void Show(float v)
        {
            float t = slider.NormalizedValue;
            fill.FillAmount = t;
            handleRect.AnchoredPosition = new Vector2(t * barWidth, 0);
            readout.Text = $"{MathF.Round(t * 100)}%";
        }
        // The value must be stored before Show runs, because Show reads it back from the slider.
        // No event is raised here, so building the control does not count as a change by the
        // player.
        slider.SetValueWithoutNotify(value);
        Show(value);
        slider.OnValueChanged.AddListener(Show);
        return slider;
    }
}
