/*
 * Compares sending impression records through AdImpressionTracker with posting the same JSON
 * bodies directly, and reports time ratios, heap growth and the allocation of a Track call. Run
 * owns one loopback server that all the transfers share, warms both paths and then alternates
 * Direct with Tracked on SQLite and in-memory preferences. Tracked and SteadyGrowth each build a
 * fresh registry scope, store, headless host and tracker, and advance the host by hand until the
 * tracker stops sending. TrackAllocation stands apart and needs no server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Bench.Game;

/// <summary>
/// "impressions": 1,000 impression records queued through the tracker (each saved to the SQLite preferences before
/// TrackImpression returns) and uploaded to a loopback server, against posting the same records directly with one
/// HttpClient, in the same run against the same server; the managed heap before and after; and the bytes an
/// analytics Track call allocates on the main thread.
/// </summary>
public static class ImpressionQueueBench
{
    private const int Records = 1000;
    /// <summary>
    /// Odd, so Median picks the true middle of the five runs.
    /// </summary>
    private const int Runs = 5;

    public static int Run()
    {
        using var server = new LoopbackServer();
        // The tracker gets the dictionaries, while the direct path gets bodies serialized here, so
        // its time holds no JSON work.
        var records = Enumerable.Range(0, Records).Select(Record).ToList();
        var bodies = records.Select(r => Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(r))).ToList();

        // Warm both paths, then alternate them so drift hits both alike.
        Direct(server.Address, bodies.Take(50).ToList());
        Tracked(server.Address, records.Take(50).ToList(), sqlite: true, out _);
        var direct = new List<double>();
        var tracked = new List<double>();
        var memory = new List<double>();
        var inMemoryStore = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            direct.Add(Direct(server.Address, bodies));
            tracked.Add(Tracked(server.Address, records, sqlite: true, out var heapGrowth));
            // Only the SQLite runs feed the heap figure; the in-memory runs discard theirs.
            memory.Add(heapGrowth);
            inMemoryStore.Add(Tracked(server.Address, records, sqlite: false, out _));
        }
        // Times are in seconds, and a ratio above 1 means the tracker is slower: 0.3 s against 0.2
        // s direct prints 1.50.
        double d = Median(direct), t = Median(tracked), m = Median(inMemoryStore);
        // The request count includes the warm-up but not SteadyGrowth, which runs only when a
        // later line is printed.
        Console.WriteLine($"records: {Records}, runs: {Runs}, server requests: {server.Requests}");
        Console.WriteLine($"direct, one HttpClient:          {d * 1000:F0} ms");
        Console.WriteLine($"tracker, SQLite preferences:     {t * 1000:F0} ms  ratio {t / d:F2}");
        Console.WriteLine($"tracker, in-memory preferences:  {m * 1000:F0} ms  ratio {m / d:F2}");
        Console.WriteLine($"managed heap after a run minus before (median): {Median(memory) / 1024:F0} KiB; " +
            $"a second run of {Records} on the same tracker adds {SteadyGrowth(server.Address, records) / 1024:F0} KiB");
        Console.WriteLine($"Track allocation: {TrackAllocation():F2} bytes a call (properties made beforehand)");
        // There is no bar to meet here; a run fails only by throwing.
        return 0;
    }

    /// <summary>
    /// Posts strictly one after another, reading each answer before the next request. The client is
    /// created before the clock starts, but opening its connection falls inside the measured time.
    /// </summary>
    private static double Direct(Uri server, List<byte[]> bodies)
    {
        using var client = new HttpClient();
        var endpoint = new Uri(server, "send-data/v1");
        var watch = Stopwatch.StartNew();
        foreach (var body in bodies)
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var answer = client.PostAsync(endpoint, content).GetAwaiter().GetResult();
            answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Returns the seconds from the first TrackImpression until the tracker stops sending. Setup
    /// and teardown are outside the clock.
    /// </summary>
    private static double Tracked(Uri server, List<Dictionary<string, object?>> records, bool sqlite, out double heapGrowth)
    {
        // A new folder for each call means no records saved by an earlier run can be picked up and
        // sent again.
        var folder = Path.Combine(Path.GetTempPath(), "slingway-bench-imp-" + Guid.NewGuid().ToString("N"));
        using var scope = Registry.BeginScope();
        IPreferenceStore store = sqlite ? new SqlitePreferenceStore(Path.Combine(folder, "preferences.db")) : new InMemoryPreferenceStore();
        try
        {
            using var host = new HeadlessHost();
            host.Engine.MakeCurrent();
            UserDataManager.Create(store);
            Registry.Set<IAnalyticsPlugin>(new AnalyticsRecorder());
            // Engine, user data and analytics are in place before the tracker is installed.
            var tracker = AdImpressionTracker.Install(host.Engine, store, new ImpressionSettings { BaseAddress = server.AbsoluteUri });
            // The baseline is taken after the install, so the fixed cost of host and tracker is
            // not counted as growth.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetTotalMemory(true);
            var watch = Stopwatch.StartNew();
            foreach (var record in records)
            {
                tracker.TrackImpression(record, "MP", 0.0001);
                // One frame per record lets sending overlap with queueing; the loop after this one
                // steps until the rest is gone.
                host.Step();
            }
            while (tracker.IsSending) host.Step();
            double seconds = watch.Elapsed.TotalSeconds;
            // The clock was read first, so this forced collection is not timed. Host and tracker
            // are still alive, so what they retain counts.
            heapGrowth = GC.GetTotalMemory(true) - before;
            // The record count keeps the 50-record warm-up from printing.
            if (sqlite && records.Count == Records) Console.WriteLine($"  flushes: {tracker.FlushCount} for {records.Count} records, {seconds * 1000:F0} ms");
            // A lost or repeated record must fail the run, or it would pass as a valid timing.
            if (tracker.SentCount != records.Count) throw new InvalidOperationException($"sent {tracker.SentCount} of {records.Count}");
            return seconds;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            // The store is closed before its folder is deleted. With the in-memory store this
            // method creates no folder, and the resulting DirectoryNotFoundException is an
            // IOException, so it is swallowed too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Heap growth over a second batch on the same tracker: what stays per record once warm.</summary>
    private static double SteadyGrowth(Uri server, List<Dictionary<string, object?>> records)
    {
        var folder = Path.Combine(Path.GetTempPath(), "slingway-bench-imp-" + Guid.NewGuid().ToString("N"));
        using var scope = Registry.BeginScope();
        using var store = new SqlitePreferenceStore(Path.Combine(folder, "preferences.db"));
        try
        {
            using var host = new HeadlessHost();
            host.Engine.MakeCurrent();
            UserDataManager.Create(store);
            Registry.Set<IAnalyticsPlugin>(new AnalyticsRecorder());
            var tracker = AdImpressionTracker.Install(host.Engine, store, new ImpressionSettings { BaseAddress = server.AbsoluteUri });
            long after = 0;
            for (int batch = 0; batch < 2; batch++)
            {
                foreach (var record in records)
                {
                    tracker.TrackImpression(record, "MP", 0.0001);
                    host.Step();
                }
                while (tracker.IsSending) host.Step();
                // Ten more frames give work left over from the last send a chance to finish before
                // the heap is measured.
                for (int i = 0; i < 10; i++) host.Step();
                long now = GC.GetTotalMemory(true);
                // The first batch only sets the reference: 900 KiB after it and 912 KiB after the
                // second would return 12 KiB.
                if (batch == 0) after = now;
                else return now - after;
            }
            // Not reached, because the second pass returns; the compiler needs it.
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static double TrackAllocation()
    {
        using var scope = Registry.BeginScope();
        using var recorder = new AnalyticsRecorder(new NullOutput());
        Registry.Set<IAnalyticsPlugin>(recorder);
        var properties = new Dictionary<string, object?> { ["ad_type"] = "rewarded", ["ad_location"] = "multiplier" };
        // Warm-up calls keep first-use allocations out of the count.
        for (int i = 0; i < 1000; i++) EventSender.Track("warm", properties);
        const int calls = 100_000;
        // The counter covers this thread only, so allocations made on other threads do not show in
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) EventSender.Track("ad", properties);
        // The cast keeps fractions: 250,000 bytes over 100,000 calls gives 2.5, where integer
        // division would give 2.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    /// <summary>
    /// Only seq differs between records, so their bodies are nearly the same size.
    /// </summary>
    private static Dictionary<string, object?> Record(int n) => new()
    {
        ["seq"] = n,
        ["ad_unit_id"] = "rewarded-unit-0001",
        ["network_name"] = "sim",
        ["revenue"] = 0.0001,
        ["precision"] = "estimated",
        ["country"] = "DE",
        ["placement"] = "multiplier",
    };

    /// <summary>
    /// Sorts a copy and leaves the caller's list as it was. An even count yields the upper of the
    /// two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Drops each batch, so no output cost enters the allocation test.
    /// </summary>
    private sealed class NullOutput : IAnalyticsOutput
    {
        public void Write(ReadOnlySpan<AnalyticsEntry> batch)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Answers every POST with 200 {"status":"ok"} on a free loopback port.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// Shared by four serving loops, hence the interlocked increment and the volatile read.
        /// </summary>
        private int requests;

        public LoopbackServer()
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = new Uri($"http://127.0.0.1:{port}/");
            listener.Prefixes.Add(Address.AbsoluteUri);
            listener.Start();
            // Four loops accept in parallel, so up to four requests can be in progress at once.
            for (int i = 0; i < 4; i++) _ = Task.Run(Serve);
        }

        public Uri Address { get; }

        public int Requests => Volatile.Read(ref requests);

        /// <summary>
        /// Closing fails the pending accepts, which ends the serving loops.
        /// </summary>
        public void Dispose() => listener.Close();

        private async Task Serve()
        {
            var ok = """{"status":"ok"}"""u8.ToArray();
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // The request body is read to its end before the answer is sent, though its
                // content is not looked at.
                await context.Request.InputStream.CopyToAsync(Stream.Null);
                // Counted before the reply goes out, so a client that has its answer is already in
                // the total.
                Interlocked.Increment(ref requests);
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = ok.Length;
                await context.Response.OutputStream.WriteAsync(ok);
                context.Response.Close();
            }
        }
    }
}
