using System.Text;
using Platform.Engine;
using Platform.Storage;

namespace Platform.Input;

/// <summary>
/// A named thing the player does (jump, fire, pause), bound to keys, mouse buttons and gamepad buttons. The defaults
/// are what the game ships with; the bindings are what the player uses now (rebinding edits them and nothing else).
/// </summary>
public sealed class InputAction
{
    public string Name { get; }
    /// <summary>A short text for hints and the key list ("Jump").</summary>
    public string Label { get; set; }
    public readonly List<Key> Keys = new(2);
    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public readonly List<int> MouseButtons = new(1);
    public readonly List<PadButton> PadButtons = new(1);
    readonly Key[] defaultKeys;
    readonly int[] defaultMouse;
    readonly PadButton[] defaultPad;

    internal InputAction(string name, string label, Key[] keys, int[] mouse, PadButton[] pad)
    {
        Name = name; Label = label;
        defaultKeys = keys; defaultMouse = mouse; defaultPad = pad;
        ResetToDefaults();
    }

    public IReadOnlyList<Key> DefaultKeys => defaultKeys;
    public IReadOnlyList<int> DefaultMouseButtons => defaultMouse;
    public IReadOnlyList<PadButton> DefaultPadButtons => defaultPad;

    /// <summary>The first key bound, or <see cref="Key.None"/>.</summary>
    public Key PrimaryKey => Keys.Count > 0 ? Keys[0] : Key.None;

    public void ResetToDefaults()
    {
        Keys.Clear(); Keys.AddRange(defaultKeys);
        MouseButtons.Clear(); MouseButtons.AddRange(defaultMouse);
        PadButtons.Clear(); PadButtons.AddRange(defaultPad);
    }

    /// <summary>The bound keys as the player reads them ("W / Up"), or "-" when nothing is bound.</summary>
    public string KeyText()
    {
        // both shift keys read "Shift": each name is listed once
        var names = new List<string>(Keys.Count + MouseButtons.Count);
        foreach (var k in Keys) { var n = KeyNames.Short(k); if (!names.Contains(n)) names.Add(n); }
        foreach (var b in MouseButtons) names.Add(b switch { 0 => "Left mouse", 1 => "Right mouse", _ => "Middle mouse" });
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    // stored as "K:W,K:UpArrow,M:0,P:South"
    internal string Serialise()
    {
        var sb = new StringBuilder();
        foreach (var k in Keys) sb.Append(sb.Length > 0 ? "," : "").Append("K:").Append(k);
        foreach (var b in MouseButtons) sb.Append(sb.Length > 0 ? "," : "").Append("M:").Append(b);
        foreach (var p in PadButtons) sb.Append(sb.Length > 0 ? "," : "").Append("P:").Append(p);
        return sb.ToString();
    }

    /// <summary>Reads a stored binding; false (bindings untouched) when any entry is unreadable.</summary>
    internal bool TryParse(string text)
    {
        var keys = new List<Key>(); var mouse = new List<int>(); var pad = new List<PadButton>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.Length < 3 || raw[1] != ':') return false;
            var v = raw[2..];
            switch (raw[0])
            {
                case 'K' when Enum.TryParse<Key>(v, out var k) && k is > Key.None and < Key.Count: keys.Add(k); break;
                case 'M' when int.TryParse(v, out var b) && b is >= 0 and < 3: mouse.Add(b); break;
                case 'P' when Enum.TryParse<PadButton>(v, out var p) && p is >= 0 and < PadButton.Count: pad.Add(p); break;
                default: return false;
            }
        }
        Keys.Clear(); Keys.AddRange(keys);
        MouseButtons.Clear(); MouseButtons.AddRange(mouse);
        PadButtons.Clear(); PadButtons.AddRange(pad);
        return true;
    }
}

/// <summary>
/// The table of input actions of one engine, in the order they were defined (the order of the key list). The game
/// defines its actions once; the player's bindings are kept in the preference store under "Input." + name.
/// </summary>
public sealed class InputActionTable
{
    public const string PrefPrefix = "Input.";
    readonly List<InputAction> ordered = new();
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> unknownLogged = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> All => ordered;
    public int Count => ordered.Count;
    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>Defines an action with its defaults; defining a name again returns the action already there.</summary>
    public InputAction Define(string name, string label, Key[]? keys = null, int[]? mouseButtons = null, PadButton[]? padButtons = null)
    {
        if (byName.TryGetValue(name, out var had)) return had;
        var a = new InputAction(name, label, keys ?? Array.Empty<Key>(), mouseButtons ?? Array.Empty<int>(), padButtons ?? Array.Empty<PadButton>());
        ordered.Add(a); byName[name] = a;
        return a;
    }

    /// <summary>The action of that name, or null (logged once per name).</summary>
    public InputAction? Find(string name)
    {
        if (byName.TryGetValue(name, out var a)) return a;
        if (unknownLogged.Add(name ?? "")) Log.Error($"Input action '{name}' is not defined.");
        return null;
    }

    /// <summary>Applies the bindings stored in the preferences; an unreadable entry is logged and its defaults kept.</summary>
    public void Load(PreferenceStore store)
    {
        foreach (var a in ordered)
        {
            string key = PrefPrefix + a.Name;
            if (!store.HasKey(key)) continue;
            var text = store.GetString(key, "");
            if (!a.TryParse(text))
            {
                Log.Warning($"Stored binding of input action '{a.Name}' ('{text}') is not readable; its default keys are used.");
                a.ResetToDefaults();
            }
        }
    }

    /// <summary>Binds an action to new keys (and keeps its buttons), storing the change in the preferences.</summary>
    public bool Rebind(string name, PreferenceStore store, params Key[] keys)
    {
        var a = Find(name);
        if (a == null) return false;
        a.Keys.Clear();
        foreach (var k in keys) if (k is > Key.None and < Key.Count) a.Keys.Add(k);
        store.SetString(PrefPrefix + a.Name, a.Serialise());
        return true;
    }

    /// <summary>Binds an action to new pad buttons (and keeps its keys and mouse buttons), storing the change.</summary>
    public bool RebindPad(string name, PreferenceStore store, params PadButton[] buttons)
    {
        var a = Find(name);
        if (a == null) return false;
        a.PadButtons.Clear();
        foreach (var b in buttons) if (b is >= 0 and < PadButton.Count) a.PadButtons.Add(b);
        store.SetString(PrefPrefix + a.Name, a.Serialise());
        return true;
    }

    /// <summary>Back to the shipped bindings; the stored ones are deleted.</summary>
    public void ResetToDefaults(PreferenceStore store)
    {
        foreach (var a in ordered) { a.ResetToDefaults(); store.DeleteKey(PrefPrefix + a.Name); }
    }

    /// <summary>The stored form of an action's bindings (what <see cref="Rebind"/> writes).</summary>
    public static string StoredForm(InputAction a) => a.Serialise();
}

/// <summary>Short key names for hints ("Esc", "Space", "7").</summary>
public static class KeyNames
{
    // each name is made once: hints ask for them on every boarding, and the runtime's own enum-name cache can be
    // let go by a collection and rebuilt (some kilobytes) on the next call
    static readonly Dictionary<Key, string> made = new();

    public static string Short(Key k)
    {
        if (!made.TryGetValue(k, out var name)) made[k] = name = Make(k);
        return name;
    }

    static string Make(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (k - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.KeypadEnter => "Num Enter",
        _ => k.ToString(),
    };
}
