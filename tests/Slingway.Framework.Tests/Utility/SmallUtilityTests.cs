using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Utility;

public class SmallUtilityTests
{
    // The test suite of RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void MD5_MatchesTheRfcSuite(string text, string digest)
    {
        Assert.Equal(digest, CryptographyUtility.MD5(text));
        Assert.Equal(digest, CryptographyUtility.MD5(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void MD5_OfNonAsciiText_HashesItsUtf8Bytes()
    {
        Assert.Equal(CryptographyUtility.MD5([0xC3, 0xA9]), CryptographyUtility.MD5("é"));
    }

    [Fact]
    public void SoftThrow_TellsListenersAndLogs_UnlessSwitchedOn()
    {
        using var scope = new StaticsScope();
        Exception? told = null;
        Exceptions.WouldThrow += e => told = e;
        var failure = new InvalidOperationException("guard failed");

        Exceptions.Throw(failure);

        Assert.Same(failure, told);
        Assert.Contains("Exception has not been thrown! guard failed", scope.Texts);
        Assert.False(Exceptions.ThrowExceptions);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    public void Diagnostics_DecideWhetherToThrow(string? value, bool throws)
    {
        using var scope = new StaticsScope();
        var diagnostics = new PropertyTree();
        if (value is not null)
            diagnostics.AddProperty(Exceptions.ThrowExceptionsProperty, value);

        Exceptions.Initialize(diagnostics);

        Assert.Equal(throws, Exceptions.ThrowExceptions);
    }

    [Fact]
    public void Performance_MeasuresByKey_AndRefusesRepeatsAndUnknownKeys()
    {
        using var scope = new StaticsScope();

        Performance.StartExecution("load");
        Performance.StartExecution("load");
        double? seconds = Performance.EndExecution("load");
        Assert.Null(Performance.EndExecution("load"));

        Assert.NotNull(seconds);
        Assert.Contains("The key load already is measured. ignoring", scope.Texts);
        Assert.Contains("The key load already not being currently measured. ignoring", scope.Texts);
        Assert.Contains(scope.Texts, t => t!.StartsWith("Execution of load ended. Measured time: "));
        Assert.Equal(30.0, Performance.FramesFor(0.5), 4);
    }
}
