/*
 * Runs the localized text components inside a HeadlessHost, with the service registered in Core
 * because the tests hand it to no component directly. Each test builds objects, sets keys on them
 * and calls host.Step so that the components pick the keys up; after that, a language change on
 * the service has to reach them without another step. Dispose shuts the host down before it closes
 * the log scope, which was opened first.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Localization;

public sealed class LocalizedTextComponentTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly LocalizationService service;

    public LocalizedTextComponentTests()
    {
        service = LocalizationServiceTests.Start(LocalizationServiceTests.Node());
        Core.AddService(service);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Setter_MigratesItsLegacyKeyAndFollowsTheLanguage()
    {
        var setter = host.Engine.CreateObject("Setter").AddComponent<LocalizedTextSetter>();
        setter.localizedStringKey = "play";
        // Subscribing before the first step catches the initial text. The assertions compare only
        // the last entry, so extra notifications do not matter.
        var seen = new List<string>();
        setter.textChanged += seen.Add;
        host.Step();
        // The step moves the legacy key into Text and empties the old field, so a later pass finds
        // nothing left to move.
        Assert.Equal("play", setter.Text.Key);
        Assert.Equal("", setter.localizedStringKey);
        Assert.Equal("Play", seen[^1]);
        Assert.True(setter.RegisteredInLocalizationService);

        service.SetActiveLanguage("German");
        Assert.Equal("Spielen", seen[^1]);
        host.Engine.DestroyImmediate(setter.GameObject);
        Assert.False(setter.RegisteredInLocalizationService);
    }

    [Fact]
    public void Setter_WithBothKeys_KeepsTheFilledOneAndLogs()
    {
        var setter = host.Engine.CreateObject("Setter").AddComponent<LocalizedTextSetter>();
        setter.localizedText = new LocalizedText("coins");
        setter.localizedStringKey = "play";
        host.Step();
        // The filled localizedText wins, and the legacy key is reported as an error instead of
        // being dropped silently.
        Assert.Equal("coins", setter.Text.Key);
        Assert.Contains("LocalizedTextSetter contains legacy localization key (play), but it cannot be restored to already " +
                        "filled localizedText (coins).", log.Errors);
    }

    [Fact]
    public void GuiTexts_ShowTheKeyInTheActiveLanguageReadyToDraw()
    {
        // Both components write into the Text on their own object, which is what the assertions
        // read.
        GameObject a = host.Engine.CreateObject("Rich");
        a.AddComponent<RectTransform>();
        var richText = a.AddComponent<Text>();
        var rich = a.AddComponent<LocalizedRichTextGui>();
        rich.localizedText = new LocalizedText("play");

        GameObject b = host.Engine.CreateObject("Label");
        b.AddComponent<RectTransform>();
        var labelText = b.AddComponent<Text>();
        var label = b.AddComponent<RichTextGuiLabel>();
        label.key = "play";
        label.useFormat = true;
        label.format = "> {0} <";
        host.Step();
        label.Enabled = false;   // added before its key was set: enabling again applies it
        label.Enabled = true;

        Assert.Equal("Play", richText.Value);
        Assert.Equal("> Play <", labelText.Value);
        service.SetActiveLanguage("Arabic");
        Assert.Equal("\uFE90\uFECC\uFEDF\uFE8D", richText.Value);              // shaped and reordered
        Assert.Equal("> \uFE90\uFECC\uFEDF\uFE8D <", labelText.Value);
    }
}
