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

    /// <summary>
    /// The distribution's pretty name on Linux followed by the kernel, "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)";
    /// the runtime's description elsewhere.
    /// </summary>
    public static string Description()
    {
        var runtime = RuntimeInformation.OSDescription.Trim();
        if (!OperatingSystem.IsLinux()) return runtime;
        // The runtime describes Linux by the distribution's name too, so the kernel comes from the kernel itself.
        var kernel = ReadFirstLine("/proc/sys/kernel/osrelease") ?? Environment.OSVersion.Version.ToString();
        var pretty = ReadOsRelease("PRETTY_NAME");
        return string.IsNullOrEmpty(pretty) ? $"{runtime} (Linux {kernel})" : $"{pretty} (Linux {kernel})";
    }

    static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() is { Length: > 0 } line ? line : null : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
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
