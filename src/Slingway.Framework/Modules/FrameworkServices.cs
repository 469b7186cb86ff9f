using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Assets;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Localization;
using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>The framework's own services, registered in one place by the composition root.</summary>
public static class FrameworkServices
{
    /// <summary>
    /// Registers the frame host (on <paramref name="engine"/>), the data service (over <paramref name="preferences"/>),
    /// the logger configurator, localization, consent, the assets service and cross-promotion with <see cref="Core"/>,
    /// and the classes their configuration
    /// may name. Call before <see cref="Core.Initialize"/>; the start-up order is configured in "core".
    /// </summary>
    public static void AddDefaults(GameEngine engine, IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(preferences);
        Core.AddService(new FrameHostService(engine));
        Core.AddService(new DataService(preferences));
        Core.AddService(new LoggerConfiguratorService());
        Core.AddService(new LocalizationService());
        ConsentService.RegisterDefaults(Core.Types);
        Core.AddService(new ConsentService());
        Core.AddService(new AssetsService());
        CrossPromoService.RegisterDefaults(Core.Types);
        Core.AddService(new CrossPromoService());
        Core.SetService<ICrossPromoAdFactory>(new CrossPromoAdFactory());
        // The desktop has no web view: the banner strip shows the creative image in the game window.
        Core.SetService<INativeBannerView>(new DesktopBannerView(engine, Core.Receivers));
    }
}
