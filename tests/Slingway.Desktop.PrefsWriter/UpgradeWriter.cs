using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.Core.Data;
using Slingway.Game.Progression;

namespace Slingway.Desktop.PrefsWriter;

/// <summary>
/// Buys upgrade levels in the first world with the shipped upgradables over a real store, the way the menu's upgrade
/// buttons do (the purchase, then one save): each round grants the next level's cost (recorded under "granted" in the
/// same saved step), then buys it. It prints a number after each finished step, so the parent can kill it anywhere.
/// </summary>
internal static class UpgradeWriter
{
    public const string GrantedKey = "granted";
    public const int Levels = 30;

    public static int Run(string storePath, int seed)
    {
        using var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        var store = new SqlitePreferenceStore(storePath);
        UserDataManager.Create(store);
        var upgrades = UpgradablesConfig.Instance.Upgradables;
        var granted = new UserDataInt(GrantedKey, 0);
        var random = new Random(seed);
        long step = 0;
        while (upgrades.Sum(u => u.Level) < Levels)
        {
            var u = upgrades[random.Next(upgrades.Count)];
            u.Currency.Amount += u.UpgradeCost;
            granted.Value += u.UpgradeCost;
            UserDataManager.Instance.SaveData();
            Report(++step);

            if (!u.Upgrade(false)) throw new InvalidOperationException($"upgrade refused: {u}");
            UserDataManager.Instance.SaveData();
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
