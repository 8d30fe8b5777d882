/*
 * Checks the ways the aim point is chosen: pulled towards tagged targets under the camera's centre
 * ray, steered by a stick, or taken from a ray through the pointer. The tests switch off the
 * component that would otherwise interfere, the follow camera or the stick's own update, then set
 * the pose or input by hand. The stick and mouse aims publish a static point which the character's
 * aim must look at too. Angle helpers are covered at the end, since the camera comparisons depend
 * on them.
 */
using System.Numerics;
using KavoTPS;
using KavoTPS.ActionScripts;
using KavoTPS.CameraSystems;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests;

public sealed class AimTests : IDisposable
{
    readonly CombatFixture f = new();
    public void Dispose() => f.Dispose();

    (KavoCameraController Cam, CameraAimAssistent Assist) Camera()
    {
        // The assistant shares an object with the camera controller whose yaw and pitch it
        // changes.
        var o = new SceneObject("Cam");
        o.AddComponent<Camera>();
        var cam = o.AddComponent<KavoCameraController>();
        var a = o.AddComponent<CameraAimAssistent>();
        return (cam, a);
    }

    SceneObject Target(string tag, Vector3 at)
    {
        // The box is 1 wide and 2 high around the given point. Placed at x = 0.3 it spans -0.2 to
        // 0.8, so a ray along x = 0 still hits it off centre.
        var t = new SceneObject("Target") { Tag = tag };
        t.Transform.Position = at;
        t.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        return t;
    }

    [Theory]
    [InlineData("Enemy", 100f, true)]
    [InlineData("Enemy", 1f, false)]
    [InlineData("Crate", 100f, false)]
    public void TheAimIsDrawnOnlyTowardsListedTags(string tag, float force, bool jumps)
    {
        var (cam, assist) = Camera();
        assist.AssistentForce = force;
        // a target slightly right of the camera's middle line, still under its centre ray
        Target(tag, new Vector3(0.3f, 0, 10));
        f.Host.Tick(2); // the follow camera places itself behind the player (at the origin)
        // Left enabled, the follow camera would overwrite the pose set below on the next frame.
        cam.Enabled = false;
        cam.Transform.Position = new Vector3(0, 0, 0);
        cam.Transform.Rotation = Quaternion.Identity;
        cam.Yaw = 0; cam.pitch = 0;
        f.Host.Tick();
        // The expected point is 1 above the target's origin, hence y = 1. Sideways, 0.3 over 10 is
        // about 1.7 degrees of yaw.
        var (yaw, pitch) = CameraAimAssistent.YawPitch(Vector3.Normalize(new Vector3(0.3f, 1, 10)));
        if (jumps)
        {
            Assert.Equal(yaw, cam.Yaw, 2);
            // Both pitches go through DeltaAngle, so 350 and -10 count as the same angle.
            Assert.Equal(CameraAimAssistent.DeltaAngle(0, pitch), CameraAimAssistent.DeltaAngle(0, cam.pitch), 2);
        }
        else if (tag == "Enemy")
        {
            // A force of 1 must move the yaw in one frame, but stop short of the roughly 1.7
            // degrees that a force of 100 reaches.
            Assert.InRange(cam.Yaw, 0.0001f, yaw - 0.01f); // eased a part of the way
        }
        else Assert.Equal(0f, cam.Yaw);
    }

