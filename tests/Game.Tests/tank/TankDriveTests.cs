using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;

namespace Game.Tests.Tank;

public class TankDriveTests
{
    [Theory]
    // turn, drive -> left rate, right rate, turn written back
    [InlineData(0f, 1f, -1f, 1f, 0f)]       // straight on: both tracks forwards
    [InlineData(-1f, 1f, 0f, 1f, -1f)]      // forward and left: pivots about the stopped left track
    [InlineData(-1f, 0.4f, -0.0f, 0.8f, -0.4f)] // the turn is held to the drive while it rises
    [InlineData(-1f, -0.5f, 0f, -1f, 0.5f)] // reverse and left: mirrored, the right track runs backwards
    [InlineData(1f, 0f, -0.5f, -0.5f, 0.5f)] // on the spot: clamped to 0.5, both rates equal
    [InlineData(-0.3f, 0f, 0.3f, 0.3f, -0.3f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void DriveAxisGivesTheTrackRates(float x, float y, float left, float right, float xAfter)
    {
        var w = new Wheel_Control_CS { moveAxis = new Vector2(x, y) };
        w.Speed_Control();
        Assert.Equal(left, w.wheelLeftRate, 4);
        Assert.Equal(right, w.wheelRightRate, 4);
        Assert.Equal(xAfter, w.moveAxis.X, 4);
    }

    static (TankFixture f, TankHandle t) Parked()
    {
        var f = new TankFixture(new TankFixture.Options { Rig = false, Marker = false, Label = false });
        var t = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(2);
        return (f, t);
    }

    [Fact]
    public void ButtonsAndKeysMoveTheDriveAxisAtTheirRates()
    {
        var (f, t) = Parked();
        using var _ = f;
        var input = t.DriveInput!;
        Assert.True(t.Drive!.isSelected);

        Key_Bindings_CS.IsForwardButtonPressing = true;
        f.Seconds(0.25f);
        Assert.InRange(input.currentAxis.Y, 0.46f, 0.54f); // 2 per second
        f.Seconds(0.5f);
        Assert.Equal(1f, input.currentAxis.Y);
        Key_Bindings_CS.IsForwardButtonPressing = false;

        f.Seconds(1f); // coasting down at 0.2 per second
        Assert.InRange(input.currentAxis.Y, 0.77f, 0.83f);

        f.Host.Input.Hold(Key.X);
        f.Seconds(0.1f); // the stop key: 4 per second
        Assert.InRange(input.currentAxis.Y, 0.36f, 0.44f);
        f.Seconds(0.2f);
        Assert.Equal(0f, input.currentAxis.Y);
        f.Host.Input.Release(Key.X);

        f.Host.Input.Hold(Key.S);
        f.Seconds(0.5f); // reverse is limited to half speed
        Assert.Equal(-0.5f, input.currentAxis.Y);
        f.Host.Input.Release(Key.S);
        Key_Bindings_CS.IsStopButtonPressing = true;
        f.Seconds(0.3f);
        Key_Bindings_CS.IsStopButtonPressing = false;

        // a turn with no drive button held keeps a quarter of the drive, in its direction, while the turn lasts
        Key_Bindings_CS.IsForwardButtonPressing = true;
        f.Seconds(0.1f);
        Key_Bindings_CS.IsForwardButtonPressing = false;
        Key_Bindings_CS.IsRightButtonPressing = true;
        f.Seconds(0.5f);
        Assert.Equal(0.25f, input.currentAxis.Y, 3);
        Assert.Equal(1f, input.currentAxis.X, 3);
        Key_Bindings_CS.IsRightButtonPressing = false;
        f.Seconds(0.5f);
        Assert.Equal(0f, input.currentAxis.X);
        Assert.InRange(input.currentAxis.Y, 0.12f, 0.25f);

        // a tank that is not the player's takes no input and comes to rest at 2 per second
        Key_Bindings_CS.IsForwardButtonPressing = true;
        f.Seconds(0.6f);
        t.Id.Receive_Current_ID(5);
        Assert.False(t.Drive.isSelected);
        f.Seconds(0.25f);
        Assert.InRange(input.currentAxis.Y, 0.46f, 0.54f);
        f.Seconds(0.3f);
        Assert.Equal(0f, input.currentAxis.Y);
    }

    [Fact]
    public void TheParkingBrakeEngagesAfterHalfASecondStillAndLetsGoOnInput()
    {
        var (f, t) = Parked();
        using var _ = f;
        var drive = t.Drive!;
        // still from the start: every wheel is held by its zero rate, and the brake follows
        Assert.All(t.Wheels, w => Assert.Equal(0f, w.MaxAngularVelocity));
        f.Host.TickUntil(() => drive.ParkingBrake, 100);
        Assert.True(drive.ParkingBrake);
        Assert.Equal((RigidbodyConstraints)42, t.Rb.Constraints);
        Assert.InRange(drive.StoppingTime, 0.5f, 0.56f);

        Key_Bindings_CS.IsForwardButtonPressing = true;
        f.Tick(2); // the axis moves in the frame, the brake lets go at the next physics step
        Assert.False(drive.ParkingBrake);
        Assert.Equal(RigidbodyConstraints.None, t.Rb.Constraints);
        Assert.Equal(0f, drive.StoppingTime);
        f.Seconds(1f);
        Key_Bindings_CS.IsForwardButtonPressing = false;

        // coasting down: no brake while faster than 0.5 m/s, then it parks again
        f.Seconds(0.3f);
        Assert.False(drive.ParkingBrake);
        Assert.True(t.Rb.Velocity.Length() > 0.5f);
        Assert.True(f.Host.TickUntil(() => drive.ParkingBrake, 1500));
        var parked = t.Position;
        f.Seconds(2f);
        Assert.True(Vector3.Distance(parked, t.Position) < 0.02f);
    }

    [Fact]
    public void ADestroyedTankLocksItsWheelsAndOnItsReturnItsBodyIsFree()
    {
        var (f, t) = Parked();
        using var _ = f;
        f.Host.TickUntil(() => t.Drive!.ParkingBrake, 100);
        var wheels = t.Wheels;
        t.Damage.Start_Destroying();
        Assert.All(wheels, w => Assert.True(float.IsPositiveInfinity(w.AngularDrag)));
        Assert.False(t.Root.ActiveSelf);
        f.Tick(1);
        Assert.Empty(t.Root.GetComponentsInChildren<Wheel_Rotate_CS>(true));
        f.Seconds(40.1f);
        Assert.True(t.Root.ActiveSelf);
        f.Tick(2);
        Assert.Equal(RigidbodyConstraints.None, t.Rb.Constraints);
        Assert.Null(t.Drive);
    }
}

public class TankLookAndSoundTests
{
    [Fact]
    public void TheEngineSoundTheBeltsAndTheSprocketsFollowTheDrive()
    {
        using var f = new TankFixture(new TankFixture.Options { Rig = false, Marker = false, Label = false });
        var t = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(5);
        var sound = t.Root.GetComponentInChildren<SE_Control_CS>()!;
        var source = sound.GetComponent<Platform.Audio.AudioSource>()!;
        var belts = t.Root.GetComponentsInChildren<Track_Scroller_CS>();
        var sprockets = t.Root.GetComponentsInChildren<Wheel_Sync_CS>();
        Assert.Equal(2, belts.Length);
        Assert.Equal(4, sprockets.Length);
        Assert.All(sprockets, s => Assert.NotNull(s.ScrollTrackScript));
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(1f, source.Pitch, 2);
        Assert.Equal(0.1f, source.Volume, 2);

        var offsets = belts.Select(b => b.Offset).ToArray();
        var angles = sprockets.Select(s => s.Transform.LocalRotation).ToArray();
        Key_Bindings_CS.IsForwardButtonPressing = true;
        f.Seconds(3f);
        Assert.InRange(source.Pitch, 1.7f, 2f);
        Assert.InRange(source.Volume, 0.24f, 0.3f);
        for (int i = 0; i < belts.Length; i++) Assert.NotEqual(offsets[i], belts[i].Offset);
        for (int i = 0; i < sprockets.Length; i++) Assert.True(MathX.Angle(angles[i], sprockets[i].Transform.LocalRotation) > 1f);
        // a smaller sprocket turns faster than the road wheel it follows
        Assert.All(sprockets, s => Assert.True(s.RadiusRate > 1f));
        // both belts run the same way when driving straight
        float l = belts.First(b => b.isLeft).DeltaAngle, r = belts.First(b => !b.isLeft).DeltaAngle;
        Assert.True(MathF.Sign(l) == MathF.Sign(r) && l != 0, $"left {l} right {r}");

        Key_Bindings_CS.IsForwardButtonPressing = false;
        t.Root.BroadcastMessage("Pause", true);
        Assert.False(source.IsPlaying);
        t.Root.BroadcastMessage("Pause", false);
        Assert.True(source.IsPlaying);
        t.Damage.Start_Destroying();
        f.Tick();
        Assert.Null(t.Root.GetComponentInChildren<SE_Control_CS>(true));
    }
}
