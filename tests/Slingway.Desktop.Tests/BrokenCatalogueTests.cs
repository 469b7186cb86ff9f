using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Resources;

namespace Slingway.Desktop.Tests;

/// <summary>The shipped content with a hostile car catalogue: the game starts all the same, with one line naming the file.</summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenCatalogueTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("slingway-content-").FullName;

    public BrokenCatalogueTests()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [WindowFact]
    public void HostileCatalogue_OneLineNamingTheFile_AndTheLevelStillStartsWithACar()
    {
        // No tier holds a usable car: negative and huge prices, an unknown currency, a car without a name, a null tier.
        File.WriteAllText(Path.Combine(root, "Configs", "Shop", "ShopItems_Cars.json"), """
            { "tiers": [ null, { "buyRandomPrice": -5, "buyRandomPriceStep": 1e40,
              "items": [ { "price": 99999999999999, "currencyType": "RUBIES" }, 7 ] } ] }
            """);
        var shot = Path.Combine(root, "shot.png");
        var (exit, stdout, stderr) = DesktopProcess.Run(["--fresh", "--frames", "240", "--screenshot", shot],
            info => info.Environment[ContentLocator.EnvironmentVariable] = root);

        Assert.True(exit == Program.ExitOk, $"exit {exit}\n{stdout}\n{stderr}");
        var output = stdout + stderr;
        var lines = output.Split('\n').Where(l => l.Contains("ShopItems_Cars")).ToList();
        Assert.True(lines.Count == 1, string.Join("\n", lines));
        Assert.Contains("tier 0 is null", lines[0]);
        Assert.Contains("the default car", lines[0]);
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain("has no PlayerBall", output);
        Assert.True(File.Exists(shot));
    }
}
