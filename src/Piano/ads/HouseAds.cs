/*
 * Shows and hides three scene nodes as ads and times them against Clock.RealTime. Callers go
 * through Service, whose Adapter forwards to the private methods here. Showing an interstitial or
 * a rewarded ad stores a callback and a deadline; OnFrame compares the deadline with the clock and
 * updates the countdown. Closing or finishing hides the node and then calls the stored callback.
 */
using Piano.Platform;

namespace Piano.Ads;

/// <summary>
/// The game's own advertising service, drawn in the game and needing no network: a banner strip,
/// an interstitial whose close button unlocks after a few seconds, and a rewarded overlay that
/// counts as watched when it runs to its end. Each interstitial takes a while to "load" again.
/// </summary>
public sealed class HouseAds : Component
{
    public SceneNode? banner;
    public SceneNode? interstitial;
    public UiButton? interstitialClose;
    public UiText? interstitialCountdown;
    public SceneNode? rewarded;
    public UiButton? rewardedSkip;
    public UiText? rewardedCountdown;
    public float loadSeconds = 3f;
    public float closeDelaySeconds = 3f;
    public float rewardSeconds = 5f;

    /// <summary>
    /// Infinity keeps interstitials unavailable until Initialize sets a real time.
    /// </summary>
    private float _readyAt = float.PositiveInfinity;
    private float _closableAt;
    private float _rewardEndsAt;
    private Action? _onClosed;
    private Action<bool>? _onRewarded;

    public AdService Service { get; }

    public HouseAds() => Service = new Adapter(this);

    protected override void OnCreate()
    {
        interstitialClose?.OnClick.Subscribe(CloseInterstitial);
        rewardedSkip?.OnClick.Subscribe(() => FinishRewarded(false));
        interstitial?.SetActive(false);
        rewarded?.SetActive(false);
        banner?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var now = Clock.RealTime;
        if (interstitial is { ActiveSelf: true })
        {
            // With 2.2 seconds left the text says 3; at zero the button unlocks and the text
            // changes in the same frame.
            var left = _closableAt - now;
            if (interstitialClose is not null) interstitialClose.Interactable = left <= 0f;
            if (interstitialCountdown is not null)
                interstitialCountdown.Text = left > 0f ? $"You can close this in {MathF.Ceiling(left):0}…" : "Thanks for playing!";
        }
        if (rewarded is { ActiveSelf: true })
        {
            var left = _rewardEndsAt - now;
            // A slow frame can overshoot the end: -1.4 rounds up to -1, which Max shows as 0.
            if (rewardedCountdown is not null) rewardedCountdown.Text = $"Reward in {MathF.Max(0f, MathF.Ceiling(left)):0}…";
            // Finishing hides the node, so this branch is not entered again in the next frame.
            if (left <= 0f) FinishRewarded(true);
        }
    }

    private void Initialize(Action onInitialized)
    {
        _readyAt = Clock.RealTime + loadSeconds;
        // Called before Initialize returns, while the first interstitial still counts as loading.
        onInitialized();
    }

    /// <summary>
    /// If the last interstitial closed at 20 and loadSeconds is 3, the next is available from 23.
    /// </summary>
    private bool IsInterstitialAvailable() => interstitial is not null && !interstitial.ActiveSelf && Clock.RealTime >= _readyAt;

    private void ShowInterstitial(Action onClosed)
    {
        if (interstitial is null) return;
        _onClosed = onClosed;
        _closableAt = Clock.RealTime + closeDelaySeconds;
        interstitial.SetActive(true);
    }

    private void CloseInterstitial()
    {
        interstitial?.SetActive(false);
        _readyAt = Clock.RealTime + loadSeconds;
        // The field is cleared before the call, so a callback that shows another interstitial
        // keeps its newly stored callback, and a second close calls nothing.
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    private void ShowRewarded(Action<bool> onComplete)
    {
        if (rewarded is null)
        {
            // With no overlay to show, the caller still gets its answer, at once and as not
            // watched.
            onComplete(false);
            return;
        }
        _onRewarded = onComplete;
        _rewardEndsAt = Clock.RealTime + rewardSeconds;
        rewarded.SetActive(true);
    }

    /// <summary>
    /// Reached from the skip button with false and from OnFrame with true; whichever comes first
    /// takes the callback, so it is answered once per showing.
    /// </summary>
    private void FinishRewarded(bool watched)
    {
        rewarded?.SetActive(false);
        var complete = _onRewarded;
        _onRewarded = null;
        complete?.Invoke(watched);
    }

    private sealed class Adapter(HouseAds ads) : AdService
    {
        public override void Initialize(Action onInitialized) => ads.Initialize(onInitialized);

        /// <summary>
        /// Position and type have no effect here; the banner appears wherever its node lies.
        /// </summary>
        public override void ShowBanner(BannerPosition position, BannerType type) => ads.banner?.SetActive(true);

        public override void HideBanner() => ads.banner?.SetActive(false);

        public override bool IsInterstitialAvailable() => ads.IsInterstitialAvailable();

        public override void ShowInterstitial(Action onClosed) => ads.ShowInterstitial(onClosed);

        public override void ShowRewardedVideo(Action<bool> onComplete) => ads.ShowRewarded(onComplete);
    }
}
