using System.Diagnostics;
using Slingway.Desktop;
using Slingway.Engine.Prefs;
using Slingway.Engine.Raylib;
using Slingway.Game.DevFlow;
using Slingway.Game.Startup;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Whole-frame cost (tick + draw) of the game's first level at 720 × 1280 with the car flying by itself, against the
/// overhead benchmark's raw Jitter2 + raylib box scene in the same window and run (goal: level median ≤ 10 ms).
/// Both step a fixed 1/60 s per frame without a frame cap and alternate in blocks so machine drift hits both.
/// </summary>
internal static class LevelFrameBench
{
    private const int Warmup = 300;
    private const int Blocks = 4;
    private const int FramesPerBlock = 150;
    private const double GoalMs = 10.0;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"level: needs a window ({error})");
            return 3;
        }
        // A fresh player in batch mode, as the desktop game's --fresh scripted runs start.
        DesktopComposition.StartGame(host.Engine, new DesktopComposition.Settings(IsBatchMode: true, Fresh: true));
        Autoplay.Install(host.Engine);
        var raw = new EngineOverheadBench.RawScene();

        for (int i = 0; i < Warmup; i++)
        {
            if (!host.RunFrame()) return Stopped();
            raw.Frame();
        }

        int frames = Blocks * FramesPerBlock;
        var level = new double[frames];
        var rawTimes = new double[frames];
        int n = 0, r = 0;
        for (int b = 0; b < Blocks; b++)
        {
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                level[n++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Frame();
                rawTimes[r++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        raw.Dispose();

        Array.Sort(level);
        Array.Sort(rawTimes);
        double levelMedian = Percentile(level, 0.5), rawMedian = Percentile(rawTimes, 0.5);
        Console.WriteLine($"level frame at 720x1280, first level with autoplay, {frames} frames each (goal median <= {GoalMs:0} ms)");
        Console.WriteLine($"  level, tick + draw:                 median {levelMedian:0.000} ms  p95 {Percentile(level, 0.95):0.000} ms  ({(levelMedian <= GoalMs ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  raw Jitter2 + raylib, {BenchScene.Objects} boxes:   median {rawMedian:0.000} ms  p95 {Percentile(rawTimes, 0.95):0.000} ms");
        Console.WriteLine($"  ratio level / raw (medians):        {levelMedian / rawMedian:0.000}");
        return 0;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("level: the game quit or the window closed before the run finished");
        return 1;
    }

    /// <summary>Nearest-rank percentile of sorted samples.</summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
