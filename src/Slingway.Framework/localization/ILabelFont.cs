namespace Slingway.Framework.Localization;

/// <summary>
/// What localization needs of a font: its name, its glyph set, and glyph metrics for laying out labels.
/// Metrics of a dynamic font are asked at the size they are drawn at; those of a static font at <see cref="BaseSize"/>.
/// </summary>
public interface ILabelFont
{
    string Name { get; }

    /// <summary>Whether the font rasterizes glyphs at any requested size.</summary>
    bool IsDynamic { get; }

    /// <summary>The font's own size, the size its static metrics are given at.</summary>
    int BaseSize { get; }

    /// <summary>Distance between baselines at <see cref="BaseSize"/>.</summary>
    float LineHeight { get; }

    /// <summary>Whether the font has a glyph for the code point.</summary>
    bool HasCharacter(int codePoint);

    /// <summary>Advance and height of a glyph at <paramref name="size"/>; false when the font lacks it.</summary>
    bool TryGetGlyph(int codePoint, int size, out int advance, out int height);

    /// <summary>Makes sure the glyphs of a text are ready at a size (a dynamic font renders them on demand).</summary>
    void RequestCharacters(string text, int size);
}
