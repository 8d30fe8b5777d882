/*
 * Rebinds jump through the settings screen, then starts the game again on the same data folder to
 * show that the binding was stored. The first run tries a key that is taken, then a free one, and
 * checks the message and label in the saved states. The second run presses the old key and then
 * the new one, and compares the character's height with its height at rest.
 */
using System.Globalization;

namespace OpenCity.EndToEnd;

/// <summary>The settings screen in the window: jump moved to another key from the main menu, then used in the city
/// after a restart (the binding is stored), where the old key no longer jumps.</summary>
public class SettingsTests
{
    /// <summary>
    /// Y is the middle of the three numbers. A missing position gives NaN, and since comparisons
    /// with NaN are false, both height checks then fail instead of passing by accident.
    /// </summary>
    static float Height(GameState s)
    {
        var p = (s.Value("characterPosition") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return p.Length == 3 ? float.Parse(p[1], CultureInfo.InvariantCulture) : float.NaN;
    }

    [DesktopFact]
    public void Jump_rebound_in_the_settings_jumps_in_the_city()
    {
        using var run = new DesktopRun("rebind-jump") { AdvertStyle = "quiet" };
        var r = run.Run("""
            waitui WelcomeContinueButton
            clickui WelcomeContinueButton
            wait 10
            clickui YourDataAcceptButton
            wait 10
            clickui ProfileDoneButton
            wait 40
            clickui SettingsButton
            wait 10
            clickui MoreSettingsButton
            wait 10
            clickui GameSettings_Key_jump
            wait 5
            key W
            wait 5
            state refused.json
            key 0
            wait 5
            screenshot rebound.png
            state rebound.json
            key Escape
            wait 5
            state closed.json
            quit
            """, TimeSpan.FromSeconds(90), "--fixed-dt");
        Assert.True(r.ExitCode == 0 && !r.TimedOut, r.ToString());
        GameState State(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r}");
        // W is refused because moving forward holds it. The script then presses 0 without clicking
        // the jump row again, so the row must still be waiting for a key after a refusal.
        Assert.Contains("already used for \"Move forward\"", State("refused").Text("GameSettingsMessage") ?? "");
        Assert.Contains("Label=0", State("rebound").Texts); // the key button of jump shows its new key
        // A null text means the title is gone, so Escape closed the screen.
        Assert.Null(State("closed").Text("GameSettingsTitle"));

        // the same data folder, straight into the city: Space stands still, 0 jumps
        var play = new DesktopRun("rebind-jump-city", run.DataDir) { AdvertStyle = "quiet" };
        using (play)
        {
            // Each height is taken 12 waits after its key, while a jump would still be in the air.
            // The 40 waits between them let a wrong jump from Space land before 0 is tried.
            var r2 = play.Run("""
                wait 90
                state before.json
                key Space
                wait 12
                state space.json
                wait 40
                key 0
                wait 12
                state u.json
                quit
                """, TimeSpan.FromSeconds(90), "--fixed-dt", "--scene", "Game_Play");
            Assert.True(r2.ExitCode == 0 && !r2.TimedOut, r2.ToString());
            GameState S(string name) => GameState.Read(play.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"no state {name}\n{r2}");
            float ground = Height(S("before"));
            // With the ground at 1.00, Space must leave the height under 1.15 and 0 must bring it
            // over 1.30; the gap keeps small settling movements from counting as a jump.
            Assert.True(Height(S("space")) < ground + 0.15f, $"Space still jumped: {ground} -> {Height(S("space"))}");
            // State u is the one taken after the key 0.
            Assert.True(Height(S("u")) > ground + 0.3f, $"0 did not jump: {ground} -> {Height(S("u"))}");
        }
    }
}
