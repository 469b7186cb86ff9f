/*
 * Checks that the probe's address and timeout are read through a lookup function, which lets the
 * test supply values without touching the real environment.
 */
using Slingway.Desktop.Ads;

namespace Slingway.Desktop.Tests.Ads;

public sealed class DesktopAdsTests
{
    /// <summary>
    /// Unset, unparsable and unacceptable values each fall back: a file address and a timeout of -3
    /// give the same defaults as null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "https://www.example.com/", 5.0)]
    [InlineData("http://127.0.0.1:5080/probe", "1.5", "http://127.0.0.1:5080/probe", 1.5)]
    [InlineData("file:///etc/passwd", "-3", "https://www.example.com/", 5.0)]
    [InlineData("not an address", "soon", "https://www.example.com/", 5.0)]
    public void TheProbesSettings_ComeFromTheEnvironment_AndBadOnesKeepTheDefaults(string? url, string? timeout, string address, double seconds)
    {
        var probe = DesktopAds.ProbeSettings(name => name switch
        {
            DesktopAds.ProbeUrlVariable => url,
            DesktopAds.ProbeTimeoutVariable => timeout,
            _ => null,
        });
        Assert.Equal((address, seconds), (probe.Address, probe.TimeoutSeconds));
    }
}
