namespace Slingway.Game.Sdk;

/// <summary>What a rewarded video pays for; each kind has its own placement.</summary>
public enum VideoAdEnum
{
    TryCar = 0,
    UpgradeEngine = 1,
    UpgradeBoost = 2,
    UpgradeBonus = 3,
    RewardMultiplier = 4,
    BuySkin = 5,
    InstantBoost = 6,
}
