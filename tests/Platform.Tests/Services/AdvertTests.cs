/*
 * Tests how adverts behave in the full and the quiet style, with a headless host created with
 * instantAds off so that overlays stay open for a time. Each test asks for adverts, lets simulated
 * seconds pass and then reads the overlay, the callback counts or the recorded events.
 */
using Platform.Testing;

namespace Platform.Tests.Services;

public class AdvertTests
{
    [Fact]
    public void ARewardedAdvertWatchedToTheEndPaysAndClosesWithoutAWindow()
    {
        using var host = new HeadlessHost(instantAds: false);
        // Counters instead of flags, so that a reward paid twice would fail the test as well.
        int paid = 0, failed = 0;
        host.Ads.ShowRewarded(() => paid++, () => failed++);
        // Stops half a second before the end, where the advert must still be open. The next second
        // carries it half a second past the end.
        host.TickSeconds(host.Ads.RewardSeconds - 0.5f);
        Assert.Equal(Platform.Services.AdOverlay.Rewarded, host.Ads.Overlay);
        host.TickSeconds(1f);
        Assert.Equal(Platform.Services.AdOverlay.None, host.Ads.Overlay);
        Assert.Equal(1, paid);
        Assert.Equal(0, failed);
    }
}

public class QuietAdvertTests
{
    [Fact]
    public void TheQuietStyleShowsNoBannerOrInterstitialButRecordsThem()
    {
        using var host = new HeadlessHost(instantAds: false);
        host.Ads.Style = Platform.Services.AdvertStyle.Quiet;
        host.Ads.ShowBanner(0);
        host.Ads.ShowBanner(2);
        host.Ads.ShowInterstitial();
        host.Tick();
        Assert.False(host.Ads.BannerShown(0));
        Assert.Equal(Platform.Services.AdOverlay.None, host.Ads.Overlay);
        // Each request is recorded in the order it was made, although nothing appeared on the
        // screen.
        Assert.Equal(new[] { "advert_banner_0", "advert_banner_2", "advert_interstitial" }, host.Analytics.Events);
        // switched to the full style, the banners asked for show again
        host.Ads.Style = Platform.Services.AdvertStyle.Full;
        // Requests for places 0 and 2 are remembered while the quiet style hides them. Place 1 was
        // never asked for and stays empty.
        Assert.True(host.Ads.BannerShown(0) && host.Ads.BannerShown(2) && !host.Ads.BannerShown(1));
    }

    [Theory]
    [InlineData(0.2f, true)]   // skipped at once: still an unlock
    [InlineData(3f, false)]    // left alone: closes by itself and pays
    public void TheQuietUnlockCardAlwaysPays(float seconds, bool skip)
    {
        using var host = new HeadlessHost(instantAds: false);
        host.Ads.Style = Platform.Services.AdvertStyle.Quiet;
        int paid = 0, failed = 0;
        host.Ads.ShowRewarded(() => paid++, () => failed++);
        Assert.Equal(Platform.Services.AdOverlay.Rewarded, host.Ads.Overlay);
        host.TickSeconds(seconds);
        // In the 0.2 second case the card is still open and Close has to pay. In the 3 second case
        // it has already closed by itself, so no call is made.
        if (skip) host.Ads.Close();
        Assert.Equal(Platform.Services.AdOverlay.None, host.Ads.Overlay);
        Assert.Equal((1, 0), (paid, failed));
    }
}
