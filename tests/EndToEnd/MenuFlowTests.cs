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
        /// <summary>A screenshot and a state file under the same name.</summary>
        public Script Shot(string name)
        {
            Shots.Add(name);
            Line($"screenshot {name}.png");
            return Line($"state {name}.json");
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
        s.Wait(150).CloseAd().Wait(20).Shot("02-welcome");
        s.Click("WelcomeContinueButton").Shot("03-your-data");
        s.Click("NameInputField", 4).Line("type Alex").Line("key Enter").Wait(4);
        s.Click("AvatarButton2").Click("CountryButton3").Click("GenderButton1").Shot("04-your-data-filled");
        s.Click("YourDataAcceptButton").Shot("05-profile");
        s.Click("ProfileDoneButton", 40).Shot("06-main-menu");
        s.Click("SettingsButton").Shot("07-settings");
        s.Click("SettingsCloseButton");
        s.Click("StoryButton").Shot("08-story");
        s.Click("StartMenu_Back");
        s.Click("StartButton", 40).Shot("09-character-ryder");
        s.Click("NextCharacterButton", 40).Shot("10-character-maya");
        s.Click("BuyButton", 10).Shot("11-maya-bought");
        s.Click("NextCharacterButton", 40).Click("BuyButton").Shot("12-not-enough-cash");
        s.Click("NotEnoughCashOkButton");
        s.Click("PrevCharacterButton", 40).Click("SelectButton").Shot("13-maya-selected");
        s.Click("WardrobeViewButton", 40).Shot("14-wardrobe");
        s.Click("CapButton2", 20).Shot("15-rewarded-advert").CloseAd().Wait(30).Shot("16-cap-worn");
        s.Click("DanceViewButton", 60).Shot("17-dances");
        s.Click("BodyViewButton", 40);
        s.Click("PlayButton").Shot("18-mode");
        s.Click("Mode1Button").Shot("19-levels");
        s.Click("Mode1Level1", 30).Shot("20-loading").CloseAd().Wait(120).Shot("21-loading-later");
        s.Line("waitscene Game_Play").Wait(120).CloseAd().Wait(30).Shot("22-gameplay");
        s.Click("PauseButton", 20).CloseAd().Shot("23-paused");
        s.Click("PauseHomeButton", 20).CloseAd().Line("waitscene Main_Menu").Wait(60).CloseAd().Wait(20).Shot("24-home-menu");
        s.Line("quit");

        var r = run.Run(s.ToString(), TimeSpan.FromSeconds(150), "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r}");
        Assert.Equal("Game_Play", State("22-gameplay").Scene);
        foreach (var shot in s.Shots) Assert.True(File.Exists(run.Artifact(shot + ".png")), $"screenshot {shot} missing\n{r}");
    }
}
