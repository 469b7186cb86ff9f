using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The connector's settings, taken from the "CrossPromo.Pelso" node on the main thread at start so the worker
/// threads that build requests never read the node.
/// </summary>
public sealed record PelsoSettings(string ServiceUrl, string AppId, string BannerHtmlContainer, bool QueryForBanners,
    bool QueryForEmbeddedSquare)
{
    public const string BannersPath = "api/banners";
    public const string VideosPath = "api/videos";
    public const string EventPath = "api/event";

    public static PelsoSettings From(PelsoConfigNode? node)
    {
        node ??= new PelsoConfigNode();
        return new PelsoSettings((node.serviceUrl ?? string.Empty).Trim(), (node.desktopApplicationIdentifier ?? string.Empty).Trim(),
            (node.bannerHtmlContainer ?? string.Empty).Trim(), node.queryForBanners, node.queryForEmbeddedSquare);
    }

    /// <summary>
    /// The endpoint's address: the path replaces the base address's path. Null, with one line saying why, when the
    /// server address is empty (no server: nothing is requested) or not an absolute http or https address.
    /// </summary>
    public Uri? Endpoint(string path)
    {
        if (ServiceUrl.Length == 0)
            return null;
        if (!WebAddress.TryParseHttp(ServiceUrl, out var server))
        {
            Log.ErrorFormat("[pelso] serviceUrl of \"CrossPromo.Pelso\" is not an absolute http or https address: {0}",
                WebAddress.ForLog(ServiceUrl));
            return null;
        }
        return new Uri(server, "/" + path);
    }
}

/// <summary>The consent rules both connector classes share.</summary>
internal static class PelsoConsent
{
    public const string MissingConsentServiceWarning =
        "[pelso] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.";

    public static void Check(ConsentStatus status)
    {
        if (status is not (ConsentStatus.Unknown or ConsentStatus.Granted or ConsentStatus.Denied))
            throw new ArgumentOutOfRangeException(nameof(status), status, "Unknown consent status");
    }
}
