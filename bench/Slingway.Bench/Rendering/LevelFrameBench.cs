using System.Diagnostics;
using Slingway.Desktop;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Engine.Raylib;
using Slingway.Game.Audio;
using Slingway.Game.DevFlow;
using Slingway.Game.Startup;
using Slingway.Game.UI;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Whole-frame cost (tick + draw) of the game's first level at 720 × 1280 with the car flying by itself, against the
/// overhead benchmark's raw Jitter2 + raylib box scene in the same window and run (goal: level median ≤ 10 ms).
/// Both step a fixed 1/60 s per frame without a frame cap and alternate in blocks so machine drift hits both. The
/// level also runs blocks with its sound off (no sound player: every named sound is skipped, nothing plays), for the
/// cost of sound on against sound off (goal ≤ 1.05), and blocks with the level's screens (the HUD) switched off, for
/// what the HUD adds to the frame.
/// </summary>
internal static class LevelFrameBench
{
    private const int Warmup = 300;
    private const int Blocks = 4;
    private const int FramesPerBlock = 150;
    private const double GoalMs = 10.0;
    private const double SoundGoal = 1.05;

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
        var silent = new double[frames];
        var bare = new double[frames];
        var rawTimes = new double[frames];
        var sounds = SoundsController.Instance;
        int n = 0, r = 0, q = 0, h = 0;
        for (int b = 0; b < Blocks; b++)
        {
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                level[n++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            if (sounds is not null)
            {
                Registry.Remove<ISoundPlayer>();
                sounds.FadeOutAllSources(0f);
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    if (!host.RunFrame()) return Stopped();
                    silent[q++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                Registry.Set<ISoundPlayer>(sounds);
            }
            // The autoplay moves on through chunks and worlds: the screens of the level on screen now.
            if (host.Engine.FindObjectOfType<LevelScreens>()?.Current is { Canvas.IsDestroyed: false } screens)
            {
                screens.Canvas.GameObject.SetActive(false);
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    if (!host.RunFrame()) return Stopped();
                    bare[h++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                if (!screens.Canvas.IsDestroyed) screens.Canvas.GameObject.SetActive(true);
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
        Array.Sort(silent, 0, q);
        double levelMedian = Samples.Percentile(level, 0.5), rawMedian = Samples.Percentile(rawTimes, 0.5);
        Console.WriteLine($"level frame at 720x1280, first level with autoplay, {frames} frames each (goal median <= {GoalMs:0} ms)");
        Console.WriteLine($"  level with its HUD, tick + draw:    median {levelMedian:0.000} ms  p95 {Samples.Percentile(level, 0.95):0.000} ms  ({(levelMedian <= GoalMs ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  raw Jitter2 + raylib, {BenchScene.Objects} boxes:   median {rawMedian:0.000} ms  p95 {Samples.Percentile(rawTimes, 0.95):0.000} ms");
        Console.WriteLine($"  ratio level / raw (medians):        {levelMedian / rawMedian:0.000}");
        if (h > 0)
        {
            Array.Sort(bare, 0, h);
            double bareMedian = bare[Math.Clamp((int)Math.Ceiling(0.5 * h) - 1, 0, h - 1)];
            Console.WriteLine($"  level with the HUD off:             median {bareMedian:0.000} ms");
            Console.WriteLine($"  ratio HUD on / off (medians):       {levelMedian / bareMedian:0.000}");
        }
        if (q == 0)
        {
            Console.WriteLine("  sound on / off: skipped (no sounds controller)");
            return 0;
        }
        double silentMedian = silent[Math.Clamp((int)Math.Ceiling(0.5 * q) - 1, 0, q - 1)];
        double soundRatio = levelMedian / silentMedian;
        Console.WriteLine($"  level with sound off:               median {silentMedian:0.000} ms");
        Console.WriteLine($"  ratio sound on / off (medians):     {soundRatio:0.000} ({(soundRatio <= SoundGoal ? "meets" : "misses")} the goal of {SoundGoal:0.00})");
        return 0;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("level: the game quit or the window closed before the run finished");
        return 1;
    }
}
