using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// The one widget builder of the game. Every builder takes the parent first, then the object's name, then where
/// it goes (anchor on the parent, position, size, all in reference pixels, y down) and then what it shows. An
/// element is placed by its anchor point unless a pivot is given (<see cref="Centre"/> places it by its centre).
/// Colours, sizes and spacing come from <see cref="UiStyle"/>.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1),
        BottomRight = new(1, 1), TopCentre = new(0.5f, 0), BottomCentre = new(0.5f, 1), MiddleLeft = new(0, 0.5f), MiddleRight = new(1, 0.5f);

    /// <summary>A root screen canvas (1920x1080 reference) filling the window.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A full-size holder that catches no pointer (its children do).</summary>
    public static SceneObject Layer(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>A full-size coloured layer; it also catches the clicks meant for what is behind it.</summary>
    public static SceneObject Fill(Transform parent, string name, Color color, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = color;
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A rounded rectangle.</summary>
    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        float radius = UiStyle.PanelRadius, Color? outline = null, Vector2? pivot = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size, pivot);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (outline is { } oc) { img.OutlineColor = oc; img.OutlineWidth = UiStyle.OutlineWidth; }
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A text in a box.</summary>
    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Color? color = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size, pivot);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = color ?? UiStyle.TextMain;
        t.ShadowColor = UiStyle.TextShadow;
        return t;
    }

    /// <summary>A line of key hints on a dark translucent bar, readable over a bright street or sky at any window size:
    /// the bar is "<paramref name="name"/>Bar", the text <paramref name="name"/>.</summary>
    public static UiText Hint(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null, float fontSize = UiStyle.HintSize)
    {
        var bar = Panel(parent, name + "Bar", anchor, pos, size, UiStyle.HintBack, size.Y / 2, pivot: pivot ?? anchor);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        var t = Text(bar.Transform, name, text, MiddleLeft, new Vector2(24, 0), new Vector2(size.X - 48, size.Y), fontSize, TextAnchor.MiddleLeft, color: UiStyle.TextMain, pivot: MiddleLeft);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A text that fills its parent (less a small inset).</summary>
    public static UiText FillText(Transform parent, string name, string text, float fontSize, Color? color = null, bool bold = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(UiStyle.LabelInset);
        var t = o.AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Color = color ?? UiStyle.TextMain; t.Bold = bold;
        t.ShadowColor = UiStyle.TextShadow;
        return t;
    }

    /// <summary>
    /// A rounded button with a label ("Label"). Its first child is a hidden selection highlight ("Highlight") unless
    /// <paramref name="highlight"/> is off; <paramref name="withLock"/> adds a lock badge ("Lock") after it. A
    /// <paramref name="shortcut"/> names the input action that presses it from the keyboard.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        Action? onClick = null, float fontSize = 0, string? shortcut = null, bool withLock = false,
        bool highlight = true, Vector2? pivot = null, bool active = true, params SceneObject?[] skipWhileShown)
    {
        if (fontSize <= 0) fontSize = UiStyle.ButtonTextFor(size);
        var o = Panel(parent, name, anchor, pos, size, color, MathF.Min(size.Y * 0.3f, UiStyle.MaxButtonRadius), UiStyle.ButtonOutline, pivot);
        var img = o.GetComponent<Image>()!;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        if (highlight)
        {
            var hl = new SceneObject("Highlight", o.Transform);
            hl.AddComponent<UiRect>().Stretch(-7);
            var hlImg = hl.AddComponent<Image>();
            hlImg.Color = Color.Clear;
            hlImg.OutlineColor = UiStyle.Gold;
            hlImg.OutlineWidth = 6;
            hlImg.CornerRadius = img.CornerRadius + 6;
            hlImg.RaycastTarget = false;
            hl.SetActive(false);
        }
        // the lock sits on the top-right corner, half outside, so it never covers the label
        if (withLock) LockBadge(o.Transform, "Lock", TopRight, new Vector2(16, -16), 44);
        if (label.Length > 0) FillText(o.Transform, "Label", label, fontSize).RaycastTarget = false;
        if (onClick != null) b.OnClick.AddListener(onClick);
        b.IsCancel = IsWayBack(name);
        if (shortcut != null)
        {
            GameInput.Install();
            var k = o.AddComponent<KeyShortcut>();
            k.Action = shortcut;
            foreach (var cover in skipWhileShown) k.SkipWhileActive.Add(cover);
        }
        if (!active) o.SetActive(false);
        return b;
    }

    /// <summary>Whether a button of this name leads back or closes its screen (Escape and the pad's B press it):
    /// the game names those "...Back", "...BackButton", "...Close", "...CloseButton", "...NoButton" or "...OkButton".</summary>
    public static bool IsWayBack(string name) =>
        name.EndsWith("Back", StringComparison.Ordinal) || name.EndsWith("BackButton", StringComparison.Ordinal) ||
        name.EndsWith("Close", StringComparison.Ordinal) || name.EndsWith("CloseButton", StringComparison.Ordinal) ||
        name.EndsWith("NoButton", StringComparison.Ordinal) || name.EndsWith("OkButton", StringComparison.Ordinal);

    /// <summary>A small padlock badge, placed by its top-right corner.</summary>
    public static SceneObject LockBadge(Transform parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var o = Panel(parent, name, anchor, pos, new Vector2(size, size), new Color(0.1f, 0.1f, 0.14f, 0.9f), size / 2, pivot: TopRight);
        o.GetComponent<Image>()!.RaycastTarget = false;
        var shackle = Panel(o.Transform, "Shackle", new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(size * 0.38f, size * 0.36f), Color.Clear, size * 0.19f, pivot: Centre);
        var si = shackle.GetComponent<Image>()!;
        si.OutlineColor = UiStyle.Gold; si.OutlineWidth = MathF.Max(2, size * 0.07f); si.RaycastTarget = false;
        var body = Panel(o.Transform, "Body", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(size * 0.52f, size * 0.36f), UiStyle.Gold, size * 0.06f, pivot: Centre);
        body.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>A picture (texture) box.</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Texture? texture, float radius = 16, Vector2? pivot = null)
    {
        var img = Panel(parent, name, anchor, pos, size, Color.White, radius, pivot: pivot).GetComponent<Image>()!;
        img.Texture = texture;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A slider: a track (the object, carrying the <see cref="Slider"/>), a fill ("Fill" unless named) and, unless
    /// left out, the round handle ("Handle"). The painter draws the fill up to the value and moves the handle there.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fillColor,
        SliderDirection direction = SliderDirection.LeftToRight, bool handle = true, string fillName = "Fill", Vector2? pivot = null, float inset = 4)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float thickness = vertical ? size.X : size.Y;
        var o = Panel(parent, name, anchor, pos, size, UiStyle.Track, thickness / 2, pivot: pivot);
        var s = o.AddComponent<Slider>();
        s.Direction = direction;
        s.TargetGraphic = o.GetComponent<Image>();
        var f = new SceneObject(fillName, o.Transform);
        f.AddComponent<UiRect>().Stretch(inset);
        var fi = f.AddComponent<Image>();
        fi.Color = fillColor; fi.CornerRadius = MathF.Max(0, thickness / 2 - inset);
        fi.RaycastTarget = false;
        s.Fill = fi;
        if (handle)
        {
            float hs = thickness + 14;
            var h = Panel(o.Transform, "Handle", MiddleLeft, Vector2.Zero, new Vector2(hs, hs), Color.White, hs / 2, new Color(0, 0, 0, 0.25f), Centre);
            h.GetComponent<Image>()!.RaycastTarget = false;
            s.Handle = h.GetComponent<UiRect>();
        }
        return s;
    }

    /// <summary>A 0..1 slider in a row with a caption above it and a percentage readout ("Value").</summary>
    public static Slider LabelledSlider(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, float width, float value)
    {
        var row = new SceneObject(name + "Row", parent);
        row.AddComponent<UiRect>().At(anchor, pos, new Vector2(width, 110));
        Text(row.Transform, "Label", label, TopLeft, new Vector2(20, 0), new Vector2(width - 160, 48), UiStyle.BodySize, TextAnchor.MiddleLeft);
        var readout = Text(row.Transform, "Value", "", TopRight, new Vector2(-20, 0), new Vector2(140, 48), UiStyle.BodySize, TextAnchor.MiddleRight, true, UiStyle.TextDim);
        var slider = Slider(row.Transform, name, BottomCentre, new Vector2(0, -14), new Vector2(width - 40, 36), UiStyle.Accent, inset: 0);
        void Show(float v) => readout.Text = $"{MathF.Round(slider.NormalizedValue * 100)}%";
        slider.SetValueWithoutNotify(value);
        Show(value);
        slider.OnValueChanged.AddListener(Show);
        return slider;
    }

    /// <summary>A labelled on/off switch; the checkmark ("Checkmark") shows while it is on.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, float width, bool isOn)
    {
        var row = new SceneObject(name, parent);
        row.AddComponent<UiRect>().At(anchor, pos, new Vector2(width, 64));
        var hit = row.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0.04f);
        hit.CornerRadius = 16;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        Text(row.Transform, "Label", label, MiddleLeft, new Vector2(20, 0), new Vector2(width - 140, 60), UiStyle.BodySize, TextAnchor.MiddleLeft);
        var box = Panel(row.Transform, "Box", MiddleRight, new Vector2(-20, 0), new Vector2(96, 48), UiStyle.Grey, 24);
        box.GetComponent<Image>()!.RaycastTarget = false;
        var knob = Panel(box.Transform, "Checkmark", MiddleRight, new Vector2(-6, 0), new Vector2(40, 40), UiStyle.TextMain, 20);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        var off = Panel(box.Transform, "Off", MiddleLeft, new Vector2(6, 0), new Vector2(40, 40), UiStyle.TextDim, 20);
        off.GetComponent<Image>()!.RaycastTarget = false;
        toggle.Checkmark = knob.GetComponent<Image>();
        var boxImg = box.GetComponent<Image>()!;
        void Show(bool on)
        {
            knob.SetActive(on);
            off.SetActive(!on);
            boxImg.Color = on ? UiStyle.Green : UiStyle.Grey;
        }
        toggle.SetIsOnWithoutNotify(isOn);
        Show(isOn);
        toggle.OnValueChanged.AddListener(Show);
        return toggle;
    }

    /// <summary>A loading bar: a rounded track (prefix + "Back") placed by its centre and its fill (prefix + "Fill",
    /// starting empty). The caller moves the fill.</summary>
    public static Image LoadingBar(Transform parent, string prefix, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float inset = 4)
    {
        var back = Panel(parent, prefix + "Back", anchor, pos, size, UiStyle.Track, size.Y / 2, pivot: Centre);
        back.GetComponent<Image>()!.RaycastTarget = false;
        var fillObj = new SceneObject(prefix + "Fill", back.Transform);
        fillObj.AddComponent<UiRect>().Stretch(inset);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = color;
        fill.CornerRadius = MathF.Max(0, size.Y / 2 - inset);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
    }
}
