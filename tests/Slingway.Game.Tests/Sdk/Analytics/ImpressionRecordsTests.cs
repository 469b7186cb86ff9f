/*
 * Follows ad impressions from the tracker into the preference store and the analytics recorder.
 * Each call can queue a JSON record and add to a lifetime revenue that triggers milestone events.
 * Both live in the store, so a test simulates a restart by replacing the host and tracker over the
 * same preferences. The remaining tests cover consent for the attribution id, taking over the
 * older queue format, saving before return, and the upload addresses.
 */
using System.Globalization;
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk.Analytics;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Sdk.Analytics;

/// <summary>The records and milestones; no frame is stepped, so nothing is uploaded.</summary>
public sealed class ImpressionRecordsTests : RegistryTestBase
{
    private readonly AnalyticsRecorder recorder;
    /// <summary>
    /// Not readonly, because Relaunch swaps in a new host; Dispose releases whichever one is
    /// current.
    /// </summary>
    private HeadlessHost host;
    private readonly LogLines log;

    public ImpressionRecordsTests()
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

    /// <summary>A later launch over the same preferences.</summary>
    private AdImpressionTracker Relaunch()
    {
        host.Dispose();
        // Without removing the registered tracker, the old instance with its in-memory state could
        // remain in the registry. The store and the recorder stay, so saved data carries over and
        // events of both launches collect in one list.
        Registry.Remove<AdImpressionTracker>();
        host = new HeadlessHost();
        host.Engine.MakeCurrent();
        return Tracker();
    }

    /// <summary>
    /// Installs over the host of the moment, so after a relaunch it uses the new engine.
    /// </summary>
    private AdImpressionTracker Tracker() => AdImpressionTracker.Install(host.Engine, Store, new ImpressionSettings { AppId = "com.slingway.game" });

