using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 4)]
    [InlineData(5, 1, 4)]
    [InlineData(-3, 0, 0)]
    public void SetQualityLevel_ClampsIntoTheTable_AndAlwaysNotifies(int asked, int level, int msaa)
    {
        var q = new QualitySettings();
        var seen = new List<int>();
        q.LevelChanged += seen.Add;
        q.SetQualityLevel(asked);
        Assert.Equal(level, q.Level);
        Assert.Equal(msaa, q.AntiAliasing);
        Assert.Equal([level], seen);
        Assert.Equal(["LOW", "ULTRA"], q.Names);
    }

    [Fact]
    public void DefineLevels_RejectsAnEmptyTable_AndClampsTheCurrentLevel()
    {
        var q = new QualitySettings();
        q.DefineLevels([]);
        Assert.Equal(2, q.LevelCount);
        q.DefineLevels([new QualityLevel("ONLY", 2)]);
        Assert.Equal(0, q.Level);
        Assert.Equal("ONLY", q.Current.Name);
    }
}
