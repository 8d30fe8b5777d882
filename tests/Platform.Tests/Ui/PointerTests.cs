/*
 * Checks that every finger and mouse button is a pointer of its own, with separate press, hover
 * and release. Host input sets pointers, Tick passes them to the UI, and the results show in
 * Button clicks, in UiSystem lookups by pointer id, and in PointerRec, which writes down the
 * events it hears. UiFixture builds the canvas and controls for these tests and for others in the
 * same namespace. A click needs the press and the release to land on the same control.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests.Ui;

/// <summary>Writes every pointer event its object hears as "what id button".</summary>
sealed class PointerRec : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the sequence down, up, click as well as the
    /// contents.
    /// </summary>
    public readonly List<string> Heard = new();
    public void OnPointerDown(PointerEvent e) => Heard.Add($"down {e.PointerId} {e.Button}");
    public void OnPointerUp(PointerEvent e) => Heard.Add($"up {e.PointerId} {e.Button}");
    public void OnPointerClick(PointerEvent e) => Heard.Add($"click {e.PointerId} {e.Button}");
}

/// <summary>
/// Makes scene objects, so a HeadlessHost must be open before it is called.
/// </summary>
static class UiFixture
{
    public static SceneObject Canvas()
    {
        var c = new SceneObject("Canvas");
        c.AddComponent<UiRect>().Stretch();
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// Places the control relative to the parent's centre, in canvas units, and returns the
    /// component so that the caller can reach its object.
    /// </summary>
    public static T Control<T>(string name, Transform parent, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), pos, size);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Gives screen pixels, the unit host.Input expects, not the canvas units passed to Control.
    /// </summary>
    public static Vector2 Centre(Component c) => c.GetComponent<UiRect>()!.ScreenRect.Center;
}

public class PointerTests
{
    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var left = UiFixture.Control<Button>("Left", canvas.Transform, new Vector2(-500, 0), new Vector2(300, 300));
        var right = UiFixture.Control<Button>("Right", canvas.Transform, new Vector2(500, 0), new Vector2(300, 300));
        int l = 0, r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        var ui = UiSystem.Of(host.Engine);

        // The ids 0 and 3 leave a gap, so finding a finger by its place in the list would fail
        // here.
        host.Input.TouchDown(0, UiFixture.Centre(left)).TouchDown(3, UiFixture.Centre(right));
        host.Tick();
        Assert.True(left.IsPressed && right.IsPressed);
        Assert.Same(left.SceneObject, ui.PressedBy(0));
        Assert.Same(right.SceneObject, ui.PressedBy(3));
        Assert.True(ui.IsPointerOverUi(0) && ui.IsPointerOverUi(3));

        host.Input.TouchMove(0, new Vector2(640, 700)); // the first finger slides off its button and stays down
        host.Tick();
        Assert.False(ui.IsPointerOverUi(0));
        Assert.True(ui.IsPointerOverUi(3));
        // Lifting finger 3 clicks Right and must leave finger 0's hold on Left alone, even though
        // that finger is no longer over it.
        host.Input.TouchUp(3);
        host.Tick();
        Assert.Equal((0, 1), (l, r));
        Assert.True(left.IsPressed);
        Assert.False(right.IsPressed);
        host.Input.TouchUp(0);
        host.Tick();
        Assert.Equal((0, 1), (l, r)); // lifted away from its button: no click
        Assert.False(left.IsPressed);
    }

    /// <summary>
    /// Mouse pointers have negative ids, minus one minus the button: left is -1, right -2, middle
    /// -3. Fingers keep their own ids from 0 up, so the two cannot clash.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void EachMouseButtonReachesHandlersWithItsButtonAndId(int button, int id)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var rec = UiFixture.Control<PointerRec>("Map", canvas.Transform, new Vector2(-500, 0), new Vector2(300, 300));
        var b = UiFixture.Control<Button>("Target", canvas.Transform, new Vector2(500, 0), new Vector2(300, 300));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Input.Click(UiFixture.Centre(rec), button);
        host.Tick(2);
        // The release is heard before the click it causes.
        Assert.Equal(new[] { $"down {id} {button}", $"up {id} {button}", $"click {id} {button}" }, rec.Heard);
        host.Input.Click(UiFixture.Centre(b), button);
        host.Tick(2);
        Assert.Equal(button == 0 ? 1 : 0, clicks); // a button's listeners answer the left button only
        // LastPressed follows the same rule as the listeners, so a right or middle click does not
        // count as pressing the button.
        Assert.Equal(button == 0, UiSystem.Of(host.Engine).LastPressed == b.SceneObject);
    }

    [Fact]
    public void MouseButtonsAreSeparatePointers()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var a = UiFixture.Control<PointerRec>("A", canvas.Transform, new Vector2(-500, 0), new Vector2(300, 300));
        var b = UiFixture.Control<PointerRec>("B", canvas.Transform, new Vector2(500, 0), new Vector2(300, 300));
        // Left goes down on A, then right goes down and up on B while left is still held. If the
        // buttons shared one pointer, the second press would take over A's.
        host.Input.Move(UiFixture.Centre(a)).MouseDown(0);
        host.Tick();
        host.Input.Move(UiFixture.Centre(b)).MouseDown(1);
        host.Tick();
        host.Input.MouseUp(1);
        host.Tick();
        // Back over A before letting go, as a release over B would give A no click.
        host.Input.Move(UiFixture.Centre(a)).MouseUp(0);
        host.Tick();
        Assert.Equal(new[] { "down -1 0", "up -1 0", "click -1 0" }, a.Heard);
        Assert.Equal(new[] { "down -2 1", "up -2 1", "click -2 1" }, b.Heard);
    }

    /// <summary>
    /// Covers a move, an up and a cancel for fingers that never went down, then a finger that
    /// disappears without an up.
    /// </summary>
    [Fact]
    public void APointerThatIsNotDownIsAQuietNoOp()
    {
        using var host = new HeadlessHost();
        var rec = UiFixture.Control<PointerRec>("B", UiFixture.Canvas().Transform, Vector2.Zero, new Vector2(300, 300));
        var b = rec;
        var ui = UiSystem.Of(host.Engine);
        host.Input.TouchMove(7, UiFixture.Centre(b)).TouchUp(7).Touch(8, TouchPhase.Canceled, UiFixture.Centre(b));
        host.Tick();
        Assert.Equal(0, Input.Input.TouchCount);
        // Asking about an id that is not in use, whether a finger's or a negative one, gives false
        // or null and does not throw.
        Assert.False(ui.IsPointerOverUi(7));
        Assert.False(ui.IsPointerOverUi(-50));
        Assert.Null(ui.PressedBy(7));
        Assert.Empty(rec.Heard);
        // Information lines are allowed; a warning or an error is not.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);

        // a finger that vanishes without lifting (its source dropped it) lets go of its control without a click
        host.Input.TouchDown(1, UiFixture.Centre(b));
        host.Tick();
        Assert.Same(b.SceneObject, ui.PressedBy(1));
        Assert.Equal(TouchPhase.Began, Input.Input.GetTouch(0).Phase);
        host.Tick();
        Assert.Equal(TouchPhase.Stationary, Input.Input.GetTouch(0).Phase);
        // Swapping the source makes the finger vanish between two frames with no Ended or Canceled
        // phase. The control still hears an up, so it cannot stay pressed for good, but no click.
        Input.Input.System.Source = new EmptySource();
        host.Tick();
        Assert.Null(ui.PressedBy(1));
        Assert.Equal(new[] { "down 1 0", "up 1 0" }, rec.Heard);
    }

    /// <summary>
    /// Clears the touches on every frame, so a finger left from the previous source is not carried
    /// on.
    /// </summary>
    sealed class EmptySource : IInputSource { public void Fill(InputFrame f) => f.Touches.Clear(); }
}
