/*
 * Turns the argument array into one object in a single pass from left to right. Problems are
 * gathered as messages in a list instead of being thrown, so one run can report several mistakes
 * together. A field whose option is absent keeps its default, and the numeric options fall back to
 * theirs when a value is refused. Program.Main calls the parser once, looks at the help flag first
 * and the messages second, and starts the game when neither stops it.
 */
using System.Globalization;

namespace OpenCity.Desktop;

/// <summary>The command line.</summary>
public sealed class Options
{
    public string? Scene;
    /// <summary>
    /// -1 means no limit: the main loop compares against this number when it is above zero.
    /// </summary>
    public int Frames = -1;
    public string? Screenshot;
    public string? DataDir;
    /// <summary>
    /// Used as the window size, or without a window written straight to the engine's screen size,
    /// so layout still has dimensions to work with.
    /// </summary>
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Headless brings the fixed frame time with it: the main loop tests FixedDt or Headless, so
    /// giving both changes nothing.
    /// </summary>
    public bool FullScreen, Headless, FixedDt, FrameReport, Help;
    public string? Script, State, LogFile, Record, Replay;
    /// <summary>"full" or "quiet" from --adverts; null leaves it to the player's setting (quiet unless changed).</summary>
    public string? Adverts;
    /// <summary>AI cars the traffic keeps round the player (--traffic); -1 leaves the game's own number.</summary>
    public int Traffic = -1;
    /// <summary>
    /// A single entry is enough to stop the start: Main prints each one and returns 2, unless help
    /// was asked for.
    /// </summary>
    public readonly List<string> Errors = new();
    /// <summary>The largest window side asked for on the command line; the window is then fitted to the screen.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The defaults and limits here are typed by hand, not taken from the code. A change to the
    /// window size, MaxSide, the traffic range or the script's default wait of 600 frames has to be
    /// repeated in this text.
    /// </summary>
    public const string HelpText = """
        Open City - desktop build

        Usage: Desktop [options]

          --scene NAME        start in this scene instead of the default start scene
          --frames N          quit after N frames
          --screenshot FILE   save a PNG of the last frame to exactly this path
          --data-dir DIR      keep preferences, saves and logs in DIR
          --width W           window width in pixels (default 1280, at most 16384; fitted to the screen)
          --height H          window height in pixels (default 720, at most 16384; fitted to the screen)
          --fullscreen        start full screen
          --adverts full|quiet  full: every advert card and banner (to test the advert moments); quiet (the
                              default, or the setting): no banners, interstitials only logged, unlocks as a short card
          --record FILE       write this session's input with its frame times to FILE
          --replay FILE       play a recorded session back (same frame times, same input) from its first scene;
                              a file cut short or from another version is refused and the game starts normally
          --traffic N         AI cars the traffic keeps driving round the player (0 to 40; the game's own number
                              otherwise)
          --headless          no window: run the engine with a fixed 1/60 s frame time and draw nothing
          --fixed-dt          tick with a fixed 1/60 s frame time (reproducible runs)
          --script FILE       replay an input script, one command a line:
                                wait N | waitfile FILE | key NAME | hold NAME | release NAME | move X Y |
                                click X Y [left|right|middle] | mousedown [X Y] [BUTTON] | mouseup [BUTTON] |
                                scroll NOTCHES (the mouse wheel; positive rolls it away from you) | touch ID began|moved|ended|canceled X Y |
                                clickui NAME | type TEXT | screenshot FILE | state FILE | quit |
                                pad BUTTON | padhold BUTTON | padrelease BUTTON (South, East, West, North, DpadUp, ...) |
                                stick X Y (left stick, -1..1) | tabto NAME | padto NAME (Tab or the right bumper until
                                the focus ring is on that control)
                              test helpers: closead (close the advert through its close button, once it may close) |
                                teleport NAME DX DZ (the character to the object's position + (DX, 0, DZ), facing it) |
                                teleportabove NAME DY (the character DY metres over the object) |
                                campitch DEGREES (the follow camera eases to that pitch; negative looks up) |
                                arena N [RADIUS] [endless] (N enemies in rings round the player, going for it;
                                endless: nobody falls) |
                                waitui NAME [FRAMES] (wait until that UI element is shown, at most FRAMES, default 600)
          --state FILE        at exit write JSON: scene, frame count, texts of the active UI texts
          --frame-report      at exit print median and p95 frame time, managed bytes allocated per frame (whole run)
                              and the mean draw calls and times of the world, interface and present passes
          --log FILE          also write the log to FILE
          --help              show this text

        In the game: F3 shows frame times.
        Exit codes: 0 normal, 1 error (also a screenshot that could not be written), 2 bad command line (also an
        unknown scene), 3 no display (use --headless or run under xvfb-run).
        The game's own failures are always written to errors.log in the data directory.
        """;

