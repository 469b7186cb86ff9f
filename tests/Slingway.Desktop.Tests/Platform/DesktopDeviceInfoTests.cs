/*
 * Checks the device identifier that DesktopDeviceInfo keeps in a file, and the machine, system and
 * language descriptions it reports. Instances built over the same folder stand in for successive
 * starts, so the identifier has to come back from disk and not from memory. The log capture lets
 * the damaged-file case see its warning.
 */
using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine.Platform;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

public sealed class DesktopDeviceInfoTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void UniqueIdentifier_IsMadeOnce_AndKeptAcrossInstances()
    {
        var first = new DesktopDeviceInfo(dir.Path).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new DesktopDeviceInfo(dir.Path).DeviceUniqueIdentifier);

        // A second folder must give another identifier, so the value cannot depend on the machine
        // alone.
        using var other = new TempDirectory();
        Assert.NotEqual(first, new DesktopDeviceInfo(other.Path).DeviceUniqueIdentifier);
    }

    [Fact]
    public void DamagedIdentifierFile_IsReplaced()
    {
        var file = Path.Combine(dir.Path, DesktopDeviceInfo.IdentifierFileName);
        File.WriteAllText(file, "not an id \0");

        var id = new DesktopDeviceInfo(dir.Path).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new identifier must be written back as the file's whole content, with no line
        // ending, or the next start would replace it again.
        Assert.Equal(id, File.ReadAllText(file));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void MachineFacts_ArePlausible()
    {
        var info = new DesktopDeviceInfo(dir.Path);
        Assert.InRange(info.SystemMemoryMB, 64, int.MaxValue);
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceName));
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
        Assert.Contains(info.OperatingSystemName, info.OperatingSystem, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void OnLinux_TheSystemDescription_NamesTheDistributionOnce_AndTheRunningKernel()
    {
        if (!OperatingSystem.IsLinux()) return;
        var description = new DesktopDeviceInfo(dir.Path).OperatingSystem;
        var kernel = File.ReadAllText("/proc/sys/kernel/osrelease").Trim();

        Assert.EndsWith($"(Linux {kernel})", description);
        // Cuts at the last " (Linux ": "Name 12 (Linux 6.1)" gives "Name 12". The next line skips
        // the space and searches "(Linux 6.1)" for a repeat of that name.
        var distribution = description[..description.LastIndexOf(" (Linux ", StringComparison.Ordinal)];
        Assert.DoesNotContain(distribution, description[(distribution.Length + 1)..]);
        Assert.NotEmpty(distribution);
    }

    [Theory]
    [InlineData("de-AT", "German")]
    [InlineData("de", "German")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "Unknown")]
    public void LanguageName_IsTheEnglishNameWithoutRegion(string culture, string expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));
}
