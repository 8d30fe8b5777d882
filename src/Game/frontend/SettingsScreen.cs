/*
 * Builds a hidden settings panel in code and wires its controls to GameSettings, which holds the
 * values. Build returns a SettingsScreenState, whose Open and Close show and hide the panel and
 * whose Refresh rewrites the size, frame cap and binding labels. A rebind starts in BeginRebind,
 * is picked up by OnUpdate on a later frame, and ends in TryRebind or TryRebindPad, which ask
 * Clash or PadClash before changing GameInput. Rebindable, KeyLabels and PadLabels share one
 * index, so an action's position must be the same in all three.
 */
using System.Numerics;
using OpenCity.Persistence;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.Ui;

namespace OpenCity.Frontend;

/// <summary>
/// The settings screen, the same from the main menu and from pause: display, sound, mouse and camera, and the key
/// bindings with rebinding. It covers what is behind it and owns the keyboard while open; every change is stored
/// and applied at once.
/// </summary>
public static class SettingsScreen
{
    public const string Panel = "GameSettingsPanel", Title = "GameSettingsTitle", DoneButton = "GameSettingsClose", ResetButton = "GameSettingsResetKeys";
    public const string SizeButton = "GameSettings_Size", FrameCapButton = "GameSettings_FrameCap", FullScreenToggle = "GameSettings_FullScreen",
        VSyncToggle = "GameSettings_VSync", MusicSlider = "GameSettings_Music", EffectsSlider = "GameSettings_Effects",
        SensitivitySlider = "GameSettings_Sensitivity", InvertToggle = "GameSettings_InvertLook", FovSlider = "GameSettings_Fov",
        AdvertsToggle = "GameSettings_FullAdverts", ShadowsToggle = "GameSettings_Shadows", AntiAliasingToggle = "GameSettings_AntiAliasing", Message = "GameSettingsMessage";
    /// <summary>The rebinding button of an action is this prefix and the action's name with spaces as underscores
    /// ("GameSettings_Key_jump").</summary>
    public const string KeyPrefix = "GameSettings_Key_";

    public static string KeyButtonName(string action) => KeyPrefix + action.Replace(' ', '_');

    /// <summary>The actions the player can rebind, in the list's order.</summary>
    public static readonly string[] Rebindable =
    {
        GameInput.MoveForward, GameInput.MoveBack, GameInput.MoveLeft, GameInput.MoveRight, GameInput.Run, GameInput.Jump,
        GameInput.LookLeft, GameInput.LookRight, GameInput.GetInOut, GameInput.Fly, GameInput.Hook, GameInput.Fire,
        GameInput.Climb, GameInput.Sink, GameInput.ControlScheme, GameInput.Menu, GameInput.Pause,
    };

    /// <summary>The modes of play: two actions of one mode may not share a key (a vehicle's keys may repeat the
    /// ones on foot, the game reads only one mode at a time).</summary>
    public static readonly (string Mode, string[] Actions)[] Modes =
    {
        ("on foot", new[] { GameInput.MoveForward, GameInput.MoveBack, GameInput.MoveLeft, GameInput.MoveRight, GameInput.Run, GameInput.Jump,
            GameInput.LookLeft, GameInput.LookRight, GameInput.GetInOut, GameInput.Fly, GameInput.Hook, GameInput.Fire, GameInput.Aim,
            GameInput.Dance1, GameInput.Dance2, GameInput.Dance3, GameInput.Menu, GameInput.Pause, GameInput.MapToggle }),
        ("in a vehicle", new[] { GameInput.MoveForward, GameInput.MoveBack, GameInput.MoveLeft, GameInput.MoveRight, GameInput.GetInOut,
            GameInput.Climb, GameInput.Sink, GameInput.ControlScheme, GameInput.Fire, GameInput.Pause, GameInput.MapToggle }),
    };

