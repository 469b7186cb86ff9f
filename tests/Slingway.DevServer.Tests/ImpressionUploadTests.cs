/*
 * Runs the impression tracker on a headless engine against a real dev server on loopback, then
 * checks what the server stored, what was logged and what the tracker still holds. A test arms a
 * fault or a canned answer where it needs one, creates the tracker, queues numbered records and
 * steps frames until the tracker is idle or has failed often enough. The `seq` number in a record
 * ties a stored body back to the call that queued it. Nothing is sent unless frames are stepped,
 * so the checks follow a `StepUntil` that returned true.
 */
using System.Text.Json;
using Slingway.DevServer.SdkData;
using Slingway.Framework.Logging;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.DevServer.Tests;

/// <summary>The impression tracker against the dev server on loopback: every answer the server can give.</summary>
public sealed class ImpressionUploadTests : IAsyncLifetime
{
    /// <summary>
    /// Declared before `game` because field initializers run top to bottom: the registry scope and
    /// the recording logger are in place before the engine is made current.
    /// </summary>
    private readonly ServerScope scope = new();
    private readonly GameSide game = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync()
    {
        // Tears down in reverse order of set-up, so the engine is gone before the server stops and
        // the registry scope closes.
        game.Dispose();
        await scope.DisposeAsync();
    }

    [Fact]
    public void RecordsArriveInOrder_WithTheirFields_OnTheMainAndSecondaryPaths()
    {
        var tracker = game.Track(scope.Server.BaseAddress);
        tracker.TrackImpression(GameSide.Impression(1), "MP", 0.01);
        tracker.TrackImpression(GameSide.Impression(2), "SEC", 0.01);
        tracker.TrackImpression(GameSide.Impression(3), "MP", 0.01);
        // No frame has been stepped yet, so the three records are still waiting.
        Assert.Equal(3, tracker.QueuedCount);

        Assert.True(game.StepUntil(() => !tracker.IsSending));

        var received = scope.Server.SdkData.Impressions();
        // The mediation argument picks the path: "MP" goes to the main one, "SEC" to the
        // secondary. Comparing the whole list also proves that order holds across both paths.
        Assert.Equal([ImpressionsModule.MainPath, ImpressionsModule.SecondaryPath, ImpressionsModule.MainPath], received.Select(r => r.Path));
        var records = received.Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
        Assert.Equal([1, 2, 3], records.Select(r => r.GetProperty("seq").GetInt32()));
        var first = records[0];
        Assert.Equal("MP", first.GetProperty("ad_mediation").GetString());
        Assert.Equal("com.slingway.game", first.GetProperty("app_id").GetString());
        Assert.Equal("v1", first.GetProperty("server_version").GetString());
        // No attribution provider runs here, so no device id goes out.
        Assert.Equal("", first.GetProperty("attribution_id").GetString());
        // Both times travel as strings and are parsed before comparing. They may be equal when a
        // record is sent at once, hence >= and not >.
        Assert.True(long.Parse(first.GetProperty("request_timestamp").GetString()!) >= long.Parse(first.GetProperty("event_timestamp").GetString()!));
        Assert.Empty(scope.Lines(Severity.Error));
        // The records' keys are gone once the server took them.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(game.Store.HasKey(AdImpressionTracker.RecordKeyPrefix + i)));
        // The head index moves on past delivered records instead of going back to zero: records 0,
        // 1 and 2 are gone, so it stands at 3.
        Assert.Equal(3, game.Store.GetInt(AdImpressionTracker.HeadKey));
    }

    /// <summary>
    /// A 200 settles the record even when its body is a refusal or unreadable: one error line, no
    /// back-off and no parking.
    /// </summary>
    [Theory]
    [InlineData("other-status", "AdImpressionTracker :: SendingImpressionData :: Server Error :: quota exceeded")]
    [InlineData("not-json", "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response")]
    public async Task AnHttp200ThatIsNotOk_IsLoggedAndTheRecordIsDropped(string answer, string logged)
    {
        // The unreadable body is a fault armed on the path, while the refusal is a status and
        // message given to the answer endpoint. The %20 arrives as the space in the expected log
        // line.
        if (answer == "not-json") await scope.ArmAsync(ImpressionsModule.MainPath, "not-json");
        else (await scope.Http.PostAsync(ImpressionsModule.AnswerPath.TrimStart('/') + "?status=rejected&message=quota%20exceeded", null)).EnsureSuccessStatusCode();
        var tracker = game.Track(scope.Server.BaseAddress);
        tracker.TrackImpression(GameSide.Impression(1), "MP");
        tracker.TrackImpression(GameSide.Impression(2), "MP");

        Assert.True(game.StepUntil(() => !tracker.IsSending));

        // Two records but one error line: the armed answer was used up by the first record.
        Assert.Equal([logged], scope.Lines(Severity.Error));
        Assert.Equal(0f, tracker.FailCount);
        Assert.Equal(0, tracker.ParkedCount);
        // The second record went through normally.
        Assert.Contains(scope.Server.SdkData.Impressions(), r => r.Status == "ok" && r.Body.Contains("\"seq\":2"));
    }

