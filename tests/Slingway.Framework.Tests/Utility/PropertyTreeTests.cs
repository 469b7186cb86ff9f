/*
 * Pins down how PropertyTree looks up, adds and merges entries, and how SmartProperty reports
 * changes. Paths are split at slashes, and a key belongs to either a property or a child tree, not
 * both. Misuse is normally soft: the call returns null and logs a message, and it throws only when
 * the diagnostics settings ask for that. StaticsScope captures those messages for the asserts.
 */
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Utility;

public class PropertyTreeTests
{
    [Fact]
    public void GetPropertyWithDefault_CreatesThePath_ThenReturnsTheSameProperty()
    {
        using var scope = new StaticsScope();
        var tree = new PropertyTree();

        // The overload with a default creates the missing trees a and b as well as the property c.
        // On the second call the property exists, so its default is ignored.
        var created = tree.GetProperty("a/b/c", "x");
        var again = tree.GetProperty("a/b/c", "ignored");

        Assert.Same(created, again);
        Assert.Equal("x", tree.GetPropertyTree("a")!.GetPropertyTree("b")!.GetProperty("c")!.Value);
        Assert.True(tree.ContainsPropertyKey("a/b/c"));
        Assert.True(tree.ContainsPropertyTreeKey("a/b"));
        Assert.False(tree.ContainsKey("a/x"));
    }

    /// <summary>
    /// The message names the kind being added, not the kind that already holds the key: adding a
    /// property over a tree still says "A property with the same key".
    /// </summary>
    [Theory]
    [InlineData(true, true, "A property with the same key 'k' already exists")]
    [InlineData(true, false, "A property with the same key 'k' already exists")]
    [InlineData(false, true, "A property tree with the same key 'k' already exists")]
    [InlineData(false, false, "A property tree with the same key 'k' already exists")]
    public void AddingATakenKey_FailsSoftlyWithItsMessage(bool addProperty, bool takenByTree, string message)
    {
        using var scope = new StaticsScope();
        var tree = new PropertyTree();
        if (takenByTree)
            tree.AddPropertyTree("k", new PropertyTree());
        else
            tree.AddProperty("k", "v");

        object? result = addProperty ? tree.AddProperty("k", "new") : tree.AddPropertyTree("k", new PropertyTree());

        Assert.Null(result);
        Assert.Contains(scope.Texts, t => t!.StartsWith("Exception has not been thrown! " + message));
        // The failed add must leave the existing entry in place and of its old kind.
        Assert.Equal(takenByTree, tree.ContainsPropertyTreeKey("k"));
    }

    [Fact]
    public void AddingATakenKey_Throws_WhenDiagnosticsSayTo()
    {
        using var scope = new StaticsScope();
        var diagnostics = new PropertyTree();
        // Upper case shows that the flag is read without regard to case.
        diagnostics.AddProperty("throwExceptions", "TRUE");
        Exceptions.Initialize(diagnostics);
        var tree = new PropertyTree();
        tree.AddProperty("k", "v");

        Assert.Throws<ArgumentException>(() => tree.AddProperty("k", "again"));

        // Initialize is not called again, so the flag is looked up at each failure and not copied
        // at start.
        diagnostics.GetProperty("throwExceptions")!.Value = "false";
        Assert.Null(tree.AddProperty("k", "again"));
    }

    [Fact]
    public void NullKey_IsASoftGuardFailure()
    {
        using var scope = new StaticsScope();
        var tree = new PropertyTree();

        Assert.Null(tree.GetProperty(null!));
        Assert.Contains(scope.Texts, t => t!.StartsWith("Exception has not been thrown!") && t.Contains("key"));
    }

    [Fact]
    public void GetPropertyTree_WithAMissingIntermediate_WarnsAndReturnsNothing()
    {
        using var scope = new StaticsScope();

        // Without a default nothing is created: x is missing, so the walk stops there and the
        // warning quotes the whole path.
        Assert.Null(new PropertyTree().GetPropertyTree("x/y"));
        Assert.Contains("Requested path x/y cannot be resolved in property tree ", scope.Texts);
    }

    /// <summary>
    /// The string "null" counts the same as a real null; other text may not replace a tree.
    /// </summary>
    [Theory]
    [InlineData("null", true)]
    [InlineData(null, true)]
    [InlineData("text", false)]
    public void Update_TurnsATreeIntoAPropertyOnlyForNull(string? value, bool replaced)
    {
        using var scope = new StaticsScope();
        var tree = PropertyTreeJson.Read("""{ "k": { "inner": "1" }, "p": "old" }""");
        var patch = new PropertyTree();
        patch.AddProperty("k", value);
        patch.AddProperty("p", "new");
        patch.AddProperty("added", "yes");
        int changes = 0;
        // Subscribed after the tree is filled, so only the changes made by Update are counted.
        tree.ObjectChanged += _ => changes++;

        tree.Update(patch);

        Assert.Equal(replaced, tree.ContainsPropertyKey("k"));
        Assert.Equal(!replaced, tree.ContainsPropertyTreeKey("k"));
        // With "text" the change to k is refused with one message, but p and added are still
        // applied: one bad entry does not stop the update.
        Assert.Equal(replaced ? 0 : 1, scope.Texts.Count(t => t == "The change from PropertyTree to Property is not supported for values other than 'null'!"));
        Assert.Equal("new", tree.GetProperty("p")!.Value);
        Assert.Equal("yes", tree.GetProperty("added")!.Value);
        // Two or three entries change, yet listeners hear of it once per Update.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Update_MergesChildTrees_AndReplacesPropertiesByTrees()
    {
        using var scope = new StaticsScope();
        var tree = PropertyTreeJson.Read("""{ "a": { "keep": "1", "change": "2" }, "b": "plain" }""");
        var patch = PropertyTreeJson.Read("""{ "a": { "change": "3" }, "b": { "now": "tree" } }""");

        tree.Update(patch);

        // Child trees merge key by key, so keep survives and change goes from 2 to 3. The property
        // b gives way to a tree without complaint, unlike the opposite direction.
        Assert.Equal("""{"a":{"keep":"1","change":"3"},"b":{"now":"tree"}}""", PropertyTreeJson.Write(tree, false));
    }

    [Fact]
    public void PropertyWrites_NotifyWithOldAndNewValues()
    {
        var property = new SmartProperty<string?>("a");
        var seen = new List<string>();
        property.ValueChanged += v => seen.Add("new " + v);
        property.ValueChangedFrom += (o, n) => seen.Add($"{o}->{n}");
        property.Changed += p => seen.Add("changed " + p.BoxedValue);

        property.Value = "b";

        // These are three separate events, so the property itself fixes this order: new value, old
        // and new value, then the untyped notice. All run after the write, as BoxedValue already
        // gives b.
        Assert.Equal(["new b", "a->b", "changed b"], seen);
    }

    [Fact]
    public void Containers_AreNotSupported()
    {
        // GetContainer throws outright, whatever the diagnostics settings, unlike the soft
        // failures above.
        Assert.Throws<NotSupportedException>(() => new PropertyTree().GetContainer("c"));
    }
}
