using System.Text.Json.Serialization;
using Slingway.Game.Core.Utilities;
using Slingway.Engine.Resources;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;

namespace Slingway.Game.Progression;

/// <summary>A world's level and the flag of its first entry since the last reset.</summary>
public sealed class LevelsConfig
{
    private UserDataBool? firstLoad;

    [JsonPropertyName("config")] public LevelConfig Config { get; set; } = new();

    [JsonIgnore] public WorldConfig? World { get; private set; }

    /// <summary>Why the last load of this world's level failed; null when it loaded (or is still loading).</summary>
    [JsonIgnore] public ContentProblem? LoadProblem { get; private set; }

    /// <summary>True until the level scene of this world has been entered once since the last reset.</summary>
    [JsonIgnore]
    public bool FirstLoad
    {
        get => FirstLoadData.Value;
        set => FirstLoadData.Value = value;
    }

    public void Init(WorldConfig world)
    {
        World = world;
        firstLoad = new UserDataBool(world.DataName + "LevelsConfigFirstLoad", true);
    }

    public float GetProgress(WorldConfig world) => Config.GetProgress(world);

    public void ResetProgress()
    {
        FirstLoad = true;
        Config.ResetCompletedWorldRun();
    }

    public void LoadLevel() => LoadCurrentLevel();

    /// <summary>
    /// Covers the screen and loads the level scene; the first entry since a reset starts in SLING_SHOT. A level that
    /// cannot be loaded shows the player why instead of an empty level, and nothing of the player's progress moves.
    /// </summary>
    public void LoadCurrentLevel()
    {
        LoadProblem = null;
        SceneFlow.ChangeScene(Config.SceneName, _ =>
        {
            ILoadingPage.Current.Hide();
            bool first = FirstLoad;
            GameController.Instance?.SetGameState(first ? GameState.SLING_SHOT : GameState.TAP_TO_PLAY);
            FirstLoad = false;
            Config.ConfigLoaded();
        }, problem =>
        {
            // The scene manager has logged why; the player is told here.
            LoadProblem = problem;
            if (EngineAccess.Current is { } engine) LevelLoadErrorScreen.Show(engine, problem);
        });
    }

    private UserDataBool FirstLoadData =>
        firstLoad ?? throw new InvalidOperationException("LevelsConfig is used before its world initialised it");
}
