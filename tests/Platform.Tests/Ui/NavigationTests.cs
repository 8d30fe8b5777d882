/*
 * Checks moving through menus with keys or a gamepad. UiSystem keeps one selected control and a
 * focus ring; direction, Tab and bumper input moves the selection, confirm input presses it, and
 * cancel input presses the control marked IsCancel. This needs a NavigationArea on the canvas,
 * which Menu adds and the play-screen test leaves out. Each input is followed by a Tick before the
 * selection is read, at 60 frames a second.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class NavigationTests
{
    // a menu: a column of three buttons, a slider beside them, a back button, and a card covering a fourth button
    sealed class Menu
    {
        public readonly Button Top, Middle, Bottom, Back, Covered;
        public readonly Slider Volume;
        public readonly List<string> Pressed = new();
        /// <summary>
        /// Positions are measured from the screen centre with y growing downwards, so Top at -200
        /// lies above Bottom at 200. The navigation results depend on this layout.
        /// </summary>
        public Menu()
        {
            var canvas = UiFixture.Canvas();
            canvas.AddComponent<NavigationArea>();
            Button B(string name, Vector2 pos)
            {
                var b = UiFixture.Control<Button>(name, canvas.Transform, pos, new Vector2(200, 80));
                // Records names in the order of the presses, which lets a test check which control
                // was pressed and when.
                b.OnClick.AddListener(() => Pressed.Add(name));
                return b;
            }
            Top = B("Top", new Vector2(0, -200));
            Middle = B("Middle", new Vector2(0, 0));
            Bottom = B("Bottom", new Vector2(0, 200));
            // Highest on the screen, so it comes first in reading order even though it is created
            // fourth.
            Back = B("Back", new Vector2(-700, -400));
            Back.IsCancel = true;
            Volume = UiFixture.Control<Slider>("Volume", canvas.Transform, new Vector2(500, 0), new Vector2(300, 40));
            Covered = B("Covered", new Vector2(500, 300));
            // Created last, so it lies over Covered. It is wider and taller than the button and
            // hides all of it.
            UiFixture.Control<Image>("Card", canvas.Transform, new Vector2(500, 300), new Vector2(400, 200));
        }
    }

    [Fact]
    public void ArrowsMoveTheRingEnterPressesAndEscapeGoesBack()
    {
        using var host = new HeadlessHost();
        var m = new Menu();
        var ui = UiSystem.Of(GameEngine.Current);
        // Two frames let the tapped key come up again, so each press is a new one and no hold
        // builds up.
        host.Input.Press(Key.DownArrow); host.Tick(2);
        Assert.True(ui.FocusRingVisible);
        Assert.Same(m.Back, ui.NavigationSelected); // the first key shows the ring on the first control in reading order
        // Tab follows reading order, from Back to Top, whereas the arrows go by position.
        host.Input.Press(Key.Tab); host.Tick(2);
        Assert.Same(m.Top, ui.NavigationSelected);
        host.Input.Press(Key.DownArrow); host.Tick(2);
        host.Input.Press(Key.DownArrow); host.Tick(2);
        Assert.Same(m.Bottom, ui.NavigationSelected);
        host.Input.Press(Key.Enter); host.Tick(2);
        host.Input.Press(Key.UpArrow); host.Tick(2);
        Assert.Same(m.Middle, ui.NavigationSelected);
        // Space presses the selected control just as Enter does, and neither moves the selection.
        host.Input.Press(Key.Space); host.Tick(2);
        Assert.Same(m.Middle, ui.NavigationSelected);
        Assert.Equal(new[] { "Bottom", "Middle" }, m.Pressed);
        // right goes to the slider; there the arrows change its value
        host.Input.Press(Key.RightArrow); host.Tick(2);
        Assert.Same(m.Volume, ui.NavigationSelected);
        // The slider uses left and right for itself: one press adds 0.05 to its range of 0 to 1
        // and the selection stays.
        host.Input.Press(Key.RightArrow); host.Tick(2);
        Assert.Equal(0.05f, m.Volume.Value, 3);
        // the button straight below is covered by a card: down from the slider skips it
        host.Input.Press(Key.DownArrow); host.Tick(2);
        Assert.Same(m.Bottom, ui.NavigationSelected);
        // Escape presses the IsCancel button wherever the selection happens to be, here on Bottom.
        host.Input.Press(Key.Escape); host.Tick(2);
        Assert.Equal("Back", m.Pressed[^1]);
    }

    [Fact]
    public void ThePadWalksWithItsStickAndBumpersAndPressesWithA()
    {
        using var host = new HeadlessHost();
        var m = new Menu();
        var ui = UiSystem.Of(GameEngine.Current);
        // The first bumper press only brings up the ring, on Back; the second moves on to Top.
        host.Input.PressPad(PadButton.RightBumper); host.Tick(2);
        host.Input.PressPad(PadButton.RightBumper); host.Tick(2);
        Assert.Same(m.Top, ui.NavigationSelected);
        // the stick moves once per push
        host.Input.SetPadAxis(PadAxis.LeftY, 0.9f); host.Tick(4);
        host.Input.SetPadAxis(PadAxis.LeftY, 0f); host.Tick(2);
        Assert.Same(m.Middle, ui.NavigationSelected);
        host.Input.PressPad(PadButton.South); host.Tick(2);
        // East presses Back while Middle is selected, the pad's counterpart to Escape.
        host.Input.PressPad(PadButton.East); host.Tick(2);
        Assert.Equal(new[] { "Middle", "Back" }, m.Pressed);
    }

    /// <summary>
    /// In play these keys belong to the game, so without a navigation area they must neither select
    /// nor press a button.
    /// </summary>
    [Fact]
    public void WithoutAMenuOrPanelTheArrowsPressNothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(); // a play screen's buttons: no navigation area
        var b = UiFixture.Control<Button>("Jump", canvas.Transform, Vector2.Zero, new Vector2(200, 80));
        int n = 0;
        b.OnClick.AddListener(() => n++);
        host.Input.Press(Key.DownArrow); host.Tick(2);
        host.Input.Press(Key.Space); host.Tick(2);
        Assert.Equal(0, n);
        Assert.Null(UiSystem.Of(GameEngine.Current).NavigationSelected);
    }

    public enum HeldWith { Arrow, DPad, Stick }

    /// <summary>
    /// Arrow key, d-pad and stick must share the same timing: a step at once, a pause of 0.4 s,
    /// then a step every 0.08 s.
    /// </summary>
    [Theory]
    [InlineData(HeldWith.Arrow)]
    [InlineData(HeldWith.DPad)]
    [InlineData(HeldWith.Stick)]
    public void AHeldDirectionMovesAgainAfterAPauseThenSteadilyAndStopsOnRelease(HeldWith how)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.AddComponent<NavigationArea>();
        var column = new Button[8];
        // Rows are 80 apart and 60 high, from -300 to 260, which leaves enough of them for the
        // five steps below.
        for (int i = 0; i < column.Length; i++) column[i] = UiFixture.Control<Button>("Row" + i, canvas.Transform, new Vector2(0, -300 + i * 80), new Vector2(200, 60));
        var ui = UiSystem.Of(GameEngine.Current);
        // Selecting the first row up front means the first direction moves at once instead of only
        // showing the ring.
        ui.Select(column[0]);
        void Hold(bool on)
        {
            switch (how)
            {
                case HeldWith.Arrow: if (on) host.Input.Hold(Key.DownArrow); else host.Input.Release(Key.DownArrow); break;
                case HeldWith.DPad: if (on) host.Input.HoldPad(PadButton.DpadDown); else host.Input.ReleasePad(PadButton.DpadDown); break;
                default: host.Input.SetPadAxis(PadAxis.LeftY, on ? 0.9f : 0f); break;
            }
        }
        // Gives -1 when nothing in the column is selected, so a lost selection fails the
        // comparison.
        int At() => Array.IndexOf(column, ui.NavigationSelected);
        Hold(true);
        host.Tick(1);
        Assert.Equal(1, At());
        host.Tick(20); // a third of a second: no repeat yet
        Assert.Equal(1, At());
        // 27 frames are 0.45 s: past the delay but before the second repeat at 0.48 s, so exactly
        // one more row.
        host.Tick(6); // past 0.4 s
        Assert.Equal(2, At());
        host.Tick(9); // 0.6 s: repeats at 0.48 and 0.56
        Assert.Equal(4, At());
        Hold(false);
        // Half a second is longer than the delay, so a repeat still running after the release
        // would show.
        host.Tick(30);
        Assert.Equal(4, At());
        // held again, the pause starts over
        Hold(true);
        // The new hold moves once, from row 4 to 5. A repeat that carried on from the first hold
        // would have gone further.
        host.Tick(20);
        Assert.Equal(5, At());
    }
}
