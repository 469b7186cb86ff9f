namespace Slingway.Framework.Assets;

/// <summary>A download and load followed by its caller.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; set; }

    AssetsRequestStatusCode StatusCode { get; set; }

    float Progress { get; }

    void CancelDownload();
}
