namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// The simulated player's car purchases: after the upgrades of a results screen it buys a random car whenever the
/// wallet covers one: <see cref="CatalogueCarPurchases"/> over the game's car shop, or <see cref="NoCars"/> to see the
/// economy of upgrades alone.
/// </summary>
public interface ICarPurchases
{
    /// <summary>Buys one random car the wallet can pay for; the price paid, or 0 when none could be bought.</summary>
    int BuyRandomCar(Random random);

    /// <summary>Cars owned now, the starting car included.</summary>
    int CarsOwned { get; }
}

/// <summary>No cars bought.</summary>
public sealed class NoCars : ICarPurchases
{
    public static readonly NoCars Instance = new();
    public int BuyRandomCar(Random random) => 0;
    public int CarsOwned => 0;
}
