/*
 * Drives SecondaryAdsProvider directly, without the facade, against a simulated network of its
 * own. Hooks are set first, then Initialize is called and the host runs half a second so that the
 * first loads finish. Load failures are logged with their engine time, while caps on a placement
 * follow the wall clock.
 */
using Slingway.Engine;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Ads;

public sealed class SecondaryAdsProviderTests : EngineTestBase
{
    private readonly SimulatedAdNetwork network;
    private readonly SecondaryAdsProvider provider;
    private readonly List<string> log = [];

    public SecondaryAdsProviderTests()
    {
        Host.FrameDelta = 0.05;
        network = Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick, "SimulatedSecondary"));
        provider = Engine.CreateObject("SecondaryAdsProvider").AddComponent<SecondaryAdsProvider>();
        provider.Network = network;
        // The text before the number is ten characters long, and the reload test cuts it off by
        // that length.
        provider.VideoCachedFailEvent += () => log.Add($"failed at {Host.Clock.Seconds:0.0}");
    }

    /// <summary>
    /// The hook answers TRUE for the fallback key when asked to and an empty string for other keys.
    /// It is set before Initialize so that the provider has it from the start.
    /// </summary>
    private void Start(bool fallback = false)
    {
        provider.Hooks = new AdProviderHooks { Parameter = k => fallback && k == MediationAdsProvider.FallbackKey ? "TRUE" : string.Empty };
        provider.Initialize(["app-key"], true);
        Host.RunSeconds(0.5);
    }

    [Fact]
    public void WithTheFallbackOn_AVideoIsAvailableWhenOnlyAnInterstitialIs()
    {
        network.Script(AdFormat.Rewarded, Enumerable.Repeat(ScriptedOutcome.NoFill, 5).ToArray());
        Start(fallback: true);
        // Proves that the video reported as available on the next line is not a rewarded one.
        Assert.False(network.IsReady(AdFormat.Rewarded, "app-key"));
        Assert.True(provider.IsVideoAvailable("boost"));
    }

    [Fact]
    public void AFailedVideoLoad_IsReloadedByTheSdkOnItsOwnSchedule()
    {
        network.Script(AdFormat.Rewarded, ScriptedOutcome.LoadError, ScriptedOutcome.LoadError);
        Start();
        // Long enough for both scripted failures and the load that then succeeds.
        Host.RunSeconds(12);
        Assert.Equal(2, log.Count);
        // The two failures must lie one SelfReloadSeconds apart, with 0.4 s of slack; the test
        // itself asks for no reload.
        Assert.InRange(double.Parse(log[1][10..], System.Globalization.CultureInfo.InvariantCulture)
            - double.Parse(log[0][10..], System.Globalization.CultureInfo.InvariantCulture), SecondaryAdsProvider.SelfReloadSeconds, SecondaryAdsProvider.SelfReloadSeconds + 0.4);
        Assert.True(provider.IsVideoAvailable("boost"));
    }

    [Fact]
    public void ACappedPlacement_ShowsNothingUntilTheCapEnds()
    {
        Start();
        provider.Cap("boost", 30);
        // The cap of 30 s holds back just the named placement; continue stays available, and 31 s
        // on the wall clock end it without a new load.
        Assert.False(provider.IsVideoAvailable("boost"));
        Assert.True(provider.IsVideoAvailable("continue"));
        Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True(provider.IsVideoAvailable("boost"));
    }

    /// <summary>
    /// The switch affects the impression records alone: with TRUE they stay at 0, yet the
    /// ad_impression event is sent in both cases.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("TRUE", 0)]
    public void Impressions_GoToTheRecordsUnlessSwitchedOff(string disabled, int expected)
    {
        var records = new Records();
        var events = new EventsRecorder();
        provider.Hooks = new AdProviderHooks
        {
            Parameter = k => k == SecondaryAdsProvider.DisableImpressionsKey ? disabled : string.Empty,
            Impressions = records,
            Events = events,
        };
        // Initialized here and not through Start, which would replace the hooks set above.
        provider.Initialize(["app-key"], true);
        Host.RunSeconds(0.5);
        provider.ShowVideo("boost");
        Host.RunSeconds(0.2);
        Assert.Equal(expected, records.Count);
        Assert.Equal(["ad_impression"], events.Names);
    }

    private sealed class Records : IAdImpressionSink
    {
        public int Count;
        public void TrackImpression(IReadOnlyDictionary<string, object?> impression, string adMediation, double? revenue) => Count++;
    }

    private sealed class EventsRecorder : IAnalyticsEvents
    {
        public List<string> Names { get; } = [];
        public void SendEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Names.Add(name);
    }
}
