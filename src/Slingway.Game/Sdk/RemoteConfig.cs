using System.Globalization;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk;

/// <summary>
/// The read API game code uses for remote values. A reader keeps its authored default unless the key has a value
/// that parses; values are parsed with the invariant culture, since the server writes "0.25" whatever the device's
/// language. Until a fetch succeeds every reader sees its defaults.
/// </summary>
public static class RemoteConfig
{
    public static bool IsReady => RemoteConfigProvider.Current?.ConfigReady == true;

    /// <summary>Raised on every successful fetch.</summary>
    public static event Action? RemoteConfigReady
    {
        add => RemoteConfigProvider.Instance.RemoteConfigFetchedSuccessfulEvent += value;
        remove => RemoteConfigProvider.Instance.RemoteConfigFetchedSuccessfulEvent -= value;
    }

    /// <summary>The value once a fetch succeeded, otherwise empty text.</summary>
    public static string GetRemoteValue(string key) =>
        IsReady ? RemoteConfigProvider.Current!.GetValueForKey(key) : string.Empty;

    public static void GetRemoteValue(string key, ref string value)
    {
        var text = GetRemoteValue(key);
        if (text.Length > 0) value = text;
    }

    /// <summary>"TRUE" (any case) reads as on, "FALSE" as off; a JSON true/false is accepted the same way.</summary>
    public static void GetRemoteValue(string key, ref bool value)
    {
        var text = GetRemoteValue(key);
        if (text.Length == 0) return;
        if (bool.TryParse(text.Trim(), out var parsed)) value = parsed;
        else CantParse(key, text);
    }

    public static void GetRemoteValue(string key, ref int value)
    {
        var text = GetRemoteValue(key);
        if (text.Length == 0) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) value = parsed;
        else CantParse(key, text);
    }

    public static void GetRemoteValue(string key, ref float value)
    {
        var text = GetRemoteValue(key);
        if (text.Length == 0) return;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed))
            value = parsed;
        else CantParse(key, text);
    }

    /// <summary>
    /// The readers' pattern: runs <paramref name="reader"/> now when values are ready, otherwise once on the first
    /// successful fetch (a later fetch does not run it again).
    /// </summary>
    public static void WhenReady(Action reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (IsReady)
        {
            reader();
            return;
        }
        var provider = RemoteConfigProvider.Instance;
        Action? once = null;
        once = () =>
        {
            provider.RemoteConfigFetchedSuccessfulEvent -= once;
            reader();
        };
        provider.RemoteConfigFetchedSuccessfulEvent += once;
    }

    private static void CantParse(string key, string text) => Log.WarningFormat("Can't parse {0} with value {1}", key, text);
}
