/*
 * Checks that the network's banner and the framework's own cross-promotion banner take turns in
 * one desktop strip and never show together. Starting Ostrel over a simulated network brings up
 * BannerMechanism, which asks Source for own banners; Source gets them from NextBanner, and that
 * counts how many were handed out. The test then steps time through several refresh periods and
 * samples who holds the strip.
 */
using Slingway.Engine;
using Slingway.Framework.CrossPromo;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Sdk.Ads;

/// <summary>The banner slot shared by the network's banner and the framework's own cross-promotion banner in the desktop strip.</summary>
public sealed class CrossPromoBannerSlotTests : EngineTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-slot-").FullName;
    private readonly SimulatedAdNetwork network;
    private readonly DesktopBannerView view;
    private readonly ImpressionCounter service = new();
    private int handedOut;

    public CrossPromoBannerSlotTests()
    {
        Host.FrameDelta = 0.05;
        network = Engine.AddSystem(new SimulatedAdNetwork(AdsRig.Quick));
        view = new DesktopBannerView(Engine, FrameworkCore.Receivers);
        // The order matters: the setup is registered before StartOstrel so that the start can find
        // it, and BannerMechanism.Instance is used only after the start.
        Registry.Set(new OstrelSetup
        {
            Configuration = new LocalConfiguration(new Dictionary<string, string> { ["ads_mediation"] = "MP" }),
            MediationNetwork = network,
        });
        Ostrel.StartOstrel();
        BannerMechanism.Instance!.CrossPromo = new Source(this);
        Host.RunSeconds(1);
    }

    /// <summary>
    /// The base is disposed first, so the banner files are deleted only after the engine that may
    /// use them is gone.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Every call writes its own numbered creative and builds a banner with a new id, while the
    /// page file is rewritten in place. The view is passed as a delegate, so the banner fetches it
    /// when it needs it.
    /// </summary>
    private Banner NextBanner()
    {
        handedOut++;
        var page = Path.Combine(folder, "page.html");
        File.WriteAllText(page, "<html><body><img src=\"$asset_path_0$\"></body></html>");
        var creative = Path.Combine(folder, $"creative{handedOut}.png");
        File.WriteAllBytes(creative, [137, 80, 78, 71]);
        return new Banner(service, () => view, Guid.NewGuid().ToString("D"), page, creative,
            new DisplayedAdInfo("default", null, "game", "game", null, null, null));
    }

    [Fact]
    public void EverySecondPeriod_TheOwnBannerHasTheStrip_AndTheNetworksIsHidden()
    {
        RemoteConfigProvider.Instance.ReceiveJson("""{"PelsoBannerInterval":"2","BannerRefreshTime":"5"}""");
        AdsConfig.Instance.Progress = () => (1, 0);
        AdsConfig.Instance.ShowBanner();
        var seen = new List<string>();
        // Each turn takes 1 + 4.2 = 5.2 s against a refresh time of 5 s. Samples therefore fall at
        // about 1, 6.2, 11.4 and 16.6 s, one in each of four periods, and the loop ends at 20.8 s,
        // just inside the fifth.
        for (int period = 0; period < 4; period++)
        {
            Host.RunSeconds(1);
            // Both sides are read at the same instant, so an overlap or a gap gets its own word
            // and shows in the failure message.
            seen.Add((view.IsShowing, network.Banner?.Visible == true) switch
            {
                (true, false) => "own",
                (false, true) => "network",
                (false, false) => "empty",
                _ => "both",
            });
            Host.RunSeconds(4.2);
        }
        Assert.Equal(["own", "network", "own", "network"], seen);
        // A whole period uses a banner up: each own period (the fifth has just begun) had a fresh one in the strip.
        Assert.Equal(3, handedOut);
        Assert.True(view.IsShowing);
    }

    private sealed class Source(CrossPromoBannerSlotTests owner) : ICrossPromoBannerSource
    {
        public IAd? GetNextBanner() => owner.NextBanner();
    }

    /// <summary>
    /// Reports no ads of its own, since the slot gets its banners from Source, but lets any ad be
    /// shown. Members that this scenario doesn't need throw instead of returning an invented value.
    /// </summary>
    private sealed class ImpressionCounter : ICrossPromoService
    {
        public int Impressions;
        public bool IsInitialized => true;
        public AssetsDownloadManager AssetsDownloadManager => throw new NotSupportedException();
        public bool IsAdAvailable(AdUnit adUnit) => false;
        public bool IsAdAvailable(AdUnit adUnit, string placement) => false;
        public IAd? GetAd(AdUnit adUnit) => null;
        public IAd? GetAd(AdUnit adUnit, string placement) => null;
        public bool CanShowAd(AdFilterArgs args) => true;
        public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) { }
        public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => Impressions++;
        public IAdUnitController GetAdUnitController(AdUnit adUnit) => throw new NotSupportedException();
        public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => throw new NotSupportedException();
    }
}
