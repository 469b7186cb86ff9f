/*
 * Damages a private copy of the game content and checks how the failure is reported in two places:
 * the level checker's text output and the error screen a player gets. Break rewrites the first
 * level's scene for a named case and returns the line the report should name; the theories pair
 * that line with a phrase from the expected cause. A last test loads the undamaged copy, so that
 * the failures above can be put down to the damage. Each test has its own registry scope and
 * content folder, both released in Dispose.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Resources;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Progression;
using Slingway.Game.Startup;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>
/// The first level's scene broken in the ways authored files break: the checker names the file, line and cause and
/// stops before searching any chunk, and a player sees a plain message instead of an empty level.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly string root = Directory.CreateTempSubdirectory("slingway-content-").FullName;

    /// <summary>
    /// The whole content tree is copied because the tests overwrite a scene file and then start the
    /// game or checker from this root; the source folder is only read.
    /// </summary>
    public BrokenLevelTests()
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

    private string ScenePath => Path.Combine(root, "Scenes", "Meadow1.json");

    /// <summary>Each case turns the shipped scene text into a broken one and says the line the problem is on (0: none).</summary>
    public static TheoryData<string, string> SceneFileCases => new()
    {
        { "truncated", "" },
        { "objects not an array", "objects" },
        { "NaN rotation", "rotation" },
        { "text rotation", "rotation" },
        { "unknown component type", "'SceneFogg'" },
        { "missing component type", "no \"type\"" },
        { "empty file", "empty" },
    };

    /// <summary>
    /// Adds a case whose JSON is well formed but holds no level controller. Only the checker test
    /// uses it; the player test keeps to files that fail to load.
    /// </summary>
    public static TheoryData<string, string> LevelCases
    {
        get
        {
            // SceneFileCases builds a new collection on each read, so the added case does not leak
            // into the player test.
            var cases = SceneFileCases;
            cases.Add("no level in the scene", "no level controller");
            return cases;
        }
    }

    /// <summary>
    /// Writes the broken scene and returns the expected line, counted from 1, or 0 when the report
    /// should name no line. The truncated case expects the line where the cut at 5000 characters
    /// falls. The "objects not an array" case also appends a closing brace, so the text stays
    /// well-formed JSON and only the type of "objects" is wrong.
    /// </summary>
    private int Break(string what)
    {
        var text = File.ReadAllText(ScenePath);
        int At(string marker, bool componentStart = false)
        {
            int i = text.IndexOf(marker, StringComparison.Ordinal);
            Assert.True(i >= 0, $"'{marker}' is not in the shipped scene");
            // Faults in a component's type are expected at the component's opening brace, so step
            // back from the marker to the nearest one.
            if (componentStart) i = text.LastIndexOf('{', i);
            return text[..i].Count(c => c == '\n') + 1;
        }
        (string broken, int line) = what switch
        {
            "truncated" => (text[..5000], text[..5000].Count(c => c == '\n') + 1),
            "objects not an array" => (text.Replace("\"objects\": [", "\"objects\": {\"x\": [", StringComparison.Ordinal) + "}", 2),
            "NaN rotation" => (text.Replace("\"rotation\": [50, -30, 0]", "\"rotation\": [\"NaN\", -30, 0]", StringComparison.Ordinal), At("\"rotation\": [50, -30, 0]")),
            "text rotation" => (text.Replace("\"rotation\": [50, -30, 0]", "\"rotation\": \"sunward\"", StringComparison.Ordinal), At("\"rotation\": [50, -30, 0]")),
            "unknown component type" => (text.Replace("\"type\": \"SceneFog\"", "\"type\": \"SceneFogg\"", StringComparison.Ordinal), At("\"type\": \"SceneFog\"", componentStart: true)),
            "missing component type" => (text.Replace("\"type\": \"SceneFog\"", "\"kind\": \"SceneFog\"", StringComparison.Ordinal), At("\"type\": \"SceneFog\"", componentStart: true)),
            "empty file" => ("", 0),
            "no level in the scene" => ("{ \"objects\": [ { \"name\": \"Sun\" } ] }", 0),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what),
        };
        File.WriteAllText(ScenePath, broken);
        return line;
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void TheChecker_NamesTheFileLineAndCause_AndChecksNoChunk(string what, string cause)
    {
        int line = Break(what);
        var output = new StringWriter();

        Assert.False(LevelChecker.RunCommand(output, root), what);

        var report = output.ToString();
        // The checker gives the full path, and leaves out the line part when there is no line to
        // name.
        var where = line > 0 ? $"{ScenePath}, line {line}: " : $"{ScenePath}: ";
        Assert.Contains("Meadow1    cannot be loaded: " + where, report);
        // Searching from the level's own entry onwards keeps text printed before it from
        // satisfying the check.
        Assert.Contains(cause, report[report.IndexOf("Meadow1    cannot be loaded", StringComparison.Ordinal)..]);
        Assert.Contains("1 level cannot be loaded; no chunk was checked", report);
        // The checker prints "drags win" on the line of a chunk it has played, so its absence
        // shows that none was.
        Assert.DoesNotContain("drags win", report);
    }

    [Theory]
    [MemberData(nameof(SceneFileCases))]
    public void APlayer_SeesWhyTheLevelDidNotLoad_AndTheGameGoesOn(string what, string cause)
    {
        int line = Break(what);
        Registry.Reset();
        using var host = new HeadlessHost(root, frameDelta: 1.0 / 60.0);
        GameBootstrap.Start(host.Engine, PlatformServices.InMemory(), new GameStartOptions
        {
            IsBatchMode = true,
            StartFramework = false,
        });
        // Thirty frames of 1/60 second give the game half a second to start, fail to load the
        // level and put up the screen.
        host.RunFrames(30);

        var screen = host.Engine.FindObjectOfType<LevelLoadErrorScreen>();
        Assert.NotNull(screen);
        Assert.Equal("This level could not be loaded", screen!.Title?.Value);
        // The player sees the bare file name, not the full path that the checker prints.
        Assert.StartsWith(line > 0 ? $"Meadow1.json, line {line}: " : "Meadow1.json: ", screen.Detail?.Value);
        Assert.Contains(cause, screen.Detail?.Value);
        Assert.NotNull(WorldsConfigs.Instance.CurrentWorld.LevelsConfig?.LoadProblem);
        // No level is played: the state never reaches aiming, and the first entry is still to come.
        Assert.DoesNotContain(GameController.Instance!.CurrentGameState, new[] { GameState.SLING_SHOT, GameState.TAP_TO_PLAY, GameState.GAMEPLAY });
        Assert.True(WorldsConfigs.Instance.CurrentWorld.LevelsConfig!.FirstLoad);
    }

    [Fact]
    public void TheShippedLevels_LoadWithoutAProblem()
    {
        using var session = LevelSession.OpenGame(root);
        foreach (var world in WorldsConfigs.Instance.Worlds)
        {
            // A world may have no levels config; there is no scene to load for it.
            if (world.LevelsConfig is null) continue;
            Assert.Null(SceneLoadCheck(world.LevelsConfig.Config.SceneName));
        }

        // Loads the scene in the session's engine and returns the problem recorded on it, with
        // null meaning that it loaded without one.
        ContentProblem? SceneLoadCheck(string scene)
        {
            session.Engine.Scenes.LoadScene(scene);
            return session.Engine.Scenes.ActiveScene.LoadProblem;
        }
    }
}
