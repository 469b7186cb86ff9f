/*
 * Answers text lookups for the configured languages and announces changes of the active one.
 * Initialize has to run first: it reads the node, merges the shipped translation files, builds the
 * controller that lookups read, and picks the start language. SetActiveLanguage is the one path by
 * which ActiveLanguage changes; it stores the choice, then calls the registered observers and
 * after them the two events. The lookup overloads end in Lookup, which sets a value even when it
 * fails. Font checks scan a language's texts and cache the verdict until the next Initialize.
 */
using System.Globalization;
using System.Text.Json;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>
/// The configured languages and their translations: picks the start language, answers lookups, reorders
/// right-to-left text for display, checks fonts against languages and tells observers about language changes.
/// Everything but the observer list is used on the main thread.
/// </summary>
public sealed class LocalizationService : ILocalizationService, ICoreService, ILocaleProvider
{
    public const string ActiveLanguageKey = "localeLang";
    public const string NullLanguageMessage =
        "Language to set is null, or the used language identifier is incorrect and the language is not defined in Config";

    private static readonly Dictionary<string, string> NoTexts = new();

    private readonly Func<LocalizationConfigNode?> nodeSource;
    private readonly Func<IDataContainer?> dataContainerSource;
    private readonly List<ILanguageChangeObserver> languageChangeObservers = [];
    private readonly object observersLock = new();
    /// <summary>
    /// Verdicts by font object, not by font name or equality, so two font instances with one name
    /// are checked separately.
    /// </summary>
    private readonly Dictionary<IFont, FontValidationData> fontSupport = new(ReferenceEqualityComparer.Instance);
    private BidiText? bidi;
    private LocalizationConfigNodeController? controller;
    private SmartProperty<string> activeLanguageProperty = new(string.Empty);
    private IDataContainer? dataContainer;

    /// <summary>A service reading the "localization" node of <see cref="Core.Configuration"/> and keeping the choice in
    /// the data service's default local container.</summary>
    public LocalizationService()
        : this(() => Core.Configuration.GetNode<LocalizationConfigNode>(LocalizationConfigNode.NodeKey),
               () => Core.Data?.DefaultLocalContainer)
    {
    }

    /// <param name="nodeSource">Reads the "localization" node from the configuration store.</param>
    /// <param name="dataContainerSource">Where the chosen language is kept across launches; null keeps it in memory.</param>
    public LocalizationService(Func<LocalizationConfigNode?> nodeSource, Func<IDataContainer?>? dataContainerSource = null)
    {
        this.nodeSource = nodeSource;
        this.dataContainerSource = dataContainerSource ?? (() => null);
    }

    /// <summary>Folder of the shipped translation files, one "&lt;language name&gt;.json" object of key → text per language.</summary>
    public string TranslationsDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Localization");

    /// <summary>The device language the start language is resolved from.</summary>
    public Func<SystemLanguage> DeviceLanguageSource { get; set; } = () => DeviceLanguage.Current;

    /// <summary>Whether this runs inside an authoring tool; the editor-only switches of the node apply then.</summary>
    public bool IsEditor { get; set; }

    public LocalizationConfigNode? ConfigNode => controller?.configNode;

