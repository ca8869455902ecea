/*
 * Logs each request in Calls, in order, and keeps the callbacks of interstitials and rewarded
 * videos until the test fires them with CloseInterstitial or FinishRewarded. That lets a test look
 * at the state while an advert is still open.
 */
using Piano.Platform;

namespace Piano.Tests.Ads;

/// <summary>An advertising service that records what it was asked and lets the test play the player.</summary>
internal sealed class FakeAdService : AdService
{
    public readonly List<string> Calls = new();
    public bool InterstitialReady = true;
    public bool BannerShown;
    private Action? _onClosed;
    private Action<bool>? _onRewarded;

    public override void Initialize(Action onInitialized)
    {
        Calls.Add("initialize");
        // Calls back before returning, so whatever the caller does on initialization is logged
        // right after this entry.
        onInitialized();
    }

    public override void ShowBanner(BannerPosition position, BannerType type)
    {
        Calls.Add($"banner {position}");
        BannerShown = true;
    }

    public override void HideBanner()
    {
        Calls.Add("hide banner");
        BannerShown = false;
    }

    /// <summary>
    /// Not logged, so asking about readiness leaves no trace in Calls.
    /// </summary>
    public override bool IsInterstitialAvailable() => InterstitialReady;

    public override void ShowInterstitial(Action onClosed)
    {
        Calls.Add("interstitial");
        _onClosed = onClosed;
    }

    public override void ShowRewardedVideo(Action<bool> onComplete)
    {
        Calls.Add("rewarded");
        _onRewarded = onComplete;
    }

    /// <summary>
    /// Needs an earlier ShowInterstitial; without one the callback is null and the call throws.
    /// </summary>
    public void CloseInterstitial() => _onClosed!();

    public void FinishRewarded(bool watched) => _onRewarded!(watched);
}
