/*
 * Builds the HUD that the levels share and hands its panels, texts and get-out button to the game
 * manager, which has to be in the context already. BuildHud makes the four hidden covers first,
 * since the pause button needs references to three of them, then the HUD's own buttons, then a
 * card of texts and buttons inside each cover. Clicks and keys lead to the same manager methods.
 * The last step walks the finished tree to set which keys work during a pause, so a control added
 * after it would be left out.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Core;

public static partial class CoreContent
{
    // names of the shared HUD's controls (tests and input scripts use them)
    public const string HudCanvas = "HudCanvas", CarOutButton = "CarOutButton", PauseButton = "PauseButton";
    public const string CompletePanel = "CompletePanel", FailedPanel = "FailedPanel", PausePanel = "PausePanel", AdvertPanel = "AdvertPanel";
    public const string CompleteHomeButton = "CompleteHomeButton", CompleteNextButton = "CompleteNextButton";
    public const string FailedHomeButton = "FailedHomeButton", FailedRestartButton = "FailedRestartButton";
    public const string PauseResumeButton = "PauseResumeButton", PauseRestartButton = "PauseRestartButton", PauseHomeButton = "PauseHomeButton", PauseSettingsButton = "PauseSettingsButton";
    public const string AdvertCloseButton = "AdvertCloseButton", AdvertWatchButton = "AdvertWatchButton";

    /// <summary>
    /// Wide is for pairs side by side: centres at -210 and 210 leave a 60 gap between buttons 360
    /// across. Tall is for the pause card's column.
    /// </summary>
    static readonly Vector2 Wide = new(360, 110), Tall = new(420, 110);

    /// <summary>A panel that covers the game: a dimmed full-screen layer that owns the keyboard while it is shown.</summary>
    static SceneObject Cover(Transform parent, string name)
    {
        var o = Fill(parent, name, Style.Backdrop);
        o.AddComponent<FocusScope>();
        // A cover starts hidden, so building the HUD neither dims the game nor takes the keyboard.
        o.SetActive(false);
        return o;
    }

    // the shared HUD: get-out and pause buttons, the complete, failed, pause and advert panels
    static void BuildHud(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var hudRoot = Canvas(HudCanvas, 10);
        // Published on the context so that other builders can attach their controls to the same
        // canvas.
        ctx.Hud = hudRoot.Transform;
        var t = hudRoot.Transform;

        // These must exist before the pause button below, which copies the references into its
        // skip list; a panel assigned later would be null there.
        gm.Complete_Panel = Cover(t, CompletePanel);
        gm.Failed_Panel = Cover(t, FailedPanel);
        gm.Pause_Panel = Cover(t, PausePanel);
        gm.ShowInterGamePlayPanel = Cover(t, AdvertPanel);

        // Starts inactive, and the manager keeps the reference so that it can be shown when there
        // is something to get out of. The negative offsets lead inwards from the bottom right
        // corner.
        gm.CarOutButtn = Button(t, CarOutButton, WithKey("Get out", GetInOut), BottomRight, new Vector2(-Style.Margin, -300), new Vector2(260, 110), Style.Red,
            WithClick(gm.CarOutFun), shortcut: GetInOut, active: false);
        // The Pause key is also the pause card's Resume key. The skip list makes this button
        // ignore the key while that card is up, so one press does not both resume and pause again;
        // it does the same behind the complete and failed panels.
        Button(t, PauseButton, WithKey("Pause", Pause), TopRight, new Vector2(-Style.Margin, Style.Margin), new Vector2(220, 90), Style.Grey, gm.Paused_Fun,
            shortcut: Pause, skipWhileShown: new[] { gm.Pause_Panel, gm.Failed_Panel, gm.Complete_Panel });
        // the panels cover the HUD's own buttons
        foreach (var cover in new[] { gm.Complete_Panel, gm.Failed_Panel, gm.Pause_Panel, gm.ShowInterGamePlayPanel })
            cover.Transform.SetAsLastSibling();

        // complete
        var c = Panel(gm.Complete_Panel.Transform, "CompleteCard", Centre, Vector2.Zero, new Vector2(900, 560), Style.Window);
        Text(c.Transform, "CompleteTitle", "Level complete!", TopCentre, new Vector2(0, 60), new Vector2(800, 90), Style.TitleSize, bold: true);
        Text(c.Transform, "CompletePointsCaption", "Points", Centre, new Vector2(-160, -60), new Vector2(300, 60), 38);
        // The manager keeps this text and the coins text below to fill in the results; "0" is only
        // what they show until then.
        gm.points_text = Text(c.Transform, "CompletePointsText", "0", Centre, new Vector2(160, -60), new Vector2(300, 60), 44, bold: true);
        Text(c.Transform, "CompleteTotalCaption", "Coins", Centre, new Vector2(-160, 20), new Vector2(300, 60), 38);
        gm.Total_Points_text = Text(c.Transform, "CompleteTotalText", "0", Centre, new Vector2(160, 20), new Vector2(300, 60), 44, bold: true);
        // The card buttons share one manager method and tell it what to do by a string. The
        // compiler does not check that string, so a changed spelling has to be changed in the
        // manager too.
        Button(c.Transform, CompleteHomeButton, WithKey("Home", Home), BottomCentre, new Vector2(-210, -50), Wide, Style.Grey, () => gm.GP_Buttons_Fun("Home"), shortcut: Home);
        Button(c.Transform, CompleteNextButton, WithKey("Next", Confirm), BottomCentre, new Vector2(210, -50), Wide, Style.Green, () => gm.GP_Buttons_Fun("Next"), shortcut: Confirm);

        // failed
        var f = Panel(gm.Failed_Panel.Transform, "FailedCard", Centre, Vector2.Zero, new Vector2(900, 460), Style.Window);
        Text(f.Transform, "FailedTitle", "Mission failed", TopCentre, new Vector2(0, 70), new Vector2(800, 90), Style.TitleSize, bold: true);
        Button(f.Transform, FailedHomeButton, WithKey("Home", Home), BottomCentre, new Vector2(-210, -60), Wide, Style.Grey, () => gm.GP_Buttons_Fun("Home"), shortcut: Home);
        Button(f.Transform, FailedRestartButton, WithKey("Restart", Restart), BottomCentre, new Vector2(210, -60), Wide, Style.Blue, () => gm.GP_Buttons_Fun("Restart"), shortcut: Restart);

        // pause
        var p = Panel(gm.Pause_Panel.Transform, "PauseCard", Centre, Vector2.Zero, new Vector2(700, 760), Style.Window);
        Text(p.Transform, "PauseTitle", "Paused", TopCentre, new Vector2(0, 50), new Vector2(600, 90), Style.TitleSize, bold: true);
        // Offsets grow downwards, so Resume is at the top. The column's rows at -110, 20, 150 and
        // 280 are 130 apart, which leaves 20 between buttons 110 high; a new row needs the same
        // step and a taller card.
        Button(p.Transform, PauseResumeButton, WithKey("Resume", Pause), Centre, new Vector2(0, -110), Tall, Style.Green, () => gm.GP_Buttons_Fun("Resume"), shortcut: Pause);
        Button(p.Transform, PauseRestartButton, WithKey("Restart", Restart), Centre, new Vector2(0, 20), Tall, Style.Blue, () => gm.GP_Buttons_Fun("Restart"), shortcut: Restart);
        // the settings screen opens over the pause panel, which keeps the game stopped behind it
        var settings = OpenCity.Frontend.SettingsScreen.Build(gm.Pause_Panel.Transform);
        // The screen is built before this button because the click is bound to that instance's
        // Open method.
        Button(p.Transform, PauseSettingsButton, "Settings", Centre, new Vector2(0, 150), Tall, Style.Purple, settings.Open);
        Button(p.Transform, PauseHomeButton, WithKey("Home", Home), Centre, new Vector2(0, 280), Tall, Style.Grey, () => gm.GP_Buttons_Fun("Home"), shortcut: Home);

        // the advert panel shown every 45 s
        var a = Panel(gm.ShowInterGamePlayPanel.Transform, "AdvertCard", Centre, Vector2.Zero, new Vector2(860, 420), Style.Window);
        Text(a.Transform, "AdvertTitle", "A short advert break?", TopCentre, new Vector2(0, 70), new Vector2(780, 90), Style.HeadingSize, bold: true);
        // The click handlers below capture this local, so they go on hiding this very panel even
        // if the manager's field is changed later.
        var advert = gm.ShowInterGamePlayPanel;
        Button(a.Transform, AdvertCloseButton, WithKey("Not now", AdvertSkip), BottomCentre, new Vector2(-200, -60), new Vector2(340, 110), Style.Grey,
            WithClick(() => advert.SetActive(false)), shortcut: AdvertSkip);
        // The panel is hidden before the advert is asked for, so it is not left standing over the
        // game afterwards.
        Button(a.Transform, AdvertWatchButton, WithKey("Watch", AdvertWatch), BottomCentre, new Vector2(200, -60), new Vector2(340, 110), Style.Green,
            WithClick(() => { advert.SetActive(false); gm.ShowIntertialInGameply(); }), shortcut: AdvertWatch);
        // the panels' keys work while the game stands still; getting out does not
        foreach (var k in hudRoot.GetComponentsInChildren<KeyShortcut>(includeInactive: true)) k.WorksWhilePaused = true;
        // Has to come after the loop, which has just set the flag on this button as well. The
        // component is there because the button was built with a shortcut; without one this line
        // would throw.
        gm.CarOutButtn.GetComponent<KeyShortcut>()!.WorksWhilePaused = false;
    }

    /// <summary>A click handler that plays the click sound first.</summary>
    public static Action WithClick(Action a) => () => { GameAudio.PlayClick(); a(); };
}
