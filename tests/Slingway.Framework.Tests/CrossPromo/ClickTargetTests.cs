/*
 * Runs click targets against a loopback server and records both the paths requested and the
 * addresses opened. The Click helper builds a redirecting target, runs one click and tears it
 * down, and the location field, set beforehand, decides whether the server answers with a
 * redirect. Tests then compare the returned flag with what the openers received, because a click
 * counts as handled only when something opened.
 */
using System.Collections.Concurrent;
using System.Net;
using Slingway.Engine.Platform;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Tests.Localization;
using Slingway.Framework.Tests.Utility;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>Clicks against a click-tracking server in the test: the redirect is read, never followed.</summary>
public sealed class ClickTargetTests : IDisposable
{
    private const string StoreHost = "store.test";

    private readonly LogCapture log = new();
    private readonly ConcurrentQueue<string> hits = new();
    private readonly RecordingUrlOpener opener = new();
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// Null means the server answers 200 even for /click; any other value becomes the redirect
    /// target of that path alone.
    /// </summary>
    private string? location;

    public ClickTargetTests()
    {
        server = new LoopbackHttpServer(context =>
        {
            // Keeps the path without its query, so a hit for "landing?x=1" would read "/landing".
            hits.Enqueue(context.Request.Url!.AbsolutePath);
            if (context.Request.Url.AbsolutePath == "/click" && location is not null)
            {
                context.Response.StatusCode = (int)HttpStatusCode.Found;
                context.Response.RedirectLocation = location;
            }
            else
            {
                context.Response.StatusCode = 200;
            }
            return Task.CompletedTask;
        });
    }

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
    }

    private async Task<bool> Click(string? clickUrl, IStoreLinkOpener? storeOpener = null, IUrlOpener? urlOpener = null)
    {
        var target = new RedirectAndOpenStoreClickTarget(() => new StoreLinks(StoreHost, "/details"),
            () => urlOpener ?? opener, () => storeOpener);
        target.Initialize();
        // The finally block shuts the target down even when the request throws, as it does for an
        // address that does not answer.
        try
        {
            return await target.ExecuteClick(AdUnit.EmbeddedSquare,
                new DisplayedAdInfo("default", "c", "app", "App", clickUrl, null, "game"));
        }
        finally
        {
            target.Deinitialize();
        }
    }

    [Theory]
    [InlineData("https://store.test/apps/page?id=com.other.game&ref=cp", "https://store.test/details?id=com.other.game&ref=cp")]
    [InlineData("https://www.store.test/x?id=com.other.game", "https://store.test/details?id=com.other.game")]
    [InlineData("market://details?id=com.other.game", "https://store.test/details?id=com.other.game")]
    [InlineData("https://notstore.test/x?id=1", "https://notstore.test/x?id=1")]
    [InlineData("https://store.test.evil.example/x?id=1", "https://store.test.evil.example/x?id=1")]
    public async Task ARedirectToTheStore_OpensTheStoresWebPageOnTheDesktop_OtherTargetsOpenAsTheyAre(string to, string opened)
    {
        location = to;

        Assert.True(await Click(server.Url("click")));

        Assert.Equal([opened], opener.Opened);
        // The redirect was read, not followed.
        Assert.Equal(["/click"], hits);
    }

    [Fact]
    public async Task WhereTheStoreApplicationHasAHandler_ItGetsTheStoresOwnLink()
    {
        // A web address is turned into the market form for the store opener, and the browser
        // opener must then stay unused, or the click would open twice.
        location = "https://store.test/apps/page?id=com.other.game";
        var store = new RecordingStoreOpener();

        Assert.True(await Click(server.Url("click"), store));

        Assert.Equal(["market://details?id=com.other.game"], store.Opened);
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public async Task AnAnswerWithoutRedirect_OpensTheClickAddressItself()
    {
        // The server has no redirect for this path, so the click address itself is opened, query
        // included.
        Assert.True(await Click(server.Url("landing?x=1")));
        Assert.Equal([server.Url("landing?x=1")], opener.Opened);
    }

    /// <summary>
    /// The request is made, but a redirect to a scheme other than http, https or the store's own
    /// must end the click with false.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://x#Intent;end")]
    public async Task AHostileRedirectTarget_OpensNothing_AndTheClickIsNotHandled(string to)
    {
        location = to;
        Assert.False(await Click(server.Url("click")));
        Assert.Empty(opener.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/click")]
    public async Task AClickAddressThatIsNotHttp_IsNeitherRequestedNorOpened(string? clickUrl)
    {
        // The address is checked before any request, so hits stays empty for null, empty, script
        // and relative values alike.
        Assert.False(await Click(clickUrl));
        Assert.Empty(hits);
        Assert.Empty(opener.Opened);
        // The default target makes no request, yet it must apply the same rule to the address.
        Assert.False(await new DefaultClickTarget(() => opener).ExecuteClick(AdUnit.Banner,
            new DisplayedAdInfo("default", "c", "app", "App", clickUrl, null, "game")));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public async Task AClickIsHandledOnlyWhenSomethingOpened()
    {
        var refusing = new RefusingOpener();
        // The page answers normally, but the opener returns false, and that result must become the
        // click's result.
        Assert.False(await Click(server.Url("landing"), urlOpener: refusing));
        location = "market://details?id=com.other.game";
        // There is no store opener here, and the market link must not be handed to the plain
        // opener as it stands.
        var noWebHost = new RedirectAndOpenStoreClickTarget(() => new StoreLinks(""), () => opener, () => null);
        noWebHost.Initialize();
        Assert.False(await noWebHost.ExecuteClick(AdUnit.Banner,
            new DisplayedAdInfo("default", "c", "app", "App", server.Url("click"), null, "game")));
        Assert.Empty(opener.Opened);

        // Nothing needs to listen at this address, because the default target opens it directly.
        Assert.True(await new DefaultClickTarget(() => opener).ExecuteClick(AdUnit.Banner,
            new DisplayedAdInfo("default", "c", "app", "App", "https://click.test/1", null, "game")));
        Assert.Equal(["https://click.test/1"], opener.Opened);
    }

    [Fact]
    public async Task AClickAddressThatDoesNotAnswer_FailsTheClick()
    {
        // A port with no listener makes the connection fail, and the exception reaches the caller
        // instead of becoming false.
        string dead = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/click";
        await Assert.ThrowsAsync<HttpRequestException>(() => Click(dead));
        Assert.Empty(opener.Opened);
    }

    private sealed class RecordingStoreOpener : IStoreLinkOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Returning true tells the target that the link was handled, so it does not go on to the
        /// browser opener.
        /// </summary>
        public bool OpenStoreLink(string storeLink)
        {
            Opened.Add(storeLink);
            return true;
        }
    }

    private sealed class RefusingOpener : IUrlOpener
    {
        public bool OpenUrl(string url) => false;
    }
}
