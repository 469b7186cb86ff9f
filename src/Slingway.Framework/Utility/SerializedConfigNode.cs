/*
 * Keeps a node's data in two forms, the stored JSON text and a tree parsed from it on first use.
 * Edits go to the tree, MarkDirty records them, and WriteBackIfDirty, also run by OnWillSerialize,
 * turns the tree into text again. OnDeserialization discards the old tree and parses the new text.
 */
using System.Text.Json.Serialization;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>A node that keeps free-form data: stored as JSON text, used as a <see cref="PropertyTree"/>.</summary>
public abstract class SerializedConfigNode : ConfigNode
{
    public string serializedGenericData = "{}";

    private PropertyTree? genericData;
    private bool isDirty;

    /// <summary>
    /// Returns the same tree until the next deserialization. Whoever edits it directly must call
    /// MarkDirty, or the change is not written back.
    /// </summary>
    [JsonIgnore]
    public PropertyTree GenericData => genericData ??= Parse();

    [JsonIgnore]
    public bool IsDirty => isDirty;

    public SmartProperty<string?>? GetProperty(string path) => GenericData.GetProperty(path);

    /// <summary>
    /// Marks the node dirty only when the property is missing and has to be created.
    /// </summary>
    public SmartProperty<string?>? GetOrCreateProperty(string path, string? defaultValue)
    {
        var property = GenericData.GetProperty(path);
        if (property is not null)
            return property;
        MarkDirty();
        return GenericData.GetProperty(path, defaultValue);
    }

    public PropertyTree? GetPropertyTree(string path) => GenericData.GetPropertyTree(path);

    public void MarkDirty() => isDirty = true;

    /// <summary>Writes the tree back to <see cref="serializedGenericData"/> when it was changed.</summary>
    public bool WriteBackIfDirty()
    {
        // Without a parsed tree the stored text is still current.
        if (!isDirty || genericData is null)
            return false;
        serializedGenericData = PropertyTreeJson.Write(genericData, indented: false);
        isDirty = false;
        return true;
    }

    public override void OnWillSerialize() => WriteBackIfDirty();

    /// <summary>
    /// The sender's text names the source in parse errors.
    /// </summary>
    public override void OnDeserialization(object? sender)
    {
        genericData = null;
        isDirty = false;
        genericData = Parse(sender?.ToString());
    }

    private PropertyTree Parse(string? source = null)
    {
        if (string.IsNullOrWhiteSpace(serializedGenericData))
            return new PropertyTree();
        if (PropertyTreeJson.TryRead(serializedGenericData, source ?? $"node '{Key}'", out var tree, out string? error))
            return tree;
        Log.Error(error + " The node's generic data reads as empty.");
        return tree;
    }
}
