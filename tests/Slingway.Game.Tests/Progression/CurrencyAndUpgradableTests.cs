/*
 * Tests wallets, upgrade costs and levels, and the registry of on-screen currency views. The first
 * class works on the worlds and linear cost curves set up by ProgressionTestBase, and the expected
 * numbers follow from those: the slingshot costs 50 + 100 per level, the ball 30 + 50 and the
 * bonus is worth 8 + 2. Levels are stored under the world's data name followed by the upgradable's
 * asset name, so tests can seed or inspect the store directly. The second class registers and
 * removes views in different orders and checks which one is returned.
 */
using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.Tests.Progression;

public class CurrencyAndUpgradableTests : ProgressionTestBase
{
    /// <summary>
    /// Stands in for the car collection, so a test picks the bonus totals itself without owning any
    /// cars.
    /// </summary>
    private sealed class FixedBonuses(CarBonusTotals totals) : ICarBonusSource
    {
        public CarBonusTotals GetTotalBonus() => totals;
    }

    [Fact]
    public void FirstLaunch_EverythingStartsAtZero()
    {
        Assert.Equal(0, Wallet.Amount);
        Assert.Equal(0, Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount);
        Assert.All(new[] { Sling, Ball, Bonus }, u => Assert.Equal(0, u.Level));
        Assert.Equal(0f, Sling.LevelForWorld(Worlds.Worlds[1]));
    }

    /// <summary>
    /// Assigning an equal amount still raises the event, here as (5, 5), so listeners can't take a
    /// notification as proof of a change. The storage key is the enum member's name followed by
    /// "Currency"; renaming the member would orphan saved coins.
    /// </summary>
    [Fact]
    public void Amount_IsStoredUnderTypeNameAndAlwaysNotifies()
    {
        var seen = new List<(CurrencyType, int, int)>();
        Currency.OnCurrencyChanged += (t, a, b) => seen.Add((t, a, b));
        Wallet.Amount = 5;
        Wallet.Amount = 5;
        Assert.Equal(5, Store.GetInt("PLAYER_COINSCurrency"));
        Assert.Equal(new[] { (CurrencyType.PLAYER_COINS, 0, 5), (CurrencyType.PLAYER_COINS, 5, 5) }, seen);
    }

    /// <summary>
    /// At level 0 the slingshot costs 50. The stored level is checked along with the property, so a
    /// refused upgrade must leave the store untouched too.
    /// </summary>
    [Theory]
    [InlineData(50, true, 0, 1)]   // exactly the cost
    [InlineData(49, false, 49, 0)] // one coin short: nothing changes
    public void Upgrade_PaysTheCost(int coins, bool expected, int coinsAfter, int levelAfter)
    {
        Wallet.Amount = coins;
        Assert.Equal(expected, Sling.Upgrade(false));
        Assert.Equal(coinsAfter, Wallet.Amount);
        Assert.Equal(levelAfter, Sling.Level);
        Assert.Equal(levelAfter, Store.GetInt("meadow_SlingShotUpgradable"));
    }

