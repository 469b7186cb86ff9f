/*
 * Converts between JSON text and PropertyTree in both directions. Read parses the text and
 * FromElement builds the tree, calling itself through AddValue for nested objects and arrays;
 * Write walks the tree recursively the other way. AddValue records the JSON kind of each scalar
 * that is not a string, and WriteValue uses it to decide on quoting, provided the current text
 * still fits that kind.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Slingway.Framework.Utility;

/// <summary>
/// Reads JSON into property trees and writes them back: objects become trees, arrays become trees with a
/// sequential layout keyed "0", "1", …, and every scalar becomes a text property (JSON null becomes a null value).
/// </summary>
public static class PropertyTreeJson
{
    /// <summary>
    /// Comments and trailing commas are accepted on reading but are not kept, so writing the tree
    /// back loses them.
    /// </summary>
    private static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses a JSON object or array; malformed text throws <see cref="ConfigurationFormatException"/>.</summary>
    public static PropertyTree Read(string json, string source = "JSON text")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            // Wrapping the parser's exception lets TryRead catch a single type for both malformed
            // text and a wrong root.
            throw ConfigurationFormatException.From(source, e);
        }
        // The document may be disposed on return because FromElement copies every value into
        // strings.
        using (document)
        {
            var root = document.RootElement;
            // A lone scalar such as 5 is refused, since a tree has no key to store it under.
            if (root.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                throw new ConfigurationFormatException(source, null, null,
                    $"expected a JSON object or array, found {root.ValueKind}");
            return FromElement(root);
        }
    }

    /// <summary>
    /// On failure the tree is empty rather than null and the error holds the message. A null json
    /// still throws ArgumentNullException.
    /// </summary>
    public static bool TryRead(string json, string source, out PropertyTree tree, out string? error)
    {
        try
        {
            tree = Read(json, source);
            error = null;
            return true;
        }
        catch (ConfigurationFormatException e)
        {
            tree = new PropertyTree();
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Anything but an array is enumerated as an object, so a scalar element throws. The array
    /// [true,[5]] becomes a property "0" and a child tree "1".
    /// </summary>
    public static PropertyTree FromElement(JsonElement element)
    {
        var tree = new PropertyTree(element.ValueKind == JsonValueKind.Array);
        if (element.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (var item in element.EnumerateArray())
                AddValue(tree, (index++).ToString(System.Globalization.CultureInfo.InvariantCulture), item);
        }
        else
        {
            foreach (var member in element.EnumerateObject())
            {
                // Later duplicates of a key win, as in most JSON readers.
                tree.RemoveProperty(member.Name);
                // The earlier duplicate may have been a tree: with {"a":{},"a":1} the key must be
                // freed here, or AddProperty would refuse it.
                tree.RemovePropertyTree(member.Name);
                AddValue(tree, member.Name, member.Value);
            }
        }
        return tree;
    }

    public static string Write(PropertyTree tree, bool indented = true)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // remaining bytes.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
            Write(writer, tree);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Properties come before child trees, so {"a":{},"b":1} is written back as {"b":1,"a":{}}.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, PropertyTree tree)
    {
        if (tree.HasSequentialLayout)
        {
            writer.WriteStartArray();
            // Keys give only the order, so gaps close: "0" and "2" become two adjacent elements.
            // Keys that are not integers go last.
            foreach (string key in SequentialKeys(tree))
            {
                if (tree.PropertyTrees.TryGetValue(key, out var child))
                    Write(writer, child);
                else
                    WriteValue(writer, tree, key, tree.Properties[key].Value);
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, property) in tree.Properties)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, tree, key, property.Value);
        }
        foreach (var (key, child) in tree.PropertyTrees)
        {
            writer.WritePropertyName(key);
            Write(writer, child);
        }
        writer.WriteEndObject();
    }

    private static void AddValue(PropertyTree tree, string key, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
            case JsonValueKind.Array:
                tree.AddPropertyTree(key, FromElement(value));
                break;
            case JsonValueKind.Null:
                // The cast picks the string overload; a bare null would also match the
                // SmartProperty one.
                tree.AddProperty(key, (string?)null);
                tree.SetValueKind(key, JsonValueKind.Null);
                break;
            case JsonValueKind.String:
                tree.AddProperty(key, value.GetString());
                break;
            default:
                // The raw text keeps a number as it was spelled, such as 1.50 or 1e3.
                tree.AddProperty(key, value.GetRawText());
                tree.SetValueKind(key, value.ValueKind);
                break;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, PropertyTree tree, string key, string? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        // The value may have changed since its kind was recorded, so the text is checked again. A
        // number property now holding "abc" is written as a string, and one read as true but now
        // "false" is written as false.
        switch (tree.GetValueKind(key))
        {
            case JsonValueKind.True or JsonValueKind.False when value is "true" or "false":
                writer.WriteBooleanValue(value == "true");
                return;
            case JsonValueKind.Number when IsJsonNumber(value):
                writer.WriteRawValue(value);
                return;
        }
        writer.WriteStringValue(value);
    }

    /// <summary>
    /// Accepts text that is exactly one JSON number. "12" passes; "01", "12 13" and empty text make
    /// the reader throw, which counts as no.
    /// </summary>
    private static bool IsJsonNumber(string text)
    {
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            return reader.Read() && reader.TokenType == JsonTokenType.Number && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Positions in numeric order, whatever order they were added in.
    private static IEnumerable<string> SequentialKeys(PropertyTree tree) =>
        tree.Properties.Keys.Concat(tree.PropertyTrees.Keys)
            .OrderBy(k => int.TryParse(k, out int i) ? i : int.MaxValue)
            .ThenBy(k => k, StringComparer.Ordinal);
}
