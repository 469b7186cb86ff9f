namespace Slingway.Game.DevFlow.Simulation;

/// <summary>One chunk as the simulated player went through it.</summary>
/// <param name="Throws">Launches until the chunk was won, the winning one included.</param>
/// <param name="Runs">Results screens seen at this chunk (a run ends after a win or when the tries are used up).</param>
/// <param name="Shown">The player did not find a winning drag by itself within <see cref="PlayerModel.GiveUpThrows"/> and was shown one.</param>
/// <param name="UpgradesOnArrival">The world's upgrade levels at the first throw on this chunk.</param>
public sealed record ChunkEconomy(int Chunk, int Throws, int Runs, double PlaySeconds, bool Shown, UpgradeLevels UpgradesOnArrival);

/// <summary>One world from its first aim to the collected reward of its last chunk.</summary>
public sealed record WorldEconomy(int Index, string Name, string Scene, int IncomeMultiplier, IReadOnlyList<ChunkEconomy> Chunks,
    int CoinsEarned, int CoinsSpent, int CoinsAtEnd, int UpgradesBought, int CarsBought, UpgradeLevels UpgradesAtEnd,
    double PlaySeconds, double FinishedAtSeconds)
{
    public int Throws => Chunks.Sum(c => c.Throws);
    public double Minutes => PlaySeconds / 60.0;
    public double MeanThrowsPerChunk => Chunks.Count == 0 ? 0 : (double)Throws / Chunks.Count;
    public UpgradeLevels UpgradesOnArrival => Chunks.Count == 0 ? UpgradesAtEnd : Chunks[0].UpgradesOnArrival;
}

/// <summary>The whole game played once by the simulated player.</summary>
/// <param name="SimulatedSeconds">Seconds of game frames run (the rest of <see cref="PlaySeconds"/> is the player's own time).</param>
public sealed record EconomyResult(int Seed, string ContentHash, IReadOnlyList<WorldEconomy> Worlds, double SimulatedSeconds)
{
    public double PlaySeconds => Worlds.Sum(w => w.PlaySeconds);
    public double Minutes => PlaySeconds / 60.0;

    /// <summary>
    /// The upgrade levels a player has when first throwing at world <paramref name="worldIndex"/>'s chunk
    /// <paramref name="chunk"/> (with the coins brought from earlier worlds already spent there), or none when the
    /// simulation did not reach it. The level checker plays each chunk with these as well as with a new player's.
    /// Store them with <see cref="UpgradeLevels.ApplyTo"/> on the world, then restart the level (the slingshot reads
    /// them as it is set up; the chunk's caps still hold).
    /// </summary>
    public UpgradeLevels? UpgradesAt(int worldIndex, int chunk = 0)
    {
        var world = Worlds.FirstOrDefault(w => w.Index == worldIndex);
        if (world is null) return null;
        var at = world.Chunks.FirstOrDefault(c => c.Chunk == chunk);
        return at?.UpgradesOnArrival;
    }

    /// <summary>The upgrade levels on reaching world <paramref name="worldIndex"/>: those of its first chunk.</summary>
    public UpgradeLevels? UpgradesOnReaching(int worldIndex) => UpgradesAt(worldIndex, 0);
}
