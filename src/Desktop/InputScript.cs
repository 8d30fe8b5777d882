using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;
using Platform.Ui;

namespace OpenCity.Desktop;

/// <summary>
/// Replays an input script at frame boundaries, one command a line:
/// wait N, waitfile FILE, key NAME, hold NAME, release NAME, move X Y, click X Y [left|right|middle], mousedown [X Y]
/// [BUTTON] and mouseup [BUTTON] (a drag: moves in between), scroll NOTCHES, clickui NAME,
/// touch ID PHASE X Y (PHASE: began, moved, ended or canceled; a finger stays down from began to ended), type TEXT, screenshot FILE,
/// state FILE, pad BUTTON, padhold BUTTON, padrelease BUTTON, stick X Y, tabto NAME, padto NAME, waitscene NAME, waitchange TEXTNAME, closead (waits for the advert overlay and closes it), quit. Blank lines and lines starting with # are skipped; unknown or malformed commands are logged
/// and skipped.
/// Test helpers: "closead" clicks the advert overlay's close button (waiting, frame by frame, until an
/// interstitial may be closed; nothing when no advert shows); "waitui NAME [FRAMES]" waits until an active UI element
/// of that name is there (at most FRAMES frames, 600 by default), so a script need not guess loading times. Any other
/// command the game registered with <see cref="ScriptCommands"/> runs the game's handler (the game's "teleport NAME DX
/// DZ" puts the selected character beside a named object).
/// </summary>
public sealed class InputScript
{
    readonly List<(int line, string cmd, string arg)> commands = new();
    int next, waitFrames, waitedFrames;
    public ScriptedInput Input { get; } = new();
    public bool Finished => next >= commands.Count && waitFrames <= 0;
    /// <summary>Whether the script moves or clicks the mouse (else the real mouse is left alone).</summary>
    public bool UsesMouse { get; private set; }

    /// <summary>Files the host writes after the coming frame is drawn.</summary>
    public readonly List<string> ScreenshotRequests = new(), StateRequests = new();
    public bool QuitRequested { get; private set; }

