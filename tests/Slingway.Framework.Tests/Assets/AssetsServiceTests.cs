/*
 * Exercises AssetsService from start-up clean-up through lookup, download, caching and
 * cancellation, against a temporary cache folder and a local HTTP server. A test prepares files
 * and server answers, builds a config with Node and Resource, then calls Started, which
 * initializes the service. Initialization already cleans the cache, so entries meant to meet that
 * clean-up must be written before it. Downloads finish only while CacheFolder.Pump runs, whereas
 * cache hits and refusals finish inside the call, and the tests rely on that difference. Results
 * are checked through request state, the exact list of files in the cache and the captured log
 * lines.
 */
using Slingway.Framework.Assets;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Assets;

public class AssetsServiceTests
{
    /// <summary>
    /// The bytes stop after the IHDR fields and hold no image data, yet the tests expect them to
    /// load as a texture 3 wide and 2 high.
    /// </summary>
    private static readonly byte[] png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// Lets a test move time by hand, so retention can be checked without waiting. The zero offset
    /// means Now must not be a local time, or building the DateTimeOffset can throw.
    /// </summary>
    private sealed class Clock(DateTime start) : TimeProvider
    {
        public DateTime Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
    }

    /// <summary>
    /// Calling this again on the same cache folder stands for the next start of the game: a new
    /// service with no memory, but the files of the previous one.
    /// </summary>
    private static AssetsService Started(AssetsConfigNode node, TimeProvider? clock = null)
    {
        var service = new AssetsService(() => node, clock);
        service.Initialize();
        return service;
    }

    private static AssetsConfigNode Node(string serverUrl, params AssetsResource[] resources) =>
        new() { serverConfig = new AssetsServerConfig { url = serverUrl }, resources = [.. resources] };

    /// <summary>
    /// The server path goes to the default variant, which gets no identifier here. Further variants
    /// keep the order in which they are passed, and lookup depends on that order.
    /// </summary>
    private static AssetsResource Resource(string id, string serverPath, params AssetsResourceVariant[] variants) =>
        new() { identifier = id, defaultVariant = new AssetsResourceVariant { serverRelativePath = serverPath }, variants = [.. variants] };

    [Fact]
    public void TemporaryResource_FirstDownloadIsCached_ThenServedSynchronouslyFromTheCache()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("v/clip.mp4", "movie", "video/mp4");
        var service = Started(Node(server.Url("")));
        string url = server.Url("v/clip.mp4");
        // The name joins the file name without its extension to the absolute hash of the whole
        // address, so clips with the same name at different addresses get separate entries.
        string name = $"Temp/clip_{Math.Abs(AssetsUtility.GetStringHash(url))}";
        IAssetFileDownloadRequest? done = null;

        // Both callbacks store the request, so a failed download also ends the pumping and the
        // assertion below can print its error.
        service.DownloadTemporaryResource(url, 1, null, r => done = r, r => done = r);
        CacheFolder.Pump(() => done is not null);

