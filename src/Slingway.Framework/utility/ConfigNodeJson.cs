/*
 * Converts between JSON text and ConfigNode objects through one shared set of options. Reading
 * deserializes, turns parser failures into ConfigurationFormatException carrying the source, then
 * calls the node's OnDeserialization; writing calls OnWillSerialize before serializing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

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
        // The JSON text "null" parses without an exception and yields no node, so it is rejected
        // here before the hook is called.
        if (node is null)
            throw new ConfigurationFormatException(source, null, null, "the document is null");
        // Outside the try, so exceptions from the hook reach the caller unwrapped.
        node.OnDeserialization(source);
        return node;
    }

    public static string Write(ConfigNode node, bool indented = true)
    {
        node.OnWillSerialize();
        // Options is read-only, so indenting needs a copy.
        var options = indented ? new JsonSerializerOptions(Options) { WriteIndented = true } : Options;
        // The runtime type makes a derived node's own fields get written; typing by ConfigNode
        // would drop them.
        return JsonSerializer.Serialize(node, node.GetType(), options);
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
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        // Later changes to the options throw; the flag supplies the default reflection resolver,
        // without which this call would throw.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