    /// <summary>
    /// The wallet is empty, so only a forced upgrade can succeed. Writing the unchanged amount back
    /// raises one 0 to 0 event, and that is what the handler counts.
    /// </summary>
    [Fact]
    public void ForcedUpgrade_IsFreeButStillAssignsTheWallet()
    {
        int events = 0;
        Currency.OnCurrencyChanged += (_, a, b) => { if (a == 0 && b == 0) events++; };
        Assert.True(Ball.Upgrade(true));
        Assert.Equal(1, Ball.Level);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// With 5 stored and a cap of 3, Level reads 3 while LevelForWorld still gives 5. CanUpgrade
    /// stays true at the cap when the coins suffice, so a caller that cares about the cap has to
    /// ask ReachedMax as well. The cost is 50 + 3 × 100 = 350; level 5 would give 550.
    /// </summary>
    [Fact]
    public void Cap_LimitsLevelButNotTheStoredValue()
    {
        Store.SetInt("meadow_SlingShotUpgradable", 5);
        Sling.MaxLevel = 3;
        Wallet.Amount = 100000;
        Assert.Equal(3, Sling.Level);
        Assert.True(Sling.ReachedMax);
        Assert.True(Sling.CanUpgrade);
        Assert.Equal(5f, Sling.LevelForWorld(Worlds.CurrentWorld));
        Assert.Equal(350, Sling.UpgradeCost); // curve at level 3, not 5
    }

    [Fact]
    public void IncomeMultiplier_MultipliesTheRoundedBaseCost()
    {
        // Level 1 of the ball curve costs 80; the desert world multiplies by 4.
        Store.SetInt("desert_BallUpgradable", 1);
        Worlds.SetWorld(1);
        Assert.Equal(320, Ball.UpgradeCost);
        Assert.Equal(320, Ball.UpgradeCostForWorld(Worlds.Worlds[1]));
        // The meadow has no stored ball level, so its price is the curve's start, 30, times a
        // multiplier of 1, even while the desert is the current world.
        Assert.Equal(30, Ball.UpgradeCostForWorld(Worlds.Worlds[0]));

        // The base is rounded (halves to even) before the multiplication: 2.5 → 2, × 4 = 8 rather than 10.
        Ball.UpgradeCostCurve = Slingway.Engine.Animation.AnimationCurve.Linear(0, 2.5f, 10, 2.5f);
        Assert.Equal(8, Ball.UpgradeCost);
    }

    /// <summary>
    /// Value includes the car bonus, 8 × 1.25 = 10, whereas ValueForWorld leaves it out and stays
    /// at 8.
    /// </summary>
    [Fact]
    public void CarBonuses_RaiseTheValueByTheirSummedPercentage()
    {
        Registry.Set<ICarBonusSource>(new FixedBonuses(new CarBonusTotals(0, 0, 25)));
        Assert.Equal(10f, Bonus.Value, 4); // 8 + 25 %
        Assert.Equal(25f, Bonus.TotalBonus);
        Assert.Equal(8f, Bonus.ValueForWorld(Worlds.CurrentWorld), 4);
    }

    /// <summary>
    /// Going back to a world must bring its own count back: two upgrades in the meadow and one in
    /// the desert, neither added to the other.
    /// </summary>
    [Fact]
    public void EachWorld_KeepsItsOwnLevels()
    {
        Assert.True(Sling.Upgrade(true));
        Assert.True(Sling.Upgrade(true));
        Worlds.SetWorld(1);
        Assert.Equal(0, Sling.Level);
        Assert.True(Sling.Upgrade(true));
        Worlds.SetWorld(0);
        Assert.Equal(2, Sling.Level);
        Worlds.SetWorld(1);
        Assert.Equal(1, Sling.Level);
    }
}

public class CurrencyViewRegistryTests : ProgressionTestBase
{
    /// <summary>
    /// Carries nothing but its type; two views of one type are told apart by reference, which is
    /// why the tests use Assert.Same.
    /// </summary>
    private sealed class View(CurrencyType type) : ICurrencyView
    {
        public CurrencyType Type => type;
    }

    /// <summary>
    /// The view registered last is the one returned. Removing one beneath it changes nothing on
    /// top, and removing the last leaves null.
    /// </summary>
    [Fact]
    public void UnregisteringAViewThatWasReplaced_KeepsTheViewThatReplacedIt()
    {
        // A scene's wallet awakes before the old scene's one is gone: the old one leaving must not blank the new one.
        var oldView = new View(CurrencyType.PLAYER_COINS);
        var newView = new View(CurrencyType.PLAYER_COINS);
        Currency.RegisterCurrencyView(oldView);
        Currency.RegisterCurrencyView(newView);
        Currency.UnRegisterCurrencyView(oldView);
        Assert.Same(newView, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));

        Currency.UnRegisterCurrencyView(newView);
        Assert.Null(Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        // Another currency's entry is never touched.
        var gems = new View(CurrencyType.GEMS);
        Currency.RegisterCurrencyView(gems);
        Currency.UnRegisterCurrencyView(new View(CurrencyType.PLAYER_COINS));
        Assert.Same(gems, Currency.GetCurrencyView(CurrencyType.GEMS));
    }

    [Fact]
    public void TheNewerViewLeaving_GivesTheFlightsBackToTheOneStillOnScreen()
    {
        // The results screen's counter over the HUD's: when it goes, the coins fly to the HUD's again.
        var hud = new View(CurrencyType.PLAYER_COINS);
        var results = new View(CurrencyType.PLAYER_COINS);
        Currency.RegisterCurrencyView(hud);
        Currency.RegisterCurrencyView(results);
        Currency.UnRegisterCurrencyView(results);
        Assert.Same(hud, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        // Registering again moves a view to the top without a second entry.
        Currency.RegisterCurrencyView(results);
        Currency.RegisterCurrencyView(hud);
        Currency.UnRegisterCurrencyView(hud);
        Assert.Same(results, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        Currency.UnRegisterCurrencyView(results);
        // Null here shows that registering hud a second time moved it: a leftover entry from its
        // first registration would surface now.
        Assert.Null(Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
    }
}
