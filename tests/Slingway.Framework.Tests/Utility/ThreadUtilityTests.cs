using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Utility;

public class ThreadUtilityTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    [Fact]
    public void CallbacksQueuedFromAWorker_RunAtTheNextFrame_AfterTheHostsUpdate()
    {
        using var scope = new StaticsScope();
        using var host = new HeadlessHost();
        var frameHost = new FrameHostService(host.Engine);
        frameHost.Initialize(_ => { });
        var order = new List<string>();
        frameHost.Update += () => order.Add("update");

        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => order.Add("callback")));
        worker.Start();
        worker.Join();
        Assert.Empty(order);

        host.Step();

        Assert.Equal(["update", "callback"], order);
    }

    [Fact]
    public void AFailingFrameListener_IsLogged_AndTheOtherListenersStillRun()
    {
        using var scope = new StaticsScope();
        using var host = new HeadlessHost();
        var frameHost = new FrameHostService(host.Engine);
        frameHost.Initialize(_ => { });
        var heard = new List<string>();
        frameHost.Update += () => throw new InvalidOperationException("broken update");
        frameHost.Update += () => heard.Add("update");
        frameHost.LateUpdate += () => throw new InvalidOperationException("broken late update");
        frameHost.LateUpdate += () => heard.Add("late");
        frameHost.ApplicationPaused += _ => throw new InvalidOperationException("broken pause");
        frameHost.ApplicationPaused += p => heard.Add("paused " + p);

        host.Step();
        host.Engine.SetPaused(true);

        Assert.Equal(["update", "late", "paused True"], heard);
        Assert.Contains(scope.Output.Entries, e => e.Severity == Severity.Error && e.Text!.Contains("broken update"));
        Assert.Contains(scope.Output.Entries, e => e.Severity == Severity.Error && e.Text!.Contains("broken pause"));
    }

    [Fact]
    public void AFailingCallback_IsLogged_AndTheRestOfTheBatchRuns()
    {
        using var scope = new StaticsScope();
        var ran = new List<int>();
        RunOnWorker(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => ran.Add(1));
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("broken callback"));
            ThreadUtility.ExecuteOnMainThread(() => ran.Add(3));
        });

        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal([1, 3], ran);
        Assert.Contains(scope.Output.Entries, e => e.Severity == Severity.Error && e.Text!.Contains("broken callback"));
    }

    [Fact]
    public void ADrainCalledFromACallback_LosesNothingQueuedMeanwhile()
    {
        using var scope = new StaticsScope();
        var ran = new List<string>();
        RunOnWorker(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() =>
            {
                ran.Add("outer");
                RunOnWorker(() => ThreadUtility.ExecuteOnMainThread(() => ran.Add("queued meanwhile")));
                ThreadUtility.InvokeAwaitingCallbacks();
            });
            ThreadUtility.ExecuteOnMainThread(() => ran.Add("rest of batch"));
        });

        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(["outer", "rest of batch", "queued meanwhile"], ran);
    }

    [Fact]
    public void CallbacksQueuedDuringADrain_WaitForTheNextOne()
    {
        using var scope = new StaticsScope();
        var ran = new List<string>();
        RunOnWorker(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            ran.Add("first");
            RunOnWorker(() => ThreadUtility.ExecuteOnMainThread(() => ran.Add("second")));
        }));

        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["first"], ran);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void OnTheMainThread_CallbacksRunAtOnce_WarningUntilTheDispatcherRan()
    {
        using var scope = new StaticsScope();
        int runs = 0;

        ThreadUtility.ExecuteOnMainThread(() => runs++);
        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.ExecuteOnMainThread(() => runs++);

        Assert.Equal(2, runs);
        Assert.Single(scope.Texts, t => t!.StartsWith("Main thread dispatcher has never been called."));
    }

    [Fact]
    public void ManyWorkers_LoseNoCallback()
    {
        using var scope = new StaticsScope();
        const int threads = 8, each = 5000;
        int ran = 0;
        var workers = Enumerable.Range(0, threads)
            .Select(_ => new Thread(() =>
            {
                for (int i = 0; i < each; i++)
                    ThreadUtility.ExecuteOnMainThread(() => ran++);
            }))
            .ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive))
            ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(threads * each, ran);
    }

    [Fact]
    public void DrainingAFrame_AllocatesNothingInSteadyState()
    {
        using var scope = new StaticsScope();
        int ran = 0;
        Action callback = () => ran++;
        void QueueBatch() => RunOnWorker(() =>
        {
            for (int i = 0; i < 100; i++)
                ThreadUtility.ExecuteOnMainThread(callback);
        });
        QueueBatch();
        ThreadUtility.InvokeAwaitingCallbacks();
        QueueBatch();
        ThreadUtility.InvokeAwaitingCallbacks();
        QueueBatch();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, ran);
        Assert.Equal(0, allocated);
    }

    public static TheoryData<Action, ThreadRunOutcome, string, string?> Targets => new()
    {
        { () => { }, ThreadRunOutcome.Success, "Success", null },
        { () => throw new InvalidOperationException("target broke"), ThreadRunOutcome.Failed, "Unexpected error", "Exception while executing thread:\nSystem.InvalidOperationException: target broke" },
        { () => throw new ThreadInterruptedException(), ThreadRunOutcome.Aborted, "Aborted", "Thread aborted while executing " },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void RunMethodInThread_LogsTheResult_AndHandsItToTheCallback(Action target, ThreadRunOutcome outcome,
        string text, string? error)
    {
        using var scope = new StaticsScope();
        var done = new ManualResetEventSlim();
        ThreadRunResult? result = null;

        var thread = ThreadUtility.RunMethodInThread(target, r => { result = r; done.Set(); });
        Assert.True(done.Wait(HangGuard));

        Assert.Equal(target.Method.Name, thread.Name);
        Assert.Equal((outcome, text), (result!.Value.Outcome, result.Value.Text));
        Assert.Equal(outcome == ThreadRunOutcome.Success, result.Value.Exception is null);
        Assert.Contains($"[Thread / {thread.Name}] Started", scope.Texts);
        Assert.Contains($"[Thread / {thread.Name}] Result: {text}", scope.Texts);
        if (error is not null)
            Assert.Contains(scope.Output.Entries, e => e.Severity == Severity.Error && e.Text!.StartsWith(error));
    }

    [Fact]
    public void RunMethodInThreadAsync_ReportsACancelledTask()
    {
        using var scope = new StaticsScope();
        var done = new ManualResetEventSlim();
        ThreadRunResult? result = null;

        ThreadUtility.RunMethodInThreadAsync(() => Task.FromCanceled(new CancellationToken(true)),
            r => { result = r; done.Set(); });
        Assert.True(done.Wait(HangGuard));

        Assert.Equal((ThreadRunOutcome.Cancelled, "Async task cancelled."), (result!.Value.Outcome, result.Value.Text));
        Assert.DoesNotContain(scope.Output.Entries, e => e.Severity == Severity.Error);
    }

    [Fact]
    public void NullTarget_IsLoggedAndReportedAsAFailure()
    {
        using var scope = new StaticsScope();
        var done = new ManualResetEventSlim();
        ThreadRunResult? result = null;

        ThreadUtility.RunMethodInThread(null, r => { result = r; done.Set(); });
        Assert.True(done.Wait(HangGuard));

        Assert.False(result!.Value.Success);
        Assert.Contains("Target method passed to the thread is null", scope.Texts);
    }

    private static void RunOnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }
}
