/*
 * Checks the table of quality levels: choosing one by index, replacing the table and limiting the
 * render scale. Each test makes fresh settings and reads the effective values, which come from the
 * current level. Out-of-range requests are clamped, never thrown.
 */
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(0, 0, 0, QualitySettings.LowRenderScale)]
    [InlineData(1, 1, 4, 1f)]
    [InlineData(5, 1, 4, 1f)]
    [InlineData(-3, 0, 0, QualitySettings.LowRenderScale)]
    public void SetQualityLevel_ClampsIntoTheTable_AndAlwaysNotifies(int asked, int level, int msaa, float scale)
    {
        var q = new QualitySettings();
        var seen = new List<int>();
        q.LevelChanged += seen.Add;
        q.SetQualityLevel(asked);
        Assert.Equal(level, q.Level);
        Assert.Equal(msaa, q.AntiAliasing);
        Assert.Equal(scale, q.RenderScale);
        // One notice carrying the clamped level, not the number asked for. Asking for the level
        // already set must notify as well.
        Assert.Equal([level], seen);
        Assert.Equal(["LOW", "ULTRA"], q.Names);
    }

    [Fact]
    public void DefineLevels_RejectsAnEmptyTable_AndClampsTheCurrentLevel()
    {
        var q = new QualitySettings();
        // An empty table would leave no level to be current, so the two built-in ones stay.
        q.DefineLevels([]);
        Assert.Equal(2, q.LevelCount);
        q.DefineLevels([new QualityLevel("ONLY", 2)]);
        // With one level left, 0 is the only valid index.
        Assert.Equal(0, q.Level);
        Assert.Equal("ONLY", q.Current.Name);
    }

    /// <summary>
    /// NaN and infinity fall back to full scale; a plain clamp would let NaN through, as it fails
    /// each comparison.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.01f, QualityLevel.MinRenderScale)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ARenderScale_IsKeptWithinItsRange(float authored, float effective)
    {
        var q = new QualitySettings();
        q.DefineLevels([new QualityLevel("ONLY", 0, authored)]);
        Assert.Equal(effective, q.RenderScale);
    }
}
