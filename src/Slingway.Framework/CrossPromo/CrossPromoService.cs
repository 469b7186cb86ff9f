/*
 * Connects a configured waterfall source to the two ad unit controllers and passes clicks and
 * impressions of shown ads on to targets. Initialize reads the configuration, creates the source
 * by its registered name, builds and sorts the targets, and starts the source last; Deinitialize
 * stops the source first. Ad requests go to the controller of their unit, which reaches back
 * through ICrossPromoHost for downloads, the ad factory and the filter. Click and impression
 * reports are not awaited by the ad, so a failure in a target ends in the log instead of reaching
 * the caller.
 */
using Slingway.Framework.Assets;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>What the ad unit controllers need from the service.</summary>
public interface ICrossPromoHost
{
    AssetsDownloadManager AssetsDownloadManager { get; }

    ICrossPromoAdFactory? AdFactory { get; }

    bool CanShowAd(AdFilterArgs args);
}

/// <summary>The cross-promotion service as game code and the ad units reach it.</summary>
public interface ICrossPromoService
{
    bool IsInitialized { get; }

    AssetsDownloadManager AssetsDownloadManager { get; }

    bool IsAdAvailable(AdUnit adUnit);

    bool IsAdAvailable(AdUnit adUnit, string placement);

    IAd? GetAd(AdUnit adUnit);

    IAd? GetAd(AdUnit adUnit, string placement);

    bool CanShowAd(AdFilterArgs args);

    void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info);

    void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info);

    IAdUnitController GetAdUnitController(AdUnit adUnit);

    AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit);
}

/// <summary>
/// Receives waterfalls of the publisher's own games from the configured source, downloads their media ahead of
/// time and hands out ads for the next entry that is on disk and not installed; routes clicks and impressions of
/// shown ads to the registered targets, highest priority first.
/// </summary>
public sealed class CrossPromoService : ICrossPromoService, ICrossPromoHost, ICoreService
{
    private readonly Func<CrossPromoConfigNode?> nodeSource;
    private readonly TypeRegistry types;
    private readonly List<IImpressionTarget> impressionTargets = [];
    private readonly List<IClickTarget> clickTargets = [];
    private CrossPromoConfigNode? configNode;
    private IWaterfallsSource? waterfallsSource;
    /// <summary>
    /// Volatile so that a thread reading IsInitialized sees the latest value written by Initialize
    /// or Deinitialize.
    /// </summary>
    private volatile bool isInitialized;

    public CrossPromoService() : this(() => Core.Configuration.GetNode<CrossPromoConfigNode>(CrossPromoConfigNode.NodeKey),
        Core.Types, () => Core.GetService<ITemporaryResourceDownloads>(), () => Core.GetService<IInstalledGames>(),
        () => Core.GetService<ICrossPromoAdFactory>())
    {
    }

    public CrossPromoService(Func<CrossPromoConfigNode?> nodeSource, TypeRegistry types,
        Func<ITemporaryResourceDownloads?> downloads, Func<IInstalledGames?> installedGames,
        Func<ICrossPromoAdFactory?> adFactory)
    {
        this.nodeSource = nodeSource ?? throw new ArgumentNullException(nameof(nodeSource));
        this.types = types ?? throw new ArgumentNullException(nameof(types));
        AdFactorySource = adFactory ?? throw new ArgumentNullException(nameof(adFactory));
        AssetsDownloadManager = new AssetsDownloadManager(downloads);
        Filter = new LocalAdFilter(installedGames);
        // The controllers receive this service while it is still being constructed, so they are
        // created last, after the download manager, the filter and the factory source they can
        // reach through ICrossPromoHost are set.
        EmbeddedSquareController = new EmbeddedSquareController(this);
        BannerController = new BannerController(this);
    }

    /// <summary>
    /// The impression targets to create at initialization (by default the ad server's display event). Change
    /// before initialization.
    /// </summary>
    public List<Func<IImpressionTarget>> ImpressionTargetFactories { get; } = [() => new PelsoImpressionTarget()];

    /// <summary>The click targets to create at initialization (by default the redirect-to-store and the fallback).</summary>
    public List<Func<IClickTarget>> ClickTargetFactories { get; } =
        [() => new RedirectAndOpenStoreClickTarget(), () => new DefaultClickTarget()];

    public bool FailsCoreInitialization => false;

    public bool IsInitialized => isInitialized;

    public AssetsDownloadManager AssetsDownloadManager { get; }

    public EmbeddedSquareController EmbeddedSquareController { get; }

    public BannerController BannerController { get; }

    public IAdFilter Filter { get; }

    public CrossPromoConfigNode? ConfigNode => configNode;

    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    /// <summary>
    /// Looked up on each read, so a factory registered after this service was constructed is still
    /// found; null when there is none.
    /// </summary>
    public ICrossPromoAdFactory? AdFactory => AdFactorySource();

    private Func<ICrossPromoAdFactory?> AdFactorySource { get; }

    /// <summary>Registers the waterfall sources this framework ships, by name, for the "CrossPromo" node.</summary>
    public static void RegisterDefaults(TypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<IWaterfallsSource, PelsoWaterfallSource>();
    }

