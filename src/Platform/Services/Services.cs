using Platform.Engine;

namespace Platform.Services;

public enum AdOverlay { None, Interstitial, Rewarded }

/// <summary>How the stand-in shows the game's advert requests: every card and banner (testing the advert moments), or
/// the desktop way: no banners, interstitials only recorded, a rewarded advert as a short unlock card the player may
/// skip and still get the reward.</summary>
public enum AdvertStyle { Full, Quiet }

/// <summary>
/// The advert stand-in: three banner slots, interstitials and rewarded adverts drawn by the host as an overlay the
/// player closes. A rewarded advert pays its reward callback when watched to the end (<see cref="RewardSeconds"/> of
/// real time; it then closes by itself), or calls its failure callback when it cannot be shown or is closed early. No
/// caller ever waits for it.
/// With <see cref="Instant"/> on (tests), rewards are paid at once and interstitials close at once.
/// </summary>
public sealed class AdService : IEngineModule
{
    /// <summary>The service, or null when the game runs without one (every caller checks).</summary>
    public static AdService? Instance { get => GameEngine.State.Ads; set => GameEngine.State.Ads = value; }

    public bool Instant;
    /// <summary>When false, rewarded adverts fail (no fill).</summary>
    public bool Available = true;
    public float RewardSeconds = 3f;
    public float InterstitialCloseDelay = 1f;

    public AdvertStyle Style = AdvertStyle.Full;
    /// <summary>The preference (1 or 0) of the player's "every advert" setting; the desktop is quiet without it.</summary>
    public const string FullStylePref = "Settings.FullAdverts";
    /// <summary>Real seconds of the quiet unlock card before it closes by itself.</summary>
    public float QuietRewardSeconds = 1.5f;

    /// <summary>The banner slots the game asked for (drawn only in the full style, see <see cref="BannerShown"/>).</summary>
    public readonly bool[] Banners = new bool[3];
    public bool BannerShown(int slot) => Style == AdvertStyle.Full && slot is >= 0 and < 3 && Banners[slot];
    bool Quiet => Style == AdvertStyle.Quiet;
    /// <summary>How long the rewarded card runs in the current style.</summary>
    public float RewardDuration => Quiet ? QuietRewardSeconds : RewardSeconds;
    /// <summary>Every request in order ("HideAllBanners", "ShowBanner 1", "Interstitial", "Rewarded"), for tests.</summary>
    public readonly List<string> Requests = new();

    public AdOverlay Overlay { get; private set; }
    /// <summary>Real seconds the current overlay has been shown.</summary>
    public float OverlayTime { get; private set; }
    Action? reward, failure;

    public bool CanClose => Overlay == AdOverlay.Interstitial ? OverlayTime >= InterstitialCloseDelay : Overlay == AdOverlay.Rewarded;
    /// <summary>Whether closing the card now pays: watched to its end, or any time in the quiet style (skippable).</summary>
    public bool RewardEarned => Overlay == AdOverlay.Rewarded && (Quiet || OverlayTime >= RewardDuration);

    // a request the quiet style does not show is still counted with the analytics events
    void Record(string what) { if (Quiet) AnalyticsService.Instance?.LogEvent("advert_" + what); }

    public void HideAllBanners() { Array.Clear(Banners); Requests.Add("HideAllBanners"); }

    public void ShowBanner(int slot)
    {
        Requests.Add($"ShowBanner {slot}");
        if (slot is < 0 or > 2) { Log.Warning($"Advert banner slot {slot} does not exist."); return; }
        Banners[slot] = true;
        Record("banner_" + slot);
    }

    public void ShowInterstitial()
    {
        Requests.Add("Interstitial");
        Record("interstitial");
        if (Instant || Quiet || Overlay != AdOverlay.None) return;
        Overlay = AdOverlay.Interstitial; OverlayTime = 0;
    }

    /// <summary>Shows a rewarded advert; <paramref name="onReward"/> runs once it has been watched to the end.</summary>
    public void ShowRewarded(Action onReward, Action? onFailure = null, int slot = 0)
    {
        Requests.Add("Rewarded");
        Record("rewarded");
        if (!Available || Overlay != AdOverlay.None)
        {
            Log.Warning("Rewarded advert not available.");
            Safe(onFailure);
            return;
        }
        if (Instant) { Safe(onReward); return; }
        reward = onReward; failure = onFailure;
        Overlay = AdOverlay.Rewarded; OverlayTime = 0;
    }

    /// <summary>The player closes the overlay: a rewarded advert closed after its end pays, before it fails.</summary>
    public void Close()
    {
        if (Overlay == AdOverlay.Interstitial && OverlayTime < InterstitialCloseDelay) return;
        var wasRewarded = Overlay == AdOverlay.Rewarded;
        bool earned = RewardEarned;
        var r = reward; var f = failure;
        Overlay = AdOverlay.None; reward = null; failure = null;
        if (wasRewarded) Safe(earned ? r : f);
    }

    static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Log.Error($"{ex.GetType().Name} in an advert callback: {ex.Message}"); }
    }

    void IEngineModule.BeginFrame()
    {
        if (Overlay != AdOverlay.None) OverlayTime += Time.UnscaledDeltaTime;
    }

    // a rewarded advert watched to the end pays and closes by itself, after the frame that showed it ended: this is
    // game logic, so it runs here, the same with or without a window
    void IEngineModule.EndFrame()
    {
        if (Overlay == AdOverlay.Rewarded && OverlayTime >= RewardDuration) Close();
    }
}

/// <summary>The analytics stand-in: event names with their time, in memory and appended to a local log file.</summary>
public sealed class AnalyticsService
{
    public static AnalyticsService? Instance { get => GameEngine.State.Analytics; set => GameEngine.State.Analytics = value; }

    public readonly List<string> Events = new();
    readonly string? path;

    public AnalyticsService(string? logFile = null) { path = logFile; }

    public void LogEvent(string name)
    {
        Events.Add(name);
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, $"{DateTime.UtcNow:O}\t{name}\n");
        }
        catch (IOException ex) { Log.Warning($"Analytics log not written: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { Log.Warning($"Analytics log not written: {ex.Message}"); }
    }
}

/// <summary>Whether the internet can be reached (a setting of the engine; on by default).</summary>
public static class Network
{
    public static bool Reachable { get => GameEngine.State.Reachable; set => GameEngine.State.Reachable = value; }
}
