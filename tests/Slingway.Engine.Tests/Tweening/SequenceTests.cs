/*
 * Tests sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * unit. The tests drive a bare TweenSystem by calling Advance themselves, with no engine or host,
 * and watch the floats a, b and c that the child tweens write. They cover placement and duration,
 * the three loop types, nesting, easing of the whole timeline, killing, and which tweens a
 * sequence refuses. LogCapture is used where a refusal is expected to log a warning.
 */
using Slingway.Engine.Tests.Prefs;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Tests.Tweening;

// Some cases log warnings; the log sink is process-wide.
public class SequenceTests
{
    private readonly TweenSystem tweens = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so these start at 0 every time.
    /// </summary>
    private float a, b, c;

    /// <summary>
    /// The getter reads the live field, so a child's start value depends on when it is read. Linear
    /// easing keeps the expected values in between easy to work out.
    /// </summary>
    private Tween A(float to, float d) => tweens.To(() => a, v => a = v, to, d).SetEase(Ease.Linear);
    private Tween B(float to, float d) => tweens.To(() => b, v => b = v, to, d).SetEase(Ease.Linear);
    private Tween C(float to, float d) => tweens.To(() => c, v => c = v, to, d).SetEase(Ease.Linear);

    /// <summary>
    /// The default frame is 1/16 s, exact in binary, so frames land right on the timeline's
    /// boundaries. Seconds are rounded to whole frames: 0.6 becomes 10 frames, or 0.625 s.
    /// </summary>
    private void Run(float seconds, float dt = 0.0625f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
            tweens.Advance(dt, dt);
    }

