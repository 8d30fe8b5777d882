using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Builders for the menu's look: rounded panels, big labelled buttons, texts; one palette for every screen.</summary>
public static class MenuUi
{
    public static readonly Color Night = new(0.06f, 0.07f, 0.15f, 1f);
    public static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.82f);
    /// <summary>A lighter veil for screens that stand over the city (the welcome flow).</summary>
    public static readonly Color Veil = new(0.03f, 0.04f, 0.12f, 0.45f);
    public static readonly Color Card = new(0.12f, 0.15f, 0.3f, 0.94f);
    public static readonly Color CardLight = new(0.2f, 0.24f, 0.44f, 0.96f);
    public static readonly Color Orange = new(1f, 0.5f, 0.12f);
    public static readonly Color Green = new(0.2f, 0.75f, 0.35f);
    public static readonly Color Blue = new(0.18f, 0.5f, 0.95f);
    public static readonly Color Purple = new(0.55f, 0.3f, 0.9f);
    public static readonly Color Red = new(0.88f, 0.25f, 0.3f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Grey = new(0.35f, 0.38f, 0.5f);

    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A full-screen panel with a background colour.</summary>
    public static SceneObject Panel(string name, Transform parent, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>A full-screen holder that catches no pointer (its children do).</summary>
    public static SceneObject Layer(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>A rounded box placed by its centre at an anchor of the parent.</summary>
    public static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 28, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos, size, pivot ?? Center);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return o;
    }

    public static UiText Label(string name, Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 boxSize,
        Vector2? pos = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, pos ?? Vector2.Zero, boxSize, Center);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        t.ShadowColor = new Color(0, 0, 0, 0.45f);
        return t;
    }

    /// <summary>A text that fills its parent.</summary>
    public static UiText Fill(string name, Transform parent, string text, float size, Color color, bool bold = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(6);
        var t = o.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = color; t.Bold = bold;
        t.ShadowColor = new Color(0, 0, 0, 0.4f);
        return t;
    }

    /// <summary>
    /// A rounded button with a label. Its first child is always a selection highlight (hidden), so the menu's
    /// highlight logic finds it on any button; <paramref name="withLock"/> adds a lock badge as the second child.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Color color,
        Action? onClick, float fontSize = 40, bool withLock = false, Vector2? pivot = null)
    {
        var o = Box(name, parent, anchor, pos, size, color, MathF.Min(size.Y * 0.3f, 30), pivot);
        var img = o.GetComponent<Image>()!;
        img.OutlineColor = new Color(1, 1, 1, 0.18f);
        img.OutlineWidth = 3;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        var hl = new SceneObject("Highlight", o.Transform);
        hl.AddComponent<UiRect>().Stretch(-7);
        var hlImg = hl.AddComponent<Image>();
        hlImg.Color = Color.Clear;
        hlImg.OutlineColor = Gold;
        hlImg.OutlineWidth = 6;
        hlImg.CornerRadius = img.CornerRadius + 6;
        hlImg.RaycastTarget = false;
        hl.SetActive(false);
        // the lock sits on the top-right corner, half outside, so it never covers the label
        if (withLock) LockBadge("Lock", o.Transform, new Vector2(1, 0), new Vector2(16, -16), 44);
        if (label.Length > 0) Fill("Label", o.Transform, label, fontSize, Color.White);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A small padlock badge.</summary>
    public static SceneObject LockBadge(string name, Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        var o = Box(name, parent, anchor, pos, new Vector2(size, size), new Color(0.1f, 0.1f, 0.14f, 0.9f), size / 2, new Vector2(1, 0));
        o.GetComponent<Image>()!.RaycastTarget = false;
        var shackle = Box("Shackle", o.Transform, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(size * 0.38f, size * 0.36f), Color.Clear, size * 0.19f);
        var si = shackle.GetComponent<Image>()!;
        si.OutlineColor = Gold; si.OutlineWidth = MathF.Max(2, size * 0.07f); si.RaycastTarget = false;
        var body = Box("Body", o.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(size * 0.52f, size * 0.36f), Gold, size * 0.06f);
        body.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>A picture (texture) box.</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Texture? texture, float radius = 16)
    {
        var o = Box(name, parent, anchor, pos, size, Color.White, radius);
        var img = o.GetComponent<Image>()!;
        img.Texture = texture;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A horizontal slider with a track, a fill and a handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill)
    {
        var o = Box(name, parent, anchor, pos, size, new Color(0.05f, 0.06f, 0.12f, 0.9f), size.Y / 2);
        var s = o.AddComponent<Slider>();
        s.TargetGraphic = o.GetComponent<Image>();
        var f = new SceneObject("Fill", o.Transform);
        f.AddComponent<UiRect>().Stretch(4);
        var fi = f.AddComponent<Image>();
        fi.Color = fill; fi.CornerRadius = size.Y / 2 - 4; fi.Type = ImageType.Filled; fi.FillMethod = FillMethod.Horizontal; fi.RaycastTarget = false;
        s.Fill = fi;
        var h = Box("Handle", o.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y + 14, size.Y + 14), Color.White, (size.Y + 14) / 2);
        h.GetComponent<Image>()!.RaycastTarget = false;
        s.Handle = h.GetComponent<UiRect>();
        return s;
    }
}
