using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Sdk;
using Slingway.Game.Startup;

namespace Slingway.Desktop;

/// <summary>
/// The one place the desktop program builds its adapters and hands them to the game. Everything the game reaches
/// through the service lookup comes from here: the application and device facts, the preference store, the link
/// opener and the (absent) vibration motor now; the SDK, the ad network, the dev-server addresses and the cross-promotion stand-ins join them here.
/// </summary>
public static class DesktopComposition
{
    /// <summary>How the desktop program runs.</summary>
    /// <param name="IsBatchMode">A scripted run (fixed frame count, screenshot): nothing waits for a person.</param>
    /// <param name="Fresh">A new player: nothing stored is read or written.</param>
    public sealed record Settings(bool IsBatchMode, bool Fresh)
    {
        /// <summary>The cross-promotion ad server for this run, in place of the configured one.</summary>
        public string? AdServerUrl { get; init; }

        /// <summary>The dev server for remote values, analytics and impression records; null: local sources.</summary>
        public string? DevServerUrl { get; init; }
        /// <summary>The seed of the run's random draws (the simulated ad network's), so a recorded run plays back alike; null: the network's own.</summary>
        public int? Seed { get; init; }
        /// <summary>Ads on the simulated network; by default in a player's window only, so scripted runs pay rewards at once.</summary>
        public bool? Ads { get; init; }
    }

    /// <summary>The desktop's adapters: data and cache in the user's folders, SQLite preferences, the system's browser.</summary>
    public static PlatformServices CreatePlatform(Settings settings, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A fresh player gets folders of its own for this run: the download cache's start-up sweep and the device
        // identifier never reach the stored ones.
        string? freshRoot = settings.Fresh
            ? Path.Combine(Path.GetTempPath(), "slingway-fresh-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : null;
        var application = new DesktopApplicationInfo(settings.IsBatchMode,
            persistentDataPath: freshRoot is null ? UserDirectories.GetDataDirectory(environment) : Path.Combine(freshRoot, "data"),
            temporaryCachePath: freshRoot is null ? UserDirectories.GetCacheDirectory(environment) : Path.Combine(freshRoot, "cache"));
        var device = new DesktopDeviceInfo(application.PersistentDataPath);
        // A desktop has no vibration motor: the vibration switch hides itself and every request does nothing.
        var haptics = new NoHaptics();
        if (settings.Fresh)
            // Nothing stored is touched, and nothing is opened outside the game.
            return new PlatformServices(application, device, new InMemoryPreferenceStore(), new RecordingUrlOpener()) { Haptics = haptics };
        var preferences = new SqlitePreferenceStore(Path.Combine(application.PersistentDataPath, SqlitePreferenceStore.DefaultFileName));
        return new PlatformServices(application, device, preferences, new DesktopUrlOpener()) { Haptics = haptics };
    }

    /// <summary>Builds the desktop's adapters (unless <paramref name="platform"/> brings them, made by
    /// <see cref="CreatePlatform"/>) and starts the game on <paramref name="engine"/> with them.</summary>
    public static PlatformServices StartGame(GameEngine engine, Settings settings, PlatformServices? platform = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        platform ??= CreatePlatform(settings);
        bool ads = settings.Ads ?? !settings.IsBatchMode;
        // The data side first: the facade's setup takes its analytics, trackers, impressions and remote start.
        SdkDataServices.Install(engine, platform, new SdkDataOptions { DevServerUrl = settings.DevServerUrl, StartRemoteConfig = !ads });
        if (ads) Ads.DesktopAds.Install(engine, platform, settings.IsBatchMode, seed: settings.Seed);
        GameBootstrap.Start(engine, platform, new GameStartOptions
        {
            IsBatchMode = settings.IsBatchMode,
            // The SQLite file is this run's own: closed after the last save at shutdown.
            ClosePreferencesAtShutdown = platform.Preferences is IDisposable,
            AdServerUrl = settings.AdServerUrl,
            // A player's window shows the loading page first; a scripted run keeps every frame as it was, since
            // its pictures are compared frame for frame.
            RestAfterFirstFrame = !settings.IsBatchMode,
            // A player's window opens on the splash, which starts the SDK and waits for the privacy policy.
            Splash = !settings.IsBatchMode,
        });
        if (ads && settings.IsBatchMode) Ads.DesktopAds.StartNow();
        return platform;
    }
}
