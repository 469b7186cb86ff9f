/*
 * Checks how a ConfigurationStore turns a key into a node: it reads the JSON file named after the
 * key, fills the node's fields and keeps the node for later requests. Missing or malformed files
 * and invalid keys must give a node with its defaults plus a log entry, never an exception. The
 * StaticsScope is opened before the store is used, so those entries can be read from its recorder.
 */
using System.Text.Json.Nodes;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Modules;

public sealed class ConfigurationStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("slingway-config-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Node_IsFilledFromItsFile_AndKept()
    {
        using var scope = new StaticsScope();
        // The comment and the trailing comma must be tolerated, since people edit these files.
        // Enums may be given by name or by number: mask 5 is 1 + 4, Info and Error.
        File.WriteAllText(Path.Combine(directory, "sample.json"), """
            { // authored by hand
              "name": "from file", "count": 3, "mode": "Warning", "mask": 5, "list": ["a"],
            }
            """);
        var store = new ConfigurationStore(directory);

        var node = store.GetNode<SampleNode>("sample");

        Assert.Equal(("from file", 3, Severity.Warning, Severity.Info | Severity.Error), (node.name, node.count, node.mode, node.mask));
        Assert.Equal(["a"], node.list);
        Assert.Same(node, store.GetNode<SampleNode>("sample"));
        // The property tree exposes the value as text, so the number 3 reads as "3".
        Assert.Equal("3", store.GetPropertyTree("sample").GetProperty("count")!.Value);
    }

    [Fact]
    public void MissingFile_GivesDefaults()
    {
        using var scope = new StaticsScope();

        var node = new ConfigurationStore(directory).GetNode<SampleNode>("sample");

        Assert.Equal("default", node.name);
        Assert.Contains(scope.Texts, t => t!.Contains("Configuration node 'sample' has no file"));
    }

    [Theory]
    [InlineData("{ \"name\": \"x\",\n  \"count\": oops }", 2)]
    [InlineData("{\n\n  \"count\": \"many\" }", 3)]
    [InlineData("{ \"list\": [1, 2 ", 1)]
    public void MalformedFile_NamesFileAndPosition_AndGivesDefaults(string json, int line)
    {
        using var scope = new StaticsScope();
        string path = Path.Combine(directory, "sample.json");
        File.WriteAllText(path, json);

        var node = new ConfigurationStore(directory).GetNode<SampleNode>("sample");

        Assert.Equal("default", node.name);
        // Exactly one error is allowed, so a bad file must not be reported again for the same
        // request.
        string error = Assert.Single(scope.Output.Entries, e => e.Severity == Severity.Error).Text!;
        Assert.Contains($"'{path}' at line {line}, position ", error);
    }

    /// <summary>
    /// A key becomes part of a file name, so one with a path separator and an empty one are refused
    /// with a log entry, and the node keeps its defaults.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/b")]
    [InlineData("")]
    public void HostileKeys_NeverReachTheFileSystem(string key)
    {
        using var scope = new StaticsScope();

        var node = new ConfigurationStore(directory).GetNode<SampleNode>(key);

        Assert.Equal("default", node.name);
        Assert.Contains(scope.Texts, t => t!.Contains("is not valid"));
    }

    [Fact]
    public void Replace_TellsTheOldNode_AndTheNextRequestGetsTheNewContent()
    {
        using var scope = new StaticsScope();
        var store = new ConfigurationStore(directory);
        var old = store.GetNode<SampleNode>("sample");
        ConfigNode? told = null;
        // The subscription is on the node obtained before the replacement, because holders of that
        // node need to learn that it is out of date.
        old.UpdatedExternally += n => told = n;

        store.Replace("sample", new JsonObject { ["name"] = "replaced" });

        // The event passes the old node itself; the new content comes from asking the store again.
        Assert.Same(old, told);
        Assert.Equal("replaced", store.GetNode<SampleNode>("sample").name);
    }

    [Fact]
    public void AuthoredLoggerNode_LoadsWithoutErrors()
    {
        using var scope = new StaticsScope();

        var node = new ConfigurationStore(ConfigurationStore.DefaultDirectory)
            .GetNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.NodeKey);

        // An entry above Info here, such as one for a field that cannot be read, means the
        // authored file and the node class no longer agree.
        Assert.DoesNotContain(scope.Output.Entries, e => e.Severity != Severity.Info);
        Assert.Equal(LoggerOutputKinds.EngineConsoleOutputName, node.OutputProviderType);
        Assert.NotEmpty(node.Categories!);
    }

    /// <summary>
    /// The field names match the JSON property names, and the initial values are what the fallback
    /// tests look for. A file used in those tests must not set the name to "default", or a fallback
    /// could not be told from a successful read.
    /// </summary>
    public sealed class SampleNode : ConfigNode
    {
        public string name = "default";
        public int count;
        public Severity mode;
        public Severity mask;
        public List<string> list = [];

        public override string Key => "sample";
    }
}
