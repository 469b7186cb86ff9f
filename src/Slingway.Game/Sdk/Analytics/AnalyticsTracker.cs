using Slingway.Game.Sdk.Ads;
using Slingway.Engine;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// Ad analytics of the SDK: displays (with the lifetime display counter and its milestones), fills and failures.
/// Banners are never tracked.
/// </summary>
public sealed class AnalyticsTracker : IAdAnalytics
{
    public const string DisplayedAdsCountKey = "hc_displayed_ads_count";

    /// <summary>Display counts that send "ads_" + count.</summary>
    public static readonly IReadOnlySet<int> trackedNumbers = new HashSet<int> { 5, 10, 25, 50, 75, 100, 200 };

    /// <summary>The tracker of this run, made on first use.</summary>
    public static AnalyticsTracker Instance => Registry.GetOrCreate(() => new AnalyticsTracker());

    private UserDataInt? displayed;

    /// <summary>Display metrics: pixels and dots per inch in x and y; null when they cannot be read.</summary>
    public Func<(float Width, float Height, float XDpi, float YDpi)?> DisplayMetrics { get; set; } = EngineDisplayMetrics;

    public int DisplayedAdsCount => Displayed.Value;

    /// <summary>"ad" (and "ad_video" for a rewarded video); every display counts, and a milestone count sends "ads_" + count.</summary>
    public void TrackDisplay(AdType adType, string? placement)
    {
        if (adType == AdType.banner) return;
        placement ??= string.Empty;
        EventSender.Track("ad", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement });
        if (adType == AdType.rewarded)
            EventSender.Track("ad_video", new Dictionary<string, object?> { ["ad_location"] = placement });
        int count = Displayed.Value + 1;
        Displayed.Value = count;
        if (trackedNumbers.Contains(count))
            EventSender.Track("ads_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>"ad_fill": a rewarded video loaded, or one was cancelled.</summary>
    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner) return;
        EventSender.Track("ad_fill", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType) });
    }

    /// <summary>"ad_fail": a request failed.</summary>
    public void TrackAdFail(AdType adType, string? placement)
    {
        if (adType == AdType.banner) return;
        EventSender.Track("ad_fail", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement ?? string.Empty });
    }

    /// <summary>"no_tablet", once ever, when the device is not a tablet.</summary>
    public void TrackNoTablet()
    {
        if (!IsTablet()) AnalyticsBridge.LogEventOnce("no_tablet");
    }

    /// <summary>A diagonal of 7 inches or more; unreadable metrics count as not a tablet.</summary>
    public bool IsTablet()
    {
        if (DisplayMetrics() is not { } m || !(m.XDpi > 0) || !(m.YDpi > 0) || !(m.Width > 0) || !(m.Height > 0)) return false;
        double w = m.Width / m.XDpi, h = m.Height / m.YDpi;
        return Math.Sqrt(h * h + w * w) >= 7.0;
    }

    private UserDataInt Displayed => displayed ??= new UserDataInt(DisplayedAdsCountKey, 0);

    private static string TypeName(AdType type) => type switch
    {
        AdType.interstitial => "interstitial",
        AdType.rewarded => "rewarded",
        _ => "banner",
    };

    private static (float, float, float, float)? EngineDisplayMetrics()
    {
        if (Registry.Get<GameEngine>() is not { } engine) return null;
        var screen = engine.Screen;
        return (screen.Width, screen.Height, screen.Dpi, screen.Dpi);
    }
}
