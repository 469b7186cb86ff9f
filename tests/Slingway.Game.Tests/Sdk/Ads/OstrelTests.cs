/*
 * Checks how the Ostrel facade starts ads, trackers and the remote-config fetch, and in which
 * order. Most tests go through Start, which registers an OstrelSetup built from local values and
 * then reads Ostrel.Instance, so anything start-up depends on must be prepared first. From there a
 * test answers consent, delivers attribution data or fails the remote fetch by hand, and steps the
 * host, because the ads provider appears some frames after the facade. Results are read from the
 * facade's static members, the simulated network, the fakes and the captured log lines. The last
 * tests cover loading of the local configuration and the region table.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;
using Slingway.Game.Audio;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Sdk.Ads;

/// <summary>The facade's start-up in consent order, on a headless engine with the simulated network.</summary>
public sealed class OstrelTests : EngineTestBase
{
    private readonly FakeConsent consent = new();
    /// <summary>
    /// Filled by the factory that Start registers, so its length tells how many attribution
    /// providers start-up has made, and zero means that the factory was not called.
    /// </summary>
    private readonly List<FakeAttribution> attributions = [];
    private readonly SimulatedAdNetwork network;
    /// <summary>
    /// Raised by the InitializeRemoteConfig callback in Start; 0 means that start-up did not ask
    /// for remote values.
    /// </summary>
    private int remoteStarts;

    public OstrelTests()
    {
        network = Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick));
    }

    /// <summary>
    /// One dictionary shared by the tests of this class. A test that needs another value makes its
    /// own copy first, because a change made here would leak into the others.
    /// </summary>
    private static readonly Dictionary<string, string> Local = new()
    {
        ["appId"] = "com.slingway.game",
        ["ads_mediation"] = "MP",
        ["Attribution_appId"] = "slingway-app",
        ["Attribution_devKey"] = "dev-key-5ecret",
        ["Mediation_rewarded"] = "unit-r",
        ["Mediation_interstitial"] = "unit-i",
        ["Mediation_banner"] = "unit-b",
    };

    /// <summary>
    /// The defaults describe the usual case: mediation values, an attribution factory at hand,
    /// trackers held back until consent, and a device that can fetch remote values. The environment
    /// function, when given, is asked for overrides of the local values.
    /// </summary>
    private void Start(Dictionary<string, string>? local = null, bool withAttribution = true, bool trackersWait = true, bool altServices = false,
        Func<string, string?>? environment = null)
    {
        // The same simulated network serves both the mediation and the secondary slot, so the
        // choice between them shows in the type of Ostrel.AdsProvider and not in the network that
        // was used.
        Registry.Set(new OstrelSetup
        {
            Configuration = new LocalConfiguration(local ?? Local, environment),
            Consent = () => consent,
            MediationNetwork = network,
            SecondaryNetwork = network,
            AttributionFactory = withAttribution ? () => { var a = new FakeAttribution(); attributions.Add(a); return a; } : null,
            TrackersWaitForGrantedConsent = trackersWait,
            Store = new AndroidUtils("com.slingway.game", ".alt", altServices),
            InitializeRemoteConfig = () => remoteStarts++,
        });
        // Reading Instance is what starts the facade, so the setup has to be in the registry
        // before this line. The first part of start-up runs inside the read: with analytics
        // already granted, the attribution provider exists when Start returns, without a frame.
        Assert.NotNull(Ostrel.Instance);
    }

    [Fact]
    public void Trackers_WaitForGrantedAnalytics_AndGetTheAppIdWithTheDevKey()
    {
        Start();
        Host.RunFrames(3);
        Assert.Empty(attributions);
        consent.Answer(ConsentType.Analytics, ConsentStatus.Granted);
        // A second answer must not make a second provider; Assert.Single below would fail on two.
        consent.Answer(ConsentType.Profiling, ConsentStatus.Granted);
        var a = Assert.Single(attributions);
        // The order of the calls matters: the provider is told the consent state before it is
        // initialized, and the init call carries the app id first and the key second.
        Assert.Equal(["consent True", "init slingway-app dev-key-5ecret"], a.Calls);
    }

    /// <summary>
    /// With trackersWait off, Unknown is enough to make the provider while Denied still blocks it.
    /// No frame is run, so the decision has to fall within Start itself.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, 1)]
    [InlineData(ConsentStatus.Denied, 0)]
    public void TheOlderOrder_StartsTrackersWhileUnknown_NeverWhenDenied(ConsentStatus analytics, int expected)
    {
        consent.SetConsentStatus(ConsentType.Analytics, analytics);
        Start(trackersWait: false);
        Assert.Equal(expected, attributions.Count);
        // Started while unknown, the provider is told False first, so an unanswered question is
        // not passed on as a grant.
        if (expected == 1) Assert.Equal("consent False", attributions[0].Calls[0]);
    }

    [Fact]
    public void WithoutAnAttributionProvider_AdsStartAtOnce()
    {
        // Analytics unknown: the attribution provider is not made, so there is no conversion data to wait for.
        Start();
        Host.RunFrames(3);
        Assert.True(Ostrel.InitializationComplete);
        Assert.IsType<MediationAdsProvider>(Ostrel.AdsProvider);
    }

    [Fact]
    public void WithAnAttributionProvider_AdsWaitForItsData()
    {
        consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Start();
        Host.RunFrames(5);
        Assert.False(Ostrel.InitializationComplete);
        // Five frames did not start the ads. Delivering the data completes initialization within
        // the call, since no frame is run before the next assertion.
        attributions[0].Deliver();
        Assert.True(Ostrel.InitializationComplete);
    }

    [Fact]
    public void ConsentWithdrawnAfterTheAdsStarted_ReachesTheNetwork()
    {
        // The two consent types are flags set in one call. They are granted before Start, so the
        // network gets its consent during initialization and the later denial tests an update.
        consent.SetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Start(withAttribution: false);
        Host.RunSeconds(1);
        Assert.True(network.HasConsent);
        consent.Answer(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.False(network.HasConsent);
    }

    [Fact]
    public void WaitingForTheRemoteFetch_SubscribesOnce_AndAFailedFetchStartsTheAds()
    {
        var local = new Dictionary<string, string>(Local) { ["initialize_after_remote_config"] = "TRUE" };
        Start(local, withAttribution: false);
        // The answers alternate Granted, Denied, Granted, Denied so that consecutive answers
        // differ. All four arrive while the fetch is pending, and a subscription added per answer
        // would show up below as repeated starts.
        for (int i = 0; i < 4; i++) consent.Answer(ConsentType.Profiling, i % 2 == 0 ? ConsentStatus.Granted : ConsentStatus.Denied);
        Host.RunFrames(3);
        Assert.False(Ostrel.InitializationComplete);
        Assert.Equal(1, remoteStarts);
        int starts = 0;
        // Attached after Start, while the ads are still waiting, so it counts just the starts that
        // the failed fetch sets off.
        Ostrel.InitializationStartEvent += () => starts++;
        RemoteConfigProvider.Instance.FailFetch();
        // The second failure must find nobody left to start the ads again: one start event and one
        // AdsProvider object are expected after both.
        RemoteConfigProvider.Instance.FailFetch();
        Host.RunFrames(3);
        Assert.True(Ostrel.InitializationComplete);
        Assert.Equal(1, starts);
        Assert.Single(Engine.AllObjects, o => o.Name == "AdsProvider");
    }

    [Fact]
    public void OnADeviceWithoutTheRemotePlugin_AdsDoNotWaitForAFetchThatNeverComes()
    {
        var local = new Dictionary<string, string>(Local) { ["initialize_after_remote_config"] = "TRUE" };
        // The local values still ask to wait for remote config, but the alternative-services flag
        // overrides that: the ads start within three frames and the remote callback is not called.
        Start(local, withAttribution: false, altServices: true);
        Host.RunFrames(3);
        Assert.True(Ostrel.InitializationComplete);
        Assert.Equal(0, remoteStarts);
    }

    /// <summary>
    /// MP selects the mediation provider. An empty or unknown tag falls to the secondary one, so a
    /// wrong tag still yields a provider.
    /// </summary>
    [Theory]
    [InlineData("MP", typeof(MediationAdsProvider))]
    [InlineData("", typeof(SecondaryAdsProvider))]
    [InlineData("other", typeof(SecondaryAdsProvider))]
    public void TheProviderTag_ChoosesTheProvider(string tag, Type expected)
    {
        Start(new Dictionary<string, string>(Local) { ["ads_mediation"] = tag }, withAttribution: false);
        Host.RunFrames(3);
        Assert.IsType(expected, Ostrel.AdsProvider);
    }

    [Fact]
    public void ABuildForTheAlternativeStore_GetsItsAdsService_WithItsOwnUnits()
    {
        // The copy keeps the MP tag, yet the store provider is expected below. The package name
        // ending in the .alt suffix therefore takes precedence over the tag.
        var local = new Dictionary<string, string>(Local) { ["ALT_STORE_ADS_VIDEO_ID"] = "alt-video", ["ALT_STORE_ADS_TEST_MODE"] = "True" };
        Registry.Set(new OstrelSetup
        {
            Configuration = new LocalConfiguration(local),
            Consent = () => consent,
            AltStoreNetwork = network,
            Store = new AndroidUtils("com.slingway.game.alt", ".alt", altServicesOnly: false),
        });
        Assert.NotNull(Ostrel.Instance);
        Host.RunSeconds(1);
        var service = Assert.IsType<AltStoreAdsService>(Ostrel.AdsProvider);
        Assert.True(service.TestMode);
        Assert.Equal("alt-video", network.AppKey);
        // Ready after one second, which shows that the alternative-store service has loaded a
        // video and not merely been created.
        Assert.True(Ostrel.IsRewardedReady("p"));
    }

    [Fact]
    public void Secrets_AreNeitherHandedOutNorLogged_AndComeFromOutside()
    {
        // The console has to be replaced before Start, or lines written during start-up would
        // escape the checks below.
        EngineConsoleOutput.Console = new ListConsole(Logged);
        // The lookup answers for one name and returns null for the others, which then keep their
        // local values. The answer replaces unit-r from the dictionary.
        Start(environment: name => name == "SLINGWAY_MEDIATION_REWARDED" ? "unit-from-outside" : null);
        Host.RunSeconds(1);
        // Asking for a secret gives an empty string and logs a line naming the key, which is
        // checked further down. A public key such as appId still returns its value.
        Assert.Equal(string.Empty, Ostrel.GetLocalParameter("Attribution_devKey"));
        Assert.Equal(string.Empty, Ostrel.GetParameter("Mediation_rewarded"));
        Assert.Equal("com.slingway.game", Ostrel.GetLocalParameter("appId"));
        // The network does receive the outside value, so hiding secrets from callers does not keep
        // them from the provider that needs them.
        Assert.Equal("unit-from-outside", network.AppKey);
        // These two positive checks prove that the log was being captured; without them the
        // absence check that follows would also pass on an empty list.
        Assert.Contains(Logged, l => l.Contains("MediationAdsProvider :: Initialize", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.Contains("Attribution_devKey is a secret", StringComparison.Ordinal));
        // The searched fragment has a digit where the word secret has its first letter, so the
        // line required just above, which contains that word, does not trip this check.
        Assert.DoesNotContain(Logged, l => l.Contains("5ecret", StringComparison.Ordinal) || l.Contains("unit-from-outside", StringComparison.Ordinal));
        Assert.DoesNotContain("5ecret", new LocalConfiguration(Local).ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The banner is hidden at three stages: through AdsConfig and the facade before a setup is
    /// registered, and again after Start. No frame is run, so the provider is still null at the end
    /// and the calls had to cope without one.
    /// </summary>
    [Fact]
    public void HidingTheBanner_BeforeAnyProviderOrFacade_DoesNothing()
    {
        AdsConfig.Instance.HideBanner();
        Ostrel.HideBanner();
        Start(withAttribution: false);
        Ostrel.HideBanner();
        AdsConfig.Instance.Progress = () => (1, 0);
        AdsConfig.Instance.GameStateChanged(Slingway.Game.Core.States.GameState.GAMEPLAY);
        Assert.Null(Ostrel.AdsProvider);
    }

    [Fact]
    public void ComingBackFromTheBackground_IsAnnounced_AndFetchesAgain()
    {
        int fetches = 0, back = 0;
        Registry.Set(new OstrelSetup { Consent = () => consent, FetchRemoteConfig = () => fetches++, InitializeRemoteConfig = () => { } });
        Assert.NotNull(Ostrel.Instance);
        Ostrel.BackFromBackgroundEvent += () => back++;
        Host.Step();
        Engine.SetFocused(false);
        // Losing and regaining focus without a pause is not a return from the background, so the
        // counter stays at 0.
        Engine.SetFocused(true);
        Host.Step();
        Assert.Equal(0, back);
        Engine.SetPaused(true);
        // A frame runs while paused and another after resuming, so both states are seen by the
        // engine's loop. The return is then announced once and fetches once.
        Host.Step();
        Engine.SetPaused(false);
        Host.Step();
        Assert.Equal((1, 1), (back, fetches));
    }

    /// <summary>
    /// The wait applies when this is the first session and the switch is TRUE; otherwise it is 0 s.
    /// A readable number such as 2.5 replaces the default of 6 s, and text that does not parse,
    /// such as soon, falls back to it.
    /// </summary>
    [Theory]
    [InlineData(true, "TRUE", null, 6.0)]
    [InlineData(true, "TRUE", "2.5", 2.5)]
    [InlineData(true, "TRUE", "soon", 6.0)]
    [InlineData(false, "TRUE", null, 0.0)]
    [InlineData(true, "FALSE", null, 0.0)]
    public void TheFirstSession_WaitsForADeepLinkWhenAsked(bool firstSession, string wait, string? seconds, double expected)
    {
        // A stored 0 marks a session that is not the first; with the key absent the session counts
        // as the first.
        if (!firstSession) Store.SetInt(Ostrel.FirstSessionKey, 0);
        var local = new Dictionary<string, string>(Local) { ["wait_for_deeplink"] = wait };
        if (seconds is not null) local["deepling_wait_time"] = seconds;
        Start(local, withAttribution: false);
        double started = Host.Clock.Seconds;
        Host.RunUntil(() => Ostrel.InitializationComplete, 10, "ads initialization");
        // The 0.1 s on top allows for initialization completing on a frame after the wait has run
        // out.
        Assert.InRange(Host.Clock.Seconds - started, expected, expected + 0.1);
        // The fallback of 1 is given so that a missing key would fail here: start-up must have
        // written 0 for the next session.
        Assert.Equal(0, Store.GetInt(Ostrel.FirstSessionKey, 1));
    }

    [Fact]
    public void ARewardedSlotServedByAnInterstitial_IsCountedAsAnInterstitial()
    {
        var analytics = new RecordingAnalytics();
        // Thirty empty answers keep the rewarded slot unfilled for the whole test, which forces
        // the fallback. The interstitial does load and then fails in play.
        network.Script(AdFormat.Rewarded, Enumerable.Repeat(ScriptedOutcome.NoFill, 30).ToArray());
        network.Script(AdFormat.Interstitial, ScriptedOutcome.PlayFailure);
        // Built here and not through Start because it needs the analytics recorder and a provider
        // hook that turns the fallback on.
        Registry.Set(new OstrelSetup
        {
            Configuration = new LocalConfiguration(Local),
            Consent = () => consent,
            MediationNetwork = network,
            Analytics = analytics,
            ProviderHooks = new AdProviderHooks { Parameter = k => k == MediationAdsProvider.FallbackKey ? "TRUE" : string.Empty },
        });
        Assert.NotNull(Ostrel.Instance);
        Host.RunSeconds(1);
        int fails = 0;
        Ostrel.VideoFailEvent += () => fails++;
        Ostrel.ShowRewarded("boost");
        Host.RunSeconds(1);
        // Display is tracked under the plain placement, the failure under the placement with
        // _interstitial added. Both carry the interstitial type although a rewarded ad was
        // requested.
        Assert.Contains("display interstitial boost", analytics.Calls);
        Assert.Contains("fail interstitial boost_interstitial", analytics.Calls);
        // The caller asked for a rewarded video, so the interstitial's failure has to reach it as
        // one video failure.
        Assert.Equal(1, fails);
    }

    /// <summary>
    /// One input is valid JSON of the wrong shape and the other is not JSON at all. Neither may
    /// throw out of Load: values then read as empty and a single log line names the file.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{ not json")]
    public void ALocalConfigurationThatIsNotAnObject_LeavesTheDefaults_WithOneLine(string text)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            EngineConsoleOutput.Console = new ListConsole(Logged);
            var local = LocalConfiguration.Load(file);
            Assert.Equal(string.Empty, local.GetPublic("appId"));
            Assert.Single(Logged, l => l.Contains(file, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Turns calls into plain text so that a test can compare type and placement together, as in
    /// display interstitial boost.
    /// </summary>
    private sealed class RecordingAnalytics : IAdAnalytics
    {
        public List<string> Calls { get; } = [];
        public void TrackDisplay(AdType type, string placement) => Calls.Add($"display {type} {placement}");
        public void TrackFill(AdType type) => Calls.Add($"fill {type}");
        public void TrackAdFail(AdType type, string placement) => Calls.Add($"fail {type} {placement}");
        public void TrackNoTablet() => Calls.Add("tablet");
    }

    /// <summary>
    /// Case is ignored, and an unknown code or null gives US. TAJ to TJ and SCG to CS show why a
    /// table is needed: cutting to two letters would give TA and SC.
    /// </summary>
    [Theory]
    [InlineData("ARG", "AR")]
    [InlineData("deu", "DE")]
    [InlineData("SCG", "CS")]
    [InlineData("TAJ", "TJ")]
    [InlineData("XYZ", "US")]
    [InlineData(null, "US")]
    public void DeviceRegion_MapsAlpha3ToAlpha2_OrUS(string? alpha3, string expected) =>
        Assert.Equal(expected, DeviceRegionMechanism.ToAlpha2(alpha3));

    /// <summary>
    /// Pins the size of the table, so adding or dropping a country has to be matched by a change
    /// here.
    /// </summary>
    [Fact]
    public void TheRegionTable_HasItsCountries() => Assert.Equal(126, DeviceRegionMechanism.Count);

    /// <summary>
    /// Keeps the message and drops severity and context. The list itself is the lock, so writers
    /// that share it take turns.
    /// </summary>
    private sealed class ListConsole(List<string> lines) : IEngineConsole
    {
        public void Write(Severity severity, string message, object? context)
        {
            lock (lines) lines.Add(message);
        }
    }
}
