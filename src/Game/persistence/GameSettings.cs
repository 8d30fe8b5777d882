using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;

namespace OpenCity.Persistence;

/// <summary>
/// The player's settings, kept in the preferences: window size, full screen, vsync, frame cap, the two volumes,
/// mouse sensitivity, invert look, field of view and the advert style. Every value is checked when read: one out of
/// its range or stored as another type is replaced by its default, with a log line.
/// </summary>
public static class GameSettings
{
    public const string WidthKey = "Settings.WindowWidth", HeightKey = "Settings.WindowHeight", FullScreenKey = "Settings.FullScreen",
        VSyncKey = "Settings.VSync", FrameCapKey = "Settings.FrameCap", SensitivityKey = "Settings.MouseSensitivity",
        InvertLookKey = "Settings.InvertLook", FieldOfViewKey = "Settings.FieldOfView", ShadowsKey = "Settings.Shadows",
        AntiAliasingKey = RenderSettings.AntiAliasingPref;
    /// <summary>The volumes keep the keys the sound settings have always used.</summary>
    public const string MusicKey = "Background_Pref", EffectsKey = "Sound_Effect_Pref";

    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080) };
    /// <summary>Frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f, MinFov = 50f, MaxFov = 100f;

    static PreferenceStore Store => Prefs.Store;

    static int Int(string key, int def, int min, int max)
    {
        var s = Store;
        if (!s.HasKey(key)) return def;
        if (!s.HasInt(key)) { Bad(key, "is not a whole number", def.ToString()); return def; }
        int v = s.GetInt(key);
        if (v < min || v > max) { Bad(key, $"is {v}, outside {min} to {max}", def.ToString()); return def; }
        return v;
    }

    static float Float(string key, float def, float min, float max)
    {
        var s = Store;
        if (!s.HasKey(key)) return def;
        float v;
        if (s.HasFloat(key)) v = s.GetFloat(key);
        else if (s.HasInt(key)) v = s.GetInt(key);
        else { Bad(key, "is not a number", def.ToString(System.Globalization.CultureInfo.InvariantCulture)); return def; }
        if (!(v >= min && v <= max)) { Bad(key, $"is {v}, outside {min} to {max}", def.ToString(System.Globalization.CultureInfo.InvariantCulture)); return def; }
        return v;
    }

    static bool Bool(string key, bool def) => Int(key, def ? 1 : 0, 0, 1) == 1;

    // the bad value is replaced, so the line is written once and not on every read
    static void Bad(string key, string why, string def)
    {
        Log.Warning($"Setting '{key}' {why}: its default {def} is used.");
        Store.DeleteKey(key);
    }

    public static int WindowWidth => Int(WidthKey, 1280, 640, 16384);
    public static int WindowHeight => Int(HeightKey, 720, 360, 16384);
    public static bool FullScreen => Bool(FullScreenKey, false);
    public static bool VSync => Bool(VSyncKey, true);
    /// <summary>Frames per second at most; 0 (the default, with vsync on) leaves it to the display.</summary>
    public static int FrameCap { get { int v = Int(FrameCapKey, 0, 0, 1000); return v is > 0 and < 15 ? 0 : v; } }
    public static float Music => Float(MusicKey, 1f, 0f, 1f);
    public static float Effects => Float(EffectsKey, 1f, 0f, 1f);
    public static float MouseSensitivity => Float(SensitivityKey, 1f, MinSensitivity, MaxSensitivity);
    public static bool InvertLook => Bool(InvertLookKey, false);
    public static float FieldOfView => Float(FieldOfViewKey, 60f, MinFov, MaxFov);
    public static bool FullAdverts => Bool(AdService.FullStylePref, false);
    public static bool Shadows => Bool(ShadowsKey, true);
    /// <summary>Smooth edges of the 3D picture; the default is <see cref="SmoothEdgesByDefault"/>, the player's choice stands.</summary>
    public static bool AntiAliasing => Bool(AntiAliasingKey, SmoothEdgesByDefault);

    /// <summary>
    /// Whether a player who never chose gets smooth edges: on, unless the machine draws with few threads. The pass
    /// is a full-screen step after the world that cannot overlap anything else, so with four software rasteriser
    /// threads it costs a third of the frame and more (60 FPS on foot only without it). Set once at start.
    /// </summary>
    public static bool SmoothEdgesByDefault = true;

    /// <summary>
    /// The default for a machine: the software rasteriser's thread count (<paramref name="rasteriserThreads"/>, its
    /// environment setting, when it is a positive number; otherwise one thread a processor) must be above four.
    /// </summary>
    public static bool SmoothEdgesFit(int processors, string? rasteriserThreads)
    {
        int threads = int.TryParse(rasteriserThreads, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int t) && t > 0 ? t : processors;
        return threads > 4;
    }

    public static void SetWindowSize(int w, int h) { Store.SetInt(WidthKey, w); Store.SetInt(HeightKey, h); Screen.SetResolution(w, h, Screen.FullScreen); }
    public static void SetFullScreen(bool on) { Store.SetInt(FullScreenKey, on ? 1 : 0); Screen.FullScreen = on; }
    public static void SetVSync(bool on) { Store.SetInt(VSyncKey, on ? 1 : 0); Screen.VSync = on; }
    public static void SetFrameCap(int fps) { Store.SetInt(FrameCapKey, Math.Max(0, fps)); App.TargetFrameRate = fps; }
    public static void SetShadows(bool on) { Store.SetInt(ShadowsKey, on ? 1 : 0); RenderSettings.ContactShadows = on; }
    public static void SetAntiAliasing(bool on) { Store.SetInt(AntiAliasingKey, on ? 1 : 0); RenderSettings.EdgeSmoothing = on; }
    public static void SetMusic(float v) => Store.SetFloat(MusicKey, Math.Clamp(v, 0f, 1f));
    public static void SetEffects(float v) => Store.SetFloat(EffectsKey, Math.Clamp(v, 0f, 1f));
    public static void SetMouseSensitivity(float v) { Store.SetFloat(SensitivityKey, Math.Clamp(v, MinSensitivity, MaxSensitivity)); ApplyLook(); }
    public static void SetInvertLook(bool on) { Store.SetInt(InvertLookKey, on ? 1 : 0); ApplyLook(); }

    /// <summary>The look axes (mouse and right stick) every camera reads, scaled and turned over as the player chose.</summary>
    public static void ApplyLook()
    {
        var input = Platform.Input.Input.System;
        float sens = 0.1f * MouseSensitivity;
        input.AddAxis(new Platform.Input.AxisDefinition { Name = "Mouse X", Kind = 1, Pad = Platform.Input.PadAxis.RightX, Sensitivity = sens });
        // a negative sensitivity turns both the mouse and the stick over
        input.AddAxis(new Platform.Input.AxisDefinition { Name = "Mouse Y", Kind = 2, Pad = Platform.Input.PadAxis.RightY, InvertPad = true, Sensitivity = InvertLook ? -sens : sens });
    }
    public static void SetFieldOfView(float v) { Store.SetFloat(FieldOfViewKey, Math.Clamp(v, MinFov, MaxFov)); ApplyCameras(); }
    public static void SetFullAdverts(bool on)
    {
        Store.SetInt(AdService.FullStylePref, on ? 1 : 0);
        if (AdService.Instance is { } ads) ads.Style = on ? AdvertStyle.Full : AdvertStyle.Quiet;
    }

    static readonly WeakReference<GameEngine?> appliedFor = new(null);

    /// <summary>Applies the display settings the first time a scene is built in an engine.</summary>
    public static void ApplyOnce()
    {
        if (appliedFor.TryGetTarget(out var e) && e == GameEngine.Current) return;
        appliedFor.SetTarget(GameEngine.Current);
        ApplyDisplay();
        ApplyLook();
    }

    /// <summary>Applies what the window and the frame loop take from the settings (at start; the window size only
    /// when the player chose one, so the command line's size stands otherwise).</summary>
    public static void ApplyDisplay()
    {
        if (Store.HasKey(WidthKey) && Store.HasKey(HeightKey) && !FullScreen) Screen.SetResolution(WindowWidth, WindowHeight, false);
        if (FullScreen) Screen.FullScreen = true;
        Screen.VSync = VSync;
        App.TargetFrameRate = FrameCap;
        RenderSettings.ContactShadows = Shadows;
        RenderSettings.EdgeSmoothing = AntiAliasing;
    }

    /// <summary>Gives the scene's perspective cameras the field of view the player chose.</summary>
    public static void ApplyCameras()
    {
        if (!Store.HasKey(FieldOfViewKey)) return; // the scenes' own views stand until the player picks one
        float fov = FieldOfView;
        var cams = Camera.AllCameras;
        for (int i = 0; i < cams.Count; i++) if (!cams[i].Orthographic) cams[i].FieldOfView = fov;
    }

    /// <summary>The settings as they stand now, for the state report.</summary>
    public static string Describe() =>
        $"{WindowWidth}x{WindowHeight} full={FullScreen} vsync={VSync} cap={FrameCap} music={Music:0.##} effects={Effects:0.##} " +
        $"sens={MouseSensitivity:0.##} invert={InvertLook} fov={FieldOfView:0} shadows={Shadows} aa={AntiAliasing}";
}
