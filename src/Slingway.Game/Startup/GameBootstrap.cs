using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Progression;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Startup;

/// <summary>
/// Starts the game on an engine: platform stand-ins and preferences, the game controller, the framework services,
/// then the first scene. The desktop program, the level checker and the scene tests all start the game this way.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Raised once the framework reported its start-up (true when it succeeded).</summary>
    public static bool? FrameworkStarted => Registry.Get<StartState>()?.FrameworkResult;

    public static void Start(GameEngine engine, GameStartOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GameStartOptions();
        engine.MakeCurrent();

        var platform = InstallPlatform(engine, options);
        // The physics system names the layers that content refers to; it must exist before anything is built.
        _ = engine.Physics;

        GameController.ApplicationLoaded();

        var state = Registry.GetOrCreate(() => new StartState());
        if (options.StartFramework && !FrameworkCore.IsInitialized)
        {
            FrameworkServices.AddDefaults(engine, platform.Preferences);
            // The privacy notice is drawn in the game window; a batch run has nobody to accept it.
            if (!options.IsBatchMode) PrivacyServices.AddPopup(engine, platform.UrlOpener);
            FrameworkCore.Initialize(ok =>
            {
                state.FrameworkResult = ok;
                if (!ok) EngineLog.Warning("The framework services did not start; the game runs without them");
            });
        }

        if (options.DevelopmentFlow) DevelopmentFlow.Install(engine);
        if (options.LoadFirstScene) LoadFirstScene();
    }

    /// <summary>
    /// The very first launch goes straight into the current world's level. Later launches belong in the main menu;
    /// until that scene exists they load the current level too.
    /// </summary>
    public static void LoadFirstScene()
    {
        var engine = Registry.Get<GameEngine>() ?? throw new InvalidOperationException("GameBootstrap.Start runs first");
        var first = GameController.Instance?.IsFirstLaunch ?? true;
        if (!first && engine.Scenes.Exists(SceneFlow.MainMenuScene))
        {
            SceneFlow.LoadMainMenu();
            return;
        }
        var level = WorldsConfigs.Instance.CurrentWorld.LevelsConfig;
        if (level is null)
        {
            EngineLog.Error($"World '{WorldsConfigs.Instance.CurrentWorld.Name}' has no level to start in");
            return;
        }
        level.LoadCurrentLevel();
    }

    private static PlatformServices InstallPlatform(GameEngine engine, GameStartOptions options)
    {
        if (options.Platform is { } given) return PlatformSetup.Install(engine, given);
        // The host may have installed its platform already (the desktop program does, for its demo too).
        if (Registry.Get<IPreferenceStore>() is { } prefs && Registry.Get<IApplicationInfo>() is { } app
            && Registry.Get<IDeviceInfo>() is { } device && Registry.Get<IUrlOpener>() is { } opener)
            return new PlatformServices(app, device, prefs, opener);
        var application = new DesktopApplicationInfo(options.IsBatchMode);
        var services = new PlatformServices(application, new DesktopDeviceInfo(application.PersistentDataPath),
            SqlitePreferenceStore.OpenDefault(), new DesktopUrlOpener());
        return PlatformSetup.Install(engine, services, closePreferencesAtShutdown: true);
    }

    private sealed class StartState
    {
        public bool? FrameworkResult;
    }
}
