/*
 * These tests check what a gradient returns between, at and beyond its keys, in blended and in
 * fixed mode, and how it treats empty or surplus keys. Most share the red, green and blue gradient
 * from RedGreenBlue and compare colours through Near, channel by channel.
 */
using Slingway.Engine.Animation;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Animation;

// One case logs a warning; the log sink is process-wide.
public class GradientTests
{
    private static void Near(Color expected, Color actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= eps && MathF.Abs(expected.G - actual.G) <= eps &&
                    MathF.Abs(expected.B - actual.B) <= eps && MathF.Abs(expected.A - actual.A) <= eps,
            $"expected {expected.ToVector4()}, got {actual.ToVector4()}");

    /// <summary>
    /// Alpha has two keys against three for colour, so a mix-up of the two tracks shows in the
    /// results.
    /// </summary>
    private static Gradient RedGreenBlue(GradientMode mode) => new(
        [new(Color.Red, 0f), new(Color.Green, 0.5f), new(Color.Blue, 1f)],
        [new(1f, 0f), new(0f, 1f)],
        mode);

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void Blend_InterpolatesColourAndAlphaSeparately(float t, float r, float g, float b, float a)
    {
        // For example, 0.25 is halfway from red to green, giving (0.5, 0.5, 0), while alpha has
        // gone a quarter of the way from 1 to 0, giving 0.75. Times -3 and 7 hold the end keys.
        Near(new Color(r, g, b, a), RedGreenBlue(GradientMode.Blend).Evaluate(t));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0f)] // up to a key's time the gradient holds that key
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.51f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f)]
    public void Fixed_HoldsBands(float t, float r, float g, float b)
    {
        var c = RedGreenBlue(GradientMode.Fixed).Evaluate(t);
        // Alpha is banded as well: its first key holds only up to time 0, and anything later
        // already takes the key at 1, which is 0.
        Near(new Color(r, g, b, t <= 0f ? 1f : 0f), c);
    }

    [Fact]
    public void KeysOutsideTheRangeAreClamped_AndEndsHold()
    {
        // The key at time 3 is moved to 1, and the single alpha key applies at every time.
        var g = new Gradient([new(Color.Black, 0.25f), new(Color.White, 0.75f), new(Color.Red, 3f)], [new(0.5f, 0.5f)]);
        Near(new Color(0f, 0f, 0f, 0.5f), g.Evaluate(0.1f));
        Near(new Color(0.5f, 0.5f, 0.5f, 0.5f), g.Evaluate(0.5f));
        Assert.Equal(1f, g.ColorKeys[^1].Time);
        Near(Color.Red with { A = 0.5f }, g.Evaluate(1f));
    }

    [Fact]
    public void DefaultAndEmpty_AreOpaqueWhite()
    {
        Near(Color.White, new Gradient().Evaluate(0.3f));
        Near(Color.White, new Gradient([], []).Evaluate(0.9f));
    }

    [Fact]
    public void AtMostEightKeysOfEachKindAreKept()
    {
        using var log = new LogCapture();
        var colors = Enumerable.Range(0, 10).Select(i => new GradientColorKey(new Color(i / 10f, 0f, 0f), i / 9f)).ToArray();
        var g = new Gradient(colors, []);
        Assert.Equal(Gradient.MaxKeys, g.ColorKeys.Length);
        Assert.Contains(log.Warnings, w => w.Contains("at most 8"));
        // An empty alpha list still yields one key, fully opaque.
        Assert.Equal(1f, g.AlphaKeys[0].Alpha);
    }

    [Fact]
    public void Evaluate_AllocatesNothing()
    {
        var g = RedGreenBlue(GradientMode.Blend);
        // This first call stays outside the measurement, and summing the results keeps the
        // evaluations in use.
        float sum = g.Evaluate(0.1f).R;
        int i = 0;
        Assert.Equal(0, SteadyState.AllocatedBytes(1000, () => sum += g.Evaluate(i++ % 1000 / 1000f).G));
        Assert.True(sum > 0f);
    }
}
