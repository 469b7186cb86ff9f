/*
 * Drives a CrossPromoService through start-up, clicks, impressions and ad hand-out, with fakes for
 * downloads, ads and targets. Service builds the object under test from lambdas over the fixture's
 * fields, and nothing runs until a test calls Initialize. Initialize creates the waterfall source
 * by its configured name from the types registry and the click targets from the factories. Tests
 * then judge the outcome by the log, by the order of names in the calls list and by
 * ScriptedSource.Last. The closing framework test uses none of this wiring and boots the real
 * default services through HeadlessHost.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Modules;
using Slingway.Framework.Tests.Localization;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>The service's start-up, its ad hand-out and the routing of clicks and impressions to the targets.</summary>
public sealed class CrossPromoServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so log lines, recorded calls and
    /// registrations never carry over from one case to the next.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly FakeDownloads downloads = new();
    private readonly TypeRegistry types = new();
    private readonly List<string> calls = [];
    private CrossPromoConfigNode node = new() { waterfallsSource = nameof(ScriptedSource) };

    public CrossPromoServiceTests()
    {
        // The configuration names its source as a string, so the type must be registered before a
        // service initializes; otherwise each test would end in the error of the NoSuchSource
        // case.
        types.Register<IWaterfallsSource, ScriptedSource>();
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Both factory lists are emptied so that just the given click targets take part and no
    /// impression target does. The factories have to be in place before Initialize, which turns
    /// them into ClickTargets.
    /// </summary>
    private CrossPromoService Service(ICrossPromoAdFactory? factory = null, params Func<IClickTarget>[] clicks)
    {
        var service = new CrossPromoService(() => node, types, () => downloads, () => null, () => factory);
        service.ClickTargetFactories.Clear();
        service.ClickTargetFactories.AddRange(clicks);
        service.ImpressionTargetFactories.Clear();
        return service;
    }

    /// <summary>
    /// The placement "default" matches that of the waterfall entries used below, which lets an
    /// impression for this ad advance their queue.
    /// </summary>
    private static DisplayedAdInfo Info(string placement = "default") =>
        new(placement, "http://cdn.test/v1.mp4", "app1", "App One", "http://click.test/1", null, "game");

    [Theory]
    [InlineData("", "Could not initialize Cross Promo service. The waterfall source is not set!")]
    [InlineData("NoSuchSource", "Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    [InlineData(nameof(NotASource), "Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    public void AMissingOrWrongWaterfallSource_LeavesTheServiceUninitialized(string name, string error)
    {
        // NotASource does not implement IWaterfallsSource, so it goes in under object. The second
        // case therefore has an unknown name and the third a known name of the wrong type, and
        // both must end in the same message.
        types.Register<object>(nameof(NotASource), () => new NotASource());
        node = new CrossPromoConfigNode { waterfallsSource = name };
        var service = Service(clicks: () => new Target("click", 1, true, calls));

        service.Initialize();

        // The whole error list is compared, so a second error would fail the test too. A click
        // target factory was supplied, yet ClickTargets stays empty: a failed start creates no
        // targets.
        Assert.Equal([error], log.Errors);
        Assert.False(service.IsInitialized);
        Assert.False(service.IsAdAvailable(AdUnit.EmbeddedSquare));
        Assert.Empty(service.ClickTargets);
    }

    [Fact]
    public void InitializationStartsTheSourceLast_WithTheControllerLookup_AndSetsTheDownloadLimit()
    {
        node.maximumConcurrentDownloads = 2;
        var service = Service();
        service.Initialize();

        // The service creates the source itself, so the test can reach it only through Last, which
        // the constructor sets.
        var source = Assert.IsType<ScriptedSource>(ScriptedSource.Last.Value);
        Assert.True(service.IsInitialized);
        Assert.Equal(2, service.AssetsDownloadManager.MaximumActiveDownloads);
        // The lookup handed to the source must give the service's own controller, since that is
        // where a source puts its waterfalls.
        Assert.Same(service.BannerController, source.Lookup!(AdUnit.Banner));
        Assert.Throws<ArgumentOutOfRangeException>("adUnit", () => service.GetAdUnitController((AdUnit)7));

        service.Deinitialize();
        Assert.True(source.Deinitialized);
        Assert.False(service.IsInitialized);
    }

    [Fact]
    public async Task ClicksGoToTheTargetsByPriority_UntilOneHandlesThem()
    {
        // The targets are added out of order to show that priority decides, not registration. 80
        // is asked first and declines, 10 handles the click, and -1000 is never asked.
        var service = Service(null,
            () => new Target("low", -1000, true, calls),
            () => new Target("high", 80, false, calls),
            () => new Target("middle", 10, true, calls));
        service.Initialize();

        Assert.True(await service.ExecuteClickAsync(AdUnit.EmbeddedSquare, Info()));
        Assert.Equal(["high", "middle"], calls);
        Assert.Equal([80, 10, -1000], service.ClickTargets.Select(t => t.Priority));
    }

    [Fact]
    public async Task AClickNobodyHandles_IsReported_AndAFailingTargetEndsTheClick()
    {
        var service = Service(null, () => new Target("declines", 5, false, calls));
        service.Initialize();
        Assert.False(await service.ExecuteClickAsync(AdUnit.Banner, Info()));
        Assert.Contains("[cp] Could not find suitable target for invoking click!", log.Warnings);

        // A null answer makes the target throw. The exception reaches the caller and the target
        // with priority 1 is not tried, unlike after a plain false.
        var failing = Service(null, () => new Target("throws", 9, null, calls), () => new Target("later", 1, true, calls));
        failing.Initialize();
        // Drops the "declines" entry that the first service left in the shared list, so that the
        // final check sees the second service alone.
        calls.Clear();
        await Assert.ThrowsAsync<HttpRequestException>(() => failing.ExecuteClickAsync(AdUnit.Banner, Info()));
        Assert.Equal(["throws"], calls);
    }

    [Fact]
    public async Task AnImpression_AdvancesThePlacementsWaterfall_EvenWhenNoTargetHandlesIt()
    {
        var service = Service();
        service.Initialize();
        service.EmbeddedSquareController.SetWaterfallsData([
            new WaterfallEntry("a", "default", null, new Dictionary<string, string> { ["video"] = "http://cdn.test/a.mp4" }, null, null, "A", "a", "game"),
            new WaterfallEntry("b", "default", null, new Dictionary<string, string> { ["video"] = "http://cdn.test/b.mp4" }, null, null, "B", "b", "game"),
        ]);
        // Both videos are ready before the first choice, so the later move from "a" to "b" comes
        // from the impression and not from a finished download.
        downloads.Complete("http://cdn.test/a.mp4");
        downloads.Complete("http://cdn.test/b.mp4");
        Assert.Equal("a", service.EmbeddedSquareController.ChooseNext("default")?.internalIdentifier);

        Assert.False(await service.ExecuteImpressionAsync(AdUnit.EmbeddedSquare, Info()));

        Assert.Contains("[cp] Could not find suitable target for impression!", log.Warnings);
        Assert.Equal("b", service.EmbeddedSquareController.ChooseNext("default")?.internalIdentifier);
    }

    [Fact]
    public void Ads_AreMadeForTheChosenElement_WithItsDescription_AndBannersAreKeptByIdentifier()
    {
        var service = Service(new FakeAdFactory());
        service.Initialize();
        service.BannerController.SetWaterfallsData([
            new WaterfallEntry("app1", "default", "http://cdn.test/page.html",
                new Dictionary<string, string> { ["video"] = "http://cdn.test/b.png" }, "http://imp.test", "http://click.test/1", "App One", "http://cdn.test/b.png", "game"),
        ]);
        // Nothing is handed out while the creative and its host page are still to be downloaded.
        Assert.Null(service.GetAd(AdUnit.Banner));
        downloads.Complete("http://cdn.test/b.png");
        downloads.Complete("http://cdn.test/page.html");

        var banner = Assert.IsType<FakeAd>(service.GetAd(AdUnit.Banner));

        // The comparison pins which entry field lands where: the "video" asset becomes the shown
        // address, while the impression and click addresses keep their own places.
        Assert.Equal(new DisplayedAdInfo("default", "http://cdn.test/b.png", "app1", "App One", "http://click.test/1",
            "http://imp.test", "game"), banner.Info);
        Assert.Equal(("/cache/b.png", "/cache/page.html"), (banner.Content, banner.Host));
        Assert.True(Guid.TryParse(banner.Identifier, out _));
        Assert.Same(banner, service.BannerController.Banners[banner.Identifier!]);
        // An empty placement gives no ad, although the "default" placement has one ready.
        Assert.Null(service.GetAd(AdUnit.Banner, ""));
    }

    [Fact]
    public void TheFrameworkStartsTheServiceFromTheShippedConfiguration_WithoutAServerItAsksNothing()
    {
        using var host = new HeadlessHost();
        var prefs = new InMemoryPreferenceStore();
        Core.SetService<IPreferenceStore>(prefs);
        FrameworkServices.AddDefaults(host.Engine, prefs);
        bool? started = null;
        Core.Initialize(ok => started = ok);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Start-up moves on only as the host is stepped, so the loop pumps it until the callback
        // sets started. The ten-second limit turns a hang into a failure, because Assert.True
        // rejects null as well as false.
        while (started is null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(started);
        var service = Assert.IsType<CrossPromoService>(Core.GetService<ICrossPromoService>());
        Assert.True(service.IsInitialized);
        Assert.Contains(log.Infos, l => l.StartsWith("[pelso] No ad server address is set", StringComparison.Ordinal));
        Assert.Equal([100], service.ImpressionTargets.Select(t => t.Priority));
        Assert.Equal([80, -1000], service.ClickTargets.Select(t => t.Priority));
        Assert.DoesNotContain(log.Errors, l => l.Contains("[pelso]", StringComparison.Ordinal) || l.Contains("[CP]", StringComparison.Ordinal));
        Core.Deinitialize();
    }

    private sealed class NotASource;

    /// <summary>Remembers the lookup it was given.</summary>
    public sealed class ScriptedSource : IWaterfallsSource
    {
        /// <summary>
        /// AsyncLocal keeps the value within one test's flow, so tests running side by side do not
        /// see each other's source.
        /// </summary>
        public static readonly AsyncLocal<ScriptedSource?> Last = new();

        public ScriptedSource() => Last.Value = this;

        public Func<AdUnit, IAdUnitController?>? Lookup { get; private set; }

        public bool Deinitialized { get; private set; }

        public void Initialize(Func<AdUnit, IAdUnitController?> getAdController) => Lookup = getAdController;

        public void Deinitialize() => Deinitialized = true;
    }

    /// <summary>Answers as told (null: fails) and records that it was asked.</summary>
    private sealed class Target(string name, int priority, bool? answer, List<string> calls) : IClickTarget
    {
        public int Priority => priority;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
        {
            // Yielding makes the answer arrive asynchronously, so the service has to await one
            // target before it turns to the next.
            await Task.Yield();
            // The name is recorded before the answer is given, so a target that throws still shows
            // up in the list.
            calls.Add(name);
            return answer ?? throw new HttpRequestException("the click address did not answer");
        }
    }
}
