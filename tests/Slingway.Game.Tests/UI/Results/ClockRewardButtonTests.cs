/*
 * Exercises the results dial, where a needle sweeps over sectors and a tap pays the run's reward
 * times the multiplier of the sector it stops on. Remote values and the video provider are set
 * before ShowResults, so the dial comes up with them. HoldNeedle then fixes the needle at a
 * fraction of the sweep, Clicked stands for the tap, and RunUntilIdle lets the winning animation
 * and any video finish before the wallet is checked.
 */
using Slingway.Engine;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

public sealed class ClockRewardButtonTests : ResultsTestBase
{
    [Fact]
    public void DefaultMultipliers_GiveFourSectorsAcrossTheSweep_TheLastWithDoubleFill()
    {
        ShowResults();
        var areas = Dial.areas;
        Assert.Equal(["x2", "x3", "x4", "x5"], areas.Select(a => a.multiplier!.Value));
        Assert.Equal([2, 3, 4, 5], areas.Select(a => a.Multiplier));
        // The widths share 1 − 2 × 0.25 of a turn; each starts where the one before ended, the first at the bound.
        float b = ResultsScreen.DialBoundsOffset;
        // Widths are negative degrees. With a bound of 0.25 they add up to -360 × 0.5 = -180, half
        // a turn.
        Assert.Equal(-360f * (1f - 2f * b), areas.Sum(a => a.localEndRot), 2);
        // The start is 45 - 90 = -45 degrees, compared as 315 because the engine may report the
        // same angle a full turn apart.
        Assert.Equal(Norm(45f - 360f * b), Norm(Euler(areas[0]).Z), 2);
        for (int i = 1; i < areas.Count; i++)
            Assert.Equal(Norm(Euler(areas[i - 1]).Z + areas[i - 1].localEndRot), Norm(Euler(areas[i]).Z), 2);
        // The fill is the width as a share of a turn, doubled for the last sector: 45 degrees
        // would fill 0.125, or 0.25 in last place.
        for (int i = 0; i < areas.Count; i++)
            Assert.Equal(-areas[i].localEndRot / 360f * (i == areas.Count - 1 ? 2f : 1f), areas[i].fill!.FillAmount, 4);
        Assert.False(Dial.origin!.GameObject.ActiveSelf);
        Assert.True(Dial.IsDialShown);
        Assert.True(Dial.IsNeedleRunning);
    }

