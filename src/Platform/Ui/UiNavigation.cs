using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace Platform.Ui;

/// <summary>
/// Put on a menu's canvas (or any holder): while it is shown, and no panel owns the keyboard, its controls can be
/// walked with the arrows, Tab, the pad's D-pad, stick or bumpers and pressed with Enter, Space or the pad's A. Escape or the
/// pad's B presses the control marked as the way back (<see cref="Selectable.IsCancel"/>). A panel with a
/// <see cref="FocusScope"/> is walked the same way while it owns the keyboard.
/// </summary>
public sealed class NavigationArea : Component
{
    public override void OnEnable() => UiSystem.Of(GameEngine.Current).AddArea(this);
    public override void OnDisable() => UiSystem.Of(GameEngine.Current).RemoveArea(this);
    public override void OnRemove() => UiSystem.Of(GameEngine.Current).RemoveArea(this);
}

public enum NavMove { None, Up, Down, Left, Right, Next, Previous }

public sealed partial class UiSystem
{
    readonly List<NavigationArea> areas = new(2);
    readonly List<Selectable> navCandidates = new(32);
    Selectable? navSelected;
    bool ringVisible;
    Vector2 lastMouse;
    int stickX, stickY;
    // the direction held down (arrow, D-pad or stick) and how long, for the repeat while it stays down
    NavMove heldMove;
    float heldFor, nextRepeat;
    /// <summary>How long an arrow (or the D-pad or stick) is held before the ring moves again, seconds.</summary>
    public float RepeatDelay = 0.4f;
    /// <summary>Time between the repeated moves after that, seconds.</summary>
    public float RepeatInterval = 0.08f;
    /// <summary>While set (a screen waiting for a key to bind), the keys do not walk or press the controls.</summary>
    public bool NavigationSuspended { get; set; }
    /// <summary>Fraction of a slider's range one arrow press moves it.</summary>
    public float SliderStep = 0.05f;

    /// <summary>The control the keyboard or pad points at, or null.</summary>
    public Selectable? NavigationSelected => navSelected.Exists() && navSelected!.IsActiveAndEnabled ? navSelected : null;
    /// <summary>Whether the focus ring is shown (after a navigation key, until the mouse moves).</summary>
    public bool FocusRingVisible => ringVisible && NavigationSelected != null;

    internal void AddArea(NavigationArea a) { areas.Remove(a); areas.Add(a); }
    internal void RemoveArea(NavigationArea a) => areas.Remove(a);

    /// <summary>The object whose controls the keyboard walks now: the panel owning the keyboard, else the last shown
    /// navigation area, else none.</summary>
    public SceneObject? NavigationRoot
    {
        get
        {
            var owner = KeyboardOwner;
            if (owner != null) return owner;
            for (int i = areas.Count - 1; i >= 0; i--)
                if (areas[i].Exists() && areas[i].SceneObject.ActiveInHierarchy) return areas[i].SceneObject;
            return null;
        }
    }

    /// <summary>Points the keyboard at a control (and shows the ring).</summary>
    public void Select(Selectable? s) { navSelected = s; ringVisible = s != null; }

