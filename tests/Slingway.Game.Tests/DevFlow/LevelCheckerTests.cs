using System.Text.RegularExpressions;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.DevFlow;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Levels;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>The checker's verdict when content is broken: a hoop nothing can reach.</summary>
public sealed partial class LevelCheckerTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly string root = Directory.CreateTempSubdirectory("slingway-content-").FullName;

    public void Dispose()
    {
        scope.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [GeneratedRegex(@"(""name"": ""HoopSpot"",\s*""position"": \[)[^\]]*\]")]
    private static partial Regex FirstHoopSpot();

    [Fact]
    public void AChunkWhoseHoopIsOutOfReach_IsReportedAsNotWinnable()
    {
        var source = ContentLocator.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var scene = Path.Combine(root, "Scenes", "Meadow1.json");
        var text = File.ReadAllText(scene);
        // The first chunk's hoop, sixty metres up.
        File.WriteAllText(scene, FirstHoopSpot().Replace(text, "${1}0, 60, 20]", 1));

        var report = LevelChecker.CheckChunk(0, 0, root);
        Assert.False(report.Winnable);
        Assert.Equal(0, report.Wins);
        Assert.True(report.Shots > 100);
        Assert.Equal("Meadow1", report.Scene);
    }
}
