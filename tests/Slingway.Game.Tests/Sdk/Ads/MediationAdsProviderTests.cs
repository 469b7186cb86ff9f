/*
 * Tests MediationAdsProvider through AdsRig: load retries, rewarded and interstitial outcomes,
 * banner wishes, consent, and behaviour before initialization. A typical test scripts the
 * network's answers, calls Start, steps time and reads the rig's log or the network's state.
 * Scripts must be set before Start, because loading begins there; once a script is used up, loads
 * fill again.
 */
using Slingway.Engine;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Game.Tests.Sdk.Ads;

public sealed class MediationAdsProviderTests : IDisposable
{
    /// <summary>
    /// Each test runs in its own registry scope. The rigs are disposed by their using declarations
    /// inside the test, so before the scope closes.
    /// </summary>
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The delay is 2 s per failure, so 3 failures give 6 s and 20 give 40, held at 30. The
    /// int.MaxValue case guards against overflow: doubling it as an int would turn negative and
    /// slip under the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0)]
    [InlineData(1, 30, 2)]
    [InlineData(3, 30, 6)]
    [InlineData(20, 30, 30)]
    [InlineData(1000, 30, 30)]
    [InlineData(int.MaxValue, 10, 10)]
    public void LinearRetries_GrowBy2sUpToTheCap(int failCount, double cap, double expected) =>
        Assert.Equal(expected, RetrySchedule.Linear(failCount, cap));

