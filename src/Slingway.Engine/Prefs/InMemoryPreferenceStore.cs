using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Prefs;

/// <summary>
/// Preferences kept in memory only: for tests and headless runs. It answers like the file store, a null key
/// included (reads give the default, writes are ignored with a warning), so code tested on it behaves the same.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    // Values are kept unboxed: games write counters here every few frames in headless runs.
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public string GetString(string key, string defaultValue = "") => TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Every stored value as text, in ordinal key order: "i:3", "f:0.5" (round-trip, invariant) or "s:" and the text.</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var copy = new SortedDictionary<string, string>(StringComparer.Ordinal);
        lock (gate)
            foreach (var (key, e) in values)
                copy[key] = e.Kind switch
                {
                    Kind.Int => "i:" + e.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    Kind.Float => "f:" + e.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    _ => "s:" + e.Text,
                };
        return copy;
    }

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

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        entry = default;
        if (key is null) return false;
        lock (gate) return values.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry value)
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
