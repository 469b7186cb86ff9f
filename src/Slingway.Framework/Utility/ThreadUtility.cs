using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>
/// Runs methods on their own threads and hands work back to the main thread, whose queue the frame host drains
/// once per frame through <see cref="InvokeAwaitingCallbacks"/>.
/// </summary>
public static class ThreadUtility
{
    private const int NoThread = -1;

    private static Queue Q => Registry.GetOrCreate(static () => new Queue());

    /// <summary>Whether the calling thread is the one recorded by <see cref="SetMainThreadId"/>.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Q.MainThreadId;

    public static bool HasMainThread => Q.MainThreadId != NoThread;

    public static bool WasDispatched => Q.WasDispatched;

    /// <summary>Callbacks waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            var q = Q;
            lock (q.Gate)
                return q.Pending.Count;
        }
    }

    public static void SetMainThreadId() => Q.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Forgets the main thread and drops pending callbacks (tests, shutdown).</summary>
    public static void Reset()
    {
        var q = Q;
        lock (q.Gate)
            q.Pending.Clear();
        q.MainThreadId = NoThread;
        q.WasDispatched = false;
    }

    /// <summary>
    /// Runs the callback on the main thread: at once when called there, otherwise at the next drain.
    /// </summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
            return;
        var q = Q;
        if (Environment.CurrentManagedThreadId == q.MainThreadId)
        {
            if (!q.WasDispatched)
                Log.Warning("Main thread dispatcher has never been called. Install the frame host service or call " +
                    "ThreadUtility.InvokeAwaitingCallbacks each frame.");
            callback();
            return;
        }
        lock (q.Gate)
            q.Pending.Add(callback);
    }

    /// <summary>
    /// Runs every callback queued so far, in the order they were queued. A failing callback is logged and the rest
    /// of the batch still runs. Callbacks queued while the batch runs wait for the next drain.
    /// </summary>
    public static void InvokeAwaitingCallbacks()
    {
        var q = Q;
        q.WasDispatched = true;
        // A callback that drains again would swap in the list being walked; the outer drain finishes the batch.
        if (q.IsDraining)
            return;
        List<Action> batch;
        lock (q.Gate)
        {
            if (q.Pending.Count == 0)
                return;
            batch = q.Pending;
            q.Pending = q.Draining;
            q.Draining = batch;
        }
        q.IsDraining = true;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    Log.ErrorFormat("Main thread callback failed:\n{0}", e);
                }
            }
        }
        finally
        {
            batch.Clear();
            q.IsDraining = false;
        }
    }

    /// <summary>
    /// Starts a thread named after the target method, logs its start and result, then calls the callback on that
    /// thread with the outcome (also when the target failed).
    /// </summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action<ThreadRunResult>? callback = null)
    {
        string name = MethodName(targetMethod);
        var thread = new Thread(() => RunTarget(name, targetMethod, callback)) { Name = name, IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>As <see cref="RunMethodInThread"/>, for a target that returns a task; the thread waits for it.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action<ThreadRunResult>? callback = null)
    {
        string name = MethodName(targetMethod);
        Action? target = targetMethod is null ? null : () => targetMethod().GetAwaiter().GetResult();
        var thread = new Thread(() => RunTarget(name, target, callback, isAsync: true))
        {
            Name = name,
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    private static void RunTarget(string name, Action? target, Action<ThreadRunResult>? callback, bool isAsync = false)
    {
        ThreadRunResult result;
        if (target is null)
        {
            Log.Error("Target method passed to the thread is null");
            result = new ThreadRunResult(ThreadRunOutcome.Failed, "Target method is null", null);
        }
        else
        {
            Log.InfoFormat("[Thread / {0}] Started", name);
            result = Execute(name, target, isAsync);
            Log.InfoFormat("[Thread / {0}] Result: {1}", name, result.Text);
        }
        if (callback is null)
            return;
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[Thread / {0}] Callback failed:\n{1}", name, e);
        }
    }

    private static ThreadRunResult Execute(string name, Action target, bool isAsync)
    {
        try
        {
            target();
            return new ThreadRunResult(ThreadRunOutcome.Success, "Success", null);
        }
        catch (OperationCanceledException e) when (isAsync)
        {
            return new ThreadRunResult(ThreadRunOutcome.Cancelled, "Async task cancelled.", e);
        }
        catch (ThreadInterruptedException e)
        {
            Log.Error("Thread aborted while executing " + name);
            return new ThreadRunResult(ThreadRunOutcome.Aborted, "Aborted", e);
        }
        catch (Exception e) when (e.InnerException is ThreadInterruptedException)
        {
            Log.Error("Thread aborted with nested exception while executing " + name);
            return new ThreadRunResult(ThreadRunOutcome.Aborted, "Aborted with nested exception", e);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception while executing thread:\n{0}", e);
            return new ThreadRunResult(ThreadRunOutcome.Failed, "Unexpected error", e);
        }
    }

    private static string MethodName(Delegate? target) => target?.Method.Name ?? "null";

    private sealed class Queue
    {
        public readonly object Gate = new();
        public List<Action> Pending = new(64);
        public List<Action> Draining = new(64);
        public volatile int MainThreadId = NoThread;
        public volatile bool WasDispatched;
        public bool IsDraining;
    }
}
