/*
 * Calls the popups' click and attempt methods directly, then reads their state, the preference
 * store, the wallet and the links recorded as opened. Remote settings arrive as JSON through the
 * provider, before or after the menu opens. Completion flags are kept in the store, so a test sets
 * one before OpenMenu, or re-enables a tutorial afterwards to show that it stays finished.
 */
using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.Tests.UI.Menu;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.Tests.UI.Popups;

/// <summary>The rate-me and question popups and the two tutorials, in the menu they live in.</summary>
public sealed class PopupsTests : MenuTestBase
{
    private static void Remote(string json) => RemoteConfigProvider.Instance.ReceiveJson(json);

    /// <summary>
    /// The first show needs 3 attempts and the interval 2, so a test can tell which threshold was
    /// applied. Numbers and booleans are sent as strings.
    /// </summary>
    private const string Active = """{"rate_me_popup_active":"true","rate_me_popup_in_review":"false","rate_me_popup_first_show":"3","rate_me_popup_interval":"2","storeLink":"https://store.example/slingway"}""";

    [Fact]
    public void OnTheFirstLaunch_TheThirdWonRunAsks_InTheLevel()
    {
        StartGame(loadFirstScene: true);
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == "Meadow1", 5, "the first level");
        Remote(Active);
        var rate = RateMePopUp.Instance!;
        Assert.True(Controller.IsFirstLaunch);
        rate.Attemp();
        rate.Attemp();
        Assert.False(rate.IsShowed);
        rate.Attemp();
        Assert.True(rate.IsShowed);
        // Showing the popup resets the counter: attempts one and two only count, the third shows
        // it and leaves 0.
        Assert.Equal(0, rate.AttemptsCounter);
    }

    [Fact]
    public void ALaterLaunch_AsksAtTheInterval_AndARatingEndsItForGood()
    {
        // Stored before the menu opens, so that the upgrade tutorial finds itself already
        // completed.
        Store.SetInt(UpgradeTutorial.CompletedKey, 1);
        var parts = OpenMenu();
        Remote(Active);
        var rate = parts.Rate!;
        Assert.False(Controller.IsFirstLaunch);
        rate.Attemp();
        Assert.False(rate.IsShowed);
        rate.Attemp();
        Assert.True(rate.IsShowed);
        Assert.Equal(0, rate.AttemptsCounter);

        rate.UserClickedRate4();
        Assert.False(rate.IsShowed);
        Assert.Equal(["https://store.example/slingway"], Opener.Opened);
        Assert.True(Store.GetInt(RateMePopUp.UserRatedKey) == 1);
        // Six attempts cover three intervals of 2, so a popup that had merely reset its counter
        // would be showing again.
        for (int i = 0; i < 6; i++) rate.Attemp();
        Assert.False(rate.IsShowed);
    }

    [Theory]
    [InlineData("""{"rate_me_popup_active":"true","rate_me_popup_in_review":"true","rate_me_popup_interval":"2"}""", true, false)]
    [InlineData("""{"rate_me_popup_active":"false","rate_me_popup_in_review":"false","rate_me_popup_interval":"2"}""", false, false)]
    [InlineData(null, false, false)]
    public void InReview_TheCounterStillResetsButNothingShows_InactiveOrUnconfiguredNeitherHappens(string? json, bool resets, bool shows)
    {
        var parts = OpenMenu();
        if (json is not null) Remote(json);
        var rate = parts.Rate!;
        rate.Attemp();
        rate.Attemp();
        rate.Attemp();
        Assert.Equal(shows, rate.IsShowed);
        // Three attempts at an interval of 2: a reset on the second leaves 0 and the third makes
        // it 1; without a reset the count stands at 3.
        Assert.Equal(resets ? 1 : 3, rate.AttemptsCounter);
    }

    [Fact]
    public void AStoreLinkThatIsNoWebAddress_IsIgnored_AndTheBackButtonOnlyCloses()
    {
        var parts = OpenMenu();
        // An interval of 1 lets a single attempt bring the popup up, so it can be closed with the
        // back button and then tried again with a rating.
        Remote("""{"rate_me_popup_active":"true","rate_me_popup_in_review":"false","rate_me_popup_interval":"1","storeLink":"file:///etc/passwd"}""");
        var rate = parts.Rate!;
        rate.Attemp();
        Assert.True(rate.IsShowed);
        rate.BackButtonClicked();
        Assert.False(rate.IsShowed);
        Assert.Empty(Opener.Opened);
        rate.Attemp();
        rate.UserClickedRate1();
        // The rating opens the default link in place of the file address. The list has one entry,
        // since closing with the back button opened nothing.
        Assert.Equal([MenuSettings.DefaultStoreLink], Opener.Opened);
    }

    [Fact]
    public void TheQuestion_RunsTheAnswersAction_AndWithoutANoActionShowsOnlyYes()
    {
        var question = OpenMenu().Question!;
        var answers = new List<string>();
        question.Show("Delete?", () => answers.Add("yes"), () => answers.Add("no"));
        Assert.True(question.buttonNo!.ActiveSelf);
        Assert.Equal("Delete?", question.QuestionText!.Value);
        question.NoClicked();
        Assert.False(question.IsShowed);

        question.Show("Done.", () => answers.Add("ok"), null);
        Assert.False(question.buttonNo.ActiveSelf);
        question.YesClicked();
        // The second click adds nothing: the action runs once per Show, so "ok" is in the list a
        // single time.
        question.YesClicked();
        Assert.Equal(["no", "ok"], answers);
    }

    [Fact]
    public void ANewPlayerWithNoCoins_IsGivenTheFirstSlingshotUpgrade_AndBuyingItEndsTheTutorialForGood()
    {
        var parts = OpenMenu();
        var tutorial = parts.UpgradeTutorial!;
        Assert.True(tutorial.IsRunning);
        var sling = UpgradablesConfig.Get(UpgradableType.SlingShot)!;
        // The gift equals the upgrade's cost exactly, which is why the wallet is back at 0 after
        // the purchase below.
        Assert.Equal(sling.UpgradeCost, Wallet.Amount);
        Assert.True(tutorial.hand!.ActiveSelf);
        Assert.All(tutorial.other, g => Assert.False(g.Interactable));

        parts.Upgrades[0].Upgrade();
        Assert.False(tutorial.IsRunning);
        Assert.False(tutorial.hand.ActiveSelf);
        Assert.All(tutorial.other, g => Assert.True(g.Interactable && g.Alpha == 1f));
        Assert.True(Store.GetInt(UpgradeTutorial.CompletedKey) == 1);
        Assert.Equal(0, Wallet.Amount);

        // Switching the object off and on gives the tutorial a fresh chance to start, which the
        // completion must prevent.
        tutorial.GameObject.SetActive(false);
        tutorial.GameObject.SetActive(true);
        Assert.False(tutorial.IsRunning);
    }

    [Fact]
    public void SwitchedOffRemotely_TheTutorialIsMarkedDone_AndNeverRuns_EvenWhenSwitchedOnLater()
    {
        Remote("""{"show_upgrade_tutorial":"false"}""");
        var parts = OpenMenu();
        var tutorial = parts.UpgradeTutorial!;
        Assert.False(tutorial.IsRunning);
        Assert.True(tutorial.Completed);
        Assert.Equal(0, Wallet.Amount);

        // The switch is turned back on by hand, so what holds the tutorial back now is the
        // completion recorded earlier.
        tutorial.showTutorial = true;
        tutorial.GameObject.SetActive(false);
        tutorial.GameObject.SetActive(true);
        Assert.False(tutorial.IsRunning);
    }

    private sealed class TierScroll : IShopTierScroll
    {
        public int CurrentPage { get; set; }
        public event Action<int>? PageChanged;

        /// <summary>
        /// Sets CurrentPage before raising the event, so a handler reading the property sees the
        /// same page as its argument.
        /// </summary>
        public void Go(int page)
        {
            CurrentPage = page;
            PageChanged?.Invoke(page);
        }
    }

    [Fact]
    public void TheShopTutorial_TapsThenSlides_AndEndsOnTheThirdTierChange()
    {
        var tiers = new TierScroll();
        // Registered before OpenMenu, so the scroller is there when the menu's tutorial comes up.
        Registry.Set<IShopTierScroll>(tiers);
        var parts = OpenMenu();
        var nav = parts.ShopTutorial!;
        Assert.Equal(StoreNavTutorial.State.Init, nav.currentState);
        Assert.Same(nav.clickNav, nav.animation);

        // Each page change moves the state on by one, whatever the direction: pages 1, 2 and back
        // to 1 give Click, Nav and Done.
        tiers.Go(1);
        Assert.Equal(StoreNavTutorial.State.Click, nav.currentState);
        tiers.Go(2);
        Assert.Equal(StoreNavTutorial.State.Nav, nav.currentState);
        tiers.Go(1);
        Assert.Equal(StoreNavTutorial.State.Done, nav.currentState);
        Assert.False(nav.GameObject.ActiveSelf);
        Assert.True(Store.GetInt(StoreNavTutorial.CompletedKey) == 1);

        // A second menu reads the stored flag, so its tutorial object is inactive from the start.
        OpenMenu();
        Assert.False(MainMenuParts.Current!.ShopTutorial!.GameObject.ActiveSelf);
    }
}
