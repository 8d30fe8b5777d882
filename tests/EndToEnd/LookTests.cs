namespace OpenCity.EndToEnd;

/// <summary>
/// The game's look at the two common window sizes: the city on foot and in the car with the contact shadows, then
/// the main menu (Home from the pause panel). The screenshots stay in artifacts/look-WxH/ for a person to look at;
/// the test checks their size, that spots were drawn under the character and the car, and that the menu was reached.
/// </summary>
public class LookTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    static void Shoot(int width, int height)
    {
        using var run = new DesktopRun($"look-{width}x{height}") { Width = width, Height = height, AdvertStyle = "quiet" };
        // the walk to the parked car's get-in zone of the driving tests
        var r = run.Run($"""
            wait 60
            state foot.json
            screenshot foot.png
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
        foreach (var shot in new[] { "foot", "car", "menu" })
        {
            var png = Png.Load(run.Artifact(shot + ".png"));
            Assert.Equal((width, height), (png.Width, png.Height));
        }
    }

    [DesktopFact]
    public void The_city_on_foot_and_by_car_and_the_menu_at_1280x720() => Shoot(1280, 720);

    [DesktopFact]
    public void The_city_on_foot_and_by_car_and_the_menu_at_1920x1080() => Shoot(1920, 1080);
}
