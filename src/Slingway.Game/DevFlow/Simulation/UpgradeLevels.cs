using Slingway.Game.Progression;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>The stored levels of the three upgradables in one world (0 is what the menu shows as level 1).</summary>
public readonly record struct UpgradeLevels(int SlingShot, int Ball, int Bonus)
{
    public static UpgradeLevels None => default;

    /// <summary>The stored levels of <paramref name="world"/> as the game holds them now.</summary>
    public static UpgradeLevels Of(WorldConfig world) => new(Read(UpgradableType.SlingShot, world), Read(UpgradableType.Ball, world), Read(UpgradableType.Bonus, world));

    /// <summary>Stores these levels as <paramref name="world"/>'s, as if the player had bought them there.</summary>
    public void ApplyTo(WorldConfig world)
    {
        UpgradablesConfig.Get(UpgradableType.SlingShot)?.SetLevelForWorld(world, SlingShot);
        UpgradablesConfig.Get(UpgradableType.Ball)?.SetLevelForWorld(world, Ball);
        UpgradablesConfig.Get(UpgradableType.Bonus)?.SetLevelForWorld(world, Bonus);
    }

    private static int Read(UpgradableType type, WorldConfig world) =>
        UpgradablesConfig.Get(type) is { } u ? (int)u.LevelForWorld(world) : 0;

    public override string ToString() => $"sling {SlingShot + 1}, ball {Ball + 1}, bonus {Bonus + 1}";
}
