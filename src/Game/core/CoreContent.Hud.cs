using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using static OpenCity.Scenes.GameplayWidgets;

namespace OpenCity.Core;

public static partial class CoreContent
{
    // the shared HUD: get-out and pause buttons, the complete, failed, pause and advert panels
    static void BuildHud(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var hudRoot = CanvasRoot("HudCanvas", null, 10);
        ctx.Hud = hudRoot.Transform;
        var t = hudRoot.Transform;

        gm.Complete_Panel = FullPanel("CompletePanel", t);
        gm.Failed_Panel = FullPanel("FailedPanel", t);
        gm.Pause_Panel = FullPanel("PausePanel", t);
        gm.ShowInterGamePlayPanel = FullPanel("AdvertPanel", t);

        gm.CarOutButtn = Btn("CarOutButton", t, "Get out [F]", BottomRight, new Vector2(-40, -300), new Vector2(260, 110), ButtonRed, Key.F, WithClick(gm.CarOutFun), active: false);
        Btn("PauseButton", t, "Pause [Esc]", TopRight, new Vector2(-40, 40), new Vector2(220, 90), ButtonGrey, Key.Escape, gm.Paused_Fun, true, Key.P,
            gm.Pause_Panel, gm.Failed_Panel, gm.Complete_Panel);
        // the panels cover the HUD's own buttons
        foreach (var cover in new[] { gm.Complete_Panel, gm.Failed_Panel, gm.Pause_Panel, gm.ShowInterGamePlayPanel })
            cover.Transform.SetAsLastSibling();

        // complete
        var c = Panel("CompleteCard", gm.Complete_Panel.Transform, Center, Vector2.Zero, new Vector2(900, 560), PanelColor);
        Label("CompleteTitle", c.Transform, "Level complete!", TopCenter, new Vector2(0, 60), new Vector2(800, 90), 64, true);
        Label("CompletePointsCaption", c.Transform, "Points", Center, new Vector2(-160, -60), new Vector2(300, 60), 38);
        gm.points_text = Label("CompletePointsText", c.Transform, "0", Center, new Vector2(160, -60), new Vector2(300, 60), 44, true);
        Label("CompleteTotalCaption", c.Transform, "Coins", Center, new Vector2(-160, 20), new Vector2(300, 60), 38);
        gm.Total_Points_text = Label("CompleteTotalText", c.Transform, "0", Center, new Vector2(160, 20), new Vector2(300, 60), 44, true);
        Btn("CompleteHomeButton", c.Transform, "Home [Backspace]", BottomCenter, new Vector2(-210, -50), new Vector2(360, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));
        Btn("CompleteNextButton", c.Transform, "Next [Enter]", BottomCenter, new Vector2(210, -50), new Vector2(360, 110), ButtonGreen, Key.Enter, () => gm.GP_Buttons_Fun("Next"), true, Key.KeypadEnter);

        // failed
        var f = Panel("FailedCard", gm.Failed_Panel.Transform, Center, Vector2.Zero, new Vector2(900, 460), PanelColor);
        Label("FailedTitle", f.Transform, "Mission failed", TopCenter, new Vector2(0, 70), new Vector2(800, 90), 64, true);
        Btn("FailedHomeButton", f.Transform, "Home [Backspace]", BottomCenter, new Vector2(-210, -60), new Vector2(360, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));
        Btn("FailedRestartButton", f.Transform, "Restart [R]", BottomCenter, new Vector2(210, -60), new Vector2(360, 110), ButtonBlue, Key.R, () => gm.GP_Buttons_Fun("Restart"));

        // pause
        var p = Panel("PauseCard", gm.Pause_Panel.Transform, Center, Vector2.Zero, new Vector2(700, 620), PanelColor);
        Label("PauseTitle", p.Transform, "Paused", TopCenter, new Vector2(0, 60), new Vector2(600, 90), 64, true);
        Btn("PauseResumeButton", p.Transform, "Resume [Esc]", Center, new Vector2(0, -40), new Vector2(420, 110), ButtonGreen, Key.Escape, () => gm.GP_Buttons_Fun("Resume"), true, Key.P);
        Btn("PauseRestartButton", p.Transform, "Restart [R]", Center, new Vector2(0, 90), new Vector2(420, 110), ButtonBlue, Key.R, () => gm.GP_Buttons_Fun("Restart"));
        Btn("PauseHomeButton", p.Transform, "Home [Backspace]", Center, new Vector2(0, 220), new Vector2(420, 110), ButtonGrey, Key.Backspace, () => gm.GP_Buttons_Fun("Home"));

        // the advert panel shown every 45 s
        var a = Panel("AdvertCard", gm.ShowInterGamePlayPanel.Transform, Center, Vector2.Zero, new Vector2(860, 420), PanelColor);
        Label("AdvertTitle", a.Transform, "A short advert break?", TopCenter, new Vector2(0, 70), new Vector2(780, 90), 52, true);
        var advert = gm.ShowInterGamePlayPanel;
        Btn("AdvertCloseButton", a.Transform, "Not now [N]", BottomCenter, new Vector2(-200, -60), new Vector2(340, 110), ButtonGrey, Key.N, WithClick(() => advert.SetActive(false)));
        Btn("AdvertWatchButton", a.Transform, "Watch [Y]", BottomCenter, new Vector2(200, -60), new Vector2(340, 110), ButtonGreen, Key.Y, WithClick(() => { advert.SetActive(false); gm.ShowIntertialInGameply(); }));
        // the panels' keys work while the game stands still; getting out does not
        foreach (var k in hudRoot.GetComponentsInChildren<KeyShortcut>(includeInactive: true)) k.worksWhilePaused = true;
        gm.CarOutButtn.GetComponent<KeyShortcut>()!.worksWhilePaused = false;
    }
}
