/*
 * Tests AltStoreAdsService on a headless engine with a simulated network: its doubling retry
 * delays, the single outcome of each rewarded show, and the interstitial that steps in for a video
 * that can't play. Tests script the network's answers before calling Initialize, then step engine
 * time and compare the log the constructor's handlers fill.
 */
using Slingway.Engine;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Game.Tests.Sdk.Ads;

public sealed class AltStoreAdsServiceTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();
    private readonly HeadlessHost host = new(frameDelta: 0.05);
    private readonly SimulatedAdNetwork network;
    private readonly AltStoreAdsService service;
    private readonly List<string> log = [];

    public AltStoreAdsServiceTests()
    {
        // Loads take no time here, so the gap between two failures is the retry wait alone.
        network = host.Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick with { MinLoadSeconds = 0, MaxLoadSeconds = 0 }, "AltStoreAds"));
        service = host.Engine.CreateObject("AltStoreAds").AddComponent<AltStoreAdsService>();
        service.Hooks = new AdProviderHooks { MaxRetryDelaySeconds = 2 };
        service.Network = network;
        service.VideoCachedFailEvent += () => log.Add($"fail {host.Clock.Seconds:0.00}");
        service.VideoSuccessEvent += real => log.Add($"success {real}");
        service.VideoCaneceledEvent += real => log.Add($"cancel {real}");
        service.VideoFailEvent += (p, real) => log.Add($"video failed {p} {real}");
    }

    public void Dispose()
    {
        host.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// A delay doubles until it meets the cap: 16 would become 32 and is held at 30. The last case
    /// starts above its cap and is left at 2, not lowered to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30, 1)]
    [InlineData(1, 30, 2)]
    [InlineData(16, 30, 30)]
    [InlineData(30, 30, 30)]
    [InlineData(2, 1, 2)]
    public void DoublingDelays_StopAtTheCap(double current, double cap, double expected) =>
        Assert.Equal(expected, RetrySchedule.Doubled(current, cap));

    [Fact]
    public void FailedVideoLoads_WaitHalfASecond_ThenDouble_UpToTheCap()
    {
        network.Script(AdFormat.Rewarded, Enumerable.Repeat(ScriptedOutcome.LoadError, 5).ToArray());
        // Interstitials are scripted to stay unfilled, so none is at hand when availability is
        // checked at the end.
        network.Script(AdFormat.Interstitial, Enumerable.Repeat(ScriptedOutcome.NoFill, 20).ToArray());
        service.Initialize([], autoInterstitialCaching: false);
        host.RunSeconds(12);
        var times = log.Where(l => l.StartsWith("fail", StringComparison.Ordinal)).Select(l => double.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(5, times.Count);
        // With the cap at 2 s, the four gaps between five failures are 1, 2, 2 and 2 s. The
        // tolerance of 0.15 s allows for three frames.
        double[] waits = [1, 2, 2, 2];
        for (int i = 0; i < waits.Length; i++)
            Assert.True(Math.Abs(times[i + 1] - times[i] - waits[i]) <= 0.15, $"wait {i}: {times[i + 1] - times[i]:0.00} s");
        Assert.True(service.IsVideoAvailable("p"), string.Join(", ", log) + " | " + string.Join(", ", network.Requests));
        // The sixth load is no longer scripted to fail and fills, which puts the delay back to its
        // starting value.
        Assert.Equal(AltStoreAdsService.STARTING_VIDEO_LOAD_DELAY, service.VideoLoadDelay);
    }

    /// <summary>
    /// The clip lasts 3 s, so closing at 3.2 s earns the reward and closing at 1 s cancels. The
    /// extra second after the close would expose a second outcome in the log.
    /// </summary>
    [Theory]
    [InlineData(RewardCallbackOrder.RewardThenClose, 3.2, "success True")]
    [InlineData(RewardCallbackOrder.RewardThenClose, 1.0, "cancel True")]
    public void AShow_EndsInOneOutcome_EvenWhenTheCloseFollowsTheReward(RewardCallbackOrder order, double closeAfter, string expected)
    {
        network.Settings = network.Settings with { RewardOrder = order };
        service.Initialize([], autoInterstitialCaching: true);
        host.RunSeconds(1);
        Assert.True(service.IsVideoAvailable("p"));
        service.ShowVideo("p");
        host.RunSeconds(closeAfter);
        network.OnScreen!.Close();
        host.RunSeconds(1);
        Assert.Equal([expected], log);
    }

    [Fact]
    public void AVideoThatCannotPlay_IsServedByTheInterstitial()
    {
        network.Script(AdFormat.Rewarded, ScriptedOutcome.PlayFailure);
        service.Initialize([], autoInterstitialCaching: true);
        host.RunSeconds(1);
        service.ShowVideo("p");
        host.RunSeconds(1);
        Assert.Equal(AdFormat.Interstitial, network.OnScreen?.Format);
        host.RunSeconds(2);
        network.OnScreen!.Close();
        host.RunSeconds(0.2);
        // False tells the listener that no real video was played. No "video failed" entry appears,
        // as the interstitial's end takes the place of the failure.
        Assert.Equal(["success False"], log);
    }
}
