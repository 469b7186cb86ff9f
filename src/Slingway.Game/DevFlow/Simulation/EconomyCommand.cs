using System.Diagnostics;
using System.Globalization;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>The command line's economy simulation: plays the game as several players, prints the report, draws the plot.</summary>
public static class EconomyCommand
{
    public const int DefaultPlayers = 5;
    public const string DefaultPlot = "docs/economy.png";

    /// <summary>True when every goal holds. The timing line goes to <paramref name="timing"/>, so the report itself depends on the seed alone.</summary>
    public static bool Run(TextWriter output, int seed, int players = DefaultPlayers, string? plot = DefaultPlot, string? contentRoot = null, TextWriter? timing = null)
    {
        var clock = Stopwatch.StartNew();
        var runs = new List<EconomyResult>();
        for (int p = 0; p < players; p++) runs.Add(EconomySimulation.Run(seed + p, contentRoot));
        var report = new EconomyReport(runs);
        report.Write(output);
        if (plot is not null)
        {
            EconomyPlot.Save(report, plot);
            output.WriteLine("plot: " + plot);
        }
        double wall = clock.Elapsed.TotalSeconds;
        timing?.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulated {0:0.0} min of play ({1:0.0} min of frames) in {2:0.0} s: {3:0}x real time",
            runs.Sum(r => r.Minutes), runs.Sum(r => r.SimulatedSeconds) / 60.0, wall, runs.Sum(r => r.PlaySeconds) / Math.Max(1e-9, wall)));
        return report.BrokenGoals.Count == 0;
    }
}
