/*
 * Exercises the rules that decide when AdsConfig and BannerMechanism let an ad through. The
 * constructor registers a configured AdsConfig and an OstrelSetup, starts the facade and gives the
 * simulated network a second to load. A test then usually calls RemoteValues, since game states
 * drive no ads before that, and moves the wall clock with Clock.Advance or the engine with
 * Host.RunSeconds; the two are independent. What happened is read from the network's request list,
 * its banner and its on-screen ad, and from callbacks and log lines.
 */
using Slingway.Engine;
using Slingway.Framework.CrossPromo;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Ads;

/// <summary>
/// The ad rules on injected clocks: the wall clock for the interstitial gap and the rewarded spacing, the engine's
/// real-time clock for banner periods, frames for the interstitial's one-frame delay.
/// </summary>
public sealed class PacingTests : EngineTestBase
{
    private readonly SimulatedAdNetwork network;
    private readonly AdsConfig ads;
    private readonly FakeBannerSource crossPromo = new();
    /// <summary>
    /// Progress and firstLaunch reach AdsConfig through lambdas, so a test can change them after
    /// construction and the next check sees the new value.
    /// </summary>
    private (int World, int Chunk) progress = (1, 0);
    private bool firstLaunch;

    public PacingTests()
    {
        network = Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick));
        // At 0.05 s a frame, one second of RunSeconds is 20 frames.
        Host.FrameDelta = 0.05;
        ads = new AdsConfig
        {
            timeBetweenInterstitial = 60,
            bannerGameStates = [GameState.MAIN_MENU, GameState.TAP_TO_PLAY],
            interstitialGameStates = [GameState.TAP_TO_PLAY],
            videoAdsConfigs = [new VideoAdConfig { placement = "continue", type = VideoAdEnum.RewardMultiplier, variant = "CONTINUE" }],
            Progress = () => progress,
            FirstLaunch = () => firstLaunch,
        };
        // Both objects must be in the registry before StartOstrel.
        Registry.Set(ads);
        Registry.Set(new OstrelSetup
        {
            Configuration = new LocalConfiguration(new Dictionary<string, string> { ["ads_mediation"] = "MP" }),
            MediationNetwork = network,
        });
        Slingway.Framework.Logging.EngineConsoleOutput.Console = new ListConsole(Logged);
        Ostrel.StartOstrel();
        // The promotion source is plugged in before Init and before any banner is requested, so
        // the first banner period can already use it.
        BannerMechanism.Instance!.CrossPromo = crossPromo;
        ads.Init();
        // Lets the first ads load; several tests show an interstitial or a video without running
        // further frames.
        Host.RunSeconds(1);
    }

    /// <summary>
    /// An empty object also counts as values having arrived: it opens the ads and leaves the
    /// configured settings as they are, such as the 60 s gap.
    /// </summary>
    private void RemoteValues(string json = "{}") => RemoteConfigProvider.Instance.ReceiveJson(json);

    /// <summary>
    /// Counts show requests and not loads. An ad that was requested and then failed in play is
    /// included.
    /// </summary>
    private int Interstitials => network.Requests.Count(r => r.StartsWith("Show Interstitial", StringComparison.Ordinal));

    /// <summary>
    /// Runs 3.5 s before closing, long enough for a rewarded video to pay, then 1.5 s for the
    /// callbacks and the next load. The null check covers an ad that has already left the screen.
    /// The wall clock does not move here.
    /// </summary>
    private void CloseAd()
    {
        Host.RunSeconds(3.5);
        network.OnScreen?.Close();
        Host.RunSeconds(1.5);
    }

    [Fact]
    public void NothingIsDrivenByStates_UntilRemoteValuesArrive()
    {
        ads.GameStateChanged(GameState.MAIN_MENU);
        Host.RunSeconds(1);
        Assert.Null(network.Banner);
        RemoteValues("""{"interstitial_freq_seconds":"30"}""");
        Assert.Equal(30f, ads.timeBetweenInterstitial);
        Assert.Contains("AC Remote Config red.", Logged);
        // The same state as before the fetch is sent again and now brings the banner, so the
        // earlier silence came from the missing values.
        ads.GameStateChanged(GameState.MAIN_MENU);
        Host.RunSeconds(1);
        Assert.True(network.Banner?.Visible);
    }

    [Fact]
    public void TheInterstitialGap_CountsFromTheRemoteValues_AndRestartsEvenWhenNothingShowed()
    {
        RemoteValues();
        // The gap begins when the values arrive, so an attempt at 0 s shows nothing even though no
        // interstitial came before it.
        ads.ShowInterstitial();
        Assert.Equal(0, Interstitials);
        Clock.Advance(TimeSpan.FromSeconds(61));
        ads.ShowInterstitial();
        Assert.Equal(1, Interstitials);
        CloseAd();
        // At 30 s the attempt is refused, and that refusal does not restart the count: 31 s more
        // make 61 s since the shown ad, which passes the 60 s gap.
        Clock.Advance(TimeSpan.FromSeconds(30));
        ads.ShowInterstitial();
        Assert.Equal(1, Interstitials);
        Clock.Advance(TimeSpan.FromSeconds(31));
        ads.ShowInterstitial();
        Assert.Equal(2, Interstitials);
    }

    [Fact]
    public void AnInterstitialState_TriesOneFrameLater_OnlyIfStillInIt()
    {
        RemoteValues();
        Clock.Advance(TimeSpan.FromSeconds(61));
        ads.GameStateChanged(GameState.TAP_TO_PLAY);
        // Still 0 straight after the state change, because the attempt is put off to a later
        // frame. The state is held during the two frames that follow.
        Assert.Equal(0, Interstitials);
        Host.RunFrames(2);
        Assert.Equal(1, Interstitials);
    }

    /// <summary>
    /// The columns are world, chunk, required level and whether ads show. In world 0 the chunk must
    /// reach the level: 1 of 1 is enough, 2 of 3 is not. In world 1 the chunk is not held against
    /// it, so 0 of 1 still shows.
    /// </summary>
    public static TheoryData<int, int, int, bool> SinceLevel => new()
    {
        { 0, 0, 1, false },
        { 0, 1, 1, true },
        { 0, 2, 3, false },
        { 1, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(SinceLevel))]
    public void InTheFirstWorld_AdsStartAtTheirChunk(int world, int chunk, int since, bool shown)
    {
        RemoteValues("{\"show_ads_since_level\":\"" + since + "\"}");
        progress = (world, chunk);
        Clock.Advance(TimeSpan.FromSeconds(61));
        ads.GameStateChanged(GameState.TAP_TO_PLAY);
        Host.RunSeconds(1);
        // Banner and interstitial are checked together since the same level rule holds back both.
        Assert.Equal(shown, BannerMechanism.Instance!.bannerShouldBeShowed);
        Assert.Equal(shown ? 1 : 0, Interstitials);
    }

    [Fact]
    public void OnTheFirstLaunch_AdsWaitUnlessAllowed()
    {
        firstLaunch = true;
        RemoteValues();
        // Puts the interstitial gap out of the way, so the first launch is the reason left for the
        // refusal.
        Clock.Advance(TimeSpan.FromSeconds(61));
        ads.ShowInterstitial();
        ads.ShowBanner();
        Host.RunSeconds(1);
        Assert.Equal(0, Interstitials);
        Assert.Null(network.Banner);
        Assert.Contains("Skipping interstitial because this is first session.", Logged);
        Assert.Contains("Skipping banner because this is first session.", Logged);
        RemoteValues("""{"interstitial_first_session":"TRUE","banners_first_session":"TRUE"}""");
        // Readers ran on the first fetch; the values of a later fetch wait for the next launch.
        ads.ShowInterstitial();
        Assert.Equal(0, Interstitials);
    }

    [Fact]
    public void AWatchedRewardedVideo_SkipsTheNextInterstitial_AndRestartsTheGap()
    {
        RemoteValues();
        Clock.Advance(TimeSpan.FromSeconds(50));
        string? outcome = null;
        Assert.True(ads.AdsEnabled);
        // The shown callback may be null. The video runs 3.5 s before it is closed, which earns
        // the reward.
        ads.ShowVideoAd(VideoAdEnum.RewardMultiplier, null, () => outcome = "paid", () => outcome = "failed");
        Host.RunSeconds(3.5);
        network.OnScreen!.Close();
        Host.RunSeconds(1.5);
        Assert.Equal("paid", outcome);
        // With 61 s gone the gap no longer blocks, so the refusal below comes from the watched
        // video. It is used up by that one attempt: the second call, at the same moment, shows.
        Clock.Advance(TimeSpan.FromSeconds(61));
        ads.ShowInterstitial();
        Assert.Equal(0, Interstitials);
        ads.ShowInterstitial();
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void RewardedRequests_FailForAnUnknownPlacement_AndTheSecondWithin2s()
    {
        RemoteValues();
        Assert.True(ads.AdsEnabled);
        var calls = new List<string>();
        // TryCar has no entry in videoAdsConfigs, so it fails at once without being shown. It does
        // not start the 2 s spacing either, as the next request goes through at the same wall
        // time.
        ads.ShowVideoAd(VideoAdEnum.TryCar, () => calls.Add("shown"), () => calls.Add("paid"), () => calls.Add("failed"));
        Assert.Equal(["failed"], calls);
        calls.Clear();
        ads.ShowVideoAd(VideoAdEnum.RewardMultiplier, () => calls.Add("shown 1"), () => calls.Add("paid 1"), () => calls.Add("failed 1"));
        Host.RunSeconds(0.5);
        // Closed after 0.5 s, too early for a reward, so the request ends as failed and not as
        // paid.
        network.OnScreen!.Close();
        // The wall clock stands still while the cancel is decided and the next video loads.
        Host.RunSeconds(2);
        Assert.Equal(["shown 1", "failed 1"], calls);
        // No wall time has passed since the first request. The caller still gets shown and then
        // failed, so code that pairs the two callbacks stays balanced, while nothing reaches the
        // screen.
        ads.ShowVideoAd(VideoAdEnum.RewardMultiplier, () => calls.Add("shown 2"), () => calls.Add("paid 2"), () => calls.Add("failed 2"));
        Assert.Equal(["shown 1", "failed 1", "shown 2", "failed 2"], calls);
        Assert.Null(network.OnScreen);
        // Exactly 2 s is enough; the limit itself is no longer refused.
        Clock.Advance(TimeSpan.FromSeconds(2));
        ads.ShowVideoAd(VideoAdEnum.RewardMultiplier, () => calls.Add("shown 3"), () => calls.Add("paid 3"), () => calls.Add("failed 3"));
        Host.RunSeconds(3.5);
        network.OnScreen!.Close();
        Host.RunSeconds(1.5);
        // Skips the four entries of the first two requests.
        Assert.Equal(["shown 3", "paid 3"], calls.Skip(4));
    }

    [Fact]
    public void AnInterstitialFailingAfterDisplay_GivesTheSoundBack_HoweverManyAttemptsCameBefore()
    {
        var sounds = Engine.CreateObject(SoundsController.ObjectName).AddComponent<SoundsController>();
        Host.Step();
        // A gap of 0 makes each call a real attempt, so loading is what decides whether an ad
        // shows.
        RemoteValues("""{"interstitial_freq_seconds":"0"}""");
        // The script applies to loads after the one already made in the constructor. The first
        // interstitial therefore plays normally, the next load finds nothing, its retry gives an
        // ad that fails in play, and the one after that is good.
        network.Script(AdFormat.Interstitial, ScriptedOutcome.NoFill, ScriptedOutcome.PlayFailure, ScriptedOutcome.Fill);
        ads.ShowInterstitial();
        Host.Step();
        Assert.True(sounds.IsMutedForAd);
        Host.RunSeconds(3);
        network.OnScreen!.Close();
        Host.Step();
        Assert.False(sounds.IsMutedForAd);
        // Attempts while the next one loads show nothing.
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        Assert.Equal(1, Interstitials);
        // One second covers both the empty load and the retry that brings the failing ad.
        Host.RunSeconds(1);
        ads.ShowInterstitial();
        Host.Step();
        Assert.True(sounds.IsMutedForAd);
        Host.RunSeconds(1);
        // The ad was not closed by hand: its failure in play must lift the mute by itself, and
        // also clear isInterstitialShowedNow so that the next one can show.
        Assert.False(sounds.IsMutedForAd);
        Assert.False(sounds.Muted);
        Assert.False(ads.isInterstitialShowedNow);
        Host.RunSeconds(1);
        ads.ShowInterstitial();
        Host.Step();
        Assert.True(sounds.IsMutedForAd);
        CloseAd();
        Assert.False(sounds.IsMutedForAd);
        // The failed ad counts as well, since it was requested: one normal, one failed, one
        // normal.
        Assert.Equal(3, Interstitials);
    }

    [Fact]
    public void BannerSlot_EveryThirdPeriodIsCrossPromotion_AndTheBannerIsReusedUntilItsTimeIsUsed()
    {
        RemoteValues("""{"PelsoBannerInterval":"3","BannerRefreshTime":"10"}""");
        var slots = new List<string>();
        var mechanism = BannerMechanism.Instance!;
        ads.ShowBanner();
        // A turn lasts 10.5 s against a period of 10 s, so samples fall at 1, 11.5, 22 and so on
        // up to 64 s. The drift reaches 3 s by the last, which still lies in the seventh period.
        // With an interval of 3, periods 0, 3 and 6 are promotions.
        for (int period = 0; period < 7; period++)
        {
            Host.RunSeconds(1);
            slots.Add(mechanism.pelsoOnScreen ? "promo" : network.Banner?.Visible == true ? "network" : "empty");
            Host.RunSeconds(9.5);
        }
        Assert.Equal(["promo", "network", "network", "promo", "network", "network", "promo"], slots);
        // A whole period uses up a banner's time: each promo period had a fresh one.
        Assert.Equal(3, crossPromo.Handed.Count);
        Assert.All(crossPromo.Handed.Take(2), b => Assert.Equal((1, 1), (b.Shows, b.Destroyed)));
    }

    [Fact]
    public void ACrossPromotionBannerCutShort_IsShownAgainInTheNextPromoPeriod()
    {
        // An interval of 1 makes each period a promotion, so network banners do not come between
        // the two showings.
        RemoteValues("""{"PelsoBannerInterval":"1","BannerRefreshTime":"10"}""");
        var mechanism = BannerMechanism.Instance!;
        ads.ShowBanner();
        Host.RunSeconds(3);
        ads.HideBanner();
        ads.ShowBanner();
        var banner = Assert.Single(crossPromo.Handed);
        // The source handed out one banner, shown twice and hidden once: its 3 s did not use up
        // its 10 s, so it was kept for the next showing.
        Assert.Equal((2, 1, 0), (banner.Shows, banner.Hides, banner.Destroyed));
        // 3 s and then a whole period: past its 10 s, so it goes and the next period brings another.
        Host.RunSeconds(10.5);
        Assert.Equal(1, banner.Destroyed);
        Assert.Equal(2, crossPromo.Handed.Count);
        Assert.True(mechanism.pelsoOnScreen);
    }

    [Theory]
    [InlineData("-5")]
    [InlineData("0")]
    public void ABannerPeriodOfZeroOrLess_TakesTheDefault(string refresh)
    {
        RemoteValues("{\"PelsoBannerInterval\":\"1\",\"BannerRefreshTime\":\"" + refresh + "\"}");
        ads.ShowBanner();
        Host.RunSeconds(5);
        Assert.Equal(BannerMechanism.DefaultRefreshTime, BannerMechanism.Instance!.refreshTimer);
        // After 5 s the count is still 1. A period of zero taken literally would have moved on
        // with the frames.
        Assert.Equal(1, BannerMechanism.Instance.count);
    }

    [Fact]
    public void LeavingTheBannerStates_KeepsAClosingInterstitialFromBringingItBack()
    {
        RemoteValues("""{"interstitial_freq_seconds":"0"}""");
        ads.GameStateChanged(GameState.MAIN_MENU);
        Host.RunSeconds(1);
        Assert.True(network.Banner?.Visible);
        ads.ShowInterstitial();
        Host.Step();
        Assert.False(network.Banner?.Visible);
        // GAMEPLAY is not among bannerGameStates. The state changes while the interstitial covers
        // the screen and the banner is already hidden, so the closing ad must consult the current
        // wish and not restore what it found.
        ads.GameStateChanged(GameState.GAMEPLAY);
        CloseAd();
        Assert.False(network.Banner?.Visible);
        Assert.False(BannerMechanism.Instance!.bannerShouldBeShowed);
    }

    [Fact]
    public void ARemoteVariant_ReplacesThePlacement_OnceValuesArrive()
    {
        // Cached before values arrive, the video keeps its configured placement; the later fetch
        // must still be able to replace it.
        ads.CacheAllAds();
        ads.CacheAllAds();
        Assert.Equal("continue", ads.FindVideo(VideoAdEnum.RewardMultiplier)!.placement);
        // The key is VIDEO_VARIANT_ followed by the variant of the configured video, here
        // CONTINUE.
        RemoteValues("""{"VIDEO_VARIANT_CONTINUE":"continue_b"}""");
        Assert.Equal("continue_b", ads.FindVideo(VideoAdEnum.RewardMultiplier)!.placement);
        Assert.Single(Logged, l => l == "Rewarded video placement remote value. Parameter: VIDEO_VARIANT_CONTINUE, placement: continue_b");
    }

    [Fact]
    public void FramesWithABannerPeriodAndAClipOnScreen_AllocateNothing()
    {
        // An interval of 0 turns promotions off, so the network banner takes the first period.
        RemoteValues("""{"PelsoBannerInterval":"0","BannerRefreshTime":"10"}""");
        ads.ShowBanner();
        Host.RunSeconds(1);
        Assert.True(network.Banner?.Visible);
        // Sixty steps of 0.05 s are 3 s, well short of the 10 s period. The second before it lets
        // loading and the first showing finish, so that their allocations stay out of the
        // measurement.
        Assert.Equal(0, SteadyState.AllocatedBytes(60, () => Host.Step()));
        Ostrel.ShowRewarded("continue");
        Host.RunSeconds(0.5);
        Assert.NotNull(network.OnScreen);
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => Host.Step()));
    }

    /// <summary>
    /// Counts calls and raises Shown and Hidden inside Show and Hide, so listeners run before those
    /// calls return. Destroy raises nothing.
    /// </summary>
    internal sealed class FakeBanner : IAd
    {
        public int Shows, Hides, Destroyed;
        public event Action<IAd>? Shown;
        public event Action<IAd>? Hidden;
        public event Action<IAd>? ShowFailed;
        public event Action<IAd>? Clicked;
        public void Show()
        {
            Shows++;
            Shown?.Invoke(this);
        }
        public void Hide()
        {
            Hides++;
            Hidden?.Invoke(this);
        }
        public void Destroy() => Destroyed++;
        public void Click() => Clicked?.Invoke(this);
        public void Impress() => ShowFailed?.Invoke(this);
    }

    private sealed class FakeBannerSource : ICrossPromoBannerSource
    {
        public List<FakeBanner> Handed { get; } = [];

        /// <summary>
        /// Does not run out and makes a new banner per call, so the length of Handed is the number
        /// of times one was asked for.
        /// </summary>
        public IAd? GetNextBanner()
        {
            var b = new FakeBanner();
            Handed.Add(b);
            return b;
        }
    }

    private sealed class ListConsole(List<string> lines) : Slingway.Framework.Logging.IEngineConsole
    {
        public void Write(Slingway.Framework.Logging.Severity severity, string message, object? context)
        {
            lock (lines) lines.Add(message);
        }
    }
}
