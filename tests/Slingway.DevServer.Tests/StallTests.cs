/*
 * Checks how the connector reports a server that accepts a request and then does not answer in
 * time. Both classes arm a 30-second stall, start a request and wait for it to end by the
 * connector's own timeout, then look for the error in the log. One covers the banner waterfall,
 * the other an impression event.
 */
using Slingway.DevServer.AdServer;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Logging;

namespace Slingway.DevServer.Tests;

/// <summary>
/// Stalls run into the connector's own ten-second timeouts; each has a class of its own so they wait side by side
/// with the other tests.
/// </summary>
public sealed class WaterfallStallTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    [Fact]
    public async Task AStalledWaterfallEndsAsNoResponse()
    {
        await scope.ArmAsync(AdServerModule.BannersPath, "stall", "&ms=30000");
        var node = scope.Node();
        // Switches off the second query, so the banner stall is the one wait and
        // `EmbeddedSquareRequest` stays null.
        node.queryForEmbeddedSquare = false;
        var source = new PelsoWaterfallSource(() => node, () => null, () => null);
        source.Initialize(_ => new RecordingController());
        // Completes normally although the request timed out; the failure shows in the log, not as
        // an exception.
        await source.BannersRequest!.Completion.WaitAsync(ServerScope.HangGuard);

        Assert.Contains("[pelso] Banner request failed with unknown reason (response is null)", scope.Lines(Severity.Error));
        Assert.Null(source.EmbeddedSquareRequest);
    }
}

public sealed class EventStallTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    [Fact]
    public async Task AStalledEventIsAClientSideFailure()
    {
        await scope.ArmAsync(AdServerModule.EventPath, "stall", "&ms=30000");
        var node = scope.Node();
        var target = new PelsoImpressionTarget(() => node, () => null, () => null);
        target.Initialize();

        // True comes back although the event is stalled: the result does not wait for the server's
        // answer.
        Assert.True(await target.ExecuteImpression(AdUnit.Banner, new DisplayedAdInfo("default", "http://x.test/a.png", "com.a", "A", "http://x.test/c", null, "game")));
        // The outcome is known once `LastEvent` completes, so the log is read after it.
        await target.LastEvent.WaitAsync(ServerScope.HangGuard);

        // Matches the start of the entry, because the text after "Message:" comes from the
        // exception.
        Assert.Contains(scope.Lines(Severity.Error), l => l.StartsWith(
            "[pelso] Impression event failed client-side.\nException:TaskCanceledException\nMessage:\n", StringComparison.Ordinal));
    }
}
