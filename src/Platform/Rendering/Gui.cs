using System.Numerics;
using Platform.Engine;
using Platform.Ui;

namespace Platform.Rendering;

public enum LabelAlign { Left, Center, Right }

/// <summary>One immediate-mode label: text in a box of screen pixels (top-left origin), its colour, size and
/// alignment within the box (centred up and down).</summary>
public readonly struct GuiLabel
{
    public readonly string Text;
    public readonly Rect Box;
    public readonly Color Color;
    public readonly float Size;
    public readonly LabelAlign Align;
    public GuiLabel(string text, Rect box, Color color, float size, LabelAlign align) { Text = text; Box = box; Color = color; Size = size; Align = align; }
}

/// <summary>The labels asked for this frame (the host draws them over the canvases), and those of the last frame
/// for tests. Nothing is kept from one frame to the next.</summary>
public sealed class GuiLayer : IEngineModule
{
    List<GuiLabel> current = new(32), last = new(32);
    public static GuiLayer Of(GameEngine e) => e.GetOrAddModule(static () => new GuiLayer());
    public IReadOnlyList<GuiLabel> Labels => current;
    public IReadOnlyList<GuiLabel> LastFrame => last;
    internal void Add(in GuiLabel l) => current.Add(l);
    void IEngineModule.EndFrame() { (current, last) = (last, current); current.Clear(); }
}

/// <summary>Immediate-mode drawing for the components' GUI handler (and anywhere in a frame).</summary>
public static class Gui
{
    public const float DefaultSize = 18f;

    /// <summary>A label whose box starts at a screen point (its top-left, or its top-centre / top-right for the other
    /// alignments). An empty text draws nothing.</summary>
    public static void Label(Vector2 position, string? text, Color color, float size = DefaultSize, LabelAlign align = LabelAlign.Left)
    {
        float s = Size(size);
        float x = align switch { LabelAlign.Center => position.X - 2000, LabelAlign.Right => position.X - 4000, _ => position.X };
        Label(new Rect(x, position.Y, 4000, s * 1.25f), text, color, size, align);
    }

    /// <summary>A label aligned in a box of screen pixels.</summary>
    public static void Label(Rect box, string? text, Color color, float size = DefaultSize, LabelAlign align = LabelAlign.Left)
    {
        if (string.IsNullOrEmpty(text) || !GameEngine.HasCurrent) return;
        if (!float.IsFinite(box.X) || !float.IsFinite(box.Y)) return;
        GuiLayer.Of(GameEngine.Current).Add(new GuiLabel(text, box, color, Size(size), align));
    }

    public static void Label(Rect box, string? text) => Label(box, text, Color.White);

    static float Size(float size) => float.IsFinite(size) && size > 0 ? MathF.Min(size, 400f) : DefaultSize;
}

/// <summary>From world points to the screen and to the interface, for markers that follow world objects.</summary>
public static class ScreenPoints
{
    /// <summary>Screen pixels (top-left origin) of a world point seen by the camera (the active one when null);
    /// false when it is behind the camera or there is no camera.</summary>
    public static bool WorldToScreen(Vector3 world, out Vector2 screen, Camera? camera = null)
    {
        camera ??= Camera.Main;
        screen = default;
        if (camera == null) return false;
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= camera.NearClip * 0.5f || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
        screen = new Vector2(s.X, s.Y);
        return true;
    }

    /// <summary>Is the world point in front of the camera and inside its picture?</summary>
    public static bool IsOnScreen(Vector3 world, Camera? camera = null) =>
        WorldToScreen(world, out var p, camera) && p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height;

    /// <summary>The anchored position (reference pixels) that puts a marker's pivot on the world point, for the
    /// marker's own anchors within its parent; false (and nothing changed) when the point is behind the camera.</summary>
    public static bool WorldToInterface(UiRect marker, Vector3 world, out Vector2 anchored, Camera? camera = null)
    {
        anchored = marker.AnchoredPosition;
        if (!WorldToScreen(world, out var screen, camera)) return false;
        var parentT = marker.Transform.Parent;
        UiRect? parent = null;
        while (parentT != null && parent == null) { parent = parentT.SceneObject.GetComponent<UiRect>(); if (parent == null) parentT = parentT.Parent; }
        var pr = parent != null ? UiSystem.ComputeRect(parent) : new Rect(0, 0, Screen.Width, Screen.Height);
        var aMin = new Vector2(pr.X + pr.Width * marker.AnchorMin.X, pr.Y + pr.Height * marker.AnchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * marker.AnchorMax.X, pr.Y + pr.Height * marker.AnchorMax.Y);
        var anchorPoint = aMin + (aMax - aMin) * marker.Pivot;
        float scale = UiSystem.ScaleOf(marker);
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1f;
        anchored = (screen - anchorPoint) / scale;
        return true;
    }

    /// <summary>Moves a marker onto a world point; returns false (leaving it) when the point is behind the camera.</summary>
    public static bool PlaceAt(UiRect marker, Vector3 world, Camera? camera = null)
    {
        if (!WorldToInterface(marker, world, out var a, camera)) return false;
        marker.AnchoredPosition = a;
        return true;
    }
}