    public ILanguage? ActiveLanguage { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action<ILanguage>? LanguageChanged;

    public event Action? LocaleChanged;

    CultureInfo ILocaleProvider.Locale => ActiveLanguage?.CultureInfo ?? CultureInfo.CurrentCulture;

    bool ILocaleProvider.TryTranslate(string key, out string value) => TryGetString(key, out value);

    private bool DebugTexts => controller?.configNode.returnDebugInfoInLocalizedStrings == true;

    private bool EditorForcesLanguage => IsEditor && controller?.configNode.forceEditorLanguage == true;

    public void Initialize(Action<bool>? callback)
    {
        bidi ??= new BidiText();
        LocalizationConfigNode node = nodeSource() ?? new LocalizationConfigNode();
        // A list set to null in the configuration becomes empty here, because the code below and
        // the controller walk it without a check.
        node.languages ??= [];
        // TrueForAll holds for an empty list too, so both an empty list and one of nulls are
        // reported.
        if (node.languages.TrueForAll(l => l == null))
            Log.ErrorFormat("Localization configuration '{0}' lists no languages; no language is active and texts show their keys.",
                            SourceOf(node));
        // Must come before the controller is built: its constructor copies the node's texts into
        // the lookup table, and texts added later would not be found.
        ImportTranslations(node);
        controller = new LocalizationConfigNodeController(node);
        // The cached verdicts were reached on the previous texts.
        fontSupport.Clear();
        if (controller.languagesCache.Count > 0 && FindSupported(node.defaultLanguage) == null)
            Log.ErrorFormat("Localization configuration '{0}' names the default language '{1}', which is not one of its supported " +
                            "languages; '{2}' stands in for it.", SourceOf(node), node.defaultLanguage, Fallback().name);

        if (controller.languagesCache.Count > 0)
        {
            // Outside an editor the device language's enum name is the first guess, for example
            // "English", unless the default is forced. An editor uses the default unless detection
            // is switched on there.
            string initial = node.forceDefaultLanguage || (IsEditor && !node.useSystemLanguageDetectionInEditor)
                ? node.defaultLanguage
                : DeviceLanguageSource().ToString();
            Log.InfoFormat("Resolved initial language identifier: '{0}'.", initial);

            dataContainer = dataContainerSource();
            // initial serves only as the default for the stored property, which may hold an
            // earlier choice; from here on the property's value counts.
            activeLanguageProperty = dataContainer != null
                ? dataContainer.GetStringProperty(ActiveLanguageKey, initial)
                : new SmartProperty<string>(initial);
            Log.InfoFormat("Language identifier after save: '{0}'.", activeLanguageProperty.Value);

            // The name may be one that is not supported here. With English and French supported,
            // French as default and a German device, "German" is not found and "French" is stored
            // instead.
            if (FindSupported(activeLanguageProperty.Value) == null)
            {
                StoreActiveLanguage((FindSupported(node.defaultLanguage) ?? Fallback()).name);
                Log.InfoFormat("Language identifier after fallback: '{0}'.", activeLanguageProperty.Value);
            }

            // The forced editor language is used for this session only and does not overwrite the
            // stored choice.
            string starting = EditorForcesLanguage ? node.activeEditorLanguage : activeLanguageProperty.Value;
            Log.InfoFormat("Starting localization with language identifier '{0}'.", starting);
            // The stored name was made valid above, so a null here comes from
            // activeEditorLanguage; ActiveLanguage then stays as it was.
            ILanguage? language = FindSupported(starting);
            if (language != null) SetActiveLanguage(language);
            else Log.Error(NullLanguageMessage);
        }

        // Success is reported even with no active language; lookups then return their keys.
        IsInitialized = true;
        callback?.Invoke(true);
    }

    /// <summary>
    /// A copy is needed because unregistering removes entries from the list. Going through the
    /// unregister method gives each observer its callback. The controller and ActiveLanguage are
    /// kept, so lookups still answer afterwards.
    /// </summary>
    public void Deinitialize(Action? callback)
    {
        ILanguageChangeObserver[] observers;
        lock (observersLock) observers = languageChangeObservers.ToArray();
        foreach (ILanguageChangeObserver observer in observers) UnregisterILanguageChangeObserver(observer);
        IsInitialized = false;
        callback?.Invoke();
    }

    /// <summary>
    /// Gives null, with a log line, both for an unknown name and for a configured but unsupported
    /// one; FindConfigured and FindSupported do such searches silently.
    /// </summary>
    public ILanguage? GetLanguage(string name)
    {
        Language? language = controller?.configNode.languages.Find(l => l != null && string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase));
        if (language == null)
        {
            Log.ErrorFormat("There's no language with identifier: '{0}' in the Localization Config.", name);
            return null;
        }
        if (!language.isSupported)
        {
            Log.WarningFormat("Language `{0}` is in config, but is unsupported.", name);
            return null;
        }
        return language;
    }

