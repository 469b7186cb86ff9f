/*
 * Runs the real framework start-up twice against one preference store, to show that consent
 * answers and the chosen language outlive a restart. Launch rebuilds the static Core and a new
 * headless host each time, while the store held by the test instance carries data from one launch
 * to the next. Start-up and consent finish on later frames, so Frames steps the host until a
 * condition holds. The first host must be shut down and disposed before the second launch replaces
 * the static services.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Localization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Privacy;

/// <summary>The shipped framework start-up with localization, consent and the privacy notice, over two launches.</summary>
public sealed class FrameworkStartUpTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Shared by both launches; a new store for the second one would make the notice appear again.
    /// </summary>
    private readonly InMemoryPreferenceStore prefs = new();

    public void Dispose()
    {
        Registry.Reset();
        log.Dispose();
    }

    /// <summary>
    /// Order matters: Core is reset before services are set on it, the calling thread is named as
    /// main before work is queued to it, and the popup is added before Initialize runs.
    /// </summary>
    private (HeadlessHost Host, PrivacyPolicyPopup Popup) Launch()
    {
        Core.Reset(new CoreHost(new ConfigurationStore(ConfigurationStore.DefaultDirectory)));
        ThreadUtility.SetMainThreadId();
        Core.SetService<IPreferenceStore>(prefs);
        var host = new HeadlessHost();
        FrameworkServices.AddDefaults(host.Engine, prefs);
        PrivacyPolicyPopup popup = PrivacyServices.AddPopup(host.Engine, new RecordingUrlOpener());
        // Null means the callback has not come yet, so the wait ends on failure as well as success
        // and the assert tells them apart.
        bool? started = null;
        Core.Initialize(ok => started = ok);
        Frames(host, () => started != null, "the framework start-up");
        Assert.True(started);
        return (host, popup);
    }

    /// <summary>
    /// Steps frames until the condition holds, in real time: work finished on worker threads comes back through
    /// the main-thread queue, and headless frames would otherwise outrun the workers.
    /// </summary>
    private static void Frames(HeadlessHost host, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not happen");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void FirstLaunchAsksOnceAndTheChoicesSurviveARestart()
    {
        var (host, popup) = Launch();
        using (host)
        {
            var consent = Core.GetService<IConsentService>()!;
            Frames(host, () => popup.IsShowing, "the privacy notice");
            Assert.Equal("Important Notice", popup.Title!.PlainText);
            Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.PrivacyPolicy));
            popup.AcceptButtonControl!.OnClick.Invoke();
            Frames(host, () => consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted, "the grant");
            Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Over16YearsOld));
            Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));

            Core.Localization!.SetActiveLanguage("Hebrew");
            bool stopped = false;
            Core.Deinitialize(() => stopped = true);
            Frames(host, () => stopped, "the framework shutdown");
        }

        var (second, secondPopup) = Launch();
        using (second)
        {
            // Ten frames give a wrongly repeated notice time to appear before its absence is
            // checked.
            second.RunFrames(10);
            Assert.False(secondPopup.IsShowing);                                 // nothing left to ask
            Assert.Equal("Hebrew", Core.Localization!.ActiveLanguage?.Name);    // "localeLang" was kept
            Assert.Equal("he-IL", Core.Locale.Name);
            Assert.Equal("שחק", new LocalizedText("play").Value);
        }
        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
    }
}
