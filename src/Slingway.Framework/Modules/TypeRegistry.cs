using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Slingway.Framework.Modules;

/// <summary>
/// The fixed set of classes that configuration may name by type name. Code registers each class with a factory
/// (and any former names); configuration only chooses among them, so a configured or remote value never decides
/// which code runs.
/// </summary>
public sealed class TypeRegistry
{
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public void Register<TBase>(string name, Func<TBase> factory, params string[] formerNames) where TBase : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        var entry = new Entry(name, typeof(TBase), factory);
        entries[name] = entry;
        foreach (string former in formerNames)
            entries[former] = entry;
    }

    /// <summary>Registers a class under its full name, its short name and any former names.</summary>
    public void Register<TBase, TImplementation>(params string[] formerNames)
        where TBase : class where TImplementation : TBase, new()
    {
        var type = typeof(TImplementation);
        Register<TBase>(type.FullName!, () => new TImplementation(), [type.Name, .. formerNames]);
    }

    public bool IsRegistered(string? name) => name is not null && entries.ContainsKey(name.Trim());

    /// <summary>The name a registered class was registered under, resolving former names.</summary>
    public bool TryResolve(string? name, [NotNullWhen(true)] out string? canonicalName)
    {
        canonicalName = name is not null && entries.TryGetValue(name.Trim(), out var entry) ? entry.Name : null;
        return canonicalName is not null;
    }

    /// <summary>Creates the named class when it is registered and is a <typeparamref name="TBase"/>.</summary>
    public bool TryCreate<TBase>(string? name, [NotNullWhen(true)] out TBase? instance) where TBase : class
    {
        instance = null;
        if (name is null || !entries.TryGetValue(name.Trim(), out var entry))
            return false;
        if (!typeof(TBase).IsAssignableFrom(entry.BaseType) && !entry.BaseType.IsAssignableFrom(typeof(TBase)))
            return false;
        instance = entry.Factory() as TBase;
        return instance is not null;
    }

    /// <summary>Registered names (including former names) whose class is a <typeparamref name="TBase"/>.</summary>
    public IEnumerable<string> NamesOf<TBase>() =>
        entries.Where(e => typeof(TBase).IsAssignableFrom(e.Value.BaseType)).Select(e => e.Key);

    private sealed record Entry(string Name, Type BaseType, Func<object> Factory);
}
