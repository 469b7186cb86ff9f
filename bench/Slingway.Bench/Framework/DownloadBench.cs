/*
 * Measures a 50 MB download through AssetFileDownloadRequest against curl, both fetching from one
 * in-process HTTP server. Run prepares the folders and the main thread id before the first
 * request, does one unmeasured round, then alternates Ours and Curl and compares the medians. Ours
 * drains main-thread callbacks itself until the request is done, while Curl starts a process and
 * parses the time it prints. Both check the length of the received file and throw on failure, so a
 * broken transfer never enters the medians. The result is an exit code: 0 when the goal is met, 1
 * when not.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Slingway.Framework.Assets;
using Slingway.Framework.Utility;

namespace Slingway.Bench.Framework;

/// <summary>
/// "download": a 50 MB file from a loopback server into the download cache, against curl fetching the same file
/// from the same server into the same folder (timed by curl itself), alternating, in one run. Reports the speed ratio (ours / curl, median
/// of the runs) and the managed bytes allocated and the managed heap growth of one of our downloads.
/// </summary>
public static class DownloadBench
{
    private const int Size = 50 * 1024 * 1024;
    /// <summary>
    /// An odd count gives a true middle: after sorting, index 11 / 2 = 5 has five runs on each
    /// side.
    /// </summary>
    private const int Runs = 11;

    public static int Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "slingway-download-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        // All four folders point at the temporary root, so what is written below them goes away
        // with it in the finally block.
        Application.CacheRuntimeValues(root, root, root, root, isBatchMode: true);
        // Ours runs on this same thread and drains the callbacks there.
        ThreadUtility.SetMainThreadId();
        var body = new byte[Size];
        // The fixed seed gives the same bytes in each run of the benchmark.
        new Random(50).NextBytes(body);
        using var server = new Server(body);
        string url = server.Url + "big.mp4";
        try
        {
            // One discarded round of each, so first-use costs such as compiling stay out of the
            // medians.
            Ours(url, out _);
            Curl(url, root);
            var ours = new List<double>();
            var curl = new List<double>();
            long allocated = 0;
            long heapGrowth = 0;
            for (int i = 0; i < Runs; i++)
            {
                // The memory figures are overwritten each round, so those printed belong to the
                // last run and are not medians.
                ours.Add(Ours(url, out var memory));
                (allocated, heapGrowth) = memory;
                curl.Add(Curl(url, root));
            }
            ours.Sort();
            curl.Sort();
            double oursMs = ours[Runs / 2];
            double curlMs = curl[Runs / 2];
            Console.WriteLine("download benchmark: 50 MB from a loopback server into the cache folder");
            Console.WriteLine($"  ours: {oursMs:F0} ms ({Size / 1048576.0 / (oursMs / 1000):F0} MB/s), curl: {curlMs:F0} ms " +
                $"({Size / 1048576.0 / (curlMs / 1000):F0} MB/s), median of {Runs} alternating runs");
            Console.WriteLine($"  speed ratio ours / curl: {curlMs / oursMs:F2} (goal >= 0.90)");
            Console.WriteLine($"  one download allocated {allocated / 1024.0:F0} KiB managed; managed heap grew by " +
                $"{heapGrowth / 1024.0:F0} KiB (the file is {Size / 1024} KiB)");
            // Speed is the inverse of time, hence curl's time on top: ours 100 ms and curl 95 ms
            // give 0.95 and exit code 0, while curl at 85 ms gives 0.85 and exit code 1.
            return curlMs / oursMs >= 0.9 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Ours(string url, out (long Allocated, long HeapGrowth) memory)
    {
        // Garbage and finalizable objects are cleared first, so the baseline taken next holds
        // little more than live objects.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        // This counter and the heap size cover the whole process, so what the loopback server
        // allocates during the transfer is included.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        var download = new AssetFileDownloadRequest(url, Path.Combine("Temp", "big_1"), 1, 60000);
        download.StartDownload();
        long peak = 0;
        while (!download.IsDone)
        {
            // The loop plays the part of a frame loop: callbacks queued for the main thread run
            // here, about once a millisecond.
            ThreadUtility.InvokeAwaitingCallbacks();
            // The heap is sampled without forcing a collection, so the peak includes garbage not
            // yet collected.
            peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false));
            Thread.Sleep(1);
        }
        clock.Stop();
        // A collection during the download can leave the peak below the baseline; the clamp then
        // reports 0 instead of a negative growth.
        memory = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, Math.Max(0, peak - heapBefore));
        if (!download.IsSuccessful || new FileInfo(download.DestinationPath).Length != Size)
            throw new InvalidOperationException("the download failed: " + download.Error);
        return clock.Elapsed.TotalMilliseconds;
    }

    // curl's own measure of the transfer, so its process start is not counted against it.
    private static double Curl(string url, string root)
    {
        string target = Path.Combine(root, "curl.mp4");
        var psi = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardOutput = true };
        // With -f an HTTP error becomes a non-zero exit code, and -s with -o keeps everything but
        // the -w time off standard output.
        foreach (string argument in new[] { "-s", "-f", "-o", target, "-w", "%{time_total}", url })
            psi.ArgumentList.Add(argument);
        using var process = Process.Start(psi)!;
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        string seconds = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || new FileInfo(target).Length != Size)
            throw new InvalidOperationException("curl failed with exit code " + process.ExitCode);
        // curl prints seconds with a decimal point, so 0.052 becomes 52 ms whatever the machine's
        // culture.
        return double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture) * 1000;
    }

    /// <summary>Answers every request with the body, written in 256 KiB pieces.</summary>
    private sealed class Server : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly byte[] body;

        public Server(byte[] body)
        {
            this.body = body;
            // Port 0 makes the system pick a free port; the probe must release it before the HTTP
            // listener can bind to it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Url);
            listener.Start();
            _ = Task.Run(Loop);
        }

        public string Url { get; }

        /// <summary>
        /// Closing makes the pending GetContextAsync throw, and Loop takes that as its signal to
        /// end.
        /// </summary>
        public void Dispose() => listener.Close();

        private async Task Loop()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                // Each request is answered on its own task, so the loop can accept the next one at
                // once.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        context.Response.ContentType = "video/mp4";
                        context.Response.ContentLength64 = body.Length;
                        // The Min cuts the last piece to what is left; at 50 MiB the body divides
                        // evenly into 200 pieces.
                        for (int sent = 0; sent < body.Length; sent += 256 * 1024)
                            await context.Response.OutputStream.WriteAsync(body.AsMemory(sent, Math.Min(256 * 1024, body.Length - sent)));
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                    {
                    }
                });
            }
        }
    }
}
