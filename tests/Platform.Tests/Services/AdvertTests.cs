using Platform.Testing;

namespace Platform.Tests.Services;

public class AdvertTests
{
    [Fact]
    public void ARewardedAdvertWatchedToTheEndPaysAndClosesWithoutAWindow()
    {
        using var host = new HeadlessHost(instantAds: false);
        int paid = 0, failed = 0;
        host.Ads.ShowRewarded(() => paid++, () => failed++);
        host.TickSeconds(host.Ads.RewardSeconds - 0.5f);
        Assert.Equal(Platform.Services.AdOverlay.Rewarded, host.Ads.Overlay);
        host.TickSeconds(1f);
        Assert.Equal(Platform.Services.AdOverlay.None, host.Ads.Overlay);
        Assert.Equal(1, paid);
        Assert.Equal(0, failed);
    }
}
