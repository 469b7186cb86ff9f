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

    /// <summary>Registers the SDK's setup, the network and its drawing; the facade starts later (the splash, or <see cref="StartNow"/>).</summary>
    public static SimulatedAdNetwork Install(GameEngine engine, PlatformServices platform, bool batch, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        environment ??= Environment.GetEnvironmentVariable;
        var configuration = LocalConfiguration.Load(Path.Combine(platform.Application.ContentPath, LocalConfiguration.ResourcePath + ".json"), environment);

        // A scripted run has nobody to press a close button: finished ads close themselves there.
        var defaults = batch ? AdNetworkSettings.Reliable with { AutoCloseSeconds = 0.5 } : new AdNetworkSettings();
        var settings = AdNetworkSettings.Parse(environment(NetworkVariable), NetworkVariable);
        if (string.IsNullOrWhiteSpace(environment(NetworkVariable))) settings = defaults;
        var network = engine.GetSystem<SimulatedAdNetwork>() ?? engine.AddSystem(new SimulatedAdNetwork(settings));

        var overlay = engine.CreateObject("SimulatedAdOverlay");
        overlay.DontDestroyOnLoad();
        overlay.AddComponent<SimulatedAdOverlay>().Network = network;

        bool forceAlt = string.Equals(configuration.GetPublic("FORCE_ALT_SERVICES"), "true", StringComparison.OrdinalIgnoreCase);
        string suffix = environment(AltStoreSuffixVariable) is { Length: > 0 } s ? s : DefaultAltStoreSuffix;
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
            },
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
