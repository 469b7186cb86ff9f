using System.Globalization;

namespace Slingway.Engine.Platform;

/// <summary>Device facts for tests, tools and headless runs: fixed, settable values that read nothing from the machine.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string DeviceName { get; init; } = "headless";
    public string DeviceModel { get; init; } = "Headless device";
    /// <summary>Enough for the full-quality picture, so stand-in runs draw what a player's machine does.</summary>
    public int SystemMemoryMB { get; init; } = 8192;
    public string OperatingSystem { get; init; } = "Headless";
    public string OperatingSystemName { get; init; } = "Headless";
    public Version OperatingSystemVersion { get; init; } = new(1, 0);
    public int ProcessorCount { get; init; } = 4;
    public CultureInfo Culture { get; init; } = CultureInfo.InvariantCulture;
    public string SystemLanguage { get; init; } = "English";
    public string DeviceUniqueIdentifier { get; init; } = "00000000000000000000000000000000";
}
