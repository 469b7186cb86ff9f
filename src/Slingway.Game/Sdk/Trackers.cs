namespace Slingway.Game.Sdk;

/// <summary>The attribution service: where the install came from.</summary>
public interface IAttributionProvider
{
    /// <summary>Conversion data arrived, failed, or timed out: the ads need not wait any longer.</summary>
    bool HasConversionData { get; }

    event Action? ReceivedConversionData;

    void SetConsent(bool hasConsent);

    void ChangeConsent(bool hasConsent);

    void Initialize(string appId, string devKey);
}

/// <summary>The second campaign tracker.</summary>
public interface ICampaignTracker
{
    void SetConsent(bool hasConsent);

    void Initialize(string apiKey);
}

/// <summary>The analytics bridge's consent and crash-collection switches.</summary>
public interface IAnalyticsConsent
{
    void SetConsent(bool granted);

    void SetCrashCollectionEnabled(bool enabled);
}

/// <summary>Which store the build is for.</summary>
public enum Storefront
{
    MainStore = 0,
    AltStore = 1,
}

/// <summary>
/// Store facts: the alternative store is detected by the package identifier's suffix; the alternative-services
/// mode (no remote configuration plug-in, no analytics calls) comes from the device or is forced by configuration.
/// </summary>
public sealed class AndroidUtils(string packageIdentifier, string altStoreSuffix, bool altServicesOnly)
{
    public string PackageIdentifier { get; } = packageIdentifier ?? string.Empty;

    public string AltStoreSuffix { get; } = altStoreSuffix ?? string.Empty;

    public Storefront GetCurrentStorefront() =>
        AltStoreSuffix.Length > 0 && PackageIdentifier.EndsWith(AltStoreSuffix, StringComparison.Ordinal) ? Storefront.AltStore : Storefront.MainStore;

    public bool IsAltServicesOnly() => altServicesOnly;
}
