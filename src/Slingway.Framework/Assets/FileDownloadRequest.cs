/*
 * Runs a single-use download. StartDownload checks the destination and creates its directory on
 * the caller's thread, then starts RunWorkerAsync, which turns the error text and status returned
 * by TransferAsync into the final events. Meanwhile a timer compares the time of the last progress
 * with the timeout and stops a silent transfer through a token linked with the caller's own.
 * Events go through Raise, which picks the thread, catches what handlers throw and, after the
 * final ones, disposes the cancel source and completes the task. MaxBytes and
 * DispatchEventsInMainThread are read while the worker runs, so set them before starting.
 */
using System.Net;
using WebRequest = Slingway.Framework.Utility.WebRequest;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>
/// Downloads one file over HTTP on a thread-pool worker. The body streams to a partial file beside the destination
/// and replaces the destination only once it is complete (every byte its Content-Length announced, and no more than
/// <see cref="MaxBytes"/>); a failure deletes the partial file and leaves the destination as it was. A transfer
/// without progress for <see cref="Timeout"/> ms fails as timed out. Events come on the main thread when
/// <see cref="DispatchEventsInMainThread"/> is on; nothing thrown by them escapes the worker.
/// </summary>
public sealed class FileDownloadRequest
{
    public const int DefaultTimeout = 60000;

    /// <summary>Largest body accepted unless a request sets its own cap, so a hostile server cannot fill the disk.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    /// <summary>How often the worker checks a transfer for progress.</summary>
    public const int WatchInterval = 500;

    private const int BufferSize = 256 * 1024;

    /// <summary>
    /// The default lives in an object held by the Registry, created on first use, not in a static
    /// field of this class.
    /// </summary>
    private static Defaults D => Registry.GetOrCreate(static () => new Defaults());

