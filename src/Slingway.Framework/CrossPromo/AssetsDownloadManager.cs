using Slingway.Framework.Assets;
using Slingway.Framework.Logging;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Downloads the media of waterfall elements through the assets service, at most
/// <see cref="MaximumActiveDownloads"/> at a time, front of the waterfall first; an address shared by several
/// elements is downloaded once. Every field is guarded by <c>requestLock</c>, which is re-entrant: the assets service
/// may complete a download inside the call that starts it. The assets service is called with no lock held.
/// </summary>
public sealed class AssetsDownloadManager
{
    public const uint ResourceVersion = 1;

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly SimplePriorityQueue<AssetRequest> queue = new();
    private readonly Func<ITemporaryResourceDownloads?> downloads;
    private int activeDownloads;
    private int maximumActiveDownloads = CrossPromoConfigNode.DefaultMaximumConcurrentDownloads;
    private bool reportedNoDownloads;

    /// <param name="downloads">The assets service at the moment a download starts; null fails the download.</param>
    public AssetsDownloadManager(Func<ITemporaryResourceDownloads?> downloads)
    {
        this.downloads = downloads ?? throw new ArgumentNullException(nameof(downloads));
    }

    public int MaximumActiveDownloads
    {
        get
        {
            lock (requestLock)
                return maximumActiveDownloads;
        }
        set
        {
            lock (requestLock)
                maximumActiveDownloads = Math.Max(1, value);
        }
    }

    public int ActiveDownloads
    {
        get
        {
            lock (requestLock)
                return activeDownloads;
        }
    }

    /// <summary>Downloads waiting to start.</summary>
    public int QueuedDownloads => queue.Count;

    /// <summary>The queued priority of an address still waiting; null when it is not waiting.</summary>
    public float? QueuedPriorityOf(string remoteUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(remoteUrl, out var request) && queue.TryGetPriority(request, out float p) ? p : null;
    }

    /// <summary>
    /// Registers <paramref name="element"/> as waiting for <paramref name="remoteUrl"/> and queues its download
    /// (smaller priorities first). Only absolute http and https addresses are downloaded.
    /// </summary>
    public void QueueAssetDownload(string remoteUrl, bool isContent, WaterfallElement element, float priority)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!WebAddress.IsHttp(remoteUrl))
        {
            Log.WarningFormat("[CP] Asset address {0} of {1} is not an absolute http or https address; not downloaded.",
                WebAddress.ForLog(remoteUrl), element);
            return;
        }
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var existing))
            {
                existing.elements.Add(element);
                if (!string.IsNullOrEmpty(existing.localUrl))
                    SetLocalPath(element, isContent, existing.localUrl);
                else if (!existing.isBeingDownloaded && queue.TryGetPriority(existing, out float current))
                    queue.UpdatePriority(existing, Math.Min(current / 2, priority / 2));
            }
            else
            {
                var request = new AssetRequest(remoteUrl, isContent, element);
                requests[remoteUrl] = request;
                queue.Enqueue(request, priority);
            }
        }
        StartNextDownload();
    }

    private void StartNextDownload()
    {
        AssetRequest next;
        lock (requestLock)
        {
            if (activeDownloads >= maximumActiveDownloads || !queue.TryDequeue(out next))
                return;
            activeDownloads++;
            next.isBeingDownloaded = true;
        }
        var service = downloads();
        if (service is null)
        {
            lock (requestLock)
            {
                if (!reportedNoDownloads)
                    Log.Warning("[CP] No assets service is registered; cross-promotion media cannot be downloaded.");
                reportedNoDownloads = true;
            }
            Failed(next.remoteUrl);
            return;
        }
        try
        {
            service.DownloadTemporaryResource(next.remoteUrl, ResourceVersion, null,
                done => Succeeded(next.remoteUrl, done), _ => Failed(next.remoteUrl));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Download of {0} could not start:\n{1}", WebAddress.ForLog(next.remoteUrl), e);
            Failed(next.remoteUrl);
        }
    }

    private void Succeeded(string remoteUrl, IAssetFileDownloadRequest? done)
    {
        string localPath = done?.DestinationPath ?? string.Empty;
        if (string.IsNullOrEmpty(localPath))
        {
            Failed(remoteUrl);
            return;
        }
        Log.InfoFormat("[CP] Received asset {0} {1}", remoteUrl, localPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.localUrl = localPath;
                foreach (var element in request.elements)
                    SetLocalPath(element, request.isContent, localPath);
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", remoteUrl);
            }
            activeDownloads--;
        }
        StartNextDownload();
    }

    // The request stays registered and marked as being downloaded: it is not retried in this run.
    private void Failed(string remoteUrl)
    {
        lock (requestLock)
            activeDownloads--;
        Log.ErrorFormat("[CP] Could not download asset {0}", remoteUrl);
        StartNextDownload();
    }

    private static void SetLocalPath(WaterfallElement element, bool isContent, string path)
    {
        if (isContent)
            element.localContentAssetUrl = path;
        else
            element.localHostAssetUrl = path;
    }

    /// <summary>One address to download and the elements waiting for it.</summary>
    public sealed class AssetRequest(string remoteUrl, bool isContent, WaterfallElement element)
    {
        public readonly string remoteUrl = remoteUrl;
        public readonly bool isContent = isContent;
        public readonly List<WaterfallElement> elements = [element];
        public string localUrl = string.Empty;
        public bool isBeingDownloaded;

        public override string ToString() => remoteUrl;
    }
}
