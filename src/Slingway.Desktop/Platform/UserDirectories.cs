namespace Slingway.Desktop.Platform;

/// <summary>
/// Where the game keeps per-user data and caches on each desktop system.
/// <c>SLINGWAY_DATA_DIR</c> moves everything (tests and portable installs use it);
/// <c>SLINGWAY_CACHE_DIR</c> moves only the cache.
/// </summary>
public static class UserDirectories
{
    public const string AppFolderName = "slingway";
    public const string DataDirVariable = "SLINGWAY_DATA_DIR";
    public const string CacheDirVariable = "SLINGWAY_CACHE_DIR";

    /// <summary>The persistent data directory; not created here.</summary>
    public static string GetDataDirectory(Func<string, string?>? getEnvironment = null)
    {
        var env = getEnvironment ?? Environment.GetEnvironmentVariable;
        if (NonEmpty(env(DataDirVariable)) is { } overridden) return Path.GetFullPath(overridden);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Slingway");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Application Support", "Slingway");

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        if (NonEmpty(env("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".local", "share", AppFolderName);
    }

    /// <summary>The directory for temporary, re-creatable files; not created here.</summary>
    public static string GetCacheDirectory(Func<string, string?>? getEnvironment = null)
    {
        var env = getEnvironment ?? Environment.GetEnvironmentVariable;
        if (NonEmpty(env(CacheDirVariable)) is { } cache) return Path.GetFullPath(cache);
        if (NonEmpty(env(DataDirVariable)) is { } data) return Path.Combine(Path.GetFullPath(data), "cache");

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Slingway", "Cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Caches", "Slingway");

        if (NonEmpty(env("XDG_CACHE_HOME")) is { } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".cache", AppFolderName);
    }

    static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
