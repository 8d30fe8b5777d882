/*
 * Spawns enemy helicopters and boats from the fixture's templates and checks damage, wrecks,
 * replacement, patrols and firing. Enemies are parented to the root of their mode, since the
 * replacement must appear under the same parent. Timed tests note the moment of death and then
 * tick until a condition holds, with limits written as 60 ticks per second. Shots are found by
 * name through CraftFixture.Live, which passes over those already spent.
 */
using System.Numerics;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class EnemyTests
{
    /// <summary>
    /// Counts by the start of the name, because a replacement may carry an ending such as
    /// "(Clone)". Exploded wrecks stay in the scene for a while and are left out.
    /// </summary>
    static int Alive(string name)
    {
        int n = 0;
        foreach (var e in SceneObject.FindObjectsOfType<KitEnemy>()) if (e.SceneObject.Name.StartsWith(name) && !e.IsExploded && !e.SceneObject.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void AShotDownHelicopterBreaksUpAndIsReplacedFifteenSecondsLater()
    {
        using var f = new CraftFixture();
        var enemy = f.Spawn(f.T.EnemyHelicopter, new Vector3(0, 40, 300), f.GM.HelicopterAllObj!.Transform);
        // Gives the enemy the name that Alive looks for, before it dies and is replaced.
        enemy.Name = "EnemyHelicopter";
        var ai = enemy.GetComponent<Rotavel.EnemyAI>()!;
        f.Seconds(0.5f);
        Assert.Single(f.HeliMode.Radar.TargetList);
        var cabin = enemy.Transform.Find("Cabin")!.SceneObject;
        // From 100 health, 90 leaves 10 and the enemy lives. The next 20 brings -10 and the
        // explosion; a further 20 gives the -30 checked below.
        ai.GetDamage(90);
        Assert.False(ai.IsExploded);
        ai.GetDamage(20);
        float t = Time.SinceStart;
        Assert.True(ai.IsExploded);
        Assert.True(ai.MainCollider!.IsTrigger);
        Assert.False(ai.SpritePointer!.ActiveSelf);
        Assert.Empty(f.HeliMode.Radar.TargetList);
        // The cabin leaves the enemy's hierarchy and gets a body that physics moves, so it can
        // fall on its own.
        Assert.Null(cabin.Transform.Parent);
        Assert.False(cabin.GetComponent<Rigidbody>()!.IsKinematic);
        ai.GetDamage(20); // after death: no second sequence
        Assert.Equal(-30, ai.Health);

        // Allows 16 seconds for a replacement due at 15; the range below then checks the time more
        // closely.
        Assert.True(f.Host.TickUntil(() => Alive("EnemyHelicopter") == 1, 60 * 16));
        Assert.InRange(Time.SinceStart - t, 14.95f, 15.1f);
        // The wreck is still in the scene at this point, so the search must skip the exploded one.
        var fresh = Array.Find(SceneObject.FindObjectsOfType<Rotavel.EnemyAI>(), x => !x.IsExploded)!;
        Assert.Same(f.GM.HelicopterAllObj.Transform, fresh.Transform.Parent);
        Assert.Equal(100, fresh.Health);
        // The wreck goes about 16.5 seconds after death, later than the replacement comes, so for
        // a short time both exist.
        Assert.True(f.Host.TickUntil(() => enemy.IsDestroyed, 60 * 3));
        Assert.InRange(Time.SinceStart - t, 16.4f, 16.6f);
        Assert.Single(SceneObject.FindObjectsOfType<Rotavel.EnemyAI>());
        f.Seconds(0.5f);
        Assert.Single(f.HeliMode.Radar.TargetList);
    }

    [Fact]
    public void ASunkEnemyBoatIsReplacedAndItsWreckSinksWhileLivingBoatsRideTheWater()
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        var spawn = new SceneObject("EnemyBoatSpawn");
        // Twenty metres from where the enemy dies, so the replacement's position proves that the
        // spawn point was used.
        spawn.Transform.Position = new Vector3(CraftFixture.SeaX + 120, 0.6f, 60);
        var enemy = f.Spawn(f.T.EnemyBoat, new Vector3(CraftFixture.SeaX + 120, 0.6f, 80), f.GM.BoatControllerObj!.Transform);
        enemy.Name = "EnemyBoat";
        var ai = enemy.GetComponent<Marevik.EnemyAI>()!;
        ai.PositionToSpwn = spawn.Transform;
        ai.Range = 0;
        f.Seconds(1f);
        // The enemy has taken its parent from the hierarchy by now, and its replacement will go
        // there.
        Assert.Same(f.GM.BoatControllerObj, ai.ParentToSpwn);
        var hull = enemy.Transform.Find("Hull")!.SceneObject;
        ai.GetDamage(200);
        float t = Time.SinceStart;
        // The hull must be gone within six seconds, well before the replacement is due.
        Assert.True(f.Host.TickUntil(() => hull.IsDestroyed, 60 * 6), "the wreck sinks and is cleared");
        Assert.True(f.Host.TickUntil(() => Alive("EnemyBoat") == 1, 60 * 16));
        Assert.InRange(Time.SinceStart - t, 14.95f, 15.1f);
        var fresh = Array.Find(SceneObject.FindObjectsOfType<Marevik.EnemyAI>(), x => !x.IsExploded)!;
        Assert.Equal(spawn.Transform.Position, fresh.Transform.Position);
        f.Seconds(5f);
        Assert.False(fresh.SceneObject.IsDestroyed);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void TheWaterSwallowsWrecksAndLooseDebrisButNotALivingEnemyBoat()
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        var living = f.Spawn(f.T.EnemyBoat, new Vector3(CraftFixture.SeaX + 40, 3f, 80), f.GM.BoatControllerObj!.Transform);
        // Gives the enemy a falling body like the crate's. Both drop from three metres, and only
        // the crate may be swallowed.
        living.AddComponent<Rigidbody>().Mass = 500;
        living.GetComponent<Marevik.EnemyAI>()!.Range = 0;
        var crate = CraftFixture.Solid("Crate", new Vector3(CraftFixture.SeaX + 10, 3f, 80), new Vector3(1, 1, 1), "Distractable");
        crate.AddComponent<Rigidbody>();
        f.Seconds(1.5f);
        // Without a collider the crate can pass through the solid sea surface, on its way to being
        // removed.
        Assert.False(crate.GetComponent<Collider>()!.Enabled, "loose debris sinks through");
        f.Seconds(3f);
        Assert.True(crate.IsDestroyed);
        Assert.False(living.IsDestroyed);
        Assert.True(living.GetComponent<Collider>()!.Enabled);
        Assert.InRange(living.Transform.Position.Y, CraftFixture.SeaLevel - 1.5f, CraftFixture.SeaLevel + 1f);
    }

    [Fact]
    public void PatrolsStartAgainAfterEachStopAndAnEmptyListStaysStill()
    {
        using var f = new CraftFixture();
        var root = f.GM.HelicopterAllObj!.Transform;
        var a = new SceneObject("PatrolA"); a.Transform.Position = new Vector3(60, 40, 400);
        var b = new SceneObject("PatrolB"); b.Transform.Position = new Vector3(-60, 40, 400);
        var e = f.Spawn(f.T.EnemyHelicopter, new Vector3(0, 40, 400), root).GetComponent<Rotavel.EnemyAI>()!;
        e.isPatrolling = true; e.DecisionPeriod = 1; e.PatrollingPoints.Add(a.Transform); e.PatrollingPoints.Add(b.Transform);
        // Patrols with no points in its list: it must neither fail nor move.
        var still = f.Spawn(f.T.EnemyHelicopter, new Vector3(200, 40, 400), root).GetComponent<Rotavel.EnemyAI>()!;
        still.isPatrolling = true; still.DecisionPeriod = 1;
        int arrivals = 0;
        Transform? last = null;
        // Stops at the third arrival or after 3600 ticks, one minute. Three arrivals at two points
        // mean that the patrol came back round.
        for (int i = 0; i < 60 * 60 && arrivals < 3; i++)
        {
            f.Host.Tick();
            // The target is cleared at a stop, so the last one is remembered to measure the
            // distance. Forgetting it afterwards counts each stop once, and a target dropped far
            // away does not count.
            if (e.PatrolTarget != null) last = e.PatrolTarget;
            else if (last != null && Vector3.Distance(e.Transform.Position, last.Position) <= 4.01f) { arrivals++; last = null; }
        }
        Assert.True(arrivals >= 3, $"arrived {arrivals} times");
        Assert.Equal(new Vector3(200, 40, 400), still.Transform.Position);
    }

    /// <summary>
    /// Accuracy 10 allows no error and 5 allows 5. The worst miss must then lie between 1.5 and
    /// 8.76 metres, or below 0.01 for a perfect aim.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(5f, 5f)]
    public void AimErrorShrinksWithAccuracy(float accuracy, float maxError)
    {
        using var f = new CraftFixture();
        f.Seconds(1f);
        var e = f.Spawn(f.T.EnemyHelicopter, new Vector3(0, 20, 60), f.GM.HelicopterAllObj!.Transform).GetComponent<Rotavel.EnemyAI>()!;
        e.Accuracy = accuracy; e.Firing_Interval = 0.2f;
        float worst = 0;
        // One shot could land close by chance, so the worst of twelve is judged. The lower bound
        // also fails an enemy that never scatters.
        for (int shot = 0; shot < 12; shot++)
        {
            Assert.True(f.Host.TickUntil(() => CraftFixture.Live("HeliEnemyMissile(Clone)") != null, 60));
            var m = CraftFixture.Live("HeliEnemyMissile(Clone)")!;
            // Shots are aimed five metres above the helicopter's origin.
            var aim = f.Heli!.Transform.Position + new Vector3(0, 5, 0);
            var from = m.Transform.Position;
            // distance of the aim point from the missile's line of flight
            var dir = m.Transform.Forward;
            var off = aim - from;
            // Taking away the part of the offset along the flight leaves the sideways part, whose
            // length is the miss.
            worst = MathF.Max(worst, (off - dir * Vector3.Dot(off, dir)).Length());
            // Renamed first, so the next search cannot find this missile again even if its removal
            // waits for the tick.
            m.Name = "Spent";
            SceneObject.Destroy(m);
            f.Host.Tick();
        }
        Assert.InRange(worst, maxError * 0.3f, maxError * 1.75f + 0.01f);
    }

    [Fact]
    public void AnEnemyBoatHoldsFireAtThirtyMetresOrLess()
    {
        using var f = new CraftFixture(new() { Helicopter = false, Boat = true });
        var boatAt = f.Boat!.Transform.Position;
        // 29 metres is just inside the limit; moving the enemy to 60 later shows that distance
        // alone held its fire.
        var e = f.Spawn(f.T.EnemyBoat, boatAt + new Vector3(0, 0.1f, 29), f.GM.BoatControllerObj!.Transform).GetComponent<Marevik.EnemyAI>()!;
        e.Firing_Interval = 0.5f;
        // Six seconds hold twelve firing intervals, so silence is not just a matter of waiting.
        f.Seconds(6f);
        Assert.Null(CraftFixture.Live("BoatEnemyMissile(Clone)"));
        Assert.Equal(0, e.LastFiringTime);
        e.Transform.Position = boatAt + new Vector3(0, 0.1f, 60);
        Assert.True(f.Host.TickUntil(() => CraftFixture.Live("BoatEnemyMissile(Clone)") != null, 60));
    }

    [Fact]
    public void EnemyMissilesHurtThePlayersCraft()
    {
        using var f = new CraftFixture();
        f.Seconds(1f);
        // Starts 12 metres ahead and flies back at 60 metres per second, so it arrives after about
        // 0.2 seconds.
        var m = f.Spawn(f.T.HeliEnemyMissile, f.Heli!.Transform.Position + new Vector3(0, 1.5f, 12));
        m.Transform.Rotation = MathX.Euler(0, 180, 0);
        m.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -60);
        f.Seconds(0.5f);
        // Gone also accepts a missile parked in the pool, since a spent shot need not be
        // destroyed.
        Assert.True(CraftFixture.Gone(m));
        Assert.Equal(75, f.Heli.Health);
    }
}
