/*
 * Builds the advert layer once and hands its parts to a HouseAds component on the layer's root
 * node, which is returned to the caller. Build lays a strip along the bottom edge, then calls
 * Overlay twice, for an interstitial and for a reward screen, and adds a button to the shade that
 * comes back. Nothing here shows, hides or times an advert, and no state is kept in the class.
 */
using System.Numerics;
using Piano.Ads;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>The game's own adverts: a banner strip at the bottom and two overlays, drawn above everything.</summary>
public static class AdsView
{
    public const float BannerHeight = 50f;

    public static HouseAds Build(Scene scene, UiKit ui)
    {
        var width = scene.Screen.Width;
        var root = scene.CreateNode("AdsLayer");

        // The strip is 56 high and starts 6 below the screen's bottom edge, so BannerHeight, 50,
        // is what shows; the 24 of extra width puts 12 beyond either side.
        var banner = ui.Panel("AdBanner", root, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(width + 24f, BannerHeight + 6f), new Color(0.95f, 0.93f, 0.86f), new Vector2(0.5f, 0f));
        banner.GetComponent<UiRect>()!.StretchWith(new Vector2(1f, 0f), new Vector2(24f, BannerHeight + 6f));
        // The offset of 3 centres the text in the visible part: the panel's middle is 28 - 6 = 22
        // above the screen edge, and 22 + 3 = 25.
        var text = ui.Label("AdBannerText", banner, "Velto Piano Pro · all 128 instruments, no adverts · coming soon", new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(width - 80f, 30f), 20f, new Color(0.2f, 0.2f, 0.25f));
        // Measured from the banner, not the screen: (width + 24) - 104 is the width - 80 given
        // above.
        text.GetComponent<UiRect>()!.StretchWith(new Vector2(1f, 0f), new Vector2(-104f, 30f));

        var (interstitial, interstitialText) = Overlay(scene, ui, root, "AdInterstitial", "A word from Velto Piano", "Practise ten minutes a day and your hands will thank you.");
        var close = ui.Button("AdInterstitialCloseButton", interstitial, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(180f, 50f), Palette.Accent);
        var (rewarded, rewardedText) = Overlay(scene, ui, root, "AdRewarded", "Reward video", "Stay until the end to earn your reward.");
        var skip = ui.Button("AdRewardedSkipButton", rewarded, "Skip", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(180f, 50f));

        return root.AddComponent<HouseAds>(ads =>
        {
            ads.Banner = banner;
            ads.Interstitial = interstitial;
            ads.InterstitialClose = close;
            ads.InterstitialCountdown = interstitialText;
            ads.Rewarded = rewarded;
            ads.RewardedSkip = skip;
            ads.RewardedCountdown = rewardedText;
        });
    }

    /// <summary>
    /// Returns the shade, not the card inside it, so switching that node takes card and labels
    /// along, and Build's buttons are placed from the shade's bottom edge.
    /// </summary>
    private static (SceneNode Card, UiText Countdown) Overlay(Scene scene, UiKit ui, SceneNode root, string name, string title, string line)
    {
        // A full-screen shade under the card keeps the piano from being played through it.
        var shade = ui.Rect(name, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(scene.Screen.Width, scene.Screen.Height), hitTarget: true);
        shade.GetComponent<UiRect>()!.StretchWith(Vector2.One);
        shade.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.6f);
        var card = ui.Panel(name + "Card", shade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 320f), new Color(0.97f, 0.96f, 0.92f));
        card.GetComponent<UiRect>()!.FitWithin(Vector2.One, new Vector2(40f, 40f));
        ui.Label(name + "Title", card, title, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(500f, 44f), 32f, new Color(0.15f, 0.15f, 0.2f));
        ui.Label(name + "Line", card, line, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(500f, 40f), 20f, new Color(0.3f, 0.3f, 0.35f));
        var countdown = ui.Label(name + "Countdown", card, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(500f, 30f), 18f, new Color(0.45f, 0.45f, 0.5f));
        return (shade, countdown);
    }
}
