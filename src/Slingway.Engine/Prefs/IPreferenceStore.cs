namespace Slingway.Engine.Prefs;

/// <summary>
/// Key-value preferences of the kind a phone platform keeps: integers, floats and strings, each kind apart
/// (a key written as an int reads as the default when asked for as a float). <see cref="Save"/> makes the
/// values written so far durable.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
