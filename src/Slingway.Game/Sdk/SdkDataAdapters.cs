/*
 * Connects the interfaces the facade is set up with to the providers, tracker and bridge of the
 * analytics side. Attribution and campaign tracking are handed out as factories, and their
 * adapters keep the provider found when the factory ran. The other adapters are created once with
 * the class, hold no state and reach their target on each call, so creating them touches no
 * tracker.
 */
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Sdk;

/// <summary>
/// The facade's view of the analytics side: the attribution and campaign-tracker stand-ins, the ad analytics, the
/// analytics bridge and the impression records, each looked up when used.
/// </summary>
public static class SdkDataAdapters
{
    /// <summary>
    /// The engine is captured here but used only if the factory runs while no provider is current;
    /// otherwise the existing provider is wrapped.
    /// </summary>
    public static Func<IAttributionProvider> Attribution(GameEngine engine) =>
        () => new AttributionAdapter(AttributionProvider.Current ?? AttributionProvider.Create(engine));

    /// <summary>
    /// One delegate serves the whole run, yet each call to it looks up the tracker again and
    /// returns a new adapter.
    /// </summary>
    public static Func<ICampaignTracker> CampaignTracker { get; } =
        static () => new CampaignTrackerAdapter(CampaignTrackerProvider.Current ?? CampaignTrackerProvider.Create());

    public static IAdAnalytics Analytics { get; } = new AnalyticsTrackerAdapter();

    public static IAnalyticsEvents Events { get; } = new BridgeEvents();

    public static IAnalyticsConsent Consent { get; } = new BridgeConsent();

    public static IAdImpressionSink Impressions { get; } = new ImpressionRecords();

    private sealed class AttributionAdapter : IAttributionProvider
    {
        private readonly AttributionProvider provider;

        public AttributionAdapter(AttributionProvider provider) => this.provider = provider;

        public bool HasConversionData => provider.HasConversionData;

        /// <summary>
        /// Handlers go onto the provider itself, so they outlive this adapter and can be removed
        /// through another adapter over the same provider.
        /// </summary>
        public event Action? ReceivedConversionData
        {
            add => provider.ReceivedConversionData += value;
            remove => provider.ReceivedConversionData -= value;
        }

        public void SetConsent(bool hasConsent) => provider.SetConsent(hasConsent);

        public void ChangeConsent(bool hasConsent) => provider.ChangeConsent(hasConsent);

        public void Initialize(string appId, string devKey) => provider.Initialize(appId, devKey);
    }

    private sealed class CampaignTrackerAdapter(CampaignTrackerProvider tracker) : ICampaignTracker
    {
        public void SetConsent(bool hasConsent) => tracker.SetConsent(hasConsent);

        public void Initialize(string apiKey) => tracker.Initialize(apiKey);
    }

    private sealed class AnalyticsTrackerAdapter : IAdAnalytics
    {
        public void TrackDisplay(AdType type, string placement) => AnalyticsTracker.Instance.TrackDisplay(type, placement);

        public void TrackFill(AdType type) => AnalyticsTracker.Instance.TrackFill(type);

        public void TrackAdFail(AdType type, string placement) => AnalyticsTracker.Instance.TrackAdFail(type, placement);

        public void TrackNoTablet() => AnalyticsTracker.Instance.TrackNoTablet();
    }

    private sealed class BridgeEvents : IAnalyticsEvents
    {
        public void SendEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => AnalyticsBridge.LogEvent(name, parameters);
    }

    private sealed class BridgeConsent : IAnalyticsConsent
    {
        public void SetConsent(bool granted) => AnalyticsBridge.SetConsent(granted);

        // The desktop has no crash reporting service; the switch is only noted.
        public void SetCrashCollectionEnabled(bool enabled) => Log.InfoFormat("Crash collection {0}.", enabled ? "on" : "off");
    }

    /// <summary>
    /// An impression that arrives while no tracker is current is dropped here without a log entry
    /// or an exception. SdkDataServices.Install sets the tracker up, so it must run before the
    /// first impression that has to be recorded.
    /// </summary>
    private sealed class ImpressionRecords : IAdImpressionSink
    {
        public void TrackImpression(IReadOnlyDictionary<string, object?> impression, string adMediation, double? revenue) =>
            AdImpressionTracker.Current?.TrackImpression(impression, adMediation, revenue);
    }
}
