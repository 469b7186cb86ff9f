using System.Runtime.CompilerServices;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Privacy;

/// <summary>
/// <c>await MainThreadAwaitable.Instance</c> continues on the main thread: at once when already there,
/// otherwise through the main-thread queue that the frame host drains.
/// </summary>
internal readonly struct MainThreadAwaitable : INotifyCompletion
{
    public static MainThreadAwaitable Instance => default;

    public bool IsCompleted => ThreadUtility.IsMainThread || !ThreadUtility.HasMainThread;

    public MainThreadAwaitable GetAwaiter() => this;

    public void OnCompleted(Action continuation) => ThreadUtility.ExecuteOnMainThread(continuation);

    public void GetResult()
    {
    }
}
