namespace Slingway.Framework.CrossPromo;

// The assets service's temporary-resource download, as far as the cross-promotion downloads use it. The assets
// service implements these (or an adapter over it is registered with Core); the members mirror its own.

/// <summary>One file download into the cache, as its completion callbacks report it.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; }

    /// <summary>Absolute path of the downloaded file.</summary>
    string DestinationPath { get; }

    string FileUrl { get; }
}

/// <summary>Downloads files addressed by a web address into the temporary cache.</summary>
public interface ITemporaryResourceDownloads
{
    /// <summary>
    /// Downloads <paramref name="url"/> unless a cached copy of at least <paramref name="resourceVersion"/> exists.
    /// Either callback may run before this call returns (a cached file), or later on the main thread.
    /// </summary>
    IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
