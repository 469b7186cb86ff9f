/*
 * Reads the shipped languages, translations, font and privacy settings and fails when they do not
 * fit together. StartShipped builds a service on the configuration node held by Core; the tests
 * then compare the key sets of the languages, look up the needed glyphs in the font, and check
 * that names in the privacy configuration resolve to registered types and translated keys.
 * LogCapture provides fresh statics around each test and collects the errors that some tests
 * require to be absent.
 */
using System.Text.Json;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Privacy;

namespace Slingway.Framework.Tests.Localization;

/// <summary>The shipped languages, translations and privacy settings, read the way the game reads them.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The device language is pinned to English, so the outcome does not depend on the machine
    /// running the tests.
    /// </summary>
    private static LocalizationService StartShipped()
    {
        var service = new LocalizationService(() => Core.Configuration.GetNode<LocalizationConfigNode>(LocalizationConfigNode.NodeKey))
        {
            DeviceLanguageSource = () => SystemLanguage.English,
        };
        service.Initialize(null);
        return service;
    }

    [Fact]
    public void EveryShippedLanguageTranslatesEveryKey()
    {
        LocalizationService service = StartShipped();
        Assert.Equal(["English", "German", "Russian", "Arabic", "Hebrew"], service.GetAllLanguageNames());
        var english = service.GetAllLocales("English");
        // Guards the loop below: with an empty English table, the key comparison would pass for
        // equally empty languages.
        Assert.True(english.Count >= 40);
        foreach (ILanguage language in service.GetAllLanguages())
        {
            var texts = service.GetAllLocales(language.Name);
            // Sorting makes this a comparison of key sets, so a missing key and a surplus key both
            // fail, whatever their order in the tables.
            Assert.Equal(english.Keys.Order(), texts.Keys.Order());
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{language.Name}: '{t.Key}' is empty"));
            Assert.Equal(language.Name is "Arabic" or "Hebrew", language.RightToLeft);
            // Compares the language's flag with the script of a real translation, so a wrong flag
            // or a text in the wrong script shows up.
            Assert.Equal(language.RightToLeft, TextUtility.IsAnyCharacterRightToLeft(texts["play"]));
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void ShippedFontShowsEveryLanguage_AlsoAfterShaping()
    {
        LocalizationService service = StartShipped();
        var font = new TrueTypeFont("DejaVuSans", File.ReadAllBytes(Path.Combine(Content, "Fonts", "DejaVuSans.ttf")));
        foreach (ILanguage language in service.GetAllLanguages())
        {
            Assert.True(service.FontSupportsLanguage(font, language), language.Name);
            foreach (string text in service.GetAllStrings(language))
            {
                // Shaping swaps Arabic letters for presentation forms, which are separate code
                // points the font must also contain. Runes are used so that a surrogate pair is
                // looked up as one code point.
                string visual = service.ApplyBiDi(text);
                Assert.All(visual.EnumerateRunes(), r => Assert.True(font.HasGlyph(r.Value), $"U+{r.Value:X4} of \"{visual}\""));
            }
        }
        // A script the font lacks is caught from its real glyph set.
        var japanese = new Language("Japanese", "ja-JP", "日本語");
        LocalizationConfigNode node = LocalizationServiceTests.Node(languages: japanese);
        // This table gives the check katakana to look for in the font.
        node.languageTranslationsCollection.languages.Add(LocalizationServiceTests.Texts("Japanese", ("play", "プレイ")));
        Assert.False(LocalizationServiceTests.Start(node).FontSupportsLanguage(font, japanese));
    }

    [Fact]
    public void ShippedTranslations_AvoidTheParagraphsIcuResolvesDifferently()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(Content, "Localization"), "*.json"))
        {
            // Each file has to be a flat object of strings, or deserializing fails before any text
            // is checked.
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            Assert.All(texts.Values, t => Assert.Null(BidiConformanceTests.KnownIcuDeviation(t)));
        }
    }

    [Fact]
    public void PrivacySettingsLoadAndEveryConfiguredViewExists()
    {
        var consent = Core.Configuration.GetNode<ConsentConfigNode>(ConsentConfigNode.NodeKey);
        var popup = Core.Configuration.GetNode<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.NodeKey);
        var types = new TypeRegistry();
        ConsentService.RegisterDefaults(types);
        Assert.NotNull(consent.consentTypeViewConfigurations);
        // The flags are combined with OR, starting from None, so the result equals All only when
        // each consent type is covered; overlapping entries do not fail.
        Assert.Equal(ConsentType.All, consent.consentTypeViewConfigurations!.Aggregate(ConsentType.None, (m, c) => m | c.consentType));
        // The configuration names its views as strings, so they are looked up in a registry filled
        // by RegisterDefaults; a misspelled name fails here and is printed.
        Assert.All(consent.consentTypeViewConfigurations, c => Assert.True(types.IsRegistered(c.consentViewTypeName), c.consentViewTypeName));
        Assert.True(types.IsRegistered(consent.consentStatusDataTypeName));
        Assert.StartsWith("https://", popup.termsOfServiceUrl);
        Assert.StartsWith("https://", popup.privacyPolicyUrl);

        // Every popup text is a key every shipped language translates.
        LocalizationService service = StartShipped();
        foreach (ILanguage language in service.GetAllLanguages())
            foreach (string key in new[] { popup.popupTitle, popup.popupContent, popup.privacyPolicyButtonLabel, popup.termsOfServiceButtonLabel, popup.acknowledgeButtonLabel })
                Assert.True(service.TryGetString(key, language, out _), $"{language.Name}: {key}");
        Assert.Empty(log.Errors);
    }
}
