/*
 * Tests the ad display counter with its milestone and the tablet check of the analytics tracker.
 * The base class supplies the preference store, the constructor installs a recorder and the user
 * data over it, and the assertions read the recorder's event names and the stored count.
 */
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Analytics;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Analytics;

public sealed class AnalyticsTrackerTests : RegistryTestBase
{
    private readonly AnalyticsRecorder recorder;

    public AnalyticsTrackerTests()
    {
        recorder = Recording.Install();
        UserDataManager.Create(Store);
    }

    [Fact]
    public void TheTwentyFifthDisplay_SendsItsMilestoneOnce_AndBannersAreNeverTracked()
    {
        // Starts one short of the milestone: the rewarded display makes 25 and sends ads_25, the
        // interstitial makes 26 and sends only "ad". The banner adds neither an event nor a count,
        // so the store ends at 26.
        Store.SetInt(AnalyticsTracker.DisplayedAdsCountKey, 24);
        var tracker = new AnalyticsTracker();
        tracker.TrackDisplay(AdType.rewarded, "multiplier");
        Assert.Equal(["ad", "ad_video", "ads_25"], recorder.EventNames);
        Assert.Equal(new Dictionary<string, object?> { ["ad_type"] = "rewarded", ["ad_location"] = "multiplier" }, recorder.Events[0].Parameters);

        tracker.TrackDisplay(AdType.interstitial, "level_end");
        tracker.TrackDisplay(AdType.banner, "bottom");
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "bottom");
        Assert.Equal(["ad", "ad_video", "ads_25", "ad"], recorder.EventNames);
        Assert.Equal(26, Store.GetInt(AnalyticsTracker.DisplayedAdsCountKey));
    }

    /// <summary>
    /// The diagonal comes from each side divided by its own density. For row one 1536/264 is 5.82
    /// and 2048/264 is 7.76, giving 9.7 inches; row two gives 2.45 by 4.36, about 5. A zero density
    /// or side counts as not a tablet.
    /// </summary>
    [Theory]
    [InlineData(1536f, 2048f, 264f, 264f, true)]   // 9.7 in
    [InlineData(1080f, 1920f, 440f, 440f, false)]  // 5 in
    [InlineData(720f, 1280f, 0f, 96f, false)]      // unreadable density
    [InlineData(672f, 0f, 96f, 96f, false)]        // unreadable size
    public void TheTabletTest_IsADiagonalOfSevenInches(float width, float height, float xdpi, float ydpi, bool tablet)
    {
        var tracker = new AnalyticsTracker { DisplayMetrics = () => (width, height, xdpi, ydpi) };
        Assert.Equal(tablet, tracker.IsTablet());
        tracker.TrackNoTablet();
        // The second call must add nothing, since no_tablet goes out at most once per tracker.
        tracker.TrackNoTablet();
        Assert.Equal(tablet ? [] : ["no_tablet"], recorder.EventNames);
    }

    [Fact]
    public void NoMetricsAtAll_CountsAsNotATablet() =>
        Assert.False(new AnalyticsTracker { DisplayMetrics = () => null }.IsTablet());
}
