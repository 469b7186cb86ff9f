namespace Slingway.Engine.UI.Typography;

/// <summary>A piece of parsed rich text: a span of the source text with one style, or one inline sprite.</summary>
/// <remarks>
/// <see cref="Start"/> and <see cref="Length"/> index the source string: the characters for a text run, the
/// sprite's name for a sprite named in its tag (length 0 when it is chosen by <see cref="SpriteIndex"/>).
/// A colour or size from a tag is carried only when one is open; otherwise the label's own applies, so a label's
/// colour can change without parsing again.
/// </remarks>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    FontStyle Style,
    bool HasColor,
    Color Color,
    float Size,
    int SpriteIndex)
{
    /// <summary>True when a <c>&lt;size&gt;</c> tag sets the size of this run.</summary>
    public bool HasSize => Size > 0f;
}