    /// <summary>Why the pad button may not go to the action (another action of one of its modes has it), or null.</summary>
    public static string? PadClash(string action, PadButton button)
    {
        // Works as Clash does, but compares pad buttons. The first clash found is returned as a
        // sentence for the player, and the caller adds what to do next.
        var t = GameInput.Install();
        foreach (var (mode, actions) in Modes)
        {
            if (Array.IndexOf(actions, action) < 0) continue;
            foreach (var other in actions)
            {
                if (other == action) continue;
                var a = t.Find(other);
                if (a != null && a.PadButtons.Contains(button)) return $"Pad {PadName(button)} is already used for \"{a.Label}\" {mode}.";
            }
        }
        return null;
    }

    /// <summary>Why the key may not go to the action (another action of one of its modes has it), or null.</summary>
    public static string? Clash(string action, Key key)
    {
        // An action in both modes, such as MoveForward, is checked against both lists, while Climb
        // is only compared with vehicle actions and so may share a key with Jump. Aim, the dances
        // and MapToggle are not in Rebindable but are in Modes, so their keys are still refused to
        // other actions.
        var t = GameInput.Install();
        foreach (var (mode, actions) in Modes)
        {
            if (Array.IndexOf(actions, action) < 0) continue;
            foreach (var other in actions)
            {
                // The action's own keys are no clash, so pressing a key it already has is
                // accepted.
                if (other == action) continue;
                var a = t.Find(other);
                if (a != null && a.Keys.Contains(key)) return $"{KeyNames.Short(key)} is already used for \"{a.Label}\" {mode}.";
            }
        }
        return null;
    }

