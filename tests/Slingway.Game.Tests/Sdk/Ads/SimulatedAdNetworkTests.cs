/*
 * Drives the simulated ad network through a headless host, with no real ads and no waiting for
 * real time. The constructor puts the network into the engine as a system, records its reports
 * with the thread they came on, and steps one frame so that the initialization report is already
 * in the list. Tests then request, show or script ads and run the host forward, because reports
 * and ad state move only with frames.
 */
using Slingway.Engine;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Game.Tests.Sdk.Ads;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// Opened before the host is built, since field initializers run in textual order, and closed
    /// after it in Dispose.
    /// </summary>
    private readonly IDisposable scope = Registry.BeginScope();
    private readonly HeadlessHost host = new(frameDelta: 0.05);
    private readonly SimulatedAdNetwork network;
    private readonly List<(AdNetworkEventKind Kind, int Thread)> seen = [];

    public SimulatedAdNetworkTests()
    {
        network = host.Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick));
        // Subscribed ahead of Initialize so that the first report is caught too.
        network.Callback += e => seen.Add((e.Kind, Environment.CurrentManagedThreadId));
        network.Initialize("app");
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        scope.Dispose();
    }

    [Fact]
    public void Reports_ArriveOnTheFramesThread_NeverInsideTheCall()
    {
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => network.Request(AdFormat.Rewarded, "r"));
        worker.Start();
        worker.Join();
        // Even a failure known at once has to wait for a frame, so the list still holds one entry
        // here. Afterwards PlayFailed precedes Loaded although the request came first, as the load
        // takes its time.
        network.Show(AdFormat.Interstitial, "nothing-loaded");
        Assert.Equal([AdNetworkEventKind.Initialized], seen.Select(s => s.Kind));
        host.RunSeconds(0.3);
        Assert.Equal([AdNetworkEventKind.Initialized, AdNetworkEventKind.PlayFailed, AdNetworkEventKind.Loaded], seen.Select(s => s.Kind));
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
    }

    [Fact]
    public void ALoadedAd_GoesStaleAfterItsExpiry()
    {
        // The first fill lives for these 2 seconds: ready after 1, stale after 2.5. The second
        // request takes the scripted Expire outcome and goes stale by ScriptedExpirySeconds
        // instead, which makes two expiries.
        network.Settings = network.Settings with { ExpirySeconds = 2 };
        network.Script(AdFormat.Interstitial, ScriptedOutcome.Fill, ScriptedOutcome.Expire);
        network.Request(AdFormat.Interstitial, "i");
        host.RunSeconds(1);
        Assert.True(network.IsReady(AdFormat.Interstitial, "i"));
        host.RunSeconds(1.5);
        Assert.False(network.IsReady(AdFormat.Interstitial, "i"));
        network.Request(AdFormat.Interstitial, "i");
        host.RunSeconds(0.5);
        Assert.True(network.IsReady(AdFormat.Interstitial, "i"));
        host.RunSeconds(SimulatedAdNetwork.ScriptedExpirySeconds);
        Assert.Equal(2, seen.Count(s => s.Kind == AdNetworkEventKind.Expired));
    }

    [Fact]
    public void AnInterstitial_ClosesOnlyOnceItsCountdownRanOut()
    {
        network.Request(AdFormat.Interstitial, "i");
        host.RunSeconds(0.5);
        network.Show(AdFormat.Interstitial, "i");
        var ad = network.OnScreen!;
        host.RunSeconds(1);
        Assert.False(ad.CanClose);
        // Closing early is ignored: the same ad stays on screen until about 2.1 seconds after
        // Show.
        ad.Close();
        Assert.Same(ad, network.OnScreen);
        host.RunSeconds(1.1);
        Assert.True(ad.CanClose);
        ad.Close();
        Assert.Null(network.OnScreen);
    }

    /// <summary>
    /// Row one mixes both separators, a stray space and a lower-case enum name. In row two, 7 and
    /// -1 are out of range and Bogus is unknown, so 0.92 and 0.5 stay.
    /// </summary>
    [Theory]
    [InlineData("FillRate=0.25, MinLoadSeconds=2;RewardOrder=closethenreward", 0.25, 2.0, RewardCallbackOrder.CloseThenReward)]
    [InlineData("FillRate=7,Bogus=1,MinLoadSeconds=-1", 0.92, 0.5, RewardCallbackOrder.RewardThenClose)]
    [InlineData("", 0.92, 0.5, RewardCallbackOrder.RewardThenClose)]
    public void Settings_ReadFromText_KeepDefaultsForWhatIsNotUnderstood(string text, double fill, double minLoad, RewardCallbackOrder order)
    {
        var s = AdNetworkSettings.Parse(text, "a test");
        Assert.Equal((fill, minLoad, order), (s.FillRate, s.MinLoadSeconds, s.RewardOrder));
    }
}
