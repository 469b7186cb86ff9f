/*
 * Checks PrivacyPolicyView against a recording popup, without an engine or drawn controls. Show
 * registers a receiver under ProxyObjectName, configures and shows the popup, then waits; sending
 * ClosedMethod to that receiver plays the part of the user accepting and completes the task. The
 * receivers and the IsShowing flag are static and shared by all views, so each test must end the
 * request it starts or the next one is refused. Results come back through the main-thread queue,
 * which TaskPump drains.
 */
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Localization;

namespace Slingway.Framework.Tests.Privacy;

public sealed class PrivacyPolicyViewTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly RecordingPopup popup = new();
    /// <summary>
    /// The title is a translation key while the other texts keep their defaults, so one node covers
    /// both the translated and the untranslated case.
    /// </summary>
    private readonly PrivacyPolicyViewConfigNode node = new()
    {
        termsOfServiceUrl = "https://example.org/terms", privacyPolicyUrl = "https://example.org/privacy",
        popupTitle = "pp_title", pauseGameWhenDisplayingPopup = false,
    };

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Each call makes a new view over the same popup and the same Core.Receivers, so two views
    /// compete just as two callers would.
    /// </summary>
    private PrivacyPolicyView View(ILocalizationService? localization) =>
        new(() => node, () => localization, () => popup, Core.Receivers);

    /// <summary>
    /// Adds an English text for pp_title only. With debugTexts on, the service answers a missing
    /// key with a diagnostic string, which the view must not show.
    /// </summary>
    private static LocalizationService Localization(bool debugTexts)
    {
        LocalizationConfigNode config = LocalizationServiceTests.Node();
        config.returnDebugInfoInLocalizedStrings = debugTexts;
        config.languageTranslationsCollection.languages.Add(LocalizationServiceTests.Texts("English", ("pp_title", "Your privacy")));
        return LocalizationServiceTests.Start(config);
    }

    [Fact]
    public void Accepting_GrantsEveryAskedType()
    {
        // The second type starts as Denied, to show that accepting overrides an earlier refusal
        // and not just an unknown status.
        Task<ConsentViewResult> showing = View(null).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown), (ConsentType.Analytics, ConsentStatus.Denied)]);
        Assert.False(showing.IsCompleted);
        Assert.True(Core.Receivers.TryGet(PrivacyPolicyView.ProxyObjectName, out _));

        // Send finds the receiver by name, so it works only while the view is showing; the null
        // argument means the message carries no data.
        Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
        ConsentViewResult result = TaskPump.Run(showing);

        Assert.Equal([(ConsentType.PrivacyPolicy, ConsentStatus.Granted), (ConsentType.Analytics, ConsentStatus.Granted)], result.ConsentsStatuses);
        Assert.False(Core.Receivers.TryGet(PrivacyPolicyView.ProxyObjectName, out _));   // the receiver lives only while showing
        Assert.False(PrivacyPolicyView.IsShowing);
        // One entry of false shows that the node's pause setting was passed on, once, for this
        // request.
        Assert.Equal([false], popup.Configured);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // debug texts on: a missing key still shows the configured text, never "key not found ..."
    public void Texts_AreTranslatedWhenTheyAreKeysAndShownAsConfiguredOtherwise(bool debugTexts)
    {
        Task<ConsentViewResult> showing = View(Localization(debugTexts)).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]);
        // The order follows the popup call: title, description, terms button, privacy button,
        // accept button, then the two addresses. Only pp_title has a translation, so it becomes
        // "Your privacy" and the rest appear as configured.
        Assert.Equal(
        [
            "Your privacy", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service",
            "Privacy Policy", "Accept & Continue", "https://example.org/terms", "https://example.org/privacy",
        ], popup.Shown.Single());
        Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
        TaskPump.Run(showing);
    }

    [Fact]
    public void WithoutLocalization_TheConfiguredTextsAreShown()
    {
        Task<ConsentViewResult> showing = View(null).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]);
        // Index 0 is the title; with no service to look it up, the key itself is shown.
        Assert.Equal("pp_title", popup.Shown.Single()[0]);
        Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
        TaskPump.Run(showing);
    }

    [Fact]
    public void SecondRequestWhileShowing_IsRefusedAndChangesNothing()
    {
        Task<ConsentViewResult> first = View(null).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]);
        // This request completes without any closing message, because it is refused at once. It
        // comes from another view object, so the guard cannot be per instance.
        ConsentViewResult second = TaskPump.Run(View(null).Show([(ConsentType.Analytics, ConsentStatus.Unknown)]));
        Assert.Equal("Can't show multiple consent screens at once", second.Error);
        Assert.Single(popup.Shown);
        Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
        // The first request still owns the receiver and finishes normally after the refusal.
        Assert.True(TaskPump.Run(first).IsSuccess);
    }

    [Fact]
    public void FailingPopup_FinishesWithTheExceptionAndCanShowAgain()
    {
        popup.Fail = true;
        // The popup's exception does not escape from Show; it is stored in the task and surfaces
        // when the task is run.
        Task<ConsentViewResult> failing = View(null).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]);
        Assert.Throws<InvalidOperationException>(() => TaskPump.Run(failing));
        // Both the flag and the receiver must be released on failure too, since either one left
        // behind would stand in the way of a later request.
        Assert.False(PrivacyPolicyView.IsShowing);
        Assert.False(Core.Receivers.TryGet(PrivacyPolicyView.ProxyObjectName, out _));
    }

    [Fact]
    public void ThroughTheConsentService_ThePopupGrantsAndTheSplashCanGoOn()
    {
        var prefs = new Engine.Prefs.InMemoryPreferenceStore();
        var types = new TypeRegistry();
        // The names registered here must match those in the consent node below, as the service
        // creates its status store and views by name.
        types.Register<IConsentStatusData>("Prefs", () => new PreferencesConsentStatusData(() => prefs));
        types.Register<IConsentView>("PrivacyPolicyView", () => View(null));
        var consent = new ConsentConfigNode
        {
            consentStatusDataTypeName = "Prefs",
            consentTypeViewConfigurations =
            [
                new() { consentType = ConsentType.PrivacyPolicy, consentViewTypeName = "PrivacyPolicyView", askForConsentAutomatically = true },
                new() { consentType = ConsentType.Analytics, consentViewTypeName = "PrivacyPolicyView", askForConsentAutomatically = true },
            ],
        };
        var service = new ConsentService(() => consent, types);
        service.Initialize();
        // Initialize returns while the request is still open; code that waits on AutomaticRequest,
        // such as a splash, is held until the user answers.
        Assert.False(service.AutomaticRequest.IsCompleted);
        Core.Receivers.Send(PrivacyPolicyView.ProxyObjectName, PrivacyPolicyViewController.ClosedMethod, null);
        TaskPump.Wait(service.AutomaticRequest);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));
        Assert.Single(popup.Shown);
    }

    /// <summary>
    /// Stands in for the popup and never closes by itself; tests send the closing message. Each
    /// call adds a row, so counts reveal repeated or refused requests.
    /// </summary>
    private sealed class RecordingPopup : IPrivacyPopup
    {
        public List<bool> Configured { get; } = [];
        public List<string[]> Shown { get; } = [];
        /// <summary>
        /// Makes the show call throw before it records anything, leaving Shown empty for that
        /// attempt.
        /// </summary>
        public bool Fail { get; set; }

        public void ConfigureTosAndPrivacyPolicyPopup(bool pauseGame) => Configured.Add(pauseGame);

        public void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsButton, string privacyButton,
                                                 string acceptButton, string termsUrl, string privacyUrl)
        {
            if (Fail) throw new InvalidOperationException("native popup failed");
            Shown.Add([title, description, termsButton, privacyButton, acceptButton, termsUrl, privacyUrl]);
        }
    }
}
