/*
 * Maps a culture to a SystemLanguage value in two steps: a fixed set of language codes is matched
 * first, and any other culture is looked up by the first word of its English name, giving Unknown
 * when no value has that name.
 */
using System.Globalization;

namespace Slingway.Framework.Localization;

/// <summary>The device language, read from the system's user-interface culture.</summary>
public static class DeviceLanguage
{
    public static SystemLanguage Current => FromCulture(CultureInfo.CurrentUICulture);

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string language = culture.TwoLetterISOLanguageName;
        // The two-letter code cannot tell the Chinese scripts apart, so the full name decides:
        // zh-Hant and zh-TW give ChineseTraditional, zh-CN gives ChineseSimplified.
        return language switch
        {
            "zh" => culture.Name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || culture.Name is "zh-HK" or "zh-TW" or "zh-MO"
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "he" or "iw" => SystemLanguage.Hebrew,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "ms" => SystemLanguage.Malay,
            "hi" => SystemLanguage.Hindi,
            "id" or "in" => SystemLanguage.Indonesian,
            _ => ByEnglishName(culture),
        };
    }

    private static SystemLanguage ByEnglishName(CultureInfo culture)
    {
        // A regional culture is replaced by its parent, pt-BR by pt, unless that parent is the
        // invariant culture, which names no language.
        CultureInfo neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        string name = neutral.EnglishName.Split(' ', '(')[0];
        return Enum.TryParse(name, ignoreCase: false, out SystemLanguage value) && value != SystemLanguage.Unknown
            ? value
            : SystemLanguage.Unknown;
    }
}
