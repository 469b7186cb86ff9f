/*
 * Checks LocalizedLabelController against a FakeLabel and a FakeFont whose fixed glyph sizes let
 * expected line breaks, widths and scales be worked out by hand. Plain covers text without a
 * service: it applies the settings, attaches the label and then sets the text, after which a test
 * reads the label and the controller's Layout. Tests of keys and languages hand in a service from
 * StartService through the constructor's delegate and drive it with SetActiveLanguage. A rebuild
 * follows from setting text, from a language change, or from MarkDirty and then UpdateIfDirty.
 * FontUtility.DefaultFont is static, so Dispose clears it after each test.
 */
using System.Globalization;
using Slingway.Framework.Localization;
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Tests.Localization;

public sealed class LocalizedLabelControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the captured log and the
    /// font start fresh.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly FakeFont font = new("Fixed");   // every glyph 10 units wide, line height 12 at size 10

    public void Dispose()
    {
        log.Dispose();
        FontUtility.DefaultFont = null;
    }

    /// <summary>
    /// Runs setup before Initialize, so limits such as maxWrapLines already hold at the first
    /// layout. The delegate returns no service, and the label handed back is the one passed in.
    /// </summary>
    private static (LocalizedLabelController Controller, FakeLabel Label) Plain(string text, FakeLabel label,
                                                                                  Action<LocalizedLabelController>? setup = null)
    {
        var controller = new LocalizedLabelController(() => null);
        setup?.Invoke(controller);
        controller.Initialize(label);
        controller.SetNonLocalizedText(text);
        return (controller, label);
    }

    [Fact]
    public void TextThatFits_KeepsItsLinesAtFullSize()
    {
        var (controller, label) = Plain("Hello world\nagain", new FakeLabel(font, 200, 100));
        Assert.Equal("Hello world\nagain", label.Text);
        Assert.Equal(1f, label.Scale);
        Assert.Equal(2, controller.Layout!.lines);
        Assert.Equal(110f, controller.PreferredWidth);          // 11 glyphs of 10
        Assert.Equal(2 * 12f, controller.PreferredHeight);      // static font: its own line height per line
    }

    [Fact]
    public void TooWideText_WrapsInsteadOfShrinking()
    {
        // Four words of 40 units and 10-unit spaces: 190 units in one line, 90 in two.
        var (controller, label) = Plain("aaaa bbbb cccc dddd", new FakeLabel(font, 100, 100));
        // Two words with their space take 9 glyphs, 90 units, and fit into 100; a third would
        // bring the line to 140.
        Assert.Equal("aaaa bbbb\ncccc dddd", label.Text);
        Assert.Equal(1f, label.Scale);
        Assert.Equal(2, controller.Layout!.lines);
        Assert.Equal(90f, controller.PreferredWidth);
    }

    [Fact]
    public void WrapLimit_ShrinksTheSingleLineWhenNoAllowedLayoutIsBetter()
    {
        // One allowed line rules out the two-line layout that would fit at full size, so the
        // 190-unit line is scaled to the 100 available, about 0.526.
        var (_, label) = Plain("aaaa bbbb cccc dddd", new FakeLabel(font, 100, 100), c => c.maxWrapLines = 1);
        Assert.Equal("aaaa bbbb cccc dddd", label.Text);
        Assert.Equal(100f / 190f, label.Scale, 4);
    }

    [Fact]
    public void WrapLimitOfTwo_NeverShowsMoreLines()
    {
        // Eight words: three lines would fit best at 100 wide, but only two are allowed.
        var (controller, label) = Plain("aaaa bbbb cccc dddd eeee ffff gggg hhhh", new FakeLabel(font, 100, 100), c => c.maxWrapLines = 2);
        // Eight words split evenly give four per line, 19 glyphs or 190 units, so even the best
        // two-line layout is too wide for 100 and has to shrink.
        Assert.Equal(2, controller.Layout!.lines);
        Assert.Single(label.Text, '\n');
        Assert.True(label.Scale < 1f);
    }

    [Fact]
    public void ShortRectangle_TradesLinesAgainstHeight()
    {
        // Two lines need 24 units of height; 20 allows at most 20/24 of full size, which still beats one line.
        var (controller, label) = Plain("aaaa bbbb cccc dddd", new FakeLabel(font, 100, 20));
        Assert.Equal(2, controller.Layout!.lines);
        // Height decides here: 20/24 is about 0.83, while the 90-unit lines would allow 100/90. A
        // single line could reach only 100/190, about 0.53, so wrapping gives the larger text.
        Assert.Equal(Math.Min(20f / 24f, 100f / 90f), label.Scale, 4);
    }

    [Fact]
    public void WrappingNotAllowed_Shrinks()
    {
        // The same text would wrap into two 90-unit lines within 95, so only the wrap mode keeps
        // it on one line, at half size.
        var (_, label) = Plain("aaaa bbbb cccc dddd", new FakeLabel(font, 95, 100), c => c.wrapMode = WrapMode.NotAllowed);
        Assert.Equal("aaaa bbbb cccc dddd", label.Text);
        Assert.Equal(95f / 190f, label.Scale, 4);
    }

    [Fact]
    public void FullwidthPunctuation_EndsWordsWithoutAddingSpaces()
    {
        // The text has no spaces, so its words can end only after the fullwidth marks. The first
        // two words together need 60 of the 50 units available, which forces a break.
        var (controller, label) = Plain("一二、三四。五六，七八", new FakeLabel(font, 50, 100));
        // Line breaks can appear in words as entries of their own, so they are filtered out before
        // the comparison. Each mark stays with the word before it.
        Assert.Equal(["一二、", "三四。", "五六，", "七八"], controller.Layout!.words.Where(w => !w.isNewLine).Select(w => w.rawLogicalString));
        Assert.DoesNotContain(' ', label.Text);
        // Removing the breaks has to give back the input, which shows that wrapping lost or added
        // no other character.
        Assert.Equal("一二、三四。五六，七八", label.Text.Replace("\n", ""));
        Assert.True(controller.Layout.lines > 1);
    }

    [Fact]
    public void RightToLeftTextOfTwoLines_GetsTheMarkAfterTheBreakAndIsReordered()
    {
        var controller = new LocalizedLabelController(() => null);
        var label = new FakeLabel(font, 60, 100);
        controller.Initialize(label);
        controller.SetNonLocalizedText("\u05D0\u05D1\u05D2 \u05D3\u05D4\u05D5");   // two three-letter words, 70 units together
        // BuildText keeps logical order and puts U+200F, a strong right-to-left character, at the
        // start of the second line. The label receives the visual order: each line reversed on its
        // own, the lines still top to bottom, and the mark gone.
        Assert.Equal("\u05D0\u05D1\u05D2\n\u200F\u05D3\u05D4\u05D5", controller.BuildText(controller.Layout!));
        Assert.Equal("\u05D2\u05D1\u05D0\n\u05D5\u05D4\u05D3", label.Text);
    }

    /// <summary>
    /// The lines measure 30 and 50 units, far below 200, so the second line can only come from the
    /// break character. Each kind ends up as a line feed in the label, and the carriage return and
    /// line feed pair counts as one break.
    /// </summary>
    [Theory]
    [InlineData("\u2028")]
    [InlineData("\u0085")]
    [InlineData("\u2029")]
    [InlineData("\v")]
    [InlineData("\f")]
    [InlineData("\r\n")]
    public void RightToLeftText_BreaksItsLinesAtEveryMandatoryBreak(string lineBreak)
    {
        var (controller, label) = Plain("\u05D0\u05D1\u05D2" + lineBreak + "\u05D3\u05D4 12", new FakeLabel(font, 200, 100));
        Assert.Equal(2, controller.Layout!.lines);
        // Reordering moves the number to the left of the letters but keeps its digits in reading
        // order, 12 and not 21.
        Assert.Equal("\u05D2\u05D1\u05D0\n12 \u05D4\u05D3", label.Text);
    }

    [Fact]
    public void CombiningMarks_TakeNoRoomInTheMeasuredWords()
    {
        // Three pointed letters measure as three letters, as the drawer puts each point on its letter.
        var (controller, _) = Plain("\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9", new FakeLabel(font, 200, 100));
        // The text has six code points, three of them marks, so the width is 30 units rather than
        // 60.
        Assert.Equal(30f, controller.PreferredWidth);
    }

    [Fact]
    public void ArabicLabel_IsShapedAndReordered()
    {
        var (_, label) = Plain("\u0633\u0644\u0627\u0645 1", new FakeLabel(font));
        // Four letters become three glyphs, since lam and alef join into the ligature U+FEFC;
        // reversing the line puts the 1 first.
        Assert.Equal("1 \uFEE1\uFEFC\uFEB3", label.Text);
    }

    /// <summary>
    /// In the last row index 1 has no value, as a single parameter is given, and the label shows
    /// the raw text instead of letting the format error escape.
    /// </summary>
    [Theory]
    [InlineData("{0}", new string[0], "{0}")]                      // no parameters: never formatted
    [InlineData("{0} of {1}", new[] { "3", "5" }, "3 of 5")]
    [InlineData("{1} only", new[] { "x" }, "{1} only")]           // a format error shows the text unformatted
    public void PlainText_Parameters(string text, string[] values, string expected)
    {
        var controller = new LocalizedLabelController(() => null);
        var label = new FakeLabel(font);
        controller.Initialize(label);
        controller.SetNonLocalizedText(text, values);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void KeyText_UsesTheServiceWithParameters()
    {
        LocalizationService service = StartService();
        var controller = new LocalizedLabelController(() => service);
        var label = new FakeLabel(font);
        controller.Initialize(label);
        controller.SetText("coins", "7");
        Assert.Equal("7 coins", label.Text);
        controller.SetText("play", "ignored");                     // no placeholder: the translation unchanged
        Assert.Equal("Play", label.Text);
        // An unknown key is shown as it is, so a missing translation stays visible in the label.
        controller.SetText("missing");
        Assert.Equal("missing", label.Text);
        Assert.True(controller.RegisteredInLocalizationService);
    }

    [Fact]
    public void LanguageChange_RebuildsTheLabel()
    {
        LocalizationService service = StartService();
        var controller = new LocalizedLabelController(() => service);
        var label = new FakeLabel(font);
        controller.Initialize(label);
        controller.SetText("play");
        // The test does not touch the controller here, so the new text has to come through its
        // registration with the service.
        service.SetActiveLanguage("German");
        Assert.Equal("Spielen", label.Text);
        // Deinitialize ends the registration, so the later change to English leaves the German
        // text standing.
        controller.Deinitialize();
        Assert.False(controller.RegisteredInLocalizationService);
        service.SetActiveLanguage("English");
        Assert.Equal("Spielen", label.Text);
    }

    [Fact]
    public void Parameters_OverwriteAppendAndPad()
    {
        var controller = new LocalizedLabelController(() => null);
        // Index 3 in an empty list pads positions 0 to 2 with empty strings. SetParameters then
        // overwrites from the front and leaves the rest, so the x survives.
        controller.SetParameterValue(3, "x");
        Assert.Equal(["", "", "", "x"], controller.parameters);
        controller.SetParameters("a", "b");
        Assert.Equal(["a", "b", "", "x"], controller.parameters);
        var e = Assert.Throws<ArgumentException>(() => controller.SetParameterValue(-1, "y"));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when one is given.
        Assert.StartsWith("Index has to be greater than 0", e.Message);
    }

    [Fact]
    public void NullTexts_BecomeEmptyWithAWarning()
    {
        var (controller, label) = Plain("x", new FakeLabel(font));
        // A null key and a null text have separate warnings, so both setters are called; the label
        // ends up empty rather than still showing x.
        controller.SetText(null);
        controller.SetNonLocalizedText(null);
        Assert.Equal("", label.Text);
        Assert.Contains("Setting null reference as a key. Make sure this was intended!", log.Warnings);
        Assert.Contains("Setting null reference as a text. Make sure this was intended!", log.Warnings);
    }

    [Fact]
    public void MissingGlyphs_SwitchToTheDefaultFont()
    {
        // This font covers only code points below U+0590, so the Hebrew letters from U+05D0 on
        // count as missing.
        var latin = new FakeFont("Latin", cp => cp < 0x0590);
        var fallback = new FakeFont("Fallback");
        FontUtility.DefaultFont = fallback;
        var (controller, label) = Plain("abc", new FakeLabel(latin));
        Assert.Same(latin, label.Font);
        controller.SetNonLocalizedText("\u05D0\u05D1");
        Assert.Same(fallback, label.Font);
        Assert.True(controller.UsingReplacementFont);
        // The switch is undone once the text fits the first font again, which the controller still
        // holds as InitialFont.
        controller.SetNonLocalizedText("abc");
        Assert.Same(latin, label.Font);
        Assert.False(controller.UsingReplacementFont);
        Assert.Same(latin, controller.InitialFont);
    }

    [Fact]
    public void LanguageTheFontCannotShow_SwitchesKeyTextToTheDefaultFont()
    {
        LocalizationService service = StartService();
        var latin = new FakeFont("Latin", cp => cp < 0x0590);
        var fallback = new FakeFont("Fallback");
        FontUtility.DefaultFont = fallback;
        var controller = new LocalizedLabelController(() => service);
        var label = new FakeLabel(latin);
        controller.Initialize(label);
        controller.SetText("play");
        Assert.Same(latin, label.Font);
        service.SetActiveLanguage("Arabic");
        Assert.Same(fallback, label.Font);
        // Alef does not join to the letter after it, so lam takes its initial form, ain its medial
        // and beh its final one; the label holds them in reverse.
        Assert.Equal("\uFE90\uFECC\uFEDF\uFE8D", label.Text);   // shaped and reordered
    }

    [Theory]
    [InlineData(TextCaseFormat.UpperCase, "HELLO WORLD")]
    [InlineData(TextCaseFormat.SentenceCase, "Hello world")]
    [InlineData(TextCaseFormat.TitleCase, "Hello World")]
    public void CaseFormat_AppliesToTheText(TextCaseFormat format, string expected)
    {
        // Sentence and title case also lower the remaining letters, so WORLD becomes world or
        // World.
        var (_, label) = Plain("hello WORLD", new FakeLabel(font), c => c.caseFormat = format);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void InactiveLabel_RebuildsOnlyWhenUpdatedWhileActive()
    {
        var label = new FakeLabel(font) { IsActive = false };
        var controller = new LocalizedLabelController(() => null);
        controller.Initialize(label);
        controller.SetNonLocalizedText("later");
        // Setting text on an inactive label only leaves the controller dirty; UpdateIfDirty writes
        // the text once the label is active.
        Assert.Equal("", label.Text);
        Assert.True(controller.IsDirty);
        label.IsActive = true;
        controller.UpdateIfDirty();
        Assert.Equal("later", label.Text);
    }

    [Fact]
    public void UnchangedText_ReusesTheLastLayout()
    {
        var counting = new FakeFont("Counting");
        var (controller, label) = Plain("aaaa bbbb cccc dddd", new FakeLabel(counting, 100, 100));
        int measured = counting.GlyphQueries;
        Paragraph? layout = controller.Layout;
        controller.MarkDirty();
        controller.UpdateIfDirty();
        // Glyph queries stand for measuring work: an unchanged count and the same Paragraph
        // instance show that the rebuild reused the earlier layout.
        Assert.Equal(measured, counting.GlyphQueries);
        Assert.Same(layout, controller.Layout);
        Assert.Equal(3, label.Updates);                      // initialize, set, rebuild: the label still hears of each
        label.MaximumWidth = 300;                             // a new rectangle lays out again
        controller.MarkDirty();
        controller.UpdateIfDirty();
        Assert.True(counting.GlyphQueries > measured);
        // At 300 wide the 190 units fit on one line, so the cached break must not survive the
        // change of width.
        Assert.Equal("aaaa bbbb cccc dddd", label.Text);
    }

    /// <summary>
    /// A rebuild that skipped its work because the text is still Bonus would keep the Latin font,
    /// so the font choice must depend on the language as well as on the text.
    /// </summary>
    [Fact]
    public void LanguageWithTheSameText_StillGetsAFontThatCanShowIt()
    {
        LocalizationConfigNode node = LocalizationServiceTests.Node();
        node.languageTranslationsCollection.languages.Add(LocalizationServiceTests.Texts("Arabic", ("bonus", "Bonus")));
        node.languageTranslationsCollection.languages.Add(LocalizationServiceTests.Texts("English", ("bonus", "Bonus")));
        LocalizationService service = LocalizationServiceTests.Start(node);
        var latin = new FakeFont("Latin", cp => cp < 0x0590);
        var fallback = new FakeFont("Fallback");
        FontUtility.DefaultFont = fallback;
        var controller = new LocalizedLabelController(() => service);
        var label = new FakeLabel(latin);
        controller.Initialize(label);
        controller.SetText("bonus");
        Assert.Same(latin, label.Font);
        service.SetActiveLanguage("Arabic");     // same text, but the language's other texts need the fallback font
        Assert.Equal("Bonus", label.Text);
        Assert.Same(fallback, label.Font);
    }

    [Fact]
    public void RichTextTags_AreNotMeasured()
    {
        var label = new FakeLabel(font) { SupportRichText = true };
        var (controller, _) = Plain("<b>ab</b> cd", label);
        // Only the letters a and b count, 2 glyphs of 10, while the tags still reach the label.
        Assert.Equal(20, controller.Layout!.words[0].advance);
        Assert.Equal("<b>ab</b> cd", label.Text);
    }

    private static LocalizationService StartService()
    {
        return LocalizationServiceTests.Start(LocalizationServiceTests.Node());
    }
}
