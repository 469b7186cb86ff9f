namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The ordered promoted games of one placement and ad unit: where the queue stands and which positions were passed
/// over because their media were not downloaded yet. Every field is guarded by <see cref="waterfallLock"/>.
/// </summary>
public sealed class Waterfall
{
    public readonly string placementId;

    private readonly object waterfallLock = new();
    private readonly List<WaterfallElement> queue = [];
    private readonly List<int> notReadyElements = [];
    private int queueProgress;

    public Waterfall(string placementId)
    {
        this.placementId = placementId;
    }

    public int QueueProgress
    {
        get
        {
            lock (waterfallLock)
                return queueProgress;
        }
    }

    /// <summary>A copy of the queue.</summary>
    public IReadOnlyList<WaterfallElement> Queue
    {
        get
        {
            lock (waterfallLock)
                return queue.ToArray();
        }
    }

    /// <summary>A copy of the passed-over indices, in the order they were passed over.</summary>
    public IReadOnlyList<int> NotReadyElements
    {
        get
        {
            lock (waterfallLock)
                return notReadyElements.ToArray();
        }
    }

    internal bool IsLockHeldByCurrentThread => Monitor.IsEntered(waterfallLock);

    public void Add(WaterfallElement element)
    {
        lock (waterfallLock)
            queue.Add(element);
    }

    /// <summary>Moves to the next position; wrapping happens at the next choice.</summary>
    public void Advance()
    {
        lock (waterfallLock)
            queueProgress++;
    }

    /// <summary>
    /// Queues the media of every element, front first. The list is taken under the lock and the downloads are
    /// queued after it is released: a download may complete inside the call that starts it, and its completion must
    /// not run while this waterfall is locked.
    /// </summary>
    public void StartDownloadingAssets(AssetsDownloadManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Logging.Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        var downloads = new List<(string Url, bool IsContent, WaterfallElement Element, float Priority)>();
        lock (waterfallLock)
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var element = queue[i];
                if (!string.IsNullOrEmpty(element.remoteContentAssetUrl))
                    downloads.Add((element.remoteContentAssetUrl, true, element, i));
                if (!string.IsNullOrEmpty(element.remoteHostAssetUrl))
                    downloads.Add((element.remoteHostAssetUrl, false, element, i));
            }
        }
        foreach (var (url, isContent, element, priority) in downloads)
            manager.QueueAssetDownload(url, isContent, element, priority);
    }

    /// <summary>
    /// The next element whose required media are on disk and whose game the filter allows: first a passed-over
    /// element that has become ready, then the queue from the current position, at most one lap.
    /// </summary>
    public WaterfallElement? GetNextWaterfallElement(bool requireHostContent, bool requireAssetContent,
        Func<AdFilterArgs, bool> canShowAd)
    {
        ArgumentNullException.ThrowIfNull(canShowAd);
        lock (waterfallLock)
        {
            if (queueProgress >= queue.Count)
                queueProgress = 0;
            for (int i = 0; i < notReadyElements.Count; i++)
            {
                int index = notReadyElements[i];
                if (index < queue.Count && IsReady(index, requireHostContent, requireAssetContent, canShowAd, record: false))
                {
                    notReadyElements.RemoveAt(i);
                    return queue[index];
                }
            }
            if (queue.Count == 0)
                return null;
            for (int examined = 0; examined < queue.Count; examined++)
            {
                if (!notReadyElements.Contains(queueProgress)
                    && IsReady(queueProgress, requireHostContent, requireAssetContent, canShowAd, record: true))
                    return queue[queueProgress];
                queueProgress = (queueProgress + 1) % queue.Count;
            }
            return null;
        }
    }

    private bool IsReady(int index, bool requireHost, bool requireContent, Func<AdFilterArgs, bool> canShowAd, bool record)
    {
        var element = queue[index];
        if (requireHost && string.IsNullOrEmpty(element.remoteHostAssetUrl)
            || requireContent && string.IsNullOrEmpty(element.remoteContentAssetUrl))
            return false;
        if (!canShowAd(new AdFilterArgs(element.internalIdentifier, element.internalIdentifier, string.Empty,
                string.Empty, element.name)))
            return false;
        if (requireHost && string.IsNullOrEmpty(element.localHostAssetUrl)
            || requireContent && string.IsNullOrEmpty(element.localContentAssetUrl))
        {
            if (record && !notReadyElements.Contains(index))
                notReadyElements.Add(index);
            return false;
        }
        return true;
    }
}
