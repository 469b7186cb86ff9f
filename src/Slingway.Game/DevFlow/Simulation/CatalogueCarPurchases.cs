using Slingway.Game.Progression.Shop;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// The car shop as the simulated player uses it: a random car of the cheapest tier that still has cars to give, when
/// the wallet covers that tier's price, equipped at once (it flies from the next level on).
/// </summary>
public sealed class CatalogueCarPurchases : ICarPurchases
{
    private static ShopItems Shop => ShopItems.GetShop(ShopItemsType.Cars);

    public int BuyRandomCar(Random random)
    {
        var shop = Shop;
        TierCollection? cheapest = null;
        foreach (var tier in shop.Tiers)
            if (!tier.AllBought && (cheapest is null || tier.BuyRandomPrice < cheapest.BuyRandomPrice)) cheapest = tier;
        if (cheapest is null) return 0;
        var result = shop.BuyRandom(cheapest, random.Next);
        if (result.Outcome != RandomBuyOutcome.Bought || result.Car is null) return 0;
        shop.EquipOnly(result.Car);
        return result.Price;
    }

    public int CarsOwned => Shop.Unlocked.Count;
}
