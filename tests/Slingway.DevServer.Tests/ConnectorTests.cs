/*
 * Runs the game's waterfall source and impression target against a live dev server and checks both
 * ends: the log lines and controller entries on the client, the journal and recorded events on the
 * server. A fault is armed on a path before the client sends, because it applies to requests that
 * come after it. The client's work goes on in the background, so tests wait for the request
 * completions or LastEvent before asserting.
 */
using System.Buffers.Binary;
using Slingway.DevServer.AdServer;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.DevServer.Tests;

/// <summary>The game's ad-server connector against the dev server.</summary>
public sealed class ConnectorTests : IAsyncLifetime
{
    /// <summary>
    /// One recorder for each ad unit, so a test can tell that a fault on the banner answer left the
    /// square's waterfall alone.
    /// </summary>
    private readonly RecordingController banners = new();
    private readonly RecordingController squares = new();
    private readonly ServerScope scope = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    /// <summary>
    /// Any unit other than Banner lands in the squares recorder; the waterfalls queried here are
    /// Banner and EmbeddedSquare.
    /// </summary>
    private IAdUnitController Lookup(AdUnit unit) => unit == AdUnit.Banner ? banners : squares;

    /// <summary>
    /// Runs one full query of both waterfalls and returns when both have ended, well or badly. A
    /// caller passes its own node when it has to be taken before the server goes down; otherwise
    /// the scope supplies one.
    /// </summary>
    private async Task<PelsoWaterfallSource> QueryAsync(PelsoConfigNode? node = null)
    {
        node ??= scope.Node();
        var source = new PelsoWaterfallSource(() => node, () => null, () => null);
        // The requests are read from the source only after this call, and either may be null,
        // which the loop skips.
        source.Initialize(Lookup);
        // Waiting on both completions keeps the later assertions from racing the log and the
        // recorders. The guard turns a request that never ends into a timeout failure instead of a
        // hung run.
        foreach (var request in new[] { source.BannersRequest, source.EmbeddedSquareRequest })
            if (request is not null)
                await request.Completion.WaitAsync(ServerScope.HangGuard);
        return source;
    }

    /// <summary>
    /// The body exactly as the connector must write it. It is compared as text, so key order and
    /// spacing count, and the expected log line for a 400 quotes it too.
    /// </summary>
    private static string Request => $$"""{"tracking_idfa":"{{ServerScope.Zero}}","tracking_idfv":null,"app_id":"{{ServerScope.App}}"}""";

