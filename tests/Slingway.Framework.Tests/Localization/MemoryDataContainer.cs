/*
 * Implements IDataContainer over two dictionaries keyed by property name: Values holds the stored
 * text, which a test can preset or inspect, and properties holds the live SmartProperty objects. A
 * getter returns the live property if there is one; otherwise it creates one from Values or the
 * default and hooks ValueChanged, so that later changes land in Values.
 */
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Localization;

/// <summary>A data container kept in memory; <see cref="Values"/> shows what was stored.</summary>
internal sealed class MemoryDataContainer : IDataContainer
{
    private readonly Dictionary<string, object> properties = new();

    public Dictionary<string, string> Values { get; } = new();
    public string Key => "memory";
    public bool IsInitialized { get; set; } = true;
    public int Saves { get; private set; }
    public event Action<IDataContainer>? Initialized;

    public bool HasProperty(string name) => Values.ContainsKey(name) || properties.ContainsKey(name);

    public SmartProperty<string> GetStringProperty(string name, string defaultValue)
    {
        // The cast fails if the same name was first requested as an int.
        if (properties.TryGetValue(name, out object? existing)) return (SmartProperty<string>)existing;
        if (!Values.TryGetValue(name, out string? value)) Values[name] = value = defaultValue;
        var property = new SmartProperty<string>(value);
        property.ValueChanged += v => Values[name] = v;
        properties[name] = property;
        return property;
    }

    public SmartProperty<int> GetIntProperty(string name, int defaultValue)
    {
        if (properties.TryGetValue(name, out object? existing)) return (SmartProperty<int>)existing;
        // Stored text that does not parse gives way to the default, which then replaces it in
        // Values.
        int start = Values.TryGetValue(name, out string? text) && int.TryParse(text, out int parsed) ? parsed : defaultValue;
        Values[name] = start.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var property = new SmartProperty<int>(start);
        property.ValueChanged += v => Values[name] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        properties[name] = property;
        return property;
    }

    /// <summary>
    /// Both entries have to go, or the next getter would hand out the old property.
    /// </summary>
    public void DeleteProperty(string name)
    {
        Values.Remove(name);
        properties.Remove(name);
    }

    public void Save() => Saves++;

    public void CompleteInitialization()
    {
        // Set before the event, so handlers already see the container as initialized.
        IsInitialized = true;
        Initialized?.Invoke(this);
    }
}
