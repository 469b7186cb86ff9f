using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// Ad-impression records: completed with the app's fields, queued in the preferences (saved to disk with each
/// record) and uploaded in order, one at a time, to the impression server. A record leaves the queue only once the
/// server took it; a 4xx answer parks it (kept apart under its own key and reported, not retried); anything else
/// retries the same record after a wait that grows with the failures up to a cap, counted in game time. A record
/// can be sent again only when the game died between the server's answer and the next save: at least once, never
/// lost. Record contents are never logged: they carry device ids.
/// </summary>
public sealed class AdImpressionTracker : EngineSystem
{
    public const string ServerVersion = "v1";
    public const string LegacyQueueKey = "MP_IMP_LIST";
    public const string RecordKeyPrefix = "MP_IMP_";
    public const string HeadKey = "MP_IMP_HEAD";
    public const string TailKey = "MP_IMP_TAIL";
    public const string ParkedKeyPrefix = "MP_IMP_PARKED_";
    public const string ParkedListKey = "MP_IMP_PARKED";
    public const string LifetimeRevenueKey = "HC_LIFETIME_REVENUE";

    public static readonly IReadOnlyList<double> revenueFloors = [0.1, 0.2, 0.3, 0.4, 0.5, 1.0, 2.0];

    private readonly IPreferenceStore store;
    private readonly HttpClient client;
    private readonly ConcurrentQueue<Answer> answers = new();
    private readonly List<int> parked = new();
    private int head;
    private int tail;
    private bool initialized;
    private bool impressionSending;
    private bool inFlight;
    private float failCount;
    private double retryAt = double.NegativeInfinity;
    private int actualFloor;
    private double lifetimeRevenue;

