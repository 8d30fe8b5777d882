namespace Platform.Input;

/// <summary>Keyboard keys the game knows. Values are stable (hosts map their own codes onto them).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadEnter,
    Count
}

/// <summary>Gamepad buttons (a standard layout).</summary>
public enum PadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>The triggers pulled past half-way, read as buttons.</summary>
    LeftTrigger, RightTrigger, Count
}

/// <summary>Gamepad axes, each -1..1 (triggers 0..1).</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen (also emulated from the left mouse button). Positions are in pixels, origin top-left, y down.</summary>
public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
    public float DeltaTime;
    public int TapCount;
}
