/*
 * Starts the tracking and advertising services as consent allows and relays ad events to the game.
 * StartOstrel makes the object and calls Begin, which runs CheckAndInitProviders; consent changes
 * and a replaced consent service run it again, and its fields remember which steps are done. Ads
 * take the longest path: an optional wait for remote config, then the InitializeAds routine, then
 * an optional wait for conversion data, and last InitAds, which picks the provider. The static
 * events and the current instance live in a State object from the Registry, so game code can
 * subscribe before the facade exists.
 */
using System.Collections;
using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Engine.Routines;
using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;
using Slingway.Game.Sdk.Ads;

namespace Slingway.Game.Sdk;

/// <summary>The facade's version.</summary>
public static class OstrelVersion
{
    public const string Version = "1.19.4";
}

/// <summary>
/// The one entry through which the game asks for ads and starts the advertising and tracking services, in an
/// order that respects the player's consent. Game code calls the static members (usually through
/// <see cref="AdsConfig"/>) and subscribes to the static events; the facade is a persistent object made on first use.
/// </summary>
public sealed class Ostrel : Component
{
    /// <summary>
    /// Preference that reads 1 until Begin has run once with a preference store, and 0 from then
    /// on.
    /// </summary>
    public const string FirstSessionKey = "Ostrel_FIRST_SESSION";
    public const float DefaultDeeplinkWait = 6f;

    private LocalConfiguration configuration = new();
    private OstrelSetup setup = new();
    private IAdsProvider? adsProvider;
    private ICampaignTracker? campaignTracker;
    private IAttributionProvider? attribution;
    private IConsentService? consentService;
    private DeviceRegionMechanism? deviceRegionMechanism;
    private bool isFirstSession;
    /// <summary>
    /// Set when the start routine is launched, not when ads are usable; adsProvider being non-null
    /// tells the latter.
    /// </summary>
    private bool adsInitialized;
    private bool initializationComplete;
    /// <summary>
    /// True while both remote config events are subscribed, so another pass of
    /// CheckAndInitProviders neither subscribes twice nor starts ads early.
    /// </summary>
    private bool waitingForFetch;
    private bool remoteStarted;
    private bool wasPaused;
    /// <summary>
    /// The Analytics answer seen by the last pass, reduced to granted or not; null before the first
    /// pass, when there is no change to report.
    /// </summary>
    private bool? trackersConsent;

    private static State S => Registry.GetOrCreate(static () => new State());

    // ---- static API ----------------------------------------------------------------------------------------

    /// <summary>The facade, started on first use; nothing once it was destroyed or without an engine.</summary>
    public static Ostrel? Instance
    {
        // StartOstrel may decline, for example without an engine, so the field is read again after
        // the call and can still be null.
        get
        {
            var s = S;
            if (s.WasDestroyed) return null;
            if (s.Instance is null) StartOstrel();
            return s.Instance;
        }
    }

    /// <summary>The facade if it was started, without starting it.</summary>
    public static Ostrel? Existing => S.WasDestroyed ? null : S.Instance;

    public static bool InitializationComplete => Existing?.initializationComplete == true;

    /// <summary>The ad provider, once ads were initialized.</summary>
    public static IAdsProvider? AdsProvider => Existing?.adsProvider;

    public static bool IsFirstSession => Existing?.isFirstSession == true;

    public static void StartOstrel()
    {
        var s = S;
        if (s.WasDestroyed || s.Instance is not null) return;
        if (Registry.Get<GameEngine>() is not { } engine) return;
        var go = engine.CreateObject("Ostrel");
        go.DontDestroyOnLoad();
        // The instance is stored before Begin runs, so code that Begin reaches finds this facade
        // through Existing or Instance instead of starting a second one.
        s.Instance = go.AddComponent<Ostrel>();
        s.Instance.Begin(Registry.Get<OstrelSetup>() ?? new OstrelSetup());
    }

    public static bool IsInterstitialReady(string placement) => AdsProvider?.IsInterstitialReady(placement) == true;

