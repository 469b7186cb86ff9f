/*
 * Checks two guards of HeadlessHost: its frame step must be a positive finite number, and RunUntil
 * must stop waiting when its time is used up.
 */
namespace Slingway.Engine.Tests;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void FrameDelta_RefusesWhatTheConstructorRefuses(double delta)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(frameDelta: delta));
        using var host = new HeadlessHost();

        // A zero step would make RunUntil spin for ever and RunSeconds divide by zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.FrameDelta = delta);
        // The refused value must not have been stored, so the default step is still there.
        Assert.Equal(1.0 / 60.0, host.FrameDelta);
    }

    [Fact]
    public void RunUntil_GivesUpAfterItsTime()
    {
        using var host = new HeadlessHost(frameDelta: 0.1);
        host.FrameDelta = 0.25;

        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 1.0, "never"));
        Assert.Contains("never", e.Message);
        // The step set later counts, not the constructor's 0.1: 1.0 / 0.25 gives 4 frames, where
        // 0.1 would give about 10.
        Assert.Equal(4, host.Engine.Time.FrameCount);
    }
}
