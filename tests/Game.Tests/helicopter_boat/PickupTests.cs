/*
 * Puts pickups onto the helicopter and the boat and checks fuel, ammunition and the texts that
 * show them. The two craft come from separate namespaces, each with its own Gasoline and pickup
 * types, so a pickup works for its own kind of craft. Tests reach the stores through static
 * Instance properties, spawn templates at the craft's position and let a few ticks run for the
 * contact. The last test removes both stores and checks that the craft stay put.
 */
using System.Numerics;
using Platform.Engine;

namespace Game.Tests;

public class PickupTests
{
    /// <summary>
    /// The tank holds 100: 90 + 30 and 80 + 50 are cut to 100, while 40 + 30 fits and gives 70.
    /// </summary>
    [Theory]
    [InlineData(90f, 30, 100f)]
    [InlineData(80f, 50, 100f)]
    [InlineData(40f, 30, 70f)]
    public void FuelPickupsFillTheTankUpToItsSize(float before, int amount, float after)
    {
        using var f = new CraftFixture(new() { Helicopter = true, Boat = true });
        Rotavel.Gasoline.Instance!.CurrentFuel = before;
        Marevik.Gasoline.Instance!.CurrentFuel = before;
        foreach (var (template, craft) in new[] { (f.T.HeliFuel, f.Heli!.Transform), (f.T.BoatFuel, f.Boat!.Transform) })
        {
            var p = f.Spawn(template, craft.Position - new Vector3(0, 0.5f, 0));
            // Just one of these two lookups succeeds for a given template, since the pickup types
            // share a name but not a namespace.
            if (p.GetComponent<Rotavel.CollactableScript>() is { } h) h.Amount = amount;
            if (p.GetComponent<Marevik.CollactableScript>() is { } b) b.Amount = amount;
        }
        f.Seconds(0.3f);
        Assert.Equal(after, Rotavel.Gasoline.Instance.CurrentFuel, 1);
        Assert.Equal(after, Marevik.Gasoline.Instance.CurrentFuel, 1);
    }

    [Fact]
    public void AmmunitionPickupsAddToTheGunsAndOthersPassThrough()
    {
        using var f = new CraftFixture();
        f.Seconds(0.5f);
        var ammo = f.Spawn(f.T.HeliAmmo, f.Heli!.Transform.Position);
        var missiles = f.Spawn(f.T.HeliMissiles, f.Heli.Transform.Position + new Vector3(0, 0, 1));
        // Placed right on the helicopter, so it surviving shows the craft is ignored, not missed.
        var boatFuel = f.Spawn(f.T.BoatFuel, f.Heli.Transform.Position);
        f.Seconds(0.3f);
        var gun = Rotavel.GunController.Instance!;
        Assert.Equal(240 + 120, gun.Ammo_Machinegun);
        Assert.Equal(20 + 6, gun.Ammo_Missile);
        Assert.True(ammo.IsDestroyed && missiles.IsDestroyed);
        Assert.False(boatFuel.IsDestroyed, "the boat's pickup waits for a boat");
        Assert.Equal("360", f.HeliMode.Canvas.Text_Ammo_Machinegun!.Text);
    }

    /// <summary>
    /// The text rounds to the nearest whole number while the slider keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(12.6f, "13")]
    [InlineData(12.4f, "12")]
    public void TheFuelTextShowsWholeNumbers(float fuel, string shown)
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        Marevik.Gasoline.Instance!.CurrentFuel = fuel;
        f.Seconds(0.1f);
        Assert.Equal(shown, f.BoatMode.Canvas.Text_CurrentFuel!.Text);
        Assert.Equal(fuel, f.BoatMode.Canvas.Slider_CurrentFuel!.Value, 1);
    }

    [Fact]
    public void CraftWithoutAFuelStoreSayItOnceAndGoNowhere()
    {
        using var f = new CraftFixture(new() { Helicopter = true, Boat = true });
        SceneObject.Destroy(Rotavel.Gasoline.Instance!);
        SceneObject.Destroy(Marevik.Gasoline.Instance!);
        // Destruction needs ticks to take effect before Instance reads as null.
        f.Host.Tick(2);
        Assert.Null(Rotavel.Gasoline.Instance);
        f.Throttle.Value = 100;
        // A second throttle move gives the controller another chance to complain; the log must
        // still hold one message.
        f.Throttle.Value = 120;
        f.Boat!.useInput = false;
        f.Boat.SetInput(1, 1);
        var at = f.Boat.Transform.Position;
        f.Seconds(2f);
        Assert.Equal(0, f.Heli!.EngineForce);
        Assert.True(f.Heli.IsOnGround);
        Assert.True(Vector3.Distance(at, f.Boat.Transform.Position) < 0.3f);
        Assert.Single(f.Host.Log.Lines, l => l.Message.Contains("HelicopterController") && l.Message.Contains("no fuel store"));
        Assert.Single(f.Host.Log.Lines, l => l.Message.Contains("BoatController") && l.Message.Contains("no fuel store"));
    }
}
