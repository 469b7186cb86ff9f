/*
 * Gathers the paths, version and names the game asks its host for, settling nearly all of them
 * once in the constructor. Paths passed in win over the per-user defaults, which is how a fresh
 * run gets temporary folders of its own. The data and cache folders are made absolute and created
 * there, before the device identifier and the preference store use them. The platform name and the
 * network state are worked out again on each read.
 */
using System.Net.NetworkInformation;
using System.Reflection;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;

namespace Slingway.Desktop.Platform;

/// <summary>
/// Application facts on a desktop system: data and cache folders from <see cref="UserDirectories"/> (created
/// here), content beside the executable, version from the entry assembly.
/// </summary>
public sealed class DesktopApplicationInfo : IApplicationInfo
{
    public const string DefaultIdentifier = "com.slingway.game";
    public const string DefaultProductName = "Slingway";

    public DesktopApplicationInfo(
        bool isBatchMode,
        string? persistentDataPath = null,
        string? temporaryCachePath = null,
        string? contentPath = null,
        string? version = null,
        string identifier = DefaultIdentifier,
        string productName = DefaultProductName)
    {
        IsBatchMode = isBatchMode;
        DataPath = AppContext.BaseDirectory;
        PersistentDataPath = Ensure(persistentDataPath ?? UserDirectories.GetDataDirectory());
        TemporaryCachePath = Ensure(temporaryCachePath ?? UserDirectories.GetCacheDirectory());
        // Made absolute but not created, unlike the two folders above; a relative override is
        // taken against the current directory.
        ContentPath = Path.GetFullPath(contentPath ?? Path.Combine(AppContext.BaseDirectory, "content"));
        Version = version ?? EntryVersion();
        Identifier = identifier;
        ProductName = productName;
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string ContentPath { get; }
    public string DataPath { get; }
    public string Version { get; }
    public string Identifier { get; }
    public string ProductName { get; }
    public string PlatformName => HostSystem.Name;
    public bool IsBatchMode { get; }

    // A desktop has no carrier network; any working non-loopback interface counts as a local network.
    public InternetReachability InternetReachability =>
        NetworkInterface.GetIsNetworkAvailable() ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable;

    /// <summary>
    /// Returns the absolute path even when the folder cannot be created, so construction goes on
    /// and the log entry is the early sign of trouble.
    /// </summary>
    static string Ensure(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Application: cannot create '{full}' ({ex.Message}); files written there will fail.");
        }
        return full;
    }

    static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var informational = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');   // drop the source revision the SDK appends
            // "1.4.0+abc" has its plus at index 5 and gives "1.4.0"; without a plus the index is
            // -1 and the text is kept whole.
            return plus > 0 ? informational[..plus] : informational;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
