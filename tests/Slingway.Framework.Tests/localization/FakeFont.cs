/*
 * Answers font queries from constructor values and an optional predicate, so a test decides which
 * characters exist and can count the HasCharacter calls.
 */
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

/// <summary>A font with fixed advances: every glyph is <see cref="Advance"/> wide at the base size, so layouts are exact.</summary>
internal sealed class FakeFont(string name, Func<int, bool>? has = null, int advance = 10, int baseSize = 10, float lineHeight = 12,
                               bool dynamic = false) : ILabelFont
{
    public int Advance { get; } = advance;
    public int CharacterQueries { get; private set; }
    public string Name { get; } = name;
    public bool IsDynamic { get; } = dynamic;
    public int BaseSize { get; } = baseSize;
    public float LineHeight { get; } = lineHeight;

    public bool HasCharacter(int codePoint)
    {
        CharacterQueries++;
        return has?.Invoke(codePoint) ?? true;
    }

    public bool TryGetGlyph(int codePoint, int size, out int advanceOut, out int height)
    {
        // Asks the predicate directly, so CharacterQueries does not move.
        bool present = has?.Invoke(codePoint) ?? true;
        int scale = IsDynamic ? size : BaseSize;
        // Multiplies before the integer division: advance 10, base size 10 and size 15 give 15 on
        // a dynamic font, while a fixed one ignores the size and gives 10.
        advanceOut = present ? Advance * scale / BaseSize : 0;
        height = present ? scale : 0;
        return present;
    }

    public void RequestCharacters(string text, int size) { }

    public override string ToString() => Name;
}
