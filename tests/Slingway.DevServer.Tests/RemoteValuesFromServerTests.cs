/*
 * Puts a values file on the dev server, lets the remote config provider fetch it through an HTTP
 * source, and checks what readers see. Two clocks are at work: a manual one decides whether the
 * minimum fetch interval has passed, while real time and stepped frames let requests finish. The
 * success and failure counters are fed by the provider's events, and `Pump` waits on them. Tests
 * put the file first, then start fetching, then pump.
 */
using System.Globalization;
using System.Text;
using Slingway.DevServer.SdkData;
using Slingway.Engine;
using Slingway.Engine.Time;
using Slingway.Framework.Utility;
using Slingway.Game.Sdk;

namespace Slingway.DevServer.Tests;

/// <summary>Remote values fetched from the dev server: first fetch, a changed file, the minimum interval, a broken file.</summary>
public sealed class RemoteValuesFromServerTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();
    private readonly GameSide game = new();
    /// <summary>
    /// Moved by hand, so the minimum interval can be crossed without waiting for it.
    /// </summary>
    private readonly ManualClock clock = new();
    private RemoteConfigHttpSource source = null!;
    private int successes, failures;

    public async Task InitializeAsync()
    {
        await scope.StartAsync();
        source = new RemoteConfigHttpSource(scope.Server.BaseAddress.AbsoluteUri, clock);
        // The source and the two counters must be in place before a test starts fetching, or the
        // first result would be missed.
        Registry.Set<IRemoteConfigPlugin>(source);
        RemoteConfigProvider.Instance.RemoteConfigFetchedSuccessfulEvent += () => successes++;
        RemoteConfigProvider.Instance.RemoteConfigFetchedFailEvent += () => failures++;
    }

    public async Task DisposeAsync()
    {
        game.Dispose();
        await scope.DisposeAsync();
    }

    [Fact]
    public async Task ReadersRunOnce_ASecondFetchWaitsForTheInterval_ThenBringsTheNewValues()
    {
        await Put("""{"interstitial_freq_seconds":"300","SHOW_BANNER":"TRUE"}""");
        int readerRuns = 0;
        // Starts at a value the server does not send, so 300 can only have come from the fetch.
        float frequency = 400f;
        RemoteConfig.WhenReady(() =>
        {
            readerRuns++;
            RemoteConfig.GetRemoteValue("interstitial_freq_seconds", ref frequency);
        });

        // A second start (the facade's own, say) adds no second fetch.
        RemoteConfigProvider.Instance.StartFetching(game.Host.Engine);
        RemoteConfigProvider.Instance.StartFetching(game.Host.Engine);
        RemoteConfigProvider.Initialize();
        Assert.True(Pump(() => successes == 1));
        Assert.Equal((1, 300f), (readerRuns, frequency));
        // `SourceReads` tells real reads from the server apart from fetches that were answered
        // with held values.
        Assert.Equal(1, source.SourceReads);
        bool banner = false;
        RemoteConfig.GetRemoteValue("SHOW_BANNER", ref banner);
        Assert.True(banner);

        // Changed on the server, but asked again within the minimum interval: the values already held.
        await Put("""{"interstitial_freq_seconds":"120"}""");
        // Within the interval a fetch still reports success, so `successes` rises to 2 while
        // `SourceReads` stays at 1.
        RemoteConfigProvider.FetchRemote();
        Assert.True(Pump(() => successes == 2));
        Assert.Equal("300", RemoteConfig.GetRemoteValue("interstitial_freq_seconds"));
        Assert.Equal(1, source.SourceReads);

        // Back from the background after the interval: fetched again; the reader that ran does not run again.
        clock.Advance(RemoteConfigProvider.DefaultMinimumFetchInterval + 1);
        // Pausing and resuming the engine is what triggers this fetch; the test does not call
        // `FetchRemote` here.
        game.Host.Engine.SetPaused(true);
        game.Host.Engine.SetPaused(false);
        Assert.True(Pump(() => successes == 3));
        Assert.Equal("120", RemoteConfig.GetRemoteValue("interstitial_freq_seconds"));
        // The second file lacks this key and its old value is gone: a fetch replaces the whole set
        // and does not merge into it.
        Assert.Equal("", RemoteConfig.GetRemoteValue("SHOW_BANNER"));
        // The local variable keeps 300 although the server now says 120, because it is filled when
        // the reader runs, and that happened once.
        Assert.Equal((1, 300f), (readerRuns, frequency));
        Assert.Equal(2, source.SourceReads);
        Assert.Equal(0, failures);
    }

    [Theory]
    [InlineData("broken-json")]
    [InlineData("500")]
    public async Task ABrokenAnswer_IsAFailedFetch_ThatKeepsTheValues(string broken)
    {
        await Put("""{"show_ads_since_level":"3"}""");
        RemoteConfigProvider.Instance.StartFetching(game.Host.Engine);
        Assert.True(Pump(() => successes == 1));

        // Without this step the fetch would be answered from the held values and never meet the
        // broken answer.
        clock.Advance(RemoteConfigProvider.DefaultMinimumFetchInterval + 1);
        // One case fails at the HTTP status, the other returns JSON that breaks off after a comma.
        if (broken == "500") await scope.ArmAsync(RemoteConfigModule.Path, "500");
        else await Put("""{"show_ads_since_level": "4",""");
        RemoteConfigProvider.FetchRemote();
        Assert.True(Pump(() => failures == 1));

        Assert.True(RemoteConfig.IsReady);
        // Tells the outcomes apart: 1 would mean the values were lost, 4 that the broken file was
        // used, and 3 that the old values stayed.
        int level = 1;
        RemoteConfig.GetRemoteValue("show_ads_since_level", ref level);
        Assert.Equal(3, level);
        Assert.Equal(1, successes);
    }

    [Fact]
    public async Task DecimalsReadTheSameUnderACommaDecimalCulture()
    {
        // The first value uses a point, the second a comma, which is the decimal sign in the
        // culture set below.
        await Put("""{"clock_reward_bottom_time":"0.25","BannerRefreshTime":"1,5"}""");
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            RemoteConfigProvider.Instance.StartFetching(game.Host.Engine);
            Assert.True(Pump(() => successes == 1));
            // "0.25" must replace 0.2, while "1,5" is not taken as a number and leaves 20
            // standing, even under de-DE.
            float bottom = 0.2f, refresh = 20f;
            RemoteConfig.GetRemoteValue("clock_reward_bottom_time", ref bottom);
            RemoteConfig.GetRemoteValue("BannerRefreshTime", ref refresh);
            Assert.Equal((0.25f, 20f), (bottom, refresh));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    private async Task Put(string json)
    {
        // The leading slash is trimmed so that the path resolves relative to the client's base
        // address.
        using var body = new StringContent(json, Encoding.UTF8, "application/json");
        (await scope.Http.PutAsync(RemoteConfigModule.Path.TrimStart('/'), body)).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Runs the callbacks waiting for the main thread before testing the condition. Stepping frames
    /// alone would leave them queued, and the event counters would not move.
    /// </summary>
    private bool Pump(Func<bool> done) => game.StepUntil(() =>
    {
        ThreadUtility.InvokeAwaitingCallbacks();
        return done();
    });
}
