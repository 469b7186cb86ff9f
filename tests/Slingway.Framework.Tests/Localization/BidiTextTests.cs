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
