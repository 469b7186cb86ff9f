using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// A child process queues impression records while they upload to a loopback server and is killed with SIGKILL
/// in the middle; a last run drains what is left. Every record the child reported on disk must reach the server;
/// repeats are only the few answered since the last flush before each kill.
/// </summary>
public sealed class ImpressionQueueKillTests : IDisposable
{
    const int Rounds = 5;
    const int PerRound = 80;
    readonly TempDirectory dir = new();
    readonly ConcurrentQueue<int> received = new();
    readonly HttpListener listener = new();
    readonly Task serving;

    public ImpressionQueueKillTests()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    int Port { get; }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        dir.Dispose();
    }

    [Fact]
    public void KilledWhileQueueingAndSending_LosesNoRecord()
    {
        var path = dir.File("preferences.db");
        var server = $"http://127.0.0.1:{Port}/";
        var random = new Random(20261225);
        var queued = new List<int>();
        for (int round = 0; round < Rounds; round++)
            queued.AddRange(RunChild(path, server, round * 10_000, PerRound, killAfter: random.Next(10, 70)));
        var drained = RunChild(path, server, 0, 0, killAfter: null);
        Assert.Empty(drained);

        var counts = received.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        var lost = queued.Where(n => !counts.ContainsKey(n)).ToList();
        Assert.True(lost.Count == 0, $"lost {lost.Count} of {queued.Count} queued records, e.g. {string.Join(", ", lost.Take(5))}");
        // Repeats are the records answered since the last flush at each kill: a few, never a whole queue again.
        int repeats = counts.Values.Sum(c => c - 1);
        Assert.True(repeats <= Rounds * 4, $"{repeats} records arrived twice after {Rounds} kills");
        Assert.True(queued.Count > Rounds * 20, $"only {queued.Count} records were queued");
    }

    /// <summary>Runs the writer; kills it once it reported <paramref name="killAfter"/> records, or lets it finish.</summary>
    List<int> RunChild(string path, string server, int first, int count, int? killAfter)
    {
        var psi = new ProcessStartInfo(PrefsWriterProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slingway.Desktop.PrefsWriter.dll"));
        foreach (var a in new[] { "impressions", path, server, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var acked = new List<int>();
        using var enough = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        var errors = new StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data == "done") enough.Set();
            else if (int.TryParse(e.Data, CultureInfo.InvariantCulture, out var n))
                lock (acked)
                {
                    acked.Add(n);
                    if (killAfter is { } k && acked.Count >= k) enough.Set();
                }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        Assert.True(enough.Wait(TimeSpan.FromSeconds(60)), "the writer stalled: " + errors);
        if (killAfter is not null) child.Kill();   // SIGKILL on Unix
        child.WaitForExit();
        lock (acked) return acked.ToList();
    }

    async Task Serve()
    {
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
            // A writer killed mid-request leaves a cut body or a closed connection: that request is dropped (its
            // record was not taken, so it comes again), and the server goes on serving the next writer.
            try
            {
                int seq;
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    seq = JsonDocument.Parse(await reader.ReadToEndAsync()).RootElement.GetProperty("seq").GetInt32();
                var answer = """{"status":"ok"}"""u8.ToArray();
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                // Taken once the answer is on its way, as a server that stores it would.
                received.Enqueue(seq);
                await context.Response.OutputStream.WriteAsync(answer);
                context.Response.Close();
            }
            catch (Exception e) when (e is IOException or HttpListenerException or JsonException or ObjectDisposedException)
            {
                context.Response.Abort();
            }
        }
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
