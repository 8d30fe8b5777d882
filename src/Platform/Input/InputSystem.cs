using System.Numerics;
using Platform.Engine;

namespace Platform.Input;

/// <summary>The raw input of one frame, written by an <see cref="IInputSource"/>. It keeps its values between frames,
/// so a source may change only what changed.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public float Wheel;
    public bool MousePresent = true;
    /// <summary>Real touches; when empty, touches are emulated from the left mouse button.</summary>
    public readonly List<Touch> Touches = new();
    public bool GamepadConnected;
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    public readonly float[] PadAxes = new float[(int)PadAxis.Count];
    /// <summary>Characters typed this frame (text entry).</summary>
    public readonly List<char> Typed = new();

    internal void CopyTo(InputFrame o)
    {
        Array.Copy(Keys, o.Keys, Keys.Length);
        Array.Copy(MouseButtons, o.MouseButtons, MouseButtons.Length);
        Array.Copy(PadButtons, o.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, o.PadAxes, PadAxes.Length);
        o.MousePosition = MousePosition;
        o.GamepadConnected = GamepadConnected;
    }
}

/// <summary>Where input comes from: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame to update the frame's raw state.</summary>
    void Fill(InputFrame frame);
}

/// <summary>An axis read from keys, mouse or gamepad, with the usual smoothing (sensitivity towards the target, gravity back to 0).</summary>
public sealed class AxisDefinition
{
    public string Name = "";
    public Key Negative, Positive, AltNegative, AltPositive;
    public float Sensitivity = 3f, Gravity = 3f;
    public bool Snap = true;
    /// <summary>0: keys and pad; 1: mouse X movement; 2: mouse Y movement; 3: wheel.</summary>
    public int Kind;
    public PadAxis? Pad;
    /// <summary>When set, the axis reads these actions instead of <see cref="Negative"/> and <see cref="Positive"/>
    /// (so rebinding the action moves the axis too).</summary>
    public InputAction? NegativeAction, PositiveAction;
    public bool InvertPad;
    public float MouseScale = 0.1f;
    internal float value, raw;
}

/// <summary>Keeps this frame's and the last frame's input, the axes and the touches.</summary>
public sealed class InputSystem : IEngineModule
{
    public IInputSource? Source { get; set; }
    readonly InputFrame current = new(), previous = new();
    readonly Dictionary<string, AxisDefinition> axes = new(StringComparer.Ordinal);
    readonly List<Touch> touches = new(4);
    Vector2 lastMouse, mouseDelta;
    bool firstFrame = true;
    bool emulatedDown;
    Vector2 emulatedStart;
    readonly HashSet<string> unknownAxesLogged = new();

    /// <summary>The named actions of this engine (defined by the game, bound by the player).</summary>
    public InputActionTable Actions { get; } = new();

    /// <summary>Asked whenever the game reads a key: true while an open panel or advert owns the keyboard, so the
    /// game behind it sees no keys, pad buttons or sticks on the movement axes. Set by the UI system's focus stack.</summary>
    public Func<bool>? KeyboardOwnedElsewhere { get; set; }
    /// <summary>Sets the gate unless one is set already.</summary>
    public void SetKeyboardGate(Func<bool> gate) => KeyboardOwnedElsewhere ??= gate;
    public bool KeyboardCaptured => KeyboardOwnedElsewhere?.Invoke() ?? false;

    /// <summary>Emulate a touch from the left mouse button when no real touch exists.</summary>
    public bool EmulateTouchesFromMouse { get; set; } = true;

    public InputSystem()
    {
        AddAxis(new AxisDefinition { Name = "Horizontal", Negative = Key.A, Positive = Key.D, AltNegative = Key.LeftArrow, AltPositive = Key.RightArrow, Pad = PadAxis.LeftX });
        AddAxis(new AxisDefinition { Name = "Vertical", Negative = Key.S, Positive = Key.W, AltNegative = Key.DownArrow, AltPositive = Key.UpArrow, Pad = PadAxis.LeftY, InvertPad = true });
        AddAxis(new AxisDefinition { Name = "Mouse X", Kind = 1, Pad = PadAxis.RightX, Sensitivity = 0.1f });
        AddAxis(new AxisDefinition { Name = "Mouse Y", Kind = 2, Pad = PadAxis.RightY, InvertPad = true, Sensitivity = 0.1f });
        AddAxis(new AxisDefinition { Name = "Mouse ScrollWheel", Kind = 3, MouseScale = 0.1f });
        AddAxis(new AxisDefinition { Name = "Jump", Positive = Key.Space });
        AddAxis(new AxisDefinition { Name = "Fire1", Positive = Key.LeftControl });
    }

    public void AddAxis(AxisDefinition a) => axes[a.Name] = a;

    public InputFrame Current => current;

