/*
 * Checks the conversion between JSON text and PropertyTree in both directions. Read turns scalars
 * into text values and arrays into trees with sequential keys, yet Write has to restore the JSON
 * kind of each value. Malformed input must raise a ConfigurationFormatException that names its
 * source.
 */
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Utility;

public class PropertyTreeJsonTests
{
    [Theory]
    [InlineData("""{"s":"text","n":12.5,"b":true,"z":null,"arr":[1,"two",{"x":false}],"o":{"deep":{"e":""}}}""")]
    [InlineData("""[]""")]
    [InlineData("""{"unicode":"\u00e9\u05d0","escaped":"a\"b\\c"}""")]
    public void RoundTrip_KeepsValuesAndTheirJsonKinds(string json)
    {
        var tree = PropertyTreeJson.Read(json);

        string written = PropertyTreeJson.Write(tree, indented: false);

        Assert.Equal(Normalize(json), Normalize(written));
    }

    [Fact]
    public void Read_GivesTextValuesAndSequentialTrees()
    {
        var tree = PropertyTreeJson.Read("""{ "n": 5, "list": ["a", "b"], /* comment */ "trailing": 1, }""");

        Assert.Equal("5", tree.GetProperty("n")!.Value);
        Assert.True(tree.GetPropertyTree("list")!.HasSequentialLayout);
        // Array items are reached by zero-based index as a path segment, so list/1 is the second
        // item.
        Assert.Equal("b", tree.GetProperty("list/1")!.Value);
    }

    [Fact]
    public void NumbersChangedToText_AreWrittenAsStrings()
    {
        var tree = PropertyTreeJson.Read("""{"n":1}""");
        // The value was read as a number, but the new text is not one; writing it without quotes
        // would give invalid JSON.
        tree.GetProperty("n")!.Value = "not a number";

        Assert.Equal("""{"n":"not a number"}""", PropertyTreeJson.Write(tree, false));
    }

    [Theory]
    [InlineData("{\"a\": 1,\n  \"b\": }", 2, "b.json")]
    [InlineData("{\"a\": [1, 2", 1, "b.json")]
    [InlineData("\"just a string\"", null, "b.json")]
    public void MalformedJson_NamesTheSourceAndPosition(string json, int? line, string source)
    {
        var e = Assert.Throws<ConfigurationFormatException>(() => PropertyTreeJson.Read(json, source));

        Assert.Equal(source, e.Source);
        Assert.Equal(line, e.Line);
        Assert.Contains($"'{source}'", e.Message);
        if (line is not null)
            Assert.Contains($"at line {line}, position ", e.Message);
    }

    private static string Normalize(string json) =>
        System.Text.Json.Nodes.JsonNode.Parse(json)!.ToJsonString();
}