    void RouteNavigation(InputSystem input)
    {
        var mouse = input.MousePosition;
        if (Vector2.DistanceSquared(mouse, lastMouse) > 16) { ringVisible = false; lastMouse = mouse; }
        if (AdvertOpen || NavigationSuspended || (Focused != null && Focused.IsFocused)) return;
        var root = NavigationRoot;
        if (root == null) { navSelected = null; return; }
        if (navSelected != null && (!navSelected.Exists() || !navSelected.IsActiveAndEnabled || !navSelected.Transform.IsChildOf(root.Transform) || !navSelected.IsInteractable()))
        {
            navSelected = null;
            // the control pressed took the player to another screen: the ring goes on with its first control
            if (ringVisible) { Collect(root); navSelected = First(); ringVisible = navSelected != null; }
        }

        var move = ReadMove(input);
        bool press = FreeKeyDown(input, Key.Enter) || FreeKeyDown(input, Key.KeypadEnter) || FreeKeyDown(input, Key.Space) || input.GetPadButtonDown(PadButton.South);
        bool back = FreeKeyDown(input, Key.Escape) || input.GetPadButtonDown(PadButton.East);
        if (move == NavMove.None && !press && !back) return;

        Collect(root);
        if (back)
        {
            for (int i = 0; i < navCandidates.Count; i++)
                if (navCandidates[i].IsCancel) { Activate(navCandidates[i], input); break; }
            return;
        }
        if (navSelected == null || !ringVisible)
        {
            // the first key shows the ring on the control under the mouse or the first one, without moving yet
            if (navSelected == null || !navCandidates.Contains(navSelected)) navSelected = First();
            ringVisible = navSelected != null;
            if (press && navSelected != null && move == NavMove.None) Activate(navSelected, input);
            return;
        }
        if (press) { Activate(navSelected, input); return; }
        if (navSelected is Slider sl && move is NavMove.Left or NavMove.Right)
        {
            float step = (sl.MaxValue - sl.MinValue) * SliderStep;
            if (sl.WholeNumbers) step = MathF.Max(1, MathF.Round(step));
            sl.Value += move == NavMove.Right == (sl.Direction != SliderDirection.RightToLeft) ? step : -step;
            return;
        }
        var next = Neighbour(navSelected, move);
        if (next != null) navSelected = next;
    }

    bool FreeKeyDown(InputSystem input, Key k) => input.RawKeyDown(k) && keyUsedFrame[(int)k] != frame;

    NavMove ReadMove(InputSystem input)
    {
        // the stick counts once each time it is pushed past half-way
        int sx = input.GetPadAxis(PadAxis.LeftX) > 0.5f ? 1 : input.GetPadAxis(PadAxis.LeftX) < -0.5f ? -1 : 0;
        int sy = input.GetPadAxis(PadAxis.LeftY) > 0.5f ? 1 : input.GetPadAxis(PadAxis.LeftY) < -0.5f ? -1 : 0;
        bool stickMovedX = sx != 0 && sx != stickX, stickMovedY = sy != 0 && sy != stickY;
        stickX = sx; stickY = sy;
        // a key a shortcut took this frame (Tab opening a panel) does not also move the ring
        if (FreeKeyDown(input, Key.Tab)) return input.RawKey(Key.LeftShift) || input.RawKey(Key.RightShift) ? NavMove.Previous : NavMove.Next;
        // the bumpers walk the controls in reading order, as Tab and Shift+Tab do
        if (input.GetPadButtonDown(PadButton.RightBumper)) return NavMove.Next;
        if (input.GetPadButtonDown(PadButton.LeftBumper)) return NavMove.Previous;
        if (FreeKeyDown(input, Key.UpArrow) || input.GetPadButtonDown(PadButton.DpadUp) || (stickMovedY && sy < 0)) return Pressed(NavMove.Up);
        if (FreeKeyDown(input, Key.DownArrow) || input.GetPadButtonDown(PadButton.DpadDown) || (stickMovedY && sy > 0)) return Pressed(NavMove.Down);
        if (FreeKeyDown(input, Key.LeftArrow) || input.GetPadButtonDown(PadButton.DpadLeft) || (stickMovedX && sx < 0)) return Pressed(NavMove.Left);
        if (FreeKeyDown(input, Key.RightArrow) || input.GetPadButtonDown(PadButton.DpadRight) || (stickMovedX && sx > 0)) return Pressed(NavMove.Right);
        return Repeat(input, sx, sy);
    }

    NavMove Pressed(NavMove m) { heldMove = m; heldFor = 0; nextRepeat = RepeatDelay; return m; }

    /// <summary>A direction kept down moves the ring again after a pause, then at a steady pace; real time, so a
    /// paused game's menus repeat too.</summary>
    NavMove Repeat(InputSystem input, int sx, int sy)
    {
        if (heldMove == NavMove.None) return NavMove.None;
        bool still = heldMove switch
        {
            NavMove.Up => input.RawKey(Key.UpArrow) || input.GetPadButton(PadButton.DpadUp) || sy < 0,
            NavMove.Down => input.RawKey(Key.DownArrow) || input.GetPadButton(PadButton.DpadDown) || sy > 0,
            NavMove.Left => input.RawKey(Key.LeftArrow) || input.GetPadButton(PadButton.DpadLeft) || sx < 0,
            NavMove.Right => input.RawKey(Key.RightArrow) || input.GetPadButton(PadButton.DpadRight) || sx > 0,
            _ => false,
        };
        if (!still) { heldMove = NavMove.None; return NavMove.None; }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return NavMove.None;
        // one move per frame at most: a long frame does not make the ring jump over controls
        nextRepeat += RepeatInterval;
        if (nextRepeat <= heldFor) nextRepeat = heldFor + RepeatInterval;
        return heldMove;
    }

