namespace Slingway.Framework.Localization;

/// <summary>
/// All translations of all languages as authored. Lookups read the table built by <see cref="Serialize"/>:
/// one entry per language, named by the language name in lower case, holding one text per key.
/// </summary>
public class LanguageTranslationsCollection
{
    public List<LanguageTranslations> languages = [];

    /// <summary>Entries with an empty language name or an empty key are left out.</summary>
    public Dictionary<string, Dictionary<string, string>> Serialize()
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (LanguageTranslations language in languages)
        {
            if (string.IsNullOrEmpty(language?.languageName)) continue;
            string name = language.languageName.ToLowerInvariant();
            if (!table.TryGetValue(name, out var texts)) table[name] = texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (TranslationKeyValue entry in language.translationKeyValues)
            {
                if (string.IsNullOrEmpty(entry?.key)) continue;
                texts[entry.key] = entry.value ?? string.Empty;
            }
        }
        return table;
    }

    public LanguageTranslations? Find(string languageName) =>
        languages.Find(l => string.Equals(l.languageName, languageName, StringComparison.OrdinalIgnoreCase));
}
