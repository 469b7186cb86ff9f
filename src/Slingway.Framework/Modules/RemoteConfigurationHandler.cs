using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// Applies the framework patch of the remote configuration (key "CORE_CONFIG_DIFF" by default) when the plug-ins
/// are ready and again after every download; optionally holds the services' start until the first values arrive.
/// </summary>
internal sealed class RemoteConfigurationHandler
{
    private readonly CoreHost host;
    private IRemoteConfigSource? source;
    private PluginsRemoteHandlerConfig? config;
    private RemoteConfigPatcher? patcher;
    private Action? waiting;
    private Timer? waitTimer;

    public RemoteConfigurationHandler(CoreHost host)
    {
        this.host = host;
    }

    /// <summary>Starts following the remote values; <paramref name="ready"/> runs (on the main thread) when the
    /// services may start.</summary>
    public void Start(Action ready)
    {
        config = host.Configuration.GetNode<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.NodeKey);
        source = host.GetService<IRemoteConfigSource>();
        if (source is null || string.IsNullOrWhiteSpace(config.patchKey))
        {
            ready();
            return;
        }
        patcher = new RemoteConfigPatcher(host.Configuration, config.patchableValues ?? []);
        source.Updated += OnUpdated;
        if (source.IsReady)
            ApplyPatch();
        if (source.IsReady || !config.waitForRemoteConfiguration)
        {
            ready();
            return;
        }
        waiting = ready;
        int milliseconds = (int)Math.Clamp(config.waitTimeoutSeconds * 1000f, 0f, 60_000f);
        waitTimer = new Timer(_ => ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (waiting is not null)
                Log.Warning("Remote configuration did not arrive in time; starting the services without it.");
            Release();
        }), null, milliseconds, Timeout.Infinite);
    }

    /// <summary>A source registered after the start-up began is followed from now on.</summary>
    public void SourceAdded(IRemoteConfigSource added)
    {
        if (config is null || source is not null || string.IsNullOrWhiteSpace(config.patchKey))
            return;
        source = added;
        patcher ??= new RemoteConfigPatcher(host.Configuration, config.patchableValues ?? []);
        source.Updated += OnUpdated;
        if (source.IsReady)
            OnUpdated();
    }

    public void Stop()
    {
        if (source is not null)
            source.Updated -= OnUpdated;
        source = null;
        config = null;
        waiting = null;
        waitTimer?.Dispose();
        waitTimer = null;
    }

    private void OnUpdated()
    {
        if (ThreadUtility.HasMainThread && !ThreadUtility.IsMainThread)
        {
            ThreadUtility.ExecuteOnMainThread(OnUpdated);
            return;
        }
        ApplyPatch();
        Release();
    }

    private void Release()
    {
        waitTimer?.Dispose();
        waitTimer = null;
        var ready = waiting;
        waiting = null;
        ready?.Invoke();
    }

    private void ApplyPatch()
    {
        if (source is null || config is null || patcher is null)
            return;
        if (!source.TryGetValue(config.patchKey, out string patch) || string.IsNullOrWhiteSpace(patch))
            return;
        patcher.Apply(patch, "remote value '" + config.patchKey + "'");
    }
}
