/*
 * Starts the default framework services together on a headless engine host and checks their order,
 * their lookups by interface and a clean stop. The preference store is registered first, then the
 * defaults, then a popup that accepts at once. Core.Initialize sets off a consent request that
 * finishes only while frames are stepped, so the test drives the host until the answer is stored.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Localization;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Modules;

public class FrameworkServicesTests
{
    [Fact]
    public void TheAuthoredConfiguration_StartsEveryFrameworkService_InTheConfiguredOrder()
    {
        using var scope = new StaticsScope();
        using var host = new HeadlessHost();
        var preferences = new InMemoryPreferenceStore();
        Core.SetService<IPreferenceStore>(preferences);
        FrameworkServices.AddDefaults(host.Engine, preferences);
        try
        {
            var popup = new AcceptingPopup();
            Core.AddService(popup);
            bool? result = null;

            Core.Initialize(ok => result = ok);
            // The consent request runs asynchronously; step frames until its answer came back (bounded).
            var consent = Core.GetService<IConsentService>()!;
            // After twenty seconds the loop gives up, and the Granted check further down fails
            // instead of the test hanging.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            do
            {
                host.Step();
                Thread.Sleep(1);
            }
            while (consent.GetConsentStatus(ConsentType.PrivacyPolicy) != ConsentStatus.Granted && DateTime.UtcNow < deadline);

            Assert.True(result);
            Assert.Equal(
                [typeof(FrameHostService), typeof(DataService), typeof(LoggerConfiguratorService), typeof(LocalizationService), typeof(ConsentService), typeof(Slingway.Framework.Assets.AssetsService),
                 typeof(Slingway.Framework.CrossPromo.CrossPromoService)],
                Core.Host.Services.Select(s => s.GetType()).Take(7));
            // Cross-promotion downloads its media through the assets service.
            Assert.IsType<Slingway.Framework.Assets.AssetsService>(Core.GetService<Slingway.Framework.Assets.ITemporaryResourceDownloads>());
            Assert.NotNull(Core.GetService<ILocalizationService>());
            Assert.NotNull(Core.GetService<IConsentService>());
            Assert.DoesNotContain(scope.Output.Entries, e => e.Severity == Severity.Error);
            Assert.NotNull(host.Engine.GetSystem<MainThreadDispatcher>());
            // The popup's answer came back as a native callback, through the main-thread queue.
            Assert.Equal(1, popup.Shown);
            Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.PrivacyPolicy));

            bool stopped = false;
            Core.Deinitialize(() => stopped = true);
            Assert.True(stopped);
        }
        finally
        {
            // Runs after a failed assertion too, so this test's store does not stay registered in
            // the static host.
            Core.Host.RemoveService(preferences);
        }
    }

    private sealed class AcceptingPopup : IPrivacyPopup
    {
        public int Shown { get; private set; }

        public void ConfigureTosAndPrivacyPolicyPopup(bool pauseGame)
        {
        }

        public void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsButton,
            string privacyButton, string acceptButton, string termsUrl, string privacyUrl)
        {
            Shown++;
            // Imitates a native callback by sending from another thread. The join guarantees the
            // message is sent before this method returns, but it takes effect only when a later
            // host.Step runs the main-thread work. Receiver and method name must match what the
            // privacy view registered, or the consent request would never finish.
            var native = new Thread(() => Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, "NativePopupClosed", ""));
            native.Start();
            native.Join();
        }
    }
}
