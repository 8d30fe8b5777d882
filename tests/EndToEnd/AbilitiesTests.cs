using System.Globalization;
using System.Numerics;

namespace OpenCity.EndToEnd;

/// <summary>
/// The on-foot abilities in the real window: running on stamina, flying with the jetpack, the hook and the glide
/// after it, swimming in the harbour and climbing out onto the pier, the dash, standing on a gravity sphere, and
/// the follow camera backed against a wall. Screenshots and state files stay in artifacts/abilities/.
/// </summary>
public class AbilitiesTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    static Vector3 Vec(string? s)
    {
        Assert.NotNull(s);
        var p = s!.Split(' ');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    static float F(string? s) => float.Parse(s!, CultureInfo.InvariantCulture);

    static bool Gold(byte r, byte g, byte b) => r > 200 && g > 150 && b < 110;
    static bool White(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;

    [DesktopFact]
    public void Run_fly_hook_and_glide_swim_and_climb_out_dash_and_stand_on_a_gravity_sphere()
    {
        using var run = new DesktopRun("abilities");
        var r = run.Run("""
            wait 30
            state start.json
            hold Shift
            hold W
            wait 90
            screenshot run.png
            state run.json
            release W
            release Shift
            wait 20
            key G
            wait 5
            closead
            hold Space
            wait 60
            release Space
            hold W
            wait 30
            release W
            screenshot fly.png
            state fly.json
            key G
            wait 150
            state landed.json
            teleport TowerPodium 0 -16
            wait 60
            campitch -25
            wait 30
            key L
            wait 20
            screenshot hook.png
            state hook.json
            wait 60
            screenshot glide.png
            state glide.json
            wait 300
            state glided.json
            teleport Pier 0 -31
            wait 40
            hold W
            wait 60
            release W
            hold A
            wait 90
            release A
            wait 60
            screenshot swim.png
            state swim.json
            hold D
            wait 90
            release D
            wait 30
            state out.json
            key Shift
            wait 10
            key Shift
            wait 4
            state dash.json
            screenshot dash.png
            wait 60
            campitch 25
            teleportabove GravitySphere_1 5
            wait 150
            screenshot sphere.png
            state sphere.json
            teleport TowerPodium 0 -10
            wait 30
            campitch 15
            hold E
            wait 90
            release E
            wait 30
            screenshot camwall.png
            state camwall.json
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play");
        Assert.True(r.ExitCode == 0, r.ToString());
        GameState S(string name) => GameState.Read(run.Artifact(name + ".json")) ?? throw new Xunit.Sdk.XunitException($"{name}.json not written\n{r}");
        string[] all = { "start", "run", "fly", "landed", "hook", "glide", "glided", "swim", "out", "dash", "sphere", "camwall" };

        var start = S("start");
        Assert.Equal("100", start.Value("stamina"));
        Assert.Equal("hidden", start.Value("staminaBar"));

        // running draws on the pool and brings the bar up
        var running = S("run");
        Assert.Equal("shown", running.Value("staminaBar"));
        Assert.InRange(F(running.Value("stamina")), 70f, 95f);
        Assert.True(Png.Load(run.Artifact("run.png")).Count(480, 70, 800, 110, Gold) > 1500, "no stamina bar on screen");

        // flying: the jetpack is on, the height came from the slider, and the landing is on the ground
        var fly = S("fly");
        Assert.Contains("flying", fly.Value("modes"));
        Assert.Equal("shown", fly.Value("jetpack"));
        Assert.True(Vec(fly.Value("characterPosition")).Y > 8f, fly.Value("characterPosition"));
        var landed = S("landed");
        Assert.Equal("hidden", landed.Value("jetpack"));
        Assert.Equal(0f, Vec(landed.Value("characterPosition")).Y, 2);

        // the hook pulls towards the podium's wall, with the wings out; the glide after it ends on the ground
        var hook = S("hook");
        Assert.StartsWith("pulling", hook.Value("hook"));
        Assert.Equal("shown", hook.Value("wings"));
        var glide = S("glide");
        Assert.Contains("gliding", glide.Value("modes"));
        Assert.Equal("shown", glide.Value("wings"));
        Assert.True(Png.Load(run.Artifact("glide.png")).Count(0, 420, 1280, 560, White) > 20000, "no wings on screen");
        var glided = S("glided");
        Assert.DoesNotContain("gliding", glided.Value("modes"));
        Assert.Equal("hidden", glided.Value("wings"));
        Assert.Equal(0f, Vec(glided.Value("characterPosition")).Y, 2);

        // off the pier into the harbour: swimming, the bar and the water picture; then up onto the pier again
        var swim = S("swim");
        Assert.Contains("swimming", swim.Value("modes"));
        Assert.Equal("shown", swim.Value("swimImage"));
        Assert.Equal("shown", swim.Value("staminaBar"));
        Assert.True(Vec(swim.Value("characterPosition")).Y < -0.3f, swim.Value("characterPosition"));
        var climbed = S("out");
        Assert.DoesNotContain("swimming", climbed.Value("modes"));
        Assert.Equal(0.15f, Vec(climbed.Value("characterPosition")).Y, 2);

        var dash = S("dash");
        Assert.Equal("dashing 9 cooling", dash.Value("dash"));

        // on top of the first sphere (radius 3 round (-125, 9, 66)), standing on it
        var sphere = S("sphere");
        var onSphere = Vec(sphere.Value("characterPosition"));
        Assert.InRange(Vector3.Distance(onSphere, new Vector3(-125, 9, 66)), 2.8f, 3.3f);
        Assert.Contains("grounded", sphere.Value("modes"));

        // backed against the podium: the camera comes in close, and never stands inside a solid
        var wall = S("camwall");
        Assert.True(F(wall.Value("cameraDistance")) < 2.5f, wall.Value("cameraDistance"));
        foreach (var name in all) Assert.True(S(name).Value("cameraInsideSolid") == "no", $"camera inside a solid in {name}");
    }
}
