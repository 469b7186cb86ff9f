/*
 * Pins down the arithmetic behind a launch with plain numbers, with no engine or level needed. The
 * cases cover rounding the power to a whole percent, turning it into a horizontal velocity, and
 * guarding the drag fraction against a bad maximum. They also cover the two corrections to a
 * dragged point: lining it up behind the front arm and cutting it to the longest drag.
 */
using System.Numerics;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Slingshot;

public class SlingShotMathTests
{
    [Theory]
    [InlineData(0.456f, 46)]
    [InlineData(0.125f, 12)]   // 12.5: halves to even
    [InlineData(0.135f, 14)]   // 13.5
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void PowerPercent_RoundsToWholePercent_HalvesToEven(float curveValue, int expected) =>
        Assert.Equal(expected, SlingShotMath.PowerPercent(curveValue));

    /// <summary>
    /// Columns are front arm, car, whole percent, front power and expected velocity. Height is
    /// dropped before the direction is normalised, so the third row keeps its full speed of 10. In
    /// the fourth, 46% of 10 is 4.6, and 4.6 × 0.7071 = 3.2527 rounds to 3.25 on each axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, float, Vector3> Velocities => new()
    {
        // 0.125 and 0.135 are ties at two decimals: to even.
        { new Vector3(1, 0, 0), new Vector3(0, 0, 0), 50, 0.25f, new Vector3(0.12f, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(0, 0, 0), 50, 0.27f, new Vector3(0.14f, 0, 0) },
        // The arm above the car: still horizontal.
        { new Vector3(0, 3, 2), new Vector3(0, 0.78f, -4), 100, 10f, new Vector3(0, 0, 10f) },
        { new Vector3(1, 0, 1), new Vector3(0, 0, 0), 46, 10f, new Vector3(3.25f, 0, 3.25f) },
        // The car exactly at the arm: no direction, no NaN.
        { new Vector3(0, 5, 0), new Vector3(0, 1, 0), 100, 10f, Vector3.Zero },
        { new Vector3(0, 0, 1), new Vector3(0, 0, 0), 100, float.PositiveInfinity, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Velocities))]
    public void LaunchVelocity_IsHorizontal_RoundedToTwoDecimals(Vector3 front, Vector3 car, int percent, float frontPower, Vector3 expected)
    {
        var v = SlingShotMath.LaunchVelocity(front, car, percent, frontPower);
        Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData(0.54f, 6f, 0.09f)]
    [InlineData(0.9f, 6f, 0.15f)]
    [InlineData(9f, 6f, 1.5f)]      // not clamped
    [InlineData(3f, 0f, 0f)]        // a zero maximum disables launching instead of dividing by it
    [InlineData(3f, -2f, 0f)]
    [InlineData(3f, float.NaN, 0f)]
    public void Fraction_GuardsTheAuthoredMaximum(float distance, float max, float expected) =>
        Assert.Equal(expected, SlingShotMath.Fraction(distance, max), 5);

    /// <summary>
    /// The arm is at z 2, so a drag at z -3 is 5 units behind it and 0.05 sideways is atan(0.05 /
    /// 5) = 0.57°.
    /// </summary>
    [Theory]
    [InlineData(0.05f, -3f, true)]   // 0.57° off the axis
    [InlineData(-0.08f, -3f, true)]  // 0.92° the other way
    [InlineData(0.1f, -3f, false)]   // 1.15°
    [InlineData(0f, 5f, false)]      // in front of the arm: 180°
    public void Snap_LinesUpDragsUnderOneDegree(float x, float z, bool snaps)
    {
        var front = new Vector3(0, 0, 2);
        var pivot = new Vector3(0, 0.78f, 0);
        var candidate = new Vector3(x, 0.78f, z);
        Assert.Equal(snaps, SlingShotMath.TrySnapBehind(candidate, front, Vector3.UnitZ, pivot, out var snapped));
        // A refused snap must hand the candidate back unchanged, because the out value is filled
        // either way.
        if (!snaps)
        {
            Assert.Equal(candidate, snapped);
            return;
        }
        Assert.Equal(0f, snapped.X);
        Assert.Equal(0.78f, snapped.Y, 5);
        // Same horizontal distance from the arm as the drag point.
        Assert.Equal(SlingShotMath.HorizontalDistance(candidate, front), SlingShotMath.HorizontalDistance(snapped, front), 4);
    }

    /// <summary>
    /// The second case also rises by one unit, and its distance of 6 is measured in three
    /// dimensions. A drag equal to the rest point has no direction and must return the rest point
    /// itself.
    /// </summary>
    [Fact]
    public void ClampOrigin_IsOnTheCircleAroundTheRestPoint()
    {
        var rest = new Vector3(2, 5, 0);
        Assert.Equal(new Vector3(2, 5, -6), SlingShotMath.ClampOrigin(rest, new Vector3(2, 5, -10), 6f));
        Assert.Equal(6f, Vector3.Distance(rest, SlingShotMath.ClampOrigin(rest, new Vector3(9, 6, -7), 6f)), 4);
        Assert.Equal(rest, SlingShotMath.ClampOrigin(rest, rest, 6f));
    }
}
