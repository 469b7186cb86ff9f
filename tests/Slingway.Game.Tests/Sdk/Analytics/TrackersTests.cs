/*
 * Tests how the attribution and campaign trackers learn where a player came from, and what they
 * store and report. Both write the ad source under the same preference key, which is how a deep
 * link can tell that a source is already known. Conversion data is supplied as JSON text or
 * withheld, the headless host runs the time forward, and results are read from the store, the
 * recorder and the captured log.
 */
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk.Analytics;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Analytics;

public sealed class TrackersTests : RegistryTestBase
{
    private readonly AnalyticsRecorder recorder;
    private readonly HeadlessHost host;
    private readonly LogLines log;

    public TrackersTests()
    {
        recorder = Recording.Install();
        host = new();
        log = LogLines.Capture();
        host.Engine.MakeCurrent();
        UserDataManager.Create(Store);
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Attribution_StartsWithAppIdAndDevKey_NeverLogsThem_AndReportsNonOrganicData()
    {
        var attribution = AttributionProvider.Create(host.Engine);
        // Set before Initialize so that it is there when the simulated answer is due.
        attribution.StandInConversionData = """{"af_status":"Non-organic","media_source":"sim_network","campaign":"spring"}""";
        int received = 0;
        attribution.ReceivedConversionData += () => received++;
        attribution.Initialize("id-123", "secret-dev-key");
        host.RunSeconds(1);

        Assert.Equal(("id-123", "secret-dev-key"), attribution.StartedWith);
        Assert.Equal(1, received);
        Assert.Equal("sim_network", Store.GetString(AttributionProvider.AdSourceKey));
        // Entries also holds other kinds, so the filter leaves just the user properties:
        // media_source goes out as ad_network and campaign under its own name.
        Assert.Equal([("ad_network", "sim_network"), ("campaign", "spring")],
            recorder.Entries.Where(e => e.Kind == AnalyticsEntryKind.Property).Select(e => (e.Name, e.Value!)));
        // Searches lines of all severities for parts of both values, so a partly printed key would
        // be found as well.
        Assert.DoesNotContain(log.All, l => l.Contains("secret") || l.Contains("id-123"));
    }

    [Fact]
    public void WithoutConversionData_TheTimeOutAfterTenRealSecondsReportsUnknownOnce()
    {
        var attribution = AttributionProvider.Create(host.Engine);
        // Null means that no answer comes, which leaves the time-out as the only way to a result.
        attribution.StandInConversionData = null;
        int received = 0;
        attribution.ReceivedConversionData += () => received++;
        attribution.Initialize("app", "dev");
        // At 9.5 seconds nothing is decided yet; one more second crosses the limit of ten and
        // reports "unknown".
        host.RunSeconds(9.5);
        Assert.False(attribution.HasConversionData);
        host.RunSeconds(1);
        // An answer after the time-out is ignored: the event count stays at 1 and no second
        // ad_network property is sent.
        attribution.OnConversionDataSuccess("""{"af_status":"Organic"}""");

        Assert.Equal(1, received);
        Assert.Equal([("ad_network", "unknown")], recorder.Entries.Where(e => e.Kind == AnalyticsEntryKind.Property).Select(e => (e.Name, e.Value!)));
    }

    [Fact]
    public void TheCampaignTracker_CountsSessions_AndTakesADeepLinkOnlyWithoutAStoredSource()
    {
        var tracker = CampaignTrackerProvider.Create();
        tracker.SetConsent(true);
        tracker.Initialize("key");
        // The store holds no source yet, so the link is taken: source and campaign id are saved
        // and one delay event carries the session number.
        tracker.OnDeferredDeepLink("sim_network", "c-7", 2.5f);
        Assert.Equal(1, tracker.SessionNumber);
        var e = Assert.Single(recorder.Events);
        Assert.Equal("CampaignDeeplinkDelay", e.Name);
        Assert.Equal(new Dictionary<string, object?> { ["delay"] = 2.5f, ["session_number"] = 1 }, e.Parameters);
        Assert.Equal(("sim_network", "c-7"), (Store.GetString(AttributionProvider.AdSourceKey), Store.GetString(CampaignTrackerProvider.CampaignIdKey)));

        // A source is now stored, so this link changes nothing and sends no event; its missing
        // campaign id does not matter.
        tracker.OnDeferredDeepLink("other", null, 3f);
        Assert.Single(recorder.Events);
        Assert.Equal("sim_network", Store.GetString(AttributionProvider.AdSourceKey));
    }
}
