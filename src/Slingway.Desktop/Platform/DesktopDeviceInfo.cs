/*
 * Answers questions about the machine from the runtime and, on Linux, from files under /sys and
 * /proc. Model, memory and system description are worked out on first request and then kept, while
 * the other machine facts are read afresh. The unique identifier takes a path of its own: its
 * first read loads it from the data directory or makes and stores a new one. I/O and access errors
 * in the file reads here lead to a fallback value instead of reaching the caller.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;

namespace Slingway.Desktop.Platform;

/// <summary>
/// Device facts on a desktop system. The unique identifier is a random one made on first use and kept in a
/// small file of the data directory, so clearing the preferences does not change it.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string IdentifierFileName = "device-id";

    readonly string dataDirectory;
    readonly Lazy<string> model = new(ReadModel);
    readonly Lazy<int> memory = new(ReadMemoryMB);
    readonly Lazy<string> description = new(HostSystem.Description);
    string? identifier;

    public DesktopDeviceInfo(string dataDirectory)
    {
        // Checked here because the folder is first used when the identifier is read, far from the
        // caller that passed it.
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        this.dataDirectory = dataDirectory;
    }

    public string DeviceName => Environment.MachineName;
    public string DeviceModel => model.Value;
    public int SystemMemoryMB => memory.Value;
    public string OperatingSystem => description.Value;
    public string OperatingSystemName => HostSystem.Name;
    public Version OperatingSystemVersion => Environment.OSVersion.Version;
    public int ProcessorCount => Environment.ProcessorCount;
    public CultureInfo Culture => CultureInfo.CurrentUICulture;
    public string SystemLanguage => LanguageName(Culture);

    /// <summary>
    /// Keeping the result in the field gives this object one identifier for its lifetime, even when
    /// the file could not be written.
    /// </summary>
    public string DeviceUniqueIdentifier => identifier ??= LoadOrCreateIdentifier();

    /// <summary>English name of the culture's language without region ("German" for de-AT).</summary>
    public static string LanguageName(CultureInfo culture)
    {
        // Climbs from region to language. The invariant culture is its own parent and not neutral,
        // so without the second test the loop would never end.
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c, CultureInfo.InvariantCulture)) c = c.Parent;
        return Equals(c, CultureInfo.InvariantCulture) ? "Unknown" : c.EnglishName;
    }

    string LoadOrCreateIdentifier()
    {
        var path = Path.Combine(dataDirectory, IdentifierFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                // Text that fails the check falls through to the code below, which overwrites the
                // file.
                if (IsIdentifier(stored)) return stored;
                EngineLog.Warning($"Device: '{path}' does not hold a device identifier; making a new one.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device: cannot read '{path}' ({ex.Message}); making a new identifier.");
        }

        // The "N" format gives 32 lowercase hex digits without hyphens, exactly what IsIdentifier
        // accepts; another format would be rejected and replaced at the next start.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Written beside the target and then renamed over it, so a process killed during the
            // write does not leave a half-written identifier under the real name.
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device: cannot store the device identifier in '{path}' ({ex.Message}); it lasts this session only.");
        }
        return id;
    }

    static bool IsIdentifier(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);

    static string ReadModel()
    {
        // Needs the full name: in this class plain OperatingSystem means the string property
        // above.
        if (global::System.OperatingSystem.IsLinux())
        {
            var vendor = ReadSmall("/sys/class/dmi/id/sys_vendor");
            var product = ReadSmall("/sys/class/dmi/id/product_name");
            // Vendor "Acme" with product "Book 5" gives "Acme Book 5"; product "Acme Book 5" is
            // returned as it is, so the vendor is not repeated. Without a usable product the
            // vendor is dropped too, and the generic text below serves.
            if (Meaningful(product))
                return Meaningful(vendor) && !product!.StartsWith(vendor!, StringComparison.OrdinalIgnoreCase)
                    ? $"{vendor} {product}" : product!;
        }
        return $"{HostSystem.Name} computer ({RuntimeInformation.OSArchitecture})";
    }

    /// <summary>
    /// Rejects missing text and the filler that some firmware reports in place of a real name.
    /// </summary>
    static bool Meaningful(string? s) =>
        !string.IsNullOrWhiteSpace(s) && !s.Contains("To be filled", StringComparison.OrdinalIgnoreCase)
        && !s.Equals("System Product Name", StringComparison.OrdinalIgnoreCase);

    static int ReadMemoryMB()
    {
        if (global::System.OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // The figure is in kB: "MemTotal: 16384000 kB" splits into three parts and
                    // gives 16000. Capping before the cast keeps a huge value from wrapping round.
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        // Elsewhere the runtime's figure is the physical memory unless a limit was set for the process.
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static string? ReadSmall(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
