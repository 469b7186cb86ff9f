using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Prefs;

/// <summary>
/// Preferences kept in memory only: for tests and headless runs. It answers like the file store, a null key
/// included (reads give the default, writes are ignored with a warning), so code tested on it behaves the same.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public void SetFloat(string key, float value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!CheckKey(key)) return;
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    public void Save()
    {
        lock (gate) SaveCount++;
    }

    private T Get<T>(string key, T defaultValue)
    {
        if (key is null) return defaultValue;
        lock (gate) return values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Set(string key, object value)
    {
        if (!CheckKey(key)) return;
        lock (gate) values[key] = value;
    }

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        EngineLog.Warning("Preferences: a null key was written and ignored.");
        return false;
    }
}