    public static bool IsRewardedReady(string placement) => AdsProvider?.IsVideoAvailable(placement) == true;

    public static bool IsRewardedShowed() => AdsProvider?.IsVideoShowed() == true;

    /// <summary>
    /// Readiness only decides whether the banner makes room. A request that is not ready leaves the
    /// banner alone but still goes to the provider, which decides what becomes of it.
    /// </summary>
    public static void ShowInterstitial(string placement)
    {
        if (AdsProvider is not { } provider) return;
        if (provider.IsInterstitialReady(placement)) FullScreenStarting();
        provider.ShowAdWithLocation(placement);
    }

    public static void ShowRewarded(string placement)
    {
        if (AdsProvider is not { } provider) return;
        if (provider.IsVideoAvailable(placement)) FullScreenStarting();
        provider.ShowVideo(placement);
    }

    public static void ShowBanner()
    {
        if (Existing is null) return;
        BannerMechanism.Instance?.ShowBanner();
    }

    /// <summary>Safe before any provider exists: the banner slot only hides what it showed.</summary>
    public static void HideBanner()
    {
        if (Existing is null) return;
        BannerMechanism.Instance?.HideBanner(true);
    }

    public static void StartCachingInterstitial() => AdsProvider?.StartCachingInterstitial();

    public static string GetAppId() => Existing?.configuration.Get("appId") ?? string.Empty;

    public static string GetDeviceRegion() => Existing?.deviceRegionMechanism?.GetDeviceLocalization() ?? "US";

    /// <summary>A local configuration value; secrets (keys, unit ids) read as empty text.</summary>
    public static string GetLocalParameter(string key) => Existing?.configuration.GetPublic(key) ?? string.Empty;

    /// <summary>
    /// Gives empty text both when there is no provider and when it returns null for the key, which
    /// is what lets GetParameter fall back on length alone.
    /// </summary>
    public static string GetRemoteParameter(string key) => RemoteConfigProvider.Current?.GetValueForKey(key) ?? string.Empty;

    /// <summary>The remote value when there is one, else the local one (never a secret).</summary>
    public static string GetParameter(string key)
    {
        // An empty remote value counts as absent: remote "MP" wins over any local value, while a
        // remote empty text yields the local one.
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    /// <summary>Asks for the privacy policy and Analytics together; completes when the consent view closed.</summary>
    public static async Task ShowConsent()
    {
        // Works without a started facade and does not start one: the setup is then asked for the
        // service directly. With no consent service the task completes without asking anything.
        var consent = Existing?.consentService ?? (Registry.Get<OstrelSetup>() ?? new OstrelSetup()).Consent();
        if (consent is null) return;
        await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics).ConfigureAwait(true);
    }

    public static void TrackNoRewardedVideo(string placement) => Existing?.setup.Analytics?.TrackAdFail(AdType.rewarded, placement);

    public static void SendEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Existing?.setup.Events?.SendEvent(name, parameters);

    // ---- static events -------------------------------------------------------------------------------------

    public static event Action? VideoSuccessEvent { add => S.VideoSuccess += value; remove => S.VideoSuccess -= value; }
    public static event Action? VideoFailEvent { add => S.VideoFail += value; remove => S.VideoFail -= value; }
    public static event Action? VideoCancelEvent { add => S.VideoCancel += value; remove => S.VideoCancel -= value; }
    public static event Action? VideoDisplayEvent { add => S.VideoDisplay += value; remove => S.VideoDisplay -= value; }
    public static event Action? VideoClickEvent { add => S.VideoClick += value; remove => S.VideoClick -= value; }
    public static event Action? InterstitialCloseEvent { add => S.InterstitialClose += value; remove => S.InterstitialClose -= value; }
    public static event Action? InterstitialDisplayEvent { add => S.InterstitialDisplay += value; remove => S.InterstitialDisplay -= value; }
    public static event Action? InterstitialClickEvent { add => S.InterstitialClick += value; remove => S.InterstitialClick -= value; }
    public static event Action? InterstitialFailEvent { add => S.InterstitialFail += value; remove => S.InterstitialFail -= value; }
    public static event Action? InitializationStartEvent { add => S.InitializationStart += value; remove => S.InitializationStart -= value; }
    public static event Action? BannerDisplayEvent { add => S.BannerDisplay += value; remove => S.BannerDisplay -= value; }
    public static event Action? BackFromBackgroundEvent { add => S.BackFromBackground += value; remove => S.BackFromBackground -= value; }

