using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Privacy;

internal static class TaskPump
{
    /// <summary>Drains the main-thread queue, as the frame host does each frame, until the task is done.</summary>
    public static T Run<T>(Task<T> task)
    {
        Wait(task);
        return task.GetAwaiter().GetResult();
    }

    public static void Wait(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the task did not complete");
            Thread.Sleep(1);
        }
        ThreadUtility.InvokeAwaitingCallbacks();
    }
}
