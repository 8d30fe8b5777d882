using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Missions;

public static partial class MissionsContent
{
    // names of the mission interface (tests and input scripts use them)
    public const string MissionsCanvas = "MissionsCanvas", OfferPanel = "MissionOfferPanel", OfferTitle = "MissionTitleText",
        OfferDescription = "MissionDescriptionText", OfferReward = "MissionOfferRewardText", AcceptButton = "MissionAcceptButton",
        RejectButton = "MissionRejectButton", CompletePanel = "MissionCompletePanel", RewardText = "MissionRewardText",
        TotalText = "MissionTotalText", CompleteOkButton = "MissionCompleteOkButton", PointerStrip = "ObjectivePointerStrip",
        Pointer = "ObjectivePointer", DistanceText = "ObjectiveDistanceText", ObjectiveText = "ObjectiveText",
        MessageText = "MissionMessageText", CountdownPanel = "CountdownPanel", CountdownText = "CountdownText",
        Popup = "MissionPopup", PopupText = "MissionPopupText", PopupOkButton = "MissionPopupOkButton",
        PopupCloseButton = "MissionPopupCloseButton", BriefText = "LevelBriefText", Column = "ObjectiveColumn";

    /// <summary>The shared mission interface every level's controller is wired to.</summary>
    sealed class MissionUi
    {
        public SceneObject OfferPanel = null!, CompletePanel = null!, CountdownPanel = null!;
        public UiText Title = null!, Description = null!, OfferReward = null!, Reward = null!, Total = null!, CountdownText = null!;
        public Button Accept = null!, Reject = null!;

        public void Wire(MissionManager mm)
        {
            mm.missionPanel = OfferPanel;
            mm.titleText = Title; mm.descriptionText = Description; mm.offerRewardText = OfferReward;
            mm.RewardText = Reward; mm.TotalPointsText = Total;
            mm.acceptButton = Accept; mm.rejectButton = Reject;
            mm.missionCompletePanel = CompletePanel;
        }
    }

    static Animator OnOff(SceneObject o, Vector2 shown, Vector2 hidden)
    {
        var a = o.AddComponent<Animator>();
        a.AddState("on");
        a.AddState("off");
        var slide = o.AddComponent<PanelSlide>();
        slide.Shown = shown; slide.Hidden = hidden;
        return a;
    }

