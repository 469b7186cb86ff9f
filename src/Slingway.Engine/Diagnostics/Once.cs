using System.Collections.Concurrent;

namespace Slingway.Engine.Diagnostics;

/// <summary>
/// "Say it once" flags, such as a warning about a missing device, kept in the registry so a reset brings them
/// back like every other piece of process state.
/// </summary>
public static class Once
{
    private sealed class Claimed : ConcurrentDictionary<string, bool>
    {
        public Claimed() : base(StringComparer.Ordinal) { }
    }

    /// <summary>True for the first caller with <paramref name="key"/> since the registry was last reset.</summary>
    public static bool First(string key) => Registry.GetOrCreate(static () => new Claimed()).TryAdd(key, true);

    /// <summary>Whether <paramref name="key"/> was claimed since the registry was last reset.</summary>
    public static bool Happened(string key) =>
        Registry.Get<Claimed>() is { } claimed && claimed.ContainsKey(key);
}
