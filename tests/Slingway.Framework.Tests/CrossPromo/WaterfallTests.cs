/*
 * Runs the cross-promotion controllers against a fake host whose downloads finish when a test says
 * so, or at once if listed as cached, which makes the completion order repeatable.
 * SetWaterfallsData sorts entries into one queue per placement and hands their addresses to the
 * host's download manager, which starts as many as its limit allows. A finished download puts a
 * local path on the elements that asked for it. ChooseNext then picks an element and AdvanceQueue
 * moves the position on. The tests read results from the list of started addresses, the state of
 * each waterfall and the captured log.
 */
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Tests.Localization;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>The waterfall chooser and the download manager, with downloads the test completes in any order.</summary>
public sealed class WaterfallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own capture.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static string Video(int i) => $"http://cdn.test/v{i}.mp4";

    /// <summary>
    /// A null video leaves both the asset dictionary and the address null, which gives an element
    /// with nothing to download.
    /// </summary>
    private static WaterfallEntry Square(string app, string? video, string placement = "default") =>
        new(app, placement, null, video is null ? null : new Dictionary<string, string> { ["video"] = video },
            null, "http://click.test/" + app, app + " title", video, "game");

    private static WaterfallEntry BannerEntry(string app, string? host, string creative) =>
        new(app, "default", host, new Dictionary<string, string> { ["video"] = creative }, null, null, app, creative, "game");

    private static (FakeHost Host, EmbeddedSquareController Controller) SquareWith(int count, int maxDownloads = 3)
    {
        var host = new FakeHost();
        // The limit must be set before the data, because SetWaterfallsData already starts
        // downloads before it returns.
        host.AssetsDownloadManager.MaximumActiveDownloads = maxDownloads;
        var controller = new EmbeddedSquareController(host);
        // Entries are numbered from 1 but queue positions from 0, so app1 with v1.mp4 sits at
        // position 0.
        controller.SetWaterfallsData(Enumerable.Range(1, count).Select(i => Square("app" + i, Video(i))).ToList());
        return (host, controller);
    }

    [Fact]
    public void DownloadsFinishingOutOfOrder_OfferTheReadyOneFirst_ThenThePassedOverOnes()
    {
        var (host, controller) = SquareWith(3);
        Assert.Equal([Video(1), Video(2), Video(3)], host.Downloads.Started);

        // Only the last of three is ready, so the choice passes over positions 0 and 1, records
        // both and returns app3 from position 2.
        host.Downloads.Complete(Video(3));
        Assert.Equal("app3", controller.ChooseNext("default")?.internalIdentifier);
        var waterfall = controller.Waterfalls["default"];
        Assert.Equal([0, 1], waterfall.NotReadyElements);

        // With v1 there, the next choice goes back to app1, and the record shrinks to position 1,
        // whose video is still running.
        host.Downloads.Complete(Video(1));
        Assert.Equal("app1", controller.ChooseNext("default")?.internalIdentifier);
        Assert.Equal([1], waterfall.NotReadyElements);
        // The queue position stayed on the third element: the passed-over path does not move it.
        Assert.Equal(2, waterfall.QueueProgress);

        host.Downloads.Complete(Video(2));
        Assert.Equal("app2", controller.ChooseNext("default")?.internalIdentifier);
        Assert.Empty(waterfall.NotReadyElements);
        Assert.Equal("/cache/v2.mp4", waterfall.Queue[1].localContentAssetUrl);
    }

    [Fact]
    public void AtMostThreeDownloadsRun_AndEachCompletionStartsTheNextInWaterfallOrder()
    {
        var (host, _) = SquareWith(6);
        var manager = host.AssetsDownloadManager;
        Assert.Equal([Video(1), Video(2), Video(3)], host.Downloads.Started);
        // Six addresses against a limit of three: v1 to v3 run and v4 to v6 wait. A running
        // download is not counted as queued.
        Assert.Equal((3, 3), (manager.ActiveDownloads, manager.QueuedDownloads));

        host.Downloads.Complete(Video(2));
        Assert.Equal(Video(4), host.Downloads.Started.Last());
        // A failure frees its slot just as a completion does, so v5 starts, and v3, v4 and v5 are
        // then the three running.
        host.Downloads.Fail(Video(1));
        Assert.Equal(Video(5), host.Downloads.Started.Last());
        Assert.Contains($"[CP] Could not download asset {Video(1)}", log.Errors);
        Assert.Equal(3, host.Downloads.Running);

        host.Downloads.Complete(Video(3));
        host.Downloads.Complete(Video(4));
        host.Downloads.Complete(Video(5));
        host.Downloads.Complete(Video(6));
        // Six starts for six addresses: the failed v1 was not tried again when slots came free.
        Assert.Equal(6, host.Downloads.Started.Count);
        Assert.Equal((0, 0), (manager.ActiveDownloads, manager.QueuedDownloads));
    }

    [Fact]
    public void WithOneDownloadAtATime_DownloadsStartInPriorityOrder_EarliestFirstAmongEquals()
    {
        var host = new FakeHost();
        // With a single slot, the list of starts shows exactly which waiting address the manager
        // picks each time.
        host.AssetsDownloadManager.MaximumActiveDownloads = 1;
        var controller = new BannerController(host);
        controller.SetWaterfallsData([
            BannerEntry("a", "http://cdn.test/page-a.html", "http://cdn.test/a.png"),
            BannerEntry("b", "http://cdn.test/page-b.html", "http://cdn.test/b.png"),
        ]);
        // Each completion frees the only slot and starts one more, so three completions reveal all
        // four starts; page-b.html is still running at the end.
        foreach (string url in new[] { "http://cdn.test/a.png", "http://cdn.test/page-a.html", "http://cdn.test/b.png" })
            host.Downloads.Complete(url);

        Assert.Equal(["http://cdn.test/a.png", "http://cdn.test/page-a.html", "http://cdn.test/b.png",
            "http://cdn.test/page-b.html"], host.Downloads.Started);
    }

    [Fact]
    public void AnAddressSharedByTwoElements_IsDownloadedOnce_AndReachesBoth_AndLaterOnesAtOnce()
    {
        var host = new FakeHost();
        host.AssetsDownloadManager.MaximumActiveDownloads = 1;
        var controller = new EmbeddedSquareController(host);
        string shared = "http://cdn.test/shared.mp4";
        // Video 0 takes the only slot at once, so the shared address is still waiting when the
        // element at position 4 asks for it again.
        controller.SetWaterfallsData([
            Square("a0", Video(0)), Square("a1", Video(1)), Square("a2", shared), Square("a3", Video(3)),
            Square("a4", shared),
        ]);

        // Registered at 2, then again at 4: the smaller of the halves.
        Assert.Equal(1f, host.AssetsDownloadManager.QueuedPriorityOf(shared));
        host.Downloads.Complete(Video(0));
        // Priority 1 now comes before video 1's priority 1? Equal values: the earlier enqueue (video 1) wins.
        host.Downloads.Complete(Video(1));
        // The shared address, raised to priority 1, goes ahead of video 3, which waits at 3.
        Assert.Equal(shared, host.Downloads.Started.Last());
        host.Downloads.Complete(shared, "/cache/shared.mp4");

        var queue = controller.Waterfalls["default"].Queue;
        Assert.Equal(["/cache/shared.mp4", "/cache/shared.mp4"], new[] { queue[2].localContentAssetUrl, queue[4].localContentAssetUrl });
        Assert.Single(host.Downloads.Started, shared);

        // An element that arrives after the download has finished gets the known path inside the
        // call itself; its priority of 9 plays no part and nothing starts again.
        var late = new WaterfallElement { remoteContentAssetUrl = shared };
        host.AssetsDownloadManager.QueueAssetDownload(shared, true, late, 9);
        Assert.Equal("/cache/shared.mp4", late.localContentAssetUrl);
        Assert.Single(host.Downloads.Started, shared);
    }

    /// <summary>
    /// A cached address completes while the call that starts it is still on the stack, so the
    /// manager is entered again on the same thread.
    /// </summary>
    [Fact]
    public async Task CachedFilesCompleteInsideTheCall_ThroughTheReentrantLock_WithNoWaterfallLockHeld()
    {
        var downloads = new FakeDownloads();
        for (int i = 1; i <= 5; i++)
            downloads.Cached[Video(i)] = $"/cache/v{i}.mp4";
        var host = new FakeHost(downloads);
        var controller = new EmbeddedSquareController(host);
        // The lock check is per thread, so it tells something only when it runs on the thread that
        // starts the download.
        downloads.CallerHoldsWaterfallLock = () =>
            controller.Waterfalls.Values.Any(w => w.IsLockHeldByCurrentThread);

        var entries = Enumerable.Range(1, 5).Select(i => Square("app" + i, Video(i))).ToList();
        // Runs on a pool thread with a ten-second limit, so a deadlock ends in a TimeoutException
        // instead of hanging the test run.
        var setting = Task.Run(() => controller.SetWaterfallsData(entries));
        await setting.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(downloads.StartedUnderWaterfallLock);
        Assert.Equal(5, downloads.Started.Count);
        // Zero shows that completions arriving inside the call gave their slots back.
        Assert.Equal(0, host.AssetsDownloadManager.ActiveDownloads);
        Assert.All(controller.Waterfalls["default"].Queue, e => Assert.NotEmpty(e.localContentAssetUrl));
        Assert.Equal("app1", controller.ChooseNext("default")?.internalIdentifier);
    }

    [Fact]
    public void AnInstalledGame_IsNeverOffered_NorRecordedAsNotReady()
    {
        var (host, controller) = SquareWith(2);
        // Added after the data was set, so the game has to be looked up when choosing, not only
        // when the queue is built.
        host.Installed.Add("app1");
        host.Downloads.Complete(Video(1));
        host.Downloads.Complete(Video(2));

        Assert.Equal("app2", controller.ChooseNext("default")?.internalIdentifier);
        // The position moves past app2, the last element, wraps round, passes the installed app1
        // again and ends at app2.
        controller.AdvanceQueue("default");
        Assert.Equal("app2", controller.ChooseNext("default")?.internalIdentifier);
        // app1 was passed over and still left no entry: the list does not hold everything that was
        // skipped.
        Assert.Empty(controller.Waterfalls["default"].NotReadyElements);
    }

    [Fact]
    public void AdvancingPastTheLastElement_WrapsToTheFirstAtTheNextChoice()
    {
        var (host, controller) = SquareWith(3);
        for (int i = 1; i <= 3; i++)
            host.Downloads.Complete(Video(i));
        var chosen = new List<string?>();
        // Four rounds over three elements: the third advance goes beyond app3, and the fourth
        // choice starts again at app1.
        for (int i = 0; i < 4; i++)
        {
            chosen.Add(controller.ChooseNext("default")?.internalIdentifier);
            controller.AdvanceQueue("default");
        }

        Assert.Equal(["app1", "app2", "app3", "app1"], chosen);
        // An empty placement is refused with ArgumentNullException although it is not null,
        // whereas an unknown placement passes without an exception.
        Assert.Throws<ArgumentNullException>("placement", () => controller.AdvanceQueue(""));
        controller.AdvanceQueue("unknown");
    }

    [Fact]
    public void ABannerWithoutItsPageContainer_IsNeverChosen_AndAMissingVideoIsNotRecorded()
    {
        var host = new FakeHost();
        var banners = new BannerController(host);
        // The creative arrives but there is no page address to load, so waiting cannot complete
        // this element and it stays out of NotReadyElements.
        banners.SetWaterfallsData([BannerEntry("a", null, "http://cdn.test/a.png")]);
        host.Downloads.Complete("http://cdn.test/a.png");
        Assert.False(banners.IsAdAvailableForPlacement("default"));
        Assert.Empty(banners.Waterfalls["default"].NotReadyElements);

        var squares = new EmbeddedSquareController(host);
        squares.SetWaterfallsData([Square("novideo", null)]);
        Assert.False(squares.IsAdAvailableForPlacement("default"));
        Assert.Empty(squares.Waterfalls["default"].NotReadyElements);
    }

    [Fact]
    public void NewData_ReplaceEveryWaterfallOfTheUnit()
    {
        var host = new FakeHost();
        var controller = new EmbeddedSquareController(host);
        controller.SetWaterfallsData([Square("a", Video(1), "menu"), Square("b", Video(2), "shop")]);
        // The second set removes the shop placement and leaves c alone in menu: nothing is merged
        // with the first set.
        controller.SetWaterfallsData([Square("c", Video(3), "menu")]);

        Assert.Equal(["menu"], controller.Waterfalls.Keys);
        Assert.Equal(["c"], controller.Waterfalls["menu"].Queue.Select(e => e.internalIdentifier));
        // One entry is the count of the second call; the first call passed two.
        Assert.Contains("[CP] Received waterfalls for Embedded Square. Entries: 1", log.Infos);
        Assert.Contains("[CP] Finished setting waterfalls data for Embedded Square", log.Infos);
    }

    [Fact]
    public async Task AQueryWhileNewDataArrive_SeesTheOldSetOrTheNewOne_NeverAHalfFilledOne()
    {
        var host = new FakeHost();
        var controller = new EmbeddedSquareController(host);
        // Both sets use the same eight placements with one element each, so either one gives eight
        // queues of one. A half-filled set would fail the count or the single-element check.
        var first = Enumerable.Range(0, 8).Select(i => Square("a" + i, Video(i), "p" + i)).ToList();
        var second = Enumerable.Range(0, 8).Select(i => Square("b" + i, Video(i), "p" + i)).ToList();
        controller.SetWaterfallsData(first);
        using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var writer = Task.Run(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
                controller.SetWaterfallsData(i % 2 == 0 ? second : first);
        });
        int queries = 0;
        while (!writer.IsCompleted)
        {
            // Read once per round, because two reads could return different sets and the checks
            // would then not describe one view.
            var seen = controller.Waterfalls;
            Assert.Equal(8, seen.Count);
            Assert.All(seen.Values, w => Assert.Single(w.Queue));
            queries++;
        }
        // Awaiting rethrows whatever failed on the writer's thread; the count then proves that the
        // checks ran at least once.
        await writer;
        Assert.True(queries > 0);
    }

    [Fact]
    public void TheLocalFilter_RefusesInstalledGames_AndTakesAFailingOrMissingQueryAsNotInstalled()
    {
        var args = new AdFilterArgs("com.other.game", "com.other.game", "", "", "Other");
        Assert.False(new LocalAdFilter(() => new Installed(_ => true)).CanShowAd(args));
        Assert.True(new LocalAdFilter(() => new Installed(_ => false)).CanShowAd(args));
        Assert.True(new LocalAdFilter(() => null).CanShowAd(args));
        // The exception does not reach the caller: its message ends up in a logged warning and the
        // ad is allowed.
        Assert.True(new LocalAdFilter(() => new Installed(_ => throw new IOException("package manager gone"))).CanShowAd(args));
        Assert.Contains(log.Warnings, l => l.Contains("package manager gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Answers through a delegate, so one stub covers yes, no and a query that throws.
    /// </summary>
    private sealed class Installed(Func<string, bool> answer) : IInstalledGames
    {
        public bool IsInstalled(string packageIdentifier) => answer(packageIdentifier);
    }

    /// <summary>
    /// On Unix, .NET parses /relative/v.mp4 as an absolute file address, so a check for
    /// absoluteness alone would let it through; the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/v.mp4")]
    [InlineData("ftp://cdn.test/v.mp4")]
    [InlineData("")]
    public void OnlyHttpAddressesAreDownloaded(string address)
    {
        var host = new FakeHost();
        host.AssetsDownloadManager.QueueAssetDownload(address, true, new WaterfallElement(), 0);
        // Both checks are needed, since an address could be left waiting without being started.
        // The call itself returns without an exception.
        Assert.Empty(host.Downloads.Started);
        Assert.Equal(0, host.AssetsDownloadManager.QueuedDownloads);
    }
}
