/*
 * Converts configuration nodes to and from JSON through one shared set of options. Read
 * deserializes, turns failures into ConfigurationFormatException and then calls the node's
 * OnDeserialization; Write calls OnWillSerialize before it serializes. A type-info modifier
 * decides which members take part in either direction.
 */
using System.Text.Json;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Slingway.Framework.Utility;

/// <summary>Reads and writes typed configuration nodes (public fields by name, enums by name or number).</summary>
public static class ConfigNodeJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Fills a node from JSON; malformed text throws <see cref="ConfigurationFormatException"/>.</summary>
    public static T Read<T>(string json, string source) where T : ConfigNode =>
        (T)Read(typeof(T), json, source);

    public static ConfigNode Read(Type nodeType, string json, string source)
    {
        ConfigNode? node;
        try
        {
            node = (ConfigNode?)JsonSerializer.Deserialize(json, nodeType, Options);
        }
        catch (JsonException e)
        {
            throw ConfigurationFormatException.From(source, e);
        }
        catch (NotSupportedException e)
        {
            throw new ConfigurationFormatException(source, null, null, e.Message, e);
        }
        // The JSON literal null parses without error but yields no node, so it is rejected here.
        if (node is null)
            throw new ConfigurationFormatException(source, null, null, "the document is null");
        node.OnDeserialization(source);
        return node;
    }

    public static string Write(ConfigNode node, bool indented = true)
    {
        node.OnWillSerialize();
        // The shared options are read-only, so indentation needs a copy.
        var options = indented ? new JsonSerializerOptions(Options) { WriteIndented = true } : Options;
        return JsonSerializer.Serialize(node, node.GetType(), options);
    }

    // Configuration data lives in public fields; properties are computed views of it (a node's key, resolved names)
    // and stay out of the stored form.
    private static void FieldsAreTheData(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        bool isNode = typeof(ConfigNode).IsAssignableFrom(info.Type);
        // Counts down because RemoveAt shifts later entries, which a forward loop would skip.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            // Nodes lose all their properties, so Key is not stored; other objects lose only those
            // without a setter, so a nested { get; set; } property is still read and written.
            if (info.Properties[i].AttributeProvider is PropertyInfo property && (isNode || property.SetMethod is null))
                info.Properties.RemoveAt(i);
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsAreTheData } },
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        // Locks the options, so later attempts to change them throw.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
