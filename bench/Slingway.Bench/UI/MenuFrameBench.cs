using System.Diagnostics;
using Slingway.Desktop;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Game.Core.States;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;
using Slingway.Bench.Rendering;

namespace Slingway.Bench.UI;

/// <summary>
/// Whole-frame cost (tick + draw) of the main menu at 720 × 1280 while a player browses it (the pages glide from one
/// to the next and the world cards change focus), against the overhead benchmark's raw Jitter2 + raylib scene in the
/// same window and run (goal: menu median ≤ 10 ms), and the managed bytes the menu frames allocate (goal: 0 per
/// frame once a move has started; the frame that starts a move is counted apart). Both step a fixed 1/60 s per frame without a frame cap and alternate in blocks.
/// </summary>
internal static class MenuFrameBench
{
    private const int Blocks = 4;
    private const int FramesPerBlock = 240;
    /// <summary>Frames between two browsing moves: a page glide or a card focus settles well within it.</summary>
    private const int MoveEvery = 40;
    private const double GoalMs = 10.0;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"menu: needs a window ({error})");
            return 3;
        }
        var settings = new DesktopComposition.Settings(IsBatchMode: true, Fresh: true);
        var platform = DesktopComposition.CreatePlatform(settings);
        // A returning player: the game opens in the menu.
        platform.Preferences.SetInt(GameController.FirstTimeInitialisedKey, 1);
        platform.Preferences.SetInt("Canyonunlocked", 1);
        DesktopComposition.StartGame(host.Engine, settings, platform);
        for (int i = 0; i < 600 && !(MainMenuParts.Current is not null && !LoadingPage.IsShowed); i++)
            if (!host.RunFrame()) return Stopped();
        if (MainMenuParts.Current is not { } parts) return Stopped();

        var raw = new EngineOverheadBench.RawScene();
        int move = 0;
        void Browse(int frame)
        {
            if (frame % MoveEvery != 0) return;
            // Shop, play, settings, play, then the next world's card and back.
            switch (move++ % 6)
            {
                case 0: parts.Scroll!.LerpToPage(MainMenuView.ShopPage); break;
                case 1: parts.Scroll!.LerpToPage(MainMenuView.PlayPage); break;
                case 2: parts.Scroll!.LerpToPage(MainMenuView.SettingsPage); break;
                case 3: parts.Scroll!.LerpToPage(MainMenuView.PlayPage); break;
                case 4: parts.Worlds!.currentWorld?.NextClicked(); break;
                default: parts.Worlds!.currentWorld?.PrevClicked(); break;
            }
        }

        // Warm-up: two full browsing rounds, so every path has run once.
        for (int i = 0; i < 2 * 6 * MoveEvery; i++)
        {
            Browse(i);
            if (!host.RunFrame()) return Stopped();
            raw.Frame();
        }

        int frames = Blocks * FramesPerBlock;
        var menu = new double[frames];
        var rawTimes = new double[frames];
        long allocated = 0, onMoves = 0;
        int n = 0, r = 0, moves = 0;
        for (int b = 0; b < Blocks; b++)
        {
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bool moving = n % MoveEvery == 0;
                Browse(n);
                if (!host.RunFrame()) return Stopped();
                menu[n++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (moving)
                {
                    onMoves += bytes;
                    moves++;
                }
                else allocated += bytes;
            }
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Frame();
                rawTimes[r++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        raw.Dispose();

        Array.Sort(menu);
        Array.Sort(rawTimes);
        double menuMedian = Samples.Percentile(menu, 0.5), rawMedian = Samples.Percentile(rawTimes, 0.5);
        double perFrame = (double)allocated / (frames - moves);
        Console.WriteLine($"menu frame at 720x1280, the world cards and pages browsed, {frames} frames each (goal median <= {GoalMs:0} ms, 0 B per frame)");
        Console.WriteLine($"  menu, tick + draw:                  median {menuMedian:0.000} ms  p95 {Samples.Percentile(menu, 0.95):0.000} ms  ({(menuMedian <= GoalMs ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  raw Jitter2 + raylib, {BenchScene.Objects} boxes:   median {rawMedian:0.000} ms  p95 {Samples.Percentile(rawTimes, 0.95):0.000} ms");
        Console.WriteLine($"  ratio menu / raw (medians):         {menuMedian / rawMedian:0.000}");
        Console.WriteLine($"  managed allocation while browsing:  {perFrame:0.0} B per frame ({allocated} B over the {frames - moves} frames of glides and fades; {(allocated == 0 ? "meets" : "misses")} the goal)");
        Console.WriteLine($"  on the {moves} frames a move starts:  {(double)onMoves / Math.Max(1, moves):0} B per move (a page's state change, a card's focus and redrawn labels)");
        return 0;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("menu: the game quit or the window closed before the run finished");
        return 1;
    }
}
