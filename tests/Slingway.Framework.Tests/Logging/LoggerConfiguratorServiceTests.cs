/*
 * Checks how a stored logger node drives the live logger, how the node normalises and joins its
 * settings, and how the engine's own log passes through the logger. The first and last tests
 * change process-wide state (Log, Core.Configuration, EngineLog.Sink), so they open a StaticsScope
 * before touching it. The node tests work on a plain object and need no scope.
 */
using System.Text.Json.Nodes;
using Slingway.Engine.Diagnostics;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Logging;

public sealed class LoggerConfiguratorServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own directory, and Dispose
    /// deletes it after the test's scope has closed.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("slingway-logger-").FullName;

    public void Dispose() => Directory.Delete(directory, true);

    [Fact]
    public void StoredNode_ReplacesTheBuiltInOutput_FollowsUpdates_AndIsRemovedAtShutdown()
    {
        // The file is written before the scope and the service exist, so the first read of the
        // node finds it. Filter 4 is the error bit alone: the warning is held back and the error
        // passes.
        File.WriteAllText(Path.Combine(directory, "logger.json"), """
            { "releaseBuildFilterSettings": { "outputType": "Tests.RecordingOutput", "typeFilter": 4, "autogenerateCategories": false } }
            """);
        using var scope = new StaticsScope(directory);
        var service = new LoggerConfiguratorService();

        service.Initialize(ok => Assert.True(ok));
        Log.Warning("hidden");
        Log.Error("shown");

        Assert.Same(service.LoggerOutputConfig, scope.Logger.DefaultOutputConfiguration!.Config);
        Assert.False(Log.AutogenerateCategories);
        Assert.DoesNotContain("hidden", scope.Texts);
        Assert.Contains("shown", scope.Texts);

        // The service is not initialised again, so it has to follow the replacement itself. Filter
        // 6 is 4 plus the warning bit 2, which lets the next warning through.
        Core.Configuration.Replace("logger", JsonNode.Parse("""
            { "releaseBuildFilterSettings": { "outputType": "Tests.RecordingOutput", "typeFilter": 6 } }
            """)!.AsObject());
        Log.Warning("now shown");

        Assert.Contains("now shown", scope.Texts);
        // A single configuration shows that the update took the place of the earlier one and was
        // not added beside it.
        Assert.Single(scope.Logger.OutputConfigurations);

        service.Deinitialize(() => { });

        Assert.Same(scope.Logger.BuiltInOutputConfiguration, scope.Logger.OutputConfigurations.Single());
        Assert.True(Log.AutogenerateCategories);
    }

    [Theory]
    [InlineData("EngineConsoleOutput")]
    [InlineData("Logging.EngineConsoleOutput")]
    public void ShortNamesOfTheEngineConsole_AreSpelledOutByValidation(string stored)
    {
        var node = new LoggerConfiguratorConfigNode();
        node.devBuildFilterSettings.outputType = stored;

        Assert.True(node.Validate());
        Assert.Equal(LoggerOutputKinds.EngineConsoleOutputName, node.devBuildFilterSettings.outputType);
        // Validate returns true when it changed something. The second call finds the full name
        // already in place and returns false, so validation settles after one pass.
        Assert.False(node.Validate());
    }

    [Fact]
    public void NodeCategories_ArePredefinedThenCustomThenGrouped()
    {
        var node = new LoggerConfiguratorConfigNode();
        node.predefinedCategories.categories.Add(new CategoryConfig("p"));
        node.customCategories.Add(new CategoryConfig("c"));
        node.groupedCategories.Add(new CategoryGroup("g") { categories = { new CategoryConfig("g1"), new CategoryConfig("g2") } });

        // The order is fixed by the kind of list, and a group is flattened into its members in
        // their own order.
        Assert.Equal(["p", "c", "g1", "g2"], node.Categories!.Select(c => c.category));
        Assert.True(node.DisableBuiltInOutput);
        Assert.Equal(("New Group", false), (new CategoryGroup().name, new CategoryGroup().disableNameChanges));
    }

    [Fact]
    public void EngineLog_IsRoutedThroughTheLogger_WithoutLoopingBack()
    {
        using var scope = new StaticsScope();
        var previous = EngineLog.Sink;
        var engineConsole = new List<string>();
        EngineLog.Sink = (level, message) => engineConsole.Add($"{level}: {message}");
        try
        {
            // Installing twice must act like installing once; each message is expected a single
            // time in engineConsole.
            EngineLogBridge.Install();
            EngineLogBridge.Install();
            var logger = Log.Logger = new Logger();

            EngineLog.Info("engine info");
            // This configuration displaces the built-in output and accepts errors only, so the
            // warning is dropped while the error still reaches the earlier sink.
            logger.AddConfig(new TestOutputConfig
            {
                TypeFilter = Severity.Error,
                OutputProviderType = LoggerOutputKinds.EngineConsoleOutputName,
            });
            EngineLog.Warning("filtered by the logger");
            EngineLog.Error("engine error");

            Assert.Equal(["Info: engine info", "Error: engine error"], engineConsole);
            Assert.True(EngineLogBridge.IsInstalled);
        }
        finally
        {
            // The saved sink is put back last, so it ends as it was found whatever Uninstall
            // leaves there.
            EngineLogBridge.Uninstall();
            EngineLog.Sink = previous;
        }
    }
}
