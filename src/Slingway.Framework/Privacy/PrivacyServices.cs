using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>Set-up the composition root does for the privacy notice (consent itself comes with the framework defaults).</summary>
public static class PrivacyServices
{
    /// <summary>Registers the in-game privacy notice with <see cref="Core"/>; call before <see cref="Core.Initialize"/>.</summary>
    public static PrivacyPolicyPopup AddPopup(GameEngine engine, IUrlOpener urlOpener)
    {
        var popup = new PrivacyPolicyPopup(engine, urlOpener);
        Core.AddService(popup);
        return popup;
    }
}
