using Slingway.Framework.Logging;

namespace Slingway.Framework.Assets;

/// <summary>
/// A file download into the cache at a base path (relative to the persistent data folder). When the body is
/// complete the entry is replaced in an order that a crash at any moment cannot tear: the old side file goes first
/// (nothing counts as cached), the new data file moves onto its place (base path + the extension of its content type),
/// and the new side file is written last. Events and callbacks come on the main thread.
/// </summary>
public sealed class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest transport;
    private readonly uint version;
    private string relativeSavePath;
    private bool started;
    private Action<float>? progressChangedTo;
    private Action<IAssetFileDownloadRequest>? succeeded;
    private Action<IAssetFileDownloadRequest>? failed;
    private volatile bool isDone;

    public AssetFileDownloadRequest(string address, string relativeSavePath, uint version, int timeout,
        long maxBytes = FileDownloadRequest.DefaultMaxBytes)
    {
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        transport = new FileDownloadRequest(address, Cache.GetAbsolutePath(relativeSavePath), TargetDirectory.Global, timeout)
        {
            OverwriteIfExists = true,
            DispatchEventsInMainThread = true,
            KeepInPartialFile = true,
            MaxBytes = maxBytes,
        };
    }

    /// <summary>A record of a download that needed no transfer: already finished, with the given outcome.</summary>
    internal AssetFileDownloadRequest(string address, string relativeSavePath, uint version, bool successful)
        : this(address, relativeSavePath, version, 0)
    {
        started = true;
        Finalize(successful);
        if (!successful)
            StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
    }

    public FileDownloadRequest Transport => transport;

    /// <summary>Told after each step of replacing the cache entry (crash tests stop the process there).</summary>
    internal Action<string>? CommitStepDone { get; set; }

    public uint Version => version;

    public bool IsDone => isDone;

    public bool IsSuccessful { get; private set; }

    public AssetsRequestStatusCode StatusCode { get; set; }

    public string? Error { get; private set; }

    public string RelativeSavePath => Volatile.Read(ref relativeSavePath);

    public string DestinationPath => Cache.GetAbsolutePath(RelativeSavePath);

    public string FileUrl => transport.FileUrl;

    /// <summary>Completes after the callbacks ran.</summary>
    public Task Completion => completionSource.Task;

    private readonly TaskCompletionSource completionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded,
        Action<IAssetFileDownloadRequest>? failed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (started)
        {
            Log.Error("The download process has already been started");
            return;
        }
        started = true;
        this.progressChangedTo = progressChangedTo;
        this.succeeded = succeeded;
        this.failed = failed;
        if (progressChangedTo is not null)
            transport.DownloadProgressChangedTo += progressChangedTo;
        transport.Succeded += OnTransportSucceeded;
        transport.Failed += OnTransportFailed;
        transport.StartDownload();
    }

    public void CancelDownload() => transport.CancelDownload();

    /// <summary>Marks the download done; its status is the transfer's, as asset callers see it.</summary>
    public void Finalize(bool success)
    {
        IsSuccessful = success;
        StatusCode = FileDownloaderStatusCodes.ToAssetsStatus(transport.StatusCode);
        isDone = true;
    }

    private void OnTransportSucceeded(FileDownloadRequest request)
    {
        string? body = request.CompletedPartialPath;
        string extension = CacheFileMeta.ExtensionOf(request.ContentType);
        try
        {
            Commit(body!, extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NullReferenceException)
        {
            if (body is not null)
                Cache.DeleteIfExists(body);
            Error = string.Format("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.",
                relativeSavePath, version);
            Log.Error(Error + " " + e.Message);
            Finalize(false);
            StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
            Call(failed);
            return;
        }
        Finalize(true);
        Call(succeeded);
    }

    // The order is what keeps a crash from leaving a side file that describes other bytes.
    private void Commit(string body, string extension)
    {
        string basePath = relativeSavePath;
        var old = Cache.ReadMeta(basePath);
        Cache.DeleteIfExists(Cache.GetAbsolutePath(basePath + Cache.MetaExtension));
        CommitStepDone?.Invoke("old side file deleted");
        if (old is not null && old.fileExtension != extension)
        {
            Cache.DeleteIfExists(Cache.GetAbsolutePath(basePath + old.fileExtension));
            CommitStepDone?.Invoke("old data file deleted");
        }
        string data = Cache.GetAbsolutePath(basePath + extension);
        File.Move(body, data, overwrite: true);
        CommitStepDone?.Invoke("data file moved");
        if (!Cache.CreateFileMeta(basePath, version, transport.ContentType, extension))
            throw new IOException("the downloaded file vanished before its side file was written");
        CommitStepDone?.Invoke("side file written");
        Volatile.Write(ref relativeSavePath, basePath + extension);
    }

    private void OnTransportFailed(FileDownloadRequest request)
    {
        Error = request.Error;
        // The transfer deleted its partial file; the entry that was cached before stays as it was.
        Cache.RemoveEmptyParentDirectories(Cache.GetAbsolutePath(relativeSavePath));
        Finalize(false);
        Call(failed);
    }

    private void Call(Action<IAssetFileDownloadRequest>? callback)
    {
        try
        {
            callback?.Invoke(this);
        }
        finally
        {
            completionSource.TrySetResult();
        }
    }
}
