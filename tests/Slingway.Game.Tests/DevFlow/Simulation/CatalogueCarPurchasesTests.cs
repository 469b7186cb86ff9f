/*
 * Runs the simulated player's car purchases against the real shop and wallet of an opened game.
 * The wallet is first set one coin short, then filled so that the cheapest tier can be bought out,
 * and one more purchase must then move on to another tier.
 */
using Slingway.Engine;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>The simulated player's visits to the real car shop.</summary>
public sealed class CatalogueCarPurchasesTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheCheapestTierWithCarsLeftIsBoughtFrom_AndTheNewCarFlies()
    {
        using var game = LevelSession.OpenGame();
        var shop = ShopItems.GetShop(ShopItemsType.Cars);
        var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
        var purchases = new CatalogueCarPurchases();
        var random = new Random(1);
        int owned = purchases.CarsOwned;
        var cheapest = shop.Tiers.OrderBy(t => t.BuyRandomPrice).First();

        // One coin too few: the purchase must return 0 and leave the wallet alone.
        wallet.Amount = cheapest.BuyRandomPrice - 1;
        Assert.Equal(0, purchases.BuyRandomCar(random));
        Assert.Equal(cheapest.BuyRandomPrice - 1, wallet.Amount);

        wallet.Amount = 1_000_000;
        var prices = new List<int>();
        while (!cheapest.AllBought)
        {
            // Read before buying, so the price charged is compared with the one on offer at that
            // moment, even if it moves with each car.
            int price = cheapest.BuyRandomPrice;
            Assert.Equal(price, purchases.BuyRandomCar(random));
            prices.Add(price);
            Assert.Contains(shop.Equipped!, cheapest.Items);
        }
        Assert.Equal(owned + prices.Count, purchases.CarsOwned);
        Assert.Equal(1_000_000 - prices.Sum(), wallet.Amount);
        // With that tier sold out, the next purchase comes from a dearer one.
        int next = purchases.BuyRandomCar(random);
        Assert.True(next > cheapest.BasePrice);
        Assert.DoesNotContain(shop.Equipped!, cheapest.Items);
    }
}
