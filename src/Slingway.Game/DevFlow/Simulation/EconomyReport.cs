/*
 * Averages several simulated games world by world and prints them as text. The constructor works
 * out the per-world lines once, and both Write and EconomyPlot read them. The whole-game figures
 * and the goals are computed from the runs again at each access. The first run sets the layout:
 * worlds and chunks are matched by position, so the runs must have played the same ones in the
 * same order.
 */
using System.Globalization;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>Several simulated players' games side by side: per world the means of what they did.</summary>
public sealed class EconomyReport
{
    /// <summary>One world's means over the players.</summary>
    public sealed record WorldLine(int Index, string Name, string Scene, int Chunks, double Throws, double Minutes, double CoinsEarned,
        double CoinsSpent, double SlingShot, double Ball, double Bonus, double Cars, double FinishedAtMinutes, double[] ThrowsPerChunk, int Shown);

    public EconomyReport(IReadOnlyList<EconomyResult> runs)
    {
        if (runs.Count == 0) throw new ArgumentException("a report needs at least one run", nameof(runs));
        // Set before Worlds is built, because Mean reads Runs.
        Runs = runs;
        var first = runs[0];
        // A run with fewer worlds or chunks than the first fails here with an index out of range.
        // Shown is a sum over the players, while the other measured figures are means.
        Worlds = first.Worlds.Select((w, i) => new WorldLine(w.Index, w.Name, w.Scene, w.Chunks.Count,
            Mean(r => r.Worlds[i].Throws), Mean(r => r.Worlds[i].Minutes), Mean(r => r.Worlds[i].CoinsEarned), Mean(r => r.Worlds[i].CoinsSpent),
            Mean(r => r.Worlds[i].UpgradesAtEnd.SlingShot), Mean(r => r.Worlds[i].UpgradesAtEnd.Ball), Mean(r => r.Worlds[i].UpgradesAtEnd.Bonus),
            Mean(r => r.Worlds[i].CarsBought), Mean(r => r.Worlds[i].FinishedAtSeconds / 60.0),
            w.Chunks.Select((_, c) => Mean(r => r.Worlds[i].Chunks[c].Throws)).ToArray(),
            runs.Sum(r => r.Worlds[i].Chunks.Count(c => c.Shown)))).ToList();
    }

    public IReadOnlyList<EconomyResult> Runs { get; }
    public IReadOnlyList<WorldLine> Worlds { get; }
    public int Players => Runs.Count;
    public double Minutes => Mean(r => r.Minutes);
    public double Throws => Mean(r => r.Worlds.Sum(w => w.Throws));
    /// <summary>
    /// Judged on the runs themselves, not on the rounded figures that are printed. Each access
    /// checks again, so Write keeps the list in a local.
    /// </summary>
    public List<string> BrokenGoals => EconomyGoals.Broken(Runs);

    /// <summary>
    /// Every player weighs the same. Average throws on an empty list, which the constructor's check
    /// rules out.
    /// </summary>
    private double Mean(Func<EconomyResult, double> value) => Runs.Average(value);

    /// <summary>The report; the same runs always give the same text.</summary>
    public void Write(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var first = Runs[0];
        // The seed range assumes consecutive seeds in run order, as EconomyCommand makes them:
        // first seed 1 with 5 players prints 1-5. The hash must have at least 12 characters.
        output.WriteLine(string.Format(inv, "Economy of {0} simulated player(s) (seeds {1}-{2}), content {3}", Players, first.Seed, first.Seed + Players - 1, first.ContentHash[..12]));
        output.WriteLine("world       chunks  throws  minutes  coins earned  coins spent  upgrade levels (sling/ball/bonus)  cars bought  finished at");
        // Upgrade levels are printed one above the stored value, so a stored mean of 1.4 shows as
        // 2.4.
        foreach (var w in Worlds)
            output.WriteLine(string.Format(inv, "{0,-10} {1,7} {2,7:0.0} {3,8:0.0} {4,13:0} {5,12:0} {6,15:0.0} /{7,4:0.0} /{8,4:0.0} {9,18:0.0} {10,12:0.0} min",
                w.Scene, w.Chunks, w.Throws, w.Minutes, w.CoinsEarned, w.CoinsSpent, w.SlingShot + 1, w.Ball + 1, w.Bonus + 1, w.Cars, w.FinishedAtMinutes));
        output.WriteLine("throws per chunk (mean):");
        foreach (var w in Worlds)
            output.WriteLine(string.Format(inv, "  {0,-10} {1}{2}", w.Scene, string.Join(" ", w.ThrowsPerChunk.Select(t => t.ToString("0.0", inv))),
                w.Shown > 0 ? string.Format(inv, "  ({0} times a player was shown a winning drag)", w.Shown) : ""));
        // Starts at the second world, as the first has none before it: 12 minutes after 10 prints
        // 1.20x. The tiny floor avoids dividing by zero.
        for (int i = 1; i < Worlds.Count; i++)
            output.WriteLine(string.Format(inv, "{0} takes {1:0.00}x the time of {2}", Worlds[i].Scene, Worlds[i].Minutes / Math.Max(1e-9, Worlds[i - 1].Minutes), Worlds[i - 1].Scene));
        // What the level checker's expected upgrades are written from (ExpectedUpgrades).
        output.WriteLine("upgrade levels on reaching each chunk (sling/ball as stored, mean):");
        // No 1 is added here, unlike in the table above, so the two sets of levels differ by one
        // for the same stored value.
        for (int i = 0; i < Worlds.Count; i++)
            output.WriteLine(string.Format(inv, "  {0,-10} {1}", Worlds[i].Scene, string.Join("  ", Enumerable.Range(0, Worlds[i].Chunks).Select(c => string.Format(inv, "{0:0.0}/{1:0.0}",
                Mean(r => r.Worlds[i].Chunks[c].UpgradesOnArrival.SlingShot), Mean(r => r.Worlds[i].Chunks[c].UpgradesOnArrival.Ball))))));
        output.WriteLine(string.Format(inv, "whole game: {0:0.0} minutes, {1:0.0} throws", Minutes, Throws));
        var broken = BrokenGoals;
        if (broken.Count == 0) output.WriteLine("every goal holds");
        foreach (var line in broken) output.WriteLine("goal missed: " + line);
    }
}
