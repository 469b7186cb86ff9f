namespace Slingway.Framework.Localization;

/// <summary>The font for languages of some cultures.</summary>
public class LanguageFontSetting
{
    public string SettingName = string.Empty;

    /// <summary>Culture names ("ar-SA") this font is used for.</summary>
    public List<string> CultureInfo = [];

    /// <summary>Font file, relative to the content folder ("Fonts/DejaVuSans.ttf").</summary>
    public string font = string.Empty;
}
