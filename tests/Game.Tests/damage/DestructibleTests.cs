/*
 * Breaks crates in a simulated host by direct bullet hits and by thrown bodies, then checks what
 * the crate leaves behind. Crate and Thrown build the two sides of a collision, and the host's
 * ticks let physics and timers act on them. BrokenCount and the time scale are shared by all
 * crates, so the test that reads them sets the count to zero first. The last test uses the game's
 * own crate template, because it follows the broken set through the copy pool.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public sealed class DestructibleTests : IDisposable
{
    readonly CombatFixture f = new(withPlayer: false);
    public void Dispose() => f.Dispose();

    static DestructibleObject Crate(Vector3 at, bool withBroken = true)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var d = o.AddComponent<DestructibleObject>();
        if (withBroken) d.FracturedObject = SceneObject.CreateTemplate("Crate_Broken");
        d.DestructionFX = SceneObject.CreateTemplate("Dust");
        return d;
    }

    /// <summary>
    /// Gravity is off, so the body keeps its height and speed and meets a crate placed at the same
    /// height.
    /// </summary>
    static SceneObject Thrown(Vector3 at, Vector3 velocity, string tag = "Untagged")
    {
        var b = new SceneObject("Ball") { Tag = tag };
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = b.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return b;
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    [InlineData(20f, true)]
    public void ABodyBreaksTheCrateOnlyFasterThanFiveMetresASecond(float speed, bool breaks)
    {
        var crate = Crate(new Vector3(0, 3, 0));
        f.Host.Tick();
        // The gap to the crate's face is 2 - 0.5 - 0.2 = 1.3 m, which takes 0.26 s at speed 5, so
        // one second is enough for contact.
        Thrown(new Vector3(-2f, 3, 0), new Vector3(speed, 0, 0));
        f.Host.TickSeconds(1f);
        Assert.Equal(breaks, crate.Fractured);
        Assert.Equal(breaks, crate.BrokenCopy.Exists());
    }

    [Fact]
    public void OneBreakPerCrateHoweverManyBulletsTouchItAndTheSlowMotionGivesBackAPause()
    {
        var crate = Crate(new Vector3(0, 3, 0));
        crate.TimeToFracture = 0.5f;
        crate.DoSlowmotionWhenDestroy = true;
        DestructibleObject.BrokenCount = 0;
        f.Host.Tick();
        for (int i = 0; i < 5; i++) crate.BulletHit();
        // At speed 3 this ball is below the limit of 5 in the test above, so speed alone would not
        // break the crate.
        Thrown(new Vector3(-1.5f, 3, 0), new Vector3(3, 0, 0), "Bullet");
        f.Host.Tick(5);
        Assert.Equal(1, crate.Transform.ChildCount); // one destruction effect
        Assert.Equal(0.1f, Time.TimeScale, 3);
        // the level is paused during the slow motion: the end of the slow motion leaves it paused
        var pause = new object();
        // The object is the key of the hold: the same one must be passed to Release.
        TimeControl.Hold(pause);
        f.Host.TickSeconds(6f);
        Assert.Equal(0f, Time.TimeScale);
        TimeControl.Release(pause);
        f.Host.Tick();
        Assert.Equal(1f, Time.TimeScale);
        // One second at normal speed covers the 0.5 of TimeToFracture, even if the pause held that
        // wait up.
        f.Host.TickSeconds(1f);
        Assert.True(crate.Fractured);
        Assert.True(crate.BrokenCopy.Exists());
        Assert.Equal(1, DestructibleObject.BrokenCount);
        Assert.False(crate.SceneObject.Exists());
    }

    [Fact]
    public void ACrateWithoutItsBrokenVersionSaysSoOnEveryHitAndStays()
    {
        var crate = Crate(new Vector3(0, 3, 0), withBroken: false);
        f.Host.Tick();
        crate.BulletHit(); f.Host.Tick();
        crate.BulletHit(); f.Host.Tick();
        Assert.Equal(2, f.Host.Log.Count("There is no 'Fractured Object' linked in Crate"));
        Assert.False(crate.Fractured);
        Assert.True(crate.SceneObject.Exists());
    }

    [Fact]
    public void ASecondBreakTakesTheBrokenSetBackFromThePoolWithItsPiecesLaidOutAfresh()
    {
        var t = OpenCity.Damage.DamageContent.MakeBreakables();
        var pool = CopyPool.Of(f.Host.Engine);
        DestructibleObject Broken(Vector3 at)
        {
            var crate = SceneObject.Instantiate(t.Crate, at, Quaternion.Identity).GetComponent<DestructibleObject>()!;
            f.Host.Tick();
            crate.BulletHit();
            f.Host.TickSeconds(0.3f);
            Assert.True(crate.BrokenCopy.Exists() && crate.BrokenCopy!.ActiveSelf);
            return crate;
        }

        var first = Broken(new Vector3(0, 3, 0));
        var set = first.BrokenCopy!;
        // Read after the first break, so the first set is already counted; an equal number later
        // means the pool made no new copy.
        long made = pool.Made;
        f.Host.TickSeconds(first.TimeToDestroy + 0.5f);
        Assert.False(set.ActiveSelf); // given back, not removed
        Assert.False(set.IsDestroyed);

        // At 40 m away, a piece left where it first fell would be far outside the 2.5 m allowed
        // below.
        var at = new Vector3(40, 3, 0);
        var second = Broken(at);
        Assert.Same(set, second.BrokenCopy);
        Assert.Equal(made, pool.Made);
        // flying from the new place again, not from where they fell the first time
        for (int i = 0; i < set.Transform.ChildCount; i++)
            Assert.True(Vector3.Distance(set.Transform.GetChild(i).Position, at) < 2.5f, $"piece {i} at {set.Transform.GetChild(i).Position}");
    }
}
