/*
 * Pins down how AnimationCurve evaluates: Hermite segments between keys, wrapping outside them,
 * infinite tangents as steps, and automatic tangents. Expected values are worked out by hand from
 * the cubic formula, so a change in tangent scaling or wrap arithmetic shows up as a wrong number.
 * Further tests cover key order, curves with no key or one key, and evaluation without allocation.
 */
using Slingway.Engine.Animation;

namespace Slingway.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Tolerance for interpolated values; results that must be a key's own value are compared
    /// exactly instead.
    /// </summary>
    private const float Eps = 1e-5f;

    /// <summary>
    /// The line rises 2 per second. Times -1 and 9 fall outside the keys and give the end values 0
    /// and 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 4f)]
    public void Linear_InterpolatesAndClampsOutside(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(expected, curve.Evaluate(time), Eps);
    }

    /// <summary>
    /// At s = 0.25 the sum is 0.1875 − 0.03125 = 0.15625, and 0.75 mirrors it to 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)] // 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_IsSmoothstep(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), Eps);
    }

    [Fact]
    public void Tangents_AreSlopesPerSecond_ScaledBySegmentLength()
    {
        // Out-tangent 1 over a 2 s segment: Hermite with m0 = 2, so at the middle (s³ − 2s² + s)·2 = 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, 0f, 0f));
        Assert.Equal(0.25f, curve.Evaluate(1f), Eps);

        // Matching tangents on both ends give the straight line even with uneven key times.
        var line = new AnimationCurve(new Keyframe(1f, 2f, 3f, 3f), new Keyframe(4f, 11f, 3f, 3f));
        // The slope is (11 − 2) / (4 − 1) = 3, so 1.5 s after the first key the value is 2 + 4.5 =
        // 6.5.
        Assert.Equal(6.5f, line.Evaluate(2.5f), Eps);

        // Tangents of a middle key shape both of its segments.
        // A middle key arriving downhill and leaving uphill: the curve dips into it from above on both sides.
        var cusp = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, -2f, 2f), new Keyframe(2f, 0f));
        // At s = 0.9 the value part gives 0.972 and the in-tangent adds −2 · (0.729 − 0.81) =
        // 0.162, together 1.134. The second segment is its mirror image.
        Assert.Equal(1.134f, cusp.Evaluate(0.9f), 1e-4f);
        Assert.Equal(1.134f, cusp.Evaluate(1.1f), 1e-4f);
    }

    /// <summary>
    /// Loop keeps the fraction, so 3.75 becomes 0.75. PingPong runs back on the odd pass, so 1.25
    /// becomes 2 − 1.25 = 0.75, and forward again at 2.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 3.75f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    public void PostWrap_ContinuesAfterLastKey(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), Eps);
    }

    /// <summary>
    /// Time 0.75 lies 0.25 before the first key: Loop lands 0.25 before the end, at 1.75, while
    /// PingPong mirrors it to 1.25. At -0.5 the offset is 1.5 lengths, where both modes meet at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 0.75f, 1.75f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 0.75f, 1.25f)]
    [InlineData(WrapMode.PingPong, -0.5f, 1.5f)]
    [InlineData(WrapMode.Clamp, 0.75f, 1f)]
    public void PreWrap_ContinuesBeforeFirstKey_RelativeToTheFirstKeyTime(WrapMode mode, float time, float expected)
    {
        // Keys from t = 1 to t = 2, values equal to the time.
        var curve = AnimationCurve.Linear(1f, 1f, 2f, 2f);
        curve.PreWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), Eps);
        Assert.Equal(2f, curve.Evaluate(5f), Eps); // post-wrap stays clamp
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        var empty = new AnimationCurve();
        Assert.Equal(0f, empty.Evaluate(3f));
        Assert.Equal(0f, empty.Duration);

        // One key spans no time, so Loop has no period to wrap by; the key's value holds
        // everywhere, whatever its tangents.
        var single = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f)) { PostWrapMode = WrapMode.Loop };
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(2f));
        Assert.Equal(7f, single.Evaluate(100f));
    }

    [Fact]
    public void InfiniteTangent_MakesAStep()
    {
        // The infinite out-tangent holds the first value right up to the next key, hence the exact
        // comparisons.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeysAreSortedAndTimeRangeFollowsThem()
    {
        var curve = new AnimationCurve(new Keyframe(1.5f, 3f), new Keyframe(0.5f, 1f));
        Assert.Equal(0.5f, curve.StartTime);
        Assert.Equal(1.5f, curve.EndTime);
        Assert.Equal(1f, curve.Duration);
        Assert.Equal(2, curve.Length);
        Assert.Equal(1f, curve[0].Value);

        // AddKey returns the index after sorting: time 1 falls between 0.5 and 1.5, so the new key
        // is number 1, which RemoveKey then takes out.
        int index = curve.AddKey(new Keyframe(1f, 10f));
        Assert.Equal(1, index);
        Assert.Equal(10f, curve.Evaluate(1f));
        curve.RemoveKey(1);
        Assert.Equal(2f, curve.Evaluate(1f), Eps); // flat tangents: the midpoint of 1 and 3
    }

    [Fact]
    public void AddKeyByValue_GivesLinearEndsAndFlatPeaks()
    {
        var ramp = new AnimationCurve();
        ramp.AddKey(0f, 0f);
        ramp.AddKey(2f, 4f);
        // With the tangents recomputed, both ends have slope 4 / 2 = 2, which makes the curve a
        // straight line.
        ramp.SetAutoTangents(0); // the first key had no neighbour when it was added
        Assert.Equal(1f, ramp.Evaluate(0.5f), Eps);

        var peak = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        for (int i = 0; i < peak.Length; i++)
            peak.SetAutoTangents(i);
        // An end key takes the slope to its only neighbour, here 1 / 1. The middle key tops both
        // neighbours and gets a flat tangent, which keeps the curve from rising above 1.
        Assert.Equal(1f, peak[0].OutTangent);
        Assert.Equal(0f, peak[1].OutTangent);
        for (float t = 0f; t <= 2f; t += 0.05f)
            Assert.True(peak.Evaluate(t) <= 1f + Eps, $"no overshoot at {t}");
    }

    [Fact]
    public void Evaluate_AllocatesNothing()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(3f, 1f)) { PostWrapMode = WrapMode.PingPong };
        // Evaluates once before measuring, so first-call costs are not counted.
        float sum = curve.Evaluate(0.3f);
        int i = 0;
        Assert.Equal(0, SteadyState.AllocatedBytes(10_000, () => sum += curve.Evaluate(i++ * 0.01f)));
        Assert.True(float.IsFinite(sum));
    }
}
