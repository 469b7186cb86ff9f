using Slingway.Framework.Privacy;
using Slingway.Game.Sdk.Ads;

namespace Slingway.Game.Sdk;

/// <summary>
/// What the facade starts with, put in the registry by the composition root (or a test) before the facade
/// starts. Every piece may be missing: no network means no ads, no attribution means ads never wait for one.
/// </summary>
public sealed class OstrelSetup
{
    public LocalConfiguration Configuration { get; init; } = new();

    /// <summary>The consent service; by default the framework's.</summary>
    public Func<IConsentService?> Consent { get; init; } = static () => Framework.Modules.Core.GetService<IConsentService>();

    /// <summary>The mediation network ("MP"), the secondary network (any other tag) and the alternative store's.</summary>
    public IAdNetwork? MediationNetwork { get; init; }
    public IAdNetwork? SecondaryNetwork { get; init; }
    public IAdNetwork? AltStoreNetwork { get; init; }

    public AdProviderHooks ProviderHooks { get; init; } = new();

    public Func<IAttributionProvider>? AttributionFactory { get; init; }
    public Func<ICampaignTracker>? CampaignTrackerFactory { get; init; }
    public IAdAnalytics? Analytics { get; init; }
    public IAnalyticsConsent? AnalyticsConsent { get; init; }
    public IAnalyticsEvents? Events { get; init; }

    /// <summary>
    /// Trackers start only once Analytics consent is Granted. Off, they start while it is still Unknown (with
    /// their consent flag off), as long as it is not Denied.
    /// </summary>
    public bool TrackersWaitForGrantedConsent { get; init; } = true;

    public AndroidUtils Store { get; init; } = new("com.slingway.game", ".alt", altServicesOnly: false);

    /// <summary>The device's country, alpha-3 (the system's region, or a setting).</summary>
    public Func<string?> DeviceRegionAlpha3 { get; init; } = static () => "USA";

    /// <summary>Starts the remote configuration (once per run) and fetches again; the transport's.</summary>
    public Action? InitializeRemoteConfig { get; init; }
    public Action? FetchRemoteConfig { get; init; }
}
