/*
 * These tests pin down the timing of the animator: which frame takes a transition, what pose the
 * tracks write, when events fire and what gets allocated. Most build the Trampoline controller,
 * through Make or directly, then set parameters or call Play and step a headless host by a fixed
 * frame; the expected values follow from counting those frames. The later tests use small
 * controllers of their own for rotation, colour, active and UI tracks, and the last two measure
 * allocations after a warm-up.
 */
using System.Numerics;
using Slingway.Engine.Animation;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so four frames add up to exactly 0.25 s and
    /// eight to 0.5 s. A step such as 0.1 would drift, and the checks made right on an exit point
    /// could miss by a frame.
    /// </summary>
    private const float Frame = 0.0625f;

    /// <summary>
    /// Keeps the state name with each event, so a test can tell that the event was delivered for
    /// the state it belongs to.
    /// </summary>
    private sealed class Recorder : Component, IAnimatorEventReceiver
    {
        public readonly List<string> Events = [];
        public void OnAnimatorEvent(AnimatorEvent e) => Events.Add($"{e.State}:{e.Name}({e.Argument})");
    }

    /// <summary>
    /// Gives the "color.a" track an object to write to without needing a renderer.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    // Idle loops; a "Bounce" trigger from any state plays Bounce (squash of the child "Pad" over 0.5 s), which
    // goes back to Idle at its end. "Speed" above 2 sends Idle to Run; Run returns when "Grounded" is set.
    private static AnimatorController Trampoline() => new()
    {
        DefaultState = "Idle",
        Parameters =
        [
            new() { Name = "Bounce", Type = AnimatorParameterType.Trigger },
            new() { Name = "Speed", Type = AnimatorParameterType.Float },
            new() { Name = "Grounded", Type = AnimatorParameterType.Bool },
            new() { Name = "Blend", Type = AnimatorParameterType.Float },
        ],
        States =
        [
            new() { Name = "Idle", Duration = 1f, Loop = true },
            new()
            {
                Name = "Bounce",
                Tracks = [new() { Path = "Pad", Property = "localScale.y", Curve = AnimationCurve.Linear(0f, 1f, 0.5f, 0.5f) }],
                Events = [new() { Time = 0f, Name = "AnimStartEvent", Argument = "bounce" }, new() { Time = 0.5f, Name = "AnimEndEvent", Argument = "bounce" }],
            },
            new() { Name = "Run", Duration = 0.5f, Loop = true, Events = [new() { Time = 0.25f, Name = "Step" }] },
            new()
            {
                Name = "Fill", TimeParameter = "Blend",
                Tracks = [new() { Property = "localPosition.x", Curve = AnimationCurve.Linear(0f, 0f, 2f, 10f) }],
            },
        ],
        Transitions =
        [
            new() { From = "*", To = "Bounce", Conditions = [new() { Parameter = "Bounce", Mode = AnimatorConditionMode.If }] },
            new() { From = "Bounce", To = "Idle", HasExitTime = true, ExitTime = 1f },
            new() { From = "Idle", To = "Run", Conditions = [new() { Parameter = "Speed", Mode = AnimatorConditionMode.Greater, Threshold = 2f }] },
            new() { From = "Run", To = "Idle", HasExitTime = true, ExitTime = 0.5f, Conditions = [new() { Parameter = "Grounded", Mode = AnimatorConditionMode.If }] },
        ],
    };

    /// <summary>
    /// The handlers are attached before the controller is assigned, because the assignment itself
    /// enters the default state; attached later, the log would lack its first "enter Idle". The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Pad, List<string> Log) Make()
    {
        var host = new HeadlessHost(frameDelta: Frame);
        var go = host.Engine.CreateObject("trampoline");
        var pad = host.Engine.CreateObject("Pad", go.Transform).Transform;
        var log = new List<string>();
        var animator = go.AddComponent<Animator>();
        animator.StateEntered += s => log.Add("enter " + s);
        animator.StateExited += s => log.Add("exit " + s);
        animator.EventRaised += e => log.Add($"event {e.Name}({e.Argument})");
        animator.Controller = Trampoline();
        return (host, animator, pad, log);
    }

    [Fact]
    public void Trigger_PlaysTheStateOnce_TracksPose_EventsFire_AndExitTimeReturns()
    {
        var (host, animator, pad, log) = Make();
        using var _ = host;
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Bounce");
        // This step only makes the switch and leaves Bounce at time 0, which is why four more
        // frames land on exactly 0.25 s.
        host.Step();
        Assert.Equal("Bounce", animator.CurrentStateName);
        Assert.False(animator.GetBool("Bounce")); // consumed by the transition
        host.RunFrames(4); // 0.25 s into Bounce
        // The squash curve falls from 1 to 0.5 over 0.5 s, so halfway through it gives 0.75.
        Assert.Equal(0.75f, pad.LocalScale.Y, 1e-4f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 1e-4f);
        host.RunFrames(4);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0.5f, pad.LocalScale.Y, 1e-4f); // the last pose stays
        // The order matters here: the event at the very end of Bounce must come before the exit,
        // not be lost to the transition taken in the same frame.
        Assert.Equal(
            ["enter Idle", "exit Idle", "enter Bounce", "event AnimStartEvent(bounce)", "event AnimEndEvent(bounce)", "exit Bounce", "enter Idle"],
            log);
    }

    [Fact]
    public void AnyStateTransition_DoesNotReenterItself_ButATriggerRestartsFromOtherStates()
    {
        var (host, animator, _, log) = Make();
        using var __ = host;
        animator.SetTrigger("Bounce");
        host.Step();
        animator.SetTrigger("Bounce"); // already bouncing: stays set, no restart
        host.RunFrames(2);
        Assert.Equal(1, log.Count(l => l == "enter Bounce"));
        Assert.True(animator.GetBool("Bounce"));
        // Two of Bounce's eight frames have passed, so six more end it and the seventh can take
        // the pending trigger; the eighth is spare.
        host.RunFrames(8); // back in Idle, where the pending trigger fires again
        Assert.Equal(2, log.Count(l => l == "enter Bounce"));
    }

    [Fact]
    public void FloatCondition_AndExitTimeInALoop_WaitForThePassOfTheExitPoint()
    {
        var (host, animator, _, log) = Make();
        using var __ = host;
        animator.SetFloat("Speed", 1f);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetFloat("Speed", 3f);
        host.Step();
        Assert.Equal("Run", animator.CurrentStateName);

        // Five frames are normalized 0.625. The exit point at 0.5 went by while Grounded was
        // unset, so that chance is gone and setting it now must not cause an immediate exit.
        host.RunFrames(5); // 0.3125 s: past the half-way exit point of the first loop
        animator.SetBool("Grounded", true);
        host.RunFrames(3); // 0.5 s: normalized 1.0, not yet at the next exit point (1.5)
        Assert.Equal("Run", animator.CurrentStateName);
        // Normalized 1.125: the condition has held for four frames, but the exit point of the
        // second loop is still ahead.
        host.RunFrames(1);
        Assert.Equal("Run", animator.CurrentStateName);
        host.RunFrames(3); // 0.75 s: normalized 1.5
        // Speed is still 3, which satisfies Idle to Run, so the state is read in the very frame
        // that returns to Idle.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(2, log.Count(l => l == "event Step()")); // at 0.25 s and 0.75 s, the second in the frame it left
    }

    [Fact]
    public void Play_AtANormalizedTime_AndTimeParameterDrivesTheBlend()
    {
        var (host, animator, pad, _) = Make();
        using var __ = host;
        // The second argument is a fraction of the state's length: 0.5 of 0.5 s is 0.25 s on the
        // curve, hence 0.75 with no frame run.
        animator.Play("Bounce", 0.5f);
        Assert.Equal(0.75f, pad.LocalScale.Y, 1e-4f); // posed at once
        animator.Play("Fill");
        animator.SetFloat("Blend", 0.25f);
        host.Step();
        // Blend is a normalized time too: 0.25 of the 2 s curve is 0.5 s, which gives 2.5 of 10.
        // Read as seconds it would give 1.25.
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 1e-4f);
        animator.SetFloat("Blend", 1f);
        host.RunFrames(3);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 1e-4f);
        // A state driven by a parameter can rest at its end; the only transition that could leave
        // Fill is the one from any state, and its trigger is unset.
        Assert.Equal("Fill", animator.CurrentStateName);
    }

    [Fact]
    public void EventsReachReceiversOnTheObject_AndDisablingRestartsAtTheDefaultState()
    {
        var (host, animator, _, _) = Make();
        using var __ = host;
        var recorder = animator.GameObject.AddComponent<Recorder>();
        animator.Play("Bounce");
        // Play enters Bounce at once, with no frame spent on a switch, so eight frames reach 0.5 s
        // and both events.
        host.RunFrames(8);
        Assert.Equal(["Bounce:AnimStartEvent(bounce)", "Bounce:AnimEndEvent(bounce)"], recorder.Events);

        animator.SetFloat("Speed", 5f);
        host.Step();
        Assert.Equal("Run", animator.CurrentStateName);
        animator.Enabled = false;
        host.RunFrames(3);
        // While disabled the animator keeps its state; the reset happens on enabling, not on
        // disabling.
        Assert.Equal("Run", animator.CurrentStateName);
        animator.Enabled = true;
        Assert.Equal("Idle", animator.CurrentStateName);
        // Parameters are reset along with the state. If Speed stayed at 5, the next frame would
        // lead straight back to Run.
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Unscaled_PlaysWhileTimeIsStopped()
    {
        var (host, animator, pad, _) = Make();
        using var __ = host;
        host.Engine.Time.TimeScale = 0f;
        animator.Play("Bounce");
        host.RunFrames(4);
        // With scaled time stopped the pose stays at the start of the curve, where the scale is 1.
        Assert.Equal(1f, pad.LocalScale.Y, 1e-4f);
        animator.UpdateUnscaled = true;
        host.RunFrames(4);
        // Exactly 0.25 s of progress also shows that the four stopped frames were not saved up and
        // added later.
        Assert.Equal(0.75f, pad.LocalScale.Y, 1e-4f);
    }

    [Fact]
    public void EulerColourAndActiveTracks()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var go = host.Engine.CreateObject("door");
        var tint = go.AddComponent<Tint>();
        var flag = host.Engine.CreateObject("Flag", go.Transform);
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            States =
            [
                new()
                {
                    // No default state is named in this controller, so its single state starts by
                    // itself.
                    Name = "Open",
                    Duration = 1f,
                    Tracks =
                    [
                        new() { Property = "localEulerAngles.y", Curve = AnimationCurve.Linear(0f, 0f, 1f, 90f) },
                        new() { Property = "color.a", Curve = AnimationCurve.Linear(0f, 1f, 1f, 0f) },
                        new() { Path = "Flag", Property = "active", Curve = AnimationCurve.Linear(0f, 1f, 1f, 0f) },
                    ],
                },
            ],
        };
        host.RunFrames(4);
        // At 0.25 s the 0 to 90 degree curve stands at 22.5 degrees, which is pi / 8.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8f);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped; a size near 1 means the rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(0.75f, tint.Color.A, 1e-4f);
        // An on-off property takes its value from a sloping curve: 0.75 here still counts as
        // active, while 0.375 after ten frames counts as inactive.
        Assert.True(flag.ActiveSelf);
        host.RunFrames(6);
        Assert.False(flag.ActiveSelf);
    }

    [Fact]
    public void UiTracks_DriveAnchoredPositionSizeAndFill_AndAreIgnoredWhereTheObjectHasNone()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var logged = new List<string>();
        using var logScope = Registry.BeginScope();
        // The lock keeps the list intact should messages arrive from more than one thread.
        Diagnostics.EngineLog.Sink = (_, m) => { lock (logged) logged.Add(m); };
        var canvas = host.Engine.CreateObject("canvas");
        canvas.AddComponent<Slingway.Engine.UI.Canvas>();
        var bar = host.Engine.CreateObject("bar", canvas.Transform);
        var rect = bar.AddComponent<Slingway.Engine.UI.RectTransform>();
        var fill = bar.AddComponent<Slingway.Engine.UI.Image>();
        fill.Type = Slingway.Engine.UI.ImageType.Filled;
        // This child has no Image, so the fillAmount track aimed at it finds nothing to drive.
        var plain = host.Engine.CreateObject("Plain", bar.Transform);
        var animator = bar.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            States =
            [
                new()
                {
                    Name = "Grow",
                    Duration = 1f,
                    Tracks =
                    [
                        new() { Property = "anchoredPosition.x", Curve = AnimationCurve.Linear(0f, 0f, 1f, 100f) },
                        new() { Property = "anchoredPosition.y", Curve = AnimationCurve.Linear(0f, 0f, 1f, -40f) },
                        new() { Property = "sizeDelta.x", Curve = AnimationCurve.Linear(0f, 10f, 1f, 210f) },
                        new() { Property = "fillAmount", Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
                        new() { Path = "Plain", Property = "fillAmount", Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
                        new() { Property = "sizeDelta.z", Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
                    ],
                },
            ],
        };
        host.RunFrames(4);
        Assert.Equal(new Vector2(25f, -10f), rect.AnchoredPosition);
        // A quarter of the way from 10 to 210 is 60. No track drives the height, so the next check
        // expects it to keep its 100.
        Assert.Equal(60f, rect.SizeDelta.X, 1e-3f);
        Assert.Equal(100f, rect.SizeDelta.Y);
        Assert.Equal(0.25f, fill.FillAmount, 1e-4f);
        // One message each for the fill track on the plain child and for the unknown axis
        // "sizeDelta.z"; four frames must not multiply them.
        Assert.Equal(2, logged.Count(m => m.Contains("track ignored")));
    }

    /// <summary>
    /// Counts instead of building strings as Recorder does, because a receiver that allocates would
    /// spoil the measurement it takes part in.
    /// </summary>
    private sealed class Counter : Component, IAnimatorEventReceiver
    {
        public int Count;
        public void OnAnimatorEvent(AnimatorEvent e) => Count++;
    }

    [Fact]
    public void CallsNamingMissingOrMistypedParametersAndStates_AllocateNothingOnceWarned()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var go = host.Engine.CreateObject("runner");
        host.Engine.CreateObject("Pad", go.Transform);
        var animator = go.AddComponent<Animator>();
        animator.Controller = Trampoline();
        // Covers four kinds of misuse: writing an unknown parameter, writing one with the wrong
        // type, reading an unknown one and playing an unknown state.
        void Misuse()
        {
            animator.SetFloat("NoSuchSpeed", 1f);
            animator.SetBool("Speed", true);
            _ = animator.GetFloat("NoSuchSpeed");
            animator.Play("NoSuchState");
        }
        // The first round logs the warnings and pays for their strings, so it has to run before
        // the counter is read.
        Misuse();

        // The counter covers just the current thread, so tests running in parallel on other
        // threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Misuse();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RunningAnimator_AllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var go = host.Engine.CreateObject("runner");
        host.Engine.CreateObject("Pad", go.Transform);
        var counter = go.AddComponent<Counter>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = Trampoline();
        animator.SetFloat("Speed", 5f);
        // One second of warm-up lets first-use allocations happen before the measurement and
        // brings the animator into Run.
        for (int i = 0; i < 60; i++)
            animator.Advance(1f / 60f);
        Assert.Equal("Run", animator.CurrentStateName);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // About 33 s of animation. The trigger is set ten times, and each time Bounce falls back
        // to Idle, from where the speed of 5 leads to Run again, so the transitions are measured
        // along with the plain updates.
        for (int i = 0; i < 2000; i++)
        {
            animator.SetFloat("Speed", 5f);
            animator.Advance(1f / 60f);
            if (i % 200 == 0)
                animator.SetTrigger("Bounce"); // state changes, tracks and events included
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: ten bounces with two events each, plus the steps of
        // Run, must really have reached the receiver.
        Assert.True(counter.Count > 20);

        // And through whole engine frames.
        host.RunFrames(60);
        // Whole frames pass through engine code that the direct Advance calls did not touch, so
        // the 60 frames above serve as their own warm-up.
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, host.Engine.GetSystem<AnimatorSystem>()!.Count);
    }
}
