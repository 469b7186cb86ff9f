/*
 * Covers reading, writing and merging of config nodes through ConfigNodeJson. Typed nodes map
 * fields to JSON, serialized nodes carry a property tree as a JSON string inside their own JSON,
 * and extensions overlay the values they set onto a node of one given type. The small node classes
 * at the end exist for these tests. StaticsScope captures the log, where soft failures are
 * reported instead of thrown.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Utility;

public class ConfigNodeTests
{
    [Fact]
    public void TypedNode_RoundTripsThroughJson()
    {
        var node = new LoggerConfiguratorConfigNode();
        node.releaseBuildFilterSettings.typeFilter = Severity.Warning | Severity.Error;
        node.customCategories.Add(new CategoryConfig("Slingway.Framework", Severity.Error, 3));
        node.groupedCategories.Add(new CategoryGroup("Ads") { categories = { new CategoryConfig("Slingway.Game.Sdk") } });

        var read = ConfigNodeJson.Read<LoggerConfiguratorConfigNode>(ConfigNodeJson.Write(node), "round trip");

        // Comparing the written forms covers all serialized fields at once, without needing
        // equality on the node.
        Assert.Equal(ConfigNodeJson.Write(node), ConfigNodeJson.Write(read));
        // Categories joins the custom list and the grouped ones, custom first.
        Assert.Equal(["Slingway.Framework", "Slingway.Game.Sdk"], read.Categories!.Select(c => c.category));
        Assert.Equal(3u, read.customCategories[0].minimumPriority);
    }

    [Fact]
    public void SerializedNode_ParsesItsData_AndWritesItBackOnlyWhenDirty()
    {
        using var scope = new StaticsScope();
        var node = ConfigNodeJson.Read<FreeForm>("""{ "serializedGenericData": "{\"a\":{\"b\":1}}" }""", "free.json");

        Assert.Equal("1", node.GetProperty("a/b")!.Value);
        // Reading and looking up a value leave the node clean, so there is nothing to write back.
        Assert.False(node.WriteBackIfDirty());

        // Creating a property marks the node dirty, and Write then puts the tree back into its
        // string before serializing.
        node.GetOrCreateProperty("a/c", "new");
        string written = ConfigNodeJson.Write(node, indented: false);

        Assert.Contains("""{\u0022a\u0022:{\u0022b\u0022:1,\u0022c\u0022:\u0022new\u0022}}""", written);
        Assert.False(node.IsDirty);
    }

    [Fact]
    public void SerializedNode_WithBrokenData_ReadsAsEmpty_WithAnErrorNamingTheNode()
    {
        using var scope = new StaticsScope();
        var node = ConfigNodeJson.Read<FreeForm>("""{ "serializedGenericData": "{ broken" }""", "free.json");

        Assert.Empty(node.GenericData.Properties);
        // The name given to Read ends up in the message, so the faulty source can be found
        // although reading goes on with an empty tree.
        Assert.Contains(scope.Output.Entries, e => e.Severity == Severity.Error && e.Text!.Contains("'free.json' at line 1"));
    }

    [Fact]
    public void Extension_MergesTheValuesItSets_IntoTheNodeItExtends()
    {
        using var scope = new StaticsScope();
        var node = new Settings { name = "base", limit = 1, inner = new Settings.Inner { a = "keep", b = "old" } };

        new SettingsExtension { limit = 5, inner = new SettingsExtension.Inner { b = "new" } }.MergeTo(node);

        // Limit goes from 1 to 5 and inner.b from old to new. The extension sets no name or
        // inner.a, so those keep their values; inner is merged field by field, not replaced.
        Assert.Equal(("base", 5, "keep", "new"), (node.name, node.limit, node.inner.a, node.inner.b));
    }

    [Fact]
    public void Extension_RefusesANodeOfAnotherType()
    {
        using var scope = new StaticsScope();

        new SettingsExtension { limit = 5 }.MergeTo(new FreeForm());

        Assert.Contains(scope.Texts, t => t!.Contains("extends 'Settings' and cannot merge into 'FreeForm'"));
    }

    public sealed class FreeForm : SerializedConfigNode
    {
        public override string Key => "free";
    }

    public sealed class Settings : ConfigNode
    {
        public string name = "";
        public int limit;
        public Inner inner = new();

        public override string Key => "settings";

        public sealed class Inner
        {
            public string? a;
            public string? b;
        }
    }

    public sealed class SettingsExtension : ConfigNodeExtension
    {
        /// <summary>
        /// Nullable, so that null can mean "not set" and be told apart from a real 0.
        /// </summary>
        public int? limit;
        public Inner? inner;

        public override string Key => "settings.extension";

        public override Type ExtendedNodeType => typeof(Settings);

        /// <summary>
        /// A separate type from Settings.Inner; merging pairs the fields by name.
        /// </summary>
        public sealed class Inner
        {
            public string? b;
        }
    }
}
