/*
 * Checks how key shortcuts press UI controls and who owns the keyboard while panels or an advert
 * are open. A KeyShortcut on a control ties it to a named action, which the test must first define
 * with its keys; host.Input then sets keys and Tick runs the frame that acts on them. The tests
 * watch both ends: the clicks a control receives, and what the game itself can still read through
 * Input.Input.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class FocusTests
{
    /// <summary>
    /// Adds the shortcut to the button's own object, as the shortcut acts on the control it sits
    /// on. The action is looked up by name, so it has to match one passed to Actions.Define.
    /// </summary>
    static (Button Button, KeyShortcut Shortcut) ShortcutButton(string name, Transform parent, string action, Vector2 pos)
    {
        var b = UiFixture.Control<Button>(name, parent, pos, new Vector2(200, 100));
        var k = b.SceneObject.AddComponent<KeyShortcut>();
        k.Action = action;
        return (b, k);
    }

    /// <summary>
    /// A shortcut acts as a pointer that stays down as long as the key: down on the first frame, up
    /// after the release, with nothing repeated between.
    /// </summary>
    [Fact]
    public void AHeldKeyHoldsAControlPressed()
    {
        using var host = new HeadlessHost();
        Input.Input.Actions.Define("fire", "Fire", new[] { Key.F, Key.RightControl });
        Input.Input.Actions.Define("drive", "Drive", new[] { Key.W });
        var canvas = UiFixture.Canvas();
        var (fire, _) = ShortcutButton("Fire", canvas.Transform, "fire", Vector2.Zero);
        // a control that is not a button (an on-screen pedal) is held the same way
        var rec = UiFixture.Control<PointerRec>("Pedal", canvas.Transform, new Vector2(400, 0), new Vector2(200, 200));
        rec.SceneObject.AddComponent<KeyShortcut>().Action = "drive";
        int clicks = 0;
        fire.OnClick.AddListener(() => clicks++);

        host.Input.Hold(Key.F).Hold(Key.W);
        // Three frames, so that a shortcut which pressed again on every held frame would show up
        // as three clicks.
        host.Tick(3);
        Assert.True(fire.IsPressed);
        Assert.Equal(1, clicks); // a button is clicked once, when the key goes down
        // Each key has its own pointer id, which is how a handler can tell a key from a finger or
        // a mouse button.
        int id = UiSystem.KeyPointerId(Key.W);
        Assert.Equal(new[] { $"down {id} 0" }, rec.Heard);
        // F is still down when right Ctrl joins it, so the action is already held and the click
        // count stays at 1.
        host.Input.Hold(Key.RightControl); // a second key of the same action does not press again while held
        host.Tick();
        host.Input.Release(Key.F).Release(Key.W);
        host.Tick();
        Assert.False(fire.IsPressed);
        // The pedal hears no click event, only down and up.
        Assert.Equal(new[] { $"down {id} 0", $"up {id} 0" }, rec.Heard);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Three buttons share Escape: one on the bare canvas and one in each of two FocusScope panels.
    /// The card is created after the panel under the same parent, so it lies on top and owns the
    /// keyboard first.
    /// </summary>
    [Fact]
    public void TheTopmostOpenPanelOwnsTheKeyboard()
    {
        using var host = new HeadlessHost();
        Input.Input.Actions.Define("close", "Close", new[] { Key.Escape });
        var canvas = UiFixture.Canvas();
        var (hud, _) = ShortcutButton("HudPause", canvas.Transform, "close", new Vector2(-500, 0));
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<FocusScope>();
        var (inPanel, _) = ShortcutButton("PanelClose", panel.Transform, "close", Vector2.Zero);
        var card = new SceneObject("Card", canvas.Transform);
        card.AddComponent<UiRect>().Stretch();
        card.AddComponent<FocusScope>();
        var (inCard, _) = ShortcutButton("CardClose", card.Transform, "close", new Vector2(500, 0));
        var clicked = new List<string>();
        hud.OnClick.AddListener(() => clicked.Add("hud"));
        // Closing its own panel inside the click hands the keyboard to the next scope below, which
        // the following Escape then reaches.
        inPanel.OnClick.AddListener(() => { clicked.Add("panel"); panel.SetActive(false); });
        inCard.OnClick.AddListener(() => { clicked.Add("card"); card.SetActive(false); });
        var ui = UiSystem.Of(host.Engine);

        host.Input.Hold(Key.W);
        host.Tick();
        Assert.Same(card, ui.KeyboardOwner);
        Assert.False(Input.Input.GetKey(Key.W)); // the game behind the panels reads no keys
        Assert.Equal(0f, Input.Input.GetAxisRaw("Vertical"));
        // RawKey ignores ownership: the key is down, and only the game's view of it is masked.
        Assert.True(Input.Input.System.RawKey(Key.W));

        // Two frames per Escape, one for the key going down and one for it coming up, so the next
        // round is a new press.
        foreach (var _ in new[] { 1, 2, 3 }) { host.Input.Press(Key.Escape); host.Tick(2); }
        Assert.Equal(new[] { "card", "panel", "hud" }, clicked); // one Escape per frame, the topmost first
        Assert.Null(ui.KeyboardOwner);
        // W was held all along, so it shows again without being pressed anew once no panel owns
        // the keyboard.
        Assert.True(Input.Input.GetKey(Key.W));
        Assert.Equal(1f, Input.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void AnOpenAdvertOwnsTheKeyboardOverEverything()
    {
        // With instantAds off the advert stays open until Close is called, which leaves frames in
        // which to try the keys.
        using var host = new HeadlessHost(instantAds: false);
        Input.Input.Actions.Define("jump", "Jump", new[] { Key.Space });
        var (b, _) = ShortcutButton("Jump", UiFixture.Canvas().Transform, "jump", Vector2.Zero);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Tick();
        AdService.Instance!.ShowInterstitial();
        host.Input.Hold(Key.D).Press(Key.Space);
        host.Tick();
        // The masking covers shortcuts, plain keys, actions and axes alike.
        Assert.Equal(0, clicks);
        Assert.False(Input.Input.GetKey(Key.D));
        Assert.False(Input.Input.GetActionDown("jump"));
        Assert.Equal(0f, Input.Input.GetAxisRaw("Horizontal"));
        host.TickSeconds(1.1f);
        AdService.Instance.Close();
        // Space needs a new press after the advert; the one made during it is lost and not kept
        // for later. D is still held, so it reads as down again.
        host.Input.Press(Key.Space);
        host.Tick();
        Assert.Equal(1, clicks);
        Assert.True(Input.Input.GetKey(Key.D));
    }

    /// <summary>
    /// One condition changes at a time and is put back before the next, so an unchanged count
    /// points to that condition alone.
    /// </summary>
    [Fact]
    public void ShortcutsRespectPauseCoveringPanelsAndInteractable()
    {
        using var host = new HeadlessHost();
        Input.Input.Actions.Define("go", "Go", new[] { Key.G });
        var canvas = UiFixture.Canvas();
        var (b, k) = ShortcutButton("Go", canvas.Transform, "go", Vector2.Zero);
        var cover = new SceneObject("Cover", canvas.Transform);
        cover.SetActive(false);
        // The shortcut does nothing while an object in this list is active; the cover starts
        // inactive so that the first tap works.
        k.SkipWhileActive.Add(cover);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        void Tap() { host.Input.Press(Key.G); host.Tick(2); }

        Tap(); Assert.Equal(1, clicks);
        Time.TimeScale = 0; Tap(); Assert.Equal(1, clicks);
        // WorksWhilePaused stays on from here; the later taps run at normal time scale, where it
        // makes no difference.
        k.WorksWhilePaused = true; Tap(); Assert.Equal(2, clicks);
        Time.TimeScale = 1;
        cover.SetActive(true); Tap(); Assert.Equal(2, clicks);
        cover.SetActive(false);
        b.Interactable = false; Tap(); Assert.Equal(2, clicks);
        b.Interactable = true;
        k.Action = "nope"; Tap(); Assert.Equal(2, clicks);
        // The tap ran two frames with the unknown action, yet the warning appears once and not per
        // frame.
        Assert.Equal(1, host.Log.Count("'nope' is not defined"));
    }
}
