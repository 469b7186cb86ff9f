using Slingway.Framework.Logging;
using Slingway.Engine;
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>The fallback font and glyph checks against a font.</summary>
public static class FontUtility
{
    /// <summary>The font a label falls back to when its own cannot show a text; set where the game is wired.</summary>
    public static IFont? DefaultFont
    {
        get => Registry.Get<Fallback>()?.Font;
        set => Registry.Set(new Fallback(value));
    }

    /// <summary>Whether the font can show a code point; layout characters and a few that render as spaces always pass.</summary>
    public static bool FontHasCharacter(IFont font, int codePoint) =>
        codePoint is '\t' or '\n' or '\r' or 0x7F or 0xA0 or 0x2019 || font.HasGlyph(codePoint);

    /// <summary>The font, or the default font at the first character the font lacks (surrogates are not checked).</summary>
    public static IFont ValidateText(IFont font, string text)
    {
        foreach (char c in text)
        {
            if (char.IsSurrogate(c) || FontHasCharacter(font, c)) continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
            return DefaultFont ?? font;
        }
        return font;
    }

    private sealed record Fallback(IFont? Font);
}
