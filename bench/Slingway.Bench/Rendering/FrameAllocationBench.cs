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
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < Measured; i++) { host.Step(); host.Engine.Rendering.Collect(); }
            Report("headless", GC.GetTotalAllocatedBytes(precise: true) - before);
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
            long before = GC.GetTotalAllocatedBytes(precise: true);
            window.Run(Measured);
            Report("windowed", GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        return 0;
    }

    private static void Populate(GameEngine engine)
    {
        DemoScene.Build(engine);
        var boxes = BenchScene.AddBoxes(engine, physics: true);
        foreach (var b in boxes) b.Transform.Position += new Vector3(0f, 0f, 30f);
    }

    private static void Report(string what, long bytes) =>
        Console.WriteLine($"  {what}: {bytes / (double)Measured:0.#} bytes/frame ({bytes} bytes over {Measured} frames)");
}
