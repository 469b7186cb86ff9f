/*
 * Checks that DesktopComposition.CreatePlatform picks adapters to suit the run, and that a game
 * started on them finds the same objects through FrameworkCore.GetService. One test starts a
 * headless game on stored preferences, shuts it down, then reopens the database to read the launch
 * count back. The other builds the platform for a fresh run and looks for traces in the data
 * folder. Both place that folder below a temporary directory, which is disposed of after the log
 * capture.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.Core.States;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Desktop.Tests;

public sealed class DesktopCompositionTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();   // ends the test's registry scope
        dir.Dispose();
    }

    /// <summary>
    /// Answers for the data folder variable and gives null for other names, so a lookup through it
    /// sees them as unset whatever the machine running the test has defined.
    /// </summary>
    Func<string, string?> Environment(string data) => name => name == UserDirectories.DataDirVariable ? data : null;

    [Fact]
    public void TheDesktopAdapters_ReachTheGameThroughTheOneLookup_AndPreferencesLastAcrossRuns()
    {
        var data = Path.Combine(dir.Path, "data");
        var platform = DesktopComposition.CreatePlatform(new DesktopComposition.Settings(IsBatchMode: true, Fresh: false), Environment(data));
        Assert.IsType<SqlitePreferenceStore>(platform.Preferences);
        Assert.IsType<DesktopUrlOpener>(platform.UrlOpener);
        Assert.Equal(Path.Combine(data, "cache"), platform.Application.TemporaryCachePath);

        // The singletons are cleared before the host exists, because the assertions below read the
        // sound player from the registry and must see the one this start made.
        Registry.Reset();
        var host = new HeadlessHost();
        Game.Startup.GameBootstrap.Start(host.Engine, platform, new Game.Startup.GameStartOptions
        {
            IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, LoadFirstScene = false, ClosePreferencesAtShutdown = true,
        });

        Assert.Same(platform.Preferences, FrameworkCore.GetService<IPreferenceStore>());
        Assert.Same(platform.Application, FrameworkCore.GetService<IApplicationInfo>());
        Assert.Same(platform.Device, FrameworkCore.GetService<IDeviceInfo>());
        Assert.Same(platform.UrlOpener, FrameworkCore.GetService<IUrlOpener>());
        // No vibration motor on a desktop: the switch is kept, every request does nothing.
        Assert.IsType<NoHaptics>(FrameworkCore.GetService<IHaptics>());
        Assert.False(Game.Audio.VibrationsController.AreSupported);
        // The sounds are made at start and are the game's sound player.
        var sounds = Game.Audio.SoundsController.Instance;
        Assert.NotNull(sounds);
        Assert.Same(sounds, Registry.Get<Game.Audio.ISoundPlayer>());
        Assert.NotNull(sounds.GetSource(Game.Audio.GameSoundNames.Button));
        // The registry keeps singletons only: the adapters are not in it.
        Assert.Null(Registry.Get<IPreferenceStore>());
        // The data folder began empty, so this start is launch 1; the same number must come back
        // from the file below.
        Assert.Equal(1, GameController.Existing!.LaunchCount);
        // The host has to go before the file is opened again: the read below looks for what
        // shutdown wrote.
        host.Dispose();   // shutdown saves and closes the file

        using var reopened = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.DefaultFileName));
        Assert.Equal(1, reopened.GetInt(GameController.LaunchCountKey));
    }

    [Fact]
    public void AFreshPlayer_TouchesNoStoredPreferences_AndOpensNothing()
    {
        var data = Path.Combine(dir.Path, "data");
        var platform = DesktopComposition.CreatePlatform(new DesktopComposition.Settings(IsBatchMode: true, Fresh: true), Environment(data));

        Assert.IsType<InMemoryPreferenceStore>(platform.Preferences);
        Assert.IsType<RecordingUrlOpener>(platform.UrlOpener);
        Assert.False(File.Exists(Path.Combine(data, SqlitePreferenceStore.DefaultFileName)));
        // The download cache and the device identifier live in folders of this run, never in the stored data.
        Assert.False(platform.Application.PersistentDataPath.StartsWith(data, StringComparison.Ordinal));
        // A missing folder and an empty one both pass. The existence check comes first because
        // enumerating a missing folder throws.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any());
    }
}
