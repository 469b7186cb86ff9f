/*
 * Serves configured resources by name and other files by web address, taking the first copy that
 * meets the required version: streaming assets for configured ones, then the cache, then the
 * server. Initialize comes first, since it reads the configuration in which names are looked up;
 * Deinitialize drops it. A name is resolved to a resource and a variant, then Load or Download
 * does the work through AssetsLoader, Cache and AssetFileDownloadRequest. A variant's
 * DownloadRequest marks a running transfer: it is set before the start and cleared by the
 * callbacks that end it.
 */
using System.Globalization;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>
/// The framework's assets service: configured resources from streaming assets, the cache or the server (one
/// download per variant at a time), temporary resources by address, and the cache clean-up at start. Meant for the
/// main thread, except <see cref="DownloadTemporaryResource"/>.
/// </summary>
public sealed class AssetsService : IAssetsService, ICoreService
{
    public const string AlreadyDownloadingError = "Another request is already downloading the resource variant. Check if " +
        "any request is downloading the variant before starting the download. ";

    /// <summary>
    /// Called at each Initialize and not in the constructor, so the configuration need not be ready
    /// when the service is created.
    /// </summary>
    private readonly Func<AssetsConfigNode?> nodeSource;
    private readonly TimeProvider clock;
    /// <summary>
    /// Volatile because DownloadTemporaryResource may read it from another thread while the main
    /// thread sets or clears it.
    /// </summary>
    private volatile AssetsConfigNode? configNode;
    /// <summary>
    /// Replaced by a new list and not emptied, so a list handed out by GetDefaultVariants before
    /// keeps its contents.
    /// </summary>
    private List<string> defaultVariants = [];

    public AssetsService() : this(() => Core.Configuration.GetNode<AssetsConfigNode>(AssetsConfigNode.NodeKey))
    {
    }

    /// <summary>
    /// The clock gives the times of use written to cache entries and the moment their age is
    /// measured against, so a test can pass its own.
    /// </summary>
    public AssetsService(Func<AssetsConfigNode?> nodeSource, TimeProvider? clock = null)
    {
        this.nodeSource = nodeSource ?? throw new ArgumentNullException(nameof(nodeSource));
        this.clock = clock ?? TimeProvider.System;
    }

    public AssetsConfigNode? ConfigNode => configNode;

    /// <summary>
    /// Throws before Initialize and after Deinitialize, which makes lookups by name fail at once in
    /// those states.
    /// </summary>
    private AssetsConfigNode Node => configNode ?? throw new InvalidOperationException("The assets service is not initialized.");

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// The callback runs before this method returns. It gets true even when the cache could not be
    /// cleaned, because file errors there are only logged.
    /// </summary>
    public void Initialize(Action<bool> done)
    {
        Initialize();
        done(true);
    }

    /// <summary>
    /// Without a configuration the defaults are used. Validate runs before the node is published,
    /// so the other methods can rely on its lists not being null. Default variants are dropped
    /// here, so AddDefaultVariant has to be called afterwards.
    /// </summary>
    public void Initialize()
    {
        var node = nodeSource() ?? new AssetsConfigNode();
        node.Validate();
        configNode = node;
        defaultVariants = [];
        CleanCache(node);
    }

    public void Deinitialize(Action done)
    {
        Deinitialize();
        done();
    }

    public void Deinitialize()
    {
        defaultVariants = [];
        // Cancelling looks through Node, which throws once the field is null, so it has to come
        // before the field is cleared. A service that was not initialized skips it.
        if (configNode is not null)
            CancelAllDownloads();
        configNode = null;
    }

    /// <summary>
    /// The list is only searched for membership, so adding a name twice or in another order changes
    /// nothing.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// This is the live list: names added later show up in it until the next Initialize or
    /// Deinitialize.
    /// </summary>
    public IReadOnlyList<string> GetDefaultVariants() => defaultVariants;

    /// <summary>
    /// An unknown resource, or one whose variants include no default variant, throws an
    /// ArgumentException and does not answer false.
    /// </summary>
    public bool IsDownloadingResource(string resource) => VariantOf(resource).IsDownloading;

    public bool IsDownloadingResource(string resource, string variant) => VariantOf(resource, variant).IsDownloading;

    public AssetRequest? GetCurrentDownloadRequest(string resource) => VariantOf(resource).DownloadRequest;

