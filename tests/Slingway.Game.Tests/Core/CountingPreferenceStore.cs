/*
 * Wraps another store so that tests can observe or break the moment of flushing; reads, writes and
 * deletions go straight through to the inner store.
 */
using Slingway.Engine.Prefs;

namespace Slingway.Game.Tests.Core;

/// <summary>A store that counts flushes and can be told to fail them.</summary>
public sealed class CountingPreferenceStore(IPreferenceStore inner) : IPreferenceStore
{
    public int Saves { get; private set; }

    public bool FailSaves { get; set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();

    public void Save()
    {
        // Throws before the inner store is touched, so a failed flush persists nothing through
        // this call and leaves Saves as it was.
        if (FailSaves)
            throw new IOException("disk full");
        inner.Save();
        // Counted last, so a flush that throws in the inner store is not counted either.
        Saves++;
    }
}
