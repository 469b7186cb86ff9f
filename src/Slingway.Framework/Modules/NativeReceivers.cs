using System.Collections.Concurrent;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>The named receivers for native callbacks. Native code may call <see cref="Send"/> from any thread.</summary>
public sealed class NativeReceivers
{
    private readonly ConcurrentDictionary<string, NativeCallbackReceiver> receivers = new(StringComparer.Ordinal);

    public NativeCallbackReceiver GetOrCreate(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return receivers.GetOrAdd(name, n => new NativeCallbackReceiver(n));
    }

    public bool TryGet(string name, out NativeCallbackReceiver receiver) =>
        receivers.TryGetValue(name, out receiver!);

    public bool Destroy(string name)
    {
        if (!receivers.TryRemove(name, out var receiver))
            return false;
        receiver.IsDestroyed = true;
        return true;
    }

    /// <summary>
    /// Delivers a native callback to the named receiver's method on the main thread. Unknown receivers are logged.
    /// </summary>
    public void Send(string receiverName, string method, string? argument)
    {
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (receivers.TryGetValue(receiverName, out var receiver))
                receiver.Invoke(method, argument);
            else
                Log.WarningFormat("Native callback '{0}' for unknown receiver '{1}' dropped.", method, receiverName);
        });
    }
}
