namespace Slingway.Engine.UI.Typography;

/// <summary>
/// The box around a glyph's ink, from the glyph's origin on the baseline with y up, at the font's base size. A
/// negative <see cref="Left"/> reaches back over the glyph before it; a negative <see cref="Bottom"/> descends below
/// the baseline.
/// </summary>
public readonly record struct GlyphInk(float Left, float Bottom, float Right, float Top)
{
    /// <summary>No ink, or a font that does not know its glyph boxes.</summary>
    public bool IsEmpty => Top <= Bottom;
}
