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
            var (lastStep, done) = RunAndKill(path, round, random.Next(0, 40));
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

    /// <summary>Runs the buyer, kills it a few milliseconds after its first finished step; returns its last step and whether it finished.</summary>
    static (long LastStep, bool Done) RunAndKill(string path, int seed, int extraDelayMs)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slingway.Desktop.PrefsWriter.dll"));
        psi.ArgumentList.Add("upgrades");
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));

        long lastStep = 0;
        bool done = false;
        var errors = new List<string>();
        using var firstStep = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "done") { Volatile.Write(ref done, true); firstStep.Set(); }
            else if (e.Data != null && long.TryParse(e.Data, CultureInfo.InvariantCulture, out var n))
            {
                Interlocked.Exchange(ref lastStep, n);
                firstStep.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) lock (errors) errors.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var sawStep = firstStep.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(extraDelayMs);
        if (!child.HasExited) child.Kill();   // SIGKILL on Unix
        child.WaitForExit();
        Assert.True(sawStep, "the buyer never reported a finished step: " + string.Join(" | ", errors));
        return (Interlocked.Read(ref lastStep), Volatile.Read(ref done));
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
