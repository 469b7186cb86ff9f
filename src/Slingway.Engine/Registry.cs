using System.Collections.Concurrent;

namespace Slingway.Engine;

/// <summary>
/// The one process-wide registry behind every singleton and static facade. Tests call <see cref="Reset"/>
/// to start from nothing; facades subscribe to <see cref="Resetting"/> to drop what they cached. Services by
/// contract (platform adapters, stand-ins) are not kept here but in the framework facade's service lookup.
/// </summary>
public static class Registry
{
    private static readonly ConcurrentDictionary<Type, object> entries = new();

    /// <summary>Raised before the registry is cleared.</summary>
    public static event Action? Resetting;

    public static T? Get<T>() where T : class => entries.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public static bool TryGet<T>(out T value) where T : class
    {
        value = Get<T>()!;
        return value is not null;
    }

    public static T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered");

    public static void Set<T>(T value) where T : class => entries[typeof(T)] = value;

    /// <summary>The registered instance, or one made by <paramref name="factory"/> and registered (once).</summary>
    public static T GetOrCreate<T>(Func<T> factory) where T : class
    {
        if (entries.TryGetValue(typeof(T), out var existing)) return (T)existing;
        lock (entries)
        {
            if (entries.TryGetValue(typeof(T), out existing)) return (T)existing;
            var created = factory();
            entries[typeof(T)] = created;
            return created;
        }
    }

    public static bool Remove<T>() where T : class => entries.TryRemove(typeof(T), out _);

    /// <summary>Removes the entry only while it is still <paramref name="value"/>.</summary>
    public static bool Remove<T>(T value) where T : class =>
        entries.TryRemove(new KeyValuePair<Type, object>(typeof(T), value));

    public static void Reset()
    {
        Resetting?.Invoke();
        entries.Clear();
    }
}
