using System.Text;

namespace OpenCity.EndToEnd;

/// <summary>
/// The whole front end in the real window, started with no scene on a fresh data directory: bootstrap, splash, the
/// welcome flow, the main menu and its settings and story screens, character selection (browse, a refused and a real
/// purchase, select, wardrobe with a rewarded unlock, dances), mode, level, the loading bar, the gameplay scene with
/// the chosen character, level and cap, then Home back to the menu without the welcome flow. Every screen is kept
/// as a screenshot in artifacts/menu-flow/.
/// </summary>
public class MenuFlowTests
{
    sealed class Script
    {
        readonly StringBuilder sb = new();
        public readonly List<string> Shots = new();
        public Script Line(string l) { sb.AppendLine(l); return this; }
        public Script Wait(int frames) => Line("wait " + frames);
        public Script Click(string ui, int after = 12) { Line("clickui " + ui); return Wait(after); }
        public Script CloseAd() { Line("closead"); return Wait(10); }
        /// <summary>A state file (this frame) and a screenshot (the next one) under the same name.</summary>
        public Script Shot(string name)
        {
            Shots.Add(name);
            Line($"state {name}.json");
            return Line($"screenshot {name}.png");
        }
        public override string ToString() => sb.ToString();
    }

    [DesktopFact]
    public void Clicks_from_the_first_start_to_the_game_and_home_again()
    {
        using var run = new DesktopRun("menu-flow");
        // a returning player's coins (a fresh install has none): enough for Maya (500), not for Dex (1000)
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), """{"Ints":{"Points":600},"Floats":{},"Strings":{}}""");

        var s = new Script();
        s.Line("state 00-bootstrap.json");
        s.Wait(40).Shot("01-splash");
        // the welcome flow opens with an interstitial advert: it must be closed before anything can be clicked
        s.Wait(150).Shot("02-welcome-advert").CloseAd().Wait(20).Shot("03-welcome");
        s.Click("WelcomeContinueButton").Shot("04-your-data");
        s.Click("NameInputField", 4).Line("type Alex").Line("key Enter").Wait(4);
        s.Click("AvatarButton2").Click("CountryButton3").Click("GenderButton1").Shot("05-your-data-filled");
        s.Click("YourDataAcceptButton").Shot("06-profile");
        s.Click("ProfileDoneButton", 40).Shot("07-main-menu");
        s.Click("SettingsButton").Shot("08-settings");
        s.Click("SettingsCloseButton");
        s.Click("StoryButton").Shot("09-story");
        s.Click("StartMenu_Back");
        s.Click("StartButton", 40).Shot("10-character-ryder");
        s.Click("NextCharacterButton", 40).Shot("11-character-maya");
        s.Click("BuyButton", 10).Shot("12-maya-bought");
        s.Click("NextCharacterButton", 40).Click("BuyButton").Shot("13-not-enough-coins");
        s.Click("NotEnoughCashOkButton");
        s.Click("PrevCharacterButton", 40).Click("SelectButton").Shot("14-maya-selected");
        s.Click("WardrobeViewButton", 40).Shot("15-wardrobe");
        s.Click("CapButton2", 20).Shot("16-rewarded-advert").CloseAd().Wait(30).Shot("17-cap-worn");
        s.Click("DanceViewButton", 60).Shot("18-dances");
        s.Click("BodyViewButton", 40);
        s.Click("PlayButton").Shot("19-mode");
        s.Click("Mode1Button").Shot("20-levels");
        s.Click("Mode1Level1", 30).Shot("21-loading-advert").CloseAd().Wait(30).Shot("22-loading");
        s.Line("waitchange LoadingPercentText").Shot("23-loading-bar");
        s.Line("waitscene Game_Play").Wait(90).CloseAd().Wait(30).Shot("24-gameplay");
        s.Click("PauseButton", 20).CloseAd().Shot("25-paused");
        s.Click("PauseHomeButton", 20).CloseAd().Line("waitscene Main_Menu").Wait(60).CloseAd().Wait(20).Shot("26-home-menu");
        s.Line("quit");

        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = run.Run(s.ToString(), TimeSpan.FromSeconds(120), "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r}");
        foreach (var shot in s.Shots) Assert.True(File.Exists(run.Artifact(shot + ".png")), $"screenshot {shot} missing\n{r}");
        Assert.DoesNotContain("no active UI element", r.Stdout + r.Stderr);

        Assert.Equal("Bootstrap", State("00-bootstrap").Scene);
        var splash = State("01-splash");
        Assert.Equal("Splash", splash.Scene);
        Assert.Equal("OPEN CITY", splash.Text("SplashTitle"));

        // first visit: the welcome flow, not the main menu
        var welcome = State("02-welcome-advert");
        Assert.Equal("Main_Menu", welcome.Scene);
        Assert.Equal("Interstitial", welcome.Advert);
        Assert.NotNull(welcome.Text("WelcomeTitle"));
        Assert.Null(welcome.Text("MenuTitle"));
        Assert.Equal("None", State("03-welcome").Advert);
        Assert.NotNull(State("04-your-data").Text("YourDataTitle"));
        Assert.Equal("Alex", State("05-your-data-filled").Text("NameText"));
        Assert.Equal("Alex", State("06-profile").Text("ProfileNameText"));
        var main = State("07-main-menu");
        Assert.NotNull(main.Text("MenuTitle"));
        Assert.Null(main.Text("WelcomeTitle"));
        Assert.Equal("600", main.Text("CoinText"));
        Assert.NotNull(State("08-settings").Text("SettingsTitle"));
        Assert.Equal("Story", State("09-story").Text("StartMenu_Title"));

        // character selection: the free one is owned, Maya is bought, Dex is too dear
        var ryder = State("10-character-ryder");
        Assert.Equal("RYDER", ryder.Text("CharacterNameText"));
        Assert.Equal("OWNED", ryder.Text("OwnedLabel"));
        var maya = State("11-character-maya");
        Assert.Equal("MAYA", maya.Text("CharacterNameText"));
        Assert.Equal("500", maya.Text("PriceText"));
        var bought = State("12-maya-bought");
        Assert.Equal("100", bought.Value("coins"));
        Assert.Equal("OWNED", bought.Text("OwnedLabel"));
        var dear = State("13-not-enough-coins");
        Assert.Equal("DEX", dear.Text("CharacterNameText"));
        Assert.NotNull(dear.Text("NotEnoughCashTitle"));
        Assert.Equal("100", dear.Value("coins"));
        Assert.Equal("MAYA", State("14-maya-selected").Text("CharacterNameText"));
        Assert.NotNull(State("15-wardrobe").Text("WardrobeTitle"));
        Assert.Equal("Rewarded", State("16-rewarded-advert").Advert);
        Assert.Equal("None", State("17-cap-worn").Advert);
        Assert.NotNull(State("19-mode").Text("ModeTitle"));
        Assert.NotNull(State("20-levels").Text("Mode1LevelTitle"));

        // the level button: an interstitial over the loading screen, then the bar rises
        var loadingAd = State("21-loading-advert");
        Assert.Equal("Interstitial", loadingAd.Advert);
        Assert.NotNull(loadingAd.Text("LoadingTitle"));
        Assert.Equal("0%", State("22-loading").Text("LoadingPercentText"));
        var rising = State("23-loading-bar");
        Assert.Equal("Main_Menu", rising.Scene);
        var pct = rising.Text("LoadingPercentText");
        Assert.True(pct != null && int.TryParse(pct.TrimEnd('%'), out int p) && p > 0 && p < 100, $"loading text '{pct}'");

        // the game: the chosen character at the chosen level wearing the unlocked cap
        var game = State("24-gameplay");
        Assert.Equal("Game_Play", game.Scene);
        Assert.Equal("Maya", game.Value("character"));
        Assert.Equal("0", game.Value("level"));
        Assert.Contains("Cap2", game.Value("worn") ?? "");
        Assert.Equal("1", game.Value("timeScale"));
        // came through the menu, so the sound manager plays the on-foot music
        Assert.Equal("TPSMusic", game.Value("music"));
        var paused = State("25-paused");
        Assert.Equal("0", paused.Value("timeScale"));
        Assert.NotNull(paused.Text("PauseTitle"));

        // Home: back to the main menu, running, without the welcome flow
        var home = State("26-home-menu");
        Assert.Equal("Main_Menu", home.Scene);
        Assert.Equal("1", home.Value("timeScale"));
        Assert.NotNull(home.Text("MenuTitle"));
        Assert.Null(home.Text("WelcomeTitle"));
        Assert.Equal("100", home.Text("CoinText"));
        File.WriteAllText(run.Artifact("timing.txt"), $"run {sw.Elapsed.TotalSeconds:0.0} s, {home.Frames} frames\n");
    }
}
