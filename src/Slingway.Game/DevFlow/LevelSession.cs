using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Startup;

namespace Slingway.Game.DevFlow;

/// <summary>
/// One level played headless with the real code, content and physics: a fresh process registry and in-memory
/// preferences, started at a chosen world and chunk. The level checker and the scene tests play through this.
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <summary>One physics step per frame: the frame loop does no more work than the simulation needs.</summary>
    public const double FrameDelta = 0.02;

    private LevelSession(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public int WorldIndex { get; private set; }
    public int ChunkIndex { get; private set; }

    public GameState State => GameController.Instance?.CurrentGameState ?? GameState.LAUNCH;
    public LevelBase? Level => LevelBase.Instance;
    public PlayerBall? Car => PlayerBall.Current;

    /// <summary>Starts the game headless and loads world <paramref name="worldIndex"/>'s level at chunk <paramref name="chunkIndex"/>.</summary>
    /// <param name="firstEntry">Play the level's first-entry transition as a new player would see it.</param>
    /// <exception cref="LevelLoadException">The level cannot be loaded or cannot start.</exception>
    /// <param name="screens">Build the level's screens (HUD, results, info message) as a player's game does.</param>
    /// <param name="log">Where the session's engine log goes (set after the registry is cleared), or the default.</param>
    public static LevelSession Open(int worldIndex, int chunkIndex, string? contentRoot = null, bool firstEntry = false,
        IPreferenceStore? preferences = null, bool screens = false, Action<EngineLogLevel, string>? log = null)
    {
        var session = Create(contentRoot, worldIndex, chunkIndex, log);
        try
        {
            StartLevel(session.Engine, worldIndex, chunkIndex, firstEntry, preferences, screens);
            if (!firstEntry) session.WaitForAim(10);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>Starts the game headless without loading a level: the configuration as the game reads it.</summary>
    public static LevelSession OpenGame(string? contentRoot = null, Action<EngineLogLevel, string>? log = null)
    {
        var session = Create(contentRoot, 0, 0, log);
        StartGame(session.Engine, null, screens: false);
        return session;
    }

    private static LevelSession Create(string? contentRoot, int worldIndex, int chunkIndex, Action<EngineLogLevel, string>? log)
    {
        Registry.Reset();
        if (log is not null) EngineLog.Sink = log;
        return new LevelSession(new HeadlessHost(contentRoot, FrameDelta)) { WorldIndex = worldIndex, ChunkIndex = chunkIndex };
    }

    /// <summary>
    /// Starts the game on <paramref name="engine"/> (no framework, no development flow, the level screens only when
    /// asked for, a fresh in-memory player unless
    /// <paramref name="preferences"/> are given) and loads world <paramref name="worldIndex"/>'s level at a chunk.
    /// The level is built at once; the caller runs the frames.
    /// </summary>
    /// <exception cref="LevelLoadException">The level's scene could not be built, or it holds no level to play.</exception>
    public static void StartLevel(GameEngine engine, int worldIndex, int chunkIndex, bool firstEntry = false, IPreferenceStore? preferences = null,
        bool screens = false)
    {
        StartGame(engine, preferences, screens);
        var worlds = WorldsConfigs.Instance;
        worlds.SetWorld(worldIndex);
        var world = worlds.CurrentWorld;
        ChunkProgress.GetDataContainer(world).Value = chunkIndex;
        var levels = world.LevelsConfig ?? throw new InvalidOperationException($"world {worldIndex} has no level");
        if (!firstEntry) levels.Config.WasLoaded = true;
        levels.LoadCurrentLevel();
        var scene = levels.Config.SceneName;
        if (levels.LoadProblem is { } problem) throw new LevelLoadException(scene, problem);
        // A scene that built yet holds no level would only wait for a shot that never comes.
        if (LevelBase.Instance is null) throw new LevelLoadException(scene, Problem(engine, scene, "the scene has no level controller (LevelBase)"));
        if (LevelChunksController.Instance is not { Chunks.Count: > 0 }) throw new LevelLoadException(scene, Problem(engine, scene, "the level has no chunks"));
        // The car loads on first use; load it now so callers can watch it from the first frame.
        _ = PlayerBallLoader.Instance?.PlayerBall;
    }

    private static void StartGame(GameEngine engine, IPreferenceStore? preferences, bool screens)
    {
        GameBootstrap.Start(engine, PlatformServices.InMemory(preferences), new GameStartOptions
        {
            IsBatchMode = true,
            StartFramework = false,
            DevelopmentFlow = false,
            LevelScreens = screens,
            LoadFirstScene = false,
        });
    }

    private static ContentProblem Problem(GameEngine engine, string scene, string cause) =>
        new(engine.Resources.FindFile("Scenes/" + scene, ".json") ?? $"scene '{scene}'", 0, cause);

    /// <summary>Runs until the level waits for a shot.</summary>
    public void WaitForAim(double maxSeconds)
    {
        // At least one frame: the scene's objects start (the camera rig takes the slingshot's view) before a shot.
        Host.Step();
        Host.RunUntil(() => State is GameState.SLING_SHOT or GameState.TAP_TO_PLAY && Level is not null, maxSeconds, "the level to wait for a shot");
    }

    /// <summary>
    /// Restarts the level at the session's chunk, so every shot starts alike. Shots are stopped at the win, before the
    /// results store the next chunk; another chunk needs another session.
    /// </summary>
    public void Restart()
    {
        Level?.Restart();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Registry.Reset();
    }
}
