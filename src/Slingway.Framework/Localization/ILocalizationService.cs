/*
 * Contract through which drawing and font code reach the language in force and its texts.
 * DisplayText sends text holding right-to-left characters through ApplyBiDi before it is drawn,
 * and FontsConfig picks a font by the culture of ActiveLanguage. Both reach the service through
 * Core.Localization and cope with its being null.
 */
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>Languages, translated texts, right-to-left display and font checks.</summary>
public interface ILocalizationService
{
    /// <summary>
    /// Null is a legal value: FontsConfig.GetFont answers it with the default font.
    /// </summary>
    ILanguage? ActiveLanguage { get; }

    ILanguage? GetLanguage(string name);

    string GetString(string key);
    string GetString(string key, string languageName);
    string GetString(string key, ILanguage? language);
    string GetStringFormat(string key, params object?[] values);

    /// <summary>
    /// The out value is declared non-nullable, so implementations owe a string even when they
    /// answer false.
    /// </summary>
    bool TryGetString(string key, out string value);
    bool TryGetString(string key, string languageName, out string value);
    bool TryGetString(string key, ILanguage? language, out string value);
    bool TryGetStringFormat(string key, out string value, params object?[] values);

    string ApplyBiDi(string text);
    string ApplyBiDi(string text, ILanguage? language);

    void SetActiveLanguage(ILanguage? language);
    void SetActiveLanguage(string languageName);
    void SetActiveLanguage(SystemLanguage deviceLanguage);

    IReadOnlyList<string> GetAllLanguageNames();
    IReadOnlyList<ILanguage> GetAllLanguages();
    IReadOnlyDictionary<string, string> GetAllLocales(string languageName);
    IReadOnlyDictionary<string, string> GetAllLocales();
    IReadOnlyList<string> GetAllStrings(ILanguage? language);
    IReadOnlyList<string> GetAllStrings();

    bool ValidateFont(IFont font, string languageName);
    bool FontSupportsLanguage(IFont? font, ILanguage? language);
    IFont ValidateFontForCurrentLanguage(IFont font);

    void RegisterILanguageChangeObserver(ILanguageChangeObserver observer);
    void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer);

    event Action<ILanguage>? LanguageChanged;
}
