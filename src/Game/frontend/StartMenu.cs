using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// The start menu: New game, Load game, Quit (and Back), as a panel on an existing canvas. The main menu opens it
/// by activating the panel <see cref="Build"/> returns.
/// </summary>
public static class StartMenu
{
    public const string PanelName = "StartMenuPanel";
    public const string NewGameButton = "StartMenu_NewGame";
    public const string LoadGameButton = "StartMenu_LoadGame";
    public const string QuitButton = "StartMenu_Quit";
    public const string BackButton = "StartMenu_Back";
    public const string StatusName = "StartMenu_Status";

    /// <summary>
    /// Builds the panel under <paramref name="canvas"/>, closed unless <paramref name="open"/>. "Back" closes it
    /// again. The <see cref="MainMenu"/> component sits on the panel.
    /// </summary>
    public static SceneObject Build(Transform canvas, bool open = false)
    {
        var panel = UiKit.Fill(canvas, PanelName, UiStyle.Backdrop);
        var menu = panel.AddComponent<MainMenu>();
        // in the menu's own look, beside the menu card (which stays on the left) rather than over it
        var window = UiKit.Panel(panel.Transform, "StartMenu_Window", new Vector2(0.5f, 0.5f), new Vector2(250, 0), new Vector2(720, 760), UiStyle.Card, 44, new Color(1, 1, 1, 0.08f));
        var w = window.Transform;
        UiKit.Panel(w, "StartMenu_Accent", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(160, 8), UiStyle.Accent, 4)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text(w, "StartMenu_Title", "Story", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(640, 84), 72, bold: true, color: UiStyle.Gold);
        UiKit.Text(w, "StartMenu_Hint", "Start fresh, or carry on from your last save point.", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(640, 44), 28, color: UiStyle.TextDim);

        var size = new Vector2(520, 104);
        var newGame = UiKit.Button(w, NewGameButton, "New game", new Vector2(0.5f, 0), new Vector2(0, 220), size, UiStyle.Green, fontSize: 42);
        var load = UiKit.Button(w, LoadGameButton, "Load game", new Vector2(0.5f, 0), new Vector2(0, 344), size, UiStyle.Accent, fontSize: 42);
        var quit = UiKit.Button(w, QuitButton, "Quit", new Vector2(0.5f, 0), new Vector2(0, 468), size, UiStyle.Red, fontSize: 42);
        var status = UiKit.Text(w, StatusName, "", new Vector2(0.5f, 0), new Vector2(0, 588), new Vector2(640, 40), 28, color: UiStyle.TextDim);
        var back = UiKit.Button(w, BackButton, "Back", new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(260, 76), UiStyle.Grey, fontSize: 34);

        var view = panel.AddComponent<StartMenuView>();
        view.Status = status;
        newGame.OnClick.AddListener(menu.StartGame);
        load.OnClick.AddListener(() => { if (!menu.LoadGame()) status.Text = "No saved game to load yet."; });
        quit.OnClick.AddListener(menu.QuitGame);
        back.OnClick.AddListener(() => { PlayerClick(); panel.SetActive(false); });
        panel.SetActive(open);
        return panel;
    }

    static void PlayerClick() => OpenCity.Persistence.PlayerCharacter.Click();

    /// <summary>Says whether a save is waiting each time the panel opens.</summary>
    public sealed class StartMenuView : Component
    {
        public UiText? Status;

        public override void OnEnable()
        {
            if (!Status.Exists()) return;
            Status.Text = File.Exists(SaveSystem.SavePath) ? "A saved game is waiting for you." : "No saved game yet.";
        }
    }
}