    /// <summary>
    /// Names are matched exactly, including case. When a value option is repeated, the later one
    /// overwrites the earlier, although an error from the earlier one stays in the list.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. The next
            // argument is taken whatever it looks like: "--scene --headless" gives a scene named
            // "--headless" and leaves the flag unset.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Errors.Add($"{a} needs a value");
                return null;
            }
            // Returns -1 for a missing or refused value, after noting the error. That works as a
            // failure mark because the minimums passed in are zero or more, so no accepted number
            // can equal it.
            int NextInt(int min, int max = int.MaxValue)
            {
                var v = Next();
                if (v == null) return -1;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
                // A maximum left at int.MaxValue counts as no upper bound, so the message names
                // just the minimum: "--frames 0" is told "at least 1", "--traffic 50" is told
                // "from 0 to 40".
                o.Errors.Add(max == int.MaxValue ? $"{a} needs a whole number of at least {min}, not '{v}'" : $"{a} needs a whole number from {min} to {max}, not '{v}'");
                return -1;
            }
            switch (a)
            {
                case "--scene": o.Scene = Next(); break;
                // Needs no guard, since the failure value -1 is also the field's default.
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir":
                    o.DataDir = Next();
                    // A missing value is null and already reported by Next, so this adds an error
                    // just for a blank one.
                    if (o.DataDir != null && string.IsNullOrWhiteSpace(o.DataDir)) o.Errors.Add("--data-dir needs a folder, not an empty name");
                    break;
                // The guard keeps 1280 when the value is refused; without it the width would
                // become -1.
                case "--width": { int w = NextInt(160, MaxSide); if (w > 0) o.Width = w; break; }
                case "--height": { int h = NextInt(120, MaxSide); if (h > 0) o.Height = h; break; }
                case "--fullscreen": o.FullScreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--record": o.Record = Next(); break;
                case "--replay": o.Replay = Next(); break;
                case "--adverts":
                    o.Adverts = Next();
                    if (o.Adverts != null && o.Adverts is not ("full" or "quiet")) o.Errors.Add($"--adverts needs full or quiet, not '{o.Adverts}'");
                    break;
                // Zero is a valid answer here (no AI cars), so the test is for zero or more,
                // unlike the sizes above.
                case "--traffic": { int n = NextInt(0, 40); if (n >= 0) o.Traffic = n; break; }
                case "--fixed-dt": o.FixedDt = true; break;
                case "--script": o.Script = Next(); break;
                case "--state": o.State = Next(); break;
                case "--frame-report": o.FrameReport = true; break;
                case "--log": o.LogFile = Next(); break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                // A stray value without an option in front of it ends up here too.
                default: o.Errors.Add($"unknown option '{a}'"); break;
            }
        }
        // Checks between options wait until the loop is over, because the two may come in either
        // order.
        if (o.Record != null && o.Replay != null) o.Errors.Add("--record and --replay cannot be used together");
        if (o.Headless && o.Screenshot != null) o.Errors.Add("--screenshot needs the window: it cannot be used with --headless");
        if (o.Scene != null && string.IsNullOrWhiteSpace(o.Scene)) o.Errors.Add("--scene needs a scene name");
        return o;
    }
}