    /// <summary>Builds the screen (hidden) under a canvas; <paramref name="onClose"/> runs when it closes.</summary>
    public static SettingsScreenState Build(Transform parent, Action? onClose = null)
    {
        GameInput.Install();
        var panel = UiKit.Fill(parent, Panel, UiStyle.Dim);
        panel.AddComponent<FocusScope>();
        // The state component is added before the controls because their handlers are bound to its
        // methods.
        var state = panel.AddComponent<SettingsScreenState>();
        state.OnClosed = onClose;
        var card = UiKit.Panel(panel.Transform, "GameSettingsCard", UiKit.Centre, Vector2.Zero, new Vector2(1760, 1000), UiStyle.Window, pivot: UiKit.Centre).Transform;
        UiKit.Text(card, Title, "SETTINGS", UiKit.TopCentre, new Vector2(0, 24), new Vector2(900, 80), UiStyle.TitleSize, bold: true, color: UiStyle.Gold, pivot: UiKit.TopCentre);

        // left: display, sound, view
        float x = 60, y = 120, w = 760, row = 68;
        // The blank label is filled by the Refresh at the end of Build, which needs state.Size to
        // be set by then. If the button has no "Label" child, state.Size is null and Refresh skips
        // it.
        var size = UiKit.Button(card, SizeButton, " ", UiKit.TopLeft, new Vector2(x + 380, y), new Vector2(380, 62), UiStyle.Grey, state.NextSize, fontSize: 30);
        UiKit.Text(card, "SizeLabel", "Window size", UiKit.TopLeft, new Vector2(x + 20, y), new Vector2(340, 62), UiStyle.BodySize, TextAnchor.MiddleLeft);
        state.Size = size.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
        y += row;
        var fs = UiKit.Toggle(card, FullScreenToggle, "Full screen (F11)", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.FullScreen);
        // The display toggles save right after each change. The slider, look and advert handlers
        // below make no Prefs.Save call of their own; Close makes one for the whole screen.
        fs.OnValueChanged.AddListener(on => { GameSettings.SetFullScreen(on); Prefs.Save(); });
        // This toggle is kept in the state because Open has to set it again from the real screen
        // mode.
        state.FullScreen = fs;
        y += row;
        var vs = UiKit.Toggle(card, VSyncToggle, "Vertical sync", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.VSync);
        vs.OnValueChanged.AddListener(on => { GameSettings.SetVSync(on); Prefs.Save(); });
        y += row;
        var cap = UiKit.Button(card, FrameCapButton, " ", UiKit.TopLeft, new Vector2(x + 380, y), new Vector2(380, 62), UiStyle.Grey, state.NextFrameCap, fontSize: 30);
        UiKit.Text(card, "FrameCapLabel", "Frame cap", UiKit.TopLeft, new Vector2(x + 20, y), new Vector2(340, 62), UiStyle.BodySize, TextAnchor.MiddleLeft);
        state.FrameCap = cap.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
        y += row;
        var shadows = UiKit.Toggle(card, ShadowsToggle, "Shadows", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.Shadows);
        shadows.OnValueChanged.AddListener(on => { GameSettings.SetShadows(on); Prefs.Save(); });
        y += row;
        var aa = UiKit.Toggle(card, AntiAliasingToggle, "Smooth edges", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.AntiAliasing);
        aa.OnValueChanged.AddListener(on => { GameSettings.SetAntiAliasing(on); Prefs.Save(); });
        y += row;
        // The slider runs from 0 to 1 and only the readout is in percent: 0.456 shows as 46%.
        var music = Range(card, MusicSlider, "Music", x, y, w, 0, 1, GameSettings.Music, v => $"{MathF.Round(v * 100)}%");
        // The value is stored first because ApplyVolumes takes no argument and reads it back from
        // GameSettings.
        music.OnValueChanged.AddListener(v => { GameSettings.SetMusic(v); state.ApplyVolumes(); });
        y += row;
        var fx = Range(card, EffectsSlider, "Sound effects", x, y, w, 0, 1, GameSettings.Effects, v => $"{MathF.Round(v * 100)}%");
        fx.OnValueChanged.AddListener(v => { GameSettings.SetEffects(v); state.ApplyVolumes(); });
        y += row;
        var sens = Range(card, SensitivitySlider, "Mouse sensitivity", x, y, w, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, GameSettings.MouseSensitivity, v => $"{v:0.0}x");
        sens.OnValueChanged.AddListener(GameSettings.SetMouseSensitivity);
        y += row;
        var inv = UiKit.Toggle(card, InvertToggle, "Invert look", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.InvertLook);
        inv.OnValueChanged.AddListener(GameSettings.SetInvertLook);
        y += row;
        var fov = Range(card, FovSlider, "Field of view", x, y, w, GameSettings.MinFov, GameSettings.MaxFov, GameSettings.FieldOfView, v => $"{MathF.Round(v)}\u00b0");
        fov.WholeNumbers = true;
        fov.OnValueChanged.AddListener(GameSettings.SetFieldOfView);
        y += row;
        var ads = UiKit.Toggle(card, AdvertsToggle, "Every advert (for testing)", UiKit.TopLeft, new Vector2(x, y), w, GameSettings.FullAdverts);
        ads.OnValueChanged.AddListener(GameSettings.SetFullAdverts);

        // right: the bindings, key and pad
        float bx = 900, by = 120, bw = 800, brow = 38;
        UiKit.Text(card, "BindingsHeading", "Controls: click a key to change it", UiKit.TopLeft, new Vector2(bx, by - 8), new Vector2(bw, 44), UiStyle.HintSize, TextAnchor.MiddleLeft, true, UiStyle.TextDim);
        by += 44;
        state.KeyLabels = new UiText?[Rebindable.Length];
        state.PadLabels = new UiText?[Rebindable.Length];
        for (int i = 0; i < Rebindable.Length; i++)
        {
            // Declared inside the loop so that each button's handler captures its own action. A
            // handler that used i instead would see its final value, one past the end of the list.
            var name = Rebindable[i];
            var a = GameInput.Install().Find(name);
            // The 17 rows start at 164 and step by 38, so the last begins at 772 on a card 1000
            // high, with the message and buttons below. Adding actions may call for a smaller
            // step.
            float ry = by + i * brow;
            // An action that Find does not know still gets a row, with its raw name as the label
            // and no pad text.
            UiKit.Text(card, "BindingLabel_" + i, a?.Label ?? name, UiKit.TopLeft, new Vector2(bx, ry), new Vector2(330, brow - 4), UiStyle.SmallSize, TextAnchor.MiddleLeft);
            var kb = UiKit.Button(card, KeyButtonName(name), " ", UiKit.TopLeft, new Vector2(bx + 340, ry), new Vector2(260, brow - 6), UiStyle.CardLight, () => state.BeginRebind(name), fontSize: 24, highlight: false);
            state.KeyLabels[i] = kb.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
            state.PadLabels[i] = UiKit.Text(card, "BindingPad_" + i, a != null ? PadText(a) : "", UiKit.TopLeft, new Vector2(bx + 612, ry), new Vector2(190, brow - 4), UiStyle.SmallSize, TextAnchor.MiddleLeft, color: UiStyle.TextDim);
        }
        state.MessageText = UiKit.Text(card, Message, "", UiKit.BottomLeft, new Vector2(bx, -136), new Vector2(bw, 60), UiStyle.SmallSize, TextAnchor.MiddleLeft, true, UiStyle.Gold);
        UiKit.Button(card, ResetButton, "Reset controls", UiKit.BottomLeft, new Vector2(bx, -40), new Vector2(360, 84), UiStyle.Grey, state.ResetKeys, fontSize: 32, pivot: UiKit.BottomLeft);
        UiKit.Button(card, DoneButton, "Done [Esc]", UiKit.BottomRight, new Vector2(-60, -40), new Vector2(360, 84), UiStyle.Green, state.Close, fontSize: 34, pivot: UiKit.BottomRight);
        // Fills the blank button labels, so it must come after the label references and arrays are
        // set.
        state.Refresh();
        panel.SetActive(false);
        return state;
    }

