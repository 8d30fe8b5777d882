/*
 * Drives a tank's gun, shells, damage and wreck through a small headless scene and checks the
 * state left after a set number of frames. One() builds a TankFixture without the camera rig,
 * spawns a player tank at the origin and runs three ticks; tests that need another scene build the
 * fixture themselves. A test then sets the static Key_Bindings_CS flags, or calls Fire or
 * Get_Damage directly, and advances time with Tick or Seconds at 50 ticks a second. The key flags
 * and singletons are static, so the fixture has to be disposed before another test relies on them;
 * its Dispose clears them.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Tank;

public class TankFireDamageTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it through a discarded using variable. The
    /// three ticks give the tank its first frames before a test presses anything.
    /// </summary>
    static (TankFixture f, TankHandle me) One(TankFixture.Options? o = null)
    {
        var f = new TankFixture(o ?? new TankFixture.Options { Rig = false });
        var me = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(3);
        return (f, me);
    }

    [Fact]
    public void HoldingFireShootsAtOnceThenOnceEveryReload()
    {
        var (f, me) = One();
        using var _ = f;
        var fire = me.Fire!;
        var shots = new List<float>();
        Key_Bindings_CS.IsFireButtonPressing = true;
        int last = 0;
        // 450 ticks are 9 seconds, so with a reload of about 4 seconds the shots fall near 0, 4
        // and 8 and a fourth would need 12. A shot is seen as a change in ShotCount and stamped
        // with its tick, for example i = 200 gives 4.0 seconds.
        for (int i = 0; i < 50 * 9; i++)
        {
            f.Tick();
            if (fire.ShotCount != last) { last = fire.ShotCount; shots.Add(i / 50f); }
        }
        Key_Bindings_CS.IsFireButtonPressing = false;
        Assert.Equal(3, shots.Count);
        Assert.Equal(0f, shots[0], 2);
        // The upper bound leaves room for ticks only: at 0.02 seconds a tick, 4 to 4.05 seconds
        // admits a gap of 200, 201 or 202 ticks.
        Assert.InRange(shots[1] - shots[0], 4f, 4.05f);
        Assert.InRange(shots[2] - shots[1], 4f, 4.05f);
        // The loop stops about one second after the third shot, so the gun is still in the middle
        // of its reload.
        Assert.False(fire.isLoaded);

        // a tank that is not the player's never fires
        f.Seconds(4.1f);
        // The 4.1 seconds before this outlast the reload, so the gun is loaded and only the id can
        // hold it back: the tank was built with id 0 and is now told that the current one is 9.
        me.Id.Receive_Current_ID(9);
        Key_Bindings_CS.IsFireButtonPressing = true;
        f.Seconds(1f);
        Key_Bindings_CS.IsFireButtonPressing = false;
        Assert.Equal(3, fire.ShotCount);
    }

    [Fact]
    public void LiftingTheAimFingerFiresAndAReleaseWhileReloadingFiresWhenLoaded()
    {
        var (f, me) = One();
        using var _ = f;
        var fire = me.Fire!;
        Key_Bindings_CS.IsAimButtonPressing = true;
        // Five ticks with the aim held show that holding alone does not shoot; the shot comes from
        // the change to released.
        f.Tick(5);
        Assert.Equal(0, fire.ShotCount);
        Key_Bindings_CS.IsAimButtonPressing = false;
        f.Tick(1);
        Assert.Equal(1, fire.ShotCount);

        // aim held and fire pressed: fires; lifting the aim later fires again once loaded
        f.Seconds(4.1f);
        Key_Bindings_CS.IsAimButtonPressing = true;
        f.Tick(2);
        Key_Bindings_CS.IsFireButtonPressing = true;
        f.Tick(1);
        Key_Bindings_CS.IsFireButtonPressing = false;
        Assert.Equal(2, fire.ShotCount);
        // The aim is let go one tick after the second shot, while the gun is empty. The release
        // has to be remembered: nothing happens after 1 second, and the third shot comes by 4.2
        // seconds, once the 4 second reload is over.
        Key_Bindings_CS.IsAimButtonPressing = false;
        f.Seconds(1f);
        Assert.Equal(2, fire.ShotCount); // still reloading
        f.Seconds(3.2f);
        Assert.Equal(3, fire.ShotCount);
    }

    [Fact]
    public void AShotMakesAFlashAndAShellThatFliesAStepLaterAndTheBarrelAndBodyRecoil()
    {
        var (f, me) = One();
        using var _ = f;
        var spawn = me.Spawn!;
        var barrel = me.Root.GetComponentInChildren<Barrel_Control_CS>()!;
        // The rest position and the body's velocity are read before the shot, because recoil is
        // judged as a difference from them and not against zero.
        float rest = barrel.Transform.LocalPosition.Z;
        var v0 = me.Rb.Velocity;
        me.Fire!.Fire();
        // The checks from here to the push on the body run before any tick, so they see the shell
        // as Fire left it: at the muzzle offset and with no speed. Moving a tick above them would
        // break the position and velocity checks.
        var shell = spawn.LastBullet!;
        Assert.Equal("Finish", shell.Tag);
        Assert.Equal(Layer_Settings_CS.Bullet_Layer, shell.Layer);
        Assert.Equal(100f, shell.GetComponent<Shell_Flight_CS>()!.attackForce);
        Assert.True(Vector3.Distance(shell.Transform.Position, spawn.Transform.Position + spawn.Transform.Forward * spawn.spawnOffset) < 1e-3f);
        Assert.Equal(Vector3.Zero, shell.GetComponent<Rigidbody>()!.Velocity);
        Assert.Single(spawn.Transform.Children, c => c.Name.StartsWith("MuzzleFlash"));
        // the body is pushed back along the gun
        Assert.True(Vector3.Dot(me.Rb.Velocity - v0, me.Fire.Transform.Forward) < -0.1f);
        f.Tick(1);
        // Precision 0 compares whole numbers, so a length that rounds to 250 passes.
        Assert.Equal(250f, shell.GetComponent<Rigidbody>()!.Velocity.Length(), 0);
        f.Seconds(0.15f);
        // About 0.17 seconds after the shot the barrel is 0.2 to 0.31 behind its rest position on
        // local Z; 1.2 seconds later it is back and ready.
        Assert.InRange(barrel.Transform.LocalPosition.Z, rest - 0.31f, rest - 0.2f);
        Assert.False(barrel.IsReady);
        f.Seconds(1.2f);
        Assert.Equal(rest, barrel.Transform.LocalPosition.Z, 4);
        Assert.True(barrel.IsReady);

        // without a flash template the shell still flies
        spawn.firePrefab = null;
        // This brings the time since the first shot to about 4.37 seconds, beyond the reload.
        // LastBullet must then be a different object, which shows that a second shell was made and
        // the old reference was not merely kept.
        f.Seconds(3f);
        me.Fire.Fire();
        Assert.NotSame(shell, spawn.LastBullet);
    }

    [Fact]
    public void AShellStrikesATankForItsAngleAndArmourAndExplodes()
    {
        var f = new TankFixture(new TankFixture.Options { Rig = false });
        using var _ = f;
        var me = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        // The target stands 40 units straight ahead and is turned by 180 degrees, so its front
        // faces the gun.
        var target = f.Spawn(f.Opt(1), new Vector3(0, 0, 40), 180f);
        f.Tick(3);
        me.Fire!.Fire();
        // 300 is the durability that Opt gives by default. At 250 units a second the shell needs
        // about 0.16 seconds, or 8 ticks, for the distance, so the limit of 100 ticks is generous
        // and only stops a miss from running on.
        Assert.True(f.Host.TickUntil(() => target.Damage.CurrentDurability < 300f, 100));
        float dealt = 300f - target.Damage.CurrentDurability;
        // square on the turret's front plate: the full potential times the plate's 0.6
        Assert.InRange(dealt, 57f, 60.01f);
        f.Tick(2);
        Assert.False(me.Spawn!.LastBullet.Exists());
        Assert.Contains(SceneObject.FindObjectsOfType<EffectLifetime>(), e => e.Name == "Explosion" && Vector3.Distance(e.Transform.Position, target.Position) < 6f);
    }

    /// <summary>
    /// The steps are applied in order to a tank that starts at 300, and the result is held between
    /// 0 and 300. For 100 then -250 it goes 300, 200, then 450 cut to 300; for 120 then -20 it goes
    /// 180, then 200.
    /// </summary>
    [Theory]
    // damage steps -> durability left, destroyed
    [InlineData(new[] { 300f }, 0f, true)]             // exactly what is left
    [InlineData(new[] { 100f, 250f }, 0f, true)]       // more than is left
    [InlineData(new[] { 100f, -250f }, 300f, false)]   // negative damage heals up to the start value
    [InlineData(new[] { 120f, -20f }, 200f, false)]
    [InlineData(new[] { 299f }, 1f, false)]
    public void DamageAndHealing(float[] steps, float left, bool destroyed)
    {
        var (f, me) = One();
        using var _ = f;
        foreach (var s in steps) me.Damage.Get_Damage(s);
        Assert.Equal(left, me.Damage.CurrentDurability);
        Assert.Equal(destroyed, me.Damage.IsDead);
        Assert.Equal(destroyed, me.Root.CompareTag("Finish"));
        // The label is compared only for a tank that survives; the fourth row, for example, must
        // read "200 / 300".
        if (!destroyed) Assert.Equal($"{left} / 300", me.Damage.DisplayScript!.Text);
    }

    [Fact]
    public void DestructionLeavesAWreckAndTheTankReturnsFortySecondsLaterStillDead()
    {
        var (f, me) = One();
        using var _ = f;
        // The turret and gun are fetched while the tank is whole, because the handle searches by
        // component on each access and finds no Turret_Control_CS once the tank is destroyed.
        var turret = me.Turret!.Transform;
        var gun = me.Cannon!;
        float dipped = gun.maxDepression;
        me.Damage.Get_Damage(1000f);
        Assert.True(me.Damage.IsDead);
        Assert.Equal("Finish", me.Root.Tag);
        Assert.False(me.Root.ActiveSelf);
        Assert.NotNull(turret.SceneObject.GetComponent<Rigidbody>());
        Assert.Same(me.Body, turret.Parent); // blown one level up, off its base
        // The gun drops to its full depression on destruction. The Euler angle is wrapped first so
        // that it can be compared with a limit in degrees.
        Assert.Equal(dipped, MathX.WrapAngle(gun.Transform.LocalEulerAngles.X), 2);
        // The wreck and the missing control components are looked for one tick after the kill,
        // while the dead flag, the tag and the turret's new parent are checked at once.
        f.Tick(1);
        Assert.Single(SceneObject.FindObjectsOfType<Wreck_Turret_CS>());
        Assert.Null(me.Root.GetComponentInChildren<Turret_Control_CS>(true));
        Assert.Null(me.Root.GetComponentInChildren<Fire_Control_CS>(true));
        Assert.Null(me.Aim);

        // With the tick above, this stops at 39.52 seconds, just short of the return; the next 0.6
        // seconds pass the 40 second mark.
        f.Seconds(39.5f);
        Assert.False(me.Root.ActiveSelf);
        f.Seconds(0.6f);
        Assert.True(me.Root.ActiveSelf);
        // Healing comes first on purpose: if a dead tank accepted it, the two calls would leave 50
        // and then 40 instead of 0.
        me.Damage.Get_Damage(-50f);
        me.Damage.Get_Damage(10f);
        Assert.Equal(0f, me.Damage.CurrentDurability); // ignored: it came back as it was left
    }

    [Fact]
    public void TheTankZoneHidesTheTankAndShowsItsWreckWithoutKillingIt()
    {
        var (f, me) = One();
        using var _ = f;
        var zone = new SceneObject("Zone").AddComponent<TankCollision>();
        // The trigger is called by hand with the body's own collider, so the test does not depend
        // on the physics step finding an overlap.
        zone.OnTriggerEnter(me.Body.SceneObject.GetComponent<BoxCollider>()!);
        Assert.True(f.Host.Log.Contains("destroyed"));
        Assert.False(me.Root.ActiveSelf);
        Assert.False(me.Damage.IsDead);
        Assert.NotEqual("Finish", me.Root.Tag);
        f.Tick(1);
        Assert.Single(SceneObject.FindObjectsOfType<Wreck_Turret_CS>());
        Assert.NotNull(me.Root.GetComponentInChildren<Turret_Control_CS>(true)); // the parts were not told
        f.Seconds(40.1f);
        Assert.True(me.Root.ActiveSelf);
    }

    [Fact]
    public void APooledTankDestroyedWhileDrivenStaysInThePoolOnceReturned()
    {
        // The pool manager is made in Extra, which runs while the scene is built and so after the
        // fixture has cleared VehiclePoolManager.Instance.
        var f = new TankFixture(new TankFixture.Options { Rig = false, Extra = () => new SceneObject("Pool").AddComponent<VehiclePoolManager>() });
        using var _ = f;
        var template = TankBuilder.Build(f.Opt(0, player: true));
        var tank = VehiclePoolManager.Take(template, Vector3.Zero, Quaternion.Identity)!;
        f.Tick(3);
        tank.GetComponent<Damage_Control_CS>()!.Get_Damage(1000f);
        f.Seconds(5f);
        // The tank goes back to the pool 5 seconds into its 40 second wait. The next 40 seconds
        // run past the moment it would have returned, and it must stay inactive because the pool
        // now holds it.
        VehiclePoolManager.Give(tank);
        f.Seconds(40f);
        Assert.False(tank.ActiveSelf);
        Assert.Same(tank, VehiclePoolManager.Take(template, new Vector3(10, 0, 0), Quaternion.Identity));
        Assert.True(tank.ActiveSelf);
        // Another 40 seconds after it is taken out again show that nothing left over from the
        // earlier destruction switches it off.
        f.Seconds(40f);
        Assert.True(tank.ActiveSelf);
    }

    [Fact]
    public void InfiniteDurabilityHasNoLabelAndCannotBeBroughtDown()
    {
        var f = new TankFixture(new TankFixture.Options { Rig = false });
        using var _ = f;
        // Subtracting 1e9 from positive infinity still gives infinity, so the durability cannot
        // reach zero. The label stays away although the fixture supplies a label template.
        var me = f.Spawn(f.Opt(0, player: true, durability: float.PositiveInfinity), Vector3.Zero);
        f.Tick(2);
        Assert.Null(me.Damage.DisplayScript);
        me.Damage.Get_Damage(1e9f);
        Assert.False(me.Damage.IsDead);
        Assert.True(me.Root.ActiveSelf);
    }

    [Fact]
    public void MissingPartsAreReportedInTheirOwnWords()
    {
        var f = new TankFixture(new TankFixture.Options { Rig = false, TextsCanvas = false, Reticle = false });
        using var _ = f;
        var copy = f.Spawn(f.Opt(0, player: true), Vector3.Zero).Root;
        // an engine sound with no audio source
        new SceneObject("Engine_Sound").AddComponent<SE_Control_CS>();
        f.Tick(3);
        // Contains on a list of strings matches whole messages, so the expected texts have to
        // equal the logged ones letter for letter.
        var lines = f.Host.Log.Lines.Select(l => l.Message).ToList();
        Assert.Contains("Canvas_Texts cannot be found in the scene.", lines);
        Assert.Contains("Reticle (Image for Reticle) cannot be found in the scene.", lines);
        Assert.Contains("'Camera_Manager_CS' cannot be found in the scene.", lines);
        Assert.Contains("AudioSource is not attached toEngine_Sound", lines);
        Assert.Null(copy.GetComponentInChildren<GunCamera_Control_CS>(true));

        // a rig without its pivot
        using var g = new TankFixture(new TankFixture.Options
        {
            Rig = false,
            Extra = () => { var r = new SceneObject("Rig"); new SceneObject("Cam", r.Transform).AddComponent<Camera>(); r.AddComponent<Camera_Manager_CS>(); },
        });
        // The second fixture lives beside the first and is disposed before it, since using
        // variables end in reverse order. Its rig has a camera and a manager but no
        // Camera_Rotate_CS.
        g.Spawn(g.Opt(0, player: true), Vector3.Zero);
        g.Tick(3);
        Assert.Contains(g.Host.Log.Lines, l => l.Message == "'Camera_Rotate_CS' cannot be found in the scene.");
    }
}

/// <summary>
/// Puts tank components where the parts they work with are missing and requires that the log holds
/// no exception and that the expected reports are there.
/// </summary>
public class TankBadInputTests
{
    [Fact]
    public void PartsWithoutTheirTankAShellWithoutATargetAndALockOnNothingDoNoHarm()
    {
        using var f = new TankFixture(new TankFixture.Options { Rig = false });
        // a tank root with nothing under it, and loose parts with no tank at all
        var bare = new SceneObject("Bare");
        bare.AddComponent<ID_Control_CS>();
        bare.AddComponent<Damage_Control_CS>();
        var loose = new SceneObject("Loose");
        // A non-zero axis gives the drive something to work on, so the missing wheels and body are
        // met with input present.
        loose.AddComponent<Wheel_Control_CS>().moveAxis = new Vector2(0.5f, 1);
        loose.AddComponent<Aiming_Control_CS>();
        loose.AddComponent<Turret_Control_CS>();
        loose.AddComponent<Cannon_Control_CS>();
        loose.AddComponent<Fire_Control_CS>();
        loose.AddComponent<Wheel_Rotate_CS>();
        loose.AddComponent<Wheel_Sync_CS>();
        loose.AddComponent<Track_Scroller_CS>();
        var spawn = new SceneObject("Muzzle").AddComponent<Fire_Spawn_CS>();
        // a turret finisher missing its parts: reported, nothing moved
        var half = new SceneObject("HalfTurret");
        new SceneObject("Turret_Base", half.Transform);
        half.AddComponent<Turret_Finisher_CS>();
        f.Tick(5);
        loose.GetComponent<Fire_Control_CS>()!.Fire();
        spawn.Fire_Linkage();
        loose.GetComponent<Aiming_Control_CS>()!.Touch_Lock(new Vector2(10, 10));
        bare.GetComponent<Damage_Control_CS>()!.Get_Damage(500);
        // Zero or less is not the only odd input: NaN makes comparisons false, so it can slip past
        // range checks. It is sent after the 500 that exceeds an ordinary tank's 300.
        bare.GetComponent<Damage_Control_CS>()!.Get_Damage(float.NaN);
        // a shell fired into the open: it falls, hits the ground and goes
        var shell = SceneObject.Instantiate(f.Shell, new Vector3(0, 5, 0), MathX.Euler(10, 0, 0));
        // No gun launches this shell, so its speed is set here. Pitched down 10 degrees it drops
        // about 43 units a second and meets the ground from height 5 after roughly 0.12 seconds,
        // well inside the 3 seconds and the ground's extent.
        shell.GetComponent<Rigidbody>()!.Velocity = shell.Transform.Forward * 250f;
        f.Seconds(3f);
        Assert.False(shell.Exists());
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Message.Contains("Exception"));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Turret_Base', 'Cannon_Base' and 'Barrel_Base'"));
        Assert.Contains(f.Host.Log.Lines, l => l.Message.Contains("has no shell to fire"));
        // Turret_Base is still the only child, so the finisher neither moved it nor added
        // anything.
        Assert.Single(half.Transform.Children);
    }
}
