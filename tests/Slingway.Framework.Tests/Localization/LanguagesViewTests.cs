/*
 * Checks the language list as a player would use it: a LanguagesView builds buttons from the
 * service in Core, a click switches the language, and a separate Label on the same canvas shows
 * the result. The service starts in English, so the first button begins as the selected one.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Localization;

public sealed class LanguagesViewTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly LocalizationService service;
    private readonly GameObject canvas;

    public LanguagesViewTests()
    {
        service = LocalizationServiceTests.Start(LocalizationServiceTests.Node());
        Core.AddService(service);
        canvas = host.Engine.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void ListShowsEverySupportedLanguageAndSwitchesAtRunTime()
    {
        GameObject list = host.Engine.CreateObject("Languages", canvas.Transform);
        list.AddComponent<RectTransform>();
        var view = list.AddComponent<LanguagesView>();
        GameObject captionObject = host.Engine.CreateObject("Caption", canvas.Transform);
        captionObject.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(400, 60);
        var caption = captionObject.AddComponent<Label>();
        caption.LocalizedStringKey = "play";
        // The buttons are read after one frame has run.
        host.Step();

        // The captions are the languages' own names in configured order, not the identifiers such
        // as "German" that the service uses.
        Assert.Equal(["English", "Deutsch", "العربية"], view.Buttons.Select(b => b.langName!.PlainText));
        Assert.Equal(view.Buttons[0].set, view.Buttons[0].image!.Color);
        Assert.Equal(view.Buttons[1].notSet, view.Buttons[1].image!.Color);
        Assert.Equal("\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D", view.Buttons[2].langName!.Value);   // its own name, reordered

        int clicks = 0;
        // ClickFeedback is static, so the finally block clears it; otherwise clicks in later tests
        // would still call this counter.
        LanguageButton.ClickFeedback = () => clicks++;
        try
        {
            view.Buttons[1].GameObject.GetComponent<Button>()!.OnClick.Invoke();
        }
        finally
        {
            LanguageButton.ClickFeedback = null;
        }

        // No frame is stepped after the click, so language, caption and button colours must all
        // have changed within the click itself.
        Assert.Equal(1, clicks);
        Assert.Equal("German", service.ActiveLanguage?.Name);
        Assert.Equal("Spielen", caption.Value);                           // every visible label follows
        Assert.Equal(view.Buttons[1].set, view.Buttons[1].image!.Color);
        Assert.Equal(view.Buttons[0].notSet, view.Buttons[0].image!.Color);
    }
}
