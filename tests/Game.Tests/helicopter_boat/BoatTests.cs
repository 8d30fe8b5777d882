/*
 * Sails the player's boat in the small harbour of CraftFixture and checks floating, steering,
 * fuel, damage, weapons and the chase camera. Tests usually switch useInput off and feed SetInput
 * with throttle and steering, then let simulated seconds pass before reading the boat's state.
 * Fuel and guns are reached through static instances, which the fixture clears between tests, so a
 * fixture must exist before they are read.
 */
using System.Numerics;
using Marevik;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class BoatTests
{
    /// <summary>
    /// Boat mode only. The caller owns the fixture and must dispose of it.
    /// </summary>
    static CraftFixture Harbour() => new(new() { Helicopter = false, Boat = true });

    [Fact]
    public void ItFloatsAtTheWaterlineAndCannotTurnOnTheSpot()
    {
        using var f = Harbour();
        var boat = f.Boat!;
        f.Seconds(2f);
        Assert.InRange(boat.Transform.Position.Y, CraftFixture.SeaLevel + 0.3f, CraftFixture.SeaLevel + 0.7f);
        Assert.True(boat.onWater);
        float heading = boat.Transform.EulerAngles.Y;
        // With useInput off, the values from SetInput stay in force instead of being replaced by
        // device input.
        boat.useInput = false;
        // Full steering with no throttle must not change the heading; adding throttle below must.
        boat.SetInput(0, 1);
        f.Seconds(2f);
        Assert.Equal(heading, boat.Transform.EulerAngles.Y, 1);
        boat.SetInput(1, 1);
        f.Seconds(2f);
        // DeltaAngle takes the shortest signed way round, so a turn across 360 degrees is still
        // measured correctly.
        Assert.True(MathX.DeltaAngle(heading, boat.Transform.EulerAngles.Y) > 30);
    }

    /// <summary>
    /// Ties go to the even number: 12.5 gives 12 and 13.5 gives 14, where rounding up would give 13
    /// for the first.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(0.4f, "0")]
    public void TheSpeedTextRoundsHalfwayToEven(float kmh, string shown)
    {
        using var f = Harbour();
        f.Seconds(0.5f);
        var boat = f.Boat!;
        boat.useInput = false;
        // Divides by 3.6 because the body's velocity is in metres per second and the text shows
        // km/h.
        boat.Body!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        // Called directly, so no physics step can change the speed before the text is written.
        boat.OnLateUpdate();
        Assert.Equal(shown, f.BoatMode.Canvas.Text_Speed!.Text);
    }

    [Fact]
    public void AtTopSpeedThereIsNoThrustButFuelStillBurns()
    {
        using var f = Harbour();
        var boat = f.Boat!;
        boat.useInput = false;
        boat.MaxSpeed = 20;
        boat.SetInput(1, 0);
        f.Seconds(20f);
        // The speed hovers about the limit of 20, as thrust stops above it and returns below it.
        Assert.InRange(boat.CurrentSpeed, 18f, 21.5f);
        float fuel = Gasoline.Instance!.CurrentFuel;
        f.Seconds(2f);
        // |thrust| x rate per second
        Assert.Equal(boat.moveForce * Gasoline.Instance.FuelConsumptionRate * 2f, fuel - Gasoline.Instance.CurrentFuel, 1);
    }

    [Fact]
    public void OutOfTheWaterThereIsNoThrustAndNoSteering()
    {
        using var f = Harbour();
        var boat = f.Boat!;
        boat.useInput = false;
        f.Seconds(0.5f);
        // lifted onto the quay
        boat.Body!.Position = new Vector3(CraftFixture.SeaX - 30, 1f, 0);
        boat.Body.Velocity = Vector3.Zero;
        // Gives the boat time to settle and leave the water trigger before its position and fuel
        // are noted.
        f.Seconds(1f);
        Assert.False(boat.onWater);
        float fuel = Gasoline.Instance!.CurrentFuel, heading = boat.Transform.EulerAngles.Y;
        var at = boat.Transform.Position;
        boat.SetInput(1, 1);
        f.Seconds(2f);
        Assert.True(Vector3.Distance(at, boat.Transform.Position) < 0.2f);
        Assert.Equal(heading, boat.Transform.EulerAngles.Y, 1);
        // An exact comparison: with full throttle on land not even a little fuel may burn.
        Assert.Equal(fuel, Gasoline.Instance.CurrentFuel);
    }

    [Fact]
    public void HeavyDamageShowsZeroBlowsTheBoatUpAndFailsTheLevel()
    {
        using var f = Harbour();
        f.Seconds(0.5f);
        var boat = f.Boat!;
        // More damage than the boat has health, so health must stop at 0 and the text must not
        // show a negative number.
        boat.GetDamage(150);
        Assert.Equal(0, boat.Health);
        Assert.Equal("0", f.BoatMode.Canvas.Text_Health!.Text);
        Assert.Equal(0, f.BoatMode.Canvas.Slider_Health!.Value);
        Assert.False(boat.SceneObject.ActiveSelf);
        Assert.False(f.BoatMode.Canvas.GameUI!.ActiveSelf);
        Assert.False(f.BoatMode.Canvas.GasolineUI!.ActiveSelf);
        // 4.9 and then 0.2 seconds bracket a delay of five seconds, which must run on although the
        // boat object is inactive.
        f.Seconds(4.9f);
        Assert.False(f.GM.Failed_Panel!.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.GM.Failed_Panel.ActiveSelf);
    }

    [Fact]
    public void ADryTankFreezesTheTurnAndARefillFreesIt()
    {
        using var f = Harbour();
        var boat = f.Boat!;
        boat.useInput = false;
        boat.SetInput(1, 0);
        f.Seconds(2f);
        // So little is left that the next moments of thrust empty the tank, and the level must
        // stop at exactly 0.
        Gasoline.Instance!.CurrentFuel = 0.01f;
        f.Seconds(0.5f);
        Assert.Equal(0, Gasoline.Instance.CurrentFuel);
        // The mask compares only the rotation bits; after the refill below, no constraint of any
        // kind may remain.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, boat.Body!.Constraints & RigidbodyConstraints.FreezeRotation);
        // Placed three metres ahead, so the boat glides into it with its remaining speed.
        var pickup = f.Spawn(f.T.BoatFuel, boat.Transform.Position + boat.Transform.Forward * 3);
        f.Seconds(1f);
        Assert.True(pickup.IsDestroyed);
        // Compared to the nearest whole unit, because throttle is still on and burns a little
        // after the pickup.
        Assert.Equal(30, Gasoline.Instance.CurrentFuel, 0);
        Assert.Equal(RigidbodyConstraints.None, boat.Body.Constraints);
        float heading = boat.Transform.EulerAngles.Y;
        boat.SetInput(1, 1);
        f.Seconds(2f);
        Assert.True(MathX.DeltaAngle(heading, boat.Transform.EulerAngles.Y) > 30);
    }

    [Fact]
    public void StaysAfloatAndUprightThroughTwoMinutesOfRandomHandling()
    {
        using var f = Harbour();
        var boat = f.Boat!;
        boat.useInput = false;
        // A fixed seed repeats the same handling on each run, so a failure can be reproduced.
        var rng = new Random(7);
        float minY = float.MaxValue, maxY = float.MinValue, minUp = 1;
        for (int s = 0; s < 120; s++)
        {
            // Turns values from 0 to 1 into -1 to 1 and holds them for the 60 ticks of one second.
            boat.SetInput((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            for (int i = 0; i < 60; i++)
            {
                f.Host.Tick();
                var p = boat.Transform.Position;
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                minUp = MathF.Min(minUp, boat.Transform.Up.Y);
                // keep it inside the test sea, away from its edges
                if (MathF.Abs(p.X - (CraftFixture.SeaX + 150)) > 120 || MathF.Abs(p.Z) > 120)
                    boat.Body!.Position = new Vector3(CraftFixture.SeaX + 150, p.Y, 0);
            }
            // Refilled each second; a dry tank would freeze the rotation and end the test of
            // handling early.
            Gasoline.Instance!.CurrentFuel = 100;
        }
        Assert.InRange(minY, CraftFixture.SeaLevel + 0.2f, CraftFixture.SeaLevel + 0.8f);
        Assert.InRange(maxY, CraftFixture.SeaLevel + 0.2f, CraftFixture.SeaLevel + 0.8f);
        // An up.y of 0.95 is a tilt of about 18 degrees.
        Assert.True(minUp > 0.95f, $"tilted to up.y {minUp}");
        Assert.True(boat.Body!.Velocity.Length() < 30);
        Assert.True(boat.onWater);
    }

    [Fact]
    public void AnUnarmedBoatHasNoFireButtonsOrWeapons()
    {
        using var f = Harbour();
        f.BoatMode.Manager.isWeaponsActive = false;
        // The flag takes effect only when Apply is called.
        f.BoatMode.Manager.Apply();
        var gun = GunController.Instance!;
        Assert.False(gun.Enabled);
        Assert.False(f.BoatMode.Canvas.button_Machinegun!.SceneObject.ActiveSelf);
        Assert.False(f.BoatMode.Canvas.button_Missile!.SceneObject.ActiveSelf);
        Assert.False(gun.Weapon_MachineGun!.ActiveSelf);
        Assert.False(gun.Weapon_MissileLeft!.ActiveSelf);
        Assert.False(gun.Weapon_MissileRight!.ActiveSelf);
        f.Host.Input.MouseDown(0);
        f.Seconds(0.5f);
        // The button is held for half a second, so an unchanged count of 240 shows that no round
        // was fired.
        Assert.Equal(240, gun.Ammo_Machinegun);
    }

    [Fact]
    public void TheChaseRigTurnsToWorldForwardWhenTheBoatPointsStraightUp()
    {
        using var f = Harbour();
        f.Seconds(0.5f);
        var rig = f.BoatMode.Rig;
        rig.Target = new SceneObject("Upright").Transform;
        // Pitched straight up, the target's forward has no horizontal part and so gives no
        // heading. The rig starts at 120 degrees to make its turn to world forward visible.
        rig.Target.Rotation = MathX.Euler(-90, 40, 0);
        rig.Transform.Rotation = MathX.Euler(0, 120, 0);
        f.Seconds(3f);
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }
}
