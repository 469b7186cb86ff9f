/*
 * Installs the desktop services on a headless engine and checks that they can be reached through
 * the registry. It then writes a preference, shuts the host down and reopens the same database
 * file to prove the value reached the disk.
 */
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Platform;

public sealed class PlatformSetupTests : IDisposable
{
    /// <summary>
    /// Registrations made by Install land in this scope and vanish with it, so they do not reach
    /// other tests.
    /// </summary>
    readonly IDisposable scope = Registry.BeginScope();
    readonly TempDirectory dir = new();

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Desktop_RegistersEverything_AndKeepsPreferencesAcrossRuns()
    {
        var data = Path.Combine(dir.Path, "data");
        var host = new HeadlessHost();
        var services = PlatformSetup.Install(host.Engine, new PlatformServices(
            new DesktopApplicationInfo(isBatchMode: true, persistentDataPath: data, temporaryCachePath: Path.Combine(data, "cache")),
            new DesktopDeviceInfo(data),
            new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.DefaultFileName)),
            new RecordingUrlOpener()), closePreferencesAtShutdown: true);

        Assert.Same(services.Preferences, Registry.Get<IPreferenceStore>());
        Assert.Same(services.Application, host.Engine.Services.Get<IApplicationInfo>());
        Assert.Same(services.Device, Registry.Get<IDeviceInfo>());
        Assert.Same(services.UrlOpener, Registry.Get<IUrlOpener>());
        // The test itself never creates this directory.
        Assert.True(Directory.Exists(Path.Combine(data, "cache")));

        services.Preferences.SetInt("launches", 1);
        host.Dispose();   // shutdown saves and closes the file

        // Closes at the end of the method, before Dispose removes the directory that holds the
        // file.
        using var reopened = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.DefaultFileName));
        Assert.Equal(1, reopened.GetInt("launches"));
    }
}
