using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>Registers consent, its stores and views, and the in-game privacy notice with <see cref="Core"/>.</summary>
public static class PrivacyServices
{
    public static ConsentService AddDefaults(GameEngine engine, IUrlOpener urlOpener)
    {
        ConsentService.RegisterDefaults(Core.Types);
        Core.AddService(new PrivacyPolicyPopup(engine, urlOpener));
        var service = new ConsentService();
        Core.AddService(service);
        return service;
    }
}