    private readonly CancellationTokenSource cancel = new();
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Completion does not run inside
    /// Finished, on the thread that raised the events.
    /// </summary>
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int started;
    /// <summary>
    /// Starts at -1, outside the range 0 to 100, so that a first report of 0 percent still counts
    /// as a change.
    /// </summary>
    private int lastPercentage = -1;

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory = TargetDirectory.Global,
        int timeout = 0)
    {
        FileUrl = fileUrl ?? string.Empty;
        // Made absolute once, so a later change of the current directory cannot move the target.
        // The partial file's name is built from this path too.
        DestinationPath = Path.GetFullPath(AssetsUtility.ToAbsolute(destinationPath, targetDirectory));
        // Zero and negative values mean the default of 60000 ms.
        Timeout = timeout >= 1 ? timeout : DefaultTimeout;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
    }

    /// <summary>Saves under the address's file name (made safe) in the target directory.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout = 0)
        : this(fileUrl, Path.Combine(AssetsUtility.ToAbsolute(string.Empty, targetDirectory), NameOf(fileUrl)),
            TargetDirectory.Global, timeout)
    {
    }

    /// <summary>Whether new requests raise their events on the main thread (off unless set).</summary>
    public static bool DispatchEventsToMainThreadByDefault
    {
        get => D.DispatchEventsToMainThread;
        set => D.DispatchEventsToMainThread = value;
    }

    public string FileUrl { get; }

    public string DestinationPath { get; }

    /// <summary>Milliseconds allowed for the answer to start and between two pieces of its body.</summary>
    public int Timeout { get; }

    /// <summary>
    /// Checked against the announced length and again against the bytes received, since an answer
    /// may announce no length.
    /// </summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// Success is the zero value, so this reads as Success before the request has ended; look at
    /// Completed first.
    /// </summary>
    public FileDownloaderStatusCode StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; }

    /// <summary>The answer's "Content-Type" header as sent, once the headers arrived.</summary>
    public string? ContentType { get; private set; }

    /// <summary>Completes after the final events were raised.</summary>
    public Task Completion => completion.Task;

    /// <summary>
    /// Leaves the complete body in its partial file instead of moving it onto the destination, for a caller
    /// that orders the final moves itself (the cache keeps its side file consistent that way).
    /// </summary>
    internal bool KeepInPartialFile { get; init; }

    public event Action<float>? DownloadProgressChangedTo;

    public event Action<FileDownloadRequest>? DownloadProgressChanged;

    public event Action<FileDownloadRequest>? Succeded;

    public event Action<FileDownloadRequest>? Failed;

    public event Action<FileDownloadRequest>? Executed;

    public void StartDownload()
    {
        // The first call wins, even when several threads race. A later call only logs and raises
        // no event; trying again takes a new request, as the cancel source and the completion task
        // serve one run.
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            Log.WarningFormat("File download of '{0}' was already started.", WebRequest.RedactForLog(FileUrl));
            return;
        }
        if (!OverwriteIfExists && File.Exists(DestinationPath))
        {
            // Raised from within StartDownload, before any network traffic, so handlers must be
            // attached before the call.
            Fail(string.Format("Destination target file ({0}) exists. Set OverwriteIfExists to true, if you want to enable " +
                "file overwrites.", DestinationPath), FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DestinationPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message, SaveFailure(e));
            return;
        }
        _ = Task.Run(RunWorkerAsync);
    }

    public void CancelDownload()
    {
        // Works before the start as well: the worker then finds its token already cancelled and
        // ends as WebRequestCanceled. After the final events the source is disposed, and the call
        // does nothing.
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    /// <summary>
    /// Path of the partial file this request still has to delete; null before one is chosen and
    /// after the finished body has been handed on.
    /// </summary>
    private string? partial;

    /// <summary>The complete body, when <see cref="KeepInPartialFile"/> kept it out of the destination.</summary>
    internal string? CompletedPartialPath { get; private set; }

    private async Task RunWorkerAsync()
    {
        try
        {
            var (error, status) = await TransferAsync().ConfigureAwait(false);
            if (status == FileDownloaderStatusCode.Success)
                Succeed();
            else
                Fail(error, status);
        }
        catch (Exception e)
        {
            // The worker's task is discarded by StartDownload, so an exception not logged here
            // would go unnoticed.
            Log.ErrorFormat("Unhandled exception with request ({0})\n{1}", this, e);
        }
    }

    private async Task<(string Error, FileDownloaderStatusCode Status)> TransferAsync()
    {
        if (!AssetsUtility.IsHttpUrl(FileUrl, out var uri))
            return ($"'{WebRequest.RedactForLog(FileUrl)}' is not an absolute http or https address.",
                FileDownloaderStatusCode.BadWebRequest);
        using var idle = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(idle.Token, cancel.Token);
        await using var watch = new Timer(_ => Watch(idle), null, WatchInterval, WatchInterval);
        // The tick field starts at zero, so without this first mark the timer would measure the
        // silence from system start and could stop the transfer at its first check.
        MarkProgress();
        // The random part keeps two requests for one destination from sharing a partial file.
        // Staying in the destination's directory lets the final move be a rename instead of a
        // copy.
        partial = DestinationPath + "." + Guid.NewGuid().ToString("N")[..8] + Cache.PartialExtension;
        // Failures while writing the file are the disk's; the rest are the transfer's.
        bool onDisk = false;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            // Returns once the headers are in, so status and length are checked before the body is
            // read, and the body is never held in memory as a whole.
            using var answer = await WebRequest.SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            MarkProgress();
            // Read before the status check, so a refused answer leaves its content type here as
            // well.
            ContentType = answer.Content.Headers.TryGetValues("Content-Type", out var types) ? string.Join(", ", types) : null;
            int code = (int)answer.StatusCode;
            var status = FileDownloaderStatusCodes.FromHttpStatus(code);
            if (status != FileDownloaderStatusCode.Success)
                return ($"The remote server returned an error: ({code}) {answer.ReasonPhrase}.", status);
            long? length = answer.Content.Headers.ContentLength;
            // False when no length was announced; the count in the read loop then enforces the
            // limit.
            if (length > MaxBytes)
                return ($"The answer announces {length} bytes, more than the limit of {MaxBytes}.",
                    FileDownloaderStatusCode.BadWebRequest);

            await using var body = await answer.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            long received = 0;
            // Set before the file is opened, so that a failure to create it counts as a save
            // failure.
            onDisk = true;
            await using (var file = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0,
                             FileOptions.SequentialScan))
            {
                byte[] buffer = new byte[BufferSize];
                while (true)
                {
                    // From here until the next write an IOException comes from the network, so it
                    // must not be reported as a disk problem.
                    onDisk = false;
                    int read = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    received += read;
                    // Checked before the write, so the partial file never grows past the limit.
                    if (received > MaxBytes)
                        return ($"The answer is larger than the limit of {MaxBytes} bytes.", FileDownloaderStatusCode.BadWebRequest);
                    onDisk = true;
                    await file.WriteAsync(buffer.AsMemory(0, read), linked.Token).ConfigureAwait(false);
                    MarkProgress();
                    // Skipped for a missing or zero length, which also avoids dividing by zero;
                    // such a download reports only the final 100. For example, 50 of 200 bytes
                    // give 25.
                    if (length > 0)
                        Report((int)(received * 100 / length.Value));
                }
                onDisk = true;
                // Forces the data to disk before the move, so the destination's name does not come
                // to stand for content still waiting in system caches.
                file.Flush(flushToDisk: true);
            }
            // Catches a body that ended early without an exception. Without an announced length,
            // the end of the stream is the only sign of completeness.
            if (length is { } expected && received != expected)
                return ($"The answer ended after {received} of its {expected} bytes.", FileDownloaderStatusCode.UnknownError);
            Report(100);
            if (KeepInPartialFile)
                CompletedPartialPath = partial;
            else
                File.Move(partial, DestinationPath, overwrite: true);
            // Gives up ownership, so the finally block leaves the body alone. This comes after the
            // move: if that throws, the partial file is still deleted.
            partial = null;
            return (string.Empty, FileDownloaderStatusCode.Success);
        }
        catch (Exception e) when (cancel.IsCancellationRequested && e is OperationCanceledException or IOException or HttpRequestException)
        {
            // Tested first, so a caller's cancel wins over a timeout. The filter also takes IO and
            // HTTP exceptions, because aborting a connection can surface as either.
            return ("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        }
        catch (Exception e) when (idle.IsCancellationRequested && e is OperationCanceledException or IOException or HttpRequestException)
        {
            return (FileDownloaderStatusCodes.GetMessage(FileDownloaderStatusCode.Timeout), FileDownloaderStatusCode.Timeout);
        }
        catch (Exception e) when (onDisk && e is IOException or UnauthorizedAccessException)
        {
            // onDisk separates these from network IOExceptions, which fall through to the handlers
            // below.
            return (e.Message, SaveFailure(e));
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            return ("The answer ended before its body was complete: " + e.Message, FileDownloaderStatusCode.UnknownError);
        }
        catch (HttpRequestException e)
        {
            return (e.Message, FileDownloaderStatusCode.BadWebRequest);
        }
        catch (IOException e)
        {
            return ("The answer ended before its body was complete: " + e.Message, FileDownloaderStatusCode.UnknownError);
        }
        finally
        {
            if (partial is not null)
                Cache.DeleteIfExists(partial);
        }
    }

    private long lastProgressTicks;

    /// <summary>
    /// Interlocked because the transfer writes the value while the timer's thread reads it, and a
    /// plain 64-bit access is not atomic on 32-bit systems.
    /// </summary>
    private void MarkProgress() => Interlocked.Exchange(ref lastProgressTicks, Environment.TickCount64);

    // Counts whole checks without progress, as the transfer is watched every half second.
    private void Watch(CancellationTokenSource idle)
    {
        long silent = Environment.TickCount64 - Interlocked.Read(ref lastProgressTicks);
        // Both sides are whole intervals: a timeout of 60000 ms gives 120, so the transfer is
        // stopped once 60500 ms have passed in silence.
        if (silent / WatchInterval > Timeout / WatchInterval)
        {
            try
            {
                idle.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private void Report(int percentage)
    {
        percentage = Math.Clamp(percentage, 0, 100);
        // Many reads can fall within the same percent; only a change raises events.
        if (percentage == lastPercentage)
            return;
        lastPercentage = percentage;
        // The property changes inside the raised action, so it is set on the thread that runs the
        // handlers, just before they see it.
        Raise(() =>
        {
            DownloadProgress = percentage / 100f;
            DownloadProgressChanged?.Invoke(this);
            DownloadProgressChangedTo?.Invoke(DownloadProgress);
        });
    }

    private void Succeed() => Raise(() =>
    {
        Completed = true;
        StatusCode = FileDownloaderStatusCode.Success;
        Succeded?.Invoke(this);
        Executed?.Invoke(this);
    }, final: true);

    private void Fail(string error, FileDownloaderStatusCode status) => Raise(() =>
    {
        Error = error;
        // Keeps a failed request from ever showing Success.
        StatusCode = status == FileDownloaderStatusCode.Success ? FileDownloaderStatusCode.UnknownError : status;
        Completed = true;
        Failed?.Invoke(this);
        Executed?.Invoke(this);
    }, final: true);

    private void Finished()
    {
        // Runs after the final handlers, so they may still call CancelDownload.
        cancel.Dispose();
        completion.TrySetResult();
    }

    private void Raise(Action events, bool final = false)
    {
        void Guarded()
        {
            // A throwing handler skips the rest of its batch, including Executed when Failed or
            // Succeded threw, but the finally block still completes the request.
            try
            {
                events();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Unhandled exception with request ({0})\n{1}", this, e);
            }
            finally
            {
                if (final)
                    Finished();
            }
        }

        // Without a known main thread the events run on the calling thread, so they are not lost.
        if (DispatchEventsInMainThread && ThreadUtility.HasMainThread)
            ThreadUtility.ExecuteOnMainThread(Guarded);
        else
            Guarded();
    }

    public override string ToString() => "GET " + WebRequest.RedactForLog(FileUrl);

    private static string NameOf(string fileUrl)
    {
        string name = AssetsUtility.IsHttpUrl(fileUrl, out var uri) ? AssetsUtility.SafeFileName(AssetsUtility.LastSegment(uri)) : "";
        // Covers an address that is not http or https as well as one whose last segment leaves no
        // usable name.
        return name.Length == 0 ? "download" : name;
    }

    // ENOSPC and ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL.
    private static bool IsDiskError(IOException e) => (e.HResult & 0xFFFF) is 28 or 0x70 or 0x27;

    /// <summary>
    /// For example, an HResult of 0x80070070 has the low word 0x70 and gives NoSpaceOnDisk; a
    /// denied access gives FileSaveFailed.
    /// </summary>
    private static FileDownloaderStatusCode SaveFailure(Exception e) =>
        e is IOException io && IsDiskError(io) ? FileDownloaderStatusCode.NoSpaceOnDisk : FileDownloaderStatusCode.FileSaveFailed;

    private sealed class Defaults
    {
        public volatile bool DispatchEventsToMainThread;
    }
}
