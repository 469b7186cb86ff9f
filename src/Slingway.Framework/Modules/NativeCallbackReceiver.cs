using Slingway.Framework.Logging;

namespace Slingway.Framework.Modules;

/// <summary>
/// A named object that native code calls back by method name. Only methods registered with <see cref="On"/> can be
/// called; the native side cannot reach anything else.
/// </summary>
public sealed class NativeCallbackReceiver
{
    private readonly Dictionary<string, Action<string?>> methods = new(StringComparer.Ordinal);

    internal NativeCallbackReceiver(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Registers (or replaces) the handler of a method name.</summary>
    public NativeCallbackReceiver On(string method, Action<string?> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(handler);
        methods[method] = handler;
        return this;
    }

    public void Off(string method) => methods.Remove(method);

    /// <summary>Calls the named method on the calling thread; unknown methods are logged.</summary>
    public bool Invoke(string method, string? argument)
    {
        if (IsDestroyed)
        {
            Log.WarningFormat("Native callback '{0}' reached destroyed receiver '{1}'.", method, Name);
            return false;
        }
        if (!methods.TryGetValue(method, out var handler))
        {
            Log.WarningFormat("Native receiver '{0}' has no method '{1}'.", Name, method);
            return false;
        }
        handler(argument);
        return true;
    }
}
