using System.Text.Json.Serialization;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Sdk.Ads;

namespace Slingway.Game.Sdk;

/// <summary>
/// When the game shows ads: the authored rules of "Configs/AdsConfig" (banner states, interstitial states, the
/// gap between interstitials, the level ads start at, the rewarded placements), overridden by remote values once
/// the first fetch succeeds. Screens call it whatever the state of the ads service: with no video service
/// registered ads are off, <see cref="AdsEnabled"/> is false and a request fails at once, so a button that waits
/// for an outcome is never left disabled. Wall-clock times come from <see cref="ServerTime.Clock"/>.
/// </summary>
public sealed class AdsConfig
{
    public const string ResourcePath = "Configs/AdsConfig";

    public string interstitialPlacement { get; set; } = "interstitial";
    public bool showBanner { get; set; } = true;
    public bool showInterstitial { get; set; } = true;
    public float timeBetweenInterstitial { get; set; } = 400f;
    public bool showInterstitialsOnFirstSession { get; set; }
    public bool showBannerOnFirstSession { get; set; }
    public bool rewardedVideoResetsInterstitialDelay { get; set; } = true;
    public int ShowAdsSinceLevel { get; set; } = 1;

    /// <summary>Authored message shown when a video cannot be shown (localization key or text).</summary>
    public string VideoNotAvailableMessage { get; set; } = "video_not_available";

    public float VideoNotAvailableMessageDuration { get; set; } = 2f;
    public List<GameState> bannerGameStates { get; set; } = [];
    public List<GameState> interstitialGameStates { get; set; } = [];
    public List<VideoAdConfig> videoAdsConfigs { get; set; } = [];

    [JsonIgnore] public bool ommitNextInterstitial { get; set; }
    [JsonIgnore] public DateTime nextInterstitialDateTime { get; set; } = DateTime.MaxValue;
    [JsonIgnore] public DateTime lastInterstitialShowTime { get; set; }
    [JsonIgnore] public bool isInterstitialShowedNow { get; set; }

    /// <summary>Pacing runs once remote values have arrived.</summary>
    [JsonIgnore] public bool PacingStarted { get; private set; }

    /// <summary>The current world's index and the chunk reached in it; the game's progress by default.</summary>
    [JsonIgnore] public Func<(int World, int Chunk)> Progress { get; set; } = static () =>
    {
        var worlds = WorldsConfigs.Instance;
        return (worlds.CurrentWorldIndex, LevelChunksController.GetChunkForWorld(worlds.CurrentWorld));
    };

    /// <summary>Whether this is the player's first launch; the game controller's by default.</summary>
    [JsonIgnore] public Func<bool> FirstLaunch { get; set; } = static () => GameController.Existing?.IsFirstLaunch ?? false;

    private bool listeningToInterstitial;
    private bool initStarted;
    private GameController? listenedController;

    public static AdsConfig Instance => Registry.GetOrCreate(Load);

    /// <summary>The authored asset, or the coded defaults (with one line) when there is none.</summary>
    private static AdsConfig Load()
    {
        var config = Registry.Get<GameEngine>()?.Resources.LoadJson<AdsConfig>(ResourcePath);
        if (config is null) Log.Warning("AdsConfig: no authored \"" + ResourcePath + "\"; the coded defaults apply.");
        config ??= new AdsConfig();
        config.Init();
        return config;
    }

    /// <summary>The video service, when the ads service exists.</summary>
    [JsonIgnore] public IRewardedVideoAds? Videos { get; set; }

    [JsonIgnore] public bool AdsEnabled => Videos?.AdsEnabled == true;

    private static DateTime Now => ServerTime.Clock.Now;

    /// <summary>Starts the pacing once remote values are there (now, or on the first successful fetch).</summary>
    public void Init()
    {
        if (initStarted) return;
        initStarted = true;
        RemoteConfig.WhenReady(ApplyRemote);
    }

    private void ApplyRemote()
    {
        float gap = timeBetweenInterstitial;
        RemoteConfig.GetRemoteValue("interstitial_freq_seconds", ref gap);
        timeBetweenInterstitial = float.IsFinite(gap) && gap >= 0 ? gap : timeBetweenInterstitial;
        bool b = showBanner; RemoteConfig.GetRemoteValue("SHOW_BANNER", ref b); showBanner = b;
        b = showInterstitial; RemoteConfig.GetRemoteValue("SHOW_INTERSTITIAL", ref b); showInterstitial = b;
        b = showInterstitialsOnFirstSession; RemoteConfig.GetRemoteValue("interstitial_first_session", ref b); showInterstitialsOnFirstSession = b;
        b = showBannerOnFirstSession; RemoteConfig.GetRemoteValue("banners_first_session", ref b); showBannerOnFirstSession = b;
        b = rewardedVideoResetsInterstitialDelay; RemoteConfig.GetRemoteValue("interstitial_freq_video_reset", ref b); rewardedVideoResetsInterstitialDelay = b;
        int since = ShowAdsSinceLevel; RemoteConfig.GetRemoteValue("show_ads_since_level", ref since); ShowAdsSinceLevel = since;
        nextInterstitialDateTime = Now.AddSeconds(timeBetweenInterstitial);
        ListenToStates();
        PacingStarted = true;
        Log.Info("AC Remote Config red.");
    }

