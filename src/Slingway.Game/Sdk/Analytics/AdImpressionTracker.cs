using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Game.Sdk.Ads;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// Ad-impression records: completed with the app's fields, written to the preferences and flushed to disk beside
/// the uploads (every record is flushed, several at once when they come quickly, and the main thread never waits
/// for the disk), and uploaded in order, one at a time. A record leaves the queue only
/// once the server took it; a 4xx answer parks it (kept apart under its own key and reported, not retried);
/// anything else retries the same record after a wait that grows with the failures up to a cap, counted in game
/// time (it stops while the game is paused). Answers are written to the preferences on the main thread at the next
/// frame and flushed with the next flush: a game that dies in between sends those records again (at least once,
/// never lost). Record contents are never logged: they carry device ids.
/// </summary>
public sealed class AdImpressionTracker : EngineSystem, IAdImpressionSink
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
    private readonly Lock gate = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<(int Index, bool Parked)> settled = new();

    // Guarded by gate: the records not yet taken by the server (by number), the parked ones, and the loop's state.
    private readonly Dictionary<int, string> waiting = new();
    private readonly SortedDictionary<int, string> parked = new();
    private int sendHead;
    private int tail;
    private float failCount;
    private double retryAt = double.NegativeInfinity;

    private int flushedTail;
    private bool answersUnflushed;
    private long flushedRecords;

    // Main thread only.
    private int storedHead;
    private bool initialized;
    private int actualFloor;
    private double lifetimeRevenue;

    private string mediationProviderName;
    private double gameTime;
    private int sentCount;
    private int flushCount;

    public AdImpressionTracker(IPreferenceStore store, ImpressionSettings? settings = null, HttpMessageHandler? handler = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        Settings = settings ?? new ImpressionSettings();
        mediationProviderName = Settings.MediationProviderName;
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
        tracker.gameTime = engine.Time.TimeAsDouble;
        tracker.Initialize();
        return tracker;
    }

    public ImpressionSettings Settings { get; }

    /// <summary>Records whose "ad_mediation" is this name go to the main path (the mediation provider's name).</summary>
    public string MediationProviderName
    {
        get => Volatile.Read(ref mediationProviderName);
        set => Volatile.Write(ref mediationProviderName, value ?? string.Empty);
    }

    /// <summary>The device id of the attribution service; empty without Analytics consent.</summary>
    public Func<string> AttributionId { get; set; } = () => AttributionProvider.ConsentedDeviceId;

    /// <summary>The wall clock for the records' timestamps.</summary>
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Records the server has not taken yet.</summary>
    public int QueuedCount
    {
        get { lock (gate) return tail - sendHead; }
    }

    public int ParkedCount
    {
        get { lock (gate) return parked.Count; }
    }

    /// <summary>Records are waiting, or answers are still to be written to the preferences.</summary>
    public bool IsSending
    {
        get { lock (gate) return storedHead < tail; }
    }

    public float FailCount
    {
        get { lock (gate) return failCount; }
    }

    public double LifetimeRevenue => lifetimeRevenue;

    /// <summary>Records of this run that reached the disk.</summary>
    public long FlushedRecords => Interlocked.Read(ref flushedRecords);

    /// <summary>Flushes made for records and answers, this run (several records share one when they come quickly).</summary>
    public int FlushCount => Volatile.Read(ref flushCount);

    /// <summary>Records the server took (answered 2xx), this run.</summary>
    public int SentCount => Volatile.Read(ref sentCount);

    /// <summary>The records waiting, oldest first (for tools and tests).</summary>
    public IReadOnlyList<string> QueuedRecords()
    {
        lock (gate) return Enumerable.Range(sendHead, tail - sendHead).Select(i => waiting[i]).ToList();
    }

    public IReadOnlyList<string> ParkedRecords()
    {
        lock (gate) return parked.Values.ToList();
    }

    /// <summary>Reads the lifetime revenue and the stored queue, then starts uploading. Runs once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        lifetimeRevenue = double.TryParse(store.GetString(LifetimeRevenueKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var r) && double.IsFinite(r) ? r : 0;
        lock (gate)
        {
            storedHead = sendHead = store.GetInt(HeadKey, 0);
            flushedTail = tail = Math.Max(sendHead, store.GetInt(TailKey, 0));
            for (int i = sendHead; i < tail; i++) waiting[i] = store.GetString(RecordKey(i));
            foreach (var part in store.GetString(ParkedListKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) parked[n] = store.GetString(ParkedKey(n));
        }
        AdoptLegacyQueue();
        _ = Task.Run(UploadLoop);
        wake.Release();
    }

    /// <summary>
    /// Completes <paramref name="impression"/> into a record, queues it for the flusher and the upload, and passes
    /// the revenue milestones. A missing dictionary is ignored.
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
        record["app_id"] = Settings.AppId.Length > 0 ? Settings.AppId : Ostrel.GetAppId();
        record["attribution_id"] = AttributionId() ?? string.Empty;
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = Now().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var text = record.ToJsonString();

        lock (gate)
        {
            int index = tail;
            store.SetString(RecordKey(index), text);
            store.SetInt(TailKey, index + 1);
            waiting[index] = text;
            tail = index + 1;
        }
        // On disk before the call returns: a game killed the next moment still sends it on the next launch.
        Flush(tail);
    }

    /// <summary>Publishes the game time the back-off counts in, and writes the answers that came in.</summary>
    protected override void FrameStart()
    {
        Volatile.Write(ref gameTime, Engine.Time.TimeAsDouble);
        if (settled.IsEmpty) return;
        while (settled.TryDequeue(out var done))
        {
            store.DeleteKey(RecordKey(done.Index));
            if (done.Parked)
            {
                string text;
                string list;
                lock (gate)
                {
                    text = parked[done.Index];
                    list = string.Join(',', parked.Keys.Select(p => p.ToString(CultureInfo.InvariantCulture)));
                }
                store.SetString(ParkedKey(done.Index), text);
                store.SetString(ParkedListKey, list);
            }
            storedHead = done.Index + 1;
            store.SetInt(HeadKey, storedHead);
        }
        lock (gate) answersUnflushed = true;
        wake.Release();
    }

    protected override void Shutdown()
    {
        stop.Cancel();
        wake.Release();
    }

    /// <summary>
    /// The loop of the tracker's own thread: sends the first record, and keeps one flush under way beside the
    /// requests whenever records or answers were written since the last one. A record need not wait for its flush
    /// to be sent: once the server took it, it no longer has to reach the disk.
    /// </summary>
    private async Task UploadLoop()
    {
        var token = stop.Token;
        Task flushing = Task.CompletedTask;
        while (!token.IsCancellationRequested)
        {
            int upTo = -1;
            lock (gate)
            {
                // Answers alone wait for the next record's flush, or for the queue to run dry.
                if (answersUnflushed && sendHead == tail && flushing.IsCompleted)
                {
                    answersUnflushed = false;
                    upTo = tail;
                }
            }
            if (upTo >= 0) flushing = Task.Run(() => Flush(upTo));

            int index;
            string? text;
            double waitUntil;
            lock (gate)
            {
                index = sendHead;
                text = sendHead < tail ? waiting[sendHead] : null;
                waitUntil = retryAt;
            }
            if (text is null || Volatile.Read(ref gameTime) < waitUntil)
            {
                // Nothing to send, or a back-off to wait out: look again when woken or a little later.
                try
                {
                    await wake.WaitAsync(text is null && flushing.IsCompleted ? Timeout.Infinite : 20, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            await SendAsync(index, text, token).ConfigureAwait(false);
        }
    }

    private void Flush(int upTo)
    {
        Interlocked.Increment(ref flushCount);
        store.Save();
        int added;
        lock (gate)
        {
            added = Math.Max(0, upTo - flushedTail);
            flushedTail = Math.Max(flushedTail, upTo);
        }
        Interlocked.Add(ref flushedRecords, added);
        // Whatever was written meanwhile gets the next flush.
        wake.Release();
    }

    private async Task SendAsync(int index, string text, CancellationToken token)
    {
        byte[] body;
        bool main;
        try
        {
            var record = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            record["request_timestamp"] = Now().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            body = Encoding.UTF8.GetBytes(record.ToJsonString());
            main = record["ad_mediation"] is JsonValue mediation && mediation.GetValueKind() == JsonValueKind.String
                && mediation.GetValue<string>() == MediationProviderName;
        }
        catch (JsonException)
        {
            // A record that no longer reads cannot be sent; it is set aside like a rejected one, not dropped.
            Log.Error("AdImpressionTracker :: record " + index.ToString(CultureInfo.InvariantCulture) + " is not readable JSON; parked");
            Settle(index, park: true);
            return;
        }
        int status = 0;
        string answer = string.Empty;
        string? error = null;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            timeout.CancelAfter(Settings.TimeoutMs > 0 ? Settings.TimeoutMs : 10000);
            try
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await client.PostAsync(Settings.Endpoint(main), content, timeout.Token).ConfigureAwait(false);
                answer = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
            }
            catch (OperationCanceledException)
            {
                if (token.IsCancellationRequested) return;
                error = "timed out";
            }
            catch (HttpRequestException e)
            {
                error = e.HttpRequestError.ToString();
            }
        }

        if (status is >= 200 and < 300)
        {
            ReadServerAnswer(answer);
            Settle(index, park: false);
            Interlocked.Increment(ref sentCount);
        }
        else if (status is >= 400 and < 500)
        {
            Log.ErrorFormat("AdImpressionTracker :: SendingImpressionData :: record {0} rejected with HTTP {1}; parked", index, status);
            Settle(index, park: true);
        }
        else
        {
            lock (gate)
            {
                double wait = Math.Min(Settings.MaxBackoffSeconds, Math.Pow(failCount + 1, 3));
                // Logged before the count moves, so whoever sees the count sees the line.
                Log.WarningFormat("AdImpressionTracker :: SendingImpressionData :: {0}; retrying in {1} s",
                    error ?? "HTTP " + status.ToString(CultureInfo.InvariantCulture), wait.ToString("0.##", CultureInfo.InvariantCulture));
                failCount++;
                retryAt = Volatile.Read(ref gameTime) + wait;
            }
        }
    }

    /// <summary>The server answered about the first record: it leaves the queue (kept apart when parked).</summary>
    private void Settle(int index, bool park)
    {
        lock (gate)
        {
            if (index != sendHead || !waiting.Remove(index, out var text)) return;
            if (park) parked[index] = text;
            sendHead = index + 1;
            failCount = 0;
            retryAt = double.NegativeInfinity;
        }
        settled.Enqueue((index, park));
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
        var status = answer["status"] is JsonValue s && s.GetValueKind() == JsonValueKind.String ? s.GetValue<string>() : null;
        if (status == "ok") return;
        var message = answer["message"] is { } m ? (m is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : m.ToJsonString()) : string.Empty;
        Log.Error("AdImpressionTracker :: SendingImpressionData :: Server Error :: " + message);
    }

    /// <summary>Moves a queue stored as one JSON array (the older form) into the record keys.</summary>
    private void AdoptLegacyQueue()
    {
        if (!store.HasKey(LegacyQueueKey)) return;
        var text = store.GetString(LegacyQueueKey);
        var adopted = new List<string>();
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) throw new JsonException("not an array");
            adopted.AddRange(array.OfType<JsonObject>().Select(item => item.ToJsonString()));
        }
        catch (JsonException)
        {
            Log.Error("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list");
        }
        lock (gate)
        {
            foreach (var record in adopted)
            {
                store.SetString(RecordKey(tail), record);
                waiting[tail] = record;
                tail++;
            }
            store.SetInt(TailKey, tail);
            store.DeleteKey(LegacyQueueKey);
            store.Save();
            flushedTail = tail;
        }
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
}
