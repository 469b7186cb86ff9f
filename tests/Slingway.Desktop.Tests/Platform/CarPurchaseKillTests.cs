using System.Diagnostics;
using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.Progression.Shop;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// A child process buys random cars and equips them over the real store and is killed at random moments; each
/// time the stored wallet must account for exactly the cars owned (never coins gone without the car, never a car
/// without the coins) and exactly one owned car must be equipped.
/// </summary>
public sealed class CarPurchaseKillTests : IDisposable
{
    const int Rounds = 24;
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void KilledMidPurchase_WalletAndOwnershipStayConsistent()
    {
        var catalogue = ShopItemsReader.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content",
            ShopItems.ResourcePathOf(ShopItemsType.Cars) + ".json")), new List<string>());
        var path = dir.File("preferences.db");
        var random = new Random(20261225);
        int purchasesSeen = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var (lastStep, done) = PrefsWriterProcess.RunBuyerAndKill("purchases", path, round, random.Next(0, 30), subMillisecond: true);
            using (var store = new SqlitePreferenceStore(path))
            {
                Assert.Null(store.SetAsidePath);
                purchasesSeen += Check(store, catalogue, round, lastStep);
            }
            if (done) File.Delete(path);
        }

        Assert.True(purchasesSeen > Rounds, $"only {purchasesSeen} stored purchases were checked over {Rounds} rounds");
        Assert.Empty(log.Errors);
    }

    /// <summary>Checks one reopened store; returns the number of cars bought in it.</summary>
    static int Check(SqlitePreferenceStore store, List<TierCollection> catalogue, int round, long lastStep)
    {
        long granted = store.GetInt("granted", 0);
        long wallet = store.GetInt("PLAYER_COINSCurrency", 0);
        long paid = 0;
        int bought = 0, equipped = 0;
        foreach (var tier in catalogue)
        {
            int defaults = tier.Items.Count(i => i.DefaultBought);
            int extra = 0;
            foreach (var item in tier.Items)
            {
                bool owned = store.GetInt(item.AssetName + "bought", item.DefaultBought ? 1 : 0) > 0;
                bool isEquipped = store.GetInt(item.AssetName + "equipped", item.DefaultEquipped ? 1 : 0) > 0;
                if (owned && !item.DefaultBought) extra++;
                if (isEquipped)
                {
                    Assert.True(owned, $"round {round}: '{item.AssetName}' is equipped but not owned");
                    equipped++;
                }
            }
            // The k-th car of a tier costs base + k x step, counting the cars owned from the start.
            for (int k = defaults; k < defaults + extra; k++) paid += tier.BasePrice + (long)k * tier.BuyRandomPriceStep;
            bought += extra;
        }
        Assert.True(wallet >= 0, $"round {round}: wallet {wallet}");
        Assert.True(granted - wallet == paid,
            $"round {round} (child step {lastStep}): granted {granted} - wallet {wallet} = {granted - wallet}, but the {bought} cars owned cost {paid}");
        Assert.Equal(1, equipped);
        return bought;
    }
}
