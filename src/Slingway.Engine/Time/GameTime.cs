namespace Slingway.Engine.Time;

/// <summary>
/// Frame timing of one engine. Scaled values follow <see cref="TimeScale"/>; unscaled ones follow the clock.
/// A frame longer than <see cref="MaximumDeltaTime"/> counts as that long, which also caps how many fixed steps
/// one frame can catch up.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of this frame; the fixed step inside fixed updates.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start; the fixed-step time inside fixed updates.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    /// <summary>Clock seconds since the engine started, read at the start of the frame.</summary>
    public float RealtimeSinceStartup { get; private set; }
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and non-negative");
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be positive");
    }

    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "maximum delta must be positive");
    }

    private float frameDelta;
    private double accumulator;

    internal void BeginFrame(double rawSeconds, double clockSinceStart)
    {
        if (!(rawSeconds > 0)) rawSeconds = 0; // also catches NaN
        float unscaled = (float)Math.Min(rawSeconds, maximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        RealtimeSinceStartup = (float)clockSinceStart;
        frameDelta = unscaled * timeScale;
        DeltaTime = frameDelta;
        TimeAsDouble += frameDelta;
        Time = (float)TimeAsDouble;
        accumulator += frameDelta;
    }

    /// <summary>Takes one fixed step off the accumulator if a whole one is there.</summary>
    internal bool TryBeginFixedStep()
    {
        if (accumulator + 1e-9 < fixedDeltaTime) return false;
        accumulator -= fixedDeltaTime;
        if (accumulator < 0) accumulator = 0;
        FixedTime += fixedDeltaTime;
        InFixedStep = true;
        DeltaTime = fixedDeltaTime;
        Time = FixedTime;
        return true;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        DeltaTime = frameDelta;
        Time = (float)TimeAsDouble;
    }

    /// <summary>Fraction of a fixed step left over, for interpolating poses between steps.</summary>
    public float FixedStepAlpha => (float)(accumulator / fixedDeltaTime);
}
