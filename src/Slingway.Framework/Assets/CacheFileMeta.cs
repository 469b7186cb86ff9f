using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Framework.Assets;

/// <summary>The side file of a cached file: the version it was downloaded for, its content type and extension.</summary>
public sealed class CacheFileMeta
{
    /// <summary>The only extensions a side file may name; anything else reads as not cached.</summary>
    public static readonly IReadOnlyList<string> TrustedExtensions = ["", ".mp4", ".html", ".png", ".gif", ".jpg"];

    private static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    [JsonPropertyName("fileVersion")]
    public uint fileVersion;

    [JsonPropertyName("mimeType")]
    public string mimeType = string.Empty;

    [JsonPropertyName("fileExtension")]
    public string fileExtension = string.Empty;

    /// <summary>The extension stored for a content type (exact comparison); empty for types without one.</summary>
    public static string ExtensionOf(string? mimeType) => mimeType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => string.Empty,
    };

    public static bool IsTrustedExtension(string? extension) =>
        extension is not null && TrustedExtensions.Contains(extension, StringComparer.Ordinal);

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>The side file's content, or null when it is not a JSON object of this shape.</summary>
    public static CacheFileMeta? Parse(string json)
    {
        try
        {
            var meta = JsonSerializer.Deserialize<CacheFileMeta>(json, options);
            if (meta is null)
                return null;
            meta.mimeType ??= string.Empty;
            meta.fileExtension ??= string.Empty;
            return meta;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
