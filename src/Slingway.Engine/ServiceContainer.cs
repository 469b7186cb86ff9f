/*
 * Maps a type to one object, keyed by the type argument the caller writes rather than the object's
 * runtime type. A service stored under an interface is therefore found only through that
 * interface, and setting the same type again replaces the earlier entry.
 */
namespace Slingway.Engine;

/// <summary>Typed services of one engine (input source, audio backend, preference store, device info...).</summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"no {typeof(T).Name} service is set on this engine");

    public bool TryGet<T>(out T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    public T? GetOrDefault<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The factory runs before the entry is written, so one that throws leaves nothing stored and
    /// the next call tries again.
    /// </summary>
    public T GetOrAdd<T>(Func<T> factory) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = factory();
        services[typeof(T)] = made;
        return made;
    }

    public bool Remove<T>() where T : class => services.Remove(typeof(T));
}
