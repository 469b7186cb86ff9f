using System.Text.Json.Serialization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>Settings of the assets service (configuration key "CoreAssets").</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string NodeKey = "CoreAssets";
    public const string DefaultFileName = "Assets Config Node";
    public const long DefaultMaxDownloadMegabytes = 256;

    /// <summary>Milliseconds without progress after which a download fails.</summary>
    public int timeout = 60000;

    /// <summary>Days after which an unused temporary cache file is deleted at start.</summary>
    public int temporaryResourcesRetention = 7;

    /// <summary>Largest download accepted, in megabytes; a larger answer fails and nothing is stored.</summary>
    public long maxDownloadMegabytes = DefaultMaxDownloadMegabytes;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = [];

    private TimeSpan? retention;

    public override string Key => NodeKey;

    [JsonIgnore]
    public TimeSpan TemporaryResourcesRetentionTimeSpan => retention ??= TimeSpan.FromDays(temporaryResourcesRetention);

    [JsonIgnore]
    public long MaxDownloadBytes => maxDownloadMegabytes * 1024 * 1024;

    public override bool Validate()
    {
        bool changed = false;
        serverConfig ??= new AssetsServerConfig();
        resources ??= [];
        if (maxDownloadMegabytes <= 0)
        {
            maxDownloadMegabytes = DefaultMaxDownloadMegabytes;
            changed = true;
        }
        if (temporaryResourcesRetention < 0)
        {
            temporaryResourcesRetention = 7;
            changed = true;
        }
        foreach (var resource in resources)
            changed |= resource.Validate();
        resources.RemoveAll(r => r is null);
        retention = null;
        return changed;
    }
}

public class AssetsServerConfig
{
    public string url = string.Empty;
}

public class AssetsResource
{
    public string identifier = string.Empty;
    public AssetsResourceVariant defaultVariant = new();
    public List<AssetsResourceVariant> variants = [];

    [JsonIgnore]
    public bool HasVariants => variants.Count > 0;

    /// <summary>The variants the cache keeps: every listed one, or the default one when none is listed.</summary>
    [JsonIgnore]
    public IEnumerable<AssetsResourceVariant> CachedVariants => HasVariants ? variants : [defaultVariant];

    internal bool Validate()
    {
        bool changed = defaultVariant is null || variants is null;
        defaultVariant ??= new AssetsResourceVariant();
        variants ??= [];
        variants.RemoveAll(v => v is null);
        identifier ??= string.Empty;
        return changed;
    }
}

public class AssetsResourceVariant
{
    public string identifier = string.Empty;
    public string resourceName = string.Empty;
    public uint requiredVersion = 1;
    public string serverRelativePath = string.Empty;
    public AssetsServerConfig customServerConfig = new();
    public string streamingAssetsPath = string.Empty;
    public uint versionInStreamingAssets = 1;

    /// <summary>The request downloading this variant; only one at a time.</summary>
    [JsonIgnore]
    public AssetRequest? DownloadRequest { get; set; }

    [JsonIgnore]
    public bool IsDownloading => DownloadRequest is not null;
}
