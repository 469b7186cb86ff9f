using System.Globalization;

namespace Slingway.Game.DevFlow;

/// <summary>
/// What the level checker holds the content to. Aiming must matter (a straight full pull wins at most one chunk in
/// five), every chunk must be won by some drag both with a new player's car and with the upgrades a player has
/// there, no chunk is too hard or too easy, the game opens gently, and chunks get harder within a world and from
/// world to world on average (a breather is fine).
/// </summary>
public static class CheckerRules
{
    public const float MinShare = 0.03f;
    public const float MaxShare = 0.60f;
    public const float FirstChunkMinShare = 0.25f;
    public const int StraightFullPullOneIn = 5;

    public static bool InBand(ChunkReport r) => r.WinShare >= MinShare && r.WinShare <= MaxShare;

    /// <summary>Each rule the reports break, one line each; empty when the content passes.</summary>
    /// <param name="fresh">Every chunk in level order, played as a new player.</param>
    /// <param name="upgraded">The same chunks played with the upgrades expected there.</param>
    public static IReadOnlyList<string> Broken(IReadOnlyList<ChunkReport> fresh, IReadOnlyList<ChunkReport> upgraded)
    {
        var broken = new List<string>();
        if (fresh.Count == 0)
        {
            broken.Add("no chunk was checked");
            return broken;
        }
        foreach (var r in fresh.Where(r => !r.Winnable)) broken.Add($"{Name(r)} cannot be won by a new player");
        foreach (var r in upgraded.Where(r => !r.Winnable)) broken.Add($"{Name(r)} cannot be won with {r.Upgrades}");

        int straight = fresh.Count(r => r.StraightFullWins);
        int allowed = Math.Max(1, fresh.Count / StraightFullPullOneIn);
        if (straight > allowed)
            broken.Add($"a straight full pull wins {straight} chunks, more than {allowed} (one in {StraightFullPullOneIn}): " +
                string.Join(", ", fresh.Where(r => r.StraightFullWins).Select(Name)));

        var first = fresh[0];
        if (first.WinShare < FirstChunkMinShare)
            broken.Add(string.Format(CultureInfo.InvariantCulture, "{0} opens the game with {1:0.0}% of drags winning, below {2:0}%",
                Name(first), first.WinShare * 100, FirstChunkMinShare * 100));
        foreach (var r in fresh.Where(r => r.Winnable && !InBand(r)))
            broken.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0}% of drags win, outside {2:0}-{3:0}%",
                Name(r), r.WinShare * 100, MinShare * 100, MaxShare * 100));

        var worlds = fresh.GroupBy(r => r.World).OrderBy(g => g.Key).ToList();
        foreach (var w in worlds)
        {
            var chunks = w.OrderBy(r => r.Chunk).ToList();
            if (chunks.Count > 1 && Slope(chunks.Select(r => ((double)r.Chunk, (double)r.WinShare)).ToList()) > 0)
                broken.Add($"{chunks[0].Scene} gets easier from chunk to chunk on average ({Shares(chunks)})");
        }
        if (worlds.Count > 1)
        {
            var means = worlds.Select((g, i) => ((double)i, g.Average(r => (double)r.WinShare))).ToList();
            if (Slope(means) > 0)
                broken.Add("the worlds get easier one after another on average (" +
                    string.Join(", ", worlds.Select(g => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}%", g.First().Scene, g.Average(r => r.WinShare) * 100))) + ")");
        }
        return broken;
    }

    private static string Name(ChunkReport r) => $"{r.Scene} chunk {r.Chunk + 1}";

    private static string Shares(IEnumerable<ChunkReport> chunks) =>
        string.Join(" ", chunks.Select(r => (r.WinShare * 100).ToString("0.0", CultureInfo.InvariantCulture)));

    /// <summary>The least-squares slope of y over x.</summary>
    private static double Slope(IReadOnlyList<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double num = points.Sum(p => (p.X - mx) * (p.Y - my)), den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }
}
