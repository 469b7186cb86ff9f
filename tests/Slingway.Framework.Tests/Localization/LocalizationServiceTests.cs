/*
 * Checks the localization service from start to shutdown: choosing the first language, looking up
 * and formatting texts, switching languages, telling observers, checking fonts and importing
 * translation files. Most tests build a configuration with Node, adjust it, and pass it to Start,
 * which returns an initialized service; tests that read real files construct the service
 * themselves. The label and language list tests share these two helpers. Many results are also
 * checked through the captured log, whose message texts are therefore part of what is tested.
 */
using System.Globalization;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // DefaultFont is static and one test sets it, so it is cleared here to keep later tests
        // independent.
        FontUtility.DefaultFont = null;
    }

    /// <summary>
    /// Languages passed in replace the usual three, but the texts stay the same, so a configured
    /// language may have no texts at all. Tests rely on the default order: languages[1] is German.
    /// The key "hello" exists in English alone, and "coins" is absent from Arabic.
    /// </summary>
    internal static LocalizationConfigNode Node(string defaultLanguage = "English", params Language[] languages)
    {
        var node = new LocalizationConfigNode
        {
            defaultLanguage = defaultLanguage,
            languages = languages.Length > 0
                ? languages.ToList()
                : [new("English", "en-US", "English"), new("German", "de-DE", "Deutsch"), new("Arabic", "ar-SA", "العربية", true)],
        };
        node.languageTranslationsCollection.languages =
        [
            Texts("English", ("play", "Play"), ("coins", "{0} coins"), ("hello", "Hello {0} and {1}")),
            Texts("German", ("play", "Spielen"), ("coins", "{0} Münzen")),
            Texts("Arabic", ("play", "العب")),
            Texts("", ("lost", "skipped: no language name")),
        ];
        return node;
    }

    /// <summary>
    /// Entries keep the given order, and a repeated key is passed on as it is.
    /// </summary>
    internal static LanguageTranslations Texts(string language, params (string Key, string Value)[] texts) => new()
    {
        languageName = language,
        translationKeyValues = texts.Select(t => new TranslationKeyValue(t.Key, t.Value)).ToList(),
    };

    /// <summary>
    /// Returns a service that has finished initializing. The device language is fixed by the
    /// argument, so the result does not depend on the machine running the test, and without a store
    /// the service gets null for it.
    /// </summary>
    internal static LocalizationService Start(LocalizationConfigNode node, SystemLanguage device = SystemLanguage.English,
                                              MemoryDataContainer? store = null)
    {
        // Both properties are set before Initialize. The directory is one that the tests do not
        // create, so the texts come from the node alone.
        var service = new LocalizationService(() => node, () => store)
        {
            DeviceLanguageSource = () => device,
            TranslationsDirectory = Path.Combine(Path.GetTempPath(), "no-translations-here"),
        };
        // Starts as null so that a callback that never ran also fails the assertion. The check
        // follows at once, so Initialize must report before it returns.
        bool? result = null;
        service.Initialize(ok => result = ok);
        Assert.True(result);
        return service;
    }

    /// <summary>
    /// Together the rows fix the order of choice: the stored language, then the device language,
    /// then the configured default, then English. Forcing the default skips the device step; that
    /// row has no stored choice.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, null, false, "English", "German")]      // the device language wins
    [InlineData(SystemLanguage.Hindi, null, false, "German", "German")]        // not configured: the default
    [InlineData(SystemLanguage.German, null, true, "Arabic", "Arabic")]        // forced default ignores the device
    [InlineData(SystemLanguage.German, "arabic", false, "English", "Arabic")]  // a stored choice wins, any letter case
    [InlineData(SystemLanguage.Hindi, "Klingon", false, "Nope", "English")]    // nothing fits: the first language named English
    public void Initialize_ResolvesTheStartLanguage(SystemLanguage device, string? stored, bool forceDefault, string defaultLanguage, string expected)
    {
        var store = new MemoryDataContainer();
        // Without a stored choice the key is left out altogether instead of being stored as null.
        if (stored != null) store.Values["localeLang"] = stored;
        LocalizationConfigNode node = Node(defaultLanguage);
        node.forceDefaultLanguage = forceDefault;
        LocalizationService service = Start(node, device, store);
        Assert.Equal(expected, service.ActiveLanguage?.Name);
        // The choice is saved in the configured spelling: a stored "arabic" comes back as
        // "Arabic", and an unusable "Klingon" is overwritten with "English".
        Assert.Equal(expected, store.Values["localeLang"]);
    }

    // Neither the stored choice nor the default fits, and English is not listed first: the first supported
    // language whose name contains "english" in any letter case wins over the first language.
    [Theory]
    [InlineData("English", new[] { "German", "Arabic", "English" })]
    [InlineData("BritishEnglish", new[] { "German", "BritishEnglish", "English" })]
    [InlineData("ENGLISH", new[] { "Arabic", "ENGLISH" })]
    [InlineData("German", new[] { "German", "Arabic" })]   // no English at all: the first language
    public void Initialize_NothingFits_FallsBackToTheFirstEnglishBeforeTheFirstLanguage(string expected, string[] names)
    {
        // The stored "Klingon", the device's Hindi and the default "Nope" all miss, so the
        // fallback alone decides. In the second row BritishEnglish at index 1 beats the exact name
        // at index 2, because the list is searched in order for a name that contains the word.
        var store = new MemoryDataContainer { Values = { ["localeLang"] = "Klingon" } };
        LocalizationConfigNode node = Node("Nope", names.Select(n => new Language(n, "", n)).ToArray());
        LocalizationService service = Start(node, SystemLanguage.Hindi, store);
        Assert.Equal(expected, service.ActiveLanguage?.Name);
        Assert.Equal(expected, store.Values["localeLang"]);
        Assert.Contains($"Language identifier after fallback: '{expected}'.", log.Infos);
    }

    // Bad values in the configuration file: one error naming the file, and a safe start all the same.
    [Theory]
    [InlineData("{ \"languages\": [] }", "lists no languages; no language is active and texts show their keys.", null)]
    [InlineData("{ \"languages\": null }", "lists no languages; no language is active and texts show their keys.", null)]
    [InlineData("{ \"forceDefaultLanguage\": true, \"defaultLanguage\": \"Klingon\", \"languages\": [ { \"name\": \"German\" }, { \"name\": \"English\" } ] }",
                "names the default language 'Klingon', which is not one of its supported languages; 'English' stands in for it.", "English")]
    [InlineData("{ \"defaultLanguage\": \"German\", \"languages\": [ { \"name\": \"German\", \"isSupported\": false }, { \"name\": \"Russian\" } ] }",
                "names the default language 'German', which is not one of its supported languages; 'Russian' stands in for it.", "Russian")]
    public void Initialize_BadConfigurationFile_IsReportedByFileAndFallsBack(string json, string problem, string? expected)
    {
        string folder = Directory.CreateTempSubdirectory("slingway-l10n-").FullName;
        try
        {
            string file = Path.Combine(folder, "localization.json");
            File.WriteAllText(file, json);
            var store = new ConfigurationStore(folder);
            // The node comes from a ConfigurationStore on a real folder, so that the error can
            // name the file it was read from.
            var service = new LocalizationService(() => store.GetNode<LocalizationConfigNode>(LocalizationConfigNode.NodeKey))
            {
                DeviceLanguageSource = () => SystemLanguage.Hindi,
                TranslationsDirectory = Path.Combine(folder, "none"),
            };
            // The completion callback is optional; null is accepted.
            service.Initialize(null);

            // Compares the whole error list, so a second error, or the same one twice, would fail.
            // In the last row German is listed but unsupported and there is no English, so the
            // first supported language, Russian, is taken.
            Assert.Equal([$"Localization configuration '{file}' {problem}"], log.Errors);
            Assert.Equal(expected, service.ActiveLanguage?.Name);
            // The key comes back in all rows, also where a language is active, because these files
            // hold no translations.
            Assert.Equal("play", service.GetString("play"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Initialize_ShippedConfiguration_ReportsNothing()
    {
        var store = new ConfigurationStore(ConfigurationStore.DefaultDirectory);
        // No store is given and TranslationsDirectory keeps its default, so this starts from the
        // configuration as shipped. With nothing stored, the device language decides.
        var service = new LocalizationService(() => store.GetNode<LocalizationConfigNode>(LocalizationConfigNode.NodeKey))
        {
            DeviceLanguageSource = () => SystemLanguage.German,
        };
        service.Initialize(null);
        Assert.Empty(log.Errors);
        Assert.Equal("German", service.ActiveLanguage?.Name);
    }

    [Fact]
    public void Initialize_StoredLanguageSinceMarkedUnsupported_FallsBack()
    {
        var store = new MemoryDataContainer { Values = { ["localeLang"] = "German" } };
        LocalizationConfigNode node = Node("Arabic");
        // Index 1 is German, which is both the stored choice and the device language here. Marked
        // unsupported it fails both steps, and the default, Arabic, is next.
        node.languages[1].isSupported = false;
        LocalizationService service = Start(node, SystemLanguage.German, store);
        Assert.Equal("Arabic", service.ActiveLanguage?.Name);
        Assert.Contains("Language identifier after fallback: 'Arabic'.", log.Infos);
        Assert.DoesNotContain("German", service.GetAllLanguageNames());
    }

    [Fact]
    public void Initialize_WithoutLanguageOrStoreStillSucceeds()
    {
        // The store factory returns null here, and Start still asserts that initialization
        // succeeded.
        LocalizationService service = Start(Node(), SystemLanguage.Hindi);
        Assert.Equal("English", service.ActiveLanguage?.Name);
        LocalizationConfigNode empty = Node();
        empty.languages.Clear();
        // Having no language is not a failure either: Start requires a true result, and lookups
        // then answer with the key and a warning.
        LocalizationService none = Start(empty);
        Assert.Null(none.ActiveLanguage);
        Assert.Equal("play", none.GetString("play"));
        Assert.Contains("Language passed to 'TryGetString' is null.", log.Warnings);
    }

    [Fact]
    public void Initialize_LogsEachResolutionStep()
    {
        Start(Node(), SystemLanguage.German);
        // The full list is compared, so order counts. There is no "after fallback" entry because
        // the device language fits, and the "after save" entry appears even though no store was
        // given.
        Assert.Equal(
        [
            "Resolved initial language identifier: 'German'.",
            "Language identifier after save: 'German'.",
            "Starting localization with language identifier 'German'.",
        ], log.Infos);
    }

    [Fact]
    public void Lookups_AnswerForTheActiveOrAGivenLanguage()
    {
        LocalizationService service = Start(Node(), SystemLanguage.German);
        Assert.Equal("Spielen", service.GetString("play"));
        // Language names match in any letter case, and asking for another language leaves the
        // active one alone: the formatted lookup below still answers in German.
        Assert.Equal("Play", service.GetString("play", "ENGLISH"));
        Assert.True(service.TryGetString("play", service.GetLanguage("arabic"), out string arabic));
        Assert.Equal("العب", arabic);
        Assert.Equal("7 Münzen", service.GetStringFormat("coins", 7));
        Assert.Equal(["English", "German", "Arabic"], service.GetAllLanguageNames());
        Assert.Equal(2, service.GetAllLocales().Count);
        Assert.Contains("Spielen", service.GetAllStrings());
    }

    [Fact]
    public void MissingKey_ReturnsTheKeyWithOneWarningPerLookup()
    {
        LocalizationService service = Start(Node());
        Assert.False(service.TryGetString("nope", out string value));
        Assert.Equal("nope", value);
        Assert.Equal("nope", service.GetString("nope"));
        // One warning comes from TryGetString and one from GetString. A repeated miss is therefore
        // logged again, and GetString does not log twice for a single call.
        Assert.Equal(2, log.Warnings.Count(w => w == "Key 'nope' not found in localization data for 'English'"));
    }

    /// <summary>
    /// With debug info off, a failed lookup gives back the key as it was passed, so an empty key
    /// yields an empty text. With it on, the text names the reason instead.
    /// </summary>
    [Theory]
    [InlineData(false, "nope", "", "play")]
    [InlineData(true, "key not found in lang English / nope", "key is empty", "language is null / play")]
    public void FailedLookups_ShowTheKeyOrDiagnosticTexts(bool debug, string missing, string empty, string nullLanguage)
    {
        LocalizationConfigNode node = Node();
        node.returnDebugInfoInLocalizedStrings = debug;
        LocalizationService service = Start(node);
        Assert.Equal(missing, service.GetString("nope"));
        Assert.Equal(empty, service.GetString(""));
        // The cast selects the overload that takes a language, since a bare null would also fit
        // the one taking a name. A null language is not replaced by the active one: the result is
        // the key "play", not "Play".
        Assert.Equal(nullLanguage, service.GetString("play", (ILanguage?)null));
    }

    [Fact]
    public void FormatLookups_FillPlaceholdersAndSurviveBadFormats()
    {
        LocalizationService service = Start(Node());
        Assert.Equal("Hello a and b", service.GetStringFormat("hello", "a", "b"));
        // One value for two placeholders: the translation is shown unformatted, with a warning.
        Assert.Equal("Hello {0} and {1}", service.GetStringFormat("hello", "a"));
        // The text needs values for {0} and {1} but gets one, so formatting fails; the caller
        // receives the raw translation instead of an exception.
        Assert.Single(log.Warnings, w => w.StartsWith("Translation of 'hello' is not a valid format", StringComparison.Ordinal));
        Assert.False(service.TryGetStringFormat("nope", out string missing, 1));
        Assert.Equal("nope", missing);
    }

    /// <summary>
    /// Both lookups return null but are logged differently: a language that is configured but
    /// switched off gives a warning, an unknown name an error.
    /// </summary>
    [Fact]
    public void GetLanguage_ReportsUnknownAndUnsupportedNames()
    {
        LocalizationConfigNode node = Node();
        node.languages[1].isSupported = false;
        LocalizationService service = Start(node);
        Assert.Null(service.GetLanguage("German"));
        Assert.Null(service.GetLanguage("Klingon"));
        Assert.Contains("Language `German` is in config, but is unsupported.", log.Warnings);
        Assert.Contains("There's no language with identifier: 'Klingon' in the Localization Config.", log.Errors);
    }

    [Fact]
    public void SetActiveLanguage_StoresNotifiesAndRaises()
    {
        var store = new MemoryDataContainer();
        LocalizationService service = Start(Node(), SystemLanguage.English, store);
        var observer = new RecordingObserver();
        // Registering calls the observer back at once with "registered", but does not report the
        // language already active.
        service.RegisterILanguageChangeObserver(observer);
        var raised = new List<string>();
        service.LanguageChanged += l => raised.Add(l.Name);

        service.SetActiveLanguage("german");
        // German is active by now, so this call must add nothing: the lists below hold a single
        // change each.
        service.SetActiveLanguage(SystemLanguage.German);   // already active: nothing happens

        Assert.Equal("German", store.Values["localeLang"]);
        Assert.Equal(["registered", "changed German"], observer.Calls);
        Assert.Equal(["German"], raised);
    }

    /// <summary>
    /// A null language and an unknown name both end in ArgumentNullException. A Language object
    /// that is not configured is treated more mildly: an error is logged and the active language
    /// stays.
    /// </summary>
    [Fact]
    public void SetActiveLanguage_RejectsMissingAndForeignLanguages()
    {
        LocalizationService service = Start(Node());
        var e = Assert.Throws<ArgumentNullException>(() => service.SetActiveLanguage((ILanguage?)null));
        Assert.Equal("language", e.ParamName);
        // Only the start is compared, because .NET appends the parameter name to the message of an
        // ArgumentNullException.
        Assert.StartsWith(LocalizationService.NullLanguageMessage, e.Message);
        Assert.Throws<ArgumentNullException>(() => service.SetActiveLanguage("Klingon"));

        service.SetActiveLanguage(new Language("Klingon", "en-US", "tlhIngan"));
        Assert.Equal("English", service.ActiveLanguage?.Name);
        Assert.Contains("Attempting to set language 'Klingon' but it is not defined in Config", log.Errors);
    }

    /// <summary>
    /// On the switch to German, first is told and unregisters last; leaving is told next and
    /// unregisters itself; last is then passed over. On the switch to Arabic first is the sole
    /// observer left, and its callback unregisters last a second time, which must not produce
    /// another "unregistered" call.
    /// </summary>
    [Fact]
    public void ObserverUnregisteringDuringNotification_DoesNotBreakTheOthers()
    {
        LocalizationService service = Start(Node());
        var first = new RecordingObserver();
        var leaving = new RecordingObserver();
        var last = new RecordingObserver();
        leaving.OnChanged = () => service.UnregisterILanguageChangeObserver(leaving);
        first.OnChanged = () => service.UnregisterILanguageChangeObserver(last);   // removes a later one mid-walk
        service.RegisterILanguageChangeObserver(first);
        service.RegisterILanguageChangeObserver(leaving);
        service.RegisterILanguageChangeObserver(last);

        service.SetActiveLanguage("German");
        service.SetActiveLanguage("Arabic");

        Assert.Equal(["registered", "changed German", "changed Arabic"], first.Calls);
        Assert.Equal(["registered", "changed German", "unregistered"], leaving.Calls);
        // Removed before its turn came: no call after its unregistration.
        Assert.Equal(["registered", "unregistered"], last.Calls);
    }

    [Fact]
    public void Deinitialize_UnregistersEveryObserver()
    {
        LocalizationService service = Start(Node());
        var a = new RecordingObserver();
        var b = new RecordingObserver();
        service.RegisterILanguageChangeObserver(a);
        service.RegisterILanguageChangeObserver(b);
        // For a, registered twice, the expected calls are one "registered" and one "unregistered",
        // so the repeat neither calls back nor leaves a second entry behind.
        service.RegisterILanguageChangeObserver(a);   // a second registration is ignored
        bool done = false;
        service.Deinitialize(() => done = true);
        // Switching after Deinitialize must reach nobody: neither list gains a "changed" entry.
        service.SetActiveLanguage("German");
        Assert.True(done);
        Assert.Equal(["registered", "unregistered"], a.Calls);
        Assert.Equal(["registered", "unregistered"], b.Calls);
    }

    [Theory]
    [InlineData("{{0}} word", "{0} word")]      // escaped braces: one of each is checked, with the zero
    [InlineData("{0} word", " word")]           // a placeholder is skipped
    [InlineData("a{0:N2}b", "ab")]
    [InlineData("x}y", "xy")]                   // a stray closing brace is logged and skipped
    [InlineData("{a{b}c", "c")]                 // an opening brace inside a placeholder is logged and skipped
    public void FontCheck_SkipsFormatPlaceholders(string phrase, string checkedCharacters)
    {
        var seen = new List<int>();
        // The font claims to have all glyphs and records each code point it is asked about, so
        // seen holds what the check really looked at. For "a{0:N2}b" that is "ab": everything from
        // the opening to the closing brace is skipped, the format part included.
        var font = new FakeFont("Seen", cp => { seen.Add(cp); return true; });
        Assert.True(LocalizationService.FontShowsPhrase(font, phrase));
        Assert.Equal(checkedCharacters, string.Concat(seen.Select(char.ConvertFromUtf32)));
        // The warning is expected for the two malformed phrases and must be absent for the three
        // valid ones.
        Assert.Equal(phrase is "x}y" or "{a{b}c", log.Warnings.Any(w => w == $"Incorrect curly brackets sequence in phrase '{phrase}'"));
    }

    [Fact]
    public void FontSupportsLanguage_ChecksEveryTextOnceAndFallsBackToTheDefaultFont()
    {
        LocalizationService service = Start(Node());
        // Accepts code points below U+0590. That covers the ü (U+00FC) in the German texts but not
        // Arabic letters, which start at U+0600.
        var latin = new FakeFont("Latin", cp => cp < 0x0590);
        var fallback = new FakeFont("Fallback");
        FontUtility.DefaultFont = fallback;
        ILanguage arabic = service.GetLanguage("Arabic")!;

        Assert.True(service.FontSupportsLanguage(latin, service.GetLanguage("German")));
        Assert.False(service.FontSupportsLanguage(latin, arabic));
        // Counted after the first Arabic check. The count must not move during the second, which
        // shows that a negative answer is remembered too.
        int queries = latin.CharacterQueries;
        Assert.False(service.FontSupportsLanguage(latin, arabic));
        Assert.Equal(queries, latin.CharacterQueries);   // answered from the cache
        // 1575 is U+0627 in decimal, the first letter of the Arabic word, so the warning names the
        // first character the font lacks.
        Assert.Contains(log.Warnings, w => w.StartsWith("Unsupported character 'ا' (1575) in text \"العب\"", StringComparison.Ordinal));

        // The answer depends on the active language: in English the font is returned unchanged,
        // and after the switch to Arabic the same call gives the default font.
        Assert.Same(latin, service.ValidateFontForCurrentLanguage(latin));
        service.SetActiveLanguage(arabic);
        Assert.Same(fallback, service.ValidateFontForCurrentLanguage(latin));
    }

    [Fact]
    public void FontSupportsLanguage_HonoursUnsupportedLanguagesAndGuardsArguments()
    {
        LocalizationConfigNode node = Node();
        // The entry is matched to the font by its name, and the language in lower case still
        // matches "German".
        node.fontsConfiguration = [new FontConfiguration { fontName = "Plain", unsupportedLanguages = ["german"] }];
        LocalizationService service = Start(node);
        var font = new FakeFont("Plain");
        Assert.False(service.FontSupportsLanguage(font, service.GetLanguage("German")));
        // The configuration alone settles the answer, so no glyph is looked up, although this font
        // would report having them all.
        Assert.Equal(0, font.CharacterQueries);
        // .NET appends the parameter name in parentheses to the message; splitting at " (" leaves
        // the service's own wording.
        Assert.Equal("Language cannot be null", Assert.Throws<ArgumentNullException>(() => service.FontSupportsLanguage(font, null)).Message.Split(" (")[0]);
        Assert.Equal("Font to validate cannot be null",
                     Assert.Throws<ArgumentNullException>(() => service.FontSupportsLanguage(null, service.ActiveLanguage)).Message.Split(" (")[0]);
    }

    [Theory]
    [InlineData("German", "de-DE", "de-DE")]
    [InlineData("Klingon", "xx-Nope-Zz", "")]     // unknown to the system: invariant
    [InlineData("German", "", "de-DE")]           // no name: the device-language table
    public void Language_ResolvesItsCulture(string name, string cultureName, string expected)
    {
        var language = new Language(name, cultureName, name);
        // The invariant culture has an empty name, which is why the unknown culture in the second
        // row expects an empty string.
        Assert.Equal(expected, language.CultureInfo.Name);
        // Reading the property twice gives the same object, so the culture is resolved once and
        // kept.
        Assert.Same(language.CultureInfo, language.CultureInfo);
    }

    /// <summary>
    /// Region matters for Chinese, where zh-TW and zh-CN lead to different values. Norwegian Bokmål
    /// (nb) maps to plain Norwegian.
    /// </summary>
    [Theory]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("ar-SA", SystemLanguage.Arabic)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void DeviceLanguage_FromCulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLanguage.FromCulture(new CultureInfo(culture)));

    [Fact]
    public void ApplyBiDi_IgnoresTheLanguageArgument()
    {
        LocalizationService service = Start(Node());
        Assert.Equal(service.ApplyBiDi("\u05D0\u05D1"), service.ApplyBiDi("\u05D0\u05D1", null));
        // Two Hebrew letters, alef and bet, come back in reverse, as they must for left-to-right
        // drawing. Passing null as the language, as above, neither throws nor changes the result.
        Assert.Equal("\u05D1\u05D0", service.ApplyBiDi("\u05D0\u05D1"));
    }

    [Fact]
    public void TranslationFiles_AreImportedAndTheNodeWins()
    {
        string folder = Directory.CreateTempSubdirectory("translations").FullName;
        try
        {
            // Files are named after the language. "play" is also in the node, whose text wins;
            // "quit" exists here alone and is added; "bad" is a number, so it is skipped with a
            // warning while the rest of the file is kept.
            File.WriteAllText(Path.Combine(folder, "German.json"), """{ "play": "from file", "quit": "Beenden", "bad": 3 }""");
            File.WriteAllText(Path.Combine(folder, "Arabic.json"), "{ not json");
            LocalizationConfigNode node = Node();
            var service = new LocalizationService(() => node)
            {
                DeviceLanguageSource = () => SystemLanguage.German,
                TranslationsDirectory = folder,
            };
            service.Initialize(null);
            Assert.Equal("Spielen", service.GetString("play"));
            Assert.Equal("Beenden", service.GetString("quit"));
            // The unreadable Arabic file costs an error message, but the Arabic texts from the
            // node remain available.
            Assert.Equal("العب", service.GetString("play", "Arabic"));
            Assert.Contains(log.Warnings, w => w.StartsWith("Translation 'bad' in", StringComparison.Ordinal));
            Assert.Contains(log.Errors, e => e.StartsWith("Translations file '" + Path.Combine(folder, "Arabic.json"), StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void CoreService_IsReachedThroughTheFacadeAndProvidesTheLocale()
    {
        LocalizationService service = Start(Node(), SystemLanguage.German);
        Core.AddService(service);
        Assert.Same(service, Core.Localization);
        Assert.Equal("de-DE", Core.Locale.Name);
        // LocalizedText is given nothing but a key, so it has to find the service through Core.
        // The locale above is the culture of the active language, German.
        Assert.Equal("Spielen", new LocalizedText("play").Value);
    }

    /// <summary>
    /// Writes down the callbacks it receives, in order. OnChanged lets a test act in the middle of
    /// a notification, for example by unregistering an observer.
    /// </summary>
    private sealed class RecordingObserver : ILanguageChangeObserver
    {
        public List<string> Calls { get; } = [];
        public Action? OnChanged { get; set; }
        public void OnRegisteredToLanguageChanges() => Calls.Add("registered");
        public void OnUnregisteredFromLanguageChanges() => Calls.Add("unregistered");

        public void OnLanguageChanged(ILanguage language)
        {
            // Recorded before OnChanged runs, so that "changed" precedes an "unregistered" caused
            // by the callback.
            Calls.Add("changed " + language.Name);
            OnChanged?.Invoke();
        }
    }
}
