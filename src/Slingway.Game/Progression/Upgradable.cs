using System.Text.Json.Serialization;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression;

/// <summary>
/// A stat bought with a currency: slingshot, ball or bonus. Its level is stored per world under the current world's
/// data name + the upgradable's asset name; cost and value come from authored curves over the level.
/// </summary>
public sealed class Upgradable
{
    private UserDataInt? level;
    private WorldsConfigs? worlds;

    /// <summary>The asset name; part of the level's storage key.</summary>
    [JsonPropertyName("name")]
    public string AssetName { get; set; } = "";
    [JsonPropertyName("type")]
    public UpgradableType Type { get; set; }
    [JsonPropertyName("upgradeCostType")]
    public CurrencyType UpgradeCostType { get; set; } = CurrencyType.PLAYER_COINS;
    [JsonPropertyName("upgradeCost")]
    public AnimationCurve UpgradeCostCurve { get; set; } = new();
    [JsonPropertyName("levelValue")]
    public AnimationCurve LevelValueCurve { get; set; } = new();

    /// <summary>The highest level that counts; level chunks lower it for the slingshot and the ball.</summary>
    [JsonPropertyName("maxLevel")]
    public int MaxLevel { get; set; } = int.MaxValue;

    [JsonIgnore] public Currency Currency { get; private set; } = null!;
    [JsonIgnore] public float TotalBonus { get; private set; }

    public event Action? OnUpgradableChanged;

    /// <summary>The stored level, never above <see cref="MaxLevel"/>.</summary>
    [JsonIgnore] public int Level => Math.Min(LevelData.Value, MaxLevel);
    [JsonIgnore] public bool ReachedMax => Level >= MaxLevel;
    [JsonIgnore] public int UpgradeCost => Mathf.RoundToInt(UpgradeCostCurve.Evaluate(Level)) * Worlds.CurrentWorld.IncomeMultiplier;
    /// <summary>Whether the wallet covers the next level; the caller checks <see cref="ReachedMax"/> first.</summary>
    [JsonIgnore] public bool CanUpgrade => Currency.Amount >= UpgradeCost;

    [JsonIgnore]
    public float Value
    {
        get
        {
            var bonus = ICarBonusSource.Current;
            TotalBonus = Type switch
            {
                UpgradableType.SlingShot => bonus.SlingshotPercentageBonus,
                UpgradableType.Ball => bonus.EnginePercentageBonus,
                UpgradableType.Bonus => bonus.CashPercentageBonus,
                _ => TotalBonus,
            };
            float v = LevelValueCurve.Evaluate(Level);
            return v + v * (TotalBonus / 100f);
        }
    }

    /// <summary>Buys one level. A forced upgrade (a watched video) costs nothing but still assigns the wallet.</summary>
    public bool Upgrade(bool force)
    {
        if (!force && !CanUpgrade) return false;
        Currency.Amount = Currency.Amount - (force ? 0 : UpgradeCost);
        LevelData.Value = LevelData.Value + 1;
        OnUpgradableChanged?.Invoke();
        return true;
    }

    public float LevelForWorld(WorldConfig world) => ForWorld(world).Value;

    public void SetLevelForWorld(WorldConfig world, int value)
    {
        ForWorld(world).Value = value;
        if (worlds is not null && ReferenceEquals(worlds.CurrentWorld, world)) level = null; // rebind to see the new value
    }

    public int UpgradeCostForWorld(WorldConfig world) =>
        Mathf.RoundToInt(UpgradeCostCurve.Evaluate(ForWorld(world).Value)) * world.IncomeMultiplier;

    public float ValueForWorld(WorldConfig world) => LevelValueCurve.Evaluate(ForWorld(world).Value);

    public bool CanUpgradeForWorld(WorldConfig world) => Currency.Amount >= UpgradeCostForWorld(world);

    /// <summary>Resolves the currency and follows the current world.</summary>
    internal void Load(WorldsConfigs worldsConfigs)
    {
        worlds = worldsConfigs;
        Currency = Currency.GetCurrency(UpgradeCostType);
        worldsConfigs.WorldChanged += OnWorldChanged;
        level = null;
    }

    private WorldsConfigs Worlds => worlds ?? throw new InvalidOperationException($"upgradable '{AssetName}' is not loaded");

    private UserDataInt LevelData => level ??= ForWorld(Worlds.CurrentWorld);

    private UserDataInt ForWorld(WorldConfig world) => new(world.DataName + AssetName, 0);

    private void OnWorldChanged(WorldConfig world) => level = ForWorld(world);

    public override string ToString() => $"{AssetName} ({Type}) level {Level}";
}
