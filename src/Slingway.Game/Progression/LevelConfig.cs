/*
 * Holds the JSON-read tuning of a level and reads and writes its saved state through lazily bound
 * user data. LevelsConfig calls ConfigLoaded once the scene is up, and CompleteLevel records a
 * finish. GetProgress combines the completed flag with the world's chunk index, which
 * ChunkProgress stores separately. ResetCompletedWorldRun clears only that flag, so the completion
 * count and the first-entry flag outlive a world reset.
 */
using System.Text.Json.Serialization;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Progression;

/// <summary>One level: its scene and tuning, and its stored completion counters (keys prefixed by the scene name).</summary>
public sealed class LevelConfig
{
    private UserDataInt? completedCounter;
    private UserDataBool? isCompletedInWorldRun;
    private UserDataBool? wasLoaded;

    [JsonPropertyName("icon")] public string Icon { get; set; } = "";
    [JsonPropertyName("sceneName")] public string SceneName { get; set; } = "";
    [JsonPropertyName("displayName")] public string DisplayName { get; set; } = "";
    [JsonPropertyName("slingShotModifier")] public float SlingShotModifier { get; set; } = 1f;
    [JsonPropertyName("rewardMultiplier")] public float RewardMultiplier { get; set; } = 1f;
    [JsonPropertyName("powerMeterGems")] public int PowerMeterGems { get; set; }
    [JsonPropertyName("chunksCount")] public int ChunksCount { get; set; } = 10;

    public event Action<LevelConfig>? OnCompleted;

    [JsonIgnore]
    public int CompletedCounter
    {
        get => CompletedCounterData.Value;
        set => CompletedCounterData.Value = value;
    }

    [JsonIgnore]
    public bool IsCompletedInWorldRun
    {
        get => CompletedInRunData.Value;
        set => CompletedInRunData.Value = value;
    }

    [JsonIgnore] public bool WasLoaded
    {
        get => WasLoadedData.Value;
        set => WasLoadedData.Value = value;
    }

    public void ResetCompletedWorldRun() => IsCompletedInWorldRun = false;

    /// <summary>1 once completed in this run of the world, else the stored chunk index over the chunk count.</summary>
    public float GetProgress(WorldConfig world)
    {
        if (IsCompletedInWorldRun) return 1f;
        // The cast keeps the fraction: chunk 3 of 10 gives 0.3, where integer division would give
        // 0. A count of zero or less yields 0, and an index past the count is not capped.
        return ChunksCount <= 0 ? 0f : (float)ChunkProgress.GetChunkForWorld(world) / ChunksCount;
    }

    public void CompleteLevel()
    {
        // Both values are written before the event, so handlers already see the new count and a
        // progress of 1.
        CompletedCounter++;
        IsCompletedInWorldRun = true;
        OnCompleted?.Invoke(this);
    }

    /// <summary>The level scene has loaded: reset the run statistics for it and play the first-entry transition once ever.</summary>
    public void ConfigLoaded()
    {
        LevelStatistics.LevelStarted(this);
        SlingshotCarGameEvents.LevelStart();
        // Must run before WasLoaded is set below; it replaces the state LevelsConfig chose just
        // before this call.
        if (!WasLoaded) GameController.Instance?.SetGameState(GameState.REALITY_CHANGE);
        WasLoaded = true;
    }

    /// <summary>
    /// Bound on first use because SceneName, part of the key, is still empty during construction;
    /// changing it afterwards does not rebind.
    /// </summary>
    private UserDataInt CompletedCounterData => completedCounter ??= new UserDataInt(SceneName + "CompletedCounter", 0);
    private UserDataBool CompletedInRunData => isCompletedInWorldRun ??= new UserDataBool(SceneName + "isCompletedInWorldRun", false);
    private UserDataBool WasLoadedData => wasLoaded ??= new UserDataBool(SceneName + "wasLoaded", false);

    public override string ToString() => $"Level '{SceneName}'";
}
