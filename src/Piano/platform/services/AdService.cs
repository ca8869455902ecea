namespace Piano.Platform;

public enum BannerPosition
{
    Bottom,
    BottomLeft,
    BottomRight,
    Top,
}

public enum BannerType
{
    Banner,
}

/// <summary>The advertising service the game talks to: a banner, paced interstitials and rewarded videos.</summary>
public abstract class AdService
{
    /// <summary>Brings the service up; <paramref name="onInitialized"/> runs once it is ready.</summary>
    public abstract void Initialize(Action onInitialized);

    public abstract void ShowBanner(BannerPosition position, BannerType type);

    public abstract void HideBanner();

    /// <summary>True only when an interstitial is loaded and can be shown now.</summary>
    public abstract bool IsInterstitialAvailable();

    /// <summary>Shows the interstitial; <paramref name="onClosed"/> runs when the player closes it.</summary>
    public abstract void ShowInterstitial(Action onClosed);

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> learns whether it was watched.</summary>
    public abstract void ShowRewardedVideo(Action<bool> onComplete);
}
