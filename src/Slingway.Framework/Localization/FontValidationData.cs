namespace Slingway.Framework.Localization;

/// <summary>Which languages were checked against one font, and which of them it can show.</summary>
public sealed class FontValidationData
{
    public List<string> supportedLanguage = [];
    public List<string> checkedLanguages = [];
}
