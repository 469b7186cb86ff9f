/*
 * Exercises downloads at two levels: the transport, which streams a URL into one file, and the
 * asset request on top of it, which picks an extension and commits the body as a versioned cache
 * entry. Most tests script a loopback route, start the request, pump the main-thread queue until
 * completion, and then check status, error text and the files on disk. The recurring rule is that
 * a failed download leaves no partial file and does not touch an older entry.
 */
using System.Net;
using Slingway.Framework.Assets;

namespace Slingway.Framework.Tests.Assets;

public class FileDownloadTests
{
    /// <summary>
    /// Values on both sides of each boundary: 200 to 299 is success (0), 500 to 599 gives 500, and
    /// the rest gives 400, including 0 and 600, which lie outside the HTTP ranges.
    /// </summary>
    [Theory]
    [InlineData(0, 400)]
    [InlineData(199, 400)]
    [InlineData(200, 0)]
    [InlineData(299, 0)]
    [InlineData(300, 400)]
    [InlineData(499, 400)]
    [InlineData(500, 500)]
    [InlineData(599, 500)]
    [InlineData(600, 400)]
    public void HttpStatus_TranslatesToTransferStatus(int http, int transfer)
    {
        Assert.Equal((FileDownloaderStatusCode)transfer, FileDownloaderStatusCodes.FromHttpStatus(http));
    }

    /// <summary>
    /// The asset level knows fewer causes than the transport: 2 and 7 both collapse to 1, and 102
    /// becomes 100, while the other rows keep their number.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(100, 100)]
    [InlineData(101, 101)]
    [InlineData(102, 100)]
    [InlineData(400, 400)]
    [InlineData(401, 401)]
    [InlineData(500, 500)]
    [InlineData(7, 1)]
    public void TransferStatus_TranslatesToAssetStatus(int transfer, int asset)
    {
        Assert.Equal((AssetsRequestStatusCode)asset, FileDownloaderStatusCodes.ToAssetsStatus((FileDownloaderStatusCode)transfer));
    }

    /// <summary>
    /// A value without a fixed text yields an empty string rather than an exception.
    /// </summary>
    [Fact]
    public void StatusTexts_AreTheFixedOnes_AndOtherValuesHaveNone()
    {
        Assert.Equal("Request timed out.", FileDownloaderStatusCodes.GetMessage(FileDownloaderStatusCode.Timeout));
        Assert.Equal("Web request has been cancelled.", FileDownloaderStatusCodes.GetMessage(FileDownloaderStatusCode.WebRequestCanceled));
        Assert.Equal("", FileDownloaderStatusCodes.GetMessage((FileDownloaderStatusCode)3));
    }

    /// <summary>
    /// Runs both translations end to end: the transport status and the asset status are checked
    /// against the same response. A 304 is a failure here, since it brings no body to store.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 0)]
    [InlineData(204, 0, 0)]
    [InlineData(304, 400, 400)]
    [InlineData(404, 400, 400)]
    [InlineData(410, 400, 400)]
    [InlineData(500, 500, 500)]
    [InlineData(503, 500, 500)]
    [InlineData(600, 400, 400)]
    [InlineData(799, 400, 400)]
    public void EveryStatusRow_OverLoopback(int http, int transfer, int asset)
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // 204 and 304 responses may not carry a body, so those rows serve an empty one; an empty
        // 204 still counts as success and is cached.
        server.File("f.bin", http is 204 or 304 ? [] : "body"u8.ToArray(), "application/octet-stream", http);

        var download = new AssetFileDownloadRequest(server.Url("f.bin"), Path.Combine("Temp", "f_1"), 1, 5000);
        download.StartDownload();
        CacheFolder.Pump(download.Completion);

