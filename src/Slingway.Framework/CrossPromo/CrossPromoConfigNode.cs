using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.CrossPromo;

/// <summary>Settings of the cross-promotion service (configuration key "CrossPromo").</summary>
public sealed class CrossPromoConfigNode : ConfigNode
{
    public const string NodeKey = "CrossPromo";
    public const int DefaultMaximumConcurrentDownloads = 3;

    /// <summary>Registered name of the waterfall source to create; empty leaves the service uninitialized.</summary>
    public string waterfallsSource = string.Empty;
    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();

    /// <summary>Not read on this platform.</summary>
    public string iosSchemaTranslationUrl = string.Empty;
    public int maximumConcurrentDownloads = DefaultMaximumConcurrentDownloads;

    /// <summary>
    /// Host of the store's web pages: a click whose target is on this host (or a subdomain of it) is a store link.
    /// Empty: no address is taken for a store link and every target opens as it is.
    /// </summary>
    public string storeWebHost = string.Empty;

    /// <summary>Path of the store's web details page, opened where the store application has no handler.</summary>
    public string storeWebDetailsPath = "/details";

    public override string Key => NodeKey;

    public override bool Validate()
    {
        bool changed = false;
        if (maximumConcurrentDownloads < 1)
        {
            Log.WarningFormat("[CP] \"CrossPromo\" maximumConcurrentDownloads is {0}; using {1}.",
                maximumConcurrentDownloads, DefaultMaximumConcurrentDownloads);
            maximumConcurrentDownloads = DefaultMaximumConcurrentDownloads;
            changed = true;
        }
        if (embeddedSquareConfiguration is null)
        {
            embeddedSquareConfiguration = new EmbeddedSquareAdUnitConfiguration();
            changed = true;
        }
        if (bannerConfiguration is null)
        {
            bannerConfiguration = new BannerAdUnitConfiguration();
            changed = true;
        }
        waterfallsSource ??= string.Empty;
        storeWebHost = (storeWebHost ?? string.Empty).Trim().TrimEnd('.');
        if (string.IsNullOrWhiteSpace(storeWebDetailsPath))
            storeWebDetailsPath = "/details";
        else if (!storeWebDetailsPath.StartsWith('/'))
            storeWebDetailsPath = "/" + storeWebDetailsPath;
        return changed;
    }
}

/// <summary>Settings shared by both ad units.</summary>
public class AdUnitConfiguration
{
    public const string DefaultPlacement = "default";

    public string defaultPlacementIdentifier = DefaultPlacement;
}

public sealed class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;
}

public sealed class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
