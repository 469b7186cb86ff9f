/*
 * Holds the settings of one language and derives its culture from them. The public fields carry
 * the data, filled by the constructor or by a JSON reader that includes fields, while the
 * properties expose them as ILanguage and stay out of the JSON. CultureInfo runs ResolveCulture on
 * first read and falls back to the invariant culture, so it does not answer null.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Slingway.Framework.Localization;

/// <summary>One configured language; its culture is resolved on first use and kept.</summary>
public class Language : ILanguage
{
    private static readonly Dictionary<string, string> DeviceLanguageCultures = new(StringComparer.OrdinalIgnoreCase)
    {
        ["English"] = "en-US", ["Arabic"] = "ar-SA", ["ChineseSimplified"] = "zh-CN", ["ChineseTraditional"] = "zh-HK",
        ["Danish"] = "da-DK", ["Dutch"] = "nl-NL", ["Finnish"] = "fi-FI", ["French"] = "fr-FR", ["German"] = "de-DE",
        ["Hindi"] = "hi-IN", ["Indonesian"] = "id-ID", ["Italian"] = "it-IT", ["Japanese"] = "ja-JP", ["Korean"] = "ko-KR",
        ["Malay"] = "ms-MY", ["Norwegian"] = "nb-NO", ["Polish"] = "pl-PL", ["Portuguese"] = "pt-PT", ["Russian"] = "ru-RU",
        ["Spanish"] = "es-ES", ["Swedish"] = "sv-SE", ["Thai"] = "th-TH", ["Turkish"] = "tr-TR", ["Vietnamese"] = "vi-VN",
    };

    /// <summary>
    /// Built once on first need, since listing all cultures is slow; ignoring case lets "de-de"
    /// match "de-DE".
    /// </summary>
    private static readonly Lazy<HashSet<string>> KnownCultureNames = new(() =>
        new HashSet<string>(CultureInfo.GetCultures(CultureTypes.AllCultures).Select(c => c.Name), StringComparer.OrdinalIgnoreCase));

    public string name = string.Empty;
    public bool isSupported = true;
    public string translatedName = string.Empty;
    public bool rightToLeft;
    public string? cultureInfoName;

    /// <summary>
    /// Once filled, later changes to cultureInfoName or name no longer affect the culture.
    /// </summary>
    private CultureInfo? cultureInfo;

    public Language() { }

    public Language(string name, string cultureInfoName, string translatedName, bool rightToLeft = false, bool isSupported = true)
    {
        this.name = name;
        this.cultureInfoName = cultureInfoName;
        this.translatedName = translatedName;
        this.rightToLeft = rightToLeft;
        this.isSupported = isSupported;
    }

    [JsonIgnore] public string Name => name;
    [JsonIgnore] public string TranslatedName => translatedName;
    [JsonIgnore] public bool RightToLeft => rightToLeft;
    [JsonIgnore] public bool IsSupported => isSupported;

    [JsonIgnore]
    public CultureInfo CultureInfo => cultureInfo ??= ResolveCulture();

    /// <summary>The culture name of a device-language name ("German" → "de-DE"), or null when it has none.</summary>
    public static string? CultureNameOf(string languageName) =>
        DeviceLanguageCultures.TryGetValue(languageName, out string? culture) ? culture : null;

    private CultureInfo ResolveCulture()
    {
        // Only a null name takes the process's current culture; an empty one skips it and goes to
        // the device-language table. A language named "German" with an empty culture name thus
        // gets "de-DE", but with null on a French system it gets "fr-FR".
        string? cultureName = cultureInfoName ?? CultureInfo.CurrentCulture.Name;
        if (string.IsNullOrEmpty(cultureName)) cultureName = CultureNameOf(name);
        if (string.IsNullOrEmpty(cultureName)) return CultureInfo.InvariantCulture;
        // ICU globalization makes a culture of any well-formed name; only names the system knows count.
        if (!KnownCultureNames.Value.Contains(cultureName)) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(cultureName);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    public override string ToString() => name;
}