    [Fact]
    public void TheStickAimsRelativeToTheCameraAndKeepsItsLastDirection()
    {
        var aim = f.Player.AddComponent<KavoCharacterAim>();
        var inv = f.Player.AddComponent<KavoInventory>();
        var stick = f.Player.AddComponent<AimOnRightJoystickDirection>();
        f.Host.Tick();
        stick.Enabled = false; // driven by hand below, one frame at a time
        // exactly 0.1 on both axes is not pushed
        stick.Aim(0.1f, 0.1f);
        Assert.False(stick.IsUsingJoystick);
        Assert.False(aim.FiringMode);

        stick.Aim(1f, 0f);
        Assert.True(stick.IsUsingJoystick);
        Assert.True(aim.FiringMode && aim.FiringModeIK);
        var o = aim.ItemPivot.Position;
        // The aim point lies 5 m from the item pivot, so a stick pushed fully right puts it 5
        // along X.
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, o + new Vector3(5, 0, 0)) < 1e-3f, $"{AimOnRightJoystickDirection.AimPosition}");
        Assert.Equal(AimOnRightJoystickDirection.AimPosition, aim.LookAtPosition);

        stick.Aim(0f, 0f);
        Assert.False(stick.IsUsingJoystick);
        Assert.False(aim.FiringMode);
        // Letting go ends firing mode, but the point stays 5 along X from the pivot, the direction
        // of the last push.
        Assert.True(Vector3.Distance(AimOnRightJoystickDirection.AimPosition, aim.ItemPivot.Position + new Vector3(5, 0, 0)) < 1e-3f);

        // a held item that blocks firing mode: the stick aims but no firing mode
        var bat = new SceneObject("Bat", f.Player.Transform).AddComponent<KavoMeleeWeapon>();
        inv.Add(bat, equip: true);
        stick.Aim(0f, 1f);
        Assert.True(stick.IsUsingJoystick);
        // Using the stick and firing are separate: the equipped melee weapon blocks only the
        // second.
        Assert.False(aim.FiringMode);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void TheMouseAimGoesToTheOriginOnAMissUnlessKept(bool enabled, bool keep)
    {
        var (cam, _) = Camera();
        f.Host.Tick();
        var aim = f.Player.AddComponent<KavoCharacterAim>();
        var mouse = f.Player.AddComponent<AimOnMousePosition>();
        mouse.ActionEnabled = enabled;
        mouse.PreventResetingAimPosition = keep;
        // The point is static and outlives a single component, so it gets a known non-zero value
        // here to show whether it was reset or kept.
        AimOnMousePosition.AimPosition = new Vector3(3, 3, 3);
        // the camera looks at the sky: the ray through the pointer misses everything
        cam.Enabled = false;
        cam.Transform.Position = new Vector3(0, 50, 0);
        cam.Transform.Rotation = MathX.Euler(-89, 0, 0);
        f.Host.Tick();
        // Only enabled with keep leaves (3, 3, 3). Enabled without keep resets on the miss, and a
        // disabled action gives zero even when keep is set.
        var want = keep && enabled ? new Vector3(3, 3, 3) : Vector3.Zero; // switched off it always points nowhere
        Assert.Equal(want, AimOnMousePosition.AimPosition);
        Assert.Equal(want, aim.LookAtPosition);
    }

    [Fact]
    public void UpOffsetsComeFromTheFirstListedTag()
    {
        // Enemy is listed twice with 1 and 3; getting 1 shows that the first match wins. Unlisted
        // tags, and a null list with a null object, give 0.
        var list = new List<CameraAimAssistent.TargetTagOffset> { new("Enemy", 1), new("Boss", 2), new("Enemy", 3) };
        Assert.Equal(1f, CameraAimAssistent.TargetTagOffset.GetUpOffset(list, new SceneObject("e") { Tag = "Enemy" }));
        Assert.Equal(2f, CameraAimAssistent.TargetTagOffset.GetUpOffset(list, new SceneObject("b") { Tag = "Boss" }));
        Assert.Equal(0f, CameraAimAssistent.TargetTagOffset.GetUpOffset(list, new SceneObject("c") { Tag = "Crate" }));
        Assert.Equal(0f, CameraAimAssistent.TargetTagOffset.GetUpOffset(null, null));
        // From 10 to 350 is 340 degrees one way but 20 back the other, so the short signed turn is
        // -20. An exact half turn comes out as +180.
        Assert.Equal(-20f, CameraAimAssistent.DeltaAngle(10, 350));
        Assert.Equal(180f, CameraAimAssistent.DeltaAngle(0, 180));
    }
}