    void IEngineModule.BeginFrame()
    {
        current.CopyTo(previous);
        current.Wheel = 0;
        current.Typed.Clear();
        Source?.Fill(current);
        mouseDelta = firstFrame ? Vector2.Zero : current.MousePosition - lastMouse;
        lastMouse = current.MousePosition;
        firstFrame = false;
        UpdateTouches();
        UpdateAxes();
    }

    void UpdateTouches()
    {
        touches.Clear();
        if (current.Touches.Count > 0) { touches.AddRange(current.Touches); return; }
        if (!EmulateTouchesFromMouse) return;
        bool down = current.MouseButtons[0], was = previous.MouseButtons[0];
        if (down && !was) { emulatedDown = true; emulatedStart = current.MousePosition; touches.Add(Make(TouchPhase.Began)); }
        else if (down && emulatedDown) touches.Add(Make(mouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary));
        else if (!down && was && emulatedDown) { emulatedDown = false; touches.Add(Make(TouchPhase.Ended)); }
    }

    Touch Make(TouchPhase phase) => new()
    {
        FingerId = 0,
        Position = current.MousePosition,
        DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : mouseDelta,
        Phase = phase,
        DeltaTime = Time.UnscaledDeltaTime,
        TapCount = 1,
    };

    void UpdateAxes()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var a in axes.Values)
        {
            float target;
            switch (a.Kind)
            {
                case 1: target = mouseDelta.X * a.Sensitivity; break;
                case 2: target = -mouseDelta.Y * a.Sensitivity; break;
                case 3: target = current.Wheel * a.MouseScale; break;
                default:
                    target = 0;
                    if (KeyboardCaptured) break;
                    if (a.PositiveAction != null || a.NegativeAction != null)
                    {
                        if (a.PositiveAction != null && ActionHeld(a.PositiveAction, false, true)) target += 1;
                        if (a.NegativeAction != null && ActionHeld(a.NegativeAction, false, true)) target -= 1;
                        break;
                    }
                    if (Held(a.Positive) || Held(a.AltPositive)) target += 1;
                    if (Held(a.Negative) || Held(a.AltNegative)) target -= 1;
                    break;
            }
            if (a.Pad is PadAxis pa && current.GamepadConnected && !(a.Kind == 0 && KeyboardCaptured))
            {
                float p = current.PadAxes[(int)pa] * (a.InvertPad ? -1 : 1);
                if (MathF.Abs(p) > 0.19f && MathF.Abs(p) > MathF.Abs(target)) target = a.Kind == 0 ? p : p * 10f * a.Sensitivity;
            }
            a.raw = a.Kind == 0 ? MathF.Sign(target) * (MathF.Abs(target) > 0.5f ? 1 : MathF.Abs(target) > 0 ? MathF.Abs(target) : 0) : target;
            if (a.Kind != 0) { a.value = target; a.raw = target; continue; }
            if (target != 0)
            {
                if (a.Snap && MathF.Sign(target) != MathF.Sign(a.value) && a.value != 0) a.value = 0;
                a.value = MathX.MoveTowards(a.value, target, a.Sensitivity * dt);
            }
            else a.value = MathX.MoveTowards(a.value, 0, a.Gravity * dt);
        }
    }

    bool Held(Key k) => k is > Key.None and < Key.Count && current.Keys[(int)k];

    // the game's reads see no keys while the keyboard belongs to a panel or advert; the UI reads the raw keys
    public bool GetKey(Key k) => Held(k) && !KeyboardCaptured;
    public bool GetKeyDown(Key k) => RawKeyDown(k) && !KeyboardCaptured;
    public bool GetKeyUp(Key k) => RawKeyUp(k) && !KeyboardCaptured;
    /// <summary>The key as it is, whoever owns the keyboard (for the UI's own shortcuts and text entry).</summary>
    public bool RawKey(Key k) => Held(k);
    public bool RawKeyDown(Key k) => k is > Key.None and < Key.Count && current.Keys[(int)k] && !previous.Keys[(int)k];
    public bool RawKeyUp(Key k) => k is > Key.None and < Key.Count && !current.Keys[(int)k] && previous.Keys[(int)k];
    public bool AnyKey
    {
        get
        {
            if (!KeyboardCaptured) foreach (var b in current.Keys) if (b) return true;
            return current.MouseButtons[0] || current.MouseButtons[1] || current.MouseButtons[2];
        }
    }
    public bool AnyKeyDown
    {
        get
        {
            if (!KeyboardCaptured) for (int i = 0; i < current.Keys.Length; i++) if (current.Keys[i] && !previous.Keys[i]) return true;
            for (int i = 0; i < 3; i++) if (current.MouseButtons[i] && !previous.MouseButtons[i]) return true;
            return false;
        }
    }

    // ---- actions ----
    /// <summary>True while any binding of the action is held (keys and pad buttons not while the keyboard is owned elsewhere).</summary>
    public bool GetAction(string name) => Actions.Find(name) is { } a && ActionHeld(a, false, true);
    public bool GetActionDown(string name) => Actions.Find(name) is { } a && ActionDown(a);
    public bool GetActionUp(string name) => Actions.Find(name) is { } a && ActionUp(a);

    /// <summary>Held state of an action; <paramref name="raw"/> ignores who owns the keyboard, <paramref name="mouse"/>
    /// counts its mouse buttons.</summary>
    public bool ActionHeld(InputAction a, bool raw = false, bool mouse = true)
    {
        bool keys = raw || !KeyboardCaptured;
        if (keys)
        {
            foreach (var k in a.Keys) if (Held(k)) return true;
            if (current.GamepadConnected) foreach (var p in a.PadButtons) if (current.PadButtons[(int)p]) return true;
        }
        if (mouse) foreach (var b in a.MouseButtons) if (b is >= 0 and < 3 && current.MouseButtons[b]) return true;
        return false;
    }

    bool ActionHeldBefore(InputAction a, bool raw, bool mouse)
    {
        if (raw || !KeyboardCaptured)
        {
            foreach (var k in a.Keys) if (k is > Key.None and < Key.Count && previous.Keys[(int)k]) return true;
            if (previous.GamepadConnected) foreach (var p in a.PadButtons) if (previous.PadButtons[(int)p]) return true;
        }
        if (mouse) foreach (var b in a.MouseButtons) if (b is >= 0 and < 3 && previous.MouseButtons[b]) return true;
        return false;
    }

    /// <summary>The action went from not held to held this frame.</summary>
    public bool ActionDown(InputAction a, bool raw = false, bool mouse = true) => ActionHeld(a, raw, mouse) && !ActionHeldBefore(a, raw, mouse);
    /// <summary>The action went from held to not held this frame.</summary>
    public bool ActionUp(InputAction a, bool raw = false, bool mouse = true) => !ActionHeld(a, raw, mouse) && ActionHeldBefore(a, raw, mouse);

    /// <summary>The first bound key that went down this frame (raw), or <see cref="Key.None"/>.</summary>
    public Key KeyDownOf(InputAction a)
    {
        foreach (var k in a.Keys) if (RawKeyDown(k)) return k;
        return Key.None;
    }

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && current.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && current.MouseButtons[b] && !previous.MouseButtons[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !current.MouseButtons[b] && previous.MouseButtons[b];
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => mouseDelta;
    public float MouseWheel => current.Wheel;
    public bool MousePresent => current.MousePresent;

    public float GetAxis(string name)
    {
        if (axes.TryGetValue(name, out var a)) return a.value;
        if (unknownAxesLogged.Add(name)) Log.Error($"Input axis '{name}' is not set up.");
        return 0;
    }

    public float GetAxisRaw(string name)
    {
        if (axes.TryGetValue(name, out var a)) return a.raw;
        if (unknownAxesLogged.Add(name)) Log.Error($"Input axis '{name}' is not set up.");
        return 0;
    }

    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];
    public bool TouchSupported => true;

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetPadButton(PadButton b) => current.GamepadConnected && current.PadButtons[(int)b];
    public bool GetPadButtonDown(PadButton b) => current.GamepadConnected && current.PadButtons[(int)b] && !previous.PadButtons[(int)b];
    public float GetPadAxis(PadAxis a) => current.GamepadConnected ? current.PadAxes[(int)a] : 0;
    public IReadOnlyList<char> TypedThisFrame => current.Typed;
}

