using Platform.Engine;
using Platform.Input;

namespace Platform.Ui;

/// <summary>
/// Put on a panel that covers what is behind it (a save panel, a pause panel, a card): while it is shown it owns
/// the keyboard, so only the shortcuts inside it act and the game behind it reads no keys. The panel opened last
/// is on top of the focus stack.
/// </summary>
public sealed class FocusScope : Component
{
    public override void OnEnable() => UiSystem.Of(GameEngine.Current).PushFocus(this);
    public override void OnDisable() => UiSystem.Of(GameEngine.Current).PopFocus(this);
    public override void OnRemove() => UiSystem.Of(GameEngine.Current).PopFocus(this);
}

/// <summary>
/// A keyboard (or gamepad) shortcut for the control on its object, read through an input action. When the action
/// goes down the control is pressed and held while the key stays down (its pointer-down and pointer-up handlers
/// hear a pointer with id <see cref="UiSystem.KeyPointerId"/>); a button is clicked when the key goes down.
/// </summary>
public sealed class KeyShortcut : Component
{
    /// <summary>The input action's name.</summary>
    public string Action = "";
    /// <summary>The shortcut is off while any of these is shown (a panel that covers the control).</summary>
    public List<SceneObject?> SkipWhileActive = new();
    /// <summary>Whether the key works while the game stands still (the buttons of the pause and end panels).</summary>
    public bool WorksWhilePaused;

    [NotCopied] internal InputAction? resolved;
    [NotCopied] internal string resolvedName = "";
    [NotCopied] internal Key heldKey;

    /// <summary>Whether a key holds the control pressed now.</summary>
    public bool IsHeld => heldKey != Key.None;

    public override void OnEnable() => UiSystem.Of(GameEngine.Current).AddShortcut(this);
    public override void OnDisable() => UiSystem.Of(GameEngine.Current).RemoveShortcut(this);
    public override void OnRemove() => UiSystem.Of(GameEngine.Current).RemoveShortcut(this);

    internal InputAction? ResolveAction(InputActionTable table)
    {
        if (resolved != null && resolvedName == Action) return resolved;
        resolvedName = Action;
        resolved = string.IsNullOrEmpty(Action) ? null : table.Find(Action);
        return resolved;
    }
}

public sealed partial class UiSystem
{
    readonly List<FocusScope> focus = new(4);
    readonly List<KeyShortcut> shortcuts = new(64);
    KeyShortcut[] shortcutRun = new KeyShortcut[64];
    // one control per key and frame: the first shortcut that acts takes the key
    readonly int[] keyUsedFrame = new int[(int)Key.Count];
    int frame;
    readonly Func<bool> keyboardGate;

    /// <summary>The panel that owns the keyboard now (the topmost open focus scope), or null.</summary>
    public SceneObject? KeyboardOwner
    {
        get
        {
            for (int i = focus.Count - 1; i >= 0; i--)
                if (focus[i].Exists() && focus[i].SceneObject.ActiveInHierarchy) return focus[i].SceneObject;
            return null;
        }
    }

    /// <summary>True while an advert card or a focus scope owns the keyboard.</summary>
    public bool KeyboardCapturedNow => AdvertOpen || KeyboardOwner != null;

    /// <summary>Whether keys may reach this object: nothing owns the keyboard, or the owner contains it. An open
    /// advert owns the keyboard over every panel.</summary>
    public bool OwnsKeyboard(SceneObject o)
    {
        if (AdvertOpen) return false;
        var owner = KeyboardOwner;
        return owner == null || o.Transform.IsChildOf(owner.Transform);
    }

    internal void PushFocus(FocusScope s) { focus.Remove(s); focus.Add(s); }
    internal void PopFocus(FocusScope s) => focus.Remove(s);

    internal void AddShortcut(KeyShortcut k)
    {
        if (shortcuts.Contains(k)) return;
        shortcuts.Add(k);
        if (shortcutRun.Length < shortcuts.Count) shortcutRun = new KeyShortcut[shortcuts.Count * 2];
    }

    internal void RemoveShortcut(KeyShortcut k)
    {
        if (!shortcuts.Remove(k)) return;
        if (k.heldKey != Key.None) LetGo(k);
    }

    void RouteShortcuts(InputSystem input)
    {
        int n = shortcuts.Count;
        if (n == 0) return;
        shortcuts.CopyTo(shortcutRun);
        var table = input.Actions;
        for (int i = 0; i < n; i++)
        {
            var k = shortcutRun[i];
            shortcutRun[i] = null!;
            if (!k.Exists() || !k.IsActiveAndEnabled) continue;
            if (k.heldKey != Key.None)
            {
                if (!input.RawKey(k.heldKey)) LetGo(k);
                continue;
            }
            var action = k.ResolveAction(table);
            if (action == null || !input.ActionDown(action, raw: true, mouse: false)) continue;
            Act(k, action, input);
        }
    }

    void Act(KeyShortcut k, InputAction action, InputSystem input)
    {
        if (Time.TimeScale == 0 && !k.WorksWhilePaused) return;
        if (!OwnsKeyboard(k.SceneObject)) return;
        for (int i = 0; i < k.SkipWhileActive.Count; i++)
            if (k.SkipWhileActive[i].Exists() && k.SkipWhileActive[i]!.ActiveInHierarchy) return;
        var key = input.KeyDownOf(action);
        if (key != Key.None && keyUsedFrame[(int)key] == frame) return;
        var selectable = k.GetComponent<Selectable>();
        if (selectable != null && (!selectable.IsActiveAndEnabled || !selectable.IsInteractable())) return;
        if (key != Key.None) keyUsedFrame[(int)key] = frame;
        // the key stands in for a pointer on the control: down now, up when the key is let go
        if (key != Key.None)
        {
            k.heldKey = key;
            Fill(KeyPointerId(key), 0, CenterOf(k.SceneObject), default, k.SceneObject);
            ev.PressedObject = k.SceneObject;
            Handler<IPointerDownHandler>(k.SceneObject, out _)?.OnPointerDown(ev);
        }
        if (selectable is Button b) b.Press();
    }

    void LetGo(KeyShortcut k)
    {
        var key = k.heldKey;
        k.heldKey = Key.None;
        if (!k.Exists()) return;
        Fill(KeyPointerId(key), 0, CenterOf(k.SceneObject), default, k.SceneObject);
        ev.PressedObject = k.SceneObject;
        Handler<IPointerUpHandler>(k.SceneObject, out _)?.OnPointerUp(ev);
    }

    static System.Numerics.Vector2 CenterOf(SceneObject o) => o.GetComponent<UiRect>() is { } r ? r.ScreenRect.Center : default;
}
