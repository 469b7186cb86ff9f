using System.Text.Json;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>One thing the game told the analytics service.</summary>
public readonly record struct AnalyticsEntry(
    AnalyticsEntryKind Kind, string Name, string? Value, IReadOnlyDictionary<string, object?>? Parameters, long UnixMilliseconds);

public enum AnalyticsEntryKind
{
    Event,
    Property,
    Consent,
}

/// <summary>Where recorded entries are written, on the recorder's own thread.</summary>
public interface IAnalyticsOutput : IDisposable
{
    void Write(ReadOnlySpan<AnalyticsEntry> batch);
}

/// <summary>
/// The analytics service of this build: it records every event, property and consent call in a fixed ring (the
/// last <see cref="Capacity"/> stay readable for tools and tests) and, when given an output, writes them out on a
/// thread of its own. A call costs a slot in the ring and a signal: nothing is allocated and no I/O is waited on.
/// If the output falls a whole ring behind, the oldest unwritten entries are dropped and counted.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsPlugin, IDisposable
{
    public const int DefaultCapacity = 4096;

    private readonly AnalyticsEntry[] ring;
    private readonly object gate = new();
    private readonly IAnalyticsOutput? output;
    private readonly Thread? writer;
    private readonly string appInstanceId;
    private long recorded;
    private long written;
    private long dropped;
    private bool stopping;

    public AnalyticsRecorder(IAnalyticsOutput? output = null, int capacity = DefaultCapacity, string? appInstanceId = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 16);
        ring = new AnalyticsEntry[capacity];
        this.output = output;
        this.appInstanceId = appInstanceId ?? Guid.NewGuid().ToString("N");
        if (output is null) return;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        writer.Start();
    }

    public int Capacity => ring.Length;

    public long RecordedCount
    {
        get { lock (gate) return recorded; }
    }

    /// <summary>Entries the output never got because it fell behind.</summary>
    public long DroppedCount
    {
        get { lock (gate) return dropped; }
    }

    public bool? Consent { get; private set; }

    /// <summary>The last recorded entries, oldest first.</summary>
    public IReadOnlyList<AnalyticsEntry> Entries
    {
        get
        {
            lock (gate)
            {
                long first = Math.Max(0, recorded - ring.Length);
                var list = new List<AnalyticsEntry>((int)(recorded - first));
                for (long i = first; i < recorded; i++) list.Add(ring[i % ring.Length]);
                return list;
            }
        }
    }

    public IReadOnlyList<AnalyticsEntry> Events => Entries.Where(e => e.Kind == AnalyticsEntryKind.Event).ToList();

    public IReadOnlyList<string> EventNames => Events.Select(e => e.Name).ToList();

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(new AnalyticsEntry(AnalyticsEntryKind.Event, name, null, parameters, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    public void SetUserProperty(string name, string value) =>
        Record(new AnalyticsEntry(AnalyticsEntryKind.Property, name, value, null, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    public void SetConsent(bool granted)
    {
        Consent = granted;
        Record(new AnalyticsEntry(AnalyticsEntryKind.Consent, "consent", granted ? "True" : "False", null, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    /// <summary>The id is known at once here; it still arrives the way the service's would, through the manager.</summary>
    public void RequestAppInstanceId() => AnalyticsManager.Instance.AppInstanceIdReceived(appInstanceId);

    /// <summary>Waits until the output has everything recorded so far (shutdown, tests); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (writer is null) return true;
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (written < recorded)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.PulseAll(gate);
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer?.Join(TimeSpan.FromSeconds(2));
        output?.Dispose();
    }

    private void Record(in AnalyticsEntry entry)
    {
        lock (gate)
        {
            ring[recorded % ring.Length] = entry;
            recorded++;
            if (writer is not null) Monitor.Pulse(gate);
        }
    }

    private void WriteLoop()
    {
        var batch = new AnalyticsEntry[256];
        while (true)
        {
            int count;
            lock (gate)
            {
                while (written == recorded && !stopping) Monitor.Wait(gate);
                if (written == recorded && stopping) return;
                if (recorded - written > ring.Length)
                {
                    long lost = recorded - written - ring.Length;
                    dropped += lost;
                    written += lost;
                    Log.WarningFormat("Analytics: the output fell behind; {0} entries were not written.", lost);
                }
                count = (int)Math.Min(batch.Length, recorded - written);
                for (int i = 0; i < count; i++) batch[i] = ring[(written + i) % ring.Length];
            }
            try
            {
                output!.Write(batch.AsSpan(0, count));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                Log.WarningFormat("Analytics: writing {0} entries failed ({1}).", count, e.Message);
            }
            lock (gate)
            {
                written += count;
                Monitor.PulseAll(gate);
            }
            Array.Clear(batch, 0, count);
        }
    }
}
