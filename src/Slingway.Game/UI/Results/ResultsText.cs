using Slingway.Framework.Localization;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.UI.Results;

/// <summary>The results screens' words and the inline coin icon.</summary>
public static class ResultsText
{
    /// <summary>The rich-text inline coin icon (sprite 0 of the labels' sprite set).</summary>
    public const string Coin = "<sprite=0>";

    /// <summary>The text for <paramref name="key"/> in the current language, else <paramref name="fallback"/>.</summary>
    public static string Localized(string key, string fallback)
    {
        var service = FrameworkCore.Localization;
        return service is not null && service.TryGetString(key, out var value) && !string.IsNullOrEmpty(value) ? value : fallback;
    }
}
