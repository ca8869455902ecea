/*
 * Drives an AdsManager in a headless scene with a FakeAdService in place of a real one, and judges
 * it by the calls that the fake recorded, its banner state and the manager's own counter.
 * CreateManager adds the component and runs one frame; each test then moves the clock with RunFor
 * and asks for adverts. xUnit builds the class anew for each test, so the host and the recorded
 * calls start empty.
 */
using Piano.Ads;
using Piano.Platform;

namespace Piano.Tests.Ads;

public class AdsManagerTests
{
    private readonly HeadlessHost _host = new();
    private readonly FakeAdService _service = new();

    private AdsManager CreateManager(int firstWait)
    {
        var node = _host.Scene.CreateNode("Ads");
        var manager = node.AddComponent<AdsManager>(m =>
        {
            // Despite its name, this field acts as the number of counted seconds that must pass
            // before an interstitial may show.
            m.adShowDuration = firstWait;
            m.adService = _service;
        });
        // This first frame is enough for the manager to initialize the service and ask for the
        // banner.
        _host.Step();
        return manager;
    }

    private int Interstitials => _service.Calls.Count(c => c == "interstitial");

    [Fact]
    public void FirstFrameKeepsScreenAwakeAndShowsBannerAtBottom()
    {
        CreateManager(10);
        Assert.Equal(Screen.NeverSleep, _host.Scene.Screen.SleepTimeout);
        Assert.Equal(new[] { "initialize", "banner Bottom" }, _service.Calls);
    }

    [Fact]
    public void InterstitialsArePacedByCountedRealSeconds()
    {
        var manager = CreateManager(10);
        // With scaled time stopped, the counter can only advance on real seconds.
        _host.Clock.TimeScale = 0f;

        for (var second = 1; second <= 9; second++)
        {
            _host.RunFor(1f, 0.1f);
            // Asking after each of the first nine seconds must be refused, and must not reset the
            // count either, or it could not reach 10 below.
            manager.ShowInterstitialAd();
        }
        Assert.Equal(0, Interstitials);

        // The extra 0.05 s carries the clock past the tenth second instead of leaving it on the
        // edge, where float rounding could decide.
        _host.RunFor(1.05f, 0.1f);
        Assert.Equal(10, manager.AdCounter);
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);
        Assert.Equal(0, manager.AdCounter);
        // Showing an advert also replaces the wait: the next one lies between 5 and 9 seconds,
        // both included.
        Assert.InRange(manager.adShowDuration, 5, 9);
        Assert.False(_service.BannerShown);

        // The counter is back at 0 and the new wait is at least 5, so a second request at once
        // shows nothing.
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);

        _service.CloseInterstitial();
        Assert.True(_service.BannerShown);
    }

    [Fact]
    public void UnavailableInterstitialKeepsThePacing()
    {
        // A first wait of 0 leaves the service's readiness as the one thing that can hold the
        // advert back.
        var manager = CreateManager(0);
        _service.InterstitialReady = false;
        _host.RunFor(2.05f, 0.1f);
        manager.ShowInterstitialAd();
        Assert.Equal(0, Interstitials);
        // The refused request leaves the two counted seconds in place, so the next one succeeds
        // without more waiting.
        Assert.Equal(2, manager.AdCounter);

        _service.InterstitialReady = true;
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void RewardedVideoHidesBannerAndLeavesItHidden()
    {
        var manager = CreateManager(10);
        bool? watched = null;
        manager.ShowRewardedAd(result => watched = result);
        _service.FinishRewarded(true);
        Assert.True(watched);
        // Unlike the close of an interstitial, the end of a rewarded video does not bring the
        // banner back.
        Assert.False(_service.BannerShown);
    }

    [Fact]
    public void SecondInstanceRemovesItselfAndFirstGoesOnCounting()
    {
        var first = CreateManager(10);
        var duplicateNode = _host.Scene.CreateNode("Ads (copy)");
        duplicateNode.AddComponent<AdsManager>();

        // The copy is already destroyed when AddComponent returns; no frame is stepped in between.
        Assert.True(duplicateNode.IsDestroyed);
        Assert.Contains(_host.Scene.Log.Entries, e => e.Level == LogLevel.Warning &&
            e.Message == "Ads (copy) Has been destroyed. Another instance of AdsManager already exists");
        Assert.Same(first, AdsManager.Instance);

        _host.RunFor(1.05f, 0.1f);
        Assert.Equal(1, first.AdCounter);
    }

    [Fact]
    public void InstanceWithoutManagerLogsAndReturnsNone()
    {
        _host.Scene.CreateNode("Nothing");
        _host.Step();
        // Reading Instance is what writes the error checked next.
        Assert.Null(AdsManager.Instance);
        Assert.Contains(_host.Scene.Log.Entries, e => e.Level == LogLevel.Error &&
            e.Message == "An instance of AdsManager is needed in the scene, but there is none.");
    }
}
