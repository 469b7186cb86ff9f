namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// What the economy must give a player: each world a little longer than the one before, no chunk that needs many
/// throws, and a whole game of an evening's length.
/// </summary>
public static class EconomyGoals
{
    public const double MinWorldGrowth = 1.0, MaxWorldGrowth = 1.6;
    public const double MaxMeanThrowsPerChunk = 6.0;
    public const double MinGameMinutes = 30, MaxGameMinutes = 90;

    /// <summary>One line per broken goal; empty when all hold.</summary>
    public static List<string> Broken(IReadOnlyList<EconomyResult> runs)
    {
        var broken = new List<string>();
        if (runs.Count == 0 || runs[0].Worlds.Count == 0) { broken.Add("no world was played"); return broken; }
        var worlds = runs[0].Worlds;
        for (int w = 1; w < worlds.Count; w++)
        {
            double ratio = MeanWorldSeconds(runs, w) / Math.Max(1e-9, MeanWorldSeconds(runs, w - 1));
            if (ratio < MinWorldGrowth || ratio > MaxWorldGrowth)
                broken.Add(FormattableString.Invariant($"{worlds[w].Name} takes {ratio:0.00}x the time of {worlds[w - 1].Name} (goal {MinWorldGrowth:0.0}-{MaxWorldGrowth:0.0}x)"));
        }
        foreach (var world in worlds)
            for (int c = 0; c < world.Chunks.Count; c++)
            {
                double mean = runs.Average(r => r.Worlds.First(x => x.Index == world.Index).Chunks[c].Throws);
                if (mean > MaxMeanThrowsPerChunk)
                    broken.Add(FormattableString.Invariant($"{world.Scene} chunk {c + 1} needs {mean:0.0} throws on average (goal at most {MaxMeanThrowsPerChunk:0})"));
            }
        double minutes = runs.Average(r => r.Minutes);
        if (minutes < MinGameMinutes || minutes > MaxGameMinutes)
            broken.Add(FormattableString.Invariant($"the whole game takes {minutes:0.0} minutes (goal {MinGameMinutes:0}-{MaxGameMinutes:0})"));
        return broken;
    }

    private static double MeanWorldSeconds(IReadOnlyList<EconomyResult> runs, int w) => runs.Average(r => r.Worlds[w].PlaySeconds);
}
