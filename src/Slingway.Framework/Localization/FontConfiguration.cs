namespace Slingway.Framework.Localization;

/// <summary>Per-font settings: line-height correction and languages the font must not be used for.</summary>
public class FontConfiguration
{
    public string fontName = string.Empty;
    public float lineHeightOffset = 1f;
    public List<string> unsupportedLanguages = [];
}
