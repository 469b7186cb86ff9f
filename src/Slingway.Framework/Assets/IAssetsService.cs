/*
 * Declares how game code checks, fetches, loads and deletes downloadable content, leaving storage
 * and transfer to the implementing class. Configured content is addressed by a resource identifier
 * with an optional variant, temporary content by its address plus a version the caller supplies.
 * Download calls report through callbacks, while load calls also hand back a request object to
 * follow. Several bundle members have bodies here that forward to the matching resource members,
 * so an implementation gets them by writing the resource side alone.
 */
namespace Slingway.Framework.Assets;

/// <summary>
/// Content files that are not shipped with the game: configured resources (by resource and variant identifier) and
/// temporary resources (by web address), taken from streaming assets, the cache or the server.
/// </summary>
public interface IAssetsService : ITemporaryResourceDownloads
{
    void AddDefaultVariant(string variantIdentifier);

    IReadOnlyList<string> GetDefaultVariants();

    bool IsDownloadingResource(string resource);

    bool IsDownloadingResource(string resource, string variant);

    /// <summary>
    /// Null is a normal answer, so test the result itself: an earlier true from
    /// IsDownloadingResource may be out of date by now.
    /// </summary>
    AssetRequest? GetCurrentDownloadRequest(string resource);

    AssetRequest? GetCurrentDownloadRequest(string resource, string variant);

    void CancelDownload(string resource);

    void CancelDownload(string resource, string variant);

    bool IsResourceUpToDate(string resource);

    bool IsResourceUpToDate(string resource, string variant);

    void DeleteCachedResource(string resource);

    void DeleteCachedResource(string resource, string variant);

    /// <summary>
    /// A bare null as second argument does not compile, because it fits both Action&lt;float&gt;
    /// here and the string variant of the other overload; name the argument instead.
    /// </summary>
    void DownloadResource(string resource, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null);

    void DownloadResource(string resource, string variant, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null);

    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    void DeleteTemporaryResource(string url);

    string GetCachedResourcePath(string resource);

    string GetCachedResourcePath(string resource, string variant);

    /// <summary>
    /// Unlike GetCachedResourcePath, this can answer null, so check before using the path.
    /// </summary>
    string? GetCachedTemporaryResourcePath(string url);

    TextureRequest LoadTexture(string resource, Action<TextureRequest>? ended = null, Action<TextureRequest>? progressUpdated = null);

    TextureRequest LoadTexture(string resource, string variant, Action<TextureRequest>? ended = null,
        Action<TextureRequest>? progressUpdated = null);

    TextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<TextureRequest>? ended = null,
        Action<TextureRequest>? progressUpdated = null);

    /// <summary>
    /// An implementing class inherits this body, but it is callable only through an IAssetsService
    /// reference unless the class declares its own.
    /// </summary>
    bool IsBundleUpToDate(string resource) => IsResourceUpToDate(resource);

    bool IsBundleUpToDate(string resource, string variant) => IsResourceUpToDate(resource, variant);

    BundleRequest LoadBundle(string resource, Action<BundleRequest>? ended = null, Action<BundleRequest>? progressUpdated = null);

    BundleRequest LoadBundle(string resource, string variant, Action<BundleRequest>? ended = null,
        Action<BundleRequest>? progressUpdated = null);

    BundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<BundleRequest>? ended = null,
        Action<BundleRequest>? progressUpdated = null);

    void DeleteCachedBundle(string resource) => DeleteCachedResource(resource);

    void DeleteCachedBundle(string resource, string variant) => DeleteCachedResource(resource, variant);

    /// <summary>
    /// progressChangedTo is typed Action&lt;float&gt;, so the forwarded call binds to the overload
    /// without a variant even when its value is null.
    /// </summary>
    void DownloadBundle(string resource, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) =>
        DownloadResource(resource, progressChangedTo, succeeded, failed);

    void DownloadBundle(string resource, string variant, Action<float>? progressChangedTo = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) =>
        DownloadResource(resource, variant, progressChangedTo, succeeded, failed);
}
