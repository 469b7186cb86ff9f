using Slingway.Engine.Prefs;

namespace Slingway.Engine.Platform;

/// <summary>
/// The platform adapters a game runs on. The desktop program builds the real ones; tests, tools and headless runs
/// use <see cref="InMemory"/>.
/// </summary>
public sealed record PlatformServices(
    IApplicationInfo Application,
    IDeviceInfo Device,
    IPreferenceStore Preferences,
    IUrlOpener UrlOpener)
{
    /// <summary>The vibration motor; none unless the platform has one.</summary>
    public IHaptics Haptics { get; init; } = new NoHaptics();

    /// <summary>Stand-ins that touch nothing outside the process: fixed facts, in-memory preferences, recorded links.</summary>
    public static PlatformServices InMemory(IPreferenceStore? preferences = null, IApplicationInfo? application = null) =>
        new(application ?? new FakeApplicationInfo(), new FakeDeviceInfo(), preferences ?? new InMemoryPreferenceStore(), new RecordingUrlOpener());
}
