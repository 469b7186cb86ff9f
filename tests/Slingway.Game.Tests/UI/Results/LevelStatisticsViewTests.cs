/*
 * Samples the results screen's count-up of bonus and coins at set times, and checks that its
 * frames allocate nothing.
 */
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

public sealed class LevelStatisticsViewTests : ResultsTestBase
{
    [Fact]
    public void CountsUpBonusAndCoins_OverTwoSeconds()
    {
        ShowResults();
        var view = Screen.Statistics;
        // 0.5 s of the 2 s passed when the results came up; the bonus is distance 200 + upgrade bonus 8.
        Assert.Equal(208, view.BonusGained);
        // A quarter of the time gives about 208 / 4 = 52; half a second later it is about 104.
        Assert.InRange(view.ShownBonus, 40, 65);
        Host.RunSeconds(0.5);
        Assert.InRange(view.ShownBonus, 95, 113);
        Host.RunSeconds(1.1);
        Assert.False(view.IsAnimating);
        Assert.Equal("Bonus 208 " + ResultsText.Coin, view.bonus!.Value);
        Assert.Equal("Coins 0 " + ResultsText.Coin, view.coins!.Value);
    }

    [Fact]
    public void CountUp_AllocatesNothingPerFrame()
    {
        // Thirty seconds keep the count running through all 70 frames, so the measurement covers
        // an active animation.
        ShowResults(beforeShow: s => s.Statistics.animationDuration = 30f);
        Host.RunFrames(10);
        Assert.Equal(0, SteadyState.AllocatedBytes(60, () => Host.Step()));
        Assert.True(Screen.Statistics.IsAnimating);
    }
}
