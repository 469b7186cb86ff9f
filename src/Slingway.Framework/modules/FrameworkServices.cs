using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>The framework's own services, registered in one place by the composition root.</summary>
public static class FrameworkServices
{
    /// <summary>
    /// Registers the frame host (on <paramref name="engine"/>), the data service (over <paramref name="preferences"/>)
    /// and the logger configurator with <see cref="Core"/>. Call before <see cref="Core.Initialize"/>.
    /// </summary>
    public static void AddDefaults(GameEngine engine, IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(preferences);
        Core.AddService(new FrameHostService(engine));
        Core.AddService(new DataService(preferences));
        Core.AddService(new LoggerConfiguratorService());
    }
}
