using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingway.Engine;
using Slingway.Engine.Paths;
using Slingway.Engine.Tweening;

namespace Slingway.Bench.Animation;

/// <summary>
/// One frame of 1000 looping position tweens through the tween system against the same motion written by hand
/// (the baseline: time, ping-pong, out-quad easing, lerp, set). The ratio is what pooling, handles and loop
/// bookkeeping cost; allocations must read 0. Also the cost of the closest-point query a road runs each
/// physics step on a 200 m path.
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private const float Dt = 1f / 60f;
    private GameEngine engine = null!;
    private Transform[] manual = [];
    private Vector3[] targets = [];
    private float[] clocks = [];
    private TweenSystem tweens = null!;
    private BezierPath road = null!;
    private Vector3 probe;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        tweens = new TweenSystem();
        manual = new Transform[Count];
        targets = new Vector3[Count];
        clocks = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            manual[i] = engine.CreateObject("m" + i).Transform;
            targets[i] = new Vector3(i, 1, 2);
            clocks[i] = i * 0.001f;
            var tweened = engine.CreateObject("t" + i).Transform;
            tweens.To(tweened, static o => ((Transform)o).LocalPosition,
                static (o, v) => ((Transform)o).LocalPosition = v, targets[i], 0.8f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 10; i++)
            tweens.Advance(Dt, Dt);

        var anchors = new List<Vector3>();
        for (int i = 0; i <= 20; i++)
            anchors.Add(new Vector3(MathF.Sin(i * 0.7f) * 15f, MathF.Cos(i * 0.3f) * 2f, i * 10f));
        road = new BezierPath(anchors);
        _ = road.Length;
        probe = new Vector3(3f, 1f, 97f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true, Description = "1000 moves by hand")]
    public void ByHand()
    {
        for (int i = 0; i < Count; i++)
        {
            float t = clocks[i] += Dt;
            float phase = t / 0.8f;
            float f = phase - MathF.Floor(phase);
            if (((int)phase & 1) == 1)
                f = 1f - f;
            float e = 1f - (1f - f) * (1f - f);
            manual[i].LocalPosition = Vector3.Lerp(Vector3.Zero, targets[i], e);
        }
    }

    [Benchmark(Description = "1000 tweens")]
    public void Tweens() => tweens.Advance(Dt, Dt);

    [Benchmark(Description = "closest distance on a 200 m road")]
    public float ClosestOnRoad() => road.GetClosestDistanceAlongPath(probe);
}
