using System.Collections;
using Piano.Platform;

namespace Piano.Ads;

/// <summary>
/// Keeps the banner up and paces interstitials: one may be shown only after
/// <see cref="AdShowDuration"/> whole real seconds have been counted since the last.
/// </summary>
public sealed class AdsManager : Component
{
    private int adCounter;

    public int AdShowDuration;

    private readonly Wait Second = Wait.RealSeconds(1.0f);

    /// <summary>The advertising service; set by the scene.</summary>
    public AdService? AdService;

    public int AdCounter => adCounter;

    protected override void OnFirstFrame()
    {
        Node.KeepAlive();
        Scene.Screen.SleepTimeout = Screen.NeverSleep;
        AdService?.Initialize(ShowBannerAd);
        StartTask(CountSeconds());
    }

    private IEnumerator CountSeconds()
    {
        while (true)
        {
            yield return Second;
            adCounter++;
        }
    }

    public void ShowBannerAd() => AdService?.ShowBanner(BannerPosition.Bottom, BannerType.Banner);

    public void HideBannerAd() => AdService?.HideBanner();

    public void ShowInterstitialAd()
    {
        if (adCounter < AdShowDuration) return;
        if (AdService is null || !AdService.IsInterstitialAvailable()) return;

        adCounter = 0;
        AdShowDuration = SharedRandom.Range(5, 10);
        HideBannerAd();
        AdService.ShowInterstitial(ShowBannerAd);
    }

    public void ShowRewardedAd(Action<bool> completeMethod)
    {
        HideBannerAd();
        AdService?.ShowRewardedVideo(completeMethod);
    }
}
