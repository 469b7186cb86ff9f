/*
 * Defines the JSON shapes of the ad server's answers and checks the records posted to it. The
 * answer records pin their key names with attributes, so renaming a C# property leaves the wire
 * format alone. Read takes a body and a list of keys, then returns either a dictionary holding
 * them or null with the reason in error; malformed JSON is reported that way too, not thrown. The
 * dictionary holds plain strings, so it stays usable after the parsed document is disposed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.DevServer.AdServer;

/// <summary>The waterfall answer, keys in the order the game's connector reads them.</summary>
public sealed record WaterfallAnswer(
    [property: JsonPropertyName("app")] string App,
    [property: JsonPropertyName("campaign")] string Campaign,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("queue")] IReadOnlyList<object> Queue);

/// <summary>
/// System.Text.Json writes a value declared as object by its runtime type, so an instance placed in
/// WaterfallAnswer.Queue keeps its own keys.
/// </summary>
public sealed record BannerElement(
    [property: JsonPropertyName("app")] string App,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("targetURL")] string TargetUrl,
    [property: JsonPropertyName("bannerURL")] BannerCreatives BannerUrl);

public sealed record BannerCreatives(
    [property: JsonPropertyName("small")] string Small,
    [property: JsonPropertyName("big")] string Big);

public sealed record VideoElement(
    [property: JsonPropertyName("app")] string App,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("targetURL")] string TargetUrl,
    [property: JsonPropertyName("videoURL")] string VideoUrl);

/// <summary>A display event as received, checked key by key.</summary>
public sealed record DisplayEvent(long Id, DateTimeOffset Time, string? TrackingIdfa, string? TrackingIdfv, string AppId,
    string EventType, string PlacementName, string? PromotedAppName, string? PromotedAppId, string? PromotedAppType,
    string? Url, string? Asset);

/// <summary>Reads the request records strictly: every key the connector writes must be there, with the right kind.</summary>
public static class AdServerRequests
{
    /// <summary>
    /// Read looks up app_id after its loop, so a key list passed to it has to contain that key.
    /// </summary>
    public static readonly string[] PayloadKeys = ["tracking_idfa", "tracking_idfv", "app_id"];

    /// <summary>
    /// Builds on PayloadKeys, so a key added there becomes required in events too.
    /// </summary>
    public static readonly string[] EventKeys =
        [.. PayloadKeys, "event_type", "placement_name", "promoted_app_name", "promoted_app_id", "promoted_app_type", "url", "asset"];

    /// <summary>
    /// Null properties are written as null, not left out, so an answer has the same keys whatever
    /// its values.
    /// </summary>
    public static JsonSerializerOptions AnswerOptions { get; } = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>The record's string values by key; null with the reason when the body is not such a record.</summary>
    public static Dictionary<string, string?>? Read(string body, IReadOnlyList<string> keys, out string? error)
    {
        error = null;
        JsonDocument document;
        try
        {
            // An empty body is not valid JSON either and ends in the catch below.
            document = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            error = "the body is not JSON: " + e.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the body is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string?>();
            var missing = new List<string>();
            foreach (string key in keys)
            {
                // Names match case-sensitively, and keys outside the list are ignored. Missing
                // ones are gathered so that one error names them together: a body with only
                // app_id, read with PayloadKeys, reports both tracking_idfa and tracking_idfv.
                if (!document.RootElement.TryGetProperty(key, out var value))
                {
                    missing.Add(key);
                    continue;
                }
                // A number, boolean, object or array ends the read at once, even when earlier keys
                // were already found missing.
                if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    error = $"\"{key}\" must be a string or null";
                    return null;
                }
                // JSON null is stored as an entry, so on success each requested key can be
                // indexed, and a null value means the client sent null.
                values[key] = value.ValueKind == JsonValueKind.Null ? null : value.GetString();
            }
            if (missing.Count > 0)
            {
                error = "missing keys: " + string.Join(", ", missing.Select(k => "\"" + k + "\""));
                return null;
            }
            // The check for missing keys has to come first, because indexing an absent key throws.
            if (string.IsNullOrWhiteSpace(values["app_id"]))
            {
                error = "\"app_id\" is empty";
                return null;
            }
            return values;
        }
    }
}
