using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>
/// The game's fonts per language (configuration "Configs/FontsConfig"): a default font and fonts for the
/// cultures that need another one. Fonts are files under the content folder, loaded once each.
/// </summary>
public sealed class FontsConfig
{
    public const string ResourcePath = "Configs/FontsConfig";

    public string defaultFont = "Fonts/DejaVuSans";
    public List<LanguageFontSetting> specificLanguages = [];

    private readonly Dictionary<string, IFont?> loaded = new(StringComparer.Ordinal);

    /// <summary>The configuration read from the content folder on first use (defaults when it has none).</summary>
    public static FontsConfig Instance => Registry.GetOrCreate(() => Load(ContentRoot));

    private static Settings S => Registry.GetOrCreate(static () => new Settings());

    public static string ContentRoot
    {
        get => S.ContentRoot;
        set => S.ContentRoot = value;
    }

    /// <summary>
    /// Turns a font's resource path ("Fonts/DejaVuSans") into a font. Without a window only the metrics can be
    /// read from the file; the windowed host installs its resource loader, whose fonts can also be drawn.
    /// </summary>
    public static Func<string, IFont?> FontLoader
    {
        get => S.FontLoader;
        set => S.FontLoader = value;
    }

    public static FontsConfig Load(string contentRoot)
    {
        string path = Path.Combine(contentRoot, ResourcePath + ".json");
        if (!File.Exists(path)) return new FontsConfig();
        try
        {
            var options = new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            return JsonSerializer.Deserialize<FontsConfig>(File.ReadAllText(path), options) ?? new FontsConfig();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("'{0}' could not be read; using the default fonts: {1}", path, e.Message);
            return new FontsConfig();
        }
    }

    /// <summary>The font of the first setting listing the language's culture, else the default font.</summary>
    public IFont? GetFont(ILanguage? language)
    {
        string? culture = language?.CultureInfo.Name;
        LanguageFontSetting? setting = culture == null
            ? null
            : specificLanguages.Find(s => s.CultureInfo.Exists(c => string.Equals(c, culture, StringComparison.OrdinalIgnoreCase)));
        return Font(setting?.font ?? defaultFont);
    }

    public IFont? GetCurrentFont() => GetFont(Core.Localization?.ActiveLanguage);

    private IFont? Font(string relativePath)
    {
        if (loaded.TryGetValue(relativePath, out IFont? font)) return font;
        font = FontLoader(relativePath);
        if (font == null) Log.ErrorFormat("Font '{0}' could not be loaded.", relativePath);
        loaded[relativePath] = font;
        return font;
    }

    /// <summary>The running engine's UI font when it is the one asked for (it can be drawn), else the file's metrics.</summary>
    private static IFont? LoadDefault(string resourcePath)
    {
        string name = Path.GetFileNameWithoutExtension(resourcePath);
        if (Registry.Get<GameEngine>()?.GetSystem<UiSystem>()?.DefaultFont is { } ui && string.Equals(ui.Name, name, StringComparison.Ordinal))
            return ui;
        return LoadMetrics(resourcePath);
    }

    private static IFont? LoadMetrics(string resourcePath)
    {
        string path = Path.Combine(ContentRoot, resourcePath);
        if (!Path.HasExtension(path)) path += ".ttf";
        try
        {
            return new TrueTypeFont(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.ErrorFormat("Font file '{0}' is unreadable: {1}", path, e.Message);
            return null;
        }
    }

    private sealed class Settings
    {
        public string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        public Func<string, IFont?> FontLoader = LoadDefault;
    }
}
