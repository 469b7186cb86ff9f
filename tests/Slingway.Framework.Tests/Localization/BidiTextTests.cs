using System.Globalization;
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

public class BidiTextTests
{
    public static TheoryData<string, string, string> ShapedWords => new()
    {
        // word, expected visual form (code points left to right on screen), what it shows
        { "\u0644\u0627", "FEFB", "lam-alef alone: one isolated ligature" },
        { "\u0633\u0644\u0627\u0645", "FEE1 FEFC FEB3", "lam-alef inside a word: final ligature joined to the seen" },
        { "\u0643\u0644\u0627", "FEFC FEDB", "kaf then lam-alef" },
        { "\u062F\u0627\u0631", "FEAD FE8D FEA9", "dal, alef, reh: none joins to the left, all isolated" },
        { "\u0648\u0631\u062F", "FEA9 FEAD FEED", "waw, reh, dal: all isolated" },
        { "\u0628\u064A\u062A", "FE96 FEF4 FE91", "beh, yeh, teh: initial, medial, final" },
        { "\u0645\u062D\u0645\u062F", "FEAA FEE4 FEA4 FEE3", "meem, hah, meem, dal" },
        { "\u0628\u0627\u0628", "FE8F FE8E FE91", "beh joins the alef, which does not join the next beh" },
        { "\u05E9\u05DC\u05D5\u05DD", "05DD 05D5 05DC 05E9", "Hebrew is reversed, not shaped" },
    };

    [Theory]
    [MemberData(nameof(ShapedWords))]
    public void Apply_ShapesAndReorders(string word, string expected, string because)
    {
        using var bidi = new BidiText();
        Assert.True(expected == Hex(bidi.Apply(word)), because + ": got " + Hex(bidi.Apply(word)));
    }

    // Written out from the rules: letters take their joining forms (marks are transparent to joining), marks stay
    // combining characters (U+064B to U+0652, U+0670, Hebrew points), and since glyphs are drawn from left to right
    // with a mark over the glyph before it, each letter comes first and its marks follow in their logical order.
    public static TheoryData<string, string, string> MarkedWords => new()
    {
        { "\u0628\u0650\u0633\u0652\u0645\u0650", "FEE2 0650 FEB4 0652 FE91 0650",
          "bismi: meem final + kasra, seen medial + sukun, beh initial + kasra" },
        { "\u0644\u064E\u0627", "FEFB 064E", "la: the lam's fatha follows the lam-alef ligature" },
        { "\u0645\u064F\u062D\u064E\u0645\u0651\u064E\u062F\u064C", "FEAA 064C FEE4 0651 064E FEA4 064E FEE3 064F",
          "muhammadun: two marks on one letter keep their order" },
        { "\u0647\u0670\u0630\u064E\u0627", "FE8D FEAC 064E FEEB 0670", "hadha: superscript alef on the heh" },
        { "\u0643\u064F\u062A\u0650\u0628\u064E 3", "0033 0020 FE90 064E FE98 0650 FEDB 064F", "kutiba 3: the digit stays at the left" },
        { "\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD", "05DD 05D5 05B9 05DC 05E9 05B8 05C1",
          "shalom: qamats and shin dot after the shin, holam after the vav" },
        { "\u05D1\u05BC\u05B0 ok", "006F 006B 0020 05D1 05BC 05B0", "Hebrew first: its run at the right, points after the bet" },
        { "ok \u05E9\u05C1\u05B8\u05DC\u05D5\u05B9\u05DD!", "006F 006B 0020 05DD 05D5 05B9 05DC 05E9 05C1 05B8 0021",
          "inside a left-to-right line" },
    };

    [Theory]
    [MemberData(nameof(MarkedWords))]
    public void Apply_KeepsMarksCombiningAndAfterTheirLetter(string word, string expected, string because)
    {
        using var bidi = new BidiText();
        string hex = Hex(bidi.Apply(word));
        Assert.True(expected == hex, because + ": got " + hex);
    }