    private void ListenToStates()
    {
        var controller = GameController.Existing;
        if (controller is null || controller == listenedController) return;
        if (listenedController is not null) listenedController.OnGameStateChangedEvent -= OnGameStateChanged;
        listenedController = controller;
        controller.OnGameStateChangedEvent += OnGameStateChanged;
    }

    private void OnGameStateChanged(GameState state, object[] args) => GameStateChanged(state);

    /// <summary>A game state began: the banner follows the banner states; an interstitial state tries one a frame later.</summary>
    public void GameStateChanged(GameState state)
    {
        if (!PacingStarted) return;
        if (bannerGameStates.Contains(state)) ShowBanner();
        else HideBanner();
        if (interstitialGameStates.Contains(state))
            MethodInvoker.CallAfterFrames(() =>
            {
                var current = GameController.Existing?.CurrentGameState ?? state;
                if (interstitialGameStates.Contains(current)) ShowInterstitial();
            }, 1);
    }

    public bool CanShowAds
    {
        get
        {
            var (world, chunk) = Progress();
            return world != 0 || chunk >= ShowAdsSinceLevel;
        }
    }

    public void ShowBanner()
    {
        if (!CanShowAds || !showBanner) return;
        if (FirstLaunch() && !showBannerOnFirstSession)
        {
            Log.Info("Skipping banner because this is first session.");
            return;
        }
        Ostrel.ShowBanner();
    }

    public void HideBanner() => Ostrel.HideBanner();

    public void OmmitNextInterstitial() => ommitNextInterstitial = true;

    public void ResetInterstitialCounter() => nextInterstitialDateTime = Now.AddSeconds(timeBetweenInterstitial);

    public void ShowInterstitial()
    {
        if (!CanShowAds) return;
        if (ommitNextInterstitial)
        {
            ommitNextInterstitial = false;
            return;
        }
        if (!showInterstitial) return;
        if (FirstLaunch() && !showInterstitialsOnFirstSession)
        {
            Log.Info("Skipping interstitial because this is first session.");
            return;
        }
        if (Now < nextInterstitialDateTime) return;
        // One set of handlers however many attempts come before an ad shows.
        if (!listeningToInterstitial)
        {
            listeningToInterstitial = true;
            Ostrel.InterstitialDisplayEvent += InterstitialDisplayed;
            Ostrel.InterstitialCloseEvent += InterstitialEnded;
            Ostrel.InterstitialFailEvent += InterstitialEnded;
        }
        Ostrel.ShowInterstitial(interstitialPlacement);
        nextInterstitialDateTime = Now.AddSeconds(timeBetweenInterstitial);
    }

    private void InterstitialDisplayed()
    {
        Ostrel.InterstitialDisplayEvent -= InterstitialDisplayed;
        isInterstitialShowedNow = true;
        SoundsController.MuteForAd();
    }

    /// <summary>Closed, or failed after it was displayed: either way the game's sound comes back.</summary>
    private void InterstitialEnded()
    {
        Ostrel.InterstitialDisplayEvent -= InterstitialDisplayed;
        Ostrel.InterstitialCloseEvent -= InterstitialEnded;
        Ostrel.InterstitialFailEvent -= InterstitialEnded;
        listeningToInterstitial = false;
        if (isInterstitialShowedNow) lastInterstitialShowTime = Now;
        isInterstitialShowedNow = false;
        SoundsController.RestoreAfterAd();
    }

    /// <summary>Applies every placement's remote variant as soon as remote values are there.</summary>
    public void CacheAllAds()
    {
        foreach (var video in videoAdsConfigs) video.ApplyRemotePlacementWhenReady();
    }

    public VideoAdConfig? FindVideo(VideoAdEnum type) => videoAdsConfigs.FirstOrDefault(v => v.type == type);

    public bool IsVideoReady(VideoAdEnum type) => Videos?.IsVideoReady(type) == true;

    public bool IsAvailable(VideoAdEnum type) => IsVideoReady(type);

    public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed)
    {
        var videos = Videos;
        if (videos is null)
        {
            onFailed?.Invoke();
            return;
        }
        videos.ShowVideoAd(type, onDisplayed, onSuccess, onFailed);
    }

    /// <summary>The rewarded request through the facade. A type without a placement fails, so the caller hears back.</summary>
    internal void ShowThroughFacade(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed)
    {
        var config = FindVideo(type);
        if (config is null)
        {
            Log.WarningFormat("AdsConfig: no rewarded placement for {0}; the request fails.", type);
            onFailed?.Invoke();
            return;
        }
        config.Show(this, onDisplayed, onSuccess, onFailed);
    }

    public void ShowVideoNotAvailableInfo() =>
        Registry.Get<IInfoMessageBox>()?.Show(VideoNotAvailableMessage, VideoNotAvailableMessageDuration);

    /// <summary>A watched rewarded video: the gap may restart and the next interstitial opportunity is skipped.</summary>
    internal void RewardedWatched()
    {
        if (rewardedVideoResetsInterstitialDelay) ResetInterstitialCounter();
        ommitNextInterstitial = true;
    }
}
