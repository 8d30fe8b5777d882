using System.Text;

namespace OpenCity.EndToEnd;

/// <summary>
/// The front end without a mouse, on the desktop's quiet adverts: first by keys only (Tab walks the focus ring,
/// Enter presses, Escape goes back), then by a scripted gamepad (right bumper walks, A presses, B goes back), from
/// the welcome screen through the profile, the main menu, the character and the mode to a level in the city.
/// </summary>
public class KeyboardPadTests
{
    static string Flow(bool pad)
    {
        string to = pad ? "padto" : "tabto", press = pad ? "pad South" : "key Enter", back = pad ? "pad East" : "key Escape";
        var s = new StringBuilder();
        void L(string l) => s.AppendLine(l);
        void Go(string name, int after = 15) { L($"{to} {name}"); L(press); L("wait " + after); }
        L("waitui WelcomeContinueButton");
        L("wait 10");
        Go("WelcomeContinueButton");
        L("screenshot 01-your-data.png");
        Go("NameInputField", 4);
        L("type Alex"); L("key Enter"); L("wait 4");
        Go("AvatarButton2", 4);
        Go("YourDataAcceptButton");
        Go("ProfileDoneButton", 40);
        L("state 02-main-menu.json"); L("screenshot 02-main-menu.png");
        Go("SettingsButton");
        L("state 03-settings.json");
        L(back); L("wait 15");
        L("state 04-settings-closed.json");
        Go("StartButton", 40);
        L("screenshot 05-character.png");
        Go("SelectButton", 20);
        Go("PlayButton");
        Go("Mode1Button");
        L("state 06-levels.json"); L("screenshot 06-levels.png");
        Go("Mode1Level1", 30);
        L("waitscene Game_Play"); L("wait 60");
        L("state 07-gameplay.json"); L("screenshot 07-gameplay.png");
        L("quit");
        return s.ToString();
    }

    [DesktopTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menus_are_walked_to_a_level_without_the_mouse(bool pad)
    {
        using var run = new DesktopRun(pad ? "menu-by-pad" : "menu-by-keys") { AdvertStyle = "quiet" };
        var r = run.Run(Flow(pad), TimeSpan.FromSeconds(120), "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        Assert.DoesNotContain("could not move the focus", r.Stdout + r.Stderr);
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r}");
        Assert.Equal("Main_Menu", State("02-main-menu").Scene);
        Assert.Equal("None", State("02-main-menu").Advert); // the quiet style shows no interstitial
        Assert.NotNull(State("03-settings").Text("SettingsTitle"));
        Assert.Null(State("04-settings-closed").Text("SettingsTitle"));
        Assert.NotNull(State("06-levels").Text("Mode1LevelTitle"));
        var game = State("07-gameplay");
        Assert.Equal("Game_Play", game.Scene);
        Assert.Equal("0", game.Value("level"));
    }
}
