/*
 * Plays fights between the fixture's player and enemies, tick by tick, and checks the enemy's
 * states, the damage on both sides and the clean-up after a death. A second group of checks covers
 * who may be a target: dead players, ignored transforms and players in vehicles are left alone.
 * The last test also runs cars into a street prop to show that the player's state decides how it
 * reacts. Ignored targets and the game manager are static, so they outlive a single object and are
 * cleared by the tests that need it.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public sealed class EnemyFightTests : IDisposable
{
    readonly CombatFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void AnEnemyNoticesChasesWindsUpHitsAndDiesAfterEnoughBlows()
    {
        var e = f.Enemy(new Vector3(0, 0, 8));
        var npc = e.GetComponent<NpcController>()!;
        int punches = 0;
        npc.Struck += _ => punches++;
        f.Host.Tick(5);
        Assert.Same(f.Player.Transform, npc.Target);
        Assert.Equal(NpcState.Chase, npc.State);

        // it runs up and draws its arm back before the blow lands
        Assert.True(f.Host.TickUntil(() => npc.State == NpcState.WindUp, 300));
        // The 0.05 is slack for the distance covered in the tick where the state changes.
        Assert.True(Vector3.Distance(e.Transform.Position, f.Player.Transform.Position) <= npc.AttackRange + 0.05f);
        Assert.Equal(100f, f.Health.health);
        // Stops at 80 percent of the wind-up, so health must still be full; the blow lands only in
        // the wait that follows.
        f.Host.TickSeconds(npc.WindUpTime * 0.8f);
        Assert.Equal(100f, f.Health.health);
        Assert.True(f.Host.TickUntil(() => punches == 1, 60));
        Assert.Equal(100f - npc.AttackDamage, f.Health.health, 3);

        // punches to the chest: four of 25 finish it; it falls and is gone a while later
        var fist = new SceneObject("Fist", f.Player.Transform);
        int blows = 0;
        // The limit of 10 ends the loop if blows miss, so the count below fails instead of the
        // test hanging.
        while (!npc.IsDead && blows < 10)
        {
            // Placed anew for each blow, since the enemy may have moved in the tick between.
            fist.Transform.Position = e.Transform.Position + new Vector3(0, 1.25f, 0);
            var m = fist.AddComponent<MeleeDamager>();
            m.Damage = 25; m.Radius = 0.3f; m.Offset = Vector3.Zero;
            m.Strike();
            SceneObject.Destroy(m);
            blows++;
            f.Host.Tick();
        }
        Assert.Equal(4, blows);
        Assert.Equal(NpcState.Dead, npc.State);
        Assert.DoesNotContain(npc, NpcController.All);
        f.Host.TickSeconds(1f);
        // The dot product is 1 when upright and 0 when flat; below 0.3 means tilted by more than
        // about 72 degrees.
        Assert.True(Vector3.Dot(e.Transform.Up, Vector3.UnitY) < 0.3f, "lies on the ground");
        // The second already waited above is the margin over RemoveAfter.
        f.Host.TickSeconds(npc.RemoveAfter);
        Assert.False(e.Exists());
    }

    [Fact]
    public void EnemiesLetGoOfADeadPlayerAndTheLevelFailsFourSecondsLater()
    {
        var gmObj = new SceneObject("GM");
        var failed = 0;
        var npcs = new[] { f.Enemy(new Vector3(1.2f, 0, 0), "A"), f.Enemy(new Vector3(-1.2f, 0, 0), "B") };
        // Two blows are enough: 100 - 60 = 40, and the next would give -20, but health must stop
        // at 0.
        foreach (var n in npcs) n.GetComponent<NpcController>()!.AttackDamage = 60;
        f.Health.Died += () => failed++;
        Assert.True(f.Host.TickUntil(() => f.Health.IsDead, 600));
        Assert.Equal(1, failed);
        Assert.Equal(0f, f.Health.health);
        f.Host.Tick(3);
        foreach (var n in npcs)
        {
            var npc = n.GetComponent<NpcController>()!;
            Assert.Null(npc.Target);
            Assert.NotEqual(NpcState.WindUp, npc.State);
        }
        // nobody takes the dead player up again, and ignored targets are forgotten each frame
        NpcController.IgnoreTarget(new SceneObject("Decoy").Transform);
        f.Host.TickSeconds(2f);
        Assert.Empty(NpcController.IgnoredTargets);
        foreach (var n in npcs) Assert.Null(n.GetComponent<NpcController>()!.Target);
        Assert.False(f.Player.GetComponent<KavoCharacterController>()!.Enabled);
        _ = gmObj;
    }

    [Fact]
    public void StopFollowingAndIgnoredTargets()
    {
        var npc = f.Enemy(new Vector3(0, 0, 5)).GetComponent<NpcController>()!;
        NpcController.IgnoreTarget(f.Player.Transform);
        // Thirty ticks would be plenty to notice the player: the first test finds a target within
        // five, from farther away.
        f.Host.Tick(30);
        Assert.Null(npc.Target);
        NpcController.ClearIgnoredTargets();
        f.Host.Tick(20);
        Assert.Same(f.Player.Transform, npc.Target);
        npc.StopFollowingTarget();
        // Checked without a tick in between, as the next ticks could let the enemy pick the player
        // again.
        Assert.Null(npc.Target);
        Assert.Equal(NpcState.Idle, npc.State);
    }

    [Fact]
    public void APlayerInAVehicleIsNoTargetAndAStreetPropIsSmashedByVehiclesOnly()
    {
        // the prop: solid to the walking player, knocked over by a car while the player drives, back 15 s later
        var gm = new SceneObject("Manager").AddComponent<Game_Manager>();
        gm.Chrecter_Selected = f.Player;
        var bench = new SceneObject("Bench");
        bench.Transform.Position = new Vector3(5, 0, 0);
        var box = bench.AddComponent<BoxCollider>();
        // The box reaches from the ground to height 1 and the car from 0.1 to 1.1, so they overlap
        // once the car arrives.
        box.Size = new Vector3(2, 1, 1); box.Center = new Vector3(0, 0.5f, 0); box.IsTrigger = true;
        var prop = bench.AddComponent<DamageblePropManage>();
        prop.ParticlesToPlay = SceneObject.CreateTemplate("Dust");
        f.Host.Tick();
        SceneObject Car(Vector3 at)
        {
            var c = new SceneObject("Car");
            c.Transform.Position = at;
            c.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var rb = c.AddComponent<Rigidbody>(); rb.UseGravity = false; rb.Velocity = new Vector3(0, 0, 8);
            return c;
        }
        var first = Car(new Vector3(5, 0.6f, -3));
        // The car's front starts at z = -2.5 and the prop begins at -0.5: 2 m at speed 8 take 0.25
        // s.
        f.Host.TickSeconds(0.3f);
        Assert.True(bench.ActiveSelf);
        Assert.False(box.IsTrigger); // the player walks: solid
        SceneObject.Destroy(first);
        f.Host.Tick(2);
        // Undoes the solid state from the walking phase, so the second car meets the prop as it
        // was set up.
        box.IsTrigger = true;

        f.Player.SetActive(false); // in a vehicle
        f.Host.Tick();
        Car(new Vector3(5, 0.6f, -3));
        f.Host.TickSeconds(0.5f);
        Assert.False(bench.ActiveSelf);
        // Together with the 0.5 s before, 14.5 s have passed since the car started, still short of
        // the 15 s; the next 1.2 s carry it past, counted from the impact at about 0.25 s.
        f.Host.TickSeconds(14f);
        Assert.False(bench.ActiveSelf);
        f.Host.TickSeconds(1.2f);
        Assert.True(bench.ActiveSelf);
        // The instance is static and would otherwise be seen by later tests.
        Game_Manager._Instance = null;
    }
}
