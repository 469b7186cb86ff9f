using System.Globalization;

namespace Slingway.Framework.Localization;

/// <summary>A configured language as the game sees it.</summary>
public interface ILanguage
{
    string Name { get; }
    string TranslatedName { get; }
    bool RightToLeft { get; }
    CultureInfo CultureInfo { get; }
}
