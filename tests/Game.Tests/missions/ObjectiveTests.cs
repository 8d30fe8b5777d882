/*
 * Tests the parts that move a mission along or end it: the countdown, the checkpoint chain,
 * collectables, enemies and the pop-up, then path followers, spinning checkpoints, hand placement
 * and objects that outlive a scene load. Most tests build a CoreFixture, set up components and
 * step its host. The mission tests use MissionFixture instead, whose callback adds the mission and
 * its objects; they wait for the offer, press Accept, and only then do reports count. Fixtures are
 * disposed by the test that uses them.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;
using static Game.Tests.MissionFixture;
using MT = MissionManager.MissionType;

namespace Game.Tests;

public class ObjectiveTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.6 gives 0:59 rather than 1:00, and 75.3 gives one
    /// minute and 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(75.3f, "1:15")]
    [InlineData(9.4f, "0:09")]
    [InlineData(130.2f, "2:10")]
    [InlineData(59.6f, "0:59")]
    [InlineData(0.4f, "0:00")]
    public void TheCountdownShowsWholeMinutesAndSeconds(float left, string text) => Assert.Equal(text, Timer.Format(left));

    /// <summary>
    /// A start of zero or below is already over on the first tick; a start of 3 has to run down
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void TheCountdownFailsTheLevelOnceWhenItRunsOut(float start)
    {
        using var f = new CoreFixture();
        var textObj = CoreFixture.Obj("TimeText");
        textObj.AddComponent<UiRect>();
        var text = textObj.AddComponent<UiText>();
        var timer = CoreFixture.Obj("Clock").AddComponent<Timer>();
        timer.totalTimeSec = start;
        timer.TimeText = text;
        f.Host.Tick();
        Assert.Same(timer, Timer.Instance);
        Assert.True(Timer.TimeTicking);
        if (start > 0)
        {
            // The first tick has already taken one frame off the 3 seconds, and the cut-off
            // fraction makes that 0:02.
            Assert.Equal("0:02", text.Text);
            Assert.False(f.GM.Failed_Panel!.ActiveSelf);
            f.Host.TickSeconds(start);
        }
        Assert.Equal("Time Over", text.Text);
        Assert.True(f.GM.Failed_Panel!.ActiveSelf);
        // Failing the level also stops game time, so the test has to set it running again to see
        // whether the countdown could fire twice.
        Assert.Equal(0f, Time.TimeScale);
        f.GM.GP_Buttons_Fun("Next"); // time runs again: the countdown stays over
        f.Host.TickSeconds(2);
        // The event is counted after two more seconds of running time, so a countdown that failed
        // the level again would give more than 1.
        Assert.Equal(1, f.Host.Analytics.Events.Count(e => e == "level_failed_function_called"));
        Assert.Equal("Time Over", text.Text);
    }

    /// <summary>
    /// Builds a level's checkpoints and the manager that walks them. The fixture is returned open,
    /// and the caller must dispose it.
    /// </summary>
    static (CoreFixture f, Checkpoint_Manager cm, Transform[] cps) Chain(int level, int count, bool withParent = true)
    {
        var f = new CoreFixture();
        // Stored before the manager is activated, because the level number decides which entry of
        // CheckPoint_Parent is used.
        Prefs.SetInt("LevelNo", level);
        var parent = CoreFixture.Obj("Chain");
        var cps = new Transform[count];
        for (int i = 0; i < count; i++) cps[i] = CoreFixture.Obj("CP" + i, parent.Transform).Transform;
        // Created inactive, so the manager does not start up before its parent list is filled in.
        var holder = CoreFixture.Obj("CheckpointManager", null, false);
        var cm = holder.AddComponent<Checkpoint_Manager>();
        // The list is indexed by level: entry 0 is empty and entry 1 holds the chain, so level 1
        // is the only one that can have checkpoints here.
        cm.CheckPoint_Parent = new Transform?[] { null, withParent ? parent.Transform : null };
        // Cleared so that a match with cm later proves this manager registered itself.
        Checkpoint_Manager.instPath = null;
        holder.SetActive(true);
        return (f, cm, cps);
    }

    [Fact]
    public void TheCheckpointChainMovesOnWithoutWrapping()
    {
        var (f, cm, cps) = Chain(1, 3);
        using (f)
        {
            Assert.Same(cm, Checkpoint_Manager.instPath);
            Assert.Equal(3, cm.CkChildNo);
            // Starting up leaves only the first checkpoint active; each GotoNextCk then switches
            // the current one off and the next one on.
            Assert.Equal(new[] { true, false, false }, cps.Select(c => c.SceneObject.ActiveSelf));
            cm.GotoNextCk();
            cm.GotoNextCk();
            Assert.Equal(new[] { false, false, true }, cps.Select(c => c.SceneObject.ActiveSelf));
            cm.GotoNextCk(); // on the last one: nothing
            // temp is the index of the current checkpoint, so 2 is the last of three.
            Assert.Equal(2, cm.temp);
            Assert.True(cps[2].SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, 3, true)]   // no chain for the level
    [InlineData(1, 0, true)]   // an empty chain
    [InlineData(5, 3, true)]   // a level past the list
    [InlineData(1, 3, false)]  // a missing parent
    public void ALevelWithoutAChainIsLoggedAndInert(int level, int count, bool withParent)
    {
        var (f, cm, cps) = Chain(level, count, withParent);
        using (f)
        {
            Assert.True(f.Host.Log.Contains("checkpoint chain") || f.Host.Log.Contains("No checkpoint chain"));
            cm.GotoNextCk();
            Assert.Equal(0, cm.temp);
            Assert.Null(cm.Active);
            Assert.All(cps, c => Assert.True(c.SceneObject.ActiveSelf)); // not its chain: left alone
        }
    }

    /// <summary>
    /// Tags the character as the player, which the collectable looks for, and reuses its collider
    /// if it has one.
    /// </summary>
    static Collider PlayerCollider(CoreFixture f)
    {
        f.Character.Tag = "Player";
        return f.Character.GetComponent<Collider>() ?? f.Character.AddComponent<SphereCollider>();
    }

    [Fact]
    public void ACollectableReportsOnceForThePlayerAndGoes()
    {
        // Two are required so the mission stays open after one item; a double report would then
        // show as a count of 2.
        var m = Mission("C", MT.Collect, target: "pkg", required: 2);
        CollectableItemMission early = null!, item = null!;
        using var f = new MissionFixture(mm =>
        {
            mm.allMissionsToAutoOffer.Add(m);
            CollectableItemMission Make(string name)
            {
                var o = CoreFixture.Obj(name);
                var c = o.AddComponent<CollectableItemMission>();
                c.itemID = "pkg"; c.relatedMissionID = "C";
                o.AddComponent<SphereCollider>().IsTrigger = true;
                return c;
            }
            early = Make("Early");
            item = Make("Item");
        });
        var player = PlayerCollider(f.Core);
        var stranger = CoreFixture.Obj("Stranger").AddComponent<SphereCollider>();
        // The trigger methods are called directly, so no physics step or real overlap is involved.
        early.OnTriggerEnter(player); // before the mission is taken: lost, but it goes all the same
        f.Host.Tick();
        Assert.True(early.IsDestroyed);
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        item.OnTriggerEnter(stranger);
        // An untagged collider must leave the item unused, or the player could no longer collect
        // it.
        Assert.False(item.Done);
        item.OnTriggerEnter(player);
        item.OnTriggerEnter(player); // a second collider of the same character in the same step
        Assert.Equal(1, f.MM.Find("C")!.currentCount);
        f.Host.Tick();
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void AnEnemysDeathCountsOnceAndItsBodyStays30Seconds()
    {
        // Two kills are required, so a second report from the same enemy would be visible in the
        // count.
        var m = Mission("K", MT.Kill, target: "thug", required: 2);
        EnemyMission e = null!;
        using var f = new MissionFixture(mm =>
        {
            mm.allMissionsToAutoOffer.Add(m);
            e = CoreFixture.Obj("Thug").AddComponent<EnemyMission>();
            e.enemyID = "thug"; e.relatedMissionID = "K";
        });
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        e.Die();
        e.Die();
        Assert.Equal(1, f.MM.Find("K")!.currentCount);
        // The two waits sit on either side of 30 seconds: the body is there at 29.5 and gone by
        // 30.5.
        f.Host.TickSeconds(29.5f);
        Assert.False(e.IsDestroyed);
        f.Host.TickSeconds(1);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void ThePopUpComesBackEverySecondAfterItsButtons()
    {
        using var f = new CoreFixture();
        var o = CoreFixture.Obj("Popup");
        var anim = o.AddComponent<Animator>();
        anim.AddState("on"); anim.AddState("off");
        var popup = o.AddComponent<TextMassageMissionsMange>();
        f.Host.Tick();
        // Nothing is played at the start; the first showing comes only after a full second.
        Assert.Equal("", anim.CurrentState());
        // The extra 0.05 s puts this check, and those after later one-second waits, just past the
        // moment of showing.
        f.Host.TickSeconds(1.05f);
        Assert.Equal("on", anim.CurrentState());
        popup.AcceptButton();
        Assert.Equal("off", anim.CurrentState());
        f.Host.TickSeconds(1f);
        Assert.Equal("on", anim.CurrentState());
        popup.RejectButton();
        Assert.Equal("off", anim.CurrentState());
        f.Host.TickSeconds(1f);
        Assert.Equal("on", anim.CurrentState());
    }

    [Fact]
    public void APathOfThreeWaypointsIsFollowedInALoop()
    {
        using var f = new CoreFixture();
        var pathObj = CoreFixture.Obj("Loop");
        var path = pathObj.AddComponent<EditorPath>();
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) })
        {
            var n = CoreFixture.Obj("WP", pathObj.Transform);
            n.Transform.Position = p;
            path.path_objs.Add(n.Transform);
        }
        var mover = CoreFixture.Obj("Walker").AddComponent<MovePathScript>();
        mover.pathName = "Loop";
        // Records each change of waypoint, beginning with the starting index 0. Seven entries
        // cover two full loops.
        var seen = new List<int> { 0 };
        // The limit of 1800 frames ends the test if the walker gets stuck, and the comparison
        // below then fails.
        for (int i = 0; i < 60 * 30 && seen.Count < 7; i++)
        {
            f.Host.Tick();
            if (mover.currentWayPointID != seen[^1]) seen.Add(mover.currentWayPointID);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, seen);

        // a follower whose path name finds nothing logs once and stays still
        var lost = CoreFixture.Obj("Lost");
        lost.Transform.Position = new Vector3(3, 0, 3);
        lost.AddComponent<MovePathScript>().pathName = "NoSuchPath";
        f.Host.Tick(30);
        Assert.Equal(1, f.Host.Log.Count("PathFollow is not assigned or contains no waypoints."));
        Assert.Equal(new Vector3(3, 0, 3), lost.Transform.Position);
    }

    /// <summary>
    /// The turn is 2 degrees per frame whatever the frame length, so doubling the frame rate
    /// doubles the speed.
    /// </summary>
    [Theory]
    [InlineData(30, 60f)]
    [InlineData(60, 120f)]
    public void ASpinningCheckpointTurnsAFixedAnglePerFrame(int fps, float degreesPerSecond)
    {
        using var host = new HeadlessHost(1f / fps);
        host.Engine.Scenes.Register("S", () => { });
        host.Engine.Scenes.LoadNow("S");
        var spin = new SceneObject("Spin").AddComponent<RotateCheckpoint>();
        spin.rotateY = true;
        // Lets the component start before the reference rotation is read.
        host.Tick();
        var before = spin.Transform.Rotation;
        // A third of a second: 10 frames give 20 degrees at 30 fps, 20 frames give 40 at 60 fps.
        // Both stay below 180, beyond which the angle between two rotations no longer grows.
        host.Tick(fps / 3);
        float turned = MathX.Angle(before, spin.Transform.Rotation);
        Assert.Equal(degreesPerSecond / 3, turned, 1);
    }

    [Fact]
    public void TheHandIsPinnedToItsTargetAndMarkedObjectsSurviveALoad()
    {
        using var f = new CoreFixture();
        var rig = OpenCity.Scenes.Characters.Build(0);
        rig.Tag = "Untagged";
        var target = CoreFixture.Obj("Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        var hands = rig.AddComponent<MovePlayerHands>();
        hands.shouldMoveHands = true;
        hands.Hands.RightHand = target.Transform;
        var keeper = CoreFixture.Obj("Keeper");
        keeper.AddComponent<DontDestroyOnLoad>();
        var plugins = CoreFixture.Obj("Plugins");
        plugins.AddComponent<PluginManager>();
        f.Host.Tick(3);
        var anim = rig.GetComponent<Animator>()!;
        // Full weight means the hand goes all the way to the target instead of blending with the
        // animation.
        Assert.Equal(1f, anim.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(new Vector3(1, 2, 3), anim.GetIKPosition(IKGoal.RightHand));

        f.Host.Engine.Scenes.LoadNow("Main_Menu");
        f.Host.Tick(2);
        Assert.False(keeper.IsDestroyed);
        Assert.False(plugins.IsDestroyed);
        // The target carries no marker component, so its loss proves that the load really cleared
        // the old scene.
        Assert.True(target.IsDestroyed);
    }
}
