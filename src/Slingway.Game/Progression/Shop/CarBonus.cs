namespace Slingway.Game.Progression.Shop;

/// <summary>A car's percentage bonuses on the engine (ball), slingshot and cash (bonus) upgradables.</summary>
public readonly record struct CarBonus(int EnginePercentageBonus, int SlingshotPercentageBonus, int CashPercentageBonus)
{
    public const string EngineName = "enginePercentageBonus";
    public const string SlingshotName = "slingshotPercentageBonus";
    public const string CashName = "cashPercentageBonus";

    /// <summary>
    /// The range one car's bonus is held to, authored or remote: a negative bonus would lower a stat below its bought
    /// level, and a few thousand percent would overflow the sums the upgrade values are built from.
    /// </summary>
    public const int Min = 0;
    public const int Max = 100;

    public static readonly string[] Names = [EngineName, SlingshotName, CashName];

    public int this[int index] => index switch
    {
        0 => EnginePercentageBonus,
        1 => SlingshotPercentageBonus,
        _ => CashPercentageBonus,
    };

    public CarBonus With(int index, int value) => index switch
    {
        0 => this with { EnginePercentageBonus = value },
        1 => this with { SlingshotPercentageBonus = value },
        _ => this with { CashPercentageBonus = value },
    };
}
