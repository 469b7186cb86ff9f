/*
 * Exercises the car shop end to end: a catalogue on disk, ownership and equip flags in the
 * preference store, the wallet and the bonuses owned cars give. xUnit builds a new instance for
 * each test, so the constructor writes the three-tier catalogue afresh; a test that needs other
 * content rewrites it before it first touches Cars. Tests prepare ownership by writing keys such
 * as "Bbought" straight to Store, then check returned results, stored keys, wallet balance and the
 * order of raised events.
 */
using Slingway.Engine;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Sdk;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Progression.Shop;

public class ShopItemsTests : ShopTestBase
{
    public ShopItemsTests() => WriteCatalogue(ThreeTiers);

    [Fact]
    public void FreshInstall_OwnsTheDefaultCarAndFliesIt()
    {
        ShopItems.Install();
        Assert.Equal(["A"], Owned());
        Assert.Same(Car("A"), Cars.Equipped);
        Assert.Equal("Prefabs/Cars/A", Registry.Get<IEquippedCarSource>()!.GameplayTemplate);
        Assert.Equal(default, ShopItems.GetTotalBonus());
        Assert.DoesNotContain(Logged, l => l.Contains("ShopItems_Cars"));
    }

    /// <summary>
    /// A stays owned through defaultBought and D through its stored key, yet neither is marked
    /// equipped. Reading Cars.Equipped is what settles it: the first owned car in catalogue order
    /// is chosen and the choice is written to the store.
    /// </summary>
    [Fact]
    public void DefaultCarNotMarkedEquipped_FirstOwnedBecomesEquippedOnFirstRequest()
    {
        WriteCatalogue(ThreeTiers.Replace("\"defaultEquipped\": true", "\"defaultEquipped\": false"));
        Store.SetInt("Dbought", 1);
        Assert.All(Cars.AllItems, i => Assert.False(i.IsEquipped));
        Assert.Same(Car("A"), Cars.Equipped);
        Assert.Equal(1, Store.GetInt("Aequipped"));
        // The default of -1 tells a written 0 from a missing key, so D must have been stored
        // explicitly as not equipped.
        Assert.Equal(0, Store.GetInt("Dequipped", -1));
    }

    /// <summary>
    /// The price is the tier's base plus its step times the cars owned in that tier. Tier 0 gives
    /// 1000 + 500 × 1 = 1500; tier 1 goes from 3000 to 4000 to 5000 as two of its cars are bought,
    /// while tier 0 stays at 1500.
    /// </summary>
    [Fact]
    public void RandomPrice_GrowsByTheStepPerCarOwnedInItsTierOnly()
    {
        var tier0 = Cars.Tiers[0];
        var tier1 = Cars.Tiers[1];
        Assert.Equal(1500, tier0.BuyRandomPrice);   // A is owned from the start
        Assert.Equal(3000, tier1.BuyRandomPrice);
        Wallet.Amount = 100_000;
        Cars.BuyRandom(tier1, Always(0));
        Assert.Equal(1500, tier0.BuyRandomPrice);
        Assert.Equal(4000, tier1.BuyRandomPrice);
        Cars.BuyRandom(tier1, Always(0));
        Assert.Equal(5000, tier1.BuyRandomPrice);
    }

    [Fact]
    public void RandomBuy_ChargesTheTierPriceOnceAndOwnsTheCar_InOneSave()
    {
        // The car's own price (5000) is more than the wallet holds after the tier price: it must not be charged too.
        var counting = new CountingPreferenceStore(Store);
        // The counting store wraps Store, so saves can be counted while the assertions still read
        // the keys from Store itself.
        UserDataManagerFor(counting);
        Wallet.Amount = 1500;
        int savesBefore = counting.Saves;
        var events = new List<string>();
        Currency.OnCurrencyChanged += (_, from, to) => events.Add($"coins {from}->{to}");
        // The handler notes how many saves have happened by the time it runs. "saved=1" therefore
        // proves that the purchase is already saved when listeners hear of it.
        Car("B").OnBought += c => events.Add("bought " + c.AssetName + " saved=" + (counting.Saves - savesBefore));
        Cars.Changed += () => events.Add("changed");

        var result = Cars.BuyRandom(Cars.Tiers[0], Always(0));

        Assert.Equal(new RandomBuyResult(RandomBuyOutcome.Bought, Car("B"), 1500), result);
        Assert.Equal(0, Wallet.Amount);
        Assert.Equal(["A", "B"], Owned());
        Assert.Equal(1, counting.Saves - savesBefore);
        Assert.Equal(1, Store.GetInt("Bbought"));
        Assert.Equal(["coins 1500->0", "bought B saved=1", "changed"], events);
        Assert.Same(Car("A"), Cars.Equipped);   // buying does not equip
    }

