/*
 * Feeds hand-made economy results to EconomyGoals.Broken and checks which goal it reports, then
 * checks that EconomyPlot.Save writes a real PNG of the declared size. World and Run build the
 * results from the few numbers the goals depend on and fill the rest with constants.
 */
using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>The goals the economy is held to, on made-up results.</summary>
public sealed class EconomyGoalsTests
{
    /// <summary>
    /// Each entry in throws becomes one chunk, numbered from 0: World(1, 11, 3, 7) is an 11-minute
    /// world whose second chunk took 7 throws. Minutes are stored as seconds.
    /// </summary>
    private static WorldEconomy World(int index, double minutes, params int[] throws) =>
        new(index, "W" + index, "Scene" + index, 1, throws.Select((t, c) => new ChunkEconomy(c, t, 1, 10, false, default)).ToList(),
            100, 50, 50, 1, 0, default, minutes * 60, minutes * 60);

    private static EconomyResult Run(params WorldEconomy[] worlds) => new(1, "hash", worlds, 10);

    /// <summary>
    /// Each failing row breaks one goal and keeps the others. Worlds of 12 and 10 minutes give 10 /
    /// 12 = 0.83x, while 5, 6 and 7 minutes grow gently enough but add up to only 18.
    /// </summary>
    public static TheoryData<string, EconomyResult[], string?> Cases => new()
    {
        { "all good", [Run(World(0, 8, 3, 4), World(1, 10, 5, 2), World(2, 14, 6, 6))], null },
        { "a world shorter than the last", [Run(World(0, 12, 3), World(1, 10, 3), World(2, 12, 3))], "W1 takes 0.83x the time of W0" },
        { "a world much longer than the last", [Run(World(0, 10, 3), World(1, 17, 3), World(2, 18, 3))], "W1 takes 1.70x the time of W0" },
        { "a chunk that needs many throws", [Run(World(0, 10, 3), World(1, 11, 3, 7), World(2, 12, 3))], "Scene1 chunk 2 needs 7.0 throws on average" },
        // Averaged over the players: one player's 8 and another's 2 make 5.
        { "many throws for one player only", [Run(World(0, 10, 8), World(1, 11, 3), World(2, 12, 3)), Run(World(0, 10, 2), World(1, 11, 3), World(2, 12, 3))], null },
        { "a short game", [Run(World(0, 5, 3), World(1, 6, 3), World(2, 7, 3))], "the whole game takes 18.0 minutes" },
        { "a long game", [Run(World(0, 30, 3), World(1, 35, 3), World(2, 40, 3))], "the whole game takes 105.0 minutes" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachGoalIsChecked(string why, EconomyResult[] runs, string? broken)
    {
        // Exactly one line is required, so a row that trips a second goal fails too. Only its
        // start is compared, which leaves the rest of the wording free.
        var lines = EconomyGoals.Broken(runs);
        if (broken is null) Assert.True(lines.Count == 0, $"{why}: {string.Join("; ", lines)}");
        else Assert.True(lines.Count == 1 && lines[0].StartsWith(broken, StringComparison.Ordinal), $"{why}: {string.Join("; ", lines)}");
    }

    [Fact]
    public void ThePlotIsAPictureOfTheWorlds()
    {
        var dir = Directory.CreateTempSubdirectory("slingway-plot-").FullName;
        try
        {
            // The "sub" folder doesn't exist yet, so Save has to create it.
            var file = Path.Combine(dir, "sub", "economy.png");
            EconomyPlot.Save(new EconomyReport([Run(World(0, 8, 3), World(1, 10, 5))]), file);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            // A PNG holds its width at bytes 16 to 19 and its height at 20 to 23, highest byte
            // first.
            int width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
            int height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
            Assert.Equal((EconomyPlot.Width, EconomyPlot.Height), (width, height));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
