using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.UI.Menu;

/// <summary>The menu's words in the active language; the English word where the framework or the key is missing.</summary>
public static class MenuText
{
    public static string Get(string key, string english)
    {
        var text = FrameworkCore.Localization?.GetString(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    /// <summary>The font the active language needs when it has one of its own (a script the default font lacks); else null,
    /// and a label keeps its own face.</summary>
    public static IFont? LanguageFont()
    {
        var culture = FrameworkCore.Localization?.ActiveLanguage?.CultureInfo.Name;
        if (string.IsNullOrEmpty(culture)) return null;
        var config = FontsConfig.Instance;
        foreach (var s in config.specificLanguages)
            if (s.CultureInfo.Exists(c => string.Equals(c, culture, StringComparison.OrdinalIgnoreCase)))
                return config.GetFont(FrameworkCore.Localization!.ActiveLanguage);
        return null;
    }
}
