/*
 * Fills the engine's input frame from raylib and lets a full-screen advert take the pointer out of
 * it. DesktopInput translates raylib's polled state through two lookup tables and remembers
 * nothing between frames. AdInputFilter wraps another source: it lets that source fill the frame
 * first, then reads the result, closes the advert if asked, and blanks what the game must not see.
 * Its flags carry over from one Fill to the next to tell a new press from a held one, so Fill
 * should run once per input frame.
 */
using Platform.Input;
using Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>Reads the window's keyboard, mouse, wheel, typed characters and first gamepad into the engine's input frame.</summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>
    /// Indexed by the engine's Key value. Entries BuildMap does not set stay at zero, which is
    /// KeyboardKey.Null, and Fill skips them.
    /// </summary>
    static readonly KeyboardKey[] map = BuildMap();

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        // The loops rely on letters, digits and function keys being consecutive and in the same
        // order in both enums: with i = 2, the entry two past Key.A gets raylib's C. Reordering
        // Key would break this without a compile error.
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) { m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i; m[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i; }
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        m[(int)Key.Space] = KeyboardKey.Space; m[(int)Key.Enter] = KeyboardKey.Enter; m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace; m[(int)Key.Tab] = KeyboardKey.Tab; m[(int)Key.Delete] = KeyboardKey.Delete;
        m[(int)Key.Insert] = KeyboardKey.Insert; m[(int)Key.Home] = KeyboardKey.Home; m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.PageUp] = KeyboardKey.PageUp; m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift; m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl; m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.UpArrow] = KeyboardKey.Up; m[(int)Key.DownArrow] = KeyboardKey.Down; m[(int)Key.LeftArrow] = KeyboardKey.Left; m[(int)Key.RightArrow] = KeyboardKey.Right;
        m[(int)Key.Minus] = KeyboardKey.Minus; m[(int)Key.Equals] = KeyboardKey.Equal; m[(int)Key.Comma] = KeyboardKey.Comma; m[(int)Key.Period] = KeyboardKey.Period;
        m[(int)Key.Slash] = KeyboardKey.Slash; m[(int)Key.Semicolon] = KeyboardKey.Semicolon; m[(int)Key.Quote] = KeyboardKey.Apostrophe;
        m[(int)Key.LeftBracket] = KeyboardKey.LeftBracket; m[(int)Key.RightBracket] = KeyboardKey.RightBracket; m[(int)Key.Backslash] = KeyboardKey.Backslash;
        m[(int)Key.BackQuote] = KeyboardKey.Grave; m[(int)Key.KeypadPlus] = KeyboardKey.KpAdd; m[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract; m[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return m;
    }

    /// <summary>
    /// raylib's Trigger1 buttons are the bumpers. The analogue triggers are missing here because
    /// Fill derives their buttons from the axes.
    /// </summary>
    static readonly (PadButton pad, GamepadButton rl)[] padMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The range test keeps None, Count and values outside them from indexing the table; a key
    /// without a mapping also gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key k) => k > Key.None && k < Key.Count ? map[(int)k] : KeyboardKey.Null;

    public void Fill(InputFrame f)
    {
        // Unmapped keys are left as they were in the frame, not set to false.
        for (int i = 1; i < map.Length; i++) if (map[i] != KeyboardKey.Null) f.Keys[i] = IsKeyDown(map[i]);
        f.MouseButtons[0] = IsMouseButtonDown(MouseButton.Left);
        f.MouseButtons[1] = IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = IsMouseButtonDown(MouseButton.Middle);
        f.MousePosition = GetMousePosition();
        f.Wheel = GetMouseWheelMove();
        f.MousePresent = true;
        // GetCharPressed takes one character off raylib's queue and returns 0 when it is empty, so
        // the loop drains it. Code points that need two UTF-16 units, such as 0x1F600, are taken
        // off but dropped.
        int ch;
        while ((ch = GetCharPressed()) != 0) if (ch < 0x10000) f.Typed.Add((char)ch);
        // held-down repeats of Backspace delete too (the first press is seen as a key down)
        if (IsKeyPressedRepeat(KeyboardKey.Backspace)) f.Typed.Add('\b');

        f.GamepadConnected = IsGamepadAvailable(0);
        // Without a pad, the pad buttons and axes in the frame are not written at all.
        if (f.GamepadConnected)
        {
            foreach (var (pad, rl) in padMap) f.PadButtons[(int)pad] = IsGamepadButtonDown(0, rl);
            f.PadAxes[(int)PadAxis.LeftX] = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            f.PadAxes[(int)PadAxis.LeftY] = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            f.PadAxes[(int)PadAxis.RightX] = GetGamepadAxisMovement(0, GamepadAxis.RightX);
            f.PadAxes[(int)PadAxis.RightY] = GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // raylib's triggers run -1..1; ours 0..1
            f.PadAxes[(int)PadAxis.LeftTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
            f.PadAxes[(int)PadAxis.RightTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
            // Must follow the conversion to 0..1: a raw 0 becomes 0.5 and does not count as
            // pressed, a raw 0.2 becomes 0.6 and does.
            f.PadButtons[(int)PadButton.LeftTrigger] = f.PadAxes[(int)PadAxis.LeftTrigger] > 0.5f;
            f.PadButtons[(int)PadButton.RightTrigger] = f.PadAxes[(int)PadAxis.RightTrigger] > 0.5f;
        }
    }
}

/// <summary>
/// Sits between a real input source and the engine: while an advert covers the screen, the pointer belongs to the
/// advert (a click on its button closes it) and the game sees no buttons, until the button is let go.
/// </summary>
public sealed class AdInputFilter : IInputSource
{
    /// <summary>
    /// When null, the filter works on the frame as the caller passed it.
    /// </summary>
    public IInputSource? Inner;
    /// <summary>
    /// wasDown and keyWasDown hold the previous frame's state, read before any blanking; the two
    /// block flags last until the pointer or the keys are let go.
    /// </summary>
    bool wasDown, blockUntilRelease, keyWasDown, keysBlocked;
    /// <summary>
    /// Must use the same units as the pointer positions, since the close button's box is laid out
    /// from it and tested against them.
    /// </summary>
    public Func<(int w, int h)> ScreenSize = () => (Platform.Rendering.Screen.Width, Platform.Rendering.Screen.Height);

    public void Fill(InputFrame f)
    {
        Inner?.Fill(f);
        var ads = AdService.Instance;
        // Read before the buttons are cleared below, so the filter still follows the real press
        // while the game sees none.
        bool down = f.MouseButtons[0] || f.Touches.Count > 0;
        // Taken once, so it stays true for the rest of this call even after Close, and the closing
        // press is swallowed too.
        bool overlay = ads != null && ads.Overlay != AdOverlay.None;
        if (overlay)
        {
            // Only a new press counts: a button already held when the advert appears does not
            // close it.
            if (down && !wasDown)
            {
                var (w, h) = ScreenSize();
                var b = AdLayout.CloseButton(w, h);
                // The first touch wins over the mouse position when there is one.
                var p = f.Touches.Count > 0 ? f.Touches[0].Position : f.MousePosition;
                if (p.X >= b.X && p.X < b.X + b.Width && p.Y >= b.Y && p.Y < b.Y + b.Height) ads!.Close();
            }
            blockUntilRelease = true;
        }
        // Escape or Enter (or the pad's A or B) closes the card as its button does; those keys then stay away from
        // the game until they are let go, so the Escape that closed a card does not also pause
        bool key = f.Keys[(int)Key.Escape] || f.Keys[(int)Key.Enter] || f.Keys[(int)Key.KeypadEnter] || f.Keys[(int)Key.Space]
            || f.PadButtons[(int)PadButton.South] || f.PadButtons[(int)PadButton.East];
        // The keys count as one group, so pressing Enter while Escape is still held is not a new
        // press.
        if (overlay && key && !keyWasDown && ads!.CanClose) { ads.Close(); keysBlocked = true; }
        keyWasDown = key;
        if (keysBlocked)
        {
            // The block lifts only when the whole group is up; until then all of these keys and
            // buttons read as released.
            if (!key) keysBlocked = false;
            else
            {
                f.Keys[(int)Key.Escape] = f.Keys[(int)Key.Enter] = f.Keys[(int)Key.KeypadEnter] = f.Keys[(int)Key.Space] = false;
                f.PadButtons[(int)PadButton.South] = f.PadButtons[(int)PadButton.East] = false;
            }
        }
        wasDown = down;
        if (blockUntilRelease)
        {
            // Suppose a click closes the advert in frame 1. Frame 2, still held, is blanked; frame
            // 3, released, drops the flag but is blanked as well; frame 4 passes through. While an
            // advert is up, the flag stays set even with nothing pressed.
            if (!down) blockUntilRelease = overlay;
            // Mouse position and wheel are left in the frame; only buttons and touches are
            // removed.
            Array.Clear(f.MouseButtons);
            f.Touches.Clear();
        }
    }
}
