/*
 * Walks a fresh, non-batch start of the desktop game through its first seconds on a headless host.
 * The one test steps simulated time and checks the order of events: splash alone, then the SDK
 * with its ad network, then the privacy notice, and the level scene only after acceptance. The
 * steps build on each other, so their order matters. All of it runs inside a registry scope that
 * Dispose ends.
 */
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Framework.Privacy;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Desktop.Tests.Ads;

/// <summary>A new player's window, headless: the splash, the SDK it starts, and the privacy notice that holds the level back.</summary>
public sealed class PlayerStartTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheSplashStartsTheSdk_AndTheLevelWaitsForTheAcceptedNotice()
    {
        using var host = new HeadlessHost(ContentLocator.Find(), frameDelta: 1.0 / 30.0);
        var settings = new DesktopComposition.Settings(IsBatchMode: false, Fresh: true);
        var platform = DesktopComposition.CreatePlatform(settings);
        DesktopComposition.StartGame(host.Engine, settings, platform);
        var levelScene = WorldsConfigs.Instance.CurrentWorld.LevelsConfig!.Config.SceneName;

        host.RunSeconds(0.5);
        Assert.NotNull(host.Engine.FindObjectOfType<SkelbySplashScreen>());
        Assert.Null(Ostrel.Existing);
        // The SDK must be absent while the logo shows and present half a second after the logo's
        // time is up.
        host.RunSeconds(SkelbySplashScreen.LogoSeconds + 0.5);
        Assert.NotNull(Ostrel.Existing);
        Assert.NotNull(host.Engine.GetSystem<SimulatedAdNetwork>());

        var popup = FrameworkCore.GetService<PrivacyPolicyPopup>()!;
        host.RunUntil(() => popup.IsShowing, 5, "the privacy notice");
        // Two more seconds with the notice unanswered show that the level is held back and not
        // merely slow to appear.
        host.RunSeconds(2);
        Assert.Null(host.Engine.Scenes.GetSceneByName(levelScene));

        // Raises the button's click event directly, so no pointer input is needed.
        popup.AcceptButtonControl!.OnClick.Invoke();
        host.RunUntil(() => host.Engine.Scenes.GetSceneByName(levelScene) is not null, 5, "the level after the notice");
        Assert.Equal(ConsentStatus.Granted, FrameworkCore.GetService<IConsentService>()!.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Null(host.Engine.FindObjectOfType<SkelbySplashScreen>());
        // Ads are on for a player: the screens' rewarded videos go through the network.
        host.RunUntil(() => AdsConfig.Instance.AdsEnabled, 5, "ads to start");
        Assert.IsType<MediationAdsProvider>(Ostrel.AdsProvider);
    }
}