    /// <summary>
    /// 1499 is one coin short of tier 0's price of 1500. In the other case the whole tier is owned
    /// and the money is ample, so the refusal can only come from the lack of candidates.
    /// </summary>
    [Theory]
    [InlineData(1499, RandomBuyOutcome.NotEnough)]
    [InlineData(1_000_000, RandomBuyOutcome.NothingLeft)]
    public void RandomBuy_ThatCannotHappen_ChangesNothing(int coins, RandomBuyOutcome expected)
    {
        var tier = Cars.Tiers[0];
        if (expected == RandomBuyOutcome.NothingLeft)
            foreach (var item in tier.Items) Store.SetInt(item.AssetName + "bought", 1);
        Wallet.Amount = coins;
        int changes = 0;
        Cars.Changed += () => changes++;
        Currency.OnCurrencyChanged += (_, _, _) => changes++;

        // The throwing draw proves that both refusals are decided before any random number is
        // asked for.
        var result = Cars.BuyRandom(tier, _ => throw new InvalidOperationException("nothing may be drawn"));

        Assert.Equal(expected, result.Outcome);
        Assert.Null(result.Car);
        Assert.Equal(coins, Wallet.Amount);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The draw leaves out the last candidate as long as there is more than one. With B and C left
    /// only B can come, so 50 draws yield a single name; C becomes reachable once it is the only
    /// one left.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A" }, new[] { "B", "C" }, "B")]          // two left: always the first
    [InlineData(new[] { "A", "C" }, new[] { "B" }, "B")]          // one left: that one
    public void RandomBuy_NeverGivesTheLastCandidateWhileAnotherIsLeft(string[] owned, string[] candidates, string expected)
    {
        foreach (var name in owned) Store.SetInt(name + "bought", 1);
        Assert.Equal(candidates, Cars.Tiers[0].Candidates().Select(c => c.AssetName));
        var random = new Random(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++) seen.Add(Cars.Tiers[0].PickRandomCandidate(random.Next)!.AssetName);
        Assert.Equal([expected], seen);
    }

    /// <summary>
    /// Tier 1 offers D, E and F, so the draw covers the first two and F never comes. The fixed seed
    /// makes the 200 draws repeatable.
    /// </summary>
    [Fact]
    public void RandomBuy_AmongThreeCandidates_DrawsOverAllButTheLast()
    {
        var tier = Cars.Tiers[1];
        var random = new Random(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++) seen.Add(tier.PickRandomCandidate(random.Next)!.AssetName);
        Assert.Equal(new HashSet<string> { "D", "E" }, seen);
    }

    /// <summary>
    /// D costs 100, which empties the wallet. A second purchase of the now owned D is refused
    /// without a charge even though the money is there again.
    /// </summary>
    [Fact]
    public void DirectBuy_PaysTheOwnPriceOnce()
    {
        Wallet.Amount = 100;
        Assert.True(Cars.Buy(Car("D")));
        Assert.Equal(0, Wallet.Amount);
        Wallet.Amount = 100;
        Assert.False(Cars.Buy(Car("D")));
        Assert.Equal(100, Wallet.Amount);
        Assert.False(Cars.Buy(Car("B")));   // 5000 is not covered
        Assert.False(Car("B").IsBought);
    }

    [Fact]
    public void EquipOnly_EquipsOneOwnedCar_IgnoresOthers_AndSavesOnce()
    {
        var counting = new CountingPreferenceStore(Store);
        UserDataManagerFor(counting);
        Store.SetInt("Dbought", 1);
        var equippedEvents = new List<string>();
        foreach (var item in Cars.AllItems) item.OnEquipped += c => equippedEvents.Add($"{c.AssetName}={c.IsEquipped}");
        int changes = 0;
        Cars.Changed += () => changes++;

        Cars.EquipOnly(Car("E"));   // not owned
        Assert.Empty(equippedEvents);
        // The baseline is taken after the ignored request for E, so the single save counted below
        // belongs to equipping D alone.
        int saves = counting.Saves;
        Cars.EquipOnly(Car("D"));

        Assert.Equal(1, counting.Saves - saves);
        // OnEquipped is raised for both cars involved, with IsEquipped already updated: the old
        // car is released before the new one is reported.
        Assert.Equal(["A=False", "D=True"], equippedEvents);
        Assert.Same(Car("D"), Cars.Equipped);
        Assert.Equal("Prefabs/Cars/D", ((IEquippedCarSource)Cars).GameplayTemplate);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// B gives 10 cash; C gives 5 cash and 7 engine, so the totals are 15 and 7. CarBonusTotals
    /// takes engine second, whereas CarBonus takes it first, so don't copy arguments between the
    /// two. The 15 percent turns the bonus value 8 into 9.2.
    /// </summary>
    [Fact]
    public void OwnedCars_RaiseTheUpgradableValues()
    {
        ShopItems.Install();
        Store.SetInt("Bbought", 1);
        Store.SetInt("Cbought", 1);
        Assert.Equal(new CarBonusTotals(0, 7, 15), ShopItems.GetTotalBonus());
        Assert.Equal(8f * 1.15f, Bonus.Value, 4);
    }

    [Fact]
    public void RemoteBonuses_OverrideNamedCars_KeepUnparsable_ClampOutOfRange_WithOneLine()
    {
        WriteCatalogue(ThreeTiers);
        _ = Cars;   // loaded before the values arrive: applied when they do
        int changes = 0;
        Cars.Changed += () => changes++;
        var cars = """{"cars":{"B":{"cashPercentageBonus":"12abc","enginePercentageBonus":"4"},"C":{"cashPercentageBonus":"-30","slingshotPercentageBonus":"5000"},"Nobody":{"cashPercentageBonus":"50"}}}""";
        // The value of cars_bonuses is itself JSON text inside the outer JSON object, so it goes
        // through the serializer to be escaped.
        RemoteConfigProvider.Instance.ReceiveJson(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["cars_bonuses"] = cars }));

        // B's "12abc" doesn't parse, so its authored cash 10 stays while engine becomes 4. C keeps
        // its authored engine 7, which the message doesn't name, and its other two values are
        // clamped to the range 0 to 100.
        Assert.Equal(new CarBonus(4, 0, 10), Car("B").BonusValues);
        Assert.Equal(new CarBonus(7, 100, 0), Car("C").BonusValues);
        Assert.Equal(1, changes);
        var line = Assert.Single(Logged, l => l.Contains("cars_bonuses"));
        Assert.Contains("C.cashPercentageBonus -30 -> 0", line);
        Assert.Contains("C.slingshotPercentageBonus 5000 -> 100", line);
        Assert.Equal(1, Store.GetInt("Abought", 1));   // nothing stored by the override
        Assert.False(Store.HasKey("Bbought"));
    }

    /// <summary>
    /// The cases are text that isn't JSON, JSON whose "cars" has the wrong shape, and empty text.
    /// Cars is first touched in the assertion, so here the remote text arrives before the catalogue
    /// is loaded.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"cars":"B"}""")]
    [InlineData("")]
    public void RemoteBonuses_Malformed_KeepTheAuthoredValues(string text)
    {
        RemoteConfigProvider.Instance.ReceiveJson(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["cars_bonuses"] = text }));
        Assert.Equal(new CarBonus(0, 0, 10), Car("B").BonusValues);
    }

    /// <summary>
    /// Replaces the data manager with one over the counting store. Both callers do this before they
    /// touch Cars or the wallet.
    /// </summary>
    private static void UserDataManagerFor(CountingPreferenceStore store) => Slingway.Game.Core.Data.UserDataManager.Create(store);
}
