/*
 * Flies the helicopter in a simulated game and checks the numbers its physics settles on. A
 * CraftFixture builds the scene; the test sets the throttle slider or holds a key, lets game time
 * run through Seconds or Tick, then reads the craft and its rigid body. Time has to pass between
 * input and reading, since rotors, fuel and position change over ticks. Long flights reuse an
 * earlier reading, such as the hover height, as the base for the next check.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Rotavel;

namespace Game.Tests;

public class HelicopterFlightTests
{
    /// <summary>
    /// Both rows follow one scale: force is throttle / 10, main rotor throttle x 8, tail rotor
    /// throttle x 4, pitch throttle / 400 and drag throttle / 100. Fuel does not scale that way:
    /// nothing burns at 50, half a unit a second at 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 5f, 400f, 200f, 0.125f, 0f, 0.5f)]
    [InlineData(100f, 10f, 800f, 400f, 0.25f, 0.5f, 1f)]
    public void ThrottleSetsEngineRotorsPitchFuelAndDrag(float throttle, float force, float main, float tail, float pitch, float burnPerSecond, float drag)
    {
        using var f = new CraftFixture();
        f.Throttle.Value = throttle;
        // Read before time runs, so the difference below covers the whole two seconds: at throttle
        // 100 that is 0.5 x 2 = 1 unit.
        float fuel0 = Gasoline.Instance!.CurrentFuel;
        f.Seconds(2f);
        var h = f.Heli!;
        Assert.Equal(force, h.EngineForce, 3);
        Assert.Equal(main, h.MainRotorController!.RotarSpeed, 2);
        Assert.Equal(tail, h.SubRotorController!.RotarSpeed, 2);
        Assert.Equal(pitch, h.audioSource!.Pitch, 3);
        Assert.Equal(throttle, h.EffectiveHeight);
        Assert.Equal(burnPerSecond * 2f, fuel0 - Gasoline.Instance.CurrentFuel, 1);
        Assert.Equal(drag, f.HeliBody.Drag);
    }

    [Theory]
    [InlineData(60f, 0f)]    // at the effective height: nothing but gravity (and the engine's drag)
    [InlineData(90f, 0f)]    // above it: the same
    [InlineData(20f, 4f)]    // below it: lift of engine force x (1 - height / effective height) per unit of mass
    public void LiftFallsToZeroAtTheEffectiveHeight(float height, float lift)
    {
        using var f = new CraftFixture();
        f.HeliMode.Manager.gameType = HelicopterGameType.Simulator;
        f.Throttle.Value = 60;
        f.Seconds(0.2f);
        f.HeliBody.Position = new Vector3(0, height, 0);
        // Starting from rest makes the speed after the ticks equal to acceleration x time.
        f.HeliBody.Velocity = Vector3.Zero;
        // Elapsed time comes from the physics clock, because two ticks need not equal two physics
        // steps.
        float t0 = Time.FixedTime;
        f.Host.Tick(2);
        float dt = Time.FixedTime - t0;
        Assert.True(dt > 0);
        float accel = f.HeliBody.Velocity.Y / dt;
        // drag 1 takes 1/(1+0.02) off each step
        Assert.Equal((lift - 9.81f) / 1.02f, accel, 0.3f);
    }

    [Fact]
    public void FullBackStickRaisesTheNoseTwentyDegreesWithoutThrust()
    {
        using var f = new CraftFixture();
        f.Throttle.Value = 100;
        f.Seconds(8f);
        var start = f.Heli!.Transform.Position;
        f.Host.Input.Hold(Key.S);
        f.Seconds(10f);
        var nose = f.Heli.Transform.Forward;
        // Forward has length 1, so its Y is the sine of the nose angle: 0.342 means 20 degrees.
        float up = MathF.Asin(nose.Y) * MathX.Rad2Deg;
        Assert.InRange(up, 19f, 20.5f);
        var moved = f.Heli.Transform.Position - start;
        // Only X and Z count here; a change of height is not drift.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 1.5f, $"drifted {moved}");
    }

    [Fact]
    public void HoversClimbsTurnsAndLandsOnThePad()
    {
        using var f = new CraftFixture();
        var h = f.Heli!;
        f.Seconds(1f);
        Assert.True(h.IsOnGround);
        f.Throttle.Value = 100;
        f.Seconds(15f);
        float hover = h.Transform.Position.Y;
        Assert.InRange(hover, 50f, 62f);
        f.Seconds(5f);
        Assert.InRange(h.Transform.Position.Y, hover - 1.5f, hover + 1.5f);

        f.Throttle.Value = 150;
        f.Seconds(15f);
        Assert.True(h.Transform.Position.Y > hover + 20, $"climbed to {h.Transform.Position.Y}");

        float heading = h.Transform.EulerAngles.Y;
        f.Host.Input.Hold(Key.D);
        f.Seconds(4f);
        f.Host.Input.Release(Key.D);
        // DeltaAngle handles the wrap at 360: a turn from 350 to 15 counts as 25, not -335.
        float turned = MathX.DeltaAngle(heading, h.Transform.EulerAngles.Y);
        Assert.True(turned > 20, $"turned {turned}");
        f.Seconds(3f);

        // back over the pad, throttle down: it sinks and settles on the pad, upright and whole
        f.HeliBody.Position = new Vector3(0, h.Transform.Position.Y, 0);
        // The move keeps the current height, and clearing the speed stops leftover drift from
        // carrying the craft off the pad during the descent.
        f.HeliBody.Velocity = Vector3.Zero;
        f.Throttle.Value = 0;
        f.Seconds(25f);
        Assert.True(h.IsOnGround);
        Assert.InRange(h.Transform.Position.Y, CraftFixture.PadTop - 0.3f, CraftFixture.PadTop + 0.6f);
        Assert.True(h.Transform.Up.Y > 0.97f, $"up {h.Transform.Up}");
        Assert.False(h.Exploded);
        Assert.True(f.HeliBody.Velocity.Length() < 0.3f);
    }
}