    public AssetRequest? GetCurrentDownloadRequest(string resource, string variant) =>
        VariantOf(resource, variant).DownloadRequest;

    /// <summary>
    /// Cancelling when nothing is being downloaded only warns, but an unknown name still throws
    /// from the lookup.
    /// </summary>
    public void CancelDownload(string resource)
    {
        var variant = VariantOf(resource);
        if (variant.DownloadRequest is null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resource);
            return;
        }
        Cancel(variant);
    }

    public void CancelDownload(string resource, string variant)
    {
        var found = VariantOf(resource, variant);
        if (found.DownloadRequest is null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.",
                resource, variant);
            return;
        }
        Cancel(found);
    }

    /// <summary>
    /// Reaches the downloads of configured variants. Downloads by address are not recorded in a
    /// variant, so their callers cancel them through the request they hold.
    /// </summary>
    public void CancelAllDownloads()
    {
        foreach (var resource in Node.resources)
        {
            foreach (var variant in resource.CachedVariants)
            {
                if (variant.IsDownloading)
                    Cancel(variant);
            }
        }
    }

    public bool IsResourceUpToDate(string resource) => IsUpToDate(VariantOf(resource));

    public bool IsResourceUpToDate(string resource, string variant) => IsUpToDate(VariantOf(resource, variant));

    /// <summary>
    /// Removes the cache entry only. A usable copy in streaming assets stays, so the resource can
    /// still count as up to date afterwards.
    /// </summary>
    public void DeleteCachedResource(string resource) => Delete(GetResource(resource), VariantOf(resource));

    public void DeleteCachedResource(string resource, string variant) =>
        Delete(GetResource(resource), VariantOf(resource, variant));

    /// <summary>
    /// Fetches the file into the cache without loading it. When no transfer is needed, or one is
    /// already running, the callbacks run before this method returns.
    /// </summary>
    public void DownloadResource(string resource, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null)
    {
        var found = GetResource(resource);
        Download(found, GetVariant(found), progressChangedTo, succeeded, failed);
    }

    public void DownloadResource(string resource, string variant, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null)
    {
        var found = GetResource(resource);
        Download(found, GetVariant(found, variant), progressChangedTo, succeeded, failed);
    }

    public IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion,
        Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded,
        Action<IAssetFileDownloadRequest>? failed)
    {
        // Read once, so the timeout and the size limit below come from the same configuration even
        // if the service is shut down meanwhile.
        var node = Node;
        string? basePath = AssetsUtility.GetTemporaryCachePathForUrl(url ?? string.Empty);
        if (basePath is null)
        {
            // Only http and https addresses are fetched; anything else could name a local file or another scheme.
            Log.ErrorFormat("Invalid url `{0}`.", AssetsUtility.Printable(url));
            // There is no request to show for such an address: the failed callback gets null and
            // the method returns null, so callers must allow for both.
            progressChangedTo?.Invoke(1);
            failed?.Invoke(null!);
            return null;
        }
        // A path can come back with upToDate false, which means a copy of another version is
        // there. It is then downloaded again.
        string? cached = Cache.GetCachedFilePathForUrl(url!, resourceVersion, out bool upToDate);
        if (cached is not null && upToDate)
        {
            Cache.Touch(cached, Now);
            // This record is finished from the start. The callbacks run on the calling thread
            // before the method returns, unlike those of a real transfer, which come on the main
            // thread.
            var record = new AssetFileDownloadRequest(url!, cached, resourceVersion, successful: true);
            progressChangedTo?.Invoke(1);
            succeeded?.Invoke(record);
            return record;
        }
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        // Always the extension-less base path: the stale copy's extension must not be doubled.
        var download = new AssetFileDownloadRequest(url!, basePath, resourceVersion, node.timeout, node.MaxDownloadBytes);
        download.StartDownload(progressChangedTo, succeeded, failed);
        return download;
    }

    /// <summary>
    /// Only asks: it does not mark the entry as used, so checking does not lengthen its stay in the
    /// cache.
    /// </summary>
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        if (!AssetsUtility.IsHttpUrl(url))
            return false;
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out bool upToDate);
        return upToDate;
    }

    /// <summary>
    /// An address that gives no cache path is ignored without a message.
    /// </summary>
    public void DeleteTemporaryResource(string url)
    {
        if (AssetsUtility.GetTemporaryCachePathForUrl(url ?? string.Empty) is { } basePath)
            Cache.DeleteFile(basePath, deleteEmptyParentDirectories: true);
    }

    public string GetCachedResourcePath(string resource) => CachedPath(GetResource(resource), VariantOf(resource));

    public string GetCachedResourcePath(string resource, string variant) =>
        CachedPath(GetResource(resource), VariantOf(resource, variant));

    /// <summary>
    /// The version is not compared, so an outdated copy is returned too; null means that nothing is
    /// cached. Asking counts as a use and renews the entry's time.
    /// </summary>
    public string? GetCachedTemporaryResourcePath(string url)
    {
        if (AssetsUtility.GetTemporaryCachePathForUrl(url ?? string.Empty, out var meta) is not { } basePath || meta is null)
            return null;
        string path = basePath + meta.fileExtension;
        Cache.Touch(path, Now);
        return Cache.GetAbsolutePath(path);
    }

    /// <summary>
    /// The returned request may already be finished, with its callbacks run, because streaming and
    /// cached copies are loaded before this method returns. Do not wait for an event added
    /// afterwards.
    /// </summary>
    public TextureRequest LoadTexture(string resource, Action<TextureRequest>? ended = null,
        Action<TextureRequest>? progressUpdated = null)
    {
        var found = GetResource(resource);
        return Load(found, GetVariant(found), Subscribed(ended, progressUpdated));
    }

    public TextureRequest LoadTexture(string resource, string variant, Action<TextureRequest>? ended = null,
        Action<TextureRequest>? progressUpdated = null)
    {
        var found = GetResource(resource);
        return Load(found, GetVariant(found, variant), Subscribed(ended, progressUpdated));
    }

    public TextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<TextureRequest>? ended = null,
        Action<TextureRequest>? progressUpdated = null) =>
        LoadTemporary(url, resourceVersion, Subscribed(ended, progressUpdated));

    /// <summary>
    /// Takes the same steps as a texture, download included, and then ends in the loader with
    /// ResourceLoadFailed.
    /// </summary>
    public BundleRequest LoadBundle(string resource, Action<BundleRequest>? ended = null,
        Action<BundleRequest>? progressUpdated = null)
    {
        var found = GetResource(resource);
        return Load(found, GetVariant(found), Subscribed(ended, progressUpdated));
    }

    public BundleRequest LoadBundle(string resource, string variant, Action<BundleRequest>? ended = null,
        Action<BundleRequest>? progressUpdated = null)
    {
        var found = GetResource(resource);
        return Load(found, GetVariant(found, variant), Subscribed(ended, progressUpdated));
    }

    public BundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<BundleRequest>? ended = null,
        Action<BundleRequest>? progressUpdated = null) =>
        LoadTemporary(url, resourceVersion, Subscribed(ended, progressUpdated));

    /// <summary>
    /// The comparison is exact, case included, and the first match wins when two resources share an
    /// identifier.
    /// </summary>
    public AssetsResource GetResource(string resource) =>
        Node.resources.Find(r => r.identifier == resource)
        ?? throw new ArgumentException($"Could not find resource named \"{resource}\" in Assets config.", nameof(resource));

    /// <summary>
    /// Looks only through the listed variants; defaultVariant is not found here, whatever its
    /// identifier.
    /// </summary>
    public AssetsResourceVariant GetVariant(AssetsResource resource, string variantName) =>
        resource.variants.Find(v => v.identifier == variantName)
        ?? throw new ArgumentException($"Variant with identifier \"{variantName}\" does not exist in \"{resource.identifier}\" " +
            "resource.", nameof(variantName));

    /// <summary>The default variant, or the first configured variant that is one of the default variants.</summary>
    public AssetsResourceVariant GetVariant(AssetsResource resource)
    {
        if (!resource.HasVariants)
            return resource.defaultVariant;
        // The order of the resource's own list decides, not the order of AddDefaultVariant. With
        // variants "hd" and "sd" listed, and "sd" added before "hd" as defaults, the result is
        // "hd".
        var defaults = defaultVariants;
        return resource.variants.Find(v => defaults.Contains(v.identifier))
            ?? throw new ArgumentException($"Resource with identifier \"{resource.identifier}\" contains at least one variant. " +
                "None from default variants were found. Use GetVariant with variantName instead.");
    }

    private AssetsResourceVariant VariantOf(string resource) => GetVariant(GetResource(resource));

    private AssetsResourceVariant VariantOf(string resource, string variant) => GetVariant(GetResource(resource), variant);

    private string AddressOf(AssetsResourceVariant variant)
    {
        // A variant's own server wins when it has an address. Its configuration may be null after
        // reading, since Validate does not fill it in, hence the null check.
        var server = !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : Node.serverConfig;
        return AssetsUtility.CombineUri(server.url, variant.serverRelativePath);
    }

    /// <summary>
    /// The leading blank lets the text follow the resource name directly, as in: Resource "logo"
    /// variant "hd". Without an identifier nothing is added.
    /// </summary>
    private static string Describe(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, " variant \"{0}\"", variant.identifier);

    /// <summary>
    /// With required version 3, a copy of version 2 is refused while 3 or 5 will do. The path means
    /// something only when the answer is true, since it is also set when the file turns out to be
    /// missing.
    /// </summary>
    private bool IsStreamingCopyUsable(AssetsResourceVariant variant, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(variant.streamingAssetsPath) || variant.versionInStreamingAssets < variant.requiredVersion)
            return false;
        // Checked before the path is joined to the streaming assets folder. A refused path is no
        // failure of the request; the search goes on with the cache and the server.
        if (!AssetsUtility.IsSafeRelativePath(variant.streamingAssetsPath))
        {
            Log.ErrorFormat("Streaming assets path '{0}' of a configured resource is not a plain relative path; it is ignored.",
                AssetsUtility.Printable(variant.streamingAssetsPath));
            return false;
        }
        path = variant.streamingAssetsPath;
        return File.Exists(AssetsUtility.ToAbsolute(path, TargetDirectory.StreamingAssets));
    }

    /// <summary>
    /// The old cache location is not looked at, so a good copy there answers false until Load or
    /// Download moves it.
    /// </summary>
    private bool IsUpToDate(AssetsResourceVariant variant) =>
        IsStreamingCopyUsable(variant, out _)
        || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(ResourceOf(variant), variant), variant.requiredVersion);

    /// <summary>
    /// The cache path is built from resource and variant together, so the owner has to be found
    /// again. The match is by object and not by identifier, as variants of different resources may
    /// share a name.
    /// </summary>
    private AssetsResource ResourceOf(AssetsResourceVariant variant) =>
        Node.resources.Find(r => ReferenceEquals(r.defaultVariant, variant) || r.variants.Contains(variant))
        ?? throw new ArgumentException("The variant belongs to no configured resource.", nameof(variant));

    private static void Delete(AssetsResource resource, AssetsResourceVariant variant) =>
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(resource, variant), deleteEmptyParentDirectories: true);

    private static string CachedPath(AssetsResource resource, AssetsResourceVariant variant)
    {
        string path = AssetsUtility.GetVariantCachePath(resource, variant);
        // Gives the data file with its recorded extension when there is an entry, and the bare
        // base path otherwise. A returned path is no proof that the file exists.
        return Cache.Resolve(path)?.DataPath ?? Cache.GetAbsolutePath(path);
    }

    private static void Cancel(AssetsResourceVariant variant)
    {
        var request = variant.DownloadRequest;
        // A request that is already loading runs on. The variant's DownloadRequest is not cleared
        // here but by the transfer's own end callback; until then a new download of the variant is
        // refused.
        if (request is { State: AssetRequestState.Downloading })
            request.CancelDownload();
    }

    /// <summary>Moves an up-to-date copy from the old cache location; answers whether one was moved.</summary>
    private static bool MoveFromLegacyPath(AssetsResourceVariant variant, string cachePath, string resource)
    {
        // No old location, one equal to the new path, or a copy below the required version leaves
        // everything in place, and the caller goes on to check the new path.
        string? legacy = AssetsUtility.GetLegacyCachePath(variant);
        if (legacy is null || legacy == cachePath || !Cache.IsCachedVersionUpToDate(legacy, variant.requiredVersion))
            return false;
        Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource, Describe(variant));
        return Cache.MoveFile(legacy, cachePath);
    }

    private T Load<T>(AssetsResource resource, AssetsResourceVariant variant, T request) where T : AssetRequest
    {
        string name = resource.identifier;
        string described = Describe(variant);
        // Bundles already in memory would be handed over here; this engine never has any loaded.
        if (IsStreamingCopyUsable(variant, out string streamingPath))
        {
            // A newer copy is used all the same: required 3 and shipped 5 loads 5, with this
            // warning.
            if (variant.versionInStreamingAssets > variant.requiredVersion)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause " +
                    "unexpected error in future updates.", name, described);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", name, described);
            AssetsLoader.LoadResourceFromFile(request, streamingPath, TargetDirectory.StreamingAssets);
            return request;
        }
        string cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        // The move is tried first. When it succeeds, the second check is skipped, because the
        // version was compared just before the file moved.
        if (!MoveFromLegacyPath(variant, cachePath, name) && !Cache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // Two transfers of one variant would write to the same cache path. The second request
            // is not joined to the first; it finishes as AlreadyDownloading before it is returned.
            if (variant.DownloadRequest is not null)
            {
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.Error = AlreadyDownloadingError;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
                return request;
            }
            string address = AddressOf(variant);
            var node = Node;
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", name, described);
            // Set before the start, so that a transfer that ends at once clears the mark and does
            // not have it written afterwards, which would block the variant for good.
            variant.DownloadRequest = request;
            AssetsLoader.DownloadResourceFromRemoteAndLoad(request, cachePath, address, variant.requiredVersion, node.timeout,
                node.MaxDownloadBytes, _ => variant.DownloadRequest = null);
            return request;
        }
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", name, described);
        AssetsLoader.LoadResourceFromFile(request, cachePath, TargetDirectory.PersistentDataPath, Now);
        return request;
    }

    private T LoadTemporary<T>(string url, uint version, T request) where T : AssetRequest
    {
        var node = Node;
        string? basePath = AssetsUtility.GetTemporaryCachePathForUrl(url ?? string.Empty);
        if (basePath is null)
        {
            Log.ErrorFormat("Invalid url `{0}`.", AssetsUtility.Printable(url));
            // Error and status are set before Finish, which would otherwise report an unknown
            // error.
            request.Error = $"Invalid url `{AssetsUtility.Printable(url)}`.";
            request.StatusCode = AssetsRequestStatusCode.BadWebRequest;
            request.Finish(false);
            return request;
        }
        string? cached = Cache.GetCachedFilePathForUrl(url!, version, out bool upToDate);
        if (cached is not null && upToDate)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            // The cached path already has its extension here, while the download below takes the
            // base path and adds the extension of the new content type.
            AssetsLoader.LoadResourceFromFile(request, cached, TargetDirectory.PersistentDataPath, Now);
            return request;
        }
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        AssetsLoader.DownloadResourceFromRemoteAndLoad(request, basePath, url!, version, node.timeout, node.MaxDownloadBytes);
        return request;
    }

    private void Download(AssetsResource resource, AssetsResourceVariant variant, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        string cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        string address = AddressOf(variant);
        // The move runs only when neither streaming assets nor the cache has a usable copy; a
        // successful move counts as a finished download.
        if (IsUpToDate(variant) || MoveFromLegacyPath(variant, cachePath, resource.identifier))
        {
            progressChangedTo?.Invoke(1);
            var record = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, successful: true);
            progressChangedTo?.Invoke(1);
            succeeded?.Invoke(record);
            return;
        }
        if (variant.DownloadRequest is not null)
        {
            // The record's constructor gives it the status AlreadyDownloading, so the failed
            // callback can tell a refusal from a failed transfer.
            var refused = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, successful: false);
            progressChangedTo?.Invoke(1);
            failed?.Invoke(refused);
            return;
        }
        var node = Node;
        // A plain request with no result to load. It serves as the variant's mark and as what
        // CancelDownload acts on, and it must not be passed to the loader, which accepts only
        // bundles and textures.
        var request = new AssetRequest { State = AssetRequestState.Downloading };
        variant.DownloadRequest = request;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, Describe(variant));
        var download = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, node.timeout,
            node.MaxDownloadBytes);
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress =>
            {
                // After a cancel the request is done and stays untouched, but the caller's own
                // callback still gets each report.
                if (!request.IsDone)
                    request.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            done =>
            {
                // Cleared first, so that the succeeded callback can already start another download
                // of this variant.
                variant.DownloadRequest = null;
                if (!request.IsDone)
                {
                    request.StatusCode = AssetsRequestStatusCode.Success;
                    request.Finish(true);
                }
                succeeded?.Invoke(done);
            },
            done =>
            {
                variant.DownloadRequest = null;
                // A cancelled request has finished with ClientClosedRequest, and finishing it
                // again would replace that status. The caller's failed callback still runs, with
                // the transfer's own status.
                if (!request.IsDone)
                {
                    request.Error = done.Error;
                    request.StatusCode = done.StatusCode;
                    request.State = AssetRequestState.Idle;
                    request.Finish(false);
                }
                failed?.Invoke(done);
            });
    }

    /// <summary>
    /// Works in three steps: unfinished files, then bundle entries that no configured variant
    /// claims, then temporary entries unused for too long. It needs the validated node, since it
    /// walks the resource lists without null checks.
    /// </summary>
    private void CleanCache(AssetsConfigNode node)
    {
        if (string.IsNullOrEmpty(Cache.Root))
        {
            Log.Warning("The persistent data path is not known; the assets cache is not cleaned.");
            return;
        }
        try
        {
            foreach (string folder in new[] { AssetsUtility.BundlesFolder, AssetsUtility.TemporaryFolder })
            {
                foreach (string removed in Cache.SweepLeftovers(folder))
                    Log.InfoFormat("Removed unfinished file from the assets cache: {0}", removed);
            }

            // The configured variants keep their entries under their cache path and, until the next load moves
            // them, under their legacy path; entries are matched by base path, so a recorded extension is kept too.
            var configured = new HashSet<string>(StringComparer.Ordinal);
            foreach (var resource in node.resources)
            {
                // When variants are listed, the default variant is not among them, so an entry it
                // left from an earlier configuration is removed below.
                foreach (var variant in resource.CachedVariants)
                {
                    try
                    {
                        configured.Add(AssetsUtility.GetVariantCachePath(resource, variant));
                    }
                    catch (ArgumentException e)
                    {
                        // Caught for each variant, because the outer handler does not take this
                        // exception: one bad entry would otherwise stop the whole start.
                        Log.ErrorFormat("Assets config: {0} The variant is never cached.", e.Message);
                    }
                    if (AssetsUtility.GetLegacyCachePath(variant) is { } legacy)
                        configured.Add(legacy);
                }
            }
            foreach (var entry in Cache.ListEntries(AssetsUtility.BundlesFolder))
            {
                // Versions play no part here. An outdated entry of a configured variant stays
                // until a download replaces it.
                if (configured.Contains(entry.BasePath))
                    continue;
                string path = entry.BasePath + entry.Meta.fileExtension;
                Log.InfoFormat("Removed undefined assets resource from the cache: {0}", path);
                Cache.DeleteFile(path, deleteEmptyParentDirectories: true);
            }

            // Taken once, so that all temporary entries are measured against the same moment.
            var now = Now;
            var retention = node.TemporaryResourcesRetentionTimeSpan;
            foreach (var entry in Cache.ListEntries(AssetsUtility.TemporaryFolder))
            {
                string path = entry.BasePath + entry.Meta.fileExtension;
                // An entry exactly at the limit stays: with 7 days, one last used 7 days ago is
                // kept and one from 8 days ago goes.
                if (now - Cache.GetLastAccessTimeToFile(path) <= retention)
                    continue;
                Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", path);
                Cache.DeleteFile(path, deleteEmptyParentDirectories: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file error ends the clean-up but not the start; whatever was not reached waits for
            // the next Initialize.
            Log.ErrorFormat("The assets cache could not be cleaned: {0}", e.Message);
        }
    }

    /// <summary>
    /// The callbacks must be attached before the request goes to Load or LoadTemporary, because it
    /// can finish inside that call and a later subscriber would miss the event.
    /// </summary>
    private static TextureRequest Subscribed(Action<TextureRequest>? ended, Action<TextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }

    /// <summary>
    /// The type of the callbacks picks between the two overloads, and the request returned fixes T
    /// in Load, so the public methods need no casts.
    /// </summary>
    private static BundleRequest Subscribed(Action<BundleRequest>? ended, Action<BundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }
}
