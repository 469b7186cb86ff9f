namespace Slingway.Framework.Assets;

/// <summary>One file download into the cache.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    AssetsRequestStatusCode StatusCode { get; set; }

    string? Error { get; }

    /// <summary>Absolute path of the file: extension-less until the download succeeded.</summary>
    string DestinationPath { get; }

    string FileUrl { get; }

    void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded,
        Action<IAssetFileDownloadRequest>? failed);

    void StartDownload();

    void CancelDownload();
}
