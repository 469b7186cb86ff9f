using System.Text.Json;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Game.Sdk;

/// <summary>
/// Holds the remote values fetched in this run. Values are texts; nothing is persisted here, so a launch starts
/// empty until its first successful fetch. Whatever transport fetches them (the local source in content, the dev
/// server) completes the fetch through <see cref="ReceiveJson"/>, <see cref="CompleteFetch"/> or
/// <see cref="FailFetch"/> on the main thread.
/// </summary>
public sealed class RemoteConfigProvider : IRemoteConfigSource, IRemoteConfigCallbacks
{
    /// <summary>The plug-in's minimum fetch interval, in seconds.</summary>
    public const int DefaultMinimumFetchInterval = 3600;

    private Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);
    private IRemoteConfigPlugin? plugin;
    private bool initialized;
    private bool initializeCalled;
    private GameEngine? refetchEngine;
    private bool wentToBackground;

    /// <summary>The provider of this run, made on first use.</summary>
    public static RemoteConfigProvider Instance => Registry.GetOrCreate(() => new RemoteConfigProvider());

    /// <summary>The provider if one exists, without making it.</summary>
    public static RemoteConfigProvider? Current => Registry.Get<RemoteConfigProvider>();

    /// <summary>A fetch has succeeded in this run.</summary>
    public bool ConfigReady { get; private set; }

    /// <summary>A fetch has finished, successfully or not.</summary>
    public bool ConfigFetched { get; private set; }

    public bool ConfigInitializeRequested { get; set; }

    /// <summary>The plug-in reported its initialization.</summary>
    public bool ConfigInitialized => initialized;

    /// <summary>
    /// The device has only the alternative store's services: the plug-in is never called. Set by the SDK start-up
    /// before <see cref="Initialize(int)"/>.
    /// </summary>
    public bool AltServicesOnly { get; set; }

    /// <summary>The plug-in in use, once initialization was requested.</summary>
    public IRemoteConfigPlugin? Plugin => plugin;

    public event Action? RemoteConfigInitializedSuccessfulEvent;
    public event Action? RemoteConfigInitializedFailEvent;
    public event Action? RemoteConfigFetchedSuccessfulEvent;
    public event Action? RemoteConfigFetchedFailEvent;

    bool IRemoteConfigSource.IsReady => ConfigReady;

    event Action? IRemoteConfigSource.Updated
    {
        add => RemoteConfigFetchedSuccessfulEvent += value;
        remove => RemoteConfigFetchedSuccessfulEvent -= value;
    }

    bool IRemoteConfigSource.TryGetValue(string key, out string value)
    {
        value = GetValueForKey(key);
        return value.Length > 0;
    }

    /// <summary>The stored value; empty text when nothing was stored or the key is absent.</summary>
    public string GetValueForKey(string key) =>
        key is not null && remoteConfigs.TryGetValue(key, out var value) ? value : string.Empty;

    /// <summary>A snapshot of the stored values (for tools and the dev page).</summary>
    public IReadOnlyDictionary<string, string> Values => remoteConfigs;

    /// <summary>Initializes the plug-in with the default minimum fetch interval.</summary>
    public static void Initialize() => Instance.Initialize(DefaultMinimumFetchInterval);

    /// <summary>Asks the plug-in for fresh values.</summary>
    public static void FetchRemote() => Instance.FetchRemoteConfig();

    /// <summary>
    /// Initializes the plug-in registered in <see cref="Registry"/> (the composition root picks the content or the
    /// server one). Runs once. In the alternative-services mode, or with no plug-in, nothing is called and the
    /// fetch counts as failed at once, so whatever waits for a fetch to finish goes on with the defaults.
    /// </summary>
    public void Initialize(int minimumFetchInterval)
    {
        // Its own guard: the facade marks the request before it hands over to the transport.
        if (initializeCalled) return;
        initializeCalled = true;
        ConfigInitializeRequested = true;
        if (AltServicesOnly)
        {
            Log.Info("Remote values: alternative services only; the game runs on its defaults.");
            FailFetch();
            return;
        }
        plugin = Registry.Get<IRemoteConfigPlugin>();
        if (plugin is null)
        {
            Log.Warning("Remote values: no remote-configuration plug-in is registered; the game runs on its defaults.");
            RaiseInitializeFailed();
            return;
        }
        plugin.Initialize(minimumFetchInterval, this);
    }

    /// <summary>Asks for values; nothing before the plug-in is initialized or in the alternative-services mode.</summary>
    public void FetchRemoteConfig()
    {
        if (AltServicesOnly || plugin is null || !initialized) return;
        plugin.Fetch();
    }

    /// <summary>
    /// The start as the SDK runs it: fetch once the plug-in is initialized and again on every return from the
    /// background of <paramref name="engine"/>, then initialize. Calling it again does nothing.
    /// </summary>
    public void StartFetching(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (refetchEngine is not null) return;
        refetchEngine = engine;
        RemoteConfigInitializedSuccessfulEvent += FetchRemoteConfig;
        engine.ApplicationPaused += OnApplicationPaused;
        Initialize(DefaultMinimumFetchInterval);
    }

    private void OnApplicationPaused(bool paused)
    {
        if (paused)
        {
            wentToBackground = true;
            return;
        }
        if (!wentToBackground) return;
        wentToBackground = false;
        FetchRemoteConfig();
    }

    void IRemoteConfigCallbacks.OnInitializeSucceeded() => RaiseInitialized();

    void IRemoteConfigCallbacks.OnInitializeFailed() => RaiseInitializeFailed();

    void IRemoteConfigCallbacks.ConfigJsonReceiver(string json) => ReceiveJson(json, plugin?.Name ?? "remote configuration");

    void IRemoteConfigCallbacks.OnFetchFailed() => FailFetch();

    public void RaiseInitialized()
    {
        initialized = true;
        RemoteConfigInitializedSuccessfulEvent?.Invoke();
    }

    /// <summary>An initialization failure counts as a failed fetch.</summary>
    public void RaiseInitializeFailed()
    {
        RemoteConfigInitializedFailEvent?.Invoke();
        FailFetch();
    }

    /// <summary>Replaces the stored values with <paramref name="values"/> and completes the fetch successfully.</summary>
    public void CompleteFetch(IEnumerable<KeyValuePair<string, string>> values)
    {
        var fresh = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (!string.IsNullOrEmpty(key))
                fresh[key] = value ?? string.Empty;
        remoteConfigs = fresh;
        Succeed();
    }

    /// <summary>
    /// Takes the values as one JSON object, every member's value as text (strings as they are, other values in
    /// their JSON form). Empty text keeps the old values and still succeeds; text that is not a JSON object is a
    /// failed fetch that keeps the old values.
    /// </summary>
    public void ReceiveJson(string? json, string source = "remote configuration")
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Succeed();
            return;
        }
        Dictionary<string, string> fresh;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the root is not an object");
            fresh = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
                fresh[member.Name] = member.Value.ValueKind == JsonValueKind.String
                    ? member.Value.GetString() ?? string.Empty
                    : member.Value.GetRawText();
        }
        catch (JsonException e)
        {
            Log.WarningFormat("Remote values from {0} are not a JSON object ({1}); keeping the previous values.", source, e.Message);
            FailFetch();
            return;
        }
        remoteConfigs = fresh;
        Succeed();
    }

    public void FailFetch()
    {
        ConfigFetched = true;
        RemoteConfigFetchedFailEvent?.Invoke();
    }

    private void Succeed()
    {
        ConfigReady = true;
        ConfigFetched = true;
        RemoteConfigFetchedSuccessfulEvent?.Invoke();
    }
}