    public static string PadText(InputAction a)
    {
        // With no pad button the result is empty rather than a lone "Pad ". Two buttons, South and
        // Start, give "Pad A / Start".
        if (a.PadButtons.Count == 0) return "";
        var sb = new System.Text.StringBuilder("Pad ");
        for (int i = 0; i < a.PadButtons.Count; i++) { if (i > 0) sb.Append(" / "); sb.Append(PadName(a.PadButtons[i])); }
        return sb.ToString();
    }

    /// <summary>
    /// The last case takes every value not listed above it, so a button added to the enum needs its
    /// own case or it will be shown as "D-pad right".
    /// </summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.Start => "Start",
        PadButton.Back => "Back",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        _ => "D-pad right",
    };

    static Slider Range(Transform card, string name, string label, float x, float y, float w, float min, float max, float value, Func<float, string> show)
    {
        UiKit.Text(card, name + "Label", label, UiKit.TopLeft, new Vector2(x + 20, y), new Vector2(340, 62), UiStyle.BodySize, TextAnchor.MiddleLeft);
        var s = UiKit.Slider(card, name, UiKit.TopLeft, new Vector2(x + 380, y + 16), new Vector2(260, 30), UiStyle.Accent, inset: 0);
        s.MinValue = min; s.MaxValue = max;
        // Set without notifying, so building the screen does not count as a change by the player;
        // the readout therefore gets its first text directly from show(value).
        s.SetValueWithoutNotify(value);
        var readout = UiKit.Text(card, name + "Value", show(value), UiKit.TopLeft, new Vector2(x + 660, y), new Vector2(110, 62), UiStyle.BodySize, TextAnchor.MiddleRight, true, UiStyle.TextDim);
        // The readout's listener is added here and the caller adds the one that stores the value,
        // so each slider has two independent listeners.
        s.OnValueChanged.AddListener(v => readout.Text = show(v));
        return s;
    }
}

/// <summary>The open settings screen: shows the values, runs rebinding (the next key pressed), closes.</summary>
public sealed class SettingsScreenState : Component
{
    public UiText? Size, FrameCap, MessageText;
    public Toggle? FullScreen;
    public UiText?[] KeyLabels = Array.Empty<UiText?>(), PadLabels = Array.Empty<UiText?>();
    public Action? OnClosed;
    /// <summary>
    /// Not null exactly while the screen waits for a key or button. NavigationSuspended is switched
    /// along with it, so code that clears this field during a rebind must also lift the suspension.
    /// </summary>
    string? rebinding;
    /// <summary>
    /// The frame in which the rebind began; OnUpdate ignores input until a later one.
    /// </summary>
    int rebindFrom;

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? Rebinding => rebinding;

