using OpenCity;
using Platform.Engine;
using Platform.Input;

namespace KavoTPS;

/// <summary>
/// The kit's buttons by number, as the character reads them: 0 attack, 1 aim, 2 jump, 3 run, 4 roll, 5 interact,
/// 6 crouch; each is one of the game's input actions. Characters moved by code set their buttons through
/// <see cref="KavoButtons"/>.
/// </summary>
public static class KavoInput
{
    public const int Attack = 0, Aim = 1, Jump = 2, Run = 3, Roll = 4, Interact = 5, Crouch = 6, Count = 7;

    static readonly string?[] actions = { GameInput.Fire, GameInput.Aim, GameInput.Jump, GameInput.Run, null, GameInput.GetInOut, GameInput.Crouch };

    /// <summary>The game's input action behind a button (null for a button the game does not bind).</summary>
    public static string? ActionOf(int button) => button >= 0 && button < Count ? actions[button] : null;

    public static bool GetButton(int button) => ActionOf(button) is { } a && GameInput.Held(a);
    public static bool GetButtonDown(int button) => ActionOf(button) is { } a && GameInput.Down(a);
}

/// <summary>
/// The buttons and axes one character reads in a frame: from the keyboard, or set by code. Every reader in a frame
/// sees the same values; a press is seen for the one frame after it.
/// </summary>
public sealed class KavoButtons
{
    readonly bool[] held = new bool[KavoInput.Count], down = new bool[KavoInput.Count], pending = new bool[KavoInput.Count];
    int frame = -1;
    float horizontal, vertical;
    /// <summary>Read the keyboard (else the values set by code count).</summary>
    public bool FromKeyboard;

    public float Horizontal { get { BeginFrame(); return horizontal; } set => horizontal = value; }
    public float Vertical { get { BeginFrame(); return vertical; } set => vertical = value; }

    public bool Held(int button) { BeginFrame(); return button >= 0 && button < KavoInput.Count && held[button]; }
    public bool Down(int button) { BeginFrame(); return button >= 0 && button < KavoInput.Count && down[button]; }

    /// <summary>Holds or lets go of a button; a new hold counts as pressed in the next frame.</summary>
    public void Set(int button, bool hold)
    {
        if (button < 0 || button >= KavoInput.Count) return;
        if (hold && !held[button]) pending[button] = true;
        held[button] = hold;
    }

    /// <summary>A press seen in the next frame.</summary>
    public void Press(int button) { if (button >= 0 && button < KavoInput.Count) pending[button] = true; }

    /// <summary>Takes this frame's values (once a frame, whoever asks first).</summary>
    public void BeginFrame()
    {
        int now = Time.FrameCount;
        if (now == frame) return;
        frame = now;
        if (FromKeyboard)
        {
            horizontal = Input.GetAxis("Horizontal");
            vertical = Input.GetAxis("Vertical");
            for (int b = 0; b < KavoInput.Count; b++)
            {
                held[b] = KavoInput.GetButton(b);
                down[b] = KavoInput.GetButtonDown(b);
            }
            return;
        }
        for (int b = 0; b < KavoInput.Count; b++) { down[b] = pending[b]; pending[b] = false; }
    }
}

/// <summary>The kit's group of extra input actions: while enabled, a press of any of its buttons raises <see cref="ButtonsDown"/>.</summary>
public sealed class KavoInputGroup
{
    public readonly List<int> Buttons = new();
    public bool IsEnabled { get; private set; }
    public event Action? ButtonsDown;

    public int Count => Buttons.Count;
    public void Enable() => IsEnabled = true;
    public void Disable() => IsEnabled = false;

    /// <summary>Looks at this frame's buttons (called by the owner once a frame).</summary>
    public void Poll(KavoButtons from)
    {
        if (!IsEnabled) return;
        for (int i = 0; i < Buttons.Count; i++)
            if (from.Down(Buttons[i])) { ButtonsDown?.Invoke(); return; }
    }

    public int ListenerCount => ButtonsDown?.GetInvocationList().Length ?? 0;
}
