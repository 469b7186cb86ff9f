/*
 * Copies the content into a temporary folder, cuts the first level's scene to 5000 characters and
 * checks that the damage is reported by file and line. The constructor prepares a new copy for
 * each test, since xUnit creates an instance per test, and records the line on which the cut text
 * ends. One test runs the executable as a child process on that folder; the other starts the game
 * in this process in a window and reads the pixels of the error screen. Both expect the recorded
 * line number in the message.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Startup;

namespace Slingway.Desktop.Tests;

/// <summary>The shipped content with the first level's scene cut off mid-file, as a failed copy would leave it.</summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenLevelTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("slingway-content-").FullName;
    private readonly int brokenLine;

    public BrokenLevelTests()
    {
        Registry.Reset();
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var text = File.ReadAllText(ScenePath)[..5000];
        // Overwrites the copy under root, so the content folder beside the test binaries stays
        // whole for other tests.
        File.WriteAllText(ScenePath, text);
        brokenLine = text.Count(c => c == '\n') + 1;
    }

    private string ScenePath => Path.Combine(root, "Scenes", "Meadow1.json");

    public void Dispose()
    {
        Registry.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void CheckLevels_ExitsWithFailureAtOnce_NamingTheFileAndLine()
    {
        var (exit, stdout, stderr) = DesktopProcess.Run(["--check-levels"], info => info.Environment[ContentLocator.EnvironmentVariable] = root);

        Assert.True(exit == Program.ExitFailure, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains($"Meadow1    cannot be loaded: {ScenePath}, line {brokenLine}: ", stdout);
        Assert.Contains("no chunk was checked", stdout);
        Assert.DoesNotContain("drags win", stdout);
        Assert.DoesNotContain("Exception", stderr);
    }

    [WindowFact]
    public void InTheWindow_TheMessageIsDrawnReadably_OverTheWholeScreen()
    {
        using var window = new WindowedScene(720, 1280, root);
        GameBootstrap.Start(window.Engine, PlatformServices.InMemory(), new GameStartOptions
        {
            IsBatchMode = true,
            StartFramework = false,
        });
        var shot = window.Render(10);

        var screen = window.Engine.FindObjectOfType<LevelLoadErrorScreen>();
        Assert.NotNull(screen);
        Assert.StartsWith($"Meadow1.json, line {brokenLine}: ", screen!.Detail!.Value);

        // The backdrop covers the level and the HUD; the title is white on it, the cause a smaller grey below.
        var backdrop = shot[20, 640];
        Assert.True(backdrop.R < 0.2f && backdrop.G < 0.2f && backdrop.B < 0.2f, $"backdrop {backdrop}");
        // The four corners, 5 pixels in from the edges, and a point near the top centre must match
        // the sample at (20, 640), so a HUD element showing through at one of them fails the test.
        foreach (var (x, y) in new[] { (5, 5), (715, 5), (5, 1275), (715, 1275), (360, 60) })
            Assert.True(Screenshot.Near(shot[x, y], backdrop, 0.02f), $"({x}, {y}) is {shot[x, y]}, not the backdrop");
        int Count(int fromY, int toY, Func<Color, bool> ink)
        {
            int n = 0;
            for (int y = fromY; y < toY; y++)
                for (int x = 0; x < 720; x++)
                    if (ink(shot[x, y])) n++;
            return n;
        }
        int title = Count(500, 595, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        int detail = Count(605, 720, c => c.B > 0.5f && c.R < 0.85f && !Screenshot.Near(c, backdrop, 0.1f));
        Assert.True(title > 400, $"title pixels {title}");
        Assert.True(detail > 150, $"small print pixels {detail}");
        // No near-white pixel may lie in rows 605 to 719, which shows both that the title stays
        // out of the cause's band and that the cause is drawn darker than the title.
        Assert.Equal(0, Count(605, 720, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f));
    }
}