    public void SetActiveLanguage(ILanguage? language)
    {
        if (language == null) throw new ArgumentNullException(nameof(language), NullLanguageMessage);
        // Setting the active language again stores nothing and notifies nobody. An observer that
        // sets the same language from its callback therefore does not start an endless round.
        if (ActiveLanguage != null && string.Equals(ActiveLanguage.Name, language.Name, StringComparison.OrdinalIgnoreCase)) return;

        // The configured object is used from here on, not the one passed in, so ActiveLanguage
        // keeps one identity per language; LocalizedLabelController compares languages by
        // reference.
        Language? configured = FindSupported(language.Name);
        if (configured == null)
        {
            Log.ErrorFormat("Attempting to set language '{0}' but it is not defined in Config", language.Name);
            return;
        }

        // Set before anyone is told, because observers look up their texts in the active language
        // while they are called.
        ActiveLanguage = configured;
        if (!EditorForcesLanguage) StoreActiveLanguage(configured.name);

        // Observers may unregister themselves or others from inside the callback, so a copy of the list is
        // walked outside the lock, skipping any observer that left before its turn.
        ILanguageChangeObserver[] observers;
        lock (observersLock) observers = languageChangeObservers.ToArray();
        foreach (ILanguageChangeObserver observer in observers)
        {
            bool registered;
            lock (observersLock) registered = languageChangeObservers.Contains(observer);
            if (registered) observer.OnLanguageChanged(configured);
        }

        LanguageChanged?.Invoke(configured);
        LocaleChanged?.Invoke();
    }

    /// <summary>
    /// An unknown or unsupported name reaches the overload above as null and so throws
    /// ArgumentNullException, while a language object that is not in the configuration is only
    /// logged.
    /// </summary>
    public void SetActiveLanguage(string languageName) => SetActiveLanguage(GetLanguage(languageName));

    public void SetActiveLanguage(SystemLanguage deviceLanguage) => SetActiveLanguage(GetLanguage(deviceLanguage.ToString()));

    public string GetString(string key) => GetString(key, ActiveLanguage);

    /// <summary>
    /// Searches the configured languages including unsupported ones, so their texts can be read; an
    /// unknown name counts as a null language and yields the key.
    /// </summary>
    public string GetString(string key, string languageName) => GetString(key, FindConfigured(languageName));

    public string GetString(string key, ILanguage? language)
    {
        TryGetString(key, language, out string value);
        return value;
    }

    public string GetStringFormat(string key, params object?[] values)
    {
        TryGetStringFormat(key, out string value, values);
        return value;
    }

    public bool TryGetString(string key, out string value) => TryGetString(key, ActiveLanguage, out value);

    public bool TryGetString(string key, string languageName, out string value) =>
        TryGetString(key, FindConfigured(languageName), out value);

    public bool TryGetString(string key, ILanguage? language, out string value) =>
        Lookup(key, language, "TryGetString", out value);

    /// <summary>
    /// False means that no text was found. A text whose placeholders do not fit the values is
    /// logged and returned unformatted, still with true.
    /// </summary>
    public bool TryGetStringFormat(string key, out string value, params object?[] values)
    {
        if (!Lookup(key, ActiveLanguage, "TryGetStringFormat", out value)) return false;
        // Without values the text is not run through string.Format, so "{{" stays two braces.
        if (values == null || values.Length == 0) return true;
        try
        {
            value = string.Format(ActiveLanguage?.CultureInfo ?? CultureInfo.CurrentCulture, value, values);
        }
        catch (FormatException)
        {
            Log.WarningFormat("Translation of '{0}' is not a valid format for {1} value(s): \"{2}\"", key, values.Length, value);
        }
        return true;
    }

    public string ApplyBiDi(string text) => (bidi ??= new BidiText()).Apply(text);

    public string ApplyBiDi(string text, ILanguage? language) => ApplyBiDi(text);

    public IReadOnlyList<string> GetAllLanguageNames() =>
        controller?.languagesCache.Select(l => l.name).ToList() ?? [];

    public IReadOnlyList<ILanguage> GetAllLanguages() =>
        controller?.languagesCache.Cast<ILanguage>().ToList() ?? [];

    public IReadOnlyDictionary<string, string> GetAllLocales(string languageName) =>
        controller?.TextsOf(languageName) ?? NoTexts;

    public IReadOnlyDictionary<string, string> GetAllLocales() =>
        ActiveLanguage == null ? NoTexts : GetAllLocales(ActiveLanguage.Name);

    public IReadOnlyList<string> GetAllStrings(ILanguage? language) =>
        language == null ? [] : GetAllLocales(language.Name).Values.ToList();

