/*
 * Drives one mediation network and translates its reports into the provider events that the game
 * listens to. Initialize stores the unit ids and starts the SDK; OnInitialized then passes the
 * consent on and starts the first loads. Afterwards OnNetwork routes reports by kind and format,
 * and the handlers keep the caching and on-screen flags that the public methods check before they
 * load or show. Rewarded requests that fail go through FailRoutine, which either shows an
 * interstitial in place of the video or raises VideoFailEvent. Outcomes, retries and some events
 * are delayed through routines.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Ads;

/// <summary>
/// The ad provider over the mediation network: loads the three units, retries failed loads on a growing (capped)
/// delay, decides a rewarded video's outcome a second after it closes, can serve a rewarded request with an
/// interstitial, and passes impressions on. Its waits are routines of its own object, on real time.
/// </summary>
public class MediationAdsProvider : Component, IAdsProvider
{
    public const string ShowedVideoKey = "ostrel_showed_video";
    public const string CanceledVideoKey = "ostrel_canceled_video";
    public const string FallbackKey = "Ostrel_SHOW_INTERSTITIAL_WHEN_VIDEO_FAIL";

    /// <summary>
    /// Cleared when a video starts and set by the Rewarded report; Outcome reads it after the
    /// close.
    /// </summary>
    private bool wasRewarded;
    private bool isVideoShowed;
    private bool isBannerVisible;
    private bool isBannerCached;
    /// <summary>
    /// Holds the wish for a banner, not its state: ShowBanner sets it even before the SDK runs, and
    /// OnBanner checks it when a load ends. The state on screen is isBannerVisible.
    /// </summary>
    private bool bannerShowed;
    private bool isBannerCaching;
    private bool consent;
    private bool autoInterstitialCaching;
    /// <summary>
    /// Covers interstitials, including one shown in place of a video, from the call to Show until a
    /// close or failure. A real rewarded video is tracked by isVideoShowed instead.
    /// </summary>
    private bool isAdShow;
    private bool whileCachingInterstitial;
    /// <summary>
    /// Set by FailRoutine just before it shows an interstitial for a failed video. While it holds,
    /// OnInterstitial raises the video events with false instead of the interstitial ones.
    /// </summary>
    private bool useInterstitialAsVideo;
    private bool whileVideoCaching;
    private string lastInterstitialPlacement = string.Empty;
    private string lastRewardedPlacement = string.Empty;
    /// <summary>
    /// Failed loads since the last success. Retry turns the count into a wait and then raises it; a
    /// Loaded report sets it back to 0.
    /// </summary>
    private int videoFailCount;
    private int interstitialFailCoint;
    private string rewardedId = string.Empty, interstitialId = string.Empty, bannerId = string.Empty;
    private IAdNetwork? network;

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string, bool>? VideoDisplayEvent;
    public event Action<bool>? VideoSuccessEvent;
    public event Action<string, bool>? VideoFailEvent;
    public event Action<bool>? VideoCaneceledEvent;
    public event Action<bool>? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;

    public AdProviderHooks Hooks { get; set; } = new();

    public string AdMediationName => network?.Name ?? "mediation";

    /// <summary>Whether a failed load is retried by the provider (some SDKs reload on their own).</summary>
    protected virtual bool RetriesFailedLoads => true;

    /// <summary>Whether impressions go to the impression records (the analytics event is sent either way).</summary>
    protected virtual bool SendsImpressionRecords => true;

    /// <summary>A placement the SDK has capped for now: it shows nothing there.</summary>
    protected virtual bool IsPlacementCapped(string placement) => false;

    /// <summary>Whether the interstitial stands ready to serve a rewarded request in place of a video.</summary>
    protected bool FallbackReady => Hooks.Parameter(FallbackKey) == "TRUE" && network is { IsInitialized: true } n && n.IsReady(AdFormat.Interstitial, interstitialId);

    public bool IsAdShowed => isAdShow;

    public bool IsBannerVisible => isBannerVisible;

    /// <summary>The network the provider runs on; set before <see cref="Initialize"/>.</summary>
    public IAdNetwork? Network
    {
        get => network;
        set
        {
            // Detaching before the swap keeps one subscription at most, also when the same network
            // is assigned again.
            if (network is not null) network.Callback -= OnNetwork;
            network = value;
            if (network is not null) network.Callback += OnNetwork;
        }
    }

    private bool Ready => network is { IsInitialized: true };

    public void Initialize(string[] ids, bool autoInterstitialCaching)
    {
        ArgumentNullException.ThrowIfNull(ids);
        // The order of ids is fixed: rewarded, interstitial, banner. A short array or a null entry
        // gives an empty id, while a null array throws.
        rewardedId = ids.Length > 0 ? ids[0] ?? string.Empty : string.Empty;
        interstitialId = ids.Length > 1 ? ids[1] ?? string.Empty : string.Empty;
        bannerId = ids.Length > 2 ? ids[2] ?? string.Empty : string.Empty;
        this.autoInterstitialCaching = autoInterstitialCaching;
        if (network is null)
        {
            Log.Warning("MediationAdsProvider :: Initialize :: no ad network; ads stay off.");
            return;
        }
        Log.Info("MediationAdsProvider :: Initialize");
        network.Initialize(rewardedId);
    }

    public void SetConsent(bool hasConsent)
    {
        consent = hasConsent;
        // Once the SDK runs a change of mind reaches it at once, not at the next launch.
        if (Ready) network!.SetConsent(consent);
    }

    public void StartCachingInterstitial()
    {
        // LoadInterstitial checks for a running request, not for a loaded ad, so readiness is
        // tested here to avoid requesting on top of one.
        if (Ready && !network!.IsReady(AdFormat.Interstitial, interstitialId)) LoadInterstitial();
    }

    public bool IsInterstitialReady(string placement)
    {
        if (!Ready) return false;
        if (network!.IsReady(AdFormat.Interstitial, interstitialId) && !IsPlacementCapped(placement ?? string.Empty)) return true;
        // A negative answer, whether for lack of an ad or because the placement is capped, also
        // asks for a load, so repeated queries have a side effect. While a request is running the
        // extra ones are dropped.
        LoadInterstitial();
        return false;
    }

    public void ShowAdWithLocation(string placement)
    {
        if (!Ready) return;
        if (isAdShow)
        {
            useInterstitialAsVideo = false;
            return;
        }
        if (network!.IsReady(AdFormat.Interstitial, interstitialId))
        {
            lastInterstitialPlacement = placement ?? string.Empty;
            // Set before Show because FailRoutine reads it straight after this method returns, to
            // learn whether the interstitial was started.
            isAdShow = true;
            network.Show(AdFormat.Interstitial, interstitialId);
            return;
        }
        // Nothing could be shown, so the request ends here without an event for the placement, and
        // the load serves a later call.
        useInterstitialAsVideo = false;
        LoadInterstitial();
    }

    public virtual bool IsVideoAvailable(string placement)
    {
        if (!Ready) return false;
        if (network!.IsReady(AdFormat.Rewarded, rewardedId) && !IsPlacementCapped(placement ?? string.Empty)) return true;
        // As with interstitials, asking while no video can be shown also requests one.
        LoadVideo();
        return false;
    }

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        if (!Ready) return;
        lastRewardedPlacement = placement ?? string.Empty;
        if (!network!.IsReady(AdFormat.Rewarded, rewardedId) || IsPlacementCapped(lastRewardedPlacement))
        {
            LoadVideo();
            // The failure is handled a frame later, so the caller has returned from ShowVideo
            // before a fallback ad or VideoFailEvent can follow.
            StartRoutine(FailRoutine());
            return;
        }
        isVideoShowed = true;
        GetVideoRequestEvent?.Invoke();
        // Cleared before Show, so that a reward from an earlier video cannot turn a cancelled one
        // into a success.
        wasRewarded = false;
        // Counted when the show is requested; a PlayFailed report takes it back.
        AddCounter(ShowedVideoKey, 1);
        network!.Show(AdFormat.Rewarded, rewardedId);
    }

    public void ShowBanner()
    {
        bannerShowed = true;
        // A wish made before the SDK runs is kept for when it does.
        if (!Ready) return;
        // The wish of the moment wins: a show after a hide during one load still shows the loaded banner.
        if (isBannerCaching) return;
        if (!isBannerCached)
        {
            LoadBanner();
            return;
        }
        isBannerVisible = true;
        BannerShowEvent?.Invoke();
        network!.SetBannerVisible(bannerId, true);
    }

    public void HideBanner()
    {
        if (!Ready)
        {
            bannerShowed = false;
            return;
        }
        // A banner still loading cannot be hidden yet. Clearing the wish makes the Loaded report
        // hide it on arrival.
        if (isBannerCaching)
        {
            bannerShowed = false;
            return;
        }
        if (isBannerCached) HideLoadedBanner();
    }

    private void HideLoadedBanner()
    {
        isBannerVisible = false;
        network!.SetBannerVisible(bannerId, false);
        // The flag changes now, but the event comes a frame later, after the caller of HideBanner
        // has returned.
        StartRoutine(AfterFrame(() => BannerHideEvent?.Invoke()));
    }

    private void LoadVideo()
    {
        // The flag holds from the request until Loaded or LoadFailed, so calls from Retry,
        // IsVideoAvailable and ShowVideo cannot stack up requests.
        if (!Ready || whileVideoCaching) return;
        whileVideoCaching = true;
        network!.Request(AdFormat.Rewarded, rewardedId);
    }

    private void LoadInterstitial()
    {
        if (!Ready || whileCachingInterstitial) return;
        // Raised for requests that really go out; those dropped by the guard above are not
        // reported.
        GetInterstitialRequestEvent?.Invoke();
        whileCachingInterstitial = true;
        network!.Request(AdFormat.Interstitial, interstitialId);
    }

    private void LoadBanner()
    {
        // Until the load ends, this flag makes ShowBanner and HideBanner record the wish and leave
        // the network alone.
        isBannerCaching = true;
        isBannerCached = false;
        network!.Request(AdFormat.Banner, bannerId);
    }

    private void OnNetwork(AdNetworkEvent e)
    {
        // A report may still arrive once this object is destroyed; acting on it would start
        // routines on a dead component.
        if (IsDestroyed) return;
        switch (e.Kind)
        {
            case AdNetworkEventKind.Initialized: OnInitialized(); break;
            case AdNetworkEventKind.Impression: OnImpression(e); break;
            default:
                switch (e.Format)
                {
                    case AdFormat.Rewarded: OnRewarded(e); break;
                    case AdFormat.Interstitial: OnInterstitial(e); break;
                    default: OnBanner(e); break;
                }
                break;
        }
    }

    private void OnInitialized()
    {
        Log.InfoFormat("MediationAdsProvider :: SDK initialized, consent {0}", consent);
        // Consent is passed on before the requests below, so the first loads already run under the
        // player's choice.
        network!.SetConsent(consent);
        if (autoInterstitialCaching) StartRoutine(AfterFrame(LoadInterstitial));
        LoadVideo();
        // Serves a ShowBanner call made before the SDK was ready, which left the wish and nothing
        // else.
        if (bannerShowed && !isBannerCaching && !isBannerCached) LoadBanner();
    }

    private void OnRewarded(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                whileVideoCaching = false;
                videoFailCount = 0;
                VideoCachedSuccessfulEvent?.Invoke();
                break;
            case AdNetworkEventKind.LoadFailed:
                // Has to be cleared before Retry runs, or LoadVideo would take the failed request
                // for one still running and return.
                whileVideoCaching = false;
                VideoCachedFailEvent?.Invoke();
                if (RetriesFailedLoads) StartRoutine(Retry(rewarded: true));
                break;
            case AdNetworkEventKind.Expired:
                LoadVideo();
                break;
            case AdNetworkEventKind.Shown:
                VideoDisplayEvent?.Invoke(lastRewardedPlacement, true);
                break;
            case AdNetworkEventKind.Rewarded:
                wasRewarded = true;
                break;
            case AdNetworkEventKind.Closed:
                isVideoShowed = false;
                // The outcome and the next load both start a frame after the close. The load does
                // not wait for the extra second that Outcome takes.
                StartRoutine(AfterFrame(() =>
                {
                    StartRoutine(Outcome());
                    LoadVideo();
                }));
                break;
            case AdNetworkEventKind.PlayFailed:
                isVideoShowed = false;
                // No Outcome routine runs for a video that failed to play; FailRoutine decides
                // between an interstitial and VideoFailEvent.
                StartRoutine(FailRoutine());
                AddCounter(ShowedVideoKey, -1);
                break;
            case AdNetworkEventKind.Clicked:
                VideoClickEvent?.Invoke(true);
                break;
        }
    }

    private void OnInterstitial(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                whileCachingInterstitial = false;
                interstitialFailCoint = 0;
                InterstitialCachedSuccessfulEvent?.Invoke();
                break;
            case AdNetworkEventKind.Expired:
                LoadInterstitial();
                break;
            case AdNetworkEventKind.Shown:
                if (useInterstitialAsVideo) VideoDisplayEvent?.Invoke(lastRewardedPlacement, false);
                else InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);
                break;
            case AdNetworkEventKind.Clicked:
                if (useInterstitialAsVideo) VideoClickEvent?.Invoke(false);
                else InterstitialClickedEvent?.Invoke();
                break;
            case AdNetworkEventKind.Closed:
                // A close with no show on record is handled as a failed load: the caching flag is
                // released and the fail event raised, but no retry starts.
                if (!isAdShow)
                {
                    whileCachingInterstitial = false;
                    InterstitialCachedFailEvent?.Invoke();
                    break;
                }
                // Both show flags are reset before their events are raised, so a handler may show
                // another ad and its reports will not be mixed up with this one.
                isAdShow = false;
                if (useInterstitialAsVideo)
                {
                    useInterstitialAsVideo = false;
                    VideoSuccessEvent?.Invoke(false);
                }
                else EndOfAdEvent?.Invoke();
                LoadInterstitial();
                break;
            // Both kinds share this branch and isAdShow tells them apart. With an ad on show, the
            // show has failed: its event is raised and a load is requested without a delay.
            // Otherwise a load has failed, and Retry sets the wait.
            case AdNetworkEventKind.PlayFailed or AdNetworkEventKind.LoadFailed:
                if (isAdShow)
                {
                    isAdShow = false;
                    if (useInterstitialAsVideo)
                    {
                        useInterstitialAsVideo = false;
                        VideoFailEvent?.Invoke(lastRewardedPlacement + "_interstitial", false);
                    }
                    else AdFailEvent?.Invoke();
                    LoadInterstitial();
                    break;
                }
                whileCachingInterstitial = false;
                InterstitialCachedFailEvent?.Invoke();
                if (RetriesFailedLoads) StartRoutine(Retry(rewarded: false));
                break;
        }
    }

    private void OnBanner(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                BannerShowEvent?.Invoke();
                isBannerVisible = true;
                isBannerCached = true;
                isBannerCaching = false;
                // A hide during the load has cleared the wish, so the banner is hidden as soon as
                // it arrives. It stays cached, and a later ShowBanner can show it without a new
                // request.
                if (!bannerShowed) HideLoadedBanner();
                else BannerShowEvent?.Invoke();
                break;
            case AdNetworkEventKind.LoadFailed:
                // The failed banner is destroyed and the three flags are reset, so that the next
                // LoadBanner starts from a clean state.
                network!.DestroyBanner(bannerId);
                isBannerVisible = false;
                isBannerCached = false;
                isBannerCaching = false;
                BannerIsNotShownEvent?.Invoke();
                if (bannerShowed)
                    StartRoutine(AfterFrame(() =>
                    {
                        // Checked again after the frame, because a ShowBanner call in between may
                        // already have started a load.
                        if (bannerShowed && !isBannerCaching && !isBannerCached) LoadBanner();
                    }));
                break;
            case AdNetworkEventKind.Clicked:
                ClickOnBannerEvent?.Invoke(AdMediationName);
                break;
        }
    }

    private void OnImpression(AdNetworkEvent e)
    {
        var data = e.Impression ?? new Dictionary<string, object?>();
        if (SendsImpressionRecords) Hooks.Impressions?.TrackImpression(data, AdMediationName, e.Revenue);
        // Sent whether or not impression records are on. The source is the network_name field if
        // the data has it, otherwise the report's NetworkName; a missing revenue is sent as 0.
        Hooks.Events?.SendEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = AdMediationName,
            ["ad_source"] = data.TryGetValue("network_name", out var source) ? source : e.NetworkName,
            ["ad_format"] = e.Format.ToString(),
            ["ad_unit_name"] = e.Unit,
            ["currency"] = "USD",
            ["value"] = e.Revenue ?? 0.0,
        });
    }

    /// <summary>
    /// A second after the close decides the outcome: the reward may arrive just after the close.
    /// </summary>
    private IEnumerator Outcome()
    {
        yield return new WaitForSecondsRealtime(1f);
        if (wasRewarded) VideoSuccessEvent?.Invoke(true);
        else
        {
            // Cancelled videos are counted here, once the wait has shown that no reward came; a
            // success leaves the counter alone.
            AddCounter(CanceledVideoKey, 1);
            VideoCaneceledEvent?.Invoke(true);
        }
    }

    private IEnumerator FailRoutine()
    {
        // Waiting a frame first also means that readiness is judged at the moment of the fallback,
        // not at the moment of the failure.
        yield return null;
        if (FallbackReady)
        {
            // Set before the call, so that reports of the coming show are already treated as video
            // reports. If no interstitial starts, the flag is cleared below and the request ends
            // as a failed video.
            useInterstitialAsVideo = true;
            ShowAdWithLocation(lastRewardedPlacement + "_interstitial");
            // The interstitial is on its way, and OnInterstitial raises the final event when it
            // closes or fails.
            if (isAdShow) yield break;
            useInterstitialAsVideo = false;
        }
        VideoFailEvent?.Invoke(lastRewardedPlacement, true);
    }

    /// <summary>One per failure: 0 s after the first, then 2, 4, 6 s ... up to the cap, then the same unit loads again.</summary>
    private IEnumerator Retry(bool rewarded)
    {
        // Read before it is raised, so the first failure uses 0 and does not wait, and the second
        // uses 1 and waits 2 s.
        int count = rewarded ? videoFailCount : interstitialFailCoint;
        double wait = RetrySchedule.Linear(count, Hooks.MaxRetryDelaySeconds);
        if (wait > 0) yield return new WaitForSecondsRealtime((float)wait);
        if (rewarded)
        {
            videoFailCount++;
            // If another caller started a load during the wait, the guard in LoadVideo drops this
            // one.
            LoadVideo();
        }
        else
        {
            interstitialFailCoint++;
            LoadInterstitial();
        }
    }

    private static IEnumerator AfterFrame(Action then)
    {
        yield return null;
        then();
    }

    private void AddCounter(string key, int delta)
    {
        if (Hooks.Preferences is not { } prefs) return;
        // The floor at 0 keeps a take-back from going negative: a stored 0 with a delta of -1
        // stays 0. Without Preferences nothing is counted.
        prefs.SetInt(key, Math.Max(0, prefs.GetInt(key) + delta));
    }

    /// <summary>
    /// The setter removes the callback, so the network does not keep a reference to the destroyed
    /// provider.
    /// </summary>
    protected override void OnDestroy() => Network = null;

    /// <summary>Loads a rewarded video when none is loaded or loading.</summary>
    protected void ReloadVideo() => LoadVideo();
}
