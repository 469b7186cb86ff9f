namespace Slingway.Game.Sdk.Analytics;

/// <summary>Where and how impression records are uploaded. The addresses are settings, HTTPS by default.</summary>
public sealed record ImpressionSettings
{
    /// <summary>A placeholder: the publisher's server is configured per build (or the dev server is given).</summary>
    public const string PlaceholderBaseAddress = "https://impressions.slingway.invalid/";

    public string BaseAddress { get; init; } = PlaceholderBaseAddress;

    /// <summary>Path of records from the mediation provider; "v1" is appended.</summary>
    public string MainPath { get; init; } = "/send-data/";

    /// <summary>Path of records from any other provider; "v1" is appended.</summary>
    public string SecondaryPath { get; init; } = "/send-data-secondary/";

    /// <summary>The mediation provider's name in the records' "ad_mediation" (the main path's records).</summary>
    public string MediationProviderName { get; init; } = "MP";

    /// <summary>The local "appId", added to every record.</summary>
    public string AppId { get; init; } = string.Empty;

    /// <summary>One upload's whole exchange, in milliseconds.</summary>
    public int TimeoutMs { get; init; } = 10000;

    /// <summary>Longest wait between retries of one record, in seconds of game time.</summary>
    public float MaxBackoffSeconds { get; init; } = 60f;

    /// <summary>An address that is neither http nor https counts as the placeholder.</summary>
    public Uri Endpoint(bool mainPath)
    {
        if (!Uri.TryCreate(BaseAddress?.Trim(), UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp))
            root = new Uri(PlaceholderBaseAddress);
        var path = (mainPath ? MainPath : SecondaryPath).Trim();
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return new Uri(new Uri(root.GetLeftPart(UriPartial.Authority)), root.AbsolutePath.TrimEnd('/') + path + AdImpressionTracker.ServerVersion);
    }
}
