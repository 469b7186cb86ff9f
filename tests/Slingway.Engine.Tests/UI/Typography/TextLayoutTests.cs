/*
 * Checks how TextLayout breaks, aligns, sizes and positions text. Most tests go through Lay, which
 * uses a fixed-advance font so that expected numbers follow from counting characters: 6 wide and
 * 10 high at size 10. Tests of mark placement use a real font instead, because they depend on its
 * glyph shapes. Results are read from Lines, whose entries index into the shared Glyphs list, with
 * y growing downward from the top of the rectangle.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI.Typography;

public class TextLayoutTests
{
    // 10 px glyph cells 6 px wide at size 10; ascent 8.
    private static readonly FixedAdvanceFont Font = new(baseSize: 10f, advance: 6f);

    /// <summary>
    /// Loaded on first use and then shared, so tests that need only the fixed font do not read the
    /// file. The path is relative to the test output folder, where the font must have been copied.
    /// </summary>
    private static readonly Lazy<TrueTypeFont> DejaVuSans = new(() =>
        new TrueTypeFont("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf")), 64f));

    /// <summary>
    /// Starts from plain settings at size 10; tweak returns a changed copy, so tests name only the
    /// settings they care about.
    /// </summary>
    private static TextLayout Lay(string text, Vector2 size, Func<TextSettings, TextSettings>? tweak = null)
    {
        var settings = new TextSettings(Font, 10f);
        if (tweak is not null) settings = tweak(settings);
        var layout = new TextLayout();
        layout.Layout(text, settings, size);
        return layout;
    }

    /// <summary>
    /// Rebuilds the lines from the glyphs that were placed, so characters that were dropped or put
    /// on a wrong line show up in the comparison.
    /// </summary>
    private static string[] LineTexts(TextLayout layout, string text) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstGlyph, l.GlyphCount).Select(i => char.ConvertFromUtf32(layout.Glyphs[i].Codepoint)))).ToArray();

    /// <summary>
    /// A width of 60 holds ten cells: "hello world" needs 66 and breaks, while "world foo" takes
    /// 54. "one two" needs exactly 42 and still fits, so the limit is inclusive. Spaces may hang
    /// past the edge, as "one  " does at 24. In the Japanese case the full stop may not start a
    /// line, so it takes the character before it along.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60f, new[] { "hello ", "world foo" })]
    [InlineData("abcdefghijkl", 30f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("a\nb", 600f, new[] { "a", "b" })]
    [InlineData("a\r\n\nb", 600f, new[] { "a", "", "b" })]
    [InlineData("one two", 42f, new[] { "one two" })]
    [InlineData("one  two", 24f, new[] { "one  ", "two" })]
    [InlineData("日本語です", 18f, new[] { "日本語", "です" })]
    [InlineData("日本語。", 18f, new[] { "日本", "語。" })]
    [InlineData("ab\u200Bcd", 18f, new[] { "ab", "cd" })]
    public void Wrap_BreaksAtWordsAndOverlongWords(string text, float width, string[] expected)
    {
        var layout = Lay(text, new Vector2(width, 1000f));
        // The zero-width space is removed before comparing, since only the place of the break
        // matters here.
        Assert.Equal(expected, LineTexts(layout, text).Select(s => s.Replace("\u200B", "")).ToArray());
    }

    [Fact]
    public void Wrap_TrailingSpacesDoNotCountTowardsWidthOrAlignment()
    {
        var layout = Lay("hello world foo", new Vector2(60f, 100f), s => s with { Alignment = TextAnchor.UpperRight });
        // "hello " holds six cells, but the space at its end is left out, so the width is 30 and
        // right alignment starts the line at 60 - 30 = 30.
        Assert.Equal(30f, layout.Lines[0].Width);
        Assert.Equal(30f, layout.Glyphs[0].Position.X);     // "hello" ends flush with the right edge
        Assert.Equal(54f, layout.Lines[1].Width);
    }

    [Fact]
    public void Overflow_KeepsOneLinePastTheRectangle()
    {
        var layout = Lay("hello world foo", new Vector2(60f, 100f), s => s with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Single(layout.Lines);
        // The fifteen characters stay on one line, so 15 × 6 = 90 is reported although the
        // rectangle is 60 wide.
        Assert.Equal(90f, layout.ContentSize.X);
    }

    /// <summary>
    /// "abc" is 18 by 10, which leaves 82 by 90 free in the rectangle. Middle alignments take half
    /// of the free room on their axis and lower or right ones take it whole.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 41f, 45f)]
    [InlineData(TextAnchor.LowerRight, 82f, 90f)]
    [InlineData(TextAnchor.MiddleRight, 82f, 45f)]
    public void Alignment_PlacesTheBlockInTheRectangle(TextAnchor anchor, float x, float y)
    {
        var layout = Lay("abc", new Vector2(100f, 100f), s => s with { Alignment = anchor });
        Assert.Equal(new Vector2(x, y), layout.Glyphs[0].Position);
    }

    [Fact]
    public void LineSpacing_ScalesTheDistanceBetweenLines()
    {
        var layout = Lay("a\nb\nc", new Vector2(100f, 100f), s => s with { LineSpacing = 1.5f });
        // The spacing factor scales the step between line tops, 10 × 1.5 = 15, but not the last
        // line's own height, so the block ends at 30 + 10 = 40.
        Assert.Equal(new[] { 0f, 15f, 30f }, layout.Lines.Select(l => l.Top).ToArray());
        Assert.Equal(40f, layout.ContentSize.Y);
    }

    [Fact]
    public void Truncate_DropsLinesBelowTheRectangle_OverflowKeepsThem()
    {
        // The third line would span 20 to 30 and cross the bottom at 25, so it is dropped whole
        // and not cut. Truncation applies when no vertical overflow mode is set.
        Assert.Equal(2, Lay("a\nb\nc", new Vector2(100f, 25f)).Lines.Count);
        Assert.Equal(3, Lay("a\nb\nc", new Vector2(100f, 25f), s => s with { VerticalOverflow = VerticalWrapMode.Overflow }).Lines.Count);
    }

    [Theory]
    [InlineData(60f, 10f, 10f)]   // one line, height-bound
    [InlineData(60f, 20f, 11f)]   // one line of nine glyphs is the wider bound: 9 × 0.6 × 11 ≤ 60
    [InlineData(24f, 40f, 10f)]   // two lines of "aaaa": 4 × 0.6 × 10 = 24 wide, 20 high
    [InlineData(1f, 1f, 5f)]      // nothing fits: the minimum size
    public void BestFit_PicksTheLargestSizeThatFits(float width, float height, float expected)
    {
        // The search weighs wrapping against size. In 60 by 20, size 11 fits one line at 59.4
        // wide; size 12 would need 64.8, and wrapped into two lines it would be 24 high.
        var layout = Lay("aaaa aaaa", new Vector2(width, height), s => s with { BestFit = true, MinSize = 5, MaxSize = 40 });
        Assert.Equal(expected, layout.FontSizeUsed);
    }

    [Fact]
    public void MixedSizes_ShareOneBaseline()
    {
        var layout = Lay("a<size=20>B</size>", new Vector2(200f, 100f));
        Assert.Equal(20f, layout.Lines[0].Height);
        // Ascent is 8 at size 10 and 16 at size 20: the small glyph's cell starts 8 px lower.
        Assert.Equal(8f, layout.Glyphs[0].Position.Y);
        // The larger glyph sets the line's height and ascent, so it starts at the top. Its advance
        // scales with its size: 6 × 20 / 10 = 12.
        Assert.Equal(0f, layout.Glyphs[1].Position.Y);
        Assert.Equal(12f, layout.Glyphs[1].Advance);
    }

    [Fact]
    public void InlineSprites_TakeTheirAspectAtTheTextSize_MissingOnesAreCounted()
    {
        // The sprite is 40 by 20, an aspect of 2, so at text size 10 it takes 20 units. With "a"
        // at 0 to 6 and the sprite at 6 to 26, "b" starts at 26. Index 5 does not exist in the
        // asset: it adds no glyph and only raises the counter.
        var sprites = new SpriteAsset("icons", [new Sprite("coin", null, new UiRect(0, 0, 40, 20))]);
        var layout = Lay("a<sprite=0>b<sprite name=coin><sprite=5>", new Vector2(200f, 100f), s => s with { Sprites = sprites });
        Assert.Equal(4, layout.Glyphs.Count);
        Assert.Same(sprites[0], layout.Glyphs[1].Sprite);
        Assert.Equal(20f, layout.Glyphs[1].Advance);
        Assert.Equal(26f, layout.Glyphs[2].Position.X);
        Assert.Equal(1, layout.MissingSprites);
    }

    [Fact]
    public void ZeroWidthMarks_TakeNoSpace()
    {
        var layout = Lay("\u200Fabc\u200E", new Vector2(200f, 100f));
        Assert.Equal(18f, layout.ContentSize.X);
        // The direction marks leave no glyphs behind, so indices into the list match the visible
        // letters.
        Assert.Equal(3, layout.Glyphs.Count);
    }

    [Fact]
    public void CombiningMarks_TakeNoAdvanceAndSitOverTheirLetter()
    {
        // This font gives marks a box of their own; each is centred on the letter before it instead.
        var layout = Lay("a\u0301\u0323b\u05B8", new Vector2(200f, 100f));
        // Marks do get glyphs, five in total, but only the two letters advance the pen. A mark's
        // box is as wide as the letter's, so centring it gives the letter's own x.
        Assert.Equal(12f, layout.ContentSize.X);
        Assert.Equal(new[] { 0f, 0f, 0f, 6f, 6f }, layout.Glyphs.Select(g => g.Position.X).ToArray());
        Assert.Equal(new[] { 6f, 0f, 0f, 6f, 0f }, layout.Glyphs.Select(g => g.Advance).ToArray());
        // Measuring without a layout must agree on the width, or text sized by one would not fit
        // the other.
        Assert.Equal(12f, ((IFont)Font).MeasureWidth("a\u0301\u0323b\u05B8", 10f));
    }

    [Theory]
    [InlineData("\u05E9\u05B8", true)]    // Hebrew points are drawn for a letter that starts at the origin
    [InlineData("\u0628\u0650", true)]    // so are the harakat
    [InlineData("a\u0301", false)]         // the Latin acute reaches back from the pen over the letter
    public void ZeroAdvanceMarks_AreDrawnWhereTheFontPlacesTheirInk(string text, bool fromLetterStart)
    {
        var layout = new TextLayout();
        layout.Layout(text, new TextSettings(DejaVuSans.Value, 64f), new Vector2(500f, 100f));
        var (letter, mark) = (layout.Glyphs[0], layout.Glyphs[1]);
        // A mark is placed either at its letter's start or at the pen after the letter, depending
        // on where the font drew its ink. In both cases the advance stays 0, so the line is as
        // wide as the letter alone.
        Assert.Equal(fromLetterStart ? letter.Position.X : letter.Position.X + letter.Advance, mark.Position.X, 3);
        Assert.Equal(0f, mark.Advance);
        Assert.Equal(letter.Advance, layout.ContentSize.X, 3);
    }

    [Theory]
    [InlineData("\uFEFB\u064E")]          // fatha over lam-alef, whose strokes reach above where the font puts it
    [InlineData("\uFEE4\u0651\u064E")]    // shadda then fatha on one letter: the fatha goes on top of the shadda
    [InlineData("\uFEAD\u0650")]          // kasra under reh, which reaches below where the font puts it
    [InlineData("\uFE91\u0650\u0652")]    // one mark on each side of a beh
    public void ArabicMarks_ClearTheirLetterAndEachOther(string cluster)
    {
        var font = DejaVuSans.Value;
        var layout = new TextLayout();
        layout.Layout(cluster, new TextSettings(font, 64f), new Vector2(500f, 200f));
        var letter = layout.Glyphs[0];
        // These track the extent already taken above and below the baseline. They start as the
        // letter's ink and grow with each mark, so a later mark is checked against earlier ones
        // too.
        var (top, bottom) = (font.GetInk(letter.Codepoint).Top, font.GetInk(letter.Codepoint).Bottom);
        foreach (var mark in layout.Glyphs.Skip(1))
        {
            // Same size, so the cell tops differ by exactly how far the mark was moved up.
            float lift = letter.Position.Y - mark.Position.Y;
            var ink = font.GetInk(mark.Codepoint);
            // Ink heights grow upward from the baseline, so a mark whose ink starts at or above 0
            // belongs on top. With the taken top at 40 and ink from 38 to 46, a lift of 2 is the
            // least that passes, and the top then becomes 48.
            if (ink.Bottom >= 0f)
            {
                Assert.True(ink.Bottom + lift >= top, $"U+{mark.Codepoint:X4} reaches into what is below it");
                top = ink.Top + lift;
            }
            else
            {
                // The mirrored case: the mark's highest ink must end at or below the taken bottom,
                // and a mark moved down has a negative lift.
                Assert.True(ink.Top + lift <= bottom, $"U+{mark.Codepoint:X4} reaches into what is above it");
                bottom = ink.Bottom + lift;
            }
        }
    }

    [Theory]
    [InlineData("\u05D1\u05BC")]   // the dagesh sits inside its letter
    [InlineData("\u0628\u064E")]   // a fatha already clear of a short letter
    public void MarksTheFontAlreadyPlaces_StayWhereTheFontPutsThem(string cluster)
    {
        var layout = new TextLayout();
        layout.Layout(cluster, new TextSettings(DejaVuSans.Value, 64f), new Vector2(500f, 200f));
        // Equal cell tops mean a lift of 0. Overlap alone must not move a mark, since the dagesh
        // belongs inside its letter.
        Assert.Equal(layout.Glyphs[0].Position.Y, layout.Glyphs[1].Position.Y);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\r\n")]
    [InlineData("\v")]
    [InlineData("\f")]
    [InlineData("\u0085")]
    [InlineData("\u2028")]
    [InlineData("\u2029")]
    public void MandatoryBreaks_EndTheLine(string lineBreak)
    {
        var layout = Lay("ab" + lineBreak + "cd", new Vector2(600f, 1000f));
        // A carriage return with a line feed must count as one break, or an empty line would
        // appear between the two. The exact texts also show that break characters leave no glyphs.
        Assert.Equal(["ab", "cd"], LineTexts(layout, ""));
    }

    [Fact]
    public void Measure_GivesUnwrappedWidthAndWrappedHeight()
    {
        var layout = new TextLayout();
        var size = layout.Measure("hello world foo", new TextSettings(Font, 10f), 60f);
        // The width ignores the limit of 60 and is 15 × 6 = 90, while the height is that of the
        // two lines the text wraps into at 60.
        Assert.Equal(new Vector2(90f, 20f), size);
    }

    [Fact]
    public void Relayout_ReusesItsListsWithoutAllocating()
    {
        var layout = new TextLayout();
        // Best fit is on so that the repeated trial layouts of the size search are covered by the
        // allocation check too.
        var settings = new TextSettings(Font, 10f) { BestFit = true, MinSize = 4, MaxSize = 30 };
        const string text = "<b>Some</b> <color=#ff0000>wrapped</color> text here";
        // The first call grows the lists to their working size; it must run on the same instance
        // and before the counter is read.
        layout.Layout(text, settings, new Vector2(50f, 50f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) layout.Layout(text, settings, new Vector2(50f, 50f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
