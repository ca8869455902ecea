/*
 * Drives HouseAds through its Service as a caller would, with bare nodes and buttons standing for
 * its panels. The constructor wires those and steps one frame, so every test starts with a running
 * component. Each test then makes a request, runs the clock in 0.1 s steps, and checks both the
 * callback and which nodes are active.
 */
using Piano.Ads;
using Piano.Platform;

namespace Piano.Tests.Ads;

/// <summary>The game's own adverts on the stepped clock: loading, the locked close button, the reward.</summary>
public class HouseAdsTests
{
    private readonly HeadlessHost _host = new();
    private readonly HouseAds _ads;
    private readonly UiButton _close;
    private readonly UiButton _skip;

    public HouseAdsTests()
    {
        var scene = _host.Scene;
        SceneNode Node(string name) => scene.CreateNode(name);
        _close = Node("Close").AddComponent<UiButton>();
        _skip = Node("Skip").AddComponent<UiButton>();
        _ads = Node("Ads").AddComponent<HouseAds>(a =>
        {
            a.Banner = Node("Banner");
            a.Interstitial = Node("Interstitial");
            a.InterstitialClose = _close;
            a.Rewarded = Node("Rewarded");
            a.RewardedSkip = _skip;
        });
        _host.Step();
    }

    [Fact]
    public void AnInterstitialLoadsThenUnlocksItsCloseButtonAndReportsTheClose()
    {
        var service = _ads.Service;
        var initialized = false;
        service.Initialize(() => initialized = true);
        Assert.True(initialized);
        Assert.False(service.IsInterstitialAvailable());

        // Availability comes from elapsed time, not from Initialize, which has already called back
        // while no ad was ready.
        _host.RunFor(3.1f, 0.1f);
        Assert.True(service.IsInterstitialAvailable());
        // A count rather than a flag, so a close reported twice would fail too.
        var closed = 0;
        service.ShowInterstitial(() => closed++);
        _host.Step();
        Assert.True(_ads.Interstitial!.ActiveSelf);
        Assert.False(_close.Interactable);
        // Showing the ad uses it up, and closing it below does not bring another at once: a new
        // one has to load first.
        Assert.False(service.IsInterstitialAvailable());

        _host.RunFor(3.1f, 0.1f);
        Assert.True(_close.Interactable);
        _close.Click();
        Assert.Equal(1, closed);
        Assert.False(_ads.Interstitial.ActiveSelf);
        Assert.False(service.IsInterstitialAvailable());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ARewardedVideoIsWatchedWhenItRunsToItsEndAndNotWhenSkipped(bool skip, bool watched)
    {
        // Null means not reported yet, which keeps an early report apart from a skipped video's
        // false.
        bool? result = null;
        _ads.Service.ShowRewardedVideo(w => result = w);
        // Two seconds in, the video is still running; the unskipped case then goes on to 5.1 s,
        // past its end, while the other clicks skip at this point.
        _host.RunFor(2f, 0.1f);
        Assert.Null(result);
        if (skip) _skip.Click();
        else _host.RunFor(3.1f, 0.1f);
        Assert.Equal(watched, result);
        Assert.False(_ads.Rewarded!.ActiveSelf);
    }

    [Fact]
    public void TheBannerShowsAndHidesOnRequest()
    {
        _ads.Service.ShowBanner(BannerPosition.Bottom, BannerType.Banner);
        Assert.True(_ads.Banner!.ActiveSelf);
        _ads.Service.HideBanner();
        Assert.False(_ads.Banner.ActiveSelf);
    }
}
