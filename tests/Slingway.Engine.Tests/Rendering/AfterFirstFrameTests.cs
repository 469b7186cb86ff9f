/*
 * Checks work queued until the first frame is drawn. Three callbacks wait through a tick, run in
 * order when the frame is marked as drawn, and are not run again by later frames.
 */
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public sealed class AfterFirstFrameTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void WaitingWork_RunsOnceInOrder_AfterTheFirstFrameIsDrawn_OutsideTheTick_AndPastAFailure()
    {
        using var host = new HeadlessHost();
        var rendering = host.Engine.Rendering;
        var ran = new List<string>();
        rendering.AfterFirstFrame(() => ran.Add($"a in frame {host.Engine.InFrame}"));
        // Sits between two working callbacks, so "c" in the list proves that an exception does not
        // stop the rest.
        rendering.AfterFirstFrame(() => throw new InvalidOperationException("broken step"));
        rendering.AfterFirstFrame(() => ran.Add("c"));

        host.Engine.Tick();
        Assert.Empty(ran);
        // A tick alone does not count as a drawn frame, so the test reports the drawing itself.
        host.Engine.Rendering.MarkFrameDrawn();
        Assert.Equal(["a in frame False", "c"], ran);

        host.Step();
        Assert.Equal(2, ran.Count);
        // Asked for once a frame is drawn already: nothing is left to wait for.
        rendering.AfterFirstFrame(() => ran.Add("late"));
        Assert.Equal("late", ran[^1]);
    }
}
