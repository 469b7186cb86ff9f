/*
 * Runs Label components on a headless engine and checks the text, font and size they end up with.
 * The constructor starts a localization service, puts it in Core and builds a canvas; NewLabel
 * then adds labels whose font has fixed advances, so line breaks can be worked out by hand.
 * Language switches go through the shared service and are read back from the labels. Changes that
 * take effect with the frame need a host.Step before the assertion, while others are checked
 * straight after the setter.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Localization;

public sealed class LabelTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly FakeFont font = new("Fixed");
    private readonly LocalizationService service;
    private readonly Transform canvas;

    public LabelTests()
    {
        service = LocalizationServiceTests.Start(LocalizationServiceTests.Node());
        // No test hands the service to a label, so it goes into Core before the first label is
        // created.
        Core.AddService(service);
        GameObject root = host.Engine.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        canvas = root.Transform;
    }

    public void Dispose()
    {
        // The host goes first, so that the log capture is still in place while the engine shuts
        // down.
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Font and size are set before the key, so the first localized text is already laid out with
    /// known widths: 10 units per character at size 10. Without a key the label is left for the
    /// test to fill.
    /// </summary>
    private Label NewLabel(Vector2 size, string? key = null)
    {
        GameObject go = host.Engine.CreateObject("Label", canvas);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var label = go.AddComponent<Label>();
        label.LabelFont = font;
        label.DefaultFontSize = 10;
        if (key != null) label.LocalizedStringKey = key;
        return label;
    }

    [Theory]
    [InlineData(false, false, true)]   // no font at all: reported, drawn in the UI's default font
    [InlineData(true, false, false)]   // font given in code right after the label was added
    [InlineData(false, true, false)]   // font named by resource path in content
    public void LabelWithoutFont_IsReportedOnceByName(bool fontInCode, bool fontInContent, bool reported)
    {
        GameObject go = host.Engine.CreateObject("Title", canvas);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 50);
        var label = go.AddComponent<Label>();
        if (fontInCode) label.LabelFont = font;
        if (fontInContent) label.FontPath = "Fonts/DejaVuSans";
        label.SetTextDirectly("Play");
        // Two frames are run so that an error repeated per frame would be counted twice and fail
        // the test.
        host.Step();
        host.Step();

        string message = "Font is missing on label \"Title\"! Please set default font in the inspector.";
        Assert.Equal(reported ? 1 : 0, log.Errors.Count(e => e == message));
        Assert.Equal("Play", label.Value);
        // Holds in all three cases: even the label reported as having no font resolves to one.
        Assert.NotNull(label.ResolvedFont);
    }

    [Fact]
    public void KeyLabel_FollowsLanguageChanges()
    {
        Label label = NewLabel(new Vector2(200, 50), "play");
        Assert.Equal("Play", label.Value);
        service.SetActiveLanguage("German");
        Assert.Equal("Spielen", label.Value);
        service.SetActiveLanguage("Arabic");
        // The letters are stored as alef, lam, ain, beh. The expected string holds their joined
        // forms back to front: final beh, medial ain, initial lam, isolated alef.
        Assert.Equal("\uFE90\uFECC\uFEDF\uFE8D", label.Value);   // العب, shaped and in visual order
    }

    [Fact]
    public void HiddenLabel_CatchesUpWhenShown()
    {
        Label label = NewLabel(new Vector2(200, 50), "play");
        label.GameObject.SetActive(false);
        service.SetActiveLanguage("German");
        // An inactive label keeps its old text through the switch; activating it is enough to
        // refresh it, with no frame in between.
        Assert.Equal("Play", label.Value);
        label.GameObject.SetActive(true);
        Assert.Equal("Spielen", label.Value);
    }

    [Fact]
    public void LongText_WrapsToTheRectangleAndShrinksTheDrawnSize()
    {
        Label label = NewLabel(new Vector2(100, 100));
        label.PlainText = "aaaa bbbb cccc dddd";
        // At 10 units per character a width of 100 holds ten characters. "aaaa bbbb" takes 90, and
        // adding " cccc" would make 140, so the line breaks there and the space gives way to the
        // newline.
        Assert.Equal("aaaa bbbb\ncccc dddd", label.Value);
        Assert.Equal(10, label.FontSize);

        label.RectTransform.SizeDelta = new Vector2(45, 100);   // a narrower rectangle lays out again after the frame
        host.Step();
        // A width of 45 holds four characters (40 units), so each word gets its own line.
        Assert.Equal(4, label.Value.Split('\n').Length);
        Assert.True(label.FontSize <= 10);
        label.DefaultFontSize = 20;
        // At size 20 a four-letter word would be 80 units wide in a rectangle of 45, so the drawn
        // size has to end up below the default. No frame is stepped, so the setter's effect must
        // show at once.
        Assert.True(label.FontSize < 20);
    }

    [Fact]
    public void Label_IsPlainByDefaultAndReadsNumbers()
    {
        Label label = NewLabel(new Vector2(200, 50));
        Assert.False(label.SupportRichText);
        Assert.False(label.RaycastTarget);
        label.IntContent = 42;
        Assert.Equal("42", label.Value);
        label.FloatContent = 1.5f;
        Assert.Equal(1.5f, label.FloatContent);
        label.SetTextDirectly("{0}/{1}", "3", "5");
        Assert.Equal("3/5", label.Value);
        // SetText takes a key, here for "{0} coins", whereas SetTextDirectly above formats the
        // very text it is given.
        label.SetText("coins", "7");
        Assert.Equal("7 coins", label.Value);
    }

    [Fact]
    public void DestroyedLabel_LeavesTheService()
    {
        Label label = NewLabel(new Vector2(200, 50), "play");
        Assert.True(label.Controller.RegisteredInLocalizationService);
        host.Engine.DestroyImmediate(label.GameObject);
        Assert.False(label.Controller.RegisteredInLocalizationService);
        // Nothing is asserted afterwards: the test fails if the language change throws now that
        // the label is gone.
        service.SetActiveLanguage("German");
    }

    [Fact]
    public void LabelAuthoredAsData_UsesItsFontAndKey()
    {
        // A content root of its own, holding one font and one prefab, makes the label get its font
        // path, size and key from JSON instead of from code.
        string root = Directory.CreateTempSubdirectory("label-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Fonts"));
            Directory.CreateDirectory(Path.Combine(root, "UI"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf"), Path.Combine(root, "Fonts", "DejaVuSans.ttf"));
            File.WriteAllText(Path.Combine(root, "UI", "Title.json"), """
                {
                  "name": "Title",
                  "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
                  "children": [ { "name": "Caption", "components": [
                    { "type": "RectTransform", "sizeDelta": [400, 80] },
                    { "type": "Label", "fontPath": "Fonts/DejaVuSans", "defaultFontSize": 40, "localizedStringKey": "play" } ] } ]
                }
                """);
            // Declared inside the try block, so this second host is disposed before the finally
            // block deletes the folder it reads from.
            using var content = new HeadlessHost(root);
            GameObject title = content.Engine.Instantiate("UI/Title")!;
            content.Step();
            var label = title.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
            Assert.Equal("Play", label.Value);
            Assert.Equal("DejaVuSans", label.Font?.Name);
            Assert.Same(label.Font, label.LabelFont);
            Assert.False(label.Controller.UsingReplacementFont);
            service.SetActiveLanguage("German");
            Assert.Equal("Spielen", label.Value);
            Assert.Equal("DejaVuSans", label.Font?.Name);

            // A font path given to a label that already shows text becomes its own font as well.
            GameObject later = content.Engine.CreateObject("Later", title.Transform);
            later.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(400, 80);
            var second = later.AddComponent<Label>();
            second.LocalizedStringKey = "play";
            // Establishes the starting point: without a path the label shows its text in some
            // other font, so the later match must come from FontPath.
            Assert.NotEqual("DejaVuSans", second.Font?.Name);
            second.FontPath = "Fonts/DejaVuSans";
            content.Step();
            Assert.Equal("DejaVuSans", second.Font?.Name);
            Assert.Same(second.Font, second.LabelFont);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