    public void Initialize(Action<bool> done)
    {
        // Success is reported even when no usable source is configured; callers learn from
        // IsInitialized whether the service really runs.
        Initialize();
        done(true);
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            Log.Warning("[CP] Cross Promo service is already initialized.");
            return;
        }
        configNode = nodeSource() ?? new CrossPromoConfigNode();
        // The limit is applied before the source is checked, so it takes effect even when
        // initialization stops below.
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrWhiteSpace(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross Promo service. The waterfall source is not set!");
            return;
        }
        // The lookup goes by the name given in RegisterDefaults or by other registrations. On
        // failure the flag stays false, so Initialize can be called again once the configuration
        // is corrected.
        if (!types.TryCreate(configNode.waterfallsSource, out IWaterfallsSource? source))
        {
            Log.Error("Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return;
        }
        waterfallsSource = source;
        isInitialized = true;

        foreach (var create in ImpressionTargetFactories)
        {
            var target = create();
            impressionTargets.Add(target);
            target.Initialize();
        }
        // Comparing b with a sorts in descending order: priorities 0, 10 and 5 become 10, 5, 0.
        // List.Sort is not stable, so targets of equal priority have no guaranteed order and must
        // not depend on one.
        impressionTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        foreach (var create in ClickTargetFactories)
        {
            var target = create();
            clickTargets.Add(target);
            target.Initialize();
        }
        clickTargets.Sort((a, b) => b.Priority.CompareTo(a.Priority));

        Filter.Initialize();
        EmbeddedSquareController.Initialize();
        BannerController.Initialize();
        // Started last because the source gets access to the controllers and may deliver
        // waterfalls to them at once; by now filter, controllers and targets are ready.
        source.Initialize(GetAdUnitController);
    }

    public void Deinitialize(Action done)
    {
        Deinitialize();
        done();
    }

    public void Deinitialize()
    {
        // Stopped first, so that the source no longer feeds controllers that are about to be shut
        // down. This also runs when initialization never completed, where the source is null and
        // the block below is skipped.
        waterfallsSource?.Deinitialize();
        waterfallsSource = null;
        if (isInitialized)
        {
            foreach (var target in impressionTargets)
                target.Deinitialize();
            impressionTargets.Clear();
            foreach (var target in clickTargets)
                target.Deinitialize();
            clickTargets.Clear();
            EmbeddedSquareController.Deinitialize();
            BannerController.Deinitialize();
            Filter.Deinitialize();
        }
        // Dropping the node makes the next Initialize, or a call to GetAdUnitConfiguration in
        // between, fetch the configuration afresh.
        configNode = null;
        isInitialized = false;
    }

    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, GetAdUnitConfiguration(adUnit).defaultPlacementIdentifier);

    /// <summary>
    /// An empty placement is answered with false without asking the controller. GetAd follows the
    /// same rule and returns null.
    /// </summary>
    public bool IsAdAvailable(AdUnit adUnit, string placement) =>
        !string.IsNullOrEmpty(placement) && GetAdUnitController(adUnit).IsAdAvailableForPlacement(placement);

    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, GetAdUnitConfiguration(adUnit).defaultPlacementIdentifier);

    public IAd? GetAd(AdUnit adUnit, string placement) =>
        string.IsNullOrEmpty(placement) ? null : GetAdUnitController(adUnit).GetAdForPlacement(placement);

    public bool CanShowAd(AdFilterArgs args) => Filter.CanShowAd(args);

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => EmbeddedSquareController,
        AdUnit.Banner => BannerController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit)
    {
        // Falls back from the node held since initialization to a fresh read, then to defaults, so
        // this never returns null and also works before Initialize. For example, with no node at
        // all, the default placement is "default".
        var node = configNode ?? nodeSource() ?? new CrossPromoConfigNode();
        return adUnit switch
        {
            AdUnit.EmbeddedSquare => node.embeddedSquareConfiguration ?? new EmbeddedSquareAdUnitConfiguration(),
            AdUnit.Banner => node.bannerConfiguration ?? new BannerAdUnitConfiguration(),
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
        };
    }

    public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) => Forget(ExecuteClickAsync(adUnit, info), "click");

    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) =>
        Forget(ExecuteImpressionAsync(adUnit, info), "impression");

    /// <summary>Offers the click to the targets in order until one handles it; a failing target ends the click.</summary>
    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Iterates over a copy, because Deinitialize can clear the list while a target is awaited,
        // and changing a list during enumeration throws. After an await that really suspends, the
        // remaining targets may run on a pool thread.
        foreach (var target in clickTargets.ToArray())
        {
            if (await target.ExecuteClick(adUnit, info).ConfigureAwait(false))
                return true;
        }
        Log.Warning("[cp] Could not find suitable target for invoking click!");
        return false;
    }

    /// <summary>Advances the placement's waterfall, then offers the impression to the targets in order.</summary>
    public async Task<bool> ExecuteImpressionAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Runs before the first await, so the queue has already moved on when ExecuteImpression
        // returns to the ad, and it moves even if no target accepts the impression. An ad without
        // a placement skips this step but is still offered to the targets.
        if (!string.IsNullOrEmpty(info.placementIdentifier))
            GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier);
        foreach (var target in impressionTargets.ToArray())
        {
            if (await target.ExecuteImpression(adUnit, info).ConfigureAwait(false))
                return true;
        }
        Log.Warning("[cp] Could not find suitable target for impression!");
        return false;
    }

    /// <summary>
    /// The continuation runs only for a faulted task, which is why Exception cannot be null there.
    /// Reading it also marks the exception as observed. The default scheduler keeps the logging off
    /// the caller's scheduler.
    /// </summary>
    private static void Forget(Task<bool> operation, string what) =>
        operation.ContinueWith(t => Log.ErrorFormat("[CP] Cross-promotion {0} failed:\n{1}", what, t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
