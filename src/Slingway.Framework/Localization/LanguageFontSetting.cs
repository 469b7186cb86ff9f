namespace Slingway.Framework.Localization;

/// <summary>The font for languages of some cultures.</summary>
public class LanguageFontSetting
{
    public string SettingName = string.Empty;

    /// <summary>Culture names ("ar-SA") this font is used for.</summary>
    public List<string> CultureInfo = [];

    /// <summary>Resource path of the font under the content folder ("Fonts/DejaVuSans").</summary>
    public string font = string.Empty;
}
