/*
 * Checks how a font is chosen for a language, how the configuration file is read and how fonts are
 * loaded. FontLoader and ContentRoot are static, so the constructor points them at a recording
 * loader and a fresh temporary folder, and Dispose puts the former values back. Two tests restore
 * the former values themselves, because they exercise the default loading path.
 */
using Slingway.Engine;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

public sealed class FontsConfigTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string root = Directory.CreateTempSubdirectory("fonts-config").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field still see the
    /// values that the constructor is about to replace.
    /// </summary>
    private readonly Func<string, IFont?> previousLoader = FontsConfig.FontLoader;
    private readonly string previousRoot = FontsConfig.ContentRoot;
    private readonly List<string> loads = [];

    public FontsConfigTests()
    {
        FontsConfig.ContentRoot = root;
        // The fake font is named after the requested path, so Name reveals the choice, and loads
        // keeps the requests in order.
        FontsConfig.FontLoader = path => { loads.Add(path); return new FakeFont(path); };
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
    }

    public void Dispose()
    {
        FontsConfig.FontLoader = previousLoader;
        FontsConfig.ContentRoot = previousRoot;
        Registry.Remove<FontsConfig>();
        Directory.Delete(root, true);
        log.Dispose();
    }

    [Fact]
    public void GetFont_PicksTheSettingOfTheLanguagesCultureAndLoadsEachFontOnce()
    {
        File.WriteAllText(Path.Combine(root, "Configs", "FontsConfig.json"), """
            { "defaultFont": "Fonts/Main", "specificLanguages": [ { "SettingName": "Arabic", "CultureInfo": ["ar-SA", "ar-EG"], "font": "Fonts/Naskh" } ] }
            """);
        FontsConfig config = FontsConfig.Load(root);
        Assert.Equal("Fonts/Naskh", config.GetFont(new Language("Arabic", "ar-EG", "العربية", true))!.Name);
        Assert.Equal("Fonts/Main", config.GetFont(new Language("German", "de-DE", "Deutsch"))!.Name);
        Assert.Equal("Fonts/Main", config.GetFont(null)!.Name);
        // Naskh comes first although Main is the default: fonts load on first use, not in Load.
        // The second request for Main adds no entry.
        Assert.Equal(["Fonts/Naskh", "Fonts/Main"], loads);
    }

    [Fact]
    public void MissingOrMalformedConfiguration_UsesTheShippedDefaultFont()
    {
        Assert.Equal("Fonts/DejaVuSans", FontsConfig.Load(root).defaultFont);
        File.WriteAllText(Path.Combine(root, "Configs", "FontsConfig.json"), "{ broken");
        Assert.Equal("Fonts/DejaVuSans", FontsConfig.Load(root).defaultFont);
        // Of the two loads above, the one without a file adds no such error; the broken file adds
        // one.
        Assert.Single(log.Errors, e => e.Contains("FontsConfig.json' could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void DefaultLoader_PrefersTheRunningEngineUiFontOfThatName()
    {
        FontsConfig.FontLoader = previousLoader;
        FontsConfig.ContentRoot = previousRoot;
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var drawable = new FakeFont("DejaVuSans");
        Engine.UI.UiSystem.For(host.Engine).DefaultFont = drawable;
        Assert.Same(drawable, new FontsConfig().GetFont(null));
        Registry.Remove<GameEngine>();
    }

    [Fact]
    public void MetricsLoader_ReadsTheShippedFontFile()
    {
        FontsConfig.FontLoader = previousLoader;
        FontsConfig.ContentRoot = previousRoot;
        IFont? font = new FontsConfig().GetFont(null);
        Assert.NotNull(font);
        Assert.Equal("DejaVuSans", font.Name);
        // One letter each from Hebrew, Arabic, Cyrillic and Greek.
        Assert.True(font.HasGlyph(0x05D0) && font.HasGlyph(0x0627) && font.HasGlyph(0x0416) && font.HasGlyph(0x03A9));
    }
}
