/*
 * Plays a three-member kill mission on a small floor and checks who gets hit, which deaths count
 * and when the reward is paid. The constructor gives the mission fixture a gang template and one
 * mission, then makes the fixture's character a target that can be hurt. Accept takes the offer
 * and returns the gang copied for it, Members lists its fighters, and blows come from Blow or from
 * LevelContentTests.Beat. Ignored targets are static, so they are cleared both before and after
 * each test.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using OpenCity.Missions;
using Platform.Engine;
using Platform.Physics;
using Platform.Storage;
using MT = MissionManager.MissionType;

namespace Game.Tests;

/// <summary>A kill mission with a gang of real enemies copied from its template: the copies fight, and each death
/// counts once, only while the mission runs.</summary>
public sealed class KillMissionTests : IDisposable
{
    static readonly MissionPlan Plan = new("GANG", "Beat them", "Three of them.", ObjectiveKind.Gang, 40,
        new[] { new Vector2(0, 12), new Vector2(2, 14), new Vector2(-2, 14) });

    readonly MissionFixture f;
    /// <summary>
    /// Assigned inside the callback handed to MissionFixture, which is why it starts as null and
    /// cannot be readonly. Accept also needs its name to find the copies.
    /// </summary>
    SceneObject template = null!;
    readonly KavoHealth health;

    public KillMissionTests()
    {
        // The floor, the template and the mission are made in this callback because they need the
        // fixture's mission manager. The character's components come after it, since f.Core can
        // only be reached once the fixture is built.
        f = new MissionFixture(mm =>
        {
            var floor = CoreFixture.Obj("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            var spots = Array.ConvertAll(Plan.Spots, s => new Vector3(s.X, 0, s.Y));
            template = MissionsContent.GangTemplate(Plan, spots, null);
            var m = MissionFixture.Mission(Plan.Id, MT.Kill, Plan.TargetId, Plan.Required, Plan.Reward);
            m.EnemyObjToSpwn = template;
            mm.allMissionsToAutoOffer.Add(m);
            var bars = CoreFixture.Obj("Bars");
            NpcHealthBar.Layer = bars.Transform;
        });
        health = f.Core.Character.AddComponent<KavoHealth>();
        f.Core.Character.AddComponent<GamePlayerBridge>();
        NpcController.ClearIgnoredTargets();
    }

    public void Dispose()
    {
        NpcController.ClearIgnoredTargets();
        f.Dispose();
    }

    /// <summary>
    /// Passing true takes in inactive children too, so the count does not depend on whether the
    /// group is switched on. Removed bodies drop out, so an index can mean another member later in
    /// a test.
    /// </summary>
    List<SceneObject> Members(SceneObject group)
    {
        var list = new List<SceneObject>();
        foreach (var e in group.GetComponentsInChildren<EnemyMission>(true)) list.Add(e.SceneObject);
        return list;
    }

    /// <summary>
    /// Copies are found by the template's name plus "(Clone)". An earlier gang may still be
    /// standing after a rejection, so the last entry is taken as the one just spawned; the second
    /// test checks that it differs from the first.
    /// </summary>
    SceneObject Accept()
    {
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        var copies = f.Host.Engine.Registry.AllNamed(template.Name + "(Clone)");
        return copies[^1];
    }

    [Fact]
    public void TheCopiedGangSeesChasesAndHitsThePlayerAndEachDeathCountsOnceUntilTheRewardIsPaid()
    {
        // The reward is checked as a difference from this starting value, so points already stored
        // do not matter.
        int points = Prefs.GetInt("Points");
        var player = f.Core.Character.Transform;
        player.Position = Vector3.Zero;
        var group = Accept();
        var members = Members(group);
        Assert.Equal(3, members.Count);
        Assert.Equal(3, NpcController.All.Count); // the template's members are not in the fight
        Assert.All(members, m => Assert.True(m.GetComponent<NpcController>()!.IsDead == false));

        // the gang notices the player, runs up and lands punches
        player.Position = new Vector3(0, 0, 4);
        Assert.True(f.Host.TickUntil(() => health.health < 100, 10 * 60));
        foreach (var m in members) Assert.Same(player, m.GetComponent<NpcController>()!.Target);
        Assert.All(members, m => Assert.True(Vector3.Distance(m.Transform.Position, player.Position) < 6f));

        // blows: the first one down counts, its bar shows while hurt, a blow on the body counts nothing more
        var first = members[0];
        var npc = first.GetComponent<NpcController>()!;
        var bar = first.GetComponent<NpcHealthBar>()!;
        // A weak blow of 5 first, so the bar can be seen on a living enemy. Beat then needs four
        // blows of 25, which fits 95 health left: 70, 45, 20, then down.
        Blow(first);
        f.Host.Tick();
        Assert.True(bar.Bar.Exists());
        Assert.Equal(4, LevelContentTests.Beat(first));
        Assert.True(npc.IsDead);
        Assert.Equal(1, f.MM.Find(Plan.Id)!.currentCount);
        Assert.Equal(0, Blow(first));
        // the guide leaves the body for one still standing
        Assert.True(MissionManager.TryGetCurrentObjective(out var next));
        Assert.Contains(members.Skip(1), m => Vector3.Distance(m.Transform.Position, next) < 0.01f);
        // Waits half a second past the member's own removal time, so the test follows RemoveAfter
        // if that value changes.
        f.Host.TickSeconds(npc.RemoveAfter + 0.5f); // the body is removed: no second report either
        Assert.False(first.Exists());
        Assert.Equal(1, f.MM.Find(Plan.Id)!.currentCount);
        Assert.False(f.MM.IsMissionCompleted(Plan.Id));

        foreach (var m in members.Skip(1)) LevelContentTests.Beat(m);
        Assert.True(f.MM.IsMissionCompleted(Plan.Id));
        Assert.Equal(3, f.MM.Find(Plan.Id)!.currentCount);
        Assert.Equal(points + Plan.Reward, Prefs.GetInt("Points"));
        // The gang is not cleared in the same moment the mission completes; 2.1 seconds is enough
        // for the whole group to go, bodies included.
        f.Host.TickSeconds(2.1f);
        Assert.True(group.IsDestroyed);
        Assert.Empty(NpcController.All);
        Assert.True(template.Transform.ChildCount == 3 && !template.IsDestroyed); // the template stays for another copy
    }

    [Fact]
    public void DeathsWhileTheMissionIsOnlyOnOfferOrAlreadyDoneDoNotCount()
    {
        var player = f.Core.Character.Transform;
        // The gang's spots lie at z 12 to 14, so the player stands more than 50 m away and no
        // fight starts on its own.
        player.Position = new Vector3(0, 0, -40); // out of the gangs' sight
        var firstGroup = Accept();
        f.MM.RejectMissionFromOtherScrpt(); // back on offer, its gang still standing
        LevelContentTests.Beat(Members(firstGroup)[0]);
        Assert.Equal(0, f.MM.Find(Plan.Id)!.currentCount);

        // Lets the pause after a rejection run out, so that the next Accept finds the mission on
        // offer again.
        f.Host.TickSeconds(61);
        var second = Accept();
        Assert.NotSame(firstGroup, second);
        foreach (var m in Members(second)) LevelContentTests.Beat(m);
        Assert.True(f.MM.IsMissionCompleted(Plan.Id));
        // Index 1 is a living member in either case: if the beaten one's body is still there it is
        // index 0, and if it has been removed two living ones are left.
        var left = Members(firstGroup)[1];
        LevelContentTests.Beat(left); // done already: the first gang's last ones count nothing
        Assert.True(left.GetComponent<NpcController>()!.IsDead);
        Assert.Equal(3, f.MM.Find(Plan.Id)!.currentCount);
        f.Host.TickSeconds(2.1f);
        Assert.True(firstGroup.IsDestroyed && second.IsDestroyed);
    }

    /// <summary>
    /// One weak strike, centred 1.25 m above the enemy's position. Returns how many targets Strike
    /// hit, so 0 shows that a body no longer takes blows. No tick passes between making the fist
    /// and destroying it.
    /// </summary>
    static int Blow(SceneObject enemy)
    {
        var fist = new SceneObject("Fist");
        fist.Transform.Position = enemy.Transform.Position + new Vector3(0, 1.25f, 0);
        var m = fist.AddComponent<MeleeDamager>();
        m.Damage = 5; m.Radius = 0.3f; m.Offset = Vector3.Zero;
        int hits = m.Strike();
        SceneObject.Destroy(fist);
        return hits;
    }
}