    public void Open()
    {
        SceneObject.SetActive(true);
        rebinding = null;
        if (MessageText != null) MessageText.Text = "";
        // The mode may have changed while the screen was closed, so it is read from Screen.
        // Setting it without notifying keeps the toggle's listener from applying and saving it
        // again.
        if (FullScreen != null) FullScreen.SetIsOnWithoutNotify(Screen.FullScreen);
        Refresh();
    }

    public void Close()
    {
        // While a rebind is waiting, the first close only cancels it and leaves the screen open; a
        // second one closes it.
        if (rebinding != null) { CancelRebind(); return; }
        FrontendCommon.Click();
        Prefs.Save();
        SceneObject.SetActive(false);
        // Runs last, when the settings are saved and the panel is already hidden, so the callback
        // can show another screen.
        OnClosed?.Invoke();
    }

    public void Refresh()
    {
        // A requested size of 0 or less means none was asked for, and the actual screen size is
        // shown instead.
        int w = Screen.RequestedWidth > 0 ? Screen.RequestedWidth : Screen.Width, h = Screen.RequestedHeight > 0 ? Screen.RequestedHeight : Screen.Height;
        if (Size != null) Size.Text = $"< {w} x {h} >";
        int cap = GameSettings.FrameCap;
        if (FrameCap != null) FrameCap.Text = cap == 0 ? "< No cap >" : $"< {cap} FPS >";
        var t = GameInput.Install();
        // Bounded by both lengths because the label arrays are empty until Build fills them.
        for (int i = 0; i < KeyLabels.Length && i < SettingsScreen.Rebindable.Length; i++)
        {
            var l = KeyLabels[i];
            if (l == null) continue;
            var name = SettingsScreen.Rebindable[i];
            // The waiting action shows the prompt in place of its key, so Refresh must run after
            // each change of rebinding. An unknown action shows "-".
            l.Text = name == rebinding ? "Press a key..." : t.Find(name)?.KeyText() ?? "-";
            if (i < PadLabels.Length && PadLabels[i] is { } p && t.Find(name) is { } a) p.Text = SettingsScreen.PadText(a);
        }
    }

    public void NextSize()
    {
        FrontendCommon.Click();
        var sizes = GameSettings.WindowSizes;
        int w = Screen.RequestedWidth > 0 ? Screen.RequestedWidth : Screen.Width;
        int i = 0;
        while (i < sizes.Length && sizes[i].Width != w) i++;
        // The current entry is found by width alone, and the remainder wraps the last one round to
        // the first: with four sizes, index 3 leads to 4 % 4 = 0.
        var next = sizes[(i + 1) % sizes.Length];
        GameSettings.SetWindowSize(next.Width, next.Height);
        Prefs.Save();
        Refresh();
    }

    public void NextFrameCap()
    {
        FrontendCommon.Click();
        var caps = GameSettings.FrameCaps;
        int i = Array.IndexOf(caps, GameSettings.FrameCap);
        // IndexOf gives -1 for a cap that is not in the list, and -1 + 1 = 0 then picks the first
        // entry.
        GameSettings.SetFrameCap(caps[(i + 1) % caps.Length]);
        Prefs.Save();
        Refresh();
    }

    public void ApplyVolumes()
    {
        var sm = SoundsManager.instance;
        // Without a sound manager there is nothing to adjust, but the slider's listener has
        // already stored the value.
        if (!sm.Exists()) return;
        if (sm.BG_Musics.Exists()) sm.BG_Musics!.Volume = GameSettings.Music;
        if (sm.Other_Musics.Exists()) sm.Other_Musics!.Volume = GameSettings.Effects;
    }

    public void BeginRebind(string action)
    {
        FrontendCommon.Click();
        rebinding = action;
        // The press that clicked this button can still count as new in this frame. A rebind begun
        // in frame 500 first reads input in frame 501, so that press is not taken as the binding.
        rebindFrom = Time.FrameCount;
        // Keeps keys that would move or press the focus, such as the arrows, free to be chosen as
        // bindings.
        UiSystem.Of(GameEngine.Current).NavigationSuspended = true;
        Say($"Press the new key or pad button for \"{GameInput.Install().Find(action)?.Label}\" (Esc cancels).");
        Refresh();
    }