        Assert.True(done!.IsSuccessful, done.Error);
        Assert.Equal(folder.PathOf(name + ".mp4"), done.DestinationPath);
        // An entry is two files, the body with its extension and a .meta side file that records
        // the version.
        Assert.Equal([name + ".meta", name + ".mp4"], folder.Files());
        Assert.True(service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Equal(folder.PathOf(name + ".mp4"), service.GetCachedTemporaryResourcePath(url));

        IAssetFileDownloadRequest? cached = null;
        var progress = new List<float>();
        // The same address and version again: the answer comes from the cache, with a single
        // progress report of 1 and the success callback run before the call returns. The server's
        // request count therefore stays at one.
        service.DownloadTemporaryResource(url, 1, progress.Add, r => cached = r, null);
        Assert.NotNull(cached);                       // before it returned
        Assert.True(cached!.IsDone && cached.IsSuccessful);
        Assert.Equal(folder.PathOf(name + ".mp4"), cached.DestinationPath);
        Assert.Equal([1f], progress);
        Assert.Equal(1, server.Requests);

        // Deleting must take the side file along with the body, so the folder ends up empty.
        service.DeleteTemporaryResource(url);
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void StaleTemporaryResource_IsReplacedInPlace_NotDoubled()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("v/P.mp4", "version two", "video/mp4");
        var service = Started(Node(server.Url("")));
        string url = server.Url("v/P.mp4");
        // The helper folder names entries with forward slashes, so the platform's separator is
        // converted before the name is used with it.
        string name = AssetsUtility.GetTemporaryCachePathForUrl(url)!.Replace(Path.DirectorySeparatorChar, '/');
        // Seeds version 1 under the very name the download will use; the request for version 2
        // then finds it out of date.
        folder.WriteEntry(name, 1, ".mp4", body: "version one", mime: "video/mp4");
        IAssetFileDownloadRequest? done = null;

        service.DownloadTemporaryResource(url, 2, null, r => done = r, r => done = r);
        CacheFolder.Pump(() => done is not null);

        Assert.True(done!.IsSuccessful, done.Error);
        // Still one body and one side file: the new version took over the old entry's names and
        // left no second copy beside it.
        Assert.Equal([name + ".meta", name + ".mp4"], folder.Files());
        Assert.Equal("version two", File.ReadAllText(folder.PathOf(name + ".mp4")));
        Assert.Equal(2u, Cache.ReadMeta(name)!.fileVersion);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://host/clip.mp4")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/local/clip.mp4")]
    public void NonHttpAddress_IsNeverFetched(string url)
    {
        using var folder = new CacheFolder();
        var service = Started(Node("http://127.0.0.1:1/"));
        bool failed = false;
        var progress = new List<float>();

        // The failure callback receives null because no request is created for such an address.
        // Progress is still reported as 1, so a caller's progress bar does not hang.
        service.DownloadTemporaryResource(url, 1, progress.Add, _ => Assert.Fail("succeeded"), r => failed = r is null);

        Assert.True(failed);
        Assert.Equal([1f], progress);
        Assert.Contains($"Invalid url `{url}`.", folder.Errors);
        Assert.Null(service.GetCachedTemporaryResourcePath(url));
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void Lookup_ConfiguredOrderOfVariantsWins_AndUnknownNamesFailWithTheirTexts()
    {
        using var folder = new CacheFolder();
        var service = Started(Node("http://h/",
            Resource("cars", "cars", new AssetsResourceVariant { identifier = "sd" }, new AssetsResourceVariant { identifier = "hd" }),
            Resource("plain", "plain")));

        // Without a default variant name the service refuses to choose, even though the resource
        // lists two variants.
        Assert.Equal("Resource with identifier \"cars\" contains at least one variant. None from default variants were found. " +
            "Use GetVariant with variantName instead.", Assert.Throws<ArgumentException>(() => service.IsResourceUpToDate("cars")).Message);
        // The names are added in the reverse of the resource's order. Getting "sd" back shows that
        // the resource's own order decides, not the order of these calls.
        service.AddDefaultVariant("hd");
        service.AddDefaultVariant("sd");

        Assert.Equal("sd", service.GetVariant(service.GetResource("cars")).identifier);
        // A resource without variants falls back to its default variant, whatever default names
        // were added.
        Assert.Same(service.GetResource("plain").defaultVariant, service.GetVariant(service.GetResource("plain")));
        Assert.StartsWith("Could not find resource named \"boats\" in Assets config.",
            Assert.Throws<ArgumentException>(() => service.LoadTexture("boats")).Message);
        Assert.StartsWith("Variant with identifier \"xl\" does not exist in \"cars\" resource.",
            Assert.Throws<ArgumentException>(() => service.LoadTexture("cars", "xl")).Message);
        // Nothing has been cached in this test, so this is the path where the file would be, not
        // proof that it exists.
        Assert.Equal(folder.PathOf("AssetBundles/cars/sd"), service.GetCachedResourcePath("cars"));
    }

    [Fact]
    public void StreamingAssetsCopyOfAHigherVersion_LoadsWithAWarning_AndNeverDownloads()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        File.WriteAllBytes(Path.Combine(folder.Streaming, "logo.png"), png);
        var resource = Resource("logo", "logo.png");
        resource.defaultVariant.streamingAssetsPath = "logo.png";
        // The resource asks for no particular version, and 2 is above what it requires by default,
        // which triggers the warning but still counts as up to date.
        resource.defaultVariant.versionInStreamingAssets = 2;
        var service = Started(Node(server.Url(""), resource));

        var request = service.LoadTexture("logo");

        // No pumping comes before this check: loading from streaming assets finishes inside the
        // call.
        Assert.True(request.IsDone && request.IsSuccessful, request.Error);
        Assert.Equal((3, 2), (request.LoadedTexture!.Width, request.LoadedTexture.Height));
        Assert.Contains("Resource \"logo\" version in streaming assets is higher than required. It can cause unexpected error in future updates.", folder.Warnings);
        Assert.Contains("Loading resource \"logo\" from streaming assets...", folder.Infos);
        Assert.True(service.IsResourceUpToDate("logo"));
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void ConfiguredTexture_DownloadsOnce_KeepsItsExtension_AndSurvivesTheNextStart()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("assets/skins/hd.png", png, "image/png");
        // The default variant has an empty server path on purpose; only "hd" can be downloaded,
        // from the configured address joined with "skins/hd.png".
        var resource = Resource("skin", "", new AssetsResourceVariant { identifier = "hd", serverRelativePath = "skins/hd.png" });
        var node = Node(server.Url("assets"), resource);
        var service = Started(node);
        TextureRequest? ended = null;

        var request = service.LoadTexture("skin", "hd", r => ended = r);
        Assert.True(service.IsDownloadingResource("skin", "hd"));
        CacheFolder.Pump(() => ended is not null);

        // The callback gets the same object that the call returned, so a caller may hold on to
        // either.
        Assert.Same(request, ended);
        Assert.True(request.IsSuccessful, request.Error);
        Assert.False(service.IsDownloadingResource("skin", "hd"));
        Assert.Equal(["AssetBundles/skin/hd.meta", "AssetBundles/skin/hd.png"], folder.Files());

        // A new start keeps it (matched by its base path), and the next load comes from the cache.
        service = Started(node);
        // The config names no extension for the cached file, so the clean-up has to match "hd.png"
        // to the variant by its path without extension, or it would delete a valid entry.
        Assert.Equal(["AssetBundles/skin/hd.meta", "AssetBundles/skin/hd.png"], folder.Files());
        var again = service.LoadTexture("skin", "hd");
        Assert.True(again.IsDone && again.IsSuccessful, again.Error);
        Assert.Contains("Loading resource \"skin\" variant \"hd\" from local cache...", folder.Infos);
        // Two loads and a restart cost one request in total.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void SecondLoadWhileTheFirstDownloads_FinishesAtOnceWith402()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // Holds back the server's answer so the first download is certain to be running when the
        // second load is made. Waiting on Stopping as well lets the server shut down if the test
        // fails early.
        var release = new TaskCompletionSource();
        server.On("a/pic", async context =>
        {
            await release.Task.WaitAsync(server.Stopping);
            context.Response.ContentType = "image/png";
            await context.Response.OutputStream.WriteAsync(png);
        });
        var service = Started(Node(server.Url("a"), Resource("pic", "pic")));

        var first = service.LoadTexture("pic");
        var second = service.LoadTexture("pic");

        Assert.True(second.IsDone);
        Assert.Equal(AssetsRequestStatusCode.AlreadyDownloading, second.StatusCode);
        Assert.Equal(AssetsService.AlreadyDownloadingError, second.Error);
        // The trailing space is part of the message, so trimming the constant would fail here.
        Assert.EndsWith(". ", second.Error);
        // The refused load must not replace the running one, which then completes normally once
        // released.
        Assert.Same(first, service.GetCurrentDownloadRequest("pic"));
        release.SetResult();
        CacheFolder.Pump(() => first.IsDone);
        Assert.True(first.IsSuccessful, first.Error);
    }

    [Fact]
    public void CancelledLoad_FinishesWith499_AndTheVariantIsFreeAgain()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // The server never answers, so only the cancellation can end this request.
        server.On("a/pic", context => Task.Delay(Timeout.Infinite, server.Stopping));
        var service = Started(Node(server.Url("a"), Resource("pic", "pic")));
        int finished = 0;

        var request = service.LoadTexture("pic", _ => finished++);
        service.CancelDownload("pic");
        // Cancelling takes effect while pumping, not inside CancelDownload, so the test waits
        // until the variant is free.
        CacheFolder.Pump(() => !service.IsDownloadingResource("pic"));

        // The count of 1 shows that a cancelled load still runs its callback, and runs it once.
        Assert.Equal((AssetsRequestStatusCode.ClientClosedRequest, "Client closed the request.", 1), (request.StatusCode, request.Error, finished));
        Assert.False(request.IsSuccessful);
        // Cancelling with nothing running is allowed and only logs a warning.
        service.CancelDownload("pic");
        Assert.Contains("There is no asset download request being active for the resource: pic.", folder.Warnings);
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void Bundle_FailsWithTheLoadStatus_AndAClearLine()
    {
        using var folder = new CacheFolder();
        // With the entry already cached, the load gets as far as opening the bundle without any
        // network access and fails there.
        folder.WriteEntry("AssetBundles/level", 1, "");
        var service = Started(Node("http://h/", Resource("level", "level")));

        var request = service.LoadBundle("level");

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccessful);
        Assert.Null(request.Bundle);
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
        Assert.Equal("Requested asset bundle cannot be loaded. Make sure it has not been loaded already.", request.Error);
        Assert.Contains(folder.Errors, e => e.Contains("this engine has no asset bundles"));
    }

