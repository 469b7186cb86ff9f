namespace Slingway.Game.Sdk.Ads;

/// <summary>The unit kinds an ad network serves.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}

/// <summary>What an ad network reports back.</summary>
public enum AdNetworkEventKind
{
    Initialized,
    Loaded,
    LoadFailed,
    Expired,
    Shown,
    /// <summary>A rewarded video earned its reward.</summary>
    Rewarded,
    /// <summary>A full-screen ad was closed (dismissed).</summary>
    Closed,
    /// <summary>A full-screen ad could not play, or stopped after it was displayed.</summary>
    PlayFailed,
    Clicked,
    Impression,
}

/// <summary>One report of the network. <see cref="Impression"/> holds the raw impression fields of an impression.</summary>
public sealed record AdNetworkEvent(AdNetworkEventKind Kind, AdFormat Format, string Unit, string? Error = null)
{
    public IReadOnlyDictionary<string, object?>? Impression { get; init; }
    public double? Revenue { get; init; }
    public string NetworkName { get; init; } = string.Empty;
}

/// <summary>
/// The ad-mediation SDK as the providers call it: loads, readiness, shows and consent. Every report arrives
/// through <see cref="Callback"/> on the main thread, never from inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsInitialized { get; }
    bool HasConsent { get; }

    event Action<AdNetworkEvent>? Callback;

    /// <summary>Starts the SDK; <see cref="AdNetworkEventKind.Initialized"/> follows.</summary>
    void Initialize(string appKey);

    void SetConsent(bool granted);

    void Request(AdFormat format, string unit);

    bool IsReady(AdFormat format, string unit);

    /// <summary>Shows a loaded full-screen ad; an unloaded one reports <see cref="AdNetworkEventKind.PlayFailed"/>.</summary>
    void Show(AdFormat format, string unit);

    /// <summary>Shows or hides a loaded banner.</summary>
    void SetBannerVisible(string unit, bool visible);

    void DestroyBanner(string unit);
}