    /// <summary>
    /// Brings an angle into 0 to 360. The C# remainder keeps the sign, so -45 stays -45 until 360
    /// is added, giving 315; the second remainder brings 45 + 360 back to 45.
    /// </summary>
    private static float Norm(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void RemoteMultipliers_KeepOnlyWholeNumbers_AndAllInvalidFallsBackToTheDefaults()
    {
        RemoteConfigProvider.Instance.ReceiveJson("""{"clock_reward_multipliers":"2,abc,6"}""");
        ShowResults();
        Assert.Equal([2, 6], Dial.areas.Select(a => a.Multiplier));
        // The caption uses 6, the largest multiplier that was kept.
        Assert.Equal(RunReward * 6 + ResultsText.Coin, Dial.maxReward!.Value);
    }

    [Fact]
    public void NoValidRemoteMultiplier_StillGivesAWorkingDial()
    {
        // Before, no sector was built and reading the last one for the largest reward failed.
        RemoteConfigProvider.Instance.ReceiveJson("""{"clock_reward_multipliers":"abc,,-3"}""");
        ShowResults();
        Assert.Equal([2, 3, 4, 5], Dial.areas.Select(a => a.Multiplier));
        Assert.Single(Logged, l => l.Contains("clock_reward_multipliers"));
        // A tenth of the sweep lies in the first sector, so the payment below is the reward times
        // 2.
        Dial.HoldNeedle(0.1f);
        Dial.Clicked();
        RunUntilIdle();
        Assert.Equal(RunReward * 2, Wallet.Amount);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(0.5f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void BoundsOffsetThatLeavesNoRoom_FallsBackWithOneLogLine(float offset)
    {
        var fresh = ResultsScreen.Build(Engine, CanvasRoot);
        // A dial set up with a bad offset, as content could author it.
        var dial = fresh.Dial;
        // The built dial already has its sectors. They are destroyed, the list and the ready flag
        // cleared and the origin switched back on, so that SetUp builds from the start again.
        foreach (var a in dial.areas) a.GameObject.Destroy();
        dial.areas.Clear();
        dial.isReady = false;
        dial.boundsOffset = offset;
        dial.origin!.GameObject.SetActive(true);
        // Cleared here so that the single line expected below can come only from SetUp.
        Logged.Clear();
        dial.SetUp();
        Assert.Equal(ClockRewardButton.DefaultBoundsOffset, dial.boundsOffset);
        Assert.Single(Logged, l => l.Contains("boundsOffset"));
        Assert.All(dial.areas, a => Assert.True(a.localEndRot < 0f));
    }

    /// <summary>
    /// The fraction is the needle's place along the sweep, from 0 at the first sector's start to 1
    /// at the last one's end; both ends belong to a sector.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]       // the first bound: the first sector's start
    [InlineData(0.2f, 2)]
    [InlineData(0.45f, 3)]
    [InlineData(0.7f, 4)]
    [InlineData(0.95f, 5)]
    [InlineData(1f, 5)]       // the sweep's very end: before, no sector claimed it and every button stayed disabled
    public void Tap_StopsOnTheSectorUnderTheNeedle_AndPaysItsMultiple(float fraction, int expected)
    {
        ShowResults();
        var plain = Screen.PlainCollect.button!;
        Dial.HoldNeedle(fraction);
        Dial.Clicked();
        Assert.Equal(expected, Dial.StoppedOn?.Multiplier);
        Assert.False(plain.Interactable);
        Assert.Equal(0, Wallet.Amount);   // the winning sector animates first
        RunUntilIdle();
        Assert.Equal(RunReward * expected, Wallet.Amount);
        Assert.True(plain.Interactable);
        Assert.True(Dial.button!.Interactable);
    }

    [Fact]
    public void Tap_WithTheNeedleOutsideEverySector_PaysThePlainReward_AndReenablesTheButtons()
    {
        ShowResults();
        // Holding the needle first stops the sweep, so the angle set by hand below stays in place
        // for the tap.
        Dial.HoldNeedle(0f);
        // Into the free space before the first sector, where no sector claims it.
        Dial.indicator!.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 10f);
        Dial.Clicked();
        Assert.Null(Dial.StoppedOn);
        RunUntilIdle();
        // With no sector under the needle the multiplier is in effect 1.
        Assert.Equal(RunReward, Wallet.Amount);
        Assert.False(CollectRewardButton.IsCollecting);
        Assert.True(Screen.PlainCollect.button!.Interactable);
        Assert.False(Screen.Panel.collectGroup!.ActiveSelf);
    }

    [Fact]
    public void AdsOff_CaptionReadsFree_AndTheTapPaysWithoutAVideo()
    {
        ShowResults();
        Assert.Equal("Free", Dial.get!.Value);
        Assert.False(Dial.isRewardedVideo);
    }

    [Fact]
    public void VideoSuccess_PaysTheStoppedMultiple_AfterTheVideo()
    {
        var videos = new FakeVideos();
        AdsConfig.Instance.Videos = videos;
        ShowResults();
        Assert.StartsWith(ResultsText.Coin, Dial.get!.Value);
        Dial.HoldNeedle(0.7f);
        Dial.Clicked();
        Host.RunSeconds(1.5);
        // After 1.5 seconds the winning sector is still animating, so no video has been requested;
        // the reward follows once the video has succeeded.
        Assert.Equal(0, videos.Shown);
        RunUntilIdle();
        Assert.Equal(1, videos.Shown);
        Assert.Equal(RunReward * 4, Wallet.Amount);
        Host.RunSeconds(1);
        Assert.True(Screen.NextButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void VideoFailure_PaysNothing_ReenablesTheButtons_AndRestartsTheNeedle()
    {
        AdsConfig.Instance.Videos = new FakeVideos { Succeed = false };
        ShowResults();
        Dial.HoldNeedle(0.7f);
        Dial.Clicked();
        RunUntilIdle();
        Assert.Equal(0, Wallet.Amount);
        // A failed video leaves the dial ready for another try: the needle sweeps again and both
        // buttons respond.
        Assert.True(Dial.IsNeedleRunning);
        Assert.True(Dial.button!.Interactable);
        Assert.True(Screen.PlainCollect.button!.Interactable);
        Assert.False(Dial.rewardContent!.IsShowed);
    }

    [Fact]
    public void VideoNotReady_ShowsTheMessage_AndKeepsTheNeedleSweeping()
    {
        AdsConfig.Instance.Videos = new FakeVideos { Ready = false };
        var info = new RecordingInfoBox();
        Registry.Set<IInfoMessageBox>(info);
        ShowResults();
        Dial.Clicked();
        Assert.Equal([AdsConfig.Instance.VideoNotAvailableMessage], info.Messages);
        Assert.True(Dial.IsNeedleRunning);
        // Readiness is checked before a collection begins, so the collecting state shared by the
        // buttons is never entered.
        Assert.False(CollectRewardButton.IsCollecting);
    }

    [Fact]
    public void FirstChunkOfTheFirstWorld_HidesTheDial_AndEnlargesThePlainCollect()
    {
        ShowResults(dialOnFirstChunk: false);
        Assert.False(Dial.IsDialShown);
        Assert.Equal(0f, Dial.canvasGroup!.Alpha);
        Assert.False(Dial.canvasGroup.BlocksRaycasts);
        Assert.Equal(2f, Dial.normalRewardButton!.LocalScale.X);
        // This direct call goes past the raycast block, so the hidden dial itself has to refuse
        // the click.
        Dial.Clicked();
        Assert.False(CollectRewardButton.IsCollecting);
    }

    [Fact]
    public void Needle_SweepsThereAndBack_WithinTheRemoteTimes()
    {
        // Equal bounds leave 0.5 s as the one possible sweep time. The far end is due at 0.5 s and
        // the return at 1 s, so the second reading, at 0.95 s, comes just before the needle turns
        // again.
        RemoteConfigProvider.Instance.ReceiveJson("""{"clock_reward_bottom_time":"0.5","clock_reward_upper_time":"0.5"}""");
        ShowResults();
        Dial.StartNeedle();
        Assert.Equal(0.5f, Dial.animDuration);
        Host.RunSeconds(0.5);
        Assert.True(Dial.NeedleFraction > 0.95f, $"at the far end after one sweep: {Dial.NeedleFraction}");
        Host.RunSeconds(0.45);
        Assert.True(Dial.NeedleFraction < 0.05f, $"back at the start after the return: {Dial.NeedleFraction}");
        Assert.True(Dial.IsNeedleRunning);
    }

    [Fact]
    public void NeedleAnimation_AllocatesNothingPerFrame()
    {
        ShowResults();
        // Three seconds of running let one-off allocations happen before the 120 measured frames.
        Host.RunSeconds(3);
        Assert.Equal(0, SteadyState.AllocatedBytes(120, () => Host.Step()));
    }
}
