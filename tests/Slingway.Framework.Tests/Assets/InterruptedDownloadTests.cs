/*
 * Runs a hundred downloads through the assets service at once while the server cuts some and the
 * client cancels others, then checks that each visible entry is whole. Bodies are computed from
 * clip number and version, so the expected bytes can be rebuilt from the version in the side file.
 * Afterwards the test plants the remains a killed process would leave and starts a second service,
 * whose initialisation must sweep them without touching the good entries.
 */
using System.Net;
using System.Text;
using Slingway.Framework.Assets;

namespace Slingway.Framework.Tests.Assets;

public class InterruptedDownloadTests
{
    private const int Downloads = 100;

    /// <summary>The body of version 2 of clip i: its size and content tell a whole file from a torn one.</summary>
    internal static byte[] Body(int i, int version)
    {
        var text = new StringBuilder();
        // Length grows with the clip number, from at least 20,000 bytes for clip 0 to at least
        // 49,700 for clip 99, so bodies of different clips differ in size too.
        while (text.Length < 20_000 + i * 300)
            text.Append($"clip {i} version {version};");
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    [Fact]
    public void HundredDownloadsInterruptedAtRandomMoments_LeaveNoTornFileCached_AndTheNextStartSweepsLeftovers()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // The fixed seed repeats the cut points and delays; how they fall against the transfers
        // still varies from run to run.
        var random = new Random(1313);
        var cutAt = new int?[Downloads];
        for (int i = 0; i < Downloads; i++)
        {
            // A for loop has one variable shared by its closures, so the handler needs this copy;
            // reading i later would give a different clip.
            int clip = i;
            // A third cut by the server, a third cancelled by the client, a third left alone.
            cutAt[i] = i % 3 == 0 ? random.Next(0, Body(i, 2).Length) : null;
            server.On($"c/clip{i}.mp4", async context =>
            {
                byte[] body = Body(clip, 2);
                context.Response.ContentType = "video/mp4";
                context.Response.ContentLength64 = body.Length;
                int limit = cutAt[clip] ?? body.Length;
                for (int sent = 0; sent < limit; sent += 4096)
                {
                    await context.Response.OutputStream.WriteAsync(body.AsMemory(sent, Math.Min(4096, limit - sent)));
                    await context.Response.OutputStream.FlushAsync();
                    await Task.Delay(1);
                }
                // Aborting drops the connection short of the announced length. The cut point is
                // below the body length, so a clip chosen for cutting cannot succeed.
                if (limit < body.Length)
                    context.Response.Abort();
            });
        }
        var service = new AssetsService(() => new AssetsConfigNode { timeout = 10000 });
        service.Initialize();
        var urls = Enumerable.Range(0, Downloads).Select(i => server.Url($"c/clip{i}.mp4")).ToArray();
        // Half of them replace an older cached version.
        for (int i = 0; i < Downloads; i += 2)
        {
            string basePath = AssetsUtility.GetTemporaryCachePathForUrl(urls[i])!;
            Directory.CreateDirectory(folder.PathOf("Temp"));
            File.WriteAllBytes(folder.PathOf(basePath + ".mp4"), Body(i, 1));
            Cache.CreateFileMeta(basePath, 1, "video/mp4", ".mp4");
        }

        var requests = new IAssetFileDownloadRequest?[Downloads];
        // A plain counter is enough because the callbacks run on the thread that pumps. Success
        // and failure both count, so the wait ends however a download turns out.
        int finished = 0;
        for (int i = 0; i < Downloads; i++)
        {
            requests[i] = service.DownloadTemporaryResource(urls[i], 2, null, _ => finished++, _ => finished++);
            if (i % 3 == 1)
            {
                var request = requests[i]!;
                int delay = random.Next(0, 40);
                // Cancels from a pool thread after 0 to 39 ms, which may fall before, during or
                // after the transfer.
                _ = Task.Delay(delay).ContinueWith(_ => request.CancelDownload(), TaskScheduler.Default);
            }
        }
        CacheFolder.Pump(() => finished == Downloads, seconds: 60);

        int replaced = 0;
        for (int i = 0; i < Downloads; i++)
        {
            // Version 0 accepts either version, so the lookup returns whatever survived.
            string? cached = Cache.GetCachedFilePathForUrl(urls[i], 0, out _);
            if (cached is null)
            {
                Assert.False(requests[i]!.IsSuccessful);
                // Even clips had version 1 beforehand and must still have some entry; only odd
                // ones may end up with nothing.
                Assert.True(i % 2 == 1, $"clip {i} lost its old entry");
                continue;
            }
            uint version = Cache.ReadMeta(Path.ChangeExtension(cached, null))!.fileVersion;
            Assert.Equal(Body(i, (int)version), File.ReadAllBytes(folder.PathOf(cached)));
            // Success and version 2 on disk must go together: no success without the new entry,
            // and no new entry after a reported failure.
            Assert.Equal(requests[i]!.IsSuccessful, version == 2);
            if (version == 2)
                replaced++;
        }
        // Guards against a run that proves nothing. The 34 cut clips must fail and the 33
        // untouched ones should succeed, so a count near either end means the interruptions or the
        // downloads did not work.
        Assert.InRange(replaced, 20, Downloads - 20);
        Assert.DoesNotContain(folder.Files(), f => f.EndsWith(Cache.PartialExtension));

        // What a killed process leaves behind: partial bodies and side files, a data file its side file never
        // reached, a side file whose data file went.
        folder.Write("Temp/killed_1.mp4.a1b2c3d4.part", "half a body");
        folder.Write("Temp/killed_2.meta.e5f6a7b8.part", "{\"fileVer");
        folder.Write("Temp/killed_3.mp4", "moved, side file never written");
        folder.Write("Temp/killed_4.meta", "{\"fileVersion\":2,\"mimeType\":\"video/mp4\",\"fileExtension\":\".mp4\"}");
        folder.Write("AssetBundles/r.0badf00d.part", "half a bundle");
        // Leaves out the planted files, so the comparison after the sweep checks that they are
        // gone and that the entries from the downloads remain.
        var before = folder.Files().Where(f => !f.Contains("killed") && !f.EndsWith(".part")).ToList();

        new AssetsService(() => new AssetsConfigNode()).Initialize();

        Assert.Equal(before, folder.Files());
    }
}
