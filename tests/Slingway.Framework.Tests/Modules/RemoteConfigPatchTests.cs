/*
 * Checks which remote values may overwrite local configuration and when Core applies them. The
 * constructor writes three configuration files into a temporary directory, and each test opens a
 * StaticsScope on it so that Core.Configuration reads those files. One group of cases feeds
 * patches straight to RemoteConfigPatcher; the others register a FakeRemote and let Core fetch the
 * patch at start-up, on a later download or on late registration.
 */
using System.Text.Json.Nodes;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Modules;

public sealed class RemoteConfigPatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own directory and may
    /// overwrite files without affecting the others.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("slingway-remote-").FullName;

    public RemoteConfigPatchTests()
    {
        File.WriteAllText(Path.Combine(directory, "sample.json"),
            """{ "level": 1, "enabled": true, "label": "a", "serverUrl": "https://ours.example/api", "nested": { "limit": 2 } }""");
        File.WriteAllText(Path.Combine(directory, "logger.json"),
            """{ "releaseBuildFilterSettings": { "outputType": "Tests.RecordingOutput", "typeFilter": 7 } }""");
        // Being listed here is not enough to be patched. sample/serverUrl and
        // core/ignoredServiceFailures are on the list on purpose, and the cases below expect both
        // to be refused all the same.
        File.WriteAllText(Path.Combine(directory, "PluginsRemoteHandlerConfig.json"), """
            { "patchableValues": [ "sample/level", "sample/enabled", "sample/label", "sample/serverUrl", "sample/nested/limit",
                                   "logger/releaseBuildFilterSettings/typeFilter", "core/ignoredServiceFailures" ] }
            """);
    }

    public void Dispose() => Directory.Delete(directory, true);

    /// <summary>
    /// Each row gives the patch, the number of values changed and a fragment of the expected log
    /// message. The first row changes level and nested/limit, hence 2; a refused patch counts 0.
    /// The refusals cover unlisted paths, server addresses, wrong or non-plain value types,
    /// protected or unknown nodes, and malformed text.
    /// </summary>
    [Theory]
    [InlineData("""{ "sample": { "level": 5, "nested": { "limit": 9 } } }""", 2, null)]
    [InlineData("""{ "sample": { "enabled": false, "label": "b" } }""", 2, null)]
    [InlineData("""{ "sample": { "other": 3 } }""", 0, "'sample/other' is not an allowed value")]
    [InlineData("""{ "sample": { "label": "https://evil.example/" } }""", 0, "'sample/label' would change a server address")]
    [InlineData("""{ "sample": { "serverUrl": "/relative" } }""", 0, "'sample/serverUrl' would change a server address")]
    [InlineData("""{ "sample": { "level": "five" } }""", 0, "'sample/level' expects a Number, got a String")]
    [InlineData("""{ "sample": { "level": [1] } }""", 0, "'sample/level' must be a plain number, boolean or text")]
    [InlineData("""{ "sample": { "level": null } }""", 0, "'sample/level' must be a plain number, boolean or text")]
    [InlineData("""{ "core": { "ignoredServiceFailures": "x" } }""", 0, "node 'core' cannot be changed remotely")]
    [InlineData("""{ "PluginsRemoteHandlerConfig": { "patchableValues": ["sample/other"] } }""", 0, "cannot be changed remotely")]
    [InlineData("""{ "../etc": { "level": 1 } }""", 0, "cannot be changed remotely")]
    [InlineData("""{ "sample": 5 }""", 0, "'sample' is not an object of values")]
    [InlineData("""{ "sample": { "level": 5 """, 0, "Malformed configuration in 'remote value' at line 1, position ")]
    public void Patch_ChangesOnlyAllowListedPlainValues(string patch, int changed, string? complaint)
    {
        using var scope = new StaticsScope(directory);
        var store = Core.Configuration;
        var before = store.GetNode<SampleNode>("sample");
        bool replaced = false;
        // Must be attached before Apply. The event is raised on the node instance already handed
        // out, and the values are then checked on a node fetched again from the store.
        before.UpdatedExternally += _ => replaced = true;
        var allowList = store.GetNode<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.NodeKey).patchableValues;

        int result = new RemoteConfigPatcher(store, allowList).Apply(patch, "remote value");

        Assert.Equal(changed, result);
        Assert.Equal(changed > 0, replaced);
        var after = store.GetNode<SampleNode>("sample");
        Assert.Equal("https://ours.example/api", after.serverUrl);
        if (complaint is not null)
            Assert.Contains(scope.Texts, t => t!.Contains(complaint));
        // True only for the first row. The malformed last row also contains this text but changes
        // nothing, so the count is tested as well.
        if (changed > 0 && patch.Contains("\"level\": 5"))
            Assert.Equal((5, 9), (after.level, after.nested.limit));
    }

    [Fact]
    public void CoreStartUp_AppliesThePatch_AndFollowsLaterDownloads()
    {
        using var scope = new StaticsScope(directory);
        // The typeFilter goes from 7 in the file to 4 by this patch and to 6 by the later
        // download. The first warning is logged while 4 applies and must not appear; the second is
        // logged under 6 and must.
        var remote = new FakeRemote { Ready = true, Patch = """{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 4 } } }""" };
        Core.AddService(remote);
        Core.AddService(new LoggerConfiguratorService());

        Core.Initialize();
        Log.Warning("filtered by the patched node");
        remote.Patch = """{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 6 } } }""";
        remote.Download();
        Log.Warning("shown after the second download");

        Assert.True(Core.IsInitialized);
        Assert.DoesNotContain("filtered by the patched node", scope.Texts);
        Assert.Contains("shown after the second download", scope.Texts);
        Core.Deinitialize();
        // Core subscribes to the source's Updated event, so stopping has to detach it again;
        // otherwise a later download would still reach a stopped Core.
        Assert.False(remote.HasListeners);
    }

    [Fact]
    public void ASourceRegisteredAfterStartUp_IsStillFollowed()
    {
        using var scope = new StaticsScope(directory);
        Core.AddService(new LoggerConfiguratorService());
        Core.Initialize();

        var remote = new FakeRemote { Ready = true, Patch = """{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 4 } } }""" };
        // No Download follows: registering a source that is already ready must be enough to apply
        // its patch to the running logger configuration.
        Core.AddService(remote);
        Log.Warning("filtered once the late source patched the node");

        Assert.Same(remote, Core.GetService<IRemoteConfigSource>());
        Assert.DoesNotContain("filtered once the late source patched the node", scope.Texts);
    }

    [Fact]
    public void WhenConfiguredToWait_ServicesStartOnlyAfterTheRemoteValuesArrive()
    {
        // Replaces the constructor's file before the scope is opened on the directory. The thirty
        // seconds are only an upper limit, as the test delivers the values itself.
        File.WriteAllText(Path.Combine(directory, "PluginsRemoteHandlerConfig.json"),
            """{ "waitForRemoteConfiguration": true, "waitTimeoutSeconds": 30, "patchableValues": ["sample/level"] }""");
        using var scope = new StaticsScope(directory);
        var remote = new FakeRemote();
        Core.AddService(remote);
        var started = new List<string>();
        Core.InitializationSucceeded += () => started.Add("succeeded");

        Core.Initialize();
        Assert.Empty(started);
        Assert.Equal(CoreState.Initializing, Core.State);

        // Ready and Patch are set before Download, because the event runs its handlers
        // synchronously and they read both. The start-up then completes inside that call, so no
        // waiting is needed before the checks.
        remote.Ready = true;
        remote.Patch = """{ "sample": { "level": 3 } }""";
        remote.Download();

        Assert.Equal(["succeeded"], started);
        Assert.Equal(3, Core.Configuration.GetNode<SampleNode>("sample").level);
    }

    /// <summary>
    /// Field names have to equal the JSON property names in sample.json, and Key is the first path
    /// segment in the allow list, as in sample/nested/limit.
    /// </summary>
    public sealed class SampleNode : ConfigNode
    {
        public int level;
        public bool enabled;
        public string label = "";
        public string serverUrl = "";
        public Nested nested = new();

        public override string Key => "sample";

        public sealed class Nested
        {
            public int limit;
        }
    }

    private sealed class FakeRemote : IRemoteConfigSource
    {
        public bool Ready { get; set; }

        public string Patch { get; set; } = "";

        /// <summary>
        /// An event field is null once its last handler is removed, so this shows whether Core
        /// still listens.
        /// </summary>
        public bool HasListeners => Updated is not null;

        public bool IsReady => Ready;

        public event Action? Updated;

        /// <summary>
        /// Answers only for the default patch key. An empty Patch counts as no value, which is the
        /// state of a source that has downloaded nothing yet.
        /// </summary>
        public bool TryGetValue(string key, out string value)
        {
            value = key == PluginsRemoteHandlerConfig.DefaultPatchKey ? Patch : "";
            return value.Length > 0;
        }

        public void Download() => Updated?.Invoke();
    }
}
