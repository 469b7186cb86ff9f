/*
 * Times the shop page in a fixed-step window by taking the game through the same states in each
 * block: idle page, stand drawn at half size, level with the page off, stand spun, then the raw
 * scene. Each state undoes its own change before the next begins, and unmeasured frames after each
 * change to the game keep the switch out of the samples. Times gather in one array per state and
 * are sorted only for the report. The random buy comes last because it uses the idle byte count as
 * its yardstick. A frame that fails to run ends the run through Stopped.
 */
using System.Diagnostics;
using System.Numerics;
using Slingway.Desktop;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.UI.Shop;
using Slingway.Bench.Rendering;

namespace Slingway.Bench.UI;

/// <summary>
/// Whole-frame cost (tick + draw) at 720 × 1280 of the car shop page over the first level, its first tier's stand
/// drawn into its texture, against the overhead benchmark's raw scene in the same window and run (goal: shop median
/// ≤ 10 ms), in alternating blocks; the page idle and with its stand spun by a drag that never lets go. Also the
/// managed bytes per frame while spinning and through a whole random buy (five turns and the car's animation).
/// </summary>
internal static class ShopPageBench
{
    /// <summary>
    /// Game frames and raw frames are warmed in pairs, so both have run 240 times before the first
    /// sample.
    /// </summary>
    private const int Warmup = 240;
    private const int Blocks = 4;
    private const int FramesPerBlock = 150;
    private const double GoalMs = 10.0;

