using System.Diagnostics;
using Slingway.Desktop;
using Slingway.Engine.Raylib;
using Slingway.Game.Audio.Quality;
using Slingway.Game.DevFlow;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Whole-frame cost (tick + draw) of the first level at 720 × 1280 at LOW against ULTRA, in one window and run: the
/// two levels alternate in blocks (switched through the quality controller, as the settings button does) so machine
/// drift hits both.
/// </summary>
internal static class QualityLevelBench
{
    private const int Warmup = 300;
    private const int Blocks = 6;
    private const int FramesPerBlock = 120;
    // Frames after a switch that are not timed: the first LOW frame makes the scene buffer.
    private const int SettleFrames = 10;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"quality: needs a window ({error})");
            return 3;
        }
        DesktopComposition.StartGame(host.Engine, new DesktopComposition.Settings(IsBatchMode: true, Fresh: true));
        Autoplay.Install(host.Engine);
        var quality = QualitySettingsController.Instance;
        for (int i = 0; i < Warmup; i++)
        {
            quality.QualityLevel = i / 50 % 2;
            if (!host.RunFrame()) return Stopped();
        }

        int frames = Blocks * FramesPerBlock;
        var low = new double[frames];
        var ultra = new double[frames];
        int nLow = 0, nUltra = 0;
        for (int b = 0; b < 2 * Blocks; b++)
        {
            bool isLow = b % 2 == 0;
            quality.QualityLevel = isLow ? (int)QualityType.LOW : (int)QualityType.ULTRA;
            for (int i = 0; i < SettleFrames; i++)
                if (!host.RunFrame()) return Stopped();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (isLow) low[nLow++] = ms; else ultra[nUltra++] = ms;
            }
        }

        Array.Sort(low);
        Array.Sort(ultra);
        double lowMedian = Samples.Percentile(low, 0.5), ultraMedian = Samples.Percentile(ultra, 0.5);
        Console.WriteLine($"quality levels at 720x1280, first level with autoplay, {frames} frames each");
        Console.WriteLine($"  ULTRA (full resolution):     median {ultraMedian:0.000} ms  p95 {Samples.Percentile(ultra, 0.95):0.000} ms");
        Console.WriteLine($"  LOW (scene at 0.7 scale):    median {lowMedian:0.000} ms  p95 {Samples.Percentile(low, 0.95):0.000} ms");
        Console.WriteLine($"  ratio LOW / ULTRA (medians): {lowMedian / ultraMedian:0.000}");
        return 0;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("quality: the game quit or the window closed before the run finished");
        return 1;
    }
}
