/*
 * Checks a font face built from TrueType bytes: which characters have glyphs, how its metrics
 * relate to each other, and how unreadable bytes are refused. The glyph and metric tests share one
 * lazily built font, so the file is read on first use and neither test may alter it.
 */
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI.Typography;

public class TrueTypeFontTests
{
    private static readonly Lazy<TrueTypeFont> Sans = new(() =>
        new TrueTypeFont("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf")), 64f));

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('Ж', true)]   // Cyrillic
    [InlineData('λ', true)]   // Greek
    [InlineData('ש', true)]   // Hebrew
    [InlineData('ب', true)]   // Arabic
    [InlineData(0xFEB3, true)] // Arabic presentation form
    [InlineData('日', false)]  // no ideographs in this face
    public void HasGlyph_FollowsTheCharacterMap(int codepoint, bool expected) => Assert.Equal(expected, Sans.Value.HasGlyph(codepoint));

    [Fact]
    public void Metrics_AreProportionalAndCarryKerning()
    {
        var font = Sans.Value;
        Assert.True(font.GetAdvance('i') < font.GetAdvance('W'));
        Assert.True(font.GetKerning('A', 'V') < 0f, "A-V is a kerned pair");
        Assert.Equal(0f, font.GetKerning('o', 'o'));
        Assert.InRange(font.Ascent, 0.7f * font.BaseSize, 0.85f * font.BaseSize);
        Assert.InRange(font.LineHeight, font.BaseSize, 1.2f * font.BaseSize);
        Assert.True(font.GetGlyphHeight('l') > font.GetGlyphHeight('o'));
        // The font is built at 64, so measuring at 128 doubles each advance: 2 letters × 2 = 4
        // advances, with no kerning between them.
        Assert.Equal(font.GetAdvance('a') * 4f, ((IFont)font).MeasureWidth("aa", 128f), 3);
    }

    [Fact]
    public void Garbage_IsRejectedWithTheFontName()
    {
        var junk = new byte[64];
        // The fixed seed gives the same junk bytes on every run.
        new Random(3).NextBytes(junk);
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeFont("Broken", junk));
        Assert.Contains("Broken", e.Message);
    }
}