    public IReadOnlyList<string> GetAllStrings() => GetAllStrings(ActiveLanguage);

    public bool ValidateFont(IFont font, string languageName) => FontSupportsLanguage(font, GetLanguage(languageName));

    /// <summary>
    /// Asks the configured exclusions first, then the cached verdict, and only then scans the
    /// language's texts. A language without texts passes, as nothing is found that the font lacks.
    /// </summary>
    public bool FontSupportsLanguage(IFont? font, ILanguage? language)
    {
        if (language == null) throw new ArgumentNullException(nameof(language), "Language cannot be null");
        if (font == null) throw new ArgumentNullException(nameof(font), "Font to validate cannot be null");

        FontConfiguration? configuration = controller?.configNode.FindFontConfiguration(font.Name);
        if (configuration != null && configuration.unsupportedLanguages.Exists(l => string.Equals(l, language.Name, StringComparison.OrdinalIgnoreCase)))
            return false;

        if (!fontSupport.TryGetValue(font, out FontValidationData? data)) fontSupport[font] = data = new FontValidationData();
        if (data.checkedLanguages.Contains(language.Name)) return data.supportedLanguage.Contains(language.Name);

        // Marked as checked before the scan: if a phrase fails, the language is missing from
        // supportedLanguage, and later calls answer false without scanning or logging again.
        data.checkedLanguages.Add(language.Name);
        foreach (string text in GetAllLocales(language.Name).Values)
        {
            if (FontShowsPhrase(font, text)) continue;
            return false;
        }
        data.supportedLanguage.Add(language.Name);
        return true;
    }

    /// <summary>
    /// Without an active language there is nothing to test against, and without a default font the
    /// given one is kept even if characters are missing.
    /// </summary>
    public IFont ValidateFontForCurrentLanguage(IFont font)
    {
        if (ActiveLanguage == null || FontSupportsLanguage(font, ActiveLanguage)) return font;
        return FontUtility.DefaultFont ?? font;
    }