    [Fact]
    public void DownloadResource_ReportsUpToDate_Refused_AndFreshDownloads()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("a/data.bin", "bytes", "application/octet-stream");
        var service = Started(Node(server.Url("a"), Resource("data", "data.bin")));
        var log = new List<string>();

        // The second call is made while the first still downloads, so its "p1" and "failed
        // AlreadyDownloading" are logged first, inside the call. The first download's success
        // follows during pumping. The third call finds the data in place and also ends in success.
        service.DownloadResource("data", p => log.Add("p" + p), r => log.Add("ok " + r.IsDone), r => log.Add("failed " + r.StatusCode));
        service.DownloadResource("data", p => log.Add("p" + p), r => log.Add("ok " + r.IsDone), r => log.Add("failed " + r.StatusCode));
        CacheFolder.Pump(() => !service.IsDownloadingResource("data"));
        service.DownloadResource("data", p => log.Add("p" + p), r => log.Add("ok " + r.IsDone), r => log.Add("failed " + r.StatusCode));

        Assert.Equal(["p1", "failed AlreadyDownloading", "p1", "ok True", "p1", "p1", "ok True"], log);
        Assert.Equal(["AssetBundles/data", "AssetBundles/data.meta"], folder.Files());
        Assert.True(service.IsResourceUpToDate("data"));
    }

    [Fact]
    public void Start_KeepsLegacyCopiesOfConfiguredVariants_AndTheNextLoadMovesThem()
    {
        using var folder = new CacheFolder();
        // The older layout put the file at its server path under AssetBundles. The extension is
        // passed as empty because ".png" is already part of the name, which is why the side file
        // is called "cars.png.meta".
        folder.WriteEntry("AssetBundles/bundles/v1/cars.png", 1, "", body: "legacy");
        // These two entries match no configured resource, one without an extension and one with,
        // so the start removes both and logs each name as it was on disk.
        folder.WriteEntry("AssetBundles/removed/thing", 1, "");
        folder.WriteEntry("AssetBundles/removed2", 1, ".png");
        var service = Started(Node("http://h/", Resource("cars", "bundles/v1/cars.png")));

        Assert.Equal(["AssetBundles/bundles/v1/cars.png", "AssetBundles/bundles/v1/cars.png.meta"], folder.Files());
        Assert.Contains($"Removed undefined assets resource from the cache: {Path.Combine("AssetBundles", "removed", "thing")}", folder.Infos);
        Assert.Contains($"Removed undefined assets resource from the cache: {Path.Combine("AssetBundles", "removed2.png")}", folder.Infos);

        // The old copy survives the start but does not count as up to date until a load has moved
        // it to the new path.
        Assert.True(service.IsResourceUpToDate("cars") == false);
        var request = service.LoadBundle("cars");

        Assert.Contains("Moving resource \"cars\" to the new path...", folder.Infos);
        Assert.Contains("Loading resource \"cars\" from local cache...", folder.Infos);
        Assert.Equal(["AssetBundles/cars", "AssetBundles/cars.meta"], folder.Files());
        // The unchanged body proves the file was moved, not downloaded again. The load itself
        // still ends in failure, because bundles cannot be opened here, but only after the move.
        Assert.Equal("legacy", File.ReadAllText(folder.PathOf("AssetBundles/cars")));
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
    }

    [Fact]
    public void Start_DeletesTemporaryFilesUnusedForLongerThanTheRetention_ButAFileInUseStays()
    {
        using var folder = new CacheFolder();
        var day0 = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new Clock(day0);
        const string usedUrl = "http://h/used.mp4";
        string used = AssetsUtility.GetTemporaryCachePathForUrl(usedUrl)!.Replace(Path.DirectorySeparatorChar, '/');
        folder.WriteEntry("Temp/old_1", 1, ".mp4");
        folder.WriteEntry("Temp/recent_2", 1, ".html");
        folder.WriteEntry(used, 1, ".mp4");
        // A leftover of an unfinished download; it is missing from the list expected after the
        // start, so the clean-up removes it too.
        folder.Write("Temp/half_3.mp4.0011aabb.part", "x");
        // Eight days unused is removed and six days is kept, so the retention in force lies
        // between them.
        File.SetLastAccessTimeUtc(folder.PathOf("Temp/old_1.mp4"), day0.AddDays(-8));
        File.SetLastAccessTimeUtc(folder.PathOf("Temp/recent_2.html"), day0.AddDays(-6));
        File.SetLastAccessTimeUtc(folder.PathOf(used + ".mp4"), day0.AddDays(-1));

        var service = Started(Node("http://h/"), clock);

        Assert.Contains($"Removed unused assets temporary file from the cache: {Path.Combine("Temp", "old_1.mp4")}", folder.Infos);
        // Sorted in ordinal order because one of the names contains a hash, so its place in the
        // list is not obvious from the text.
        Assert.Equal(new[] { "Temp/recent_2.html", "Temp/recent_2.meta", used + ".meta", used + ".mp4" }.Order(StringComparer.Ordinal),
            folder.Files());

        // The clip is played on day 6; a start on day 8 keeps it, though the file system may never record reads.
        clock.Now = day0.AddDays(6);
        // A cache hit counts as use even without callbacks. On day 8 the file is then two days
        // unused; going by the access time set above it would be nine and would be deleted.
        service.DownloadTemporaryResource(usedUrl, 1, null, null, null);
        clock.Now = day0.AddDays(8);
        Started(Node("http://h/"), clock);

        // The other file was last used six days before the first start, which makes 14 days by
        // now, so it goes.
        Assert.Equal([used + ".meta", used + ".mp4"], folder.Files());
    }

    [Fact]
    public void ConfiguredSizeCap_StopsAnOversizedTemporaryDownload()
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        // One byte over the cap: 2 MB is 2,097,152 bytes and the body has 2,097,153.
        server.File("v/huge.mp4", new byte[2 * 1024 * 1024 + 1], "video/mp4");
        var node = Node(server.Url(""));
        node.maxDownloadMegabytes = 2;
        var service = Started(node);
        IAssetFileDownloadRequest? done = null;

        service.DownloadTemporaryResource(server.Url("v/huge.mp4"), 1, null, r => done = r, r => done = r);
        CacheFolder.Pump(() => done is not null);

        Assert.False(done!.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.BadWebRequest, done.StatusCode);
        // The error must name the limit in bytes, which tells a reader of the log which setting
        // stopped the download.
        Assert.Contains((2 * 1024 * 1024).ToString(System.Globalization.CultureInfo.InvariantCulture), done.Error);
        // Whatever arrived before the cap was hit must not stay behind in the cache.
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void RegisteredDefaults_IncludeTheAssetsService()
    {
        // Declared before the host so that it is disposed after it, since registering the defaults
        // changes static state in Core.
        using var scope = new StaticsScope();
        using var host = new Slingway.Engine.HeadlessHost();
        FrameworkServices.AddDefaults(host.Engine, new Slingway.Engine.Prefs.InMemoryPreferenceStore());

        Assert.IsType<AssetsService>(Core.GetService<IAssetsService>());
        // Reads the configuration from the default directory, so a change to those shipped values
        // must be matched here: 60000 for the timeout, 7 for the retention and 268,435,456 bytes
        // for the cap.
        var shipped = new ConfigurationStore(ConfigurationStore.DefaultDirectory).GetNode<AssetsConfigNode>("CoreAssets");
        Assert.Empty(shipped.resources);
        Assert.Equal((60000, 7, 256L * 1024 * 1024), (shipped.timeout, shipped.temporaryResourcesRetention, shipped.MaxDownloadBytes));
        Assert.DoesNotContain(scope.Output.Entries, e => e.Severity == Slingway.Framework.Logging.Severity.Error);
    }
}
