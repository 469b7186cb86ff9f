namespace Slingway.Framework.CrossPromo;

/// <summary>One promoted game of one placement, as the waterfall source delivers it.</summary>
public sealed record WaterfallEntry(
    string? internalId,
    string? targetPlacement,
    string? hostAssetUrl,
    IReadOnlyDictionary<string, string>? contentAssetsUrl,
    string? impressionUrl,
    string? clickUrl,
    string? displayName,
    string? creationId,
    string? mediaType)
{
    /// <summary>The only content kind read.</summary>
    public const string VideoKey = "video";
}

/// <summary>The ad on screen, as the click and impression targets see it.</summary>
public sealed record DisplayedAdInfo(
    string? placementIdentifier,
    string? creationId,
    string? promotedAppId,
    string? promotedAppName,
    string? clickTrackingUrl,
    string? impressionTrackingUrl,
    string? promotedMediaType);

/// <summary>What the ad filter is asked about.</summary>
public sealed record AdFilterArgs(string? bundleId, string? numericId, string? advertisingIdentifier, string? idfv,
    string? name);
