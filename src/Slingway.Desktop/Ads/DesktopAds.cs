using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.Logging;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Desktop.Ads;

/// <summary>
/// The desktop's SDK: the simulated ad network drawn in the window, the local configuration from content with
/// secrets from the environment, and the device facts from this machine (or settings).
/// </summary>
public static class DesktopAds
{
    /// <summary>"key=value" settings of the simulated network (see <see cref="AdNetworkSettings"/>).</summary>
    public const string NetworkVariable = "SLINGWAY_AD_NETWORK";
    /// <summary>The device's country as an alpha-3 code, in place of the system's region.</summary>
    public const string RegionVariable = "SLINGWAY_REGION";
    /// <summary>The package identifier's suffix of a build for the alternative store.</summary>
    public const string AltStoreSuffixVariable = "SLINGWAY_ALT_STORE_SUFFIX";
    public const string DefaultAltStoreSuffix = ".altstore";
    /// <summary>The connectivity probe's address and its time-out in seconds.</summary>
    public const string ProbeUrlVariable = "SLINGWAY_PROBE_URL";
    public const string ProbeTimeoutVariable = "SLINGWAY_PROBE_TIMEOUT";

    /// <summary>Registers the SDK's setup, the network and its drawing; the facade starts later (the splash, or <see cref="StartNow"/>).</summary>
    public static SimulatedAdNetwork Install(GameEngine engine, PlatformServices platform, bool batch, Func<string, string?>? environment = null, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        environment ??= Environment.GetEnvironmentVariable;
        var configuration = LocalConfiguration.Load(Path.Combine(platform.Application.ContentPath, LocalConfiguration.ResourcePath + ".json"), environment);

        // A scripted run has nobody to press a close button: finished ads close themselves there.
        var defaults = batch ? AdNetworkSettings.Reliable with { AutoCloseSeconds = 0.5 } : new AdNetworkSettings();
        var settings = AdNetworkSettings.Parse(environment(NetworkVariable), NetworkVariable);
        if (string.IsNullOrWhiteSpace(environment(NetworkVariable))) settings = defaults;
        if (seed is not null) settings = settings with { Seed = seed };
        var network = engine.GetSystem<SimulatedAdNetwork>() ?? engine.AddSystem(new SimulatedAdNetwork(settings));

        var overlay = engine.CreateObject("SimulatedAdOverlay");
        overlay.DontDestroyOnLoad();
        overlay.AddComponent<SimulatedAdOverlay>().Network = network;

        Registry.Set(ProbeSettings(environment));

        bool forceAlt = string.Equals(configuration.GetPublic("FORCE_ALT_SERVICES"), "true", StringComparison.OrdinalIgnoreCase);
        RemoteConfigProvider.Instance.AltServicesOnly = forceAlt;
        Game.Sdk.Analytics.AnalyticsBridge.AltServicesOnly = forceAlt;
        string suffix = environment(AltStoreSuffixVariable) is { Length: > 0 } s ? s : DefaultAltStoreSuffix;
        // The mediation provider reports its network's name; those records go to the main impression path.
        if (Game.Sdk.Analytics.AdImpressionTracker.Current is { } impressions) impressions.MediationProviderName = network.Name;
        Registry.Set(new OstrelSetup
        {
            Configuration = configuration,
            MediationNetwork = network,
            SecondaryNetwork = network,
            AltStoreNetwork = network,
            ProviderHooks = new AdProviderHooks
            {
                Parameter = Ostrel.GetParameter,
                Preferences = platform.Preferences,
                Impressions = SdkDataAdapters.Impressions,
                Events = SdkDataAdapters.Events,
            },
            AttributionFactory = SdkDataAdapters.Attribution(engine),
            CampaignTrackerFactory = SdkDataAdapters.CampaignTracker,
            Analytics = SdkDataAdapters.Analytics,
            AnalyticsConsent = SdkDataAdapters.Consent,
            TrackersWaitForGrantedConsent = !Game.Sdk.Analytics.TrackingConsent.StartBeforeAnswer,
            Events = SdkDataAdapters.Events,
            // The remote values' transport starts its own fetches (and refetches after the background).
            InitializeRemoteConfig = () => RemoteConfigProvider.Instance.StartFetching(engine),
            Store = new AndroidUtils(platform.Application.Identifier, suffix, forceAlt),
            DeviceRegionAlpha3 = () => environment(RegionVariable) is { Length: > 0 } region ? region : SystemRegion(),
        });
        return network;
    }

    /// <summary>Starts the facade at once (runs without the splash).</summary>
    public static void StartNow()
    {
        Ostrel.StartOstrel();
        AdsConfig.Instance.CacheAllAds();
    }

    /// <summary>The probe's settings from the environment; a value that is not an absolute http(s) address or a positive number keeps the default, with one line.</summary>
    public static InternetConnectionSettings ProbeSettings(Func<string, string?> environment)
    {
        var probe = new InternetConnectionSettings();
        if (environment(ProbeUrlVariable) is { Length: > 0 } url)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http") probe = probe with { Address = uri.AbsoluteUri };
            else Log.WarningFormat("{0} '{1}' is not an http(s) address; the probe asks {2}.", ProbeUrlVariable, url, probe.Address);
        }
        if (environment(ProbeTimeoutVariable) is { Length: > 0 } timeout)
        {
            if (double.TryParse(timeout, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds))
                probe = probe with { TimeoutSeconds = seconds };
            else Log.WarningFormat("{0} '{1}' is not a positive number of seconds; the probe waits {2} s.", ProbeTimeoutVariable, timeout, probe.TimeoutSeconds);
        }
        return probe;
    }

    private static string? SystemRegion()
    {
        try
        {
            return RegionInfo.CurrentRegion.ThreeLetterISORegionName;
        }
        catch (Exception e) when (e is ArgumentException or PlatformNotSupportedException)
        {
            Log.WarningFormat("The system's region is unknown ({0}); the device counts as in the US.", e.Message);
            return null;
        }
    }
}
