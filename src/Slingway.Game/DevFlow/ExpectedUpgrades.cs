namespace Slingway.Game.DevFlow;

/// <summary>
/// The slingshot and ball levels a player has bought when they reach each chunk, which the level checker (and the
/// authoring tool) play with besides a new player's bare car. The one place this figure lives.
/// </summary>
/// <remarks>
/// Written from a run of the economy simulation (`--simulate-economy`, five players from seed 1): the report's
/// "upgrade levels on reaching each chunk" means, rounded to the nearest level. Levels are stored per world, so every
/// world starts at level 0, and the first thing a player buys is the cheaper bonus. Copy the figures again after
/// changing the upgrade curves, the rewards or the levels; the chunk being played caps them anyway (its desired stats).
/// A chunk past the table takes its world's last row, a world past it the last world's.
/// </remarks>
public static class ExpectedUpgrades
{
    // World in list order → chunk in level order → (slingshot, ball).
    private static readonly (int SlingShot, int Ball)[][] Table =
    [
        [(0, 0), (0, 0), (0, 1), (1, 1), (1, 1)],
        [(0, 0), (0, 1), (1, 1), (1, 1), (1, 1), (1, 1)],
        [(0, 0), (0, 1), (3, 3), (3, 4), (3, 4), (3, 4), (3, 4)],
        [(0, 0), (0, 1), (1, 1), (1, 1), (1, 2), (1, 2), (2, 2)],
        [(0, 0), (0, 1), (1, 1), (1, 1), (1, 2), (1, 2), (1, 2), (1, 2)],
        [(0, 0), (0, 1), (1, 1), (1, 1), (1, 1), (1, 2), (1, 2), (1, 2), (2, 2)],
    ];

    public static PlayerUpgrades OnReaching(int worldIndex, int chunkIndex)
    {
        var world = Table[Math.Clamp(worldIndex, 0, Table.Length - 1)];
        var (sling, ball) = worldIndex >= Table.Length ? world[^1] : world[Math.Clamp(chunkIndex, 0, world.Length - 1)];
        return new PlayerUpgrades(sling, ball);
    }
}
