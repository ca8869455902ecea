/*
 * Checks when AdsManager shows the banner and interstitials, and that a SongBrowser's page turns
 * reach it. Each test builds its own HeadlessHost, whose clock moves only through Step and RunFor,
 * and a FakeAdService that logs requests as text and lets the test play the ad's part by closing
 * or finishing it. CreateManager joins the two and steps one frame, so the manager has started
 * before a test acts on it. The page-turn tests then hand that manager, another scene's manager or
 * none to a browser.
 */
using Piano.Ads;
using Piano.Platform;
using Piano.Songs;
using Piano.Tests.Songs;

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
            // The wait holds only until the first interstitial, after which the manager picks a
            // new one.
            m.AdShowDuration = firstWait;
            m.AdService = _service;
        });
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
        // With scaled time stopped, the counter can reach 10 below only by counting real seconds.
        _host.Clock.TimeScale = 0f;

        // Asks once after each of nine seconds; the counter stays below the wait of 10, so every
        // request is refused.
        for (var second = 1; second <= 9; second++)
        {
            _host.RunFor(1f, 0.1f);
            manager.ShowInterstitialAd();
        }
        Assert.Equal(0, Interstitials);

        // The extra 0.05 s carries the clock surely past the tenth second (about 10.05 s in all)
        // and well short of the eleventh, so the counter is exactly 10.
        _host.RunFor(1.05f, 0.1f);
        Assert.Equal(10, manager.AdCounter);
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);
        Assert.Equal(0, manager.AdCounter);
        Assert.InRange(manager.AdShowDuration, 5, 9);
        Assert.False(_service.BannerShown);

        // The counter is back at 0 and the new wait is at least 5, so an immediate second request
        // adds nothing.
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);

        _service.CloseInterstitial();
        Assert.True(_service.BannerShown);
    }

    [Fact]
    public void UnavailableInterstitialKeepsThePacing()
    {
        // A wait of 0 leaves availability as the only thing that can hold the ad back; the refused
        // request must keep the counter at 2 rather than restart it.
        var manager = CreateManager(0);
        _service.InterstitialReady = false;
        _host.RunFor(2.05f, 0.1f);
        manager.ShowInterstitialAd();
        Assert.Equal(0, Interstitials);
        Assert.Equal(2, manager.AdCounter);

        _service.InterstitialReady = true;
        manager.ShowInterstitialAd();
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void RewardedVideoHidesBannerAndLeavesItHidden()
    {
        var manager = CreateManager(10);
        // Starts as null, so the test also fails if the callback never runs.
        bool? watched = null;
        manager.ShowRewardedAd(result => watched = result);
        _service.FinishRewarded(true);
        Assert.True(watched);
        Assert.False(_service.BannerShown);
    }

    /// <summary>A song browser of one song per page on <paramref name="host"/>, its page turns handed <paramref name="ads"/>.</summary>
    private static SongBrowser Browser(HeadlessHost host, AdsManager? ads)
    {
        var browser = SongBrowserTests.AddBrowser(host.Scene, songs: 3, perPage: 1, b => b.Ads = ads);
        host.Step();
        return browser;
    }

    [Fact]
    public void PageTurnsReachTheManagerTheirSceneHandedThemWhileAnotherSceneRunsBeside()
    {
        var manager = CreateManager(0);
        var browser = Browser(_host, manager);
        var otherHost = new HeadlessHost();
        var otherService = new FakeAdService();
        var otherManager = otherHost.Scene.CreateNode("Ads").AddComponent<AdsManager>(m => m.AdService = otherService);
        var otherBrowser = Browser(otherHost, otherManager);

        otherBrowser.Next();
        // This manager's wait is 0, so a page turn that strayed to it would have shown an ad here.
        Assert.Equal(0, Interstitials);
        Assert.Contains("interstitial", otherService.Calls);

        browser.Next();
        Assert.Equal(1, Interstitials);
        Assert.Equal(0, manager.AdCounter);
    }

    [Fact]
    public void APageTurnWithoutAManagerShowsNothingAndTurnsThePage()
    {
        // A manager ready to show an ad stands in the same scene, so an interstitial would appear
        // if the browser found it without being handed it.
        CreateManager(0);
        var browser = Browser(_host, ads: null);
        browser.Next();
        Assert.Equal(0, Interstitials);
        Assert.Empty(_host.Scene.Log.Entries);
        Assert.Equal("Music - 2", Assert.Single(browser.ShownItems).GetComponentInChildren<UiText>()!.Text);
    }
}
