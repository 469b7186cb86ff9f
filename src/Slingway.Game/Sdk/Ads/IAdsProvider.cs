namespace Slingway.Game.Sdk.Ads;

/// <summary>
/// What every ad provider does for the facade. Providers raise their events on the main thread. <c>realVideo</c>
/// tells whether the rewarded slot was served by a rewarded video (true) or by an interstitial in its place.
/// </summary>
public interface IAdsProvider
{
    event Action? AdFailEvent;
    event Action? EndOfAdEvent;
    event Action? InterstitialCachedSuccessfulEvent;
    event Action? InterstitialCachedFailEvent;
    event Action<string>? InterstitialDisplayEvent;
    event Action? InterstitialClickedEvent;
    event Action? GetInterstitialRequestEvent;
    event Action? VideoCachedSuccessfulEvent;
    event Action? VideoCachedFailEvent;
    event Action<string, bool>? VideoDisplayEvent;
    event Action<bool>? VideoSuccessEvent;
    event Action<string, bool>? VideoFailEvent;
    event Action<bool>? VideoCaneceledEvent;
    event Action<bool>? VideoClickEvent;
    event Action? GetVideoRequestEvent;
    event Action? BannerShowEvent;
    event Action? BannerHideEvent;
    event Action? BannerIsNotShownEvent;
    event Action<string>? ClickOnBannerEvent;

    void Initialize(string[] ids, bool autoInterstitialCaching);

    /// <summary>Stores the advertising consent; takes effect at initialization and, once initialized, at once.</summary>
    void SetConsent(bool hasConsent);

    void StartCachingInterstitial();

    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    void ShowBanner();

    void HideBanner();
}
