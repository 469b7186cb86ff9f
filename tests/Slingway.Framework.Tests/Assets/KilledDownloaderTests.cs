/*
 * Kills a separate downloader process at random moments, round after round on the same cache
 * folder, to test what in-process cancellation cannot: no cleanup code gets to run. After each
 * kill the parent reads the cache itself and compares each visible entry with the body computed
 * for its recorded version. Nothing is swept between rounds, so remains pile up until the assets
 * service is initialised at the end and has to remove them.
 */
using System.Diagnostics;
using System.Globalization;
using Slingway.Framework.Assets;
using Slingway.Framework.Tests.Utility;

namespace Slingway.Framework.Tests.Assets;

public class KilledDownloaderTests
{
    private const int Rounds = 12;

    [Fact]
    public void DownloaderKilledAtRandomMoments_LeavesEveryVisibleEntryWhole_AndTheNextStartSweepsTheRest()
    {
        using var folder = new CacheFolder();
        // "/v<n>/clip<i>.mp4" answers version n of clip i, in pieces so that kills land mid-body too.
        using var server = new LoopbackHttpServer(async context =>
        {
            // "/v3/clip2.mp4" splits into "v3" and "clip2.mp4"; cutting off the prefixes and the
            // extension leaves version 3 and clip 2.
            string[] parts = context.Request.Url!.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            int version = int.Parse(parts[0][1..], CultureInfo.InvariantCulture);
            int clip = int.Parse(parts[1]["clip".Length..^".mp4".Length], CultureInfo.InvariantCulture);
            byte[] body = InterruptedDownloadTests.Body(clip, version);
            context.Response.ContentType = "video/mp4";
            context.Response.ContentLength64 = body.Length;
            for (int sent = 0; sent < body.Length; sent += 8192)
            {
                await context.Response.OutputStream.WriteAsync(body.AsMemory(sent, Math.Min(8192, body.Length - sent)));
                await context.Response.OutputStream.FlushAsync();
            }
        });
        var random = new Random(2026);
        long finished = 0;

        for (int round = 0; round < Rounds; round++)
        {
            finished += RunAndKill(folder.Root, server.Url(), random.Next(0, 120));
            for (int clip = 0; clip < 5; clip++)
            {
                string basePath = Path.Combine("Temp", "clip_" + clip.ToString(CultureInfo.InvariantCulture));
                // No entry is a valid result of a kill; only what the cache presents as present
                // has to be whole.
                if (!Cache.ContainsFile(basePath))
                    continue;
                // Any version may have survived, so the expected body follows from the side file.
                // A new side file next to old data would show up as a mismatch here.
                uint version = Cache.GetFileVersion(basePath);
                string data = folder.PathOf(basePath.Replace(Path.DirectorySeparatorChar, '/') + ".mp4");
                Assert.Equal(InterruptedDownloadTests.Body(clip, (int)version), File.ReadAllBytes(data));
            }
        }
        // Each round waits for one finished download, which already gives 12. Asking for more
        // shows that at least one kill came after further work had been done.
        Assert.True(finished > Rounds, $"only {finished} downloads finished in {Rounds} rounds");

        new AssetsService(() => new AssetsConfigNode()).Initialize();

        var files = folder.Files();
        Assert.DoesNotContain(files, f => f.EndsWith(Cache.PartialExtension));
        foreach (string file in files)
        {
            // Both files of an entry reduce to the same base path, so a lone data or side file
            // fails the check.
            string basePath = Path.ChangeExtension(file, null);
            Assert.True(Cache.ContainsFile(basePath), $"{file} is left over");
        }
    }

    /// <summary>Runs the downloader and kills it some milliseconds after its first finished download.</summary>
    private static long RunAndKill(string root, string baseUrl, int delayMs)
    {
        // The child program has to be in the test's output folder; the assertion reports a missing
        // build output by its path.
        string childDll = Path.Combine(AppContext.BaseDirectory, "Slingway.Framework.AssetsDownloader.dll");
        Assert.True(File.Exists(childDll), $"missing {childDll}");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add(root);
        psi.ArgumentList.Add(baseUrl);
        long count = 0;
        using var first = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        // Each line on standard output counts as one finished download; a null line only marks the
        // end of the stream. The handler runs on another thread, hence the atomic counter and the
        // event.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Interlocked.Increment(ref count);
                first.Set();
            }
        };
        // The error output is read and dropped, because a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // The result is asserted only after the kill, so a child that produced nothing in 60
        // seconds does not outlive the failed test.
        bool sawOne = first.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(delayMs);
        child.Kill();
        // Without a timeout argument this also waits for the redirected output to be read to its
        // end, so the count is final when returned.
        child.WaitForExit();
        Assert.True(sawOne, "the downloader never finished a download");
        return Interlocked.Read(ref count);
    }

    /// <summary>
    /// Prefers the host named in the environment, then the current process if it is itself
    /// "dotnet", and otherwise leaves the search to the PATH. The middle check matters because a
    /// test runner may have an executable of its own, which could not run the child's DLL.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