    // ---- start-up ------------------------------------------------------------------------------------------

    private void Begin(OstrelSetup startSetup)
    {
        // The setup must be stored first, since the configuration, the consent service and the
        // later factories all come from it.
        setup = startSetup;
        configuration = setup.Configuration;
        consentService = setup.Consent();
        var prefs = Framework.Modules.Core.GetService<IPreferenceStore>();
        // The default of 1 makes a missing key count as the first session, and writing 0 at once
        // ends that for the next start. Without a preference store the session is treated as not
        // the first.
        if (prefs is not null && prefs.GetInt(FirstSessionKey, 1) == 1)
        {
            isFirstSession = true;
            prefs.SetInt(FirstSessionKey, 0);
        }
        // Subscribed before the first check, so an answer that arrives during start-up also
        // triggers a pass.
        if (consentService is not null) consentService.ConsentStatusChanged += OnConsentStatusChanged;
        deviceRegionMechanism = new DeviceRegionMechanism(setup.DeviceRegionAlpha3);
        CheckAndInitProviders();
        Framework.Modules.Core.InitializationSucceeded += OnCoreInitialized;
    }

    /// <summary>
    /// The consent service may only become available, or be replaced, once the framework core is
    /// up. The handler moves from the old service to the new one, so only one of them drives this
    /// class, and the check runs again with the new answers. The same service or none changes
    /// nothing.
    /// </summary>
    private void OnCoreInitialized()
    {
        var fresh = setup.Consent();
        if (fresh is null || fresh == consentService) return;
        if (consentService is not null) consentService.ConsentStatusChanged -= OnConsentStatusChanged;
        consentService = fresh;
        consentService.ConsentStatusChanged += OnConsentStatusChanged;
        CheckAndInitProviders();
    }

