using System.Collections;
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Routines;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Pays the run's reward once after <see cref="GameState.GAME_OVER"/> and goes on, to the next chunk (or the same one
/// after a loss) or, when the level was finished, out of the level to the next world's. As a tool (the checker,
/// autoplay, tests) it lives beside the <see cref="DevelopmentHud"/>; a player's game runs it alone, behind the level
/// screens, until a results screen takes the reward over.
/// </summary>
public sealed class DevelopmentFlow : Component
{
    public const string ObjectName = "DevelopmentFlow";

    /// <summary>Seconds the finished run stays on screen before the reward is paid and play goes on.</summary>
    public float resultsDelay = 1.2f;

    /// <summary>Plays the won chunk's sound itself; behind the screens the progress bar's marker plays it.</summary>
    public bool playChunkSound = true;

    private GameController? controller;
    private Routine? pending;

    /// <summary>The amount paid after the last run, for the HUD.</summary>
    public int LastPayout { get; private set; }
    public int Payouts { get; private set; }
    public event Action<int>? Paid;

    /// <summary>The development flow with its status text: the tool for the checker, autoplay and tests.</summary>
    public static DevelopmentFlow Install(GameEngine engine)
    {
        var flow = InstallPayout(engine, 1.2f);
        flow.playChunkSound = true;
        if (flow.GetComponent<DevelopmentHud>() is null) flow.GameObject.AddComponent<DevelopmentHud>();
        return flow;
    }

    /// <summary>Only the payout after each run, behind the level's screens until a results screen takes it over.</summary>
    public static DevelopmentFlow InstallPayout(GameEngine engine, float resultsDelay = ScreensResultsDelay)
    {
        var existing = engine.FindObjectOfType<DevelopmentFlow>();
        if (existing is not null) return existing;
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        var flow = go.AddComponent<DevelopmentFlow>();
        flow.resultsDelay = resultsDelay;
        flow.playChunkSound = false;
        return flow;
    }

    /// <summary>Behind the screens the finished run stays up long enough for the progress bar's step.</summary>
    public const float ScreensResultsDelay = 2.4f;

    protected override void Awake()
    {
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (state != GameState.GAME_OVER || pending is not null) return;
        if (playChunkSound && PlayerBall.Current is { haveWon: true }) RewardSounds.ChunkCompleted();
        pending = StartRoutine(AfterRun());
    }

    private IEnumerator AfterRun()
    {
        if (resultsDelay > 0f) yield return new WaitForSeconds(resultsDelay);
        pending = null;
        if (GameController.Instance?.CurrentGameState != GameState.GAME_OVER) yield break;
        Continue();
    }

    /// <summary>Pays the reward of the finished run and moves on; what the results screen's collect button will do.</summary>
    public void Continue()
    {
        bool levelEnded = LevelStatistics.IsLevelEnding;
        int reward = LevelStatistics.Reward;
        LevelStatistics.ConsumeReward(Vector3.Zero, 1f);
        LastPayout = Math.Max(0, reward);
        Payouts++;
        Paid?.Invoke(LastPayout);

        if (!levelEnded)
        {
            // A won chunk stored the next index: the restart shows it. A lost run starts the same chunk afresh.
            LevelBase.Instance?.Restart();
            return;
        }
        // With a main menu the player chooses the next world there, after the finished one's card has celebrated.
        bool menu = Engine.Scenes.Exists(Core.SceneFlow.SceneFlow.MainMenuScene);
        if (!menu) ChooseNextWorld();
        var gc = GameController.Instance;
        if (Engine.FindObjectOfType<RealityCamera>() is not null && gc is not null) gc.SetGameState(GameState.REALITY_CHANGE);
        else if (menu) Core.SceneFlow.SceneFlow.LoadMainMenu();
        else WorldsConfigs.Instance.CurrentWorld.LevelsConfig?.LoadCurrentLevel();
    }

    /// <summary>The successor the finished world unlocked; after the last world, the first one again from the start.</summary>
    public static void ChooseNextWorld()
    {
        var worlds = WorldsConfigs.Instance;
        int index = worlds.CurrentWorldIndex;
        for (int i = index + 1; i < worlds.Worlds.Count; i++)
        {
            var w = worlds.Worlds[i];
            if (w is EmptyWorldConfig || w.LevelsConfig is null) continue;
            if (!w.IsUnlocked) break;
            if (w.IsCompleted) w.ResetProgress();
            worlds.SetWorld(i);
            return;
        }
        var first = worlds.Worlds[0];
        EngineLog.Info("Every world is finished: starting again from the first");
        foreach (var w in worlds.Worlds)
            if (w.IsCompleted) w.ResetProgress();
        worlds.SetWorld(first);
    }
}
