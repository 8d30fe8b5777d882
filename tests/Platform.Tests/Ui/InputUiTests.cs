/*
 * Drives keys, axes, emulated touches and the basic controls one frame at a time. A test sets
 * input on host.Input, calls Tick so that the frame takes it in, and then reads Input.Input or the
 * control. The UI tests rely on a 1280 by 720 screen against a 1920 by 1080 reference, so canvas
 * sizes shrink by 2/3 and the screen centre is (640, 360). The host is opened before scene objects
 * are made.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests;

public class InputUiTests
{
    // ---- input ----

    [Fact]
    public void KeysGoDownStayHeldAndComeUpAcrossFrames()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Packs the three answers for one frame into a string: DH- is the frame the key goes down,
        // -H- a frame it stays down, --U the frame it comes up. Down and up each last a single
        // frame.
        void Read() => seen.Add($"{(Input.Input.GetKeyDown(Key.W) ? "D" : "-")}{(Input.Input.GetKey(Key.W) ? "H" : "-")}{(Input.Input.GetKeyUp(Key.W) ? "U" : "-")}");
        host.Input.Hold(Key.W);
        host.Tick(); Read();
        host.Tick(); Read();
        host.Input.Release(Key.W);
        host.Tick(); Read();
        host.Tick(); Read();
        Assert.Equal(new[] { "DH-", "-H-", "--U", "---" }, seen);

        // Press is a tap spread over two frames: down in the first, up in the second, with no
        // Release call.
        host.Input.Press(Key.Space);
        host.Tick();
        Assert.True(Input.Input.GetKeyDown(Key.Space));
        Assert.True(Input.Input.AnyKeyDown);
        host.Tick();
        Assert.True(Input.Input.GetKeyUp(Key.Space));
        Assert.False(Input.Input.GetKey(Key.Space));
        Assert.False(Input.Input.AnyKey);
    }

    [Fact]
    public void KeyAxesMoveTowardsTheirTargetSnapAndFallBack()
    {
        // The step is a tenth of a second, so one tick moves a key axis by 0.3, a rate of 3 per
        // second.
        using var host = new HeadlessHost(0.1f);
        float H() => Input.Input.GetAxis("Horizontal");
        host.Input.Hold(Key.D);
        host.Tick();
        Assert.Equal(0.3f, H(), 4);
        // Five ticks in all would make 1.5, but the axis stops at 1.
        host.Tick(4);
        Assert.Equal(1f, H(), 4);
        host.Input.Release(Key.D);
        host.Tick();
        Assert.Equal(0.7f, H(), 4);
        // The axis stands at 0.7 here. Without the snap one tick would only bring it down to 0.4;
        // with it the value drops to 0 first and then moves to -0.3.
        host.Input.Hold(Key.LeftArrow); // the other way: snaps through 0
        host.Tick();
        Assert.Equal(-0.3f, H(), 4);
        // The raw axis has no ramp and is at its target at once.
        Assert.Equal(-1f, Input.Input.GetAxisRaw("Horizontal"));
        host.Input.ReleaseAll();
        // Compared without a tolerance: the axis has to land on 0 and not swing around it.
        host.Tick(10);
        Assert.Equal(0f, H());

        // The first move only sets a starting point, since mouse axes report the change since the
        // last frame. The next one is 10 px right and 5 px up, which at 0.1 per pixel gives 1 and
        // 0.5.
        host.Input.Move(new Vector2(100, 100));
        host.Tick();
        host.Input.Move(new Vector2(110, 95));
        host.Tick();
        Assert.Equal(1f, Input.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.5f, Input.Input.GetAxis("Mouse Y"), 4); // screen y grows down, the axis up

        Assert.Equal(0f, Input.Input.GetAxis("NoSuchAxis"));
        // Asked twice on purpose: an unknown axis reads 0 each time but is logged once.
        Assert.Equal(0f, Input.Input.GetAxis("NoSuchAxis"));
        Assert.Equal(1, host.Log.Count("'NoSuchAxis' is not set up"));
    }

    [Fact]
    public void TouchesAreEmulatedFromTheMouse()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        // Checks the count first, as there is no touch 0 to ask for once the finger is gone.
        void Read() => phases.Add(Input.Input.TouchCount == 0 ? "none" : $"{Input.Input.GetTouch(0).Phase}@{Input.Input.GetTouch(0).Position.X}");
        host.Input.Move(new Vector2(100, 50)).MouseDown();
        host.Tick(); Read();
        host.Input.Move(new Vector2(110, 50));
        host.Tick(); Read();
        Assert.Equal(new Vector2(10, 0), Input.Input.GetTouch(0).DeltaPosition);
        // Nothing moved this frame, so a held touch turns Stationary.
        host.Tick(); Read();
        host.Input.MouseUp();
        // The ended touch is still counted for one frame, so that a reader can see the Ended phase
        // before it disappears.
        host.Tick(); Read();
        host.Tick(); Read();
        Assert.Equal(new[] { "Began@100", "Moved@110", "Stationary@110", "Ended@110", "none" }, phases);
    }

    // ---- UI ----

    static SceneObject Canvas()
    {
        // Stretch makes the canvas fill the screen, so a control anchored at its middle is placed
        // relative to the screen centre.
        var c = new SceneObject("Canvas");
        c.AddComponent<UiRect>().Stretch();
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// Position and size are in reference units, with the position measured from the parent's
    /// centre. The Image goes on before the control, giving the object something to show.
    /// </summary>
    static T Control<T>(string name, Transform parent, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), pos, size);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    static void Click(HeadlessHost host, Vector2 at)
    {
        // A click needs two frames: the press lands in the first and the release, which raises the
        // click, in the second.
        host.Input.Click(at);
        host.Tick(2);
    }

    [Fact]
    public void TheCanvasScalesFromItsReferenceResolution()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Control<Button>("Play", canvas.Transform, new Vector2(300, 0), new Vector2(600, 150));
        var rect = button.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(2f / 3f, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        // 300 units from the centre become 200 px at a scale of 2/3, and 600 by 150 becomes 400 by
        // 100.
        Assert.Equal(new Vector2(640 + 200, 360), rect.Center);
        Assert.Equal(400, rect.Width, 3);
        Assert.Equal(100, rect.Height, 3);
        Screen.Width = 3840; Screen.Height = 1080; // wider: blend of 2 and 1, halfway in log space
        // The width alone would ask for 3840/1920 = 2 and the height for 1080/1080 = 1; halfway
        // between them in log space is the square root of 2, about 1.414.
        Assert.Equal(MathF.Sqrt(2), canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        // Screen is static, so the size is put back for whatever runs next.
        Screen.Width = 1280; Screen.Height = 720;
    }

    [Fact]
    public void ClicksGoToTheTopmostTargetAndOnlyWhenReleasedOverThePressedControl()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var under = Control<Button>("Under", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        // Same place and size as Under but created later, so it lies on top and takes the click
        // alone.
        var over = Control<Button>("Over", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var away = Control<Button>("Away", canvas.Transform, new Vector2(-600, 0), new Vector2(300, 300));
        int u = 0, o = 0, a = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        away.OnClick.AddListener(() => a++);
        var centre = new Vector2(640, 360);
        var awayCentre = away.GetComponent<UiRect>()!.ScreenRect.Center;

        Click(host, centre);
        Assert.Equal((0, 1, 0), (u, o, a));
        Assert.Same(over.SceneObject, UiSystem.Of(host.Engine).LastPressed);

        host.Input.Move(centre).MouseDown();
        host.Tick();
        Assert.True(over.IsPressed);
        // Hover follows the pointer to the other button, while the press stays with the button it
        // began on.
        host.Input.Move(awayCentre);
        host.Tick();
        Assert.True(away.IsHovered);
        Assert.False(over.IsHovered);
        host.Input.MouseUp();
        host.Tick();
        Assert.Equal((0, 1, 0), (u, o, a)); // released elsewhere: no click anywhere
        Assert.False(over.IsPressed);

        host.Input.Move(new Vector2(5, 5));
        host.Tick();
        Assert.False(away.IsHovered);
        // The stretched canvas reaches this corner as well, yet a bare canvas does not count as UI
        // under the pointer.
        Assert.False(UiSystem.Of(host.Engine).PointerOverUi);
    }

    /// <summary>
    /// Each state is tried by a real click and by a direct Press call, so a working button counts
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("interactable")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("group blocks nothing")]
    [InlineData("disabled")]
    public void OnlyAnInteractableButtonFires(string state)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.AddComponent<CanvasGroup>();
        var button = Control<Button>("B", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (state)
        {
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            // The pointer passes through such a group, but the button itself still works, so only
            // the direct Press counts. In the other blocked states both ways fail.
            case "group blocks nothing": group.BlocksRaycasts = false; break;
            case "disabled": button.Enabled = false; break;
        }
        Click(host, new Vector2(640, 360));
        button.Press();
        Assert.Equal(state == "interactable" ? 2 : state == "group blocks nothing" ? 1 : 0, clicks);
        Assert.Equal(state == "interactable", UiSystem.Of(host.Engine).LastPressed == button.SceneObject);
    }

    [Fact]
    public void ListenersRunOncePerRegistration()
    {
        using var host = new HeadlessHost();
        var button = Control<Button>("B", Canvas().Transform, Vector2.Zero, new Vector2(300, 300));
        int n = 0;
        void Count() => n++;
        button.OnClick.AddListener(Count);
        // The same method added twice runs twice, and RemoveListener below takes away one of the
        // two.
        button.OnClick.AddListener(Count);
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener boom"));
        button.Press();
        Assert.Equal(2, n);
        // The exception does not escape Press; it ends up in the log.
        Assert.True(host.Log.Contains("listener boom"));
        button.OnClick.RemoveListener(Count);
        button.Press();
        Assert.Equal(3, n);
        button.OnClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(3, n);

        // a listener may change the listeners or raise the event again while it runs
        var ev = new UiEvent<int>();
        var heard = new List<string>();
        Action<int> second = v => heard.Add($"second {v}");
        // Invoke(1) runs the first listener, which removes the second and invokes 2. That inner
        // call no longer finds the second listener, but the outer one goes on with the listeners
        // it started with, so "second 1" still comes last.
        ev.AddListener(v => { heard.Add($"first {v}"); ev.RemoveListener(second); if (v == 1) ev.Invoke(2); });
        ev.AddListener(second);
        ev.Invoke(1);
        Assert.Equal(new[] { "first 1", "first 2", "second 1" }, heard);
    }

    [Fact]
    public void DraggingASliderSetsItsValue()
    {
        using var host = new HeadlessHost();
        var slider = Control<Slider>("Volume", Canvas().Transform, Vector2.Zero, new Vector2(600, 60));
        var r = slider.GetComponent<UiRect>()!.ScreenRect; // 400 px wide
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // 100 px into a 400 px track is a quarter of the range, and pressing sets the value
        // without any drag.
        host.Input.Move(new Vector2(r.X + 100, r.Center.Y)).MouseDown();
        host.Tick();
        Assert.Equal(0.25f, slider.Value, 3);
        host.Input.Move(new Vector2(r.X + 300, r.Center.Y));
        host.Tick();
        Assert.Equal(0.75f, slider.Value, 3);
        // Far outside the slider, but the drag still belongs to it and the value is held at the
        // maximum.
        host.Input.Move(new Vector2(r.X + 900, r.Center.Y)); // past the end, still dragging
        host.Tick();
        Assert.Equal(1f, slider.Value);
        host.Input.MouseUp();
        host.Tick();
        // One change for each of the three positions; letting go adds none.
        Assert.Equal(3, changes.Count);
        Assert.Equal(1f, changes[^1]);

        slider.WholeNumbers = true; slider.MaxValue = 10;
        // 3.4 becomes 3 and raises the fourth change. The count is still 4 at the end, so
        // SetValueWithoutNotify raised nothing.
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void AnInputFieldTakesTypingWhileFocused()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = Control<InputField>("Name", canvas.Transform, Vector2.Zero, new Vector2(600, 100));
        var other = Control<InputField>("Other", canvas.Transform, new Vector2(0, 300), new Vector2(600, 100));
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Text typed while no field has focus is dropped, not saved up for the field focused next.
        host.Input.Type("ignored");
        host.Tick();
        Assert.Equal("", field.Text);

        Assert.True(host.ClickUi("Name"));
        Assert.True(field.IsFocused);
        // Backspace counts in its place within the typed text: abc, then ab, then abde.
        host.Input.Type("abc\bde");
        host.Tick();
        Assert.Equal("abde", field.Text);
        // Only one place is left under the limit of 5, so f fits and g and h are dropped.
        host.Input.Type("fgh");
        host.Tick();
        Assert.Equal("abdef", field.Text); // the character limit
        host.Input.Press(Key.Backspace);
        host.Tick();
        Assert.Equal("abde", field.Text);

        other.Focus(); // focusing another field ends this edit
        Assert.False(field.IsFocused);
        // The edit ends inside the Focus call, without a Tick, and passes on the final text once.
        Assert.Equal(new[] { "abde" }, ended);
        host.Input.Type("x");
        host.Tick();
        Assert.Equal("x", other.Text);
        // Enter also ends an edit, and leaves no field focused.
        host.Input.Press(Key.Enter);
        host.Tick();
        Assert.False(other.IsFocused);
        Assert.Null(UiSystem.Of(host.Engine).Focused);
    }
}
