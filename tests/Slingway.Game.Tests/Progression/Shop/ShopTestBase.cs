using Slingway.Game.Progression.Shop;

namespace Slingway.Game.Tests.Progression.Shop;

/// <summary>The progression fixture plus a car catalogue written per test (three tiers of three by default).</summary>
public abstract class ShopTestBase : ProgressionTestBase
{
    /// <summary>Tier 0: A (owned, equipped), B, C at 1000 + 500 per owned car; tier 1: D, E, F at 3000 + 1000; tier 2: G, H, I at 9000 + 0.</summary>
    protected const string ThreeTiers = """
        { "tiers": [
          { "buyRandomPrice": 1000, "buyRandomPriceStep": 500, "items": [
            { "name": "A", "gamePlayPrefabPath": "Prefabs/Cars/A", "defaultBought": true, "defaultEquipped": true, "price": 10 },
            { "name": "B", "gamePlayPrefabPath": "Prefabs/Cars/B", "price": 5000, "bonus": { "cashPercentageBonus": 10 } },
            { "name": "C", "gamePlayPrefabPath": "Prefabs/Cars/C", "price": 5000, "bonus": { "cashPercentageBonus": 5, "enginePercentageBonus": 7 } } ] },
          { "buyRandomPrice": 3000, "buyRandomPriceStep": 1000, "items": [
            { "name": "D", "gamePlayPrefabPath": "Prefabs/Cars/D", "price": 100, "bonus": { "slingshotPercentageBonus": 20 } },
            { "name": "E", "gamePlayPrefabPath": "Prefabs/Cars/E", "price": 100 },
            { "name": "F", "gamePlayPrefabPath": "Prefabs/Cars/F", "price": 100 } ] },
          { "buyRandomPrice": 9000, "items": [
            { "name": "G", "gamePlayPrefabPath": "Prefabs/Cars/G" },
            { "name": "H", "gamePlayPrefabPath": "Prefabs/Cars/H" },
            { "name": "I", "gamePlayPrefabPath": "Prefabs/Cars/I" } ] }
        ] }
        """;

    protected void WriteCatalogue(string json)
    {
        var file = Path.Combine(ContentRoot, ShopItems.ResourcePathOf(ShopItemsType.Cars) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    protected static ShopItems Cars => ShopItems.GetShop(ShopItemsType.Cars);

    protected static ShopItemBase Car(string name) => Cars.AllItems.Single(i => i.AssetName == name);

    protected static string[] Owned() => Cars.Unlocked.Select(i => i.AssetName).ToArray();

    /// <summary>A draw that always answers <paramref name="index"/>, checking it is asked for the range it expects.</summary>
    protected static Func<int, int> Always(int index) => n =>
    {
        Assert.InRange(index, 0, n - 1);
        return index;
    };
}