    [Fact]
    public async Task A500IsRetriedAfterABackOffInGameTime_ThenDelivered()
    {
        // Two failures are armed, so the third attempt is the one that delivers the record.
        await scope.ArmAsync(ImpressionsModule.MainPath, "500", "&times=2");
        var tracker = game.Track(scope.Server.BaseAddress);
        tracker.TrackImpression(GameSide.Impression(1), "MP");

        Assert.True(game.StepUntil(() => tracker.FailCount >= 1));
        // Taken in game time, because the back-off counts frames' time and not the wall clock. The
        // check below allows two frames of 1/60 s as slack, so the gap must be at least about
        // 0.967 s.
        double firstFailure = game.Host.Engine.Time.TimeAsDouble;
        Assert.True(game.StepUntil(() => tracker.FailCount >= 2));
        // The first wait is 1 s of game time (counted from the frame the failure arrived in).
        Assert.True(game.Host.Engine.Time.TimeAsDouble - firstFailure >= 1.0 - 1.0 / 30);
        // Allows twice the usual real time, since the second wait and the third request are still
        // to come.
        Assert.True(game.StepUntil(() => !tracker.IsSending, 20));

        Assert.Single(scope.Server.SdkData.Impressions());
        Assert.Equal(0f, tracker.FailCount);
    }

    [Fact]
    public async Task A4xxParksTheRecord_KeepsIt_AndTheNextOneGoesOn()
    {
        // One 400 is armed, so it meets the first record and the second gets a normal answer.
        await scope.ArmAsync(ImpressionsModule.MainPath, "400");
        var tracker = game.Track(scope.Server.BaseAddress);
        tracker.TrackImpression(GameSide.Impression(1), "MP");
        tracker.TrackImpression(GameSide.Impression(2), "MP");

        Assert.True(game.StepUntil(() => !tracker.IsSending));

        Assert.Equal(1, tracker.ParkedCount);
        Assert.Contains("\"seq\":1", tracker.ParkedRecords().Single());
        var error = Assert.Single(scope.Lines(Severity.Error));
        Assert.Contains("HTTP 400", error);
        // The error names the status but must not repeat the record's content.
        Assert.DoesNotContain("seq", error);
        Assert.Contains("\"seq\":2", scope.Server.SdkData.Impressions().Single().Body);
    }

    [Fact]
    public void ARefusedConnection_KeepsTheRecord_AndTheWaitStopsAtTheCap()
    {
        var closed = new Uri($"http://127.0.0.1:{FreePort()}/");
        // The low cap makes the limit show early: the waits run 1 s, 2 s, 2 s, so the fourth
        // failure comes after at least 5 s of game time.
        var tracker = game.Track(closed, maxBackoff: 2f);
        tracker.TrackImpression(GameSide.Impression(1), "MP");

        Assert.True(game.StepUntil(() => tracker.FailCount >= 4, 20));

        Assert.Equal(1, tracker.QueuedCount);
        Assert.Contains("\"seq\":1", tracker.QueuedRecords().Single());
        // Keeps the tracker's own warnings, so a warning from elsewhere cannot shift the first
        // wait out of place.
        var waits = scope.Lines(Severity.Warning).Where(l => l.StartsWith("AdImpressionTracker", StringComparison.Ordinal)).ToList();
        Assert.EndsWith("retrying in 1 s", waits[0]);
        Assert.All(waits.Skip(1), w => Assert.EndsWith("retrying in 2 s", w));
        Assert.DoesNotContain(waits, w => w.Contains("seq"));
    }

    [Fact]
    public async Task AStallPastTheTimeout_IsAFailure_AndTheRecordGoesLater()
    {
        // The server holds the answer for 3000 ms and the tracker gives up after 300 ms, so the
        // timeout is certain to come first.
        await scope.ArmAsync(ImpressionsModule.MainPath, "stall", "&ms=3000");
        var tracker = game.Track(scope.Server.BaseAddress, timeoutMs: 300);
        tracker.TrackImpression(GameSide.Impression(1), "MP");

        Assert.True(game.StepUntil(() => tracker.FailCount >= 1));
        Assert.Contains(scope.Lines(Severity.Warning), l => l.Contains("timed out"));
        Assert.True(game.StepUntil(() => !tracker.IsSending, 20));
        // The stalled request may still have been stored once its stall ended: at least once, never lost.
        Assert.InRange(scope.Server.SdkData.Impressions().Count(r => r.Body.Contains("\"seq\":1")), 1, 2);
    }

    /// <summary>
    /// Port 0 lets the operating system choose a free port. The listener is then stopped, which
    /// leaves an address that refuses connections.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Read between `Start` and `Stop`: the real port number exists only once the listener is
        // bound.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
