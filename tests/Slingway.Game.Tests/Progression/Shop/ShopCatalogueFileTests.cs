/*
 * Checks how the car catalogue is read when its file is damaged, missing or extreme, and that the
 * shipped one is complete. Most tests write JSON into the test's content folder and then read the
 * shop through Cars, looking at both the resulting catalogue and the log. The rule behind them is
 * that bad data is reported and replaced by usable values, so that an owned and equipped car
 * remains. The shipped file is instead passed straight to ShopItemsReader, with a list that
 * collects its problems.
 */
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.Tests.Progression.Shop;

/// <summary>Damaged or hostile catalogue files: one line naming the file, and a catalogue the game can still fly a car from.</summary>
public class ShopCatalogueFileTests : ShopTestBase
{
    /// <summary>
    /// Pairs a catalogue with a fragment the log line must contain. Some rows keep a sound car A
    /// next to the damage, while others, such as the empty tier list and the cut-off JSON, leave no
    /// usable car at all. The "7" row matters because .NET's enum parsing accepts numbers in text,
    /// so a plain parse would let it through.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true, "price": -5 } ], "buyRandomPrice": -100 } ] }""", "price -5 is negative" },
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true, "currencyType": "DIAMONDS" } ] } ] }""", "unknown currency \"DIAMONDS\"" },
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true, "currencyType": "7" } ] } ] }""", "unknown currency \"7\"" },
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true } ], "buyRandomPrice": 1e300, "buyRandomPriceStep": 99999999999 } ] }""", "is past 1000000000" },
        { """{ "tiers": [ null, { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true } ] } ] }""", "tier 0 is null" },
        { """{ "tiers": [ { "buyRandomPrice": 5 }, { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true } ] } ] }""", "tier 0 has no \"items\"" },
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true }, { "name": "A" }, { "price": 3 } ] } ] }""", "'A' is listed twice" },
        { """{ "tiers": [ { "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true, "bonus": { "cashPercentageBonus": 2147483647, "enginePercentageBonus": -40 } } ] } ] }""", "cashPercentageBonus 2147483647 is outside 0..100" },
        { """{ "tiers": [ { "items": [ { "name": "A", "defaultBought": true } ] } ] }""", "no \"gamePlayPrefabPath\"" },
        { """{ "tiers": [] }""", "holds no tier" },
        { """{ "shop": 1 }""", "no \"tiers\" list" },
        { """{ "tiers": [ { "items": [ """, "not readable JSON" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileFile_OneLineNamingTheFile_AndACarToFly(string json, string problem)
    {
        // Has to come before the first use of Cars, so that the damaged file is the one read.
        WriteCatalogue(json);
        var shop = Cars;

        // Exactly one line may name the file, even for rows with several faults: the duplicate row
        // also holds an item without a name.
        var line = Assert.Single(Logged, l => l.Contains(ShopItems.ResourcePathOf(ShopItemsType.Cars)));
        Assert.Contains("ShopItems_Cars.json", line);
        Assert.Contains(problem, line);
        var equipped = shop.Equipped;
        Assert.NotNull(equipped);
        Assert.True(equipped.IsBought);
        // From here on the checks apply to every row, whichever value it damaged, so a repair in
        // one place can't leave another field out of range.
        Assert.All(shop.AllItems, i => Assert.InRange(i.Price, 0, ShopItemsReader.MaxPrice));
        Assert.All(shop.Tiers, t => Assert.InRange(t.BuyRandomPrice, 0, int.MaxValue));
        Assert.All(shop.AllItems, i => Assert.All(CarBonus.Names.Select((_, k) => i.BonusValues[k]), b => Assert.InRange(b, CarBonus.Min, CarBonus.Max)));
        // An unknown currency is replaced by coins instead of the item being dropped.
        Assert.Equal(CurrencyType.PLAYER_COINS, shop.AllItems.First().CurrencyType);
    }

    /// <summary>
    /// No catalogue is written, so the reader has to supply its fallback car and say that the file
    /// is missing.
    /// </summary>
    [Fact]
    public void MissingFile_FliesTheDefaultCar()
    {
        var shop = Cars;
        Assert.Contains(Logged, l => l.Contains("ShopItems_Cars") && l.Contains("missing"));
        Assert.Equal(ShopItemsReader.FallbackGameplayPrefab, shop.Equipped!.GamePlayPrefabPath);
    }

    /// <summary>
    /// Base and step are both 1000000000. One step gives 2000000000, which still fits an int, but
    /// two give 3000000000, which would wrap to a negative price; two cars start owned here. The
    /// result must stop at 2147483647.
    /// </summary>
    [Fact]
    public void RandomPriceOverflow_ReadsAsTheLargestInteger()
    {
        WriteCatalogue("""{ "tiers": [ { "buyRandomPrice": 1000000000, "buyRandomPriceStep": 1000000000, "items": [ { "name": "A", "gamePlayPrefabPath": "P/A", "defaultBought": true }, { "name": "B", "defaultBought": true, "gamePlayPrefabPath": "P/B" }, { "name": "C", "gamePlayPrefabPath": "P/C" } ] } ] }""");
        Assert.Equal(int.MaxValue, Cars.Tiers[0].BuyRandomPrice);
    }

    [Fact]
    public void NoDefaultCar_TheFirstIsGivenAndEquipped_LoggedOnce()
    {
        // The replacement matches the exact spacing used in ThreeTiers. If that text changes,
        // nothing is removed and the log check below fails.
        WriteCatalogue(ThreeTiers.Replace("\"defaultBought\": true,", ""));
        Assert.Equal(["A"], Owned());
        Assert.Same(Car("A"), Cars.Equipped);
        // The gift is saved like a purchase, under the item's name followed by "bought", so it is
        // still owned on the next launch.
        Assert.Equal(1, Store.GetInt("Abought"));
        Assert.Single(Logged, l => l.Contains("no car is owned"));
    }

    [Fact]
    public void ShippedCatalogue_HasThreeTiersOfThreeCars_EachWithAModelOfItsOwn()
    {
        // Read from the content folder beside the test binaries, not from the temporary one the
        // other tests write to.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", ShopItems.ResourcePathOf(ShopItemsType.Cars) + ".json");
        var problems = new List<string>();
        var tiers = ShopItemsReader.Read(File.ReadAllText(shipped), problems);
        Assert.Empty(problems);
        // Three is the minimum for tiers and for cars per tier, so adding more doesn't break the
        // test.
        Assert.True(tiers.Count >= 3);
        Assert.All(tiers, t => Assert.True(t.Items.Count >= 3));
        var items = tiers.SelectMany(t => t.Items).ToList();
        // Exactly one starter car: with none the reader's emergency gift would step in, and a
        // second would be given away.
        Assert.Single(items, i => i.DefaultBought);
        Assert.Equal(items.Count, items.Select(i => i.GamePlayPrefabPath).Distinct().Count());
        // Compares the files' text rather than their paths, so a model copied unchanged under
        // another name is caught. A missing shop prefab fails here as well, because reading it
        // throws.
        var models = items.Select(i => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", i.ShopPrefab + ".json"))).ToList();
        Assert.Equal(items.Count, models.Distinct().Count());
        Assert.All(items, i => Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", i.GamePlayPrefabPath + ".json")), i.GamePlayPrefabPath));
    }
}
