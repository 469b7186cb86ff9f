using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>A completion callback that runs once, on the main thread, however and wherever it is called.</summary>
internal sealed class OnceOnMainThread<T>(Action<T> continuation)
{
    private int called;

    public void Run(T value)
    {
        if (Interlocked.Exchange(ref called, 1) != 0)
        {
            Log.Warning("A service reported its completion more than once; the repeat is ignored.");
            return;
        }
        if (ThreadUtility.HasMainThread && !ThreadUtility.IsMainThread)
            ThreadUtility.ExecuteOnMainThread(() => continuation(value));
        else
            continuation(value);
    }
}

/// <summary>The argument-free form of <see cref="OnceOnMainThread{T}"/>.</summary>
internal sealed class OnceOnMainThread(Action continuation)
{
    private readonly OnceOnMainThread<bool> inner = new(_ => continuation());

    public void Run() => inner.Run(true);
}
