using System.Numerics;

namespace Platform.Input;

/// <summary>Input for tests and replays: keys, buttons and fingers pressed, held and released by script.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> tapOnce = new();
    readonly bool[] buttons = new bool[3];
    readonly bool[] clickOnce = new bool[3];
    readonly bool[] releaseButtonNext = new bool[3];
    Vector2 mouse;
    float wheel;
    readonly List<char> typed = new();
    // the pad: only written to the frame once the script has used it, so a real pad is left alone otherwise
    bool usesPad;
    readonly bool[] padHeld = new bool[(int)PadButton.Count];
    readonly bool[] padOnce = new bool[(int)PadButton.Count];
    readonly float[] padAxes = new float[(int)PadAxis.Count];

    /// <summary>Presses a pad button for exactly one frame.</summary>
    public ScriptedInput PressPad(PadButton b) { usesPad = true; padOnce[(int)b] = true; return this; }
    public ScriptedInput HoldPad(PadButton b) { usesPad = true; padHeld[(int)b] = true; return this; }
    public ScriptedInput ReleasePad(PadButton b) { usesPad = true; padHeld[(int)b] = false; return this; }
    /// <summary>Sets a stick or trigger axis (sticks -1..1, triggers 0..1); it stays until set again.</summary>
    public ScriptedInput SetPadAxis(PadAxis a, float v) { usesPad = true; padAxes[(int)a] = Math.Clamp(v, -1f, 1f); return this; }

    // fingers: the ones down, and what the script asked for since the last frame
    struct Finger { public int Id; public Vector2 Position, Last; public TouchPhase Phase; public bool Ending; }
    readonly List<Finger> fingers = new(4);

    public Vector2 MousePosition => mouse;

    /// <summary>Presses a key for exactly one frame.</summary>
    public ScriptedInput Press(Key k) { tapOnce.Add(k); return this; }
    public ScriptedInput Hold(Key k) { held.Add(k); return this; }
    public ScriptedInput Release(Key k) { held.Remove(k); return this; }
    public ScriptedInput ReleaseAll() { held.Clear(); Array.Clear(buttons); return this; }
    public ScriptedInput Move(Vector2 position) { mouse = position; return this; }
    public ScriptedInput MouseDown(int button = 0) { if (button is >= 0 and < 3) buttons[button] = true; return this; }
    public ScriptedInput MouseUp(int button = 0) { if (button is >= 0 and < 3) buttons[button] = false; return this; }
    /// <summary>Mouse down this frame and up the next, at the given position.</summary>
    public ScriptedInput Click(Vector2 position, int button = 0) { mouse = position; if (button is >= 0 and < 3) clickOnce[button] = true; return this; }
    public ScriptedInput Scroll(float notches) { wheel += notches; return this; }
    public ScriptedInput Type(string text) { typed.AddRange(text); return this; }

    /// <summary>
    /// A finger on the screen: <see cref="TouchPhase.Began"/> puts it down, <see cref="TouchPhase.Moved"/> moves it,
    /// <see cref="TouchPhase.Ended"/> or <see cref="TouchPhase.Canceled"/> lifts it. A finger that is not down
    /// cannot move or lift (nothing happens); one put down again is moved there.
    /// </summary>
    public ScriptedInput Touch(int id, TouchPhase phase, Vector2 position)
    {
        int i = IndexOf(id);
        switch (phase)
        {
            case TouchPhase.Began:
                if (i >= 0) goto case TouchPhase.Moved;
                fingers.Add(new Finger { Id = id, Position = position, Last = position, Phase = TouchPhase.Began });
                break;
            case TouchPhase.Moved:
                if (i < 0 || fingers[i].Ending) break;
                var f = fingers[i]; f.Position = position; fingers[i] = f;
                break;
            case TouchPhase.Stationary:
                break;
            default:
                if (i < 0 || fingers[i].Ending) break;
                var e = fingers[i]; e.Position = position; e.Ending = true; e.Phase = phase; fingers[i] = e;
                break;
        }
        return this;
    }

    public ScriptedInput TouchDown(int id, Vector2 position) => Touch(id, TouchPhase.Began, position);
    public ScriptedInput TouchMove(int id, Vector2 position) => Touch(id, TouchPhase.Moved, position);
    public ScriptedInput TouchUp(int id) { int i = IndexOf(id); return i < 0 ? this : Touch(id, TouchPhase.Ended, fingers[i].Position); }
    /// <summary>Whether the finger is down (its lifting not yet delivered).</summary>
    public bool IsTouching(int id) { int i = IndexOf(id); return i >= 0 && !fingers[i].Ending; }

    int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Id == id) return i;
        return -1;
    }

    public void Fill(InputFrame f)
    {
        // the script owns the whole keyboard: a key is down exactly while it is held or tapped this frame
        Array.Clear(f.Keys);
        foreach (var k in held) f.Keys[(int)k] = true;
        foreach (var k in tapOnce) f.Keys[(int)k] = true;
        tapOnce.Clear();
        for (int b = 0; b < 3; b++)
        {
            if (releaseButtonNext[b]) { f.MouseButtons[b] = buttons[b]; releaseButtonNext[b] = false; }
            else f.MouseButtons[b] = buttons[b];
            if (clickOnce[b]) { f.MouseButtons[b] = true; clickOnce[b] = false; releaseButtonNext[b] = true; }
        }
        f.MousePosition = mouse;
        f.Wheel = wheel; wheel = 0;
        f.Typed.AddRange(typed); typed.Clear();
        if (usesPad)
        {
            f.GamepadConnected = true;
            for (int i = 0; i < padHeld.Length; i++) { f.PadButtons[i] = padHeld[i] || padOnce[i]; padOnce[i] = false; }
            Array.Copy(padAxes, f.PadAxes, padAxes.Length);
            f.PadButtons[(int)PadButton.LeftTrigger] |= padAxes[(int)PadAxis.LeftTrigger] > 0.5f;
            f.PadButtons[(int)PadButton.RightTrigger] |= padAxes[(int)PadAxis.RightTrigger] > 0.5f;
        }
        FillTouches(f);
    }

    void FillTouches(InputFrame frame)
    {
        frame.Touches.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            var phase = f.Phase == TouchPhase.Began || f.Ending ? f.Phase : f.Position != f.Last ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.Touches.Add(new Touch { FingerId = f.Id, Position = f.Position, DeltaPosition = f.Position - f.Last, Phase = phase, DeltaTime = Engine.Time.UnscaledDeltaTime, TapCount = 1 });
            f.Last = f.Position;
            f.Phase = TouchPhase.Stationary;
            fingers[i] = f;
        }
        // a lifted finger was reported once with its ending phase: it is gone now
        for (int i = fingers.Count - 1; i >= 0; i--) if (fingers[i].Ending) fingers.RemoveAt(i);
    }
}
