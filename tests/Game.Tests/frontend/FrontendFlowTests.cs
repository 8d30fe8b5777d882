/*
 * Walks a player's way through the menus and checks, after each click, which panels are shown and
 * what the preference store holds. StartAtMenu brings a fresh host from the bootstrap scene to the
 * main menu, and Click and Shown do the rest by object name. The order of the steps matters,
 * because each panel opens from the one before and the purchases depend on the points stored so
 * far. The second test loads the menu again to show that the welcome flow belongs to start-up
 * only.
 */
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The whole front end, headless: start-up to the gameplay scene through real clicks.</summary>
public class FrontendFlowTests
{
    static HeadlessHost StartAtMenu()
    {
        var host = new HeadlessHost();
        // The flag is static and could still be set from an earlier test, which would change how
        // the menu opens.
        splash.IsFromSplash = false;
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Bootstrap));
        Assert.True(host.TickUntil(() => host.Engine.Scenes.ActiveName == GameScenes.MainMenu, 600));
        // Gives the objects of the freshly loaded menu time to start before the first click.
        host.Tick(2);
        Log.Enabled = true; // the sound manager silences the log for the run; tests want it back
        return host;
    }

    /// <summary>
    /// A click that does not land fails at once with the button's name, instead of as a puzzling
    /// panel check later.
    /// </summary>
    static void Click(HeadlessHost host, string name) => Assert.True(host.ClickUi(name), $"could not click {name}");

    /// <summary>
    /// The negative checks rely on Find not returning a panel that is hidden.
    /// </summary>
    static bool Shown(string name) => SceneObject.Find(name) != null;

    [Fact]
    public void ClickingFromStartUpThroughTheMenuReachesTheGameplayScene()
    {
        using var host = StartAtMenu();
        Assert.Equal(1, Prefs.GetInt("Mode1"));
        Assert.NotNull(SoundsManager.instance);
        // first run: the stored volumes were absent during the splash, the settings set both to full at the menu
        Assert.Equal(1f, SoundsManager.instance!.BG_Musics!.Volume);
        // The value -1 marks the first run as done; a later start then reads the stored volumes.
        Assert.Equal(-1, Prefs.GetInt("FirstPlay"));
        Assert.True(SoundsManager.instance.BG_Musics.IsPlaying);
        Assert.Contains("user_entered_in_mainmenu", host.Analytics.Events);

        // the welcome flow comes first, straight after the splash
        Assert.True(Shown("WelcomePanel"));
        Assert.False(Shown("Main_Menu_Panel"));
        Click(host, "WelcomeContinueButton");
        Assert.True(Shown("YourDataPanel"));
        SceneObject.Find("NameInputField")!.GetComponent<InputField>()!.Text = "Sam";
        Click(host, "AvatarButton2");
        Click(host, "CountryButton1");
        Click(host, "YourDataAcceptButton");
        Assert.Equal("Sam", Prefs.GetString("NameSet"));
        Assert.Equal(2, Prefs.GetInt("AvatarSet"));
        Assert.Equal(1, Prefs.GetInt("CountrySet"));
        Assert.True(Shown("ProfileShowPanel"));
        Click(host, "ProfileDoneButton");
        Assert.True(Shown("Main_Menu_Panel"));
        Assert.True(Shown("MainMenuCamera"));

        // character selection: browse, fail to buy, earn coins, buy, select
        Click(host, "StartButton");
        Assert.True(Shown("Chrecter_Selection_Panel"));
        Assert.True(Shown("BodyCamera_Ryder"));
        Assert.True(Shown("SelectButton"));
        Click(host, "NextCharacterButton");
        // Browsing alone already stores the index: 0 is Ryder, 1 is Maya.
        Assert.Equal(1, Prefs.GetInt("VehicleNo"));
        Assert.True(Shown("BodyCamera_Maya"));
        Assert.False(Shown("BodyCamera_Ryder"));
        Assert.True(Shown("BuyButton"));
        Click(host, "BuyButton");
        Assert.True(Shown("NotEnoughCashPanel"));
        Click(host, "NotEnoughCashOkButton");
        // Coins are put straight into the store. The purchase leaves 100 of 600, so the price is
        // 500.
        Prefs.SetInt("Points", 600);
        Click(host, "BuyButton");
        Assert.Equal(100, Prefs.GetInt("Points"));
        Assert.Equal(1, Prefs.GetInt("MayaIsUnlock"));
        // The button and the coin text are checked only after a tick, which lets them catch up
        // with the purchase.
        host.Tick();
        Assert.True(Shown("SelectButton"));
        Assert.Equal("100", SceneObject.Find("CoinText")!.GetComponent<UiText>()!.Text);
        Click(host, "SelectButton");
        Assert.Equal(1, Prefs.GetInt("VehicleNo"));

        // mode and level
        Click(host, "PlayButton");
        Assert.True(Shown("Mode_Selection_Panel"));
        Click(host, "Mode1Button");
        Assert.True(Shown("Levelselection_MD1"));
        Assert.False(SceneObject.Find("Mode1Level2")!.GetComponent<Button>()!.Interactable);
        Click(host, "Mode1Level1");
        // Levels are stored counting from zero, so the button of level 1 stores 0.
        Assert.Equal(0, Prefs.GetInt("LevelNo"));
        Assert.True(Shown("Loading_Panel"));

        var fill = SceneObject.Find("LoadingBarFill")!.GetComponent<Image>()!;
        float clickedAt = Time.SinceStart;
        float highest = 0;
        Assert.True(host.TickUntil(() =>
        {
            // The bar belongs to the menu scene, so it is read only while that scene is active and
            // its highest value is kept for the check after the change.
            if (host.Engine.Scenes.ActiveName == GameScenes.MainMenu) highest = MathF.Max(highest, fill.FillAmount);
            return host.Engine.Scenes.ActiveName == GameScenes.GamePlay;
        }, 600));
        // However fast the scene loads, the loading panel must stay for at least three seconds.
        Assert.True(Time.SinceStart - clickedAt >= 3f);
        Assert.Equal(1f, highest, 3);
        Assert.Contains("user_clicked_mode1_button", host.Analytics.Events);
    }

    [Fact]
    public void ComingBackFromGameplaySkipsTheWelcomeFlow()
    {
        using var host = StartAtMenu();
        Click(host, "WelcomeContinueButton");
        Click(host, "YourDataAcceptButton");
        Click(host, "ProfileDoneButton");
        // The menu is loaded directly, without the splash, as on a return from gameplay.
        host.Engine.Scenes.Load(GameScenes.MainMenu);
        host.Tick(3);
        Assert.False(Shown("WelcomePanel"));
        Assert.True(Shown("Main_Menu_Panel"));
        // Loading the menu a second time must not leave a second sound manager behind.
        Assert.Single(SceneObject.FindObjectsOfType<SoundsManager>());
    }
}
