/*
 * Checks that a quality level stored by one run is applied by the next, over the preference file
 * in a temporary data directory. One test starts the game twice inside this process, resetting the
 * registry in between; the other runs the desktop program twice and changes the stored level
 * between the runs. Both compute the machine's default and continue with the opposite level, so a
 * second start that merely fell back to the default would fail.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Startup;

namespace Slingway.Desktop.Tests;

/// <summary>The quality level a player chose on this machine is the one the next launch starts with.</summary>
[Collection(WindowCollection.Name)]
public sealed class QualityRelaunchTests : IDisposable
{
    readonly TempDirectory dir = new();

    public void Dispose()
    {
        Registry.Reset();
        dir.Dispose();
    }

    /// <summary>
    /// The machine name is part of the key. The child process runs on the same machine, so it reads
    /// the entry this test writes.
    /// </summary>
    static string Key => "QualityDataName_" + Environment.MachineName;

    // What this machine gets before anyone chose: its memory decides, as it names no API level.
    static QualityType MachineDefault(DesktopDeviceInfo device) =>
        device.SystemMemoryMB > QualitySettingsController.UltraMemoryMB ? QualityType.ULTRA : QualityType.LOW;

    [Fact]
    public void AChosenLevel_IsAppliedAgainAfterARestartOverTheDesktopsStore()
    {
        // Names other than the data directory variable read as unset, which keeps the machine's
        // own settings out of the test.
        Func<string, string?> environment = name => name == UserDirectories.DataDirVariable ? dir.Path : null;
        var settings = new DesktopComposition.Settings(IsBatchMode: true, Fresh: false);
        // Both starts share this process and one preference file, so the first has to close its
        // store at shutdown before the second opens it.
        var options = new GameStartOptions { IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, LoadFirstScene = false, ClosePreferencesAtShutdown = true };
        var log = new List<(EngineLogLevel Level, string Message)>();
        // The sink is process state: every registry reset drops it.
        void Restart()
        {
            Registry.Reset();
            EngineLog.Sink = (level, message) => { lock (log) log.Add((level, message)); };
        }

        Restart();
        var platform = DesktopComposition.CreatePlatform(settings, environment);
        var first = new HeadlessHost();
        GameBootstrap.Start(first.Engine, platform, options);
        // The expectation comes from the device the platform reports, so the test holds on
        // machines on either side of the memory limit.
        var expected = MachineDefault((DesktopDeviceInfo)platform.Device);
        Assert.Equal(expected, QualitySettingsController.Instance.QualityLevelType);
        Assert.Equal((int)expected, first.Engine.Rendering.Quality.Level);
        var chosen = expected == QualityType.ULTRA ? QualityType.LOW : QualityType.ULTRA;
        // One switch must lead to the other level, ULTRA to LOW or LOW to ULTRA; `chosen` is
        // worked out beforehand on that basis.
        QualitySettingsController.Instance.SwitchQualityLevel();   // the settings button
        first.Dispose();   // shutdown saves and closes the file

        // The second start gets a reset registry, a new host and a new platform, leaving the file
        // to carry the choice across.
        Restart();
        var second = new HeadlessHost();
        GameBootstrap.Start(second.Engine, DesktopComposition.CreatePlatform(settings, environment), options);
        Assert.Equal(chosen, QualitySettingsController.Instance.QualityLevelType);
        Assert.Equal((int)chosen, second.Engine.Rendering.Quality.Level);
        second.Dispose();

        Assert.DoesNotContain(log, l => l.Level == EngineLogLevel.Error);
        // The log spans both starts, yet one such line is expected: the first start found no
        // earlier choice to report.
        Assert.Single(log, l => l.Level == EngineLogLevel.Info && l.Message.StartsWith("Quality: " + chosen + " (chosen before", StringComparison.Ordinal));
    }

    [WindowFact]
    public void TheDesktopProgram_StartsWithTheStoredLevel_AndNeverPrintsAnErrorForTheDevice()
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--frames", "3"], info => info.Environment[UserDirectories.DataDirVariable] = dir.Path);
        Assert.True(code == Program.ExitOk, stderr);
        var device = new DesktopDeviceInfo(dir.Path);
        var first = MachineDefault(device);
        Assert.Contains($"[Info] Device: {device.OperatingSystem}; API level -999", stdout);
        Assert.Contains($"[Info] Quality: {first} (the default", stdout);
        Assert.DoesNotContain("[Error]", stdout + stderr);

        var other = first == QualityType.ULTRA ? QualityType.LOW : QualityType.ULTRA;
        // The store is closed at the end of this block, before the next child process opens the
        // same file.
        using (var store = new SqlitePreferenceStore(Path.Combine(dir.Path, SqlitePreferenceStore.DefaultFileName)))
        {
            // The first run must have stored the default it applied, though nobody chose it; the
            // fallback of -1 marks a missing entry.
            Assert.Equal((int)first, store.GetInt(Key, -1));
            store.SetInt(Key, (int)other);
            store.Save();
        }

        (code, stdout, stderr) = DesktopProcess.Run(["--frames", "3"], info => info.Environment[UserDirectories.DataDirVariable] = dir.Path);
        Assert.True(code == Program.ExitOk, stderr);
        Assert.Contains($"[Info] Quality: {other} (chosen before on {Environment.MachineName})", stdout);
        Assert.DoesNotContain("[Error]", stdout + stderr);
    }
}
