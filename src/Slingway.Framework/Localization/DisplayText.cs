using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>Text as the engine draws it: the engine lays glyphs out left to right, so right-to-left text is reordered first.</summary>
internal static class DisplayText
{
    private static readonly ThreadLocal<BidiText> Fallback = new(() => new BidiText());

    public static string Of(string text)
    {
        if (!TextUtility.IsAnyCharacterRightToLeft(text)) return text;
        return Core.Localization is { } service ? service.ApplyBiDi(text) : Fallback.Value!.Apply(text);
    }
}
