using System.Globalization;

namespace Slingway.Framework.Modules;

/// <summary>
/// What <see cref="Core"/> needs of the localization service for <see cref="Core.Locale"/> and the localized-text
/// objects: the active culture and translation of a key in the active language.
/// </summary>
public interface ILocaleProvider
{
    CultureInfo Locale { get; }

    bool TryTranslate(string key, out string value);

    /// <summary>Raised after the active language changed.</summary>
    event Action? LocaleChanged;
}
