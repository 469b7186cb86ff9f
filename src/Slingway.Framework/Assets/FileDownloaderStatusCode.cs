/*
 * Defines the outcomes of a file transfer and translates them in three directions: from an HTTP
 * status, to a message text, and to the status that asset callers see. FileDownloadRequest maps
 * the answer's status first and reads the body only on Success; its disk, timeout and cancel
 * outcomes are set directly. The mappings are pure switches with a fallback, so no input throws.
 */
namespace Slingway.Framework.Assets;

/// <summary>Outcome of one file transfer.</summary>
public enum FileDownloaderStatusCode
{
    /// <summary>
    /// Zero, and so the value of a status field nobody has set yet.
    /// </summary>
    Success = 0,
    UnknownError = 1,
    Timeout = 2,
    FileSaveFailed = 100,
    NoSpaceOnDisk = 101,
    FileAlreadyExist = 102,
    /// <summary>
    /// From here on the numbers resemble HTTP codes but are not: an HTTP 401 maps to BadWebRequest
    /// (400), while 401 here means a cancelled transfer.
    /// </summary>
    BadWebRequest = 400,
    WebRequestCanceled = 401,
    ServerError = 500,
}

/// <summary>
/// A new status needs an arm in GetMessage and ToAssetsStatus, or it gets an empty text and
/// UnknownError. Timeout has no arm of its own in ToAssetsStatus and arrives there as UnknownError.
/// In FromHttpStatus the arms are tried in order: 304 passes the first two and gives BadWebRequest,
/// 503 gives ServerError.
/// </summary>
public static class FileDownloaderStatusCodes
{
    /// <summary>The text of a status; empty for a value without one.</summary>
    public static string GetMessage(FileDownloaderStatusCode statusCode) => statusCode switch
    {
        FileDownloaderStatusCode.Success => "File has been successfully downloaded.",
        FileDownloaderStatusCode.UnknownError => "Unknown file downloading error.",
        FileDownloaderStatusCode.Timeout => "Request timed out.",
        FileDownloaderStatusCode.FileSaveFailed => "Unknown error while saving file on disk.",
        FileDownloaderStatusCode.NoSpaceOnDisk => "Not enough space on disk to save file.",
        FileDownloaderStatusCode.FileAlreadyExist =>
            "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        FileDownloaderStatusCode.BadWebRequest => "Invalid web request.",
        FileDownloaderStatusCode.WebRequestCanceled => "Web request has been cancelled.",
        FileDownloaderStatusCode.ServerError => "Unknown server error.",
        _ => string.Empty,
    };

    /// <summary>An HTTP status as a transfer status: 2xx succeeds, 5xx is the server's fault, the rest a bad request.</summary>
    public static FileDownloaderStatusCode FromHttpStatus(int httpStatus) => httpStatus switch
    {
        < 200 => FileDownloaderStatusCode.BadWebRequest,
        < 300 => FileDownloaderStatusCode.Success,
        < 500 => FileDownloaderStatusCode.BadWebRequest,
        < 600 => FileDownloaderStatusCode.ServerError,
        _ => FileDownloaderStatusCode.BadWebRequest,
    };

    /// <summary>A transfer status as asset callers see it.</summary>
    public static AssetsRequestStatusCode ToAssetsStatus(FileDownloaderStatusCode statusCode) => statusCode switch
    {
        FileDownloaderStatusCode.Success => AssetsRequestStatusCode.Success,
        FileDownloaderStatusCode.UnknownError => AssetsRequestStatusCode.UnknownError,
        FileDownloaderStatusCode.FileSaveFailed or FileDownloaderStatusCode.FileAlreadyExist =>
            AssetsRequestStatusCode.ResourceSaveFailed,
        FileDownloaderStatusCode.NoSpaceOnDisk => AssetsRequestStatusCode.NoSpaceOnDisk,
        FileDownloaderStatusCode.BadWebRequest => AssetsRequestStatusCode.BadWebRequest,
        FileDownloaderStatusCode.WebRequestCanceled => AssetsRequestStatusCode.WebRequestCanceled,
        FileDownloaderStatusCode.ServerError => AssetsRequestStatusCode.ServerError,
        _ => AssetsRequestStatusCode.UnknownError,
    };
}
