/*
 * Checks the level plans as plain data, then the scene built from them, then play itself. Play
 * loads the gameplay scene for a zero-based level and returns its Game_Manager; the tests then
 * drive missions by ticking the host, clicking the accept button and calling trigger handlers
 * directly. Level indexes run from 0 to 19, while names such as Finish_1 and the failure messages
 * count from 1. The managers are static singletons, so Dispose must clear them before the next
 * test builds its own scene.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Abilities;
using OpenCity.Kits.NpcAi;
using OpenCity.Missions;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The twenty levels as data, and levels 1 and 11 played in the built gameplay scene.</summary>
public sealed class LevelContentTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Static fields outlive the test instance. Without the resets the next test could find a
    /// manager that belongs to an engine already disposed of.
    /// </summary>
    public void Dispose()
    {
        Log.Enabled = true;
        Game_Manager._Instance = null;
        MissionManager.Instance = null;
        SoundsManager.instance = null;
        host.Dispose();
    }

    [Fact]
    public void EveryLevelHasMissionsOfItsOwnAndModeTwoRunsAgainstTheClock()
    {
        Assert.Equal(10, LevelPlans.Mode1.Length);
        Assert.Equal(10, LevelPlans.Mode2.Length);
        var kinds = new HashSet<ObjectiveKind>();
        // Indexes 0 to 9 must have no countdown and 10 to 19 at least 100. Kinds are gathered over
        // all the levels, so a new ObjectiveKind that no level uses fails the count after the
        // loop.
        for (int level = 0; level < 20; level++)
        {
            var plan = LevelPlans.For(level)!;
            Assert.NotEmpty(plan.Missions);
            Assert.False(string.IsNullOrWhiteSpace(plan.Instruction));
            // Missions are looked up, progressed and completed by their id, so two with the same
            // id in one level could not be told apart.
            Assert.Equal(plan.Missions.Length, plan.Missions.Select(m => m.Id).Distinct().Count());
            Assert.True(level < 10 ? plan.Countdown == 0 : plan.Countdown >= 100, $"level {level + 1}: countdown {plan.Countdown}");
            foreach (var m in plan.Missions)
            {
                Assert.NotEmpty(m.Spots);
                Assert.True(m.Reward > 0);
                kinds.Add(m.Kind);
            }
        }
        Assert.Equal(Enum.GetValues<ObjectiveKind>().Length, kinds.Count);
        Assert.Equal(LevelPlans.Instructions(), MenuContent.LevelInstructions);
        Assert.Null(LevelPlans.For(20));
    }

    /// <summary>
    /// The level number is stored in Prefs before the scene loads, and the sound manager with both
    /// its audio sources is made before that. Logging is switched on again after the first tick and
    /// after the load, so that later messages are not lost. The three ticks let the scene start up
    /// before a test reads it.
    /// </summary>
    Game_Manager Play(int level)
    {
        GameScenes.RegisterAll(host.Engine);
        var o = new SceneObject("SoundsManager");
        var sound = o.AddComponent<SoundsManager>();
        sound.BG_Musics = o.AddComponent<AudioSource>();
        sound.Other_Musics = o.AddComponent<AudioSource>();
        host.Tick();
        Log.Enabled = true;
        Prefs.SetInt("LevelNo", level);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        Log.Enabled = true;
        return Game_Manager._Instance!;
    }

    [Fact]
    public void EveryLevelIsBuiltWithItsMissionsNearTheirPlannedSpotsAndReachableFromItsStart()
    {
        // One load is enough for all twenty levels, because gm.Levels holds every level's root.
        // Each MissionManager is reached through its own root, as MissionManager.Instance gives
        // only one of them.
        var gm = Play(0);
        var chains = SceneObject.FindObjectOfType<Checkpoint_Manager>()!.CheckPoint_Parent;
        for (int level = 0; level < 20; level++)
        {
            var plan = LevelPlans.For(level)!;
            var root = gm.Levels[level]!;
            var mm = root.Transform.Find(MissionsContent.MissionsObject(level))!.SceneObject.GetComponent<MissionManager>()!;
            Assert.Equal(plan.Missions.Length, mm.allMissionsToAutoOffer.Count);
            var start = gm.Starting_point[level]!.Position;
            for (int i = 0; i < plan.Missions.Length; i++)
            {
                var m = plan.Missions[i];
                var data = mm.allMissionsToAutoOffer[i]!;
                Assert.Equal(m.Required, data.requiredCount);
                var first = data.guidePoint!.Value;
                var planned = new Vector3(m.Spots[0].X, 0, m.Spots[0].Y);
                // Heights are set to zero so that only the distance on the ground counts. The
                // built point may be up to 25 m from the planned spot, which leaves room for it to
                // be moved to a usable place.
                Assert.True(Vector3.Distance(first with { Y = 0 }, planned) < 25, $"level {level + 1} {m.Id}: {first} is far from its spot {planned}");
                // Only the first mission is measured from the level's start; it must be neither on
                // top of it nor more than 260 m away.
                if (i == 0) Assert.InRange(Vector3.Distance(first with { Y = 0 }, start with { Y = 0 }), 15, 260);
                if (m.Kind == ObjectiveKind.Gang) Assert.Equal(m.Spots.Length, data.EnemyObjToSpwn!.GetComponentsInChildren<EnemyMission>(true).Length);
                // Packages are matched by the target id inside their names, and the search
                // includes inactive objects. Each must still be switched off, since no mission has
                // been accepted yet.
                if (m.Kind == ObjectiveKind.Packages)
                    Assert.Equal(m.Spots.Length, SceneObject.FindAllWithTag("Collectable", true).Count(o => o.Name.Contains(data.targetID, StringComparison.Ordinal) && !o.ActiveSelf));
            }
            Assert.Equal(plan.HasChase, chains[level] != null);
            if (plan.HasChase) Assert.Equal(plan.Missions.First(x => x.Kind == ObjectiveKind.Chase).Spots.Length, chains[level]!.ChildCount);
            Assert.Equal(plan.Countdown > 0, root.Transform.Find(MissionsContent.CountdownObject(level)) != null);
            Assert.NotNull(root.Transform.Find("Finish_" + (level + 1))!.SceneObject.GetComponent<FinishZone>());
        }
    }

    [Fact]
    public void EveryGangStandsOnReachablePavementOutOfBuildingsAndClearOfTheStreetGangs()
    {
        var gm = Play(0);
        // FindPath needs a list for the corners of the path. One list is shared by all the calls,
        // and only the result code is checked.
        var corners = new List<Vector3>();
        int gangs = 0;
        for (int level = 0; level < 20; level++)
        {
            var plan = LevelPlans.For(level)!;
            var mm = gm.Levels[level]!.Transform.Find(MissionsContent.MissionsObject(level))!.SceneObject.GetComponent<MissionManager>()!;
            foreach (var data in mm.allMissionsToAutoOffer)
            {
                if (data!.missionType != MissionManager.MissionType.Kill) continue;
                gangs++;
                string what = $"level {level + 1} {data.missionID}";
                var members = data.EnemyObjToSpwn!.GetComponentsInChildren<EnemyMission>(true);
                Assert.InRange(members.Length, 1, 5);
                // a street gang sees 10 m and calls mates 12 m round: the fight stays clear of them
                var start = data.startPosition!.Position;
                foreach (var street in OpenCity.Damage.DamageContent.Gangs)
                    Assert.True(Vector3.Distance(start with { Y = 0 }, street.Home with { Y = 0 }) > 25, $"{what}: starts near the {street.Name}");
                for (int i = 0; i < members.Length; i++)
                {
                    var e = members[i];
                    var at = e.Transform.Position;
                    Assert.NotNull(e.GetComponent<NpcController>());
                    Assert.Equal(data.targetID, e.enemyID);
                    Assert.Equal(data.missionID, e.relatedMissionID);
                    foreach (var street in OpenCity.Damage.DamageContent.Gangs)
                        Assert.True(Vector3.Distance(at with { Y = 0 }, street.Home with { Y = 0 }) > 35, $"{what}: member {i + 1} stands near the {street.Name}");
                    // Compares each member with the earlier ones only, so every pair is tested
                    // once.
                    for (int j = 0; j < i; j++)
                        Assert.True(Vector3.Distance(at, members[j].Transform.Position) > 2, $"{what}: members {j + 1} and {i + 1} stand on each other");
                    // The sphere is centred 1 m up with a radius of 0.5 m, so it ends half a metre
                    // above the member's feet and does not touch the ground there. Triggers and
                    // colliders with a rigidbody are passed over; what is left is fixed and solid,
                    // such as a wall.
                    var inside = Array.Find(Physics.OverlapSphere(at + new Vector3(0, 1, 0), 0.5f, 1 << Layers.Default, QueryTriggers.Ignore), c => c.AttachedRigidbody == null);
                    Assert.True(inside == null, $"{what}: member {i + 1} stands in {inside?.Name} at {at}");
                    // the way there on the pavements, from where the mission puts the character
                    var graph = e.GetComponent<Platform.Navigation.PathAgent>()!.Graph!;
                    Assert.False(graph.IsBlocked(at, 0.5f, out _), $"{what}: member {i + 1} stands in a lamp, bench or kiosk at {at}");
                    // Only a complete path will do: one that ends short of the member would leave
                    // a gang the player cannot reach on foot.
                    Assert.Equal(Platform.Navigation.PathResult.Complete, graph.FindPath(start, at, Platform.Navigation.NavArea.Walk, corners));
                    float far = Vector3.Distance(start, at);
                    Assert.True(far > 12 && far < 90, $"{what}: member {i + 1} stands {far:0} m from the start {start} at {at}");
                }
            }
        }
        // Matches the nine levels listed for EveryGangCanBeBeatenOnFootWithPunches. A gang added
        // to another level needs a row there as well as a new count here.
        Assert.Equal(9, gangs);
    }

    /// <summary>
    /// Each level with a gang, played through its missions: the others are reported done, and the gang is fought by a
    /// player on foot who walks at the nearest enemy and throws punches as fast as the keys allow a person (four a
    /// second), with no skills. The gang must go down with the player alive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(14)]
    [InlineData(18)]
    [InlineData(19)]
    public void EveryGangCanBeBeatenOnFootWithPunches(int level)
    {
        var gm = Play(level);
        var mm = MissionManager.Instance!;
        mm.retryDelay = 1.5f; // not under a second: the panel of the last offer goes off a second after its press
        var player = gm.Chrecter_Selected!;
        var health = player.GetComponent<KavoHealth>()!;
        var skills = player.GetComponent<Skills>()!;
        if (Timer.Instance.Exists()) Timer.Instance!.totalTimeSec = 10000; // the clock is not what is tried here
        foreach (var data in mm.allMissionsToAutoOffer)
        {
            // Missions are expected in list order, one at a time. The wait asks for both the open
            // panel and the right mission, because a panel alone could still belong to another
            // offer.
            Assert.True(host.TickUntil(() => mm.missionPanel!.ActiveSelf && mm.CurrentMission?.data == data, 10 * 60), $"{data!.missionID} not offered: {mm.CurrentMission?.data.missionID} accepted {mm.CurrentMission?.isAccepted} done {mm.CurrentMission?.isCompleted} panel {mm.missionPanel!.ActiveSelf}");
            // These two panels could cover the accept button, so they are hidden before the click,
            // and the half second lets the offer panel finish sliding in.
            gm.ShowInterGamePlayPanel!.SetActive(false);
            mm.missionCompletePanel!.SetActive(false);
            host.TickSeconds(0.5f);
            Assert.True(host.ClickUi(MissionsContent.AcceptButton));
            host.Tick();
            if (data.missionType != MissionManager.MissionType.Kill)
            {
                // Stands in for playing the mission: it reports the full required count under the
                // mission's own id and target, then waits for the completion card before going on
                // to the next offer.
                for (int i = 0; i < data.requiredCount; i++) mm.ProgressMission(data.missionID!, data.targetID);
                Assert.True(host.TickUntil(() => mm.missionCompletePanel!.ActiveSelf, 3 * 60)); // the card comes up, then goes
                continue;
            }
            // All times are in game seconds. closest is the shortest distance reached to the
            // chased enemy, stuck the time since that last improved by half a metre, and side what
            // remains of a sidestep.
            float fought = 0, sinceBlow = 0, closest = float.MaxValue, stuck = 0, side = 0;
            NpcController? chased = null;
            var trace = new List<string>();
            bool right = false;
            // Ends when the gang is down, the player dies or 120 seconds have passed; the asserts
            // after the loop tell these apart.
            while (!mm.IsMissionCompleted(data.missionID!) && !health.IsDead && fought < 120)
            {
                NpcController? near = null;
                float best = float.MaxValue;
                foreach (var e in NpcController.All)
                {
                    if (e.GetComponent<EnemyMission>() == null) continue; // the street gangs are left alone
                    float d = Vector3.Distance(e.Transform.Position with { Y = 0 }, player.Transform.Position with { Y = 0 });
                    if (d < best) { best = d; near = e; }
                }
                Assert.NotNull(near);
                var to = (near!.Transform.Position - player.Transform.Position) with { Y = 0 };
                // held up by something in the way (a parked car, a bench), the player steps round it
                if (best <= 1.3f || best < closest - 0.5f || near != chased) { closest = best; chased = near; stuck = 0; }
                else stuck += Time.DeltaTime;
                // After a second without getting closer, the player sidesteps for 0.8 s at 5 m/s,
                // about 4 m. Resetting closest makes the next frame count as progress, so the
                // one-second wait starts afresh.
                if (stuck > 1f) { side = 0.8f; stuck = 0; closest = float.MaxValue; }
                if (side > 0)
                {
                    side -= Time.DeltaTime;
                    // Swapping X and Z and negating one gives a direction at right angles on the
                    // ground: with the enemy at (0, 0, 3) the step goes towards -X.
                    player.Transform.Position += Vector3.Normalize(new Vector3(-to.Z, 0, to.X)) * 5f * Time.DeltaTime;
                }
                else if (best > 1.3f) player.Transform.Position += Vector3.Normalize(to) * MathF.Min(5f * Time.DeltaTime, best - 1.2f);
                else if (sinceBlow >= 0.25f)
                {
                    sinceBlow = 0;
                    // The loop moves the player by setting positions, which does not turn the
                    // body, so it must be faced towards the enemy before each punch.
                    SkillsContent.FaceNearestEnemy(player.Transform, SkillsContent.FaceRange);
                    // The single = is meant: it flips the flag and tests the new value, so punches
                    // alternate, starting with the right.
                    if (right = !right) skills.PunchRight(); else skills.PunchLeft();
                }
                host.Tick();
                // Adds one trace line each time fought passes a whole second, for example from
                // 2.99 to 3.01, where the integer part changes. The lines are shown only if the
                // mission is not completed.
                if ((int)(fought + Time.DeltaTime) != (int)fought) trace.Add($"{fought:0} p {player.Transform.Position} h {health.health} " + string.Join(" ", NpcController.All.Where(e => e.GetComponent<EnemyMission>() != null).Select(e => e.State + " " + e.Transform.Position)));
                fought += Time.DeltaTime;
                sinceBlow += Time.DeltaTime;
            }
            Assert.True(mm.IsMissionCompleted(data.missionID!), $"level {level + 1}: after {fought:0} s {mm.Find(data.missionID!)!.currentCount} of {data.requiredCount} down, player health {health.health} at {player.Transform.Position} scale {Time.TimeScale} dt {Time.DeltaTime} panels {gm.ShowInterGamePlayPanel!.ActiveSelf}, {string.Join("\n", trace)}");
            Assert.False(health.IsDead);
        }
        Assert.True(mm.AllMissionsDone);
    }

    /// <summary>Fists to the chest until the enemy is down (at most ten).</summary>
    internal static int Beat(SceneObject enemy)
    {
        // No tick runs between blows, so the enemy has no time to move or hit back. Returns the
        // number of blows struck: 0 if it was already dead, and 10 may mean that it is still
        // standing.
        var npc = enemy.GetComponent<NpcController>()!;
        int blows = 0;
        while (!npc.IsDead && blows < 10)
        {
            var fist = new SceneObject("Fist");
            fist.Transform.Position = enemy.Transform.Position + new Vector3(0, 1.25f, 0);
            var m = fist.AddComponent<MeleeDamager>();
            m.Damage = 25; m.Radius = 0.3f; m.Offset = Vector3.Zero;
            m.Strike();
            SceneObject.Destroy(fist);
            blows++;
        }
        return blows;
    }

    /// <summary>
    /// The tests pass this to OnTriggerEnter by hand instead of walking the player into a zone.
    /// First throws if the character has no trigger collider.
    /// </summary>
    static Collider PlayerCollider(Game_Manager gm) => gm.Chrecter_Selected!.GetComponents<Collider>().First(c => c.IsTrigger);

    [Fact]
    public void LevelOneOffersTheGangGuidesToItPaysForItAndFinishesOnceAfterItsMissions()
    {
        var gm = Play(0);
        var mm = MissionManager.Instance!;
        Assert.Equal(MissionsContent.MissionsObject(0), mm.SceneObject.Name);
        var panel = mm.missionPanel!;
        Assert.False(panel.ActiveSelf);
        Assert.True(host.TickUntil(() => panel.ActiveSelf, 6 * 60));
        Assert.Equal("Clear the plaza", mm.titleText!.Text);

        // before the start the guide points at where the gang will be: far from the start, seen from it
        Assert.True(MissionManager.TryGetCurrentObjective(out var gangAt));
        var column = SceneObject.Find(MissionsContent.Column)!;
        Assert.True(column.ActiveSelf);
        Assert.True(Vector3.Distance(gangAt, gm.Chrecter_Selected!.Transform.Position) > 30);

        int points = Prefs.GetInt("Points");
        Assert.True(host.ClickUi(MissionsContent.AcceptButton));
        host.Tick(2);
        // Four are found, so the search picks up just the accepted copy and not the templates kept
        // for this and other levels.
        var members = SceneObject.FindObjectsOfType<EnemyMission>();
        Assert.Equal(4, members.Length);
        Assert.All(members, m => Assert.Equal("Enemy", m.SceneObject.Tag));
        Assert.All(members, m => Assert.NotNull(m.GetComponent<NpcController>()));
        // the guide now points at a member of the gang
        Assert.True(MissionManager.TryGetCurrentObjective(out var target));
        Assert.Contains(members, m => Vector3.Distance(m.Transform.Position, target) < 0.01f);
        Assert.EndsWith(" m", SceneObject.Find(MissionsContent.DistanceText)!.GetComponent<Platform.Ui.UiText>()!.Text);
        Assert.True(column.ActiveSelf);
        // at the gang the light steps aside for the fight
        var kept = gm.Chrecter_Selected.Transform.Position;
        // Puts the player 3 m from the target for one tick, then back where it was, to show that
        // the column goes off near the gang and comes on again with distance.
        gm.Chrecter_Selected.Transform.Position = target + new Vector3(0, 0, -3);
        host.Tick();
        Assert.False(column.ActiveSelf);
        gm.Chrecter_Selected.Transform.Position = kept;
        host.Tick();
        Assert.True(column.ActiveSelf);

        var finish = SceneObject.Find("Finish_1")!;
        var vc = gm.Chrecter_Selected.GetComponent<Vehicle_collision>()!;
        vc.OnTriggerEnter(finish.GetComponent<Collider>()!); // the missions are not done: the finish is shut
        Assert.False(gm.Complete_Panel!.ActiveSelf);

        // All four fall within one frame. The points are paid at once, while the completion panel
        // is only checked after 2.1 seconds.
        foreach (var m in members) Beat(m.SceneObject);
        Assert.True(mm.IsMissionCompleted("KILLENEMIES"));
        Assert.Equal(points + 50, Prefs.GetInt("Points"));
        host.TickSeconds(2.1f);
        Assert.True(mm.missionCompletePanel!.ActiveSelf);
        Assert.Equal("50", mm.RewardText!.Text);
        Assert.Equal((points + 50).ToString(), mm.TotalPointsText!.Text);

        // the second mission: Marco
        Assert.True(host.TickUntil(() => panel.ActiveSelf, 61 * 60));
        gm.ShowInterGamePlayPanel!.SetActive(false); // the advert break of every 45 s covers the game
        host.TickSeconds(0.5f); // the panel slides in
        Assert.True(host.ClickUi(MissionsContent.AcceptButton));
        var marco = SceneObject.FindObjectOfType<TalkToNpcObjective>()!;
        marco.OnTriggerEnter(PlayerCollider(gm));
        Assert.True(mm.AllMissionsDone);
        // With no mission left, the guide's objective becomes the finish zone, which now lets the
        // player complete the level.
        Assert.True(MissionManager.TryGetCurrentObjective(out var finishAt));
        Assert.Equal(finish.Transform.Position, finishAt);

        vc.OnTriggerEnter(finish.GetComponent<Collider>()!);
        Assert.True(gm.Complete_Panel.ActiveSelf);
        gm.GP_Buttons_Fun("Next");
        vc.OnTriggerEnter(finish.GetComponent<Collider>()!); // walked into again: not a second completion
        Assert.False(gm.Complete_Panel.ActiveSelf);
        // The analytics event is counted as well as the panel, since a second completion could be
        // recorded without the panel showing it.
        Assert.Equal(1, host.Analytics.Events.Count(e => e == "level_complete_function_called"));
    }

    [Fact]
    public void LevelElevenHasAChaseWithACarAndACountdownThatFailsTheLevel()
    {
        var gm = Play(10);
        var chain = Checkpoint_Manager.instPath!;
        // The chase has five gates and only the first is switched on at the start, so they must be
        // taken in order.
        Assert.Equal(5, chain.CkChildNo);
        Assert.True(chain.CkPointChilds[0].SceneObject.ActiveInHierarchy);
        Assert.False(chain.CkPointChilds[1].SceneObject.ActiveSelf);
        Assert.NotNull(SceneObject.Find("ChaseCar_11"));
        var timer = Timer.Instance!;
        Assert.Equal(MissionsContent.CountdownObject(10), timer.SceneObject.Name);
        Assert.True(SceneObject.Find(MissionsContent.CountdownPanel)!.ActiveInHierarchy);

        var mm = MissionManager.Instance!;
        Assert.True(host.TickUntil(() => mm.missionPanel!.ActiveSelf, 6 * 60));
        var gate = chain.CkPointChilds[0].SceneObject.GetComponent<CheckpointGate>()!;
        // The same call is made before and after accepting. The first leaves the chain at 0; the
        // second moves it to 1 and also counts towards the CLUB_CHASE mission.
        gate.OnTriggerEnter(PlayerCollider(gm)); // not accepted yet: the chain waits
        Assert.Equal(0, chain.temp);
        Assert.True(host.ClickUi(MissionsContent.AcceptButton));
        gate.OnTriggerEnter(PlayerCollider(gm));
        Assert.Equal(1, chain.temp);
        Assert.Equal(1, mm.Find("CLUB_CHASE")!.currentCount);

        // Cuts the countdown to half a second rather than playing it out; 0.6 seconds then carries
        // it past zero. Failing also stops game time, so a step added after this point would find
        // the time scale at 0.
        timer.totalTimeSec = 0.5f;
        host.TickSeconds(0.6f);
        Assert.Equal("Time Over", timer.TimeText!.Text);
        Assert.True(gm.Failed_Panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }
}