    static MissionUi BuildUi(GameplayContext ctx)
    {
        var ui = new MissionUi();
        // under every other canvas: the on-foot controls and the in-game menu, the map, the pause and end panels all
        // come over the mission interface
        var canvas = Canvas(MissionsCanvas, -1);
        var t = canvas.Transform;

        // the offer: slides in from the left, clear of the middle of the screen; the game goes on behind it
        // (between the message pop-up above and the skills bar below)
        var offerAt = new Vector2(Style.Margin, 140);
        var offer = Panel(t, OfferPanel, MiddleLeft, offerAt, new Vector2(520, 400), Style.Window, outline: Style.Gold);
        OnOff(offer, offerAt, new Vector2(-600, 140));
        offer.AddComponent<AudioSource>().Clip = Synth.Tone("MissionOffer", 880, 0.25f);
        var o = offer.Transform;
        Text(o, "MissionOfferHeading", "NEW MISSION", TopCentre, new Vector2(0, 18), new Vector2(480, 40), Style.SmallSize, bold: true, color: Style.Gold);
        ui.Title = Text(o, OfferTitle, "", TopCentre, new Vector2(0, 58), new Vector2(490, 56), 40, bold: true);
        ui.Description = Text(o, OfferDescription, "", TopCentre, new Vector2(0, 118), new Vector2(480, 120), Style.SmallSize);
        ui.OfferReward = Text(o, OfferReward, "", TopCentre, new Vector2(0, 240), new Vector2(480, 44), Style.BodySize, bold: true, color: Style.Gold);
        ui.Reject = Button(o, RejectButton, WithKey("Not now", MissionReject), BottomCentre, new Vector2(-125, -22), new Vector2(230, 80), Style.Grey, shortcut: MissionReject);
        ui.Accept = Button(o, AcceptButton, WithKey("Accept", MissionAccept), BottomCentre, new Vector2(125, -22), new Vector2(230, 80), Style.Green, shortcut: MissionAccept);
        ui.OfferPanel = offer;

        // the completion card
        var done = Panel(t, CompletePanel, TopCentre, new Vector2(0, 300), new Vector2(620, 300), Style.Window, outline: Style.Green, pivot: TopCentre);
        var d = done.Transform;
        Text(d, "MissionCompleteTitle", "Mission complete!", TopCentre, new Vector2(0, 20), new Vector2(580, 70), Style.HeadingSize, bold: true, color: Style.Green);
        Text(d, "MissionRewardCaption", "Reward", TopLeft, new Vector2(60, 110), new Vector2(240, 50), Style.BodySize);
        ui.Reward = Text(d, RewardText, "0", TopLeft, new Vector2(320, 110), new Vector2(240, 50), Style.BodySize, bold: true, color: Style.Gold);
        Text(d, "MissionTotalCaption", "Coins", TopLeft, new Vector2(60, 165), new Vector2(240, 50), Style.BodySize);
        ui.Total = Text(d, TotalText, "0", TopLeft, new Vector2(320, 165), new Vector2(240, 50), Style.BodySize, bold: true);
        Button(d, CompleteOkButton, WithKey("OK", Confirm), BottomCentre, new Vector2(0, -20), new Vector2(220, 64), Style.Green, () => done.SetActive(false), shortcut: Confirm);
        done.AddComponent<HideAfterSeconds>().Seconds = 6f;
        ui.CompletePanel = done;

        // where to go: a pointer sliding along a strip at the top, what the mission asks, and lines from people
        var strip = Panel(t, PointerStrip, TopCentre, new Vector2(0, 100), new Vector2(760, 64), new Color(0.05f, 0.06f, 0.12f, 0.55f), 32, pivot: TopCentre);
        var pointer = Panel(strip.Transform, Pointer, Centre, Vector2.Zero, new Vector2(230, 56), Style.Gold, 28, pivot: Centre);
        var distance = FillText(pointer.Transform, DistanceText, "", Style.BodySize, new Color(0.1f, 0.08f, 0.02f));
        distance.ShadowColor = Color.Clear;
        var objective = Text(t, ObjectiveText, "", TopCentre, new Vector2(0, 228), new Vector2(1000, 48), Style.BodySize, bold: true, pivot: TopCentre);
        var message = Text(t, MessageText, "", TopCentre, new Vector2(0, 228), new Vector2(1000, 48), Style.BodySize, color: Style.Gold, pivot: TopCentre);
        message.SceneObject.SetActive(false);

        // the countdown (shown on levels that have one), under the map: the left column holds the health and the item
        var clock = Panel(t, CountdownPanel, TopRight, new Vector2(-Style.Margin, 470), new Vector2(340, 90), Style.Window, outline: Style.Red);
        ui.CountdownText = FillText(clock.Transform, CountdownText, "", Style.HeadingSize);
        clock.SetActive(false);
        ui.CountdownPanel = clock;

        // the message pop-up at the left: what to do now
        var popAt = new Vector2(Style.Margin, -150);
        var pop = Panel(t, Popup, MiddleLeft, popAt, new Vector2(520, 160), Style.Card, outline: Style.Accent);
        OnOff(pop, popAt, new Vector2(-560, -150));
        var popup = pop.AddComponent<TextMassageMissionsMange>();
        popup.TextMission = Text(pop.Transform, PopupText, "Missions pay coins. Follow the light to your goal.", TopLeft, new Vector2(20, 12), new Vector2(480, 80), Style.SmallSize);
        // the offer panel's keys come first while it shows
        Button(pop.Transform, PopupOkButton, WithKey("OK", MissionAccept), BottomLeft, new Vector2(20, -14), new Vector2(170, 52), Style.Blue, popup.AcceptButton,
            shortcut: MissionAccept, skipWhileShown: offer);
        Button(pop.Transform, PopupCloseButton, WithKey("Hide", MissionReject), BottomLeft, new Vector2(210, -14), new Vector2(170, 52), Style.Grey, popup.RejectButton,
            shortcut: MissionReject, skipWhileShown: offer);

        // the level's brief, typed out at the start, then put away
        // over the skills bar and the car's dashboard
        var brief = Text(t, BriefText, "", BottomCentre, new Vector2(0, -250), new Vector2(800, 110), Style.BodySize, bold: true, pivot: BottomCentre);
        brief.ShadowColor = new Color(0, 0, 0, 0.9f);
        var typer = brief.SceneObject.AddComponent<AutoTypeText>();
        typer.letterSpeed = 0.03f;
        typer.Instructions.AddRange(LevelPlans.Instructions());
        brief.SceneObject.AddComponent<HideAfterSeconds>().Seconds = 12f;

        // the light column over the objective, tall enough to be seen over the roofs from the start
        var column = new SceneObject(Column);
        var light = new Material(new Color(1f, 0.8f, 0.15f, 0.6f), "ObjectiveColumn") { Emission = new Color(1f, 0.75f, 0.1f), Unlit = true, Transparent = true };
        Characters.Part(column.Transform, PrimitiveType.Cylinder, new Vector3(0, 70, 0), new Vector3(3, 70, 3), light, "Light");
        column.SetActive(false);

        var guide = canvas.AddComponent<MissionGuide>();
        guide.Column = column;
        guide.Pointer = pointer.GetComponent<UiRect>();
        guide.PointerText = distance;
        guide.HalfTravel = 260;
        guide.ObjectiveText = objective;
        guide.MessageText = message;
        guide.CountdownPanel = clock;
        return ui;
    }
}

/// <summary>Puts its object away some seconds (game time) after each time it is shown.</summary>
public class HideAfterSeconds : Component
{
    public float Seconds = 5f;
    float left;
    public override void OnEnable() => left = Seconds;
    public override void OnUpdate()
    {
        left -= Time.DeltaTime;
        if (left <= 0) SceneObject.SetActive(false);
    }
}
