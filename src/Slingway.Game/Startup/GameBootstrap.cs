using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Rendering;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Game.Audio;
using Slingway.Game.Audio.Quality;
using Slingway.Framework.CrossPromo;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Sdk;
using Slingway.Game.UI;
using Slingway.Game.UI.Popups;
using Slingway.Game.UI.Screens;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Startup;

/// <summary>
/// Starts the game on an engine with the platform adapters the caller built: the desktop program hands over the
/// desktop ones, the level checker and the tests in-memory stand-ins. Nothing here makes a platform adapter.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Whether the framework reported its start-up (true when it succeeded); null while it has not.</summary>
    public static bool? FrameworkStarted => Registry.Get<StartState>()?.FrameworkResult;

    /// <summary>
    /// The start-up, in the order each step relies on. Every object the game's singletons hand out later is made
    /// here (or, with <see cref="GameStartOptions.RestAfterFirstFrame"/>, right after the first frame); nothing waits
    /// for a first read.
    /// </summary>
    public static void Start(GameEngine engine, PlatformServices platform, GameStartOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        options ??= new GameStartOptions();
        var state = Registry.GetOrCreate(() => new StartState());

        // 1. The engine the singletons and scene objects reach through the registry.
        engine.MakeCurrent();

        // 2. The platform adapters, into the one service lookup; the preferences are saved on pause and quit.
        FrameworkCore.SetService(platform.Application);
        FrameworkCore.SetService(platform.Device);
        FrameworkCore.SetService(platform.Preferences);
        FrameworkCore.SetService(platform.UrlOpener);
        FrameworkCore.SetService(platform.Haptics);
        if (engine.GetSystem<PreferenceAutoSave>() is null)
            engine.AddSystem(new PreferenceAutoSave(platform.Preferences, options.ClosePreferencesAtShutdown));
        // The ad server asked for on the command line replaces the configured one before any service reads it.
        if (options.AdServerUrl is { } adServer)
            PelsoServerOverride.Apply(FrameworkCore.Configuration, adServer, "the command line (--ad-server)");

        // 3. Physics: it names the layers content refers to, so it exists before anything is built.
        if (engine.GetSystem<PhysicsWorld>() is null)
            engine.AddSystem(new PhysicsWorld());

        // 4. The stored player data, then the game controller over it (launch, day and session counts, frame rate,
        //    application paths, the stored language once the framework is up).
        var userData = UserDataManager.Create(platform.Preferences);
        GameController.Create(engine, userData, platform.Application);
        BackKeyNavigation.Install();
        //    The car catalogue over the stored data: the car that flies and the bonuses the upgradables read.
        ShopItems.Install();
        UI.Shop.CarShopMenuPage.Register();

        // 5. The graphics quality: the level stored for this device, or the device's default, in force before the
        //    first frame is drawn.
        QualitySettingsController.Create(engine);

        // 6. The material warm-up, listening for scene loads before the first one; the loading page it keeps up,
        //    covering the screen from the first frame, and its twin for waits inside a scene.
        MaterialBurner.Create(engine);
        if (options.Screens && LoadingPage.Instance is null)
        {
            LoadingPage.Create(engine);
            WaitingScreen.Create(engine);
            PopupsView.Ensure(engine);
        }

        // The first frame shows the loading page alone. A player's window presents it before the rest is made: from
        // here on the steps run between the first frame and the second, behind the page, in the same order.
        if (options.RestAfterFirstFrame) engine.Rendering.AfterFirstFrame(() => StartBehindLoadingPage(engine, platform, options, state));
        else StartBehindLoadingPage(engine, platform, options, state);
    }

    private static void StartBehindLoadingPage(GameEngine engine, PlatformServices platform, GameStartOptions options, StartState state)
    {
        // 7. The sounds, persistent from here on: every named sound and ambient layer, the stored sound switch applied.
        //    A player's game makes their clips over its first frames; a batch run makes only those it plays.
        if (options.Sounds)
        {
            var sounds = SoundsController.Create(engine);
            if (!options.IsBatchMode) sounds.PreloadOverFrames();
        }

        // 8. The framework services; the controller above already waits for them to restore the language.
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

        // 9. The screens of every level; the development flow with its status text only when asked for.
        if (options.LevelScreens) LevelScreens.Install(engine);
        if (options.DevelopmentFlow) DevelopmentFlow.Install(engine);

        // 10. The first scene, behind the splash when there is one: the splash starts the SDK and waits for the
        //     privacy policy before the scene loads.
        if (options.LoadFirstScene)
        {
            if (options.Splash) SkelbySplashScreen.Create(engine, LoadFirstScene);
            else LoadFirstScene();
        }
    }

    /// <summary>
    /// The very first launch goes straight into the current world's level; later launches start in the main menu
    /// (content without a menu scene starts them in the level too).
    /// </summary>
    public static void LoadFirstScene()
    {
        var engine = Registry.Get<GameEngine>() ?? throw new InvalidOperationException("GameBootstrap.Start runs first");
        var first = GameController.Existing?.IsFirstLaunch ?? true;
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

    private sealed class StartState
    {
        public bool? FrameworkResult;
    }
}
