using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// The save game in the real window: walk into a save point, save, quit; start the game again through the splash,
/// the welcome flow and the main menu's start menu, and load: the character comes back to the saved spot. Then a
/// new game from the same menu deletes the save and goes through the set-up scene into the city at the start point,
/// and the start menu's Quit ends the game.
/// </summary>
public class SaveGameTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    static Vector3 Vec(string? s)
    {
        Assert.False(string.IsNullOrEmpty(s), "no position in the state");
        var p = s!.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture),
            float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    static void Near(Vector3 expected, Vector3 actual, float within, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"{what}: expected {expected}, got {actual}");

    static GameState Read(DesktopRun run, string file) =>
        GameState.Read(run.Artifact(file)) ?? throw new Xunit.Sdk.XunitException($"{file} was not written");

    [DesktopFact]
    public void Saved_at_a_save_point_then_loaded_after_a_restart_and_a_new_game_deletes_the_save()
    {
        using var first = new DesktopRun("save-game");
        // ---- run 1: straight into the city; 6 m short of the plaza's save point, then walk in with W held
        // (the teleport turns the character to face the pad and puts the camera behind it)
        var r1 = first.Run("""
            waitui PauseButton 600
            wait 20
            state start.json
            teleport SavePoint_1 0 -6
            wait 20
            state before.json
            hold W
            wait 150
            release W
            wait 20
            state open.json
            screenshot panel.png
            key Escape
            wait 5
            state closed.json
            # out of the volume and back in: a new visit opens the panel again
            hold S
            wait 90
            release S
            wait 30
            hold W
            wait 120
            release W
            wait 30
            state reopened.json
            clickui SavePanel_Save
            wait 20
            state saved.json
            screenshot saved.png
            # once more out and in, and the jump list's third entry by its key
            hold S
            wait 90
            release S
            wait 30
            hold W
            wait 120
            release W
            wait 30
            key 3
            wait 20
            state jumped.json
            screenshot jumped.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r1.ExitCode == 0 && !r1.TimedOut, r1.ToString());
        Assert.Contains("teleported", r1.Stdout);

        var before = Read(first, "before.json");
        Assert.Equal("closed", before.Value("savePanel"));
        Assert.Null(before.Value("savedPosition"));

        // the real trigger opened the panel: time stands still, the pointer is free, the heading names the point
        var open = Read(first, "open.json");
        Assert.Equal("open", open.Value("savePanel"));
        Assert.Equal("0", open.Value("timeScale"));
        Assert.Equal("None shown", open.Value("cursor"));
        Assert.Equal("Save at: Save Point 1", open.Text("SavePanel_Title"));
        // stopped at the edge of the 3 m pad (the character walked about 4 m)
        var point = new Vector3(45, 0, -72);
        var atOpen = Vec(open.Value("characterPosition"));
        Assert.InRange(atOpen.Z, -75f, -73f);

        // Escape closed the panel and did not pause the game under it
        var closed = Read(first, "closed.json");
        Assert.Equal("closed", closed.Value("savePanel"));
        Assert.Equal("1", closed.Value("timeScale"));
        Assert.Null(closed.Text("PauseTitle"));
        Assert.Equal("None", closed.Advert);

        var reopened = Read(first, "reopened.json");
        Assert.Equal("open", reopened.Value("savePanel"));
        var savedSpot = Vec(reopened.Value("characterPosition")); // time is stopped: this is where the save is taken
        Near(point, savedSpot, 3f, "the second visit");

        // saving wrote the file with the spot and the scene, closed the panel, let time run and gave the pointer back
        var saved = Read(first, "saved.json");
        Assert.Equal("closed", saved.Value("savePanel"));
        Assert.Equal("1", saved.Value("timeScale"));
        Assert.Equal("None shown", saved.Value("cursor"));
        Assert.Equal("Game_Play", saved.Value("savedScene"));
        Near(savedSpot, Vec(saved.Value("savedPosition")), 0.001f, "the saved position");
        Assert.True(File.Exists(Path.Combine(first.DataDir, "savefile.sav")));

        // the jump list's key 3 put the character 5 m in front of the harbour's save point (along the promenade)
        // and closed the panel; the save stayed as it was
        var jumped = Read(first, "jumped.json");
        Assert.Equal("closed", jumped.Value("savePanel"));
        Assert.Equal("1", jumped.Value("timeScale"));
        Near(new Vector3(-95, 0, 191.5f), Vec(jumped.Value("characterPosition")), 0.2f, "the jump to point 3");
        Near(savedSpot, Vec(jumped.Value("savedPosition")), 0.001f, "the save after the jump");

        // ---- run 2 on the same data: the normal start (bootstrap, splash, welcome flow with its advert), the main
        // menu's story button, Load game; then back home through the pause panel, and a new game
        using (var second = new DesktopRun("save-game-load", first.DataDir))
        {
            var r2 = second.Run("""
                waitui WelcomeContinueButton 900
                closead
                clickui WelcomeContinueButton
                waitui YourDataAcceptButton
                clickui YourDataAcceptButton
                waitui ProfileDoneButton
                clickui ProfileDoneButton
                waitui StoryButton
                closead
                clickui StoryButton
                waitui StartMenu_LoadGame
                wait 5
                state startmenu.json
                screenshot startmenu.png
                clickui StartMenu_LoadGame
                waitui PauseButton 900
                wait 30
                state loaded.json
                screenshot loaded.png
                key Escape
                waitui PauseHomeButton
                closead
                clickui PauseHomeButton
                waitui StoryButton 900
                closead
                clickui StoryButton
                waitui StartMenu_NewGame
                clickui StartMenu_NewGame
                waitui Configs_Continue 900
                wait 10
                state configs.json
                screenshot configs.png
                clickui Configs_Continue
                waitui PauseButton 900
                wait 30
                state newgame.json
                screenshot newgame.png
                # and out through the start menu's Quit
                key Escape
                waitui PauseHomeButton
                closead
                clickui PauseHomeButton
                waitui StoryButton 900
                closead
                clickui StoryButton
                waitui StartMenu_Quit
                state quitting.json
                clickui StartMenu_Quit
                wait 120
                quit
                """, Timeout, "--fixed-dt");
            Assert.True(r2.ExitCode == 0 && !r2.TimedOut, r2.ToString());
            Assert.DoesNotContain("did not show", r2.Stdout + r2.Stderr);
            // the game ended itself right after Quit (the log is off by then: the sound manager mutes it), long
            // before the script's own quit
            var quitting = Read(second, "quitting.json");
            Assert.Equal("Main_Menu", quitting.Scene);
            Assert.InRange(r2.State!.Frames - quitting.Frames, 1, 30);

            var menu = Read(second, "startmenu.json");
            Assert.Equal("Main_Menu", menu.Scene);
            Assert.Equal("A saved game is waiting for you.", menu.Text("StartMenu_Status"));

            // the character stands 2 units ahead of the saved spot (ahead as it faced when the scene came up)
            var loaded = Read(second, "loaded.json");
            Assert.Equal("Game_Play", loaded.Scene);
            Assert.Equal("1", loaded.Value("timeScale"));
            var at = Vec(loaded.Value("characterPosition"));
            Assert.Equal(2f, Vector3.Distance(savedSpot, at), 2);
            Assert.Equal(savedSpot.Y, at.Y, 2);

            // a new game deleted the save and went through the set-up scene
            var configs = Read(second, "configs.json");
            Assert.Equal("Configs", configs.Scene);
            Assert.Null(configs.Value("savedPosition"));
            Assert.False(File.Exists(Path.Combine(second.DataDir, "savefile.sav")));
            // ... into the city at the level's start point, not at the spot loaded earlier in this run
            var fresh = Read(second, "newgame.json");
            Assert.Equal("Game_Play", fresh.Scene);
            Assert.True(Vector3.Distance(Vec(fresh.Value("characterPosition")), at) > 20,
                $"the new game put the character at {fresh.Value("characterPosition")}, by the loaded spot");
            Near(Vec(Read(first, "start.json").Value("characterPosition")), Vec(fresh.Value("characterPosition")), 0.5f, "the new game's start");
        }
    }
}
