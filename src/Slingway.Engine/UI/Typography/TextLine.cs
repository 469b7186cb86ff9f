namespace Slingway.Engine.UI.Typography;

/// <summary>One line of laid-out text: its glyphs and its box relative to the rectangle's top-left (y down).</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Top, float Width, float Height);
