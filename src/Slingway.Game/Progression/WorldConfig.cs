using System.Text.Json.Serialization;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression;

/// <summary>One world: its level, its economy scale and its stored unlock and completion flags.</summary>
public class WorldConfig
{
    private UserDataBool? isUnlocked;
    private UserDataBool? isCompleted;
    private UserDataInt? completeCount;

    [JsonIgnore] public int Index { get; internal set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Prefix of the keys of per-world play data.</summary>
    [JsonPropertyName("dataName")] public string DataName { get; set; } = "";
    /// <summary>Resource path of the card's sprite.</summary>
    [JsonPropertyName("icon")] public string Icon { get; set; } = "";
    [JsonPropertyName("levelsConfig")] public LevelsConfig? LevelsConfig { get; set; }
    [JsonPropertyName("incomeMultiplier")] public int IncomeMultiplier { get; set; } = 1;
    [JsonPropertyName("defaultUnlocked")] public bool DefaultUnlocked { get; set; }
    /// <summary>Look of the world's scenes (sky, fog, ground colours) for the content.</summary>
    [JsonPropertyName("theme")] public string Theme { get; set; } = "";

    [JsonIgnore] public WorldConfig? Next { get; private set; }

    [JsonIgnore] public virtual bool IsUnlocked => UnlockedData.Value;
    [JsonIgnore] public bool IsCompleted => CompletedData.Value;
    [JsonIgnore] public int CompleteCount => CompleteCountData.Value;

    [JsonIgnore] public float Progress => LevelsConfig?.GetProgress(this) ?? 0f;

    public void Init(WorldConfig? next)
    {
        Next = next;
        isUnlocked = new UserDataBool(Name + "unlocked", DefaultUnlocked);
        isCompleted = new UserDataBool(Name + "isCompleted", false);
        completeCount = new UserDataInt(Name + "completeCount", 0);
        if (LevelsConfig is not null)
        {
            LevelsConfig.Init(this);
            LevelsConfig.Config.OnCompleted -= WorldCompleted;
            LevelsConfig.Config.OnCompleted += WorldCompleted;
        }
        if (CompleteCountData.Value > 0) next?.Unlock();
    }

    /// <summary>Stores the unlock flag; binds it first when this world was not initialised yet.</summary>
    public void Unlock() => UnlockedData.Value = true;

    /// <summary>Lets a completed world be played again from its first chunk with its upgrades at level 0.</summary>
    public void ResetProgress()
    {
        if (!IsCompleted) return;
        CompletedData.Value = false;
        var upgrades = UpgradablesConfig.Instance;
        foreach (var type in new[] { UpgradableType.SlingShot, UpgradableType.Ball, UpgradableType.Bonus })
            upgrades.GetUpgradable(type)?.SetLevelForWorld(this, 0);
        ChunkProgress.ClearData(this);
        LevelsConfig?.ResetProgress();
    }

    public void WorldCompleted(LevelConfig level)
    {
        CompletedData.Value = true;
        CompleteCountData.Value = CompleteCountData.Value + 1;
        Next?.Unlock();
    }

    private UserDataBool UnlockedData => isUnlocked ??= new UserDataBool(Name + "unlocked", DefaultUnlocked);
    private UserDataBool CompletedData => isCompleted ??= new UserDataBool(Name + "isCompleted", false);
    private UserDataInt CompleteCountData => completeCount ??= new UserDataInt(Name + "completeCount", 0);

    public override string ToString() => $"World {Index} '{Name}'";
}

/// <summary>A card for a world still to come: never unlocked, never anyone's successor.</summary>
public sealed class EmptyWorldConfig : WorldConfig
{
    [JsonPropertyName("empty")] public bool Empty { get; set; } = true;

    [JsonIgnore] public override bool IsUnlocked => false;
}
