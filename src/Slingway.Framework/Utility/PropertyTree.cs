/*
 * Holds text values in a tree of named properties and named child trees, and resolves slash paths
 * by descending one child per segment. Lookups try the whole key at the current level first and
 * split at the first slash only when that fails, while adding and removing use the key literally;
 * only GetProperty with a default builds missing trees along a path. Structural changes end in
 * RaiseChanged, which Update holds back until its merge is done. A value kind kept beside a
 * property lets PropertyTreeJson write numbers and booleans back unquoted.
 */
using System.Text.Json;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>
/// Nested text values addressed by key, where a key containing "/" addresses a descendant ("a/b/c" is c in the
/// tree b of the tree a). A key names either a property or a child tree, never both.
/// </summary>
public sealed class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    /// <summary>
    /// Insertion order matters because PropertyTreeJson writes object members in this order. A key
    /// may sit here or in propertyTrees but not in both, so code that inserts checks or clears the
    /// other map first.
    /// </summary>
    private readonly OrderedDictionary<string, SmartProperty<string?>> properties = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, PropertyTree> propertyTrees = new(StringComparer.Ordinal);

    // How the JSON reader found each value, so writing it back keeps numbers and booleans unquoted.
    private readonly Dictionary<string, JsonValueKind> valueKinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts the Update calls running on this tree. It is a counter because setting a property
    /// value runs its listeners, and one of them may call Update here again.
    /// </summary>
    private int updateDepth;

    public PropertyTree()
    {
    }

    public PropertyTree(bool hasSequentialLayout)
    {
        HasSequentialLayout = hasSequentialLayout;
    }

    /// <summary>The tree stands for a JSON array; its keys are positions.</summary>
    public bool HasSequentialLayout { get; set; }

    public IReadOnlyDictionary<string, SmartProperty<string?>> Properties => properties;

    public IReadOnlyDictionary<string, PropertyTree> PropertyTrees => propertyTrees;

    /// <summary>
    /// Raised on the tree whose own members were added, removed or merged. A change inside a child
    /// is not passed up, and writing a property's Value directly raises only that property's
    /// events.
    /// </summary>
    public event Action<PropertyTree>? ObjectChanged;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);

    public bool ContainsPropertyKey(string key) => Resolve(key, out var tree, out var leaf) && tree!.properties.ContainsKey(leaf);

    public bool ContainsPropertyTreeKey(string key) =>
        Resolve(key, out var tree, out var leaf) && tree!.propertyTrees.ContainsKey(leaf);

    /// <summary>The property at the key or path, or null when there is none.</summary>
    public SmartProperty<string?>? GetProperty(string key)
    {
        if (!GuardKey(key))
            return null;
        // The whole key goes first, so a property literally named "a/b" wins over b in the tree a.
        if (properties.TryGetValue(key, out var found))
            return found;
        int slash = key.IndexOf(ConfigTreeSeparatorChar);
        if (slash < 0)
            return null;
        // Drops one segment per level: "a/b/c" asks the tree a for "b/c", which asks b for "c".
        return propertyTrees.TryGetValue(key[..slash], out var child) ? child.GetProperty(key[(slash + 1)..]) : null;
    }

    /// <summary>The property at the key or path; when missing, creates the trees along the path and the property.</summary>
    public SmartProperty<string?>? GetProperty(string key, string? defaultValue)
    {
        var existing = GetProperty(key);
        if (existing is not null || !GuardKey(key))
            return existing;
        int slash = key.IndexOf(ConfigTreeSeparatorChar);
        if (slash < 0)
            return AddProperty(key, defaultValue);
        string head = key[..slash];
        // For "a/b" on an empty tree this adds a, raising ObjectChanged while a is still empty,
        // and the recursion then adds b inside it. If a is already a property, the add is refused.
        var child = propertyTrees.TryGetValue(head, out var c) ? c : AddPropertyTree(head, new PropertyTree());
        return child?.GetProperty(key[(slash + 1)..], defaultValue);
    }

    public PropertyTree? GetPropertyTree(string key)
    {
        if (!GuardKey(key))
            return null;
        if (propertyTrees.TryGetValue(key, out var found))
            return found;
        int slash = key.IndexOf(ConfigTreeSeparatorChar);
        if (slash < 0)
            return null;
        if (!propertyTrees.TryGetValue(key[..slash], out var child))
        {
            // Logged when a tree on the way is missing; a missing last segment gives null
            // silently. The message holds the path as seen from this level, so deeper down it
            // lacks the leading segments.
            Log.WarningFormat("Requested path {0} cannot be resolved in property tree ", key);
            return null;
        }
        return child.GetPropertyTree(key[(slash + 1)..]);
    }

    /// <summary>Adds a property under the key as given (no path resolution); null when the key is taken.</summary>
    public SmartProperty<string?>? AddProperty(string key, string? value) =>
        AddProperty(key, new SmartProperty<string?>(value));

    /// <summary>
    /// Stores the given instance itself, so its listeners stay attached and later writes through it
    /// show up here.
    /// </summary>
    public SmartProperty<string?>? AddProperty(string key, SmartProperty<string?> property)
    {
        if (!GuardKey(key))
            return null;
        ArgumentNullException.ThrowIfNull(property);
        if (properties.ContainsKey(key) || propertyTrees.ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException(
                $"A property with the same key '{key}' already exists in the property tree. Consider using " +
                "AddOrUpdateProperty method if you want different behaviour.", nameof(key)));
            return null;
        }
        properties.Add(key, property);
        RaiseChanged();
        return property;
    }

    /// <summary>Sets the property at the key or path when it exists; otherwise adds it under the key as given.</summary>
    public SmartProperty<string?>? AddOrUpdateProperty(string key, string? value)
    {
        // A missing "a/b" is added at this level under that literal key, without a tree a; later
        // lookups find it because they try the whole key first.
        var existing = GetProperty(key);
        if (existing is null)
            return AddProperty(key, value);
        existing.Value = value;
        return existing;
    }

    public bool RemoveProperty(string key)
    {
        if (!GuardKey(key) || !properties.Remove(key))
            return false;
        // A kind left behind would apply to a later property with the same key, which could then
        // be written unquoted.
        valueKinds.Remove(key);
        RaiseChanged();
        return true;
    }

    /// <summary>Adds a child tree under the key as given; null when the key is taken.</summary>
    public PropertyTree? AddPropertyTree(string key, PropertyTree tree)
    {
        if (!GuardKey(key))
            return null;
        ArgumentNullException.ThrowIfNull(tree);
        if (properties.ContainsKey(key) || propertyTrees.ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException(
                $"A property tree with the same key '{key}' already exists in the property tree.", nameof(key)));
            return null;
        }
        propertyTrees.Add(key, tree);
        RaiseChanged();
        return tree;
    }

    public bool RemovePropertyTree(string key)
    {
        if (!GuardKey(key) || !propertyTrees.Remove(key))
            return false;
        RaiseChanged();
        return true;
    }

    /// <summary>Merges a patch into this tree; <see cref="ObjectChanged"/> is raised once at the end.</summary>
    public void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        updateDepth++;
        try
        {
            foreach (var (key, patchTree) in patch.propertyTrees)
            {
                if (propertyTrees.TryGetValue(key, out var own))
                {
                    // Merging in place keeps the child's listeners and the keys the patch lacks.
                    // Arrays therefore merge by position: [[1,2,3]] patched with [[9]] gives
                    // [[9,2,3]].
                    own.Update(patchTree);
                    continue;
                }
                // A tree in the patch replaces a plain value, which must give up the key first.
                // The clone keeps the two trees from sharing nodes.
                properties.Remove(key);
                valueKinds.Remove(key);
                propertyTrees.Add(key, patchTree.Clone());
            }
            foreach (var (key, patchProperty) in patch.properties)
            {
                if (propertyTrees.ContainsKey(key))
                {
                    // A null, or the text "null", removes the whole subtree and leaves a property
                    // in its place; for other values the subtree stays as it is.
                    if (patchProperty.Value is null || patchProperty.Value == "null")
                    {
                        propertyTrees.Remove(key);
                        properties.Add(key, new SmartProperty<string?>(patchProperty.Value));
                        CopyKind(patch, key);
                    }
                    else
                    {
                        Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                    }
                    continue;
                }
                // Writing through the existing property keeps its listeners and notifies them even
                // when the value is equal.
                if (properties.TryGetValue(key, out var own))
                    own.Value = patchProperty.Value;
                else
                    properties.Add(key, new SmartProperty<string?>(patchProperty.Value));
                CopyKind(patch, key);
            }
        }
        finally
        {
            // Runs in a finally block so that a listener throwing during the merge cannot leave
            // ObjectChanged suppressed.
            updateDepth--;
        }
        // Raised even for an empty patch, but not by a nested Update on the same tree, where the
        // depth is still above zero.
        RaiseChanged();
    }

    /// <summary>A deep copy with fresh properties (no shared subscribers).</summary>
    public PropertyTree Clone()
    {
        var copy = new PropertyTree(HasSequentialLayout);
        foreach (var (key, property) in properties)
            copy.properties.Add(key, new SmartProperty<string?>(property.Value));
        // Without the kinds, a number 5 would be written from the copy as the string "5".
        foreach (var (key, kind) in valueKinds)
            copy.valueKinds[key] = kind;
        foreach (var (key, tree) in propertyTrees)
            copy.propertyTrees.Add(key, tree.Clone());
        return copy;
    }

    /// <summary>
    /// The container members all throw NotSupportedException, including the Containers getter, so
    /// even reading that property fails.
    /// </summary>
    public void AddContainer(string key, object container) => throw ContainersNotSupported();

    public object GetContainer(string key) => throw ContainersNotSupported();

    public bool RemoveContainer(string key) => throw ContainersNotSupported();

    public bool ContainsContainerKey(string key) => throw ContainersNotSupported();

    public IReadOnlyDictionary<string, object> Containers => throw ContainersNotSupported();

    public override string ToString() => PropertyTreeJson.Write(this, indented: false);

    internal JsonValueKind GetValueKind(string key) =>
        valueKinds.TryGetValue(key, out var kind) ? kind : JsonValueKind.String;

    /// <summary>
    /// String is the default answer of GetValueKind and is not stored; setting it clears an older
    /// kind.
    /// </summary>
    internal void SetValueKind(string key, JsonValueKind kind)
    {
        if (kind == JsonValueKind.String)
            valueKinds.Remove(key);
        else
            valueKinds[key] = kind;
    }

    private void CopyKind(PropertyTree patch, string key) => SetValueKind(key, patch.GetValueKind(key));

    private static NotSupportedException ContainersNotSupported() =>
        new("Containers are not supported by PropertyTree; use property trees instead.");

    /// <summary>
    /// Finds the tree that directly holds the key and the key's name there. Callers must use the
    /// two results only when the answer is true.
    /// </summary>
    private bool Resolve(string key, out PropertyTree? tree, out string leaf)
    {
        tree = this;
        leaf = key;
        if (!GuardKey(key))
            return false;
        // For "a/b/c" the pair moves from this tree with "a/b/c" to a with "b/c", then to b with
        // "c", and stops at the first level that holds the remaining text as a property or a tree.
        while (!tree.properties.ContainsKey(leaf) && !tree.propertyTrees.ContainsKey(leaf))
        {
            int slash = leaf.IndexOf(ConfigTreeSeparatorChar);
            if (slash < 0 || !tree.propertyTrees.TryGetValue(leaf[..slash], out var child))
                return false;
            tree = child;
            leaf = leaf[(slash + 1)..];
        }
        return true;
    }

    /// <summary>
    /// Answers false after reporting a null key, for the case that Exceptions.Throw returns;
    /// callers must then stop.
    /// </summary>
    private static bool GuardKey(string? key)
    {
        if (key is not null)
            return true;
        Exceptions.Throw(new ArgumentNullException(nameof(key)));
        return false;
    }

    private void RaiseChanged()
    {
        if (updateDepth == 0)
            ObjectChanged?.Invoke(this);
    }
}
