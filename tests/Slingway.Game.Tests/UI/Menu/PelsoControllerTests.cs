/*
 * Drives the menu's cross-promotion square with a fake service that the constructor registers in
 * the framework core. A test sets whether an ad is available, opens the menu, and sends remote
 * values as JSON; the first test shows that no ad is taken before those values arrive. The
 * square's behaviour is then read from its own state and from the service's counters of ads handed
 * out and clicks.
 */
using Slingway.Framework.CrossPromo;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>The menu's cross-promotion square: remote switches, the first world's minimum level, the loading page, taps.</summary>
public sealed class PelsoControllerTests : MenuTestBase
{
    private sealed class Service : ICrossPromoService
    {
        public bool Available;
        /// <summary>
        /// Handed counts ads given out, not requests: a request made while Available is false
        /// returns null and leaves it unchanged.
        /// </summary>
        public int Handed, Clicks;
        public EmbeddedSquareBehaviourOnClick OnClick = EmbeddedSquareBehaviourOnClick.DoNothing;
        public bool IsInitialized => true;
        public AssetsDownloadManager AssetsDownloadManager => throw new NotSupportedException();
        public bool IsAdAvailable(AdUnit adUnit) => Available;
        public bool IsAdAvailable(AdUnit adUnit, string placement) => Available;
        public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, "default");

        /// <summary>
        /// Each successful request builds a new ad, and its clip path names no file, which the
        /// fade-out at the end of the first test depends on.
        /// </summary>
        public IAd? GetAd(AdUnit adUnit, string placement)
        {
            if (!Available) return null;
            Handed++;
            return new EmbeddedSquare(this, "/nonexistent/clip.mp4", new DisplayedAdInfo(placement, "c", "app", "App", "https://click.example", null, "video"));
        }

        public bool CanShowAd(AdFilterArgs args) => true;
        public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) => Clicks++;
        public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) { }
        public IAdUnitController GetAdUnitController(AdUnit adUnit) => throw new NotSupportedException();
        public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => new EmbeddedSquareAdUnitConfiguration { behaviourOnClick = OnClick };
    }

    private readonly Service service = new();

    /// <summary>
    /// The base constructor has already built the host, but the game starts only in OpenMenu, so
    /// the service is registered before the menu is built.
    /// </summary>
    public PelsoControllerTests() => FrameworkCore.SetService<ICrossPromoService>(service);

    private static void Remote(string json) => RemoteConfigProvider.Instance.ReceiveJson(json);

    [Fact]
    public void BeforeRemoteValuesNothingShows_AfterThemAnAvailableAdComesIn_ATapClicksIt_AndAClipThatCannotPlayFadesOut()
    {
        service.Available = true;
        var square = OpenMenu().CrossPromo!;
        Frames(5);
        Assert.False(square.IsReady);
        Assert.Equal(0f, square.canvasGroup!.Alpha);
        Assert.Equal(0, service.Handed);

        Remote("""{"pelso_active":"true","pelso_min_level":"1"}""");
        Assert.True(square.IsReady);
        Assert.NotNull(square.CurrentAd);
        Assert.Equal(256, square.Texture!.Width);
        Assert.True(square.canvasGroup.BlocksRaycasts && square.canvasGroup.Interactable);
        Assert.Same(square.Texture, square.CurrentAd!.Player!.TargetTexture);

        // The handler is called directly, without the event system, so this click needs no pointer
        // position and no raycast.
        square.OnPointerClick(null!);
        Assert.Equal(1, service.Clicks);

        // This clip does not exist: the player fails, the square goes and the element fades out.
        Host.RunUntil(() => square.CurrentAd is null, 5, "the failed clip to hide the square");
        Frames(30);
        Assert.Equal(0f, square.canvasGroup.Alpha, 3);
        Assert.False(square.canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void SwitchedOff_TheSquareIsGone_AndNeverAsks()
    {
        service.Available = true;
        var square = OpenMenu().CrossPromo!;
        Remote("""{"pelso_active":"false"}""");
        Assert.False(square.GameObject.ActiveSelf);
        // Available is true throughout, so one request in these frames would be enough to raise
        // Handed above 0.
        Frames(150);
        Assert.Equal(0, service.Handed);
    }

    /// <summary>
    /// The stored chunk counts from zero: chunk 1 is level 2 and misses a minimum of 3, while chunk
    /// 2 is level 3 and meets it. In the second world even chunk 0 passes a minimum of 9.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, false)]   // the first world, its second level below the minimum of 3
    [InlineData(0, 3, 2, true)]
    [InlineData(1, 9, 0, true)]    // the minimum level is the first world's only
    public void TheMinimumLevel_HoldsTheSquareBackInTheFirstWorldOnly(int world, int minLevel, int chunk, bool shows)
    {
        service.Available = true;
        Store.SetInt("Canyonunlocked", 1);
        Store.SetInt(WorldsConfigs.CurrentWorldIndexKey, world);
        Store.SetInt((world == 0 ? "meadow_" : "canyon_") + ChunkProgress.KeySuffix, chunk);
        var square = OpenMenu().CrossPromo!;
        // The double dollar makes the doubled braces the interpolation and leaves the single ones
        // as plain JSON.
        Remote($$"""{"pelso_min_level":"{{minLevel}}"}""");
        Assert.Equal(shows, square.CurrentAd is not null);
    }

    [Fact]
    public void WithNoAdYet_ItAsksEveryTwoSeconds_AndHidingStopsAsking()
    {
        var square = OpenMenu().CrossPromo!;
        // An empty object still counts as received remote values, and with neither key given the
        // square is switched on.
        Remote("{}");
        Assert.True(square.IsWaitingForAd);
        Host.RunSeconds(2.5);
        Assert.Equal(0, service.Handed);
        // The first 2.5 seconds cover a repeat that finds nothing. The next 2.1 are longer than
        // the two-second interval, so they hold the repeat that gets the ad.
        service.Available = true;
        Host.RunSeconds(2.1);
        Assert.Equal(1, service.Handed);
        Assert.False(square.IsWaitingForAd);

        service.Available = false;
        // Show asks again, and with nothing available the square goes back to waiting, which gives
        // Hide a running wait to end.
        square.Show();
        Assert.True(square.IsWaitingForAd);
        square.Hide();
        Assert.False(square.IsWaitingForAd);
        Assert.Null(square.CurrentAd);
        Frames(30);
        Assert.Equal(0f, square.canvasGroup!.Alpha, 3);
        Assert.False(square.canvasGroup.Interactable);
    }

    [Fact]
    public void UnderTheLoadingPage_ItWaits_AndShowsOnceThePageLifts()
    {
        service.Available = true;
        var square = OpenMenu().CrossPromo!;
        Remote("{}");
        square.Hide();
        LoadingPage.ShowLoadingPage(null, true, 0f);
        Assert.False(PelsoController.IsEnabledFlag);
        // Earlier requests are already in this number, so the checks measure only what follows: no
        // new ad in ten frames under the loading page, and exactly one after it lifts.
        int handed = service.Handed;
        square.Show();
        Frames(10);
        Assert.Equal(handed, service.Handed);
        LoadingPage.HideLoadingPage(null, 0.1f);
        Host.RunSeconds(0.5);
        Assert.True(PelsoController.IsEnabledFlag);
        Assert.Equal(handed + 1, service.Handed);
        Assert.False(ILoadingPage.Current.IsShowing);
    }
}
