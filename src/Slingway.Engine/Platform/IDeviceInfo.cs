using System.Globalization;

namespace Slingway.Engine.Platform;

/// <summary>What the game may know about the machine it runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>The name the user gave the machine.</summary>
    string DeviceName { get; }

    /// <summary>Maker and model as the system reports them, or a generic description.</summary>
    string DeviceModel { get; }

    /// <summary>Physical memory in megabytes.</summary>
    int SystemMemoryMB { get; }

    /// <summary>Full description of the operating system, e.g. "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0)".</summary>
    string OperatingSystem { get; }

    /// <summary>"Linux", "Windows", "macOS" or the runtime's name for another system.</summary>
    string OperatingSystemName { get; }

    Version OperatingSystemVersion { get; }

    int ProcessorCount { get; }

    /// <summary>The user's interface culture.</summary>
    CultureInfo Culture { get; }

    /// <summary>English name of the user's language, e.g. "German"; "Unknown" when the system names none.</summary>
    string SystemLanguage { get; }

    /// <summary>An identifier made once for this machine and user, kept across launches.</summary>
    string DeviceUniqueIdentifier { get; }
}
