using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay;

/// <summary>
/// The numbers of the last finished run and its reward: the one place they are computed. One set of values for the
/// whole process, kept in the registry so tests start clean. Rounding is to nearest, halves to even.
/// </summary>
public static class LevelStatistics
{
    private sealed class Values
    {
        public int DistanceReached;
        public int BonusGained;
        public int LevelCoins;
        public bool IsLevelEnding;
        public float CoinsMultiplier = 1f;
        public float RewardMultiplier = 1f;
        public float LevelRewardMultiplier = 1f;
        public Action<float>? CoinsMultiplierChanged;
    }

    private static Values V => Registry.GetOrCreate(() => new Values());

    public static event Action<float>? CoinsMultiplierChanged
    {
        add => V.CoinsMultiplierChanged += value;
        remove => V.CoinsMultiplierChanged -= value;
    }

    public static int DistanceReached => V.DistanceReached;
    public static int BonusGained => V.BonusGained;
    public static int LevelCoins => V.LevelCoins;
    public static float RewardMultiplier => V.RewardMultiplier;

    /// <summary>The finished run was on the last chunk: collecting its reward completes the level.</summary>
    public static bool IsLevelEnding
    {
        get => V.IsLevelEnding;
        set => V.IsLevelEnding = value;
    }

    /// <summary>The strip multiplier in tenths: each level coin is worth this much.</summary>
    public static int CoinsMultiplier => Mathf.RoundToInt(V.CoinsMultiplier * 10f);

    public static int BonusReward =>
        Mathf.RoundToInt(Mathf.RoundToInt(V.LevelRewardMultiplier * (V.DistanceReached + V.BonusGained)) * V.RewardMultiplier);

    /// <summary>
    /// The full reward once the player has upgraded the slingshot or can afford it; before that exactly the first
    /// upgrade's cost. Never negative: a last-chunk run counts its distance as −1.
    /// </summary>
    public static int Reward
    {
        get
        {
            var sling = UpgradablesConfig.Get(UpgradableType.SlingShot);
            int reward;
            if (sling is null || sling.Level > 0 || sling.CanUpgrade)
                reward = WorldsConfigs.Instance.CurrentWorld.IncomeMultiplier * (BonusReward + V.LevelCoins);
            else
                reward = sling.UpgradeCost;
            return Math.Max(0, reward);
        }
    }

    public static void SetCoinsMultiplier(float value)
    {
        V.CoinsMultiplier = value;
        V.CoinsMultiplierChanged?.Invoke(value);
    }

    public static float GetCoinsMultipier() => V.CoinsMultiplier;
    public static void SetLevelMultiplier(float value) => V.LevelRewardMultiplier = value;
    public static float GetLevelMultipier() => V.LevelRewardMultiplier;

    /// <summary>Fixes the results of the run that just ended.</summary>
    public static void FinalizeStatistics(float multiplier, RunOutcome run)
    {
        var v = V;
        v.IsLevelEnding = run.IsLastChunk;
        v.RewardMultiplier = multiplier;
        v.DistanceReached = run.HasWon && run.DistanceToNextChunk is { } toNext
            ? toNext
            : Mathf.RoundToInt(run.DistanceFromSlingshot) / 2;
        var bonus = UpgradablesConfig.Get(UpgradableType.Bonus);
        v.BonusGained = bonus is null ? 0 : Mathf.RoundToInt(bonus.Value);
        v.LevelCoins = Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount * CoinsMultiplier;
    }

    public static void ClearStatistics()
    {
        var v = V;
        Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount = 0;
        v.DistanceReached = 0;
        v.BonusGained = 0;
        v.LevelCoins = 0;
        v.RewardMultiplier = 1f;
        SetCoinsMultiplier(1f);
    }

    /// <summary>Pays <paramref name="multiplier"/> × <see cref="Reward"/>; completes the level first when the run ended it.</summary>
    public static void ConsumeReward(Vector3 invokerPosition, float multiplier)
    {
        if (V.IsLevelEnding)
        {
            var worlds = WorldsConfigs.Instance;
            Sdk.Analytics.SlingshotCarGameEvents.LevelComplete();
            worlds.CurrentLevel?.CompleteLevel();
        }
        int amount = Mathf.RoundToInt(multiplier * Reward);
        IRewardPayout.Current.PayPlayerCoins(invokerPosition, Math.Max(0, amount));
        ClearStatistics();
    }

    /// <summary>A level scene has loaded with this configuration.</summary>
    public static void LevelStarted(LevelConfig level)
    {
        V.IsLevelEnding = false;
        V.LevelRewardMultiplier = level.RewardMultiplier;
    }
}
