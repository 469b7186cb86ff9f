/*
 * Checks how the outcome of a run becomes distance, coins and a reward. Tests set up the wallet,
 * upgrades and level coins, pass a RunOutcome to FinalizeStatistics and read the static results of
 * LevelStatistics. ConsumeReward comes last in that order, as it pays the wallet and clears the
 * figures.
 */
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Progression;

namespace Slingway.Game.Tests.Gameplay;

public class LevelStatisticsTests : ProgressionTestBase
{
    private static Currency LevelCoins => Currency.GetCurrency(CurrencyType.LEVEL_COINS);

    [Fact]
    public void StripMultiplier_CountsLevelCoinsInTenths()
    {
        LevelCoins.Amount = 7;
        // The multiplier is held in tenths: 1.7 becomes 17, and 7 coins × 17 gives 119.
        LevelStatistics.SetCoinsMultiplier(1.7f);
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(false, 10f, false, 30));
        Assert.Equal(17, LevelStatistics.CoinsMultiplier);
        Assert.Equal(119, LevelStatistics.LevelCoins);
    }

    [Theory]
    [InlineData(false, 51f, false, 30, 25)]   // lost: half the distance from the slingshot, whole-number division
    [InlineData(true, 51f, false, 120, 120)]  // won: the distance to the next chunk
    [InlineData(true, 51f, true, -1, -1)]     // won on the last chunk
    public void DistanceReached(bool won, float fromSlingshot, bool last, int toNext, int expected)
    {
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(won, fromSlingshot, last, toNext));
        Assert.Equal(expected, LevelStatistics.DistanceReached);
        Assert.Equal(last, LevelStatistics.IsLevelEnding);
    }

    [Fact]
    public void NewPlayer_EarnsExactlyTheFirstUpgrade_UntilTheyCanAffordIt()
    {
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(false, 400f, false, 30));
        Assert.Equal(50, LevelStatistics.Reward);
        // Reward is worked out when it is read. The same finished run gives another figure once
        // the wallet can pay for an upgrade.
        Wallet.Amount = 60;
        // 400 / 2 = 200 distance + round(8) bonus = 208, level multiplier 1, income 1.
        Assert.Equal(208, LevelStatistics.Reward);
    }

    [Fact]
    public void LastChunkRun_NeverPaysLessThanZero()
    {
        // An upgrade already bought takes the player out of the new-player case, which would
        // otherwise fix the reward at 50.
        Sling.Upgrade(true);
        // With the bonus held at 0, the last chunk's distance of −1 would make the reward
        // negative, so the floor at 0 is what is tested.
        Bonus.LevelValueCurve = Slingway.Engine.Animation.AnimationCurve.Constant(0, 10, 0);
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(true, 0f, true, -1));
        Assert.Equal(0, LevelStatistics.Reward);
    }

    [Fact]
    public void ConsumeReward_PaysMultipliedAndClears_AndCompletesTheLevelAtItsEnd()
    {
        Sling.Upgrade(true);
        LevelCoins.Amount = 3;
        LevelStatistics.LevelStarted(Worlds.CurrentLevel!); // reward multiplier 1.5
        // 1.5 × 7 is 10.5, which rounds half to even, to 10. Rounding it up would end at 52
        // instead of 50.
        LevelStatistics.FinalizeStatistics(2f, new RunOutcome(true, 0f, true, -1));
        // round(round(1.5 × (−1 + 8)) × 2) = round(10 × 2) = 20, + 3 coins × 10 = 50.
        Assert.Equal(50, LevelStatistics.Reward);

        // The argument 3 multiplies the payment: 50 × 3 = 150 reaches the wallet.
        LevelStatistics.ConsumeReward(default, 3f);

        Assert.Equal(150, Wallet.Amount);
        Assert.Equal(0, LevelCoins.Amount);
        Assert.Equal(0, LevelStatistics.DistanceReached);
        Assert.Equal(1f, LevelStatistics.GetCoinsMultipier());
        Assert.True(Worlds.CurrentWorld.IsCompleted);
    }
}
