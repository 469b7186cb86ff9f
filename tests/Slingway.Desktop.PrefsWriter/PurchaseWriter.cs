using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;

namespace Slingway.Desktop.PrefsWriter;

/// <summary>
/// Buys cars with the shipped catalogue until every car is owned, over a real store: each round grants a tier's
/// price (recorded under "granted" in the same saved step), buys a random car of that tier and equips a random owned
/// car. It prints a number after each finished step, so the parent can kill it at any moment in between.
/// </summary>
internal static class PurchaseWriter
{
    public const string GrantedKey = "granted";

    public static int Run(string storePath, int seed)
    {
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var store = new SqlitePreferenceStore(storePath);
        UserDataManager.Create(store);
        var cars = ShopItems.Install();
        var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
        var granted = new UserDataInt(GrantedKey, 0);
        var random = new Random(seed);
        long step = 0;
        while (true)
        {
            var open = cars.Tiers.Where(t => !t.AllBought).ToList();
            if (open.Count == 0) break;
            var tier = open[random.Next(open.Count)];

            int price = tier.BuyRandomPrice;
            wallet.Amount += price;
            granted.Value += price;
            UserDataManager.Instance.SaveData();
            Report(++step);

            var result = cars.BuyRandom(tier, random.Next);
            if (result.Outcome != RandomBuyOutcome.Bought) throw new InvalidOperationException($"buy refused: {result}");
            Report(++step);

            var owned = cars.Unlocked;
            cars.EquipOnly(owned[random.Next(owned.Count)]);
            Report(++step);
        }
        store.Dispose();
        Console.Out.WriteLine("done");
        return 0;
    }

    private static void Report(long step)
    {
        Console.Out.WriteLine(step.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
