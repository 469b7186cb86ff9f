using Slingway.Engine.UI.Typography;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>Registers the localization service with <see cref="Core"/>; called by the composition root before start-up.</summary>
public static class LocalizationServices
{
    /// <param name="fontLoader">How font resource paths become fonts (the windowed host's drawable fonts, e.g.
    /// <c>path =&gt; engine.Resources.Load&lt;IFont&gt;(path)</c>); null keeps metrics-only fonts.</param>
    public static LocalizationService AddDefaults(Func<string, IFont?>? fontLoader = null)
    {
        if (fontLoader != null) FontsConfig.FontLoader = fontLoader;
        FontUtility.DefaultFont ??= FontsConfig.Instance.GetFont(null);
        var service = new LocalizationService();
        Core.AddService(service);
        return service;
    }
}
