namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The trackers' keys and ids. The repository holds placeholders; a build or a person overrides them from outside
/// (environment variables). They are passed to the services and never logged: <see cref="ToString"/> hides them.
/// </summary>
public sealed record TrackerKeys
{
    public const string Placeholder = "placeholder";
    public const string AttributionAppIdVariable = "SLINGWAY_ATTRIBUTION_APP_ID";
    public const string AttributionDevKeyVariable = "SLINGWAY_ATTRIBUTION_DEV_KEY";
    public const string CampaignTrackerKeyVariable = "SLINGWAY_CAMPAIGN_TRACKER_KEY";

    public string AttributionAppId { get; init; } = Placeholder;
    public string AttributionDevKey { get; init; } = Placeholder;
    public string CampaignTrackerApiKey { get; init; } = Placeholder;

    public static TrackerKeys FromEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var keys = new TrackerKeys();
        return keys with
        {
            AttributionAppId = Pick(environment(AttributionAppIdVariable), keys.AttributionAppId),
            AttributionDevKey = Pick(environment(AttributionDevKeyVariable), keys.AttributionDevKey),
            CampaignTrackerApiKey = Pick(environment(CampaignTrackerKeyVariable), keys.CampaignTrackerApiKey),
        };
    }

    public override string ToString() => "TrackerKeys { (hidden) }";

    private static string Pick(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
