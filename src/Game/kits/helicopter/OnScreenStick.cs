using System.Numerics;
using Platform.Engine;
using Platform.Ui;

namespace OpenCity.Kits;

/// <summary>
/// A thumb stick drawn on the screen: press inside its disc and drag; the knob follows the finger within the
/// disc and the two values run from -1 to 1 (right and up positive). Letting go centres it.
/// </summary>
public abstract class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob that follows the pointer (optional).</summary>
    public UiRect? knob;
    /// <summary>Values below this are read as 0.</summary>
    public float deadZone = 0.08f;

    [NotCopied] float horizontal, vertical;
    [NotCopied] int pointer = -1;

    public float HorizontalValue => horizontal;
    public float VerticalValue => vertical;

    /// <summary>Sets both values as a drag would (tests and scripted input).</summary>
    public void SetValues(float h, float v)
    {
        horizontal = MathX.Clamp(h, -1, 1); vertical = MathX.Clamp(v, -1, 1);
        PlaceKnob();
    }

    public void OnPointerDown(PointerEvent e) { pointer = e.PointerId; Follow(e.Position); }
    public void OnDrag(PointerEvent e) { if (e.PointerId == pointer) Follow(e.Position); }
    public void OnPointerUp(PointerEvent e) { if (e.PointerId != pointer) return; pointer = -1; SetValues(0, 0); }
    public override void OnDisable() { pointer = -1; horizontal = vertical = 0; PlaceKnob(); }

    void Follow(Vector2 screen)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        float radius = MathF.Max(1, MathF.Min(r.Width, r.Height) / 2);
        var d = (screen - r.Center) / radius;
        if (d.Length() > 1) d = Vector2.Normalize(d);
        float h = MathF.Abs(d.X) < deadZone ? 0 : d.X;
        float v = MathF.Abs(d.Y) < deadZone ? 0 : -d.Y; // screen y grows downwards
        SetValues(h, v);
    }

    void PlaceKnob()
    {
        if (knob == null) return;
        var rect = GetComponent<UiRect>();
        float reach = rect != null ? MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) / 2 - MathF.Min(knob.SizeDelta.X, knob.SizeDelta.Y) / 2 : 0;
        knob.AnchoredPosition = new Vector2(horizontal, -vertical) * MathF.Max(0, reach);
    }
}
