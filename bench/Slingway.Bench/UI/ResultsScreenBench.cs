using System.Diagnostics;
using System.Numerics;
using Slingway.Bench.Rendering;
using Slingway.Desktop;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Game.DevFlow;
using Slingway.Game.UI.Results;

namespace Slingway.Bench.UI;

/// <summary>
/// Whole-frame cost (tick + draw) at 720 × 1280 of the game's results screen over its level, in three phases: the
/// count-up of bonus and coins, the dial's needle sweeping alone, and a 300-coin reward flying to the wallet; against
/// the overhead benchmark's raw scene in the same window and run (goal: each median ≤ 10 ms). Phases and the raw
/// scene alternate in blocks so machine drift hits all. Also the managed bytes per frame of each phase.
/// </summary>
internal static class ResultsScreenBench
{
    private const int Blocks = 6;
    private const int FramesPerBlock = 60;
    private const double GoalMs = 10.0;
    private const int FlightCoins = 300;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"results: needs a window ({error})");
            return 3;
        }
        var engine = host.Engine;
        var settings = new DesktopComposition.Settings(IsBatchMode: true, Fresh: true);
        var platform = DesktopComposition.CreatePlatform(settings);
        var picture = ScreenPictures.Find("results-win")!;
        picture.Prepare?.Invoke(platform.Preferences);
        DesktopComposition.StartGame(engine, settings, platform);
        ScreenPictures.Arrange(engine, picture);

        ResultsScreen? screen = null;
        for (int i = 0; i < 1200 && !(screen is { Panel.IsShowed: true } && !screen.Statistics.IsAnimating); i++)
        {
            if (!host.RunFrame()) return Stopped();
            screen ??= engine.FindObjectOfType<ResultsScreen>();
        }
        if (screen is null || !screen.Panel.IsShowed)
        {
            Console.Error.WriteLine("results: the results screen never came up");
            return 1;
        }
        var raw = new EngineOverheadBench.RawScene();
        var from = CollectRewardButton_Center(screen);
        // Warm every phase once, the flight to its landing: the first landing plays a sound for the first time, and a
        // flight left in the air would land inside the next phase's measure.
        for (int phase = 0; phase < 3; phase++)
        {
            Begin(screen, phase, from);
            for (int i = 0; i < FramesPerBlock; i++) if (!host.RunFrame()) return Stopped();
            if (!Land(host, screen)) return Stopped();
        }
        for (int i = 0; i < 60; i++) raw.Frame();

        string[] names = ["count-up of bonus and coins", "needle sweeping", $"{FlightCoins}-coin flight"];
        int frames = Blocks * FramesPerBlock;
        var times = new double[4][];
        for (int m = 0; m < 4; m++) times[m] = new double[frames];
        var bytes = new long[3];
        var counts = new int[4];
        for (int b = 0; b < Blocks; b++)
        {
            for (int phase = 0; phase < 3; phase++)
            {
                Begin(screen, phase, from);
                // A frame to start the phase (the count-up makes its texts, the flight its coins) outside the measure.
                if (!host.RunFrame()) return Stopped();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    if (!host.RunFrame()) return Stopped();
                    times[phase][counts[phase]++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                bytes[phase] += GC.GetAllocatedBytesForCurrentThread() - before;
                if (phase == 2 && !screen.Flight.IsPlaying) Console.Error.WriteLine("results: the flight ended inside its block");
                // Each phase measured alone: the flight lands before the next count-up starts.
                if (!Land(host, screen)) return Stopped();
            }
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Frame();
                times[3][counts[3]++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        raw.Dispose();

        foreach (var t in times) Array.Sort(t);
        double rawMedian = Samples.Percentile(times[3], 0.5);
        Console.WriteLine($"results screen at 720x1280 over the first level, {frames} frames each (goal median <= {GoalMs:0} ms)");
        for (int m = 0; m < 3; m++)
        {
            double median = Samples.Percentile(times[m], 0.5);
            Console.WriteLine($"  {names[m],-30} median {median:0.000} ms  p95 {Samples.Percentile(times[m], 0.95):0.000} ms  ratio to raw {median / rawMedian:0.000}  " +
                $"{bytes[m] / (double)frames:0.0} B/frame  ({(median <= GoalMs ? "meets" : "misses")} the goal)");
        }
        Console.WriteLine($"  {"raw Jitter2 + raylib scene",-30} median {rawMedian:0.000} ms  p95 {Samples.Percentile(times[3], 0.95):0.000} ms");
        return 0;
    }

    private static Vector3 CollectRewardButton_Center(ResultsScreen screen)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        screen.PlainCollect.GetComponent<Slingway.Engine.UI.RectTransform>()!.GetWorldCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }

    private static void Begin(ResultsScreen screen, int phase, Vector3 from)
    {
        var stats = screen.Statistics;
        switch (phase)
        {
            case 0:
                // The count-up starts again as the results show.
                stats.animationDuration = 2f;
                stats.Enabled = false;
                stats.Enabled = true;
                break;
            case 1:
                // The count-up ends on the unmeasured frame; the needle sweeps on alone.
                stats.animationDuration = 0.001f;
                screen.Dial.StartNeedle();
                break;
            default:
                screen.Flight.PlayAnimation(FlightCoins, from);
                break;
        }
    }

    /// <summary>Runs unmeasured frames until a flight in the air has landed (bounded); false if the window closed.</summary>
    private static bool Land(RaylibHost host, ResultsScreen screen)
    {
        for (int i = 0; i < 600 && screen.Flight.IsPlaying; i++)
            if (!host.RunFrame()) return false;
        if (screen.Flight.IsPlaying) Console.Error.WriteLine("results: the flight never landed");
        return true;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("results: the window closed before the run finished");
        return 1;
    }
}
