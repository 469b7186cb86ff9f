using Slingway.Engine.Time;

namespace Slingway.Engine;

/// <summary>
/// Runs an engine without a window on a manual clock: each <see cref="Step"/> advances the clock by
/// <see cref="FrameDelta"/> and runs one frame through the same pipeline the window uses. Nothing is drawn, but each
/// frame is reported drawn to the rendering model.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(string? contentRoot = null, double frameDelta = 1.0 / 60.0, float fixedDeltaTime = 0.02f)
    {
        FrameDelta = frameDelta;
        Engine = new GameEngine(new EngineOptions { Clock = Clock, ContentRoot = contentRoot, FixedDeltaTime = fixedDeltaTime });
    }

    public ManualClock Clock { get; } = new();
    public GameEngine Engine { get; }
    /// <summary>Clock seconds per <see cref="Step"/>; finite and positive, or RunUntil would never give up.</summary>
    public double FrameDelta
    {
        get => frameDelta;
        set => frameDelta = double.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "frame delta must be finite and positive");
    }

    private double frameDelta;

    /// <summary>Runs one frame after <paramref name="seconds"/> (default <see cref="FrameDelta"/>) of clock time.</summary>
    public void Step(double? seconds = null)
    {
        Clock.Advance(seconds ?? FrameDelta);
        Engine.Tick();
        // Its draw pass is empty; the frame still counts as drawn for whatever waits on one.
        Engine.GetSystem<Rendering.RenderingSystem>()?.MarkFrameDrawn();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-9);
        RunFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws with the time waited if it does not within <paramref name="maxSeconds"/>.</summary>
    public int RunUntil(Func<bool> condition, double maxSeconds, string? what = null)
    {
        int frames = 0;
        double waited = 0;
        while (!condition())
        {
            if (waited >= maxSeconds)
                throw new TimeoutException($"{what ?? "condition"} not met after {maxSeconds:0.###} s ({frames} frames)");
            Step();
            waited += FrameDelta;
            frames++;
        }
        return frames;
    }

    public void Dispose() => Engine.Dispose();
}
