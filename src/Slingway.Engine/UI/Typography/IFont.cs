using System.Text;

namespace Slingway.Engine.UI.Typography;

/// <summary>Glyph metrics of a font, enough to lay text out without drawing it.</summary>
/// <remarks>
/// Every length is in pixels at <see cref="BaseSize"/>; callers scale by <c>size / BaseSize</c>. A glyph the font
/// lacks still has an advance (that of the replacement box it would draw), but <see cref="HasGlyph"/> says false,
/// so labels can switch to a font that covers the text.
/// </remarks>
public interface IFont
{
    string Name { get; }

    /// <summary>The pixel size the metrics are given for (the font's own size).</summary>
    float BaseSize { get; }

    /// <summary>Distance between the tops of two lines at base size.</summary>
    float LineHeight { get; }

    /// <summary>Distance from the top of a line to its baseline at base size.</summary>
    float Ascent { get; }

    bool HasGlyph(int codepoint);

    /// <summary>Horizontal advance of a glyph at base size.</summary>
    float GetAdvance(int codepoint);

    /// <summary>Extra advance between two glyphs at base size; 0 when the font carries no kerning for the pair.</summary>
    float GetKerning(int left, int right) => 0f;

    /// <summary>Height of a glyph's ink at base size; the line height when the font does not know better.</summary>
    float GetGlyphHeight(int codepoint) => LineHeight;

    /// <summary>The box of a glyph's ink at base size, from its origin on the baseline, y up; empty when the font
    /// does not know.</summary>
    GlyphInk GetInk(int codepoint) => default;

    /// <summary>The face to use for a style; fonts without a separate bold face answer themselves.</summary>
    IFont GetVariant(FontStyle style) => this;

    /// <summary>Width of a run of plain text (no tags, no line breaks) at <paramref name="size"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float scale = BaseSize > 0 ? size / BaseSize : 0f;
        float width = 0f;
        int previous = -1;
        int i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(used, 1);
            int cp = rune.Value;
            if (TextLayout.IsZeroWidth(cp) || (previous >= 0 && TextLayout.IsCombiningMark(cp))) continue;
            if (previous >= 0) width += GetKerning(previous, cp);
            width += GetAdvance(cp);
            previous = cp;
        }
        return width * scale;
    }
}
