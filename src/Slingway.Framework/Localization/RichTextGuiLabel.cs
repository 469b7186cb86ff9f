/*
 * Binds a UI text to one localization key while the component is enabled. OnEnable finds the Text,
 * subscribes to the service's LanguageChanged and applies the active language at once if there is
 * one; OnDisable unsubscribes. Apply looks up the key, formats it if asked and passes the result
 * through DisplayText. A changed key or format shows only at the next Apply.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>A UI text showing one key in the active language and its font, optionally inside a format.</summary>
public class RichTextGuiLabel : Component
{
    public Text? text;
    public string key = string.Empty;
    public bool useFormat;
    public string format = "{0}";

    private ILocalizationService? subscribed;

    protected override void OnEnable()
    {
        text ??= GameObject.GetComponent<Text>();
        subscribed = Core.Localization;
        Log.InfoFormat("RichTextGuiLabel '{0}': localization service {1}, active language {2}", GameObject.Name,
                       subscribed == null ? "missing" : "present", subscribed?.ActiveLanguage?.Name ?? "none");
        if (subscribed == null) return;
        subscribed.LanguageChanged += Apply;
        if (subscribed.ActiveLanguage is { } language) Apply(language);
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.LanguageChanged -= Apply;
        subscribed = null;
    }

    private void Apply(ILanguage language)
    {
        if (text == null || subscribed == null) return;
        if (FontsConfig.Instance.GetFont(language) is { } font) text.Font = font;
        string value = subscribed.GetString(key);
        if (useFormat)
        {
            try
            {
                // The looked-up value is argument 0: format "[{0}]" with "Play" gives "[Play]",
                // while "{1}" throws and leaves the value unformatted.
                value = string.Format(language.CultureInfo, format, value);
            }
            catch (FormatException)
            {
                Log.WarningFormat("RichTextGuiLabel '{0}': format \"{1}\" is not valid; showing the text alone.", GameObject.Name, format);
            }
        }
        text.Value = DisplayText.Of(value);
    }
}
