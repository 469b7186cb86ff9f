/*
 * Hands out one PreferencesDataContainer per key, all over the same preference store, and tells
 * them when the service has started. GetContainer creates containers on demand, before or after
 * the start. Initialize marks those that already exist, and Deinitialize saves each one before it
 * reports completion.
 */
using Slingway.Engine.Prefs;

namespace Slingway.Framework.Modules;

/// <summary>
/// Framework data kept in the preference store: each container keeps its properties under
/// "&lt;container key&gt;.&lt;property name&gt;". Containers report initialized once the service has started.
/// </summary>
public sealed class DataService : IDataService, ICoreService
{
    public const string DefaultContainerKey = "core_data";

    private readonly IPreferenceStore store;
    private readonly Dictionary<string, PreferencesDataContainer> containers = new(StringComparer.Ordinal);

    public DataService(IPreferenceStore store, string defaultLocalContainerKey = DefaultContainerKey)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        DefaultLocalContainerKey = defaultLocalContainerKey ?? string.Empty;
    }

    public string DefaultLocalContainerKey { get; }

    public bool IsInitialized { get; private set; }

    public IDataContainer? DefaultLocalContainer =>
        DefaultLocalContainerKey.Length == 0 ? null : GetContainer(DefaultLocalContainerKey);

    public IDataContainer GetContainer(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (containers)
        {
            if (!containers.TryGetValue(key, out var container))
            {
                container = new PreferencesDataContainer(key, store);
                containers[key] = container;
                // A container created after the start missed the loop in Initialize, so it is
                // marked here. Both methods use the flag under the same lock, so a container is
                // either in that method's list or marked on creation.
                if (IsInitialized)
                    container.MarkInitialized();
            }
            return container;
        }
    }

    public void Initialize(Action<bool> done)
    {
        List<PreferencesDataContainer> existing;
        lock (containers)
        {
            IsInitialized = true;
            // The copy lets Initialized handlers, which run in the loop below, call GetContainer
            // and add a container without breaking the enumeration.
            existing = containers.Values.ToList();
        }
        foreach (var container in existing)
            container.MarkInitialized();
        done(true);
    }

    public void Deinitialize(Action done)
    {
        foreach (var container in containers.Values)
            container.Save();
        done();
    }
}