    [Fact]
    public void FailedLoads_RetryAt0_2_4s_ThenStayAtTheCap()
    {
        using var rig = new AdsRig(maxRetry: 4);
        rig.Network.Script(AdFormat.Rewarded, ScriptedOutcome.LoadError, ScriptedOutcome.NoFill, ScriptedOutcome.LoadError,
            ScriptedOutcome.LoadError, ScriptedOutcome.LoadError);
        rig.Start();
        rig.Run(20);
        var times = rig.Log.Where(l => l.StartsWith("video load failed", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(5, times.Count);
        // Each gap is the retry wait plus the 0.1 s load.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // The waits behind these gaps are 0, 2, 4 and 4 s: the fourth would be 6 s but meets the
        // rig's cap of 4.
        double[] expected = [0.1, 2.1, 4.1, 4.1];
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(gaps[i] - expected[i]) <= 0.15, $"gap {i}: {gaps[i]:0.00} s, expected {expected[i]} s");
        // The sixth load was filled: the video is there.
        Assert.True(rig.Provider.IsVideoAvailable("p"));
    }

    /// <summary>
    /// The script fails twice, fills with an ad that expires, fails once more and then fills. The
    /// successful load in the middle has to clear the failure count even though its ad was never
    /// shown.
    /// </summary>
    [Fact]
    public void ASuccessfulLoad_ResetsTheRetryDelay()
    {
        using var rig = new AdsRig();
        rig.Network.Script(AdFormat.Rewarded, ScriptedOutcome.LoadError, ScriptedOutcome.LoadError, ScriptedOutcome.Expire,
            ScriptedOutcome.LoadError, ScriptedOutcome.Fill);
        rig.Start();
        rig.Run(10);
        var times = rig.Log.Where(l => l.StartsWith("video load failed", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, times.Count);
        // After the expired ad the next failure retries at once again, not after 4 s.
        Assert.True(rig.Provider.IsVideoAvailable("p"));
        // This gap holds the 2 s wait after the second failure, the load that expires and the load
        // that fails next.
        Assert.True(times[2] - times[1] < 3.5, string.Join(", ", times));
    }

    public static TheoryData<RewardCallbackOrder, double, string> RewardedEndings => new()
    {
        { RewardCallbackOrder.RewardThenClose, 3.2, "success True" },
        // The reward arrives 0.3 s after the close: within the second the provider waits, still a success.
        { RewardCallbackOrder.CloseThenReward, 3.2, "success True" },
        // Closed before the clip's end: no reward.
        { RewardCallbackOrder.RewardThenClose, 1.0, "cancel True" },
    };

    /// <summary>
    /// The clip lasts 3 s, so 3.2 s is past its end and 1 s is not. IsVideoShowed turns false at
    /// the close itself, while the outcome may follow later; the 2 s run outlasts the provider's
    /// wait for a late reward and would reveal a second outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedEndings))]
    public void ARewardedVideo_EndsInExactlyOneOutcome(RewardCallbackOrder order, double closeAfter, string expected)
    {
        using var rig = new AdsRig(AdsRig.Quick with { RewardOrder = order });
        rig.Start();
        Assert.True(rig.Provider.IsVideoAvailable("continue"));
        rig.Provider.ShowVideo("continue");
        Assert.True(rig.Provider.IsVideoShowed());
        rig.Run(closeAfter);
        var ad = rig.Network.OnScreen!;
        Assert.Equal(AdFormat.Rewarded, ad.Format);
        ad.Close();
        Assert.False(rig.Provider.IsVideoShowed());
        rig.Run(2);
        Assert.Equal(["display continue True", expected], rig.Log.Where(l => !l.Contains("load", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Prefs.GetInt(MediationAdsProvider.ShowedVideoKey));
        // The showed counter rises for each ending, the canceled counter only when no reward came.
        Assert.Equal(expected.StartsWith("cancel", StringComparison.Ordinal) ? 1 : 0, rig.Prefs.GetInt(MediationAdsProvider.CanceledVideoKey));
    }

    [Fact]
    public void ARewardedRequestWithoutVideo_FailsAFrameLater_OrFallsBackToAnInterstitial()
    {
        using var plain = new AdsRig();
        plain.Network.Script(AdFormat.Rewarded, Enumerable.Repeat(ScriptedOutcome.NoFill, 20).ToArray());
        plain.Start();
        plain.Provider.ShowVideo("boost");
        // The failure must not be raised inside ShowVideo; it arrives on a later frame, after the
        // caller has got control back.
        Assert.DoesNotContain(plain.Log, l => l.StartsWith("fail", StringComparison.Ordinal));
        plain.Run(0.1);
        Assert.Contains("fail boost True", plain.Log);

        // The fallback is switched on by a parameter, and "TRUE" in capitals counts as on.
        using var fallback = new AdsRig(parameter: k => k == MediationAdsProvider.FallbackKey ? "TRUE" : string.Empty);
        fallback.Network.Script(AdFormat.Rewarded, Enumerable.Repeat(ScriptedOutcome.NoFill, 20).ToArray());
        fallback.Start();
        fallback.Provider.ShowVideo("boost");
        // 2.5 s is longer than the interstitial's 2 s countdown, so the close comes after it. The
        // closed interstitial counts as a success, with False marking that it was no real video.
        fallback.Run(2.5);
        fallback.Network.OnScreen!.Close();
        fallback.Run(0.5);
        Assert.Equal(["display boost False", "success False"],
            fallback.Log.Where(l => l.StartsWith("display", StringComparison.Ordinal) || l.StartsWith("success", StringComparison.Ordinal) || l.StartsWith("fail", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The display event has already gone out when playback fails, so the failure must also clear
    /// IsAdShowed. The second after it leaves time for the 0.1 s load of the replacement.
    /// </summary>
    [Fact]
    public void AnInterstitialFailingAfterDisplay_ReportsAFailure_AndTheNextOneLoads()
    {
        using var rig = new AdsRig();
        rig.Network.Script(AdFormat.Interstitial, ScriptedOutcome.PlayFailure, ScriptedOutcome.Fill);
        rig.Start();
        Assert.True(rig.Provider.IsInterstitialReady("level_end"));
        rig.Provider.ShowAdWithLocation("level_end");
        rig.Run(1);
        // The filter would also catch "interstitial load failed", so it shows that the replacement
        // loaded at the first attempt.
        Assert.Equal(["interstitial display level_end", "interstitial failed"], rig.Log.Where(l => l.StartsWith("interstitial", StringComparison.Ordinal)));
        Assert.False(rig.Provider.IsAdShowed);
        Assert.True(rig.Provider.IsInterstitialReady("level_end"));
    }

    /// <summary>
    /// No time passes between the wishes, so they all fall within the first banner load. However
    /// many there are, the network sees one banner request and only the last wish decides
    /// visibility.
    /// </summary>
    [Theory]
    [InlineData("show", true)]
    [InlineData("show hide", false)]
    [InlineData("show hide show", true)]
    [InlineData("show hide show hide", false)]
    public void BannerWishesDuringOneLoad_TheLastOneWins(string wishes, bool visible)
    {
        using var rig = new AdsRig();
        rig.Start();
        foreach (var wish in wishes.Split(' '))
            if (wish == "show") rig.Provider.ShowBanner();
            else rig.Provider.HideBanner();
        rig.Run(0.5);
        Assert.Equal(visible, rig.Network.Banner?.Visible ?? false);
        Assert.Equal(1, rig.Network.Requests.Count(r => r.StartsWith("Banner", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wishes come before Start, so the provider has to remember them until it is initialized.
    /// </summary>
    [Theory]
    [InlineData("show", true)]
    [InlineData("show hide", false)]
    public void BannerWishesBeforeTheSdkRuns_AreKeptForWhenItDoes(string wishes, bool visible)
    {
        using var rig = new AdsRig();
        foreach (var wish in wishes.Split(' '))
            if (wish == "show") rig.Provider.ShowBanner();
            else rig.Provider.HideBanner();
        rig.Start();
        rig.Run(0.5);
        Assert.Equal(visible, rig.Network.Banner?.Visible ?? false);
    }

    /// <summary>
    /// Consent given before initialization is handed to the network at start, and a later change is
    /// passed on at once, without running a frame.
    /// </summary>
    [Fact]
    public void ConsentChangedAfterInitialization_ReachesTheNetwork()
    {
        using var rig = new AdsRig();
        rig.Provider.SetConsent(true);
        rig.Start();
        Assert.True(rig.Network.HasConsent);
        rig.Provider.SetConsent(false);
        Assert.False(rig.Network.HasConsent);
    }

    /// <summary>
    /// Start is never called here. ShowVideo doesn't even report a failure, unlike after
    /// initialization, where a missing video fails a frame later, and the banner wish sends no
    /// request.
    /// </summary>
    [Fact]
    public void BeforeTheSdkRuns_EverythingIsAQuietNoOp()
    {
        using var rig = new AdsRig();
        Assert.False(rig.Provider.IsVideoAvailable("p"));
        rig.Provider.ShowVideo("p");
        rig.Provider.ShowBanner();
        rig.Provider.ShowAdWithLocation("p");
        rig.Run(1);
        Assert.Empty(rig.Log);
        Assert.Empty(rig.Network.Requests);
    }
}
