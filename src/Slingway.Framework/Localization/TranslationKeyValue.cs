/*
 * Holds a mutable key and text pair whose parameterless constructor leaves both fields empty
 * rather than null.
 */
namespace Slingway.Framework.Localization;

/// <summary>One translated text.</summary>
public class TranslationKeyValue
{
    public string key = string.Empty;
    public string value = string.Empty;

    public TranslationKeyValue() { }

    public TranslationKeyValue(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
