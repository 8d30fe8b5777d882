namespace OpenCity.EndToEnd;

/// <summary>
/// The game's look at the two common window sizes: the city on foot (with smooth edges, then switched off in the
/// settings and on again) and in the car with the contact shadows, then the main menu (Home from the pause panel).
/// The screenshots stay in artifacts/look-WxH/ for a person to look at; the test checks their size, that spots were
/// drawn under the character and the car, that the edges were softened while the interface was not, and that the
/// menu was reached.
/// </summary>
public class LookTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Pause, the settings, the smooth-edges toggle, back to the game.</summary>
    const string ToggleSmoothEdges = """
        clickui PauseButton
        wait 10
        clickui PauseSettingsButton
        wait 10
        clickui GameSettings_AntiAliasing
        wait 5
        clickui GameSettingsClose
        wait 5
        clickui PauseResumeButton
        wait 20
        """;

    static void Shoot(int width, int height)
    {
        using var run = new DesktopRun($"look-{width}x{height}") { Width = width, Height = height, AdvertStyle = "quiet" };
        // smooth edges chosen, whatever this machine's default (off with few drawing threads)
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), """{"Ints":{"Settings.AntiAliasing":1},"Floats":{},"Strings":{}}""");
        // the walk to the parked car's get-in zone of the driving tests
        var r = run.Run($"""
            wait 60
            state foot.json
            screenshot foot.png
            {ToggleSmoothEdges}
            state foot-sharp.json
            screenshot foot-sharp.png
            {ToggleSmoothEdges}
            {DesktopRun.WalkToParkedCar}
            clickui CarInButton
            wait 40
            hold W
            wait 60
            release W
            wait 20
            state car.json
            screenshot car.png
            clickui PauseButton
            wait 10
            clickui PauseHomeButton
            wait 90
            state menu.json
            screenshot menu.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play", "--width", width.ToString(), "--height", height.ToString());
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");
        Assert.True(int.Parse(S("foot").Value("shadowSpots") ?? "0") >= 1, "no shadow under the character");
        var car = S("car");
        Assert.NotEqual("TPS", car.Value("mode"));
        Assert.True(int.Parse(car.Value("shadowSpots") ?? "0") >= 1, "no shadow under the car");
        Assert.Equal("Main_Menu", S("menu").Scene);
        foreach (var shot in new[] { "foot", "foot-sharp", "car", "menu" })
        {
            var png = Png.Load(run.Artifact(shot + ".png"));
            Assert.Equal((width, height), (png.Width, png.Height));
        }
        // switched in the settings while playing, at the window's size
        string size = $"{width}x{height}";
        Assert.Equal((size, "off", size), (S("foot").Value("edgeSmoothing"), S("foot-sharp").Value("edgeSmoothing"), car.Value("edgeSmoothing")));
        var smooth = Png.Load(run.Artifact("foot.png"));
        var sharp = Png.Load(run.Artifact("foot-sharp.png"));
        // the same street from the same place: smoothing turns hard steps along edges into graded ones
        var (softS, hardS) = Steps(smooth, height * 14 / 100, height * 64 / 100);
        var (softP, hardP) = Steps(sharp, height * 14 / 100, height * 64 / 100);
        Assert.True((double)softS / hardS > 1.1 * softP / hardP, $"edges not softened: graded/hard steps {softS}/{hardS} smoothed, {softP}/{hardP} sharp");
        // the key hints along the bottom are interface: the same pixels either way
        int x0 = width * 3 / 128, x1 = width * 89 / 128, y0 = height * 662 / 720, y1 = height * 692 / 720, differ = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (smooth[x, y] != sharp[x, y]) differ++;
        Assert.True(differ <= (x1 - x0) * (y1 - y0) / 100, $"{differ} pixels of the key hints changed with the smoothing");
    }

    /// <summary>Steps in brightness between horizontal neighbours in a band of rows: graded (16-60 of 255) and hard (over 60).</summary>
    static (int graded, int hard) Steps(Png png, int y0, int y1)
    {
        int graded = 0, hard = 0;
        for (int y = y0; y < y1; y++)
        {
            int prev = -1;
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                int l = (299 * r + 587 * g + 114 * b) / 1000;
                if (prev >= 0)
                {
                    int d = Math.Abs(l - prev);
                    if (d > 60) hard++; else if (d > 15) graded++;
                }
                prev = l;
            }
        }
        return (graded, Math.Max(1, hard));
    }

    [DesktopFact]
    public void The_city_on_foot_and_by_car_and_the_menu_at_1280x720() => Shoot(1280, 720);

    [DesktopFact]
    public void The_city_on_foot_and_by_car_and_the_menu_at_1920x1080() => Shoot(1920, 1080);
}