    [Fact]
    public void Timing_AppendJoinInsertIntervalsAndCallbacks()
    {
        var events = new List<string>();
        float clock = 0f;
        // Join starts C together with B instead of after it. The 0.5 s put in front moves the
        // callback at 1.25 to 1.75 and makes the length 2.5 + 0.5 = 3.
        var s = tweens.Sequence()
            .Append(A(1f, 1f))                 // 0 – 1
            .AppendInterval(0.5f)              // 1 – 1.5
            .Append(B(1f, 1f))                 // 1.5 – 2.5
            .Join(C(1f, 0.5f))                 // 1.5 – 2
            .AppendCallback(() => events.Add($"end@{clock:0.00}"))
            .InsertCallback(1.25f, () => events.Add($"mid@{clock:0.00}"))
            .PrependInterval(0.5f)             // everything half a second later
            .OnComplete(() => events.Add("complete"));
        Assert.Equal(3f, s.Duration, 1e-5f);

        void Tick(float seconds)
        {
            int frames = (int)MathF.Round(seconds / 0.0625f);
            for (int i = 0; i < frames; i++)
            {
                // The clock moves before Advance, so a callback records the time at the end of its
                // frame.
                clock += 0.0625f;
                tweens.Advance(0.0625f, 0.0625f);
            }
        }

        Tick(0.5f);
        Assert.Equal(0f, a, 1e-4f);
        Tick(0.5f);
        Assert.Equal(0.5f, a, 1e-3f);
        Tick(1f); // 2.0
        Assert.Equal(1f, a);
        Assert.Equal(0f, b, 1e-3f);
        Assert.Equal(["mid@1.75"], events);
        Tick(0.25f); // 2.25
        Assert.Equal(0.25f, b, 1e-3f);
        Assert.Equal(0.5f, c, 1e-3f);
        Tick(0.75f); // 3.0
        Assert.Equal(1f, b);
        Assert.Equal(1f, c);
        Assert.Equal(["mid@1.75", "end@3.00", "complete"], events);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void RestartLoops_RewindChildrenOfTheSameValueInReverseOrder()
    {
        // Both animate a: 0 → 1, then 1 → 3 (the second reads its start when it begins).
        var s = tweens.Sequence().Append(A(1f, 1f)).Append(A(3f, 1f)).SetLoops(2);
        Run(1.5f);
        // The second child started from the 1 the first one left, so half-way to 3 it stands at 2.
        Assert.Equal(2f, a, 1e-3f);
        Run(1f); // 0.5 s into the second loop
        // The rewind takes a back through 1 to 0, and the first child then plays again from there.
        Assert.Equal(0.5f, a, 1e-3f);
        Run(1f);
        Assert.Equal(2f, a, 1e-3f);
        Run(1f);
        Assert.Equal(3f, a);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void YoyoLoops_PlayTheTimelineBackward()
    {
        tweens.Sequence().Append(A(1f, 1f)).Append(B(2f, 1f)).SetLoops(2, LoopType.Yoyo);
        Run(2f);
        Assert.Equal(1f, a);
        Assert.Equal(2f, b, 1e-4f);
        // The second loop runs from the end: b falls from 2 to 1 while a waits at its end value.
        Run(0.5f); // backward through b
        Assert.Equal(1f, b, 1e-3f);
        Assert.Equal(1f, a);
        // Half of this second finishes b, the other half takes a back to 0.5.
        Run(1f); // 0.5 s left: backward through a
        Assert.Equal(0f, b, 1e-4f);
        Assert.Equal(0.5f, a, 1e-3f);
        Run(0.6f);
        Assert.Equal((0f, 0f), (a, b));
    }

    [Fact]
    public void IncrementalLoops_KeepAddingRelativeMoves()
    {
        tweens.Sequence().Append(A(1f, 1f).SetRelative()).SetLoops(3, LoopType.Incremental);
        Run(3f);
        Assert.Equal(3f, a, 1e-4f);
    }

    [Fact]
    public void NestedSequences_AndSequenceEase()
    {
        var inner = tweens.Sequence().Append(B(1f, 1f)).Append(C(1f, 1f));
        var outer = tweens.Sequence().Append(A(1f, 1f)).Append(inner);
        Assert.Equal(3f, outer.Duration, 1e-5f);
        Run(2.5f);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(0.5f, c, 1e-3f);
        Assert.False(inner.IsPlaying() && !outer.IsPlaying());

        float d = 0f;
        // The sequence's ease bends its whole timeline: at 0.5 s InQuad gives 0.25, and the linear
        // child shows that value directly.
        tweens.Sequence().Append(tweens.To(() => d, v => d = v, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        Run(0.5f);
        Assert.Equal(0.25f, d, 1e-3f);
    }

    [Fact]
    public void KillingTheSequence_KillsItsChildren_WithOrWithoutCompletion()
    {
        using var log = new LogCapture();
        var childA = A(1f, 1f);
        var childB = B(1f, 1f);
        var s = tweens.Sequence().Append(childA).Append(childB);
        Run(0.5f);
        // A child is driven by its sequence: direct control is refused.
        childA.Kill();
        Assert.True(childA.IsActive());
        Assert.Contains(log.Warnings, w => w.Contains("controlled through its sequence"));
        // A plain kill leaves the values where they stand: a is half-way, and b never began.
        s.Kill();
        Assert.False(childA.IsActive());
        Assert.False(childB.IsActive());
        Assert.Equal(0.5f, a, 1e-3f);
        Assert.Equal(0f, b);

        // The new children read these as their start values, so they are reset first.
        a = 0f;
        b = 0f;
        bool done = false;
        var s2 = tweens.Sequence().Append(A(1f, 1f)).Append(B(2f, 1f)).OnComplete(() => done = true);
        // Completing writes both children's end values and calls OnComplete before the sequence
        // dies.
        s2.Kill(complete: true);
        Assert.Equal((1f, 2f), (a, b));
        Assert.True(done);
    }

    [Fact]
    public void ATweenJoinsOnlyOneSequence_AndOnlyBeforeItStarts()
    {
        using var log = new LogCapture();
        var t = A(1f, 1f);
        var s1 = tweens.Sequence().Append(t);
        // The second sequence refuses t and stays empty, hence its duration of 0.
        var s2 = tweens.Sequence().Append(t);
        Assert.Equal(1f, s1.Duration);
        Assert.Equal(0f, s2.Duration);

        var started = B(1f, 1f);
        Run(0.1f);
        var s3 = tweens.Sequence().Append(started);
        Assert.Equal(0f, s3.Duration);
        // One warning comes from adding t twice, the other from adding a tween that was already
        // running.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("Only a fresh tween")));

        // Endless loops cannot nest: the child plays once.
        var endless = tweens.Sequence().Append(C(1f, 0.5f).SetLoops(-1));
        // One pass of 0.5 s is counted; an endless child would leave the sequence without a finite
        // length.
        Assert.Equal(0.5f, endless.Duration);
        Assert.Contains(log.Warnings, w => w.Contains("looping forever"));
    }
}
