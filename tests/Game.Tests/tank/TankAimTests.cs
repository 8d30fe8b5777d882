using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests.Tank;

public class TankAimTests
{
    [Theory]
    // distance, height difference -> degrees above level
    [InlineData(500f, 0f, 2.25f)]
    [InlineData(1000f, 0f, 4.52f)]
    [InlineData(500f, 20f, 4.54f)]
    [InlineData(7000f, 0f, 45f)] // beyond the gun's reach at 250 m/s
    public void BallisticElevation(float d, float h, float expected)
    {
        var a = Cannon_Control_CS.Ballistic_Elevation(new Vector3(3, 1, 2), new Vector3(3, 1 + h, 2 + d), 250f, -9.81f);
        Assert.InRange(a, expected - 0.02f, expected + 0.02f);
    }

    /// <summary>The player's tank at the origin facing +z, a fixed camera behind it, and target tanks.</summary>
    static (TankFixture f, TankHandle me, Camera cam) Range(params Vector3[] targets)
    {
        Camera cam = null!;
        var f = new TankFixture(new TankFixture.Options
        {
            Rig = false,
            Label = false,
            Extra = () =>
            {
                var c = new SceneObject("FixedCamera") { Tag = "MainCamera" };
                c.Transform.Position = new Vector3(0, 4, -12);
                cam = c.AddComponent<Camera>();
            },
        });
        var me = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        for (int i = 0; i < targets.Length; i++) f.Spawn(f.Opt(i + 1), targets[i], 180f);
        f.Tick(3);
        return (f, me, cam);
    }