/// <summary>The current engine's input. The module is created on first use.</summary>
public static class Input
{
    public static InputSystem System => GameEngine.Current.GetOrAddModule(static () => new InputSystem());

    public static bool GetKey(Key k) => System.GetKey(k);
    public static bool GetKeyDown(Key k) => System.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => System.GetKeyUp(k);
    public static InputActionTable Actions => System.Actions;
    public static bool GetAction(string name) => System.GetAction(name);
    public static bool GetActionDown(string name) => System.GetActionDown(name);
    public static bool GetActionUp(string name) => System.GetActionUp(name);
    public static bool AnyKey => System.AnyKey;
    public static bool AnyKeyDown => System.AnyKeyDown;
    public static bool GetMouseButton(int b) => System.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => System.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => System.GetMouseButtonUp(b);
    public static Vector2 MousePosition => System.MousePosition;
    public static Vector2 MouseDelta => System.MouseDelta;
    public static float MouseWheel => System.MouseWheel;
    public static float GetAxis(string name) => System.GetAxis(name);
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);
    public static int TouchCount => System.TouchCount;
    public static Touch GetTouch(int i) => System.GetTouch(i);
    public static bool GamepadConnected => System.GamepadConnected;
    public static bool GetPadButton(PadButton b) => System.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => System.GetPadButtonDown(b);
    public static float GetPadAxis(PadAxis a) => System.GetPadAxis(a);
}
