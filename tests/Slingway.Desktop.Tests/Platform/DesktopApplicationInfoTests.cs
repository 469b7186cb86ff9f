/*
 * Builds DesktopApplicationInfo once with explicit folders inside a temporary directory and once
 * with its defaults, then checks the folders and facts it reports. The default case runs only when
 * the data-directory variable is set, because the folders would otherwise resolve outside the
 * test's control.
 */
using Slingway.Desktop.Platform;
using Slingway.Engine.Platform;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

public sealed class DesktopApplicationInfoTests
{
    [Fact]
    public void Folders_AreCreated_AndContentIsTheShippedFolder()
    {
        using var dir = new TempDirectory();
        // The data path is two levels deep, so creating it has to include the parent folder as
        // well.
        var info = new DesktopApplicationInfo(isBatchMode: true,
            persistentDataPath: dir.File("data/nested"), temporaryCachePath: dir.File("cache"));

        Assert.True(Directory.Exists(info.PersistentDataPath));
        Assert.True(Directory.Exists(info.TemporaryCachePath));
        Assert.True(Directory.Exists(Path.Combine(info.ContentPath, "Sounds")));
        Assert.Equal(Path.GetFullPath(AppContext.BaseDirectory), Path.GetFullPath(info.DataPath));
        Assert.Matches(@"^\d+\.\d+", info.Version);
        Assert.Equal(DesktopApplicationInfo.DefaultIdentifier, info.Identifier);
        Assert.True(info.IsBatchMode);
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", info.PlatformName);
    }

    // Only where the test script set the override: this must never touch a real home folder.
    [EnvironmentFact(UserDirectories.DataDirVariable)]
    public void DefaultFolders_FollowTheDataDirectoryOverride()
    {
        var overridden = Environment.GetEnvironmentVariable(UserDirectories.DataDirVariable)!;
        var info = new DesktopApplicationInfo(isBatchMode: true);
        // The persistent folder must be the override itself, while the cache path only has to
        // begin with it, which leaves room for a subfolder.
        Assert.Equal(Path.GetFullPath(overridden), info.PersistentDataPath);
        Assert.StartsWith(Path.GetFullPath(overridden), info.TemporaryCachePath);
    }
}
