/*
 * Follows one asset from download to result and tells its owner how it went. AssetsLoader and
 * AssetsService fill in State, Error and StatusCode while they work, then call Finish;
 * CancelDownload is the other way to end. Both set progress to 1, mark the request done and call
 * OnFinished, which the bundle and texture requests turn into events.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Assets;

/// <summary>A download and load of one file, followed by its caller; base of bundle and texture requests.</summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public string? Error { get; set; }

    public AssetsRequestStatusCode StatusCode { get; set; }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            OnProgressUpdated();
        }
    }

    /// <summary>
    /// On failure, Error must be set before this call: with an empty Error the status is
    /// overwritten with UnknownError and a general text is filled in. On success StatusCode is left
    /// as the caller set it.
    /// </summary>
    public void Finish(bool success)
    {
        IsSuccessful = success;
        if (success)
        {
            Log.Info("Asset request has been completed.");
        }
        else if (string.IsNullOrEmpty(Error))
        {
            StatusCode = AssetsRequestStatusCode.UnknownError;
            Error = "Unknown texture request error.";
            Log.Error("Asset request finished with an unknown error.");
        }
        else
        {
            Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
        }
        // This raises the progress event while IsDone is still false, so a listener that sees 1
        // must wait for OnFinished before it reads the result.
        Progress = 1;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    public void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }
        FileDownloadRequest?.CancelDownload();
        // The request ends here without waiting for the transfer, so callbacks of the transfer
        // must check IsDone before they touch it.
        IsSuccessful = false;
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Error = "Client closed the request.";
        Progress = 1;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    protected virtual void OnProgressUpdated()
    {
    }

    protected virtual void OnFinished()
    {
    }
}

public sealed class BundleRequest : AssetRequest
{
    public AssetBundle? Bundle { get; set; }

    public event Action<BundleRequest>? ProgressUpdated;

    public event Action<BundleRequest>? Finished;

    protected override void OnProgressUpdated() => ProgressUpdated?.Invoke(this);

    protected override void OnFinished() => Finished?.Invoke(this);
}

public sealed class TextureRequest : AssetRequest
{
    public Slingway.Engine.Rendering.Texture? LoadedTexture { get; set; }

    public event Action<TextureRequest>? ProgressUpdated;

    public event Action<TextureRequest>? Finished;

    protected override void OnProgressUpdated() => ProgressUpdated?.Invoke(this);

    protected override void OnFinished() => Finished?.Invoke(this);
}
