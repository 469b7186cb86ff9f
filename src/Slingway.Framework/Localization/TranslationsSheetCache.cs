namespace Slingway.Framework.Localization;

/// <summary>One imported translation sheet (an authoring-time record; lookups never read it).</summary>
public class TranslationsSheetCache
{
    public string translationsSheetUrl = string.Empty;
    public string translationsSheetName = string.Empty;
    public List<LanguageTranslations> languages = [];
}
