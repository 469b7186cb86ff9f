/*
 * Feeds invented chunk reports to CheckerRules.Broken, so the rules can be tested without playing
 * any level. Good gives ten reports that break nothing; each fault replaces a few of them and
 * expects a phrase from the matching message. Chunk builds a report from a wanted share of winning
 * drags, laid over the real drag grid so that the indexes agree with LevelChecker.Drags. The last
 * test checks what a report derives from its winning drags.
 */
using Slingway.Game.DevFlow;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>The checker's rules over made-up reports: each rule breaks on its own fault and only on it.</summary>
public sealed class CheckerRulesTests
{
    /// <summary>
    /// The grid position of the straight full pull: angle 0 at fraction 1.
    /// </summary>
    private static readonly int Straight = Index(0f, 1f);

    /// <summary>
    /// Finds a drag by value, with a small tolerance for float error. It throws when the grid has
    /// no such drag, so a changed grid stops the tests instead of marking a wrong one.
    /// </summary>
    private static int Index(float angle, float fraction)
    {
        var drags = LevelChecker.Drags;
        for (int i = 0; i < drags.Count; i++)
            if (MathF.Abs(drags[i].Angle - angle) < 0.01f && MathF.Abs(drags[i].Fraction - fraction) < 0.001f) return i;
        throw new ArgumentException($"{angle} {fraction} is not on the grid");
    }

    /// <summary>A chunk where <paramref name="share"/> of the grid wins, away from the straight full pull unless asked.</summary>
    private static ChunkReport Chunk(int world, int chunk, float share, bool straightFull = false)
    {
        var won = new bool[LevelChecker.Drags.Count];
        int wins = (int)MathF.Round(share * won.Length);
        // The straight pull uses up one of the wins, so the share stays as asked.
        if (straightFull && wins > 0) { won[Straight] = true; wins--; }
        for (int i = 0; i < won.Length && wins > 0; i++)
        {
            // The straight pull is passed over even when the share would reach it, so a chunk wins
            // by it only on request and the count of such chunks stays under control.
            if (i == Straight || won[i]) continue;
            won[i] = true;
            wins--;
        }
        return new ChunkReport(world, "World" + world, chunk, won.Length, won.Count(w => w), 0, 0) { Won = won };
    }

    /// <summary>Two worlds of five chunks that pass every rule: gentle start, shares falling, one straight full pull.</summary>
    private static List<ChunkReport> Good() =>
    [
        Chunk(0, 0, 0.5f, straightFull: true), Chunk(0, 1, 0.4f), Chunk(0, 2, 0.3f), Chunk(0, 3, 0.35f), Chunk(0, 4, 0.2f),
        Chunk(1, 0, 0.3f), Chunk(1, 1, 0.25f), Chunk(1, 2, 0.2f), Chunk(1, 3, 0.1f), Chunk(1, 4, 0.05f),
    ];

    /// <summary>
    /// The "none" case also shows some slack in the rules: the good first world rises from 30% to
    /// 35% between its third and fourth chunks and must still pass.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "none", "" },
        { "a chunk nobody wins", "cannot be won by a new player" },
        { "a chunk the upgrades cannot win", "cannot be won with slingshot 2, ball 2" },
        { "three straight full pulls in ten", "a straight full pull wins 3 chunks, more than 2" },
        { "a gentle start missing", "opens the game with" },
        { "a chunk too easy", "outside 3-60%" },
        { "a chunk too hard", "outside 3-60%" },
        { "a world getting easier", "World1 gets easier from chunk to chunk" },
        { "worlds getting easier", "the worlds get easier one after another" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFault_BreaksItsRule_AndGoodContentBreaksNone(string fault, string expected)
    {
        var fresh = Good();
        // Built before the fault is applied, so a fault put into fresh leaves the upgraded reports
        // good. World 0 gets upgrades 0 and 0, world 1 gets 2 and 2, which is where the "slingshot
        // 2, ball 2" message comes from.
        var upgraded = fresh.Select(r => r with { Upgrades = new PlayerUpgrades(r.World * 2, r.World * 2) }).ToList();
        switch (fault)
        {
            case "a chunk nobody wins": fresh[6] = Chunk(1, 1, 0f); break;
            case "a chunk the upgrades cannot win": upgraded[7] = Chunk(1, 2, 0f) with { Upgrades = new PlayerUpgrades(2, 2) }; break;
            // The good set already has one straight full pull, in its first chunk; two more make
            // three, one over the limit.
            case "three straight full pulls in ten":
                fresh[1] = Chunk(0, 1, 0.4f, straightFull: true);
                fresh[5] = Chunk(1, 0, 0.3f, straightFull: true);
                break;
            // A share of 20% is inside the 3-60% band, so it fails only as an opening chunk.
            case "a gentle start missing": fresh[0] = Chunk(0, 0, 0.2f); break;
            case "a chunk too easy": fresh[2] = Chunk(0, 2, 0.62f); break;
            case "a chunk too hard": fresh[9] = Chunk(1, 4, 0.02f); break;
            // Shares climb from 5% to 25%, all inside the band, so the direction is what is wrong.
            case "a world getting easier":
                for (int c = 0; c < 5; c++) fresh[5 + c] = Chunk(1, c, 0.05f + 0.05f * c);
                break;
            // Shares fall from 55% to 47%, so the world itself gets harder, but its average of 51%
            // is above the first world's 35%.
            case "worlds getting easier":
                for (int c = 0; c < 5; c++) fresh[5 + c] = Chunk(1, c, 0.55f - 0.02f * c);
                break;
        }

        var broken = CheckerRules.Broken(fresh, upgraded);
        if (expected.Length == 0)
        {
            Assert.Empty(broken);
            return;
        }
        Assert.Contains(broken, b => b.Contains(expected, StringComparison.Ordinal));
        // A fault breaks its own rule; a chunk nobody wins is not also counted as too hard.
        if (fault is "a chunk nobody wins") Assert.DoesNotContain(broken, b => b.Contains("outside", StringComparison.Ordinal));
    }

    [Fact]
    public void TheReportsRanges_ComeFromTheWinningDrags_Only()
    {
        var won = new bool[LevelChecker.Drags.Count];
        won[Index(-4f, 0.6f)] = true;
        won[Index(2f, 0.75f)] = true;
        won[Index(6f, 0.65f)] = true;
        var report = new ChunkReport(0, "W", 0, won.Length, 3, 0, 0) { Won = won };
        // The ranges run from the lowest to the highest winning value, whatever the order in the
        // grid or the losing drags between them.
        Assert.Equal((-4f, 6f), report.AngleRange);
        Assert.Equal((0.6f, 0.75f), report.FractionRange);
        Assert.False(report.StraightFullWins);
        Assert.True((report with { Won = won.Select((w, i) => w || i == Straight).ToArray() }).StraightFullWins);
    }
}
