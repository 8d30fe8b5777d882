/*
 * Fires the guns and missiles of the helicopter, and a boat bullet, and checks ammunition, launch
 * points, homing, blasts, lifetime and reuse. Shots come either from GunController.Instance, which
 * applies the firing interval and the ammunition count, or straight from a template with a
 * velocity set by hand. Ticks then carry the shot to its target, and tests look it up by its clone
 * name. A spent shot can return to CraftPool, so Gone is used to tell whether it has left play.
 */
using System.Numerics;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class WeaponTests
{
    static int Count(string name)
    {
        int n = 0;
        foreach (var o in SceneObject.FindObjectsOfType<Rigidbody>()) if (o.SceneObject.Name == name && !o.SceneObject.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void TheLastMissileLeavesFromTheSecondPointAndTheCountTurnsRed()
    {
        using var f = new CraftFixture();
        var gun = Rotavel.GunController.Instance!;
        // One missile left, so holding the button can launch once and then shows the empty state.
        gun.Ammo_Missile = 1;
        f.HeliMode.Canvas.Click_Button_Missle_Down();
        // The launch does not have to happen in the same frame as the button press, so the test
        // waits up to 90 ticks for it.
        Assert.True(f.Host.TickUntil(() => CraftFixture.Live("HeliMissile(Clone)") != null, 90));
        // In the craft's own space positive X is its right side, whatever its heading.
        var local = f.Heli!.Transform.InverseTransformPoint(CraftFixture.Live("HeliMissile(Clone)")!.Transform.Position);
        Assert.True(local.X > 1f, $"left from {local}"); // the right-hand point, index 1
        f.Seconds(3f);
        // The button stayed down for three more seconds, yet one launch is counted.
        f.HeliMode.Canvas.Click_Button_Guns_Up();
        Assert.Equal(1, gun.MissilesLaunched);
        var text = f.HeliMode.Canvas.Text_Ammo_Missile!;
        Assert.Equal("0", text.Text);
        Assert.Equal(KitGun.AmmoEmpty, text.Color);
        Assert.EndsWith("Right", gun.FiringPoints_Missiles[1]!.Name);

        // Going from 0 to 4 changes both the number and the colour at once, without a tick.
        gun.Add_Ammo_Missile(4, null);
        Assert.Equal("4", text.Text);
        Assert.Equal(KitGun.AmmoAdded, text.Color);
    }

    [Fact]
    public void RequestsInsideTheIntervalAreDroppedNotQueued()
    {
        using var f = new CraftFixture();
        var gun = Rotavel.GunController.Instance!;
        gun.Machinegun_Firing_Interval = 0.5f;
        f.Seconds(1f);
        // Three requests in the same instant cost one round: 240 becomes 239.
        gun.Fire_MachineGun(); gun.Fire_MachineGun(); gun.Fire_MachineGun();
        Assert.Equal(239, gun.Ammo_Machinegun);
        f.Seconds(0.3f);
        // Only 0.3 s after the shot and inside the 0.5 s interval, so this request is dropped.
        gun.Fire_MachineGun();
        Assert.Equal(239, gun.Ammo_Machinegun);
        f.Seconds(0.3f);
        Assert.Equal(239, gun.Ammo_Machinegun); // nothing was kept for later
        // 0.6 s have now passed since the shot that counted, so a new request is accepted.
        gun.Fire_MachineGun();
        Assert.Equal(238, gun.Ammo_Machinegun);
    }

    [Fact]
    public void LaunchPointsAreUsedInTurnAndNoPointMeansNoLaunch()
    {
        using var f = new CraftFixture();
        var gun = Rotavel.GunController.Instance!;
        // A tiny interval lets the two ticks between calls be enough, so the interval does not
        // hide the launch point behaviour.
        gun.Missile_Firing_Interval = 0.01f;
        gun.FiringPoints_Missiles.RemoveAt(1);
        // Launches must also work with no firing effects listed.
        gun.Particle_Missile_Firing_Explosion.Clear();
        for (int i = 0; i < 3; i++) { gun.Fire_Missile(); f.Host.Tick(2); }
        // One point serves all three launches, so the turn wraps round to it: 20 - 3 = 17.
        Assert.Equal(17, gun.Ammo_Missile);
        gun.FiringPoints_Missiles.Clear();
        // Without a launch point no missile is spent, and two attempts leave one log message.
        gun.Fire_Missile(); f.Host.Tick(2); gun.Fire_Missile();
        Assert.Equal(17, gun.Ammo_Missile);
        Assert.Single(f.Host.Log.Lines, l => l.Message.Contains("no missile launch point"));
    }

    [Fact]
    public void HomingPicksTheTargetClosestToTheNose()
    {
        using var f = new CraftFixture();
        // Places a target 50 units away, turned by the given degrees from straight ahead (+Z).
        SceneObject Enemy(float degrees)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, degrees, 0));
            var o = CraftFixture.Solid("Enemy" + degrees, new Vector3(0, 40, 0) + dir * 50, new Vector3(2, 2, 2), "Enemy");
            return o;
        }
        var far = Enemy(30); var near = Enemy(-10); Enemy(60);
        f.Seconds(0.1f);
        var pick = Rotavel.MissileScript.PickTarget(new Vector3(0, 40, 0), Vector3.UnitZ, 80, 45);
        // The size of the angle decides, not its sign: -10 is closer to the nose than 30.
        Assert.Same(near, pick!.SceneObject);
        // Facing the other way, the three targets lie 120 degrees or more off the nose, so none is
        // picked.
        Assert.Null(Rotavel.MissileScript.PickTarget(new Vector3(0, 40, 0), -Vector3.UnitZ, 80, 45));
        _ = far;
    }

    [Fact]
    public void AHomingMissileWithNothingAheadFliesStraightAt120AndIsGoneSixSecondsAfterArming()
    {
        using var f = new CraftFixture();
        f.Throttle.Value = 120;
        // The climb gives the missile open air, so nothing ends its flight early.
        f.Seconds(8f);
        var gun = Rotavel.GunController.Instance!;
        gun.Fire_Missile();
        float launched = Time.SinceStart;
        f.Seconds(1f);
        var missile = CraftFixture.Live("HeliMissile(Clone)")!;
        var body = missile.GetComponent<Rigidbody>()!;
        Assert.Equal(120, body.Velocity.Length(), 1);
        // A second of gravity would add nearly -10 to the vertical speed; staying within 1 shows
        // the missile is not falling.
        Assert.True(body.Velocity.Y > -1 && body.Velocity.Y < 1);
        Assert.True(f.Host.TickUntil(() => CraftFixture.Gone(missile), 60 * 7));
        // Measured from launch, not arming, so the result is a little over six seconds.
        Assert.InRange(Time.SinceStart - launched, 6.05f, 6.2f);
    }

    [Fact]
    public void AHomingMissileFiredAtAnEnemyAboveStrikesIt()
    {
        // it closes in from below and meets the hull's edge at 120 m/s: a graze the contacts alone would miss
        using var f = new CraftFixture();
        f.Throttle.Value = 100;
        f.Seconds(10f);
        // 10 up and 55 ahead puts the enemy about 10 degrees above the nose, so the missile has to
        // steer to reach it.
        var enemy = f.Spawn(f.T.EnemyHelicopter, f.Heli!.Transform.Position + new Vector3(0, 10, 55), f.GM.HelicopterAllObj!.Transform);
        var ai = enemy.GetComponent<Rotavel.EnemyAI>()!;
        ai.Range = 0;
        f.Host.Tick(2);
        Rotavel.GunController.Instance!.Fire_Missile();
        f.Seconds(1f);
        // One hit takes 25 from 100.
        Assert.Equal(75, ai.Health);
        Assert.Null(CraftFixture.Live("HeliMissile(Clone)"));
    }

    [Fact]
    public void AMissileBlastHitsAnEnemyOncePerColliderInside()
    {
        using var f = new CraftFixture();
        var enemy = f.Spawn(f.T.EnemyHelicopter, new Vector3(0, 30, 40), f.GM.HelicopterAllObj!.Transform);
        // A second collider on the same enemy makes one blast count twice: 100 - 2 x 25 = 50.
        enemy.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var ai = enemy.GetComponent<Rotavel.EnemyAI>()!;
        ai.Range = 0; // stays quiet
        f.Host.Tick(2);
        var m = f.Spawn(f.T.HeliMissile, new Vector3(0, 31.5f, 30));
        // Setting the speed by hand bypasses the gun, so the path is known: 10 units at 60 a
        // second take about 0.17 s.
        m.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 60);
        f.Seconds(0.6f);
        Assert.True(CraftFixture.Gone(m));
        Assert.Equal(100 - 2 * 25, ai.Health);
    }

    [Fact]
    public void BlastsLoosenOnlyPropsAndNeverThePlayersCraft()
    {
        using var f = new CraftFixture();
        f.Seconds(1f);
        // Crate and lamp have the same size and kinematic body and stand at the same distance
        // ahead; the tag decides which one the blast frees.
        var prop = CraftFixture.Solid("Crate", new Vector3(3, 1.5f, 8), new Vector3(1, 1, 1), "Distractable");
        var propBody = prop.AddComponent<Rigidbody>();
        propBody.IsKinematic = true;
        var lamp = CraftFixture.Solid("Lamp", new Vector3(-3, 1.5f, 8), new Vector3(1, 1, 1), "Untagged");
        var lampBody = lamp.AddComponent<Rigidbody>();
        lampBody.IsKinematic = true;
        f.Host.Tick(2);
        var m = f.Spawn(f.T.HeliMissile, new Vector3(3, 1.5f, 4));
        m.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 40);
        f.Seconds(0.5f);
        Assert.True(CraftFixture.Gone(m));
        // Kinematic bodies ignore forces, so clearing the flag is what lets the crate be thrown.
        Assert.False(propBody.IsKinematic);
        Assert.True(lampBody.IsKinematic);
        Assert.False(f.HeliBody.IsKinematic);
        Assert.True(f.Heli!.SceneObject.ActiveSelf);
        // A loosened prop is removed after a delay, while the lamp and the craft must outlast it.
        f.Seconds(10.5f);
        Assert.True(prop.IsDestroyed);
        Assert.False(lamp.IsDestroyed);
        Assert.False(f.Heli.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ABulletFliesOnPastOtherThingsAndIsGoneAfterThreeSeconds()
    {
        using var f = new CraftFixture();
        f.Seconds(1f);
        // Stands in the line of fire; the bullet must still exist a second later and leave no
        // sparks.
        var post = CraftFixture.Solid("Post", new Vector3(0, 2f, 12), new Vector3(4, 4, 0.5f), "Untagged");
        _ = post;
        var gun = Rotavel.GunController.Instance!;
        gun.Fire_MachineGun();
        var b = CraftFixture.Live("HeliBullet(Clone)")!;
        f.Seconds(1f);
        Assert.False(CraftFixture.Gone(b));
        Assert.True(f.Host.TickUntil(() => CraftFixture.Gone(b), 200));
        Assert.Null(CraftFixture.Live("Sparks(Clone)"));
    }

    [Fact]
    public void SpentShotsAreHandedOutAgainCleanAndStillStrike()
    {
        using var f = new CraftFixture();
        f.Throttle.Value = 100;
        f.Seconds(8f);
        var gun = Rotavel.GunController.Instance!;
        gun.Fire_Missile();
        f.Seconds(7f); // past its six seconds: back in the pool
        // Free shots are counted by the template they were made from.
        Assert.Equal(1, CraftPool.FreeCount(gun.Bullet_Missile!));
        // Created counts objects made, so an unchanged value after the next launch proves the
        // pooled missile was reused.
        long made = CraftPool.Created;
        var enemy = f.Spawn(f.T.EnemyHelicopter, f.Heli!.Transform.Position + new Vector3(0, 0, 50), f.GM.HelicopterAllObj!.Transform);
        enemy.GetComponent<Rotavel.EnemyAI>()!.Range = 0;
        f.Host.Tick(2);
        gun.Fire_Missile();
        Assert.Equal(made, CraftPool.Created);
        var m = CraftFixture.Live("HeliMissile(Clone)")!;
        // Checked right after launch: a reused missile must have full speed again, not the state
        // it was returned with.
        Assert.True(m.GetComponent<Rigidbody>()!.Velocity.Length() > 80);
        f.Seconds(1f);
        // The reused missile must still detect its hit and deal the normal 25.
        Assert.Equal(75, enemy.GetComponent<Rotavel.EnemyAI>()!.Health);
    }

    [Fact]
    public void ABoatBulletInTheWaterLeavesASmallSplashAboveIt()
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        f.Seconds(0.5f);
        var b = f.Spawn(f.T.BoatBullet, new Vector3(CraftFixture.SeaX + 20, 2f, 0));
        // Sent straight down so that it meets the water, not a craft or the pad.
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -40, 0);
        f.Seconds(0.3f);
        Assert.True(CraftFixture.Gone(b));
        var splash = CraftFixture.Live("Splash(Clone)")!;
        Assert.Equal(0.15f, splash.Transform.LocalScale.X, 3);
        // The splash belongs slightly above the surface, not at the depth the bullet reached.
        Assert.InRange(splash.Transform.Position.Y, CraftFixture.SeaLevel + 0.2f, CraftFixture.SeaLevel + 1.6f);
    }
}
