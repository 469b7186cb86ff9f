/*
 * Builds a small results-like screen in code and times it in four modes, the combinations of two
 * effect bits. Effects(mode) puts the screen into a mode and Frame(mode) steers the coins, if any,
 * and runs one frame. Effects has to come first on each change of mode, since Frame only moves
 * coins that Effects has emitted. The measuring loop steps through the modes block by block, and
 * the report sets each median against plain mode 0.
 */
using System.Diagnostics;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Bench.UI;

/// <summary>
/// Whole-frame cost (tick + draw) at 720 × 1280 of a results-like screen with its effects on (outlined, shadowed
/// labels and 300 coins steered towards a wallet, as the coin flight will) against the same screen plain, in one
/// window and run: the two alternate in blocks so machine drift hits both. Also the managed bytes per frame with the
/// effects on.
/// </summary>
internal static class UiEffectsBench
{
    private const int Warmup = 200;
    private const int Blocks = 6;
    /// <summary>
    /// Six blocks of 120 give 720 samples for each mode.
    /// </summary>
    private const int FramesPerBlock = 120;
    /// <summary>
    /// Serves as both the particle limit and the number emitted, so one emission fills the system.
    /// </summary>
    private const int Coins = 300;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = 720, Height = 1280, FixedFrameTime = 1.0 / 60.0 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"uieffects: needs a window ({error})");
            return 3;
        }
        var engine = host.Engine;
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.32f);
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();

        var panel = engine.CreateObject("Panel", canvasObject.Transform).AddComponent<Image>();
        panel.RectTransform.SizeDelta = new Vector2(640, 900);
        panel.Color = new Color(0.98f, 0.95f, 0.86f);
        var labels = new List<Text>();
        for (int i = 0; i < 8; i++)
        {
            var go = engine.CreateObject($"Label{i}", panel.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(600, 90);
            // Offsets run from 350 down to -350 in steps of 100, which leaves 10 between labels 90
            // high.
            rt.AnchoredPosition = new Vector2(0, 350 - i * 100);
            var label = go.AddComponent<Text>();
            label.Value = i == 0 ? "YOU WIN!" : $"BONUS {i * 125} COINS";
            label.FontSize = i == 0 ? 80 : 48;
            label.FontStyle = FontStyle.Bold;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = new Color(1f, 0.85f, 0.2f);
            labels.Add(label);
        }
        var emitter = engine.CreateObject("Coins", canvasObject.Transform);
        emitter.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, -300);
        var coins = emitter.AddComponent<UiParticleSystem>();
        coins.MaxParticles = Coins;
        // Far longer than the run, which is under a minute of game time, so no coin expires and
        // the load stays at 300.
        coins.StartLifetime = 1e6f;
        coins.StartSpeed = new ParticleRange(100f, 400f);
        coins.StartSize = 40f;
        coins.StartColor = new Color(1f, 0.8f, 0.15f);
        var wallet = new Vector2(600, 1220);

        // Mode bit 1: outlined, shadowed labels; bit 2: coins in flight.
        void Effects(int mode)
        {
            foreach (var l in labels)
            {
                // Both effects are written in both directions, so a plain block after a "both"
                // block really loses its outlines and shadows.
                l.OutlineWidth = (mode & 1) != 0 ? 4f : 0f;
                l.OutlineColor = new Color(0.5f, 0.2f, 0.05f);
                l.ShadowOffset = (mode & 1) != 0 ? new Vector2(0, -6) : Vector2.Zero;
            }
            // Coins of the previous block go first; modes without bit 2 then have none, and the
            // others start with a fresh set.
            coins.Clear();
            if ((mode & 2) != 0) coins.Emit(Coins);
        }

        bool Frame(int mode)
        {
            // This runs inside the timed span, so the cost of steering counts towards the coin
            // modes.
            if ((mode & 2) != 0)
            {
                // Steered as a flight to the wallet: each coin covers a share of what is left of its way.
                foreach (ref var p in coins.Particles)
                {
                    // The ref loop variable makes this write reach the particle itself. Steering
                    // alone takes a coin 100 away to 98, then 96.04.
                    p.Position += (wallet - p.Position) * 0.02f;
                    // The squared limit of 4 means within 2 units. The coin goes back to the
                    // emitter's place: half of 720 is 360, and half of 1280 less 300 is 340.
                    if (Vector2.DistanceSquared(p.Position, wallet) < 4f) p.Position = new Vector2(360, 340);
                }
            }
            return host.RunFrame();
        }

        for (int i = 0; i < Warmup; i++)
        {
            // Switches mode at frames 0, 50, 100 and 150, so each of the four modes is drawn
            // before anything is measured.
            if (i % 50 == 0) Effects(i / 50 % 4);
            if (!host.RunFrame()) return Stopped();
        }

        int frames = Blocks * FramesPerBlock;
        var times = new double[4][];
        var counts = new int[4];
        for (int m = 0; m < 4; m++) times[m] = new double[frames];
        long bytes = 0;
        for (int b = 0; b < 4 * Blocks; b++)
        {
            // Modes run 0, 1, 2, 3, 0 and so on, so the 24 blocks give each mode six, spread over
            // the whole run.
            int mode = b % 4;
            Effects(mode);
            // Ten frames absorb the label changes and the emission made by Effects.
            for (int i = 0; i < 10; i++)
                if (!Frame(mode)) return Stopped();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!Frame(mode)) return Stopped();
                times[mode][counts[mode]++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Only mode 3 adds to the total, so dividing by one mode's 720 frames gives its mean
            // per frame.
            if (mode == 3) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Indexed by mode, so the order must follow the bits: 1 is labels, 2 is coins, 3 is both.
        string[] names = ["plain (8 labels, a panel)", "labels outlined and shadowed", $"{Coins} coins in flight", "both"];
        foreach (var t in times) Array.Sort(t);
        double plainMedian = Samples.Percentile(times[0], 0.5);
        Console.WriteLine($"UI effects at 720x1280, {frames} frames each");
        for (int m = 0; m < 4; m++)
        {
            double median = Samples.Percentile(times[m], 0.5);
            Console.WriteLine($"  {names[m],-30} median {median:0.000} ms  p95 {Samples.Percentile(times[m], 0.95):0.000} ms  ratio to plain {median / plainMedian:0.000}");
        }
        Console.WriteLine($"  managed bytes per frame with both: {bytes / (double)frames:0.0}");
        return 0;
    }

    private static int Stopped()
    {
        Console.Error.WriteLine("uieffects: the window closed before the run finished");
        return 1;
    }
}