    private ConsentStatus Status(ConsentType type) => consentService?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    /// <summary>
    /// Every change runs the full check, since any answer may unlock a step. The ad consent is
    /// pushed only when a provider exists; before that nothing is lost, because InitAds reads the
    /// current answers itself.
    /// </summary>
    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        CheckAndInitProviders();
        // A change of mind after the ads started reaches the provider during the run.
        if (adsProvider is not null && type is ConsentType.AdvertisingIdentifier or ConsentType.PrivacyPolicy)
            adsProvider.SetConsent(AdsConsent());
    }

    /// <summary>
    /// Both answers must be Granted, so Unknown for either one counts as no consent.
    /// </summary>
    private bool AdsConsent() => Status(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted && Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted;

    /// <summary>Runs at start and on every consent change; every step is done at most once per run.</summary>
    public void CheckAndInitProviders()
    {
        var analytics = Status(ConsentType.Analytics);
        // With the waiting flag on, only Granted lets the trackers start; with it off, Unknown
        // does too. Denied blocks the start in both cases.
        bool trackersMayStart = setup.TrackersWaitForGrantedConsent ? analytics == ConsentStatus.Granted : analytics != ConsentStatus.Denied;
        bool granted = analytics == ConsentStatus.Granted;
        // Runs before the trackers are created below, so a new tracker gets its consent once
        // through SetConsent and not also as a change. Going from Unknown to Denied sends nothing,
        // as granted is false both times; Granted to Denied sends false.
        if (trackersConsent is { } before && before != granted)
        {
            attribution?.ChangeConsent(granted);
            campaignTracker?.SetConsent(granted);
        }
        trackersConsent = granted;
        if (trackersMayStart && campaignTracker is null && setup.CampaignTrackerFactory is { } makeTracker)
        {
            campaignTracker = makeTracker();
            // Consent is set before Initialize, so the tracker knows the answer when it starts.
            // The attribution provider below follows the same order.
            campaignTracker.SetConsent(granted);
            campaignTracker.Initialize(configuration.Get("CAMPAIGN_TRACKER_API_KEY"));
        }
        if (trackersMayStart && attribution is null && setup.AttributionFactory is { } makeAttribution)
        {
            attribution = makeAttribution();
            attribution.SetConsent(granted);
            attribution.Initialize(configuration.Get("Attribution_appId"), configuration.Get("Attribution_devKey"));
        }
        if (BannerMechanism.Instance is null)
        {
            var go = Engine.CreateObject("BannerMechanism", Transform);
            var banner = go.AddComponent<BannerMechanism>();
            banner.BannerShown += () => S.BannerDisplay?.Invoke();
        }

        // Unknown matches neither branch, so analytics and crash collection keep their state until
        // the player answers.
        if (analytics == ConsentStatus.Granted)
        {
            setup.AnalyticsConsent?.SetConsent(true);
            setup.AnalyticsConsent?.SetCrashCollectionEnabled(true);
        }
        else if (analytics == ConsentStatus.Denied)
        {
            setup.AnalyticsConsent?.SetConsent(false);
            setup.AnalyticsConsent?.SetCrashCollectionEnabled(false);
        }

        if (!adsInitialized && !waitingForFetch)
        {
            var remote = RemoteConfigProvider.Instance;
            // Where nothing fetches remote values (no plug-in on the device, no transport) no fetch ever ends: ads
            // start at once there.
            bool fetchWillEnd = !setup.Store.IsAltServicesOnly() && (setup.InitializeRemoteConfig is not null || remote.ConfigInitializeRequested);
            // All three conditions are needed to wait: the flag asks for it, no fetch has
            // succeeded or failed in a way that set ConfigFetched, and something can end the wait.
            // Otherwise ads start in this pass.
            if (configuration.IsTrue("initialize_after_remote_config") && !remote.ConfigFetched && fetchWillEnd)
            {
                waitingForFetch = true;
                // Subscribed to success and failure alike, since a failed fetch must release the
                // ads too. This comes before the remote config is initialized further down, so a
                // fetch that ends at once is still noticed.
                remote.RemoteConfigFetchedSuccessfulEvent += WaitForFetchConfig;
                remote.RemoteConfigFetchedFailEvent += WaitForFetchConfig;
            }
            else StartAdsRoutine();
        }

        setup.Analytics?.TrackNoTablet();

        // Runs on the first pass only. If other code already requested the initialization, or the
        // store has only alternative services, neither the initialization nor the fetch on return
        // from background is set up here.
        if (!remoteStarted)
        {
            remoteStarted = true;
            var remote = RemoteConfigProvider.Instance;
            if (!remote.ConfigInitializeRequested && !setup.Store.IsAltServicesOnly())
            {
                if (setup.FetchRemoteConfig is { } fetch) S.BackFromBackground += fetch;
                // Set before the call, so code that runs during initialization already sees the
                // request as made.
                remote.ConfigInitializeRequested = true;
                setup.InitializeRemoteConfig?.Invoke();
            }
        }
    }

    /// <summary>
    /// Whichever outcome comes first ends the wait, so both subscriptions go; a later fetch then
    /// cannot start the ads again.
    /// </summary>
    private void WaitForFetchConfig()
    {
        var remote = RemoteConfigProvider.Instance;
        remote.RemoteConfigFetchedSuccessfulEvent -= WaitForFetchConfig;
        remote.RemoteConfigFetchedFailEvent -= WaitForFetchConfig;
        waitingForFetch = false;
        if (!adsInitialized) StartAdsRoutine();
    }

    private void StartAdsRoutine()
    {
        // Set before the routine runs, because the routine yields and a consent change in between
        // would otherwise launch a second one.
        adsInitialized = true;
        StartRoutine(InitializeAds());
    }

    private IEnumerator InitializeAds()
    {
        yield return null;
        if (isFirstSession && configuration.IsTrue("wait_for_deeplink"))
        {
            // Accepts a finite number of seconds from 0 up, in invariant format: "2.5" waits 2.5 s
            // and "0" waits no set time, while "-1", "NaN" or unreadable text gives the default of
            // 6. The wait is in real time, so the game's time scale does not stretch it.
            float wait = float.TryParse(configuration.Get("deepling_wait_time"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.IsFinite(w) && w >= 0 ? w : DefaultDeeplinkWait;
            yield return new WaitForSecondsRealtime(wait);
        }
        // Without an attribution provider (waiting for consent, or denied) there is nothing to wait for.
        if (attribution is { HasConversionData: false } waitingOn)
        {
            // The routine ends here and the event calls InitAds later, which removes this
            // subscription.
            waitingOn.ReceivedConversionData += InitAds;
            yield break;
        }
        InitAds();
    }

    private void InitAds()
    {
        if (attribution is not null) attribution.ReceivedConversionData -= InitAds;
        // The guard makes a second call harmless. The flag is set before a network is chosen, so
        // InitializationComplete can be true while AdsProvider is null.
        if (initializationComplete) return;
        initializationComplete = true;
        // Raised before the provider exists, so a subscriber that reads AdsProvider here gets
        // null.
        S.InitializationStart?.Invoke();
        // Only the exact text "TRUE" turns automatic caching off; "true" or a missing key leaves
        // it on.
        bool autoCaching = !configuration.IsTrue("manual_interstitial_caching");

        string[] ids;
        IAdNetwork? network;
        Component provider;
        var holder = Engine.CreateObject("AdsProvider", Transform);
        // The storefront is checked first and overrides the mediation setting. Otherwise
        // "ads_mediation" decides, and as it is read through GetParameter, a remote value can
        // switch the provider. AltStoreAdsService gets the whole configuration through Configure,
        // so its id list is empty.
        if (setup.Store.GetCurrentStorefront() == Storefront.AltStore)
        {
            var alt = holder.AddComponent<AltStoreAdsService>();
            alt.Configure(configuration);
            (provider, network, ids) = (alt, setup.AltStoreNetwork, []);
        }
        else if (GetParameter("ads_mediation") == "MP")
        {
            (provider, network) = (holder.AddComponent<MediationAdsProvider>(), setup.MediationNetwork);
            // Position carries the meaning here: rewarded, interstitial, banner.
            ids = [configuration.Get("Mediation_rewarded"), configuration.Get("Mediation_interstitial"), configuration.Get("Mediation_banner")];
        }
        else
        {
            (provider, network) = (holder.AddComponent<SecondaryAdsProvider>(), setup.SecondaryNetwork);
            ids = [configuration.Get("SecondaryMediation_id")];
        }
        // The holder is destroyed together with its provider component, and adsProvider stays
        // null, so the static ad calls do nothing or return false.
        if (network is null)
        {
            Log.Warning("Ostrel :: InitAds :: no ad network for this provider; ads stay off.");
            Engine.Destroy(holder);
            return;
        }
        var ads = (IAdsProvider)provider;
        switch (provider)
        {
            case MediationAdsProvider m:
                m.Hooks = setup.ProviderHooks;
                m.Network = network;
                break;
            case AltStoreAdsService a:
                a.Hooks = setup.ProviderHooks;
                a.Network = network;
                break;
        }
        adsProvider = ads;
        // Consent and event handlers are in place before Initialize, so the provider starts with
        // the player's answer and events it raises while starting reach the game.
        ads.SetConsent(AdsConsent());
        Relay(ads);
        ads.Initialize(ids, autoCaching);
        if (BannerMechanism.Instance is { } banner) banner.AdsProvider = ads;
        // Keeps a video player that was registered earlier; the facade's own is only the fallback.
        AdsConfig.Instance.Videos ??= new OstrelRewardedVideos();
    }

    /// <summary>
    /// Called once per provider, as a second call would deliver each event twice. The handlers read
    /// the State when an event fires, so game code that subscribes later is included, while the
    /// analytics object is fixed at this point.
    /// </summary>
    private void Relay(IAdsProvider p)
    {
        var a = setup.Analytics;
        p.EndOfAdEvent += () => S.InterstitialClose?.Invoke();
        p.InterstitialDisplayEvent += placement =>
        {
            a?.TrackDisplay(AdType.interstitial, placement);
            S.InterstitialDisplay?.Invoke();
        };
        p.InterstitialClickedEvent += () => S.InterstitialClick?.Invoke();
        p.AdFailEvent += () => S.InterstitialFail?.Invoke();
        p.VideoCachedSuccessfulEvent += () => a?.TrackFill(AdType.rewarded);
        p.VideoCaneceledEvent += _ =>
        {
            S.VideoCancel?.Invoke();
            a?.TrackFill(AdType.rewarded);
        };
        p.VideoClickEvent += _ => S.VideoClick?.Invoke();
        p.VideoSuccessEvent += _ => S.VideoSuccess?.Invoke();
        // The flag only picks the ad type for analytics: true reports rewarded, false reports
        // interstitial. The game gets VideoFail either way, and VideoDisplayEvent below works
        // alike.
        p.VideoFailEvent += (placement, real) =>
        {
            a?.TrackAdFail(real ? AdType.rewarded : AdType.interstitial, placement);
            S.VideoFail?.Invoke();
        };
        p.VideoDisplayEvent += (placement, real) =>
        {
            a?.TrackDisplay(real ? AdType.rewarded : AdType.interstitial, placement);
            S.VideoDisplay?.Invoke();
        };
        p.BannerShowEvent += () => S.BannerDisplay?.Invoke();
    }

    /// <summary>
    /// Marks a full-screen ad as on screen even when no banner is visible, and hides the banner
    /// only if it is showing.
    /// </summary>
    private static void FullScreenStarting()
    {
        if (BannerMechanism.Instance is not { } banner) return;
        banner.interstitialOnScreen = true;
        if (banner.bannerOnScreen) banner.HideBanner(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only a resume that follows a pause raises the event, so an initial call with false is
        // ignored. The flag is cleared before the handlers run.
        if (paused) wasPaused = true;
        else if (wasPaused)
        {
            wasPaused = false;
            S.BackFromBackground?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (consentService is not null) consentService.ConsentStatusChanged -= OnConsentStatusChanged;
        Framework.Modules.Core.InitializationSucceeded -= OnCoreInitialized;
        var s = S;
        // Only the current instance marks the facade as destroyed. After that Existing and
        // Instance give null and StartOstrel returns early, so it is not recreated with the same
        // State.
        if (s.Instance == this)
        {
            s.Instance = null;
            s.WasDestroyed = true;
        }
    }

    private sealed class State
    {
        public Ostrel? Instance;
        public bool WasDestroyed;
        public Action? VideoSuccess, VideoFail, VideoCancel, VideoDisplay, VideoClick;
        public Action? InterstitialClose, InterstitialDisplay, InterstitialClick, InterstitialFail;
        public Action? InitializationStart, BannerDisplay, BackFromBackground;
    }
}

/// <summary>The screens' rewarded videos, through the pacing rules and the facade.</summary>
internal sealed class OstrelRewardedVideos : IRewardedVideoAds
{
    /// <summary>
    /// Turns true only after InitAds has found a network, so it is false during the waits for
    /// remote config or conversion data.
    /// </summary>
    public bool AdsEnabled => Ostrel.AdsProvider is not null;

    /// <summary>
    /// A type without a configured video counts as not ready; otherwise its placement is checked
    /// with the provider.
    /// </summary>
    public bool IsVideoReady(VideoAdEnum type) => AdsConfig.Instance.FindVideo(type) is { } config && Ostrel.IsRewardedReady(config.placement);

    public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed) =>
        AdsConfig.Instance.ShowThroughFacade(type, onDisplayed, onSuccess, onFailed);
}
