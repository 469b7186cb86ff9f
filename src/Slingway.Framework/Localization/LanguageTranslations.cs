namespace Slingway.Framework.Localization;

/// <summary>All translated texts of one language.</summary>
public class LanguageTranslations
{
    public string languageName = string.Empty;
    public List<TranslationKeyValue> translationKeyValues = [];
}
