using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.Logging;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Sdk;

/// <summary>How the remote values, the analytics and the impression records reach their peers.</summary>
public sealed record SdkDataOptions
{
    /// <summary>The dev server: remote values, analytics events and impression records all go there. Null: the
    /// content's remote values, events into a file in the data folder, impressions to <see cref="Impressions"/>.</summary>
    public string? DevServerUrl { get; init; }

    public ImpressionSettings Impressions { get; init; } = new();

    /// <summary>Fetch the remote values now; off when the SDK facade starts them.</summary>
    public bool StartRemoteConfig { get; init; } = true;
}

/// <summary>Registers the remote-configuration plug-in, the analytics service and the impression tracker.</summary>
public static class SdkDataServices
{
    /// <summary>Installs them; the facade reaches them through <see cref="SdkDataAdapters"/>.</summary>
    public static void Install(GameEngine engine, PlatformServices platform, SdkDataOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        options ??= new SdkDataOptions();
        var server = options.DevServerUrl is { Length: > 0 } url && Uri.TryCreate(url.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var u) ? u : null;

        Registry.Set<IRemoteConfigPlugin>(server is null
            ? new RemoteConfigLocalSource(platform.Application.ContentPath)
            : new RemoteConfigHttpSource(server.AbsoluteUri));

        var file = new JsonLinesAnalyticsOutputLazy(Path.Combine(platform.Application.PersistentDataPath, JsonLinesAnalyticsOutput.DefaultFileName));
        IAnalyticsOutput output = server is null ? file : new HttpAnalyticsOutput(server, file);
        var recorder = new AnalyticsRecorder(output, appInstanceId: platform.Device.DeviceUniqueIdentifier);
        Registry.Set<IAnalyticsPlugin>(recorder);
        Registry.Set(recorder);
        engine.AddSystem(new RecorderShutdown(recorder));
        AnalyticsBridge.RequestAppInstanceId();

        var impressions = server is null ? options.Impressions : options.Impressions with { BaseAddress = server.AbsoluteUri };
        AdImpressionTracker.Install(engine, platform.Preferences, impressions);

        if (server is not null) Log.InfoFormat("SDK data: remote values, analytics and impressions go to {0}", server.GetLeftPart(UriPartial.Authority));
        if (options.StartRemoteConfig) RemoteConfigProvider.Instance.StartFetching(engine);
    }

    private sealed class RecorderShutdown(AnalyticsRecorder recorder) : EngineSystem
    {
        protected override void OnAdded() => Engine.Quitting += Flush;

        protected override void Shutdown()
        {
            Engine.Quitting -= Flush;
            recorder.Dispose();
        }

        private void Flush() => recorder.Flush(TimeSpan.FromSeconds(1));
    }

    /// <summary>Opens the file on the first write, so a run that sends nothing leaves no file.</summary>
    private sealed class JsonLinesAnalyticsOutputLazy(string path) : IAnalyticsOutput
    {
        private JsonLinesAnalyticsOutput? file;

        public void Write(ReadOnlySpan<AnalyticsEntry> batch) => (file ??= new JsonLinesAnalyticsOutput(path)).Write(batch);

        public void Dispose() => file?.Dispose();
    }
}
