/*
 * Checks how remote values reach the game: from a source that reads the content folder, with no
 * plug-in, and on alternative services, and how a scene object follows a flag. The registry ties
 * the steps together. A test registers its plug-in there before Initialize, hooks the provider's
 * events, and reads the outcome from the provider's flags or through RemoteConfig. The content
 * test also has to run awaiting callbacks itself, which SpinUntil does on the thread the
 * constructor marked as main.
 */
using Slingway.Engine;
using Slingway.Framework.Utility;
using Slingway.Game.Sdk;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk;

public sealed class RemoteConfigSourceTests : RegistryTestBase
{
    public RemoteConfigSourceTests() => ThreadUtility.SetMainThreadId();

    [Fact]
    public void TheContentSource_Succeeds_WithTheMediationTagAndFlagsAsText()
    {
        Registry.Set<IRemoteConfigPlugin>(new RemoteConfigLocalSource(Path.Combine(AppContext.BaseDirectory, "content")));
        var provider = RemoteConfigProvider.Instance;
        // Hooked up before Initialize so the event can't be missed; the fetch starts only from
        // this handler.
        provider.RemoteConfigInitializedSuccessfulEvent += provider.FetchRemoteConfig;
        RemoteConfigProvider.Initialize();
        Assert.True(SpinUntil(() => provider.ConfigFetched));

        Assert.True(RemoteConfig.IsReady);
        Assert.Equal("MP", RemoteConfig.GetRemoteValue("ads_mediation"));
        Assert.Equal("TRUE", RemoteConfig.GetRemoteValue("show_upgrade_tutorial"));
        // The comparison is case-sensitive: "TRUE" passes, while a flag turned into text as "true"
        // fails.
        Assert.All(provider.Values.Values, v => Assert.NotEqual("true", v));
    }

    [Fact]
    public void WithoutAPlugIn_OrOnAlternativeServices_TheFetchEndsAsFailedAtOnce()
    {
        var provider = RemoteConfigProvider.Instance;
        int failed = 0;
        provider.RemoteConfigFetchedFailEvent += () => failed++;
        RemoteConfigProvider.Initialize();
        // The repeated call must not report a second failure, so the count below stays at 1.
        RemoteConfigProvider.Initialize();
        Assert.Equal((true, false, 1), (provider.ConfigFetched, provider.ConfigReady, failed));

        // Dropping the provider lets the second half start without the first one's state and
        // handler.
        Registry.Remove<RemoteConfigProvider>();
        var plugin = new CountingPlugin();
        Registry.Set<IRemoteConfigPlugin>(plugin);
        var alt = RemoteConfigProvider.Instance;
        alt.AltServicesOnly = true;
        alt.RemoteConfigFetchedFailEvent += () => failed++;
        RemoteConfigProvider.Initialize();
        RemoteConfigProvider.FetchRemote();
        // The counter carries on from the first half: 1 + 1 = 2. Zero plug-in calls shows the
        // failure came without asking the plug-in.
        Assert.Equal((true, 2, 0), (alt.ConfigFetched, failed, plugin.Calls));
    }

    private static bool SpinUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(1);
        }
        // Asked once more after the loop, so running out of the ten seconds comes back as false
        // instead of hanging.
        return done();
    }

    private sealed class CountingPlugin : IRemoteConfigPlugin
    {
        /// <summary>
        /// Shared by Initialize and Fetch, so zero rules out both.
        /// </summary>
        public int Calls;

        public string Name => "counting";

        public void Initialize(int minimumFetchIntervalSeconds, IRemoteConfigCallbacks callbacks) => Calls++;

        public void Fetch() => Calls++;
    }
}

public sealed class RemoteConfigObjectSwitchTests : RegistryTestBase
{
    [Fact]
    public void TheSwitchFollowsItsFlagOnceValuesArrive_AndAnEmptyKeyLeavesTheObjectAlone()
    {
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var switched = host.Engine.CreateObject("PromoCorner");
        switched.AddComponent<RemoteConfigObjectSwitch>().remoteKey = "pelso_active";
        var untouched = host.Engine.CreateObject("Other");
        // With remoteKey left unset, even a false default must not switch the object off.
        untouched.AddComponent<RemoteConfigObjectSwitch>().defaultEnabled = false;
        host.RunFrames(2);
        Assert.True(switched.ActiveInHierarchy);

        RemoteConfigProvider.Instance.ReceiveJson("""{"pelso_active":"FALSE"}""");
        Assert.False(switched.ActiveInHierarchy);
        Assert.True(untouched.ActiveInHierarchy);
    }
}
