/*
 * Tests punch and shake tweens, which swing a transform's position, scale or rotation away from
 * its start and bring it back. Start and Value turn a What case into the matching tween and the
 * matching reading, so one test body can serve six variants. Each test steps a HeadlessHost at a
 * fixed frame length and samples the transform between frames. Further tests cover elasticity,
 * seeded shakes, unscaled time and allocation.
 */
using System.Numerics;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Tests.Tweening;

public class OscillationTweenTests
{
    /// <summary>
    /// A power of two is exact in binary, so 64 frames add up to exactly 1 s.
    /// </summary>
    private const float Frame = 1f / 64f;

    public enum What { PunchPosition, PunchScale, PunchRotation, ShakePosition, ShakeScale, ShakeRotation }

    /// <summary>
    /// Each case lasts 1 s, so the frame counts in the test fit them all.
    /// </summary>
    private static Tween Start(Transform t, What what) => what switch
    {
        What.PunchPosition => t.TweenPunchPosition(new Vector3(0, 30, 0), 1f),
        What.PunchScale => t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 6, elasticity: 0.5f),
        What.PunchRotation => t.TweenPunchRotation(new Vector3(0, 0, 20), 1f),
        What.ShakePosition => t.TweenShakePosition(1f, new Vector3(12, 12, 0)),
        What.ShakeScale => t.TweenShakeScale(1f, new Vector3(0.2f)),
        _ => t.TweenShakeRotation(1f, new Vector3(0, 0, 15)),
    };

    private static Vector3 Value(Transform t, What what) => what switch
    {
        What.PunchScale or What.ShakeScale => t.LocalScale,
        What.PunchRotation or What.ShakeRotation => new Vector3(0, 0, MathF.Atan2(2 * t.LocalRotation.Z * t.LocalRotation.W, 1 - 2 * t.LocalRotation.Z * t.LocalRotation.Z) * 180f / MathF.PI),
        _ => t.LocalPosition,
    };

    [Theory]
    [InlineData(What.PunchPosition)]
    [InlineData(What.PunchScale)]
    [InlineData(What.PunchRotation)]
    [InlineData(What.ShakePosition)]
    [InlineData(What.ShakeScale)]
    [InlineData(What.ShakeRotation)]
    public void MovesAwayAndEndsExactlyWhereItStarted(What what)
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.Engine.CreateObject("badge").Transform;
        t.LocalPosition = new Vector3(5, 7, 0);
        t.LocalScale = new Vector3(2, 2, 1);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var start = Value(t, what);
        var tween = Start(t, what);
        float furthest = 0f;
        // Stops at 60 of the tween's 64 frames. The maximum is tracked because an oscillation can
        // be back near its start on any single frame.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(Value(t, what), start));
        }
        Assert.True(furthest > 0.05f, $"{what} barely moved ({furthest})");
        // Passes the 64-frame mark, so the tween has finished and released its handle.
        host.RunFrames(10);
        Assert.False(tween.IsActive());
        // Position and scale are compared exactly: a leftover offset from the swinging would show
        // here. The channels that were not animated are checked as well.
        Assert.Equal(new Vector3(5, 7, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
        // q and -q are the same rotation, so the absolute dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f))) > 0.99999f);
    }

    [Fact]
    public void Punch_ReachesAboutItsAmount_AndElasticityCutsTheBackSwing()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var stiff = host.Engine.CreateObject("stiff").Transform;
        var loose = host.Engine.CreateObject("loose").Transform;
        stiff.TweenPunchPosition(new Vector3(0, 100, 0), 1f, vibrato: 4, elasticity: 0f);
        loose.TweenPunchPosition(new Vector3(0, 100, 0), 1f, vibrato: 4, elasticity: 1f);
        float stiffMin = 0, looseMin = 0, looseMax = 0;
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            stiffMin = MathF.Min(stiffMin, stiff.LocalPosition.Y);
            looseMin = MathF.Min(looseMin, loose.LocalPosition.Y);
            looseMax = MathF.Max(looseMax, loose.LocalPosition.Y);
        }
        // The minimum began at 0, so exactly 0 means the stiff punch never swung below its start.
        Assert.Equal(0f, stiffMin);
        Assert.True(looseMin < -20f, $"back swing {looseMin}");
        Assert.InRange(looseMax, 70f, 100f);
    }

    [Fact]
    public void ShakeWithASeed_RepeatsItself_AndRunsOnUnscaledTimeWhenAsked()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var a = host.Engine.CreateObject("a").Transform;
        var b = host.Engine.CreateObject("b").Transform;
        a.TweenShakePosition(1f, new Vector3(10, 10, 0), seed: 7).SetUpdate(unscaled: true);
        b.TweenShakePosition(1f, new Vector3(10, 10, 0), seed: 7).SetUpdate(unscaled: true);
        host.Engine.Time.TimeScale = 0f;
        host.RunFrames(20);
        // Two transforms that never moved would also be equal, so movement is checked first. It
        // also shows that unscaled shakes run at time scale 0.
        Assert.NotEqual(Vector3.Zero, a.LocalPosition);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
    }

    [Fact]
    public void RunningPunch_AllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.Engine.CreateObject("coin").Transform;
        // At 100 s both tweens outlast the warm-up and the measured frames, so neither finishing
        // nor pooling enters the count.
        t.TweenPunchScale(new Vector3(0.3f), 100f);
        t.TweenShakeRotation(100f, new Vector3(0, 0, 10));
        host.RunFrames(30);
        Assert.Equal(0, SteadyState.AllocatedBytes(60, () => host.Step()));
    }
}
