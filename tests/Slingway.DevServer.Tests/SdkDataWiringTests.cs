/*
 * Checks the wiring of the game's data services from end to end. The first test installs them with
 * the dev server's address, sends an event and an impression, and looks for both in the server's
 * store and on its start page. The second test points an analytics output at an address with no
 * server and expects the entry in a local file instead. Both use a temporary data folder, which is
 * where the fallback file would appear.
 */
using System.Text.Json;
using Slingway.DevServer.SdkData;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.Utility;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.DevServer.Tests;

/// <summary>The game pointed at the dev server: remote values, analytics and impressions all arrive, and the page shows them.</summary>
public sealed class SdkDataWiringTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();
    private readonly GameSide game = new();
    private readonly string data = Directory.CreateTempSubdirectory("slingway-sdkdata-").FullName;

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync()
    {
        game.Dispose();
        await scope.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task EverythingGoesToTheServer_AndTheStartPageListsTheLastRecordsAndEvents()
    {
        // The data path is the test's own folder, so the later check for a missing fallback file
        // looks in the right place.
        var platform = PlatformServices.InMemory(game.Store, new FakeApplicationInfo { PersistentDataPath = data });
        SdkDataServices.Install(game.Host.Engine, platform, new SdkDataOptions { DevServerUrl = scope.Server.BaseAddress.AbsoluteUri });

        Assert.True(game.StepUntil(() =>
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            return RemoteConfig.IsReady;
        }));
        // The server's file starts as a copy of the content's values.
        Assert.Equal("MP", RemoteConfig.GetRemoteValue("ads_mediation"));

        EventSender.Track("world_0_level_0_start");
        AdImpressionTracker.Current!.TrackImpression(GameSide.Impression(7), "MP", 0.02);
        var recorder = Registry.Get<AnalyticsRecorder>()!;
        // The recorder must be flushed before the server's events are read, or the event could
        // still be on its way.
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
        // The tracker makes progress as frames are stepped, so the recorder's flush does not cover
        // it.
        Assert.True(game.StepUntil(() => !AdImpressionTracker.Current.IsSending));

        // Filters by name first, since the server may hold other events besides this one.
        var entry = JsonDocument.Parse(scope.Server.SdkData.Events().Single(e => e.Body.Contains("world_0_level_0_start")).Body).RootElement;
        Assert.Equal(("event", "world_0_level_0_start"), (entry.GetProperty("kind").GetString(), entry.GetProperty("name").GetString()));
        Assert.Contains("\"seq\":7", scope.Server.SdkData.Impressions().Single().Body);
        // Nothing fell back to the local file.
        Assert.False(File.Exists(Path.Combine(data, JsonLinesAnalyticsOutput.DefaultFileName)));

        // The empty relative address is the server's root, the start page. Record bodies are
        // HTML-escaped there, which is why the quotes are matched as entities.
        var page = await scope.Http.GetStringAsync("");
        Assert.Contains("Last impression records (1 kept)", page);
        Assert.Contains("&quot;seq&quot;:7", page);
        Assert.Contains("world_0_level_0_start", page);
        Assert.Contains(ImpressionsModule.MainPath, page);
    }

    [Fact]
    public void WithTheServerAway_AnalyticsEntriesGoToTheFileInTheDataFolder()
    {
        // The HTTP output takes the file output as its fallback. Its 2 s limit leaves the flush
        // below enough of its 10 s to write the file.
        var recorder = new AnalyticsRecorder(new HttpAnalyticsOutput(new Uri("http://127.0.0.1:9/"),
            new JsonLinesAnalyticsOutput(Path.Combine(data, JsonLinesAnalyticsOutput.DefaultFileName)), TimeSpan.FromSeconds(2)));
        // Disposes the recorder before the file is read.
        using (recorder)
        {
            recorder.LogEvent("game_over", new Dictionary<string, object?> { ["won"] = "True" });
            Assert.True(recorder.Flush(TimeSpan.FromSeconds(10)));
        }
        // `Single` also proves that the entry was written once.
        var line = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data, JsonLinesAnalyticsOutput.DefaultFileName)).Single()).RootElement;
        Assert.Equal("True", line.GetProperty("params").GetProperty("won").GetString());
    }
}
