using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>Set-up the composition root does for localized text (the service itself comes with the framework defaults).</summary>
public static class LocalizationServices
{
    /// <summary>
    /// Makes fonts load through <paramref name="fontLoader"/> (in a window: <c>path =&gt; engine.Resources.Load&lt;IFont&gt;(path)</c>,
    /// so they can be drawn) and sets the fallback font to the configured default font.
    /// </summary>
    public static void UseFonts(Func<string, IFont?> fontLoader)
    {
        FontsConfig.FontLoader = fontLoader;
        FontUtility.DefaultFont = FontsConfig.Instance.GetFont(null);
    }
}
