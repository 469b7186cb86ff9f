using System.Text.Json.Serialization;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression;

/// <summary>A world's level and the flag of its first entry since the last reset.</summary>
public sealed class LevelsConfig
{
    private UserDataBool? firstLoad;

    [JsonPropertyName("config")] public LevelConfig Config { get; set; } = new();

    [JsonIgnore] public WorldConfig? World { get; private set; }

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

    private UserDataBool FirstLoadData =>
        firstLoad ?? throw new InvalidOperationException("LevelsConfig is used before its world initialised it");
}
