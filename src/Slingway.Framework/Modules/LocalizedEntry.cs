namespace Slingway.Framework.Modules;

/// <summary>One translation key read as text in the active language at the time of reading.</summary>
public readonly struct LocalizedEntry(string key)
{
    public string Key { get; } = key ?? string.Empty;

    public string Value
    {
        get
        {
            if (string.IsNullOrEmpty(Key))
                return string.Empty;
            var provider = Core.GetService<ILocaleProvider>();
            return provider is not null && provider.TryTranslate(Key, out string value) ? value : Key;
        }
    }

    public override string ToString() => Value;
}
