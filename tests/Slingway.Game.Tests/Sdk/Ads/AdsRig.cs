/*
 * Runs MediationAdsProvider against a simulated ad network on a headless engine, so that ad timing
 * can be tested by stepping engine time. The constructor wires hooks, network and event handlers;
 * nothing loads until Start initializes the provider, and Run then moves time forward. Tests
 * compare or parse the Log entries, so their wording is part of the contract.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Game.Tests.Sdk.Ads;

/// <summary>A headless engine with the simulated network and a provider over it; records what the provider raises.</summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>
    /// Equal minimum and maximum load times make each load take 0.1 s, two frames of 0.05 s, so
    /// retry gaps can be measured.
    /// </summary>
    public static readonly AdNetworkSettings Quick = AdNetworkSettings.Reliable with
    {
        MinLoadSeconds = 0.1,
        MaxLoadSeconds = 0.1,
        InterstitialCountdownSeconds = 2,
        RewardedClipSeconds = 3,
    };

    public AdsRig(AdNetworkSettings? settings = null, Func<string, string>? parameter = null, double maxRetry = 30)
    {
        Host = new HeadlessHost(frameDelta: 0.05);
        Network = Host.Engine.AddSystem(new SimulatedAdNetwork(settings ?? Quick));
        var go = Host.Engine.CreateObject("MediationAdsProvider");
        Provider = go.AddComponent<MediationAdsProvider>();
        Provider.Hooks = new AdProviderHooks { Parameter = parameter ?? (_ => string.Empty), Preferences = Prefs, MaxRetryDelaySeconds = maxRetry };
        Provider.Network = Network;
        Provider.VideoSuccessEvent += real => Log.Add($"success {real}");
        Provider.VideoCaneceledEvent += real => Log.Add($"cancel {real}");
        Provider.VideoFailEvent += (p, real) => Log.Add($"fail {p} {real}");
        Provider.VideoDisplayEvent += (p, real) => Log.Add($"display {p} {real}");
        // The time stays the last word of the entry, because tests split on spaces and parse the
        // final piece.
        Provider.VideoCachedFailEvent += () => Log.Add($"video load failed at {Host.Clock.Seconds:0.00}");
        Provider.InterstitialCachedFailEvent += () => Log.Add($"interstitial load failed at {Host.Clock.Seconds:0.00}");
        Provider.InterstitialDisplayEvent += p => Log.Add($"interstitial display {p}");
        Provider.EndOfAdEvent += () => Log.Add("interstitial closed");
        Provider.AdFailEvent += () => Log.Add("interstitial failed");
    }

    public HeadlessHost Host { get; }
    public SimulatedAdNetwork Network { get; }
    public MediationAdsProvider Provider { get; }
    public InMemoryPreferenceStore Prefs { get; } = new();
    public List<string> Log { get; } = [];

    /// <summary>
    /// Half a second is longer than the 0.1 s load, so ads that fill at the first attempt are ready
    /// when this returns.
    /// </summary>
    public void Start(bool autoInterstitials = true)
    {
        Provider.Initialize(["rewarded-unit", "interstitial-unit", "banner-unit"], autoInterstitials);
        Host.RunSeconds(0.5);
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
