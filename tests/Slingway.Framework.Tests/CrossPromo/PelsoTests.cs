/*
 * Runs PelsoWaterfallSource and PelsoImpressionTarget over real HTTP against a loopback server.
 * The server's handler records each request in posts and answers by path from answers, with an
 * empty 204 where nothing is set. A waterfall test prepares node and answers first, then
 * initializes a source with Lookup, waits for its requests and checks the controllers' waterfalls
 * and the log. An impression test builds its target through Impressions, which also initializes
 * it, and waits for LastEvent before it reads posts. Consent and identifier fakes decide when a
 * request goes out and which identifier it carries.
 */
using System.Collections.Concurrent;
using System.Text;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Localization;
using Slingway.Framework.Tests.Utility;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>The ad-server connector against an ad server hosted in the test.</summary>
public sealed class PelsoTests : IDisposable
{
    /// <summary>
    /// Equals the default desktopApplicationIdentifier of PelsoConfigNode, which is why tests that
    /// leave that field alone expect this id in the request body.
    /// </summary>
    private const string App = "com.slingway.game";
    /// <summary>
    /// Expected as tracking_idfa when there is no identifier to send: without a consent service,
    /// after a denial, or when the delivered identifier is null or empty.
    /// </summary>
    private const string Zero = "00000000-0000-0000-0000-000000000000";
    /// <summary>
    /// Bounds each wait on a request, so one that never completes fails the test instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly LogCapture log = new();
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// The server's handler writes here while the test runs on another flow, hence the concurrent
    /// collections.
    /// </summary>
    private readonly ConcurrentQueue<(string Path, string? ContentType, string Body)> posts = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body)> answers = new();
    private readonly FakeHost host = new();
    private readonly EmbeddedSquareController squares;
    private readonly BannerController banners;
    private PelsoConfigNode node;

    public PelsoTests()
    {
        server = new LoopbackHttpServer(async context =>
        {
            string body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
            string path = context.Request.Url!.AbsolutePath;
            // The request is recorded before the answer is written, so once a client has its
            // answer the entry is certain to be in posts.
            posts.Enqueue((context.Request.HttpMethod + " " + path, context.Request.ContentType, body));
            var (status, text) = answers.GetValueOrDefault(path, (204, ""));
            context.Response.StatusCode = status;
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
        });
        // The path in this address must not show up in requests: they are expected at
        // /api/banners, /api/videos and /api/event, directly under the host.
        node = new PelsoConfigNode { serviceUrl = server.Url("ignored/base/path"), bannerHtmlContainer = "http://cdn.test/page.html" };
        squares = new EmbeddedSquareController(host);
        banners = new BannerController(host);
    }

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The lambdas read node when the source asks for it, so tests may replace or alter the node
    /// before Initialize. Without an identifier source of its own, a test gets one that cannot
    /// start.
    /// </summary>
    private PelsoWaterfallSource Source(IConsentService? consent = null, IAdvertisingIdentifierSource? ids = null) =>
        new(() => node, () => consent, () => ids ?? new FakeIdentifierSource(canStart: false));

    /// <summary>
    /// Any unit other than Banner gets the embedded square controller, so this lookup never returns
    /// null.
    /// </summary>
    private IAdUnitController? Lookup(AdUnit unit) => unit == AdUnit.Banner ? banners : squares;

    /// <summary>
    /// Fails when the request was never made, and surfaces a timeout or a failed request through
    /// t.Result. A null answer is swapped for a string, so the helper only waits and does not judge
    /// the answer. Tests read waterfalls and log right after it, relying on Completion to end after
    /// the answer has been processed.
    /// </summary>
    private static async Task Done(WebRequest? request) =>
        Assert.NotNull(await Assert.IsType<WebRequest>(request).Completion.WaitAsync(HangGuard).ContinueWith(t => (object?)t.Result ?? "no answer"));

    /// <summary>
    /// With two dollar signs, doubled braces insert a value and single ones are plain JSON. The
    /// queue argument is ready-made JSON, either one element or several joined by commas, without
    /// the brackets.
    /// </summary>
    private static string SquareAnswer(string queue, string app = App, string type = "default") =>
        $$"""{"app":"{{app}}","campaign":"c1","type":"{{type}}","queue":[{{queue}}]}""";

    private static string SquareElement(string app, string video, string target = "http://click.test/1") =>
        $$"""{"app":"{{app}}","title":"{{app}} title","type":"racing","targetURL":"{{target}}","videoURL":"{{video}}"}""";

    /// <summary>
    /// The nested bannerURL object makes the text end in two closing braces. Three dollar signs
    /// keep those literal, since only tripled braces insert a value here.
    /// </summary>
    private static string BannerElement(string app) =>
        $$$"""{"app":"{{{app}}}","title":"T","type":"racing","targetURL":"http://click.test/b","bannerURL":{"small":"http://cdn.test/{{{app}}}-small.png","big":"http://cdn.test/{{{app}}}-big.png"}}""";

    [Fact]
    public async Task BothWaterfallsAreRequested_WithTheExactBody_AndTheSquareAnswerBecomesItsWaterfall()
    {
        answers["/api/videos"] = (200, SquareAnswer(SquareElement("com.other.game", "http://cdn.test/clip.mp4")));
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.BannersRequest);
        await Done(source.EmbeddedSquareRequest);

        string body = $$"""{"tracking_idfa":"{{Zero}}","tracking_idfv":null,"app_id":"{{App}}"}""";
        // The two requests may reach the server in either order, so the paths are sorted before
        // they are compared.
        Assert.Equal(["POST /api/banners", "POST /api/videos"], posts.Select(p => p.Path).Order());
        Assert.All(posts, p => Assert.Equal((body, "application/json; charset=utf-8"), (p.Body, p.ContentType)));
        // A missing consent service does not stop the query: it is logged, and the request goes
        // out with the zero identifier.
        Assert.Contains(PelsoConsent.MissingConsentServiceWarning, log.Warnings);
        Assert.Contains("[pelso] Successfully retrieved waterfall data for EmbeddedSquare!", log.Infos);
        Assert.Contains("[pelso] Banner request was successful, but no content is available for this app", log.Infos);
        Assert.False(banners.IsAvailable);

        var element = Assert.Single(squares.Waterfalls["default"].Queue);
        // The video address serves both as content and as creationId, and an embedded square has
        // no host page, so that address stays empty. This is why a single download is started.
        Assert.Equal(("com.other.game", "com.other.game title", "", "http://cdn.test/clip.mp4", "http://click.test/1",
                "http://cdn.test/clip.mp4", "racing"),
            (element.internalIdentifier, element.name, element.remoteHostAssetUrl, element.remoteContentAssetUrl,
                element.clickUrl, element.creationId, element.mediaType));
        Assert.Equal(["http://cdn.test/clip.mp4"], host.Downloads.Started);
    }

    /// <summary>
    /// 204 counts as success without content, and 400 has a line of its own that repeats the
    /// payload sent rather than the answer. 500 and 404 share the line for unsupported codes, which
    /// quotes the answer's body.
    /// </summary>
    [Theory]
    [InlineData(204, "", "Info", "[pelso] EmbeddedSquare request was successful, but no content is available for this app")]
    [InlineData(400, "bad", "Error", "[pelso] EmbeddedSquare request returned HTTP 400 Bad Request for payload: {\"tracking_idfa\":\"" + Zero + "\",\"tracking_idfv\":null,\"app_id\":\"" + App + "\"}")]
    [InlineData(500, "boom", "Error", "[pelso] Service responded with unsupported code for EmbeddedSquare: (500)\nboom")]
    [InlineData(404, "gone", "Error", "[pelso] Service responded with unsupported code for EmbeddedSquare: (404)\ngone")]
    public async Task EachStatusGetsItsLine_AndLeavesTheUnitUnavailable(int status, string body, string severity, string line)
    {
        node.queryForBanners = false;
        answers["/api/videos"] = (status, body);
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.EmbeddedSquareRequest);

        // A unit switched off in the configuration leaves its request property null, and the
        // server sees one post.
        Assert.Null(source.BannersRequest);
        Assert.Equal(["POST /api/videos"], posts.Select(p => p.Path));
        Assert.Contains(line, severity == "Info" ? log.Infos : log.Errors);
        Assert.False(squares.IsAvailable);
    }

    [Fact]
    public async Task NoAnswerAtAll_IsAnUnknownFailure()
    {
        // Nothing listens on the free port, so the connection fails and there is no response to
        // read a status from. Completion still ends without throwing.
        node.serviceUrl = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        node.queryForBanners = false;
        var source = Source();
        source.Initialize(Lookup);
        await Assert.IsType<WebRequest>(source.EmbeddedSquareRequest).Completion.WaitAsync(HangGuard);

        Assert.Contains("[pelso] EmbeddedSquare request failed with unknown reason (response is null)", log.Errors);
    }

    [Fact]
    public async Task AnUnreadableBody_IsLogged_AndTheFailureStopsInTheRequestsWorker()
    {
        node.queryForBanners = false;
        answers["/api/videos"] = (200, "{\"app\": [not json");
        var source = Source();
        source.Initialize(Lookup);
        await Assert.IsType<WebRequest>(source.EmbeddedSquareRequest).Completion.WaitAsync(HangGuard);

        // Two entries are expected for one failure: the connector logs the unreadable body, and
        // the exception then travels on to the request's own handling, which logs it with method
        // and address. Completion ends normally all the same.
        Assert.Contains(log.Errors, l => l.StartsWith("[pelso] Exception while reading response body\n", StringComparison.Ordinal));
        Assert.Contains(log.Errors, l => l.StartsWith($"Unhandled exception with request (POST {server.Url("api/videos")})\n", StringComparison.Ordinal));
        Assert.False(squares.IsAvailable);
    }

    [Fact]
    public async Task ABodyCutShort_IsAReadFailure_NotAnEmptyWaterfall()
    {
        // The header promises 500 bytes but only 14 characters of JSON follow, so reading the body
        // fails even though the status line said 200.
        using var cut = new RawTcpServer("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 500\r\n\r\n{\"app\":\"com.sl");
        node = new PelsoConfigNode { serviceUrl = $"http://127.0.0.1:{cut.Port}/", queryForBanners = false };
        var source = Source();
        source.Initialize(Lookup);
        await Assert.IsType<WebRequest>(source.EmbeddedSquareRequest).Completion.WaitAsync(HangGuard);

        // The success line is logged on the status alone, before the body is read, so it stands
        // next to the read failure.
        Assert.Contains("[pelso] Successfully retrieved waterfall data for EmbeddedSquare!", log.Infos);
        Assert.Contains(log.Errors, l => l.StartsWith("[pelso] Exception while reading response body\n", StringComparison.Ordinal));
        Assert.False(squares.IsAvailable);
    }

    /// <summary>
    /// The width of 700 still takes the small picture and 750 the big one, so the switch lies
    /// between those two.
    /// </summary>
    [Theory]
    [InlineData(320, "small")]
    [InlineData(700, "small")]
    [InlineData(750, "big")]
    public async Task TheBannerWidth_ChoosesTheCreativeSize(int width, string size)
    {
        node.queryForEmbeddedSquare = false;
        banners.SupportedBannerWidth = width;
        answers["/api/banners"] = (200, SquareAnswer(BannerElement("com.other.game"), type: "banner"));
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.BannersRequest);

        // The answer's type is "banner", yet its elements are filed under the placement "default".
        var element = Assert.Single(banners.Waterfalls["default"].Queue);
        Assert.Equal($"http://cdn.test/com.other.game-{size}.png", element.remoteContentAssetUrl);
        // Unlike a square, a banner gets a host page, taken from bannerHtmlContainer in the
        // configuration and not from the answer.
        Assert.Equal((element.remoteContentAssetUrl, "http://cdn.test/page.html", "http://click.test/b"),
            (element.creationId, element.remoteHostAssetUrl, element.clickUrl));
    }

    /// <summary>
    /// Each case sets the answer of one path, and the other path falls back to 204. The text null
    /// is valid JSON, so it parses and meets the null check instead of the read failure. The last
    /// case has no queue property at all and is treated like an empty queue.
    /// </summary>
    [Theory]
    [InlineData("/api/banners", "{\"app\":\"" + App + "\",\"type\":\"default\",\"queue\":[]}", "Error", "[pelso] Banner response body has an incompatible type. Expected `banner`, got `default`. Rejecting response.")]
    [InlineData("/api/banners", "null", "Warning", "[pelso] Banner response was successful, but the response body is null!")]
    [InlineData("/api/banners", "{\"app\":\"" + App + "\",\"type\":\"banner\",\"queue\":[]}", "Warning", "[pelso] Response was successful, but the queue is empty!")]
    [InlineData("/api/videos", "{\"app\":\"" + App + "\",\"type\":\"banner\",\"queue\":[]}", "Error", "[pelso] Response body has an incompatible type. Expected `default`, got `banner`. Rejecting response.")]
    [InlineData("/api/videos", "null", "Warning", "[pelso] Response was successful, but the response body is null!")]
    [InlineData("/api/videos", "{\"app\":\"" + App + "\",\"type\":\"default\"}", "Warning", "[pelso] Response was successful, but the queue is empty!")]
    public async Task RejectedAnswers_LeaveTheUnitWithoutWaterfalls(string path, string body, string severity, string line)
    {
        answers[path] = (200, body);
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.BannersRequest);
        await Done(source.EmbeddedSquareRequest);

        Assert.Contains(line, severity == "Error" ? log.Errors : log.Warnings);
        Assert.False(banners.IsAvailable);
        Assert.False(squares.IsAvailable);
    }

    [Fact]
    public async Task AnAnswerForAnotherApp_IsReported_AndStillUsed()
    {
        node.queryForBanners = false;
        // A differing app id only earns a warning, whereas a differing type rejects the whole
        // answer.
        answers["/api/videos"] = (200, SquareAnswer(SquareElement("g", "http://cdn.test/g.mp4"), app: "com.someone.else"));
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.EmbeddedSquareRequest);

        Assert.Contains($"[pelso] Response has a different app id than queried!. Queried: `{App}` Got: `com.someone.else`", log.Warnings);
        Assert.True(squares.IsAvailable);
    }

    [Fact]
    public async Task ServerAddressesThatAreNotHttp_AreNeverQueuedNorClicked()
    {
        node.queryForBanners = false;
        // Three elements have a video address that is not absolute http or https and are dropped
        // whole. The one with the bad target keeps its place, because its video is usable, but
        // loses its click address.
        string queue = string.Join(",",
            SquareElement("file", "file:///etc/passwd"),
            SquareElement("script", "javascript:alert(1)"),
            SquareElement("relative", "/clips/a.mp4"),
            SquareElement("badtarget", "http://cdn.test/ok.mp4", target: "javascript:alert(1)"),
            SquareElement("good", "https://cdn.test/good.mp4"));
        answers["/api/videos"] = (200, SquareAnswer(queue));
        var source = Source();
        source.Initialize(Lookup);
        await Done(source.EmbeddedSquareRequest);

        var queued = squares.Waterfalls["default"].Queue;
        Assert.Equal(["badtarget", "good"], queued.Select(e => e.internalIdentifier));
        Assert.Equal("", queued[0].clickUrl);
        Assert.Equal(["http://cdn.test/ok.mp4", "https://cdn.test/good.mp4"], host.Downloads.Started);
        // Four warnings: three for the dropped videos and one for the cleared target.
        Assert.Equal(4, log.Warnings.Count(l => l.StartsWith("[pelso]", StringComparison.Ordinal) && l.Contains("not an absolute http")));
    }

    [Fact]
    public async Task ConsentUnknownThenDenied_QueriesOnceAfterTheChange_WithTheZeroIdentifier()
    {
        var consent = new FakeConsent();
        node.queryForBanners = false;
        var source = Source(consent);
        // Consent is still unknown at this point, so Initialize sends nothing and waits for a
        // change.
        source.Initialize(Lookup);

        Assert.Null(source.EmbeddedSquareRequest);
        // Neither a change of another consent type nor a repeated Unknown counts as a decision, so
        // there is still no request.
        consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Unknown);
        Assert.Null(source.EmbeddedSquareRequest);

        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        await Done(source.EmbeddedSquareRequest);
        // The query has already gone out with the denial. A later grant must not send a second
        // one, and the source has stopped listening by then.
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);

        var post = Assert.Single(posts);
        Assert.Contains($"\"tracking_idfa\":\"{Zero}\"", post.Body);
        Assert.False(consent.HasListeners);
        // A status of 9 is not taken for Unknown or Denied but ends in an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            var other = Source(consent);
            consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, (ConsentStatus)9);
            other.Initialize(Lookup);
        });
    }

    /// <summary>
    /// The delivered identifier is trimmed before it is sent, and null or empty falls back to the
    /// zero identifier.
    /// </summary>
    [Theory]
    [InlineData("", Zero)]
    [InlineData(null, Zero)]
    [InlineData("  6f1c1e6e-aaaa-bbbb-cccc-1234567890ab ", "6f1c1e6e-aaaa-bbbb-cccc-1234567890ab")]
    public async Task ConsentGranted_QueriesWithTheIdentifierOnceItArrives(string? delivered, string sent)
    {
        var consent = new FakeConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var ids = new FakeIdentifierSource();
        node.queryForBanners = false;
        var source = Source(consent, ids);
        source.Initialize(Lookup);
        // The grant alone sends nothing, because the query waits for the identifier to arrive.
        Assert.Null(source.EmbeddedSquareRequest);

        // Delivery comes from a pool thread, so the source has to start its request from a
        // callback outside the test's own flow.
        await Task.Run(() => ids.Deliver(delivered));
        await Done(source.EmbeddedSquareRequest);

        Assert.Contains($"\"tracking_idfa\":\"{sent}\"", Assert.Single(posts).Body);
    }

    [Fact]
    public void WithoutAServerAddress_OrAppId_NothingIsRequested()
    {
        // The three obstacles are logged at different levels: no address is an info line, no app
        // id a warning, and an address that is not http an error.
        node.serviceUrl = "";
        var source = Source();
        source.Initialize(Lookup);
        Assert.Contains(log.Infos, l => l.StartsWith("[pelso] No ad server address is set", StringComparison.Ordinal));

        // The address is a live one here, so the empty posts at the end show that the missing app
        // id alone held the requests back.
        node = new PelsoConfigNode { serviceUrl = server.Url(), desktopApplicationIdentifier = "" };
        var noApp = Source();
        noApp.Initialize(Lookup);
        Assert.Contains("[pelso] App Id is not set in Pelso Config Node. Won't query service for ads.", log.Warnings);

        node = new PelsoConfigNode { serviceUrl = "ftp://ads.test/" };
        Source().Initialize(Lookup);
        Assert.Contains(log.Errors, l => l.StartsWith("[pelso] serviceUrl of \"CrossPromo.Pelso\" is not an absolute http", StringComparison.Ordinal));

        Assert.Null(source.EmbeddedSquareRequest);
        Assert.Null(noApp.BannersRequest);
        Assert.Empty(posts);
        Assert.Equal("com.slingway.game", new PelsoConfigNode().desktopApplicationIdentifier);
    }

    [Fact]
    public void AnAnswerAfterShutdown_IsDropped()
    {
        // Without an address Initialize sends nothing, so the answer passed in below is the only
        // one.
        node.serviceUrl = "";
        var source = Source();
        source.Initialize(Lookup);
        source.Deinitialize();

        // Hands the answer over directly, as if it had arrived after the shutdown. Its content is
        // valid, so just the lost link to the controllers can keep it out of the waterfall.
        source.ProcessAnswer(AdUnit.EmbeddedSquare, new WebResponse(200, SquareAnswer(SquareElement("g", "http://cdn.test/g.mp4")), "OK", true), "{}");

        Assert.Contains("[pelso] Could not communicate with Ad Controller to set waterfalls data", log.Errors);
        Assert.False(squares.IsAvailable);
    }

    /// <summary>
    /// Initialize runs here, so consent that is already granted makes the target ask for the
    /// identifier before the test delivers one. Unlike Source, this passes a null identifier source
    /// through as it is.
    /// </summary>
    private PelsoImpressionTarget Impressions(IConsentService? consent = null, IAdvertisingIdentifierSource? ids = null)
    {
        var target = new PelsoImpressionTarget(() => node, () => consent, () => ids);
        target.Initialize();
        return target;
    }

    private static DisplayedAdInfo Shown => new("default", "http://cdn.test/clip.mp4", "com.other.game", "Other Game",
        "http://click.test/1", null, "racing");

    [Fact]
    public async Task AnImpression_PostsTheDisplayEvent()
    {
        var consent = new FakeConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var ids = new FakeIdentifierSource();
        var target = Impressions(consent, ids);
        // Delivered before the impression, because the event carries the identifier known at the
        // time it is sent.
        ids.Deliver("id-1");
        answers["/api/event"] = (200, "");

        Assert.True(await target.ExecuteImpression(AdUnit.Banner, Shown));
        // ExecuteImpression answers before the outcome of the post is known, so LastEvent has to
        // be awaited before posts is read.
        await target.LastEvent.WaitAsync(HangGuard);

        var post = Assert.Single(posts);
        Assert.Equal("POST /api/event", post.Path);
        // placement_name follows the ad unit, not the placement of the shown ad: a Banner gives
        // "banner" although Shown says "default". The text is compared whole, so the order of the
        // fields is pinned as well.
        Assert.Equal("{\"tracking_idfa\":\"id-1\",\"tracking_idfv\":null,\"app_id\":\"com.slingway.game\",\"event_type\":\"display\"," +
            "\"placement_name\":\"banner\",\"promoted_app_name\":\"Other Game\",\"promoted_app_id\":\"com.other.game\"," +
            "\"promoted_app_type\":\"racing\",\"url\":\"http://click.test/1\",\"asset\":\"http://cdn.test/clip.mp4\"}", post.Body);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task ConsentDecidesWhetherAndWithWhichIdentifierTheEventGoes()
    {
        var consent = new FakeConsent();
        var ids = new FakeIdentifierSource();
        var target = Impressions(consent, ids);
        // No identifier is asked for while consent is unknown.
        Assert.Equal(0, ids.Requests);
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        ids.Deliver("id-2");
        // The target already holds "id-2", but the denial must win and the event goes out with the
        // zero identifier.
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);

        Assert.True(await target.ExecuteImpression(AdUnit.EmbeddedSquare, Shown));
        await target.LastEvent.WaitAsync(HangGuard);
        Assert.Contains($"\"tracking_idfa\":\"{Zero}\"", Assert.Single(posts).Body);
        Assert.Contains("\"placement_name\":\"default\"", posts.Single().Body);

        // Denied analytics consent stops the event altogether: the target returns false and posts
        // keeps its single entry. A denied advertising identifier only removes the identifier.
        consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        Assert.False(await target.ExecuteImpression(AdUnit.EmbeddedSquare, Shown));
        Assert.Single(posts);
        target.Deinitialize();
        Assert.False(consent.HasListeners);
    }

    [Fact]
    public async Task AFailedEvent_IsLoggedByKind_AndNeverRetried()
    {
        answers["/api/event"] = (500, "nope");
        var target = Impressions();
        // The target reports the impression as handled even though the server refuses the event,
        // so a failure shows up in the log only.
        Assert.True(await target.ExecuteImpression(AdUnit.Banner, Shown));
        await target.LastEvent.WaitAsync(HangGuard);
        Assert.Contains("[pelso] Impression event failed server-side.\nHttp code:500\nMessage:\nnope", log.Errors);

        // No server answers at this port. That is logged as a warning with the exception, while an
        // answer of 500 is logged as an error.
        node = new PelsoConfigNode { serviceUrl = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/" };
        var dead = Impressions();
        Assert.True(await dead.ExecuteImpression(AdUnit.Banner, Shown));
        await dead.LastEvent.WaitAsync(HangGuard);
        Assert.Contains(log.Warnings, l => l.StartsWith("[pelso] Failed to send impression event.\nException:", StringComparison.Ordinal));
        // Counts the refused event alone: it was not sent again, and the second one never reached
        // this server.
        Assert.Single(posts);

        // With a default node the target declines instead of posting.
        node = new PelsoConfigNode();
        Assert.False(await Impressions().ExecuteImpression(AdUnit.Banner, Shown));
    }
}
