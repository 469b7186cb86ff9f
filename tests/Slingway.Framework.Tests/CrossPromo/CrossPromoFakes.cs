using System.Collections.Concurrent;
using Slingway.Framework.Assets;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Privacy;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>
/// The assets service's temporary-resource download, completed by the test in whatever order it likes. Addresses in
/// <see cref="Cached"/> complete inside the call, as a cached file does.
/// </summary>
internal sealed class FakeDownloads : ITemporaryResourceDownloads
{
    /// <summary>
    /// Keyed by address, so it holds one pair of callbacks per address, and a later request for the
    /// same address replaces the earlier pair.
    /// </summary>
    private readonly ConcurrentDictionary<string, (Action<IAssetFileDownloadRequest>? Ok, Action<IAssetFileDownloadRequest>? Fail)> pending = new();

    /// <summary>
    /// Records each request in order, including those answered from Cached.
    /// </summary>
    public ConcurrentQueue<string> Started { get; } = new();

    public ConcurrentDictionary<string, string> Cached { get; } = new();

    /// <summary>Checked on every call; a download must not start while the caller holds a waterfall's lock.</summary>
    public Func<bool>? CallerHoldsWaterfallLock { get; set; }

    /// <summary>
    /// Once set it stays true, so a test can check at the end that no download began under the
    /// lock.
    /// </summary>
    public bool StartedUnderWaterfallLock { get; private set; }

    public int Running => pending.Count;

    public IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        // Callers are expected to ask for resource version 1; any other value fails the test at
        // the call.
        Assert.Equal(1u, resourceVersion);
        if (CallerHoldsWaterfallLock?.Invoke() == true)
            StartedUnderWaterfallLock = true;
        Started.Enqueue(url);
        if (Cached.TryGetValue(url, out string? path))
        {
            var done = new Done(url, path, true);
            // The callback runs before this method returns, so callers meet a success while still
            // inside their own request. Uncached requests return null instead and wait for the
            // test.
            succeeded?.Invoke(done);
            return done;
        }
        pending[url] = (succeeded, failed);
        return null;
    }

    public void Complete(string url, string? path = null)
    {
        // The entry is removed before its callback runs, so the callback may request the same
        // address again without the new entry being lost.
        Assert.True(pending.TryRemove(url, out var callbacks), url + " is not downloading");
        callbacks.Ok?.Invoke(new Done(url, path ?? "/cache/" + Path.GetFileName(new Uri(url).AbsolutePath), true));
    }

    public void Fail(string url)
    {
        Assert.True(pending.TryRemove(url, out var callbacks), url + " is not downloading");
        // Reports an empty path with IsSuccessful false, which in turn makes Error "failed".
        callbacks.Fail?.Invoke(new Done(url, string.Empty, false));
    }

    private sealed record Done(string FileUrl, string DestinationPath, bool IsSuccessful) : IAssetFileDownloadRequest
    {
        public bool IsDone => true;

        public string? Error => IsSuccessful ? null : "failed";

        public AssetsRequestStatusCode StatusCode { get; set; }

        // Handed out finished: there is nothing to start or cancel.
        public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded,
            Action<IAssetFileDownloadRequest>? failed)
        {
        }

        public void StartDownload()
        {
        }

        public void CancelDownload()
        {
        }
    }
}

/// <summary>What the controllers need from the service, with a fixed set of installed games.</summary>
internal sealed class FakeHost : ICrossPromoHost
{
    /// <summary>
    /// A test may pass in its own downloads to keep hold of them or prepare the cache first;
    /// otherwise the host creates an empty set.
    /// </summary>
    public FakeHost(FakeDownloads? downloads = null)
    {
        Downloads = downloads ?? new FakeDownloads();
        AssetsDownloadManager = new AssetsDownloadManager(() => Downloads);
    }

    public FakeDownloads Downloads { get; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    public ICrossPromoAdFactory? AdFactory { get; set; }

    public HashSet<string> Installed { get; } = [];

    public List<string> FilterAsked { get; } = [];

    public bool CanShowAd(AdFilterArgs args)
    {
        // Noted before the answer, so tests can see which games were asked about, and in what
        // order, even when they are refused.
        FilterAsked.Add(args.bundleId!);
        return !Installed.Contains(args.bundleId!);
    }
}

/// <summary>Ad objects that only remember what they were made from.</summary>
internal sealed class FakeAdFactory : ICrossPromoAdFactory
{
    public IAd? CreateEmbeddedSquare(string localContentPath, DisplayedAdInfo info) => new FakeAd(localContentPath, null, null, info);

    public IAd? CreateBanner(string identifier, string localHostPath, string localContentPath, DisplayedAdInfo info) =>
        new FakeAd(localContentPath, localHostPath, identifier, info);
}

/// <summary>
/// As a record it compares by value, and it exposes what the factory was given, so tests can check
/// the paths and info a controller chose.
/// </summary>
internal sealed record FakeAd(string Content, string? Host, string? Identifier, DisplayedAdInfo Info) : IAd
{
    /// <summary>
    /// Empty accessors accept subscribers and drop them, since this ad never raises anything.
    /// </summary>
    public event Action<IAd>? Shown { add { } remove { } }

    public event Action<IAd>? Hidden { add { } remove { } }

    public event Action<IAd>? ShowFailed { add { } remove { } }

    public event Action<IAd>? Clicked { add { } remove { } }

    public void Show()
    {
    }

    public void Click()
    {
    }

    public void Hide()
    {
    }

    public void Destroy()
    {
    }

    public void Impress()
    {
    }
}

/// <summary>A consent service whose statuses the test sets and changes.</summary>
internal sealed class FakeConsent : IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// A type that was never set gives the enum's default value.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType type) => statuses.GetValueOrDefault(type);

    /// <summary>
    /// Stores quietly; use Change when listeners should hear of it.
    /// </summary>
    public void SetConsentStatus(ConsentType types, ConsentStatus status) => statuses[types] = status;

    public void Change(ConsentType type, ConsentStatus status)
    {
        // Stored before the event is raised, so a listener that asks for the status again gets the
        // new one.
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    /// <summary>
    /// Lets a test see whether the code under test has subscribed, and whether it has let go again.
    /// </summary>
    public bool HasListeners => ConsentStatusChanged is not null;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType types) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();
}

/// <summary>An advertising-identifier request that answers when the test says so (or cannot start at all).</summary>
internal sealed class FakeIdentifierSource(bool canStart = true) : IAdvertisingIdentifierSource
{
    private Action<string?>? pending;

    public int Requests { get; private set; }

    public bool TryRequestIdentifier(Action<string?> delivered)
    {
        // Counted before the refusal, so attempts show up even when the source cannot start.
        Requests++;
        if (!canStart)
            return false;
        pending = delivered;
        return true;
    }

    /// <summary>
    /// Needs an accepted request first. The callback is kept afterwards, so a test can deliver more
    /// than once.
    /// </summary>
    public void Deliver(string? identifier) => pending!.Invoke(identifier);
}
