/*
 * Defines the JSON exchanged with the ad server: two request bodies and the display event on the
 * way out, two waterfall answers on the way in. The attributes fix the key names, so fields can be
 * renamed in C# without changing the wire format. PelsoJson holds the options shared by both
 * directions, and the connector classes go through it to write and read these records.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Framework.CrossPromo;

/// <summary>Body of both waterfall requests; every key is written, missing values as null.</summary>
public class PayloadBase
{
    /// <summary>
    /// Orders 0 to 2 belong to this base and EventPayload continues at 3, so the shared keys come
    /// first in the event too.
    /// </summary>
    [JsonPropertyName("tracking_idfa"), JsonPropertyOrder(0)]
    public string? trackingIdfa;

    [JsonPropertyName("tracking_idfv"), JsonPropertyOrder(1)]
    public string? trackingIdfv;

    [JsonPropertyName("app_id"), JsonPropertyOrder(2)]
    public string? appId;
}

public sealed class BannersRequest : PayloadBase
{
}

public sealed class EmbeddedSquareRequest : PayloadBase
{
}

/// <summary>The display event.</summary>
public sealed class EventPayload : PayloadBase
{
    public const string DisplayEvent = "display";

    [JsonPropertyName("event_type"), JsonPropertyOrder(3)]
    public string? eventType = DisplayEvent;

    [JsonPropertyName("placement_name"), JsonPropertyOrder(4)]
    public string? placementName;

    [JsonPropertyName("promoted_app_name"), JsonPropertyOrder(5)]
    public string? promotedAppName;

    [JsonPropertyName("promoted_app_id"), JsonPropertyOrder(6)]
    public string? promotedAppId;

    [JsonPropertyName("promoted_app_type"), JsonPropertyOrder(7)]
    public string? promotedAppType;

    /// <summary>
    /// The impression target fills this from the ad's clickTrackingUrl, and asset from its
    /// creationId.
    /// </summary>
    [JsonPropertyName("url"), JsonPropertyOrder(8)]
    public string? url;

    [JsonPropertyName("asset"), JsonPropertyOrder(9)]
    public string? asset;
}

/// <summary>Common part of both waterfall answers.</summary>
public class WaterfallResponse<TElement>
{
    [JsonPropertyName("app")]
    public string? app;

    [JsonPropertyName("campaign")]
    public string? campaign;

    /// <summary>
    /// The converters compare this exactly: "banner" for banners, "default" for squares; other
    /// values reject the answer.
    /// </summary>
    [JsonPropertyName("type")]
    public string? type;

    /// <summary>
    /// A JSON null inside the array becomes a null element, which the converters skip.
    /// </summary>
    [JsonPropertyName("queue")]
    public List<TElement?>? queue;
}

public sealed class BannersResponse : WaterfallResponse<BannersResponseQueueElement>
{
}

public sealed class EmbeddedSquareResponse : WaterfallResponse<EmbeddedSquareResponseQueueElement>
{
}

public class ResponseQueueElement
{
    [JsonPropertyName("app")]
    public string? app;

    [JsonPropertyName("title")]
    public string? title;

    [JsonPropertyName("type")]
    public string? type;

    [JsonPropertyName("targetURL")]
    public string? targetURL;
}

public sealed class BannersResponseQueueElement : ResponseQueueElement
{
    [JsonPropertyName("bannerURL")]
    public BannerAssetsCollection? bannerURL;
}

public sealed class EmbeddedSquareResponseQueueElement : ResponseQueueElement
{
    [JsonPropertyName("videoURL")]
    public string? videoURL;
}

/// <summary>
/// One creative in two sizes; ConvertBanners picks one by the supported banner width.
/// </summary>
public sealed class BannerAssetsCollection
{
    [JsonPropertyName("small")]
    public string? small;

    [JsonPropertyName("big")]
    public string? big;
}

/// <summary>The JSON writer and reader of the wire records.</summary>
public static class PelsoJson
{
    /// <summary>
    /// IncludeFields is essential: the records use public fields, which System.Text.Json ignores by
    /// default, so without it requests would be written as empty objects and answers read with
    /// nothing filled in.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// T decides which fields are written, unless it is object, where the runtime type does.
    /// </summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Gives null only for the JSON literal null; an empty or malformed text throws JsonException.
    /// </summary>
    public static T? Read<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
