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
public sealed class RemoteConfigProvider : IRemoteConfigSource
{
    private Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);

    /// <summary>The provider of this run, made on first use.</summary>
    public static RemoteConfigProvider Instance => Registry.GetOrCreate(() => new RemoteConfigProvider());

    /// <summary>The provider if one exists, without making it.</summary>
    public static RemoteConfigProvider? Current => Registry.Get<RemoteConfigProvider>();

    /// <summary>A fetch has succeeded in this run.</summary>
    public bool ConfigReady { get; private set; }

    /// <summary>A fetch has finished, successfully or not.</summary>
    public bool ConfigFetched { get; private set; }

    public bool ConfigInitializeRequested { get; set; }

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

    public void RaiseInitialized() => RemoteConfigInitializedSuccessfulEvent?.Invoke();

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
