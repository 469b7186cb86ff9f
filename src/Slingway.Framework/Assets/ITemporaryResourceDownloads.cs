namespace Slingway.Framework.Assets;

/// <summary>Downloads files addressed by a web address into the temporary cache (what cross-promotion needs).</summary>
public interface ITemporaryResourceDownloads
{
    /// <summary>
    /// Downloads <paramref name="url"/> unless a cached copy of at least <paramref name="resourceVersion"/> exists.
    /// Either callback may run before this call returns (a cached file, or an address that is not http or https),
    /// or later on the main thread. May be called from a worker thread.
    /// </summary>
    IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