        Assert.Equal((FileDownloaderStatusCode)transfer, download.Transport.StatusCode);
        Assert.Equal((AssetsRequestStatusCode)asset, download.StatusCode);
        Assert.Equal(transfer == 0, download.IsSuccessful);
        // The octet-stream type maps to no extension, so the data file of a success has the bare
        // name "f_1".
        if (transfer == 0)
            Assert.Equal(["Temp/f_1", "Temp/f_1.meta"], folder.Files());
        else
        {
            Assert.Contains($"({http})", download.Error);
            Assert.Empty(folder.Files());
        }
    }

    /// <summary>
    /// Both JPEG spellings share ".jpg". A charset parameter or different letter case is enough to
    /// miss the table, which leaves the data file without an extension.
    /// </summary>
    [Theory]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("text/html", ".html")]
    [InlineData("image/png", ".png")]
    [InlineData("image/gif", ".gif")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("text/html; charset=utf-8", "")]
    [InlineData("Video/MP4", "")]
    [InlineData("application/octet-stream", "")]
    [InlineData(null, "")]
    public void ContentType_PicksTheExtension_ByExactComparison(string? contentType, string extension)
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // Uses a hand-written route so that the header goes out exactly as given, or not at all in
        // the null row.
        server.On("x/clip.mp4", async context =>
        {
            if (contentType is not null)
                context.Response.Headers.Add("Content-Type", contentType);
            context.Response.ContentLength64 = 4;
            await context.Response.OutputStream.WriteAsync("abcd"u8.ToArray());
        });
        // The address ends in ".mp4" in each row, so the rows expecting no extension also show
        // that the URL is not used as a fallback.
        string url = server.Url("x/clip.mp4");
        string basePath = AssetsUtility.GetTemporaryCachePathForUrl(url)!;

        var download = new AssetFileDownloadRequest(url, basePath, 1, 5000);
        download.StartDownload();
        CacheFolder.Pump(download.Completion);

        Assert.True(download.IsSuccessful, download.Error);
        string baseName = basePath.Replace(Path.DirectorySeparatorChar, '/');
        Assert.Equal(new[] { baseName + extension, baseName + ".meta" }.Order(StringComparer.Ordinal), folder.Files());
        Assert.Equal(folder.PathOf(baseName + extension), download.DestinationPath);
        var meta = Cache.ReadMeta(basePath)!;
        // The side file keeps the MIME type as received even when it selected no extension; a
        // missing header is stored as an empty string.
        Assert.Equal((1u, contentType ?? "", extension), (meta.fileVersion, meta.mimeType, meta.fileExtension));
    }

    [Fact]
    public void Stall_FailsAsTimedOut_AndLeavesNothing()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // This route goes quiet after 10 of 100 bytes, the other before sending any headers, so
        // the timeout has to cover both the body and the wait for a response.
        server.On("stall", async context =>
        {
            context.Response.ContentLength64 = 100;
            await context.Response.OutputStream.WriteAsync(new byte[10]);
            await context.Response.OutputStream.FlushAsync();
            // Waiting on the server's stop token lets the handler end when the server is disposed.
            await Task.Delay(Timeout.Infinite, server.Stopping);
        });
        server.On("silent", context => Task.Delay(Timeout.Infinite, server.Stopping));

        foreach (string path in new[] { "stall", "silent" })
        {
            var download = new AssetFileDownloadRequest(server.Url(path), Path.Combine("Temp", path), 1, 1000);
            var started = DateTime.UtcNow;
            download.StartDownload();
            CacheFolder.Pump(download.Completion);

            Assert.Equal(FileDownloaderStatusCode.Timeout, download.Transport.StatusCode);
            // The transport names the timeout, but the asset status has no such value and reports
            // an unknown error; only the message keeps the cause.
            Assert.Equal(AssetsRequestStatusCode.UnknownError, download.StatusCode);
            Assert.Equal("Request timed out.", download.Error);
            // The timeout is 1000 ms. The lower bound catches a request that fails too early, and
            // the wide upper one leaves room for a slow machine.
            Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(8));
        }
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void SlowBody_Cancelled_FailsAsCancelled_AndKeepsTheOldEntry()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.On("slow.mp4", async context =>
        {
            context.Response.ContentType = "video/mp4";
            context.Response.ContentLength64 = 1000;
            // 100 pieces of 10 bytes make up the announced 1000, and the pauses stretch them over
            // about 5 seconds, long enough to cancel mid-body.
            for (int i = 0; i < 100; i++)
            {
                await context.Response.OutputStream.WriteAsync(new byte[10], server.Stopping);
                await context.Response.OutputStream.FlushAsync(server.Stopping);
                await Task.Delay(50, server.Stopping);
            }
        });
        folder.WriteEntry("Temp/slow_1", 1, ".mp4", body: "old");
        var progress = new List<float>();

        var download = new AssetFileDownloadRequest(server.Url("slow.mp4"), Path.Combine("Temp", "slow_1"), 2, 5000);
        download.StartDownload(progress.Add, null, null);
        // Cancelling only after the first progress report makes sure the body was already being
        // received, not merely requested.
        CacheFolder.Pump(() => progress.Count > 0);
        download.CancelDownload();
        CacheFolder.Pump(download.Completion);

        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, download.Transport.StatusCode);
        Assert.Equal(AssetsRequestStatusCode.WebRequestCanceled, download.StatusCode);
        Assert.Equal("Request has been cancelled.", download.Error);
        // Progress is held at 0.99 at most while unfinished, so a listener does not see 1 for a
        // download that then fails.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.99f));
        Assert.Equal(["Temp/slow_1.meta", "Temp/slow_1.mp4"], folder.Files());
        Assert.Equal("old", File.ReadAllText(folder.PathOf("Temp/slow_1.mp4")));
    }

    /// <summary>
    /// Both framings promise more than the 500 bytes sent. The first announces 1000. In the second
    /// the chunk itself is complete (hex 1f4 is 500), but the closing zero-length chunk is missing,
    /// so only the framing reveals the cut.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: 1000\r\n\r\n")]
    [InlineData("Transfer-Encoding: chunked\r\n\r\n1f4\r\n")]
    public void BodyCutShort_IsAFailure_AndNothingIsCached(string framing)
    {
        using var folder = new CacheFolder();
        // The connection closes after 500 bytes of a longer body.
        using var server = new Slingway.Framework.Tests.Utility.RawTcpServer(
            "HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nConnection: close\r\n" + framing + new string('a', 500));
        folder.WriteEntry("Temp/cut_1", 1, ".mp4", body: "old");

        var download = new AssetFileDownloadRequest(server.Url + "cut.mp4", Path.Combine("Temp", "cut_1"), 2, 5000);
        download.StartDownload();
        CacheFolder.Pump(download.Completion);

        Assert.False(download.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.UnknownError, download.StatusCode);
        // Version 1 and its data must still be there, which means the old entry is not removed
        // until the new body has arrived whole.
        Assert.Equal(["Temp/cut_1.meta", "Temp/cut_1.mp4"], folder.Files());
        Assert.Equal("old", File.ReadAllText(folder.PathOf("Temp/cut_1.mp4")));
        Assert.Equal(1u, Cache.GetFileVersion(Path.Combine("Temp", "cut_1")));
    }

    /// <summary>
    /// With an announced length the request can be turned down from the header alone. The chunked
    /// row gives no length, so the cap of 100,000 has to be enforced while reading; the second 64
    /// KiB piece brings the total to 131,072.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyOverTheCap_Fails_WithoutFillingTheDisk(bool announcesLength)
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.On("big", async context =>
        {
            if (announcesLength)
                context.Response.ContentLength64 = 10_000_000;
            else
                context.Response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            for (int i = 0; i < 160; i++)
                await context.Response.OutputStream.WriteAsync(chunk, server.Stopping);
        });

        var download = new AssetFileDownloadRequest(server.Url("big"), Path.Combine("Temp", "big_1"), 1, 5000, maxBytes: 100_000);
        download.StartDownload();
        CacheFolder.Pump(download.Completion);

        Assert.False(download.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.BadWebRequest, download.StatusCode);
        // The error text names the cap, not the size of the response.
        Assert.Contains("100000", download.Error);
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void ThrowingListener_OnAWorker_IsLoggedWithTheRequest_AndDoesNotEscape()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("a.bin", "x", "application/octet-stream");
        // Uses the transport directly: the destination is an absolute path and no side file is
        // written. With main-thread dispatch off, the listener runs outside the pump, where an
        // exception has no caller to reach.
        var transport = new FileDownloadRequest(server.Url("a.bin"), folder.PathOf("plain/a.bin")) { DispatchEventsInMainThread = false };
        transport.Succeded += _ => throw new InvalidOperationException("listener broke");

        transport.StartDownload();
        CacheFolder.Pump(transport.Completion);

        Assert.Contains(folder.Errors, e => e.StartsWith($"Unhandled exception with request (GET {server.Url("a.bin")})\n")
                                            && e.Contains("listener broke"));
        // The listener runs after the file is in place, so its failure does not undo the download.
        Assert.Equal("x", File.ReadAllText(folder.PathOf("plain/a.bin")));
    }

    [Fact]
    public void Transport_RefusesAnExistingDestination_UnlessOverwriting()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("a.bin", "new", "application/octet-stream");
        folder.Write("plain/a.bin", "old");

        var refused = new FileDownloadRequest(server.Url("a.bin"), folder.PathOf("plain/a.bin"));
        refused.StartDownload();
        var replacing = new FileDownloadRequest(server.Url("a.bin"), folder.PathOf("plain/a.bin")) { OverwriteIfExists = true };
        replacing.StartDownload();
        // Only the second request is pumped; the first must have been refused by then, without a
        // wait of its own.
        CacheFolder.Pump(replacing.Completion);

        Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, refused.StatusCode);
        Assert.Equal($"Destination target file ({folder.PathOf("plain/a.bin")}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", refused.Error);
        Assert.Equal(FileDownloaderStatusCode.Success, replacing.StatusCode);
        Assert.Equal("new", File.ReadAllText(folder.PathOf("plain/a.bin")));
        // The replacement leaves no partial file beside the destination.
        Assert.Equal(["plain/a.bin"], folder.Files());
    }

    /// <summary>
    /// The name is taken from the address after decoding, with each separator and each ".." turned
    /// into one underscore. "..%2F..%2Fevil.sh" decodes to "../../evil.sh", which has two of each
    /// and so starts with four underscores. An address without a name falls back to "download".
    /// </summary>
    [Theory]
    [InlineData("files/report.pdf", "report.pdf")]
    [InlineData("..%2F..%2Fevil.sh", "____evil.sh")]
    [InlineData("a%5C..%5C..%5Cb.txt", "a_____b.txt")]
    [InlineData("", "download")]
    public void SavingUnderTheAddressName_StaysInTheTargetDirectory(string path, string expected)
    {
        using var folder = new CacheFolder();
        // The request is not started; the destination is already settled at construction, so the
        // host need not exist.
        var transport = new FileDownloadRequest("http://h/" + path, TargetDirectory.PersistentDataPath);

        Assert.Equal(folder.Root, Path.GetDirectoryName(transport.DestinationPath));
        Assert.Equal(expected, Path.GetFileName(transport.DestinationPath));
    }

    /// <summary>
    /// The second call comes while the download is running and the third after it has ended, and
    /// each logs its own message. The request count of 1 shows that neither reached the server.
    /// </summary>
    [Fact]
    public void StartingTwice_LogsAndChangesNothing()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("a.mp4", "x", "video/mp4");
        var download = new AssetFileDownloadRequest(server.Url("a.mp4"), Path.Combine("Temp", "a_1"), 1, 5000);

        download.StartDownload();
        download.StartDownload();
        CacheFolder.Pump(download.Completion);
        download.StartDownload();

        Assert.Equal(1, server.Requests);
        Assert.Contains("The download process has already been started", folder.Errors);
        Assert.Contains("The download process has already been finalized.", folder.Errors);
    }
}
