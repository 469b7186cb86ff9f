using System.Runtime.InteropServices;

namespace Slingway.Desktop.Platform;

/// <summary>Names of the operating system as the desktop implementations report them.</summary>
internal static class HostSystem
{
    public static string Name =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : RuntimeInformation.OSDescription;

    /// <summary>The distribution's pretty name on Linux followed by the kernel; the runtime's description elsewhere.</summary>
    public static string Description()
    {
        var runtime = RuntimeInformation.OSDescription.Trim();
        if (!OperatingSystem.IsLinux()) return runtime;
        var pretty = ReadOsRelease("PRETTY_NAME");
        return string.IsNullOrEmpty(pretty) ? runtime : $"{pretty} ({runtime})";
    }

    static string? ReadOsRelease(string key)
    {
        foreach (var file in new[] { "/etc/os-release", "/usr/lib/os-release" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                foreach (var line in File.ReadLines(file))
                {
                    if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                    return line[(key.Length + 1)..].Trim().Trim('"', '\'');
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
