/*
 * Runs simulated tanks in a TankFixture and checks the gun view, the following camera, touch and
 * desktop input, the layer masks and the switching and pausing of tanks. Tests feed input in two
 * ways: as flags on the static Key_Bindings_CS, or as mouse and key states on the fixture's
 * Host.Input. They then advance time with Tick or Seconds and read the result from the tank's
 * components, the rig or the roster. A flag keeps its value until something clears it, so each
 * release is a step of its own and the order of presses, ticks and asserts matters.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using Phys = Platform.Physics.Physics;

namespace Game.Tests.Tank;

public class TankCameraInputTests
{
    /// <summary>
    /// Gives a selected player tank with id 0 at the origin, after three ticks so that its
    /// components have run before the first assert. The caller owns the fixture and must dispose
    /// it, which the tests do with a using declaration.
    /// </summary>
    static (TankFixture f, TankHandle me) WithRig()
    {
        var f = new TankFixture();
        var me = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(3);
        return (f, me);
    }

    [Fact]
    public void HoldingAimAQuarterSecondEntersTheGunViewAndAShorterTapNever()
    {
        var (f, me) = WithRig();
        using var _ = f;
        var gun = me.GunCamera!;
        Assert.Same(f.MainCamera, Camera.Main);
        Assert.False(gun.IsGunView);

        // a tap of 0.2 s: no gun view at any time
        Key_Bindings_CS.IsAimButtonPressing = true;
        // Ten ticks of 0.02 s make the 0.2 s tap. The assert sits inside the loop so that even a
        // one-tick flicker of the gun view fails.
        for (int i = 0; i < 10; i++) { f.Tick(); Assert.False(gun.IsGunView); }
        Key_Bindings_CS.IsAimButtonPressing = false;
        f.Tick(3);
        Assert.False(gun.IsGunView);

        // held: the view switches once 0.25 s have passed
        f.Seconds(4.5f); // reloaded after the tap's shot
        Key_Bindings_CS.IsAimButtonPressing = true;
        // The two waits bracket the 0.25 s threshold: 0.24 s is still short of it, and 0.30 s in
        // total is past it.
        f.Seconds(0.24f);
        Assert.False(gun.IsGunView);
        f.Seconds(0.06f);
        Assert.True(gun.IsGunView);
        Assert.False(f.MainCamera!.Enabled);
        // Camera.Main has to change along with the view, which is why the gun camera takes the
        // MainCamera tag while the main camera is disabled. Code that looks up Camera.Main then
        // gets the view on screen.
        Assert.Same(gun.GetComponent<Camera>(), Camera.Main);
        Assert.Equal("MainCamera", gun.SceneObject.Tag);
        Assert.True(f.Reticle!.Enabled);

        // zoom drags in the gun view: the field of view stays within 5 and 50
        Key_Bindings_CS.ZoomButtonFingerID = 0;
        Key_Bindings_CS.ZoomButtonStartPosition = new Vector2(600, 500);
        f.Host.Input.Move(new Vector2(600, 500)).MouseDown();
        Key_Bindings_CS.IsZoomButtonPressing = true;
        f.Tick(2);
        // Drags left from x = 600 to x = 20 in steps of 20 pixels, one per tick. That is far
        // enough to run into the narrow limit of 5, so the assert tests the clamp and not the drag
        // rate.
        for (int i = 0; i < 30; i++) { f.Host.Input.Move(new Vector2(600 - 20 * i, 500)); f.Tick(); }
        f.Seconds(0.5f);
        Assert.Equal(5f, gun.CurrentFOV, 1);
        // The opposite drag, from x = 0 to x = 1560, widens the view until it stops at 50.
        for (int i = 0; i < 40; i++) { f.Host.Input.Move(new Vector2(40 * i, 500)); f.Tick(); }
        f.Seconds(0.5f);
        Assert.Equal(50f, gun.CurrentFOV, 1);
        Key_Bindings_CS.IsZoomButtonPressing = false;
        f.Host.Input.MouseUp();

        // lifting the aim returns to the main view (and fires)
        int shots = me.Fire!.ShotCount;
        Key_Bindings_CS.IsAimButtonPressing = false;
        f.Tick(2);
        Assert.False(gun.IsGunView);
        Assert.True(f.MainCamera.Enabled);
        Assert.Equal("Untagged", gun.SceneObject.Tag);
        Assert.False(f.Reticle.Enabled);
        Assert.Equal(shots + 1, me.Fire.ShotCount);

        // zoom drags outside the gun view leave its field of view alone
        float fov = gun.CurrentFOV;
        Key_Bindings_CS.IsZoomButtonPressing = true;
        for (int i = 0; i < 10; i++) { f.Host.Input.Move(new Vector2(300 - 20 * i, 500)); f.Tick(); }
        Key_Bindings_CS.IsZoomButtonPressing = false;
        Assert.Equal(fov, gun.CurrentFOV);

        // a deselected tank drops the gun view
        Key_Bindings_CS.IsAimButtonPressing = true;
        f.Seconds(0.4f);
        Assert.True(gun.IsGunView);
        // The tank's own id is 0, so a current id of 3 deselects it. The asserts follow without a
        // tick, so the gun view must be dropped within this call, even though the aim flag is
        // still pressed.
        me.Id.Receive_Current_ID(3);
        Assert.False(gun.IsGunView);
        Assert.True(f.MainCamera.Enabled);
    }

    [Fact]
    public void TheRigFollowsTheTankSwingsBackBehindItAndHoldsItsHeadingUnderOneFinger()
    {
        var (f, me) = WithRig();
        using var _ = f;
        var rig = f.Rig!;
        Assert.Same(me.Body, rig.targetTransform);
        Assert.Equal(me.Id.cameraOffset, rig.offset);

        // no finger: the rig's heading follows the tank's round a pivot turn
        Key_Bindings_CS.IsRightButtonPressing = true;
        f.Seconds(2f);
        // DeltaAngle compares headings across the wrap, so 350 and 10 degrees count as 20 apart
        // and not 340. The smoothed yaw gets the wider limit of 15 degrees because it trails the
        // rig's yaw while the tank is still turning.
        Assert.True(MathF.Abs(MathX.DeltaAngle(rig.SmoothYaw, me.Body.EulerAngles.Y)) < 15f);
        Assert.True(MathF.Abs(MathX.DeltaAngle(rig.Yaw, me.Body.EulerAngles.Y)) < 2f);

        // one finger down (on a drive button, say): the rig keeps its heading while the tank turns on
        f.Host.Input.Move(new Vector2(200, 600)).MouseDown();
        f.Tick(2);
        // Taken after two ticks, once the rig has seen the finger. The turn flag stays set, so the
        // tank goes on turning during the next 1.5 s and an unchanged yaw shows that the rig no
        // longer follows it.
        float held = rig.Yaw;
        f.Seconds(1.5f);
        Assert.Equal(held, rig.Yaw, 3);
        // and moving that finger swings it
        f.Host.Input.Move(new Vector2(260, 600));
        f.Tick(2);
        Assert.True(rig.Yaw > held + 1f, $"yaw {rig.Yaw} held {held}");
        f.Host.Input.MouseUp();
        Key_Bindings_CS.IsRightButtonPressing = false;
        // With the finger up and the turn ended, the smoothed yaw has time to catch up, so the
        // limit tightens from 15 to 3 degrees.
        f.Seconds(3f);
        Assert.True(MathF.Abs(MathX.DeltaAngle(rig.SmoothYaw, me.Body.EulerAngles.Y)) < 3f);
        // the camera looks at the tank from behind and above
        var toTank = me.Position - f.MainCamera!.Transform.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
        // allows the tank to be about 18 degrees off the centre of the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(toTank), f.MainCamera.Transform.Forward) > 0.95f);
        Assert.True(f.MainCamera.Transform.Position.Y > me.Position.Y + 2f);
    }

    [Fact]
    public void TheCameraComesInFrontOfAWallBetweenItAndTheTank()
    {
        var f = new TankFixture(new TankFixture.Options
        {
            Extra = () =>
            {
                var wall = new SceneObject("Wall");
                // The tank faces +z and the camera sits behind it, so a wall at z = -7 stands in
                // the camera's way.
                wall.Transform.Position = new Vector3(0, 3, -7);
                wall.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(20, 6, 0.5f);
            },
        });
        using var _ = f;
        var me = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Seconds(1f);
        var cam = f.MainCamera!.Transform.Position;
        Assert.True(cam.Z > -7f, $"the camera stays in front of the wall: {cam}");
        // The line runs from 1.8 above the tank's position to the camera. The mask holds only
        // layer 0, so the tank's own body on layer 11 cannot count as an obstacle.
        Assert.False(Phys.Linecast(me.Position + new Vector3(0, 1.8f, 0), cam, 1 << 0));
    }

    [Fact]
    public void TheTouchListenerOnlyRecordsTheControls()
    {
        var (f, _) = WithRig();
        using var __ = f;
        var l = new SceneObject("Listener").AddComponent<Touch_Pad_Event_Listener_CS>();
        // Pairs each button's down and up handlers with a function that reads its flag. The flag
        // has to be a function: a plain bool would be copied when the table is built and would
        // never show a later change.
        var drive = new (Action down, Action up, Func<bool> flag)[]
        {
            (l.ForwardButtonDown, l.ForwardButtonUp, () => Key_Bindings_CS.IsForwardButtonPressing),
            (l.BackwardButtonDown, l.BackwardButtonUp, () => Key_Bindings_CS.IsBackwardButtonPressing),
            (l.LeftButtonDown, l.LeftButtonUp, () => Key_Bindings_CS.IsLeftButtonPressing),
            (l.RightButtonDown, l.RightButtonUp, () => Key_Bindings_CS.IsRightButtonPressing),
            (l.StopButtonDown, l.StopButtonUp, () => Key_Bindings_CS.IsStopButtonPressing),
            (l.FireButtonDown, l.FireButtonUp, () => Key_Bindings_CS.IsFireButtonPressing),
            (l.PauseButtonDown, l.PauseButtonUp, () => Key_Bindings_CS.IsPauseButtonPressing),
            (l.SwitchButtonDown, l.SwitchButtonUp, () => Key_Bindings_CS.IsSwitchButtonPressing),
        };
        foreach (var (down, up, flag) in drive)
        {
            up(); // a release without a press only clears
            Assert.False(flag());
            down(); Assert.True(flag());
            up(); Assert.False(flag());
        }
        l.LockButtonDown();
        Assert.True(Key_Bindings_CS.IsLockButtonPressing);
        // Press and release positions differ on purpose, so the test fails if the lock point is
        // taken from where the press began.
        l.LockButtonUp(new PointerEvent { Position = new Vector2(900, 200), PressPosition = new Vector2(100, 100) });
        Assert.False(Key_Bindings_CS.IsLockButtonPressing);
        Assert.Equal(new Vector2(900, 200), Key_Bindings_CS.LockButtonUpPosition); // where it was let go

        // The pointer id is stored with the start position so that a drag can later be followed by
        // its own finger. Each of the three drag controls gets a different id and position, so
        // values mixed up between them would show.
        l.AimButtonDown(new PointerEvent { Position = new Vector2(50, 60), PointerId = 2 });
        Assert.True(Key_Bindings_CS.IsAimButtonPressing);
        Assert.Equal((new Vector2(50, 60), 2), (Key_Bindings_CS.AimButtonStartPosition, Key_Bindings_CS.AimButtonFingerID));
        l.AimButtonUp();
        l.CameraButtonDown(new PointerEvent { Position = new Vector2(7, 8), PointerId = 1 });
        Assert.Equal((true, new Vector2(7, 8), 1), (Key_Bindings_CS.IsCameraButtonPressing, Key_Bindings_CS.CameraButtonStartPosition, Key_Bindings_CS.CameraButtonFingerID));
        l.CameraButtonUp();
        l.ZoomButtonDown(new PointerEvent { Position = new Vector2(9, 10), PointerId = 3 });
        Assert.Equal((true, new Vector2(9, 10), 3), (Key_Bindings_CS.IsZoomButtonPressing, Key_Bindings_CS.ZoomButtonStartPosition, Key_Bindings_CS.ZoomButtonFingerID));
        l.ZoomButtonUp();
        Assert.False(Key_Bindings_CS.IsCameraButtonPressing || Key_Bindings_CS.IsZoomButtonPressing || Key_Bindings_CS.IsAimButtonPressing);

        // the camera zone answers mouse buttons only
        var zone = new SceneObject("Zone").AddComponent<CameraTouchZone_UI>();
        zone.OnPointerDown(new PointerEvent { PointerId = 0, Position = new Vector2(1, 1) });
        Assert.False(Key_Bindings_CS.IsCameraButtonPressing);
        zone.OnPointerDown(new PointerEvent { PointerId = -2, Position = new Vector2(3, 4) });
        Assert.Equal((true, -2, new Vector2(3, 4)), (Key_Bindings_CS.IsCameraButtonPressing, Key_Bindings_CS.CameraButtonFingerID, Key_Bindings_CS.CameraButtonStartPosition));
        // A release counts only for the button that pressed: id -1 leaves the press made by -2 in
        // place, and the release with -2 clears it.
        zone.OnPointerUp(new PointerEvent { PointerId = -1 });
        Assert.True(Key_Bindings_CS.IsCameraButtonPressing);
        zone.OnPointerUp(new PointerEvent { PointerId = -2 });
        Assert.False(Key_Bindings_CS.IsCameraButtonPressing);
    }

    [Fact]
    public void LayersMasksAndTheRoster()
    {
        // Checks a mask against both its literal value and one rebuilt from the excluded layers.
        // It starts at -1, where all 32 bits are set, and clears one bit per layer. For 2, 10, 12
        // and 14 the cleared bits add up to 4 + 1024 + 4096 + 16384 = 21508, which gives -21509.
        static void Mask(int mask, int written, params int[] excluded)
        {
            int m = -1;
            foreach (var l in excluded) m &= ~(1 << l);
            Assert.Equal(written, mask);
            Assert.Equal(m, mask);
        }
        Mask(Layer_Settings_CS.Layer_Mask, -21509, 2, 10, 12, 14);
        Mask(Layer_Settings_CS.Aiming_Layer_Mask, -22021, 2, 9, 10, 12, 14);
        Mask(Layer_Settings_CS.Anti_Slipping_Layer_Mask, -19461, 2, 10, 11, 14);
        // This mask is the reverse case: every layer but 11 is excluded, which leaves the single
        // bit 1 << 11 = 2048.
        Mask(Layer_Settings_CS.Detect_Body_Layer_Mask, 2048, Enumerable.Range(0, 32).Where(i => i != 11).ToArray());
        Assert.Equal((9, 10, 11, 12, 13, 14), (Layer_Settings_CS.Wheels_Layer, Layer_Settings_CS.Reinforce_Layer, Layer_Settings_CS.Body_Layer,
            Layer_Settings_CS.Bullet_Layer, Layer_Settings_CS.Armor_Collider_Layer, Layer_Settings_CS.Extra_Collider_Layer));

        var (f, me) = WithRig(); // the roster sets the matrix when it is made
        using var _ = f;
        Assert.False(Phys.LayersCollide(9, 9)); Assert.False(Phys.LayersCollide(9, 11)); Assert.True(Phys.LayersCollide(9, 0));
        for (int i = 0; i <= 14; i++) Assert.False(Phys.LayersCollide(10, i));
        Assert.False(Phys.LayersCollide(12, 12)); Assert.False(Phys.LayersCollide(12, 9)); Assert.True(Phys.LayersCollide(12, 11));
        // Among layers 0 to 14, armor colliders meet only bullets (12), and in the next line extra
        // colliders meet only each other. Comparing with i == 12 checks the one allowed pair and
        // the forbidden ones in the same loop.
        for (int i = 0; i <= 14; i++) Assert.Equal(i == 12, Phys.LayersCollide(13, i));
        for (int i = 0; i <= 14; i++) Assert.Equal(i == 14, Phys.LayersCollide(14, i));
        Assert.Equal(Layer_Settings_CS.Body_Layer, me.Body.SceneObject.Layer);
        Assert.All(me.Wheels, w => Assert.Equal(Layer_Settings_CS.Wheels_Layer, w.SceneObject.Layer));

        // the switch button moves the current id round the list, wrapping to 0; the pause button stops the tanks
        var other = f.Spawn(f.Opt(1), new Vector3(20, 0, 0));
        f.Tick(2);
        Assert.True(me.Id.IsSelected);
        // The flag is held for one tick and cleared for one, so each pair counts as a single press
        // and the next one starts fresh.
        Key_Bindings_CS.IsSwitchButtonPressing = true; f.Tick(); Key_Bindings_CS.IsSwitchButtonPressing = false; f.Tick();
        Assert.Equal(1, f.Roster.currentID);
        Assert.True(other.Id.IsSelected && !me.Id.IsSelected);
        Assert.Same(other.Body, f.Rig!.targetTransform);
        // With two tanks in the list, the step after id 1 runs past the end and comes back to 0.
        Key_Bindings_CS.IsSwitchButtonPressing = true; f.Tick(); Key_Bindings_CS.IsSwitchButtonPressing = false; f.Tick();
        Assert.Equal(0, f.Roster.currentID);
        Assert.True(me.Id.IsSelected);
        // Pausing sets the time scale to 0 and disables the drive and the rig, yet ticks still
        // read the buttons, so a second press can resume.
        Key_Bindings_CS.IsPauseButtonPressing = true; f.Tick(); Key_Bindings_CS.IsPauseButtonPressing = false; f.Tick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(me.Drive!.Enabled);
        Assert.False(f.Rig.Enabled);
        Key_Bindings_CS.IsSwitchButtonPressing = true; f.Tick(); Key_Bindings_CS.IsSwitchButtonPressing = false; f.Tick();
        Assert.Equal(0, f.Roster.currentID); // no switching while paused
        Key_Bindings_CS.IsPauseButtonPressing = true; f.Tick(); Key_Bindings_CS.IsPauseButtonPressing = false; f.Tick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(me.Drive.Enabled && f.Rig.Enabled);
    }
}

/// <summary>
/// Checks that the keyboard and mouse end up in the same Key_Bindings_CS fields as the touch
/// controls, so the code that reads them need not know which device was used.
/// </summary>
public class TankDesktopInputTests
{
    [Fact]
    public void KeysAndMouseSetTheSameFlagsAsTheOnScreenControls()
    {
        using var f = new TankFixture(new TankFixture.Options { Rig = false });
        var desk = new SceneObject("Desk").AddComponent<Tank_Desktop_Input_CS>();
        var input = f.Host.Input;
        f.Tick();
        input.Hold(Platform.Input.Key.Space); f.Tick();
        Assert.True(Key_Bindings_CS.IsFireButtonPressing);
        input.Release(Platform.Input.Key.Space); f.Tick();
        Assert.False(Key_Bindings_CS.IsFireButtonPressing);

        // the left button off the interface fires too
        input.Move(new Vector2(640, 300)).MouseDown(); f.Tick();
        Assert.True(Key_Bindings_CS.IsFireButtonPressing);
        input.MouseUp(); f.Tick();
        Assert.False(Key_Bindings_CS.IsFireButtonPressing);

        // the right button holds the aim from where the pointer is, and its drag follows the mouse
        input.Move(new Vector2(500, 400)).MouseDown(1); f.Tick();
        Assert.True(Key_Bindings_CS.IsAimButtonPressing);
        Assert.Equal(new Vector2(500, 400), Key_Bindings_CS.AimButtonStartPosition);
        Assert.Equal(UiSystem.MouseRightId, Key_Bindings_CS.AimButtonFingerID);
        input.Move(new Vector2(520, 380)); f.Tick();
        // The start position stays where the button went down, while TryGetFinger looks up the
        // stored id and returns where the pointer is now. The drag is the difference, here (20,
        // -20).
        Assert.True(Key_Bindings_CS.TryGetFinger(Key_Bindings_CS.AimButtonFingerID, out var at));
        Assert.Equal(new Vector2(520, 380), at);
        input.MouseUp(1); f.Tick();
        Assert.False(Key_Bindings_CS.IsAimButtonPressing);

        // L locks where the pointer is when the key is let go
        input.Move(new Vector2(100, 100)).Hold(Platform.Input.Key.L); f.Tick();
        Assert.True(Key_Bindings_CS.IsLockButtonPressing);
        // The pointer moves and the key is released before the same tick, so the recorded point
        // must be the new one and not (100, 100), where L was pressed.
        input.Move(new Vector2(321, 123)).Release(Platform.Input.Key.L); f.Tick();
        Assert.False(Key_Bindings_CS.IsLockButtonPressing);
        Assert.Equal(new Vector2(321, 123), Key_Bindings_CS.LockButtonUpPosition);

        // leaving tank mode (the component switched off) lets go of what it held
        input.Hold(Platform.Input.Key.Q); f.Tick();
        Assert.True(Key_Bindings_CS.IsAimButtonPressing);
        f.Roster.Set_Pause(true);
        // Q is still held down, so only disabling the component can clear the aim flag. It must
        // also lift the pause, or the time scale would stay at 0 after tank mode has ended.
        desk.Enabled = false; f.Tick();
        Assert.False(Key_Bindings_CS.IsAimButtonPressing);
        Assert.False(f.Roster.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
