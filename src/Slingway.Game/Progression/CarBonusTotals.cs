using Slingway.Engine;

namespace Slingway.Game.Progression;

/// <summary>The percentage bonuses summed over every bought car.</summary>
public readonly record struct CarBonusTotals(int SlingshotPercentageBonus, int EnginePercentageBonus, int CashPercentageBonus);

/// <summary>Where the upgradables read the cars' bonuses from; the car shop registers itself as one.</summary>
public interface ICarBonusSource
{
    CarBonusTotals GetTotalBonus();

    /// <summary>The registered source, or none: no car bonus at all.</summary>
    public static CarBonusTotals Current => Registry.Get<ICarBonusSource>()?.GetTotalBonus() ?? default;
}
