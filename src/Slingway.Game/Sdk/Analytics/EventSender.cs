using System.Text;
using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The game's way to send an analytics event. Spaces in names become "_". Sending costs nothing beyond the
/// caller's properties and never waits on I/O: the service records the event and writes it out elsewhere.
/// </summary>
public static class EventSender
{
    private static Settings S => Registry.GetOrCreate(static () => new Settings());

    /// <summary>Log every event sent (off by default).</summary>
    public static bool logEvents
    {
        get => S.LogEvents;
        set => S.LogEvents = value;
    }

    public static void Track(string name) => Track(name, null);

    public static void Track(string name, IReadOnlyDictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Replace returns the same string when there is no space, so a well-formed name costs nothing.
        name = name.Replace(' ', '_');
        if (S.LogEvents) Log.Info(Describe(name, properties));
        AnalyticsBridge.LogEvent(name, properties);
    }

    private static string Describe(string name, IReadOnlyDictionary<string, object?>? properties)
    {
        var text = new StringBuilder("[EVENT SENDER] ").Append(name);
        if (properties is null) return text.ToString();
        text.Append(' ');
        foreach (var (key, value) in properties)
            text.Append(key).Append('=').Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    private sealed class Settings
    {
        public bool LogEvents;
    }
}
