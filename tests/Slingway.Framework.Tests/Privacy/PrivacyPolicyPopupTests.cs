/*
 * Drives the real privacy popup on a headless host, from PrivacyPolicyView down to the drawn
 * controls. Show wires the view to the popup, the shared Core.Receivers and the test's config
 * node, and returns a task that completes once the accept button has been used. Tests click
 * through the button's event or through scripted pointer input, then pump the task to read the
 * consent result. Each test accepts before it ends, so no popup stays open for the next one.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Platform;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Localization;

namespace Slingway.Framework.Tests.Privacy;

public sealed class PrivacyPolicyPopupTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingUrlOpener opener = new();
    /// <summary>
    /// Built in the constructor because it needs the host's engine and the opener; the view reaches
    /// it through a delegate.
    /// </summary>
    private readonly PrivacyPolicyPopup popup;
    /// <summary>
    /// Tests change this node before calling Show, since the view reads it through a delegate.
    /// Pausing is left at its default here, which the first test shows to be on.
    /// </summary>
    private readonly PrivacyPolicyViewConfigNode node = new()
    {
        termsOfServiceUrl = "https://example.org/terms", privacyPolicyUrl = "https://example.org/privacy",
    };

    public PrivacyPolicyPopupTests()
    {
        popup = new PrivacyPolicyPopup(host.Engine, opener, () => new FakeFont("Fixed"));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Asks for two types with one popup, so a single accept has to answer both. Without a
    /// localization service the configured texts appear as they are.
    /// </summary>
    private Task<ConsentViewResult> Show(ILocalizationService? localization = null) =>
        new PrivacyPolicyView(() => node, () => localization, () => popup, Core.Receivers)
            .Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown), (ConsentType.Analytics, ConsentStatus.Unknown)]);

    [Fact]
    public void Popup_IsModalPausesTheGameAndOnlyTheAcceptButtonClosesIt()
    {
        // The game canvas holds a raycast target of its own, so the test can tell whether a
        // pointer reaches the game or is caught by the popup.
        GameObject gameCanvas = host.Engine.CreateObject("Game");
        gameCanvas.AddComponent<RectTransform>();
        gameCanvas.AddComponent<Canvas>();
        GameObject playObject = host.Engine.CreateObject("Play", gameCanvas.Transform);
        playObject.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        var play = playObject.AddComponent<Image>();

        Task<ConsentViewResult> showing = Show();
        host.Step();
        UiSystem ui = UiSystem.For(host.Engine);
        Vector2 centre = new(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);
        // Window y grows downwards, so minus 600 moves up from the centre. Something must be hit
        // there although the panel does not reach that far, which is what makes the popup modal.
        Graphic? hit = ui.Raycast(centre + new Vector2(0, -600));       // above the panel, over the backdrop
        Assert.NotNull(hit);
        Assert.NotSame(play, hit);
        Assert.Equal(0f, host.Engine.Time.TimeScale);

        // Both links go to the opener in click order and leave the popup open and the task
        // pending, even after three more frames.
        popup.TermsButton!.OnClick.Invoke();
        popup.PrivacyButton!.OnClick.Invoke();
        host.RunFrames(3);
        Assert.Equal(["https://example.org/terms", "https://example.org/privacy"], opener.Opened);
        Assert.True(popup.IsShowing);
        Assert.False(showing.IsCompleted);

        popup.AcceptButtonControl!.OnClick.Invoke();
        ConsentViewResult result = TaskPump.Run(showing);
        host.Step();

        Assert.All(result.ConsentsStatuses, s => Assert.Equal(ConsentStatus.Granted, s.Status));
        Assert.False(popup.IsShowing);
        Assert.Null(host.Engine.Find("PrivacyPolicyPopup"));
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // With the popup gone, the same raycast at the centre reaches the game's image again.
        Assert.Same(play, ui.Raycast(centre));
    }

    [Theory]
    [InlineData(false)]   // pressed in the first frame after the popup was drawn, released in the next
    [InlineData(true)]    // pressed and released between two frames
    public void AcceptButton_TakesAQuickClick_AsSoonAsItIsDrawn(bool withinOneFrame)
    {
        Task<ConsentViewResult> showing = Show();
        host.Step();   // the frame that first draws it
        // The position is read only after the first step, when the button has been laid out, and
        // is converted to window coordinates because the input script works in those.
        Vector2 accept = popup.AcceptButtonControl!.GetComponent<RectTransform>()!
            .GetWindowRect(host.Engine.Screen.Height).Center;
        var script = host.Engine.Input.Script!;
        if (withinOneFrame) script.Click(accept);
        else script.Tap(accept);

        // Three frames cover the slower case, where press and release are consumed in different
        // frames.
        host.RunFrames(3);

        Assert.False(popup.IsShowing);
        Assert.All(TaskPump.Run(showing).ConsentsStatuses, s => Assert.Equal(ConsentStatus.Granted, s.Status));
    }

    [Fact]
    public void Popup_ShowsTheTranslatedTextsInReadingOrder()
    {
        LocalizationConfigNode config = LocalizationServiceTests.Node();
        // Only the title gets an Arabic text, so the description below has to fall back to its
        // configured English wording.
        config.languageTranslationsCollection.languages.Add(LocalizationServiceTests.Texts("Arabic", ("Important Notice", "إشعار مهم")));
        LocalizationService service = LocalizationServiceTests.Start(config);
        service.SetActiveLanguage("Arabic");
        node.pauseGameWhenDisplayingPopup = false;

        Task<ConsentViewResult> showing = Show(service);
        // Show has filled the popup by the time it returns, so no frame is needed here. The
        // title's Value holds the text in display order, hence the comparison with the ApplyBiDi
        // result and not with the raw string.
        Assert.Equal(service.ApplyBiDi("إشعار مهم"), popup.Title!.Value);
        Assert.Equal("I confirm I have read and accept the Privacy Policy and Terms of Service.", popup.Description!.PlainText);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        popup.AcceptButtonControl!.OnClick.Invoke();
        TaskPump.Run(showing);
    }

    [Fact]
    public void RefusedAddress_IsLoggedAndThePopupStays()
    {
        // A file address stands for a scheme the popup refuses: the opener is not called, a
        // warning names the address, and the user can still accept.
        node.termsOfServiceUrl = "file:///etc/passwd";
        Task<ConsentViewResult> showing = Show();
        popup.TermsButton!.OnClick.Invoke();
        Assert.Empty(opener.Opened);
        Assert.Contains("The address 'file:///etc/passwd' could not be opened.", log.Warnings);
        Assert.True(popup.IsShowing);
        popup.AcceptButtonControl!.OnClick.Invoke();
        TaskPump.Run(showing);
    }
}
