/*
 * Pins down how frame deltas become fixed steps and how the scaled and unscaled clocks advance.
 * Each test builds its own HeadlessHost, pushes time through it with Step, RunFrames or RunUntil,
 * then reads the engine's Time or a component that counts its FixedUpdate calls.
 */
namespace Slingway.Engine.Tests.Time;

public class FrameTimingTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float LastDelta;
        /// <summary>
        /// Reads DeltaTime inside the fixed step, where it has to be the 0.02 s step length and not
        /// the frame's delta.
        /// </summary>
        protected override void FixedUpdate() { Steps++; LastDelta = Engine.Time.DeltaTime; }
    }

    [Theory]
    [InlineData(0.0, 1f, 0)]      // zero delta: no step
    [InlineData(0.02, 1f, 1)]     // exactly one step
    [InlineData(0.05, 1f, 2)]     // 2.5 steps: two now, the half carries over
    [InlineData(10.0, 1f, 16)]    // a huge frame counts as the 1/3 s cap: 16 steps (0.333 / 0.02)
    [InlineData(0.1, 0f, 0)]      // time scale 0: nothing moves
    [InlineData(0.1, 0.5f, 2)]    // half speed: 0.05 scaled seconds
    public void FixedSteps_PerFrame(double frameSeconds, float timeScale, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var c = host.Engine.CreateObject().AddComponent<FixedCounter>();
        host.Engine.Time.TimeScale = timeScale;
        host.Step(frameSeconds);
        Assert.Equal(expectedSteps, c.Steps);
        // With no step LastDelta still holds its default 0, so there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, c.LastDelta);
    }

    [Fact]
    public void Remainder_CarriesIntoNextFrame()
    {
        using var host = new HeadlessHost();
        var c = host.Engine.CreateObject().AddComponent<FixedCounter>();
        host.Step(0.05);
        // The first frame ran two steps and left 0.01 s; this one fills the third step exactly,
        // which brings the alpha back to 0.
        host.Step(0.01);
        Assert.Equal(3, c.Steps);
        Assert.Equal(0.0, host.Engine.Time.FixedStepAlpha, 3);
    }

    [Fact]
    public void UnscaledTime_IgnoresTimeScale()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(0f, host.Engine.Time.Time);
        Assert.Equal(1f, host.Engine.Time.UnscaledTime, 3);
        Assert.Equal(60, host.Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TimeScale_RejectsNonsense(float scale)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Time.TimeScale = scale);
    }

    [Fact]
    public void RunUntil_ThrowsWithMessageOnTimeout()
    {
        using var host = new HeadlessHost();
        // The condition never holds, so the 0.5 s limit has to end the run.
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5, "the car resting"));
        Assert.Contains("the car resting", e.Message);
    }
}