    void Activate(Selectable s, InputSystem input)
    {
        if (!s.IsInteractable()) return;
        MarkNavKeysUsed(input);
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case InputField f: f.Focus(); break;
        }
    }

    // the key that pressed a control is not also read as a shortcut later in the frame
    void MarkNavKeysUsed(InputSystem input)
    {
        if (input.RawKeyDown(Key.Enter)) keyUsedFrame[(int)Key.Enter] = frame;
        if (input.RawKeyDown(Key.KeypadEnter)) keyUsedFrame[(int)Key.KeypadEnter] = frame;
        if (input.RawKeyDown(Key.Space)) keyUsedFrame[(int)Key.Space] = frame;
        if (input.RawKeyDown(Key.Escape)) keyUsedFrame[(int)Key.Escape] = frame;
    }

    /// <summary>The usable controls under the root that are not covered by something drawn over them.</summary>
    void Collect(SceneObject root)
    {
        navCandidates.Clear();
        Gather(root.Transform);
    }

    void Gather(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var s = so.GetComponent<Selectable>();
        if (s != null && s.IsActiveAndEnabled && s.IsInteractable() && so.GetComponent<UiRect>() is { } r)
        {
            var rect = r.ScreenRect;
            if (rect.Width > 1 && rect.Height > 1 && rect.XMax > 0 && rect.YMax > 0 && rect.X < Rendering.Screen.Width && rect.Y < Rendering.Screen.Height)
            {
                var hit = Raycast(rect.Center);
                if (hit == null || hit.Transform.IsChildOf(t)) navCandidates.Add(s);
            }
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Gather(kids[i]);
    }

    Selectable? First()
    {
        Selectable? best = null; float bestKey = float.MaxValue;
        for (int i = 0; i < navCandidates.Count; i++)
        {
            var s = navCandidates[i];
            if (s.IsHovered) return s;
            var c = s.GetComponent<UiRect>()!.ScreenRect.Center;
            float key = c.Y * 4 + c.X;
            if (key < bestKey) { bestKey = key; best = s; }
        }
        return best;
    }

    Selectable? Neighbour(Selectable from, NavMove move)
    {
        var c0 = from.GetComponent<UiRect>()!.ScreenRect.Center;
        if (move is NavMove.Next or NavMove.Previous)
        {
            // reading order: by rows (a row is a band of 24 px), then left to right; wraps round
            Selectable? best = null, wrap = null; float bestKey = 0, wrapKey = 0;
            float k0 = ReadingKey(c0);
            bool fwd = move == NavMove.Next;
            for (int i = 0; i < navCandidates.Count; i++)
            {
                var s = navCandidates[i];
                if (s == from) continue;
                float k = ReadingKey(s.GetComponent<UiRect>()!.ScreenRect.Center);
                bool ahead = fwd ? k > k0 : k < k0;
                if (ahead && (best == null || (fwd ? k < bestKey : k > bestKey))) { best = s; bestKey = k; }
                if (wrap == null || (fwd ? k < wrapKey : k > wrapKey)) { wrap = s; wrapKey = k; }
            }
            return best ?? wrap;
        }
        var dir = move switch { NavMove.Up => new Vector2(0, -1), NavMove.Down => new Vector2(0, 1), NavMove.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Selectable? pick = null; float pickScore = float.MaxValue;
        for (int i = 0; i < navCandidates.Count; i++)
        {
            var s = navCandidates[i];
            if (s == from) continue;
            var d = s.GetComponent<UiRect>()!.ScreenRect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < pickScore) { pickScore = score; pick = s; }
        }
        return pick;
    }

    static float ReadingKey(Vector2 c) => MathF.Floor(c.Y / 24f) * 100000f + c.X;
}