    public void RegisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        lock (observersLock)
        {
            // A second registration is ignored and brings no second callback.
            if (languageChangeObservers.Contains(observer)) return;
            languageChangeObservers.Add(observer);
        }
        observer.OnRegisteredToLanguageChanges();
    }

    public void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        lock (observersLock)
        {
            if (!languageChangeObservers.Remove(observer)) return;
        }
        observer.OnUnregisteredFromLanguageChanges();
    }

    /// <summary>
    /// Checks every character of a phrase except format placeholders: "{{" and "}}" stand for one brace,
    /// "{...}" is skipped, and stray braces are logged and skipped.
    /// </summary>
    internal static bool FontShowsPhrase(IFont font, string phrase)
    {
        // In "Score {0}" the '{' before '0' opens a placeholder and the '}' closes it, so only
        // "Score " is tested against the font.
        bool inPlaceholder = false;
        for (int i = 0; i < phrase.Length; i++)
        {
            char c = phrase[i];
            // True for any repeated character, such as the l in "hello"; it matters only where c
            // is a brace.
            bool doubled = i + 1 < phrase.Length && phrase[i + 1] == c;
            if (inPlaceholder)
            {
                // Only a single '}' closes the placeholder. A doubled one is logged and both are
                // skipped, so in "{0}}}" the last brace closes it.
                if (c == '}' && !doubled) inPlaceholder = false;
                else if (c == '{' || c == '}')
                {
                    Log.WarningFormat("Incorrect curly brackets sequence in phrase '{0}'", phrase);
                    if (doubled && c == '}') i++;
                }
                continue;
            }
            if (c == '{' && !doubled) { inPlaceholder = true; continue; }
            if (c == '}' && !doubled)
            {
                Log.WarningFormat("Incorrect curly brackets sequence in phrase '{0}'", phrase);
                continue;
            }
            // A valid surrogate pair is tested as one character: D83D DE00 becomes 1F600.
            int codePoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < phrase.Length && char.IsLowSurrogate(phrase[i + 1]))
                codePoint = char.ConvertToUtf32(c, phrase[i + 1]);
            // The pattern takes in both braces, so this reads: doubled, and c is either brace. The
            // second brace, or the second half of a pair, has been dealt with and is stepped over.
            if (doubled && c is '{' or '}') i++;
            else if (codePoint > 0xFFFF) i++;
            if (FontUtility.FontHasCharacter(font, codePoint)) continue;
            Log.WarningFormat("Unsupported character '{0}' ({1}) in text \"{2}\"", char.ConvertFromUtf32(codePoint), codePoint, phrase);
            return false;
        }
        return true;
    }

    /// <summary>
    /// On failure value is empty for an empty key and the key itself otherwise, so that a missing
    /// text is visible on screen. With debug texts on, the reason is put in front, as in "key not
    /// found in lang French / shop.title".
    /// </summary>
    private bool Lookup(string key, ILanguage? language, string caller, out string value)
    {
        if (string.IsNullOrEmpty(key))
        {
            value = DebugTexts ? "key is empty" : string.Empty;
            return false;
        }
        if (language == null)
        {
            Log.Warning("Language passed to '" + caller + "' is null.");
            value = DebugTexts ? "language is null / " + key : key;
            return false;
        }
        if (controller != null && controller.TextsOf(language.Name).TryGetValue(key, out string? text))
        {
            value = text;
            return true;
        }
        Log.WarningFormat("Key '{0}' not found in localization data for '{1}'", key, language.Name);
        value = DebugTexts ? "key not found in lang " + language.Name + " / " + key : key;
        return false;
    }

    private Language? FindConfigured(string name) =>
        controller?.configNode.languages.Find(l => l != null && string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Takes null because the default language and the editor language come from configuration;
    /// only supported languages are searched.
    /// </summary>
    private Language? FindSupported(string? name) =>
        name == null ? null : controller?.languagesCache.Find(l => string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The language to use when neither the chosen nor the default language is supported: the first whose
    /// name contains "english", else the first. Needs at least one supported language.</summary>
    private Language Fallback() =>
        controller!.languagesCache.Find(l => l.name.ToLowerInvariant().Contains("english")) ?? controller.languagesCache[0];

    private static string SourceOf(LocalizationConfigNode node) =>
        node.Source ?? "the \"" + LocalizationConfigNode.NodeKey + "\" configuration node";

    /// <summary>
    /// Saved at once, so the choice does not depend on a later save; without a container it lasts
    /// only as long as this object.
    /// </summary>
    private void StoreActiveLanguage(string name)
    {
        activeLanguageProperty.Value = name;
        dataContainer?.Save();
    }

    /// <summary>
    /// Adds the shipped translation files to the node's translations; texts the node already holds win.
    /// A file that does not parse is logged and left out.
    /// </summary>
    private void ImportTranslations(LocalizationConfigNode node)
    {
        // Shipped files are optional: a missing folder or a missing file is passed over without a
        // log line.
        if (!Directory.Exists(TranslationsDirectory)) return;
        foreach (Language language in node.languages)
        {
            if (string.IsNullOrEmpty(language?.name)) continue;
            string path = Path.Combine(TranslationsDirectory, language.name + ".json");
            if (!File.Exists(path)) continue;
            Dictionary<string, JsonElement>? texts;
            try
            {
                // Read as JsonElement, so one value that is not a text costs only its own entry
                // and not the file.
                texts = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path),
                    new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.ErrorFormat("Translations file '{0}' could not be read and is skipped: {1}", path, e.Message);
                continue;
            }
            if (texts == null) continue;

            // Language names match in any letter case, as they do in the lookup table, so texts
            // join the entry the node already has.
            LanguageTranslations? target = node.languageTranslationsCollection.Find(language.name);
            if (target == null)
            {
                target = new LanguageTranslations { languageName = language.name };
                node.languageTranslationsCollection.languages.Add(target);
            }
            var existing = new HashSet<string>(target.translationKeyValues.Select(t => t.key), StringComparer.Ordinal);
            foreach ((string key, JsonElement value) in texts)
            {
                if (value.ValueKind != JsonValueKind.String)
                {
                    Log.WarningFormat("Translation '{0}' in '{1}' is not a text and is skipped.", key, path);
                    continue;
                }
                // Add returns false for a key the node already holds, so its text stays. It also
                // makes a repeated import of the same node add nothing.
                if (existing.Add(key)) target.translationKeyValues.Add(new TranslationKeyValue(key, value.GetString()!));
            }
        }
    }
}
