namespace Slingway.Game.DevFlow;

/// <summary>
/// The upgrades a player has in a world when they reach it, which the level checker plays with besides a new
/// player's bare car. The one place this figure lives: the economy simulation replaces the estimate by setting
/// <see cref="Source"/> (world index → levels) from what its model player had.
/// </summary>
/// <remarks>
/// The estimate: levels are kept per world, so a world starts at level 0; what a player brings is the coins of the
/// worlds before. Finishing world n pays roughly enough for one level of each stat per world already finished, bought
/// in the menu before the first run. Chunks cap the levels anyway (their desired stats).
/// </remarks>
public static class ExpectedUpgrades
{
    /// <summary>A replacement for the estimate; null uses it.</summary>
    public static Func<int, PlayerUpgrades>? Source
    {
        get => Slingway.Engine.Registry.Get<Holder>()?.Source;
        set => Slingway.Engine.Registry.GetOrCreate(static () => new Holder()).Source = value;
    }

    public static PlayerUpgrades OnReaching(int worldIndex) => Source?.Invoke(worldIndex) ?? Estimate(worldIndex);

    /// <summary>The estimate, without a replacement.</summary>
    public static PlayerUpgrades Estimate(int worldIndex)
    {
        int levels = Math.Clamp(worldIndex, 0, 5);
        return new PlayerUpgrades(levels, levels);
    }

    private sealed class Holder
    {
        public Func<int, PlayerUpgrades>? Source;
    }
}