    // Each mandatory break ends a line that is reordered alone, so the first line stays first. LF, CR, CR LF, NEL
    // and PS also end the paragraph, whose next line takes its direction from its own first letter; LS, VT and
    // FF end a line inside the paragraph, which keeps its right-to-left direction.
    [Theory]
    [InlineData("\n", false)]
    [InlineData("\r", false)]
    [InlineData("\r\n", false)]
    [InlineData("\u0085", false)]
    [InlineData("\u2029", false)]
    [InlineData("\u2028", true)]
    [InlineData("\v", true)]
    [InlineData("\f", true)]
    public void Apply_KeepsLinesInOrderAtEveryMandatoryBreak(string lineBreak, bool sameParagraph)
    {
        using var bidi = new BidiText();
        Assert.Equal(Hex("\u05D1\u05D0" + lineBreak + "12 \u05D3\u05D2"), Hex(bidi.Apply("\u05D0\u05D1" + lineBreak + "\u05D2\u05D3 12")));
        string second = sameParagraph ? "\u05D2 abc" : "abc \u05D2";
        Assert.Equal(Hex("\u05D1\u05D0" + lineBreak + second), Hex(bidi.Apply("\u05D0\u05D1" + lineBreak + "abc \u05D2")));
    }

    [Theory]
    [InlineData("abc \u05D0\u05D1\u05D2 123 def", "abc 123 \u05D2\u05D1\u05D0 def")]   // digits after Hebrew stay in reading order
    [InlineData("Score: \u0633\u0644\u0627\u0645!", "Score: \uFEE1\uFEFC\uFEB3!")]   // left-to-right line keeps its start
    [InlineData("(\u05D0\u05D1)", "(\u05D1\u05D0)")]                                // brackets mirror in a right-to-left line
    [InlineData("\u05D0\u05D1 12", "12 \u05D1\u05D0")]
    [InlineData("Hello, world", "Hello, world")]
    [InlineData("\u041F\u0440\u0438\u0432\u0435\u0442", "\u041F\u0440\u0438\u0432\u0435\u0442")]
    [InlineData("", "")]
    public void Apply_ReordersMixedLines(string text, string expected)
    {
        using var bidi = new BidiText();
        Assert.Equal(Hex(expected), Hex(bidi.Apply(text)));
    }

    [Fact]
    public void Apply_ReordersEachLineOfATwoLineText()
    {
        using var bidi = new BidiText();
        // As the label joins lines: the mark after the break makes the second line right to left as well.
        string visual = bidi.Apply("\u05D0\u05D1\n\u200F\u05D2\u05D3 1");
        Assert.Equal(Hex("\u05D1\u05D0\n1 \u05D3\u05D2"), Hex(visual));
    }

    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", true)]
    [InlineData("\u05D0 abc", true)]
    [InlineData("3 \u062A\u0641\u0627\u062D\u0627\u062A", false)]   // a leading digit is not R or AL
    [InlineData("abc \u05D0", false)]
    public void PrepareLogical_PrefixesTheMarkOnlyBeforeALeadingRightToLeftLetter(string text, bool prefixed)
    {
        using var bidi = new BidiText();
        Assert.Equal(prefixed, bidi.PrepareLogical(text)[0] == BidiText.RightToLeftMark);
    }

    [Fact]
    public void Apply_LongTextGrowsItsBuffers()
    {
        using var bidi = new BidiText();
        string word = "\u0633\u0644\u0627\u0645 ";
        string text = string.Concat(Enumerable.Repeat(word, 200));
        string visual = bidi.Apply(text);
        // Every lam-alef pair became one ligature, also past the first buffer sizes.
        Assert.Equal(200 * 4, visual.Length);
        Assert.DoesNotContain('\u0644', visual);
    }

    private static string Hex(string s) =>
        string.Join(' ', s.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));
}
