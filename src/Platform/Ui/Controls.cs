/*
 * Push button, slider, toggle and text field share one base that tracks hover and press and
 * decides whether a control may react. Pointer events arrive through the small handler interfaces,
 * while keyboard shortcuts and navigation in UiSystem reach the same controls through Press, IsOn,
 * Value and Focus. A changed value is stored first and then announced through a UiEvent, and
 * setting an equal value announces nothing. Text fields also share UiSystem.Focused, which Focus
 * and EndEdit must keep in step with each field's own flag.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>What a pointer event says.</summary>
public sealed class PointerEvent
{
    public int PointerId;
    /// <summary>
    /// The controls here act only on button 0; key shortcuts send 0 as well, so they pass the same
    /// checks.
    /// </summary>
    public int Button;
    /// <summary>
    /// Screen pixels with y down, the space of UiRect.ScreenRect, so a slider can compare the two
    /// directly.
    /// </summary>
    public Vector2 Position, Delta, PressPosition;
    public SceneObject? PressedObject, DraggedObject, Target;
    public bool Dragging;
    public int ClickCount;
}

/// <summary>
/// A component implements just the events it wants. A key shortcut delivers only down and up
/// through these interfaces and clicks a button by calling Press.
/// </summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Base of the interactive controls: interactable flag, hover and press state, colour tints.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// The control's own switch only. Code that asks whether the control may react should call
    /// IsInteractable, which also counts the canvas groups.
    /// </summary>
    public bool Interactable = true;
    /// <summary>The way back of its panel or screen: Escape or the pad's B presses it.</summary>
    public bool IsCancel;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    [NotCopied] internal bool hovered, pressed;

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // The walk starts at the control's own object, so a group beside the control counts too,
        // and one blocking group at any height is enough to disable it.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// Worked out on each read, so a group switched off above shows at once. Disabled wins over
    /// pressed, and pressed over hovered.
    /// </summary>
    public SelectableState State => !IsInteractable() ? SelectableState.Disabled : pressed ? SelectableState.Pressed : hovered ? SelectableState.Highlighted : SelectableState.Normal;

    public Color CurrentTint => State switch
    {
        SelectableState.Disabled => DisabledColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>
    /// Clears both flags so that a control hidden under the pointer does not come back looking
    /// hovered or pressed.
    /// </summary>
    public override void OnDisable() { hovered = false; pressed = false; }

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable() && e.Button == 0) pressed = true; }
    /// <summary>
    /// Checks neither the button nor interactability, so a control disabled in the middle of a
    /// press is still released.
    /// </summary>
    public virtual void OnPointerUp(PointerEvent e) { pressed = false; }
    public virtual void OnPointerEnter(PointerEvent e) { hovered = true; }
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; }
}

/// <summary>A push button: its click listeners run on a click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (tests and keyboard shortcuts), if it could be clicked.</summary>
    public void Press()
    {
        // Applies the same conditions as a real click, so a shortcut cannot run a hidden or
        // disabled button. The pressed flag is left alone.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value in a range, set by dragging along the control.</summary>
public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler
{
    public float MinValue = 0f, MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged = new();
    /// <summary>Optional parts the painter uses: the fill and the handle.</summary>
    public Image? Fill;
    public UiRect? Handle;
    [Copied] float value;

    public float Value { get => value; set => Set(value, true); }
    /// <summary>
    /// Position in the range from 0 to 1. A reversed range works too: with MinValue 10 and MaxValue
    /// 0, a value of 2.5 reads as 0.75, and setting 0.75 gives 2.5 again. A range of almost no
    /// width reads as 0, which avoids dividing by zero.
    /// </summary>
    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01(value);
    }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// The one place that changes the value. NaN and infinities are ignored, leaving the old value,
    /// and the limits are sorted first so that a reversed range still clamps.
    /// </summary>
    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = MathX.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so dragging a whole-number slider from 2.6 to 3.2
        // stays at 3 and raises no event.
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEvent e) { base.OnPointerDown(e); if (IsInteractable() && e.Button == 0) SetFromPointer(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsInteractable() && e.Button == 0) SetFromPointer(e.Position); }
    /// <summary>
    /// The value was already set on pointer-down, so the click has nothing left to do.
    /// </summary>
    public void OnPointerClick(PointerEvent e) { }

    void SetFromPointer(Vector2 p)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        // Turns the pointer into a fraction along the control. With the rectangle at x 100 and 200
        // wide, a pointer at 150 gives 0.25 left to right and 0.75 right to left. Bottom to top is
        // inverted because y grows downwards. Dividing by at least 1 covers an empty rectangle,
        // and NormalizedValue clamps a pointer dragged past the ends.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / MathF.Max(1, r.Width),
            SliderDirection.RightToLeft => 1 - (p.X - r.X) / MathF.Max(1, r.Width),
            SliderDirection.BottomToTop => 1 - (p.Y - r.Y) / MathF.Max(1, r.Height),
            _ => (p.Y - r.Y) / MathF.Max(1, r.Height),
        };
        NormalizedValue = t;
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Copied] bool isOn;
    public UiEvent<bool> OnValueChanged = new();
    public Graphic? Checkmark;
    /// <summary>
    /// The new state is stored before listeners run, so they read it back correctly, and the
    /// equality check stops two toggles that set each other from looping.
    /// </summary>
    public bool IsOn { get => isOn; set { if (isOn == value) return; isOn = value; OnValueChanged.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool v) => isOn = v;
    public void OnPointerClick(PointerEvent e) { if (e.Button == 0 && IsInteractable()) IsOn = !IsOn; }
}

/// <summary>A one-line text entry: focused by a click, typed into, ended by Enter or a click elsewhere.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [Copied] string text = "";
    /// <summary>
    /// Longest text kept, in chars; zero or less means no limit.
    /// </summary>
    public int CharacterLimit;
    public UiText? TextComponent;
    public UiText? Placeholder;
    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();
    [NotCopied] internal bool focused;

    public bool IsFocused => focused;
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            // Cut before the comparison, so typing into a full field changes nothing and raises no
            // event.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == text) return;
            text = value;
            SyncLabel();
            OnValueChanged.Invoke(text);
        }
    }

    public override void OnStart() => SyncLabel();

    void SyncLabel()
    {
        if (TextComponent != null) TextComponent.Text = text;
        // The hint's whole object is switched, so it shows only while the text is empty.
        if (Placeholder != null) Placeholder.SceneObject.SetActive(text.Length == 0);
    }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable()) Focus(); }

    public void Focus()
    {
        if (focused) return;
        var ui = UiSystem.Of(GameEngine.Current);
        // only one field takes typing: the one focused before ends its edit
        if (ui.Focused != null && ui.Focused != this) ui.Focused.EndEdit();
        focused = true;
        ui.Focused = this;
    }

    public void EndEdit()
    {
        if (!focused) return;
        // Cleared before the listeners run, so one that hides the field or calls EndEdit again
        // does not end the edit twice.
        focused = false;
        var ui = UiSystem.Of(GameEngine.Current);
        if (ui.Focused == this) ui.Focused = null;
        OnEndEdit.Invoke(text);
    }

    /// <summary>
    /// Hiding a focused field ends its edit, so OnEndEdit still fires and UiSystem does not keep a
    /// hidden field focused.
    /// </summary>
    public override void OnDisable() { base.OnDisable(); if (focused) EndEdit(); }

    /// <summary>
    /// Applies one batch of typed characters. Each goes through Text, so the limit holds and
    /// listeners hear every change. A line break ends the edit and drops the rest of the batch.
    /// </summary>
    internal void Feed(IReadOnlyList<char> typed)
    {
        bool typedBackspace = false;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (ch == '\b') { typedBackspace = true; if (text.Length > 0) Text = text[..^1]; }
            else if (ch == '\n' || ch == '\r') { EndEdit(); return; }
            else if (!char.IsControl(ch)) Text = text + ch;
        }
        // the field reads the keys as they are: a panel owning the keyboard does not stop typing into its own field
        var input = Input.Input.System;
        // A backspace may arrive as a character, as a key press or as both; the flag keeps one
        // press from deleting two characters.
        if (input.RawKeyDown(Key.Backspace) && text.Length > 0 && !typedBackspace) Text = text[..^1];
        if (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter)) EndEdit();
    }
}
