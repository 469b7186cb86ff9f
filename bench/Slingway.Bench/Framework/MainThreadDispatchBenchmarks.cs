using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingway.Framework.Utility;

namespace Slingway.Bench.Framework;

/// <summary>
/// Callbacks handed to the main thread from 8 worker threads while the main thread drains them frame by frame
/// (goal: at least a million callbacks a second, none lost), against the same traffic through a
/// <see cref="ConcurrentQueue{T}"/> drained the same way (the baseline).
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class MainThreadDispatchBenchmarks
{
    private const int Threads = 8;
    private const int PerThread = 25_000;
    private const int Total = Threads * PerThread;

    private readonly ConcurrentQueue<Action> queue = new();
    private Action callback = null!;
    private int ran;

    [GlobalSetup]
    public void Setup()
    {
        ThreadUtility.Reset();
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
        callback = () => ran++;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public int ConcurrentQueueDrainedPerFrame()
    {
        ran = 0;
        var workers = Start(() => queue.Enqueue(callback));
        while (ran < Total)
        {
            int n = queue.Count;
            for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
                action();
        }
        Join(workers);
        return ran;
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public int ExecuteOnMainThreadDrainedPerFrame()
    {
        ran = 0;
        var workers = Start(() => ThreadUtility.ExecuteOnMainThread(callback));
        while (ran < Total)
            ThreadUtility.InvokeAwaitingCallbacks();
        Join(workers);
        return ran;
    }

    private static Thread[] Start(Action post)
    {
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                    post();
            });
            workers[t].Start();
        }
        return workers;
    }

    private static void Join(Thread[] workers)
    {
        foreach (var worker in workers)
            worker.Join();
    }
}
