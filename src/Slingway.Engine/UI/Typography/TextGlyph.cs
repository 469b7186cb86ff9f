using System.Numerics;

namespace Slingway.Engine.UI.Typography;

/// <summary>One laid-out character or inline sprite.</summary>
/// <remarks>
/// <see cref="Position"/> is the top-left of the glyph's cell (its line top at its own size, so that baselines of
/// mixed sizes line up) relative to the top-left of the text's rectangle, y down. <see cref="Sprite"/> is set
/// for inline sprites, whose box is <see cref="Advance"/> wide and <see cref="Size"/> high.
/// </remarks>
public readonly record struct TextGlyph(
    int Codepoint,
    Sprite? Sprite,
    Vector2 Position,
    float Size,
    float Advance,
    FontStyle Style,
    bool HasColor,
    Color Color,
    int SourceIndex,
    int Line);
