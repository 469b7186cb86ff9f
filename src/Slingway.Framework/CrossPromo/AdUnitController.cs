/*
 * Turns the flat list of promotion entries into one queue of elements per placement, starts their
 * media downloads and makes ads from them on request. SetWaterfallsData must have run before a
 * query can find anything; after that GetAdForPlacement chooses an element and the host's factory
 * builds the ad, while AdvanceQueue moves a placement on. The two subclasses supply what differs:
 * the files an element needs, how an entry is mapped and which factory method is called. The
 * banner subclass also keeps its live ads by identifier, so that callbacks from the native view
 * can find them.
 */
using System.Collections.Frozen;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The waterfalls of one ad unit by placement. New data arrive on a worker thread while the main thread asks for ads:
/// the new set is built aside and swapped in whole, so a query sees the old set or the new one.
/// </summary>
public abstract class AdUnitController : IAdUnitController
{
    private readonly ICrossPromoHost host;
    /// <summary>
    /// Replaced whole and never changed in place. Read the field once per operation, since two
    /// reads may return different sets.
    /// </summary>
    private volatile FrozenDictionary<string, Waterfall> waterfalls = FrozenDictionary<string, Waterfall>.Empty;
    /// <summary>
    /// Turns true at the end of the first SetWaterfallsData and is not reset, even when a later set
    /// is empty.
    /// </summary>
    private volatile bool isAvailable;

    protected AdUnitController(ICrossPromoHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public abstract AdUnit Unit { get; }

    public bool IsAvailable => isAvailable;

    /// <summary>The current waterfalls (one consistent set).</summary>
    public IReadOnlyDictionary<string, Waterfall> Waterfalls => waterfalls;

    /// <summary>
    /// Handed to the waterfall's choice: true makes it require the host file as well as the content
    /// file.
    /// </summary>
    protected abstract bool RequiresHostContent { get; }

    protected ICrossPromoHost Host => host;

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    /// <summary>
    /// Groups entries by placement and keeps their order within each. Entries for "a", "b", "a"
    /// give two waterfalls: "a" with the first and third elements, "b" with the second. Each call
    /// replaces the earlier set instead of merging with it, so a null or empty list leaves no
    /// placements.
    /// </summary>
    public void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries)
    {
        entries ??= [];
        OnReceiving(entries);
        var built = new Dictionary<string, Waterfall>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry is null)
                continue;
            // A null cannot be a dictionary key, so entries without a placement share the empty
            // string. Keys are compared ordinally, so case matters.
            string placement = entry.targetPlacement ?? string.Empty;
            if (!built.TryGetValue(placement, out var waterfall))
                built[placement] = waterfall = new Waterfall(placement);
            waterfall.Add(ElementOf(entry));
        }
        var next = built.ToFrozenDictionary(StringComparer.Ordinal);
        // Published before the downloads start. On the first call isAvailable still holds queries
        // back until the loop below ends; on later calls the new set is visible at once, while its
        // files may still be on their way.
        waterfalls = next;
        foreach (var waterfall in next.Values)
            waterfall.StartDownloadingAssets(host.AssetsDownloadManager);
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", UnitName);
        isAvailable = true;
    }

    /// <summary>
    /// Makes the same choice as GetAdForPlacement, with the same side effects on the waterfall, so
    /// it is more than a plain lookup. A yes does not guarantee an ad afterwards: the set may be
    /// swapped in between, or no factory may be registered.
    /// </summary>
    public bool IsAdAvailableForPlacement(string placement) =>
        isAvailable && placement is not null && waterfalls.TryGetValue(placement, out var waterfall)
        && Choose(waterfall) is not null;

    /// <summary>
    /// Null covers several cases: no data yet, a null or unknown placement, no element that can be
    /// shown, no factory, or a factory that made nothing. The queue is not advanced from here; that
    /// is left to a separate AdvanceQueue call.
    /// </summary>
    public IAd? GetAdForPlacement(string placement)
    {
        if (!isAvailable || placement is null || !waterfalls.TryGetValue(placement, out var waterfall))
            return null;
        var element = Choose(waterfall);
        if (element is null)
            return null;
        var info = new DisplayedAdInfo(placement, element.creationId, element.internalIdentifier, element.name,
            element.clickUrl, element.impressionUrl, element.mediaType);
        // Read once into a local, so the null check and the later use concern the same factory.
        var factory = host.AdFactory;
        if (factory is null)
        {
            Log.WarningFormat("[CP] {0} ad for placement {1} is ready, but no ad factory is registered.", UnitName,
                placement);
            return null;
        }
        return CreateAd(factory, element, info);
    }

    /// <summary>
    /// An empty placement throws just as null does, whereas an unknown one is ignored, for instance
    /// one that vanished with the last swap.
    /// </summary>
    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
            throw new ArgumentNullException(nameof(placement));
        if (waterfalls.TryGetValue(placement, out var waterfall))
            waterfall.Advance();
    }

    /// <summary>The next element the unit would show for the placement (with the choice's side effects).</summary>
    public WaterfallElement? ChooseNext(string placement) =>
        isAvailable && waterfalls.TryGetValue(placement, out var waterfall) ? Choose(waterfall) : null;

    protected abstract string UnitName { get; }

    /// <summary>
    /// Runs before grouping, on the thread that delivered the data. The list is not null here but
    /// may still contain null entries.
    /// </summary>
    protected virtual void OnReceiving(IReadOnlyList<WaterfallEntry> entries)
    {
    }

    /// <summary>
    /// Called once for each non-null entry. The returned element goes into the waterfall, and its
    /// local paths are filled in later by the download manager.
    /// </summary>
    protected abstract WaterfallElement ElementOf(WaterfallEntry entry);

    protected abstract IAd? CreateAd(ICrossPromoAdFactory factory, WaterfallElement element, DisplayedAdInfo info);

    /// <summary>
    /// Missing text becomes an empty string, so later code needs no null checks. The content
    /// address is the value under VideoKey; a missing dictionary, a missing key or a null value
    /// each give an empty string. Local paths are not set here, as nothing has been downloaded yet.
    /// </summary>
    protected static WaterfallElement CommonElementOf(WaterfallEntry entry, string? hostAssetUrl) => new()
    {
        internalIdentifier = entry.internalId ?? string.Empty,
        name = entry.displayName ?? string.Empty,
        remoteHostAssetUrl = hostAssetUrl ?? string.Empty,
        remoteContentAssetUrl = entry.contentAssetsUrl is { } content
            && content.TryGetValue(WaterfallEntry.VideoKey, out string? video) ? video ?? string.Empty : string.Empty,
        impressionUrl = entry.impressionUrl ?? string.Empty,
        clickUrl = entry.clickUrl ?? string.Empty,
        creationId = entry.creationId ?? string.Empty,
        mediaType = entry.mediaType ?? string.Empty,
    };

    /// <summary>
    /// The single route to an element for all three public queries, so availability and the ad
    /// itself follow the same rules. Content is required for both units; the host file depends on
    /// the subclass.
    /// </summary>
    private WaterfallElement? Choose(Waterfall waterfall) =>
        waterfall.GetNextWaterfallElement(RequiresHostContent, requireAssetContent: true, host.CanShowAd);
}

