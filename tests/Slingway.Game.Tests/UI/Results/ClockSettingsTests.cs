/*
 * Checks how ClockSettings.From turns multiplier text and two sweep times into usable settings,
 * replacing unusable input with defaults and one log line.
 */
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

public sealed class ClockSettingsTests : RegistryTestBase
{
    /// <summary>
    /// Entries are trimmed and keep their order. Bad ones among good ones drop out silently; the
    /// defaults and the log line come only when none is left.
    /// </summary>
    [Theory]
    [InlineData("2,3,4,5", new[] { 2, 3, 4, 5 }, false)]
    [InlineData("2,abc,6", new[] { 2, 6 }, false)]
    [InlineData(" 7 , 1", new[] { 7, 1 }, false)]
    [InlineData("abc", new[] { 2, 3, 4, 5 }, true)]
    [InlineData("0,-2", new[] { 2, 3, 4, 5 }, true)]
    [InlineData("", new[] { 2, 3, 4, 5 }, true)]
    public void Multipliers(string text, int[] expected, bool logged)
    {
        var s = ClockSettings.From(text, 0.2f, 0.4f, true);
        Assert.Equal(expected, s.Multipliers);
        Assert.Equal(logged ? 1 : 0, Logged.Count);
    }

    /// <summary>
    /// Equal times are accepted. A bottom above the upper replaces both: 0.5 and 0.3 become 0.2 and
    /// 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 0.1f, 0.9f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.3f)]
    [InlineData(0f, 0.4f, 0.2f, 0.4f)]      // a zero sweep restarted itself for ever
    [InlineData(-1f, 0.4f, 0.2f, 0.4f)]
    [InlineData(0.2f, 0f, 0.2f, 0.4f)]
    [InlineData(0.5f, 0.3f, 0.2f, 0.4f)]    // lower above upper
    [InlineData(float.NaN, 0.4f, 0.2f, 0.4f)]
    [InlineData(0.2f, float.PositiveInfinity, 0.2f, 0.4f)]
    public void SweepTimes(float bottom, float upper, float expectedBottom, float expectedUpper)
    {
        var s = ClockSettings.From("2", bottom, upper, true);
        Assert.Equal((expectedBottom, expectedUpper), (s.BottomTime, s.UpperTime));
        Assert.Equal(expectedBottom == bottom && expectedUpper == upper ? 0 : 1, Logged.Count);
    }
}
