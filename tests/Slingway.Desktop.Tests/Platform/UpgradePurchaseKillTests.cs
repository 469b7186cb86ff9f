using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.Progression;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// A child process buys upgrade levels over the real store and is killed at random moments; each time the stored
/// wallet must account for exactly the levels owned: never coins gone without the level, never a level without them.
/// </summary>
public sealed class UpgradePurchaseKillTests : IDisposable
{
    const int Rounds = 16;
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void KilledMidUpgrade_WalletAndLevelsStayConsistent()
    {
        var config = JsonSerializer.Deserialize<UpgradablesConfig>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content",
            UpgradablesConfig.ResourcePath + ".json")), ContentJson.Options)!;
        var path = dir.File("preferences.db");
        var random = new Random(20261226);
        int levelsSeen = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var (lastStep, done) = PrefsWriterProcess.RunBuyerAndKill("upgrades", path, round, random.Next(0, 40));
            using (var store = new SqlitePreferenceStore(path))
            {
                long granted = store.GetInt("granted", 0);
                long wallet = store.GetInt("PLAYER_COINSCurrency", 0);
                long paid = 0;
                foreach (var u in config.Upgradables)
                {
                    int level = store.GetInt("meadow_" + u.AssetName, 0);
                    levelsSeen += level;
                    // The first world's income multiplier is 1: level k cost the curve at k.
                    for (int k = 0; k < level; k++) paid += Mathf.RoundToInt(u.UpgradeCostCurve.Evaluate(k));
                }
                Assert.True(wallet >= 0, $"round {round}: wallet {wallet}");
                Assert.True(granted - wallet == paid, $"round {round} (child step {lastStep}): granted {granted} - wallet {wallet} = {granted - wallet}, but the levels owned cost {paid}");
            }
            if (done) File.Delete(path);
        }

        Assert.True(levelsSeen > Rounds, $"only {levelsSeen} stored levels were checked over {Rounds} rounds");
        Assert.Empty(log.Errors);
    }
}
