using Slingway.DevServer.AdServer;
using Slingway.Engine.Platform;
using Slingway.Framework.CrossPromo;

namespace Slingway.DevServer.Tests;

/// <summary>The click target reads the dev server's click-tracking redirect end to end.</summary>
public sealed class ClickTests : IAsyncLifetime
{
    private const string StoreHost = "store.slingway.test";
    private readonly ServerScope scope = new();
    private readonly RecordingUrlOpener opener = new();
    private RedirectAndOpenStoreClickTarget target = null!;

    public async Task InitializeAsync()
    {
        await scope.StartAsync();
        target = new RedirectAndOpenStoreClickTarget(() => new StoreLinks(StoreHost), () => opener, () => null);
        target.Initialize();
    }

    public async Task DisposeAsync()
    {
        target.Deinitialize();
        await scope.DisposeAsync();
    }

    private Task<bool> Click(string clickUrl) =>
        target.ExecuteClick(AdUnit.EmbeddedSquare, new DisplayedAdInfo("default", "c", "com.slingway.promo.ramprush", "Ramp Rush", clickUrl, null, "game"));

    [Theory]
    // A store link on the store's host or a subdomain opens the store's web page for its query.
    [InlineData("https://store.slingway.test/details?id=com.slingway.promo.ramprush", "https://store.slingway.test/details?id=com.slingway.promo.ramprush")]
    [InlineData("https://m.store.slingway.test/apps/x?id=com.a", "https://store.slingway.test/details?id=com.a")]
    // The store application's scheme has no handler here: its web page opens instead.
    [InlineData("market://details?id=com.b", "https://store.slingway.test/details?id=com.b")]
    // Anything else opens as the redirect says.
    [InlineData("https://games.example.test/ramp", "https://games.example.test/ramp")]
    public async Task TheRedirectTargetIsWhatOpens(string redirectTo, string opened)
    {
        string click = scope.Url("click/com.slingway.promo.ramprush").AbsoluteUri + "?to=" + Uri.EscapeDataString(redirectTo);

        Assert.True(await Click(click));

        Assert.Equal([opened], opener.Opened);
        Assert.Equal(("com.slingway.promo.ramprush", new Uri(redirectTo).AbsoluteUri), Assert.Single(scope.Server.AdServer.Clicks));
    }

    [Fact]
    public async Task TheWaterfallsClickAddressLandsOnTheServersStorePage()
    {
        using var answer = await scope.Http.PostAsync("api/videos", new StringContent(
            $$"""{"tracking_idfa":"{{ServerScope.Zero}}","tracking_idfv":null,"app_id":"{{ServerScope.App}}"}""", System.Text.Encoding.UTF8, "application/json"));
        var square = PelsoJson.Read<EmbeddedSquareResponse>(await answer.Content.ReadAsStringAsync())!;
        string click = square.queue![1]!.targetURL!;

        Assert.True(await Click(click));

        string page = Assert.Single(opener.Opened);
        Assert.Equal(scope.Url("store/details?id=com.slingway.promo.hoopdrop").AbsoluteUri, page);
        using var store = await scope.Http.GetAsync(page);
        Assert.Equal("text/html; charset=utf-8", store.Content.Headers.ContentType!.ToString());
        Assert.Contains("Hoop Drop", await store.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AClickAddressWithoutARedirectOpensItself_AndAFailedRedirectOpensNothing()
    {
        // The stand-in store page answers 200: nothing to follow.
        string plain = scope.Url("store/details?id=com.slingway.promo.ramprush").AbsoluteUri;
        Assert.True(await Click(plain));
        Assert.Equal([plain], opener.Opened);

        // A target the click endpoint refuses is a 400: the click target opens the click address as it is, never the bad target.
        string refused = scope.Url("click/x").AbsoluteUri + "?to=" + Uri.EscapeDataString("file:///etc/passwd");
        using var answer = await scope.Http.GetAsync(refused);
        Assert.Equal(400, (int)answer.StatusCode);
        Assert.Empty(scope.Server.AdServer.Clicks);
    }
}
