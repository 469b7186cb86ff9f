/*
 * Serves the text and integer properties of one container from a preference store. A getter loads
 * the value on the first request and caches a SmartProperty, whose ValueChanged handler sends
 * later changes through Write to the store. Storage failures in Write and Save are logged instead
 * of thrown. MarkInitialized, called by DataService, releases the subscribers that were waiting
 * for the start.
 */
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// A data container over the preference store. Each property object is shared by every caller of the same name;
/// writing its value stores and saves it at once, so a choice survives the process being killed.
/// </summary>
public sealed class PreferencesDataContainer : IDataContainer
{
    private readonly IPreferenceStore store;
    /// <summary>
    /// Text and integer properties are cached apart but share StoredKey, so one name requested as
    /// both kinds refers to a single stored entry.
    /// </summary>
    private readonly Dictionary<string, SmartProperty<string>> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SmartProperty<int>> ints = new(StringComparer.Ordinal);
    private Action<IDataContainer>? initialized;

    public PreferencesDataContainer(string key, IPreferenceStore store)
    {
        Key = key;
        this.store = store;
    }

    public string Key { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Raised once when the container becomes usable; subscribing afterwards calls back at once.</summary>
    public event Action<IDataContainer>? Initialized
    {
        add
        {
            if (IsInitialized)
                value?.Invoke(this);
            else
                initialized += value;
        }
        remove => initialized -= value;
    }

    public bool HasProperty(string name) => store.HasKey(StoredKey(name));

    public SmartProperty<string> GetStringProperty(string name, string defaultValue)
    {
        lock (strings)
        {
            if (strings.TryGetValue(name, out var existing))
                return existing;
            string key = StoredKey(name);
            // The default is held only in memory. Nothing is written until the value changes, so
            // asking for a property does not make HasProperty true.
            var property = new SmartProperty<string>(store.HasKey(key) ? store.GetString(key, defaultValue) : defaultValue);
            property.ValueChanged += value => Write(() => store.SetString(key, value ?? string.Empty));
            strings[name] = property;
            return property;
        }
    }

    public SmartProperty<int> GetIntProperty(string name, int defaultValue)
    {
        lock (ints)
        {
            // The cached object wins over the arguments: with nothing stored, a request with
            // default 1 followed by one with default 5 returns the same property, still holding 1.
            if (ints.TryGetValue(name, out var existing))
                return existing;
            string key = StoredKey(name);
            var property = new SmartProperty<int>(store.HasKey(key) ? store.GetInt(key, defaultValue) : defaultValue);
            property.ValueChanged += value => Write(() => store.SetInt(key, value));
            ints[name] = property;
            return property;
        }
    }

    public void DeleteProperty(string name)
    {
        // Once the cached objects are dropped, the next getter call builds a new property from the
        // store instead of returning the deleted value.
        lock (strings)
            strings.Remove(name);
        lock (ints)
            ints.Remove(name);
        Write(() => store.DeleteKey(StoredKey(name)));
    }

    public void Save()
    {
        try
        {
            store.Save();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Data container '{0}' could not be saved: {1}", Key, e.Message);
        }
    }

    internal void MarkInitialized()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        // The flag is set and the list emptied before the handlers run, so a handler that
        // subscribes again is called at once and no handler is kept alive by this container.
        var handlers = initialized;
        initialized = null;
        handlers?.Invoke(this);
    }

    private string StoredKey(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Key + "." + name;
    }

    private void Write(Action write)
    {
        try
        {
            write();
            store.Save();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Data container '{0}' could not store a value: {1}", Key, e.Message);
        }
    }
}
