/*
 * Puts the simulated network's ads on screen through the Ostrel facade, one picture per ad format.
 * Each entry of All carries a delegate that starts the Show coroutine for its format. Show applies
 * the picture settings, waits for an ads provider, then requests the ad and ends without waiting
 * for it to close.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Game.DevFlow;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Game.Sdk.Ads;

/// <summary>The simulated network's ads as the player sees them, for the gallery and the window tests.</summary>
public static class AdsPictures
{
    public const string PicturePlacement = "picture";

    /// <summary>Pictures wait for a close button a person would press; the clip is long enough to catch it mid-way.</summary>
    public static readonly AdNetworkSettings PictureNetwork = AdNetworkSettings.Reliable with
    {
        AutoCloseSeconds = -1,
        InterstitialCountdownSeconds = 1,
        RewardedClipSeconds = 8,
    };

    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("ad-interstitial", "An interstitial of the simulated ad network: the advertiser's card, its close button once the countdown ran out.",
            e => Show(e, AdFormat.Interstitial)) { Frames = 200, NeedsAds = true },
        new("ad-rewarded", "A rewarded video of the simulated ad network half-way through its clip, with its progress bar.",
            e => Show(e, AdFormat.Rewarded)) { Frames = 240, NeedsAds = true },
        new("ad-banner", "The network's 320x50 banner strip at the bottom centre over the level.",
            e => Show(e, AdFormat.Banner)) { Frames = 200, NeedsAds = true },
    ];

    private static IEnumerator Show(GameEngine engine, AdFormat format)
    {
        // Applied before any ad is requested, so the ad runs with the picture timings. Without a
        // simulated network in the engine this step is skipped and the rest still runs.
        if (engine.GetSystem<SimulatedAdNetwork>() is { } network) network.Settings = PictureNetwork;
        while (Ostrel.AdsProvider is null) yield return null;
        switch (format)
        {
            // Readiness is polled once per resume of the coroutine, with the same placement that
            // is then shown.
            case AdFormat.Interstitial:
                while (!Ostrel.IsInterstitialReady(PicturePlacement)) yield return null;
                Ostrel.ShowInterstitial(PicturePlacement);
                break;
            case AdFormat.Rewarded:
                while (!Ostrel.IsRewardedReady(PicturePlacement)) yield return null;
                Ostrel.ShowRewarded(PicturePlacement);
                break;
            // Takes the banner, which is requested without a readiness wait or a placement.
            default:
                Ostrel.ShowBanner();
                break;
        }
    }
}
