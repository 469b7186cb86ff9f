/*
 * Pins the rounding, normalizing and comparing helpers for vectors, mostly at their edges: ties,
 * digits out of range, components near zero and NaN.
 */
using System.Numerics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class Vector3UtilsTests : RegistryTestBase
{
    /// <summary>
    /// Ties are judged on the scaled value: 2.675f is stored just below 2.675 and 0.05f just above
    /// 0.05, yet they count as 267.5 and 0.5 and go to the even 268 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 2f)]
    [InlineData(0, 3.5f, 4f)]
    [InlineData(0, -2.5f, -2f)]
    [InlineData(2, 0.125f, 0.12f)]
    [InlineData(2, 2.675f, 2.68f)]
    [InlineData(1, 0.05f, 0f)]
    [InlineData(3, 1.23456f, 1.235f)]
    [InlineData(2, 123456789f, 123456789f)]
    public void Round_HalvesToEven(int digits, float value, float expected)
    {
        // The negated Y component checks that rounding is symmetric around zero.
        var rounded = Vector3Utils.Round(digits, new Vector3(value, -value, 0));
        Assert.Equal(new Vector3(expected, -expected, 0), rounded);
    }

    [Fact]
    public void Round_ClampsDigitsOutOfRange_WithAWarning()
    {
        // Digits of -3 act as 0, so 1.5 becomes 2 and 0.4 becomes 0.
        Assert.Equal(new Vector3(2, 0, 0), Vector3Utils.Round(-3, new Vector3(1.5f, 0.4f, 0)));
        Assert.Single(Logged);
    }

    /// <summary>
    /// Small components are dropped before the length is taken: (3, 0, -4) has length 5 and gives
    /// (0.6, 0, -0.8), while (0.05, -0.09, 3) is cut to (0, 0, 3) first.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, -0.09f, 3f, 0f, 0f, 1f)] // small x and y zeroed
    [InlineData(0.1f, 3f, 0f, -4f, 0.6f, 0f, -0.8f)]
    [InlineData(0.1f, 0.01f, 0.02f, -0.05f, 0f, 0f, 0f)] // nothing left: zero, not NaN
    public void NormalizeApproximately_ZeroesSmallComponents(float approx, float x, float y, float z, float ex, float ey, float ez)
    {
        var v = Vector3Utils.NormalizeApproximately(new Vector3(x, y, z), approx);
        Assert.True(Vector3Utils.Approximately(new Vector3(ex, ey, ez), v), v.ToString());
    }

    [Fact]
    public void ApproximatelyAndIsNaN()
    {
        Assert.True(Vector3Utils.Approximately(new Vector3(1, 2, 3), new Vector3(1 + 1e-7f, 2, 3)));
        Assert.False(Vector3Utils.Approximately(new Vector3(1, 2, 3), new Vector3(1.001f, 2, 3)));
        Assert.True(Vector3Utils.IsNaN(new Vector3(0, float.NaN, 0)));
        Assert.False(Vector3Utils.IsNaN(Vector3.One));
    }
}
