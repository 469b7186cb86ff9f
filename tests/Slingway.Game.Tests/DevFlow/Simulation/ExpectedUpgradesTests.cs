using Slingway.Engine;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>The checker's expected upgrades are the simulated players' levels on the content as shipped.</summary>
public sealed class ExpectedUpgradesTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void EveryDefaultPlayerFinishesTheGame_WithTheLevelsTheTableHolds()
    {
        // The command's own players: each must finish every world, and the table must follow what they bought.
        var runs = Enumerable.Range(1, EconomyCommand.DefaultPlayers).Select(seed => EconomySimulation.Run(seed)).ToList();
        var drift = new List<string>();
        foreach (var world in runs[0].Worlds)
            for (int c = 0; c < world.Chunks.Count; c++)
            {
                double sling = runs.Average(r => r.UpgradesAt(world.Index, c)!.Value.SlingShot);
                double ball = runs.Average(r => r.UpgradesAt(world.Index, c)!.Value.Ball);
                var table = ExpectedUpgrades.OnReaching(world.Index, c);
                // Rounded means; a level's slack so that a small change of play does not need new figures.
                if (Math.Abs(table.SlingShotLevel - sling) > 1 || Math.Abs(table.BallLevel - ball) > 1)
                    drift.Add(FormattableString.Invariant($"{world.Scene} chunk {c + 1}: table {table}, simulated {sling:0.0}/{ball:0.0}"));
            }
        Assert.True(drift.Count == 0, "ExpectedUpgrades no longer follows the simulation:\n" + string.Join("\n", drift));
    }
}