    public AdImpressionTracker(IPreferenceStore store, ImpressionSettings? settings = null, HttpMessageHandler? handler = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        Settings = settings ?? new ImpressionSettings();
        client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The tracker the ad providers report to; null until the SDK installed one.</summary>
    public static AdImpressionTracker? Current => Registry.Get<AdImpressionTracker>();

    /// <summary>Adds a tracker to <paramref name="engine"/>, registers it and loads the stored queue.</summary>
    public static AdImpressionTracker Install(GameEngine engine, IPreferenceStore store, ImpressionSettings? settings = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tracker = new AdImpressionTracker(store, settings, handler);
        engine.AddSystem(tracker);
        Registry.Set(tracker);
        tracker.Initialize();
        return tracker;
    }

    public ImpressionSettings Settings { get; }

    /// <summary>The device id of the attribution service; empty without Analytics consent.</summary>
    public Func<string> AttributionId { get; set; } = () => AttributionProvider.ConsentedDeviceId;

    /// <summary>The wall clock for the records' timestamps.</summary>
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    public int QueuedCount => tail - head;

    public int ParkedCount => parked.Count;

    public bool IsSending => impressionSending;

    public float FailCount => failCount;

    public double LifetimeRevenue => lifetimeRevenue;

    /// <summary>Records the server took (answered 200), this run.</summary>
    public int SentCount { get; private set; }

    /// <summary>The records waiting, oldest first (for tools and tests).</summary>
    public IReadOnlyList<string> QueuedRecords()
    {
        var list = new List<string>(QueuedCount);
        for (int i = head; i < tail; i++) list.Add(store.GetString(RecordKey(i)));
        return list;
    }

    public IReadOnlyList<string> ParkedRecords() => parked.Select(i => store.GetString(ParkedKey(i))).ToList();

    /// <summary>Reads the lifetime revenue and the stored queue, then starts uploading. Runs once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        lifetimeRevenue = double.TryParse(store.GetString(LifetimeRevenueKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var r) && double.IsFinite(r) ? r : 0;
        head = store.GetInt(HeadKey, 0);
        tail = Math.Max(head, store.GetInt(TailKey, 0));
        foreach (var part in store.GetString(ParkedListKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) parked.Add(n);
        AdoptLegacyQueue();
        StartUpload();
    }

    /// <summary>
    /// Completes <paramref name="impression"/> into a record, queues and saves it, passes the revenue milestones
    /// and starts the upload. A missing dictionary is ignored.
    /// </summary>
    public void TrackImpression(IReadOnlyDictionary<string, object?>? impression, string? adMediation, double? revenue = null)
    {
        if (impression is null) return;
        if (!initialized) Initialize();
        if (revenue is { } add && double.IsFinite(add)) lifetimeRevenue += add;
        while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor])
        {
            var floor = revenueFloors[actualFloor++];
            AnalyticsBridge.LogEventOnce("ad_revenue_over_" + floor.ToString("0.##", CultureInfo.InvariantCulture).Replace('.', '_'));
        }
        store.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));

        var record = new JsonObject();
        foreach (var (key, value) in impression)
            if (key is not null) record[key] = ToNode(value);
        record["ad_mediation"] = adMediation ?? string.Empty;
        record["app_id"] = Settings.AppId;
        record["attribution_id"] = AttributionId() ?? string.Empty;
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = Now().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

        store.SetString(RecordKey(tail), record.ToJsonString());
        tail++;
        store.SetInt(TailKey, tail);
        store.Save();
        StartUpload();
    }

    protected override void FrameStart()
    {
        while (answers.TryDequeue(out var answer)) OnAnswer(answer);
        if (impressionSending && !inFlight && Engine.Time.TimeAsDouble >= retryAt) SendFirst();
    }

    protected override void Shutdown() => client.Dispose();

    private void StartUpload()
    {
        if (impressionSending) return;
        if (QueuedCount == 0) return;
        impressionSending = true;
        retryAt = double.NegativeInfinity;
    }

    private void SendFirst()
    {
        if (QueuedCount == 0)
        {
            impressionSending = false;
            return;
        }
        int index = head;
        byte[] body;
        try
        {
            var record = JsonNode.Parse(store.GetString(RecordKey(index))) as JsonObject ?? throw new JsonException("not an object");
            record["request_timestamp"] = Now().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            body = Encoding.UTF8.GetBytes(record.ToJsonString());
            bool main = string.Equals(record["ad_mediation"]?.GetValueKind() == JsonValueKind.String ? record["ad_mediation"]!.GetValue<string>() : null,
                Settings.MediationProviderName, StringComparison.Ordinal);
            inFlight = true;
            var endpoint = Settings.Endpoint(main);
            _ = Task.Run(() => PostAsync(index, endpoint, body));
        }
        catch (JsonException)
        {
            // A record that no longer reads cannot be sent; it is set aside like a rejected one, not dropped.
            Log.Error("AdImpressionTracker :: record " + index.ToString(CultureInfo.InvariantCulture) + " is not readable JSON; parked");
            Park(index);
        }
    }

    private async Task PostAsync(int index, Uri endpoint, byte[] body)
    {
        using var timeout = new CancellationTokenSource(Settings.TimeoutMs > 0 ? Settings.TimeoutMs : 10000);
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var answer = await client.PostAsync(endpoint, content, timeout.Token).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            answers.Enqueue(new Answer(index, (int)answer.StatusCode, text, null));
        }
        catch (OperationCanceledException)
        {
            answers.Enqueue(new Answer(index, 0, string.Empty, "timed out"));
        }
        catch (HttpRequestException e)
        {
            answers.Enqueue(new Answer(index, 0, string.Empty, e.HttpRequestError.ToString()));
        }
    }

    private void OnAnswer(Answer answer)
    {
        inFlight = false;
        if (answer.Index != head) return; // the queue moved on (reset); nothing to settle
        if (answer.Status is >= 200 and < 300)
        {
            failCount = 0;
            ReadServerAnswer(answer.Body);
            Remove(answer.Index);
            SentCount++;
            return;
        }
        if (answer.Status is >= 400 and < 500)
        {
            failCount = 0;
            Log.ErrorFormat("AdImpressionTracker :: SendingImpressionData :: record {0} rejected with HTTP {1}; parked", answer.Index, answer.Status);
            Park(answer.Index);
            return;
        }
        failCount++;
        double wait = Math.Min(Settings.MaxBackoffSeconds, Math.Pow(failCount, 3));
        retryAt = Engine.Time.TimeAsDouble + wait;
        Log.WarningFormat("AdImpressionTracker :: SendingImpressionData :: {0}; retrying in {1} s", answer.Error ?? "HTTP " + answer.Status.ToString(CultureInfo.InvariantCulture),
            wait.ToString("0.##", CultureInfo.InvariantCulture));
    }

    private static void ReadServerAnswer(string body)
    {
        JsonObject? answer = null;
        try
        {
            answer = JsonNode.Parse(body) as JsonObject;
        }
        catch (JsonException)
        {
        }
        if (answer is null)
        {
            Log.Error("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response");
            return;
        }
        var status = answer["status"]?.GetValueKind() == JsonValueKind.String ? answer["status"]!.GetValue<string>() : null;
        if (status == "ok") return;
        var message = answer["message"] is { } m ? (m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : m.ToJsonString()) : string.Empty;
        Log.Error("AdImpressionTracker :: SendingImpressionData :: Server Error :: " + message);
    }

    private void Remove(int index)
    {
        store.DeleteKey(RecordKey(index));
        head = index + 1;
        store.SetInt(HeadKey, head);
        if (head == tail) ResetCounters();
        store.Save();
        if (QueuedCount == 0) impressionSending = false;
    }

    private void Park(int index)
    {
        var text = store.GetString(RecordKey(index));
        store.DeleteKey(RecordKey(index));
        store.SetString(ParkedKey(index), text);
        parked.Add(index);
        store.SetString(ParkedListKey, string.Join(',', parked.Select(p => p.ToString(CultureInfo.InvariantCulture))));
        head = index + 1;
        store.SetInt(HeadKey, head);
        store.Save();
        if (QueuedCount == 0) impressionSending = false;
    }

    // An empty queue starts numbering again, unless parked records hold numbers the next ones would reuse.
    private void ResetCounters()
    {
        if (parked.Count > 0) return;
        head = tail = 0;
        store.DeleteKey(HeadKey);
        store.DeleteKey(TailKey);
    }

    /// <summary>Moves a queue stored as one JSON array (the older form) into the record keys.</summary>
    private void AdoptLegacyQueue()
    {
        if (!store.HasKey(LegacyQueueKey)) return;
        var text = store.GetString(LegacyQueueKey);
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) throw new JsonException("not an array");
            foreach (var item in array)
            {
                if (item is not JsonObject) continue;
                store.SetString(RecordKey(tail), item.ToJsonString());
                tail++;
            }
        }
        catch (JsonException)
        {
            Log.Error("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list");
        }
        store.SetInt(TailKey, tail);
        store.DeleteKey(LegacyQueueKey);
        store.Save();
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        decimal m => JsonValue.Create(m),
        IFormattable f => JsonValue.Create(f.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    private static string RecordKey(int index) => RecordKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    private static string ParkedKey(int index) => ParkedKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    private readonly record struct Answer(int Index, int Status, string Body, string? Error);
}
