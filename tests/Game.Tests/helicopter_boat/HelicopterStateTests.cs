/*
 * Checks how the helicopter and the things around it change state: damage, an empty tank,
 * explosion and level failure, touch or keyboard control, cameras, cursor lock and the chase rig.
 * Tests change a value on the craft, manager or canvas, then tick so that dependent objects can
 * react. Some assertions come straight after a setter with no tick between, which pins the
 * reaction to the call itself. Fuel sits in the shared Gasoline.Instance, so the craft's power
 * depends on state outside it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Rotavel;

namespace Game.Tests;

public class HelicopterStateTests
{
    [Fact]
    public void LosingAllHealthEmptiesTheTankAndTheNextContactBlowsItUpAndFailsTheLevel()
    {
        using var f = new CraftFixture();
        var h = f.Heli!;
        f.Throttle.Value = 100;
        f.Seconds(6f);
        Assert.True(h.Transform.Position.Y > 20);
        // Damage of 15 against 10 health overshoots zero. The loss of health drains the tank at
        // once, while the explosion waits for a contact.
        h.Health = 10;
        h.GetDamage(15);
        Assert.Equal(0, Gasoline.Instance!.CurrentFuel);
        Assert.False(f.HeliMode.Canvas.GasolineUI!.ActiveSelf);
        // Taken before any tick, while the engine still has its flying force; both half-force
        // checks below compare against it.
        float force = h.EngineForce;
        f.Seconds(1f);
        Assert.True(h.EngineForce < force * 0.5f, "the engine winds down");
        Assert.Equal(0, f.HeliBody.Drag);
        // no refuelling by throttle while the tank is dry
        f.Throttle.Value = 200;
        // No tick separates this from the throttle move, so it tests the slider's direct effect.
        // With fuel, 200 would call for far more than the old force.
        Assert.True(h.EngineForce < force * 0.5f);

        Assert.True(f.Host.TickUntil(() => h.Exploded, 60 * 20), "it falls and strikes the ground");
        // Start of the delay measured below: the failure panel opens about five seconds after the
        // explosion.
        float boom = Time.SinceStart;
        Assert.False(h.SceneObject.ActiveSelf);
        Assert.False(f.HeliMode.Canvas.GameUI!.ActiveSelf);
        Assert.NotNull(CraftFixture.Live("BigExplosion(Clone)"));
        Assert.True(f.HeliMode.Manager.cameraTPS!.ActiveSelf);
        f.Host.TickUntil(() => f.GM.Failed_Panel!.ActiveSelf, 60 * 6);
        Assert.InRange(Time.SinceStart - boom, 4.9f, 5.2f);
    }

    [Fact]
    public void RefuellingBeforeTheCrashGivesPowerBack()
    {
        using var f = new CraftFixture();
        f.Throttle.Value = 100;
        f.Seconds(6f);
        Gasoline.Instance!.CurrentFuel = 0;
        f.Seconds(0.5f);
        // Fuel has to be back before the throttle moves, because a move on a dry tank gives no
        // power. The force is then 120 / 10 = 12 without waiting for a tick.
        Gasoline.Instance.Add_Gassoline(30, null);
        f.Throttle.Value = 120;
        Assert.Equal(12, f.Heli!.EngineForce, 3);
        f.Seconds(3f);
        Assert.False(f.Heli.Exploded);
    }

    [Fact]
    public void TouchControlIgnoresTheStickOnTheGroundAndTheCameraKey()
    {
        using var f = new CraftFixture();
        f.HeliMode.Manager.controllerType = ControllerType.Mobile;
        // Apply passes the new controller type on to the interface, which is what the joystick
        // check below relies on.
        f.HeliMode.Manager.Apply();
        f.Seconds(1f);
        // the stick waits for the first throttle move, and stays for touch
        Assert.False(f.HeliMode.Canvas.joystick!.ActiveSelf);
        f.Throttle.Value = 10;
        Assert.True(f.HeliMode.Canvas.joystick.ActiveSelf);
        // Going back to zero keeps the craft on the ground for the stick test, while the joystick
        // stays shown.
        f.Throttle.Value = 0;
        Assert.True(f.Heli!.IsOnGround);
        f.HeliMode.Stick.SetValues(1, 1);
        f.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, f.Heli.hMove);
        // Remembered so the test compares before and after the key press, whichever camera is
        // active at the start.
        bool tps = f.HeliMode.Manager.cameraTPS!.ActiveSelf;
        f.Host.Input.Press(Key.I);
        f.Host.Tick(3);
        Assert.Equal(tps, f.HeliMode.Manager.cameraTPS.ActiveSelf);

        // Changed without Apply: the camera key follows the field's current value, so the same
        // press now works.
        f.HeliMode.Manager.controllerType = ControllerType.KeyboardMouse;
        f.Host.Input.Press(Key.I);
        f.Host.Tick(3);
        Assert.NotEqual(tps, f.HeliMode.Manager.cameraTPS.ActiveSelf);
        // Exactly one camera may be on. If the chase camera was on, tps is true, the cockpit
        // camera is now active, and both sides are false.
        Assert.Equal(!tps, f.HeliMode.Manager.cameraFPS!.ActiveSelf == false);
    }

    [Fact]
    public void ManagerFindsTheCockpitCameraAndTheCanvasShowsTheDesktopControls()
    {
        using var f = new CraftFixture();
        var m = f.HeliMode.Manager;
        Assert.Same(f.Heli!.Transform.Find("FPSCamera")!.SceneObject, m.cameraFPS);
        Assert.True(m.cameraTPS!.ActiveSelf);
        Assert.False(m.cameraFPS!.ActiveSelf);
        Assert.False(f.HeliMode.Canvas.joystick!.ActiveSelf);
        Assert.Equal("Camera (I)", f.HeliMode.Canvas.button_CameraChange!.GetComponentInChildren<Platform.Ui.UiText>()!.Text);
        Assert.Same(m.cameraTPS.Transform, m.GetCamera());
        f.HeliMode.Canvas.Click_Button_CameraSwitch();
        Assert.True(m.cameraFPS.ActiveSelf);
        Assert.Equal(new Vector2(0, -50), f.HeliMode.Canvas.CockpitUI!.GetComponent<Platform.Ui.UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void TheCursorIsHeldOnlyWhileFlyingWithNoPanelOpen()
    {
        using var f = new CraftFixture();
        Assert.Equal(CursorLock.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
        f.GM.Pause_Panel!.SetActive(true);
        // The cursor is updated during a tick, not by SetActive, so each change needs one before
        // its check.
        f.Host.Tick();
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
        f.GM.Pause_Panel.SetActive(false);
        f.Host.Tick();
        Assert.Equal(CursorLock.Locked, Cursor.LockState);
        // Switching off the helicopter's root object frees the cursor as well, even with no panel
        // open.
        f.GM.HelicopterAllObj!.SetActive(false);
        f.Host.Tick();
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
    }

    [Fact]
    public void ChaseRigTakesTheShortWayRoundAndReturnsAfterADrag()
    {
        using var f = new CraftFixture();
        var rig = f.HeliMode.Rig;
        f.HeliBody.Rotation = MathX.Euler(0, 350, 0);
        rig.Set_Follow_Target(f.Heli!.Transform, 3);
        f.HeliBody.Rotation = MathX.Euler(0, 10, 0);
        f.Host.Tick(3);
        float shown = rig.Headings.shown;
        // The short way from 350 to 10 is +20 through zero, so a heading of 355 passes with +5.
        // Turning the long way would give a negative difference.
        Assert.True(MathX.DeltaAngle(350, shown) > 0 && MathX.DeltaAngle(350, shown) < 20, $"shown {shown}");
        f.Seconds(2f);
        Assert.Equal(10, MathX.WrapAngle(rig.Transform.EulerAngles.Y), 1);

        f.Host.Input.Move(new Vector2(600, 300)).MouseDown(1);
        f.Host.Tick(2);
        // The drag goes from x = 600 to 1350 in five moves with ticks between, so the rig sees
        // movement over several frames instead of one jump.
        for (int i = 1; i <= 5; i++) { f.Host.Input.Move(new Vector2(600 + 150 * i, 300)); f.Host.Tick(2); }
        Assert.True(MathX.DeltaAngle(10, rig.Headings.wanted) > 20);
        f.Host.Input.MouseUp(1);
        f.Seconds(3f);
        // With the button released, the rig must swing back to the craft's own heading of 10.
        Assert.Equal(10, MathX.WrapAngle(rig.Transform.EulerAngles.Y), 1);
    }
}
