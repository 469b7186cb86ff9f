using Slingway.Engine.Prefs;

namespace Slingway.Engine.Platform;

/// <summary>
/// Wires the platform stand-ins into an engine in one call: they go into the engine's services and the
/// process registry (where the game's singletons look them up), and the preferences are saved whenever the
/// game goes to the background or stops.
/// </summary>
public static class PlatformSetup
{
    /// <summary>The desktop: preferences in an SQLite file of the user's data folder, the system's browser for links.</summary>
    public static PlatformServices InstallDesktop(GameEngine engine, bool isBatchMode = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var application = new DesktopApplicationInfo(isBatchMode);
        var device = new DesktopDeviceInfo(application.PersistentDataPath);
        var preferences = new SqlitePreferenceStore(Path.Combine(application.PersistentDataPath, SqlitePreferenceStore.DefaultFileName));
        return Install(engine, new PlatformServices(application, device, preferences, new DesktopUrlOpener()), closePreferencesAtShutdown: true);
    }

    /// <summary>Registers the given services; for tests and headless runs with in-memory or recording stand-ins.</summary>
    public static PlatformServices Install(GameEngine engine, PlatformServices services, bool closePreferencesAtShutdown = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        engine.Services.Set(services.Application);
        engine.Services.Set(services.Device);
        engine.Services.Set(services.Preferences);
        engine.Services.Set(services.UrlOpener);
        Registry.Set(services.Application);
        Registry.Set(services.Device);
        Registry.Set(services.Preferences);
        Registry.Set(services.UrlOpener);
        if (engine.GetSystem<PreferenceAutoSave>() is null)
            engine.AddSystem(new PreferenceAutoSave(services.Preferences, closePreferencesAtShutdown));
        return services;
    }
}