    /// <summary>
    /// Returns 0 after a full report, 3 when no window can be made, and 1 when the run is cut short
    /// or the buy is refused.
    /// </summary>
    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"shop: needs a window ({error})");
            return 3;
        }
        DesktopComposition.StartGame(host.Engine, new DesktopComposition.Settings(IsBatchMode: true, Fresh: true));
        // Waits for the level to be ready to play, for at most 600 frames, which is ten seconds of
        // game time at the fixed 1/60 s step.
        for (int i = 0; i < 600 && GameController.Instance?.CurrentGameState is not (GameState.SLING_SHOT or GameState.TAP_TO_PLAY); i++)
            if (!host.RunFrame()) return Stopped();
        Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount = 1_000_000;
        var parts = ShopPictures.Open(host.Engine);
        var stand = parts.Stands[0];
        var raw = new EngineOverheadBench.RawScene();
        for (int i = 0; i < Warmup; i++)
        {
            if (!host.RunFrame()) return Stopped();
            raw.Frame();
        }

        // 4 blocks of 150 give 600 samples per state. The write cursors run on across blocks and
        // are not reset, so each array is filled exactly once.
        int frames = Blocks * FramesPerBlock;
        var idle = new double[frames];
        var levelAlone = new double[frames];
        var half = new double[frames];
        int h = 0;
        var preview0 = parts.Pages[0].preview!;
        // Read before the blocks begin; both the half size and the later return to full size are
        // worked out from it.
        var full = preview0.renderResolution;
        int l = 0;
        long idleBytes = 0, levelBytes = 0;
        var pageRoot = parts.Container.GameObject;
        var spin = new double[frames];
        var rawTimes = new double[frames];
        int a = 0, s = 0, r = 0;
        long spinBytes = 0;
        for (int b = 0; b < Blocks; b++)
        {
            // The counter covers this thread only, so allocations made on other threads are not in
            // the figures.
            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                idle[a++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            idleBytes += GC.GetAllocatedBytesForCurrentThread() - idleBefore;
            // The stand's texture at half its size each way, for what the picture's resolution costs.
            preview0.StopRender();
            preview0.StartRender(full.width / 2, full.height / 2, full.antiAliasing);
            for (int i = 0; i < 10; i++)
                if (!host.RunFrame()) return Stopped();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                half[h++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Back to full size before the level is measured, so the next block's idle frames do
            // not inherit the half-size texture.
            preview0.StopRender();
            preview0.StartRender(full.width, full.height, full.antiAliasing);
            // The level alone, the page and its stand's camera off: what the page adds to the scene under it.
            pageRoot.SetActive(false);
            foreach (var page in parts.Pages) page.preview?.StopRender();
            for (int i = 0; i < 10; i++)
                if (!host.RunFrame()) return Stopped();
            long levelBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                levelAlone[l++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            levelBytes += GC.GetAllocatedBytesForCurrentThread() - levelBefore;
            pageRoot.SetActive(true);
            parts.Pages[0].preview?.StartRender();
            for (int i = 0; i < 10; i++)
                if (!host.RunFrame()) return Stopped();
            // The drag is held for the whole spin measure. The first ten frames go unmeasured so
            // that the spin's start stays out of the samples.
            stand.IsDragging = true;
            for (int i = 0; i < 10; i++)
            {
                stand.DragDelta = new Vector3(6f, 0f, 0f);
                if (!host.RunFrame()) return Stopped();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                // Written before the clock starts, so each timed frame gets the same push and the
                // write itself is not timed.
                stand.DragDelta = new Vector3(6f, 0f, 0f);
                long t0 = Stopwatch.GetTimestamp();
                if (!host.RunFrame()) return Stopped();
                spin[s++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            spinBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            stand.IsDragging = false;
            // 90 frames are 1.5 s of game time, in which motion left over from the drag can die
            // down before the next idle measure or the buy.
            for (int i = 0; i < 90; i++)
                if (!host.RunFrame()) return Stopped();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Frame();
                rawTimes[r++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        raw.Dispose();

        // A whole random buy: the press itself (the purchase, the tweens it starts) is not a frame; every frame
        // after it until the menu is back is counted.
        if (!parts.Container.BuyRandom())
        {
            Console.Error.WriteLine("shop: the random buy was refused");
            return 1;
        }
        // The yardstick for allocatingFrames is a whole-number division: 90,500 idle bytes over
        // 600 frames gives 150, so a frame of 151 bytes counts.
        int buyFrames = 0, allocatingFrames = 0;
        long buyBytes = 0;
        // Made before the loop so that recording adds nothing to the measured bytes. Its length
        // also bounds the loop, at 20 s of game time.
        var perFrame = new long[1200];
        while (parts.Container.IsBuying && buyFrames < perFrame.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (!host.RunFrame()) return Stopped();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            perFrame[buyFrames++] = bytes;
            buyBytes += bytes;
            // Beyond what the scene under the page takes every frame anyway.
            if (bytes > idleBytes / frames) allocatingFrames++;
        }
        // Only the filled part is sorted. After 300 frames the median is read at index 150;
        // sorting all 1200 slots would put 900 unused zeros first and make it 0.
        Array.Sort(perFrame, 0, buyFrames);

        // The percentiles below are read from sorted samples. The order of frames is lost here,
        // which no later step needs.
        Array.Sort(idle);
        Array.Sort(spin);
        Array.Sort(rawTimes);
        Array.Sort(levelAlone);
        Array.Sort(half);
        double levelMedian = Samples.Percentile(levelAlone, 0.5);
        double idleMedian = Samples.Percentile(idle, 0.5), spinMedian = Samples.Percentile(spin, 0.5), rawMedian = Samples.Percentile(rawTimes, 0.5);
        Console.WriteLine($"car shop page at 720x1280 over the first level, {frames} frames each (goal median <= {GoalMs:0} ms)");
        Console.WriteLine($"  shop page, a tier's stand drawn:    median {idleMedian:0.000} ms  p95 {Samples.Percentile(idle, 0.95):0.000} ms  ({(idleMedian <= GoalMs ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  the same, stand spun by a drag:     median {spinMedian:0.000} ms  p95 {Samples.Percentile(spin, 0.95):0.000} ms  ({(spinMedian <= GoalMs ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  raw Jitter2 + raylib, {BenchScene.Objects} boxes:   median {rawMedian:0.000} ms  p95 {Samples.Percentile(rawTimes, 0.95):0.000} ms");
        // This is the idle page again with a smaller stand texture, to be held against the first
        // row.
        Console.WriteLine($"  the same, stand drawn at half size: median {Samples.Percentile(half, 0.5):0.000} ms  p95 {Samples.Percentile(half, 0.95):0.000} ms");
        Console.WriteLine($"  the level alone, page off:          median {levelMedian:0.000} ms  p95 {Samples.Percentile(levelAlone, 0.95):0.000} ms");
        Console.WriteLine($"  ratio shop / raw (medians):         {idleMedian / rawMedian:0.000}");
        Console.WriteLine($"  ratio shop / level alone (medians): {idleMedian / levelMedian:0.000}");
        Console.WriteLine($"  managed bytes per frame, idle:      {idleBytes / (double)frames:0.0}  (the level alone: {levelBytes / (double)frames:0.0})");
        Console.WriteLine($"  managed bytes per frame, spinning:  {spinBytes / (double)frames:0.0}");
        // "ended: False" means the loop stopped at its 1200-frame bound with the buy still going.
        // The Max turns a buy of no frames into 0.0, where 0 / 0 would print NaN.
        Console.WriteLine($"  a random buy, {buyFrames} frames (ended: {!parts.Container.IsBuying}): {buyBytes / (double)Math.Max(1, buyFrames):0.0} bytes per frame on average, "
            + $"median frame {perFrame[buyFrames / 2]} B, {allocatingFrames} frames allocating more than an idle frame (the press's state changes and the reveal)");
        return 0;
    }

    /// <summary>
    /// Shared exit for each RunFrame that returns false; callers return its code at once, so no
    /// partial report is printed.
    /// </summary>
    private static int Stopped()
    {
        Console.Error.WriteLine("shop: the game quit or the window closed before the run finished");
        return 1;
    }
}