    static Vector2 ScreenOf(Camera cam, Vector3 world) { var s = cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void LockPicksTheTankNearestTheRayWithinTenDegrees()
    {
        // two tanks mirrored about the camera's line of sight, a third far to the side
        var (f, me, cam) = Range(new Vector3(-3, 0, 60), new Vector3(3, 0, 60), new Vector3(40, 0, 60));
        using var _ = f;
        var aim = me.Aim!;
        var list = f.Roster.idScripts;
        Assert.Equal(4, list.Count);
        var a = list[1]; var b = list[2]; var far = list[3];

        // straight ahead between the two, held exactly mirrored: equal angles, the earlier entry wins
        var restA = a.bodyTransform!.Position; var restB = b.bodyTransform!.Position;
        a.bodyTransform.Position = new Vector3(-3, 4, 60);
        b.bodyTransform.Position = new Vector3(3, 4, 60);
        aim.Touch_Lock(new Vector2(640, 360));
        a.bodyTransform.Position = restA; b.bodyTransform.Position = restB;
        Assert.Equal(2, aim.mode);
        Assert.Same(a.bodyTransform, aim.targetTransform);
        Assert.True(aim.TurretControlScript!.IsTracking && aim.CannonControlScript!.IsTracking);

        // pointing at the current target again takes the next best other tank within the cone
        aim.Touch_Lock(ScreenOf(cam, a.bodyTransform.Position));
        Assert.Same(b.bodyTransform, aim.targetTransform);

        // the smaller angle wins
        aim.Touch_Lock(ScreenOf(cam, a.bodyTransform.Position + new Vector3(1, 0, 0)));
        Assert.Same(a.bodyTransform, aim.targetTransform);

        // nothing within 10 degrees and not the own tank: nothing changes
        aim.Touch_Lock(new Vector2(5, 5));
        Assert.Equal(2, aim.mode);
        Assert.Same(a.bodyTransform, aim.targetTransform);

        // a destroyed tank is never picked
        b.Tag = "Finish";
        aim.Touch_Lock(ScreenOf(cam, b.bodyTransform!.Position));
        Assert.Same(a.bodyTransform, aim.targetTransform);
        Assert.NotSame(far.bodyTransform, aim.targetTransform);

        // pointing at the own tank lets go: back to rest
        aim.Touch_Lock(ScreenOf(cam, me.Position));
        Assert.Equal(0, aim.mode);
        Assert.Null(aim.targetTransform);
        Assert.False(aim.TurretControlScript!.IsTracking);

        // without the roster the lock does nothing
        SceneObject.Destroy(f.Roster.SceneObject);
        f.Tick();
        aim.Touch_Lock(ScreenOf(cam, a.bodyTransform.Position));
        Assert.Equal(0, aim.mode);
    }

    [Fact]
    public void TurretAndGunLayThemselvesOnTheLockAndTheMarkerTurnsWhiteWhenTheTargetDies()
    {
        var (f, me, cam) = Range(new Vector3(40, 0, 40));
        using var _ = f;
        f.GM.IsTankOn = true;
        var target = f.Roster.idScripts[1];
        me.Aim!.Touch_Lock(ScreenOf(cam, target.bodyTransform!.Position));
        Assert.Equal(2, me.Aim.mode);
        f.Seconds(6f); // 45 degrees at 15 degrees a second, then settling
        Assert.InRange(me.Turret!.AngleY, 44f, 46f);
        // the gun points a hair above the line to the target's body
        var pivot = me.Cannon!.Transform.Position;
        float expect = Cannon_Control_CS.Ballistic_Elevation(pivot, target.bodyTransform.Position, 250f, -9.81f);
        Assert.InRange(-me.Cannon.AngleX, expect - 0.3f, expect + 0.3f);
        Assert.Equal(AimMarker_Control_CS.Locked, f.Marker!.MarkerImage!.Color);
        Assert.True(f.Marker.MarkerImage.Enabled);
        var onScreen = ScreenOf(cam, target.bodyTransform.Position);
        Assert.True(Vector2.Distance(onScreen, new Vector2(f.Marker.ScreenPosition.X, f.Marker.ScreenPosition.Y)) < 1f);
        Assert.Equal(128f, f.Marker.ScreenPosition.Z);

        // the target is destroyed: dropped at the next physics step, the aim point stays, the marker turns white
        var last = me.Aim.targetPosition;
        target.GetComponent<Damage_Control_CS>()!.Start_Destroying();
        f.Tick(2);
        Assert.Null(me.Aim.targetTransform);
        Assert.Equal(2, me.Aim.mode);
        Assert.Equal(last, me.Aim.targetPosition);
        Assert.Equal(AimMarker_Control_CS.Free, f.Marker.MarkerImage.Color);

        // out of tank mode the marker is hidden
        f.GM.IsTankOn = false;
        f.Tick();
        Assert.False(f.Marker.MarkerImage.Enabled);
    }

    [Fact]
    public void TheGunStaysWithinItsLimitsAndKeepsItsLastAngleWhenThereIsNoAnswer()
    {
        var (f, me, _) = Range();
        using var _f = f;
        var aim = me.Aim!;
        var gun = me.Cannon!;
        aim.mode = 1; aim.Switch_Mode();
        // far beyond reach: 45 degrees wanted, the gun stops at its 15 degree elevation
        aim.targetPosition = new Vector3(0, 0, 9000);
        f.Seconds(4f);
        Assert.Equal(-15f, gun.AngleX, 3);
        // a target in a pit below: the gun stops at its 10 degree depression
        aim.targetPosition = new Vector3(0, -40, 30);
        f.Seconds(5f);
        Assert.Equal(10f, gun.AngleX, 3);

        // straight above the gun, or no muzzle speed: no finite answer; the last one stands and the gun never
        // turns NaN
        aim.targetPosition = new Vector3(0, 0, 500);
        f.Seconds(4f);
        float solution = gun.Auto_Elevation_Angle();
        Assert.InRange(solution, 1.5f, 3f);
        var pivot = gun.Transform.Position;
        aim.targetPosition = pivot + new Vector3(0, 60, 0);
        Assert.Equal(solution, gun.Auto_Elevation_Angle());
        aim.targetPosition = new Vector3(0, 0, 500);
        gun.bulletVelocity = 0f;
        Assert.Equal(solution, gun.Auto_Elevation_Angle());
        f.Seconds(1f);
        Assert.True(float.IsFinite(gun.AngleX) && float.IsFinite(gun.Transform.LocalEulerAngles.X));
        Assert.InRange(-gun.AngleX, 1.5f, 3f);
    }

    [Fact]
    public void TheAimDragOffsetsTheLayAndReturnsOnRelease()
    {
        var (f, me, _) = Range();
        using var _f = f;
        var aim = me.Aim!;
        Key_Bindings_CS.AimButtonStartPosition = new Vector2(640, 360);
        Key_Bindings_CS.AimButtonFingerID = 0;
        f.Host.Input.Move(new Vector2(640, 360)).MouseDown();
        Key_Bindings_CS.IsAimButtonPressing = true;
        f.Tick(2);
        // dragging right by a tenth of the screen, and up by a tenth of its height: 3 degrees each
        f.Host.Input.Move(new Vector2(768, 288));
        f.Tick(2);
        Assert.Equal(3f, aim.adjustAngle.X, 2);
        Assert.Equal(3f, aim.adjustAngle.Y, 2);
        // the finger is lost (no touch with that id): the offset stays, it does not jump to the corner
        Key_Bindings_CS.AimButtonFingerID = 7;
        f.Tick(3);
        Assert.Equal(3f, aim.adjustAngle.X, 2);
        Assert.Equal(3f, aim.adjustAngle.Y, 2);
        // the mouse's negative id reads the mouse's own touch
        Key_Bindings_CS.AimButtonFingerID = Tank_Desktop_Input_CS.MousePointerId;
        f.Host.Input.Move(new Vector2(832, 288));
        f.Tick(2);
        Assert.Equal(4.5f, aim.adjustAngle.X, 2);
        Key_Bindings_CS.IsAimButtonPressing = false;
        f.Host.Input.MouseUp();
        f.Tick(2);
        Assert.Equal(Vector3.Zero, aim.adjustAngle);
    }
}
