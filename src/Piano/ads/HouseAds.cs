/*
 * Implements AdService with overlay nodes of the scene, timed by the real-time clock. Calls arrive
 * through the nested Adapter, which forwards them to the private methods here; those activate a
 * node, set a deadline and keep the caller's callback. OnFrame compares the deadlines with the
 * clock to update countdowns, unlock the close button and complete a rewarded ad. An interstitial
 * becomes available only after Initialize and a loading delay.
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
    public SceneNode? Banner;
    public SceneNode? Interstitial;
    public UiButton? InterstitialClose;
    public UiText? InterstitialCountdown;
    public SceneNode? Rewarded;
    public UiButton? RewardedSkip;
    public UiText? RewardedCountdown;
    public float LoadSeconds = 3f;
    public float CloseDelaySeconds = 3f;
    public float RewardSeconds = 5f;

    /// <summary>
    /// Infinity keeps interstitials unavailable until Initialize sets a real time.
    /// </summary>
    private float _readyAt = float.PositiveInfinity;
    private float _closableAt;
    private float _rewardEndsAt;
    private Action? _onClosed;
    private Action<bool>? _onRewarded;

    public AdService Service { get; }

    /// <summary>
    /// Built in the constructor, so Service can be handed out before OnCreate has run.
    /// </summary>
    public HouseAds() => Service = new Adapter(this);

    protected override void OnCreate()
    {
        InterstitialClose?.OnClick.Subscribe(CloseInterstitial);
        RewardedSkip?.OnClick.Subscribe(() => FinishRewarded(false));
        Interstitial?.SetActive(false);
        Rewarded?.SetActive(false);
        Banner?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var now = Clock.RealTime;
        if (Interstitial is { ActiveSelf: true })
        {
            // Rounded up for display: 2.1 seconds left shows 3, and the button unlocks only once
            // nothing is left.
            var left = _closableAt - now;
            if (InterstitialClose is not null) InterstitialClose.Interactable = left <= 0f;
            if (InterstitialCountdown is not null)
                InterstitialCountdown.Text = left > 0f ? $"You can close this in {MathF.Ceiling(left):0}…" : "Thanks for playing!";
        }
        if (Rewarded is { ActiveSelf: true })
        {
            var left = _rewardEndsAt - now;
            if (RewardedCountdown is not null) RewardedCountdown.Text = $"Reward in {MathF.Max(0f, MathF.Ceiling(left)):0}…";
            // Finishing deactivates the overlay, so this branch does not run again on the next
            // frame.
            if (left <= 0f) FinishRewarded(true);
        }
    }

    private void Initialize(Action onInitialized)
    {
        _readyAt = Clock.RealTime + LoadSeconds;
        // Called at once, not when loading ends: the banner needs no loading, only the
        // interstitial waits for _readyAt.
        onInitialized();
    }

    private bool IsInterstitialAvailable() => Interstitial is not null && !Interstitial.ActiveSelf && Clock.RealTime >= _readyAt;

    private void ShowInterstitial(Action onClosed)
    {
        // Without an overlay the callback is not called; IsInterstitialAvailable is false in that
        // case, so ask it first. It also checks the loading time, which this method does not.
        if (Interstitial is null) return;
        _onClosed = onClosed;
        _closableAt = Clock.RealTime + CloseDelaySeconds;
        Interstitial.SetActive(true);
    }

    private void CloseInterstitial()
    {
        Interstitial?.SetActive(false);
        // Loading counts from the close, not from the show: closed at 20 s with LoadSeconds at 3,
        // the next is available from 23 s.
        _readyAt = Clock.RealTime + LoadSeconds;
        var closed = _onClosed;
        // Cleared before the call, so a second close cannot invoke it again and a callback that
        // shows another ad does not lose its new one.
        _onClosed = null;
        closed?.Invoke();
    }

    private void ShowRewarded(Action<bool> onComplete)
    {
        if (Rewarded is null)
        {
            // With no overlay to watch, the caller is told straight away that no reward was
            // earned.
            onComplete(false);
            return;
        }
        _onRewarded = onComplete;
        _rewardEndsAt = Clock.RealTime + RewardSeconds;
        Rewarded.SetActive(true);
    }

    /// <summary>
    /// Reached with true from OnFrame when the time has run out and with false from the skip
    /// button; whichever comes first takes the callback.
    /// </summary>
    private void FinishRewarded(bool watched)
    {
        Rewarded?.SetActive(false);
        var complete = _onRewarded;
        _onRewarded = null;
        complete?.Invoke(watched);
    }

    private sealed class Adapter(HouseAds ads) : AdService
    {
        public override void Initialize(Action onInitialized) => ads.Initialize(onInitialized);

        /// <summary>
        /// Position and type are ignored: the banner appears where its node lies in the scene.
        /// </summary>
        public override void ShowBanner(BannerPosition position, BannerType type) => ads.Banner?.SetActive(true);

        public override void HideBanner() => ads.Banner?.SetActive(false);

        public override bool IsInterstitialAvailable() => ads.IsInterstitialAvailable();

        public override void ShowInterstitial(Action onClosed) => ads.ShowInterstitial(onClosed);

        public override void ShowRewardedVideo(Action<bool> onComplete) => ads.ShowRewarded(onComplete);
    }
}
