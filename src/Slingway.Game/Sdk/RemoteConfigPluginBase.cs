using Slingway.Engine.Time;
using Slingway.Framework.Utility;

namespace Slingway.Game.Sdk;

/// <summary>
/// What the plug-ins share: the minimum fetch interval (a fetch sooner than that after a successful one answers
/// with the values it already has, as the real service serves its cache) and the hand-over to the main thread.
/// Subclasses read the values off the main thread in <see cref="ReadAsync"/>.
/// </summary>
public abstract class RemoteConfigPluginBase : IRemoteConfigPlugin
{
    private readonly IClock clock;
    private readonly object gate = new();
    private IRemoteConfigCallbacks? callbacks;
    private int minimumInterval;
    private string? cachedJson;
    private double cachedAt = double.NegativeInfinity;
    private bool fetching;

    protected RemoteConfigPluginBase(IClock? clock) => this.clock = clock ?? new SystemClock();

    public abstract string Name { get; }

    /// <summary>Fetches that reached the source (not answered from the cache).</summary>
    public int SourceReads { get; private set; }

    public void Initialize(int minimumFetchIntervalSeconds, IRemoteConfigCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        lock (gate)
        {
            this.callbacks = callbacks;
            minimumInterval = Math.Max(0, minimumFetchIntervalSeconds);
        }
        var problem = CheckSettings();
        Post(problem is null ? callbacks.OnInitializeSucceeded : callbacks.OnInitializeFailed);
    }

    public void Fetch()
    {
        IRemoteConfigCallbacks? target;
        string? fresh = null;
        lock (gate)
        {
            target = callbacks;
            if (target is null || fetching) return;
            if (cachedJson is not null && clock.Seconds - cachedAt < minimumInterval) fresh = cachedJson;
            else fetching = true;
        }
        if (target is null) return;
        if (fresh is not null)
        {
            Post(() => target.ConfigJsonReceiver(fresh));
            return;
        }
        SourceReads++;
        _ = Task.Run(async () =>
        {
            string? json;
            try
            {
                json = await ReadAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException)
            {
                json = null;
            }
            lock (gate)
            {
                fetching = false;
                if (json is not null && RemoteConfigJson.IsObject(json))
                {
                    cachedJson = json;
                    cachedAt = clock.Seconds;
                }
            }
            // Broken text still goes to the provider, which reports the failed fetch and keeps its values.
            Post(json is null ? target.OnFetchFailed : () => target.ConfigJsonReceiver(json));
        });
    }

    /// <summary>Why the plug-in cannot work (logged by the caller), or null.</summary>
    protected virtual string? CheckSettings() => null;

    /// <summary>The values as JSON text, or null when the source could not be read (already logged).</summary>
    protected abstract Task<string?> ReadAsync();

    private static void Post(Action action) => ThreadUtility.ExecuteOnMainThread(action);
}
