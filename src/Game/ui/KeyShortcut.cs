using System.Numerics;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Presses its button when a key goes down (the desktop's shortcut for an on-screen control).</summary>
public sealed class KeyShortcut : Component
{
    public Key key;
    public Key altKey;
    /// <summary>The shortcut is off while any of these is shown (a panel that covers the control).</summary>
    public List<SceneObject?> skipWhileActive = new();
    /// <summary>Whether the key works while the game stands still (the buttons of the pause and end panels).</summary>
    public bool worksWhilePaused;
    /// <summary>While this object is shown, only the shortcuts inside it act: a panel over the game (the save panel)
    /// takes the keyboard, so a key it shares with the HUD (Escape) is not also taken by the HUD. Set by
    /// <see cref="ModalKeys"/>.</summary>
    public static SceneObject? Modal;

    [NotCopied] Button? button;
    // one control per key and frame: the first shortcut that acts takes the key
    static readonly int[] usedFrame = new int[(int)Key.Count];
    static GameEngine? usedIn;

    public override void OnCreate() => button = GetComponent<Button>();

    public override void OnUpdate()
    {
        if (button == null) return;
        Key hit = Input.GetKeyDown(key) ? key : altKey != Key.None && Input.GetKeyDown(altKey) ? altKey : Key.None;
        if (hit == Key.None || (Time.TimeScale == 0 && !worksWhilePaused)) return;
        var modal = Modal;
        if (modal.Exists() && modal!.ActiveInHierarchy && !Transform.IsChildOf(modal.Transform)) return;
        if (usedIn != GameEngine.Current) { Array.Clear(usedFrame); usedIn = GameEngine.Current; }
        int frame = Time.FrameCount + 1;
        if (usedFrame[(int)hit] == frame) return;
        for (int i = 0; i < skipWhileActive.Count; i++)
            if (skipWhileActive[i].Exists() && skipWhileActive[i]!.ActiveInHierarchy) return;
        if (!button.IsActiveAndEnabled || !button.IsInteractable()) return;
        usedFrame[(int)hit] = frame;
        button.Press();
    }
}

/// <summary>Makes its object the keyboard's owner while it is shown (see <see cref="KeyShortcut.Modal"/>).</summary>
public sealed class ModalKeys : Component
{
    public override void OnEnable() => KeyShortcut.Modal = SceneObject;
    public override void OnDisable() { if (KeyShortcut.Modal == SceneObject) KeyShortcut.Modal = null; }
    public override void OnRemove() { if (KeyShortcut.Modal == SceneObject) KeyShortcut.Modal = null; }
}

/// <summary>Closes its object when its animation player is told to play "off" (the closing animation of a menu).</summary>
public sealed class CloseOnOffState : Component
{
    [NotCopied] Animator? animator;
    public override void OnCreate() => animator = GetComponent<Animator>();
    // opening again plays the opening state, so an "off" left from the last closing does not close it at once
    public override void OnEnable() { if (animator != null && animator.IsInState("off")) animator.Play("on"); }
    public override void OnUpdate()
    {
        if (animator == null || !animator.IsInState("off")) return;
        animator.Play("");
        SceneObject.SetActive(false);
    }
}
