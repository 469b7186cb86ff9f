using System.Net;
using Slingway.Engine.Platform;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Store links: a target on the store's web host (or a subdomain of it) or in the store application's scheme opens
/// the store's details page for the target's query, in the store application where the platform has a handler for
/// its scheme, otherwise as the store's web page.
/// </summary>
public sealed class StoreLinks
{
    public const string StoreScheme = "market";
    public const string StoreAppDetailsLink = "market://details";

    public StoreLinks(string? storeWebHost, string? storeWebDetailsPath = null)
    {
        WebHost = (storeWebHost ?? string.Empty).Trim().TrimEnd('.');
        DetailsPath = string.IsNullOrWhiteSpace(storeWebDetailsPath) ? "/details"
            : storeWebDetailsPath.StartsWith('/') ? storeWebDetailsPath : "/" + storeWebDetailsPath;
    }

    public string WebHost { get; }

    public string DetailsPath { get; }

    /// <summary>Whether <paramref name="host"/> is the store's web host or one of its subdomains.</summary>
    public bool IsStoreHost(string? host)
    {
        if (WebHost.Length == 0 || string.IsNullOrEmpty(host))
            return false;
        host = host.TrimEnd('.');
        return host.Equals(WebHost, StringComparison.OrdinalIgnoreCase)
            || host.EndsWith("." + WebHost, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The query of a store link, when <paramref name="target"/> is one.</summary>
    public bool TryGetStoreQuery(Uri target, out string query)
    {
        query = target.Query;
        if (target.Scheme.Equals(StoreScheme, StringComparison.OrdinalIgnoreCase))
            return true;
        return (target.Scheme == Uri.UriSchemeHttp || target.Scheme == Uri.UriSchemeHttps) && IsStoreHost(target.Host);
    }

    public string AppLink(string query) => StoreAppDetailsLink + query;

    /// <summary>The store's web page for the query; empty when no web host is configured.</summary>
    public string WebPage(string query) => WebHost.Length == 0 ? string.Empty : "https://" + WebHost + DetailsPath + query;

    /// <summary>
    /// Opens the store page for the query; answers whether something opened. The store application's link goes to
    /// the platform's store opener; without one, the web page goes to the browser.
    /// </summary>
    public bool Open(string query, IStoreLinkOpener? storeOpener, IUrlOpener? urlOpener)
    {
        if (storeOpener is not null && storeOpener.OpenStoreLink(AppLink(query)))
            return true;
        string page = WebPage(query);
        if (page.Length == 0)
        {
            Log.Warning("[CP] A store link has no handler here and no store web host is configured; nothing opened.");
            return false;
        }
        return OpenWeb(page, urlOpener);
    }

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused.</summary>
    public static bool OpenWeb(string url, IUrlOpener? urlOpener)
    {
        if (!WebAddress.IsHttp(url))
        {
            Log.WarningFormat("[CP] Refused to open {0}: not an absolute http or https address.", WebAddress.ForLog(url));
            return false;
        }
        if (urlOpener is null)
        {
            Log.Warning("[CP] No URL opener is registered; nothing opened.");
            return false;
        }
        return urlOpener.OpenUrl(url);
    }
}

/// <summary>
/// Follows the click-tracking address's redirect (read with automatic redirects off) and opens its target: a store
/// link as the store page, anything else as it is. Answers true only when something opened; a failed request ends
/// the click with its failure.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    public const int DefaultPriority = 80;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly Func<StoreLinks> storeLinks;
    private readonly Func<IUrlOpener?> urlOpener;
    private readonly Func<IStoreLinkOpener?> storeOpener;
    private HttpClient? client;

    public RedirectAndOpenStoreClickTarget() : this(DefaultStoreLinks, () => Core.GetService<IUrlOpener>(),
        () => Core.GetService<IStoreLinkOpener>())
    {
    }

    public RedirectAndOpenStoreClickTarget(Func<StoreLinks> storeLinks, Func<IUrlOpener?> urlOpener,
        Func<IStoreLinkOpener?> storeOpener)
    {
        this.storeLinks = storeLinks ?? throw new ArgumentNullException(nameof(storeLinks));
        this.urlOpener = urlOpener ?? throw new ArgumentNullException(nameof(urlOpener));
        this.storeOpener = storeOpener ?? throw new ArgumentNullException(nameof(storeOpener));
    }

    public int Priority => DefaultPriority;

    /// <summary>The store settings of the "CrossPromo" node.</summary>
    public static StoreLinks DefaultStoreLinks()
    {
        var node = Core.Configuration.GetNode<CrossPromoConfigNode>(CrossPromoConfigNode.NodeKey);
        return new StoreLinks(node.storeWebHost, node.storeWebDetailsPath);
    }

    public void Initialize()
    {
        client?.Dispose();
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = RequestTimeout,
        };
    }

    public void Deinitialize()
    {
        client?.Dispose();
        client = null;
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        string? clickUrl = adInfo?.clickTrackingUrl;
        if (!WebAddress.TryParseHttp(clickUrl, out var click))
        {
            Log.WarningFormat("[CP] Click address {0} of {1} is not an absolute http or https address; not followed.",
                WebAddress.ForLog(clickUrl), adInfo?.promotedAppId);
            return false;
        }
        var http = client ?? throw new InvalidOperationException("RedirectAndOpenStoreClickTarget is not initialized");
        Uri target = click;
        using (var answer = await http.GetAsync(click, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
        {
            if (answer.StatusCode == HttpStatusCode.Found)
            {
                var location = answer.Headers.Location;
                if (location is null || !Uri.TryCreate(click, location, out var resolved))
                {
                    Log.WarningFormat("[CP] Click address {0} redirected without a usable Location; nothing opened.",
                        WebAddress.ForLog(click.AbsoluteUri));
                    return false;
                }
                target = resolved;
            }
        }
        var links = storeLinks();
        if (links.TryGetStoreQuery(target, out string query))
            return links.Open(query, storeOpener(), urlOpener());
        return StoreLinks.OpenWeb(target.AbsoluteUri, urlOpener());
    }
}

/// <summary>The last resort: opens the click address in the browser.</summary>
public sealed class DefaultClickTarget : IClickTarget
{
    public const int DefaultPriority = -1000;

    private readonly Func<IUrlOpener?> urlOpener;

    public DefaultClickTarget() : this(() => Core.GetService<IUrlOpener>())
    {
    }

    public DefaultClickTarget(Func<IUrlOpener?> urlOpener)
    {
        this.urlOpener = urlOpener ?? throw new ArgumentNullException(nameof(urlOpener));
    }

    public int Priority => DefaultPriority;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        string? url = adInfo?.clickTrackingUrl;
        if (string.IsNullOrEmpty(url))
            return Task.FromResult(false);
        return Task.FromResult(StoreLinks.OpenWeb(url, urlOpener()));
    }
}
