using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Startup;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>
/// The game started headless over the real content with an in-memory store, the levels standing in as empty scenes
/// (the menu is what is tested), a recording link opener, and every log line kept with its level.
/// </summary>
public abstract class MenuTestBase : RegistryTestBase
{
    protected MenuTestBase()
    {
        Host = new HeadlessHost(ContentLocator.Find());
        Opener = new RecordingUrlOpener();
        EngineLog.Sink = (level, message) => { lock (Lines) Lines.Add((level, message)); };
    }

    protected HeadlessHost Host { get; }
    protected GameEngine Engine => Host.Engine;
    protected RecordingUrlOpener Opener { get; }
    protected List<(EngineLogLevel Level, string Message)> Lines { get; } = new();
    protected GameController Controller => GameController.Instance!;
    protected MainMenuParts Parts => MainMenuParts.Current ?? throw new InvalidOperationException("no menu is loaded");
    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Message);

    /// <summary>A returning player: not the first launch.</summary>
    protected void Returning() => Store.SetInt(GameController.FirstTimeInitialisedKey, 1);

    /// <summary>Starts the game; the level scenes are empty stand-ins unless <paramref name="realLevels"/>.</summary>
    protected void StartGame(bool loadFirstScene = false, bool realLevels = false)
    {
        if (!realLevels)
            foreach (var w in Content)
                if (w.LevelsConfig?.Config.SceneName is { Length: > 0 } scene) Engine.Scenes.Register(scene, s => s.CreateObject(scene + " stand-in"));
        GameBootstrap.Start(Engine, PlatformServices.InMemory(Store) with { UrlOpener = Opener }, new GameStartOptions
        {
            StartFramework = false,
            DevelopmentFlow = false,
            Sounds = false,
            LoadFirstScene = loadFirstScene,
            IsBatchMode = true,
        });
    }

    /// <summary>Starts a returning player's game and waits for the menu's play page with the page lifted.</summary>
    protected MainMenuParts OpenMenu()
    {
        if (GameController.Existing is null)
        {
            Returning();
            StartGame(loadFirstScene: true);
        }
        else MainMenu.LoadMainMenu();
        WaitForMenu();
        return Parts;
    }

    protected void WaitForMenu() =>
        Host.RunUntil(() => MainMenuParts.Current is not null && Controller.CurrentGameState == GameState.MAIN_MENU_PLAY && !LoadingPage.IsShowed, 10,
            "the menu's play page with the loading page lifted");

    protected void Frames(int n) => Host.RunFrames(n);

    protected static Currency Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS);

    protected static WorldsConfigs Worlds => WorldsConfigs.Instance;

    /// <summary>The authored worlds as the content lists them, read without starting the game.</summary>
    protected IReadOnlyList<WorldConfig> Content =>
        Engine.Resources.Load<WorldsConfigs>(WorldsConfigs.ResourcePath)?.Worlds ?? throw new InvalidOperationException("no worlds in the content");

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
