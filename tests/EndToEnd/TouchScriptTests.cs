namespace OpenCity.EndToEnd;

/// <summary>The input script's fingers and mouse buttons reaching the real build's interface.</summary>
public class TouchScriptTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [DesktopFact]
    public void A_scripted_finger_presses_the_demo_button_and_a_right_click_does_not()
    {
        using var run = new DesktopRun("demo-touch");
        // the button sits at the bottom middle of a 1280x720 window
        var result = run.Run("""
            wait 20
            touch 4 moved 640 646
            touch 4 began 640 646
            wait 3
            touch 4 ended 640 646
            wait 3
            click 640 646 right
            click 640 646 sideways
            touch 1 began 640 646
            touch 1 moved 100 100
            touch 1 ended 100 100
            wait 3
            quit
            """, Timeout, "--fixed-dt", "--scene", "Demo");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal("Button pressed 1 time", result.State!.Text("Label"));
        Assert.Contains("finger 4 is not down", result.Stdout + result.Stderr);
        Assert.Contains("'click 640 646 sideways' not understood", result.Stdout + result.Stderr);
    }
}
