/*
 * Tests single tweens on a bare TweenSystem, with time supplied by hand through Advance or the Run
 * helper. A tween reads and writes a Box field through the two lambdas passed to To, and the test
 * compares that field with values worked out from the easing. The tests cover the life cycle and
 * order of callbacks, delays, loops, easing, relative and from tweens, killing, pausing and
 * restarting. They also check that a handle kept after its tween died does no harm once tweens are
 * reused.
 */
using Slingway.Engine.Animation;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Box
    {
        public float X;
    }

    private readonly TweenSystem tweens = new();
    private readonly Box box = new();

    private Tween Linear(float to, float duration) =>
        tweens.To(() => box.X, v => box.X = v, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Rounds to whole frames. 0.05 is not exact in binary and the error adds up over a run, so
    /// values in mid-flight are compared with a tolerance.
    /// </summary>
    private void Run(float seconds, float dt = 0.05f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
            tweens.Advance(dt, dt);
    }

    [Fact]
    public void Lifecycle_CallbacksInOrder_AndHandleDiesAtTheEnd()
    {
        var log = new List<string>();
        int updates = 0;
        var t = Linear(10f, 1f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => updates++)
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        Run(0.5f);
        Assert.Equal(5f, box.X, 1e-4f);
        Assert.True(t.IsPlaying());
        Run(0.5f);
        Assert.Equal(10f, box.X);
        // The end of the last loop counts as a step, so "step" comes before "complete". Auto-kill
        // then ends the tween and reports "kill" last.
        Assert.Equal(["start", "step", "complete", "kill"], log);
        // 1 s in frames of 0.05 s is 20 updates, the completing frame included.
        Assert.Equal(20, updates);
        Assert.False(t.IsActive());
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Delay_WaitsThenReadsTheStartValue_AndCarriesTheRestOfTheFrame()
    {
        Linear(10f, 1f).SetDelay(0.5f);
        tweens.Advance(0.3f, 0.3f);
        Assert.Equal(0f, box.X);
        box.X = 2f; // changed during the delay: the tween starts from here
        // 0.75 s in total less the 0.5 s delay leaves a quarter of the tween: 2 + (10 - 2) * 0.25
        // = 4.
        tweens.Advance(0.45f, 0.45f); // 0.25 s past the delay
        Assert.Equal(4f, box.X, 1e-4f);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter done: Restart stands at 2.5, Yoyo has come back from
    /// 10 to 7.5. Incremental at 2.5 s has two loops of 10 behind it plus half of the third, so 25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f, 10f)] // three loops: there, back, there
    [InlineData(LoopType.Incremental, 2.5f, 25f, 30f)]
    public void Loops(LoopType type, float at, float expected, float final)
    {
        int steps = 0;
        int completes = 0;
        Linear(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Run(at);
        Assert.Equal(expected, box.X, 1e-3f);
        // Runs well past the third loop, to show that neither callback fires again.
        Run(5f);
        Assert.Equal(final, box.X, 1e-4f);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Yoyo_WithAnEvenCount_EndsWhereItStarted()
    {
        box.X = 4f;
        var t = Linear(10f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // 0.5 s takes it to 10, and the next 0.25 s is half of the way back to 4, so 7.
        Run(0.75f);
        Assert.Equal(7f, box.X, 1e-3f);
        Run(1f);
        Assert.Equal(4f, box.X);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void InfiniteLoops_KeepGoing()
    {
        var t = Linear(10f, 1f).SetLoops(-1, LoopType.Yoyo);
        // Loop 100, counting from 0, is even and so runs forward; a quarter of it gives 2.5. The
        // wider tolerance allows for rounding over 2005 frames.
        Run(100.25f);
        Assert.True(t.IsPlaying());
        Assert.Equal(2.5f, box.X, 1e-2f);
        Assert.Equal(100, t.CompletedLoops);
        // A huge frame spanning many loops does not stall.
        tweens.Advance(1e6f, 1e6f);
        Assert.True(t.IsActive());
        Assert.InRange(box.X, 0f, 10f);
    }

    [Fact]
    public void Easing_DefaultIsOutQuad_CustomCurveAndOvershootApply()
    {
        tweens.To(() => box.X, v => box.X = v, 10f, 1f);
        Run(0.5f);
        Assert.Equal(7.5f, box.X, 1e-3f);

        var other = new Box();
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 0.2f, 0f, 0f), new Keyframe(4f, 1f));
        tweens.To(() => other.X, v => other.X = v, 10f, 1f).SetEase(curve);
        Run(0.5f);
        Assert.Equal(2f, other.X, 1e-3f); // half-way through the tween is the middle of the curve's range

        var back = new Box();
        tweens.To(() => back.X, v => back.X = v, 10f, 1f).SetEase(Ease.OutBack);
        // The peak is tracked frame by frame, because the final value alone would not show the
        // overshoot.
        float max = 0f;
        for (int i = 0; i < 20; i++)
        {
            tweens.Advance(0.05f, 0.05f);
            max = MathF.Max(max, back.X);
        }
        Assert.True(max > 10.5f, "out-back overshoots its end value");
        Assert.Equal(10f, back.X, 1e-4f);
    }

    [Fact]
    public void Relative_AndFrom()
    {
        box.X = 5f;
        // Relative means the value is added to the start: 5 + 3 = 8.
        Linear(3f, 1f).SetRelative();
        Run(1f);
        Assert.Equal(8f, box.X, 1e-4f);

        var from = new Box { X = 1f };
        // From swaps the ends: the value starts at 10 and travels to the 1 it had, so half-way is
        // 5.5.
        tweens.To(() => from.X, v => from.X = v, 10f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, from.X); // jumps there at once
        Run(0.5f);
        Assert.Equal(5.5f, from.X, 1e-3f);
        Run(0.5f);
        Assert.Equal(1f, from.X, 1e-4f);

        var fromBy = new Box { X = 1f };
        // The 4 is an offset from the current value, so the tween starts at 1 + 4 = 5.
        tweens.To(() => fromBy.X, v => fromBy.X = v, 4f, 1f).From(relative: true);
        Assert.Equal(5f, fromBy.X);
    }

    [Fact]
    public void Kill_WithAndWithoutCompletion()
    {
        var calls = new List<string>();
        var a = Linear(10f, 1f).OnComplete(() => calls.Add("a done")).OnKill(() => calls.Add("a killed"));
        Run(0.5f);
        a.Kill();
        // A second longer than the tween needed, to show that it neither moves on nor reports
        // completion after the kill.
        Run(1f);
        Assert.Equal(5f, box.X, 1e-4f);
        Assert.Equal(["a killed"], calls);

        var other = new Box();
        var b = tweens.To(() => other.X, v => other.X = v, 10f, 1f).SetDelay(5f)
            .OnStart(() => calls.Add("b started")).OnComplete(() => calls.Add("b done")).OnKill(() => calls.Add("b killed"));
        // The tween is still in its 5 s delay. Completing skips the wait and still reports the
        // start before the completion and the kill.
        b.Kill(complete: true);
        Assert.Equal(10f, other.X);
        Assert.Equal(["a killed", "b started", "b done", "b killed"], calls);
        Assert.False(b.IsActive());
    }

    [Fact]
    public void Complete_PauseAndRestart()
    {
        // Without this the tween would die on Complete, and Restart would have nothing left to act
        // on.
        var t = Linear(10f, 1f).SetAutoKill(false);
        Run(0.2f);
        t.Pause();
        // Time spent paused does not count, so the value stays at 2.
        Run(1f);
        Assert.Equal(2f, box.X, 1e-4f);
        Assert.False(t.IsPlaying());
        t.Play();
        t.Complete();
        Assert.Equal(10f, box.X);
        Assert.True(t.IsActive()); // auto-kill is off
        Assert.True(t.IsComplete());
        t.Restart();
        // The start value is back at once, without waiting for a frame. The next lines show that
        // Restart also sets the tween playing.
        Assert.Equal(0f, box.X);
        Run(0.5f);
        Assert.Equal(5f, box.X, 1e-4f);
    }

    [Fact]
    public void StaleHandle_DoesNotReachTheReusedTween()
    {
        var first = Linear(10f, 1f);
        first.Kill();
        // Advancing by zero seconds gives the system a chance to recycle the killed tween without
        // moving time.
        tweens.Advance(0f, 0f); // back to the pool
        var other = new Box();
        var second = tweens.To(() => other.X, v => other.X = v, 10f, 1f);
        // The tween behind the old handle may by now serve second, so these calls must have no
        // effect on it.
        first.Kill();
        first.Complete();
        Assert.True(second.IsActive());
        Assert.NotEqual(first, second);
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill(); // harmless
    }

    [Fact]
    public void KillByTargetOrId()
    {
        var owner = new object();
        var a = Linear(1f, 1f).SetTarget(owner);
        var b = Linear(1f, 1f).SetId("menu");
        var c = Linear(1f, 1f);
        Assert.True(tweens.IsTweening(owner));
        // Returns how many were killed; the linear tweens without this target are left alone.
        Assert.Equal(1, tweens.Kill(owner));
        // Matches by id instead of by target, and c, which has neither, outlives both calls.
        Assert.Equal(1, tweens.Kill("menu", complete: true));
        Assert.False(a.IsActive());
        Assert.False(b.IsActive());
        Assert.True(c.IsActive());
    }

    [Fact]
    public void ValueAndDelayedCall()
    {
        // Outside the range of 2 to 4, so a setter that never ran could not pass for a result.
        float seen = -1f;
        bool called = false;
        tweens.Value(2f, 4f, 1f, v => seen = v).SetEase(Ease.Linear);
        tweens.DelayedCall(0.5f, () => called = true);
        Run(0.4f);
        Assert.False(called);
        // 0.4 of the way from 2 to 4 is 2.8.
        Assert.Equal(2.8f, seen, 1e-3f);
        Run(0.2f);
        Assert.True(called);
    }

    [Fact]
    public void Callbacks_MayKillTheirTweenOrStartTheNext()
    {
        var log = new List<string>();
        // Assigned first because the lambda below captures it, and C# demands a value before that.
        // By the time the lambda runs, self holds the real handle.
        Tween self = default;
        self = Linear(10f, 1f)
            .OnUpdate(() => { if (box.X >= 5f) self.Kill(); })
            .OnComplete(() => log.Add("never"))
            .OnKill(() => log.Add("killed"));
        // The kill comes from inside the tween's own update, half-way through. The remaining
        // frames must not complete it or move the value.
        Run(1f);
        Assert.Equal(["killed"], log);
        Assert.Equal(5f, box.X, 1e-3f);

        // Chaining: completing one tween starts the next on the same value, which moves from the next frame.
        var chain = new Box();
        Tween second = default;
        tweens.To(() => chain.X, v => chain.X = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = tweens.To(() => chain.X, v => chain.X = v, 0f, 0.5f).SetEase(Ease.Linear));
        Run(0.5f);
        // The new tween began in this last frame but has not moved the value yet.
        Assert.Equal(1f, chain.X);
        Assert.True(second.IsActive());
        // Half of the second tween's 0.5 s, so the value is half-way from 1 to 0.
        Run(0.25f);
        Assert.Equal(0.5f, chain.X, 1e-3f);
        Run(0.25f);
        Assert.Equal(0f, chain.X, 1e-4f);
    }

    [Fact]
    public void ZeroDurationTween_CompletesOnItsFirstFrame()
    {
        bool done = false;
        // With no duration there is no progress to compute from elapsed time, and four loops must
        // still finish within one advance.
        Linear(3f, 0f).SetLoops(4).OnComplete(() => done = true);
        tweens.Advance(0.01f, 0.01f);
        Assert.Equal(3f, box.X);
        Assert.True(done);
    }
}
