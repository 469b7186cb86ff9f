/*
 * Tests tweens as they run inside the engine: time scale, the link between a tween and its object,
 * rotation modes, colour and alpha targets, and routines that wait for a tween. A HeadlessHost
 * steps whole frames, and the tween system is advanced as part of them. The allocation test also
 * calls Advance directly, to measure the system alone before it measures full frames.
 * TweenFailureTests needs no engine and checks that exceptions in user code stay contained.
 */
using System.Numerics;
using Slingway.Engine.Tests.Prefs;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Tests.Tweening;

public class TweenEngineTests
{
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Not a component, so it has no engine of its own; TweenAlpha has to be handed one.
    /// </summary>
    private sealed class Group : IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Frames of 1/16 s are exact in binary: 8 frames are 0.5 s and 16 are 1 s.
    /// </summary>
    private static HeadlessHost Host() => new(frameDelta: 0.0625);

    [Fact]
    public void UnscaledTweens_RunWhileTheTimeScaleIsZero()
    {
        using var host = Host();
        var scaled = host.Engine.CreateObject("scaled").Transform;
        var unscaled = host.Engine.CreateObject("unscaled").Transform;
        scaled.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        unscaled.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        host.Engine.Time.TimeScale = 0f;
        host.RunFrames(8);
        Assert.Equal(Vector3.Zero, scaled.Position);
        Assert.Equal(5f, unscaled.Position.X, 1e-3f);

        host.Engine.Time.TimeScale = 2f;
        // Four frames are 0.25 s of real time. At scale 2 the scaled tween gains 0.5 s and reaches
        // 5, while the unscaled one goes from 0.5 to 0.75 s and reaches 7.5.
        host.RunFrames(4);
        Assert.Equal(5f, scaled.Position.X, 1e-3f);
        Assert.Equal(7.5f, unscaled.Position.X, 1e-3f);
    }

