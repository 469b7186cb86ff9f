namespace Slingway.Framework.Localization;

/// <summary>Holds the node, the supported languages in configured order, and the translation table.</summary>
public sealed class LocalizationConfigNodeController
{
    private static readonly Dictionary<string, string> NoTexts = new();

    public LocalizationConfigNodeController(LocalizationConfigNode configNode)
    {
        this.configNode = configNode;
        languagesCache = configNode.languages.Where(l => l != null && l.isSupported).ToList();
        localizationPropertyTree = configNode.languageTranslationsCollection.Serialize();
    }

    public readonly LocalizationConfigNode configNode;
    public readonly List<Language> languagesCache;
    public readonly Dictionary<string, Dictionary<string, string>> localizationPropertyTree;

    /// <summary>The texts of a language by its name (any letter case); empty when it has none.</summary>
    public IReadOnlyDictionary<string, string> TextsOf(string languageName) =>
        localizationPropertyTree.TryGetValue(languageName.ToLowerInvariant(), out var texts) ? texts : NoTexts;
}
