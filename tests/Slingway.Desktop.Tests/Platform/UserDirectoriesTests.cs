/*
 * Checks the order in which UserDirectories consults environment variables for the data and cache
 * directories on Linux. Each case passes its own lookup built by Env, so the machine's real
 * environment plays no part.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine.Platform;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

public sealed class UserDirectoriesTests
{
    /// <summary>
    /// The override is used as it stands, while the XDG directory gets `slingway` appended. A
    /// relative or empty XDG value counts as unset and falls back to HOME.
    /// </summary>
    [LinuxTheory]
    [InlineData("/tmp/override", "/x/data", "/tmp/override")]
    [InlineData(null, "/x/data", "/x/data/slingway")]
    [InlineData(null, "relative/data", "/home/p/.local/share/slingway")]
    [InlineData("", "", "/home/p/.local/share/slingway")]
    [InlineData(null, null, "/home/p/.local/share/slingway")]
    public void DataDirectory_OnLinux(string? overrideDir, string? xdg, string expected)
    {
        var env = Env(("SLINGWAY_DATA_DIR", overrideDir), ("XDG_DATA_HOME", xdg), ("HOME", "/home/p"));
        Assert.Equal(expected, UserDirectories.GetDataDirectory(env));
    }

    /// <summary>
    /// A data override outranks XDG here too: `/d` with `/x` gives `/d/cache`.
    /// </summary>
    [LinuxTheory]
    [InlineData("/c", "/d", "/x", "/c")]
    [InlineData(null, "/d", "/x", "/d/cache")]
    [InlineData(null, null, "/x", "/x/slingway")]
    [InlineData(null, null, null, "/home/p/.cache/slingway")]
    public void CacheDirectory_OnLinux(string? cacheOverride, string? dataOverride, string? xdg, string expected)
    {
        var env = Env(("SLINGWAY_CACHE_DIR", cacheOverride), ("SLINGWAY_DATA_DIR", dataOverride),
            ("XDG_CACHE_HOME", xdg), ("HOME", "/home/p"));
        Assert.Equal(expected, UserDirectories.GetCacheDirectory(env));
    }

    /// <summary>
    /// An unlisted name yields the default tuple, whose Value is null, so it reads as unset.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string? Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;
}