    public static InputScript Parse(string text)
    {
        var s = new InputScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            int sp = l.IndexOf(' ');
            var cmd = (sp < 0 ? l : l[..sp]).ToLowerInvariant();
            var arg = sp < 0 ? "" : l[(sp + 1)..].Trim();
            s.commands.Add((i + 1, cmd, arg));
            if (cmd is "move" or "click" or "clickui" or "closead" or "mousedown" or "mouseup" or "scroll") s.UsesMouse = true;
        }
        return s;
    }

    /// <summary>Runs commands until one takes frames; call once before each engine frame.</summary>
    public void BeforeFrame(GameEngine engine)
    {
        if (waitFrames > 0) { waitFrames--; return; }
        while (next < commands.Count)
        {
            var (line, cmd, arg) = commands[next++];
            int frames = Run(engine, line, cmd, arg);
            if (frames > 0) { waitFrames = frames - 1; return; }
        }
    }

    int Run(GameEngine engine, int line, string cmd, string arg)
    {
        switch (cmd)
        {
            case "wait":
                if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0) return n;
                return Bad(line, cmd, arg);
            case "key":
                if (!TryKey(arg, out var k)) return Bad(line, cmd, arg);
                Input.Press(k); return 2;
            case "hold":
                if (!TryKey(arg, out k)) return Bad(line, cmd, arg);
                Input.Hold(k); return 1;
            case "release":
                if (!TryKey(arg, out k)) return Bad(line, cmd, arg);
                Input.Release(k); return 1;
            case "pad":
                if (!Enum.TryParse<PadButton>(arg, true, out var pb) || pb is < 0 or >= PadButton.Count) return Bad(line, cmd, arg);
                Input.PressPad(pb); return 2;
            case "padhold":
                if (!Enum.TryParse(arg, true, out pb) || pb is < 0 or >= PadButton.Count) return Bad(line, cmd, arg);
                Input.HoldPad(pb); return 1;
            case "padrelease":
                if (!Enum.TryParse(arg, true, out pb) || pb is < 0 or >= PadButton.Count) return Bad(line, cmd, arg);
                Input.ReleasePad(pb); return 1;
            case "stick":
                if (!TryPoint(arg, out var st)) return Bad(line, cmd, arg);
                Input.SetPadAxis(PadAxis.LeftX, st.X).SetPadAxis(PadAxis.LeftY, st.Y); return 1;
            case "tabto" or "padto":
                {
                    // presses Tab (or the pad's right bumper) until the focus ring is on the named control
                    engine.MakeCurrent();
                    var sel = UiSystem.Of(engine).NavigationSelected;
                    bool there = sel != null && sel.SceneObject.Name == arg && UiSystem.Of(engine).FocusRingVisible;
                    if (there) { waitedFrames = 0; return 0; }
                    if (waitedFrames >= 120) { Log.Warning($"Script line {line}: could not move the focus to '{arg}'."); waitedFrames = 0; return 0; }
                    waitedFrames += 3;
                    if (cmd == "tabto") Input.Press(Key.Tab); else Input.PressPad(PadButton.RightBumper);
                    next--;
                    return 3;
                }
            case "move":
                if (!TryPoint(arg, out var p)) return Bad(line, cmd, arg);
                Input.Move(p); return 1;
            case "scroll":
                if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) || !float.IsFinite(notches)) return Bad(line, cmd, arg);
                Input.Scroll(notches); return 1;
            case "click":
                {
                    // an optional third word picks the button
                    var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    int button = parts.Length == 3 ? parts[2].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 } : 0;
                    if (parts.Length is < 2 or > 3 || button < 0 || !TryPoint(parts[0] + " " + parts[1], out p)) return Bad(line, cmd, arg);
                    Input.Click(p, button); return 2;
                }
            case "mousedown" or "mouseup":
                {
                    // a button pressed (at a point, or where the mouse is) and held: moves in between drag; mouseup lets
                    // it go where the mouse is. The left button unless another is named.
                    var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    int named = cmd == "mousedown" && parts.Length >= 2 ? 2 : 0;
                    int button = parts.Length == named + 1 ? parts[named].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 } : 0;
                    if (parts.Length < named || parts.Length > named + 1 || button < 0) return Bad(line, cmd, arg);
                    if (cmd == "mouseup") { Input.MouseUp(button); return 1; }
                    if (named == 0) { Input.MouseDown(button); return 1; }
                    if (!TryPoint(parts[0] + " " + parts[1], out p)) return Bad(line, cmd, arg);
                    Input.Move(p).MouseDown(button); return 1;
                }
            case "touch":
                {
                    var parts = arg.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
                    TouchPhase phase = default;
                    bool phaseOk = parts.Length == 3 && TryPhase(parts[1], out phase);
                    if (!phaseOk || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 0 || !TryPoint(parts[2], out p))
                        return Bad(line, cmd, arg);
                    // a finger that is not down cannot move or lift: say so, the script goes on
                    if (phase is not TouchPhase.Began && !Input.IsTouching(id)) Log.Warning($"Script line {line}: finger {id} is not down.");
                    Input.Touch(id, phase, p); return 1;
                }
            case "clickui":
                engine.MakeCurrent();
                var c = UiSystem.CenterOf(arg);
                if (c == null) { Log.Warning($"Script line {line}: no active UI element named '{arg}' to click."); return 0; }
                Input.Click(c.Value); return 2;
            case "type":
                Input.Type(Unescape(arg)); return 1;
            case "screenshot":
                if (arg.Length == 0) return Bad(line, cmd, arg);
                ScreenshotRequests.Add(arg); return 1;
            case "state":
                if (arg.Length == 0) return Bad(line, cmd, arg);
                StateRequests.Add(arg); return 1;
            case "waitfile":
                // waits (frame by frame) until a file exists: lets an outside tool (xdotool) finish first
                if (arg.Length == 0) return Bad(line, cmd, arg);
                if (!File.Exists(arg)) { next--; return 1; }
                return 0;
            case "waitscene":
                // waits (frame by frame) until the named scene is the active one
                if (arg.Length == 0) return Bad(line, cmd, arg);
                if (engine.Scenes.ActiveName != arg) { next--; return 1; }
                return 0;
            case "waitchange":
                // waits (frame by frame) until the active text named NAME shows something else than when this
                // line was reached (e.g. a loading percentage starting to rise); no such text: skipped
                if (arg.Length == 0) return Bad(line, cmd, arg);
                engine.MakeCurrent();
                var text = ActiveText(engine, arg);
                if (text == null) { Log.Warning($"Script line {line}: no active text named '{arg}' to watch."); changeLine = -1; return 0; }
                if (changeLine != line) { changeLine = line; changeFrom = text; }
                if (text == changeFrom) { next--; return 1; }
                changeLine = -1;
                return 0;
            case "closead":
                // waits until the advert overlay may be closed, then clicks its Close button like a player: an
                // interstitial once the button is live, a rewarded advert once it has run to its end; no overlay: no-op
                var ads = Platform.Services.AdService.Instance;
                if (ads == null || ads.Overlay == Platform.Services.AdOverlay.None) return 0;
                if ((ads.Overlay == Platform.Services.AdOverlay.Interstitial && ads.CanClose) || ads.RewardEarned)
                {
                    var b = AdLayout.CloseButton(Platform.Rendering.Screen.Width, Platform.Rendering.Screen.Height);
                    Input.Click(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
                    return 2;
                }
                next--; return 1;
            case "waitui":
                {
                    var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    int limit = 600;
                    if (parts.Length is < 1 or > 2 || (parts.Length == 2 &&
                        (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out limit) || limit < 0)))
                        return Bad(line, cmd, arg);
                    engine.MakeCurrent();
                    if (UiSystem.CenterOf(parts[0]) != null) { waitedFrames = 0; return 0; }
                    if (waitedFrames >= limit)
                    {
                        Log.Warning($"Script line {line}: '{parts[0]}' did not show within {limit} frames.");
                        waitedFrames = 0;
                        return 0;
                    }
                    waitedFrames++;
                    next--;
                    return 1;
                }
            case "quit":
                QuitRequested = true; next = commands.Count; return 1;
            default:
                // commands the game adds (the test teleport)
                if (ScriptCommands.TryGet(cmd, out var extra)) { engine.MakeCurrent(); return extra(line, arg); }
                Log.Warning($"Script line {line}: unknown command '{cmd}' skipped.");
                return 0;
        }
    }

    int changeLine = -1;
    string? changeFrom;

    static string? ActiveText(GameEngine engine, string name)
    {
        foreach (var o in engine.Registry.AllNamed(name))
        {
            if (!o.ActiveInHierarchy) continue;
            var t = o.GetComponent<UiText>();
            if (t != null) return t.Shown;
        }
        return null;
    }

    static int Bad(int line, string cmd, string arg)
    {
        Log.Warning($"Script line {line}: '{cmd} {arg}' not understood, skipped.");
        return 0;
    }

    static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\b", "\b").Replace("\\s", " ");

    public static bool TryKey(string name, out Key k)
    {
        k = Key.None;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        if (name.Length == 1 && char.IsLetter(name[0])) name = name.ToUpperInvariant();
        var alias = name.ToLowerInvariant() switch
        {
            "return" => "Enter",
            "esc" => "Escape",
            "up" => "UpArrow",
            "down" => "DownArrow",
            "left" => "LeftArrow",
            "right" => "RightArrow",
            "shift" => "LeftShift",
            "ctrl" or "control" => "LeftControl",
            "alt" => "LeftAlt",
            _ => name,
        };
        return Enum.TryParse(alias, true, out k) && k > Key.None && k < Key.Count;
    }

    static bool TryPhase(string word, out TouchPhase phase)
    {
        switch (word.ToLowerInvariant())
        {
            case "began" or "down": phase = TouchPhase.Began; return true;
            case "moved" or "move": phase = TouchPhase.Moved; return true;
            case "ended" or "up": phase = TouchPhase.Ended; return true;
            case "canceled" or "cancelled": phase = TouchPhase.Canceled; return true;
            default: phase = default; return false;
        }
    }

    static bool TryPoint(string arg, out Vector2 p)
    {
        p = default;
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        p = new Vector2(x, y);
        return true;
    }
}