    [Fact]
    public void TransformTweens_DieWithTheirObject_AndCanBeKilledByTransform()
    {
        using var host = Host();
        var go = host.Engine.CreateObject("mover");
        bool killed = false;
        var move = go.Transform.TweenLocalPosition(Vector3.One, 5f).OnKill(() => killed = true);
        var scale = go.Transform.TweenScale(3f, 5f);
        host.RunFrames(2);

        // The return value counts the tweens killed, here the move and the scale.
        Assert.Equal(2, go.Transform.KillTweens());
        Assert.False(move.IsActive());
        Assert.False(scale.IsActive());
        Assert.True(killed);

        // Belongs to another object and has to survive when go is destroyed.
        var other = host.Engine.CreateObject("other").Transform.TweenScale(2f, 5f);
        var spin = go.Transform.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 5f);
        // Nothing kills spin by hand; it has to end because its object is gone.
        host.Engine.Destroy(go);
        host.RunFrames(2);
        Assert.False(spin.IsActive());
        Assert.True(other.IsActive());
        other.Kill();
        // One more frame runs before the count is read, after the last tween was killed by hand.
        host.RunFrames(1);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void EulerRotation_BeyondThreeSixty_TurnsFully_WhileFastTakesTheShortWay()
    {
        using var host = Host();
        var full = host.Engine.CreateObject("full").Transform;
        var fast = host.Engine.CreateObject("fast").Transform;
        full.TweenLocalRotation(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        // -360 degrees is the same orientation as the start, so the short way is no movement at
        // all.
        fast.TweenLocalRotation(new Vector3(0, 0, -360), 1f).SetEase(Ease.Linear);

        host.RunFrames(4); // a quarter
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // The absolute value is needed because q and -q are the same rotation. A quarter of -360
        // is -90 degrees about Z.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, full.LocalRotation)) > 0.9999f, $"got {full.LocalRotation}");
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, fast.LocalRotation)) > 0.9999f);
        host.RunFrames(12);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, full.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void ColourFadeAndAlpha()
    {
        using var host = Host();
        var tint = host.Engine.CreateObject("tint").AddComponent<Tint>();
        tint.Color = new Color(1f, 0f, 0f, 1f);
        // A fade touches alpha alone: red stays at 1 while alpha is at 0.5 after half of its
        // second.
        tint.TweenFade(0f, 1f).SetEase(Ease.Linear);
        var group = new Group();
        group.TweenAlpha(host.Engine, 0f, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(8);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), tint.Color);
        Assert.Equal(0f, group.Alpha);

        // The fade still has 0.5 s to run, so it overlaps this tween and both end on the same
        // frame. The expected alpha of 1 means that the colour tween's value must win.
        tint.TweenColor(new Color(0f, 0f, 1f, 1f), 0.5f);
        host.RunFrames(8);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), tint.Color);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means not resumed yet, as frame counts do not go below 0.
        /// </summary>
        public int ResumedAtFrame = -1;

        public System.Collections.IEnumerator Run(Tween tween)
        {
            yield return tween.WaitForCompletion();
            ResumedAtFrame = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Routine_WaitsForCompletion()
    {
        using var host = Host();
        var waiter = host.Engine.CreateObject("w").AddComponent<Waiter>();
        var tween = waiter.Transform.TweenLocalPosition(Vector3.One, 0.5f);
        waiter.StartRoutine(waiter.Run(tween));
        // The tween takes 8 frames, so after 7 the routine must still be waiting.
        host.RunFrames(7);
        Assert.Equal(-1, waiter.ResumedAtFrame);
        host.RunFrames(3);
        // Leaves room for the routine to wake up to two frames after the tween ends on frame 8.
        Assert.InRange(waiter.ResumedAtFrame, 8, 10);
    }

    [Fact]
    public void ClosureFreeTween_OfAComponent_TargetsAndLinksIt()
    {
        using var host = Host();
        var tint = host.Engine.CreateObject("tint").AddComponent<Tint>();
        var tweens = host.Engine.Tweens;
        // The static lambdas capture nothing and get the component as an argument. Passing it as
        // the target is also what lets IsTweening find the tween and ties it to the object's life.
        var t = tweens.To(tint, static o => ((Tint)o).Color, static (o, c) => ((Tint)o).Color = c, Color.Black, 1f).SetEase(Ease.Linear);
        host.RunFrames(8);
        Assert.Equal(0.5f, tint.Color.R, 1e-4f);
        Assert.True(tweens.IsTweening(tint));
        host.Engine.Destroy(tint.GameObject);
        host.RunFrames(1);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void RunningTweens_AllocateNothingPerFrame_AndReusedTweensNeitherOnceWarm()
    {
        using var host = Host();
        var objects = new List<Transform>();
        for (int i = 0; i < 20; i++)
            objects.Add(host.Engine.CreateObject($"o{i}").Transform);
        var system = host.Engine.Tweens;
        // These loop for ever, so none ends while allocations are being measured. Together they
        // mix the three loop types, a delay and both vector and rotation values.
        foreach (var t in objects)
        {
            t.TweenPosition(new Vector3(1, 2, 3), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenLocalRotation(new Vector3(0, 720, 0), 1.3f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
            t.TweenScale(2f, 0.4f).SetLoops(-1, LoopType.Restart).SetDelay(0.2f);
        }
        float x = 0f;
        system.Sequence()
            .Append(system.To(() => x, v => x = v, 1f, 0.3f))
            .AppendInterval(0.1f)
            .Append(objects[0].TweenLocalPosition(Vector3.UnitX, 0.2f))
            .AppendCallback(static () => { })
            .SetLoops(-1, LoopType.Yoyo);

        // Warm up pools and lists, then measure many frames.
        for (int i = 0; i < 100; i++)
            system.Advance(1f / 60f, 1f / 60f);
        Assert.Equal(0, SteadyState.AllocatedBytes(2000, () => system.Advance(1f / 60f, 1f / 60f)));

        // The same through whole engine frames, where the system runs after the components' updates.
        host.RunFrames(100);
        Assert.Equal(0, SteadyState.AllocatedBytes(1000, () => host.Step()));

        // Creating and finishing short tweens every frame reuses pooled objects.
        var target = objects[1];
        // Each 0.01 s tween finishes within one 0.02 s advance, so these rounds fill the pool that
        // the measured ones draw from.
        for (int i = 0; i < 50; i++)
        {
            target.TweenLocalPosition(Vector3.One, 0.01f);
            system.Advance(0.02f, 0.02f);
        }
        Assert.Equal(0, SteadyState.AllocatedBytes(500, () =>
        {
            target.TweenLocalPosition(Vector3.One, 0.01f).SetEase(Ease.OutBack);
            system.Advance(0.02f, 0.02f);
        }));
    }
}

public class TweenFailureTests
{
    [Fact]
    public void AThrowingSetterKillsOnlyItsTween_AndAThrowingCallbackIsLogged()
    {
        using var log = new LogCapture();
        var tweens = new TweenSystem();
        float ok = 0f;
        var good = tweens.To(() => ok, v => ok = v, 1f, 1f);
        // Its setter throws on the first write, which must end this tween without disturbing the
        // other two.
        var bad = tweens.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f);
        var noisy = tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        // Half a second in total: long enough for noisy to complete, while good is only half-way.
        for (int i = 0; i < 10; i++)
            tweens.Advance(0.05f, 0.05f);
        Assert.False(bad.IsActive());
        Assert.True(good.IsActive());
        Assert.False(noisy.IsActive());
        // The default ease is OutQuad, so the value is about 0.75 here and not 0.5.
        Assert.True(ok > 0.5f);
        Assert.Contains(log.Errors, e => e.Contains("target gone"));
        Assert.Contains(log.Errors, e => e.Contains("callback broke"));
    }
}
