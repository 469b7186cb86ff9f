using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Tests.Localization;

/// <summary>A font with fixed advances: every glyph is <see cref="Advance"/> wide at the base size, so layouts are exact.</summary>
internal sealed class FakeFont(string name, Func<int, bool>? has = null, float advance = 10, float baseSize = 10, float lineHeight = 11)
    : IFont
{
    public float Advance { get; } = advance;
    public int CharacterQueries { get; private set; }
    public int GlyphQueries { get; private set; }
    public string Name { get; } = name;
    public float BaseSize { get; } = baseSize;

    /// <summary>With no font configuration a label adds 1 unit, so lines come out 12 units apart.</summary>
    public float LineHeight { get; } = lineHeight;

    public float Ascent => LineHeight * 0.8f;

    public bool HasGlyph(int codepoint)
    {
        CharacterQueries++;
        return has?.Invoke(codepoint) ?? true;
    }

    public float GetAdvance(int codepoint)
    {
        GlyphQueries++;
        return Advance;
    }

    public float GetGlyphHeight(int codepoint) => BaseSize;

    public override string ToString() => Name;
}
