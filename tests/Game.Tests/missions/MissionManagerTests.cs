/*
 * Exercises MissionManager from offer to completion through MissionFixture. A test fills
 * allMissionsToAutoOffer in the setUp callback, waits for the offer panel, presses Accept or
 * Reject, reports with ProgressMission, then reads the panels, entries, log or stored points. Time
 * passes only by ticking the host, so a delay is checked just before and just after it falls due.
 * Reports count only between acceptance and completion, so the order of these calls matters.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Storage;
using static Game.Tests.MissionFixture;
using MT = MissionManager.MissionType;

namespace Game.Tests;

public class MissionManagerTests
{
    [Fact]
    public void TheTimelineOfOffersAcceptsCompletionsAndRejects()
    {
        var a = Mission("A", reward: 10);
        var b = Mission("B");
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.AddRange(new MissionSO?[] { a, b }));
        // first offer 5 s after the start (two frames have run already)
        f.Host.TickSeconds(4.8f);
        // 4.8 s and the two start frames make about 4.83 s, short of 5; the next 0.3 s reaches
        // about 5.13 s.
        Assert.False(f.Panel.ActiveSelf);
        f.Host.TickSeconds(0.3f);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("on", f.PanelAnimator.CurrentState());
        Assert.Equal("A title", f.Title.Text);

        // accept: the "off" animation at once, the panel gone 1 s later, an interstitial asked for
        int ads = f.Host.Ads.Requests.Count(r => r == "Interstitial");
        f.Accept.Press();
        Assert.Equal("off", f.PanelAnimator.CurrentState());
        // Compared with the count taken before the press, so earlier requests do not matter.
        Assert.Equal(ads + 1, f.Host.Ads.Requests.Count(r => r == "Interstitial"));
        f.Host.TickSeconds(0.9f);
        Assert.True(f.Panel.ActiveSelf);
        f.Host.TickSeconds(0.2f);
        Assert.False(f.Panel.ActiveSelf);

        // the last report: the completion panel 2 s later, the next offer 60 s later
        f.MM.ProgressMission("A", "T");
        Assert.True(f.MM.IsMissionCompleted("A"));
        f.Host.TickSeconds(1.9f);
        Assert.False(f.CompletePanel.ActiveSelf);
        f.Host.TickSeconds(0.2f);
        Assert.True(f.CompletePanel.ActiveSelf);
        // 1.9 + 0.2 + 57.7 puts the clock 59.8 s after the report, still too early for the next
        // offer; 0.3 s more passes the 60 s mark.
        f.Host.TickSeconds(57.7f);
        Assert.False(f.Panel.ActiveSelf);
        f.Host.TickSeconds(0.3f);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("B title", f.Title.Text);

        // a reject: the same mission again 60 s later, the list does not move on
        f.Reject.Press();
        f.Host.TickSeconds(1.1f);
        Assert.False(f.Panel.ActiveSelf);
        // 1.1 + 58.7 is 59.8 s after the reject, and the last 0.3 s brings it to 60.1 s.
        f.Host.TickSeconds(58.7f);
        Assert.False(f.Panel.ActiveSelf);
        f.Host.TickSeconds(0.3f);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal("B title", f.Title.Text);
        // The index counts from zero, so 1 is still mission B: only a completion moves it on.
        Assert.Equal(1, f.MM.CurrentMissionIndex);

        // the last one done: nothing is shown again
        f.Accept.Press();
        f.MM.ProgressMission("B", "T");
        // Twice the 60 s gap, long enough for a wrongly scheduled offer to show.
        f.Host.TickSeconds(120);
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(f.MM.AllMissionsDone);
    }

    [Fact]
    public void TheLogLinesAreWrittenExactly()
    {
        var kill = Mission("K", MT.Kill, reward: 5);
        kill.rewardItemID = "medal";
        var collect = Mission("C", MT.Collect);
        var talk = Mission("N", MT.TalkToNPC, target: "Marco");
        var reach = Mission("R", MT.ReachLocation, target: "Quay");
        // The cast gives a kind the manager has no start for, which leads to the "Unknown mission
        // type." line.
        var odd = Mission("X", (MT)7);
        using var f = new MissionFixture(mm =>
        {
            mm.firstMissionDelay = 0.1f;
            // Shortens both the wait after a reject and the gap after a completion, which are 60 s
            // by default.
            mm.retryDelay = 1.5f;
            mm.allMissionsToAutoOffer.AddRange(new MissionSO?[] { kill, collect, talk, reach, odd });
        });
        Assert.True(f.WaitForOffer(1f));
        f.Reject.Press();
        // The panel stays up for 1 s after an answer. Without this wait WaitForOffer would see the
        // old panel and return at once.
        f.Host.TickSeconds(1.1f);
        // Five passes for five missions: the rejected K did not leave its place, so the first pass
        // takes it up again.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(f.WaitForOffer(1f), "offer " + i);
            var m = f.MM.CurrentMission!;
            f.Accept.Press();
            f.MM.ProgressMission(m.data.missionID, m.data.targetID);
            f.Host.TickSeconds(1.1f);
        }
        string[] expected =
        {
            "⚔️ Starting kill mission. Spawning enemies or teleporting player...",
            "🎯 Mission Complete: K title", "+5 Coins!", "Item Given: medal",
            "📦 Starting collect mission. Enabling collectables...",
            "🗣️ Talk to NPC mission. Highlighting NPC...", "Highlighting NPC: Marco",
            "📍 Reach location mission. Marking destination...", "Setting waypoint to: Quay",
            "Unknown mission type.",
            "❌ Mission rejected — will reoffer after delay.", "🔁 Reoffering rejected mission: K title",
        };
        // Each line must match a whole message, but neither the order nor the number of times it
        // was written is checked.
        foreach (var line in expected) Assert.True(f.Host.Log.Lines.Exists(l => l.Message == line), "missing: " + line);
        // the unknown kind stays accepted and counts
        Assert.True(f.MM.IsMissionCompleted("X"));
    }

    /// <summary>
    /// A required count of zero or less behaves as one: with -3 the mission is still open after
    /// acceptance and the first matching report completes it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(3, 3)]
    public void TheRequiredCountIsReachedByMatchingReportsOnly(int required, int reportsNeeded)
    {
        var m = Mission("M", target: "gang", required: required);
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.Add(m));
        Assert.True(f.WaitForOffer(6));
        f.MM.ProgressMission("M", "gang"); // on offer: does not count
        f.Accept.Press();
        f.MM.ProgressMission("M", "Gang");   // another target id (case differs)
        f.MM.ProgressMission("Other", "gang"); // an id not in the table
        var entry = f.MM.Find("M")!;
        // Still zero after three reports: one before acceptance, one with the wrong target and one
        // with an unknown id.
        Assert.Equal(0, entry.currentCount);
        for (int i = 0; i < reportsNeeded; i++)
        {
            Assert.False(entry.isCompleted);
            f.MM.ProgressMission("M", "gang");
        }
        Assert.True(entry.isCompleted);
        // With 3 required this is the fourth matching report, and the count must stay at 3.
        f.MM.ProgressMission("M", "gang"); // after completion: ignored
        Assert.Equal(reportsNeeded, entry.currentCount);
    }

    /// <summary>
    /// A reward of 50 on 120 points stores and shows 170. With 0 or -5 the points stay at 120, both
    /// texts keep the fixture's dash and no coin line is logged.
    /// </summary>
    [Theory]
    [InlineData(50, 120, "170", "50", true)]
    [InlineData(0, 120, "-", "-", false)]
    [InlineData(-5, 120, "-", "-", false)]
    public void TheRewardGoesIntoThePoints(int reward, int before, string total, string rewardText, bool coinLine)
    {
        var m = Mission("M", reward: reward);
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.Add(m));
        // Written before the mission is completed, because the reward is added to the stored
        // balance.
        Prefs.SetInt("Points", before);
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        f.MM.ProgressMission("M", "T");
        Assert.Equal(before + Math.Max(0, reward), Prefs.GetInt("Points"));
        Assert.Equal(total, f.Total.Text);
        Assert.Equal(rewardText, f.Reward.Text);
        Assert.Equal(coinLine, f.Host.Log.Contains("Coins!"));
    }

    [Fact]
    public void TheCollectStartSwitchesOnExactlyTheMatchingInactiveCollectables()
    {
        var m = Mission("PKG", MT.Collect, target: "Parcel");
        SceneObject? a = null, b = null, other = null, untagged = null, upper = null;
        using var f = new MissionFixture(mm =>
        {
            mm.allMissionsToAutoOffer.Add(m);
            SceneObject Make(string name, string tag) { var o = CoreFixture.Obj(name, null, false); o.Tag = tag; return o; }
            // A match needs the tag "Collectable" and the target anywhere in the name, so
            // "BlueParcel_2" counts as well as "Parcel_1". Each of the other three breaks one
            // condition: the name, the tag or the letter case.
            a = Make("Parcel_1", "Collectable");
            b = Make("BlueParcel_2", "Collectable");
            other = Make("Crate_1", "Collectable");
            untagged = Make("Parcel_3", "Untagged");
            upper = Make("PARCEL_4", "Collectable");
        });
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        // No tick lies between the press and these checks, so the objects must be switched on
        // within the accept itself.
        Assert.True(a!.ActiveSelf);
        Assert.True(b!.ActiveSelf);
        Assert.False(other!.ActiveSelf);
        Assert.False(untagged!.ActiveSelf);
        Assert.False(upper!.ActiveSelf); // the name match is case-sensitive
    }

    [Fact]
    public void AKillStartPlacesTheCharacterArmsItAndBringsInTheGangWhichGoesOnCompletion()
    {
        SceneObject gang = null!;
        var m = Mission("KILLENEMIES", MT.Kill, target: "thug", required: 2, reward: 30);
        using var f = new MissionFixture(mm =>
        {
            var start = CoreFixture.Obj("KillStart");
            start.Transform.SetPositionAndRotation(new Vector3(30, 0, 40), MathX.Euler(0, 90, 0));
            m.startPosition = start.Transform;
            // The gang is a template and is not itself brought in: each accepted start makes a
            // copy, found below by the name "Gang(Clone)" at the template's position.
            gang = SceneObject.CreateTemplate("Gang");
            gang.Transform.Position = new Vector3(50, 0, 50);
            CoreFixture.Obj("Member", gang.Transform);
            m.EnemyObjToSpwn = gang;
            mm.allMissionsToAutoOffer.Add(m);
        });
        var inventory = f.Core.Character.AddComponent<KavoTPS.KavoInventory>();
        // With three items held, the start must put the last one added, index 2, into the right
        // hand.
        for (int i = 0; i < 3; i++) inventory.Add(CoreFixture.Obj("Item" + i, f.Core.Character.Transform).AddComponent<KavoTPS.KavoItem>());
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        Assert.Equal(new Vector3(30, 0, 40), f.Core.Character.Transform.Position);
        Assert.Same(inventory.Items[2], inventory.RightHandItem);
        var copies = f.Host.Engine.Registry.AllNamed("Gang(Clone)");
        Assert.Single(copies);
        Assert.Equal(new Vector3(50, 0, 50), copies[0].Transform.Position);

        // taken away from elsewhere and accepted again: a second gang; both go when the mission is done
        f.MM.RejectMissionFromOtherScrpt();
        // The outside reject works on an accepted mission too and brings it back after the same 60
        // s, so 61 s is enough. The first gang stays in the scene meanwhile, which is why two
        // copies are counted after the second accept.
        f.Host.TickSeconds(61);
        Assert.True(f.Panel.ActiveSelf);
        f.Accept.Press();
        var both = f.Host.Engine.Registry.AllNamed("Gang(Clone)");
        Assert.Equal(2, both.Count);
        // The mission requires 2, so only the second report completes it.
        f.MM.ProgressMission("KILLENEMIES", "thug");
        f.MM.ProgressMission("KILLENEMIES", "thug");
        f.Host.TickSeconds(2.2f);
        Assert.All(both, g => Assert.True(g.IsDestroyed));
    }

    [Fact]
    public void AKillStartWithoutStartOrGangAndARejectPastTheListAreGuarded()
    {
        var m = Mission("K", MT.Kill);
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.Add(m));
        // Kept for comparison: without a start position the accept must leave the character where
        // it stands.
        var before = f.Core.Character.Transform.Position;
        Assert.True(f.WaitForOffer(6));
        f.Accept.Press();
        Assert.Equal(before, f.Core.Character.Transform.Position);
        Assert.True(f.Host.Log.Contains("has no start position"));
        Assert.True(f.Host.Log.Contains("has no enemy group"));
        // The missing start and gang are only logged; the mission is accepted all the same and one
        // report completes it.
        f.MM.ProgressMission("K", "T");
        Assert.True(f.MM.AllMissionsDone);
        // The list is exhausted, so there is no current mission: the call must only log, and K
        // must stay completed.
        f.MM.RejectMissionFromOtherScrpt();
        Assert.True(f.Host.Log.Contains("No mission on offer or in progress to reject."));
        Assert.True(f.MM.IsMissionCompleted("K"));
    }

    [Fact]
    public void AReofferPendingForAMissionTakenUpAgainIsSkipped()
    {
        var m = Mission("M");
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.Add(m));
        Assert.True(f.WaitForOffer(6));
        f.Reject.Press();
        // Shorter than the 1 s the panel stays up after an answer, so the second press falls while
        // it still shows. The re-offers are then due 60 s and 60.5 s after the first reject.
        f.Host.TickSeconds(0.5f);
        f.Reject.Press(); // rejected twice before it comes back: two re-offers are pending
        // 0.5 + 59.7 is 60.2 s, after the first re-offer and before the second.
        f.Host.TickSeconds(59.7f);
        Assert.True(f.Panel.ActiveSelf); // the first re-offer
        f.Accept.Press();
        // Ends at 61.7 s, past the second due time and past the 1 s the accepted panel needs to
        // go, so a panel still showing would mean a wrong re-offer.
        f.Host.TickSeconds(1.5f); // the second falls due while the mission is accepted
        Assert.False(f.Panel.ActiveSelf);
        // The skipped re-offer must not write its line either, so the count stays at one.
        Assert.Equal(1, f.Host.Log.Count("🔁 Reoffering rejected mission: M title"));
        f.MM.ProgressMission("M", "T");
        Assert.True(f.MM.IsMissionCompleted("M"));
    }

    [Fact]
    public void BadDataIsSkippedQuietly()
    {
        // an empty list shows nothing; an entry without data is passed over
        using (var empty = new MissionFixture())
        {
            // Longer than the 5 s first delay and the 60 s retry together.
            empty.Host.TickSeconds(70);
            Assert.False(empty.Panel.ActiveSelf);
        }
        // The empty fixture's block has ended, so its static manager is cleared before the next
        // one is built.
        var m = Mission("M");
        using var f = new MissionFixture(mm => mm.allMissionsToAutoOffer.AddRange(new MissionSO?[] { null, m }), withCompletePanel: false);
        // The entry without data costs no extra 60 s wait: M still comes within the first delay.
        Assert.True(f.WaitForOffer(6));
        Assert.Equal("M title", f.Title.Text);
        Assert.True(f.Host.Log.Contains("has no data"));
        f.Accept.Press();
        f.MM.ProgressMission("M", "T");
        // Runs past the 2 s after which the completion panel would be shown.
        f.Host.TickSeconds(3); // no completion panel to show: nothing breaks
        Assert.True(f.MM.AllMissionsDone);
    }

    [Fact]
    public void TheRespawnButtonHidesTheMissionCompletePanel()
    {
        using var f = new MissionFixture();
        // Shown by hand, as this fixture has no missions to complete.
        f.CompletePanel.SetActive(true);
        var button = CoreFixture.Obj("SpawnButton").AddComponent<SpwnPositonPlayerGameplayBtn>();
        button.SpwnPostionFun();
        Assert.False(f.CompletePanel.ActiveSelf);
    }
}
