using Slingway.Engine.Prefs;

namespace Slingway.Game.Sdk.Ads;

/// <summary>Receives the ad networks' impressions for the publisher's impression records.</summary>
public interface IAdImpressionSink
{
    void TrackImpression(IReadOnlyDictionary<string, object?> impression, string adMediation, double? revenue);
}

/// <summary>The facade's ad analytics: displays, fills and failures per ad type.</summary>
public interface IAdAnalytics
{
    void TrackDisplay(AdType type, string placement);
    void TrackFill(AdType type);
    void TrackAdFail(AdType type, string placement);
    void TrackNoTablet();
}

/// <summary>Sends an analytics event with its parameters.</summary>
public interface IAnalyticsEvents
{
    void SendEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>What the ad providers take from around them; each piece may be missing.</summary>
public sealed class AdProviderHooks
{
    /// <summary>A configuration value, remote first, then local (the facade's <c>GetParameter</c>).</summary>
    public Func<string, string> Parameter { get; init; } = static _ => string.Empty;

    public IAdImpressionSink? Impressions { get; init; }

    public IAnalyticsEvents? Events { get; init; }

    /// <summary>Where the rewarded counters "ostrel_showed_video" and "ostrel_canceled_video" are kept.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The longest wait between load retries, in seconds; the schedule grows up to it and stays there.</summary>
    public double MaxRetryDelaySeconds { get; init; } = 30;
}

/// <summary>The waits between load retries of the providers.</summary>
public static class RetrySchedule
{
    /// <summary>The mediation provider's wait before retry <paramref name="failCount"/>: 0, 2, 4, 6 s ... up to the cap.</summary>
    public static double Linear(int failCount, double cap) => Math.Min(2.0 * Math.Max(0, failCount), Math.Max(0, cap));

    /// <summary>The next doubling wait after <paramref name="current"/> (0.5, 1, 2, 4 s ...), up to the cap.</summary>
    public static double Doubled(double current, double cap) => Math.Min(current * 2, Math.Max(current, cap));
}
