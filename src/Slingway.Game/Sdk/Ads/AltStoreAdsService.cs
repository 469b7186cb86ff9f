/*
 * Serves the alternative store's interstitials, rewarded videos and banners by turning one
 * network's callbacks into provider events. Configure must supply the unit ids before Initialize
 * starts the network; the Initialized report then passes the stored consent on and schedules the
 * first loads. Later reports go through OnNetwork to OnVideo, OnInterstitial or OnBanner, which
 * update the loading and on-screen flags and, for the full-screen formats, schedule the next load.
 * A rewarded video that cannot play may be replaced by an interstitial, whose reports then come
 * out as video events.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Ads;

/// <summary>
/// The provider of the alternative app store's ads service. Loads wait a delay that starts at 0.5 s and doubles
/// after each failure, up to a cap (a setting); a success brings it back to 0.5 s. The reward is reported the
/// moment the service grants it, so a close that follows is no second outcome: each show ends in exactly one of
/// success, cancel or failure.
/// </summary>
public sealed class AltStoreAdsService : Component, IAdsProvider
{
    public const float STARTING_INTERSTITIAL_LOAD_DELAY = 0.5f;
    public const float STARTING_VIDEO_LOAD_DELAY = 0.5f;

    private IAdNetwork? network;
    private bool hasConsent;
    private string interstitialId = string.Empty, videoId = string.Empty, bannerId = string.Empty;
    private bool shouldAutoloadInterstitials = true;
    /// <summary>
    /// True from the moment VideoFailed shows an interstitial until that interstitial closes or
    /// fails. While it is set, OnInterstitial raises the video events with false, meaning that no
    /// real video was shown.
    /// </summary>
    private bool fallingBackVideoToInterstitial;
    private float interstitialLoadDelay = STARTING_INTERSTITIAL_LOAD_DELAY;
    private float videoLoadDelay = STARTING_VIDEO_LOAD_DELAY;
    /// <summary>
    /// A load passes through two states: scheduled while its delay runs, then loading from the
    /// request until Loaded or LoadFailed. Either state blocks a second load of the same format.
    /// </summary>
    private bool interstitialLoading, videoLoading, interstitialScheduled, videoScheduled;
    private bool testMode;
    private string lastRewardedPlacement = string.Empty, lastInterstitialPlacement = string.Empty;
    /// <summary>
    /// outcomeRaised belongs to the current rewarded show: ShowVideo clears it and Outcome sets it.
    /// bannerWanted is the latest wish, read again when a banner finishes loading.
    /// </summary>
    private bool videoOnScreen, outcomeRaised, interstitialOnScreen, bannerWanted;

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

    /// <summary>Whether a failed rewarded video may be served by an interstitial in its place.</summary>
    public bool ShouldFallbackVideoToInterstitial { get; set; } = true;

    public float InterstitialLoadDelay => interstitialLoadDelay;
    public float VideoLoadDelay => videoLoadDelay;
    public bool TestMode => testMode;

    public IAdNetwork? Network
    {
        get => network;
        set
        {
            // The old network is detached first, so its late reports no longer reach this object,
            // and assigning the same network twice leaves one subscription.
            if (network is not null) network.Callback -= OnNetwork;
            network = value;
            if (network is not null) network.Callback += OnNetwork;
        }
    }

    /// <summary>Reads the unit ids and the test flag from the local configuration.</summary>
    internal void Configure(LocalConfiguration configuration)
    {
        interstitialId = configuration.Get("ALT_STORE_ADS_INTERSTITIAL_ID");
        videoId = configuration.Get("ALT_STORE_ADS_VIDEO_ID");
        bannerId = configuration.Get("ALT_STORE_ADS_BANNER_ID");
        // The word true in any letter case turns test mode on; a value such as 1 leaves it off.
        testMode = string.Equals(configuration.Get("ALT_STORE_ADS_TEST_MODE"), "true", StringComparison.OrdinalIgnoreCase);
    }

    public void Initialize(string[] ids, bool autoInterstitialCaching)
    {
        shouldAutoloadInterstitials = autoInterstitialCaching;
        if (network is null) return;
        Log.Info("AltStoreAdsService :: Initialize");
        // No load starts here. The schedulers return at once until the network is initialized, so
        // the first loads wait for the Initialized report.
        network.Initialize(videoId);
    }

    public void SetConsent(bool consent)
    {
        // Kept even when the network is not running yet; OnNetwork hands it over on Initialized.
        hasConsent = consent;
        if (network is { IsInitialized: true }) network.SetConsent(consent);
    }

    private bool Ready => network is { IsInitialized: true };

    public void StartCachingInterstitial() => ScheduleInterstitialLoad();

    public bool IsInterstitialReady(string placement) => Ready && network!.IsReady(AdFormat.Interstitial, interstitialId);

    public void ShowAdWithLocation(string placement)
    {
        if (!Ready) return;
        // With nothing loaded the call shows no ad and does not remember the placement; it
        // schedules a load that a later call can use.
        if (network!.IsReady(AdFormat.Interstitial, interstitialId))
        {
            lastInterstitialPlacement = placement ?? string.Empty;
            // Blocks ScheduleInterstitialLoad until Closed or PlayFailed, both of which clear it
            // before they ask for the next load.
            interstitialOnScreen = true;
            network.Show(AdFormat.Interstitial, interstitialId);
        }
        else if (!interstitialLoading) ScheduleInterstitialLoad();
    }

    public bool IsVideoAvailable(string placement) => Ready && network!.IsReady(AdFormat.Rewarded, videoId);

    public bool IsVideoShowed() => videoOnScreen;

    public void ShowVideo(string placement)
    {
        if (!Ready) return;
        lastRewardedPlacement = placement ?? string.Empty;
        // Cleared before either path below, since the real video and VideoFailed both finish
        // through Outcome, which would stay silent on a flag left over from the previous show.
        outcomeRaised = false;
        // A video that is not loaded takes the same route as one that fails to play: an
        // interstitial if that is allowed and ready, otherwise VideoFailEvent, raised before this
        // method returns.
        if (network!.IsReady(AdFormat.Rewarded, videoId))
        {
            videoOnScreen = true;
            GetVideoRequestEvent?.Invoke();
            network.Show(AdFormat.Rewarded, videoId);
        }
        else VideoFailed();
    }

    public void ShowBanner()
    {
        if (!Ready) return;
        // Recorded before the readiness check, so a banner that still has to load appears as soon
        // as it arrives.
        bannerWanted = true;
        if (network!.IsReady(AdFormat.Banner, bannerId))
        {
            network.SetBannerVisible(bannerId, true);
            BannerShowEvent?.Invoke();
        }
        else network.Request(AdFormat.Banner, bannerId);
    }

    public void HideBanner()
    {
        if (!Ready) return;
        // Clearing the wish matters as much as hiding: a load still under way would otherwise show
        // its banner when it lands.
        bannerWanted = false;
        network!.SetBannerVisible(bannerId, false);
        BannerHideEvent?.Invoke();
    }

    private void OnNetwork(AdNetworkEvent e)
    {
        if (IsDestroyed) return;
        if (e.Kind == AdNetworkEventKind.Initialized)
        {
            // Consent goes first, so the network has it before the first requests leave at the end
            // of their starting delay.
            network!.SetConsent(hasConsent);
            ScheduleInterstitialLoad();
            ScheduleVideoLoad();
            return;
        }
        // Handled ahead of the switch on Format, so impressions of every format take one path and
        // leave the load and show flags alone.
        if (e.Kind == AdNetworkEventKind.Impression)
        {
            Hooks.Impressions?.TrackImpression(e.Impression ?? new Dictionary<string, object?>(), network!.Name, e.Revenue);
            return;
        }
        switch (e.Format)
        {
            case AdFormat.Rewarded: OnVideo(e); break;
            case AdFormat.Interstitial: OnInterstitial(e); break;
            default: OnBanner(e); break;
        }
    }

    private void OnVideo(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                videoLoading = false;
                videoLoadDelay = STARTING_VIDEO_LOAD_DELAY;
                VideoCachedSuccessfulEvent?.Invoke();
                break;
            case AdNetworkEventKind.LoadFailed:
                // Has to be cleared before ScheduleVideoLoad, which returns while a load counts as
                // running.
                videoLoading = false;
                VideoCachedFailEvent?.Invoke();
                // The delay grows before the retry is scheduled: after a first failure at 0.5 s
                // the retry waits 1 s, after the next one 2 s, limited by MaxRetryDelaySeconds.
                // Handlers of the fail event above still see the old delay.
                videoLoadDelay = (float)RetrySchedule.Doubled(videoLoadDelay, Hooks.MaxRetryDelaySeconds);
                ScheduleVideoLoad();
                break;
            case AdNetworkEventKind.Expired:
                ScheduleVideoLoad();
                break;
            case AdNetworkEventKind.Shown:
                VideoDisplayEvent?.Invoke(lastRewardedPlacement, true);
                break;
            case AdNetworkEventKind.Rewarded:
                Outcome(() => VideoSuccessEvent?.Invoke(true));
                break;
            case AdNetworkEventKind.Closed:
                // Cleared before the scheduling below, because a video on screen blocks the next
                // load.
                videoOnScreen = false;
                // A close after the reward is the end of the same show, not a cancel.
                Outcome(() => VideoCaneceledEvent?.Invoke(true));
                ScheduleVideoLoad();
                break;
            case AdNetworkEventKind.PlayFailed:
                videoOnScreen = false;
                VideoFailed();
                ScheduleVideoLoad();
                break;
            case AdNetworkEventKind.Clicked:
                VideoClickEvent?.Invoke(true);
                break;
        }
    }

    private void Outcome(Action raise)
    {
        if (outcomeRaised) return;
        // Set before the callback runs, so a handler that leads back here finds the show already
        // settled.
        outcomeRaised = true;
        raise();
    }

    /// <summary>
    /// Ends a rewarded request that got no video. If the fallback is allowed and an interstitial is
    /// loaded, no outcome is raised yet: a close of that interstitial becomes VideoSuccessEvent
    /// with false, and its failure becomes VideoFailEvent with false. Otherwise VideoFailEvent
    /// follows at once with true.
    /// </summary>
    private void VideoFailed()
    {
        if (ShouldFallbackVideoToInterstitial && network!.IsReady(AdFormat.Interstitial, interstitialId))
        {
            fallingBackVideoToInterstitial = true;
            lastInterstitialPlacement = lastRewardedPlacement + "_interstitial";
            interstitialOnScreen = true;
            network.Show(AdFormat.Interstitial, interstitialId);
            return;
        }
        Outcome(() => VideoFailEvent?.Invoke(lastRewardedPlacement, true));
    }

    private void OnInterstitial(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                interstitialLoading = false;
                interstitialLoadDelay = STARTING_INTERSTITIAL_LOAD_DELAY;
                InterstitialCachedSuccessfulEvent?.Invoke();
                break;
            case AdNetworkEventKind.LoadFailed:
                interstitialLoading = false;
                InterstitialCachedFailEvent?.Invoke();
                interstitialLoadDelay = (float)RetrySchedule.Doubled(interstitialLoadDelay, Hooks.MaxRetryDelaySeconds);
                // With autoloading off, no retry follows here. The next load needs another
                // trigger, such as StartCachingInterstitial or ShowAdWithLocation, and it waits
                // the delay already doubled above.
                if (shouldAutoloadInterstitials) ScheduleInterstitialLoad();
                break;
            case AdNetworkEventKind.Expired:
                ScheduleInterstitialLoad();
                break;
            case AdNetworkEventKind.Shown:
                if (fallingBackVideoToInterstitial) VideoDisplayEvent?.Invoke(lastRewardedPlacement, false);
                else InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);
                break;
            case AdNetworkEventKind.Clicked:
                if (fallingBackVideoToInterstitial) VideoClickEvent?.Invoke(false);
                else InterstitialClickedEvent?.Invoke();
                break;
            case AdNetworkEventKind.Closed:
                interstitialOnScreen = false;
                if (fallingBackVideoToInterstitial)
                {
                    // Cleared before the outcome is raised, so an ordinary interstitial shown from
                    // a handler is not mistaken for a video's replacement.
                    fallingBackVideoToInterstitial = false;
                    Outcome(() => VideoSuccessEvent?.Invoke(false));
                }
                else EndOfAdEvent?.Invoke();
                ScheduleInterstitialLoad();
                break;
            case AdNetworkEventKind.PlayFailed:
                interstitialOnScreen = false;
                if (fallingBackVideoToInterstitial)
                {
                    fallingBackVideoToInterstitial = false;
                    Outcome(() => VideoFailEvent?.Invoke(lastRewardedPlacement + "_interstitial", false));
                }
                else AdFailEvent?.Invoke();
                ScheduleInterstitialLoad();
                break;
        }
    }

    private void OnBanner(AdNetworkEvent e)
    {
        switch (e.Kind)
        {
            case AdNetworkEventKind.Loaded:
                // The wish at this moment decides: a HideBanner during the load leaves the banner
                // loaded but hidden, and BannerShowEvent is not raised.
                network!.SetBannerVisible(bannerId, bannerWanted);
                if (bannerWanted) BannerShowEvent?.Invoke();
                break;
            case AdNetworkEventKind.LoadFailed:
                // No retry is scheduled for banners; a new ShowBanner call requests the unit
                // again.
                BannerIsNotShownEvent?.Invoke();
                break;
            case AdNetworkEventKind.Clicked:
                ClickOnBannerEvent?.Invoke(network!.Name);
                break;
        }
    }

    /// <summary>A load is scheduled only when nothing is ready and none is on its way; it starts after the current delay.</summary>
    private void ScheduleInterstitialLoad()
    {
        if (!Ready || interstitialScheduled || interstitialLoading || interstitialOnScreen || network!.IsReady(AdFormat.Interstitial, interstitialId)) return;
        interstitialScheduled = true;
        GetInterstitialRequestEvent?.Invoke();
        // The delay is passed by value when the wait begins, so a change made during the wait
        // counts for the next load.
        StartRoutine(LoadAfter(interstitialLoadDelay, () =>
        {
            // The load moves from scheduled to loading in one go, leaving no gap in which a second
            // one could be scheduled.
            interstitialScheduled = false;
            interstitialLoading = true;
            network!.Request(AdFormat.Interstitial, interstitialId);
        }));
    }

    /// <summary>
    /// Follows the same rules as ScheduleInterstitialLoad but raises no request event, because
    /// GetVideoRequestEvent marks a show and is raised in ShowVideo.
    /// </summary>
    private void ScheduleVideoLoad()
    {
        if (!Ready || videoScheduled || videoLoading || videoOnScreen || network!.IsReady(AdFormat.Rewarded, videoId)) return;
        videoScheduled = true;
        StartRoutine(LoadAfter(videoLoadDelay, () =>
        {
            videoScheduled = false;
            videoLoading = true;
            network!.Request(AdFormat.Rewarded, videoId);
        }));
    }

    private static IEnumerator LoadAfter(float delay, Action load)
    {
        // Counts real seconds, so a change of game speed does not stretch the wait.
        yield return new WaitForSecondsRealtime(delay);
        load();
    }

    /// <summary>
    /// Going through the setter detaches the callback, so a network that outlives this object no
    /// longer refers to it.
    /// </summary>
    protected override void OnDestroy() => Network = null;
}
