using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>The localization service as the modules facade offers it: <c>Core.Localization</c>.</summary>
public static class CoreLocalization
{
    extension(Core)
    {
        /// <summary>The registered localization service, or null when none is registered.</summary>
        public static ILocalizationService? Localization => Core.GetService<ILocalizationService>();
    }
}
