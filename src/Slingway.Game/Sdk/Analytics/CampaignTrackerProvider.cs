using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The second campaign tracker: counts its sessions and, on a deferred deep link naming an ad network while no
/// install source is known yet, stores that source and reports how long the link took.
/// </summary>
public sealed class CampaignTrackerProvider : ICampaignTracker
{
    public const string SessionNumberKey = "ostrel_campaign_session_number";
    public const string CampaignIdKey = "Ostrel_campaign_id";

    public static CampaignTrackerProvider? Current => Registry.Get<CampaignTrackerProvider>();

    public static CampaignTrackerProvider Create()
    {
        var provider = new CampaignTrackerProvider();
        Registry.Set(provider);
        return provider;
    }

    public bool HasConsent { get; private set; }

    public bool IsStarted { get; private set; }

    public bool StartedWithKey { get; private set; }

    public int SessionNumber => new UserDataInt(SessionNumberKey, 0).Value;

    public void SetConsent(bool consent) => HasConsent = consent;

    /// <summary>Starts the service with its api key (never logged); runs once.</summary>
    public void Initialize(string apiKey)
    {
        if (IsStarted) return;
        IsStarted = true;
        StartedWithKey = !string.IsNullOrEmpty(apiKey);
        var sessions = new UserDataInt(SessionNumberKey, 0);
        sessions.Value++;
        Log.Info("CampaignTrackerProvider :: started");
    }

    /// <summary>A deferred deep link arrived <paramref name="delaySeconds"/> after start.</summary>
    public void OnDeferredDeepLink(string? adNetwork, string? campaignId, float delaySeconds)
    {
        if (!IsStarted) return;
        var source = new UserDataString(AttributionProvider.AdSourceKey, string.Empty);
        if (!string.IsNullOrEmpty(adNetwork) && !Core.Data.UserDataManager.Instance.Store.HasKey(AttributionProvider.AdSourceKey))
        {
            EventSender.Track("CampaignDeeplinkDelay", new Dictionary<string, object?>
            {
                ["delay"] = delaySeconds,
                ["session_number"] = SessionNumber,
            });
            source.Value = adNetwork;
            AnalyticsBridge.SetProperty("ad_network", adNetwork);
        }
        if (!string.IsNullOrEmpty(campaignId))
        {
            new UserDataString(CampaignIdKey, string.Empty).Value = campaignId;
            AnalyticsBridge.SetProperty("campaign_id", campaignId);
        }
    }
}
