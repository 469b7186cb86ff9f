using Slingway.Engine.Prefs;

namespace Slingway.Engine.Platform;

/// <summary>The platform stand-ins a game runs on, as installed by <see cref="PlatformSetup"/>.</summary>
public sealed record PlatformServices(
    IApplicationInfo Application,
    IDeviceInfo Device,
    IPreferenceStore Preferences,
    IUrlOpener UrlOpener);
