/*
 * Pins down on which frame routines resume and what ends them. Make supplies a host that advances
 * 0.1 seconds a frame together with a component to run routines on, and Record notes the frame
 * count at its start and after each wait. A routine runs up to its first yield inside
 * StartRoutine, and RunFrames then carries it on, so the recorded lists can be compared with exact
 * frame numbers.
 */
using System.Collections;
using Slingway.Engine.Routines;

namespace Slingway.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (HeadlessHost, Host) Make()
    {
        var host = new HeadlessHost(frameDelta: 0.1);
        return (host, host.Engine.CreateObject("r").AddComponent<Host>());
    }

    /// <summary>
    /// Leaves times + 1 entries when it runs to its end: one at the start and one after each wait.
    /// Fewer entries mean that it was stopped or is still waiting.
    /// </summary>
    private static IEnumerator Record(List<int> frames, GameEngine e, object? wait, int times = 1)
    {
        frames.Add(e.Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(e.Time.FrameCount);
        }
    }

    /// <summary>
    /// The array holds the frame of the start and the frame of the resume. For 0.25 seconds at 0.1
    /// a frame, two frames give 0.2, which is too short, and the third gives 0.3, so the routine
    /// resumes on frame 3. Each read of the property builds new wait objects.
    /// </summary>
    public static TheoryData<string, object?, int[]> Waits => new()
    {
        { "null", null, new[] { 0, 1 } },
        { "frames", new WaitForFrames(3), new[] { 0, 3 } },
        { "seconds", new WaitForSeconds(0.25f), new[] { 0, 3 } },
        { "realtime", new WaitForSecondsRealtime(0.25f), new[] { 0, 3 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_ResumeOnExpectedFrame(string name, object? wait, int[] expected)
    {
        _ = name;
        var (host, h) = Make();
        var frames = new List<int>();
        h.StartRoutine(Record(frames, host.Engine, wait));
        host.RunFrames(5);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void ScaledWait_StallsAtTimeScaleZero_RealtimeDoesNot()
    {
        var (host, h) = Make();
        host.Engine.Time.TimeScale = 0f;
        var scaled = new List<int>();
        var real = new List<int>();
        h.StartRoutine(Record(scaled, host.Engine, new WaitForSeconds(0.1f)));
        h.StartRoutine(Record(real, host.Engine, new WaitForSecondsRealtime(0.1f)));
        host.RunFrames(5);
        // Just the entry made at the start: scaled time adds nothing at scale 0, however many
        // frames pass.
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void WaitUntil_AndNestedRoutines()
    {
        var (host, h) = Make();
        bool flag = false;
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            // The lambda captures the variable itself, so setting flag between the two runs
            // releases the wait.
            yield return new WaitUntil(() => flag);
            order.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Yields the bare enumerator without StartRoutine; Outer may go on only once Inner has
            // finished.
            yield return Inner();
            order.Add("outer end");
        }
        h.StartRoutine(Outer());
        host.RunFrames(3);
        Assert.Equal(new[] { "inner start" }, order);
        flag = true;
        host.RunFrames(3);
        Assert.Equal(new[] { "inner start", "inner end", "outer end" }, order);
    }

    [Fact]
    public void DeactivatingOrDestroyingHost_StopsRoutines()
    {
        var (host, h) = Make();
        var frames = new List<int>();
        var r = h.StartRoutine(Record(frames, host.Engine, null, times: 100));
        host.RunFrames(2);
        h.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.True(r.IsDone);
        // One entry from the start and one for each of the first two frames; the two frames after
        // deactivation add none.
        Assert.Equal(3, frames.Count);

        h.GameObject.SetActive(true);
        var r2 = h.StartRoutine(Record(frames, host.Engine, null, times: 100));
        h.GameObject.Destroy();
        // No frame runs between Destroy and this check, so the routine has to end at once.
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void ThrowingRoutine_EndsAndOthersGoOn()
    {
        var (host, h) = Make();
        // The first yield moves the throw into a later frame, away from the StartRoutine call.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("x"); }
        var frames = new List<int>();
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Record(frames, host.Engine, null, times: 3));
        host.RunFrames(4);
        Assert.True(bad.IsDone);
        // One entry at the start plus three waits. The last ones come after the other routine has
        // thrown, on the same host.
        Assert.Equal(4, frames.Count);
    }
}
