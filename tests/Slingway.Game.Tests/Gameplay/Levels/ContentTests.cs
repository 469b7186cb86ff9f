/*
 * Opens game sessions on the authored content and fails if loading or building anything logs a
 * warning or worse. The constructor points the engine log at the complaints list, which both tests
 * require to be empty at the end. One test loads configs and materials and instantiates each
 * template in a single session; the other opens a separate session for each chunk of each playable
 * world. Paths turns the files on disk into the names the engine loads by.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Levels;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>Every authored file loads, and every template and scene builds, without a single complaint in the log.</summary>
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// Opened before the constructor body runs and closed in Dispose, so registry state from one
    /// test does not reach the next.
    /// </summary>
    private readonly IDisposable scope = Registry.BeginScope();

    private readonly List<string> complaints = new();

    /// <summary>
    /// The test framework makes a new instance per test, so each test starts with an empty list and
    /// its own sink.
    /// </summary>
    public ContentTests() =>
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) complaints.Add($"{level}: {message}"); };

    public void Dispose()
    {
        scope.Dispose();
    }

    private static string Content => ContentLocator.Find();

    /// <summary>
    /// Yields paths relative to the content root, with forward slashes and no extension, such as
    /// Prefabs/Elements/PowerMeter. Ordinal sorting keeps the order the same on every machine.
    /// </summary>
    private static IEnumerable<string> Paths(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Content, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/')[..^".json".Length])
            .Order(StringComparer.Ordinal);

    [Fact]
    public void ConfigsMaterialsAndTemplates_LoadAndBuild()
    {
        using var session = LevelSession.Open(0, 0);
        var engine = session.Engine;

        var worlds = WorldsConfigs.Instance.Worlds;
        Assert.IsType<EmptyWorldConfig>(worlds[^1]);
        // The last world is an empty entry with no scene to look for, so it is left out here.
        Assert.All(worlds.Take(worlds.Count - 1), w => Assert.True(engine.Scenes.Exists(w.LevelsConfig!.Config.SceneName), w.Name));
        Assert.Equal(3, UpgradablesConfig.Instance.Upgradables.Count);
        Assert.All(UpgradablesConfig.Instance.Upgradables, u => Assert.True(u.Value > 0f, u.AssetName));

        foreach (var path in Paths("Materials")) Assert.True(engine.Resources.Load<Material>(path) is not null, path);

        foreach (var path in Paths("Prefabs"))
        {
            var go = engine.Instantiate(path);
            Assert.True(go is not null, path);
            // Each template is removed at once so that it cannot affect the ones built after it.
            engine.DestroyImmediate(go!);
        }
        // One frame is run before the check, so complaints raised only on the first update are
        // caught too.
        session.Host.Step();
        Assert.Empty(complaints);
    }

    [Fact]
    public void EveryLevelScene_BuildsWithItsChunks_AndAHoopReadyInEachChunk()
    {
        var scenes = Paths("Scenes").ToList();
        int played;
        // This session exists only to count the playable worlds and is closed before the first
        // level is opened.
        using (LevelSession.OpenGame()) played = WorldsConfigs.Instance.Worlds.Count(w => w is not EmptyWorldConfig);
        Assert.True(played >= 6, $"{played} worlds");
        var worlds = new List<string>();
        for (int w = 0; w < played; w++)
        {
            int count;
            // Chunk counts are known only once the scene is built, so each world is opened once
            // for counting and closed before its chunks are visited.
            using (var first = LevelSession.Open(w, 0))
            {
                count = LevelChunksController.Instance!.Chunks.Count;
                worlds.Add(first.Engine.Scenes.ActiveScene.Name);
            }
            Assert.InRange(count, 5, 10);
            for (int c = 0; c < count; c++)
            {
                // A fresh session per chunk makes the level start at that chunk, and the static
                // instances read below then belong to this session.
                using var session = LevelSession.Open(w, c);
                var chunk = LevelChunksController.Instance!.Chunks[c];
                Assert.Same(chunk, LevelChunk.CurrentChunk);
                Assert.True(chunk.content!.ActiveSelf);
                var hoop = MetaTrigger.Instance!;
                // The hoop's sensors are wired from inside its own template, wherever the template is placed.
                Assert.NotNull(hoop.upTrigger);
                Assert.NotNull(hoop.downTrigger);
                Assert.NotNull(hoop.loseTrigger);
                var spot = chunk.content!.GetComponentInChildren<HoopSpot>()!;
                // The hoop has to stand on the spot marked inside the chunk's content, and the
                // slingshot at the chunk's own origin.
                Assert.Equal(spot.Transform.Position, hoop.Transform.Position);
                Assert.Equal(chunk.Transform.Position, SlingShotController.Instance!.Transform.Position);
            }
        }
        // Compares the last path segment of each scene file with the scenes opened. Two worlds
        // sharing one scene would bring the count below the number played.
        Assert.Equal(played, scenes.Count(s => worlds.Contains(s[(s.LastIndexOf('/') + 1)..])));
        Assert.Empty(complaints);
    }
}