/// <summary>The embedded square's waterfalls: each element needs its video.</summary>
public sealed class EmbeddedSquareController(ICrossPromoHost host) : AdUnitController(host)
{
    public override AdUnit Unit => AdUnit.EmbeddedSquare;

    protected override string UnitName => "Embedded Square";

    protected override bool RequiresHostContent => false;

    protected override void OnReceiving(IReadOnlyList<WaterfallEntry> entries) =>
        Log.InfoFormat("[CP] Received waterfalls for Embedded Square. Entries: {0}", entries.Count);

    /// <summary>
    /// The null host address becomes an empty string, in line with RequiresHostContent being false.
    /// </summary>
    protected override WaterfallElement ElementOf(WaterfallEntry entry) => CommonElementOf(entry, null);

    protected override IAd? CreateAd(ICrossPromoAdFactory factory, WaterfallElement element, DisplayedAdInfo info) =>
        factory.CreateEmbeddedSquare(element.localContentAssetUrl, info);
}

/// <summary>The banner's waterfalls: each element needs its page container and its creative.</summary>
public sealed class BannerController(ICrossPromoHost host) : AdUnitController(host)
{
    public const int DefaultBannerWidth = 320;
    public const int DefaultBannerHeight = 50;

    /// <summary>
    /// Holds a banner from its creation until RemoveBanner or Deinitialize; hiding or destroying it
    /// does not take it out.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, IAd> banners = new(StringComparer.Ordinal);

    public override AdUnit Unit => AdUnit.Banner;

    /// <summary>Width of the banner the native view shows; decides which creative size is asked for.</summary>
    public int SupportedBannerWidth { get; set; } = DefaultBannerWidth;

    public int SupportedBannerHeight { get; set; } = DefaultBannerHeight;

    /// <summary>Live banners by identifier.</summary>
    public IReadOnlyDictionary<string, IAd> Banners => banners;

    protected override string UnitName => "Banner";

    protected override bool RequiresHostContent => true;

    public bool TryGetBanner(string identifier, out IAd banner) => banners.TryGetValue(identifier, out banner!);

    /// <summary>Forgets a banner once the native side reports it unloaded.</summary>
    public bool RemoveBanner(string identifier) => banners.TryRemove(identifier, out _);

    /// <summary>The banner view's way back to the banners, while initialized.</summary>
    public BannerCommunication? Communication { get; private set; }

    /// <summary>Attaches the banner view's callbacks (under <see cref="Core.Receivers"/>) and its scene object.</summary>
    public override void Initialize()
    {
        // Detach the old object before attaching the new one: both use the same receiver name, so
        // detaching later would destroy the new receiver.
        Communication?.Detach();
        Communication = new BannerCommunication(this, Core.Receivers);
        Communication.Attach(Registry.Get<GameEngine>());
    }

    public override void Deinitialize()
    {
        // Callbacks are cut off before the banners are forgotten.
        Communication?.Detach();
        Communication = null;
        banners.Clear();
    }

    protected override WaterfallElement ElementOf(WaterfallEntry entry) => CommonElementOf(entry, entry.hostAssetUrl);

    protected override IAd? CreateAd(ICrossPromoAdFactory factory, WaterfallElement element, DisplayedAdInfo info)
    {
        // A fresh identifier for each ad lets one element yield several banners that stay
        // distinct. The native view sends this same string back in its callbacks.
        string identifier = Guid.NewGuid().ToString();
        var banner = factory.CreateBanner(identifier, element.localHostAssetUrl, element.localContentAssetUrl, info);
        // Only a banner that was really made is registered, so lookups never yield null entries.
        if (banner is not null)
            banners[identifier] = banner;
        return banner;
    }
}
