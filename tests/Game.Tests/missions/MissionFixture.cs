/*
 * Puts a mission controller and its UI into the core scene, so tests can press buttons, report
 * progress and pass time through Host. The constructor clears the static MissionManager.Instance,
 * then creates CoreFixture, whose Tweak callback stores the game manager and calls Build. Build
 * makes the widgets, wires them into MM and runs the test's setUp last. Dispose clears the
 * instance again before it disposes the core.
 */
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Ui;

namespace Game.Tests;

/// <summary>
/// The core test scene with a mission controller: its offer panel (animation player with "on" and "off", the offer
/// sound), the texts, the accept and reject buttons, a completion panel and the given missions.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    public readonly CoreFixture Core;
    public MissionManager MM = null!;
    public SceneObject Panel = null!, CompletePanel = null!;
    public Button Accept = null!, Reject = null!;
    public UiText Title = null!, Reward = null!, Total = null!;
    public Animator PanelAnimator = null!;
    public AudioSource PanelSound = null!;

    public MissionFixture(Action<MissionManager>? setUp = null, bool withCompletePanel = true, bool withSoundManager = false)
    {
        MissionManager.Instance = null;
        Core = new CoreFixture(new CoreFixture.Options
        {
            WithSoundManager = withSoundManager,
            Tweak = gm => { Core_GM = gm; Build(setUp, withCompletePanel); },
        });
    }

    Game_Manager Core_GM = null!;
    public Game_Manager GM => Core.GM;
    public Platform.Testing.HeadlessHost Host => Core.Host;

    void Build(Action<MissionManager>? setUp, bool withCompletePanel)
    {
        // The canvas is found as the parent of the game's own Complete_Panel, which must therefore
        // exist and have a parent.
        var canvas = Core_GM.Complete_Panel!.Transform.Parent!.SceneObject;
        Panel = CoreFixture.Obj("OfferPanel", canvas.Transform);
        Panel.AddComponent<UiRect>();
        PanelAnimator = Panel.AddComponent<Animator>();
        PanelAnimator.AddState("on");
        PanelAnimator.AddState("off");
        PanelSound = Panel.AddComponent<AudioSource>();
        PanelSound.Clip = Synth.Tone("offer", 880, 0.1f);
        UiText Text(string name)
        {
            var o = CoreFixture.Obj(name, Panel.Transform);
            o.AddComponent<UiRect>();
            return o.AddComponent<UiText>();
        }
        Title = Text("Title");
        var description = Text("Description");
        Reward = Text("Reward");
        // The dash shows whether the text was ever written: it must still stand after a mission
        // that pays nothing.
        Reward.Text = "-";
        Total = Text("Total");
        Total.Text = "-";
        Accept = CoreFixture.MakeButton("Accept", Panel.Transform);
        Reject = CoreFixture.MakeButton("Reject", Panel.Transform);
        if (withCompletePanel) CompletePanel = CoreFixture.Obj("MissionCompletePanel", canvas.Transform);

        var o2 = CoreFixture.Obj("MissionManager");
        MM = o2.AddComponent<MissionManager>();
        MM.missionPanel = Panel;
        MM.titleText = Title; MM.descriptionText = description;
        MM.RewardText = Reward; MM.TotalPointsText = Total;
        MM.acceptButton = Accept; MM.rejectButton = Reject;
        MM.missionCompletePanel = withCompletePanel ? CompletePanel : null;
        // Runs after the wiring, so a test can override any field set above, shorten the delays or
        // fill the mission list.
        setUp?.Invoke(MM);
    }

    /// <summary>
    /// With the defaults one report for target "T" completes the mission and pays no coins. The
    /// title derives from the id, so "A" is shown as "A title".
    /// </summary>
    public static MissionSO Mission(string id, MissionManager.MissionType type = MissionManager.MissionType.ReachLocation, string target = "T", int required = 1, int reward = 0) =>
        new() { missionID = id, title = id + " title", description = id + " text", missionType = type, targetID = target, requiredCount = required, rewardCoins = reward };

    /// <summary>Ticks until the offer panel shows (at most the given seconds); false when it never did.</summary>
    public bool WaitForOffer(float seconds) => Host.TickUntil(() => Panel.ActiveSelf, (int)(seconds * 60) + 1);

    public void Dispose()
    {
        MissionManager.Instance = null;
        Core.Dispose();
    }
}
