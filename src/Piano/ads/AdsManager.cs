using System.Collections;
using Piano.Platform;

namespace Piano.Ads;

/// <summary>
/// Keeps the banner up and paces interstitials: one may be shown only after
/// <see cref="adShowDuration"/> whole real seconds have been counted since the last.
/// </summary>
public sealed class AdsManager : Component
{
    private int adCounter;

    public int adShowDuration;

    private readonly Wait Second = Wait.RealSeconds(1.0f);

    /// <summary>The advertising service; set by the scene.</summary>
    public AdService? adService;

    public int AdCounter => adCounter;

    protected override void OnFirstFrame()
    {
        Node.KeepAlive();
        Scene.Screen.SleepTimeout = Screen.NeverSleep;
        adService?.Initialize(ShowBannerAd);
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

    public void ShowBannerAd() => adService?.ShowBanner(BannerPosition.Bottom, BannerType.Banner);

    public void HideBannerAd() => adService?.HideBanner();

    public void ShowInterstitialAd()
    {
        if (adCounter < adShowDuration) return;
        if (adService is null || !adService.IsInterstitialAvailable()) return;

        adCounter = 0;
        adShowDuration = SharedRandom.Range(5, 10);
        HideBannerAd();
        adService.ShowInterstitial(ShowBannerAd);
    }

    public void ShowRewardedAd(Action<bool> completeMethod)
    {
        HideBannerAd();
        adService?.ShowRewardedVideo(completeMethod);
    }
}
