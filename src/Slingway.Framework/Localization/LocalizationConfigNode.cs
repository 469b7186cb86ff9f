/*
 * Holds the settings that the localization service starts from; the field defaults alone give a
 * usable set-up with English as the only language. LocalizationService reads the switches, adds
 * shipped texts to languageTranslationsCollection and consults FindFontConfiguration when it
 * judges a font.
 */
using System.Text.Json.Serialization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Localization;

/// <summary>Languages, translations and font settings of the localization service (configuration key "localization").</summary>
public class LocalizationConfigNode : ConfigNode
{
    public const string NodeKey = "localization";
    public const string DefaultFileName = "Localization Config Node";

    public bool useSystemLanguageDetectionInEditor;
    public string languagesSheetUrl = string.Empty;
    public string languagesDocSheetName = "languages";
    public List<TranslationsSheetCache> translationsSheetCache = [];
    /// <summary>
    /// In an editor, startup then takes activeEditorLanguage, and language changes are not stored.
    /// </summary>
    public bool forceEditorLanguage;
    public string activeEditorLanguage = "English";
    public bool forceDefaultLanguage;
    public string defaultLanguage = "English";
    public bool returnDebugInfoInLocalizedStrings;
    public List<Language> languages = [new Language("English", "en-US", "English")];
    public LanguageTranslationsCollection languageTranslationsCollection = new();
    public List<FontConfiguration> fontsConfiguration = [new FontConfiguration { fontName = "Arial", lineHeightOffset = 0.94873f }];

    /// <summary>Where the node was read from (its file), for log lines about its content; null for defaults.</summary>
    [JsonIgnore]
    public string? Source { get; private set; }

    public override string Key => NodeKey;

    public override void OnDeserialization(object? sender)
    {
        base.OnDeserialization(sender);
        // A sender that is not a string leaves Source as it was.
        if (sender is string source) Source = source;
    }
    public override bool SupportsGoogleSheets => false;
    public override bool WantsExternalUpdates => false;

    /// <summary>
    /// Font names must match exactly, letter case included; null means that no settings exist for
    /// the font.
    /// </summary>
    public FontConfiguration? FindFontConfiguration(string fontName) =>
        fontsConfiguration.Find(f => string.Equals(f.fontName, fontName, StringComparison.Ordinal));
}
