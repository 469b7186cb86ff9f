/*
 * Runs the level checker on a copy of the content in which the first chunk's hoop has been lifted
 * out of reach. One test asks for that chunk's report directly; the other runs the whole command
 * and reads its printed text, from the chunk lines to the two closing counts. The edits go to a
 * temporary folder that Dispose deletes.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.DevFlow;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>The checker's verdict when content is broken: a hoop nothing can reach.</summary>
public sealed partial class LevelCheckerTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly string root = Directory.CreateTempSubdirectory("slingway-content-").FullName;

    /// <summary>
    /// Copies every content file, keeping the relative paths, since the checker is given this
    /// folder as its content root.
    /// </summary>
    public LevelCheckerTests()
    {
        var source = ContentLocator.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        scope.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Group 1 keeps the text up to the opening bracket, and the rest matches the old coordinates.
    /// The replacement writes the group as ${1} because a plain $1 followed by the new 0 would read
    /// as group 10. It is applied once, so only the first hoop in the file moves.
    /// </summary>
    [GeneratedRegex(@"(""name"": ""HoopSpot"",\s*""position"": \[)[^\]]*\]")]
    private static partial Regex FirstHoopSpot();

    private string Scene => Path.Combine(root, "Scenes", "Meadow1.json");

    /// <summary>The first chunk's hoop, sixty metres up.</summary>
    private void LiftTheFirstHoop() => File.WriteAllText(Scene, FirstHoopSpot().Replace(File.ReadAllText(Scene), "${1}0, 60, 20]", 1));

    [Fact]
    public void AChunkWhoseHoopIsOutOfReach_IsReportedAsNotWinnable()
    {
        LiftTheFirstHoop();
        var report = LevelChecker.CheckChunk(0, 0, root);
        Assert.False(report.Winnable);
        Assert.Equal(0, report.Wins);
        // The whole grid must have been tried: a chunk counts as unwinnable only after every drag
        // has failed.
        Assert.Equal(LevelChecker.Drags.Count, report.Shots);
        Assert.Equal("Meadow1", report.Scene);
    }

    [Fact]
    public void TheCommand_PrintsEachChunksRanges_AndEndsWithTheStraightPullAndBandCounts_FailingOnABrokenRule()
    {
        // One world only, so the command stays short.
        var list = Path.Combine(root, "Configs", "Worlds", "WorldsConfigs.json");
        var worlds = JsonNode.Parse(File.ReadAllText(list))!;
        // A JSON node can have only one parent, so the world is cloned before it goes into the new
        // array.
        var first = worlds["worlds"]![0]!.DeepClone();
        worlds["worlds"] = new JsonArray(first);
        File.WriteAllText(list, worlds.ToJsonString());
        LiftTheFirstHoop();

        var output = new StringWriter();
        // False is the expected result, because the lifted hoop breaks a rule.
        Assert.False(LevelChecker.RunCommand(output, root, parallelism: 4));

        // Trimming also removes a carriage return left by the split, so whole lines can be
        // compared on any platform.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int chunks = lines.Count(l => l.StartsWith("Meadow1    chunk", StringComparison.Ordinal));
        Assert.True(chunks >= 5, output.ToString());
        Assert.Contains(lines, l => l.StartsWith("Meadow1    chunk  1:   0.0% of", StringComparison.Ordinal) && l.Contains("CANNOT BE WON", StringComparison.Ordinal));
        // Chunk 2 is untouched and shows the normal form of a line: share, number of drags, then
        // the ranges of angle and power.
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^Meadow1    chunk  2: +\d+\.\d% of \d+ drags win  angles +-?\d+\.\. *-?\d+°  power +\d+\.\. *\d+%"));
        Assert.Contains("rule broken: Meadow1 chunk 1 cannot be won by a new player", lines);
        // The total must agree with the chunk lines counted above, and the two summaries must be
        // the last lines, even after a broken rule.
        Assert.Matches($@"^straight full pull wins \d of {chunks} chunks$", lines[^2]);
        Assert.Matches(@"^\d+ chunks outside 3-60 %$", lines[^1]);
    }
}
