using System.Numerics;
using Slingway.Desktop.Demo;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Engine.Rendering;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Managed bytes allocated per steady-state frame (goal 0): headless (update and draw-list collection) and in a
/// window (update, collection, drawing, presenting), over the demo scene plus the 500 physics boxes.
/// </summary>
internal static class FrameAllocationBench
{
    private const int Warmup = 300;
    private const int Measured = 600;

    public static int Run()
    {
        Console.WriteLine("allocations per steady-state frame (goal 0 bytes)");
        using (var host = new HeadlessHost(frameDelta: 1.0 / 60.0))
        {
            Populate(host.Engine);
            for (int i = 0; i < Warmup; i++) { host.Step(); host.Engine.Rendering.Collect(); }
            Report("headless", LeastOfThree(() => { for (int i = 0; i < Measured; i++) { host.Step(); host.Engine.Rendering.Collect(); } }));
        }

        var window = RaylibHost.TryCreate(new RaylibHostOptions { FixedFrameTime = 1.0 / 60.0, Msaa = false }, out var error);
        if (window is null)
        {
            Console.WriteLine($"  windowed: skipped ({error})");
            return 0;
        }
        using (window)
        {
            Populate(window.Engine);
            window.Run(Warmup);
            Report("windowed", LeastOfThree(() => window.Run(Measured)));
        }
        return 0;
    }

    private static void Populate(GameEngine engine)
    {
        DemoScene.Build(engine);
        var boxes = BenchScene.AddBoxes(engine, physics: true);
        foreach (var b in boxes) b.Transform.Position += new Vector3(0f, 0f, 30f);
    }

    /// <summary>
    /// The least of three windows, as the steady-state tests measure: the 500 boxes still make a few first contacts
    /// as the pile shifts (a one-off per new pair), which lands in one window, while per-frame garbage shows in all.
    /// </summary>
    private static (long Least, long First) LeastOfThree(Action window)
    {
        long least = long.MaxValue, first = -1;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            window();
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            if (first < 0) first = bytes;
            least = Math.Min(least, bytes);
        }
        return (least, first);
    }

    private static void Report(string what, (long Least, long First) bytes) =>
        Console.WriteLine($"  {what}: {bytes.Least / (double)Measured:0.#} bytes/frame ({bytes.Least} bytes over {Measured} frames, least of three windows; the first had {bytes.First})");
}
