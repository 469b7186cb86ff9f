using System.Collections.Concurrent;

namespace Slingway.Engine;

/// <summary>
/// The one process-wide registry behind every singleton and static facade, and behind the state of every static
/// API. <see cref="Reset"/> starts from nothing. A test may open a <see cref="BeginScope"/>: until it is disposed,
/// the test's own flow (its awaits, tasks and threads) sees a registry of its own, so such tests run in parallel.
/// Services by contract (platform adapters, stand-ins) are not kept here but in the framework facade's service lookup.
/// </summary>
public static class Registry
{
    private static readonly Entries root = new(null);
    private static readonly AsyncLocal<Entries?> scoped = new();

    // Zero in the shipped game, so a lookup never reads the async-local there.
    private static int openScopes;

    private static Entries Current
    {
        get
        {
            if (Volatile.Read(ref openScopes) == 0) return root;
            return scoped.Value ?? root;
        }
    }

    /// <summary>Raised before the current registry is cleared.</summary>
    public static event Action? Resetting
    {
        add { var e = Current; lock (e) e.Resetting += value; }
        remove { var e = Current; lock (e) e.Resetting -= value; }
    }

    /// <summary>Whether the calling flow sees a scope of its own rather than the process registry.</summary>
    public static bool IsScoped => Current != root;

    public static T? Get<T>() where T : class => Current.Map.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public static bool TryGet<T>(out T value) where T : class
    {
        value = Get<T>()!;
        return value is not null;
    }

    public static T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered");

    public static void Set<T>(T value) where T : class => Current.Map[typeof(T)] = value;

    /// <summary>The registered instance, or one made by <paramref name="factory"/> and registered (once).</summary>
    public static T GetOrCreate<T>(Func<T> factory) where T : class
    {
        var entries = Current;
        if (entries.Map.TryGetValue(typeof(T), out var existing)) return (T)existing;
        lock (entries)
        {
            if (entries.Map.TryGetValue(typeof(T), out existing)) return (T)existing;
            var created = factory();
            entries.Map[typeof(T)] = created;
            return created;
        }
    }

    public static bool Remove<T>() where T : class => Current.Map.TryRemove(typeof(T), out _);

    /// <summary>Removes the entry only while it is still <paramref name="value"/>.</summary>
    public static bool Remove<T>(T value) where T : class =>
        Current.Map.TryRemove(new KeyValuePair<Type, object>(typeof(T), value));

    /// <summary>Clears the registry the caller sees (its scope's, when it has one).</summary>
    public static void Reset()
    {
        var entries = Current;
        entries.Resetting?.Invoke();
        entries.Map.Clear();
    }

    /// <summary>
    /// Gives the calling flow an empty registry of its own until the scope is disposed. Work the flow starts
    /// (tasks, threads, awaits) sees the same scope; code that runs outside it, such as native callbacks on a
    /// thread of their own, still sees the process registry.
    /// </summary>
    public static IDisposable BeginScope()
    {
        var scope = new Scope(scoped.Value);
        scoped.Value = scope.Entries;
        Interlocked.Increment(ref openScopes);
        return scope;
    }

    private sealed class Entries(Entries? parent)
    {
        public readonly ConcurrentDictionary<Type, object> Map = new();
        public readonly Entries? Parent = parent;
        public Action? Resetting;
    }

    private sealed class Scope(Entries? parent) : IDisposable
    {
        public readonly Entries Entries = new(parent);
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            Entries.Resetting?.Invoke();
            Entries.Resetting = null;
            Entries.Map.Clear();
            if (scoped.Value == Entries) scoped.Value = Entries.Parent;
            Interlocked.Decrement(ref openScopes);
        }
    }
}
