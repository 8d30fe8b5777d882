using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Services;

namespace Platform.Ui;

/// <summary>
/// Pointer routing. Every finger and every mouse button is its own pointer with its own pressed control, so two
/// fingers can hold two buttons at once. Pointer ids: a touch's finger id (0 and up); the mouse buttons -1 (left),
/// -2 (right), -3 (middle); a key holding a control <see cref="KeyPointerId"/>.
/// </summary>
public sealed partial class UiSystem
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;
    const int KeyPointerBase = -100;

    /// <summary>The pointer id of a key that holds a control pressed (a shortcut held down).</summary>
    public static int KeyPointerId(Key k) => KeyPointerBase - (int)k;
    /// <summary>The pointer id of a mouse button (0 left, 1 right, 2 middle).</summary>
    public static int MousePointerId(int button) => -1 - button;

    sealed class Pointer
    {
        public int Id, Button;
        public bool Down, Seen;
        public Vector2 Position, PressPosition;
        public SceneObject? Over, Pressed, Dragging;
        public bool DragStarted;
    }

    readonly List<Pointer> pointers = new(8);
    readonly Stack<Pointer> spare = new(8);
    readonly PointerEvent ev = new();
    SceneObject? hovered;

    /// <summary>The control pressed last by the left button or a finger (kept after release).</summary>
    public SceneObject? LastPressed { get; private set; }
    /// <summary>The topmost UI target under the hovering pointer (the mouse, or the first finger) this frame.</summary>
    public SceneObject? PointerTarget { get; private set; }
    /// <summary>True while the hovering pointer is over a UI target (gameplay input should leave it alone).</summary>
    public bool PointerOverUi => PointerTarget != null;
    /// <summary>Pointer must move this far (pixels) before a drag begins.</summary>
    public float DragThreshold = 6f;

    /// <summary>Whether this pointer is over a UI target this frame. The mouse ids follow the mouse; a finger id
    /// counts while that finger is down; any other id is simply not over the UI.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        var p = Find(pointerId);
        if (p != null) return p.Over != null;
        if (pointerId is MouseLeftId or MouseRightId or MouseMiddleId && Input.Input.System.Current.Touches.Count == 0) return PointerTarget != null;
        return false;
    }

    /// <summary>The control this pointer holds pressed, or null (also for a pointer that is not down).</summary>
    public SceneObject? PressedBy(int pointerId) => Find(pointerId)?.Pressed;

    /// <summary>Ids of the pointers down now, written into <paramref name="into"/> (cleared first).</summary>
    public void PointersDown(List<int> into)
    {
        into.Clear();
        foreach (var p in pointers) if (p.Down) into.Add(p.Id);
    }

    Pointer? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        return null;
    }

    Pointer Get(int id, int button)
    {
        var p = Find(id);
        if (p != null) return p;
        p = spare.Count > 0 ? spare.Pop() : new Pointer();
        p.Id = id; p.Button = button; p.Down = false; p.Over = p.Pressed = p.Dragging = null; p.DragStarted = false;
        pointers.Add(p);
        return p;
    }

    void Drop(Pointer p)
    {
        pointers.Remove(p);
        p.Over = p.Pressed = p.Dragging = null;
        spare.Push(p);
    }

    void IEngineModule.BeginFrame()
    {
        var input = Input.Input.System;
        input.SetKeyboardGate(keyboardGate);
        frame++;
        var touches = input.Current.Touches;
        Vector2 hoverPos = touches.Count > 0 ? touches[0].Position : input.MousePosition;
        var hit = Raycast(hoverPos);
        PointerTarget = hit?.SceneObject;
        UpdateHover(hoverPos, input.MouseDelta);

        for (int i = 0; i < pointers.Count; i++) pointers[i].Seen = false;
        if (touches.Count > 0)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                var target = i == 0 ? PointerTarget : Raycast(t.Position)?.SceneObject;
                Route(t.FingerId, 0, t.Position, t.DeltaPosition, target, t.Phase == TouchPhase.Began, !up, up, t.Phase == TouchPhase.Canceled);
            }
        }
        else
        {
            for (int b = 0; b < 3; b++)
            {
                bool down = input.GetMouseButtonDown(b), up = input.GetMouseButtonUp(b), held = input.GetMouseButton(b);
                if (!down && !up && !held) continue;
                Route(MousePointerId(b), b, hoverPos, input.MouseDelta, PointerTarget, down, held, up, false);
            }
        }
        // a pointer that went away without saying so (a source that dropped its touches) is let go without a click
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.Seen) continue;
            Release(p, p.Position, Vector2.Zero, null, click: false);
            Drop(p);
        }

        RouteShortcuts(input);
        RouteNavigation(input);

        if (Focused != null)
        {
            if (!Focused.IsActiveAndEnabled) Focused = null;
            else Focused.Feed(input.TypedThisFrame);
        }
    }

    void UpdateHover(Vector2 pos, Vector2 delta)
    {
        var enter = Handler<IPointerEnterHandler>(PointerTarget, out var enterOwner);
        if (enterOwner == hovered) return;
        Fill(MouseLeftId, 0, pos, delta, PointerTarget);
        if (hovered.Exists()) Handler<IPointerExitHandler>(hovered, out _)?.OnPointerExit(ev);
        hovered = enterOwner;
        enter?.OnPointerEnter(ev);
    }

    void Fill(int id, int button, Vector2 pos, Vector2 delta, SceneObject? target)
    {
        ev.PointerId = id; ev.Button = button; ev.Position = pos; ev.Delta = delta; ev.Target = target;
        ev.PressPosition = pos; ev.PressedObject = null; ev.DraggedObject = null; ev.Dragging = false; ev.ClickCount = 0;
    }

    void Route(int id, int button, Vector2 pos, Vector2 delta, SceneObject? target, bool down, bool held, bool up, bool canceled)
    {
        var p = down ? Get(id, button) : Find(id);
        if (p == null) return; // held or lifted without a press we saw: nothing to route
        p.Seen = true;
        p.Over = target;
        p.Position = pos;
        if (down && !p.Down) Press(p, pos, delta, target);
        if (held && p.Down && p.Dragging.Exists())
        {
            Fill(id, button, pos, delta, target);
            ev.PressPosition = p.PressPosition; ev.PressedObject = p.Pressed; ev.DraggedObject = p.Dragging;
            if (!p.DragStarted && Vector2.Distance(pos, p.PressPosition) >= DragThreshold)
            {
                p.DragStarted = true; ev.Dragging = true;
                Handler<IBeginDragHandler>(p.Dragging, out _)?.OnBeginDrag(ev);
            }
            ev.Dragging = p.DragStarted;
            if (p.DragStarted && delta != Vector2.Zero) Handler<IDragHandler>(p.Dragging, out _)?.OnDrag(ev);
        }
        if (up)
        {
            Release(p, pos, delta, target, click: !canceled);
            Drop(p);
        }
    }

    void Press(Pointer p, Vector2 pos, Vector2 delta, SceneObject? target)
    {
        if (Focused != null && (target == null || !target.Transform.IsChildOf(Focused.Transform))) Focused.EndEdit();
        var h = Handler<IPointerDownHandler>(target, out var downOwner);
        Handler<IPointerClickHandler>(target, out var clickOwner);
        p.Down = true;
        p.Pressed = clickOwner ?? downOwner;
        p.PressPosition = pos;
        Fill(p.Id, p.Button, pos, delta, target);
        ev.PressedObject = p.Pressed;
        h?.OnPointerDown(ev);
        // a control that cannot be used (not interactable here or in a group above) is not remembered
        if (p.Button == 0 && p.Pressed != null && (Handler<Selectable>(p.Pressed, out var selOwner) is not { } sel || selOwner != p.Pressed || sel.IsInteractable()))
            LastPressed = p.Pressed;
        Handler<IDragHandler>(target, out p.Dragging);
        p.DragStarted = false;
    }

    void Release(Pointer p, Vector2 pos, Vector2 delta, SceneObject? target, bool click)
    {
        if (!p.Down) return;
        p.Down = false;
        Fill(p.Id, p.Button, pos, delta, target);
        ev.PressPosition = p.PressPosition; ev.PressedObject = p.Pressed; ev.DraggedObject = p.Dragging; ev.Dragging = p.DragStarted;
        if (p.Pressed.Exists()) Handler<IPointerUpHandler>(p.Pressed, out _)?.OnPointerUp(ev);
        if (p.Dragging.Exists() && p.DragStarted) Handler<IEndDragHandler>(p.Dragging, out _)?.OnEndDrag(ev);
        if (click)
        {
            var c = Handler<IPointerClickHandler>(target, out var clickOwner);
            if (c != null && clickOwner == p.Pressed && p.Pressed.Exists()) { ev.ClickCount = 1; c.OnPointerClick(ev); }
        }
    }

    static bool AdvertOpen => AdService.Instance is { } ads && ads.Overlay != AdOverlay.None;
}