    [Fact]
    public void RevenueJumpingPastThreeFloors_SendsEachOnce_InOrder_AndAFloorReachedExactlyIsNotPassed()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var tracker = Tracker();
            // Revenue of exactly 0.1 sends nothing, as a floor has to be exceeded. Adding 0.25
            // gives 0.35, which passes 0.1, 0.2 and 0.3 in a single call.
            tracker.TrackImpression(new Dictionary<string, object?>(), "MP", 0.1);
            Assert.Empty(recorder.EventNames);
            tracker.TrackImpression(new Dictionary<string, object?>(), "MP", 0.25);
            Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3"], recorder.EventNames);
            // The total is stored with a point even under the German culture. A comma here could
            // be misread by a launch running under another culture.
            Assert.Equal("0.35", Store.GetString(AdImpressionTracker.LifetimeRevenueKey));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        // A later launch starts at the first floor again; the once-events keep the milestones from repeating.
        var next = Relaunch();
        Assert.Equal(0.35, next.LifetimeRevenue, 9);
        // 0.35 plus 0.7 is 1.05, which newly passes 0.4, 0.5 and 1.
        next.TrackImpression(new Dictionary<string, object?>(), "MP", 0.7);
        Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3", "ad_revenue_over_0_4", "ad_revenue_over_0_5", "ad_revenue_over_1"],
            recorder.EventNames);
    }

    [Fact]
    public void ARecordCarriesTheAppFields_OverwritingTheNetworks_AndSurvivesARestart()
    {
        var tracker = Tracker();
        // A fixed clock makes the timestamp predictable; the record carries it as a string of Unix
        // seconds.
        tracker.Now = () => DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
        // The app_id given here must lose to the configured one, while revenue and precision pass
        // through unchanged.
        tracker.TrackImpression(new Dictionary<string, object?> { ["app_id"] = "spoofed", ["revenue"] = 0.02, ["precision"] = "exact" }, "MP");
        // Null data queues nothing, which is why Single below finds exactly one record after the
        // restart.
        tracker.TrackImpression(null, "MP");

        var restarted = Relaunch();
        var record = JsonDocument.Parse(restarted.QueuedRecords().Single()).RootElement;
        Assert.Equal("com.slingway.game", record.GetProperty("app_id").GetString());
        Assert.Equal("MP", record.GetProperty("ad_mediation").GetString());
        Assert.Equal("v1", record.GetProperty("server_version").GetString());
        Assert.Equal("1700000000", record.GetProperty("event_timestamp").GetString());
        Assert.Equal(0.02, record.GetProperty("revenue").GetDouble());
        Assert.Equal("exact", record.GetProperty("precision").GetString());
    }

    [Theory]
    [InlineData(ConsentStatus.Granted, true)]
    [InlineData(ConsentStatus.Unknown, false)]
    [InlineData(ConsentStatus.Denied, false)]
    public void TheAttributionId_GoesOutOnlyWithAnalyticsConsent(ConsentStatus analytics, bool sent)
    {
        var consent = new FixedConsent();
        consent.Statuses[ConsentType.Analytics] = analytics;
        // The consent service is in place before the impression is tracked, as the status decides
        // what goes into that record.
        FrameworkCore.SetService<IConsentService>(consent);
        var attribution = AttributionProvider.Create(host.Engine);
        attribution.Initialize("app", "dev");

        Tracker().TrackImpression(new Dictionary<string, object?>(), "MP");

        var id = JsonDocument.Parse(AdImpressionTracker.Current!.QueuedRecords().Single()).RootElement.GetProperty("attribution_id").GetString();
        // Without consent the field is still present but empty, so GetProperty works in all three
        // cases.
        Assert.Equal(sent ? attribution.DeviceId : "", id);
        // Shows that the device id has a value of its own; otherwise an empty id would prove
        // nothing about consent.
        Assert.NotEqual("", attribution.DeviceId);
    }

    [Fact]
    public void AQueueStoredAsOneArray_IsTakenOver_AndABrokenOneIsLoggedAndDropped()
    {
        // The older format keeps the whole queue as one JSON array under a single key. Installing
        // the tracker splits it into separate records in the same order and deletes the key, so
        // the next launch does not import them again.
        Store.SetString(AdImpressionTracker.LegacyQueueKey, """[{"seq":1},{"seq":2}]""");
        var tracker = Tracker();
        Assert.Equal(2, tracker.QueuedCount);
        Assert.Contains("\"seq\":2", tracker.QueuedRecords()[1]);
        Assert.False(Store.HasKey(AdImpressionTracker.LegacyQueueKey));

        // Broken text costs only itself: the two records taken over before are still queued after
        // the relaunch, and the failure is logged as an error.
        Store.SetString(AdImpressionTracker.LegacyQueueKey, "{not a list");
        var again = Relaunch();
        Assert.Equal(2, again.QueuedCount);
        Assert.Contains("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list", log.Of(Severity.Error));
    }

    [Fact]
    public void EachRecordIsSavedBeforeTrackingReturns()
    {
        // Wraps the store so that the test sees the state at the moment of saving, not merely the
        // final one.
        var saving = new SavesWatcher(Store);
        var tracker = AdImpressionTracker.Install(host.Engine, saving, new ImpressionSettings { AppId = "com.slingway.game" });
        for (int i = 1; i <= 3; i++)
        {
            tracker.TrackImpression(new Dictionary<string, object?> { ["n"] = i }, "MP");
            // A kill right now must find the record and the queue's end in what was saved.
            Assert.Equal(i, saving.TailAtLastSave);
        }
    }

    /// <summary>Remembers the queue's end as it stood at each save.</summary>
    private sealed class SavesWatcher(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// Stays -1 until the first save, so a tracker that never saves cannot match the expected
        /// 1.
        /// </summary>
        public int TailAtLastSave { get; private set; } = -1;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();

        public void Save()
        {
            // Read before the inner save runs, so it is the value that this save writes out. A
            // save made before the tail moved on would leave it one behind.
            lock (this) TailAtLastSave = inner.GetInt(AdImpressionTracker.TailKey, 0);
            inner.Save();
        }
    }

    [Fact]
    public void TheUploadAddressIsHttpsByDefault_AndEndsInTheVersion()
    {
        var settings = new ImpressionSettings();
        // True selects the primary path and false the secondary one; both end in the version.
        Assert.Equal("https", settings.Endpoint(true).Scheme);
        Assert.EndsWith("/send-data/v1", settings.Endpoint(true).AbsoluteUri);
        Assert.EndsWith("/send-data-secondary/v1", settings.Endpoint(false).AbsoluteUri);
        // Plain http is kept for this loopback address, which allows a local server, while an ftp
        // address falls back to an https one.
        Assert.Equal("http://127.0.0.1:5080/send-data/v1", (settings with { BaseAddress = "http://127.0.0.1:5080" }).Endpoint(true).AbsoluteUri);
        Assert.Equal("https", (settings with { BaseAddress = "ftp://x" }).Endpoint(true).Scheme);
    }
}
