/*
 * Exercises the reading side of remote values by handing JSON straight to the provider, with no
 * plug-in or waiting. ReceiveJson and FailFetch stand for the two ends of a fetch, and
 * RemoteConfig's readers and WhenReady show what the game sees afterwards. A last test covers ad
 * requests when no video service is registered. Each test runs in its own registry scope, which
 * Dispose closes.
 */
using System.Globalization;
using Slingway.Engine;
using Slingway.Game.Sdk;

namespace Slingway.Game.Tests.Sdk;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void BeforeAnyFetch_ReadersKeepTheirDefaults()
    {
        // Neither zero nor one, so a reader that overwrote it with a fallback would show.
        float time = 0.2f;
        RemoteConfig.GetRemoteValue("clock_reward_bottom_time", ref time);
        Assert.False(RemoteConfig.IsReady);
        Assert.Equal(string.Empty, RemoteConfig.GetRemoteValue("clock_reward_bottom_time"));
        Assert.Equal(0.2f, time);
    }

    [Fact]
    public void Values_ParseWithTheInvariantCulture_AndBadTextKeepsTheDefault()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes the decimal mark as a comma, so "0.25" read with the current culture would
        // not give 0.25.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Mixes quoted text with a bare boolean and number. "12abc" must leave n at 3, and
            // "NaN" must leave nan at 1 although float parsing accepts it.
            RemoteConfigProvider.Instance.ReceiveJson("""{"t":"0.25","n":"12abc","f":"TRUE","j":true,"i":7,"nan":"NaN"}""");
            float t = 1f, nan = 1f;
            int n = 3, i = 0;
            bool f = false, j = false;
            RemoteConfig.GetRemoteValue("t", ref t);
            RemoteConfig.GetRemoteValue("n", ref n);
            RemoteConfig.GetRemoteValue("f", ref f);
            RemoteConfig.GetRemoteValue("j", ref j);
            RemoteConfig.GetRemoteValue("i", ref i);
            RemoteConfig.GetRemoteValue("nan", ref nan);
            Assert.Equal((0.25f, 3, true, true, 7, 1f), (t, n, f, j, i, nan));
        }
        finally
        {
            // The culture outlives the test on this thread, so it is put back even when an
            // assertion throws.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AWaitingReader_RunsOnceOnTheFirstSuccessfulFetch()
    {
        int runs = 0;
        RemoteConfig.WhenReady(() => runs++);
        // A failed fetch must neither run the waiting reader nor use it up.
        RemoteConfigProvider.Instance.FailFetch();
        Assert.Equal(0, runs);
        RemoteConfigProvider.Instance.ReceiveJson("""{"a":"1"}""");
        RemoteConfigProvider.Instance.ReceiveJson("""{"a":"2"}""");
        Assert.Equal(1, runs);
        Assert.Equal("2", RemoteConfig.GetRemoteValue("a"));
        // Values are already there, so this one runs inside the call: 1 becomes 2.
        RemoteConfig.WhenReady(() => runs++);
        Assert.Equal(2, runs);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":")]
    public void BrokenJson_IsAFailedFetchThatKeepsTheOldValues(string json)
    {
        var provider = RemoteConfigProvider.Instance;
        provider.ReceiveJson("""{"a":"1"}""");
        int failed = 0;
        // Subscribed after the good fetch, so only the broken text can raise the count.
        provider.RemoteConfigFetchedFailEvent += () => failed++;
        provider.ReceiveJson(json);
        Assert.Equal(1, failed);
        Assert.Equal("1", RemoteConfig.GetRemoteValue("a"));
    }

    [Fact]
    public void WithoutAVideoService_AdsAreOffAndARequestFailsAtOnce()
    {
        bool failed = false, paid = false;
        Assert.False(AdsConfig.Instance.AdsEnabled);
        // The failure callback must run before the call returns; no frame is stepped before the
        // check.
        AdsConfig.Instance.ShowVideoAd(VideoAdEnum.RewardMultiplier, null, () => paid = true, () => failed = true);
        Assert.True(failed);
        Assert.False(paid);
    }
}
