namespace Slingway.Framework.Localization;

/// <summary>A persistent store of named texts (the data service's default local container).</summary>
public interface ITextPropertyStore
{
    /// <summary>The stored text, or <paramref name="defaultValue"/> after storing it when there is none.</summary>
    string GetOrCreate(string key, string defaultValue);

    void Set(string key, string value);
}