    [Fact]
    public async Task BothWaterfallsArrive_AndEveryCreativeTheyNameDownloadsWithItsOwnType()
    {
        await QueryAsync();

        Assert.Contains("[pelso] Successfully retrieved waterfall data for Banner!", scope.Lines(Severity.Info));
        Assert.Contains("[pelso] Successfully retrieved waterfall data for EmbeddedSquare!", scope.Lines(Severity.Info));
        Assert.Empty(scope.Lines(Severity.Error));
        foreach (string path in new[] { AdServerModule.BannersPath, AdServerModule.VideosPath })
        {
            // Assert.Single also proves that the connector asked once for each waterfall, with no
            // repeat.
            var received = Assert.Single(scope.Received(path));
            Assert.Equal(("POST", "application/json; charset=utf-8", Request), (received.Method, received.ContentType, received.Body));
        }

        // Both queues must keep the order of PromotedGames.All, which is what lets the checks
        // below take entry 0 as Ramp Rush in either list.
        var games = PromotedGames.All.Select(g => g.App).ToArray();
        Assert.Equal(games, banners.Entries!.Select(e => e.internalId));
        Assert.Equal(games, squares.Entries!.Select(e => e.internalId));
        var banner = banners.Entries![0];
        Assert.Equal(scope.Url("banner/container.html").AbsoluteUri, banner.hostAssetUrl);
        // The creative sits under VideoKey even when it is a banner's PNG, so the download loop
        // below can use one key for both kinds.
        Assert.Equal(scope.Url("creatives/ramp-rush-320x50.png").AbsoluteUri, banner.contentAssetsUrl![WaterfallEntry.VideoKey]);
        Assert.Equal(("Ramp Rush", "game"), (banner.displayName, banner.mediaType));
        Assert.Equal(scope.Url("click/com.slingway.promo.ramprush").AbsoluteUri, banner.clickUrl);
        // A square has no host page. The loop below relies on this: a null hostAssetUrl means a
        // clip is expected, anything else an image.
        Assert.Null(squares.Entries![0].hostAssetUrl);
        Assert.Equal(scope.Url("creatives/ramp-rush-256.mp4").AbsoluteUri, squares.Entries![0].creationId);

        foreach (var entry in banners.Entries!.Concat(squares.Entries!))
        {
            using var answer = await scope.Http.GetAsync(entry.contentAssetsUrl![WaterfallEntry.VideoKey]);
            byte[] bytes = await answer.Content.ReadAsByteArrayAsync();
            string type = answer.Content.Headers.ContentType!.ToString();
            if (entry.hostAssetUrl is null)
            {
                Assert.Equal("video/mp4", type);
                // An MP4 opens with a box whose first four bytes are its size and whose next four
                // are its type, so "ftyp" is read at offset 4.
                Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(bytes, 4, 4));
            }
            else
            {
                Assert.Equal("image/png", type);
                Assert.Equal((320, 50), PngSize(bytes));
            }
        }
        string container = await scope.Http.GetStringAsync(banner.hostAssetUrl);
        // The placeholder must reach the client unreplaced; the server sends the container as a
        // template.
        Assert.Contains("<img src=\"$asset_path_0$\"", container);
    }

    [Fact]
    public async Task TheLargeClipsAndTheBigBannersAreServedAtTheirSizes()
    {
        // The clip size is a server option, so this test starts a second server with its own
        // client beside the one in the scope.
        await using var large = await ServerScope.StartServerAsync(new DevServerOptions { LargeClips = true });
        using var http = new HttpClient { BaseAddress = large.BaseAddress };
        using var answer = await http.PostAsync("api/videos", new StringContent(Request, System.Text.Encoding.UTF8, "application/json"));
        var square = PelsoJson.Read<EmbeddedSquareResponse>(await answer.Content.ReadAsStringAsync())!;
        Assert.All(square.queue!, e => Assert.EndsWith("-512.mp4", e!.videoURL));
        byte[] png = await http.GetByteArrayAsync("creatives/hoop-drop-640x100.png");
        Assert.Equal((640, 100), PngSize(png));
    }

    [Fact]
    public async Task TheDisplayEventArrivesWithEveryKey()
    {
        var node = scope.Node();
        // The target takes its node through a delegate, and Initialize comes before the first
        // impression.
        var target = new PelsoImpressionTarget(() => node, () => null, () => null);
        target.Initialize();
        var info = new DisplayedAdInfo("default", scope.Url("creatives/hoop-drop-256.mp4").AbsoluteUri, "com.slingway.promo.hoopdrop",
            "Hoop Drop", scope.Url("click/com.slingway.promo.hoopdrop").AbsoluteUri, null, "game");

        Assert.True(await target.ExecuteImpression(AdUnit.EmbeddedSquare, info));
        // ExecuteImpression returns true without telling how the send went, so the event list can
        // be read only after LastEvent has ended.
        await target.LastEvent.WaitAsync(ServerScope.HangGuard);

        var received = Assert.Single(scope.Server.AdServer.Events);
        // The cast gives the bare null a type, without which the expected tuple could not be
        // inferred.
        Assert.Equal((ServerScope.Zero, (string?)null, ServerScope.App, "display", "default"),
            (received.TrackingIdfa, received.TrackingIdfv, received.AppId, received.EventType, received.PlacementName));
        // Two fields change name on the way: clickTrackingUrl arrives as Url and creationId as
        // Asset.
        Assert.Equal((info.promotedAppName, info.promotedAppId, info.promotedMediaType, info.clickTrackingUrl, info.creationId),
            (received.PromotedAppName, received.PromotedAppId, received.PromotedAppType, received.Url, received.Asset));
        Assert.DoesNotContain(scope.PelsoLines, l => l.Contains("impression event", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Columns are the fault, extra query text for arming it, the severity, the start of the
    /// expected log line, and whether the banner recorder ends up with a waterfall. Lines are
    /// matched by their start, because some go on with text that the row leaves out, such as the
    /// reason a body broke off.
    /// </summary>
    public static TheoryData<string, string, Severity, string, bool> WaterfallFaults => new()
    {
        { "500", "", Severity.Error, "[pelso] Service responded with unsupported code for Banner: (500)\ndev server: asked to fail with 500", false },
        { "400", "", Severity.Error, "[pelso] Banner request returned HTTP 400 Bad Request for payload: " + Request, false },
        { "204", "", Severity.Info, "[pelso] Banner request was successful, but no content is available for this app", false },
        { "not-json", "", Severity.Error, "[pelso] Exception while reading response body\n'<' is an invalid start of a value.", false },
        { "short", "&bytes=40", Severity.Error, "[pelso] Exception while reading response body\nThe answer could not be read completely: ", false },
        // The connector reads the body whatever its type says.
        { "wrong-type", "", Severity.Info, "[pelso] Successfully retrieved waterfall data for Banner!", true },
        // The method and body survive the hops (307), so the last one is answered as usual.
        { "redirect", "&hops=3", Severity.Info, "[pelso] Successfully retrieved waterfall data for Banner!", true },
        // Past the client's ten redirects the last redirect itself is the answer.
        { "redirect", "&hops=11", Severity.Error, "[pelso] Service responded with unsupported code for Banner: (307)\n", false },
    };

    [Theory]
    [MemberData(nameof(WaterfallFaults))]
    public async Task EachMisbehaviourOfTheBannerAnswerGetsTheConnectorsLine(string fault, string extra, Severity severity,
        string line, bool waterfallSet)
    {
        await scope.ArmAsync(AdServerModule.BannersPath, fault, extra);
        await QueryAsync();

        Assert.Contains(scope.Lines(severity), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(waterfallSet, banners.IsAvailable);
        // The square's request is untouched by the banner's fault.
        Assert.True(squares.IsAvailable);
        // The journal notes which fault shaped the answer, so a row cannot pass on an ordinary
        // answer while its fault went unused.
        Assert.Equal(fault, scope.Received(AdServerModule.BannersPath)[0].Fault);
    }

    /// <summary>
    /// With hops=3 the client gets three 307 answers: the first from the videos path itself, then
    /// /redirect/2 and /redirect/1, which leads back to the videos path for the 200. The videos
    /// path is therefore journalled twice, as 307 and 200, and the hops between carry the same POST
    /// body.
    /// </summary>
    [Fact]
    public async Task ARedirectChainIsWalkedHopByHop_KeepingTheMethodAndTheBody()
    {
        await scope.ArmAsync(AdServerModule.VideosPath, "redirect", "&hops=3");
        await QueryAsync();

        var hops = scope.Server.Journal.Last().Where(r => r.Path.StartsWith("/redirect/")).Select(r => (r.Method, r.Path, r.Status, r.Body));
        Assert.Equal([("POST", "/redirect/2", 307, Request), ("POST", "/redirect/1", 307, Request)], hops);
        Assert.Equal([307, 200], scope.Received(AdServerModule.VideosPath).Select(r => r.Status));
        Assert.True(squares.IsAvailable);
    }

    /// <summary>
    /// A status the server did send is logged as an error with its code and body; a broken transfer
    /// is only a warning that names the exception's source.
    /// </summary>
    public static TheoryData<string, Severity, string> EventFaults => new()
    {
        { "500", Severity.Error, "[pelso] Impression event failed server-side.\nHttp code:500\nMessage:\ndev server: asked to fail with 500" },
        { "400", Severity.Error, "[pelso] Impression event failed server-side.\nHttp code:400\nMessage:\ndev server: asked to fail with 400" },
        // The client reads the whole answer before it looks at the status: a cut body is a transport failure.
        { "short", Severity.Warning, "[pelso] Failed to send impression event.\nException:System.Net.Http\nMessage:\n" },
    };

    [Theory]
    [MemberData(nameof(EventFaults))]
    public async Task EachMisbehaviourOfTheEventAnswerGetsTheTargetsLine(string fault, Severity severity, string line)
    {
        await scope.ArmAsync(AdServerModule.EventPath, fault);
        var node = scope.Node();
        var target = new PelsoImpressionTarget(() => node, () => null, () => null);
        target.Initialize();

        // True even though the answer will be a fault: the result does not report the server's
        // verdict, which shows only in the log.
        Assert.True(await target.ExecuteImpression(AdUnit.Banner, new DisplayedAdInfo("default", "http://x.test/a.png", "com.a", "A", "http://x.test/c", null, "game")));
        await target.LastEvent.WaitAsync(ServerScope.HangGuard);

        Assert.Contains(scope.Lines(severity), l => l.StartsWith(line, StringComparison.Ordinal));
        // Never retried.
        Assert.Single(scope.Received(AdServerModule.EventPath));
    }

    [Fact]
    public async Task AStoppedServerIsATransportFailureOfTheEvent_AndNoAnswerForTheWaterfalls()
    {
        // The node is taken while the server still runs and then handed to QueryAsync, so both
        // clients aim at an address where nothing answers any more.
        var node = scope.Node();
        await scope.Server.DisposeAsync();
        var target = new PelsoImpressionTarget(() => node, () => null, () => null);
        target.Initialize();
        Assert.True(await target.ExecuteImpression(AdUnit.Banner, new DisplayedAdInfo("default", "http://x.test/a.png", "com.a", "A", "http://x.test/c", null, "game")));
        await target.LastEvent.WaitAsync(ServerScope.HangGuard);
        await QueryAsync(node);

        // The same dead server is a warning for the event but an error for each waterfall, whose
        // response is null.
        Assert.Contains(scope.Lines(Severity.Warning), l => l.StartsWith("[pelso] Failed to send impression event.\nException:"));
        Assert.Contains("[pelso] Banner request failed with unknown reason (response is null)", scope.Lines(Severity.Error));
        Assert.Contains("[pelso] EmbeddedSquare request failed with unknown reason (response is null)", scope.Lines(Severity.Error));
    }

    /// <summary>
    /// Reads the size from a PNG's header: 8 signature bytes, then the first chunk's 4-byte length
    /// and 4-byte type, put the width at offset 16 and the height at 20, both big-endian. A width
    /// of 320 is stored as 00 00 01 40. The array must hold at least 24 bytes. DownloadFaultTests
    /// uses it as well.
    /// </summary>
    internal static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
