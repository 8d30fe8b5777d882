using System.Numerics;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;

namespace Platform.Engine;

/// <summary>
/// Everything the static front doors (Log, Physics, RenderSettings, Screen, Cursor, Prefs, DataDirectory, the advert
/// and analytics services, Network, Rand, AudioListener, App) read and write. Each engine owns one set, so nothing
/// one engine changed is seen by the next. While no engine is current the front doors use a loose set; the next
/// engine created takes that set over, so a host can open its log and data folder before it makes the engine.
/// </summary>
internal sealed class EngineState
{
    // log
    internal bool LogEnabled = true;
    internal readonly List<ILogSink> Sinks = new();
    internal readonly object LogGate = new();

    // physics
    internal Vector3 Gravity = new(0, -9.81f, 0);
    internal bool QueriesHitTriggers = true;
    internal readonly LayerMatrix Matrix = new();

    // rendering
    internal bool Fog = true;
    internal Color FogColor = new(0.7f, 0.78f, 0.88f);
    internal float FogDensity = 0.004f;
    internal Color AmbientLight = new(0.42f, 0.45f, 0.5f);
    internal Color SkyTop = new(0.32f, 0.55f, 0.9f), SkyHorizon = new(0.78f, 0.86f, 0.95f);
    internal float SkyRotation;
    internal bool ContactShadows = true;
    internal bool EdgeSmoothing = true;
    internal Material? Skybox;

    // screen and cursor
    internal int ScreenWidth = 1280, ScreenHeight = 720, RequestedWidth, RequestedHeight;
    internal bool FullScreen, VSync = true;
    internal float Dpi = 96f;
    internal CursorLock CursorLock = CursorLock.None;
    internal bool CursorVisible = true;

    // application switches and audio
    internal bool IsMobilePlatform;
    internal int SleepTimeout = -2, TargetFrameRate = -1;
    internal float Volume = 1f;
    internal bool AudioPaused;

    // storage and services
    internal string? DataDirectoryOverride;
    internal PreferenceStore Prefs = new(null);
    internal AdService? Ads;
    internal AnalyticsService? Analytics;
    internal bool Reachable = true;

    internal Random Rng = new(12345);
}

/// <summary>Which pairs of layers do not collide, and a short record of changes so each physics world drops the
/// contacts of the layers concerned.</summary>
internal sealed class LayerMatrix
{
    internal const int ChangeRing = 64;
    internal readonly bool[,] Ignore = new bool[32, 32];
    /// <summary>Per layer, the bits of the layers it does not collide with (read by the broad phase).</summary>
    internal readonly int[] IgnoreMask = new int[32];
    internal int Version;
    internal readonly int[] ChangeMasks = new int[ChangeRing];
}
