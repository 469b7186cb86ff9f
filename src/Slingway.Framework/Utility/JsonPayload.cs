using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Framework.Utility;

/// <summary>A JSON body sent by POST.</summary>
public sealed class JsonPayload : IWebRequestPayload
{
    private static readonly JsonSerializerOptions writerOptions = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public JsonPayload(string json)
    {
        Payload = json ?? "null";
    }

    public string Payload { get; }

    public string ContentType => "application/json";

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;

    public byte[]? BinaryData => null;

    /// <summary>Writes the object's public fields and properties by name; missing values are written as null.</summary>
    public static JsonPayload CreatePostFromObject(object? value) =>
        new(JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), writerOptions));
}
