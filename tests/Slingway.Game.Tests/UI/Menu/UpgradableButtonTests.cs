/*
 * Checks the menu's upgrade buttons against the wallet, the upgrade configs, the store and a fake
 * video ad source. A test opens the menu, sets Wallet.Amount, calls Upgrade on the button of a
 * given type, and reads prices, levels and offers back. The wallet decides what a click does:
 * enough coins pay the cost, and otherwise the button holding the video offer plays an ad. The
 * offer moves to the next button after a purchase of either kind.
 */
using Slingway.Engine;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Menu;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>The three upgrade buttons of the menu: coins, the rotating video offer, "max" and the cars' bonus badge.</summary>
public sealed class UpgradableButtonTests : MenuTestBase
{
    private sealed class Videos(bool succeed) : IRewardedVideoAds
    {
        public bool AdsEnabled => true;
        public List<VideoAdEnum> Asked { get; } = new();
        public bool IsVideoReady(VideoAdEnum type) => true;

        /// <summary>
        /// Everything happens inside the call: onDisplayed first, then either onSuccess or
        /// onFailed. That is why the tests can assert straight after Upgrade without stepping a
        /// frame.
        /// </summary>
        public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed)
        {
            Asked.Add(type);
            onDisplayed?.Invoke();
            (succeed ? onSuccess : onFailed)?.Invoke();
        }
    }

    /// <summary>
    /// Single throws unless exactly one button has the type, so a missing or doubled button fails
    /// the test here.
    /// </summary>
    private UpgradableButton Button(UpgradableType type) => Parts.Upgrades.Single(b => b.type == type);

    /// <summary>
    /// One flag per button in menu order, SlingShot, Ball, Bonus, read afresh on each use.
    /// </summary>
    private bool[] Offers => Parts.Upgrades.Select(b => b.video!.ActiveSelf).ToArray();

    [Fact]
    public void BuyingWithCoins_TakesTheCost_RaisesTheLevel_AndJumpsTheButton_TheNextLaunchIsStronger()
    {
        OpenMenu();
        var sling = UpgradablesConfig.Get(UpgradableType.SlingShot)!;
        int cost = sling.UpgradeCost;
        Wallet.Amount = cost + 70;
        float before = sling.Value;
        var button = Button(UpgradableType.SlingShot);
        Assert.Equal(Price(cost), button.price!.Value);
        // Each button buys its own stat (the builder sets the type after the button is made).
        Assert.Equal(Price(UpgradablesConfig.Get(UpgradableType.Ball)!.UpgradeCost), Button(UpgradableType.Ball).price!.Value);
        Assert.Equal(Price(UpgradablesConfig.Get(UpgradableType.Bonus)!.UpgradeCost), Button(UpgradableType.Bonus).price!.Value);

        button.Upgrade();
        Assert.Equal(70, Wallet.Amount);
        Assert.Equal(1, sling.Level);
        Assert.True(sling.Value > before);
        // Levels are stored from zero and shown from one, so stored level 1 reads "LVL 2".
        Assert.Equal("LVL 2", button.level!.Value);
        // The jump shows within the Upgrade call, before any frame is stepped, and has settled
        // back to scale 1 after 1.1 seconds.
        Assert.True(button.Transform.LocalScale.X > 1.1f);
        Host.RunSeconds(1.1);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(1, Store.GetInt("meadow_SlingShotUpgradable"));
    }

    [Fact]
    public void TheVideoOffer_StartsOnTheFirstButton_AndMovesOnAfterEveryPurchase_CoinsOrVideo()
    {
        var videos = new Videos(succeed: true);
        AdsConfig.Instance.Videos = videos;
        OpenMenu();
        Wallet.Amount = 0;
        Assert.Equal([true, false, false], Offers);

        Button(UpgradableType.SlingShot).Upgrade();
        Assert.Equal([VideoAdEnum.UpgradeBoost], videos.Asked);
        Assert.Equal(1, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
        Assert.Equal(0, Wallet.Amount);
        Assert.Equal([false, true, false], Offers);

        // Changing the wallet is enough to update the buttons; no Redraw call is needed here,
        // unlike after a change of the ad source.
        Wallet.Amount = 1000;
        // Affordable: coins, and the price shows even on the button that holds the offer.
        Assert.Equal([false, false, false], Offers);
        // Bonus is bought with coins while Ball holds the offer, and the offer still moves on by
        // one, from the second button to the third.
        Button(UpgradableType.Bonus).Upgrade();
        Wallet.Amount = 0;
        Assert.Equal([false, false, true], Offers);
        // This purchase goes through a video again, and from the last button the offer wraps round
        // to the first. Only the two video purchases appear in Asked.
        Button(UpgradableType.Bonus).Upgrade();
        Assert.Equal([true, false, false], Offers);
        Assert.Equal(2, videos.Asked.Count);
    }

    [Fact]
    public void AFailedVideo_ChangesNothing_AndWithoutAdsOnlyThePriceShows()
    {
        AdsConfig.Instance.Videos = new Videos(succeed: false);
        OpenMenu();
        Wallet.Amount = 0;
        Button(UpgradableType.SlingShot).Upgrade();
        Assert.Equal(0, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
        Assert.Equal([true, false, false], Offers);

        AdsConfig.Instance.Videos = null;
        foreach (var b in Parts.Upgrades) b.Redraw();
        Assert.Equal([false, false, false], Offers);
        Assert.All(Parts.Upgrades, b => Assert.True(b.prize!.ActiveSelf));
        // With no coins and no ad source there is no way to pay, so the click must leave the level
        // at 0.
        Button(UpgradableType.Ball).Upgrade();
        Assert.Equal(0, UpgradablesConfig.Get(UpgradableType.Ball)!.Level);
    }

    [Fact]
    public void AtTheCap_ThePriceReadsMax_AndAClickBuysNothing()
    {
        OpenMenu();
        var ball = UpgradablesConfig.Get(UpgradableType.Ball)!;
        // The cap is set on the loaded config, so the finally block lifts it even when an
        // assertion throws.
        ball.MaxLevel = 2;
        try
        {
            // The menu is already open, so the level is set on the loaded config as well as in the
            // store.
            Store.SetInt("meadow_BallUpgradable", 2);
            ball.SetLevelForWorld(Worlds.CurrentWorld, 2);
            Wallet.Amount = 5000;
            var button = Button(UpgradableType.Ball);
            button.Redraw();
            Assert.Equal(UpgradableButton.MaxText, button.price!.Value);
            button.Upgrade();
            Assert.Equal(5000, Wallet.Amount);
            Assert.Equal(2, ball.Level);
        }
        finally { ball.MaxLevel = int.MaxValue; }
    }

    [Fact]
    public void ThePricesFollowTheFocusedWorld()
    {
        Store.SetInt("Canyonunlocked", 1);
        OpenMenu();
        var button = Button(UpgradableType.SlingShot);
        var sling = UpgradablesConfig.Get(UpgradableType.SlingShot)!;
        var worlds = WorldsConfigs.Instance.Worlds;
        int basePrice = Mathf.RoundToInt(sling.UpgradeCostCurve.Evaluate(0));
        // Guards the test itself: with equal multipliers the price after focusing the second world
        // would match even if it had never been updated.
        Assert.NotEqual(worlds[0].IncomeMultiplier, worlds[1].IncomeMultiplier);
        Assert.Equal(Price(basePrice * worlds[0].IncomeMultiplier), button.price!.Value);
        Parts.Worlds!.Cards[1].Focus();
        Assert.Equal(Price(basePrice * worlds[1].IncomeMultiplier), button.price!.Value);
    }

    /// <summary>
    /// Builds the exact label text: the sprite tag, then the digits in the invariant culture, so
    /// 1500 has no group separator on any machine.
    /// </summary>
    private static string Price(int coins) => "<sprite=0>" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheBonusBadge_ShowsTheOwnedCarsBonus_HidesAtZero_AndFollowsACarBoughtInTheSameScene()
    {
        OpenMenu();
        var shop = ShopItems.GetShop(ShopItemsType.Cars);
        // Compares each badge with the totals at the time of the call, so it works before and
        // after the purchase. The Ball button carries the engine bonus and the Bonus button the
        // cash bonus.
        void Check()
        {
            var totals = ICarBonusSource.Current;
            foreach (var (type, value) in new[] { (UpgradableType.SlingShot, totals.SlingshotPercentageBonus),
                         (UpgradableType.Ball, totals.EnginePercentageBonus), (UpgradableType.Bonus, totals.CashPercentageBonus) })
            {
                Assert.Equal(value > 0, Button(type).bonusLabel!.ActiveSelf);
                if (value > 0) Assert.Equal($"+{value}%", Button(type).bonusText!.Value);
            }
        }
        Check();

        var before = ICarBonusSource.Current;
        // The car must add a slingshot bonus, or the last assertion on the SlingShot badge would
        // not follow from buying it.
        var car = shop.AllItems.First(c => !c.IsBought && c.BonusValues.SlingshotPercentageBonus > 0);
        Wallet.Amount = car.Price + 10;
        Assert.True(shop.Buy(car));
        // Makes sure the totals moved, so that the second Check is not a repeat of the first.
        Assert.NotEqual(before, ICarBonusSource.Current);
        Check();
        Assert.True(Button(UpgradableType.SlingShot).bonusLabel!.ActiveSelf);
    }
}