    void CancelRebind()
    {
        rebinding = null;
        UiSystem.Of(GameEngine.Current).NavigationSuspended = false;
        Say("");
        Refresh();
    }

    public void ResetKeys()
    {
        FrontendCommon.Click();
        GameInput.Install().ResetToDefaults(Prefs.Store);
        Prefs.Save();
        Say("Controls are back to their defaults.");
        Refresh();
    }

    void Say(string s) { if (MessageText != null) MessageText.Text = s; }

    /// <summary>
    /// Covers the panel being switched off by something other than Close during a rebind; without
    /// it, navigation would stay suspended with no screen left to resume it. Close itself never
    /// hides the panel while a rebind is waiting.
    /// </summary>
    public override void OnDisable()
    {
        if (rebinding != null) { rebinding = null; UiSystem.Of(GameEngine.Current).NavigationSuspended = false; }
    }

    public override void OnUpdate()
    {
        if (rebinding == null || Time.FrameCount <= rebindFrom) return;
        var input = Input.System;
        // Tested before the loop, which would otherwise bind Escape like any other key.
        if (input.RawKeyDown(Key.Escape)) { CancelRebind(); return; }
        // Starts after Key.None. If several keys go down in one frame, the one with the lowest
        // enum value is taken and the rest are ignored.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.RawKeyDown(k)) continue;
            TryRebind(rebinding, k);
            return;
        }
        // a pad button pressed instead binds the pad (B cancels, as Escape does)
        if (input.GetPadButtonDown(PadButton.East)) { CancelRebind(); return; }
        // Reached only when no key went down in this frame, so the keyboard wins over the pad.
        // East has already cancelled above and cannot be bound here.
        for (var b = (PadButton)0; b < PadButton.Count; b++)
        {
            if (!input.GetPadButtonDown(b)) continue;
            TryRebindPad(rebinding, b);
            return;
        }
    }

    /// <summary>Gives the action the pad button unless another action of the same mode has it.</summary>
    public bool TryRebindPad(string action, PadButton button)
    {
        var clash = SettingsScreen.PadClash(action, button);
        // rebinding stays set after a refusal, so the next press is another try and the player
        // need not click the row again.
        if (clash != null) { Say(clash + " Choose another button."); return false; }
        GameInput.Install().RebindPad(action, Prefs.Store, button);
        Prefs.Save();
        // Cleared before Refresh, so that the row shows its key again instead of the prompt.
        rebinding = null;
        UiSystem.Of(GameEngine.Current).NavigationSuspended = false;
        Say($"\"{GameInput.Install().Find(action)?.Label}\" is now pad {SettingsScreen.PadName(button)}.");
        Refresh();
        return true;
    }

    /// <summary>Gives the action the key unless another action of the same mode has it (then says why).</summary>
    public bool TryRebind(string action, Key key)
    {
        var clash = SettingsScreen.Clash(action, key);
        // As with the pad, a refusal changes no binding and the screen goes on waiting for another
        // key.
        if (clash != null) { Say(clash + " Choose another key."); return false; }
        // the new key comes first; the action's other keys stay (W / Up becomes U / Up)
        var a = GameInput.Install().Find(action);
        var keys = new List<Key> { key };
        // Starts at 1 because the new key replaces the first one. The test against key avoids a
        // duplicate: for W / Up, pressing Up leaves just Up, and W is dropped.
        if (a != null) for (int i = 1; i < a.Keys.Count; i++) if (a.Keys[i] != key) keys.Add(a.Keys[i]);
        GameInput.Install().Rebind(action, Prefs.Store, keys.ToArray());
        Prefs.Save();
        rebinding = null;
        UiSystem.Of(GameEngine.Current).NavigationSuspended = false;
        // The label is looked up again by action name; if the action is unknown, the quotes are
        // left empty.
        Say($"\"{GameInput.Install().Find(action)?.Label}\" is now {KeyNames.Short(key)}.");
        Refresh();
        return true;
    }
}
