/*
 * Covers the collect buttons of the results screen: the multiplier drawn on enabling, the plain
 * button's payment through the coin flight, and the lock on the buttons while one collects. Clicks
 * are invoked directly, and a private video provider holds back its callback so that the locked
 * state can be examined.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

public sealed class CollectRewardButtonTests : ResultsTestBase
{
    /// <summary>
    /// Each list has at most one distinct value, so the random draw can have only one outcome.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 3, 3)]        // none to draw from: the authored multiplier stays (before: out of range)
    [InlineData(new[] { 1 }, 3, 1)]
    [InlineData(new[] { 4, 4 }, 1, 4)]
    public void Enabling_DrawsTheMultiplierFromItsCandidates(int[] candidates, int authored, int expected)
    {
        var go = Engine.CreateObject("Button", CanvasRoot);
        // Kept inactive while the fields are set, because the draw happens on enabling and needs
        // the candidates in place.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<CollectRewardButton>();
        button.rewardMultipliers = [.. candidates];
        button.rewardMultiplier = authored;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(expected, button.rewardMultiplier);
        Assert.DoesNotContain(Logged, l => l.Contains(nameof(CollectRewardButton)));
    }

    [Fact]
    public void PlainCollect_PaysAtOnce_ThroughTheCoinFlight_AndShowsTheNextButton()
    {
        ShowResults();
        Assert.Equal(RunReward + ResultsText.Coin, Screen.PlainCollect.reward!.Value);
        Click(Screen.PlainCollect.button!);
        // The full reward is in the wallet before a frame has run, while the coins are still
        // flying.
        Assert.Equal(RunReward, Wallet.Amount);
        Assert.True(Screen.Flight.IsPlaying);
        Assert.Equal(RunReward.ToString(), Screen.Wallet!.value!.Value);
        Host.Step();
        Assert.True(Screen.NextButton.GameObject.ActiveInHierarchy);
        Assert.False(Screen.PlainCollect.GameObject.ActiveInHierarchy);
        // The run was paid once: its statistics are cleared.
        Assert.Equal(0, Slingway.Game.Gameplay.LevelStatistics.DistanceReached);
    }

    [Fact]
    public void EveryCollectButton_IsDisabledWhileAnyCollects()
    {
        var videos = new PendingVideos();
        AdsConfig.Instance.Videos = videos;
        ShowResults();
        Dial.HoldNeedle(0.2f);
        Dial.Clicked();
        // The request comes only after the winning sector's animation, hence the wait.
        Host.RunUntil(() => videos.Pending is not null, 3, "the video request");
        Assert.False(Screen.PlainCollect.button!.Interactable);
        Assert.False(Dial.button!.Interactable);
        // Reports the video as failed, which unlocks both buttons within the call, with no frame
        // in between.
        videos.Pending!();
        Assert.True(Screen.PlainCollect.button.Interactable);
        Assert.True(Dial.button.Interactable);
    }

    private void Click(Button button) => button.OnClick.Invoke();

    private sealed class PendingVideos : IRewardedVideoAds
    {
        public Action? Pending;
        public bool AdsEnabled => true;
        public bool IsVideoReady(VideoAdEnum type) => true;
        /// <summary>
        /// Stores the failure callback alone, so the video stays pending until the test ends it.
        /// </summary>
        public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed) => Pending = onFailed;
    }
}
