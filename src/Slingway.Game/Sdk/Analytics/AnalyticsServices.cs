using Slingway.Framework.Logging;
using Slingway.Game.Sdk.Ads;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>The facade's analytics events and consent switches, over the bridge.</summary>
public sealed class AnalyticsServices : IAnalyticsEvents, IAnalyticsConsent
{
    /// <summary>Whether crash collection was last switched on (this build has no crash-reporting service).</summary>
    public bool? CrashCollectionEnabled { get; private set; }

    public void SendEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => AnalyticsBridge.LogEvent(name, parameters);

    public void SetConsent(bool granted) => AnalyticsBridge.SetConsent(granted);

    public void SetCrashCollectionEnabled(bool enabled)
    {
        if (CrashCollectionEnabled == enabled) return;
        CrashCollectionEnabled = enabled;
        Log.InfoFormat("Crash collection {0} (no crash-reporting service in this build)", enabled ? "on" : "off");
    }
}
